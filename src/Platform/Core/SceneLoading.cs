// Loading a scene in the background. A scene's builder runs in steps it declares, one step at the end of each
// frame, into a scene of its own that is not yet live: its objects are made and wired but sleep (no Awake, no
// frames, not drawn, not found) while the old scene plays on. The load's progress is the builder's own account of
// the work done, 0.9 x the share it yields after each step; a builder that is one plain action is one step. Once
// built, the load waits at 0.9 while activation is held, then at a frame's end the old scene is unloaded, the
// new one becomes the active scene and everything in it wakes together, in the order it was made.
namespace Stickstorm.Platform;

public sealed partial class World
{
    sealed class StagedLoad(AsyncOperation op, Scene scene, IEnumerator<float> steps)
    {
        public readonly AsyncOperation op = op;
        public readonly Scene scene = scene;
        public readonly IEnumerator<float> steps = steps;
        public bool built;
    }

    /// <summary>The asynchronous load under way, if any.</summary>
    StagedLoad staged;
    /// <summary>A scene asked for with LoadScene: swapped in, built at once, at the end of this frame.</summary>
    string swapAtFrameEnd;
    /// <summary>While a background step runs: the scene its new objects go to.</summary>
    Scene stagingScene;
    /// <summary>The background scene's objects, in creation order, waiting to wake when it is swapped in.</summary>
    readonly List<GameObject> stagedAsleep = new();

    internal void RegisterSceneBuilder(string name, Action build) => sceneBuilders[name] = SceneSteps.One(build);

    internal void RegisterSceneBuilder(string name, Func<IEnumerable<float>> steps) => sceneBuilders[name] = steps;

    internal void LoadSceneAtEndOfFrame(string name)
    {
        CancelSceneLoad();
        swapAtFrameEnd = name;
    }

    internal AsyncOperation LoadSceneAsync(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var steps)) { Log.Error($"no scene named '{name}'"); return null; }
        CancelSceneLoad();
        swapAtFrameEnd = null;
        var op = new AsyncOperation(name);
        // The scene counts as loaded while it is built, so its objects see themselves active as in a build at once;
        // it is out of reach of the frame, the drawing and the searches until it is swapped in.
        staged = new StagedLoad(op, new Scene(name), steps().GetEnumerator());
        return op;
    }

    /// <summary>End of frame: a LoadScene swap, else the next step of the background load, or its swap.</summary>
    void AdvanceSceneLoad()
    {
        if (swapAtFrameEnd is { } name)
        {
            swapAtFrameEnd = null;
            LoadSceneNow(name);
            return;
        }
        var load = staged;
        if (load is null) return;
        // The finished build is swapped in a frame later at the soonest, so the full bar is seen once.
        if (!load.built)
        {
            RunStagedStep(load);
            return;
        }
        if (!load.op.allowSceneActivation) return;
        staged = null;
        SwapInStaged(load);
        load.op.Complete();
    }

    void RunStagedStep(StagedLoad load)
    {
        stagingScene = load.scene;
        try
        {
            using (SuspendLifecycle())
            {
                try
                {
                    if (load.steps.MoveNext()) load.op.progress = 0.9f * Mathf.Clamp01(load.steps.Current);
                    else load.built = true;
                }
                catch (Exception e)
                {
                    // What was built stays; the scene comes in without the rest.
                    Log.Exception(e, $"building scene '{load.op.sceneName}'");
                    load.built = true;
                }
            }
        }
        finally { stagingScene = null; }
        if (load.built)
        {
            load.steps.Dispose();
            load.op.progress = 0.9f;
        }
    }

    void SwapInStaged(StagedLoad load)
    {
        UnloadActiveScene();
        activeScene = load.scene;
        WakeDeferred(stagedAsleep);
        sceneLoaded?.Invoke(activeScene);
    }

    /// <summary>A newer load replaces one under way: what the old one built is thrown away unseen.</summary>
    void CancelSceneLoad()
    {
        var load = staged;
        if (load is null) return;
        staged = null;
        load.steps.Dispose();
        foreach (var r in load.scene.roots.ToArray()) DestroyNow(r);
        stagedAsleep.Clear();
        load.scene.isLoaded = false;
    }
}

/// <summary>Scene builders in steps: each step yields the share of the whole build done once it has run (0 to 1).</summary>
public static class SceneSteps
{
    /// <summary>A builder that is one action: one step, the whole build.</summary>
    public static Func<IEnumerable<float>> One(Action build) => () => Run(build);

    static IEnumerable<float> Run(Action build)
    {
        build();
        yield return 1f;
    }
}
