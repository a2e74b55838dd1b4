// A sequence plays tweens on one timeline: Append puts one after the last, Join runs one alongside the last
// appended, Insert places one at a time, AppendInterval leaves a gap and AppendCallback calls at that point.
// The sequence owns its tweens (the system no longer steps them); each still reads its start value when the
// timeline reaches it, so "move to A, then move to B" starts the second move at A. Loops replay the whole
// timeline from the start (Yoyo counts as Restart for a sequence). Ease, as a setting, does not apply.
namespace Stickstorm.Platform;

public sealed class TweenSequence : Tween
{
    readonly List<(double at, Tween tween)> items = new();
    double cursor, lastStart;

    internal TweenSequence() : base(0f) { ease = Ease.Linear; }

    public int ItemCount => items.Count;

    public TweenSequence Append(Tween t)
    {
        if (!Adopt(t)) return this;
        lastStart = cursor;
        Place(cursor, t);
        return this;
    }

    public TweenSequence Join(Tween t)
    {
        if (!Adopt(t)) return this;
        Place(lastStart, t);
        return this;
    }

    public TweenSequence Insert(float atSeconds, Tween t)
    {
        if (!Adopt(t)) return this;
        Place(Math.Max(0f, atSeconds), t);
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        if (seconds > 0f) { cursor += seconds; duration = (float)Math.Max(duration, cursor); }
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        var c = new CallbackTween(0f) { onComplete = callback };
        Adopt(c);
        lastStart = cursor;
        Place(cursor, c);
        return this;
    }

    bool Adopt(Tween t)
    {
        if (t is null || t.dead || ReferenceEquals(t, this) || t.parent is not null || started) return false;
        t.parent = this;      // the system drops it from its own list on its next pass
        t.keep = true;        // its lifetime is the sequence's now
        t.paused = false;
        return true;
    }

    void Place(double at, Tween t)
    {
        items.Add((at, t));
        cursor = Math.Max(cursor, at + t.Span);
        duration = (float)Math.Max(duration, at + t.Span);
    }

    protected override void Capture() { }
    protected override void Apply(float eased) { }
    protected override void ApplyEnd(bool end) { }

    internal override bool YoyoAllowed => false;

    internal override void Render(float t, bool forward, bool final)
    {
        double local = final ? double.MaxValue : t * (double)duration;
        for (int i = 0; i < items.Count; i++)
        {
            var (at, tw) = items[i];
            if (tw.dead || tw.complete || local < at) continue;
            if (tw.owner is not null && tw.owner.destroyed) { tw.DieQuietly(); continue; }
            tw.Goto(final ? tw.Span + 1.0 : local - at);
            if (dead) return;
        }
    }

    internal override void OnLoopRestart() => RewindItems();
    internal override void RewindValue() => RewindItems();

    void RewindItems()
    {
        // Backwards, so where several tweens touched one value the earliest start value is what remains.
        for (int i = items.Count - 1; i >= 0; i--)
            if (!items[i].tween.dead) items[i].tween.Rewind();
    }

    internal override void OnDeath(bool notify)
    {
        for (int i = 0; i < items.Count; i++) items[i].tween.Die(notify: false);
    }
}
