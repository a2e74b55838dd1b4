// The busiest boss battle in a real window, played by the bot: frame time split into update (World.Step) and
// draw (World.Render through Graphics and the raylib backend, then EndDrawing: the flush, the rasteriser
// and the swap), GC bytes per frame in steady play, resident memory; and the same frames drawn as bare
// shapes by plain raylib calls, for comparison.
//
// Each frame steps the world by 1/60 s whatever the wall clock did, so every frame does the work of one
// frame of the game at 60 fps and a seed replays the same battle exactly. Vsync and the frame cap are off,
// edges are smoothed by the shader as in the game (or MSAA with --msaa=on). A run per seed measures the engine; a second run of the same seed records
// every RecordEvery-th frame of the settled fight call by call (RecordingDrawBackend), which the bare
// loop (BareReplay: the same raylib calls the engine's backend makes, text included, with nothing in between) draws
// three times with the same clear colour right after the engine drew it, so a change in the machine's load hits both
// columns alike; the ratio of the two is what the engine costs over plain raylib.
// Beside each wall time, the process's CPU time (every thread: Mesa's rasteriser threads too) says what the
// frame costs the machine. After its own run it runs itself again with LP_NUM_THREADS=4 (software GL on four
// threads, as a small laptop would have), unless LP_NUM_THREADS is already set or --lp=none.
// The recording run also names what allocated in steady play: every world callback is watched (CallbackProbe)
// and the first allocating one is printed with the biggest.
// Needs an X display; when DISPLAY is not set it starts its own Xvfb (1280x720) for the run.
//   options: --battle-level=C:L (1-based chapter and level; default: the busiest three-wave boss level with
//   rains, lines and the dragon)  --seeds=N (3)  --record-every=N (8)  --msaa=on (the game smooths edges by shader)
//   --lp=none (no second run at LP_NUM_THREADS=4)
//   --shots=DIR (battle-engine.png and battle-bare.png: one recorded fight frame as the engine and the bare loop drew it)
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stickstorm.Game.Battle;
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Progress;
using Stickstorm.Platform;
using Stickstorm.Platform.RaylibHost;

namespace Stickstorm.Bench;

public static class BattleWindowBench
{
    const int Width = 1280, Height = 720;
    const float FrameTime = 1f / 60f;
    /// <summary>Game seconds of the fight before "steady play": the pools and caches fill in the opening and the first wave.</summary>
    const float SettleSeconds = 8f;
    const float MaxSeconds = 240f;
    /// <summary>Headless battles before anything is timed, so the runtime has compiled the hot code optimised.</summary>
    const int WarmupBattles = 6;

    public static void Run(TextWriter o, string[] args)
    {
        var (chapter, level) = ChooseLevel(args);
        int seeds = Math.Max(1, Arg(args, "--seeds", 3));
        int recordEvery = Math.Max(1, Arg(args, "--record-every", 8));
        string shotDir = Text(args, "--shots");
        bool msaa = Text(args, "--msaa") == "on";
        string lpThreads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        var progress = PlayerProgress.At(chapter, level);

        using var display = Display.Ensure(o);
        if (display is null) return;
        using var host = new RaylibHost(new RaylibHostSettings
        {
            width = Width, height = Height, targetFps = 0, vsync = false, msaa = msaa, resizable = false, audio = false,
            bodyFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Regular.ttf"),
            displayFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Black.ttf"),
        });
        o.WriteLine($"battle window bench: chapter {chapter + 1} level {level + 1} ({Describe(chapter, level)}), {progress}, bot at the controls");
        o.WriteLine($"  {host.Width}x{host.Height} window on {display.Name}, vsync and frame cap off, " +
                    $"{(msaa ? "MSAA 4x" : host.backend.SmoothEdges ? "edges smoothed by shader, no MSAA" : "no MSAA, no edge shader")}; 1/60 s of game per frame; " +
                    $"steady play from {SettleSeconds:0} s into the fight; LP_NUM_THREADS={(string.IsNullOrEmpty(lpThreads) ? "unset (one rasteriser thread per core)" : lpThreads)}");
        // Software GL shares the cores with everything else: the load says how far to trust the times.
        o.WriteLine($"  {Environment.ProcessorCount} cores, load average at the start {LoadAverage()}");

        // What the window alone costs in memory (the runtime, the GL driver, the fonts), before any battle.
        for (int i = 0; i < 60; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.Black); Raylib.EndDrawing(); }
        double windowRss = RssMb();
        for (int i = 0; i < WarmupBattles; i++)
            using (var warm = new BotBattle(progress, seed: 200 + i, botSeed: 200 + i, render: true)) warm.Play(MaxSeconds);
        // The window's own paths warm up on a part of a battle.
        using (var warm = new BotBattle(progress, seed: 199, botSeed: 199))
        {
            host.Attach(warm.world);
            for (int i = 0; i < 900 && !warm.HasResult; i++) WindowFrame(host, warm, null);
        }

