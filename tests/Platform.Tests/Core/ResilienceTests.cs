// One faulty callback is logged and never stops the loop for the others; a steady frame allocates nothing.
using System.Collections;

namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Faults are injected through probe hooks and world systems, and the tests then check that they
/// were logged and that the other objects kept their usual counts. The last test turns to memory:
/// it fills a world with behaviours, coroutines and repeating calls, lets it settle and measures
/// the bytes its frames allocate on the current thread.
/// </summary>
public class ResilienceTests
{
    /// <summary>
    /// The counter goes up before the throw, so it shows that Update is still called in frames
    /// whose EarlyUpdate has already failed. The hooks left out here fall back on the interface's
    /// default bodies.
    /// </summary>
    sealed class FaultySystem : IWorldSystem
    {
        public int updates;
        public void EarlyUpdate() => throw new InvalidOperationException("early fault");
        public void Update() { updates++; throw new InvalidOperationException("update fault"); }
    }

    sealed class CountingSystem : IWorldSystem
    {
        public int early, fixedSteps, updates, late, ends;
        public void EarlyUpdate() => early++;
        public void FixedStep() => fixedSteps++;
        public void Update() => updates++;
        public void LateUpdate() => late++;
        public void EndOfFrame() => ends++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_exception_in_one_callback_is_logged_and_the_others_still_run(string phase)
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        Probe bad, before, after;
        // Waking is held back until the hooks are set; otherwise Awake and OnEnable would run
        // inside Make.Probe, before onAwake or onEnable held the fault.
        using (w.world.SuspendLifecycle())
        {
            before = Make.Probe("before");
            bad = Make.Probe("bad");
            after = Make.Probe("after");
            Action<Probe> boom = _ => throw new InvalidOperationException("fault in " + phase);
            switch (phase)
            {
                case "Awake": bad.onAwake = boom; break;
                case "OnEnable": bad.onEnable = boom; break;
                case "Start": bad.onStart = boom; break;
                case "FixedUpdate": bad.onFixed = boom; break;
                case "Update": bad.onUpdate = boom; break;
                case "LateUpdate": bad.onLate = boom; break;
                case "OnDisable": bad.onDisable = boom; break;
                case "OnDestroy": bad.onDestroy = boom; break;
            }
        }
        w.Frames(3, 0.02f);
        EngineObject.Destroy(before.gameObject);
        EngineObject.Destroy(bad.gameObject);
        EngineObject.Destroy(after.gameObject);
        // The objects marked for destruction still take part in this frame, so after.updates
        // reaches 3 + 1 = 4 before OnDisable and OnDestroy follow.
        w.Step(0.02f);

        Assert.Contains(log.Lines, l => l.Contains("fault in " + phase) && l.StartsWith("error:"));
        // Distinct folds the repeats of four frames, leaving the phases in the order of their
        // first appearance.
        foreach (var name in new[] { "before", "after" })
            Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" },
                w.PhasesOf(name).Distinct().ToArray());
        Assert.Equal(4, after.updates);
        // The variable still holds a reference, so this passes only because a destroyed engine
        // object compares equal to null.
        Assert.True(bad == null);
    }

    [Fact]
    public void A_faulty_system_is_logged_and_the_frame_goes_on()
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        var faulty = w.world.AddSystem(new FaultySystem());
        var counting = w.world.AddSystem(new CountingSystem());
        var p = Make.Probe("p");
        w.Frames(5, 0.02f);
        Assert.Equal((5, 5, 5, 5, 5), (counting.early, counting.fixedSteps, counting.updates, counting.late, counting.ends));
        Assert.Equal(5, faulty.updates);
        Assert.Equal(5, p.updates);
        // Two faults a frame, one from EarlyUpdate and one from Update, make 10 over 5 frames.
        Assert.Equal(10, log.Lines.Count(l => l.Contains("fault")));
        Assert.Same(counting, w.world.GetSystem<CountingSystem>());
    }

    sealed class Steady : Behaviour
    {
        public float sum;
        protected internal override void FixedUpdate() => sum += Time.deltaTime;
        protected internal override void Update() => transform.localPosition += new System.Numerics.Vector3(Time.deltaTime, 0, 0);
        protected internal override void LateUpdate() => sum += transform.position.X;
        public IEnumerator Loop() { while (true) yield return null; }
        /// <summary>
        /// Yielding the shared instance avoids a new wait object in every step, which would count
        /// as garbage in the measurement.
        /// </summary>
        public IEnumerator FixedLoop() { while (true) yield return WaitForFixedUpdate.Instance; }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var w = new WorldScope();
        w.world.AddSystem(new CountingSystem());
        w.world.AddSystem(new CountingSystem());
        for (int i = 0; i < 50; i++)
        {
            var s = new GameObject("s" + i).AddComponent<Steady>();
            s.StartCoroutine(s.Loop());
            s.StartCoroutine(s.FixedLoop());
            // Ten of the 50 objects also get a call by name every 0.1 s, about once in 5 frames,
            // so timed calls are part of what is measured.
            if (i % 5 == 0) s.InvokeRepeating("Update", 0f, 0.1f);
        }
        w.Frames(30, 0.02f); // warm up: starts, first compactions, JIT
        // The runtime itself can allocate once on this thread while a busy machine finishes tiering the loop's
        // methods; garbage made by the frame shows in every window, so one clean window of three is the proof.
        var windows = new List<long>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Frames(300, 0.02f);
            // The difference is worked out before Add runs, and the next reading starts after it,
            // so growth of the list itself falls in no window.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (windows[^1] == 0) break;
        }
        // The last entry is either the clean window that ended the loop or the third one, so a
        // single zero is enough.
        Assert.True(windows[^1] == 0, "bytes allocated in each window of 300 frames: " + string.Join(", ", windows));
    }
}
