// The transformation ladder shared by the hero shop and the battle.
//
// Two numberings meet here. LvChar (stored per hero) counts the transformations bought: 0 none, and
// each purchase adds one. The shop lists stages by label L from 1 to 21: stage 1 is the base form and
// stage L is the form reached with L - 1 transformations, so the stages owned are those below LvChar + 2,
// the one on sale is LvChar + 2, and buying it stores LvChar + 1. Prices and powers are kept by stage
// label: stage L costs entry L - 1 of the hero's price list. Stage 21 is shown but never sold.
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Battle;

public static class TransformLadder
{
    /// <summary>Number of entries of each hero's price list (stages 1 to 20).</summary>
    public const int PriceCount = 20;
    /// <summary>The stage shown as not yet available.</summary>
    public const int ComingStage = 21;
    /// <summary>Power shown for a free stage.</summary>
    public const int FreePower = 20000;
    /// <summary>Power shown per coin of price.</summary>
    public const int PowerPerCoin = 450;
    /// <summary>Resource name of the price lists.</summary>
    public const string ShopPrices = "shopprices";

    /// <summary>Price of stage <paramref name="stage"/> (1 to 20) from a 20-entry list; -1 when the stage has no price.</summary>
    public static int Price(IReadOnlyList<int> prices, int stage)
    {
        if (prices == null || stage < 1 || stage > prices.Count) return -1;
        return prices[stage - 1];
    }

    /// <summary>Price of stage <paramref name="stage"/> for hero 1 or hero 2; -1 for any other hero or stage.</summary>
    public static int Price(int hero, int stage, IReadOnlyList<int> lstCostArko, IReadOnlyList<int> lstCostBrontar) => hero switch
    {
        1 => Price(lstCostArko, stage),
        2 => Price(lstCostBrontar, stage),
        _ => -1,
    };

    /// <summary>
    /// The power shown for a price: price × 450, or 20000 when the price is 0. Worked in 64 bits so a price
    /// above 4,772,185 shows its real power instead of a wrapped negative number.
    /// </summary>
    public static long Power(int price) => price == 0 ? FreePower : (long)price * PowerPerCoin;

    /// <summary>Whether stage <paramref name="stage"/> is owned with <paramref name="lvChar"/> transformations.</summary>
    public static bool IsOwned(int stage, int lvChar) => stage >= 1 && stage < lvChar + 2 && stage <= PriceCount;

    /// <summary>The stage on sale: the next transformation in line.</summary>
    public static int NextStage(int lvChar) => lvChar + 2;

    /// <summary>
    /// Whether stage <paramref name="stage"/> can be bought: the hero's transformations are unlocked and
    /// it is exactly the next one in line, never one further on and never stage 21.
    /// </summary>
    public static bool CanBuy(int unlockTransform, int lvChar, int stage) =>
        unlockTransform == 1 && stage == NextStage(lvChar) && stage >= 1 && stage <= PriceCount;

    /// <summary>LvChar after buying stage <paramref name="stage"/>.</summary>
    public static int LvCharAfterBuying(int stage) => stage - 1;

    /// <summary>"lstCostArko" and "lstCostBrontar" of the "shopprices" definitions.</summary>
    public static (int[] arko, int[] brontar) ReadPrices(ShopPricesDefinition shopprices) =>
        (shopprices.LstCostArko.ToArray(), shopprices.LstCostBrontar.ToArray());
}
