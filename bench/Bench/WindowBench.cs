// Frame time in a real window for scenes of the engine's skeleton player (the humanoid rig), drawn through the
// engine (RaylibHost.Frame: World.Step, World.Render through Graphics and the raylib backend) and, side by side in
// the same window and run, by a bare raylib loop drawing exactly the same shapes: the last frames of the engine's
// warm-up are recorded call by call (RecordingDrawBackend between Graphics and the window's backend), turned
// once into raylib calls (BareReplay) and replayed in a cycle. Both columns then draw the same pixels (the
// screenshots of one recorded frame are compared pixel by pixel), so their ratio is what the engine costs. The
// same frame drawn with raylib's stock shapes (DrawLineEx, DrawCircleSector, DrawCircleGradient) is compared too,
// to show what the faster shapes change in the picture.
// Engine and bare frames are measured in alternating blocks, so drift of the machine hits both alike.
// Vsync and the frame cap are off and edges are smoothed by the shader as in the game. "drawn by" is the median time into the frame at
// which everything has been handed to GL, before the swap (where the software rasteriser finishes and Xvfb takes
// the picture). The engine's CPU share is measured apart, the same scene stepped and drawn into a backend that
// draws nothing.
// Needs an X display; when DISPLAY is not set it starts its own Xvfb (1280x720) for the run.
//   options, as --name=value (Program takes bare words for benchmark names): --figures=N (500, the crowd)
//   --battle=N (50, the battle-like scene)
//   --frames=N (300 per column)  --warmup=N (60)  --record=N (48 recorded frames, at most the warm-up)
//   --shots=DIR (engine-N.png, bare-N.png and stock-N.png of the same recorded frame, for each scene)
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stickstorm.Game.Scenes;
using Stickstorm.Platform;
using Stickstorm.Platform.RaylibHost;
using PColor = Stickstorm.Platform.Color;

namespace Stickstorm.Bench;

public static class WindowBench
{
    const int Width = 1280, Height = 720;
    /// <summary>Frames per measured block before the other column takes a turn, and unmeasured frames on each switch.</summary>
    const int Block = 25, Settle = 2;

    sealed record Scene(string Title, int Count, float Scale, int Columns, float Bottom, float Top, bool Battle);

    /// <summary>DrawMedian: the median time from the start of a frame until everything is drawn, before the swap
    /// (in which the software rasteriser finishes the picture and Xvfb takes it).</summary>
    sealed record Figures(double Median, double P99, double GcBytesPerFrame, long CallsPerFrame, double DrawMedian = double.NaN);

