// Clipping while the UI draws: masks and partial fills narrow the scissor, nested clips intersect, and each
// scope restores the one before it. Clips are window-pixel rectangles; a rotated rect clips to its bounds.
using System.Numerics;

namespace Stickstorm.Platform;

public static class UIClip
{
    [ThreadStatic] static bool has;
    [ThreadStatic] static Rect current;

    public static bool Active => has;
    public static Rect Current => current;

    /// <summary>Narrows drawing to <paramref name="local"/> (a rect of the current drawing space) until disposed.</summary>
    public static Scope Push(Graphics g, Rect local)
    {
        var screen = RectTransform.Bounds(local, g.Matrix);
        var scope = new Scope(g, has, current);
        Apply(g, true, has ? Intersect(current, screen) : screen);
        return scope;
    }

    internal static void Apply(Graphics g, bool on, Rect r)
    {
        if (on == has && (!on || current.Equals(r))) return;
        has = on;
        current = r;
        g.backend.Scissor(on ? r : null);
    }

    internal static void Reset(Graphics g)
    {
        has = false;
        current = default;
        g.backend.Scissor(null);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public readonly struct Scope : IDisposable
    {
        readonly Graphics g;
        readonly bool prevHas;
        readonly Rect prev;

        internal Scope(Graphics g, bool prevHas, Rect prev) { this.g = g; this.prevHas = prevHas; this.prev = prev; }

        public void Dispose() { if (g is not null) Apply(g, prevHas, prev); }
    }
}

/// <summary>Clips everything under this object (itself included) to its rect: list views use it on their viewport.</summary>
public sealed class RectMask : UIBehaviour { }
