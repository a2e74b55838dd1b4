// A one-line text entry: a click focuses it, typed characters go in at the caret, Backspace and Delete remove,
// the arrows move the caret, Enter submits and ends editing, a click elsewhere ends editing. While a field has
// focus the keyboard belongs to it, so button shortcuts do not fire as the player types.
using System.Numerics;

namespace Stickstorm.Platform;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

public sealed class InputField : Selectable, IPointerClickHandler, IUIPainter
{
    /// <summary>
    /// The field's own copy of the text; Refresh pushes it to the label, so a change made to the
    /// label directly is never read back.
    /// </summary>
    string value = "";
    /// <summary>The label that shows the typed text.</summary>
    public Text textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic placeholder;
    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int characterLimit;
    /// <summary>
    /// Checked by Accepts for typed characters only; text assigned from code passes just the length
    /// limit.
    /// </summary>
    public ContentType contentType;
    public UIEvent<string> onValueChanged = new();
    /// <summary>Editing ended: Enter, a click elsewhere, or the field going away.</summary>
    public UIEvent<string> onEndEdit = new();
    /// <summary>Enter was pressed.</summary>
    public UIEvent<string> onSubmit = new();
    public Color caretColor = Color.white;
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 2f;

    public const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    /// <summary>
    /// Insertion index: 0 stands before the first character, value.Length after the last. Read it
    /// through caretPosition, which clamps it to the current text.
    /// </summary>
    int caret;
    float blink;
    float heldBackspace, heldDelete, repeatClock;

    public bool isFocused { get; private set; }

    public int caretPosition
    {
        get => Math.Clamp(caret, 0, value.Length);
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    /// <summary>
    /// Assigning null stores an empty string and over-long text is cut first, so with a limit of 3
    /// "abcd" becomes "abc". If that equals the stored text, the labels are refreshed but
    /// onValueChanged stays silent. Otherwise the event comes last, so listeners already see the
    /// new text and caret.
    /// </summary>
    public string text
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value) { Refresh(); return; }
            this.value = v;
            caret = Math.Min(caret, v.Length);
            Refresh();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// For code that must not trigger its own onValueChanged listener.
    /// </summary>
    public void SetTextWithoutNotify(string v)
    {
        value = Limit(v ?? "");
        caret = Math.Min(caret, value.Length);
        Refresh();
    }

    /// <summary>
    /// Keeps the leading characters. A limit of zero or below lets everything through.
    /// </summary>
    string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v.Substring(0, characterLimit) : v;

    protected internal override void Start() => Refresh();

    void Refresh()
    {
        if (textComponent is not null && textComponent) textComponent.text = value;
        if (placeholder is not null && placeholder) placeholder.enabled = value.Length == 0;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        (system ?? UISystem.Of(World.Current)).Focus(this);
        // Placed after both guards, so an inactive or non-interactable field never counts as
        // focused. Activating again moves the caret back to the end, wherever the click landed.
        isFocused = true;
        caret = value.Length;
        blink = 0f;
        heldBackspace = heldDelete = 0f;
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        system?.Unfocus(this);
        OnFocusLost();
    }

