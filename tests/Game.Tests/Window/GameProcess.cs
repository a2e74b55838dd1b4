// Runs the built game (Stickstorm.dll beside the test assembly) as its own process, with a time limit.
using System.Diagnostics;

namespace Stickstorm.Game.Tests.Window;

public static class GameProcess
{
    public sealed record Outcome(int ExitCode, string Stdout, string Stderr);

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
        foreach (var (k, v) in environment)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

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
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}
