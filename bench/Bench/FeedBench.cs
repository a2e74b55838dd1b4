// The services download against the frame: what fetching the promotion feed (and its icon) and the remote
// settings from a server costs a launch, and whether any frame waits for it.
//
// Cold launch: fresh processes (as a player's start: the runtime's start and the JIT count) in a real window,
// half with no services address and half with one on a loopback server here; the figure is the time from the
// process start to an interactive home screen, median over the runs, and when the feed, its icon and the remote
// settings were all done. The frames of a cold start are dominated by its own JIT, so they are shown only for
// what they are (a launch without a server is timed over its first 70 frames).
// Warm download: in one process that launched with the services (so their code has run once), with home
// settled, the feed is fetched again from a server that trickles a
// 350 KB answer over about 2 s, then its icon; every frame of the download is timed and set against as many
// frames on the same screen just before it. The first frame that draws the icon (its texture upload) is shown apart.
//   options: --feed-runs=N (5 launches of each kind)
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Raylib_cs;
using Stickstorm.Game;
using Stickstorm.Game.Screens;
using Stickstorm.Game.Services;
using Stickstorm.Platform;
using Stickstorm.Platform.RaylibHost;

namespace Stickstorm.Bench;

public static class FeedBench
{
    public const string ChildFlag = "--feed-child";
    const float FrameTime = 1f / 60f;
    const double Budget = 1000.0 / 60.0;

    public static void Run(TextWriter o, string[] args)
    {
        int runs = Arg(args, "--feed-runs", 5);
        using var display = WindowBench.BenchDisplay.Ensure(o);
        if (display is null) return;
        using var server = new TrickleServer();
        o.WriteLine($"feed bench: {runs} fresh window launches of each kind, 1280x720 on {display.Name}, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        o.WriteLine("  launch              home interactive ms   services done ms   frames to it   worst of those frames ms   of them > 16.7 ms");
        o.WriteLine("                      (median)              (median)           (median)       (median / max)             (total)");
        var none = new List<double[]>();
        var feed = new List<double[]>();
        for (int i = 0; i < runs; i++)
        {
            // Alternated, so a machine that gets busier part way through weighs on both kinds alike.
            var a = Child("none", null);
            var b = Child("cold", server.Url);
            if (a is null || b is null) { o.WriteLine("  a launch failed"); return; }
            none.Add(a);
            feed.Add(b);
        }
        Cold(o, "no services", none);
        Cold(o, "loopback server", feed);
        o.WriteLine($"  load average after the launches {LoadAverage()}");

        var warm = Child("warm", server.Url + "/slow");
        if (warm is null) { o.WriteLine("  the warm download failed"); return; }
        o.WriteLine();
        o.WriteLine("  warm download on home (same process, home settled), frame ms:");
        o.WriteLine("                       frames   median   p99      worst    > 16.7 ms");
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  before, no download  {warm[0],6:0}   {warm[1],6:0.00}   {warm[2],6:0.00}   {warm[3],6:0.00}   {warm[4],5:0}"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  during the download  {warm[5],6:0}   {warm[6],6:0.00}   {warm[7],6:0.00}   {warm[8],6:0.00}   {warm[9],5:0}"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  update alone (World.Step, where the feed's frame-thread work runs): median {warm[13]:0.000} / worst {warm[14]:0.000} ms before, median {warm[15]:0.000} / worst {warm[16]:0.000} ms during; the frame that wrote the feed into the facade {warm[17]:0.000} ms"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  download took {warm[10]:0} ms of wall time; the offer's first frame with the icon (texture upload) {warm[11]:0.00} ms, the next {warm[12]:0.00} ms"));
        o.WriteLine($"  load average at the end {LoadAverage()}");
    }

    static void Cold(TextWriter o, string name, List<double[]> rows)
    {
        double M(int k) => Median(rows.Select(r => r[k]).ToList());
        double worstMax = rows.Max(r => r[3]);
        double over = rows.Sum(r => r[4]);
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-18}  {M(0),10:0}            {M(1),9:0}          {M(2),8:0}       {M(3),8:0.0} / {worstMax,6:0.0}         {over,4:0}"));
    }

    static string LoadAverage() { try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; } catch (IOException) { return "?"; } }

