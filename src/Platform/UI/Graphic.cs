// Widgets that draw: the base with colour and touch target flag, and the Image (sprite, fill, aspect).
using System.Numerics;

namespace Stickstorm.Platform;

public abstract class Graphic : UIBehaviour, IFadeable
{
    public Color color = Color.white;
    /// <summary>Takes touches: the hit test stops at it and the world does not see the press.</summary>
    public bool raycastTarget = true;

    // Set by a button or toggle that uses this graphic to show its state.
    internal Color stateTint = Color.white;
    internal float stateGrey;

    /// <summary>The colour's alpha, for animation code that fades anything fadeable.</summary>
    public float Alpha { get => color.a; set => color = color.WithAlpha(value); }

    /// <summary>The colour as drawn: the own colour times the state tint, greyed when disabled.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * stateTint;
            if (stateGrey > 0f)
            {
                float l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
                float k = Mathf.Clamp01(stateGrey);
                c = new Color(c.r + (l - c.r) * k, c.g + (l - c.g) * k, c.b + (l - c.b) * k, c.a);
            }
            return c;
        }
    }

    /// <summary>Draws into the object's rect (own space: pivot origin, y up). The node's transform, group alpha
    /// and clip are already set on <paramref name="g"/>.</summary>
    protected internal abstract void DrawGraphic(Graphics g, Rect r, Color tint);

    /// <summary>Finer hit shape inside the rect; the whole rect by default.</summary>
    protected internal virtual bool HitsLocal(Vector2 local, Rect r) => true;
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: Bottom, Right, Top, Left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

public sealed class Image : Graphic
{
    public Sprite sprite;
    /// <summary>Shown instead of the sprite while set (backgrounds swapped by resource name use it).</summary>
    public Sprite overrideSprite;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise from the origin unless cleared.</summary>
    public bool fillClockwise = true;
    public bool preserveAspect;
    float fill = 1f;

    /// <summary>How much of the image shows, 0 to 1; anything outside (or not a number) is clamped.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public Sprite activeSprite => overrideSprite ?? sprite;

    /// <summary>Sizes the rect to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        var rt = rectTransform;
        if (s is null || rt is null) return;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, s.size.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, s.size.Y);
    }

    protected internal override void DrawGraphic(Graphics g, Rect r, Color tint)
    {
        if (fill <= 0f || tint.a <= 0f) return;
        var s = activeSprite ?? UISprites.White;
        if (preserveAspect) r = Fit(r, s.aspect);
        if (fill >= 1f) { s.Draw(g, r, tint); return; }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * fill;
                var part = fillOrigin == FillOrigin.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                using (UIClip.Push(g, part)) s.Draw(g, r, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * fill;
                var part = fillOrigin == FillOrigin.Top ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                using (UIClip.Push(g, part)) s.Draw(g, r, tint);
                break;
            }
            default:
            {
                float start = fillOrigin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => -90f };
                float sweep = 360f * fill * (fillClockwise ? -1f : 1f);
                s.DrawRadial(g, r, tint, start, sweep);
                break;
            }
        }
    }

    internal static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0f || r.height <= 0f) return r;
        float ra = r.width / r.height;
        if (ra > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
