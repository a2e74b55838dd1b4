/*
 * Checks the Utils helpers for parsing numbers, grouping digits, drawing random integers and
 * evaluating a line through two points. The parsing, grouping and line tests only compare a result
 * with its input. The random tests create a HeadlessHost first and then set Utils.RandomSource to
 * a fixed seed, which makes their draws repeatable.
 */
using System.Globalization;
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Progress;

public class UtilsTests
{
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("4x", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("3.0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 0)]
    [InlineData("1 000", 0)]
    public void GetInt_parses_trimmed_whole_numbers_and_gives_0_otherwise(string text, int expected)
    {
        // A value one above int.MaxValue gives 0 instead of wrapping or throwing, just as
        // malformed, empty and null text does.
        Assert.Equal(expected, Utils.GetInt(text));
    }

    // Content is written with a dot; a machine whose culture writes a decimal comma must read it the same.
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData(" 2.25 ", 2.25f)]
    [InlineData("-0.75", -0.75f)]
    [InlineData("1e3", 1000f)]
    [InlineData("3", 3f)]
    [InlineData("1,5", 0f)]
    [InlineData("1.000,5", 0f)]
    [InlineData("fast", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", 0f)]
    public void GetFloat_reads_the_invariant_format_under_a_comma_decimal_culture(string text, float expected)
    {
        // The culture is restored in the finally block, so a failed assertion cannot leave de-DE
        // set for later code on this thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("0,5", 0.5f.ToString(CultureInfo.CurrentCulture)); // the culture really is comma-decimal
            // A comma is not skipped as a group separator either: "1,5" gives 0, not 15. NaN and
            // Infinity also come back as 0.
            Assert.Equal(expected, Utils.GetFloat(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("1000", "1.000")]
    [InlineData("5000000", "5.000.000")]
    [InlineData("999", "999")]
    [InlineData("500", "500")]
    [InlineData("20000", "20.000")]
    [InlineData("123456", "123.456")]
    [InlineData("1234567", "1.234.567")]
    [InlineData("-100", "-.100")]
    [InlineData("7", "7")]
    [InlineData("", "")]
    public void ConvertToMoneyString_groups_characters_by_three_from_the_right(string text, string expected)
    {
        // Characters are counted, not digits, so the minus sign takes a place: "-100" has four
        // characters and becomes "-.100".
        Assert.Equal(expected, Utils.ConvertToMoneyString(text));
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(20, 30)]
    [InlineData(-2, 1)]
    [InlineData(180, 199)]
    public void Random_draws_every_value_between_both_bounds_inclusive(int min, int max)
    {
        using var host = new HeadlessHost();
        Utils.RandomSource = new System.Random(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Utils.Random(min, max);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        // Since each draw was in range, a full count of distinct values proves that none is
        // missing; for 180 to 199 that is 20.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Random_keeps_the_upper_bound_inclusive_at_the_top_of_the_integer_range()
    {
        using var host = new HeadlessHost();
        Utils.RandomSource = new System.Random(7);
        var seen = new HashSet<int>();
        // Here max + 1 does not fit in an int, so an inclusive bound made by adding one in 32 bits
        // would overflow.
        for (int i = 0; i < 200; i++) seen.Add(Utils.Random(int.MaxValue - 1, int.MaxValue));
        Assert.Equal(new[] { int.MaxValue - 1, int.MaxValue }, seen.OrderBy(v => v));
        // Equal bounds are a valid range holding one value.
        Assert.Equal(5, Utils.Random(5, 5));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 5f, 5f)]        // y = x
    [InlineData(0f, 1f, 4f, -1f, 2f, 0f)]       // falling line through (2, 0)
    [InlineData(-3f, 4f, 3f, 4f, 100f, 4f)]     // flat line
    [InlineData(1f, 2f, 3f, 8f, -14.79f, -45.37f)]
    public void GetYInVectorIntoTwoPoint_evaluates_the_line_through_two_points(float ax, float ay, float bx, float by, float x, float expected)
    {
        // Points outside the given pair are extrapolated: through (1, 2) and (3, 8) the slope is
        // 3, so x = -14.79 gives 2 + 3 * (-15.79) = -45.37. The comparison rounds to three
        // decimals.
        Assert.Equal(expected, Utils.GetYInVectorIntoTwoPoint(ax, ay, bx, by, x), 3);
    }
}
