/*
 * Checks how SetAspectRatio turns the window's shape into a screen class, and how its shared
 * current instance is claimed and released. The ratio first becomes a short text and the class is
 * looked up from that text, so rounding and the decimal separator decide the result. The window
 * tests run the component for a step in an arena of the given size.
 */
using System.Globalization;

namespace Stickstorm.Game.Tests.Skills;

public class ScreenClassTests
{
    /// <summary>
    /// Class 4 is also the fallback: 2.17, 1.25 and 10.5 match no other class and land there,
    /// beside the true 16:9.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, "1.33", 1)]
    [InlineData(3f / 2f, "1.50", 2)]
    [InlineData(16f / 10f, "1.60", 3)]
    [InlineData(16f / 9f, "1.78", 4)]
    [InlineData(2f, "2.00", 5)]
    [InlineData(2.05f, "2.05", 5)]
    [InlineData(19f / 9f, "2.11", 5)]
    [InlineData(13f / 6f, "2.17", 4)]
    [InlineData(1.25f, "1.25", 4)]
    [InlineData(10.5f, "10.5", 4)]
    public void The_screen_class_follows_the_two_decimal_ratio_text(float aspect, string text, int expected)
    {
        Assert.Equal(text, SetAspectRatio.RatioText(aspect));
        Assert.Equal(expected, SetAspectRatio.ClassOf(text, out _));
    }

    [Theory]
    [InlineData(1280, 720, "en-US", 4, "16:9")]
    [InlineData(1280, 720, "de-DE", 4, "16:9")]
    [InlineData(1024, 768, "fr-FR", 1, "4:3")]
    [InlineData(2560, 1080, "de-DE", 4, null)]
    [InlineData(1800, 900, "de-DE", 5, null)]
    public void The_window_is_measured_the_same_way_on_a_machine_that_writes_decimal_commas(int width, int height, string culture, int expected, string label)
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when an assertion fails, or later tests would inherit it.
        var was = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var a = new SkillArena(width, height);
            var go = new GameObject("Aspect");
            var s = go.AddComponent<SetAspectRatio>();
            s.cam = a.cam;
            using var log = Log.Capture(verbose: true);
            a.Step();

            Assert.Same(s, SetAspectRatio.current);
            Assert.Equal(expected, SetAspectRatio.current.indexScreen);
            Assert.Contains(s.screenRatio, log.Lines);
            // With no label both sides are false and nothing is required of the log; with one, the
            // log must contain it.
            Assert.Equal(label is not null, label is not null && log.Lines.Contains(label));
            Assert.DoesNotContain(",", s.screenRatio);
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void A_second_instance_removes_itself_and_the_next_one_takes_over_once_the_first_is_gone()
    {
        using var a = new SkillArena();
        var first = new GameObject("A").AddComponent<SetAspectRatio>();
        var second = new GameObject("B").AddComponent<SetAspectRatio>();
        a.Step();
        Assert.Same(first, SetAspectRatio.current);
        Assert.False(second);

        EngineObject.Destroy(first.gameObject);
        a.Step();
        Assert.False(SetAspectRatio.current);
        var third = new GameObject("C").AddComponent<SetAspectRatio>();
        // No step runs before this check, so the new instance must claim the place as soon as it
        // is added.
        Assert.Same(third, SetAspectRatio.current);
    }
}
