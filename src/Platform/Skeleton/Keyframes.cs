// Keyframed float curves and the event-crossing walk shared by the skeleton player and the named-state animator.
// A curve is a few (time, value) keys; the shape of each segment is set on the key that starts it.
// Events fire when play time crosses their mark: the window of one update is (from, to], and a fresh
// start uses a negative "from" so marks at 0 fire too. Looping repeats the marks once per pass.
namespace Stickstorm.Platform;

/// <summary>How a segment moves from its key to the next one.</summary>
public enum KeyCurve { Linear, Stepped, EaseIn, EaseOut, EaseInOut, BackOut }

public readonly struct Keyframe
{
    public readonly float time;
    public readonly float value;
    public readonly KeyCurve curve;

    public Keyframe(float time, float value, KeyCurve curve = KeyCurve.Linear) { this.time = time; this.value = value; this.curve = curve; }

    public static implicit operator Keyframe((float time, float value) k) => new(k.time, k.value);
    public static implicit operator Keyframe((float time, float value, KeyCurve curve) k) => new(k.time, k.value, k.curve);
    public override string ToString() => $"({time}, {value}, {curve})";
}

public static class KeyCurves
{
    /// <summary>Maps a segment fraction in [0, 1] through the segment's shape.</summary>
    public static float Shape(KeyCurve c, float t)
    {
        switch (c)
        {
            case KeyCurve.Stepped: return t >= 1f ? 1f : 0f;
            case KeyCurve.EaseIn: return t * t;
            case KeyCurve.EaseOut: return t * (2f - t);
            case KeyCurve.EaseInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case KeyCurve.BackOut:
            {
                // Overshoots by about 10 % and settles: the "pop" of banners and buttons.
                const float s = 1.70158f;
                float u = t - 1f;
                return 1f + u * u * ((s + 1f) * u + s);
            }
            default: return t;
        }
    }

    /// <summary>Value of sorted keys at a time; before the first key holds the first, after the last holds the last.</summary>
    public static float Evaluate(Keyframe[] keys, float time)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        // Binary search for the segment: a dozen keys at most, but it keeps long curves cheap too.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float span = b.time - a.time;
        float f = span <= 0f ? 1f : (time - a.time) / span;
        return a.value + (b.value - a.value) * Shape(a.curve, f);
    }

    internal static bool TryParse(string s, out KeyCurve curve)
    {
        switch ((s ?? "").Trim().ToLowerInvariant())
        {
            case "": case "linear": curve = KeyCurve.Linear; return true;
            case "stepped": case "step": curve = KeyCurve.Stepped; return true;
            case "easein": case "in": curve = KeyCurve.EaseIn; return true;
            case "easeout": case "out": curve = KeyCurve.EaseOut; return true;
            case "easeinout": case "inout": case "eased": curve = KeyCurve.EaseInOut; return true;
            case "backout": case "back": curve = KeyCurve.BackOut; return true;
            default: curve = KeyCurve.Linear; return false;
        }
    }
}

/// <summary>Walks the event marks (and pass ends) that play time crosses between two updates, in time order,
/// without allocating. Marks are sorted times within [0, duration].</summary>
internal struct TimeScan
{
    /// <summary>More passes than this in one update means a runaway step; only the latest passes are reported.</summary>
    internal const int MaxPassesPerUpdate = 1000;

    readonly float[] marks;
    readonly double from, to, duration;
    readonly bool loop;
    long pass, lastPass;
    int index;
    bool endChecked;

    public TimeScan(float[] marks, double from, double to, double duration, bool loop)
    {
        this.marks = marks ?? Array.Empty<float>();
        this.from = from; this.to = to; this.duration = duration;
        // A zero-length animation cannot loop: it is one instant, played once.
        this.loop = loop && duration > 0;
        pass = 0; lastPass = 0; index = 0; endChecked = false;
        if (this.loop)
        {
            pass = from < 0 ? 0 : (long)Math.Floor(from / duration);
            lastPass = to < 0 ? 0 : (long)Math.Floor(to / duration);
            if (lastPass - pass > MaxPassesPerUpdate) pass = lastPass - MaxPassesPerUpdate;
        }
    }

    /// <summary>0 when nothing is left, 1 for an event mark (its index in <paramref name="markIndex"/>), 2 for the end
    /// of a pass (a loop completes or a one-shot reaches its end).</summary>
    public int Next(out int markIndex)
    {
        markIndex = -1;
        while (pass <= lastPass)
        {
            double start = pass * duration;
            while (index < marks.Length)
            {
                int i = index++;
                double t = start + marks[i];
                if (t > to) { pass = lastPass + 1; return 0; }
                if (t > from) { markIndex = i; return 1; }
            }
            if (!endChecked)
            {
                endChecked = true;
                double end = start + duration;
                if (end > from && end <= to) return 2;
                if (end > to) { pass = lastPass + 1; return 0; }
            }
            if (!loop) break;
            pass++; index = 0; endChecked = false;
        }
        return 0;
    }
}
