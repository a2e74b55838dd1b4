// List views. ScrollRect moves its content inside a clipped viewport: drag with the pointer, turn the wheel,
// let go and it glides on (inertia) and slows down; Clamped keeps the content inside, Elastic lets it stretch
// past the ends and springs back. ScrollSnap turns a scroll rect into a pager that settles on the nearest
// page after a release (a quick flick goes one page on). UI motion runs on unscaled time, so a paused or
// slowed battle does not slow the menus.
using System.Numerics;

namespace Stickstorm.Platform;

public enum MovementType { Unrestricted, Elastic, Clamped }

public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform content;
    /// <summary>The clipping window; the scroll rect's own rect when empty.</summary>
    public RectTransform viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    /// <summary>Seconds the elastic spring takes to pull back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public UIEvent<Vector2> onValueChanged = new();
    /// <summary>Content speed, viewport units per second.</summary>
    public Vector2 velocity;

    bool dragging;
    Vector2 dragStartContent, dragStartPointer, prevPos;
    bool hasPrev;
    bool animating;
    Vector2 animFrom, animTo;
    float animTime, animDuration;
    Vector2 springVel;
    internal ScrollSnap snap;

    public bool IsDragging => dragging;
    public RectTransform View => viewport is not null && viewport ? viewport : rectTransform;

    protected internal override void Start()
    {
        var v = View;
        if (v is not null && v.gameObject.GetComponent<RectMask>() is null) v.gameObject.AddComponent<RectMask>();
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    bool Live => isActiveAndEnabled && content is not null && content;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Live) return;
        if (!horizontal && !vertical) { snap?.OnDragBegan(); return; }
        dragging = true;
        animating = false;
        velocity = Vector2.Zero;
        // From where the finger went down, so the content stays under it (the drag threshold is not lost).
        dragStartPointer = View.ScreenToLocal(e.pressScreenPosition);
        dragStartContent = content.anchoredPosition;
        snap?.OnDragBegan();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !Live) return;
        var local = View.ScreenToLocal(e.screenPosition);
        var delta = local - dragStartPointer;
        var cur = content.anchoredPosition;
        var pos = dragStartContent + delta;
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        if (movementType == MovementType.Clamped) pos = ClampPosition(pos, horizontal, vertical);
        else if (movementType == MovementType.Elastic)
        {
            var inside = ClampPosition(pos, horizontal, vertical);
            var vs = View.rect.size;
            if (inside.X != pos.X) pos.X = inside.X + Rubber(pos.X - inside.X, vs.X);
            if (inside.Y != pos.Y) pos.Y = inside.Y + Rubber(pos.Y - inside.Y, vs.Y);
        }
        SetContent(pos);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) { snap?.OnReleased(velocity); return; }
        dragging = false;
        snap?.OnReleased(velocity);
    }

    public void OnScroll(PointerEventData e)
    {
        if (!Live) return;
        if (snap is not null && snap.isActiveAndEnabled) { snap.OnWheel(e.scrollDelta); return; }
        var delta = Vector2.Zero;
        if (vertical) delta.Y = -e.scrollDelta * scrollSensitivity;
        else if (horizontal) delta.X = e.scrollDelta * scrollSensitivity;
        else return;
        animating = false;
        velocity = Vector2.Zero;
        var pos = content.anchoredPosition + delta;
        if (movementType != MovementType.Unrestricted) pos = ClampPosition(pos, horizontal, vertical);
        SetContent(pos);
    }

    protected internal override void LateUpdate()
    {
        if (!Live) return;
        content.GetComponent<StackLayout>()?.Apply();
        float dt = Time.unscaledDeltaTime;
        var before = content.anchoredPosition;
        if (animating)
        {
            animTime += dt;
            float t = animDuration <= 0f ? 1f : Mathf.Clamp01(animTime / animDuration);
            var p = Vector2.Lerp(animFrom, animTo, Easing.Evaluate(Ease.OutCubic, t));
            if (t >= 1f) { p = animTo; animating = false; }
            SetContent(p);
        }
        else if (!dragging && dt > 0f)
        {
            var pos = before;
            var inside = ClampPosition(pos, horizontal, vertical);
            if (movementType == MovementType.Elastic && inside != pos)
            {
                pos = new Vector2(SmoothDamp(pos.X, inside.X, ref springVel.X, elasticity, dt), SmoothDamp(pos.Y, inside.Y, ref springVel.Y, elasticity, dt));
                if (MathF.Abs(inside.X - pos.X) < 0.1f) { pos.X = inside.X; springVel.X = 0f; }
                if (MathF.Abs(inside.Y - pos.Y) < 0.1f) { pos.Y = inside.Y; springVel.Y = 0f; }
                velocity = Vector2.Zero;
            }
            else if (inertia && velocity != Vector2.Zero)
            {
                velocity *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                if (MathF.Abs(velocity.X) < 1f) velocity.X = 0f;
                if (MathF.Abs(velocity.Y) < 1f) velocity.Y = 0f;
                pos += velocity * dt;
            }
            else velocity = Vector2.Zero;
            if (movementType == MovementType.Clamped)
            {
                var c = ClampPosition(pos, horizontal, vertical);
                if (c.X != pos.X) velocity.X = 0f;
                if (c.Y != pos.Y) velocity.Y = 0f;
                pos = c;
            }
            SetContent(pos);
        }
        var after = content.anchoredPosition;
        if (dragging && dt > 0f && inertia)
        {
            var v = (after - (hasPrev ? prevPos : after)) / dt;
            velocity = Vector2.Lerp(velocity, v, Mathf.Clamp01(dt * 10f));
        }
        prevPos = after;
        hasPrev = true;
        if (after != before) onValueChanged.Invoke(normalizedPosition);
    }

    void SetContent(Vector2 p)
    {
        if (content.anchoredPosition != p) content.anchoredPosition = p;
    }

    // Geometry is worked in the viewport's space from layout values rather than inverted matrices, so the
    // ends come out exact (a list at its top reads 0, page 2 of 400-wide pages reads -800). It assumes what list
    // views are: the content under the viewport, directly or through holders that are not scaled or turned.

    /// <summary>Where the content's pivot is, in the viewport's space, when its anchored position is zero.</summary>
    internal Vector2 ContentOrigin()
    {
        var v = View.transform;
        var ct = content.transform;
        var p = content.ReferencePosition(content.ParentRect());
        var t = ct.parentT;
        for (; t is not null && !ReferenceEquals(t, v); t = t.parentT)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            p += rt is not null ? rt.LayoutPivot() : t.localPosition.XY();
        }
        if (t is not null) return p;
        // Content outside the viewport's tree: go through the canvas.
        Matrix3x2.Invert(v.localToWorldMatrix, out var inv);
        return Vector2.Transform(content.ReferencePosition(content.ParentRect()), (ct.parentT?.localToWorldMatrix ?? Matrix3x2.Identity) * inv);
    }

    static Rect Scaled(RectTransform rt)
    {
        var r = rt.rect;
        var s = rt.transform.localScale;
        float x0 = r.x * s.X, x1 = r.xMax * s.X, y0 = r.y * s.Y, y1 = r.yMax * s.Y;
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>The content's bounds in the viewport's own space.</summary>
    internal Rect ContentBounds()
    {
        var o = ContentOrigin() + content.anchoredPosition;
        var r = Scaled(content);
        return new Rect(o.X + r.x, o.Y + r.y, r.width, r.height);
    }

    // The range of anchored positions that keep the content covering the viewport, per axis.
    void Range(out Vector2 lo, out Vector2 hi)
    {
        var vb = View.rect;
        var o = ContentOrigin();
        var r = Scaled(content);
        // x: hi puts the content's left edge on the viewport's left edge, lo its right edge on the right edge.
        // y: lo puts the top on the top, hi the bottom on the bottom. Short content sits at the left or top.
        hi.X = vb.x - (o.X + r.x);
        lo.X = r.width <= vb.width ? hi.X : vb.xMax - (o.X + r.xMax);
        lo.Y = vb.yMax - (o.Y + r.yMax);
        hi.Y = r.height <= vb.height ? lo.Y : vb.y - (o.Y + r.y);
    }

    /// <summary>The nearest anchored position to <paramref name="a"/> that keeps the content inside on the given axes.</summary>
    internal Vector2 ClampPosition(Vector2 a, bool h, bool v)
    {
        Range(out var lo, out var hi);
        if (h) a.X = Mathf.Clamp(a.X, lo.X, hi.X);
        if (v) a.Y = Mathf.Clamp(a.Y, lo.Y, hi.Y);
        return a;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside.</summary>
    internal Vector2 Offset(Vector2 delta, bool h, bool v)
    {
        var a = content.anchoredPosition + delta;
        return ClampPosition(a, h, v) - a;
    }

    static float Rubber(float over, float size)
        => size <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / size + 1f)) * size * MathF.Sign(over);

    static float SmoothDamp(float current, float target, ref float vel, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (vel + omega * change) * dt;
        vel = (vel - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    // Positions ---------------------------------------------------------------------------------

    /// <summary>0 shows the left end, 1 the right end (0 when the content is not wider than the viewport).</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Live) return 0f;
            Range(out var lo, out var hi);
            return hi.X - lo.X <= 0f ? 0f : (hi.X - content.anchoredPosition.X) / (hi.X - lo.X);
        }
        set
        {
            if (!Live) return;
            animating = false;
            Range(out var lo, out var hi);
            var a = content.anchoredPosition;
            a.X = value >= 1f ? lo.X : value <= 0f ? hi.X : hi.X - value * (hi.X - lo.X);
            SetContent(a);
        }
    }

    /// <summary>1 shows the top end, 0 the bottom end (1 when the content is not taller than the viewport).</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Live) return 1f;
            Range(out var lo, out var hi);
            return hi.Y - lo.Y <= 0f ? 1f : (hi.Y - content.anchoredPosition.Y) / (hi.Y - lo.Y);
        }
        set
        {
            if (!Live) return;
            animating = false;
            Range(out var lo, out var hi);
            var a = content.anchoredPosition;
            a.Y = value >= 1f ? lo.Y : value <= 0f ? hi.Y : hi.Y - value * (hi.Y - lo.Y);
            SetContent(a);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public void StopMovement() { velocity = Vector2.Zero; animating = false; }

    /// <summary>Glides the content to an anchored position over <paramref name="duration"/> seconds (0: at once).</summary>
    public void AnimateContentTo(Vector2 anchoredPosition, float duration)
    {
        if (!Live) return;
        velocity = Vector2.Zero;
        if (duration <= 0f) { animating = false; SetContent(anchoredPosition); return; }
        animFrom = content.anchoredPosition;
        animTo = anchoredPosition;
        animTime = 0f;
        animDuration = duration;
        animating = true;
    }

    public bool IsAnimating => animating;

    /// <summary>Brings a child of the content to the viewport's top (vertical) or left (horizontal) edge, as far
    /// as the ends allow.</summary>
    public void ScrollTo(RectTransform item, float duration = 0f)
    {
        if (!Live || item is null || !item) return;
        var ib = InContent(item);
        var vb = View.rect;
        var o = ContentOrigin();
        var target = content.anchoredPosition;
        bool v = vertical, h = horizontal || !vertical;
        if (v) target.Y = vb.yMax - (o.Y + ib.yMax);
        if (h) target.X = vb.x - (o.X + ib.x);
        if (movementType != MovementType.Unrestricted) target = ClampPosition(target, h, v);
        AnimateContentTo(target, duration);
    }

    /// <summary>An item's rect in the content's own space (pivot origin), by the layout.</summary>
    internal Rect InContent(RectTransform item)
    {
        var r = item.RectInParent();
        for (var t = item.transform.parentT; t is not null && !ReferenceEquals(t, content.transform); t = t.parentT)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            var p = rt is not null ? rt.LayoutPivot() : t.localPosition.XY();
            r.x += p.X;
            r.y += p.Y;
        }
        return r;
    }
}

