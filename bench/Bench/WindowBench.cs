// Frame time in a real window: a crowd of animated stick figures drawn through the engine (World.Step +
// World.Render through Graphics and the raylib backend) against a bare raylib loop that poses and draws the
// same shapes directly, in the same window, one after the other. Vsync and the frame cap are off, so the
// figures are what the machine can do. A third run draws the crowd with the engine's skeleton player and the
// humanoid rig, and two more step and draw both crowds into a backend that draws nothing (the engine's own CPU share).
// Needs an X display; when DISPLAY is not set it starts its own Xvfb (1280x720) for the run.
//   options: --figures N (500)  --frames N (300)  --warmup N (60)  --shots DIR (a PNG of each windowed run)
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
    const float FigureScale = 0.3f;

    public static void Run(TextWriter o, string[] args)
    {
        int figures = Arg(args, "--figures", 500), frames = Arg(args, "--frames", 300), warmup = Arg(args, "--warmup", 60);
        int si = Array.IndexOf(args, "--shots");
        shotDir = si >= 0 && si + 1 < args.Length ? args[si + 1] : null;
        using var display = BenchDisplay.Ensure(o);
        if (display is null) return;

        using var host = new RaylibHost(new RaylibHostSettings
        {
            width = Width, height = Height, title = "Stickstorm window bench",
            targetFps = 0, vsync = false, resizable = false, audio = false,
            bodyFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Regular.ttf"),
            displayFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Black.ttf"),
        });
        o.WriteLine($"window bench: {figures} animated stick figures in a {host.Width}x{host.Height} window on {display.Name}, " +
                    $"{frames} frames after {warmup} warm-up, vsync and frame cap off");

        var engine = RunEngine(host, figures, frames, warmup, skeleton: false);
        var bare = RunBare(figures, frames, warmup);
        var rig = RunEngine(host, figures, frames, warmup, skeleton: true);
        // The engine's own share: the same frames stepped and drawn into a backend that draws nothing.
        var engineCpu = RunEngine(null, figures, frames, warmup, skeleton: false);
        var rigCpu = RunEngine(null, figures, frames, warmup, skeleton: true);

        o.WriteLine($"{"",-44} {"median ms",10} {"p99 ms",8} {"GC B/frame",11} {"draws/frame",12}");
        Row(o, "engine, bench figure renderer", engine);
        Row(o, "bare raylib, same shapes", bare);
        o.WriteLine($"{"engine / bare",-44} {engine.Median / bare.Median,10:0.00} {engine.P99 / bare.P99,8:0.00}");
        Row(o, "engine, skeleton player (humanoid, walk)", rig);
        Row(o, "  CPU only: bench figures (no GL)", engineCpu);
        Row(o, "  CPU only: skeleton player (no GL)", rigCpu);
    }

    static string shotDir;

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    sealed record Figures(double Median, double P99, double GcBytesPerFrame, long DrawsPerFrame);

    static void Row(TextWriter o, string name, Figures f) =>
        o.WriteLine($"{name,-44} {f.Median,10:0.000} {f.P99,8:0.000} {f.GcBytesPerFrame,11:0} {f.DrawsPerFrame,12}");

    static Figures Summarise(double[] ms, long gcBytes, long draws)
    {
        var sorted = ms.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new Figures(median, p99, gcBytes / (double)ms.Length, draws);
    }

    static Vector2 GridPosition(int i, int n)
    {
        const int cols = 25;
        int rows = (n + cols - 1) / cols;
        float x = -8.2f + 16.4f * (i % cols) / (cols - 1);
        float y = -4.7f + 8.6f * (i / cols) / Math.Max(1, rows - 1);
        return new Vector2(x, y);
    }

    static float Phase(int i) => i * 0.37f;

    // The engine ----------------------------------------------------------------------------------

    /// <summary>With a host: real frames in the window. Without: Step and Render into a backend that draws nothing.</summary>
    static Figures RunEngine(RaylibHost host, int n, int frames, int warmup, bool skeleton)
    {
        var world = new World(1);
        var previous = world.Activate();
        var nothing = new Graphics(new NullDrawBackend(Width, Height));
        void Frame()
        {
            if (host is not null) { host.Frame(world); return; }
            world.Step(1f / 60f);
            world.Render(nothing);
        }
        try
        {
            host?.Attach(world);
            SkeletonData rig = skeleton ? StickFigureRigs.Humanoid() : null;
            using (world.SuspendLifecycle())
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                var c = cam.AddComponent<Camera>();
                c.orthographicSize = DemoScene.CameraSize;
                c.backgroundColor = DemoScene.Sky;
                for (int i = 0; i < n; i++)
                {
                    var go = new GameObject("Figure" + i);
                    go.transform.localPosition = new Vector3(GridPosition(i, n), 0f);
                    go.transform.localScale = new Vector3(FigureScale, FigureScale, 1f);
                    if (skeleton)
                    {
                        var sa = go.AddComponent<SkeletonAnimation>();
                        sa.skeletonData = rig;
                        sa.startingAnimation = "walk";
                    }
                    else
                    {
                        var fr = go.AddComponent<StickFigureRenderer>();
                        fr.color = DemoScene.Ink;
                        fr.phase = Phase(i);
                    }
                }
            }
            // Draw calls of one frame, counted on a backend that draws nothing.
            var counter = new NullDrawBackend(Width, Height);
            world.Render(new Graphics(counter));
            long draws = counter.Calls;

            for (int i = 0; i < warmup; i++) Frame();
            if (host is not null && shotDir is not null) { host.SaveScreenshot(Path.Combine(shotDir, skeleton ? "skeleton.png" : "engine.png")); Frame(); }
            var ms = new double[frames];
            long gc0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long gc = GC.GetAllocatedBytesForCurrentThread() - gc0;
            return Summarise(ms, gc, draws);
        }
        finally
        {
            World.Deactivate(previous);
        }
    }

    // The bare loop: raylib calls only, with the same poses, transforms, widths and round caps -------------

    static Figures RunBare(int n, int frames, int warmup)
    {
        float ppu = Height / (2f * DemoScene.CameraSize);
        var pos = new Vector2[n];
        for (int i = 0; i < n; i++) pos[i] = GridPosition(i, n);
        var ink = C(DemoScene.Ink);
        var accent = C(DemoScene.Accent);
        var sky = C(DemoScene.Sky);
        float time = 0f;
        long draws = 0;

        void Frame()
        {
            time += MathF.Min(Raylib.GetFrameTime(), 0.1f);
            float cx = Raylib.GetScreenWidth() * 0.5f, cy = Raylib.GetScreenHeight() * 0.5f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            draws = 0;
            for (int i = 0; i < n; i++)
            {
                var p = StickPose.Compute(time, Phase(i));
                var at = pos[i];
                Vector2 S(Vector2 local) => new(cx + (at.X + local.X * FigureScale) * ppu, cy - (at.Y + local.Y * FigureScale) * ppu);
                void Line(Vector2 a, Vector2 b, float w, Raylib_cs.Color col)
                {
                    float th = MathF.Max(1f, w * FigureScale * ppu);
                    var sa = S(a); var sb = S(b);
                    Raylib.DrawLineEx(sa, sb, th, col);
                    if (th >= 3f) { Raylib.DrawCircleSector(sa, th * 0.5f, 0f, 360f, 0, col); Raylib.DrawCircleSector(sb, th * 0.5f, 0f, 360f, 0, col); }
                    draws++;
                }
                const float lw = StickPose.LimbWidth;
                Line(p.shoulder, p.elbowR, lw, ink); Line(p.elbowR, p.handR, lw, ink);
                Line(p.hip, p.kneeR, lw, ink); Line(p.kneeR, p.footR, lw, ink);
                Line(p.hip, p.neck, StickPose.BodyWidth, ink);
                Line(p.hip, p.kneeL, lw, ink); Line(p.kneeL, p.footL, lw, ink);
                Line(p.shoulder, p.elbowL, lw, ink); Line(p.elbowL, p.handL, lw, ink);
                Line(p.head + new Vector2(-0.22f, 0.09f), p.scarfMid, 0.09f, accent);
                Line(p.scarfMid, p.scarfTip, 0.07f, accent);
                Raylib.DrawCircleSector(S(p.head), StickPose.HeadRadius * FigureScale * ppu, 0f, 360f, 0, ink);
                draws++;
                Line(p.head + new Vector2(-0.31f, 0.09f), p.head + new Vector2(0.31f, 0.09f), 0.1f, accent);
            }
            Raylib.EndDrawing();
        }

        for (int i = 0; i < warmup; i++) Frame();
        var ms = new double[frames];
        long gc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long gc = GC.GetAllocatedBytesForCurrentThread() - gc0;
        return Summarise(ms, gc, draws);
    }

    static Raylib_cs.Color C(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The session's DISPLAY, or a private Xvfb for the length of the run.</summary>
    sealed class BenchDisplay : IDisposable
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

// The bench's own figure, posed by plain math so the bare loop can draw exactly the same shapes without the engine.

/// <summary>Joint positions of a stick figure in a bouncing fighting stance with a jab now and then, in its own
/// units (feet on y = 0, facing +x, about 2.5 tall).</summary>
public struct StickPose
{
    public Vector2 hip, shoulder, neck, head, kneeL, footL, kneeR, footR, elbowL, handL, elbowR, handR, scarfMid, scarfTip;

    public const float HeadRadius = 0.32f, LimbWidth = 0.13f, BodyWidth = 0.16f;
    const float Thigh = 0.56f, Shin = 0.56f, UpperArm = 0.44f, Forearm = 0.42f;

    /// <summary>The middle joint of a two-bone limb from its root to its end; bend +1 puts it on the left of root->end.</summary>
    static Vector2 Joint(Vector2 root, Vector2 end, float a, float b, float bend)
    {
        var d = end - root;
        float len = d.Length();
        if (len < 1e-5f) return root + new Vector2(0f, -a);
        len = MathF.Min(len, (a + b) * 0.999f);
        var dir = d / d.Length();
        float along = (a * a - b * b + len * len) / (2f * len);
        float h = MathF.Sqrt(MathF.Max(0f, a * a - along * along));
        return root + dir * along + new Vector2(-dir.Y, dir.X) * (h * bend);
    }

    public static StickPose Compute(float time, float phase)
    {
        float w = time * 5f + phase;
        float bob = 0.06f * MathF.Sin(w);
        // A quick jab about every three seconds: near 0 most of the time, snapping to 1 and back.
        float jab = MathF.Pow(MathF.Max(0f, MathF.Sin(time * 2.1f + phase * 0.7f)), 12f);
        var p = new StickPose();
        p.hip = new Vector2(0.02f * MathF.Sin(w * 0.5f), 0.92f + bob);
        p.neck = p.hip + new Vector2(0.14f + 0.06f * jab, 0.88f);
        p.shoulder = p.neck + new Vector2(-0.02f, -0.12f);
        p.head = p.neck + new Vector2(0.07f, 0.33f);
        // Feet stay planted, front (L) foot forward; knees bend forward over them.
        p.footL = new Vector2(0.56f, 0f);
        p.footR = new Vector2(-0.5f, 0f);
        p.kneeL = Joint(p.hip, p.footL, Thigh, Shin, 1f);
        p.kneeR = Joint(p.hip, p.footR, Thigh, Shin, 1f);
        // Guard: the front fist at chin height, the rear one by the jaw; the jab throws the front fist out.
        var guardL = p.shoulder + new Vector2(0.42f, 0.02f + 0.04f * MathF.Sin(w + 1f));
        var punch = p.shoulder + new Vector2(0.84f, 0.08f);
        p.handL = Vector2.Lerp(guardL, punch, jab);
        p.handR = p.shoulder + new Vector2(0.3f, 0.16f + 0.03f * MathF.Sin(w + 2f));
        p.elbowL = Joint(p.shoulder, p.handL, UpperArm, Forearm, -1f);
        p.elbowR = Joint(p.shoulder, p.handR, UpperArm, Forearm, -1f);
        // The headband's tails flutter behind the head.
        p.scarfMid = p.head + new Vector2(-0.42f, -0.02f + 0.06f * MathF.Sin(w * 2f));
        p.scarfTip = p.head + new Vector2(-0.78f, 0.02f + 0.12f * MathF.Sin(w * 2f + 1f));
        return p;
    }
}

/// <summary>The bench's own figure: an animated stick figure drawn from StickPose: thick round limbs, a big head, an accent headband.</summary>
public sealed class StickFigureRenderer : Renderer
{
    public PColor accent = DemoScene.Accent;
    /// <summary>Offsets the run cycle so a crowd does not move in lockstep.</summary>
    public float phase;

    public override void Draw(Graphics g)
    {
        var p = StickPose.Compute(Time.time, phase);
        Draw(g, in p, color, accent);
    }

    public static void Draw(Graphics g, in StickPose p, PColor ink, PColor accent)
    {
        const float lw = StickPose.LimbWidth;
        // Far-side limbs first, so the near ones overlap them.
        g.Line(p.shoulder, p.elbowR, lw, ink); g.Line(p.elbowR, p.handR, lw, ink);
        g.Line(p.hip, p.kneeR, lw, ink); g.Line(p.kneeR, p.footR, lw, ink);
        g.Line(p.hip, p.neck, StickPose.BodyWidth, ink);
        g.Line(p.hip, p.kneeL, lw, ink); g.Line(p.kneeL, p.footL, lw, ink);
        g.Line(p.shoulder, p.elbowL, lw, ink); g.Line(p.elbowL, p.handL, lw, ink);
        g.Line(p.head + new Vector2(-0.22f, 0.09f), p.scarfMid, 0.09f, accent);
        g.Line(p.scarfMid, p.scarfTip, 0.07f, accent);
        g.Circle(p.head, StickPose.HeadRadius, ink);
        g.Line(p.head + new Vector2(-0.31f, 0.09f), p.head + new Vector2(0.31f, 0.09f), 0.1f, accent);
    }
}
