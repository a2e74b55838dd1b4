// Layout rectangle of a UI object, kept beside its Transform. Canvas space is y up with the origin at the
// canvas's bottom-left corner; anchors (0,0) are the parent's bottom-left and (1,1) its top-right; a positive
// anchored y moves up. The layout writes the pivot's place into the Transform's local position, so the
// object's transform.position reads in canvas units, and its scale and z-rotation turn and scale the widget.
// Moving the Transform directly (a move tween, SetParent keeping the world position) is taken over into the
// anchored position the next time the rect is read, so the two never fight.
using System.Numerics;

namespace Stickstorm.Platform;

public enum RectAxis { Horizontal, Vertical }

public sealed class RectTransform : Component, IAnchored
{
    Vector2 anchorMinV = new(0.5f), anchorMaxV = new(0.5f), pivotV = new(0.5f), anchoredPos, sizeDeltaV = new(100f, 100f);
    Vector2 written;
    bool hasWritten;

    public Vector2 anchorMin { get => anchorMinV; set { Adopt(); anchorMinV = value; Write(); } }
    public Vector2 anchorMax { get => anchorMaxV; set { Adopt(); anchorMaxV = value; Write(); } }
    /// <summary>The point of the rect that sits at the anchored position and that scale and rotation turn about.</summary>
    public Vector2 pivot { get => pivotV; set { Adopt(); pivotV = value; Write(); } }
    /// <summary>Size beyond the anchors' span: the plain size when both anchors coincide, a margin when they stretch.</summary>
    public Vector2 sizeDelta { get => sizeDeltaV; set { Adopt(); sizeDeltaV = value; Write(); } }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units (y up).</summary>
    public Vector2 anchoredPosition
    {
        get { Adopt(); return anchoredPos; }
        set { Adopt(); anchoredPos = value; Write(); }
    }

    /// <summary>The same as anchoredPosition, for animation code that drives any anchored thing.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>The rect in its own space: the pivot is the origin, so x = −pivot.x × width.</summary>
    public Rect rect => LocalRect(ParentRect());

    public Vector2 size => rect.size;