    public static void Run(TextWriter o, string[] args)
    {
        int crowd = Arg(args, "--figures", 500), battle = Arg(args, "--battle", 50);
        int frames = Arg(args, "--frames", 300), warmup = Arg(args, "--warmup", 60);
        int record = Math.Min(Arg(args, "--record", 48), warmup);
        string shotDir = Text(args, "--shots");
        using var display = BenchDisplay.Ensure(o);
        if (display is null) return;

        using var host = new RaylibHost(new RaylibHostSettings
        {
            width = Width, height = Height, title = "Stickstorm window bench",
            targetFps = 0, vsync = false, resizable = false, audio = false,
            bodyFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Regular.ttf"),
            displayFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Black.ttf"),
        });
        o.WriteLine($"window bench: {host.Width}x{host.Height} window on {display.Name}, vsync and frame cap off, {(host.backend.SmoothEdges ? "edge shader" : "no edge shader")}; " +
                    $"{frames} frames per column after {warmup} warm-up, engine and bare in alternating blocks of {Block}");
        o.WriteLine($"  the bare loop replays {record} frames recorded from the engine's warm-up, in a cycle, as raylib calls only");
        var empty = MeasureEmpty(frames, warmup);
        o.WriteLine($"{"empty frame (clear + swap)",-46} {empty.Median,10:0.000} {empty.P99,8:0.000}");

        var scenes = new[]
        {
            new Scene($"{crowd} figures: humanoid rig, \"walk\", default skin, 0.3 scale", crowd, 0.3f, 25, -4.7f, 3.9f, false),
            new Scene($"{battle} figures, battle-like: 0.65 scale, half in the \"powered\" skin (aura, glowing hair, headband), walk / idle / punch, facing each other",
                battle, 0.65f, 10, -4.8f, 3.0f, true),
        };
        foreach (var scene in scenes)
        {
            if (scene.Count <= 0) continue;
            o.WriteLine();
            RunScene(o, host, scene, frames, warmup, record, shotDir);
        }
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

    static int Arg(string[] args, string name, int fallback)
        => int.TryParse(Text(args, name), out int v) && v >= 0 ? v : fallback;

    static void Row(TextWriter o, string name, Figures f) =>
        o.WriteLine($"{name,-46} {f.Median,10:0.000} {f.P99,8:0.000} {f.GcBytesPerFrame,11:0} {f.CallsPerFrame,12} {(double.IsNaN(f.DrawMedian) ? "" : f.DrawMedian.ToString("0.000")),13}");

    static double Median(List<double> ms) => ms.Order().ElementAt(ms.Count / 2);

    static Figures Summarise(List<double> ms, long gcBytes, long calls, List<double> drawn = null)
    {
        var sorted = ms.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new Figures(median, p99, gcBytes / (double)ms.Count, calls, drawn is { Count: > 0 } ? Median(drawn) : double.NaN);
    }

    /// <summary>When the frame being timed had drawn everything, just before the swap; 0 when not stamped.</summary>
    static long drawnAt;

    /// <summary>Times one frame and adds what it allocated (and, when given, how long it took to draw).</summary>
    static void Timed(Action frame, List<double> ms, ref long gc, List<double> drawn = null)
    {
        long g0 = GC.GetAllocatedBytesForCurrentThread();
        drawnAt = 0;
        long t0 = Stopwatch.GetTimestamp();
        frame();
        long t1 = Stopwatch.GetTimestamp();
        ms.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
        if (drawn is not null && drawnAt != 0) drawn.Add(Stopwatch.GetElapsedTime(t0, drawnAt).TotalMilliseconds);
        gc += GC.GetAllocatedBytesForCurrentThread() - g0;
    }

    static Figures MeasureEmpty(int frames, int warmup)
    {
        var sky = new Raylib_cs.Color(DemoScene.Sky.R8, DemoScene.Sky.G8, DemoScene.Sky.B8, (byte)255);
        void Frame() { Raylib.BeginDrawing(); Raylib.ClearBackground(sky); Raylib.EndDrawing(); }
        for (int i = 0; i < warmup; i++) Frame();
        var ms = new List<double>(frames);
        long gc = 0;
        for (int i = 0; i < frames; i++) Timed(Frame, ms, ref gc);
        return Summarise(ms, gc, 0);
    }

    // The scenes ---------------------------------------------------------------------------------------

    static readonly string[] BattleMoves = { "walk", "idle", "punch" };

    /// <summary>Builds the scene in a new world (activated; the caller deactivates it) and returns its figures.</summary>
    static World Build(Scene scene, SkeletonData rig, out List<SkeletonAnimation> figures)
    {
        var world = new World(1);
        world.Activate();
        figures = new List<SkeletonAnimation>(scene.Count);
        using (world.SuspendLifecycle())
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            var c = cam.AddComponent<Camera>();
            c.orthographicSize = DemoScene.CameraSize;
            c.backgroundColor = DemoScene.Sky;
            int rows = (scene.Count + scene.Columns - 1) / scene.Columns;
            for (int i = 0; i < scene.Count; i++)
            {
                int col = i % scene.Columns, row = i / scene.Columns;
                var go = new GameObject("Figure" + i);
                float x = -8.2f + 16.4f * col / Math.Max(1, scene.Columns - 1);
                float y = scene.Bottom + (scene.Top - scene.Bottom) * row / Math.Max(1, rows - 1);
                go.transform.localPosition = new Vector3(x, y, 0f);
                go.transform.localScale = new Vector3(scene.Scale, scene.Scale, 1f);
                var sa = go.AddComponent<SkeletonAnimation>();
                sa.skeletonData = rig;
                if (scene.Battle)
                {
                    // Heroes on the left face the enemies on the right; every other one powered up.
                    sa.initialSkinName = (i + row) % 2 == 0 ? "powered" : "default";
                    sa.startingAnimation = BattleMoves[(i + 2 * row) % BattleMoves.Length];
                    sa.initialFlipX = col >= scene.Columns / 2;
                }
                else sa.startingAnimation = "walk";
                figures.Add(sa);
            }
        }
        // Out of step, as a real crowd is.
        for (int i = 0; i < figures.Count; i++) figures[i].Tick(i * 0.173f % 0.8f);
        return world;
    }

