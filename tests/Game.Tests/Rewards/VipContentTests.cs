// The VIP table's check at start: each way a table could leave a page unclaimable, promise a benefit the game does
// not pay, or miss a step of the ladder is refused with a line naming the level and the entry. Each case changes
// one thing in the shipped table and loads the content as the launcher does.
using System.Text.Json.Nodes;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Rewards;

/// <summary>
/// Guards the start-up check of the VIP table from both sides: damaged tables must be refused, and
/// the shipped one must pass. The refusal cases and the acceptance test share one path, in which
/// LoadWithVip parses the shipped text, applies a change, writes it back to text and returns the
/// problems ContentRegistry.Load reports. Two further tests read the typed table from
/// GameContent.Shipped and compare it with the constants in VipContent and the bonus in BattleMath.
/// The only shared state is the shipped text, which no test alters, so the tests can run in any
/// order.
/// </summary>
public sealed class VipContentTests
{
    /// <summary>
    /// Kept as text, not as parsed nodes: a change edits its node tree in place, so every load
    /// needs a tree of its own.
    /// </summary>
    static readonly Dictionary<string, string> Shipped = ContentRegistry.Files.ToDictionary(f => f.Name, f => ContentFiles.ReadText(f.Name));

    static IReadOnlyList<string> LoadWithVip(Action<JsonArray> change)
    {
        var doc = JsonNode.Parse(Shipped["vip"]);
        change(doc["vip"].AsArray());
        string text = doc.ToJsonString();
        // Only the vip text is swapped, but the problems returned are those of the whole load, so
        // another table's problem would appear here too.
        return ContentRegistry.Load(name => name == "vip" ? text : Shipped[name], EnemyRigs.Has).Problems;
    }

    /// <summary>
    /// Builds a new node on each call, because a JsonNode can have only one parent.
    /// </summary>
    static JsonObject Mission(int type, int goal) => new() { ["typemission"] = type, ["valuemax"] = goal, ["valuecurrent"] = 0 };
    static JsonObject Benefit(int type, int value) => new() { ["typebenifit"] = type, ["valuegift"] = value };

