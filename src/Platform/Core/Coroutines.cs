// Timed sequences as C# iterators. Starting one runs it to its first wait; afterwards it resumes at most once a
// frame (plus once per physics step for WaitForFixedUpdate), and it dies with its owner.
//
// Sequences started every hit or every shot must not cost garbage each time. StartCoroutine hands back a
// handle the caller may keep, so its record is always new; RunCoroutine hands back none, so its record is
// reused once the sequence ends. A ReusableRoutine is a hand-written sequence object that a component makes
// once and runs again and again; run through RunCoroutine, such a sequence allocates nothing at all.
using System.Collections;

namespace Stickstorm.Platform;

public abstract class YieldInstruction { }

/// <summary>Waits in scaled game time, so slow motion lengthens it.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction { public readonly float seconds = seconds; }
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction { public readonly float seconds = seconds; }
public sealed class WaitForFixedUpdate : YieldInstruction { public static readonly WaitForFixedUpdate Instance = new(); }
public sealed class WaitForEndOfFrame : YieldInstruction { public static readonly WaitForEndOfFrame Instance = new(); }
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction { public readonly Func<bool> predicate = predicate; }
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction { public readonly Func<bool> predicate = predicate; }

public sealed class Coroutine
{
    internal enum Wait { NextFrame, Scaled, Unscaled, Fixed, EndOfFrame, Other, Until, While }
    internal Behaviour owner;
    internal readonly List<IEnumerator> stack = new(2);
    internal Wait wait;
    internal double until;
    internal Coroutine other;
    internal Func<bool> predicate;
    internal bool done;
    internal int lastFrame = -1;
    internal long lastFixedStep = -1;
    /// <summary>Started without a handle: the scheduler takes the record back when it is done.</summary>
    internal bool unheld;
    /// <summary>Bumps on every reuse of the record, so a routine can tell its own run from a later one.</summary>
    internal int generation;

    internal Coroutine(Behaviour owner) { this.owner = owner; }
    public bool IsRunning => !done;
}

/// <summary>
/// A sequence written by hand as a small state machine instead of an iterator method, so that one object can
/// run again and again (a pooled shot's flight, say) where an iterator method makes a new object per start.
/// MoveNext does one step and sets Current to what to wait for, as an iterator's yield would; Begin puts the
/// state back to the first step. Starting it (with RunCoroutine) while a run of it is still going stops that
/// run first: one object cannot be two sequences at once.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    Coroutine runner;
    int runnerGeneration;

    public object Current { get; protected set; }

    /// <summary>Runs one step; false once the sequence is over.</summary>
    public abstract bool MoveNext();

    /// <summary>Back to the first step; called on every start.</summary>
    protected abstract void Begin();

    /// <summary>A run of this routine has started and has neither ended nor been stopped.</summary>
    public bool IsRunning => runner is not null && runner.generation == runnerGeneration && !runner.done;

    void IEnumerator.Reset() => Begin();

    internal void Attach(Coroutine co)
    {
        Current = null;
        Begin();
        runner = co;
        runnerGeneration = co.generation;
    }

    internal Coroutine Runner => IsRunning ? runner : null;

    internal void Restart() { Current = null; Begin(); }
}

internal sealed class CoroutineScheduler
{
    readonly World world;
    readonly List<Coroutine> running = new();
    readonly Stack<Coroutine> spare = new();
    bool dirty;

    public CoroutineScheduler(World w) { world = w; }

    /// <summary>Makes sure <paramref name="records"/> handle-less sequences can run at once without making a record.</summary>
    public void Reserve(int records)
    {
        for (int i = spare.Count + CountUnheld(); i < records; i++) spare.Push(new Coroutine(null) { unheld = true });
        running.EnsureCapacity(records);
    }

