// Each reward table keeps its entries in one list; a table whose list is gone or is not a list is refused with
// one line naming the file and the member, and nothing of the table is read past it.
using System.Text.Json.Nodes;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Rewards;

public sealed class RewardTableListTests
{
    static readonly Dictionary<string, string> Shipped = ContentRegistry.Files.ToDictionary(f => f.Name, f => ContentFiles.ReadText(f.Name));

    // file, the member holding its list, the list replaced (null: removed), the line expected
    [Theory]
    [InlineData("achievement", "achievement", null, "achievement: member \"achievement\" is missing")]
    [InlineData("achievement", "achievement", "{}", "achievement: \"achievement\" is not an array")]
    [InlineData("dailyreward", "dailyreward", null, "dailyreward: member \"dailyreward\" is missing")]
    [InlineData("dailyreward", "dailyreward", "7", "dailyreward: \"dailyreward\" is not an array")]
    [InlineData("vip", "vip", null, "vip: member \"vip\" is missing")]
    [InlineData("vip", "vip", "\"levels\"", "vip: \"vip\" is not an array")]
    [InlineData("luckywheel", "sectors", null, "luckywheel: member \"sectors\" is missing")]
    [InlineData("luckywheel", "sectors", "{\"0\": 1}", "luckywheel: \"sectors\" is not an array")]
    public void A_table_without_its_list_is_refused_with_one_line_naming_the_member(string file, string member, string replacement, string expected)
    {
        var doc = JsonNode.Parse(Shipped[file]).AsObject();
        if (replacement is null) doc.Remove(member);
        else doc[member] = JsonNode.Parse(replacement);
        string text = doc.ToJsonString();
        var problems = ContentRegistry.Load(name => name == file ? text : Shipped[name], EnemyRigs.Has).Problems;
        Assert.Equal(new[] { expected }, problems.Where(p => p.StartsWith(file + ":", StringComparison.Ordinal)));
    }
}
