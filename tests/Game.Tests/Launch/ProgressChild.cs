// The real game as a child process on a data folder, for the saved-progress launch tests: start it (optionally
// as a root that has lost its right to read and write everybody's files, so permissions bite as they would for
// a player), signal it, wait for it, and look at what it left in the folder.
using System.Diagnostics;
using System.Text;

namespace Stickstorm.Game.Tests.Launch;

public sealed class ProgressChild : IDisposable
{
    /// <summary>A short battle the bot plays on a virtual clock; it saves progress many times over.</summary>
    public static readonly string[] Battle = ["--headless", "--exit-when-done", "--battle", "--hero", "1", "--level", "1", "--autoplay"];

    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();
    readonly Stopwatch clock = Stopwatch.StartNew();

    /// <param name="wrapper">A program (and its arguments) that runs the game, such as strace; null runs it directly.</param>
    public ProgressChild(string dataDir, IEnumerable<string> args, bool withoutRootAccess = false, IReadOnlyDictionary<string, string> environment = null,
        IReadOnlyList<string> wrapper = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Stickstorm.dll");
        Assert.True(File.Exists(dll), $"game build not found at {dll}");
        var command = new List<string>();
        // Root reads and writes anything; without these two capabilities it obeys the file modes like anyone.
        if (withoutRootAccess && Hazard.IsRoot) command.AddRange(["setpriv", "--bounding-set", "-dac_override,-dac_read_search"]);
        if (wrapper != null) command.AddRange(wrapper);
        wrapped = command.Count > 0;
        command.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        var psi = new ProcessStartInfo(command[0]);
        foreach (string c in command.Skip(1)) psi.ArgumentList.Add(c);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stdout)
            {
                stdout.AppendLine(e.Data);
                lines.Add((clock.Elapsed, e.Data));
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    readonly bool wrapped;

    public int Id => process.Id;

    /// <summary>The game's own process id: the child's, or, under a wrapper that forks it (strace), its first child's.</summary>
    public int GamePid()
    {
        if (!wrapped) return process.Id;
        string children = $"/proc/{process.Id}/task/{process.Id}/children";
        try
        {
            string first = File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return first != null ? int.Parse(first) : process.Id;
        }
        catch (IOException) { return process.Id; }
    }

    /// <summary>Kills the game itself at once (not just a wrapper around it), then waits for everything to end.</summary>
    public void KillGame()
    {
        int pid = GamePid();
        if (pid != process.Id)
        {
            try { using var game = Process.GetProcessById(pid); game.Kill(); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        Kill();
    }
    public bool HasExited => process.HasExited;
    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    /// <summary>The lines of stdout so far, each with when it arrived (since the start).</summary>
    public (TimeSpan at, string line)[] StdoutLines { get { lock (stdout) return lines.ToArray(); } }
    readonly List<(TimeSpan, string)> lines = new();
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }
    public TimeSpan Elapsed { get; private set; }

    /// <summary>Runs the game to its end and returns its exit code; a run that hangs fails the test.</summary>
    public static (int code, string stderr, TimeSpan elapsed) Run(string dataDir, IEnumerable<string> args, bool withoutRootAccess = false)
    {
        using var child = new ProgressChild(dataDir, args, withoutRootAccess);
        int code = child.WaitForExit(TimeSpan.FromSeconds(120));
        return (code, child.Stderr, child.Elapsed);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s\n--- stderr ---\n{Stderr}");
        }
        process.WaitForExit(); // the output is all read
        Elapsed = clock.Elapsed;
        return process.ExitCode;
    }

    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", name, process.Id.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

/// <summary>What this machine lets a test do to a data folder.</summary>
public static class Hazard
{
    public static bool IsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root" || GetUid() == 0;

    static int GetUid()
    {
        try { return int.Parse(File.ReadAllLines("/proc/self/status").First(l => l.StartsWith("Uid:")).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1]); }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or UnauthorizedAccessException) { return -1; }
    }

    /// <summary>Whether file modes can be made to deny this test's game: always for a normal user; for root only through setpriv.</summary>
    public static bool CanDenyAccess(out string why)
    {
        why = null;
        if (!OperatingSystem.IsLinux()) { why = "file modes are tested on Linux"; return false; }
        if (!IsRoot) return true;
        if (RunQuiet("setpriv", "--help") == 0) return true;
        why = "running as root, and setpriv (util-linux) is not installed to drop root's access to every file";
        return false;
    }

    /// <summary>Whether a small tmpfs can be mounted (root in a machine or container that allows it).</summary>
    public static bool CanMountTmpfs(out string why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || !IsRoot) { why = "a full disk is made with a small tmpfs, which needs root on Linux"; return false; }
        string probe = Path.Combine(Path.GetTempPath(), "stickstorm-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (RunQuiet("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0) { why = "this machine does not allow mounting a tmpfs"; return false; }
            RunQuiet("umount", probe);
            return true;
        }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    }

    public static int RunQuiet(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

public sealed class DenyAccessTheoryAttribute : TheoryAttribute
{
    public DenyAccessTheoryAttribute() { if (!Hazard.CanDenyAccess(out string why)) Skip = why; }
}

public sealed class DenyAccessFactAttribute : FactAttribute
{
    public DenyAccessFactAttribute() { if (!Hazard.CanDenyAccess(out string why)) Skip = why; }
}

public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute() { if (!Hazard.CanMountTmpfs(out string why)) Skip = why; }
}