    /// <summary>
    /// Indexes count from 0 and match the numbers in the expected lines: v[3]["mission"][1] is
    /// reported as "level 3 mission 1". The changes lean on the shipped table's shape. Assigning by
    /// index replaces an entry that must already exist, and Add on level 7's benefits is reported
    /// as benefit 1 only because that page ships with one. Changing the shipped lists can therefore
    /// mean changing these cases.
    /// </summary>
    public static TheoryData<string, Action<JsonArray>, string> Cases => new()
    {
        { "a level missing", v => v.RemoveAt(7), "vip: has 7 levels; the ladder has levels 0 to 7, a page each" },
        { "a page with no mission", v => v[2]["mission"] = new JsonArray(), "vip: level 2: has 0 missions; a page shows 1 to 3" },
        { "four missions", v => v[1]["mission"].AsArray().Add(Mission(2, 5)), "vip: level 1: has 4 missions" },
        { "an unknown mission", v => v[3]["mission"][1]["typemission"] = 6, "vip: level 3 mission 1: typemission 6 is not one of 0 to 5" },
        { "more videos than are counted", v => v[2]["mission"][2] = Mission(0, 11), "vip: level 2 mission 2: valuemax 11: watched videos are counted up to 10" },
        { "a hero level past the top", v => v[4]["mission"][2] = Mission(3, 21), "vip: level 4 mission 2: valuemax 21: the transformation counter goes up to 20" },
        { "a VIP goal above the page", v => v[2]["mission"][0] = Mission(5, 3), "vip: level 2 mission 0: valuemax 3: a player on this page is VIP 2" },
        { "a goal of nothing", v => v[0]["mission"][0] = Mission(2, 0), "vip: level 0 mission 0: valuemax 0 must be at least 1" },
        { "a page shipped claimed", v => v[3]["isClaimed"] = 1, "vip: level 3: isClaimed 1: this page's claim is the way to the next level" },
        { "two rewards", v => v[5]["reward"].AsArray().RemoveAt(2), "vip: level 5: has 2 rewards; a page has exactly 3 (gems, beans, gold)" },
        { "a reward below nothing", v => v[1]["reward"][0]["valuegift"] = -5, "vip: level 1 reward 0: valuegift -5 must not be below 0" },
        { "the health bonus misstated", v => v[6]["benefit"][1] = Benefit(5, 20), "vip: level 6 benefit 1: valuegift 20: the battle's bonus at VIP 7 is 10%" },
        { "the health bonus on another page", v => v[3]["benefit"][1] = Benefit(5, 10), "vip: level 3 benefit 1: typebenifit 5: the health bonus comes with VIP 7, so it belongs on page 6" },
        { "two undos promised", v => v[1]["benefit"][2] = Benefit(2, 2), "vip: level 1 benefit 2: valuegift 2: a free undo benefit gives one undo a day" },
        { "a gift on the top page", v => v[7]["benefit"].AsArray().Add(Benefit(0, 500)), "vip: level 7 benefit 1: typebenifit 0: the daily gift pays the pages below the player's level" },
        { "an empty daily gift", v => v[0]["benefit"][0] = Benefit(0, 0), "vip: level 0 benefit 0: valuegift 0 must be at least 1 for a daily gift" },
        { "a goal in words", v => v[0]["mission"][1]["valuemax"] = "lots", "vip: level 0 mission 1: valuemax \"lots\" is not a whole number" },
        { "a mission that is not an entry", v => v[0]["mission"][1] = 4, "vip: level 0 mission 1: 4 is not an entry with members" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_table_the_ladder_cannot_play_is_refused_naming_the_level_and_entry(string why, Action<JsonArray> change, string expected)
    {
        var problems = LoadWithVip(change);
        // A prefix is enough, so an expected line may stop early, as "has 4 missions" does, and
        // other problems may stand beside it. On failure the message gives the case's name and
        // what the load really reported.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{why}: {(problems.Count == 0 ? "accepted" : string.Join(" | ", problems))}");
    }

    [Fact]
    public void The_shipped_ladder_is_accepted_and_gated_one_level_at_a_time()
    {
        // The empty change still goes through parsing and rewriting, which shows that the round
        // trip adds no problem and that a refusal above comes from its one change.
        Assert.Empty(LoadWithVip(_ => { }));
        var levels = GameContent.Shipped.Vip.Levels;
        // Checked before the loop, which runs to levels.Count and would pass over a missing page
        // unnoticed.
        Assert.Equal(VipContent.LevelCount, levels.Count);
        // Every page above the first asks to have reached its own level, so no page can be claimed ahead of the ladder.
        for (int v = 1; v < levels.Count; v++)
            Assert.Contains(levels[v].Missions, m => m.TypeMission == VipContent.MissionVip && m.ValueMax == v);
    }

    /// <summary>
    /// On 1000 health each percent is worth 10 points, so a 10% bonus must come out as 100.
    /// </summary>
    [Fact]
    public void The_health_benefit_says_what_the_battle_gives_at_the_top_level()
    {
        // The check and the battle keep the bonus in two places; they must tell the same story.
        Assert.Equal(VipContent.HealthBonusPercent * 10f, BattleMath.VipBonus(1000, VipContent.TopLevel), 3);
        // One level below the top gives nothing, which pins the start of the bonus to the top
        // level itself.
        Assert.Equal(0f, BattleMath.VipBonus(1000, VipContent.TopLevel - 1));
        var health = GameContent.Shipped.Vip.Levels.SelectMany((l, v) => l.Benefits.Select(b => (v, b))).Where(x => x.b.TypeBenefit == VipContent.BenefitHealth).ToList();
        // Comparing the whole list also fails on a second health benefit anywhere. The one entry
        // sits on page 6, not 7, because claiming page 6 is what raises the player to VIP 7.
        Assert.Equal(new[] { (VipContent.TopLevel - 1, VipContent.HealthBonusPercent) }, health.Select(x => (x.v, x.b.ValueGift)));
    }
}