    static double[] Child(string mode, string url)
    {
        string exe = Environment.ProcessPath;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(FeedBench).Assembly.Location);
        psi.ArgumentList.Add(ChildFlag);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(url ?? "-");
        using var p = Process.Start(psi);
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("feed ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line is null) { Console.Error.WriteLine($"feed bench: the {mode} launch ended with {p.ExitCode}: {errors.Result}{output}"); return null; }
        return line[5..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>One launch in a window; prints "feed v0 v1 ...".</summary>
    public static int RunChild(string mode, string url)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double SinceStart() => (DateTime.UtcNow - processStart).TotalMilliseconds;
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-feed-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = MenuLaunch.OpenWindow();
            // The warm run launches with the quick feed (so the code has run once), then fetches the slow one.
            string[] services = url == "-" ? Array.Empty<string>() : new[] { "--services-url", mode == "warm" ? url[..url.LastIndexOf("/slow", StringComparison.Ordinal)] : url };
            var world = MenuLaunch.Start(host, data, services);

            var frames = new List<double>();
            double interactive = double.NaN, feedRead = double.NaN;
            int framesToFeed = -1;
            var clock = Stopwatch.StartNew();
            // Launches without a server time the span a launch with one needs to read the feed (about the curtain's second).
            const int noFeedSpan = 70;
            while (clock.Elapsed.TotalSeconds < 20)
            {
                double ms = Frame(host, world);
                frames.Add(ms);
                if (double.IsNaN(interactive) && MenuLaunch.HomeInteractive()) interactive = SinceStart();
                if (framesToFeed < 0 && CC_Sale.current && CC_Sale.current.isIconDone && (url == "-" ? frames.Count >= noFeedSpan : true))
                {
                    feedRead = SinceStart();
                    framesToFeed = frames.Count;
                }
                if (!double.IsNaN(interactive) && framesToFeed >= 0) break;
            }
            var span = frames.Take(Math.Max(1, framesToFeed)).ToList();
            if (mode != "warm")
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"feed {interactive:0.0} {feedRead:0.0} {framesToFeed} {span.Max():0.00} {span.Count(f => f > Budget)}"));
                return 0;
            }
            return Warm(host, world, url);
        }
        finally
        {
            World.Deactivate();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Home settled; frames timed before and during a slow download of the feed, then the icon's first draw.</summary>
    static int Warm(RaylibHost host, World world, string url)
    {
        var ui = UIManager.instance;
        for (int i = 0; i < 240; i++) Frame(host, world);
        const int before = 180;
        var quiet = new List<double>();
        var quietUpdate = new List<double>();
        for (int i = 0; i < before; i++) { quiet.Add(Frame(host, world)); quietUpdate.Add(lastUpdate); }

        // A fresh feed component, as at launch, now against the slow server.
        ServicesConfig.Use(world, url);
        var holder = CC_Sale.current.gameObject;
        EngineObject.Destroy(CC_Sale.current);
        Frame(host, world);
        var sale = holder.AddComponent<CC_Sale>();
        var during = new List<double>();
        var duringUpdate = new List<double>();
        double applyUpdate = double.NaN;
        var wall = Stopwatch.StartNew();
        while (!sale.isIconDone && wall.Elapsed.TotalSeconds < 30)
        {
            bool read = sale.isDone;
            during.Add(Frame(host, world));
            duringUpdate.Add(lastUpdate);
            // The frame that wrote the feed into the facade.
            if (!read && sale.isDone) applyUpdate = lastUpdate;
        }
        double took = wall.Elapsed.TotalMilliseconds;
        if (sale.iconPush is null) { Console.Error.WriteLine("the slow feed's icon did not arrive: " + sale.failure); return 1; }
        ui.formDownload.Open();
        double first = Frame(host, world), next = Frame(host, world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"feed {quiet.Count} {P(quiet, 0.5):0.000} {P(quiet, 0.99):0.000} {quiet.Max():0.000} {quiet.Count(f => f > Budget)} " +
            $"{during.Count} {P(during, 0.5):0.000} {P(during, 0.99):0.000} {during.Max():0.000} {during.Count(f => f > Budget)} {took:0} {first:0.000} {next:0.000} " +
            $"{P(quietUpdate, 0.5):0.000} {quietUpdate.Max():0.000} {P(duringUpdate, 0.5):0.000} {duringUpdate.Max():0.000} {applyUpdate:0.000}"));
        return 0;
    }

    static double P(List<double> v, double q)
    {
        var s = v.Order().ToArray();
        return s.Length == 0 ? double.NaN : s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * q) - 1)];
    }

    /// <summary>The update (World.Step) part of the last frame, ms: where the feed's main-thread work happens.</summary>
    static double lastUpdate;

    static double Frame(RaylibHost host, World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Step(FrameTime);
        lastUpdate = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        MenuLaunch.Draw(host, world);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? double.NaN : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    static int Arg(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a[(name.Length + 1)..], out int v) && v > 0) return v;
        return fallback;
    }

    /// <summary>A loopback server: a small feed at the root, and under /slow a 350 KB feed trickled over ~2 s; both
    /// promote a game with a 128 x 128 icon.</summary>
    sealed class TrickleServer : IDisposable
    {
        readonly HttpListener listener = new();
        readonly CancellationTokenSource stop = new();
        readonly Task loop;
        public readonly string Url;
        readonly byte[] icon;

        public TrickleServer()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            Url = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(Url + "/");
            listener.Start();
            var px = new byte[128 * 128 * 4];
            for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i / 512); px[i + 1] = 80; px[i + 2] = 200; px[i + 3] = 255; }
            icon = PngDecoder.Encode(new PixelImage(128, 128, px));
            loop = Task.Run(Loop);
        }

        string Feed(string prefix, int apps)
        {
            var sb = new StringBuilder("<moregames><sale><status>1</status><link>id=com.stickstorm.game</link><proportion>20</proportion></sale>");
            for (int i = 0; i < apps; i++) sb.Append("<app><link>https://store.example/app?id=com.other.game").Append(i).Append("</link><icon>https://cdn.example/").Append(i).Append(".png</icon></app>");
            sb.Append("<pushgame><status>1</status><name>Blade Storm</name><icon>").Append(Url).Append(prefix).Append("/icon.png</icon><link>https://store.example/app?id=com.other.blades</link></pushgame></moregames>");
            return sb.ToString();
        }

        async Task Loop()
        {
            for (int n = 0; n < 1000 && !stop.IsCancellationRequested; n++)
            {
                HttpListenerContext c;
                try { c = await listener.GetContextAsync().WaitAsync(stop.Token); }
                catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException) { return; }
                _ = Task.Run(async () =>
                {
                    try
                    {
                        string path = c.Request.Url!.AbsolutePath;
                        bool slow = path.StartsWith("/slow/", StringComparison.Ordinal);
                        string prefix = slow ? "/slow" : "";
                        byte[] body = path.EndsWith("/icon.png", StringComparison.Ordinal) ? icon
                            : path.EndsWith(CC_Sale.FeedPath, StringComparison.Ordinal) ? Encoding.UTF8.GetBytes(Feed(prefix, slow ? 3500 : 3))
                            : path.EndsWith(RemoteSettingsFetch.SettingsPath, StringComparison.Ordinal) ? Encoding.UTF8.GetBytes("{\"timePlay\": 120}")
                            : null;
                        if (body is null) { c.Response.StatusCode = 404; c.Response.Close(); return; }
                        if (!slow || body == icon) { c.Response.ContentLength64 = body.Length; await c.Response.OutputStream.WriteAsync(body, stop.Token); c.Response.Close(); return; }
                        c.Response.SendChunked = true;
                        int chunk = Math.Max(1, body.Length / 50);
                        for (int at = 0; at < body.Length; at += chunk)
                        {
                            await c.Response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(chunk, body.Length - at)), stop.Token);
                            await c.Response.OutputStream.FlushAsync(stop.Token);
                            await Task.Delay(40, stop.Token);
                        }
                        c.Response.Close();
                    }
                    catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
                    {
                        try { c.Response.Abort(); } catch (ObjectDisposedException) { }
                    }
                });
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            try { listener.Close(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
            try { loop.Wait(2000); } catch (AggregateException) { }
        }
    }
}
