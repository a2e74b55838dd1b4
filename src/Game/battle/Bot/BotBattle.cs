// One battle on the headless host, as the game plays it: the progress store with a player's progress, the
// "GamePlay" scene built by its own builder, and (usually) the bot at the controls. Steps run at a fixed
// frame time, so a battle's length is measured in game seconds and repeats exactly for a seed.
namespace Stickstorm.Game.Battle.Bot;

/// <summary>How a battle ended, in the terms of the balance report.</summary>
public sealed class BattleOutcome
{
    /// <summary>The battle reached a result (win or fall) within the time allowed.</summary>
    public bool Finished;
    public bool Won;
    /// <summary>Seconds (unscaled game time, as the player lives them) from the start of the fight to the result.</summary>
    public float Seconds;
    public float HealthLeft, MaxHealth;
    public int Wave, MaxWave;
    /// <summary>Error lines the game logged during the battle (exceptions in callbacks).</summary>
    public int Errors;
    public string FirstError;
    public BotStats Stats;

    public float HealthShare => MaxHealth > 0f ? HealthLeft / MaxHealth : 0f;

    public override string ToString() =>
        $"{(Won ? "win" : Finished ? "loss" : "timeout")} after {Seconds:0.0} s, health {HealthLeft:0}/{MaxHealth:0}, wave {Wave}/{MaxWave}" +
        (Errors > 0 ? $", {Errors} error(s): {FirstError}" : "");
}

public sealed class BotBattle : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public readonly HeadlessHost host;
    public readonly PlayerProgress progress;
    /// <summary>The bot, or null for a battle driven by hand (tests script the inputs themselves).</summary>
    public readonly BattleBot bot;
    /// <summary>Draw every frame (to the null backend), as the headless host does; off to measure the simulation alone.</summary>
    public bool Render;
    /// <summary>Called after every frame (a fingerprint of each frame, a recording of the inputs).</summary>
    public Action<BotBattle> AfterFrame;

    readonly LogCapture log;
    readonly World previousWorld;
    float fightStart = -1f;
    bool disposed;

    public World world => host.world;
    public GameManager Manager => GameManager.instance;
    public GameView Arena => GameView.instance;
    public ConfigManager Config => ConfigManager.instance;
    public PlayerView Hero => GameView.instance ? GameView.instance.playerView : null;
    public IReadOnlyList<string> LoggedLines => log.Lines;

    /// <param name="botSeed">Seed of the bot's own choices; null for no bot.</param>
    /// <param name="content">The content to play; null plays the shipped content.</param>
    public BotBattle(PlayerProgress progress, int seed = 1, int? botSeed = 1, BotSettings settings = null, bool render = false, GameDefinitions content = null)
    {
        this.progress = progress ?? new PlayerProgress();
        Render = render;
        previousWorld = World.HasCurrent ? World.Current : null;
        log = Log.Capture();
        try
        {
            host = new HeadlessHost(seed: seed, frameTime: FrameTime);
            Prepare(host.world, this.progress, seed, content, StepFrame);
            if (botSeed is int s) bot = BattleBot.Attach(world, s, settings);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Builds a report battle in <paramref name="w"/> (active, with its progress store): the content, the
    /// battle's own random sources, the progress store's first frame (<paramref name="firstFrame"/>), the
    /// player's progress and the "GamePlay" scene. The bot, if any, goes in next. A window replays a report
    /// battle by building it the same way.
    /// </summary>
    public static void Prepare(World w, PlayerProgress progress, int seed, GameDefinitions content, Action firstFrame)
    {
        if (content is not null) GameContent.Use(w, content);
        // Every draw of the battle comes from the battle's own seed, so a run repeats exactly.
        RandomByWeight.UniformSource = () => (float)(w.random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
        Utils.RandomSource = new System.Random(unchecked(seed * 7919 + 17));

        // The progress store starts on its own first frame and keeps across the load of the battle scene.
        new GameObject("ConfigManager").AddComponent<ConfigManager>();
        firstFrame();
        progress.Apply(ConfigManager.instance);

        GameScenes.RegisterAll();
        if (!GameScenes.Has(GameScenes.GamePlay)) throw new InvalidOperationException("the \"GamePlay\" scene is not registered");
        w.LoadSceneNow(GameScenes.GamePlay);
    }

    /// <summary>One frame at the fixed frame time.</summary>
    public void StepFrame()
    {
        world.Step(FrameTime);
        if (Render) world.Render(host.graphics);
        var gm = GameManager.instance;
        if (fightStart < 0f && gm && gm.isStartGaming) fightStart = Time.unscaledTime;
        AfterFrame?.Invoke(this);
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++) StepFrame();
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    /// <summary>The fight has a result: the last wave is down, or the hero has fallen.</summary>
    public bool HasResult
    {
        get
        {
            var gm = GameManager.instance;
            var gv = GameView.instance;
            return gm && gv && gm.isEndGame && (gm.isWin || gv.Health <= 0f);
        }
    }

    /// <summary>Game seconds since the opening title gave way to the fight; 0 before.</summary>
    public float FightSeconds => fightStart < 0f ? 0f : Time.unscaledTime - fightStart;

    /// <summary>Plays until the fight has a result or <paramref name="maxSeconds"/> of game time pass.</summary>
    public BattleOutcome Play(float maxSeconds)
    {
        bool finished = StepUntil(() => HasResult, maxSeconds);
        return Outcome(finished);
    }

    public BattleOutcome Outcome(bool finished)
    {
        var gm = GameManager.instance;
        var gv = GameView.instance;
        int errors = 0;
        string first = null;
        foreach (var line in log.Lines)
        {
            if (!line.StartsWith("error:", StringComparison.Ordinal)) continue;
            errors++;
            first ??= line.Length > 300 ? line[..300] : line;
        }
        return new BattleOutcome
        {
            Finished = finished,
            Won = finished && gm && gm.isWin,
            Seconds = FightSeconds,
            HealthLeft = gv ? gv.Health : 0f,
            MaxHealth = gv ? gv.MaxHealth : 0f,
            Wave = gv ? gv.WaveCurrent : 0,
            MaxWave = gv ? gv.MaxWave : 0,
            Errors = errors,
            FirstError = first,
            Stats = bot?.stats,
        };
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (host is not null)
        {
            Time.timeScale = 1f;
            host.Dispose();
        }
        log.Dispose();
        World.Deactivate(previousWorld);
    }
}
