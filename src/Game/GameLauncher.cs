// Starts the game from the command line: parse the options, open the player's data folder, build the world,
// then run it in a window (the Raylib host) or without one (--headless). Exit codes: 0 fine (also after
// SIGTERM), 1 could not run (no display, a data folder that cannot be read or that another game holds,
// progress that could not be saved before quitting, a screenshot that could not be written), 2 bad command
// line or broken content, 3 a scripted run that never finished, 130 ended by Ctrl+C. The content is
// read and checked before anything else starts, so a broken file never opens a window or a data folder.
using System.Runtime.InteropServices;
using Stickstorm.Game.Scenes;
using Stickstorm.Platform;
using Stickstorm.Platform.RaylibHost;

namespace Stickstorm.Game;

public static class GameLauncher
{
    /// <summary>A headless scripted run that has not finished after this much game time is stuck.</summary>
    public const float HeadlessScriptLimitSeconds = 600f;
    const float FrameTime = 1f / 60f;
    /// <summary>Set to 1, the game prints "saved TICKS" on stdout after every save that reached the disk.</summary>
    public const string ReportSavesVariable = "STICKSTORM_REPORT_SAVES";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout = null, TextWriter stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var o = LaunchOptions.Parse(args ?? Array.Empty<string>());
        if (o.Error is not null)
        {
            stderr.WriteLine($"Stickstorm: {o.Error}");
            stderr.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (o.Help)
        {
            stdout.Write(LaunchOptions.Usage());
            return 0;
        }
        if (string.Equals(o.Scene, SceneCatalog.ListName, StringComparison.OrdinalIgnoreCase))
        {
            stdout.Write(SceneCatalog.ListText());
            return 0;
        }
        var content = GameContent.Check(o.ContentDir ?? ContentFiles.Root);
        if (!content.Ok)
        {
            stderr.WriteLine($"Stickstorm: {content.Summary}");
            return 2;
        }
        // A plain start runs until the player quits: waiting for it to finish by itself would only time out.
        if (o.ExitWhenDone && !o.Scripted && !o.BalanceReport && o.Replay is null)
        {
            stderr.WriteLine("Stickstorm: --exit-when-done has nothing to wait for: a plain start is not a scripted run (use it with --demo, --battle, --tour, --scene, --autoplay or --replay)");
            return 2;
        }
        using var sceneData = SceneViewer.UseTemporaryData(o);
        // Each battle of the report keeps its progress in a temporary folder of its own.
        if (o.BalanceReport)
            return Stickstorm.Game.Battle.Bot.BalanceReport.Run(stdout, stderr, o.Seed ?? 1, o.Threads, content: content.Definitions, recordFolder: o.Record, chartPath: o.Chart);
        // A replay rebuilds the recorded run on a throw-away copy of its progress, never the player's own.
        var (replay, replayFolder, refused) = Battle.Replay.ReplayRun.Prepare(o, content.Definitions, stderr);
        if (refused is int refusedCode) return refusedCode;
        using var replayData = Battle.Replay.ReplayRun.TemporaryFolder(replayFolder);
        if (replay is { Kind: Battle.Replay.ReplayFile.BotKind } && o.Headless) return Battle.Replay.BotReplay.Report(replay, content.Definitions, stdout, stderr);

        string dataDir;
        // The runtime's own words for this ("The file ... already exists") do not say what is wrong.
        if (!string.IsNullOrWhiteSpace(o.DataDir) && File.Exists(Path.GetFullPath(o.DataDir)))
        {
            stderr.WriteLine($"Stickstorm: cannot use the data folder: '{Path.GetFullPath(o.DataDir)}' is a file, not a folder");
            return 1;
        }
        try { dataDir = DataDirectory.Resolve(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"Stickstorm: cannot use the data folder: {e.Message}");
            return 1;
        }

        // Listen before the folder is opened: a start that hangs on it can still be ended politely.
        using var stop = new StopSignal();
        using var store = OpenProgress(dataDir, stderr);
        if (store is null) return 1;

        stop.Running();
        string progressAtStart = o.Record is not null ? Battle.Replay.ReplayRun.ProgressText(store) : null;
        Battle.Replay.ReplayRun Replays(World w) => Battle.Replay.ReplayRun.Attach(w, o, replay, progressAtStart, content.Definitions);
        int code = o.Headless ? RunHeadless(o, store, content.Definitions, stop, stdout, stderr, Replays) : RunWindow(o, store, content.Definitions, stop, stdout, stderr, Replays,
            replay is { Kind: Battle.Replay.ReplayFile.BotKind } ? replay : null);
        stop.Finishing();
        if (!store.FlushBeforeExit())
        {
            stderr.WriteLine($"Stickstorm: your progress could not be saved before quitting. {store.SaveError} What changed since the last good save is lost.");
            return 1;
        }
        return stop.Requested && code == 0 ? stop.ExitCode : code;
    }

