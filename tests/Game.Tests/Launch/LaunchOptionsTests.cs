// The command line: what each option sets, what is refused (and how it is reported), and that the launcher
// runs the demo headless to its end with the options as given.
namespace Stickstorm.Game.Tests.Launch;

/// <summary>
/// Splits each command line of a table on spaces, passes it to LaunchOptions.Parse, and compares
/// either a one-line dump of the result or the text in Error. The remaining tests call
/// GameLauncher.Run inside the test process and hand it writers for output and errors, so exit code
/// and messages can be read without a child process. The tests share no state, and the demo run
/// gets a temp folder of its own that it removes at the end.
/// </summary>
public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Flattens the options into one string, so a row that sets one of them also proves that the
    /// others kept their defaults. Unset values print as "-": no seed gives seed=-, while "--seed
    /// -7" gives seed=-7. Battle, Hero and Level are not in the string, so these rows say nothing
    /// about them.
    /// </summary>
    static string Describe(LaunchOptions o) =>
        $"demo={o.Demo} headless={o.Headless} exit={o.ExitWhenDone} help={o.Help} shots={o.ScreenshotDir ?? "-"} " +
        $"data={o.DataDir ?? "-"} seed={(o.Seed?.ToString() ?? "-")} size={o.Width}x{o.Height}";

    /// <summary>
    /// The rows also fix some rules of parsing: a value may follow a space or "=", the last of a
    /// repeated option wins (/tmp/c), and -h does not stop the options after it from being read.
    /// </summary>
    [Theory]
    [InlineData("", "demo=False headless=False exit=False help=False shots=- data=- seed=- size=1280x720")]
    [InlineData("--demo --exit-when-done", "demo=True headless=False exit=True help=False shots=- data=- seed=- size=1280x720")]
    [InlineData("--headless --seed 42", "demo=False headless=True exit=False help=False shots=- data=- seed=42 size=1280x720")]
    [InlineData("--seed -7", "demo=False headless=False exit=False help=False shots=- data=- seed=-7 size=1280x720")]
    [InlineData("--seed=9 --width=800 --height 600", "demo=False headless=False exit=False help=False shots=- data=- seed=9 size=800x600")]
    [InlineData("--screenshot-dir /tmp/a --data-dir /tmp/b", "demo=False headless=False exit=False help=False shots=/tmp/a data=/tmp/b seed=- size=1280x720")]
    [InlineData("--data-dir /tmp/b --data-dir /tmp/c", "demo=False headless=False exit=False help=False shots=- data=/tmp/c seed=- size=1280x720")]
    [InlineData("--help", "demo=False headless=False exit=False help=True shots=- data=- seed=- size=1280x720")]
    [InlineData("-h --demo", "demo=True headless=False exit=False help=True shots=- data=- seed=- size=1280x720")]
    public void Good_command_lines_set_exactly_their_options(string line, string expected)
    {
        // Without RemoveEmptyEntries the empty line would split into one empty argument instead of
        // none.
        var o = LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(o.Error);
        Assert.Equal(expected, Describe(o));
    }

    /// <summary>
    /// A following "--demo" is not swallowed as the value of --seed, although "-7" is accepted as
    /// one above. 99999999999 is made of digits only but exceeds a 32-bit integer, and it gets the
    /// same message as text does.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--demo -x", "unknown option '-x'")]
    [InlineData("demo", "unexpected argument 'demo'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --demo", "--seed needs a value")]
    [InlineData("--seed abc", "--seed needs a whole number, not 'abc'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--width 12", "--width must be between 320 and 16384, not 12")]
    [InlineData("--height 1e3", "--height needs a whole number")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--screenshot-dir --exit-when-done", "--screenshot-dir needs a value")]
    [InlineData("--demo=yes", "--demo takes no value")]
    [InlineData("--hero 2", "--hero and --level pick the battle of --battle: add --battle")]
    [InlineData("--level 7 --headless", "--hero and --level pick the battle of --battle: add --battle")]
    public void Bad_command_lines_are_refused_with_a_message_that_names_the_problem(string line, string message)
    {
        var o = LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.NotNull(o.Error);
        // Contains lets a row give just the telling part of a message, as the 99999999999 row
        // does.
        Assert.Contains(message, o.Error);
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--width wide")]
    public void Launcher_exits_with_code_2_and_says_why_on_stderr(string line)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameLauncher.Run(line.Split(' '), output, errors);
        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        // The expected text comes from parsing the line again, so the exact wording is pinned only
        // in the table above.
        Assert.Contains(LaunchOptions.Parse(line.Split(' ')).Error, errors.ToString());
        Assert.Contains("--help", errors.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, GameLauncher.Run(new[] { "--help" }, output, new StringWriter()));
        foreach (var opt in new[] { "--demo", "--headless", "--exit-when-done", "--screenshot-dir DIR", "--data-dir DIR", "--seed N", "--width W", "--height H", "--help" })
            Assert.Contains(opt, output.ToString());
    }

    [Fact]
    public void Headless_demo_plays_its_script_to_the_end_and_exits_by_itself()
    {
        // The folder is only named here, not created, so finding the data folder later proves that
        // the launcher made it.
        string root = Path.Combine(Path.GetTempPath(), "stickstorm-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            string data = Path.Combine(root, "data"), shots = Path.Combine(root, "shots");
            var errors = new StringWriter();
            // The demo scene has no end of its own; --exit-when-done is what makes this call
            // return.
            int code = GameLauncher.Run(new[] { "--demo", "--headless", "--exit-when-done", "--seed", "3", "--data-dir", data, "--screenshot-dir", shots }, new StringWriter(), errors);
            Assert.True(code == 0, $"exit code {code}: {errors}");
            Assert.True(Directory.Exists(data), "the data folder was not created");
            // There is no window to take pictures of: they are skipped with a note, not faked.
            Assert.False(Directory.Exists(shots) && Directory.EnumerateFiles(shots).Any(), "headless run wrote screenshots");
            Assert.Contains("screenshots are skipped", errors.ToString());
        }
        finally
        {
            // A run that failed early may have created nothing, and deleting a missing folder
            // would throw and hide the real failure.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