    static void RunScene(TextWriter o, RaylibHost host, Scene scene, int frames, int warmup, int record, string shotDir)
    {
        var rig = StickFigureRigs.Humanoid();
        string engineShot = shotDir is null ? null : Path.Combine(shotDir, $"engine-{scene.Count}.png");
        string bareShot = shotDir is null ? null : Path.Combine(shotDir, $"bare-{scene.Count}.png");
        string stockShot = shotDir is null ? null : Path.Combine(shotDir, $"stock-{scene.Count}.png");
        Figures engine, bare, cpu;
        long engineCalls = 0;
        using var replay = new BareReplay(host.backend.FontOf(0), host.backend.FontOf(1)) { Smooth = host.backend.SmoothEdges };
        using var stock = new BareReplay(host.backend.FontOf(0), host.backend.FontOf(1)) { Plain = true };
        var world = Build(scene, rig, out _);
        try
        {
            host.Attach(world);
            replay.Clear = new Raylib_cs.Color(world.ClearColor.R8, world.ClearColor.G8, world.ClearColor.B8, (byte)255);
            void Drawn(RaylibHost _) => drawnAt = Stopwatch.GetTimestamp();
            host.FrameDrawn += Drawn;
            void EngineFrame() => host.Frame(world);

            // Warm-up; its last frames are recorded as they are drawn in the window.
            for (int i = 0; i < warmup - record; i++) EngineFrame();
            var recorder = new RecordingDrawBackend(host.backend);
            host.graphics.backend = recorder;
            try
            {
                for (int i = 0; i < record; i++)
                {
                    if (i == record - 1 && engineShot is not null) host.SaveScreenshot(engineShot);
                    EngineFrame();
                    replay.AddFrame(recorder.Calls);
                    if (i == record - 1 && stockShot is not null) stock.AddFrame(recorder.Calls);
                    int drawn = 0;
                    foreach (ref readonly var k in recorder.Calls) if (k.kind is not (DrawKind.Blend or DrawKind.Scissor)) drawn++;
                    engineCalls = Math.Max(engineCalls, drawn);
                    recorder.Clear();
                }
            }
            finally { host.graphics.backend = host.backend; }

            int next = 0;
            void BareFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(replay.Clear);
                replay.Draw(next);
                drawnAt = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                next = (next + 1) % replay.FrameCount;
            }
            for (int i = 0; i < Math.Min(warmup, 20); i++) BareFrame();

            var engineMs = new List<double>(frames);
            var bareMs = new List<double>(frames);
            var engineDrawn = new List<double>(frames);
            var bareDrawn = new List<double>(frames);
            long engineGc = 0, bareGc = 0;
            while (engineMs.Count < frames || bareMs.Count < frames)
            {
                for (int i = 0; i < Settle; i++) EngineFrame();
                for (int i = 0; i < Block && engineMs.Count < frames; i++) Timed(EngineFrame, engineMs, ref engineGc, engineDrawn);
                for (int i = 0; i < Settle; i++) BareFrame();
                for (int i = 0; i < Block && bareMs.Count < frames; i++) Timed(BareFrame, bareMs, ref bareGc, bareDrawn);
            }
            long bareCalls = 0;
            for (int f = 0; f < replay.FrameCount; f++) bareCalls = Math.Max(bareCalls, replay.CallsIn(f));
            host.FrameDrawn -= Drawn;
            engine = Summarise(engineMs, engineGc, engineCalls, engineDrawn);
            bare = Summarise(bareMs, bareGc, bareCalls, bareDrawn);

            if (bareShot is not null) SaveBareShot(replay, replay.FrameCount - 1, bareShot);
            if (stockShot is not null)
            {
                stock.Clear = replay.Clear;
                SaveBareShot(stock, 0, stockShot);
            }
        }
        finally
        {
            World.Deactivate();
        }

