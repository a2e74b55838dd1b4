// Lays out, draws and feeds every active canvas. Joins the world when the first canvas wakes.
// Early in each frame (before game code runs) it lays out, hit-tests the pointer, tells the input whether the
// pointer is over a widget and whether a widget took this frame's press, and delivers pointer messages:
// a click fires on release over the same widget that took the press, like a finger; a drag that starts inside a
// list takes the gesture over from the button it began on. Keys go to the focused input field, or press the
// topmost button whose shortcut went down. After the world is drawn it draws the canvases on top, by sorting
// order, each tree in sibling order; rows clipped out of a list view are skipped.
using System.Numerics;

namespace Stickstorm.Platform;

internal interface IUIPainter
{
    bool PaintsAfterChildren { get; }
    void Paint(Graphics g, Rect r, float alpha);
}

internal interface IVisualScale { float VisualScale { get; } }

public sealed class UISystem : IWorldSystem, IRenderPass
{
    /// <summary>How far (window pixels) a held pointer must travel before it counts as a drag.</summary>
    public static float DragThresholdPixels = 10f;

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    internal readonly List<Selectable> selectables = new();

    struct Candidate
    {
        public Graphic graphic;
        public Matrix3x2 screenToLocal;
        public Rect rect;
        public bool clipped;
        public Rect clip;
    }

    readonly List<Candidate> candidates = new();
    int orderCounter;
    // The topmost shown modal layer of the last hit test: where its candidates and its widgets begin.
    ModalLayer modal;
    int modalCandidate, modalOrder;
    Canvas modalCanvas;
    internal int collectStamp;

    // Pointer state between frames.
    readonly PointerEventData ev = new();
    IPointerDownHandler pressDown;
    IPointerClickHandler pressClick;
    IDragHandler dragTarget;
    bool dragging;
    Vector2 pressScreen, lastScreen;
    InputField focused;

    public int RenderOrder => 100;

    UISystem(World w) { world = w; }

