// Tunes a canvas's width-or-height match to the window's ratio, one value per common screen shape; any other
// shape keeps the canvas as built.
namespace Stickstorm.Game.Skills;

public class FixResolutionCanvas : Behaviour
{
    public Camera MainCam;
    public string screenRatio;
    public KeyCode TestBtn;
    public float WitdhOrHeightFactor43, WitdhOrHeightFactor32, WitdhOrHeightFactor1610,
        WitdhOrHeightFactor169, WitdhOrHeightFactor189, WitdhOrHeightFactor199;

    protected override void Awake()
    {
        var cam = MainCam ? MainCam : Camera.main;
        float aspect = cam ? cam.aspect : 16f / 9f;
        screenRatio = SetAspectRatio.RatioText(aspect);
        var canvas = GetComponent<Canvas>();
        if (canvas && TryMatch(screenRatio, out float match)) canvas.matchWidthOrHeight = match;
        Log.Info("Screen" + screenRatio);
    }

    /// <summary>The match value for a ratio text; false for shapes that keep the canvas as it is.</summary>
    public bool TryMatch(string ratio, out float match)
    {
        switch (ratio)
        {
            case "1.33": match = WitdhOrHeightFactor43; return true;
            case "1.50": match = WitdhOrHeightFactor32; return true;
            case "1.60": match = WitdhOrHeightFactor1610; return true;
            case "1.78": match = WitdhOrHeightFactor169; return true;
            case "2.00": match = WitdhOrHeightFactor189; return true;
            case "2.11": match = WitdhOrHeightFactor199; return true;
            default: match = 0f; return false;
        }
    }
}
