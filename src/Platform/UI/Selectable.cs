// Widgets the player presses: their state (normal, highlighted, pressed, disabled) and how it shows on the
// target graphic. Disabled means greyed and deaf to clicks, whether the widget itself or a canvas group above
// it says so. The button fires on release over itself, pops a little, and may have a keyboard shortcut.
using System.Collections;
using System.Numerics;

namespace Stickstorm.Platform;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Colours multiplied into the target graphic per state, and how fast they blend (seconds, unscaled).</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float fadeDuration;
    /// <summary>How far the disabled state drains the colour (1: fully grey).</summary>
    public float disabledGrey;

    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f),
        pressedColor = new Color(0.75f, 0.75f, 0.78f, 1f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.8f),
        fadeDuration = 0.08f,
        disabledGrey = 1f,
    };
}

public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>The graphic that shows the state; the object's own graphic when left empty.</summary>
    public Graphic targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    internal int visitStamp = -1, drawOrder;
    internal UISystem system;
    bool pointerDown;
    bool visualStarted;
    Color tintNow = Color.white, tintFrom = Color.white, tintTo = Color.white;
    float greyNow, greyFrom, greyTo, blend = 1f;

    public SelectionState currentState { get; private set; }

    protected internal override void Awake()
    {
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        system = UISystem.Of(World.Current);
        system.AddSelectable(this);
        visualStarted = false;
        ResumeLock();
    }

    protected internal override void OnDisable()
    {
        system?.RemoveSelectable(this);
        pointerDown = false;
    }

    /// <summary>Clickable: enabled, active, interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && GroupsAllowInteraction();

    /// <summary>The pointer that pressed this widget is still down and still over it.</summary>
    public bool IsPressed => pointerDown && IsPointerInside;

    public bool IsPointerInside
    {
        get
        {
            var h = system?.HoveredObject;
            return h is not null && h && h.transform.IsChildOf(transform);
        }
    }

    public virtual void OnPointerDown(PointerEventData e) => pointerDown = true;
    public virtual void OnPointerUp(PointerEventData e) => pointerDown = false;

    internal virtual void UpdateVisual(float dt)
    {
        currentState = !IsInteractable() ? SelectionState.Disabled
            : IsPressed ? SelectionState.Pressed
            : IsPointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        var want = currentState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        float wantGrey = currentState == SelectionState.Disabled ? colors.disabledGrey : 0f;
        // A change of state blends linearly from the colour shown at that moment and lands exactly on the new one.
        if (!visualStarted || want != tintTo || wantGrey != greyTo)
        {
            tintFrom = visualStarted ? tintNow : want;
            greyFrom = visualStarted ? greyNow : wantGrey;
            tintTo = want;
            greyTo = wantGrey;
            blend = visualStarted && colors.fadeDuration > 0f ? 0f : 1f;
            visualStarted = true;
        }
        blend = colors.fadeDuration > 0f ? MathF.Min(1f, blend + dt / colors.fadeDuration) : 1f;
        tintNow = blend >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, blend);
        greyNow = blend >= 1f ? greyTo : greyFrom + (greyTo - greyFrom) * blend;
        var tg = targetGraphic;
        if (tg is not null && tg)
        {
            tg.stateTint = tintNow;
            tg.stateGrey = greyNow;
        }
    }

    // The lock's end is kept as a game time, not only in its sequence: hiding the widget stops the sequence, and
    // a widget hidden during its lock must still come back on when it is shown again.
    bool locked;
    double lockEndsAt;
    Coroutine unlock;

    /// <summary>Turns the widget off for a while (scaled seconds), then on again; used while screens slide in.
    /// A second lock replaces the first; hiding the widget meanwhile does not make the lock last.</summary>
    public void DisableForSeconds(float seconds)
    {
        if (!isActiveAndEnabled) return;
        interactable = false;
        locked = true;
        lockEndsAt = Time.timeAsDouble + seconds;
        if (unlock is not null) StopCoroutine(unlock);
        unlock = StartCoroutine(ReEnable(seconds));
    }

    IEnumerator ReEnable(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        EndLock();
    }

    void EndLock()
    {
        locked = false;
        unlock = null;
        interactable = true;
    }

    /// <summary>On showing again: a lock that ran out while hidden ends now, one still running waits what is left.</summary>
    void ResumeLock()
    {
        unlock = null;
        if (!locked) return;
        double left = lockEndsAt - Time.timeAsDouble;
        if (left <= 0.0) EndLock();
        else unlock = StartCoroutine(ReEnable((float)left));
    }
}

