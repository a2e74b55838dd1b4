// Scenes: builders run with wake-up deferred, kept objects survive loads, and an asynchronous load builds in the
// background in the builder's steps, reports the work done, holds at 0.9 until activation is allowed and swaps
// the scene in at a frame's end.
namespace Stickstorm.Platform.Tests.Core;

/// <summary>
/// Scenes are registered as builders and loaded at once or over several frames, and the outcome is
/// read from GameObject.Find, the operation's progress and the journal. RegisterScenes supplies two
/// plain builders, RegisterStepped an iterator that makes one object a step. The asynchronous tests
/// count frames: a load takes its builder's steps plus two more, so 6 for the four steps of Arena
/// and 3 for a plain builder.
/// </summary>
public class SceneTests
{
    sealed class Finder : Behaviour
    {
        public GameObject found;
        /// <summary>
        /// BuiltLater is created after this component, so the search succeeds only if waking waits
        /// until the builder has finished.
        /// </summary>
        protected internal override void Awake() => found = GameObject.Find("BuiltLater");
    }

    static void RegisterScenes(List<string> built)
    {
        SceneManager.RegisterBuilder("Menu", () =>
        {
            built.Add("Menu");
            new GameObject("Menu Root").AddComponent<Finder>();
            new GameObject("BuiltLater");
        });
        SceneManager.RegisterBuilder("GamePlay", () =>
        {
            built.Add("GamePlay");
            Make.Probe("Arena");
        });
    }

    [Fact]
    public void Loading_replaces_the_scene_but_keeps_objects_marked_to_survive()
    {
        using var w = new WorldScope();
        var built = new List<string>();
        RegisterScenes(built);
        w.world.LoadSceneNow("Menu");
        var finder = GameObject.Find("Menu Root").GetComponent<Finder>();
        Assert.NotNull(finder.found); // the builder's later objects exist when the first one wakes

        var keeper = Make.Probe("Keeper");
        var keptChild = Make.Probe("KeptChild", keeper.transform);
        EngineObject.DontDestroyOnLoad(keptChild);   // marks the whole tree from its root
        var local = Make.Probe("Local");
        w.Step();
        Scene loaded = null;
        // Subscribed after Menu has come in, so loaded can only be set by the GamePlay load.
        SceneManager.sceneLoaded += s => loaded = s;

        w.world.LoadSceneNow("GamePlay");
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
        Assert.Same(SceneManager.GetActiveScene(), loaded);
        Assert.True(local == null);
        Assert.True(finder == null);
        Assert.Contains("Local.OnDestroy", w.Lines);
        Assert.True(keeper != null && keptChild != null);
        // Surviving means being left alone: the kept object is not switched off and on again
        // during the swap.
        Assert.DoesNotContain("Keeper.OnDisable", w.Lines);
        Assert.NotNull(GameObject.Find("KeptChild"));
        Assert.NotNull(GameObject.Find("Arena"));
        Assert.Null(GameObject.Find("BuiltLater"));
        w.Lines.Clear();
        w.Step();
        // The kept probes are older than Arena and have the same execution order, so they step
        // first.
        Assert.Equal(new[] { "Keeper", "KeptChild", "Arena" }, w.Who("Update"));
        Assert.Equal(new[] { "Menu", "GamePlay" }, built);
    }

    [Fact]
    public void Objects_created_while_a_scene_unloads_go_with_it()
    {
        using var w = new WorldScope();
        RegisterScenes(new List<string>());
        var dying = Make.Probe("Dying");
        // This probe is born while the old scene is already being taken down, so a removal that
        // worked from a list made beforehand would miss it.
        dying.onDestroy = _ => Make.Probe("Debris");
        w.world.LoadSceneNow("GamePlay");
        w.Lines.Clear();
        w.Frames(2);
        Assert.Null(GameObject.Find("Debris"));
        Assert.DoesNotContain("Debris.Update", w.Lines); // no orphan left stepping in an unloaded scene
    }

    /// <summary>"Arena" in four steps of a quarter each, one object per step; the count of steps run so far.</summary>
    static int[] RegisterStepped(Action<int> inStep = null)
    {
        // An iterator cannot take a ref parameter, so a one-element array carries the count back
        // to the test while the build goes on.
        var run = new int[1];
        SceneManager.RegisterBuilder("Arena", () => Steps(run, inStep));
        return run;
    }

    static IEnumerable<float> Steps(int[] run, Action<int> inStep)
    {
        for (int k = 1; k <= 4; k++)
        {
            var probe = Make.Probe("Step" + k);
            if (k > 1) probe.transform.SetParent(GameObject.Find("Step1").transform, false);   // the build finds its own objects
            inStep?.Invoke(k);
            // Set only after inStep returns, so a step that throws is not counted although its
            // probe exists.
            run[0] = k;
            // The value is the share of the whole build done so far: 0.25, 0.5, 0.75 and 1.
            yield return k / 4f;
        }
    }

