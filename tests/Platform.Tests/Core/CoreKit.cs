// Helpers for the engine-core tests: a world of its own per test (World.Current is per thread, so test
// classes run in parallel), a journal that records lifecycle calls in order, and a probe behaviour that
// writes every callback into it and can run a hook in any phase.
using System.Collections;

namespace Stickstorm.Platform.Tests.Core;

internal sealed class WorldScope : IDisposable
{
    public const float Frame = 1f / 60f;
    [ThreadStatic] static Journal journal;

    public readonly World world;
    readonly World previous;

    public WorldScope(int seed = 7)
    {
        world = new World(seed);
        previous = world.Activate();
        journal = new Journal();
    }

    /// <summary>The journal of the test running on this thread.</summary>
    public static Journal Journal => journal ??= new Journal();
    public List<string> Lines => Journal.lines;

    public void Step(float dt = Frame) => world.Step(dt);
    public void Frames(int n, float dt = Frame) { for (int i = 0; i < n; i++) world.Step(dt); }

    public void Dispose()
    {
        World.Deactivate(previous);
        journal = null;
    }
}

internal sealed class Journal
{
    public readonly List<string> lines = new();
    public void Add(string line) => lines.Add(line);
    public int Count(string line) => lines.Count(l => l == line);
    public int IndexOf(string line) => lines.IndexOf(line);
    public List<string> With(string prefix) => lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    public void Clear() => lines.Clear();
}

/// <summary>Writes "label.Phase" for every callback; hooks let a test act inside a phase.</summary>
internal class Probe : Behaviour
{
    public string label;
    public Action<Probe> onAwake, onEnable, onStart, onUpdate, onFixed, onLate, onDisable, onDestroy;
    public int updates, fixedUpdates, starts;

    string L => label ?? gameObject.name;
    void Note(string phase) => WorldScope.Journal.Add(L + "." + phase);

    protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(this); }
    protected internal override void Start() { starts++; Note("Start"); onStart?.Invoke(this); }
    protected internal override void FixedUpdate() { fixedUpdates++; Note("FixedUpdate"); onFixed?.Invoke(this); }
    protected internal override void Update() { updates++; Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); onLate?.Invoke(this); }
    protected internal override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(this); }
    protected internal override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }

    /// <summary>A sequence that notes each resume with the frame it ran in.</summary>
    public IEnumerator Ticker(string name, Func<object> wait)
    {
        for (int i = 0; ; i++)
        {
            WorldScope.Journal.Add($"{name}#{i}@{Time.frameCount}");
            yield return wait();
        }
    }
}

/// <summary>A behaviour with no per-frame steps: only the callbacks that always exist.</summary>
internal sealed class Quiet : Behaviour
{
    public int awakes, enables, disables, destroys;
    protected internal override void Awake() => awakes++;
    protected internal override void OnEnable() => enables++;
    protected internal override void OnDisable() => disables++;
    protected internal override void OnDestroy() => destroys++;
}

internal static class Make
{
    public static Probe Probe(string name, Transform parent = null, int? order = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var p = go.AddComponent<Probe>();
        if (order.HasValue) p.ExecutionOrder = order.Value;
        return p;
    }
}

internal static class JournalExtensions
{
    /// <summary>The labels that logged <paramref name="phase"/>, in order.</summary>
    public static List<string> Who(this WorldScope w, string phase)
        => w.Lines.Where(l => l.EndsWith("." + phase, StringComparison.Ordinal)).Select(l => l[..^(phase.Length + 1)]).ToList();

    /// <summary>The phases one label logged, in order.</summary>
    public static List<string> PhasesOf(this WorldScope w, string label)
        => w.Lines.Where(l => l.StartsWith(label + ".", StringComparison.Ordinal)).Select(l => l[(label.Length + 1)..]).ToList();
}
