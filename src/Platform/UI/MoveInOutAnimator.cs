// Slides a widget in from an edge of the screen when a screen opens and back out when it closes. The resting
// place is where the widget stands when first asked to move (or when the screen starts hidden); the hidden
// place is that far beyond the chosen edge that the widget is fully off the canvas. Children ride along.
using System.Numerics;

namespace Stickstorm.Platform;

public enum MoveEdge { Left, Right, Top, Bottom }

public sealed class MoveInOutAnimator : UIBehaviour
{
    public MoveEdge edge = MoveEdge.Left;
    /// <summary>How far the hidden place is from the resting one; 0 works it out from the canvas and own size.</summary>
    public float distance;
    public float duration = 0.4f;
    /// <summary>Duration of the way out; below 0 the same as the way in.</summary>
    public float outDuration = -1f;
    /// <summary>Wait before moving (staggered groups give each element a little more).</summary>
    public float delay;
    public Ease easeIn = Ease.OutBack;
    public Ease easeOut = Ease.InBack;
    /// <summary>Begin off screen (a screen that is opened later).</summary>
    public bool startHidden;
    /// <summary>Switch the object off once it has moved out.</summary>
    public bool deactivateWhenHidden;
    public bool useUnscaledTime = true;
    public UIEvent onMovedIn = new();
    public UIEvent onMovedOut = new();

    Vector2 rest;
    bool hasRest;
    bool shown = true;
    bool moving, goingIn;
    Vector2 from, to;
    float time, wait, length;
    Action done;

    /// <summary>Where the widget stands when shown (anchored position).</summary>
    public Vector2 RestPosition
    {
        get { CaptureRest(); return rest; }
        set { rest = value; hasRest = true; }
    }

    public bool IsMoving => moving;
    /// <summary>True when in (or moving in), false when out (or moving out).</summary>
    public bool IsShown => shown;

    protected internal override void Start()
    {
        if (startHidden && !moving) HideNow();
    }

    void CaptureRest()
    {
        if (hasRest) return;
        var rt = rectTransform;
        if (rt is null) return;
        rest = rt.anchoredPosition;
        hasRest = true;
    }

    /// <summary>The anchored position the widget hides at.</summary>
    public Vector2 HiddenPosition
    {
        get
        {
            CaptureRest();
            var rt = rectTransform;
            float d = distance;
            if (d <= 0f && rt is not null)
            {
                var cs = rt.canvas?.size ?? new Vector2(1280f, 720f);
                var own = rt.canvasRect.size;
                d = edge is MoveEdge.Left or MoveEdge.Right ? cs.X + own.X : cs.Y + own.Y;
            }
            var dir = edge switch
            {
                MoveEdge.Left => new Vector2(-1f, 0f),
                MoveEdge.Right => new Vector2(1f, 0f),
                MoveEdge.Top => new Vector2(0f, 1f),
                _ => new Vector2(0f, -1f),
            };
            return rest + dir * d;
        }
    }

    public void MoveIn(Action onDone = null)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        CaptureRest();
        // From the resting place a move in still slides in: start it from the edge.
        if (!moving && shown && rectTransform is { } rt) rt.anchoredPosition = HiddenPosition;
        Begin(true, onDone);
    }

    public void MoveOut(Action onDone = null)
    {
        CaptureRest();
        Begin(false, onDone);
    }

    void Begin(bool inward, Action onDone)
    {
        var rt = rectTransform;
        if (rt is null) { onDone?.Invoke(); return; }
        // A move that is replaced does not report; only the last one asked for does.
        done = onDone;
        goingIn = inward;
        shown = inward;
        from = rt.anchoredPosition;
        to = inward ? rest : HiddenPosition;
        time = 0f;
        wait = MathF.Max(0f, delay);
        length = inward ? duration : (outDuration >= 0f ? outDuration : duration);
        moving = true;
        if (!isActiveAndEnabled) Finish();
    }

    /// <summary>Keeps a button from being pressed while a screen slides in: off now, on again after the time
    /// (scaled seconds).</summary>
    public static void DisableButtonForSeconds(Selectable button, float seconds)
    {
        if (button is null || !button) return;
        button.DisableForSeconds(seconds);
    }

    /// <summary>Puts the widget at its resting place at once.</summary>
    public void ShowNow()
    {
        CaptureRest();
        moving = false;
        shown = true;
        if (rectTransform is { } rt) rt.anchoredPosition = rest;
    }

    /// <summary>Puts the widget at its hidden place at once.</summary>
    public void HideNow()
    {
        CaptureRest();
        moving = false;
        shown = false;
        if (rectTransform is { } rt) rt.anchoredPosition = HiddenPosition;
    }

    protected internal override void Update()
    {
        if (!moving) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (wait > 0f)
        {
            wait -= dt;
            if (wait > 0f) return;
            dt = -wait;
            wait = 0f;
        }
        time += dt;
        float t = length <= 0f ? 1f : Mathf.Clamp01(time / length);
        if (t >= 1f) { Finish(); return; }
        var rt = rectTransform;
        if (rt is not null) rt.anchoredPosition = Vector2.Lerp(from, to, Easing.Evaluate(goingIn ? easeIn : easeOut, t));
    }

    void Finish()
    {
        moving = false;
        var rt = rectTransform;
        if (rt is not null) rt.anchoredPosition = to;
        var cb = done;
        done = null;
        if (goingIn)
        {
            onMovedIn.Invoke();
            cb?.Invoke();
        }
        else
        {
            if (deactivateWhenHidden) gameObject.SetActive(false);
            onMovedOut.Invoke();
            cb?.Invoke();
        }
    }
}
