// Scenes: builders run with wake-up deferred, kept objects survive loads, and an asynchronous load reports
// progress over frames, holding at 0.9 until activation is allowed.
namespace Stickstorm.Platform.Tests.Core;

public class SceneTests
{
    sealed class Finder : Behaviour
    {
        public GameObject found;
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
        SceneManager.sceneLoaded += s => loaded = s;

        w.world.LoadSceneNow("GamePlay");
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
        Assert.Same(SceneManager.GetActiveScene(), loaded);
        Assert.True(local == null);
        Assert.True(finder == null);
        Assert.Contains("Local.OnDestroy", w.Lines);
        Assert.True(keeper != null && keptChild != null);
        Assert.DoesNotContain("Keeper.OnDisable", w.Lines);
        Assert.NotNull(GameObject.Find("KeptChild"));
        Assert.NotNull(GameObject.Find("Arena"));
        Assert.Null(GameObject.Find("BuiltLater"));
        w.Lines.Clear();
        w.Step();
        Assert.Equal(new[] { "Keeper", "KeptChild", "Arena" }, w.Who("Update"));
        Assert.Equal(new[] { "Menu", "GamePlay" }, built);
    }

    [Fact]
    public void Objects_created_while_a_scene_unloads_go_with_it()
    {
        using var w = new WorldScope();
        RegisterScenes(new List<string>());
        var dying = Make.Probe("Dying");
        dying.onDestroy = _ => Make.Probe("Debris");
        w.world.LoadSceneNow("GamePlay");
        w.Lines.Clear();
        w.Frames(2);
        Assert.Null(GameObject.Find("Debris"));
        Assert.DoesNotContain("Debris.Update", w.Lines); // no orphan left stepping in an unloaded scene
    }

    [Fact]
    public void An_async_load_reports_progress_over_frames_and_swaps_at_a_frame_end()
    {
        using var w = new WorldScope();
        RegisterScenes(new List<string>());
        var op = SceneManager.LoadSceneAsync("GamePlay");
        int completed = 0;
        op.completed += _ => completed++;
        var progress = new List<float>();
        for (int i = 0; i < 10 && !op.isDone; i++)
        {
            progress.Add(op.progress);
            w.Step();
        }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.True(progress.Count >= 2, "the load took a single frame");
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], string.Join(", ", progress));
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        using var w = new WorldScope();
        RegisterScenes(new List<string>());
        var before = Make.Probe("Before");
        var op = SceneManager.LoadSceneAsync("GamePlay");
        op.allowSceneActivation = false;
        w.Frames(30);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.True(before != null);
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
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
        Assert.Equal(2, log.Lines.Count(l => l.Contains("Nowhere")));
    }
}
