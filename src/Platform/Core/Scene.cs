// Scenes are built by code: a builder registered under the scene's name creates its objects, at once or in steps
// (an asynchronous load runs them in the background, SceneLoading.cs).
namespace Stickstorm.Platform;

public sealed class Scene
{
    public readonly string name;
    internal readonly List<GameObject> roots = new();
    internal bool isLoaded = true;
    internal readonly bool isTemplateStore;
    internal readonly bool isPersistent;

    internal Scene(string name, bool templateStore = false, bool persistent = false)
    {
        this.name = name; isTemplateStore = templateStore; isPersistent = persistent;
    }

    public bool IsLoaded => isLoaded;
    public int rootCount => roots.Count;
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;
    public override string ToString() => name;
}

/// <summary>Progress of an asynchronous scene load: 0.9 times the share of the build done, 1 once the scene is
/// swapped in (at the end of a frame).</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load stops at 0.9, so a loading screen can hold the old scene until it is ready.</summary>
    public bool allowSceneActivation = true;
    public event Action<AsyncOperation> completed;
    internal readonly string sceneName;
    internal AsyncOperation(string sceneName) { this.sceneName = sceneName; }
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

public static class SceneManager
{
    public static void RegisterBuilder(string sceneName, Action build) => World.Current.RegisterSceneBuilder(sceneName, build);
    /// <summary>A builder in steps (see SceneSteps): an asynchronous load runs one step a frame and reports what they yield.</summary>
    public static void RegisterBuilder(string sceneName, Func<IEnumerable<float>> steps) => World.Current.RegisterSceneBuilder(sceneName, steps);
    public static void LoadScene(string sceneName) => World.Current.LoadSceneAtEndOfFrame(sceneName);
    public static AsyncOperation LoadSceneAsync(string sceneName) => World.Current.LoadSceneAsync(sceneName);
    public static Scene GetActiveScene() => World.Current.activeScene;
    public static event Action<Scene> sceneLoaded
    {
        add => World.Current.sceneLoaded += value;
        remove => World.Current.sceneLoaded -= value;
    }
}
