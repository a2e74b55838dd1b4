// Sorts the window into one of five screen classes by its aspect ratio; the battle's start points and bounds,
// the button bar and some screens are laid out per class. The ratio is written with two decimals in the
// invariant culture, so a machine that writes decimal commas sorts its screen the same way.
using System.Globalization;

namespace Stickstorm.Game.Skills;

// Starts before the readers of the class, which look at it in their own starts.
[ExecutionOrder(-100)]
public class SetAspectRatio : Behaviour
{
    public static SetAspectRatio current { get => Singletons.Get<SetAspectRatio>(); set => Singletons.Set(value); }

    public Camera cam;
    /// <summary>The screen class, 1 to 5 once measured (the scene may hold another value until then).</summary>
    public int indexScreen = 4;
    /// <summary>The measured ratio text, like "1.78".</summary>
    public string screenRatio;

    protected override void Awake()
    {
        if (!current) current = this;
        else if (!ReferenceEquals(current, this)) Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void Start() => setWindowAspectRatio();

    public void setWindowAspectRatio()
    {
        var c = cam ? cam : Camera.main;
        float aspect = c ? c.aspect : WindowAspect();
        screenRatio = RatioText(aspect);
        indexScreen = ClassOf(screenRatio, out string label);
        Log.Info(screenRatio);
        if (label is not null) Log.Info(label);
    }

    static float WindowAspect()
    {
        var s = World.Current.ScreenSize;
        return s.h == 0 ? 1f : (float)s.w / s.h;
    }

    /// <summary>The aspect with two decimals, cut to its first four characters: 16:9 gives "1.78".</summary>
    public static string RatioText(float aspect)
    {
        string t = aspect.ToString("F2", CultureInfo.InvariantCulture);
        return t.Length > 4 ? t.Substring(0, 4) : t;
    }

    /// <summary>The screen class of a ratio text; <paramref name="label"/> names the common ratios.</summary>
    public static int ClassOf(string ratio, out string label)
    {
        label = null;
        switch (ratio)
        {
            case "1.33": label = "4:3"; return 1;
            case "1.50": label = "3:2"; return 2;
            case "1.60": label = "16:10"; return 3;
            case "1.78": label = "16:9"; return 4;
            case "2.00":
            case "2.05":
            case "2.11": return 5;
            default: return 4;
        }
    }
}