    public static UISystem Of(World w)
    {
        var s = w.GetSystem<UISystem>();
        if (s is null)
        {
            s = new UISystem(w);
            w.AddSystem(s);
            w.AddRenderPass(s);
        }
        return s;
    }

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void AddSelectable(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal void RemoveSelectable(Selectable s)
    {
        selectables.Remove(s);
        if (ReferenceEquals(focused, s)) focused = null;
    }

    /// <summary>The object the pointer is over (the topmost touch target), as of this frame's start.</summary>
    public GameObject HoveredObject { get; private set; }
    /// <summary>The widget holding the current press, if any.</summary>
    public GameObject PressedObject => (pressClick as Component)?.gameObject ?? (pressDown as Component)?.gameObject;
    public bool IsDragging => dragging;
    public InputField FocusedField => focused is not null && focused ? focused : null;
    public IReadOnlyList<Canvas> Canvases => canvases;
    /// <summary>The topmost shown modal layer as of this frame's start, or null.</summary>
    public ModalLayer TopModal => modal is not null && modal ? modal : null;

    /// <summary>True when input may reach <paramref name="c"/>: no modal layer is up, or c is inside the topmost
    /// one, or on a canvas drawn above it.</summary>
    public bool Reaches(Component c)
    {
        var m = TopModal;
        if (m is null) return true;
        if (c is null || !c) return false;
        if (c.transform.IsChildOf(m.transform)) return true;
        var canvas = c.GetComponentInParent<Canvas>();
        return canvas is not null && modalCanvas is not null && !ReferenceEquals(canvas, modalCanvas) && Before(modalCanvas, canvas);
    }

    // Frame ---------------------------------------------------------------------------------------

    public void EarlyUpdate()
    {
        var input = world.input;
        Collect();
        var screen = input.mouse;
        var hit = RaycastCollected(screen);
        HoveredObject = hit;
        input.pointerOverUI = hit is not null;
        ev.screenPosition = screen;
        ev.hitObject = hit;
        ev.scrollDelta = 0f;

        if (focused is not null && (!focused || !focused.isActiveAndEnabled || !focused.IsInteractable())) EndFocus();

        if (input.mousePressed) BeginPress(hit, screen, input);

        if (dragTarget is not null)
        {
            if (!Alive(dragTarget)) { dragTarget = null; dragging = false; }
            else if (!dragging && (input.mouseHeld || input.mouseReleased) && Vector2.Distance(screen, pressScreen) >= DragThresholdPixels)
            {
                dragging = true;
                ev.dragging = true;
                ev.screenDelta = screen - lastScreen;
                (dragTarget as IBeginDragHandler)?.OnBeginDrag(ev);
                // A drag owned by someone else (a list under a button) cancels the press: no click will follow.
                if (!ReferenceEquals(dragTarget, pressClick) && !ReferenceEquals(dragTarget, pressDown))
                {
                    if (pressDown is IPointerUpHandler up && Alive(pressDown)) up.OnPointerUp(ev);
                    pressDown = null;
                    pressClick = null;
                    ev.eligibleForClick = false;
                }
            }
            else if (dragging && screen != lastScreen)
            {
                ev.screenDelta = screen - lastScreen;
                dragTarget.OnDrag(ev);
            }
        }
        lastScreen = screen;

        if (input.mouseReleased) EndPress(hit);

        if (input.wheel != 0f && hit is not null)
        {
            var h = FindUp<IScrollHandler>(hit);
            if (h is not null)
            {
                ev.scrollDelta = input.wheel;
                h.OnScroll(ev);
            }
        }

        if (focused is not null) focused.ProcessKeys();
        else PressShortcut();

        // Pressed and hover looks follow real time, so the buttons of a pause panel still answer while it holds the game.
        float dt = world.time.realDeltaTime;
        for (int i = 0; i < selectables.Count; i++) selectables[i].UpdateVisual(dt);
    }

    void BeginPress(GameObject hit, Vector2 screen, InputState input)
    {
        pressScreen = lastScreen = screen;
        dragging = false;
        ev.pressScreenPosition = screen;
        ev.dragging = false;
        ev.screenDelta = Vector2.Zero;
        if (hit is null)
        {
            pressDown = null; pressClick = null; dragTarget = null;
            ev.pressObject = null;
            if (focused is not null) EndFocus();
            return;
        }
        input.pressConsumedByUI = true;
        pressDown = FindUp<IPointerDownHandler>(hit);
        pressClick = FindUp<IPointerClickHandler>(hit);
        dragTarget = FindUp<IDragHandler>(hit);
        ev.pressObject = (pressClick as Component)?.gameObject ?? (pressDown as Component)?.gameObject;
        ev.eligibleForClick = true;
        if (focused is not null && !ReferenceEquals(focused, pressClick) && !ReferenceEquals(focused, pressDown)) EndFocus();
        pressDown?.OnPointerDown(ev);
    }

    void EndPress(GameObject hit)
    {
        var down = pressDown;
        var click = pressClick;
        var drag = dragging ? dragTarget : null;
        pressDown = null; pressClick = null; dragTarget = null;
        bool wasDragging = dragging;
        dragging = false;
        if (down is IPointerUpHandler up && Alive(down)) up.OnPointerUp(ev);
        if (click is not null && ev.eligibleForClick && Alive(click))
        {
            var now = hit is null ? null : FindUp<IPointerClickHandler>(hit);
            if (ReferenceEquals(now, click)) click.OnPointerClick(ev);
        }
        if (wasDragging && drag is not null && Alive(drag))
        {
            ev.dragging = false;
            (drag as IEndDragHandler)?.OnEndDrag(ev);
        }
        ev.eligibleForClick = false;
        ev.pressObject = null;
    }

    void PressShortcut()
    {
        Button best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < selectables.Count; i++)
        {
            if (selectables[i] is not Button b || b.shortcut == KeyCode.None) continue;
            if (!Input.GetKeyDown(b.shortcut) || b.visitStamp != collectStamp || !b.CanPress) continue;
            if (modal is not null && b.drawOrder < modalOrder) continue;   // under the modal layer
            if (b.drawOrder > bestOrder) { best = b; bestOrder = b.drawOrder; }
        }
        best?.Press();
    }

