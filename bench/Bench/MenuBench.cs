// The menu in a real window: how long a cold start takes to an interactive home screen, and the frame time and
// garbage per frame on home, in the hero shop with its wheel turning, on the VIP screen while paging, in the coin store
// (still and switching tabs), on the story map and with the lucky wheel spinning, beside the same figures for the
// battle the menu starts.
//
// Cold start: run this benchmark alone in a fresh process (`-- menu`), so the game's code is compiled for the
// first time here, as at a player's launch. Times are from the process start (the runtime's own start-up
// included): the window open, the first frame drawn (the title curtain), and home interactive (its buttons
// take presses: the curtain has begun to lift) and fully shown. The curtain holds a designed 1 s of game
// time before it lifts (UIManager.OpenGameDelay); the time the game needs of its own is the rest.
//
// Steady frames: each frame steps the world by 1/60 s whatever the wall clock did; update (World.Step) and draw
// (World.Render, then the swap) are timed apart, and the bytes allocated on this thread are counted per frame.
// Vsync and the frame cap are off, edges are smoothed by the shader as in the game. When a screen's frames allocate,
// a further untimed stretch of it is watched callback by callback (AllocationProbe) and the allocating sites named.
//   options: --frames=N (600 per screen)  --settle=N (120 frames before each measurement)
using System.Diagnostics;
using Raylib_cs;
using Stickstorm.Game;
using Stickstorm.Game.Battle;
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Rewards;
using Stickstorm.Game.Screens;
using Stickstorm.Platform;
using Stickstorm.Platform.RaylibHost;

namespace Stickstorm.Bench;

public static class MenuBench
{
    const float FrameTime = 1f / 60f;
    static readonly double TickMs = 1000.0 / Stopwatch.Frequency;

    sealed class Times
    {
        public readonly List<double> Update = new(), Draw = new(), Total = new();
        public long UpdateBytes, DrawBytes;
        public int FramesWithGc;
        public double NullDrawMs;
        public long CallsPerFrame;
        public AllocationProbe Sites;
    }

    public static void Run(TextWriter o, string[] args)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double SinceStart() => (DateTime.UtcNow - processStart).TotalMilliseconds;
        double entered = SinceStart();
        int frames = Arg(args, "--frames", 600), settle = Arg(args, "--settle", 120);

        using var display = WindowBench.BenchDisplay.Ensure(o);
        if (display is null) return;
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-menu-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = MenuLaunch.OpenWindow();
            double windowOpen = SinceStart();
            var world = MenuLaunch.Start(host, data);
            double built = SinceStart();

