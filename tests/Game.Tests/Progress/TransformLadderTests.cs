/*
 * Checks the rules for pricing and buying hero transformation stages in TransformLadder. Price
 * looks a stage up in the list of its hero, Power derives a figure from that price, and CanBuy,
 * IsOwned, NextStage and LvCharAfterBuying turn the saved count of transformations into stages and
 * back. ReadPrices supplies the two lists from shop content.
 */
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Progress;

public class TransformLadderTests
{
    /// <summary>
    /// Entry n is the price of stage n + 1, so the twenty entries cover stages 1 to 20; the two
    /// leading zeros make stages 1 and 2 free.
    /// </summary>
    private static readonly int[] Arko = { 0, 0, 1500, 3000, 5000, 8000, 12000, 17000, 23000, 30000, 40000, 52000, 66000, 82000, 100000, 125000, 155000, 190000, 230000, 280000 };
    private static readonly int[] Brontar = { 0, 0, 2000, 3500, 5500, 8500, 12500, 17500, 24000, 32000, 42000, 55000, 70000, 88000, 110000, 135000, 165000, 200000, 240000, 290000 };

    [Theory]
    [InlineData(1, 3, 1500)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 20, 280000)]
    [InlineData(2, 3, 2000)]
    [InlineData(2, 20, 290000)]
    [InlineData(1, 21, -1)]  // shown as coming, never priced
    [InlineData(1, 0, -1)]
    [InlineData(3, 3, -1)]   // heroes still to come have no prices
    public void Stage_price_is_the_entry_before_it(int hero, int stage, int expected)
    {
        // Hero 1 reads the first list and hero 2 the second: stage 3 is entry 2, giving 1500 or
        // 2000. A result of -1 means no price, which differs from 0 for free.
        Assert.Equal(expected, TransformLadder.Price(hero, stage, Arko, Brontar));
    }

    [Theory]
    [InlineData(1500, 675000L)]
    [InlineData(0, 20000L)]
    [InlineData(1, 450L)]
    [InlineData(5000000, 2250000000L)] // above the 32-bit range: shown as it is, not wrapped negative
    public void Power_is_450_per_coin_or_20000_when_free(int price, long expected)
    {
        Assert.Equal(expected, TransformLadder.Power(price));
    }

    [Theory]
    // With one transformation owned: stages 1 and 2 owned, 3 for sale, 4 not yet.
    [InlineData(1, 1, 1, false, true)]
    [InlineData(1, 1, 2, false, true)]
    [InlineData(1, 1, 3, true, false)]
    [InlineData(1, 1, 4, false, false)]
    // Locked transformations sell nothing.
    [InlineData(0, 1, 3, false, false)]
    // The last priced stage can be bought, stage 21 never.
    [InlineData(1, 18, 20, true, false)]
    [InlineData(1, 19, 21, false, false)]
    [InlineData(1, 0, 2, true, false)]
    public void Only_the_next_stage_in_line_is_for_sale(int unlock, int lvChar, int stage, bool canBuy, bool owned)
    {
        // Owned stages run up to lvChar + 1 and the one for sale is lvChar + 2: with lvChar 18,
        // stage 20 is on sale.
        Assert.Equal(canBuy, TransformLadder.CanBuy(unlock, lvChar, stage));
        Assert.Equal(owned, TransformLadder.IsOwned(stage, lvChar));
    }

    [Fact]
    public void Buying_the_stage_on_sale_adds_one_transformation()
    {
        int lvChar = 1;
        int stage = TransformLadder.NextStage(lvChar);
        Assert.Equal(3, stage);
        // The new count is the bought stage minus one, so stage 3 gives 2 and stage 4 becomes the
        // next for sale.
        lvChar = TransformLadder.LvCharAfterBuying(stage);
        Assert.Equal(2, lvChar);
        Assert.True(TransformLadder.IsOwned(3, lvChar));
        Assert.True(TransformLadder.CanBuy(1, lvChar, 4));
    }

    [Fact]
    public void Price_lists_are_read_as_text_so_quoted_numbers_count()
    {
        var doc = ContentJson.Parse("""{ "lstCostArko": [0, "1500", " 3000 "], "lstCostBrontar": [1, "x"] }""");
        var (arko, brontar) = TransformLadder.ReadPrices(ShopPricesDefinition.FromJson(doc));
        Assert.Equal(new[] { 0, 1500, 3000 }, arko);
        // Text that is not a number becomes 0 and keeps its place, so later entries do not shift
        // to another stage.
        Assert.Equal(new[] { 1, 0 }, brontar);
    }
}
