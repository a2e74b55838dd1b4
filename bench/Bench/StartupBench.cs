// Start-up: how long a fresh process takes from its start to the game's first frame, with every content file
// read, checked and built into definitions first, as the launcher does it. Each run is a new process (so the
// runtime's start and the JIT count, as for a player), started from this bench with "--startup-child"; the
// figures are medians over the runs. The headless host steps and renders its first frame to the null
// backend; the window host (with a display, or Xvfb started here) draws it. Phases: process start to Main,
// content (read + check + definitions), opening the host (the window, its GL context and fonts), and building
// the world, its first scene and the first frame.
// The warm figure is the content phase again in a process that has done it once.
//   options: --startup-runs=N (7)
using System.Diagnostics;
using System.Globalization;
using Stickstorm.Game;
using Stickstorm.Game.Progress;
using Stickstorm.Platform;
using Stickstorm.Platform.RaylibHost;

namespace Stickstorm.Bench;

public static class StartupBench
{
    public const string ChildFlag = "--startup-child";

    public static void Run(TextWriter o, string[] args)
    {
        int runs = Arg(args, "--startup-runs", 7);
        o.WriteLine($"start-up bench: {runs} fresh processes per host, process start -> first frame, content read and checked first (median ms)");
        o.WriteLine($"{"host",-10} {"to Main",9} {"content",9} {"open host",10} {"scene+frame",12} {"total",9}");
        Report(o, "headless", runs);
        using (var display = WindowBench.BenchDisplay.Ensure(o))
            if (display is not null) Report(o, "window", runs);

        // Warm: the same content phase once the code is loaded and compiled.
        GameContent.Check(ContentFiles.Root);
        var times = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            var sw = Stopwatch.StartNew();
            var load = GameContent.Check(ContentFiles.Root);
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (!load.Ok) { o.WriteLine("content check failed: " + load.Summary); return; }
        }
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"content read + check + definitions, warm: {Median(times):0.00} ms (median of 20)"));
    }

    static void Report(TextWriter o, string host, int runs)
    {
        var rows = new List<double[]>();
        for (int i = 0; i < runs; i++)
        {
            var r = Child(host);
            if (r is null) { o.WriteLine($"{host}: a run failed"); return; }
            rows.Add(r);
        }
        double M(int k) => Median(rows.Select(r => r[k]).ToList());
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{host,-10} {M(0),9:0.0} {M(1),9:0.0} {M(2),10:0.0} {M(3),12:0.0} {M(4),9:0.0}"));
    }

    // Runs one child and reads its "startup main=.. content=.. host=.. scene=.." line.
    static double[] Child(string host)
    {
        string exe = Environment.ProcessPath;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add(ChildFlag);
        psi.ArgumentList.Add(host);
        using var p = Process.Start(psi);
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line is null) { Console.Error.WriteLine(errors); return null; }
        var values = line["startup ".Length..].Split(' ').Select(kv => double.Parse(kv.Split('=')[1], CultureInfo.InvariantCulture)).ToArray();
        return new[] { values[0], values[1], values[2], values[3], values.Sum() };
    }

    /// <summary>The child: start-up as the launcher does it, timed by phase.</summary>
    public static int RunChild(string host)
    {
        double toMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var sw = Stopwatch.StartNew();
        var content = GameContent.Check(ContentFiles.Root);
        if (!content.Ok) { Console.Error.WriteLine(content.Summary); return 2; }
        double contentMs = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        string dataDir = Path.Combine(Path.GetTempPath(), "stickstorm-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = LaunchOptions.Parse(Array.Empty<string>());
            if (host == "window")
            {
                using var window = new RaylibHost(new RaylibHostSettings
                {
                    width = 1280, height = 720, audio = false,
                    bodyFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Regular.ttf"),
                    displayFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Black.ttf"),
                });
                double hostMs = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                var world = new World(1);
                window.Attach(world);
                GameLauncher.SetUp(world, options, dataDir, TextWriter.Null, content.Definitions);
                window.Frame(world);
                double sceneMs = sw.Elapsed.TotalMilliseconds;
                World.Deactivate();
                Print(toMain, contentMs, hostMs, sceneMs);
            }
            else
            {
                using var headless = new HeadlessHost(seed: 1, dataDir: dataDir);
                double hostMs = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                GameLauncher.SetUp(headless.world, options, dataDir, TextWriter.Null, content.Definitions);
                headless.Step();
                Print(toMain, contentMs, hostMs, sw.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
        return 0;
    }

    static void Print(double main, double content, double host, double scene) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup main={main:0.00} content={content:0.00} host={host:0.00} scene={scene:0.00}"));

    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? double.NaN : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    static int Arg(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a[(name.Length + 1)..], out int v)) return v;
        return fallback;
    }
}
