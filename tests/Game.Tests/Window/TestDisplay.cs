// An X display for window tests: the session's own DISPLAY when there is one, else a private Xvfb started on a
// free display number and stopped afterwards. Tests that need one use [WindowFact], which skips them (with the
// reason) on a machine that has neither.
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Stickstorm.Game.Tests.Window;

public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!TestDisplay.CanProvide(out string why)) Skip = why;
    }
}

public sealed class TestDisplay : IDisposable
{
    public const int Width = 1280, Height = 720;
    /// <summary>The private screen is larger than any window a test opens (1024 x 768 included): the game keeps
    /// its window within the screen.</summary>
    public const int ScreenWidth = 1920, ScreenHeight = 1080;

    public readonly string Name;
    readonly Process xvfb;

    TestDisplay(string name, Process xvfb) { Name = name; this.xvfb = xvfb; }

    /// <summary>A display by name that this object does not own (nothing is stopped when it is disposed).</summary>
    public static TestDisplay Existing(string name) => new(name, null);

    static string SessionDisplay => Environment.GetEnvironmentVariable("DISPLAY");

    public static string FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static bool CanProvide(out string why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { why = "window tests run on X11 (Linux) only"; return false; }
        if (!string.IsNullOrEmpty(SessionDisplay) || FindXvfb() is not null) return true;
        why = "no X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
        return false;
    }

    /// <summary>The session's display, or a fresh Xvfb of Width x Height; throws with the reason if neither works.</summary>
    /// <remarks>Xvfb picks a free display number itself and reports it (-displayfd), so two test runs on one
    /// machine can never race for the same number or connect to each other's server.</remarks>
    public static TestDisplay Open()
    {
        if (!string.IsNullOrEmpty(SessionDisplay)) return new TestDisplay(SessionDisplay, null);
        string exe = FindXvfb() ?? throw new InvalidOperationException("Xvfb not found on PATH");
        var errors = new List<string>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // -noreset: an X server resets itself when its last client leaves, and a connection made during the reset
            // fails. Our own readiness check and the game's display probe are such clients, so without it the game's
            // window could find the server mid-reset and die at start.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var stderr = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            bool reported = line.Wait(TimeSpan.FromSeconds(10));
            if (reported && int.TryParse(line.Result?.Trim(), out int n) && n >= 0)
            {
                string socket = $"/tmp/.X11-unix/X{n}";
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(5) && !p.HasExited && !Answers(socket)) Thread.Sleep(25);
                if (!p.HasExited && Answers(socket)) return new TestDisplay($":{n}", p);
            }
            try { if (!p.HasExited) { kill(p.Id, SIGTERM); if (!p.WaitForExit(3000)) p.Kill(true); } p.WaitForExit(2000); } catch (InvalidOperationException) { }
            lock (stderr) errors.Add($"attempt {attempt + 1}: {stderr.ToString().Trim()}");
        }
        throw new InvalidOperationException("could not start Xvfb: " + string.Join(" | ", errors));
    }

    /// <summary>True when an X server is listening on the socket (a file left by a dead one refuses the connection).</summary>
    static bool Answers(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException) { return false; }
    }

    const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            // SIGTERM lets Xvfb remove its lock file and socket; a hard kill would leave them behind.
            if (!xvfb.HasExited)
            {
                kill(xvfb.Id, SIGTERM);
                if (!xvfb.WaitForExit(5000)) { xvfb.Kill(true); xvfb.WaitForExit(2000); }
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