    /// <summary>
    /// Opens the saved progress of the folder, holding its lock; null (after saying why on stderr) when it must
    /// not be used: another game holds it, or something in it cannot be read and must not be started over.
    /// </summary>
    static PreferenceStore OpenProgress(string dataDir, TextWriter stderr)
    {
        PreferenceStore store;
        try
        {
            var options = new PreferenceStoreOptions { LockFolder = true, Report = stderr };
            // For the crash tests: a line per save that reached the disk, with the stamp it wrote.
            if (Environment.GetEnvironmentVariable(ReportSavesVariable) == "1")
                options.Saved = stamp => Console.Out.WriteLine($"saved {stamp.Ticks}");
            store = new PreferenceStore(dataDir, options);
        }
        catch (Exception e)
        {
            // The store reports its own I/O failures; anything else is a fault of ours, still not a stack trace for the player.
            stderr.WriteLine($"Stickstorm: could not open the saved progress in {dataDir}: {e.Message}");
            return null;
        }
        if (store.OpenError is null) return store;
        stderr.WriteLine($"Stickstorm: {store.OpenError}");
        store.Dispose();
        return null;
    }

    /// <summary>
    /// Puts the game into a fresh, active world: its checked content, progress store, launch session, scenes,
    /// the first scene. Without <paramref name="content"/> the world plays the shipped content.
    /// </summary>
    public static LaunchSession SetUp(World world, LaunchOptions o, string dataDir, TextWriter stderr, GameDefinitions content = null)
    {
        world.Activate();
        GameContent.Use(world, content ?? GameContent.Shipped);
        // The launcher hands its store to the host; a world set up without one gets a store of its own here.
        if (world.GetSystem<PrefsSystem>() is null) Prefs.Use(world, new PreferenceStore(dataDir));
        SaveNotice.Install(world, Prefs.Store);
        // The services server: the option, else the data folder's settings file, else none (nothing is fetched).
        ServicesConfig.Use(world, ServicesConfig.Resolve(o.ServicesUrl, dataDir, stderr, out _));
        var session = world.AddSystem(new LaunchSession(o));
        GameScenes.RegisterAll();
        if (o.Battle && !o.Demo) BattleLaunch.Prepare(o.Hero, o.Level);
        if (o.Scene is not null && SceneCatalog.TryParse(o.Scene, out var piece)) SceneViewer.Prepare(world, piece);
        string first = o.Demo ? DemoScene.Name : o.Battle || o.Scene is not null ? GameScenes.GamePlay : GameScenes.StartScene;
        world.LoadSceneNow(first);
        if (o.Autoplay) Stickstorm.Game.Battle.Bot.Autoplay.Attach(world, o.Seed ?? 1);
        return session;
    }

