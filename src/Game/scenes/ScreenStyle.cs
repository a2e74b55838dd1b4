// The look the battle's screens, the service overlays and the menu stand-in share: dark rounded panels with a
// red title ribbon, bold captions with an outline, and gold, green, red and grey buttons.
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static class ScreenStyle
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color SoftText = Color.FromHex("#D6DCF0");
    public static readonly Color MutedText = Color.FromHex("#B8C2E0");
    public static readonly Color GemText = Color.FromHex("#9BEBFF");
    public static readonly Sprite PanelSprite = new RoundedPanelSprite("screen/panel", Color.FromHex("#232A40"), 22f, Color.FromHex("#5C6B99"), 3f);
    /// <summary>The popup panel: without the glossy band, which would cut across whatever the popup shows.</summary>
    public static readonly Sprite PopupSprite = new RoundedPanelSprite("screen/popup", Color.FromHex("#232A40"), 22f, Color.FromHex("#5C6B99"), 3f, gloss: false);
    public static readonly Sprite InsetSprite = new RoundedPanelSprite("screen/inset", new Color(0.05f, 0.06f, 0.1f, 0.55f), 14f, new Color(1f, 1f, 1f, 0.12f), 2f, shadow: false, gloss: false);
    public static readonly Sprite GoldButton = new RoundedPanelSprite("screen/btn-gold", Color.FromHex("#FFB22E"), 16f, Color.FromHex("#A8660E"), 3f);
    public static readonly Sprite GreenButton = new RoundedPanelSprite("screen/btn-green", Color.FromHex("#3CCB5A"), 16f, Color.FromHex("#1E7A33"), 3f);
    public static readonly Sprite RedButton = new RoundedPanelSprite("screen/btn-red", Color.FromHex("#E8504A"), 16f, Color.FromHex("#8E2622"), 3f);
    public static readonly Sprite GreyButton = new RoundedPanelSprite("screen/btn-grey", Color.FromHex("#6B7188"), 16f, Color.FromHex("#3C4152"), 3f);
    public static readonly Sprite BlueButton = new RoundedPanelSprite("screen/btn-blue", Color.FromHex("#3DA5F5"), 16f, Color.FromHex("#1C5E93"), 3f);

    /// <summary>A full-screen layer with a fading group and, when <paramref name="dim"/>, a dark veil that also
    /// catches every touch meant for what lies under it.</summary>
    public static Transform Layer(Transform root, string name, bool dim = true)
    {
        var rt = UIBuild.Fill(name, root).transform;
        rt.gameObject.AddComponent<CanvasGroup>();
        if (dim)
        {
            var d = rt.gameObject.AddComponent<Image>();
            d.sprite = UISprites.White; d.color = Dim;
        }
        return rt;
    }

    public static Transform Panel(Transform parent, string title, Vector2 size, Vector2? pos = null, Color? ribbon = null)
    {
        var img = UIBuild.Image("Panel", parent, PopupSprite, Color.white, pos ?? Vector2.Zero, size);
        if (title is null) return img.transform;
        float w = MathF.Min(size.X * 0.7f, 520f);
        var head = UIBuild.Image("TitleRibbon", img.transform, HudArt.Ribbon("screen/ribbon", ribbon ?? Color.FromHex("#E8504A")), Color.white, new Vector2(0f, size.Y * 0.5f), new Vector2(w, 64f));
        head.raycastTarget = false;
        var t = Label(head.transform, title, 36f, Vector2.Zero, new Vector2(w, 64f));
        t.name = "Title";
        return img.transform;
    }

    public static Text Label(Transform parent, string text, float size, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, int font = 1, bool outline = true)
    {
        var t = UIBuild.Text("Label", parent, text, size, pos, box, font: font, alignment: align, color: color ?? Color.white, anchor: Centre);
        t.outline = outline;
        return t;
    }

    public static Button Btn(Transform parent, string name, string caption, Vector2 pos, Vector2 size, Action onClick, Sprite sprite, KeyCode key = KeyCode.None)
        => UIBuild.Button(name, parent, caption, pos, size, onClick, sprite, Color.white, key);

    /// <summary>The caption text of a button built by <see cref="Btn"/>.</summary>
    public static Text Caption(Button b) => b ? b.GetComponentInChildren<Text>() : null;
}