public sealed class Button : Selectable, IPointerClickHandler, IPressable, IVisualScale, IUIPainter
{
    public UIEvent onClick = new();
    /// <summary>A key that presses the button while it is shown and interactable; shown as a small tag.</summary>
    public KeyCode shortcut;
    public bool showShortcut = true;
    public float pressedScale = 0.93f;
    public float popScale = 1.06f;
    public float popDuration = 0.18f;

    float scaleNow = 1f, popLeft, popFrom = 1f;

    /// <summary>Can be pressed right now: live, interactable, reachable by touches and on an active canvas.</summary>
    public bool CanPress
    {
        get
        {
            if (!this || !isActiveAndEnabled || !IsInteractable() || !GroupsAllowRaycasts()) return false;
            var c = canvas;
            return c is not null && c.isActiveAndEnabled;
        }
    }

    /// <summary>Presses the button as a click would (tests and shortcuts use it).</summary>
    public void Press()
    {
        if (!CanPress) return;
        Click();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Click();
    }

    void Click()
    {
        popFrom = scaleNow;
        popLeft = popDuration;
        var probe = CallbackProbe.Current;
        probe?.Enter(this, CallbackKind.Click);
        try { onClick.Invoke(); }
        finally { probe?.Leave(this, CallbackKind.Click); }
    }

    float IVisualScale.VisualScale => scaleNow;

    /// <summary>The scale the button is drawn at this frame (1 at rest, smaller while held, a bump after a click).</summary>
    public float VisualScale => scaleNow;

    internal override void UpdateVisual(float dt)
    {
        base.UpdateVisual(dt);
        if (IsPressed && IsInteractable())
        {
            popLeft = 0f;
            scaleNow += (pressedScale - scaleNow) * Mathf.Clamp01(dt * 30f);
        }
        else if (popLeft > 0f)
        {
            popLeft = MathF.Max(0f, popLeft - dt);
            float t = popDuration > 0f ? 1f - popLeft / popDuration : 1f;
            scaleNow = Mathf.LerpUnclamped(popFrom, 1f, t) + (popScale - 1f) * MathF.Sin(MathF.PI * t);
            if (popLeft <= 0f) scaleNow = 1f;
        }
        else scaleNow += (1f - scaleNow) * Mathf.Clamp01(dt * 30f);
    }

    bool IUIPainter.PaintsAfterChildren => true;

    /// <summary>The key tag's least height in window pixels: below it a small window makes the key unreadable.</summary>
    public const float MinTagPixels = 19f;

    /// <summary>The key tag of a button drawn in <paramref name="r"/> (its own units) through <paramref name="g"/>:
    /// its rect over the top-right corner and its text size, never under <see cref="MinTagPixels"/> on the window.</summary>
    public static Rect ShortcutTag(Graphics g, Rect r, string label, out float textSize)
    {
        float least = MinTagPixels / MathF.Max(g.Scale, 1e-3f);
        float h = MathF.Max(Mathf.Clamp(MathF.Min(r.width, r.height) * 0.3f, 14f, 26f), least);
        textSize = h * 0.68f;
        float w = MathF.Max(h, g.MeasureText(label, textSize).X + h * 0.6f);
        return new Rect(r.xMax - w * 0.8f, r.yMax - h * 0.8f, w, h);
    }

