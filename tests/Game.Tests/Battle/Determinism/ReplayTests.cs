// Recorded battles play again the same: the bot's battles of three levels of each chapter, replayed with
// no bot, end with the same result on the same frame after the same time with the same health left; a run
// of the launched game recorded with --record and played back with --replay --headless does too; a
// recording of other content, or one that is not a replay at all, is refused with exit code 2.
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Battle.Replay;

namespace Stickstorm.Game.Tests.Battle.Determinism;

public sealed class ReplayTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "stickstorm-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() { Directory.CreateDirectory(root); }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 19)]
    [InlineData(0, 59)]
    [InlineData(1, 4)]
    [InlineData(1, 30)]
    [InlineData(1, 42)]
    public void A_report_battle_played_back_without_the_bot_ends_as_the_bot_played_it(int chapter, int level)
    {
        string path = Path.Combine(root, BalanceReport.ReplayFileName(chapter, level));
        var played = BalanceReport.PlayLevel(chapter, level, BalanceReport.SeedOf(1, chapter, level), recordPath: path);

        var file = ReplayFile.Load(path, out string problem);
        Assert.Null(problem);
        Assert.NotEmpty(file.Inputs);
        Assert.Contains(file.Inputs, i => i.K == "b");   // the bot's skill presses are in it, not only the finger

        var (outcome, battle, missed) = BotReplay.Play(file);
        Assert.Equal(0, missed);
        Assert.Equal(file.Outcome.ToString(), outcome.ToString());
        Assert.Equal(played.Won, battle.Won);
        Assert.Equal(played.Seconds, battle.Seconds);
        Assert.Equal(played.HealthShare, battle.Won ? battle.HealthShare : 0f);
    }

    [Fact]
    public void The_same_recording_without_its_inputs_does_not_end_the_same()
    {
        // Guards the guard: the replay above wins because of the inputs, not because the battle plays itself.
        string path = Path.Combine(root, "r.replay");
        BalanceReport.PlayLevel(0, 19, BalanceReport.SeedOf(1, 0, 19), recordPath: path);
        var file = ReplayFile.Load(path, out _);
        string recorded = file.Outcome.ToString();
        file.Inputs.Clear();
        Assert.NotEqual(recorded, BotReplay.Play(file).outcome.ToString());
    }

    static (int code, string stdout, string stderr) Launch(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = GameLauncher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void A_launched_run_recorded_by_the_bot_plays_back_headless_to_the_same_end()
    {
        string file = Path.Combine(root, "run.replay"), data = Path.Combine(root, "data");
        var rec = Launch("--headless", "--battle", "--hero", "2", "--level", "6", "--autoplay", "--exit-when-done", "--data-dir", data, "--record", file);
        Assert.True(rec.code == 0, rec.stderr);
        var recorded = ReplayFile.Load(file, out string problem);
        Assert.Null(problem);
        Assert.Equal("win", recorded.Outcome.Result);

        var play = Launch("--headless", "--replay", file);
        Assert.True(play.code == 0, play.stderr);
        Assert.Equal($"replay: {recorded.Outcome}", play.stdout.Trim());
    }

    [Fact]
    public void A_replay_of_other_content_or_of_nothing_is_refused()
    {
        string file = Path.Combine(root, "run.replay");
        BalanceReport.PlayLevel(0, 2, BalanceReport.SeedOf(1, 0, 2), recordPath: file);

        // The same files with one level's text changed are other content.
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(ContentFiles.Root, "*.json")) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        File.AppendAllText(Path.Combine(content, "leveldata.json"), "\n");
        var changed = Launch("--headless", "--content-dir", content, "--replay", file);
        Assert.Equal(2, changed.code);
        Assert.Contains("recorded with other content", changed.stderr);

        string notJson = Path.Combine(root, "junk.replay"), otherFormat = Path.Combine(root, "old.replay");
        File.WriteAllText(notJson, "this is no replay");
        File.WriteAllText(otherFormat, "{\"format\": 99}");
        foreach (var (path, says) in new[] { (notJson, "cannot read the replay"), (otherFormat, "not a replay of this game"), (Path.Combine(root, "missing.replay"), "cannot read the replay") })
        {
            var r = Launch("--headless", "--replay", path);
            Assert.Equal(2, r.code);
            Assert.Contains(says, r.stderr);
        }
    }
}