    static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "content", "fonts", file);

    static int RunWindow(LaunchOptions o, PreferenceStore store, GameDefinitions content, StopSignal stop, TextWriter stdout, TextWriter stderr,
        Func<World, Battle.Replay.ReplayRun> replays, Battle.Replay.ReplayFile reportBattle = null)
    {
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostSettings
            {
                width = o.Width, height = o.Height, msaa = o.Msaa,
                bodyFont = FontPath("Lato-Regular.ttf"),
                displayFont = FontPath("Lato-Black.ttf"),
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            stderr.WriteLine($"Stickstorm: {e.Message}");
            return 1;
        }

        using (host)
        {
            if (host.RequestedSize is (int rw, int rh))
                stderr.WriteLine($"note: the window is {host.Width}x{host.Height}, the most this screen holds (asked for {rw}x{rh})");
            var world = new World(o.Seed ?? 0);
            host.Attach(world);
            Prefs.Use(world, store);
            // A player's window opens links in the browser and shows reminders; a scripted run only records them.
            using var notifier = o.Scripted ? null : new DBusNotifier();
            if (!o.Scripted) Platform.Services.Of(world).urls = new SystemUrlOpener();
            ServicesConfig.Of(world).notifier = notifier;
            // A battle of the balance report is built as the report builds it, not as a launch does.
            var session = reportBattle is not null ? Battle.Replay.BotReplay.SetUpWindow(world, reportBattle, content) : SetUp(world, o, store.Folder, stderr, content);
            var replayRun = replays(world);
            int failedShots = 0;
            host.FrameDrawn += h =>
            {
                while (session.TryTakeScreenshot(out var path))
                    if (!h.SaveScreenshot(path)) failedShots++;
            };
            host.Run(world, () =>
            {
                if (session.TryTakeWindowSize(out int w, out int h)) host.SetWindowSize(w, h);
                if (session.TryTakeFullscreen(out bool full) && full != host.IsFullscreen) host.ToggleFullscreen();
                session.Fullscreen = host.IsFullscreen;
                return !session.QuitRequested && !stop.Requested;
            });
            World.Deactivate();
            int replayCode = replayRun?.Finish(stdout, stderr) ?? 0;
            if (failedShots > 0) { stderr.WriteLine($"Stickstorm: {failedShots} screenshot(s) could not be written"); return 1; }
            if (replayCode != 0) return replayCode;
        }
        return 0;
    }

    static int RunHeadless(LaunchOptions o, PreferenceStore store, GameDefinitions content, StopSignal stop, TextWriter stdout, TextWriter stderr,
        Func<World, Battle.Replay.ReplayRun> replays)
    {
        using var host = new HeadlessHost(seed: o.Seed ?? 0, frameTime: FrameTime, width: o.Width, height: o.Height, store: store);
        var session = SetUp(host.world, o, store.Folder, stderr, content);
        var replayRun = replays(host.world);
        bool warned = false;
        void DropShots()
        {
            if (session.TryTakeWindowSize(out int w, out int h))
            {
                host.backend.Width = w;
                host.backend.Height = h;
                host.world.ScreenSize = (w, h);
            }
            while (session.TryTakeScreenshot(out _))
                if (!warned) { warned = true; stderr.WriteLine("note: no window with --headless; screenshots are skipped"); }
        }

        if (o.ExitWhenDone || o.Replay is not null)
        {
            // Tools want the answer, not the wait: a virtual clock as fast as the machine goes (a replay too).
            int limit = (int)(HeadlessScriptLimitSeconds / FrameTime);
            for (int i = 0; i < limit && !session.QuitRequested && !stop.Requested; i++) { host.Step(); DropShots(); }
            if (!session.QuitRequested && !stop.Requested)
            {
                stderr.WriteLine($"Stickstorm: the scripted run did not finish within {HeadlessScriptLimitSeconds:0} s of game time");
                return 3;
            }
            return replayRun?.Finish(stdout, stderr) ?? 0;
        }

        // Without an end in sight, run at the speed of the real game until asked to stop.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frame = 0;
        while (!session.QuitRequested && !stop.Requested)
        {
            host.Step();
            DropShots();
            frame++;
            double ahead = frame * FrameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return replayRun?.Finish(stdout, stderr) ?? 0;
    }

    /// <summary>
    /// SIGTERM and Ctrl+C end the game cleanly from anywhere. Once the frame loop runs, the loop ends after its
    /// frame, the quit reaches the game and the progress is saved before the folder is let go; should that
    /// hang, or a second signal come, the game exits anyway. Before the loop (opening the folder, building the
    /// first scene) nothing of the session needs saving and a start that hangs must not need SIGKILL: it exits
    /// at once (the kernel lets go of the folder's lock).
    /// </summary>
    sealed class StopSignal : IDisposable
    {
        /// <summary>How long a clean stop may take before the game exits regardless.</summary>
        const int GraceMilliseconds = 10_000;
        const int Starting = 0, InLoop = 1, Ending = 2;

        volatile bool requested;
        volatile int phase;
        int exitCode;
        Timer watchdog;
        readonly PosixSignalRegistration term, interrupt;

        public bool Requested => requested;
        /// <summary>0 after SIGTERM, 130 after Ctrl+C (SIGINT), as shells expect.</summary>
        public int ExitCode => exitCode;

        public StopSignal()
        {
            try
            {
                term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
                interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            }
            catch (PlatformNotSupportedException) { }
        }

        public void Running() => phase = InLoop;
        public void Finishing() => phase = Ending;

        void OnSignal(PosixSignalContext c)
        {
            c.Cancel = true;
            bool again = requested;
            if (!again) exitCode = c.Signal == PosixSignal.SIGINT ? 130 : 0;
            requested = true;
            if (phase == Starting || again) Environment.Exit(exitCode);
            else if (phase == InLoop) watchdog ??= new Timer(_ => Environment.Exit(exitCode), null, GraceMilliseconds, Timeout.Infinite);
            // Ending: the last save is under way and the game exits right after it.
        }

        public void Dispose()
        {
            term?.Dispose();
            interrupt?.Dispose();
            watchdog?.Dispose();
        }
    }
}

/// <summary>Every scene the game can load, by name. A normal start opens StartScene.</summary>
public static class GameScenes
{
    public const string Menu = "Menu", GamePlay = "GamePlay";

    // Add the game's scene builders here as they are written; ("Menu", ...) makes a normal start open the menu.
    // A builder in steps lets a load in the background report real progress; a plain one is a single step.
    static readonly (string name, Func<IEnumerable<float>> build)[] All =
    {
        (DemoScene.Name, SceneSteps.One(DemoScene.Build)),
        (GamePlayScene.Name, GamePlayScene.BuildSteps),
        (MenuScene.Name, SceneSteps.One(MenuScene.Build)),
    };

    public static void RegisterAll()
    {
        foreach (var (name, build) in All) SceneManager.RegisterBuilder(name, build);
    }

    public static bool Has(string name) => Array.Exists(All, s => s.name == name);

    /// <summary>Every scene the game can build, by name.</summary>
    public static IEnumerable<string> Names => All.Select(s => s.name);

    /// <summary>A plain start opens the menu.</summary>
    public static string StartScene => Menu;
}
