// Sequences started without a handle (RunCoroutine) and hand-written reusable routines: they keep the timing
// of ordinary sequences, their records are reused only when nobody can hold them, and a routine object run
// again starts from its first step, never doubled up with its previous run.
using System.Collections;

namespace Stickstorm.Platform.Tests.Core;

public class HandlelessSequenceTests
{
    /// <summary>Writes "name:step@frame" and waits one frame (or one physics step), <c>steps</c> times.</summary>
    sealed class Ticker(string name, int steps, bool fixedSteps = false) : ReusableRoutine
    {
        int i;
        /// <summary>Count the steps instead of writing them (writing a line allocates).</summary>
        public bool quiet;
        public int stepsTaken;
        protected override void Begin() => i = 0;
        public override bool MoveNext()
        {
            if (i >= steps) return false;
            if (quiet) stepsTaken++;
            else WorldScope.Journal.Add($"{name}:{i}@{Time.frameCount}");
            i++;
            Current = fixedSteps ? WaitForFixedUpdate.Instance : null;
            return true;
        }
    }

    static IEnumerator Iterator(string name, int steps, bool fixedSteps = false)
    {
        for (int i = 0; i < steps; i++)
        {
            WorldScope.Journal.Add($"{name}:{i}@{Time.frameCount}");
            yield return fixedSteps ? WaitForFixedUpdate.Instance : null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reusable_routine_keeps_the_timing_of_the_same_iterator(bool fixedSteps)
    {
        // The whole journal (the probe's own steps included) shows where in the frame each step ran.
        static List<string> Run(Func<IEnumerator> make, bool handleless)
        {
            using var w = new WorldScope();
            var p = Make.Probe("p");
            if (handleless) p.RunCoroutine(make());
            else p.StartCoroutine(make());
            w.Frames(5);
            Assert.Equal(0, w.world.RunningSequences);
            return w.Lines.ToList();
        }
        var iterator = Run(() => Iterator("s", 3, fixedSteps), handleless: false);
        Assert.Equal(3, iterator.Count(l => l.StartsWith("s:")));
        Assert.Equal(iterator, Run(() => new Ticker("s", 3, fixedSteps), handleless: true));
        Assert.Equal(iterator, Run(() => Iterator("s", 3, fixedSteps), handleless: true));
    }

    [Fact]
    public void Ended_handleless_records_are_reused_and_a_rerun_routine_allocates_nothing()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var tick = new Ticker("t", 2) { quiet = true };
        p.RunCoroutine(tick);
        w.Frames(3);
        Assert.False(tick.IsRunning);
        Assert.Equal(1, w.world.coroutines.SpareRecords);

        long allocated = 0;
        for (int round = 0; round < 20; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.RunCoroutine(tick);
            Assert.True(tick.IsRunning);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            w.Frames(3);
        }
        Assert.Equal(0, allocated);
        Assert.Equal(1, w.world.coroutines.SpareRecords);
        Assert.Equal(21 * 2, tick.stepsTaken);
    }

    [Fact]
    public void Reserved_records_let_a_first_crowd_of_handleless_sequences_start_with_nothing_made()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var ticks = Enumerable.Range(0, 12).Select(i => new Ticker("t" + i, 3) { quiet = true }).ToArray();
        // One run first, so what the first start of any sequence sets up once is not counted.
        p.RunCoroutine(new Ticker("warm", 1) { quiet = true });
        w.Frames(2);
        w.world.ReserveSequences(ticks.Length);
        Assert.Equal(ticks.Length, w.world.coroutines.SpareRecords);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in ticks) p.RunCoroutine(t);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(ticks.Length, w.world.RunningSequences);
        // They run as any others do and give their records back.
        w.Frames(4);
        Assert.All(ticks, t => Assert.Equal(3, t.stepsTaken));
        Assert.Equal(ticks.Length, w.world.coroutines.SpareRecords);
    }

    [Fact]
    public void A_handle_stays_its_own_sequence_however_many_handleless_ones_run_after_it()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var held = p.StartCoroutine(Iterator("held", 1));
        w.Frames(2);
        Assert.False(held.IsRunning);

        // Handle-less sequences come and go; none of them may take over the ended handle's record.
        for (int i = 0; i < 5; i++) { p.RunCoroutine(Iterator("free" + i, 1)); w.Frames(2); }
        var tick = new Ticker("late", 10);
        p.RunCoroutine(tick);
        Assert.False(held.IsRunning);
        p.StopCoroutine(held);     // stopping the old handle touches nothing that runs now
        w.Frames(3);
        Assert.True(tick.IsRunning);
        Assert.Equal(4, w.Lines.Count(l => l.StartsWith("late:")));
    }

    [Fact]
    public void Starting_a_running_routine_again_restarts_it_instead_of_running_it_twice()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var tick = new Ticker("t", 5);
        p.RunCoroutine(tick);
        w.Frames(2);                                   // t:0, t:1, t:2
        p.RunCoroutine(tick);                          // back to t:0 at once
        w.Frames(2);                                   // t:1, t:2 of the new run only
        var frames = w.Lines.Where(l => l.StartsWith("t:")).Select(l => l[..l.IndexOf('@')]).ToList();
        Assert.Equal(new[] { "t:0", "t:1", "t:2", "t:0", "t:1", "t:2" }, frames);
        Assert.Equal(1, w.world.RunningSequences);
    }

    [Theory]
    [InlineData("deactivate", 2)]
    [InlineData("stop-all", 2)]
    [InlineData("destroy", 3)]    // removal waits for the end of the frame, which the sequence still runs in
    public void A_handleless_routine_dies_with_its_owner_and_runs_again_from_the_start(string how, int stepsTaken)
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var tick = new Ticker("t", 10);
        p.RunCoroutine(tick);
        w.Step();
        switch (how)
        {
            case "deactivate": p.gameObject.SetActive(false); break;
            case "stop-all": p.StopAllCoroutines(); break;
            case "destroy": EngineObject.Destroy(p.gameObject); break;
        }
        w.Frames(2);
        Assert.False(tick.IsRunning);
        Assert.Equal(stepsTaken, w.Lines.Count(l => l.StartsWith("t:")));
        if (how == "destroy") return;

        p.gameObject.SetActive(true);
        w.Lines.Clear();
        p.RunCoroutine(tick);
        w.Step();
        Assert.Equal(new[] { "t:0", "t:1" }, w.Lines.Where(l => l.StartsWith("t:")).Select(l => l[..l.IndexOf('@')]));
    }

    [Fact]
    public void A_reusable_routine_waited_on_inside_a_sequence_starts_from_its_first_step_each_time()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var inner = new Ticker("in", 2);
        IEnumerator Outer() { yield return inner; WorldScope.Journal.Add("mid"); yield return inner; WorldScope.Journal.Add("end"); }
        p.RunCoroutine(Outer());
        w.Frames(6);
        Assert.Equal(new[] { "in:0", "in:1", "mid", "in:0", "in:1", "end" },
            w.Lines.Where(l => l.StartsWith("in:") || l is "mid" or "end").Select(l => l.Contains('@') ? l[..l.IndexOf('@')] : l));
    }

    [Fact]
    public void A_routine_set_gives_overlapping_runs_their_own_routines_and_reuses_finished_ones()
    {
        using var w = new WorldScope();
        var p = Make.Probe("p");
        var set = new RoutineSet<Ticker>();
        Ticker Take(string name) => set.Free() ?? set.Add(new Ticker(name, 3));

        var a = Take("a");
        p.RunCoroutine(a);
        w.Frames(1);
        // The first is still under way: a second run must not restart it.
        var b = Take("b");
        Assert.NotSame(a, b);
        p.RunCoroutine(b);
        w.Frames(5);
        Assert.Equal(3, w.Lines.Count(l => l.StartsWith("a:")));
        Assert.Equal(3, w.Lines.Count(l => l.StartsWith("b:")));
        Assert.Same(a, Take("c"));
        Assert.Equal(2, set.Count);
    }
}
