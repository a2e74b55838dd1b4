// The cooldowns of the video offers and the timed ad removal: the end of a cooldown is kept in the store as the
// decimal text of a date-time's 64-bit binary form (empty text: no cooldown), so it survives restarts and only
// this device reads it back. "Now" is the game's clock (GameTime), which never runs backwards: moving the desktop
// clock, during a run or between runs, cannot lengthen a cooldown, and what is left is never more than its full length. A screen counts the remaining whole seconds down once a second and shows them as
// hh:mm:ss; it recomputes them from the stored end when it opens and when the app comes back from a pause.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Screens;

public static class StoredTime
{
    /// <summary>The corrected clock every cooldown reads.</summary>
    public static DateTime Now => GameTime.UtcNow;

    public static void WriteTimestamp(string key, DateTime time) =>
        Prefs.SetString(key, time.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored date-time, or <paramref name="fallback"/> when the key holds 0, nothing readable, or no
    /// valid binary form (a damaged value must not end the game).</summary>
    public static DateTime ReadTimestamp(string key, DateTime fallback)
    {
        var s = Prefs.GetString(key, "0");
        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) || v == 0) return fallback;
        try { return DateTime.FromBinary(v); }
        catch (ArgumentException) { return fallback; }
    }

    /// <summary>Whole seconds from now until <paramref name="end"/>, at least 0 and at most int.MaxValue (a date
    /// far ahead must not wrap round to a negative count).</summary>
    public static int SecondsUntil(DateTime end, DateTime now)
    {
        double s = (ToUtc(end) - ToUtc(now)).TotalSeconds;
        if (!(s > 0)) return 0;
        return s >= int.MaxValue ? int.MaxValue : (int)s;
    }

    static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    /// <summary>Hours, minutes and seconds joined by ":", each with a leading 0 below 10; hours may run past 99.
    /// A negative count shows as 00:00:00.</summary>
    public static string Clock(int seconds)
    {
        if (seconds < 0) seconds = 0;
        int h = seconds / 3600, m = seconds % 3600 / 60, s = seconds % 60;
        if (h >= 100) return Two(h) + ":" + Two(m) + ":" + Two(s);
        // The common case as one string: a countdown writes one every second.
        return string.Create(8, seconds, static (span, v) =>
        {
            int hh = v / 3600, mm = v % 3600 / 60, ss = v % 60;
            span[0] = (char)('0' + hh / 10); span[1] = (char)('0' + hh % 10); span[2] = ':';
            span[3] = (char)('0' + mm / 10); span[4] = (char)('0' + mm % 10); span[5] = ':';
            span[6] = (char)('0' + ss / 10); span[7] = (char)('0' + ss % 10);
        });
    }

    static string Two(int v) => v < 10 ? "0" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One screen's cooldown: its key, its timer object and text, the seconds left, and the countdown that
/// runs on the screen while it is open. The offer's button acts only while <see cref="Ready"/>.</summary>
public sealed class StoredCooldown
{
    public readonly string key;
    public GameObject timerObject;
    public Text timerText;
    /// <summary>Whole seconds left.</summary>
    public int counter;
    /// <summary>The cooldown's full length in seconds (0: not known); what is left is never more.</summary>
    public Func<float> fullSeconds;

    readonly Behaviour owner;
    Coroutine running;
    static readonly WaitForSeconds Tick = new(1f);

    public StoredCooldown(Behaviour owner, string key, GameObject timerObject = null, Text timerText = null)
    {
        this.owner = owner;
        this.key = key;
        this.timerObject = timerObject;
        this.timerText = timerText;
    }

    /// <summary>No cooldown holds the offer back.</summary>
    public bool Ready => counter <= 0 && !Showing;

    bool Showing => timerObject && timerObject.activeSelf;

    /// <summary>A countdown is running (one stopped with its screen's object counts as stopped).</summary>
    public bool Counting => running is not null && running.IsRunning;

    /// <summary>The screen opens: recompute from the stored end and count down (a cleared key hides the timer).</summary>
    public void OnOpen()
    {
        if (!Recompute()) return;
        StartCountdown();
    }

    /// <summary>The app is back from a pause: recompute from the stored end; a countdown already running goes on.</summary>
    public void OnResume() => Recompute();

    /// <summary>The screen's video reward was granted: the offer waits <paramref name="intervalSeconds"/> from now.</summary>
    public void StartAfterReward(float intervalSeconds)
    {
        var now = StoredTime.Now;
        double s = float.IsFinite(intervalSeconds) && intervalSeconds > 0f ? intervalSeconds : 0.0;
        var end = now.AddSeconds(Math.Min(s, TimeSpan.FromDays(36500).TotalSeconds));
        StoredTime.WriteTimestamp(key, end);
        counter = StoredTime.SecondsUntil(end, now);
        Show();
        StartCountdown();
    }

    /// <summary>The screen closes: its countdown stops with it; the next opening recomputes it.</summary>
    public void Stop(bool hideTimer)
    {
        if (Counting && owner) owner.StopCoroutine(running);
        running = null;
        if (hideTimer && timerObject) timerObject.SetActive(false);
    }

