// Stacks the active children one after another (top to bottom, or left to right) with spacing and padding,
// stretches them across, and can size itself to fit them: the content of a list view is usually one.
using System.Numerics;

namespace Stickstorm.Platform;

public sealed class StackLayout : UIBehaviour
{
    public RectAxis axis = RectAxis.Vertical;
    public float spacing = 8f;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    /// <summary>Stretch the children across the other axis (inside the padding).</summary>
    public bool stretchAcross = true;
    /// <summary>Grow or shrink this rect along the axis to hold the children.</summary>
    public bool fitContent = true;

    /// <summary>Places the children now (the UI does it every frame; list views call it before measuring).</summary>
    public void Apply()
    {
        var own = gameObject.GetComponent<RectTransform>();
        if (own is null) return;
        float at = axis == RectAxis.Vertical ? paddingTop : paddingLeft;
        int placed = 0;
        foreach (var ch in transform.children)
        {
            if (ch.IsDestroyed || !ch.gameObject.activeSelf) continue;
            var rt = ch.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (placed > 0) at += spacing;
            var sd = rt.sizeDelta;
            if (axis == RectAxis.Vertical)
            {
                float h = sd.Y;
                if (stretchAcross)
                    rt.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2((paddingLeft - paddingRight) * 0.5f, -at), new Vector2(-(paddingLeft + paddingRight), h));
                else
                    rt.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2((paddingLeft - paddingRight) * 0.5f, -at), sd);
                at += h;
            }
            else
            {
                float w = sd.X;
                if (stretchAcross)
                    rt.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(at, (paddingBottom - paddingTop) * 0.5f), new Vector2(w, -(paddingTop + paddingBottom)));
                else
                    rt.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(at, (paddingBottom - paddingTop) * 0.5f), sd);
                at += w;
            }
            placed++;
        }
        if (!fitContent) return;
        float total = at + (axis == RectAxis.Vertical ? paddingBottom : paddingRight);
        var cur = own.rect.size;
        if (axis == RectAxis.Vertical && MathF.Abs(cur.Y - total) > 1e-3f) own.SetSizeWithCurrentAnchors(RectAxis.Vertical, total);
        else if (axis == RectAxis.Horizontal && MathF.Abs(cur.X - total) > 1e-3f) own.SetSizeWithCurrentAnchors(RectAxis.Horizontal, total);
    }
}