            // Cold: real frame times, as the player's first second is.
            double firstFrame = double.NaN, interactive = double.NaN, shown = double.NaN;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 10 && double.IsNaN(shown))
            {
                host.Frame(world);
                if (double.IsNaN(firstFrame)) firstFrame = SinceStart();
                if (double.IsNaN(interactive) && MenuLaunch.HomeInteractive()) interactive = SinceStart();
                var ui = UIManager.instance;
                if (ui && ui.formHome && ui.formHome.IsFullyShown) shown = SinceStart();
            }
            o.WriteLine("menu bench: cold start (ms from the process start; this process compiles the game's code for the first time)");
            o.WriteLine($"  runtime up, bench entered   {entered,8:0}");
            o.WriteLine($"  window open                 {windowOpen,8:0}");
            o.WriteLine($"  menu scene built            {built,8:0}");
            o.WriteLine($"  first frame drawn (curtain) {firstFrame,8:0}");
            o.WriteLine($"  home interactive            {interactive,8:0}   (the curtain holds {UIManager.OpenGameDelay * 1000:0} ms of game time by design: {interactive - UIManager.OpenGameDelay * 1000:0} ms without it)");
            o.WriteLine($"  home fully shown            {shown,8:0}");

            o.WriteLine();
            o.WriteLine($"  {host.Width}x{host.Height} window on {display.Name}, vsync and frame cap off, {(host.backend.SmoothEdges ? "edge shader" : "MSAA")}; 1/60 s of game per frame; " +
                        $"{frames} frames after {settle} settling; {Environment.ProcessorCount} cores");
            o.WriteLine($"  load average at the start {File.ReadAllText("/proc/loadavg").Split(' ')[0]} (software GL shares the cores: a busy machine lengthens the draw)");
            o.WriteLine("  screen              update ms        draw ms          frame ms         GC B/frame        frames    game's draw code alone");
            o.WriteLine("                      median   p99     median   p99     median   p99     update   draw     with GC   ms/frame  backend calls");
            Row(o, "home", Measure(host, world, settle, frames));

            // The hero shop with its wheel kept turning: five figures and the 21 cells redrawn as each hero arrives.
            var uiNow = UIManager.instance;
            uiNow.OpenFormShopHeroes();
            var shop = uiNow.formShop;
            Row(o, "hero shop turning", Measure(host, world, settle, frames, each: () => { if (!shop.isMoveChar) shop.NextCharacter(); }));
            shop.Close();
            // The VIP screen paged back and forth along its eight pages, a page on as soon as the last has come to rest.
            uiNow.OpenVipPanel();
            var vip = uiNow.formVip;
            int step = 1;
            Action page = () =>
            {
                if (!vip.IsFullyShown || vip.horiscrollSnap.IsSettling) return;
                if (vip.vipPoint_Current + step is < 0 or >= Stickstorm.Game.Rewards.VipContent.LevelCount) step = -step;
                if (step > 0) vip.Next(); else vip.Previous();
            };
            // The first pass shows each page for the first time (its texts are laid out then, once); the second is steady paging.
            Row(o, "VIP first pages", Measure(host, world, settle, frames, each: page));
            Row(o, "VIP paging", Measure(host, world, 0, frames, each: page));
            uiNow.CloseVipPanel();

            // The coin store during a sale with a remove-ads period and the coin video's cooldown running: eight struck
            // and boosted amounts and two timers counting down; then its tabs switched every third of a second.
            var facade = Stickstorm.Game.Services.CC_Interface.Current;
            facade.saleEnable = true;
            facade.propo_sale = 20f;
            StoredTime.WriteTimestamp(Stickstorm.Game.Progress.PrefKeys.KeyTimeRemove.Name, StoredTime.Now.AddDays(1));
            StoredTime.WriteTimestamp(Stickstorm.Game.Progress.PrefKeys.WatchedVideoShop.Name, StoredTime.Now.AddMinutes(5));
            uiNow.OpenShopCoins();
            var store = uiNow.formcoins;
            Row(o, "coin store", Measure(host, world, settle, frames));
            int frame = 0;
            Row(o, "coin store tabs", Measure(host, world, settle, frames, each: () => { if (++frame % 20 == 0) store.SelectTab(frame / 20 % 3); }));
            store.Close();
            uiNow.OpenStoryMode();
            Row(o, "story map", Measure(host, world, settle, frames));

            // The lucky wheel kept spinning (a new spin as each one stops, nothing paid): the disc with its
            // upright prize labels, the ticking pointer, the blinking rim and the turning rays.
            // Opened from home as a player does, so nothing of the map runs under it.
            uiNow.formStoryPlay.Close();
            uiNow.formHome.Open();
            uiNow.OpenLuckyWheel();
            var lucky = uiNow.formluckyWheel.wheel;
            int next = 0;
            Row(o, "lucky wheel spinning", Measure(host, world, settle, frames, each: () => { if (!lucky.isSpinning) lucky.Spin(next++ % 8, 0f, PrizeWheel.MinTurns); }));
            uiNow.formluckyWheel.CloseWheel();
            uiNow.OpenStoryMode();
            for (int i = 0; i < settle; i++) WindowFrame(host, world, null);

            // The battle the map leads to, with the bot at the controls.
            BattleBot.Attach(world, 5);
            uiNow.OpenLoadingScene();
            // Play brings up the menu's advertisement, which holds the game until the player closes it.
            for (int i = 0; i < 60 * 30 && !(GameManager.instance && GameManager.instance.isStartGaming); i++)
            {
                WindowFrame(host, world, null);
                if (Stickstorm.Game.Services.ServiceOverlays.instance is { } ads && ads.adPanel && ads.adPanel.activeSelf) ads.CloseAd();
            }
            for (int i = 0; i < 60 * 6 && GameManager.instance && !GameManager.instance.isEndGame; i++) WindowFrame(host, world, null);
            var battle = Measure(host, world, 0, frames, stopWhen: () => !GameManager.instance || GameManager.instance.isEndGame);
            if (battle.Total.Count == 0) o.WriteLine("  battle: did not start");
            else Row(o, "battle (level 1)", battle);
            world.SendApplicationQuit();
            World.Deactivate();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static Times Measure(RaylibHost host, World world, int settle, int frames, Func<bool> stopWhen = null, Action each = null)
    {
        for (int i = 0; i < settle; i++) WindowFrame(host, world, null);
        var t = new Times();
        for (int i = 0; i < frames && (stopWhen is null || !stopWhen()); i++)
        {
            each?.Invoke();
            WindowFrame(host, world, t);
        }
        if (t.FramesWithGc > 0)
        {
            t.Sites = new AllocationProbe();
            for (int i = 0; i < frames && (stopWhen is null || !stopWhen()); i++)
            {
                each?.Invoke();
                CallbackProbe.Current = t.Sites;
                t.Sites.BeginFrame(0, i * FrameTime);
                try { WindowFrame(host, world, null); }
                finally { CallbackProbe.Current = null; t.Sites.EndFrame(true); }
            }
        }
        // The game's own draw code alone, into a backend that draws nothing: what is left is the rasteriser's.
        var nul = new NullDrawBackend(host.Width, host.Height);
        var g = new Graphics(nul);
        world.Render(g);
        nul.Calls = 0;
        long t0 = Stopwatch.GetTimestamp();
        const int passes = 60;
        for (int i = 0; i < passes; i++) world.Render(g);
        t.NullDrawMs = (Stopwatch.GetTimestamp() - t0) * TickMs / passes;
        t.CallsPerFrame = nul.Calls / passes;
        return t;
    }

    static void WindowFrame(RaylibHost host, World world, Times times)
    {
        long g0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Step(FrameTime);
        long t1 = Stopwatch.GetTimestamp();
        long g1 = GC.GetAllocatedBytesForCurrentThread();
        MenuLaunch.Draw(host, world);
        long t2 = Stopwatch.GetTimestamp();
        long g2 = GC.GetAllocatedBytesForCurrentThread();
        if (times is null) return;
        times.Update.Add((t1 - t0) * TickMs);
        times.Draw.Add((t2 - t1) * TickMs);
        times.Total.Add((t2 - t0) * TickMs);
        times.UpdateBytes += g1 - g0;
        times.DrawBytes += g2 - g1;
        if (g2 > g0) times.FramesWithGc++;
    }

    static (double median, double p99) Stats(List<double> ms)
    {
        if (ms.Count == 0) return (double.NaN, double.NaN);
        var s = ms.Order().ToArray();
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
    }

    static void Row(TextWriter o, string name, Times t)
    {
        var (um, up) = Stats(t.Update);
        var (dm, dp) = Stats(t.Draw);
        var (fm, fp) = Stats(t.Total);
        int n = Math.Max(1, t.Total.Count);
        o.WriteLine($"  {name,-18} {um,7:0.000} {up,7:0.000}  {dm,7:0.000} {dp,7:0.000}  {fm,7:0.000} {fp,7:0.000}  {t.UpdateBytes / (double)n,7:0} {t.DrawBytes / (double)n,7:0}   {t.FramesWithGc,4}/{t.Total.Count,-4}  {t.NullDrawMs,7:0.000}  {t.CallsPerFrame,8}");
        if (t.Sites is null) return;
        var lines = new StringWriter();
        t.Sites.Print(lines);
        // The first site and the three biggest are enough beside a row of the table.
        foreach (var line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(5)) o.WriteLine("    " + line.TrimEnd());
    }

    static int Arg(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a[(name.Length + 1)..], out int v) && v >= 0) return v;
        return fallback;
    }
}
