// The window runner itself: a game that cannot open its display is run once more on a fresh one, a game that
// fails for any other reason is not, and either way the failure text carries the game's own stderr.
namespace Stickstorm.Game.Tests.Window;

public sealed class GameProcessTests
{
    public static TheoryData<string, bool, string[], int, int, string> Cases => new()
    {
        // name, first display dead, arguments (after the data folder), exit code, displays opened, stderr shown
        { "display lost, then fine", true, new[] { "--demo", "--exit-when-done" }, 0, 2, "Could not open a window" },
        { "dies at start", false, new[] { "--demo", "--width", "5" }, 2, 1, "--width must be between" },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_run_is_repeated_only_when_its_display_could_not_be_opened_and_its_stderr_is_in_the_report(
        string name, bool firstDead, string[] args, int exitCode, int displays, string stderr)
    {
        string root = Path.Combine(Path.GetTempPath(), "stickstorm-runner-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var opened = new List<int>();
            var all = new List<string> { "--data-dir", Path.Combine(root, "data") };
            all.AddRange(args);
            var r = GameProcess.RunOnDisplay(all, TimeSpan.FromSeconds(90), root, openDisplay: attempt =>
            {
                opened.Add(attempt);
                return firstDead && attempt == 0 ? TestDisplay.Existing(NoDisplayTests.DeadDisplay()) : TestDisplay.Open();
            });
            Assert.True(r.ExitCode == exitCode, $"{name}: {r.Describe()}");
            Assert.Equal(displays, opened.Count);
            Assert.Contains(stderr, r.Describe());
            if (firstDead) Assert.Contains("Could not open a window", r.EarlierAttempt);
        }
        finally { Directory.Delete(root, true); }
    }
}
