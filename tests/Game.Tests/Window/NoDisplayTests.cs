// Started where no window can open (over ssh, on a server, a display that went away), the game must say why
// and exit with code 1. raylib itself crashes the process in that case, so the host checks first.
namespace Stickstorm.Game.Tests.Window;

public sealed class X11TheoryAttribute : TheoryAttribute
{
    public X11TheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) Skip = "the display check is for X11 systems";
    }
}

public sealed class NoDisplayTests
{
    /// <summary>A display number nobody serves: no socket for it, so connecting fails at once.</summary>
    public static string DeadDisplay()
    {
        for (int n = 250; n < 300; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        throw new InvalidOperationException("no unused display number between 250 and 299");
    }

    [X11Theory]
    [InlineData("unset", "DISPLAY is not set")]
    [InlineData("dead", "cannot open the X display")]
    public void Game_without_a_usable_display_explains_and_exits_with_code_1(string display, string message)
    {
        string root = Path.Combine(Path.GetTempPath(), "stickstorm-nodisplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var env = new Dictionary<string, string> { ["DISPLAY"] = display == "dead" ? DeadDisplay() : null };
            var r = GameProcess.Run(new[] { "--demo", "--exit-when-done", "--data-dir", Path.Combine(root, "data") }, env, TimeSpan.FromSeconds(60), root);
            Assert.True(r.ExitCode == 1, $"exit code {r.ExitCode}\n{r.Stderr}");
            Assert.Contains("Could not open a window", r.Stderr);
            Assert.Contains(message, r.Stderr);
        }
        finally { Directory.Delete(root, true); }
    }
}
