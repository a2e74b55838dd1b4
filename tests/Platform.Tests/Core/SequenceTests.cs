// Timed sequences: run synchronously to the first wait, resume at most once a frame (plus once per physics
// step for fixed waits), wait in scaled or real time, nest, stop, and die with their owner.
using System.Collections;

namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Each test builds its own WorldScope, which is disposed at the end, and hangs its sequences on a
/// probe. Nothing moves between calls to Step or Frames, so every count below can be worked out by
/// hand: one run when the sequence starts, then one resume for each frame its wait allows.
/// </summary>
public class SequenceTests
{
    /// <summary>
    /// Picks the journal lines of one sequence, which look like "s#3@5": name, running number,
    /// frame. The "#" ends the name, so asking for "p" does not pick up "p.Update".
    /// </summary>
    static List<string> Resumes(WorldScope w, string name) => w.Lines.Where(l => l.StartsWith(name + "#")).ToList();
    /// <summary>
    /// Reads the frame number after the "@", so "s#3@5" gives 5. The text after the "@" must be a
    /// bare integer or the parse throws.
    /// </summary>
    static List<int> FramesOf(WorldScope w, string name) => Resumes(w, name).Select(l => int.Parse(l[(l.IndexOf('@') + 1)..])).ToList();

    [Fact]
    public void Starting_runs_to_the_first_wait_at_once()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var steps = new List<string>();
        IEnumerator Seq() { steps.Add("a"); yield return null; steps.Add("b"); yield return null; steps.Add("c"); }
        // The body runs inside this call up to its first yield, so "a" is logged before the handle
        // comes back.
        var co = p.StartCoroutine(Seq());
        Assert.Equal(new[] { "a" }, steps);
        Assert.True(co.IsRunning);
        w.Step();
        Assert.Equal(new[] { "a", "b" }, steps);
        // This resume runs the body off its end, which is what ends the sequence and takes it out
        // of the world's running count.
        w.Step();
        Assert.Equal(new[] { "a", "b", "c" }, steps);
        Assert.False(co.IsRunning);
        Assert.Equal(0, w.world.RunningSequences);
    }

    // Where the sequence is started, and what it waits on between resumes.
    // Where the sequence is started, what it waits on between resumes, and the frames between two resumes.
    public static IEnumerable<object[]> NeverTwice => new[]
    {
        new object[] { "Update", "null", 1 }, new object[] { "LateUpdate", "null", 1 }, new object[] { "FixedUpdate", "null", 1 },
        new object[] { "Start", "null", 1 }, new object[] { "Update", "zero-seconds", 1 }, new object[] { "Update", "until-true", 1 },
        new object[] { "Update", "end-of-frame-then-null", 1 },
        // resumed by a physics step, then a frame wait: the frame pass of that same frame must not take it
        new object[] { "Update", "fixed-then-null", 2 }, new object[] { "FixedUpdate", "fixed-then-null", 2 },
    };

    /// <summary>
    /// The gap is the distance in frames between two passes through the head of the loop. A fixed
    /// wait followed by a frame wait has gap 2: the head runs in frame 4, the physics step of frame
    /// 5 ends the fixed wait, and the frame wait then holds until frame 6. If the frame pass of 5
    /// took it too, the gap would shrink to 1.
    /// </summary>
    [Theory, MemberData(nameof(NeverTwice))]
    public void A_frame_wait_never_resumes_twice_in_one_frame(string startIn, string waits, int gap)
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        bool started = false;
        IEnumerator Seq()
        {
            for (int i = 0; ; i++)
            {
                // Only the head of the loop writes "s#" lines. The entry between the two waits
                // below is named "f#", so it stays out of the frames that are compared.
                WorldScope.Journal.Add($"s#{i}@{Time.frameCount}");
                switch (waits)
                {
                    case "null": yield return null; break;
                    case "fixed-then-null": yield return WaitForFixedUpdate.Instance; WorldScope.Journal.Add($"f#{i}@{Time.frameCount}"); yield return null; break;
                    case "zero-seconds": yield return new WaitForSeconds(0f); break;
                    case "end-of-frame-then-null": yield return WaitForEndOfFrame.Instance; yield return null; break;
                    case "until-true": yield return new WaitUntil(() => true); break;
                }
            }
        }
        // The probe calls its hook again and again, and the flag keeps that from starting a second
        // sequence whose entries would mix with the first.
        void Begin(Probe x) { if (started) return; started = true; x.StartCoroutine(Seq()); }
        switch (startIn)
        {
            case "Update": p.onUpdate = Begin; break;
            case "LateUpdate": p.onLate = Begin; break;
            case "FixedUpdate": p.onFixed = Begin; break;
            case "Start": p.onStart = Begin; break;
        }
        // Frames long enough for two physics steps each, so a fixed wait could resume twice if allowed.
        w.Frames(12, 0.04f);
        var frames = FramesOf(w, "s");
        // Guards the loop below, which would pass without comparing anything if the sequence had
        // stalled. Twelve frames must give at least 11 entries at gap 1 and 5 at gap 2.
        Assert.True(frames.Count >= 12 / gap - 1, $"only {frames.Count} resumes");
        // (the first resume may come sooner: a sequence started in a physics step meets the next step that frame)
        for (int i = 2; i < frames.Count; i++) Assert.Equal(frames[i - 1] + gap, frames[i]);
    }

    [Fact]
    public void A_fixed_wait_resumes_after_each_physics_step_before_the_frame_update()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        // One ordinary frame first, so that the probe's first-frame work is over before the frame
        // under test.
        w.Step(0.02f);
        IEnumerator Seq() { while (true) { yield return WaitForFixedUpdate.Instance; WorldScope.Journal.Add("seq"); } }
        p.StartCoroutine(Seq());
        // Drops what was journalled so far, so the comparison below covers exactly one frame.
        w.Lines.Clear();
        w.Step(0.04f); // two physics steps
        Assert.Equal(new[] { "p.FixedUpdate", "seq", "p.FixedUpdate", "seq", "p.Update", "p.LateUpdate" }, w.Lines);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]     // one second of game time
    [InlineData(0.5f, 1f, 2f)]   // slow motion doubles it in real time
    [InlineData(2f, 1f, 0.5f)]
    public void WaitForSeconds_counts_scaled_time(float scale, float wait, float realExpected)
    {
        // The expected real time is the wait divided by the scale: 1 / 0.5 = 2 seconds. The 400
        // frames cover 4 real seconds, twice the longest case.
        using var w = new WorldScope();
        var p = Make.Probe("p");
        Time.timeScale = scale;
        // Stays at -1 if the sequence never resumes, which falls outside the accepted range and
        // fails the test.
        float resumedAt = -1f;
        IEnumerator Seq() { yield return new WaitForSeconds(wait); resumedAt = Time.unscaledTime; }
        p.StartCoroutine(Seq());
        w.Frames(400, 0.01f);
        // A sequence can only resume on a frame, so it may be late by up to one frame of 0.01. The
        // extra 0.0001 on both sides is for float rounding.
        Assert.InRange(resumedAt, realExpected - 0.0001f, realExpected + 0.0101f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]  // even when the game is frozen
    public void A_realtime_wait_ignores_the_time_scale(float scale)
    {
        // At scale 0 the scaled clock stands still, so the wait can only end by the unscaled one.
        // The 100 frames last 1 real second against a wait of 0.5.
        using var w = new WorldScope();
        var p = Make.Probe("p");
        Time.timeScale = scale;
        float resumedAt = -1f;
        IEnumerator Seq() { yield return new WaitForSecondsRealtime(0.5f); resumedAt = Time.unscaledTime; }
        p.StartCoroutine(Seq());
        w.Frames(100, 0.01f);
        Assert.InRange(resumedAt, 0.4999f, 0.5101f);
    }

    [Fact]
    public void Nested_iterators_and_waiting_on_another_sequence_keep_their_order()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var log = new List<string>();
        // Yielding this iterator directly runs its first part in the same call, so "n1" is logged
        // before the outer StartCoroutine returns.
        IEnumerator Inner(string tag) { log.Add(tag + "1"); yield return null; log.Add(tag + "2"); }
        IEnumerator Other() { log.Add("o1"); yield return new WaitForSeconds(0.1f); log.Add("o2"); }
        IEnumerator Outer()
        {
            log.Add("start");
            yield return Inner("n");
            log.Add("after-nested");
            // StartCoroutine is evaluated before the yield, so "o1" follows "after-nested" in the
            // same resume. The outer sequence then waits on the returned handle until "o2" has
            // been logged.
            yield return p.StartCoroutine(Other());
            log.Add("after-other");
        }
        var co = p.StartCoroutine(Outer());
        Assert.Equal(new[] { "start", "n1" }, log);
        w.Frames(30);
        Assert.Equal(new[] { "start", "n1", "n2", "after-nested", "o1", "o2", "after-other" }, log);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var a = p.StartCoroutine(p.Ticker("a", () => null));
        p.StartCoroutine(p.Ticker("b", () => null));
        w.Frames(3);
        p.StopCoroutine(a);
        p.StopCoroutine(a); // twice is harmless
        w.Frames(3);
        // One entry from the start and one from each of the 3 frames before the stop make 4. The
        // other sequence goes on for 3 more frames and reaches 7.
        Assert.Equal(4, Resumes(w, "a").Count);
        Assert.Equal(7, Resumes(w, "b").Count);
        Assert.False(a.IsRunning);
        p.StopAllCoroutines();
        w.Frames(3);
        // Still 7 after three more frames, so stopping all of them took effect at once.
        Assert.Equal(7, Resumes(w, "b").Count);
        Assert.Equal(0, w.world.RunningSequences);
    }

    [Fact]
    public void A_sequence_can_stop_itself_and_others_from_inside()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        Coroutine self = null, victim = null;
        int after = 0;
        // The first yield is needed: StartCoroutine runs the body up to it before returning, so
        // without it "self" would still be null when the body tries to stop itself.
        IEnumerator Killer() { yield return null; p.StopCoroutine(victim); p.StopCoroutine(self); after++; yield return null; after++; }
        victim = p.StartCoroutine(p.Ticker("v", () => null));
        self = p.StartCoroutine(Killer());
        w.Frames(4);
        Assert.Equal(1, after); // code after its own stop runs to the next wait, never further
        Assert.Equal(0, w.world.RunningSequences);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    public void A_sequence_dies_with_its_owner(string how)
    {
        using var w = new WorldScope();
        var parent = new GameObject("parent");
        var p = Make.Probe("p", parent.transform);
        // The two sequences wait in different ways, one on scaled time and one on physics steps,
        // so both kinds of wait are shown to end with the owner.
        p.StartCoroutine(p.Ticker("t", () => new WaitForSeconds(0.05f)));
        p.StartCoroutine(p.Ticker("u", () => WaitForFixedUpdate.Instance));
        w.Frames(10);
        switch (how)
        {
            case "destroy": EngineObject.Destroy(p.gameObject); break;
            case "deactivate": p.gameObject.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
        }
        // The counts are taken one step after the owner goes, so a resume during that step does
        // not matter. Only later ones fail the test.
        w.Step();
        int t = Resumes(w, "t").Count, u = Resumes(w, "u").Count;
        // Both objects are switched on, whichever was switched off, so the probe is active in the
        // hierarchy again for the 30 frames that follow. A destroyed owner is left alone.
        if (how != "destroy") { p.gameObject.SetActive(true); parent.SetActive(true); } // waking again does not revive them
        w.Frames(30);
        Assert.Equal(t, Resumes(w, "t").Count);
        Assert.Equal(u, Resumes(w, "u").Count);
        Assert.Equal(0, w.world.RunningSequences);
    }

    /// <summary>
    /// Disabling the behaviour differs from deactivating its object, which ends the sequences for
    /// good.
    /// </summary>
    [Fact]
    public void A_sequence_survives_its_behaviour_being_disabled()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        p.StartCoroutine(p.Ticker("t", () => null));
        p.enabled = false;
        w.Frames(3);
        Assert.Equal(4, Resumes(w, "t").Count); // the start and one resume in each frame
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        var p = Make.Probe("p");
        p.gameObject.SetActive(false);
        // A refused start returns null rather than throwing, and leaves one line in the log. The
        // body does not run even as far as its first wait, so callers must expect a null handle.
        Assert.Null(p.StartCoroutine(p.Ticker("t", () => null)));
        Assert.Empty(Resumes(w, "t"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_throwing_sequence_is_logged_and_stopped_while_the_others_go_on()
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        var p = Make.Probe("p");
        int n = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        // The exception comes from the condition and not from the body. It is logged, the wait
        // ends, and the body goes on to add its 100.
        IEnumerator BadCondition() { yield return new WaitUntil(() => throw new InvalidOperationException("cond")); n += 100; }
        p.StartCoroutine(Bad());
        p.StartCoroutine(BadCondition());
        IEnumerator Good() { while (true) { n++; yield return null; } }
        p.StartCoroutine(Good());
        w.Frames(5);
        Assert.True(log.Any("boom"));
        Assert.True(log.Any("cond"));
        // The good sequence adds 1 at its start and 1 in each of 5 frames, which is 6, and the one
        // with the faulty condition adds 100 once.
        Assert.True(n >= 106, $"n = {n}");  // the faulty condition counts as met; the good one kept running
        // Only the good sequence is left: one was stopped by its exception and the other ran to
        // its end.
        Assert.Equal(1, w.world.RunningSequences);
        Assert.Equal(5, p.updates);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_test_their_condition_once_a_frame()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        // Both conditions read this one variable, one waiting for it to turn true and the other
        // for as long as it is false, so one change releases both.
        bool gate = false;
        int checks = 0, passedUntil = -1, passedWhile = -1;
        IEnumerator U() { yield return new WaitUntil(() => { checks++; return gate; }); passedUntil = Time.frameCount; }
        IEnumerator Wh() { yield return new WaitWhile(() => !gate); passedWhile = Time.frameCount; }
        p.StartCoroutine(U());
        p.StartCoroutine(Wh());
        w.Frames(5);
        Assert.Equal(-1, passedUntil);
        // A test made during StartCoroutine itself would bring the count to 6.
        Assert.Equal(5, checks); // started between frames: tested in each of frames 0..4
        gate = true;
        w.Step();
        // The first frame reads as 0, so the sixth step is frame 5, the same frame in which the
        // gate is first seen open.
        Assert.Equal(5, passedUntil);
        Assert.Equal(5, passedWhile);
    }
}