        o.WriteLine();
        o.WriteLine("  seed  result  fight s  frames   update ms       draw ms         frame ms        CPU ms/frame    steady GC B/frame  draw calls  RSS MB");
        o.WriteLine("                                  median   p99    median   p99    median   p99    median   p99     update    draw      (max)     (peak)");
        var all = new List<FrameTimes>();
        var samples = new Dictionary<string, long>();
        var pairs = new List<(double engineDraw, double bare)>();
        var bareCpu = new List<double>();
        var sites = new AllocationProbe();
        List<string> layerCost = null;
        var nullDraw = new List<double>();
        long textCalls = 0, recordedFrames = 0;
        string note = null;
        for (int s = 0; s < seeds; s++)
        {
            int seed = 11 + s;
            var run = Measure(host, progress, seed, samples);
            all.Add(run.Times);

            // The same battle again, this time recording frames for the bare loop.
            string shot = s == 0 && shotDir is not null ? Path.Combine(shotDir, "battle-engine.png") : null;
            using var replay = new BareReplay(host.backend.FontOf(0), host.backend.FontOf(1)) { Smooth = host.backend.SmoothEdges };
            var rec = Record(host, progress, seed, recordEvery, replay, shot, sites, pairs, bareCpu, out long calls, out int shotFrame);
            if (rec.frames != run.Times.Frames || Math.Abs(rec.fightSeconds - run.FightSeconds) > 1e-3f)
                note = $"note: seed {seed} did not replay exactly ({rec.frames} frames, {rec.fightSeconds:0.00} s the second time); the bare frames are from the second run";
            if (s == 0) layerCost = LayerCosts(replay);
            textCalls += replay.TextCalls;
            recordedFrames += replay.FrameCount;
            if (shotFrame >= 0) DrawBareShot(replay, shotFrame, Path.Combine(shotDir, "battle-bare.png"));
            run.DrawCalls = calls;
            Print(o, seed, run);
            var nd = NullDrawTimes(progress, seed, out long nullCalls);
            nullDraw.AddRange(nd);
            o.WriteLine($"        without a window: {nd.Count} frames, {nullCalls} backend calls per frame");
        }