    internal void Focus(InputField f)
    {
        if (ReferenceEquals(focused, f)) return;
        if (focused is not null) EndFocus();
        focused = f;
    }

    internal void Unfocus(InputField f)
    {
        if (ReferenceEquals(focused, f)) focused = null;
    }

    void EndFocus()
    {
        var f = focused;
        focused = null;
        if (f is not null && f) f.OnFocusLost();
    }

    public void OnSceneUnloading(Scene scene)
    {
        modal = null;
        modalCanvas = null;
        pressDown = null; pressClick = null; dragTarget = null; dragging = false;
        focused = null;
        HoveredObject = null;
    }

    static bool Alive(object handler) => handler is Behaviour b && b && b.isActiveAndEnabled;

    static T FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parentT)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i] is Behaviour b && !b.IsDestroyed && b.enabled) return h;
        }
        return null;
    }

    // Hit test ------------------------------------------------------------------------------------

    /// <summary>The topmost touch target under a window-pixel point (laid out afresh), or null.</summary>
    public GameObject Raycast(Vector2 screen)
    {
        Collect();
        return RaycastCollected(screen);
    }

    public Graphic RaycastGraphic(Vector2 screen)
    {
        Collect();
        int i = RaycastIndex(screen);
        return i < 0 ? null : candidates[i].graphic;
    }

    GameObject RaycastCollected(Vector2 screen)
    {
        int i = RaycastIndex(screen);
        // Under a modal layer a touch that lands on nothing above it still lands on the layer.
        if (i < 0) return modal is not null ? modal.gameObject : null;
        return candidates[i].graphic.gameObject;
    }

    int RaycastIndex(Vector2 screen)
    {
        int floor = modal is not null ? modalCandidate : 0;
        for (int i = candidates.Count - 1; i >= floor; i--)
        {
            var c = candidates[i];
            if (c.clipped && !c.clip.Contains(screen)) continue;
            var local = Vector2.Transform(screen, c.screenToLocal);
            if (c.rect.width > 0f && c.rect.height > 0f && c.rect.Contains(local) && c.graphic.HitsLocal(local, c.rect)) return i;
        }
        return -1;
    }

    // Walk ----------------------------------------------------------------------------------------

    enum Mode { Collect, Render }

    Graphics gfx;
    Matrix3x2 toScreen, rootInv;

    void Order()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c || !c.isActiveAndEnabled) continue;
            int j = ordered.Count;
            ordered.Add(c);
            while (j > 0 && Before(c, ordered[j - 1])) { ordered[j] = ordered[j - 1]; j--; }
            ordered[j] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.Sequence < b.Sequence;

    Canvas visiting;

    void Collect()
    {
        candidates.Clear();
        orderCounter = 0;
        modal = null;
        modalCanvas = null;
        collectStamp++;
        Order();
        var s = world.ScreenSize;
        var screen = new Vector2(s.w, s.h);
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            toScreen = c.CanvasToScreenMatrix(screen);
            rootInv = c.RootInverse();
            visiting = c;
            Visit(c.transform, default, Matrix3x2.Identity, 1f, true, false, default, Mode.Collect);
        }
    }

    public void Render(Graphics g)
    {
        gfx = g;
        Order();
        var screen = new Vector2(g.Width, g.Height);
        UIClip.Reset(g);
        try
        {
            for (int i = 0; i < ordered.Count; i++)
            {
                var c = ordered[i];
                toScreen = c.CanvasToScreenMatrix(screen);
                rootInv = c.RootInverse();
                g.SetBlend(BlendMode.Alpha);
                Visit(c.transform, default, Matrix3x2.Identity, 1f, true, false, default, Mode.Render);
            }
        }
        finally
        {
            UIClip.Reset(g);
            g.alpha = 1f;
            gfx = null;
        }
    }

    void Visit(Transform t, Rect parentRect, Matrix3x2 extra, float alpha, bool blocks, bool clipped, Rect clip, Mode mode)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;

        RectTransform rt = null;
        StackLayout stack = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) rt = r;
            else if (c is StackLayout sl && sl.enabled) stack = sl;
            else if (c is CanvasGroup cg && cg.enabled)
            {
                if (cg.ignoreParentGroups) { alpha = Mathf.Clamp01(cg.alpha); blocks = cg.blocksRaycasts; }
                else { alpha *= Mathf.Clamp01(cg.alpha); blocks &= cg.blocksRaycasts; }
            }
        }
        stack?.Apply();
        Rect rect;
        if (rt is not null) rect = rt.SyncWith(parentRect);
        else
        {
            var lp = t.localPosition;
            rect = new Rect(parentRect.x - lp.X, parentRect.y - lp.Y, parentRect.width, parentRect.height);
        }

        var layoutM = t.localToWorldMatrix * rootInv;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IVisualScale v && comps[i] is Behaviour vb && vb.enabled)
            {
                float k = v.VisualScale;
                if (k != 1f)
                {
                    var center = Vector2.Transform(rect.center, layoutM);
                    extra = Matrix3x2.CreateScale(k, center) * extra;
                }
            }
        }
        var screenM = layoutM * extra * toScreen;

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask m && m.enabled)
            {
                var b = RectTransform.Bounds(rect, screenM);
                clip = clipped ? UIClip.Intersect(clip, b) : b;
                clipped = true;
            }

        if (mode == Mode.Collect)
        {
            for (int i = 0; i < comps.Count; i++)
                if (blocks && comps[i] is ModalLayer ml && ml.enabled && !ml.IsDestroyed)
                {
                    // Drawn in order, so the last one met is the topmost.
                    modal = ml;
                    modalCandidate = candidates.Count;
                    modalOrder = orderCounter;
                    modalCanvas = visiting;
                }
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Selectable sel) { sel.visitStamp = collectStamp; sel.drawOrder = orderCounter++; }
                if (blocks && c is Graphic gr && gr.raycastTarget && gr.enabled && !gr.IsDestroyed)
                {
                    Matrix3x2.Invert(screenM, out var inv);
                    candidates.Add(new Candidate { graphic = gr, screenToLocal = inv, rect = rect, clipped = clipped, clip = clip });
                }
            }
        }
        else if (alpha > 0.001f && (!clipped || Overlaps(RectTransform.Bounds(rect, screenM), clip)))
        {
            // List rows scrolled out of their viewport are not drawn at all (their children still are visited).
            Paint(comps, screenM, rect, alpha, clipped, clip, afterChildren: false);
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.IsDestroyed) continue;
            Visit(ch, rect, extra, alpha, blocks, clipped, clip, mode);
        }

        if (mode == Mode.Render && alpha > 0.001f && (!clipped || Overlaps(RectTransform.Bounds(rect, screenM), clip)))
            Paint(comps, screenM, rect, alpha, clipped, clip, afterChildren: true);
    }

    static bool Overlaps(Rect a, Rect b) => a.x <= b.xMax && b.x <= a.xMax && a.y <= b.yMax && b.y <= a.yMax;

    void Paint(List<Component> comps, Matrix3x2 screenM, Rect rect, float alpha, bool clipped, Rect clip, bool afterChildren)
    {
        var g = gfx;
        bool set = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is not Behaviour b || !b.enabled) continue;
            if (!afterChildren && c is Graphic gr)
            {
                Prepare(ref set, g, screenM, alpha, clipped, clip);
                try { gr.DrawGraphic(g, rect, gr.DrawColor); }
                catch (Exception e) { Log.Exception(e, $"{gr.GetType().Name} drawing '{gr.name}'"); }
            }
            else if (c is IUIPainter p && p.PaintsAfterChildren == afterChildren)
            {
                Prepare(ref set, g, screenM, alpha, clipped, clip);
                try { p.Paint(g, rect, alpha); }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} drawing '{c.name}'"); }
            }
        }
    }

    static void Prepare(ref bool set, Graphics g, Matrix3x2 screenM, float alpha, bool clipped, Rect clip)
    {
        // Every widget may push its own transform or clip; restore the node's state before each one.
        g.SetMatrix(screenM, true);
        g.alpha = alpha;
        UIClip.Apply(g, clipped, clip);
        set = true;
    }
}