    /// <summary>Sets anchors, pivot, size and position in one go (builders use it).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Adopt();
        anchorMinV = anchorMin; anchorMaxV = anchorMax; pivotV = pivot; anchoredPos = anchoredPosition; sizeDeltaV = sizeDelta;
        Write();
        return this;
    }

    /// <summary>Fills the parent completely (stretch anchors, no margins).</summary>
    public RectTransform Stretch(float inset = 0f) => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2f * inset));

    public void SetSizeWithCurrentAnchors(RectAxis axis, float value)
    {
        var pr = ParentRect();
        var s = sizeDelta;
        if (axis == RectAxis.Horizontal) s.X = value - (anchorMaxV.X - anchorMinV.X) * pr.width;
        else s.Y = value - (anchorMaxV.Y - anchorMinV.Y) * pr.height;
        sizeDelta = s;
    }

    public RectTransform parentRect
    {
        get
        {
            for (var t = transform.parentT; t is not null; t = t.parentT)
            {
                var rt = t.gameObject.GetComponent<RectTransform>();
                if (rt is not null) return rt;
            }
            return null;
        }
    }

    /// <summary>The canvas whose tree holds this rect (the nearest one up the chain).</summary>
    public Canvas canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>This object's transform relative to its canvas (canvas units, y up).</summary>
    public Matrix3x2 CanvasMatrix()
    {
        var c = canvas;
        var m = transform.localToWorldMatrix;
        var cp = c?.transform.parentT;
        if (cp is null) return m;
        Matrix3x2.Invert(cp.localToWorldMatrix, out var inv);
        return m * inv;
    }

    /// <summary>Axis-aligned bounds of the rect in canvas units, scale and rotation of the chain included.</summary>
    public Rect canvasRect
    {
        get
        {
            Sync();
            return Bounds(rect, CanvasMatrix());
        }
    }

    /// <summary>Window-pixel bounds (origin top left) of the rect as it is laid out.</summary>
    public Rect ScreenRect()
    {
        var c = canvas;
        var r = canvasRect;
        if (c is null) return r;
        var a = c.CanvasToScreen(new Vector2(r.x, r.yMax));
        var b = c.CanvasToScreen(new Vector2(r.xMax, r.y));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>A window-pixel point in this rect's own space (pivot origin, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var c = canvas;
        var p = c is null ? screen : c.ScreenToCanvas(screen);
        Sync();
        Matrix3x2.Invert(CanvasMatrix(), out var inv);
        return Vector2.Transform(p, inv);
    }

    public Vector2 LocalToScreen(Vector2 local)
    {
        var c = canvas;
        Sync();
        var p = Vector2.Transform(local, CanvasMatrix());
        return c is null ? p : c.CanvasToScreen(p);
    }

    /// <summary>The centre of the rect in window pixels: where a finger would touch it.</summary>
    public Vector2 ScreenCenter() => LocalToScreen(rect.center);

    public bool ContainsScreenPoint(Vector2 screen) => rect.Contains(ScreenToLocal(screen));

    internal static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.x, r.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // Layout ------------------------------------------------------------------------------------

    Canvas RootCanvasHere()
    {
        var c = gameObject.GetComponent<Canvas>();
        return c is not null && c.IsRootOfTree ? c : null;
    }

    /// <summary>The parent's rect in the parent's own space; an object without a rect passes its parent's through.</summary>
    internal Rect ParentRect()
    {
        var p = transform.parentT;
        return p is null ? default : RectOf(p);
    }

    internal static Rect RectOf(Transform t)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt is not null) return rt.rect;
        if (t.parentT is null) return default;
        var r = RectOf(t.parentT);
        var lp = t.localPosition;
        return new Rect(r.x - lp.X, r.y - lp.Y, r.width, r.height);
    }

    internal Rect LocalRect(Rect parent)
    {
        var c = RootCanvasHere();
        Vector2 s;
        if (c is not null) s = c.size;
        else
        {
            s = (anchorMaxV - anchorMinV) * parent.size + sizeDeltaV;
            if (s.X < 0f) s.X = 0f;
            if (s.Y < 0f) s.Y = 0f;
        }
        return new Rect(-pivotV.X * s.X, -pivotV.Y * s.Y, s.X, s.Y);
    }

    internal Vector2 PivotPosition(Rect parent)
    {
        var c = RootCanvasHere();
        if (c is not null) return pivotV * c.size;
        return ReferencePosition(parent) + anchoredPos;
    }

    /// <summary>Where the pivot would be (parent space) with a zero anchored position.</summary>
    internal Vector2 ReferencePosition(Rect parent)
    {
        var a0 = parent.min + anchorMinV * parent.size;
        var a1 = parent.min + anchorMaxV * parent.size;
        return a0 + (a1 - a0) * pivotV;
    }

    /// <summary>Where the pivot sits in the parent's space by the layout (not by the Transform).</summary>
    internal Vector2 LayoutPivot() { Adopt(); return PivotPosition(ParentRect()); }

    /// <summary>The rect in the parent's space: own rect scaled by the Transform, at the layout's pivot place.</summary>
    internal Rect RectInParent()
    {
        Adopt();
        var pr = ParentRect();
        var r = LocalRect(pr);
        var p = PivotPosition(pr);
        var s = transform.localScale;
        float x0 = r.x * s.X, x1 = r.xMax * s.X, y0 = r.y * s.Y, y1 = r.yMax * s.Y;
        return new Rect(p.X + MathF.Min(x0, x1), p.Y + MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>Takes over a move of the Transform made since the layout last wrote it.</summary>
    void Adopt()
    {
        if (!hasWritten || transform is null) return;
        var lp = transform.localPosition;
        if (lp.X != written.X || lp.Y != written.Y)
        {
            anchoredPos += new Vector2(lp.X - written.X, lp.Y - written.Y);
            written = new Vector2(lp.X, lp.Y);
        }
    }

    void Write() => WriteWith(ParentRect());

    void WriteWith(Rect parent)
    {
        if (transform is null) return;
        var p = PivotPosition(parent);
        var lp = transform.localPosition;
        if (lp.X != p.X || lp.Y != p.Y) transform.localPosition = new Vector3(p.X, p.Y, lp.Z);
        written = p;
        hasWritten = true;
    }

    /// <summary>Brings this rect's Transform up to date with its layout (the UI system does it every frame).</summary>
    public void Sync()
    {
        // Ancestors first: their pivots decide where this one's parent space is.
        var p = parentRect;
        p?.Sync();
        Adopt();
        Write();
    }

    /// <summary>The layout pass: parent rect known, returns this rect.</summary>
    internal Rect SyncWith(Rect parent)
    {
        Adopt();
        WriteWith(parent);
        return LocalRect(parent);
    }
}
