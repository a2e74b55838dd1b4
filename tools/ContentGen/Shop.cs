// "shopprices": the coin price of each transformation stage in the hero shop, stages 1 to 20.
//
// Stage 1 is the base form and stage 2 the first transformation, which both heroes own from the start
// (hero 1 from the first launch, hero 2 when it is unlocked), so both are free. Stage 3 is the first
// purchase; hero 1's costs at most the 2000 coins of the first win, so the shop tutorial that follows
// that win can always be completed. After that each price grows by roughly a quarter to a third, so
// that a player who only spends level winnings buys a transformation every five to eight levels (see
// the expected levels printed by the generator).
using System.Text.Json.Nodes;

namespace Stickstorm.Tools.ContentGen;

public static class Shop
{
    public static readonly int[] Arko =
    {
        0, 0, 1500, 3000, 5000, 8000, 12000, 17000, 23000, 30000,
        40000, 52000, 66000, 82000, 100000, 125000, 155000, 190000, 230000, 280000,
    };

    public static readonly int[] Brontar =
    {
        0, 0, 2000, 3500, 5500, 8500, 12500, 17500, 24000, 32000,
        42000, 55000, 70000, 88000, 110000, 135000, 165000, 200000, 240000, 290000,
    };

    public static JsonObject Build() => new()
    {
        ["lstCostArko"] = new JsonArray(Arko.Select(p => (JsonNode)p).ToArray()),
        ["lstCostBrontar"] = new JsonArray(Brontar.Select(p => (JsonNode)p).ToArray()),
    };
}