    /// <summary>Reads the stored end into the counter; false (timer hidden) when no cooldown is stored.</summary>
    bool Recompute()
    {
        if (string.IsNullOrEmpty(Prefs.GetString(key, "")))
        {
            counter = 0;
            if (timerObject) timerObject.SetActive(false);
            return false;
        }
        var now = StoredTime.Now;
        counter = StoredTime.SecondsUntil(StoredTime.ReadTimestamp(key, now), now);
        float full = fullSeconds is null ? 0f : fullSeconds();
        if (float.IsFinite(full) && full > 0f && counter > full) counter = (int)MathF.Ceiling(full);
        if (counter <= 0) Prefs.SetString(key, "");
        // A running cooldown shows at once, so the offer is never usable in the first second after opening.
        Show();
        return true;
    }

    void Show()
    {
        if (counter <= 0) return;
        if (timerObject && !timerObject.activeSelf) timerObject.SetActive(true);
        ShowCounter();
    }

    void ShowCounter()
    {
        // A label with a clock face draws the seconds itself, with no new string each second.
        if (!timerText) return;
        if (timerText.GetComponent<ClockFace>() is { } clock) clock.Seconds = counter;
        else timerText.text = StoredTime.Clock(counter);
    }

    void StartCountdown()
    {
        // One countdown per offer: a second would take two seconds off every second.
        if (Counting || !owner || !owner.isActiveAndEnabled) return;
        running = owner.StartCoroutine(Countdown());
    }

    IEnumerator Countdown()
    {
        while (true)
        {
            if (counter < 1)
            {
                counter = 0;
                Prefs.SetString(key, "");
                if (timerObject) timerObject.SetActive(false);
                running = null;
                yield break;
            }
            yield return Tick;
            // A resume may have found the cooldown over while this second ran: never count below 0.
            if (counter < 1) continue;
            counter -= 1;
            if (timerObject && !timerObject.activeSelf) timerObject.SetActive(true);
            ShowCounter();
        }
    }
}

/// <summary>A countdown's hh:mm:ss drawn in the style of the label it sits on, from two-digit pieces made once:
/// a timer that changes every second for days makes no string. The label itself is hidden; <see cref="Shown"/>
/// is what it would read.</summary>
public sealed class ClockFace : Graphic
{
    public Text label;
    int seconds;

    static readonly string[] pairs = MakePairs();
    const string Colon = ":";

    static string[] MakePairs()
    {
        var p = new string[100];
        for (int i = 0; i < p.Length; i++) p[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return p;
    }

    /// <summary>Puts a clock face on <paramref name="label"/>, which then only lends it its style.</summary>
    public static ClockFace On(Text label)
    {
        var c = label.gameObject.AddComponent<ClockFace>();
        c.label = label;
        c.color = label.color;
        label.enabled = false;
        return c;
    }

    protected override void Awake() => raycastTarget = false;

    /// <summary>Whole seconds shown (below 0 shows as 0).</summary>
    public int Seconds { get => seconds; set => seconds = Math.Max(0, value); }

    /// <summary>The text shown, as <see cref="StoredTime.Clock"/> writes it (made on asking).</summary>
    public string Shown => StoredTime.Clock(seconds);

    protected override void DrawGraphic(Graphics g, Rect r, Color tint)
    {
        if (!label || tint.a <= 0f) return;
        int h = seconds / 3600, m = seconds % 3600 / 60, s = seconds % 60;
        string hours = h < pairs.Length ? pairs[h] : FloatingTextSpawner.NumberText(h);
        float size = MathF.Max(1f, label.fontSize);
        int font = label.font;
        float wh = g.MeasureText(hours, size, font).X, wc = g.MeasureText(Colon, size, font).X;
        float wm = g.MeasureText(pairs[m], size, font).X, ws = g.MeasureText(pairs[s], size, font).X;
        float total = wh + wm + ws + 2f * wc;
        if (label.bestFit && total > r.width && r.width > 0f)
        {
            // Text grows with its size, so the widths shrink with it.
            float k = r.width / total;
            size *= k; wh *= k; wc *= k; wm *= k; ws *= k; total = r.width;
        }
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float lineH = size * label.lineSpacing;
        float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + lineH * 0.5f : r.y + lineH;
        var at = new Vector2(col == 0 ? r.x : col == 1 ? r.center.X - total * 0.5f : r.xMax - total, top - (lineH - size) * 0.5f);
        Piece(g, hours, ref at, wh, size, tint);
        Piece(g, Colon, ref at, wc, size, tint);
        Piece(g, pairs[m], ref at, wm, size, tint);
        Piece(g, Colon, ref at, wc, size, tint);
        Piece(g, pairs[s], ref at, ws, size, tint);
    }

    void Piece(Graphics g, string piece, ref Vector2 at, float width, float size, Color tint)
    {
        var pivot = Vector2.Zero;
        if (label.shadow) g.Text(piece, at + label.shadowOffset, size, label.shadowColor.WithAlpha(label.shadowColor.a * tint.a), pivot, label.font);
        if (label.outline) g.TextOutlined(piece, at, size, tint, label.outlineColor.WithAlpha(label.outlineColor.a * tint.a), label.outlineWidth, pivot, label.font);
        else g.Text(piece, at, size, tint, pivot, label.font);
        at.X += width;
    }
}
