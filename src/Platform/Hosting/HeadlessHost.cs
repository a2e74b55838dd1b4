// The game without a window: a virtual clock with a fixed frame time and a seeded random source.
// Tests drive it: step time, touch a world point, press a named button, read any object.
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>Something a test (or a keyboard shortcut) can press by its object's name.</summary>
public interface IPressable
{
    bool CanPress { get; }
    void Press();
}

public sealed class HeadlessHost : IDisposable
{
    public readonly World world;
    public readonly NullDrawBackend backend;
    public readonly Graphics graphics;
    public float frameTime;
    /// <summary>Where this run's progress is saved; a fresh temporary folder unless one was given.</summary>
    public readonly string dataDir;
    readonly bool ownsDataDir;
    World previous;

    /// <param name="store">A store already opened on dataDir (the launcher's, which holds the folder's lock); one is made if null.</param>
    public HeadlessHost(int seed = 12345, float frameTime = 1f / 60f, int width = 1280, int height = 720, string dataDir = null, PreferenceStore store = null)
    {
        world = new World(seed);
        ownsDataDir = dataDir is null && store is null;
        this.dataDir = store?.Folder ?? dataDir ?? Path.Combine(Path.GetTempPath(), "stickstorm-test-" + Guid.NewGuid().ToString("N"));
        Prefs.Use(world, store ?? new PreferenceStore(this.dataDir));
        backend = new NullDrawBackend(width, height);
        graphics = new Graphics(backend);
        world.ScreenSize = (width, height);
        // No player is there to close an advertisement, and one left open holds the game: it closes as it shows.
        // A test that wants to look at one installs its own.
        Services.Of(world).interstitial = new SimulatedInterstitialAd { autoClose = true };
        this.frameTime = frameTime;
        previous = world.Activate();
    }

    /// <summary>Runs one frame of the given length (the fixed frame time when omitted), then draws it to nowhere.</summary>
    public void Step(float? seconds = null)
    {
        world.Step(seconds ?? frameTime);
        world.Render(graphics);
    }

    public void StepFrames(int frames) { for (int i = 0; i < frames; i++) Step(); }

    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        StepFrames(Math.Max(0, frames));
    }

    /// <summary>Steps until the condition holds or the time (game frames at the fixed step) runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public Vector2 WorldToScreen(Vector2 worldPoint)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("No camera in the scene.");
        return cam.WorldToScreenPoint(new Vector3(worldPoint, 0));
    }

    public void PointerMoveScreen(Vector2 screen) => world.input.MovePointer(screen);
    public void PointerDownScreen(Vector2 screen) => world.input.SetPointer(screen, true);
    public void PointerUpScreen(Vector2 screen) => world.input.SetPointer(screen, false);

    /// <summary>A finger touching the world point for one frame and lifting on the next.</summary>
    public void Touch(Vector2 worldPoint)
    {
        var s = WorldToScreen(worldPoint);
        PointerDownScreen(s);
        Step();
        PointerUpScreen(s);
        Step();
    }

    /// <summary>Holds the finger on the world point for the given time.</summary>
    public void Hold(Vector2 worldPoint, float seconds)
    {
        var s = WorldToScreen(worldPoint);
        PointerDownScreen(s);
        StepSeconds(seconds);
        PointerUpScreen(s);
        Step();
    }

    public void Key(KeyCode k)
    {
        world.input.SetKey(k, true);
        Step();
        world.input.SetKey(k, false);
        Step();
    }

    /// <summary>Presses the named widget the way a click would; false when it is missing, hidden or refuses.</summary>
    public bool PressButton(string objectName)
    {
        foreach (var go in world.AllObjects())
        {
            if (go.name != objectName || !go.activeInHierarchy) continue;
            var p = go.GetComponent<IPressable>();
            if (p is null || !p.CanPress) continue;
            p.Press();
            Step();
            return true;
        }
        return false;
    }

    public GameObject Find(string name) => world.AllObjects().FirstOrDefault(g => g.name == name);
    public T FindComponent<T>() where T : Component => world.FindObjectOfType<T>(true);

    public void Dispose()
    {
        world.SendApplicationQuit();
        World.Deactivate(previous);
        if (ownsDataDir)
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
