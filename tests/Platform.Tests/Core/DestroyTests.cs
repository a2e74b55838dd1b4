// Destroy is deferred to the end of the frame, may be delayed in game time, is harmless to repeat, and a
// destroyed object reads as absent everywhere: == null, false, not found, its sequences and calls stopped.
using System.Collections;

namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Each test builds a small world in a WorldScope, requests a destroy, steps frames by hand and
/// then looks at counters, journal lines and lookups. Probe hooks make requests from inside a
/// phase, Quiet counts its disable and destroy callbacks, and Counter supplies a running sequence
/// and a repeating call. Checks on a dead object go through references the test still holds, so
/// both its counters and its null comparison can be read afterwards.
/// </summary>
public class DestroyTests
{
    sealed class Counter : Behaviour
    {
        public int ticks, calls;
        public IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        void Ping() => calls++;
        /// <summary>
        /// Starts one endless sequence that counts once per resume, and a named call repeating
        /// every 0.05 s, so both kinds of pending work hang on the same component.
        /// </summary>
        public void Arm() { StartCoroutine(Tick()); InvokeRepeating(nameof(Ping), 0f, 0.05f); }
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_the_object_reads_as_absent()
    {
        using var w = new WorldScope();
        var victim = Make.Probe("victim");
        var child = Make.Probe("victimChild", victim.transform);
        victim.tag = "Boss";
        bool aliveAfterDestroyCall = false;
        var killer = Make.Probe("killer");
        // The hook acts only in the second of the three frames (frameCount 1), so the victim has
        // one full frame before the request and one frame after it in which nothing more may be
        // logged.
        killer.onUpdate = k =>
        {
            if (Time.frameCount != 1) return;
            EngineObject.Destroy(victim.gameObject);
            // Recorded inside the same Update, because after the step the victim is gone and the
            // deferral could no longer be seen.
            aliveAfterDestroyCall = victim != null && (bool)victim.gameObject && GameObject.Find("victim") is not null;
        };
        w.Frames(3);

        Assert.True(aliveAfterDestroyCall);
        var phases = w.PhasesOf("victim");
        // Everything from the first OnDisable onward is compared, so this also proves that no
        // phase follows OnDestroy.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, phases.SkipWhile(p => p != "OnDisable").ToArray());
        Assert.Equal(2, phases.Count(p => p == "Update"));     // frames 0 and 1, none after
        Assert.Equal(2, phases.Count(p => p == "LateUpdate")); // the rest of frame 1 still runs
        Assert.Contains("OnDestroy", w.PhasesOf("victimChild"));

        // The variables still hold the managed objects; it is the engine's own equality and bool
        // conversion that report them as absent. A plain reference test would not.
        Assert.True(victim == null);
        Assert.True(victim.gameObject == null);
        Assert.True(child.gameObject == null);
        Assert.False(victim.gameObject);
        Assert.True(victim.gameObject.Equals(null));
        Assert.Null(GameObject.Find("victim"));
        Assert.Null(GameObject.Find("victimChild"));
        Assert.Null(GameObject.FindWithTag("Boss"));
        // ReferenceEquals looks for the very instances, independent of the overloaded equality.
        // The killer is still alive, so the next check shows that the search does find live
        // probes.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Probe>(includeInactive: true), p => ReferenceEquals(p, victim) || ReferenceEquals(p, child));
        Assert.NotNull(EngineObject.FindObjectOfType<Probe>());
        Assert.DoesNotContain(w.world.AllObjects(), g => g.name.StartsWith("victim"));
    }

    [Theory]
    [InlineData(1f, 0.5f)]   // half a second of game time = half a second of frames
    [InlineData(0.5f, 0.5f)] // slow motion: half a second of game time takes a full second
    public void Delayed_destroy_counts_game_time(float timeScale, float delay)
    {
        using var w = new WorldScope();
        Time.timeScale = timeScale;
        var q = new GameObject("q").AddComponent<Quiet>();
        EngineObject.Destroy(q.gameObject, delay);
        int frames = 0;
        // The loop ends when q converts to false; the cap of 1000 frames turns a destroy that
        // never comes into a failed range check instead of a hang.
        while (q && frames < 1000) { w.Step(0.01f); frames++; }
        // With steps of 0.01 s, 0.5 / 1 / 0.01 gives 50 frames and 0.5 / 0.5 / 0.01 gives 100. One
        // frame more is accepted.
        int expected = (int)MathF.Round(delay / timeScale / 0.01f);
        Assert.InRange(frames, expected, expected + 1);
        Assert.Equal(1, q.destroys);
    }

