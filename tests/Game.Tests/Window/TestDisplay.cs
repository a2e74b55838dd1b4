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
    const int FirstDisplay = 90, LastDisplay = 120;

    public readonly string Name;
    readonly Process xvfb;

    TestDisplay(string name, Process xvfb) { Name = name; this.xvfb = xvfb; }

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
    public static TestDisplay Open()
    {
        if (!string.IsNullOrEmpty(SessionDisplay)) return new TestDisplay(SessionDisplay, null);
        string exe = FindXvfb() ?? throw new InvalidOperationException("Xvfb not found on PATH");
        var errors = new List<string>();
        for (int n = FirstDisplay; n <= LastDisplay; n++)
        {
            string socket = $"/tmp/.X11-unix/X{n}";
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var stderr = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !Answers(socket)) Thread.Sleep(50);
            if (!p.HasExited && Answers(socket)) return new TestDisplay($":{n}", p);
            // Lost a race for the number (or Xvfb failed): clean up and try the next one.
            try { if (!p.HasExited) { kill(p.Id, SIGTERM); if (!p.WaitForExit(3000)) p.Kill(true); } p.WaitForExit(2000); } catch (InvalidOperationException) { }
            lock (stderr) errors.Add($":{n}: {stderr.ToString().Trim()}");
            if (errors.Count >= 3) break;
        }
        throw new InvalidOperationException("could not start Xvfb: " + string.Join(" | ", errors));
    }

    /// <summary>A display number is taken while its lock file names a live process; a stale lock (a server that
    /// was killed) does not count, as the X server itself replaces it.</summary>
    static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return Answers($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || pid <= 0 || kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() == EPERM;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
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

    const int SIGTERM = 15, EPERM = 1;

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