        o.WriteLine($"  load average at the end {LoadAverage()}; resident memory of the process with the empty window, before any battle: {windowRss:0} MB");
        var merged = FrameTimes.Merge(all);
        o.WriteLine();
        o.WriteLine($"  all seeds, {merged.Frames} frames ({merged.Steady} in steady play):");
        o.WriteLine($"{"",-52} {"median ms",10} {"p99 ms",8} {"max ms",8}");
        Line(o, "  update (World.Step)", merged.Update);
        Line(o, "  draw: World.Render (game + batching)", merged.Render);
        Line(o, "  draw: EndDrawing (flush, raster, swap)", merged.Present);
        Line(o, "  draw total", merged.Draw);
        Line(o, "  the game's draw code alone (Render, null backend)", nullDraw);
        Line(o, "  frame (update + draw)", merged.Total);
        Line(o, "  CPU time per frame, every thread of the process", merged.Cpu);
        o.WriteLine();
        o.WriteLine($"  {pairs.Count} fight frames of the recording runs (every {recordEvery}th of steady play), each drawn by the engine and right after it three times by the bare loop:");
        Line(o, "  engine draw (Render + EndDrawing, through the recorder)", pairs.Select(p => p.engineDraw).ToList());
        Line(o, "  bare raylib, the same shapes and texts", pairs.Select(p => p.bare).ToList());
        Line(o, "  bare raylib, CPU time per frame (every thread)", bareCpu);
        if (pairs.Count > 0)
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"  engine draw / bare",-52} {Median(pairs.Select(p => p.engineDraw).ToList()) / Median(pairs.Select(p => p.bare).ToList()),10:0.00}"));
        o.WriteLine($"  {textCalls / Math.Max(1, recordedFrames)} text calls per recorded frame, replayed by the bare loop too");
        if (layerCost is not null)
        {
            o.WriteLine();
            o.WriteLine("  what each part of the frame costs (first seed's recorded frames, bare loop: clear + that part alone + swap, minus clear + swap;");
            o.WriteLine("  screens filled: the shapes' area on screen in 1280x720 windows, text not counted):");
            foreach (var l in layerCost) o.WriteLine(l);
        }
        if (note is not null) o.WriteLine("  " + note);
        o.WriteLine();
        sites.Print(o);

        if (samples.Count > 0)
        {
            o.WriteLine();
            o.WriteLine("  allocation samples in steady play (about one per 100 KB), by type:");
            foreach (var (type, bytes) in samples.OrderByDescending(kv => kv.Value).Take(12))
                o.WriteLine($"    {bytes,10} B  {type}");
        }
        if (lpThreads is null && Text(args, "--lp") != "none") RunAtFourThreads(o, args);
    }

    /// <summary>This benchmark once more in a child process whose software GL rasterises on four threads.</summary>
    static void RunAtFourThreads(TextWriter o, string[] args)
    {
        o.WriteLine();
        o.WriteLine("  the same again with LP_NUM_THREADS=4 (a child process):");
        string exe = Environment.ProcessPath;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(BattleWindowBench).Assembly.Location);
        psi.ArgumentList.Add("battlewindow");
        foreach (var a in args)
            if (!a.StartsWith("--shots", StringComparison.Ordinal) && !a.Equals("battlewindow", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--lp=none");
        psi.Environment["LP_NUM_THREADS"] = "4";
        using var p = Process.Start(psi)!;
        string line;
        while ((line = p.StandardOutput.ReadLine()) is not null) o.WriteLine("  | " + line);
        p.WaitForExit();
    }

    // ---- one window frame ------------------------------------------------------------------------------

    /// <summary>Per-frame figures of a run (milliseconds), and the steady-play counters.</summary>
    sealed class FrameTimes
    {
        // Sized for the longest battle, so recording a frame's times never grows a list inside the measurement.
        public const int Capacity = (int)(MaxSeconds / FrameTime) + 1;
        public readonly List<double> Update = new(Capacity), Render = new(Capacity), Present = new(Capacity), Draw = new(Capacity), Total = new(Capacity), Cpu = new(Capacity);
        public int Frames => Total.Count;
        public int Steady;
        public long UpdateBytes, DrawBytes;
        public int FramesWithGc;
        public long MaxBytes;

        public static FrameTimes Merge(List<FrameTimes> runs)
        {
            var m = new FrameTimes();
            foreach (var r in runs)
            {
                m.Update.AddRange(r.Update); m.Render.AddRange(r.Render); m.Present.AddRange(r.Present);
                m.Draw.AddRange(r.Draw); m.Total.AddRange(r.Total); m.Cpu.AddRange(r.Cpu);
                m.Steady += r.Steady;
            }
            return m;
        }
    }

    sealed class BattleRun
    {
        public FrameTimes Times = new();
        public string Outcome;
        public float FightSeconds;
        public long DrawCalls;
        /// <summary>Peak resident memory of the process during this battle (the high-water mark is reset at its start).</summary>
        public double PeakRssMb;
    }

    static readonly double TickMs = 1000.0 / Stopwatch.Frequency;

    /// <summary>Steps one frame of game time and draws it in the window; records the times when asked.</summary>
    static void WindowFrame(RaylibHost host, BotBattle battle, FrameTimes times, bool steady = false, string shot = null)
    {
        var world = battle.world;
        double c0 = times is null ? 0 : CpuMs();
        long g0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        battle.StepFrame();
        long t1 = Stopwatch.GetTimestamp();
        long g1 = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        var clear = world.ClearColor;
        Raylib.ClearBackground(new Raylib_cs.Color(clear.R8, clear.G8, clear.B8, (byte)255));
        world.Render(host.graphics);
        host.backend.ResetState();
        if (shot is not null) SaveFrame(shot);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        long g2 = GC.GetAllocatedBytesForCurrentThread();
        if (times is null) return;
        times.Cpu.Add(CpuMs() - c0);
        times.Update.Add((t1 - t0) * TickMs);
        times.Render.Add((t2 - t1) * TickMs);
        times.Present.Add((t3 - t2) * TickMs);
        times.Draw.Add((t3 - t1) * TickMs);
        times.Total.Add((t3 - t0) * TickMs);
        if (!steady) return;
        times.Steady++;
        long bytes = g2 - g0;
        times.UpdateBytes += g1 - g0;
        times.DrawBytes += g2 - g1;
        if (bytes > 0) times.FramesWithGc++;
        times.MaxBytes = Math.Max(times.MaxBytes, bytes);
    }

    static BattleRun Measure(RaylibHost host, PlayerProgress progress, int seed, Dictionary<string, long> samples)
    {
        var run = new BattleRun();
        using var battle = new BotBattle(progress, seed: seed, botSeed: seed);
        host.Attach(battle.world);
        using var sampler = new AllocationSampler();
        var proc = Process.GetCurrentProcess();
        // The peak of this battle alone: Linux resets the process's high-water mark on request (the warm-up battles
        // and the earlier seeds' recorded frames are the bench's, not the game's).
        try { File.WriteAllText("/proc/self/clear_refs", "5"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        int limit = (int)(MaxSeconds / FrameTime);
        for (int f = 0; f < limit && !battle.HasResult; f++)
        {
            bool steady = battle.FightSeconds >= SettleSeconds;
            sampler.Enabled = steady;
            WindowFrame(host, battle, run.Times, steady);
            sampler.Enabled = false;
        }
        // The kernel keeps the peak: reading it once at the end keeps the /proc parsing (it allocates) out of the fight.
        proc.Refresh();
        run.PeakRssMb = proc.PeakWorkingSet64 / (1024.0 * 1024.0);
        var outcome = battle.Outcome(battle.HasResult);
        run.Outcome = outcome.Won ? "win" : outcome.Finished ? "loss" : "time";
        run.FightSeconds = outcome.Seconds;
        sampler.MergeInto(samples);
        return run;
    }

    /// <summary>The seed's battle once more without a window: how long World.Render takes into a backend that
    /// draws nothing (the game's renderers, the UI and Graphics, without raylib and the GL driver).</summary>
    static List<double> NullDrawTimes(PlayerProgress progress, int seed, out long nullCalls)
    {
        var times = new List<double>(FrameTimes.Capacity);
        using var battle = new BotBattle(progress, seed: seed, botSeed: seed);
        int limit = (int)(MaxSeconds / FrameTime);
        battle.host.backend.Calls = 0;
        for (int f = 0; f < limit && !battle.HasResult; f++)
        {
            battle.StepFrame();
            long t0 = Stopwatch.GetTimestamp();
            battle.world.Render(battle.host.graphics);
            times.Add((Stopwatch.GetTimestamp() - t0) * TickMs);
        }
        nullCalls = battle.host.backend.Calls / Math.Max(1, times.Count);
        return times;
    }

    /// <summary>Replays the seed's battle and records every n-th frame of steady play for the bare loop;
    /// returns the frame count and fight length, to check the replay was exact.</summary>
    static (int frames, float fightSeconds) Record(RaylibHost host, PlayerProgress progress, int seed, int every, BareReplay replay,
        string shot, AllocationProbe probe, List<(double engineDraw, double bare)> pairs, List<double> bareCpu, out long maxCalls, out int shotFrame)
    {
        shotFrame = -1;
        var times = new FrameTimes();
        var one = new double[3];
        maxCalls = 0;
        using var battle = new BotBattle(progress, seed: seed, botSeed: seed);
        host.Attach(battle.world);
        replay.Clear = new Raylib_cs.Color(battle.world.ClearColor.R8, battle.world.ClearColor.G8, battle.world.ClearColor.B8, (byte)255);
        var recorder = new RecordingDrawBackend(host.backend);
        var layers = new FrameLayers(recorder);
        int limit = (int)(MaxSeconds / FrameTime), steadyFrames = 0, frames = 0;
        bool shotTaken = false;
        for (int f = 0; f < limit && !battle.HasResult; f++)
        {
            bool steady = battle.FightSeconds >= SettleSeconds;
            bool record = steady && steadyFrames++ % every == 0;
            frames++;
            if (!record)
            {
                // Frames that are not recorded are watched for allocations (the recorder's own array may grow).
                CallbackProbe.Current = steady ? probe : null;
                probe.BeginFrame(seed, battle.FightSeconds);
                try { WindowFrame(host, battle, null); }
                finally { CallbackProbe.Current = null; probe.EndFrame(steady); }
                continue;
            }
            host.graphics.backend = recorder;
            CallbackProbe.Current = layers;
            try
            {
                bool take = !shotTaken && shot is not null && battle.FightSeconds >= SettleSeconds + 12f;
                WindowFrame(host, battle, times, shot: take ? shot : null);
                if (take) { shotTaken = true; shotFrame = replay.FrameCount; }
            }
            finally { host.graphics.backend = host.backend; CallbackProbe.Current = null; }
            replay.AddFrame(recorder.Calls);
            long drawn = 0;
            foreach (ref readonly var k in recorder.Calls) if (k.kind is not (DrawKind.Blend or DrawKind.Scissor)) drawn++;
            maxCalls = Math.Max(maxCalls, drawn);
            recorder.Clear();
            // The same frame by the bare loop at once, so both columns see the machine as loaded as it is now.
            int last = replay.FrameCount - 1;
            for (int p = 0; p < one.Length; p++)
            {
                double c0 = CpuMs();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(replay.Clear);
                replay.Draw(last);
                Raylib.EndDrawing();
                one[p] = (Stopwatch.GetTimestamp() - t0) * TickMs;
                bareCpu.Add(CpuMs() - c0);
            }
            Array.Sort(one);
            pairs.Add((times.Draw[^1], one[one.Length / 2]));
        }
        return (frames, battle.Outcome(battle.HasResult).Seconds);
    }

    /// <summary>Each layer of the recorded frames drawn alone by the bare loop: its median extra time over an empty frame.</summary>
    static List<string> LayerCosts(BareReplay replay)
    {
        int n = replay.FrameCount;
        // Masks: nothing (clear and swap), each layer alone, and all the text. Frame by frame, every mask in turn,
        // so a change in the machine's load meanwhile hits every column alike.
        var masks = new List<int> { 0 };
        for (int l = 0; l < FrameLayers.Count; l++) masks.Add(1 << l);
        masks.Add(((1 << FrameLayers.Count) - 1) | BareReplay.TextOnly);
        var wall = masks.Select(_ => new List<double>(n * 2)).ToList();
        var cpu = masks.Select(_ => new List<double>(n * 2)).ToList();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
                for (int m = 0; m < masks.Count; m++)
                {
                    double c0 = CpuMs();
                    long t0 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(replay.Clear);
                    replay.Draw(i, masks[m]);
                    Raylib.EndDrawing();
                    wall[m].Add((Stopwatch.GetTimestamp() - t0) * TickMs);
                    cpu[m].Add(CpuMs() - c0);
                }
        double W(int m) => Percentile(wall[m], 0.5);
        double C(int m) => Percentile(cpu[m], 0.5);
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"    {"clear + swap alone",-52} {W(0),8:0.000} ms wall, {C(0),8:0.000} ms CPU"),
        };
        for (int l = 0; l < FrameLayers.Count; l++)
        {
            double calls = 0;
            for (int i = 0; i < n; i++) calls += replay.CallsIn(i, l);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"    {FrameLayers.Names[l],-52} {W(l + 1) - W(0),8:0.000} ms wall, {C(l + 1) - C(0),8:0.000} ms CPU, {calls / Math.Max(1, n),6:0} shapes, {replay.FillIn(l),5:0.00} screens filled"));
        }
        double texts = 0;
        for (int i = 0; i < n; i++) texts += replay.TextCallsIn(i);
        int t = masks.Count - 1;
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"    {"of all these, the text alone",-52} {W(t) - W(0),8:0.000} ms wall, {C(t) - C(0),8:0.000} ms CPU, {texts / Math.Max(1, n),6:0} texts"));
        return lines;
    }

    /// <summary>Draws one recorded frame with the bare loop and writes it as a PNG before the buffers swap.</summary>
    static void DrawBareShot(BareReplay replay, int frame, string path)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(replay.Clear);
        replay.Draw(frame);
        SaveFrame(path);
        Raylib.EndDrawing();
    }

    /// <summary>Writes what has been drawn of the current frame as a PNG (raylib's batch is flushed first).</summary>
    static void SaveFrame(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    // ---- figures ---------------------------------------------------------------------------------------

    static double Median(List<double> v) => Percentile(v, 0.5);

    static double Percentile(List<double> v, double q)
    {
        if (v.Count == 0) return 0;
        var s = v.Order().ToArray();
        if (q <= 0.5) return s[s.Length / 2];
        return s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * q) - 1)];
    }

    static void Line(TextWriter o, string name, List<double> v) =>
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-52} {Median(v),10:0.000} {Percentile(v, 0.99),8:0.000} {(v.Count > 0 ? v.Max() : 0),8:0.000}"));

    static void Print(TextWriter o, int seed, BattleRun r)
    {
        var t = r.Times;
        double steady = Math.Max(1, t.Steady);
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {seed,4}  {r.Outcome,-6}  {r.FightSeconds,7:0.0}  {t.Frames,6}   {Median(t.Update),6:0.00} {Percentile(t.Update, 0.99),6:0.00}   {Median(t.Draw),6:0.00} {Percentile(t.Draw, 0.99),6:0.00}   " +
            $"{Median(t.Total),6:0.00} {Percentile(t.Total, 0.99),6:0.00}   {Median(t.Cpu),6:0.00} {Percentile(t.Cpu, 0.99),6:0.00}   {t.UpdateBytes / steady,8:0.#} {t.DrawBytes / steady,7:0.#}   {r.DrawCalls,8}  {r.PeakRssMb,8:0}"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"        steady frames {t.Steady}, {t.FramesWithGc} of them allocated (at most {t.MaxBytes} B in one frame); GCs so far gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}"));
    }

    // ---- the level ---------------------------------------------------------------------------------------

    /// <summary>The given --battle-level, else the three-wave boss level with the most kinds of busy enemy skill
    /// (rains, line attacks, the dragon), then the most enemies, then the most health.</summary>
    static (int chapter, int level) ChooseLevel(string[] args)
    {
        if (Text(args, "--battle-level") is string given)
        {
            var parts = given.Split(':');
            if (parts.Length == 2 && int.TryParse(parts[0], out int c) && int.TryParse(parts[1], out int l)) return (c - 1, l - 1);
        }
        var content = GameContent.Shipped;
        int Busy(int idEnemy)
        {
            int mask = 0;
            foreach (var skill in content.DataGame.Enemy(idEnemy).Skills)
            {
                int slot = skill.IndexSkill;
                if (slot is EnemySkillSlots.RainOrb or EnemySkillSlots.Meteor) mask |= 1;
                else if (slot is EnemySkillSlots.LineAimed or EnemySkillSlots.LineStraight) mask |= 2;
                else if (slot == EnemySkillSlots.DragonBreath) mask |= 4;
            }
            return mask;
        }
        var data = content.LevelData;
        (int, int) best = (0, 0);
        (int kinds, int enemies, int health) bestSize = (-1, -1, -1);
        for (int c = 0; c < 2; c++)
            for (int l = 0; l < PlayerProgress.LevelCount(c); l++)
            {
                var e = data.Level(c, l);
                if (e.SoWave != 3 || e.SoBoss < 1) continue;
                int n = e.Enemies.Length, health = 0, mask = 0;
                foreach (var en in e.Enemies)
                {
                    health += en.Health;
                    mask |= Busy(en.IdEnemy);
                }
                var size = (System.Numerics.BitOperations.PopCount((uint)mask), n, health);
                if (size.CompareTo(bestSize) > 0) { bestSize = size; best = (c, l); }
            }
        return best;
    }

    static string Describe(int chapter, int level)
    {
        var e = GameContent.Shipped.LevelData.Level(chapter, level);
        var ids = e.Enemies.Select(x => x.IdEnemy);
        return $"{e.SoWave} waves, {e.SoBoss} boss(es), enemies {string.Join("/", ids)}";
    }

    [StructLayout(LayoutKind.Sequential, Size = 144)]
    struct RUsage { public long userSeconds, userMicros, systemSeconds, systemMicros; }

    [DllImport("libc")] static extern int getrusage(int who, out RUsage usage);

    /// <summary>CPU time the whole process has used so far (user and system, every thread), in milliseconds.</summary>
    static double CpuMs()
    {
        if (getrusage(0, out var u) != 0) return 0;
        return (u.userSeconds + u.systemSeconds) * 1000.0 + (u.userMicros + u.systemMicros) / 1000.0;
    }

    static double RssMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static string Text(string[] args, string name)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == name && i + 1 < args.Length) return args[i + 1];
            if (args[i].StartsWith(name + "=", StringComparison.Ordinal)) return args[i][(name.Length + 1)..];
        }
        return null;
    }

    static int Arg(string[] args, string name, int fallback) => int.TryParse(Text(args, name), out int v) && v >= 0 ? v : fallback;

    // ---- allocation sampling and the display -----------------------------------------------------------------

    /// <summary>Listens to the runtime's allocation ticks (about one per 100 KB allocated) and sums them by type.</summary>
    sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        readonly Dictionary<string, long> byType = new();
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int ti = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            int ai = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
            if (ti < 0) return;
            string type = e.Payload[ti] as string ?? "?";
            long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
            lock (byType) byType[type] = byType.GetValueOrDefault(type) + amount;
        }

        public void MergeInto(Dictionary<string, long> into)
        {
            lock (byType) foreach (var (k, v) in byType) into[k] = into.GetValueOrDefault(k) + v;
        }
    }

    /// <summary>The session's DISPLAY, or a private Xvfb for the length of the run.</summary>
    sealed class Display : IDisposable
    {
        public string Name;
        Process xvfb;

        [DllImport("libc", SetLastError = true)] static extern int setenv(string name, string value, int overwrite);
        [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int sig);

        static bool Answers(string socketPath)
        {
            if (!File.Exists(socketPath)) return false;
            try
            {
                using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
                return true;
            }
            catch (System.Net.Sockets.SocketException) { return false; }
        }

        static bool InUse(int n)
        {
            string lockFile = $"/tmp/.X{n}-lock";
            if (!File.Exists(lockFile)) return Answers($"/tmp/.X11-unix/X{n}");
            // A lock left by a server that died is stale; Xvfb takes it over.
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() == 1;
        }

        public static Display Ensure(TextWriter o)
        {
            var d = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(d)) return new Display { Name = d };
            string exe = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);
            if (exe is null) { o.WriteLine("battle window bench: skipped, no DISPLAY and no Xvfb (apt-get install xvfb)"); return null; }
            for (int n = 170; n < 200; n++)
            {
                if (InUse(n)) continue;
                var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < 10 && !p.HasExited && !Answers($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (p.HasExited) continue;
                // GLFW reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
                setenv("DISPLAY", $":{n}", 1);
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                return new Display { Name = $":{n} (own Xvfb)", xvfb = p };
            }
            o.WriteLine("battle window bench: skipped, could not start Xvfb");
            return null;
        }

        public void Dispose()
        {
            if (xvfb is null) return;
            // SIGTERM, so Xvfb removes its lock file and socket on the way out.
            try { if (!xvfb.HasExited) { kill(xvfb.Id, 15); if (!xvfb.WaitForExit(5000)) xvfb.Kill(true); } } catch (InvalidOperationException) { }
            xvfb.Dispose();
        }
    }
}
