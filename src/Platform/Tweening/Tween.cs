// Tweens: a value driven from its start to an end over a duration with an ease, after an optional delay, once
// or in loops, in scaled or unscaled time. The TweenSystem of the world steps them in the Update phase.
//
// Rules the game relies on:
// - A finished tween lands exactly on its end value (or, for an odd Yoyo, its start value), even when the
//   last frame overshoots or spans several loops. Fades are tested with alpha == 1.
// - A tween bound to an engine object (every target helper binds its target) dies quietly, with no
//   callback, once that object is destroyed.
// - A tween created during a frame starts counting time from the next frame (that frame's time had passed
//   before it existed). The start value is read when the delay is over, unless From(...) gave one.
// - OnStart runs whenever playback begins from the beginning (first play and each Restart); OnComplete when
//   the last loop ends; OnKill whenever the tween dies other than by its object's destruction.
// - Completed tweens are dropped unless KeepAlive() was set; a kept tween can be replayed by id, which is how
//   pre-set tweens (created with Pause()) are played.
// - A tween started with a Run... helper is handed to nobody, so once it has died and left the system's list
//   the system reuses it for the next such run.
// Stepping running tweens allocates nothing.
namespace Stickstorm.Platform;

public enum LoopMode { Restart, Yoyo }

public abstract partial class Tween
{
    /// <summary>The ease a tween gets unless SetEase says otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;
    const double Epsilon = 1e-6;

    internal TweenSystem system;
    internal TweenSequence parent;
    internal EngineObject owner;
    internal object id;
    internal float duration, delay;
    internal int loops = 1;
    internal LoopMode loopMode;
    internal Ease ease = DefaultEase;
    internal Func<float, float> curve;
    internal bool unscaled, paused, keep, relative;
    internal bool captured, started, complete, dead;
    internal double elapsed;
    internal int completedLoops;
    internal int bornFrame;
    internal Action onStart, onUpdate, onComplete, onKill, onLoop;
    /// <summary>Started by a Run... helper: nobody holds it, so the system may reuse it once it is dead.</summary>
    internal bool pooled;

    protected Tween(float duration)
    {
        this.duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    /// <summary>Back to the state of a new tween of this duration.</summary>
    internal void ResetForReuse(float duration)
    {
        system = null; parent = null; owner = null; id = null;
        this.duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        delay = 0f; loops = 1; loopMode = LoopMode.Restart; ease = DefaultEase; curve = null;
        unscaled = paused = keep = relative = false;
        captured = started = complete = dead = false;
        elapsed = 0; completedLoops = 0; bornFrame = 0;
        onStart = onUpdate = onComplete = onKill = onLoop = null;
    }

    /// <summary>Lets go of what the dead tween pointed at while it waits for reuse.</summary>
    internal virtual void OnRecycled() { }

    public object Id => id;
    public float Duration => duration;
    public float Delay => delay;
    public int Loops => loops;
    public int CompletedLoops => completedLoops;
    /// <summary>Seconds since play began, the delay included.</summary>
    public float Elapsed => (float)elapsed;
    /// <summary>Not killed and not dropped: it may still run, or be replayed.</summary>
    public bool IsAlive => !dead;
    public bool IsComplete => complete;
    public bool IsPaused => paused && !dead;
    public bool IsPlaying => !dead && !paused && !complete;
    public bool IsInSequence => parent is not null;

    // Control -----------------------------------------------------------------------------------

    /// <summary>Holds the tween where it is; Play resumes it.</summary>
    public Tween Pause() { if (!dead) paused = true; return this; }

    /// <summary>Resumes a paused tween; a finished kept tween plays again from the start.</summary>
    public Tween Play()
    {
        if (dead) return this;
        if (complete) Restart();
        paused = false;
        return this;
    }

    /// <summary>Back to the start value (the delay counts again unless told otherwise) and plays.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        if (dead) return this;
        Rewind();
        if (!includeDelay) elapsed = delay;
        paused = false;
        return this;
    }

