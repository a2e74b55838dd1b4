// One place for diagnostics. The game prints lines to stderr; tests capture them per thread with Log.Capture()
// (or replace the Sink), so tests running side by side never read each other's lines.
namespace Stickstorm.Platform;

public static class Log
{
    public static Action<string> Sink = line => Console.Error.WriteLine(line);
    public static bool Verbose;
    [ThreadStatic] internal static LogCapture capture;

    public static void Info(string msg) { if (Verbose || capture is { verbose: true }) Emit(msg); }
    public static void Warn(string msg) => Emit("warning: " + msg);
    public static void Error(string msg) => Emit("error: " + msg);
    public static void Exception(Exception e, string where) => Emit($"error: exception in {where}: {e}");

    /// <summary>Collects the lines logged on the calling thread until disposed; they do not reach the sink meanwhile.
    /// With <paramref name="verbose"/> it also collects the informational lines, whatever the global switch says.</summary>
    public static LogCapture Capture(bool verbose = false) => new(verbose);

    static void Emit(string line)
    {
        var c = capture;
        if (c is not null) c.lines.Add(line);
        else Sink?.Invoke(line);
    }
}

public sealed class LogCapture : IDisposable
{
    internal readonly List<string> lines = new();
    internal readonly bool verbose;
    readonly LogCapture outer;
    bool disposed;

    internal LogCapture(bool verbose) { this.verbose = verbose; outer = Log.capture; Log.capture = this; }

    public IReadOnlyList<string> Lines => lines;
    public bool Any(string fragment) => lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(Log.capture, this)) Log.capture = outer;
    }
}
