// A battle the bot plays in the real window (frame lengths as the machine gives them) is recorded with
// --record and played back headless in this process: it ends with the same result, on the same frame, after
// the same time, with the same health left; and a battle of the balance report, recorded headless, plays in
// the window to the same end.
using Stickstorm.Game.Battle.Replay;

namespace Stickstorm.Game.Tests.Window;

public sealed class ReplayWindowTests
{
    [WindowFact]
    public void A_window_battle_recorded_by_the_bot_replays_headless_to_the_same_end()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-replay-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "window.replay"), data = Path.Combine(dir, "data");
            var p = GameProcess.RunOnDisplay(new[] { "--battle", "--hero", "1", "--level", "3", "--autoplay", "--exit-when-done", "--data-dir", data, "--record", file },
                TimeSpan.FromSeconds(240), dir, () => { if (File.Exists(file)) File.Delete(file); });
            Assert.True(p.ExitCode == 0, p.Describe());
            var recorded = ReplayFile.Load(file, out string problem);
            Assert.Null(problem);
            Assert.NotEqual("none", recorded.Outcome.Result);

            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = GameLauncher.Run(new[] { "--headless", "--replay", file }, stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
            Assert.Equal($"replay: {recorded.Outcome}", stdout.ToString().Trim());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [WindowFact]
    public void A_balance_report_battle_recorded_headless_plays_in_the_window_to_the_same_end()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-replay-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "report.replay");
            Stickstorm.Game.Battle.Bot.BalanceReport.PlayLevel(0, 1, Stickstorm.Game.Battle.Bot.BalanceReport.SeedOf(1, 0, 1), recordPath: file);
            var recorded = ReplayFile.Load(file, out string problem);
            Assert.Null(problem);

            var p = GameProcess.RunOnDisplay(new[] { "--replay", file, "--exit-when-done" }, TimeSpan.FromSeconds(240), dir);
            Assert.True(p.ExitCode == 0, p.Describe());
            Assert.Equal($"replay: {recorded.Outcome}", p.Stdout.Trim());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