    /// <summary>Ends the tween now; with <paramref name="complete"/> it first jumps to its end value and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (dead) return;
        if (complete && !this.complete)
        {
            keep = false;
            EnsureStarted();
            if (!dead) Finish();
        }
        if (!dead) Die(notify: true);
    }

    /// <summary>Jumps to the end value and runs OnComplete; a kept tween stays for replay, others die.</summary>
    public void Complete()
    {
        if (dead || complete) return;
        EnsureStarted();
        if (!dead) Finish();
    }

    /// <summary>A wait for sequences: resumes once the tween has finished or died.</summary>
    public WaitUntil WaitForEnd() => new(() => dead || complete);

    // Stepping ----------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (dead) return;
        if (owner is not null && owner.destroyed) { DieQuietly(); return; }
        if (paused || complete) return;
        Goto(elapsed + dt);
    }

    /// <summary>Moves play to <paramref name="t"/> seconds from the beginning (delay included) and applies the value.</summary>
    internal void Goto(double t)
    {
        elapsed = t;
        if (t < delay - Epsilon) return;
        if (!EnsureStarted()) return;
        double play = t - delay;
        int total = loops < 0 ? -1 : Math.Max(1, loops);

        if (duration <= 0f)
        {
            if (total > 0) { PassLoops(total - 1); if (!dead) Finish(); return; }
            // An endless loop of nothing: show the end each frame and count one loop per step.
            Render(1f, true, false);
            completedLoops++;
            Call(onLoop);
            if (!dead) Call(onUpdate);
            return;
        }

        if (total > 0 && play >= (double)duration * total - Epsilon)
        {
            PassLoops(total - 1);
            if (!dead) Finish();
            return;
        }

        long index = (long)Math.Floor((play + Epsilon) / duration);
        if (index < 0) index = 0;
        if (index > completedLoops && !PassLoops(index)) return;
        double local = play - index * (double)duration;
        float frac = (float)(local / duration);
        bool forward = YoyoAllowed ? loopMode == LoopMode.Restart || (index & 1) == 0 : true;
        Render(frac < 0f ? 0f : frac, forward, false);
        if (!dead) Call(onUpdate);
    }

    /// <summary>Counts loop ends up to <paramref name="index"/>; false when a callback killed the tween.</summary>
    bool PassLoops(long index)
    {
        while (completedLoops < index)
        {
            completedLoops++;
            if (loopMode == LoopMode.Restart || !YoyoAllowed) OnLoopRestart();
            Call(onLoop);
            if (dead) return false;
        }
        return true;
    }

    bool EnsureStarted()
    {
        if (!captured)
        {
            captured = true;
            try { Capture(); }
            catch (Exception e) { Log.Exception(e, "reading a tween's start value"); DieQuietly(); return false; }
        }
        if (!started)
        {
            started = true;
            Call(onStart);
            if (dead) return false;
        }
        return true;
    }

    void Finish()
    {
        int total = loops < 0 ? 1 : Math.Max(1, loops);
        bool forward = !YoyoAllowed || loopMode == LoopMode.Restart || ((total - 1) & 1) == 0;
        if (loops > 0) completedLoops = total;
        complete = true;
        Render(1f, forward, true);
        if (dead) return;
        Call(onUpdate);
        if (dead) return;
        Call(onComplete);
        if (!keep && !dead) Die(notify: true);
    }

    internal void Rewind()
    {
        if (captured && started && !relative)
        {
            try { RewindValue(); }
            catch (Exception e) { Log.Exception(e, "rewinding a tween"); }
        }
        if (relative) captured = false;
        started = false;
        complete = false;
        completedLoops = 0;
        elapsed = 0;
        OnRewind();
    }

    /// <summary>Applies the value for progress <paramref name="t"/> of the current loop; at an exact end the end
    /// (or, backwards, the start) value is set as given, never recomputed.</summary>
    internal virtual void Render(float t, bool forward, bool final)
    {
        float k = forward ? t : 1f - t;
        if (final || k <= 0f || k >= 1f) { ApplyEnd(k >= 1f); return; }
        Apply(curve is not null ? curve(k) : Easing.Evaluate(ease, k));
    }

    /// <summary>Reads the start value (and works out the end of a relative tween).</summary>
    protected abstract void Capture();
    /// <summary>Sets the value for an eased fraction (may overshoot 0..1).</summary>
    protected abstract void Apply(float eased);
    /// <summary>Sets exactly the end value, or exactly the start value.</summary>
    protected abstract void ApplyEnd(bool end);

    /// <summary>Puts the value back at its start for a replay.</summary>
    internal virtual void RewindValue() => ApplyEnd(false);
    internal virtual bool YoyoAllowed => true;
    internal virtual void OnLoopRestart() { }
    internal virtual void OnRewind() { }
    internal virtual float Span => delay + duration * (loops < 0 ? 1 : Math.Max(1, loops));

    void Call(Action a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, "tween callback"); }
    }

    internal void Die(bool notify)
    {
        if (dead) return;
        dead = true;
        OnDeath(notify);
        if (notify) Call(onKill);
    }

    internal void DieQuietly() => Die(notify: false);
    internal virtual void OnDeath(bool notify) { }

    internal bool Matches(object key)
    {
        if (key is null) return false;
        if (key is EngineObject eo) return ReferenceEquals(id, eo) || ReferenceEquals(owner, eo);
        return id is not null && (ReferenceEquals(id, key) || id.Equals(key));
    }
}
