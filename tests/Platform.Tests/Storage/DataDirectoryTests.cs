// Where saves go: the command-line folder first, then $XDG_DATA_HOME/stickstorm, then ~/.local/share/stickstorm.
namespace Stickstorm.Platform.Tests.Storage;

public class DataDirectoryTests
{
    /// <summary>
    /// An override is taken as it stands, while the other two places get a stickstorm folder of
    /// their own. Null and empty both count as not given, and a relative XDG path is passed over in
    /// favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("{tmp}/custom", "{tmp}/xdg", "{tmp}/custom")]
    [InlineData(null, "{tmp}/xdg", "{tmp}/xdg/stickstorm")]
    [InlineData("", "{tmp}/xdg", "{tmp}/xdg/stickstorm")]
    [InlineData(null, "", "{tmp}/home/.local/share/stickstorm")]
    [InlineData(null, null, "{tmp}/home/.local/share/stickstorm")]
    [InlineData(null, "relative/xdg", "{tmp}/home/.local/share/stickstorm")]
    public void Resolve_PicksTheFolder_AndCreatesIt(string overrideDir, string xdg, string expected)
    {
        using var tmp = new TempFolder();
        // Attribute values must be constants, so {tmp} is filled in here; null stays null and
        // reaches Resolve as a missing value.
        string Fill(string s) => s?.Replace("{tmp}", tmp.Path);

        // The lookup stands in for the environment and answers to one name, so the machine's own
        // XDG_DATA_HOME does not decide the result.
        string dir = DataDirectory.Resolve(Fill(overrideDir), name => name == "XDG_DATA_HOME" ? Fill(xdg) : null, Fill("{tmp}/home"));

        Assert.Equal(Path.GetFullPath(Fill(expected)), dir);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void Resolve_RelativeOverride_IsMadeAbsolute()
    {
        using var tmp = new TempFolder();
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(tmp.Path, "rel"));
        // With no variable and a null home, the override alone must be enough.
        Assert.Equal(Path.Combine(tmp.Path, "rel"), DataDirectory.Resolve(relative, _ => null, null));
    }

    // Arguments are written joined by '|'.
    [Theory]
    [InlineData("", null)]
    [InlineData("--windowed", null)]
    [InlineData("--data-dir|/saves", "/saves")]
    [InlineData("--fast|--data-dir=/my saves|--x", "/my saves")]
    [InlineData("--data-dir|/a|--data-dir|/b", "/b")]
    [InlineData("--data-dirx|/a", null)]
    public void ParseOverride_FindsTheOption(string args, string expected)
    {
        // The last of several options wins, a space inside the path is kept, and a longer name
        // such as --data-dirx does not match.
        Assert.Equal(expected, DataDirectory.ParseOverride(Split(args)));
    }

    /// <summary>
    /// The third case splits into the option and a single space: a blank folder counts as missing.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    [InlineData("--data-dir| ")]
    public void ParseOverride_MissingFolder_SaysHowToUseIt(string args)
    {
        var e = Assert.Throws<ArgumentException>(() => DataDirectory.ParseOverride(Split(args)));
        Assert.Contains("--data-dir needs a folder", e.Message);
    }

    /// <summary>
    /// Splitting "" would give one empty argument, so it is turned into an empty array to mean no
    /// arguments.
    /// </summary>
    private static string[] Split(string args) => args.Length == 0 ? [] : args.Split('|');
}
