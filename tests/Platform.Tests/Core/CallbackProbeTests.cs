// The callback probe a benchmark installs to find what allocates: every kind of world callback is reported with
// the object it belongs to, each Enter has its Leave (also when the callback throws), and a callback made inside
// another (a sequence started from an Update) is reported inside it.
using System.Collections;

namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Each test installs a recording probe for the length of one action, then checks the recorded list
/// of enters and leaves. Watch does the installing and removing, Journal the recording, and Walker
/// and Dot supply the callbacks. The first test counts pairs per owner and kind; the second checks
/// exact order and nesting in a single frame.
/// </summary>
public class CallbackProbeTests
{
    /// <summary>
    /// Inside this class the name hides the namespace's own Journal, which stores lifecycle lines
    /// instead of probe calls.
    /// </summary>
    sealed class Journal : ICallbackProbe
    {
        public readonly List<(string what, object who, CallbackKind kind)> calls = new();
        public void Enter(object who, CallbackKind kind) => calls.Add(("enter", who, kind));
        public void Leave(object who, CallbackKind kind) => calls.Add(("leave", who, kind));
    }

    sealed class Walker : Behaviour
    {
        public bool startSequence, throwInUpdate;
        public IEnumerator sequence;
        /// <summary>
        /// The flag is cleared before the start, so one request gives one sequence. The sequence
        /// field is assigned before RunCoroutine is entered, and the start comes before the throw,
        /// so a failing update can still contain a nested sequence.
        /// </summary>
        protected internal override void Update()
        {
            if (startSequence) { startSequence = false; RunCoroutine(sequence = Walk()); }
            if (throwInUpdate) throw new InvalidOperationException("a failing update");
        }
        IEnumerator Walk() { yield return null; }
        void Ping() { }
        public void Later() => Invoke(nameof(Ping), 0f);
    }

    sealed class Dot : Renderer
    {
        public override void Draw(Graphics g) => g.Circle(System.Numerics.Vector2.Zero, 1f, Color.white);
    }

    /// <summary>
    /// The probe is removed in the finally block, so a failing action cannot leave it installed for
    /// later code. An exception from the action passes through, and then no list is returned.
    /// </summary>
    static List<(string what, object who, CallbackKind kind)> Watch(Action act)
    {
        var journal = new Journal();
        CallbackProbe.Current = journal;
        try { act(); }
        finally { CallbackProbe.Current = null; }
        return journal.calls;
    }

    [Fact]
    public void Every_kind_of_callback_is_reported_with_its_owner_and_paired()
    {
        using var w = new WorldScope();
        using var quiet = Log.Capture();
        new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var walker = new GameObject("walker").AddComponent<Walker>();
        var dot = new GameObject("dot").AddComponent<Dot>();
        var g = new Graphics(new NullDrawBackend());
        // The objects already exist here, but their first step runs inside the watched action,
        // which is what puts the Start callbacks in the list.
        var calls = Watch(() =>
        {
            w.Step(); // starts
            walker.startSequence = true;
            walker.Later();
            w.Step();
            w.Step();
            w.world.Render(g);
        });
        // Built after the run because walker.sequence stays null until the Update that starts it.
        var expected = new (object who, CallbackKind kind)[]
        {
            (walker, CallbackKind.Start), (dot, CallbackKind.Start), (walker, CallbackKind.Update),
            (walker.sequence, CallbackKind.Sequence), (walker, CallbackKind.DelayedCall), (dot, CallbackKind.Renderer),
        };
        foreach (var (who, kind) in expected)
        {
            // Update runs in several of the steps, so the check is at least one enter and equally
            // many leaves, not exactly one.
            int enters = calls.Count(c => c.what == "enter" && ReferenceEquals(c.who, who) && c.kind == kind);
            int leaves = calls.Count(c => c.what == "leave" && ReferenceEquals(c.who, who) && c.kind == kind);
            Assert.True(enters > 0, $"no {kind} of {who}");
            Assert.Equal(enters, leaves);
        }
    }

    [Fact]
    public void Nested_callbacks_are_reported_inside_their_caller_and_a_throwing_one_still_leaves()
    {
        using var w = new WorldScope();
        using var quiet = Log.Capture();
        var walker = new GameObject("walker").AddComponent<Walker>();
        // This unwatched step gets Start out of the way, leaving only the Update and its sequence
        // for the walker in the watched one.
        w.Step();
        walker.startSequence = true;
        walker.throwInUpdate = true;
        var calls = Watch(() => w.Step());
        var mine = calls.Where(c => ReferenceEquals(c.who, walker) || ReferenceEquals(c.who, walker.sequence)).Select(c => (c.what, c.kind)).ToList();
        // The sequence runs to its first wait inside the Update that started it, and the failing Update still leaves.
        Assert.Equal(new[] { ("enter", CallbackKind.Update), ("enter", CallbackKind.Sequence), ("leave", CallbackKind.Sequence), ("leave", CallbackKind.Update) }, mine);
        // The depth goes 1, 2, 1, 0 for the walker's four calls. It must not drop below zero and
        // must end at zero over the calls of all owners.
        int depth = 0;
        foreach (var c in calls)
        {
            depth += c.what == "enter" ? 1 : -1;
            Assert.True(depth >= 0, "a leave without its enter");
        }
        Assert.Equal(0, depth);
    }
}