        // The engine's own share: the same scene stepped and drawn into a backend that draws nothing.
        var cpuWorld = Build(scene, rig, out _);
        try
        {
            var nothing = new NullDrawBackend(Width, Height);
            var g = new Graphics(nothing);
            void Frame() { cpuWorld.Step(1f / 60f); cpuWorld.Render(g); }
            for (int i = 0; i < warmup; i++) Frame();
            nothing.Calls = 0;
            var ms = new List<double>(frames);
            long gc = 0;
            for (int i = 0; i < frames; i++) Timed(Frame, ms, ref gc);
            cpu = Summarise(ms, gc, nothing.Calls / frames);
        }
        finally
        {
            World.Deactivate();
        }

        o.WriteLine(scene.Title);
        o.WriteLine($"{"",-46} {"median ms",10} {"p99 ms",8} {"GC B/frame",11} {"calls/frame",12} {"drawn by ms",13}");
        Row(o, "engine: host frame, skeleton player (backend calls)", engine);
        Row(o, "bare raylib: the same shapes (raylib calls)", bare);
        o.WriteLine($"{"engine / bare",-46} {engine.Median / bare.Median,10:0.00} {engine.P99 / bare.P99,8:0.00}");
        Row(o, "  engine CPU only (Step + Render, no GL)", cpu);
        if (engineShot is not null && bareShot is not null)
        {
            o.WriteLine($"  shots: {engineShot} vs {bareShot}: {CompareShots(engineShot, bareShot)}");
            o.WriteLine($"  look: the engine vs the same frame in raylib's stock shapes ({Path.GetFileName(stockShot)}): {CompareShots(engineShot, stockShot)}");
        }
    }

    /// <summary>Draws one recorded frame with the bare loop and writes it as a PNG before the buffers swap.</summary>
    static void SaveBareShot(BareReplay replay, int frame, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(replay.Clear);
        replay.Draw(frame);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    static string CompareShots(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b)) return "a shot is missing";
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height) return $"sizes differ ({ia.Width}x{ia.Height} vs {ib.Width}x{ib.Height})";
            int n = ia.Width * ia.Height, differ = 0, worst = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var pa = Raylib.GetImageColor(ia, x, y);
                    var pb = Raylib.GetImageColor(ib, x, y);
                    int d = Math.Max(Math.Max(Math.Abs(pa.R - pb.R), Math.Abs(pa.G - pb.G)), Math.Abs(pa.B - pb.B));
                    if (d > 0) { differ++; worst = Math.Max(worst, d); }
                }
            return differ == 0 ? $"identical ({n} pixels)" : $"{differ} of {n} pixels differ (by up to {worst}/255)";
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    /// <summary>The session's DISPLAY, or a private Xvfb for the length of the run.</summary>
    internal sealed class BenchDisplay : IDisposable
    {
        public string Name;
        Process xvfb;

        [DllImport("libc", SetLastError = true)]
        static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int sig);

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

        public static BenchDisplay Ensure(TextWriter o)
        {
            var d = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(d)) return new BenchDisplay { Name = d };
            string exe = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);
            if (exe is null) { o.WriteLine("window bench: skipped, no DISPLAY and no Xvfb (apt-get install xvfb)"); return null; }
            for (int n = 140; n < 170; n++)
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
                return new BenchDisplay { Name = $":{n} (own Xvfb)", xvfb = p };
            }
            o.WriteLine("window bench: skipped, could not start Xvfb");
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
