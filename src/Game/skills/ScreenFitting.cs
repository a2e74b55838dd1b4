// A desktop window can change shape in the middle of a fight (a drag of its border, F11, a tiling window
// manager). The camera and the canvases follow the window by themselves, but the screen class, the hero's
// bounds, the next waves' walk-in point and the canvases' width-or-height match were chosen for the shape the
// battle started in. This measures them again, with the same tables, on the first frame the window has a new
// size: the hero is held inside the new bounds from his next step, and nobody walks in from inside the view.
namespace Stickstorm.Game.Skills;

// Before the battle's own updates, so they see the new values in the frame the size changed.
[ExecutionOrder(-100)]
public sealed class ScreenFitting : Behaviour
{
    (int w, int h) fitted;

    /// <summary>How many times the fitting was redone for a new window size.</summary>
    public int refits;

    protected override void Start() => fitted = World.Current.ScreenSize;

    protected override void Update()
    {
        var size = World.Current.ScreenSize;
        if (size == fitted || size.w <= 0 || size.h <= 0) return;
        fitted = size;
        Refit();
    }

    public void Refit()
    {
        refits++;
        var aspect = SetAspectRatio.current;
        if (aspect) aspect.setWindowAspectRatio();
        int index = aspect ? aspect.indexScreen : 4;

        var gv = GameView.instance;
        if (gv) gv.SetBoundaryWithAspect(index);

        // Only the enemies' walk-in point: the hero's start may already hold the spot where a transformation
        // brings the grown hero in, and his return point is the lane he was given when the battle began.
        var gm = GameManager.instance;
        if (gm)
        {
            var hero = gm.posStartPlayer;
            var lane = gm.posCurrentPlayer;
            gm.SetStartPos(index, 0);
            gm.KeepWalkInOutOfView();
            gm.posStartPlayer = hero;
            gm.posCurrentPlayer = lane;
        }

        // Canvases tuned to the screen shape get the match for the new one (other shapes keep the last value).
        foreach (var fix in FindObjectsOfType<FixResolutionCanvas>(includeInactive: true))
        {
            var cam = fix.MainCam ? fix.MainCam : Camera.main;
            fix.screenRatio = SetAspectRatio.RatioText(cam ? cam.aspect : (float)World.Current.ScreenSize.w / World.Current.ScreenSize.h);
            var canvas = fix.GetComponent<Canvas>();
            if (canvas && fix.TryMatch(fix.screenRatio, out float match)) canvas.matchWidthOrHeight = match;
        }
    }
}
