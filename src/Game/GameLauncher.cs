// Starts the game from the command line: parse the options, open the player's data folder, build the world,
// then run it in a window (the Raylib host) or without one (--headless). Exit codes: 0 fine, 1 could not
// run (no display, unreadable data folder, a screenshot that could not be written), 2 bad command line,
// 3 a scripted run that never finished.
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
        // Each battle of the report keeps its progress in a temporary folder of its own.
        if (o.BalanceReport) return Stickstorm.Game.Battle.Bot.BalanceReport.Run(stdout, stderr, o.Seed ?? 1);

        string dataDir;
        try { dataDir = DataDirectory.Resolve(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"Stickstorm: cannot use the data folder: {e.Message}");
            return 1;
        }

        using var stop = new StopSignal();
        return o.Headless ? RunHeadless(o, dataDir, stop, stderr) : RunWindow(o, dataDir, stop, stderr);
    }

    /// <summary>Puts the game into a fresh, active world: progress store, launch session, scenes, the first scene.</summary>
    public static LaunchSession SetUp(World world, LaunchOptions o, string dataDir, TextWriter stderr)
    {
        world.Activate();
        // The headless host brings its own store (made on the data folder we hand it).
        if (world.GetSystem<PrefsSystem>() is null) Prefs.Use(world, new PreferenceStore(dataDir));
        var session = world.AddSystem(new LaunchSession(o));
        GameScenes.RegisterAll();
        if (o.Battle && !o.Demo) BattleLaunch.Prepare(o.Hero, o.Level);
        string first = o.Demo ? DemoScene.Name : o.Battle ? GameScenes.GamePlay : GameScenes.StartScene;
        world.LoadSceneNow(first);
        if (o.Autoplay) Stickstorm.Game.Battle.Bot.Autoplay.Attach(world, o.Seed ?? 1);
        return session;
    }

    static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "content", "fonts", file);

    static int RunWindow(LaunchOptions o, string dataDir, StopSignal stop, TextWriter stderr)
    {
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostSettings
            {
                width = o.Width, height = o.Height,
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
            var world = new World(o.Seed ?? 0);
            host.Attach(world);
            var session = SetUp(world, o, dataDir, stderr);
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
            if (failedShots > 0) { stderr.WriteLine($"Stickstorm: {failedShots} screenshot(s) could not be written"); return 1; }
        }
        return 0;
    }

    static int RunHeadless(LaunchOptions o, string dataDir, StopSignal stop, TextWriter stderr)
    {
        using var host = new HeadlessHost(seed: o.Seed ?? 0, frameTime: FrameTime, width: o.Width, height: o.Height, dataDir: dataDir);
        var session = SetUp(host.world, o, dataDir, stderr);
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

        if (o.ExitWhenDone)
        {
            // Tools want the answer, not the wait: a virtual clock as fast as the machine goes.
            int limit = (int)(HeadlessScriptLimitSeconds / FrameTime);
            for (int i = 0; i < limit && !session.QuitRequested && !stop.Requested; i++) { host.Step(); DropShots(); }
            if (!session.QuitRequested && !stop.Requested)
            {
                stderr.WriteLine($"Stickstorm: the scripted run did not finish within {HeadlessScriptLimitSeconds:0} s of game time");
                return 3;
            }
            return 0;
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
        return 0;
    }

    /// <summary>Ctrl+C and SIGTERM end the loop politely, so the quit reaches the game and progress is saved.</summary>
    sealed class StopSignal : IDisposable
    {
        volatile bool requested;
        readonly PosixSignalRegistration term;
        public bool Requested => requested;

        public StopSignal()
        {
            Console.CancelKeyPress += OnCancel;
            try { term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; requested = true; }); }
            catch (PlatformNotSupportedException) { }
        }

        void OnCancel(object sender, ConsoleCancelEventArgs e) { e.Cancel = true; requested = true; }

        public void Dispose()
        {
            Console.CancelKeyPress -= OnCancel;
            term?.Dispose();
        }
    }
}

/// <summary>Every scene the game can load, by name. A normal start opens StartScene.</summary>
public static class GameScenes
{
    public const string Menu = "Menu", GamePlay = "GamePlay";

    // Add the game's scene builders here as they are written; ("Menu", ...) makes a normal start open the menu.
    static readonly (string name, Action build)[] All =
    {
        (DemoScene.Name, DemoScene.Build),
        (GamePlayScene.Name, GamePlayScene.Build),
        (MenuScene.Name, MenuScene.Build),
    };

    public static void RegisterAll()
    {
        foreach (var (name, build) in All) SceneManager.RegisterBuilder(name, build);
    }

    public static bool Has(string name) => Array.Exists(All, s => s.name == name);

    /// <summary>A plain start opens the menu.</summary>
    public static string StartScene => Menu;
}
