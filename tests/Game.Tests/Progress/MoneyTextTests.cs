// The HUD's coin text is built in one string and reads exactly as the money format of the number.
namespace Stickstorm.Game.Tests.Progress;

public class MoneyTextTests
{
    /// <summary>
    /// Values sit on both sides of the points where a separator appears, and the negatives check
    /// that the sign is not grouped as a digit.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(7)] [InlineData(999)] [InlineData(1000)] [InlineData(1234)] [InlineData(99999)]
    [InlineData(100000)] [InlineData(1234567)] [InlineData(int.MaxValue)] [InlineData(-5)] [InlineData(-1234)]
    public void Coins_read_as_the_money_format_of_the_number(int v)
    {
        string expected = Utils.ConvertToMoneyString(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, GameManager.Money(v));
    }

    [Fact]
    public void A_large_sum_is_one_string()
    {
        // A warm-up call, so that one-time allocations are not charged to the measured one.
        GameManager.Money(123456);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var s = GameManager.Money(7654321);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("7.654.321", s);
        // For the nine characters of 7.654.321 the allowance is 24 + 18 + 8 = 50 bytes, too little
        // for a second string.
        Assert.True(bytes <= 24 + 2 * s.Length + 8, $"{bytes} bytes for \"{s}\"");
    }
}
