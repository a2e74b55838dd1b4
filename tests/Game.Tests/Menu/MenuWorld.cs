// The shipped menu on the headless host: the real "Menu" scene on a data folder of its own, stepped at a fixed
// frame time, with keys and button presses going through the same doors as a player's. A battle the menu
// starts runs in the same world, with the bot at the controls when asked for.
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Scenes;

namespace Stickstorm.Game.Tests.Menu;

public sealed class MenuWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public readonly HeadlessHost host;
    public readonly string dataDir;
    public readonly BattleBot bot;
    readonly LogCapture log;
    readonly bool ownsData;
    readonly World previousWorld;

    /// <param name="dataDir">A data folder to reuse (a second launch); null for a fresh one, deleted at the end.</param>
    /// <param name="indexLoad">When set, a carrier from a battle asks for this first screen.</param>
    /// <param name="prepare">Runs on the store before the menu is built (a saved progress to start from).</param>
    public MenuWorld(string dataDir = null, int? indexLoad = null, Action prepare = null, bool bot = false, int seed = 7, int width = 1280, int height = 720)
    {
        previousWorld = World.HasCurrent ? World.Current : null;
        ownsData = dataDir is null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "stickstorm-menu-" + Guid.NewGuid().ToString("N"));
        log = Log.Capture();
        host = new HeadlessHost(seed: seed, frameTime: FrameTime, width: width, height: height, dataDir: this.dataDir);
        prepare?.Invoke();
        if (indexLoad is int i) new GameObject("LoadSceneManager").AddComponent<LoadSceneManager>().indexLoad = i;
        GameScenes.RegisterAll();
        host.world.LoadSceneNow(GameScenes.Menu);
        if (bot) this.bot = BattleBot.Attach(host.world, seed);
    }

    public UIManager Ui => UIManager.instance;
    public FormHome Home => Ui.formHome;
    public ConfigManager Config => ConfigManager.instance;
    public IReadOnlyList<string> LoggedLines => log.Lines;

    public void Frame() => host.Step();

    public void Step(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++) host.Step();
    }

    public bool StepUntil(Func<bool> condition, float maxSeconds) => host.StepUntil(condition, maxSeconds);

    /// <summary>Steps until the curtain has lifted and the first screen has finished fading in.</summary>
    public void WaitForMenu()
    {
        Assert.True(StepUntil(() => Ui && !Ui.formLoadingGame.isOpened && AnyShown(), 5f), "the menu never opened a screen");
    }

    bool AnyShown()
    {
        foreach (var f in EngineObject.FindObjectsOfType<FormBase>(false))
            if (f.IsFullyShown && f is not FormLoadingGame) return true;
        return false;
    }

    /// <summary>A key goes down for one frame, then up for one.</summary>
    public void Key(KeyCode key) => host.Key(key);

    /// <summary>Presses the named button under <paramref name="root"/> as a click would; false when it cannot be pressed.</summary>
    public bool Press(Component root, string name)
    {
        var b = NamedButtons.Pressable(root, name);
        if (b is null) return false;
        b.Press();
        Frame();
        return true;
    }

    public string Errors() => string.Join("\n", log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).Take(3));

    public void Dispose()
    {
        host.world.SendApplicationQuit();
        host.Dispose();
        log.Dispose();
        World.Deactivate(previousWorld);
        if (ownsData) try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
