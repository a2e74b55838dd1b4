// --resize-in-fight WxH: the scripted battle's mid-fight resize, as the command line gives it.
namespace Stickstorm.Game.Tests.Launch;

/// <summary>
/// Feeds --resize-in-fight values through LaunchOptions.Parse and checks that they arrive as a
/// width and height pair, or as an Error naming the part that failed.
/// </summary>
public sealed class ResizeInFightOptionTests
{
    [Theory]
    [InlineData("--battle --resize-in-fight 1024x768", 1024, 768)]
    [InlineData("--battle --resize-in-fight=800X600", 800, 600)]
    [InlineData("--battle", 0, 0)]
    public void The_size_is_read_as_width_by_height(string line, int w, int h)
    {
        var o = LaunchOptions.Parse(line.Split(' '));
        Assert.Null(o.Error);
        // The 0, 0 row stands for an absent option, which must give null and not a zero size.
        Assert.Equal(w == 0 ? null : (w, h), o.ResizeInFight);
    }

    /// <summary>
    /// A value needs exactly two parts, and each is then judged under its own name: "widexhigh"
    /// fails on its width, 1024x100 on its height.
    /// </summary>
    [Theory]
    [InlineData("--resize-in-fight", "--resize-in-fight needs a value")]
    [InlineData("--resize-in-fight 1024", "--resize-in-fight needs a size like 1024x768, not '1024'")]
    [InlineData("--resize-in-fight 1024x768x2", "needs a size like 1024x768")]
    [InlineData("--resize-in-fight widexhigh", "--resize-in-fight width needs a whole number, not 'wide'")]
    [InlineData("--resize-in-fight 1024x100", "--resize-in-fight height must be between 320 and 16384, not 100")]
    public void A_size_that_is_not_two_window_dimensions_is_refused_with_the_reason(string line, string message)
    {
        var o = LaunchOptions.Parse(line.Split(' '));
        Assert.NotNull(o.Error);
        Assert.Contains(message, o.Error);
    }
}