    int CountUnheld()
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++) if (running[i].unheld && !running[i].done) n++;
        return n;
    }
    public int Count => running.Count;
    /// <summary>Records of ended handle-less sequences waiting for reuse (for tests).</summary>
    internal int SpareRecords => spare.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine) => Start(owner, routine, unheld: false);

    /// <summary>Starts a sequence; an unheld one gets a reused record, as nobody outside can hold it.</summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine, bool unheld)
    {
        if (routine is null) return null;
        if (owner is null || owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"sequence not started: '{owner?.name}' is inactive or destroyed");
            return null;
        }
        var reusable = routine as ReusableRoutine;
        if (reusable?.Runner is { } previous) Stop(previous);
        Coroutine co;
        if (unheld && spare.Count > 0)
        {
            co = spare.Pop();
            co.owner = owner;
            co.generation++;
            co.done = false;
            co.wait = Coroutine.Wait.NextFrame;
            co.until = 0;
            co.other = null;
            co.predicate = null;
        }
        else co = new Coroutine(owner);
        co.unheld = unheld;
        reusable?.Attach(co);
        co.stack.Add(routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine c) { if (c is null || c.done) return; c.done = true; c.stack.Clear(); dirty = true; }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (ReferenceEquals(running[i].owner, owner)) Stop(running[i]);
    }

    public void StopAllOf(GameObject go)
    {
        for (int i = 0; i < running.Count; i++)
            if (ReferenceEquals(running[i].owner.gameObject, go)) Stop(running[i]);
    }

    void Advance(Coroutine co)
    {
        // Between frames (a host or test starting it) the counter already names the coming frame, which may resume it.
        co.lastFrame = world.InFrame ? world.time.frameCount : world.time.frameCount - 1;
        co.lastFixedStep = world.time.fixedStepCount;
        while (!co.done)
        {
            var top = co.stack[^1];
            bool moved;
            var probe = CallbackProbe.Current;
            probe?.Enter(top, CallbackKind.Sequence);
            try { moved = top.MoveNext(); }
            catch (Exception e) { probe?.Leave(top, CallbackKind.Sequence); Log.Exception(e, $"sequence of '{co.owner.name}'"); Stop(co); return; }
            probe?.Leave(top, CallbackKind.Sequence);
            if (co.done) return; // stopped itself
            if (!moved)
            {
                co.stack.RemoveAt(co.stack.Count - 1);
                if (co.stack.Count == 0) { co.done = true; dirty = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null: co.wait = Coroutine.Wait.NextFrame; return;
                case IEnumerator nested:
                    // A reusable routine waited on inside another sequence starts from its first step, as a new
                    // iterator would.
                    if (nested is ReusableRoutine again) again.Restart();
                    co.stack.Add(nested);
                    continue;
                case WaitForSeconds w: co.wait = Coroutine.Wait.Scaled; co.until = world.time.time + w.seconds; return;
                case WaitForSecondsRealtime w: co.wait = Coroutine.Wait.Unscaled; co.until = world.time.unscaledTime + w.seconds; return;
                case WaitForFixedUpdate: co.wait = Coroutine.Wait.Fixed; return;
                case WaitForEndOfFrame: co.wait = Coroutine.Wait.EndOfFrame; return;
                case Coroutine other: co.wait = Coroutine.Wait.Other; co.other = other; return;
                case WaitUntil u: co.wait = Coroutine.Wait.Until; co.predicate = u.predicate; return;
                case WaitWhile u: co.wait = Coroutine.Wait.While; co.predicate = u.predicate; return;
                default: co.wait = Coroutine.Wait.NextFrame; return;
            }
        }
    }

    bool Ready(Coroutine co)
    {
        switch (co.wait)
        {
            case Coroutine.Wait.NextFrame: return true;
            case Coroutine.Wait.Scaled: return world.time.time >= co.until - 1e-9;
            case Coroutine.Wait.Unscaled: return world.time.unscaledTime >= co.until - 1e-9;
            case Coroutine.Wait.Other: return co.other is null || co.other.done;
            case Coroutine.Wait.Until: return SafePredicate(co, true);
            case Coroutine.Wait.While: return !SafePredicate(co, false);
            default: return false;
        }
    }

    bool SafePredicate(Coroutine co, bool onError)
    {
        try { return co.predicate(); }
        catch (Exception e) { Log.Exception(e, $"wait condition of '{co.owner.name}'"); return onError; }
    }

    /// <summary>The once-a-frame pass after Update. Sequences started or resumed earlier this frame wait for the next one.</summary>
    public void ResumeFrame()
    {
        int frame = world.time.frameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.done || co.lastFrame == frame || co.wait == Coroutine.Wait.Fixed || co.wait == Coroutine.Wait.EndOfFrame) continue;
            if (Ready(co)) Advance(co);
        }
        Compact();
    }

    public void ResumeFixed()
    {
        long step = world.time.fixedStepCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.done || co.wait != Coroutine.Wait.Fixed || co.lastFixedStep == step) continue;
            Advance(co);
        }
    }

    public void ResumeEndOfFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.done && co.wait == Coroutine.Wait.EndOfFrame) { Advance(co); co.lastFrame = world.time.frameCount; }
        }
        Compact();
    }

    void Compact()
    {
        if (!dirty) return;
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var c = running[r];
            if (!c.done) { running[w++] = c; continue; }
            if (c.unheld)
            {
                // Nothing outside can reach an unheld record; drop what it pointed at and keep it for the next one.
                c.stack.Clear();
                c.owner = null;
                c.other = null;
                c.predicate = null;
                spare.Push(c);
            }
        }
        running.RemoveRange(w, running.Count - w);
        dirty = false;
    }
}

internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour owner; public string method; public Action call; public double due; public float rate; public bool cancelled;
    }

    readonly World world;
    readonly List<Entry> entries = new();
    static readonly Dictionary<(Type, string), System.Reflection.MethodInfo> methods = new();

    public InvokeScheduler(World w) { world = w; }

    public void Add(Behaviour owner, string method, float delay, float rate)
    {
        var mi = Resolve(owner.GetType(), method);
        if (mi is null) { Log.Warn($"'{owner.GetType().Name}' has no method '{method}' to call later"); return; }
        // A method with a result cannot bind to Action; call it through reflection and drop the result.
        Action call = mi.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), owner, mi)
            : () => mi.Invoke(owner, null);
        entries.Add(new Entry { owner = owner, method = method, call = call, due = world.time.time + Math.Max(0f, delay), rate = rate });
    }

    static System.Reflection.MethodInfo Resolve(Type t, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var mi)) return mi;
            for (var ty = t; ty is not null && mi is null; ty = ty.BaseType)
                mi = ty.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            methods[(t, name)] = mi;
            return mi;
        }
    }

    public void Cancel(Behaviour owner, string method)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.owner, owner) && (method is null || e.method == method)) e.cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string method)
    {
        foreach (var e in entries)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && e.method == method) return true;
        return false;
    }

    public void Run()
    {
        double now = world.time.time;
        int n = entries.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled) { any = true; continue; }
            if (e.owner.destroyed) { e.cancelled = true; any = true; continue; }
            if (now < e.due - 1e-9) continue;
            if (e.rate > 0f) e.due += e.rate; else { e.cancelled = true; any = true; }
            var probe = CallbackProbe.Current;
            probe?.Enter(e.owner, CallbackKind.DelayedCall);
            try { e.call(); }
            catch (Exception ex) { Log.Exception(ex, $"{e.owner.GetType().Name}.{e.method}"); }
            probe?.Leave(e.owner, CallbackKind.DelayedCall);
        }
        if (any) entries.RemoveAll(static e => e.cancelled);
    }
}
