// Short-hands for building screens in code: each makes one object with a rect and the usual components,
// in the house style (rounded panels, display font for captions). Positions and sizes are canvas units;
// the anchor and pivot default to the parent's centre.
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>
/// Makes ready-to-use widget objects in code and keeps nothing between calls. Rect creates a bare
/// object under a parent; Image and Text each add their component to such an object, and Button,
/// Toggle, InputField and ScrollView start from an Image and add behaviour and children. Canvas and
/// Fill create their objects directly. Methods return the main component, through which the caller
/// reaches the object and sets whatever the parameters leave out.
/// </summary>
public static class UIBuild
{
    static readonly Vector2 Mid = new(0.5f, 0.5f);

    public static Canvas Canvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.matchWidthOrHeight = matchWidthOrHeight;
        return c;
    }

    /// <summary>
    /// Both anchors get the same point, so size is the real size and does not follow the parent's.
    /// The pivot stays at the centre even when an anchor is given: anchored to the top-left corner
    /// (0, 1) at position (0, 0), a 100 by 40 rect has its centre on that corner, and needs
    /// position (50, -20) to sit inside. With a null parent the object is left without one.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        var a = anchor ?? Mid;
        rt.Set(a, a, pivot ?? Mid, position, size);
        return rt;
    }

    /// <summary>An object that fills its parent, less an inset on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        rt.Stretch(inset);
        return rt;
    }

    public static Image Image(string name, Transform parent, Sprite sprite, Color color, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rt = Rect(name, parent, position, size, anchor);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    public static Text Text(string name, Transform parent, string text, float fontSize, Vector2 position, Vector2 size,
        int font = 0, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Vector2? anchor = null)
    {
        var rt = Rect(name, parent, position, size, anchor);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.font = font;
        t.alignment = alignment;
        t.color = color ?? Color.white;
        return t;
    }

    /// <summary>A rounded button with a caption in the display font (no caption when null).</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 position, Vector2 size,
        Action onClick = null, Sprite sprite = null, Color? color = null, KeyCode shortcut = KeyCode.None, Vector2? anchor = null)
    {
        // The colour multiplies the sprite's own colours, so white leaves them unchanged. To show
        // a colour as given, pass UISprites.ButtonWhite with it, since the default sprite is
        // already blue.
        var img = Image(name, parent, sprite ?? UISprites.Button, color ?? Color.white, position, size, anchor);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.shortcut = shortcut;
        if (onClick is not null) b.onClick.AddListener(onClick);
        if (caption is not null)
        {
            // The size is a starting point that best fit may shrink: a button 40 high starts at
            // 18, and the cap of 34 applies from a height of about 76.
            var t = Text("Text", img.transform, caption, MathF.Min(size.Y * 0.45f, 34f), Vector2.Zero, size, font: 1);
            // Replaces the fixed rect passed just above, so the caption follows the button when it
            // is resized.
            t.rectTransform.Stretch(6f);
            t.bestFit = true;
            t.outline = true;
            t.outlineWidth = 1.5f;
        }
        return b;
    }

    public static Toggle Toggle(string name, Transform parent, bool isOn, Vector2 position, Vector2 size, Action<bool> onChanged = null, Vector2? anchor = null)
    {
        // A clear image gives the switch its touch area.
        var img = Image(name, parent, UISprites.White, Color.clear, position, size, anchor);
        var t = img.gameObject.AddComponent<Toggle>();
        t.targetGraphic = null;
        // Set before the listener is added, so onChanged does not hear of the initial state.
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) t.onValueChanged.AddListener(onChanged);
        return t;
    }

    public static InputField InputField(string name, Transform parent, string placeholder, Vector2 position, Vector2 size,
        int characterLimit = 0, ContentType contentType = ContentType.Standard, Vector2? anchor = null)
    {
        var bg = Image(name, parent, UISprites.Panel, Color.white, position, size, anchor);
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.characterLimit = characterLimit;
        f.contentType = contentType;
        // Shared by placeholder and typed text so that both look the same size; the cap of 28 is
        // reached at a height of 56.
        float fs = MathF.Min(size.Y * 0.5f, 28f);
        var ph = Text("Placeholder", bg.transform, placeholder ?? "", fs, Vector2.Zero, size, alignment: TextAnchor.MiddleLeft, color: new Color(1f, 1f, 1f, 0.4f));
        ph.rectTransform.Stretch(12f);
        ph.wrap = false;
        var tx = Text("Text", bg.transform, "", fs, Vector2.Zero, size, alignment: TextAnchor.MiddleLeft);
        tx.rectTransform.Stretch(12f);
        // Without wrapping, text wider than the field is not broken at spaces onto a second line.
        tx.wrap = false;
        f.textComponent = tx;
        f.placeholder = ph;
        return f;
    }

    /// <summary>A clipped list view with a stacking content rect; add items under <paramref name="content"/>.</summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 position, Vector2 size, bool vertical, out RectTransform content,
        float spacing = 8f, Vector2? anchor = null)
    {
        var view = Image(name, parent, UISprites.Panel, new Color(1f, 1f, 1f, 0.6f), position, size, anchor);
        view.gameObject.AddComponent<RectMask>();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.vertical = vertical;
        sr.horizontal = !vertical;
        var go = new GameObject("Content");
        content = go.AddComponent<RectTransform>();
        go.transform.SetParent(view.transform, false);
        // Pinned to the edge where the list starts, with the pivot on it, so the content grows
        // away from that edge and the first item stays put. The zero in the size means exactly as
        // wide (or as high) as the view; the other length only holds until the stack fits it.
        if (vertical) content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, size.Y));
        else content.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.X, 0f));
        // The stack sets the content's length from its active children: three items 40 high with
        // spacing 8 give 136. Items keep their own size along the axis but are stretched across
        // it.
        var stack = go.AddComponent<StackLayout>();
        stack.axis = vertical ? RectAxis.Vertical : RectAxis.Horizontal;
        stack.spacing = spacing;
        sr.content = content;
        return sr;
    }
}