    /// <summary>
    /// Returns early once the flag is down, so however many paths end the editing, onEndEdit is
    /// raised once per focus. The flag drops before the event, which lets a listener deactivate the
    /// field without recursion.
    /// </summary>
    internal void OnFocusLost()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(value);
    }

    protected internal override void OnDisable()
    {
        if (isFocused) { system?.Unfocus(this); OnFocusLost(); }
        base.OnDisable();
    }

    /// <summary>
    /// Meant to run once per frame while focused, since it adds the frame's unscaled time to the
    /// blink and repeat timers. Typing comes first, then deletion, arrows and Enter, so Enter
    /// submits characters typed in the same frame. However many edits happen, onValueChanged is
    /// raised once.
    /// </summary>
    internal void ProcessKeys()
    {
        float dt = Time.unscaledDeltaTime;
        blink += dt;
        var typed = Input.inputString;
        bool changed = false;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            // A full field stops the loop, while a refused character is only skipped: typing "1a2"
            // into an integer field gives "12".
            if (characterLimit > 0 && value.Length >= characterLimit) break;
            if (!Accepts(c, caretPosition)) continue;
            value = value.Insert(caretPosition, c.ToString());
            caret++;
            changed = true;
        }

        // Repeats stands before the caret test so that its timers keep running even when there is
        // nothing to remove.
        if (Repeats(KeyCode.Backspace, ref heldBackspace, dt) && caretPosition > 0)
        {
            value = value.Remove(caretPosition - 1, 1);
            caret--;
            changed = true;
        }
        if (Repeats(KeyCode.Delete, ref heldDelete, dt) && caretPosition < value.Length)
        {
            value = value.Remove(caretPosition, 1);
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) { caretPosition = caret - 1; blink = 0f; }
        if (Input.GetKeyDown(KeyCode.RightArrow)) { caretPosition = caret + 1; blink = 0f; }

        if (changed)
        {
            blink = 0f;
            Refresh();
            onValueChanged.Invoke(value);
        }

        if (Input.GetKeyDown(KeyCode.Return))
        {
            // onSubmit comes before onEndEdit. If a submit listener clears the text, onEndEdit
            // reports the cleared text, because OnFocusLost reads the value afresh.
            var v = value;
            onSubmit.Invoke(v);
            DeactivateInputField();
        }
    }

    // True on the frame the key goes down, then, while held, after a delay at a steady rate.
    bool Repeats(KeyCode k, ref float held, float dt)
    {
        if (Input.GetKeyDown(k)) { held = 0f; repeatClock = 0f; return true; }
        if (!Input.GetKey(k)) { held = 0f; return false; }
        held += dt;
        if (held < RepeatDelay) return false;
        repeatClock += dt;
        if (repeatClock < RepeatInterval) return false;
        // Subtracting keeps the overshoot, so the average rate holds at uneven frame times: a
        // clock at 0.06 fires and carries 0.01 on.
        repeatClock -= RepeatInterval;
        return true;
    }

    /// <summary>
    /// Judges one character at its insertion point, not the whole number, so unfinished entries
    /// such as "-" or "." can be in the text that listeners receive.
    /// </summary>
    bool Accepts(char c, int at)
    {
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !value.Contains('-'));
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !value.Contains('-')) || (c == '.' && !value.Contains('.'));
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    bool IUIPainter.PaintsAfterChildren => true;

    void IUIPainter.Paint(Graphics g, Rect r, float alpha)
    {
        if (!isFocused || textComponent is null || !textComponent || !textComponent.isActiveAndEnabled) return;
        // Visible for the first half of each cycle: at 0.85 cycles a second that is about 0.59 s
        // on and 0.59 s off. A rate of zero or below leaves the caret steady.
        if (caretBlinkRate > 0f && (blink * caretBlinkRate * 2f) % 2f >= 1f) return;
        // The caret is drawn in this node's space over the label's rect, which may be a child with its own place.
        var trt = textComponent.rectTransform;
        if (trt is null) return;
        Matrix3x2.Invert(transform.localToWorldMatrix, out var inv);
        // Row-vector order: label space to world first, then world to this node's space.
        var toHere = textComponent.transform.localToWorldMatrix * inv;
        var tr = trt.rect;
        float size = textComponent.UsedFontSize;
        string shown = value;
        float full = g.MeasureText(shown, size, textComponent.font).X;
        float pre = textComponent.MeasurePrefix(g, shown, caretPosition);
        // Reads the alignment as rows of three: value 4 gives column 1, row 1, the centre in both
        // directions.
        int col = (int)textComponent.alignment % 3, row = (int)textComponent.alignment / 3;
        // Left edge of the text line. With a label from -100 to 100, centred text 80 wide starts
        // at -40; a prefix of 30 then puts the caret at -9, including the one-unit gap added
        // below.
        float x0 = col == 0 ? tr.x : col == 1 ? tr.center.X - full * 0.5f : tr.xMax - full;
        float cy = row == 0 ? tr.yMax - size * 0.5f : row == 1 ? tr.center.Y : tr.y + size * 0.5f;
        var a = Vector2.Transform(new Vector2(x0 + pre + 1f, cy - size * 0.5f), toHere);
        var b = Vector2.Transform(new Vector2(x0 + pre + 1f, cy + size * 0.5f), toHere);
        g.Line(a, b, caretWidth, caretColor);
    }
}
