// One place for diagnostics. Tests capture lines through the sink; the game prints them to stderr.
namespace Stickstorm.Platform;

public static class Log
{
    public static Action<string> Sink = line => Console.Error.WriteLine(line);
    public static bool Verbose;

    public static void Info(string msg) { if (Verbose) Sink?.Invoke(msg); }
    public static void Warn(string msg) => Sink?.Invoke("warning: " + msg);
    public static void Error(string msg) => Sink?.Invoke("error: " + msg);
    public static void Exception(Exception e, string where) => Sink?.Invoke($"error: exception in {where}: {e}");
}
