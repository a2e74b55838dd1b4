// A polyline with a width and colour that run from a start value to an end value along its length: beams,
// aiming lines, finger strokes. Points are in world space by default, or in the object's own space.
// Joints and ends are rounded. Only x and y of the points are drawn; z is kept for the callers that use it.
using System.Numerics;

namespace Stickstorm.Platform;

public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[2];
    int count = 2;

    public float startWidth = 0.1f, endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Points are world positions (true) or positions in this object's space (false).</summary>
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    public bool roundCaps = true;

    public bool additive
    {
        get => blend == BlendMode.Additive;
        set => blend = value ? BlendMode.Additive : BlendMode.Alpha;
    }

    public int positionCount
    {
        get => count;
        set
        {
            int n = Math.Max(0, value);
            if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            for (int i = count; i < n; i++) points[i] = default;
            count = n;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)count) { Log.Warn($"line on '{name}': point {index} is outside 0..{count - 1}"); return; }
        points[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : default;

    public void SetPositions(ReadOnlySpan<Vector3> ps)
    {
        positionCount = ps.Length;
        ps.CopyTo(points);
    }

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, count);
        points.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Width at a fraction of the line's length.</summary>
    public float WidthAt(float f) => Mathf.LerpUnclamped(startWidth, endWidth, Mathf.Clamp01(f)) * widthMultiplier;
    public Color ColorAt(float f) => Color.Lerp(startColor, endColor, f);

    public override void Draw(Graphics g)
    {
        if (count < 2) return;
        if (useWorldSpace)
        {
            // The renderer is handed its own space; undo it so world points land where they are.
            if (!Matrix3x2.Invert(transform.localToWorldMatrix, out var inv)) return;
            g.Push(inv);
        }
        int segs = loop ? count : count - 1;
        float total = 0f;
        for (int i = 0; i < segs; i++) total += Vector2.Distance(P(i), P((i + 1) % count));
        float run = 0f;
        for (int i = 0; i < segs; i++)
        {
            var a = P(i);
            var b = P((i + 1) % count);
            float len = Vector2.Distance(a, b);
            float f0 = total > 0f ? run / total : (float)i / segs;
            run += len;
            float f1 = total > 0f ? run / total : (float)(i + 1) / segs;
            float mid = (f0 + f1) * 0.5f;
            var col = ColorAt(mid) * color;
            float w = WidthAt(mid);
            if (w > 0f && col.a > 0f)
            {
                g.Line(a, b, w, col);
                // Round joints hide the notches between segments; the ends get caps if asked.
                bool lastSeg = i == segs - 1;
                if (i > 0 || roundCaps || loop) g.Circle(a, WidthAt(f0) * 0.5f, ColorAt(f0) * color);
                if (lastSeg && roundCaps && !loop) g.Circle(b, WidthAt(f1) * 0.5f, ColorAt(f1) * color);
            }
        }
        if (useWorldSpace) g.Pop();
    }

    Vector2 P(int i) => new(points[i].X, points[i].Y);
}
