// Starts that used to end badly or say nothing: a run told to exit when done with nothing scripted to finish,
// and a data folder that is a file. Each is refused at once with a line that says what is wrong.
namespace Stickstorm.Game.Tests.Launch;

public sealed class UnhelpfulStartTests
{
    [Fact]
    public void Exit_when_done_with_nothing_scripted_is_refused_at_once()
    {
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-noscript-" + Guid.NewGuid().ToString("N"));
        var errors = new StringWriter();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int code = GameLauncher.Run(new[] { "--headless", "--exit-when-done", "--data-dir", data }, new StringWriter(), errors);
        Assert.Equal(2, code);
        Assert.Contains("--exit-when-done has nothing to wait for", errors.ToString());
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        Assert.False(Directory.Exists(data), "the data folder was made for a run that never started");
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_named_as_such()
    {
        string file = Path.Combine(Path.GetTempPath(), "stickstorm-datafile-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");
        try
        {
            var errors = new StringWriter();
            int code = GameLauncher.Run(new[] { "--headless", "--demo", "--exit-when-done", "--data-dir", file }, new StringWriter(), errors);
            Assert.Equal(1, code);
            Assert.Contains($"'{file}' is a file, not a folder", errors.ToString());
            Assert.DoesNotContain("already exists", errors.ToString());
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }
}