    [Fact]
    public void Destroying_again_in_every_way_is_harmless()
    {
        using var w = new WorldScope();
        var q = new GameObject("q").AddComponent<Quiet>();
        // The delayed request is still pending when the undelayed ones take effect at the end of
        // the first step. Ten more frames of 1/60 s pass its 0.05 s.
        EngineObject.Destroy(q.gameObject, 0.05f);
        EngineObject.Destroy(q.gameObject);
        EngineObject.Destroy(q.gameObject);
        EngineObject.Destroy(q);
        w.Step();
        EngineObject.Destroy(q.gameObject);
        EngineObject.DestroyImmediate(q.gameObject);
        // Activating a dead object must not bring it back or cause a second disable, which the
        // count of one below would show.
        q.gameObject.SetActive(true);
        w.Frames(10); // the delayed request comes due on a dead object
        Assert.Equal(1, q.destroys);
        Assert.Equal(1, q.disables);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_parts()
    {
        using var w = new WorldScope();
        var go = new GameObject("g");
        var q = go.AddComponent<Quiet>();
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(q);
        Assert.Same(q, go.GetComponent<Quiet>()); // still there until the frame ends
        w.Step();
        Assert.Null(go.GetComponent<Quiet>());
        Assert.True(q == null);
        Assert.True(go != null);
        Assert.Equal(1, q.destroys);
        // The sibling ran its Update in the very frame that removed q.
        Assert.Equal(1, p.updates);
        Assert.Same(p, go.GetComponent<Probe>());
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("parent")]
    public void A_destroyed_owner_stops_its_sequences_and_delayed_calls(string what)
    {
        using var w = new WorldScope();
        var parent = new GameObject("parent");
        var go = new GameObject("owner");
        go.transform.SetParent(parent.transform);
        var c = go.AddComponent<Counter>();
        c.Arm();
        // Ten frames are about 0.167 s, enough for several 0.05 s calls. The bounds below are
        // loose, as only the fact that both were running matters.
        w.Frames(10);
        Assert.True(c.IsInvoking("Ping"));
        int ticks = c.ticks, calls = c.calls;
        Assert.True(ticks > 5 && calls > 2);
        // Only the Tick sequence is counted here; the repeating call is not.
        Assert.Equal(1, w.world.RunningSequences);

        EngineObject.Destroy(what switch { "object" => go, "component" => c, _ => parent });
        w.Step();
        // The baseline is taken after the removing step, since the owner may still tick or be
        // called during that frame.
        int t1 = c.ticks, c1 = c.calls;
        w.Frames(20);
        Assert.Equal(t1, c.ticks);
        Assert.Equal(c1, c.calls);
        Assert.False(c.IsInvoking("Ping"));
        Assert.Equal(0, w.world.RunningSequences);
    }

    [Fact]
    public void Objects_made_while_an_object_is_destroyed_do_not_stop_the_queue()
    {
        using var w = new WorldScope();
        var a = Make.Probe("a");
        var b = Make.Probe("b");
        // Runs while the end-of-frame removal is under way, so one request joins the work in
        // progress and a new object appears in the middle of it.
        a.onDestroy = _ => { EngineObject.Destroy(b.gameObject); Make.Probe("spark"); };
        EngineObject.Destroy(a.gameObject);
        w.Step();
        Assert.True(a == null);
        Assert.True(b == null); // destroyed in the same end of frame
        w.Step();
        Assert.NotNull(GameObject.Find("spark"));
        Assert.Contains("spark.Start", w.Lines);
    }

    [Fact]
    public void Callbacks_that_change_the_tree_while_it_is_destroyed_do_not_break_the_frame()
    {
        using var w = new WorldScope();
        // Captured so the test can assert that nothing was logged, which would reveal an error
        // reported during the teardown.
        using var log = Log.Capture();
        var root = Make.Probe("root");
        var trail = Make.Probe("trail", root.transform);
        var spare = Make.Probe("spare", root.transform);
        trail.onDisable = p => p.transform.SetParent(null);               // an effect that detaches itself
        spare.onDestroy = p => p.gameObject.AddComponent<Quiet>();        // a part added while dying
        // The new child is attached to a parent already being torn down, and must go with it: the
        // lookup below finds nothing.
        root.onDisable = p => new GameObject("late child").transform.SetParent(p.transform);
        w.Step();
        EngineObject.Destroy(root.gameObject);
        w.Step();
        w.Step();
        Assert.True(root == null);
        Assert.True(spare == null);
        Assert.Empty(log.Lines);
        Assert.Equal(1, w.PhasesOf("root").Count(p => p == "OnDestroy"));
        Assert.Equal(1, w.PhasesOf("spare").Count(p => p == "OnDestroy"));
        Assert.Null(GameObject.Find("late child"));
        // The detached trail lives on as a root of its own and is stepped again.
        Assert.True(trail != null);
        // The filter keeps only the callbacks starting with On, leaving out Start and the
        // per-frame phases. The trail is disabled along with the dying root and enabled again once
        // it stands alone.
        Assert.Equal(new[] { "OnEnable", "OnDisable", "OnEnable" }, w.PhasesOf("trail").Where(p => p.StartsWith("On")).ToArray());
        int updates = trail.updates;
        w.Step();
        Assert.Equal(updates + 1, trail.updates);
    }
}
