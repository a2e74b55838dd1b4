// Lifecycle order: Awake -> OnEnable when added, Start once before the first step, then the per-frame calls;
// start (and step) order by ExecutionOrder, then creation.
using System.Collections;

namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Callback order is read from a journal: probes write a line per callback, and the tests compare
/// w.Lines, or the views Who and PhasesOf, with the expected sequence. The journal is often cleared
/// after set-up so that only the frame in question remains. Frames of 0.02 s are used where
/// FixedUpdate matters, as they hold exactly one physics step.
/// </summary>
public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_lifecycle_order_within_a_frame()
    {
        using var w = new WorldScope();
        var go = new GameObject("A");
        go.AddComponent<Probe>().label = "p";   // label is set after Awake, so the first two lines use the name
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, w.Lines);
        w.Lines.Clear();

        w.Step(0.02f); // exactly one physics step in this frame
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, w.Lines);
        w.Lines.Clear();

        w.Step(0.02f);
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate" }, w.Lines);
    }

    [Fact]
    public void Components_of_one_object_wake_one_after_another()
    {
        using var w = new WorldScope();
        // Waking is held back while this scope is open, so both labels are set before Awake and
        // show in the journal. When it closes, a component finishes Awake and OnEnable before the
        // next one begins.
        using (w.world.SuspendLifecycle())
        {
            var go = new GameObject("G");
            go.AddComponent<Probe>().label = "first";
            go.AddComponent<Probe>().label = "second";
            Assert.Empty(w.Lines); // nothing wakes while suspended
        }
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable" }, w.Lines);
    }

    /// <summary>
    /// A row pairs the orders of b0, b1 and so on with the expected sequence. In the first, b1 and
    /// b3 tie at -5 and keep their creation order, then come b2 at 0 and b0 at 10.
    /// </summary>
    public static IEnumerable<object[]> Orders => new[]
    {
        new object[] { new[] { 10, -5, 0, -5 }, new[] { "b1", "b3", "b2", "b0" } },
        new object[] { new[] { 0, 0, 0 }, new[] { "b0", "b1", "b2" } },
        new object[] { new[] { 3, 2, 1 }, new[] { "b2", "b1", "b0" } },
        new object[] { new[] { -100, 100, 0 }, new[] { "b0", "b2", "b1" } },
    };

    [Theory, MemberData(nameof(Orders))]
    public void Start_and_every_step_follow_execution_order_then_creation(int[] orders, string[] expected)
    {
        using var w = new WorldScope();
        for (int i = 0; i < orders.Length; i++) Make.Probe("b" + i, order: orders[i]);
        w.Lines.Clear();
        w.Step(0.02f);
        Assert.Equal(expected, w.Who("Start"));
        Assert.Equal(expected, w.Who("FixedUpdate"));
        Assert.Equal(expected, w.Who("Update"));
        Assert.Equal(expected, w.Who("LateUpdate"));
    }

    [Fact]
    public void Step_order_holds_for_behaviours_enabled_later_and_for_an_order_set_after_waking()
    {
        using var w = new WorldScope();
        var late = Make.Probe("late");           // order 0, enabled first
        var early = Make.Probe("early");
        early.enabled = false;
        // This frame steps late alone, so early is later enabled behind a behaviour that is
        // already running and must be sorted in, not appended.
        w.Step();
        early.ExecutionOrder = -10;
        early.enabled = true;                    // re-enabled after 'late': must still step first
        var middle = Make.Probe("middle");
        middle.ExecutionOrder = -5;              // set after it woke
        w.Step();
        w.Lines.Clear();
        w.Step();
        Assert.Equal(new[] { "early", "middle", "late" }, w.Who("Update"));
    }

    // Where the new object is created, and whether its Start then runs in the same frame.
    public static IEnumerable<object[]> CreationPhases => new[]
    {
        new object[] { "Start" }, new object[] { "FixedUpdate" }, new object[] { "Update" }, new object[] { "LateUpdate" },
        new object[] { "Sequence" }, new object[] { "OnDisable" },
    };

    [Theory, MemberData(nameof(CreationPhases))]
    public void Start_runs_once_before_the_first_step_wherever_the_object_is_created(string phase)
    {
        using var w = new WorldScope();
        bool made = false;
        Probe child = null;
        // A callback such as Update recurs every frame, so the flag limits the maker to one child;
        // otherwise PhasesOf("child") would mix the lines of several probes.
        void Spawn() { if (made) return; made = true; child = Make.Probe("child"); }
        var maker = Make.Probe("maker");
        switch (phase)
        {
            case "Start": maker.onStart = _ => Spawn(); break;
            case "FixedUpdate": maker.onFixed = _ => Spawn(); break;
            case "Update": maker.onUpdate = _ => Spawn(); break;
            case "LateUpdate": maker.onLate = _ => Spawn(); break;
            // OnDisable needs something to set it off: the maker disables itself in Update, so the
            // child is born in the middle of the update phase.
            case "OnDisable": maker.onDisable = _ => Spawn(); maker.onUpdate = p => p.enabled = false; break;
            case "Sequence": maker.StartCoroutine(SpawnNextFrame(Spawn)); break;
        }
        for (int i = 0; i < 5; i++) w.Step(0.02f);
        Assert.NotNull(child);
        var lines = w.PhasesOf("child");
        // This count has to hold before IndexOf is used: a missing Start would give -1, Take(-1)
        // would be empty and the three asserts after it would pass for nothing.
        Assert.Equal(1, lines.Count(l => l == "Start"));
        int start = lines.IndexOf("Start");
        Assert.DoesNotContain("Update", lines.Take(start));
        Assert.DoesNotContain("FixedUpdate", lines.Take(start));
        Assert.DoesNotContain("LateUpdate", lines.Take(start));
        // Of the five frames, one may go to creation and one more to the coroutine's wait, which
        // still leaves three full ones.
        Assert.True(child.updates >= 3, $"the new object stepped {child.updates} times");
    }

    /// <summary>
    /// The yield moves the spawn to a later resume by the loop, away from the StartCoroutine call
    /// itself.
    /// </summary>
    static IEnumerator SpawnNextFrame(Action spawn)
    {
        yield return null;
        spawn();
    }

    [Fact]
    public void A_disabled_behaviour_starts_only_when_enabled_and_only_once()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        // Awake and OnEnable have already run by now; only Start is still owed, and it has to wait
        // until the probe is enabled again.
        p.enabled = false;
        w.Frames(3);
        Assert.Equal(0, p.starts);
        Assert.Equal(0, p.updates);
        p.enabled = true;
        w.Frames(2);
        p.enabled = false;
        p.enabled = true;
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        w.Frames(2);
        Assert.Equal(1, p.starts);
        Assert.Equal(1, w.Who("Awake").Count);
        // Two frames before the toggles and two after make 4; switching off and on between frames
        // neither adds nor loses an update.
        Assert.Equal(4, p.updates);
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_never_starts_until_enabled_again()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        w.Step();
        Assert.Equal(1, p.starts);
        var q = Make.Probe("q");
        q.enabled = false;      // enabled and disabled before any frame ran for it
        w.Frames(2);
        Assert.Equal(0, q.starts);
        q.enabled = true;
        w.Step();
        Assert.Equal(1, q.starts);
    }

    [ExecutionOrder(-50)] sealed class EarlyProbe : Probe { }
    [ExecutionOrder(50)] sealed class LateProbe : Probe { }

    [Fact]
    public void The_class_attribute_sets_the_default_order_and_a_value_per_object_overrides_it()
    {
        using var w = new WorldScope();
        new GameObject("late").AddComponent<LateProbe>();
        new GameObject("plain").AddComponent<Probe>();
        new GameObject("early").AddComponent<EarlyProbe>();
        var moved = new GameObject("moved").AddComponent<LateProbe>();
        // The class default is 50, so without this override the object would step last, after
        // late. Creation order is the exact reverse of the expected one, which rules out a pass by
        // luck.
        moved.ExecutionOrder = -100;
        w.Lines.Clear();
        w.Step();
        Assert.Equal(new[] { "moved", "early", "plain", "late" }, w.Who("Start"));
        Assert.Equal(new[] { "moved", "early", "plain", "late" }, w.Who("Update"));
    }
}
