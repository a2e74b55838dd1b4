// Runs the built game (Stickstorm.dll beside the test assembly) as its own process, with a time limit. Window
// runs get an X display of their own; a run whose display could not be opened or went away under it (another
// test run on a loaded machine can take the number, a fresh Xvfb can be slow to answer) is run once more on a
// fresh display, and every failure carries the game's own stderr, so a flake shows what happened.
using System.Diagnostics;

namespace Stickstorm.Game.Tests.Window;

public static class GameProcess
{
    public sealed record Outcome(int ExitCode, string Stdout, string Stderr, TimeSpan Elapsed, string Display = null, string EarlierAttempt = null)
    {
        /// <summary>The game could not open its window on the display it was given (as opposed to failing in play).
        /// raylib writes its own complaint to stdout, and the process may then die of it.</summary>
        public bool LostDisplay => ExitCode != 0 && (DisplayLost(Stderr) || DisplayLost(Stdout));

        public string Describe() =>
            $"exit code {ExitCode} after {Elapsed.TotalMilliseconds:0} ms{(Display is null ? "" : $" on display {Display}")}\n--- stderr ---\n{Stderr}\n--- stdout ---\n{Stdout}"
            + (EarlierAttempt is null ? "" : $"\n--- the attempt before, on another display ---\n{EarlierAttempt}");
    }

    /// <summary>What the game and raylib print when the display is not there to open.</summary>
    public static bool DisplayLost(string stderr) =>
        stderr.Contains("Could not open a window", StringComparison.Ordinal) || stderr.Contains("Failed to open display", StringComparison.Ordinal)
        || stderr.Contains("cannot open the X display", StringComparison.Ordinal);

    /// <summary>Runs the game with the arguments; environment values that are null are removed. A run that
    /// outlives the timeout is killed and fails the test with its stderr.</summary>
    public static Outcome Run(IEnumerable<string> args, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, string workingDirectory)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Stickstorm.dll");
        Assert.True(File.Exists(dll), $"game build not found at {dll}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Mesa's software rasteriser starts a thread per core in every game; with several window tests (and
        // other test runs) at once that oversubscribes the machine and slow starts look like failures. The
        // pictures don't depend on it; an explicit setting of the caller's wins.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) psi.Environment["LP_NUM_THREADS"] = "4";
        foreach (var (k, v) in environment)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s\n--- stderr ---\n{stderr.Result}");
        }
        p.WaitForExit();
        environment.TryGetValue("DISPLAY", out string display);
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed, display);
    }

    /// <summary>Runs the game on a display of its own (the session's, else a private Xvfb), once more on a fresh
    /// one when the first could not be opened. <paramref name="beforeEachAttempt"/> clears what a failed attempt
    /// may have left (its pictures); <paramref name="openDisplay"/> (given the attempt number) lets a test hand
    /// out a display that fails.</summary>
    public static Outcome RunOnDisplay(IEnumerable<string> args, TimeSpan timeout, string workingDirectory, Action beforeEachAttempt = null,
        Func<int, TestDisplay> openDisplay = null)
    {
        openDisplay ??= _ => TestDisplay.Open();
        var argList = args.ToList();
        string earlier = null;
        for (int attempt = 0; ; attempt++)
        {
            beforeEachAttempt?.Invoke();
            TestDisplay display;
            try { display = openDisplay(attempt); }
            catch (InvalidOperationException e) when (attempt == 0)
            {
                earlier = "no display: " + e.Message;
                continue;
            }
            Outcome o;
            using (display) o = Run(argList, new Dictionary<string, string> { ["DISPLAY"] = display.Name }, timeout, workingDirectory);
            if (earlier is not null) o = o with { EarlierAttempt = earlier };
            if (!o.LostDisplay || attempt > 0) return o;
            earlier = o.Describe();
        }
    }
}
