// Art drawn by code. A Sprite draws itself into a rectangle of the current space (UI space: y up, r.x/r.y the
// bottom-left corner) with a tint; images, skill buttons and icons hold sprites. Sprites are shared and
// immutable once made; the SpriteLibrary finds them by name, and Resources.Load<Sprite>(name) finds them too.
using System.Collections.Concurrent;
using System.Numerics;

namespace Stickstorm.Platform;

public class Sprite
{
    public readonly string name;
    /// <summary>Natural size in UI units: the aspect that "preserve aspect" keeps.</summary>
    public Vector2 size = new(100f, 100f);

    public Sprite(string name) { this.name = name ?? ""; }

    public float aspect => size.Y > 0f ? size.X / size.Y : 1f;

    /// <summary>Draws the sprite filling <paramref name="r"/>; the plain sprite is a flat tinted rectangle.</summary>
    public virtual void Draw(Graphics g, Rect r, Color tint) => g.Rect(r, tint);

    /// <summary>Draws the part of a radial fill: a wedge from <paramref name="startDeg"/> sweeping
    /// <paramref name="sweepDeg"/> (negative: clockwise). The default is a wedge of the tint clipped to the rect.</summary>
    public virtual void DrawRadial(Graphics g, Rect r, Color tint, float startDeg, float sweepDeg)
    {
        float radius = r.size.Length() * 0.5f + 1f;
        float a0 = sweepDeg >= 0f ? startDeg : startDeg + sweepDeg;
        float a1 = sweepDeg >= 0f ? startDeg + sweepDeg : startDeg;
        using (UIClip.Push(g, r)) g.Ring(r.center, 0f, radius, a0, a1, tint);
    }

    public override string ToString() => name;
}

/// <summary>A sprite whose drawing is a delegate: icons and one-off pictures are written this way.</summary>
public sealed class ShapeSprite : Sprite
{
    readonly Action<Graphics, Rect, Color> draw;

    public ShapeSprite(string name, Action<Graphics, Rect, Color> draw, Vector2? size = null) : base(name)
    {
        this.draw = draw ?? throw new ArgumentNullException(nameof(draw));
        if (size.HasValue) this.size = size.Value;
    }

    public override void Draw(Graphics g, Rect r, Color tint) => draw(g, r, tint);
}

/// <summary>The house panel: a rounded body with a soft drop shadow, a light upper band and an optional rim.</summary>
public sealed class RoundedPanelSprite : Sprite
{
    public readonly Color fill;
    public readonly Color border;
    public readonly float radius;
    public readonly float borderWidth;
    public readonly bool shadow;
    public readonly bool gloss;

    public RoundedPanelSprite(string name, Color fill, float radius = 16f, Color? border = null, float borderWidth = 0f, bool shadow = true, bool gloss = true)
        : base(name)
    {
        this.fill = fill;
        this.radius = radius;
        this.border = border ?? Color.clear;
        this.borderWidth = borderWidth;
        this.shadow = shadow;
        this.gloss = gloss;
    }

    public override void Draw(Graphics g, Rect r, Color tint)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        float rad = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (shadow)
        {
            float drop = MathF.Max(2f, r.height * 0.06f);
            g.Rect(new Rect(r.x, r.y - drop, r.width, r.height), new Color(0f, 0f, 0f, 0.35f * tint.a * fill.a), rad);
        }
        g.Rect(r, fill * tint, rad);
        if (gloss)
        {
            // A lighter band over the upper part reads as a raised surface.
            float inset = MathF.Max(1.5f, MathF.Min(r.width, r.height) * 0.06f);
            var band = new Rect(r.x + inset, r.y + r.height * 0.52f, r.width - 2f * inset, r.height * 0.48f - inset);
            if (band.width > 0f && band.height > 0f)
                g.Rect(band, new Color(1f, 1f, 1f, 0.14f * tint.a * fill.a), MathF.Max(0f, rad - inset));
        }
        if (borderWidth > 0f && border.a > 0f) g.RectLines(r, borderWidth, border * tint, rad);
    }
}

/// <summary>Sprites by name. Registration replaces an older sprite of the same name.</summary>
public static class SpriteLibrary
{
    static readonly ConcurrentDictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    static SpriteLibrary() => UISprites.RegisterDefaults();

    public static Sprite Register(Sprite s)
    {
        if (s is null || string.IsNullOrEmpty(s.name)) throw new ArgumentException("A sprite needs a name to be registered.");
        sprites[s.name] = s;
        // Resources by name find sprites too ("Background/bg_" + id).
        Resources.RegisterObject(s.name, () => s);
        return s;
    }

    public static Sprite Register(string name, Action<Graphics, Rect, Color> draw, Vector2? size = null) => Register(new ShapeSprite(name, draw, size));

    /// <summary>The sprite of that name, or null (callers that must have one log the missing name).</summary>
    public static Sprite Get(string name) => name is not null && sprites.TryGetValue(name, out var s) ? s : null;

    public static bool TryGet(string name, out Sprite s)
    {
        s = Get(name);
        return s is not null;
    }

    public static bool Contains(string name) => name is not null && sprites.ContainsKey(name);

    public static IEnumerable<string> Names => sprites.Keys;
}

/// <summary>The widget kit's own sprites, in the art direction's palette.</summary>
public static class UISprites
{
    public static readonly Color Ink = Color.FromHex("#1B1E2B");
    public static readonly Color PanelFill = Color.FromHex("#2A3147");
    public static readonly Color PanelRim = Color.FromHex("#4D5A80");
    public static readonly Color Accent = Color.FromHex("#FFB22E");
    public static readonly Color ButtonFill = Color.FromHex("#3DA5F5");
    public static readonly Color ButtonRim = Color.FromHex("#1F5F9E");
    public static readonly Color Positive = Color.FromHex("#4CD964");
    public static readonly Color Muted = Color.FromHex("#8A8FA3");

    public static readonly Sprite White = new("ui/white");
    public static readonly Sprite Panel = new RoundedPanelSprite("ui/panel", PanelFill, 18f, PanelRim, 2f);
    public static readonly Sprite Button = new RoundedPanelSprite("ui/button", ButtonFill, 14f, ButtonRim, 2f);
    public static readonly Sprite ButtonWhite = new RoundedPanelSprite("ui/button-white", Color.white, 14f, new Color(0f, 0f, 0f, 0.35f), 2f);
    public static readonly Sprite Pill = new RoundedPanelSprite("ui/pill", Color.white, 1000f, shadow: false, gloss: false);
    public static readonly Sprite Bar = new RoundedPanelSprite("ui/bar", Color.white, 1000f, shadow: false, gloss: true);
    public static readonly Sprite Circle = new ShapeSprite("ui/circle", static (g, r, c) =>
        g.Circle(r.center, MathF.Min(r.width, r.height) * 0.5f, c));

    internal static void RegisterDefaults()
    {
        foreach (var s in new[] { White, Panel, Button, ButtonWhite, Pill, Bar, Circle }) SpriteLibrary.Register(s);
    }
}