/// <summary>Pages of a scroll rect (the content's active children) that it always comes to rest on.</summary>
public sealed class ScrollSnap : UIBehaviour
{
    public ScrollRect scrollRect;
    public RectAxis axis = RectAxis.Horizontal;
    public int startingPage;
    /// <summary>How quickly it settles (per second); higher is snappier.</summary>
    public float snapSpeed = 14f;
    /// <summary>Release speed (units per second) above which a flick goes at least one page on.</summary>
    public float flickSpeed = 500f;
    public UIEvent<int> onPageChanged = new();

    readonly List<RectTransform> pages = new();
    int current = -1;
    int dragStartPage;
    bool settling;
    Vector2 settleTo;
    int settlePage;

    public int CurrentPage => Math.Max(0, current);
    public bool IsSettling => settling;

    public int PageCount { get { Pages(); return pages.Count; } }

    protected internal override void Awake() { scrollRect ??= GetComponent<ScrollRect>(); }

    protected internal override void OnEnable()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        if (scrollRect is not null) scrollRect.snap = this;
    }

    protected internal override void OnDisable()
    {
        if (scrollRect is not null && ReferenceEquals(scrollRect.snap, this)) scrollRect.snap = null;
        settling = false;
    }

    protected internal override void Start() => GoToPage(startingPage, animate: false);

    /// <summary>Sets the page to start on and jumps there now.</summary>
    public void SetStartingPage(int page)
    {
        startingPage = page;
        GoToPage(page, animate: false);
    }

    public void NextPage() => GoToPage(Target() + 1);
    public void PreviousPage() => GoToPage(Target() - 1);

    int Target() => settling ? settlePage : CurrentPage;

    public void GoToPage(int page, bool animate = true)
    {
        var sr = scrollRect;
        if (sr is null || sr.content is null || !sr.content) return;
        Pages();
        if (pages.Count == 0) return;
        page = Math.Clamp(page, 0, pages.Count - 1);
        sr.StopMovement();
        var to = PagePosition(page);
        if (!animate)
        {
            settling = false;
            sr.content.anchoredPosition = to;
            SetCurrent(page);
            return;
        }
        settleTo = to;
        settlePage = page;
        settling = true;
    }

    internal void OnDragBegan()
    {
        settling = false;
        dragStartPage = CurrentPage;
    }

    internal void OnReleased(Vector2 velocity)
    {
        Pages();
        if (pages.Count == 0) return;
        var sr = scrollRect;
        var pos = sr.content.anchoredPosition;
        int page = Nearest(pos);
        float v = axis == RectAxis.Horizontal ? velocity.X : velocity.Y;
        if (MathF.Abs(v) >= flickSpeed && page == dragStartPage)
        {
            // Content moving left (or up) brings the following pages into view.
            int dir = axis == RectAxis.Horizontal ? (v < 0f ? 1 : -1) : (v > 0f ? 1 : -1);
            page = Math.Clamp(page + dir, 0, pages.Count - 1);
        }
        GoToPage(page);
    }

    internal void OnWheel(float notches)
    {
        if (notches > 0f) PreviousPage();
        else if (notches < 0f) NextPage();
    }

    protected internal override void LateUpdate()
    {
        var sr = scrollRect;
        if (sr is null || sr.content is null || !sr.content) return;
        var content = sr.content;
        if (settling)
        {
            sr.StopMovement();
            float dt = Time.unscaledDeltaTime;
            var pos = content.anchoredPosition;
            var next = Vector2.Lerp(pos, settleTo, 1f - MathF.Exp(-MathF.Max(0.1f, snapSpeed) * dt));
            if (Vector2.Distance(next, settleTo) < 0.5f)
            {
                next = settleTo;
                settling = false;
            }
            content.anchoredPosition = next;
            if (!settling) SetCurrent(settlePage);
            return;
        }
        Pages();
        if (pages.Count == 0) return;
        var p = content.anchoredPosition;
        int near = Nearest(p);
        if (sr.IsDragging) { SetCurrent(near); return; }
        // Gliding or a change of content left it between pages: come to rest on the nearest one.
        float speed = axis == RectAxis.Horizontal ? MathF.Abs(sr.velocity.X) : MathF.Abs(sr.velocity.Y);
        if (speed < 60f && Vector2.Distance(p, PagePosition(near)) > 0.5f) GoToPage(near);
        else SetCurrent(near);
    }

    void SetCurrent(int page)
    {
        if (page == current) return;
        current = page;
        onPageChanged.Invoke(page);
    }

    void Pages()
    {
        pages.Clear();
        var c = scrollRect?.content;
        if (c is null || !c) return;
        foreach (var ch in c.transform.children)
        {
            if (ch.IsDestroyed || !ch.gameObject.activeSelf) continue;
            var rt = ch.gameObject.GetComponent<RectTransform>();
            if (rt is not null) pages.Add(rt);
        }
    }

    int Nearest(Vector2 pos)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < pages.Count; i++)
        {
            var t = PagePosition(i);
            float d = axis == RectAxis.Horizontal ? MathF.Abs(t.X - pos.X) : MathF.Abs(t.Y - pos.Y);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The content's anchored position that centres page <paramref name="i"/> in the viewport (within the ends).</summary>
    public Vector2 PagePosition(int i)
    {
        if (pages.Count == 0) Pages();
        var sr = scrollRect;
        if (i < 0 || i >= pages.Count) return sr.content.anchoredPosition;
        var pc = sr.InContent(pages[i]).center;
        var vc = sr.View.rect.center;
        var o = sr.ContentOrigin();
        var target = sr.content.anchoredPosition;
        bool h = axis == RectAxis.Horizontal;
        if (h) target.X = vc.X - (o.X + pc.X);
        else target.Y = vc.Y - (o.Y + pc.Y);
        if (sr.movementType != MovementType.Unrestricted) target = sr.ClampPosition(target, h, !h);
        return target;
    }
}
