// Showing a reminder on the desktop: a call to the freedesktop notification service on the session bus,
// made with the gdbus tool. The tool is started directly with its arguments as a list (no shell reads
// them), each call is given a few seconds, and a call still running when the game quits is ended then, so
// no process outlives the game. No session bus, no tool or no notification service: the reminder is skipped
// quietly.
using System.Diagnostics;
using System.Text;

namespace Stickstorm.Game.Services;

public interface IDesktopNotifier : IDisposable
{
    /// <summary>Asks the desktop to show a notification; false when it could not even be asked.</summary>
    bool Show(string title, string text);
}

public sealed class DBusNotifier : IDesktopNotifier
{
    public const string Destination = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Method = "org.freedesktop.Notifications.Notify";
    /// <summary>A call that has not ended by then is ended for it.</summary>
    public static readonly TimeSpan CallLimit = TimeSpan.FromSeconds(5);
    /// <summary>How long the desktop shows it, in milliseconds.</summary>
    public const int ShowMilliseconds = 8000;

    readonly string program;
    readonly string appName;
    readonly List<Process> running = new();
    readonly object gate = new();
    readonly Func<bool> hasBus;
    bool disposed, missing;

    /// <param name="program">The gdbus tool; found on PATH by default.</param>
    /// <param name="hasBus">Whether there is a session bus to call; by default the environment says.</param>
    public DBusNotifier(string program = null, string appName = "Stickstorm", Func<bool> hasBus = null)
    {
        this.program = program ?? FindOnPath("gdbus");
        this.appName = appName ?? "";
        this.hasBus = hasBus ?? SessionBusExists;
    }

    static bool SessionBusExists() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")) || File.Exists($"/run/user/{UserId()}/bus");

    /// <summary>The arguments of one call, each one argument of its own.</summary>
    public static string[] Arguments(string appName, string title, string text) =>
    [
        "call", "--session", "--dest", Destination, "--object-path", ObjectPath, "--method", Method,
        Quote(appName), "uint32 0", Quote(""), Quote(title), Quote(text), "@as []", "@a{sv} {}", "int32 " + ShowMilliseconds,
    ];

    /// <summary>A text as a bus string literal: quoted, with backslashes and quotes escaped and control
    /// characters dropped, so it is read as exactly one string whatever it holds.</summary>
    public static string Quote(string s)
    {
        var sb = new StringBuilder("'");
        foreach (char c in s ?? "")
        {
            if (char.IsControl(c)) { sb.Append(' '); continue; }
            if (c is '\\' or '\'') sb.Append('\\');
            sb.Append(c);
        }
        return sb.Append('\'').ToString();
    }

    public bool Show(string title, string text)
    {
        if (disposed || missing || program is null) return false;
        if (!hasBus()) return false;
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in Arguments(appName, title, text)) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            missing = true;
            return false;
        }
        if (p is null) return false;
        lock (gate) running.Add(p);
        _ = Task.Run(async () =>
        {
            try
            {
                // Drain both pipes so a chatty tool never blocks on a full one.
                var outTask = p.StandardOutput.ReadToEndAsync();
                var errTask = p.StandardError.ReadToEndAsync();
                using var cts = new CancellationTokenSource(CallLimit);
                try { await p.WaitForExitAsync(cts.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { Kill(p); }
                await Task.WhenAll(outTask, errTask).ConfigureAwait(false);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException) { }
            finally
            {
                lock (gate) running.Remove(p);
                p.Dispose();
            }
        });
        return true;
    }

    /// <summary>Calls still under way.</summary>
    public int Running { get { lock (gate) return running.Count; } }

    static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    /// <summary>Ends every call still running and waits briefly for each to be gone.</summary>
    public void Dispose()
    {
        Process[] left;
        lock (gate) { disposed = true; left = running.ToArray(); }
        foreach (var p in left)
        {
            Kill(p);
            try { p.WaitForExit(1000); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
    }

    static string UserId()
    {
        try { return File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))?.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] ?? ""; }
        catch (IOException) { return ""; }
    }

    static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