    [Fact]
    public void An_async_load_builds_in_the_steps_its_builder_declares_and_reports_the_work_done()
    {
        using var w = new WorldScope();
        var run = RegisterStepped();
        var old = Make.Probe("Old");
        w.Step();
        var op = SceneManager.LoadSceneAsync("Arena");
        int completed = 0;
        op.completed += _ => completed++;
        w.Lines.Clear();
        var seen = new List<string>();
        for (int frame = 0; frame < 10 && !op.isDone; frame++)
        {
            // Taken before the step, so the first entry shows the state before any work. The limit
            // of 10 frames keeps a load that does not end from hanging the test.
            seen.Add($"{run[0]}:{op.progress:0.000}");
            w.Step();
            // Once the scene has been swapped in, its objects are awake and the checks for
            // sleeping ones below no longer hold.
            if (op.isDone) break;
            // Built but asleep: not found, not woken, not stepped; the old scene plays on meanwhile.
            Assert.Null(GameObject.Find("Step1"));
            Assert.DoesNotContain(w.Lines, l => l.StartsWith("Step", StringComparison.Ordinal));
            Assert.True(old != null);
        }
        // Each report is 0.9 of the share the steps done so far declared; the swap comes a frame after the build ends.
        Assert.Equal(new[] { "0:0.000", "1:0.225", "2:0.450", "3:0.675", "4:0.900", "4:0.900" }, seen);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        // Six frames give six updates: the old scene still plays in the frame of the swap, which
        // comes at that frame's end.
        Assert.Equal(6, w.Lines.Count(l => l == "Old.Update"));
        Assert.True(old == null);
        Assert.Equal("Arena", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Step1", "Step2", "Step3", "Step4" }, w.Who("Awake"));   // all wake together, in the order made
        Assert.NotNull(GameObject.Find("Step4"));
        w.Lines.Clear();
        w.Step();
        Assert.Equal(new[] { "Step1", "Step2", "Step3", "Step4" }, w.Who("Update"));
    }

    [Fact]
    public void A_plain_builder_is_one_step_and_no_progress_is_reported_before_it_has_run()
    {
        using var w = new WorldScope();
        var built = new List<string>();
        RegisterScenes(built);
        var op = SceneManager.LoadSceneAsync("GamePlay");
        var seen = new List<(float progress, int built)>();
        for (int i = 0; i < 10 && !op.isDone; i++)
        {
            // Pairing progress with the builder count shows that 0.9 appears only once the builder
            // has run.
            seen.Add((op.progress, built.Count));
            w.Step();
        }
        Assert.True(op.isDone);
        Assert.Equal(new[] { (0f, 0), (0.9f, 1), (0.9f, 1) }, seen);
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Arena"));
    }

    [Fact]
    public void A_newer_load_throws_away_what_the_one_under_way_built_unseen()
    {
        using var w = new WorldScope();
        var built = new List<string>();
        RegisterScenes(built);
        RegisterStepped();
        var first = SceneManager.LoadSceneAsync("Arena");
        // Two of Arena's four steps are done by now, so there are sleeping objects to throw away
        // when the next load begins.
        w.Frames(2);
        var second = SceneManager.LoadSceneAsync("GamePlay");
        w.Frames(3);
        Assert.True(second.isDone);
        Assert.False(first.isDone);
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("Step1"));
        Assert.DoesNotContain(w.Lines, l => l.StartsWith("Step", StringComparison.Ordinal));   // never woke, so no OnDestroy either

        // A load at once cancels one under way too.
        var third = SceneManager.LoadSceneAsync("Arena");
        w.Step();
        w.world.LoadSceneNow("Menu");
        // Six frames is what Arena needs from its very start, so third would have finished by now
        // had it not been cancelled.
        w.Frames(6);
        Assert.False(third.isDone);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(w.Lines, l => l.StartsWith("Step", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_that_fails_is_logged_and_the_scene_comes_in_with_what_was_built()
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        // The fault comes in step 3, after its probe was made. An iterator that has thrown is
        // finished, so Step4 is not built, while the load itself still completes.
        RegisterStepped(k => { if (k == 3) throw new InvalidOperationException("no floor"); });
        var op = SceneManager.LoadSceneAsync("Arena");
        w.Frames(6);
        Assert.True(op.isDone);
        Assert.Contains(log.Lines, l => l.Contains("building scene 'Arena'") && l.Contains("no floor"));
        Assert.NotNull(GameObject.Find("Step3"));   // made before the failure in its step
        Assert.Null(GameObject.Find("Step4"));
        Assert.Equal(new[] { "Step1", "Step2", "Step3" }, w.Who("Awake"));
    }

    [Fact]
    public void An_async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        using var w = new WorldScope();
        RegisterScenes(new List<string>());
        var before = Make.Probe("Before");
        var op = SceneManager.LoadSceneAsync("GamePlay");
        // Set before any frame runs, so the load cannot slip through; the 30 frames that follow
        // are ten times what this builder needs.
        op.allowSceneActivation = false;
        w.Frames(30);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.True(before != null);
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        // The build is long finished, so a single frame is enough for the swap.
        w.Step();
        Assert.True(op.isDone);
        Assert.True(before == null);
        Assert.NotNull(GameObject.Find("Arena"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_changes_nothing()
    {
        using var w = new WorldScope();
        using var log = Log.Capture();
        var stay = Make.Probe("Stay");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        w.world.LoadSceneNow("Nowhere");
        w.Step();
        Assert.True(stay != null);
        // One line comes from each of the two loads: the asynchronous one returns null instead of
        // an operation, the immediate one just returns.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("Nowhere")));
    }
}