    void IUIPainter.Paint(Graphics g, Rect r, float alpha)
    {
        if (!showShortcut || shortcut == KeyCode.None || r.width <= 0f) return;
        var label = KeyLabel(shortcut);
        var tag = ShortcutTag(g, r, label, out float ts);
        float h = tag.height;
        bool off = currentState == SelectionState.Disabled;
        g.Rect(tag, new Color(0.07f, 0.08f, 0.12f, off ? 0.55f : 0.85f), h * 0.5f);
        g.RectLines(tag, 1.5f, new Color(1f, 1f, 1f, off ? 0.25f : 0.6f), h * 0.5f);
        g.Text(label, tag.center, ts, new Color(1f, 1f, 1f, off ? 0.45f : 1f), new Vector2(0.5f, 0.5f), 0);
    }

    static readonly string[] keyLabels = new string[(int)KeyCode.Count];

    /// <summary>The short name shown on a button for its key ("Q", "1", "Enter"); made once per key.</summary>
    public static string KeyLabel(KeyCode k)
    {
        int i = (int)k;
        if (i < 0 || i >= keyLabels.Length) return k.ToString();
        return keyLabels[i] ??= MakeKeyLabel(k);
    }

    static string MakeKeyLabel(KeyCode k) => k switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (k - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.Backspace => "Bksp",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        _ => k.ToString(),
    };
}

/// <summary>An on/off switch (sound, music). Without a check graphic it draws itself as a sliding switch.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, IPressable, IUIPainter
{
    bool on = true;
    public UIEvent<bool> onValueChanged = new();
    /// <summary>Shown while on (a check mark); when empty the toggle draws a switch.</summary>
    public Graphic graphic;
    public Color onColor = UISprites.Positive;
    public Color offColor = UISprites.Muted;
    float knob = 1f;

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        if (graphic is not null && graphic) graphic.enabled = on;
        if (notify) onValueChanged.Invoke(on);
    }

    protected internal override void Start()
    {
        if (graphic is not null && graphic) graphic.enabled = on;
        knob = on ? 1f : 0f;
    }

    public bool CanPress
    {
        get
        {
            if (!this || !isActiveAndEnabled || !IsInteractable() || !GroupsAllowRaycasts()) return false;
            var c = canvas;
            return c is not null && c.isActiveAndEnabled;
        }
    }

    public void Press() { if (CanPress) isOn = !isOn; }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) isOn = !isOn; }

    internal override void UpdateVisual(float dt)
    {
        base.UpdateVisual(dt);
        knob = Mathf.MoveTowards(knob, on ? 1f : 0f, dt * 8f);
    }

    bool IUIPainter.PaintsAfterChildren => false;

    void IUIPainter.Paint(Graphics g, Rect r, float alpha)
    {
        if (graphic is not null || r.width <= 0f || r.height <= 0f) return;
        float h = MathF.Min(r.height, r.width * 0.5f);
        float w = h * 2f;
        var track = new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
        var c = Color.Lerp(offColor, onColor, knob);
        if (currentState == SelectionState.Disabled) c = Color.Lerp(c, UISprites.Muted, 0.7f).WithAlpha(0.7f);
        else if (currentState == SelectionState.Pressed) c *= new Color(0.85f, 0.85f, 0.85f, 1f);
        g.Rect(new Rect(track.x, track.y - 2f, track.width, track.height), new Color(0f, 0f, 0f, 0.3f), h * 0.5f);
        g.Rect(track, c, h * 0.5f);
        float kr = h * 0.5f - MathF.Max(2f, h * 0.1f);
        float kx = Mathf.LerpUnclamped(track.x + h * 0.5f, track.xMax - h * 0.5f, knob);
        g.Circle(new Vector2(kx, track.center.Y - 1.5f), kr, new Color(0f, 0f, 0f, 0.25f));
        g.Circle(new Vector2(kx, track.center.Y), kr, Color.white);
    }
}
