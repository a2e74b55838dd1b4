/*
 * Holds the content validator to the exact wording of its messages, using small JSON documents
 * built in memory. Fixture makes a valid set, an action from Breaks damages it in place, and
 * Validate gathers the messages of the three checks into one list. BrokenFiles gives the message
 * expected for each breakage under the same key, and one test keeps the keys of the two tables
 * equal. The remaining tests call the validator directly for short chapters, unreadable text and a
 * missing enemy list.
 */
using System.Text.Json.Nodes;
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Content;

/// <summary>
/// A new rule needs an entry in Breaks and a row in BrokenFiles under the same key. The positions
/// and counts in both tables refer to the layout of Fixture, so a change there, such as a third
/// enemy kind, changes the expected messages too.
/// </summary>
public class ContentValidatorTests
{
    // A small, valid set of the three files: three heroes, two enemy kinds, two chapters of one level.
    private static (JsonNode datagame, JsonNode leveldata, JsonNode shop) Fixture()
    {
        // Six skills with ids 0 to 5, the number a hero must have. They are built anew on each
        // call because a JsonNode can have only one parent; adding one shared array to a second
        // hero would throw.
        static JsonArray HeroSkills() => new(Enumerable.Range(0, 6).Select(k => (JsonNode)new JsonObject
        {
            // multimana has to stay above 0, or the skill counts as free.
            ["id"] = k, ["timedelay"] = 0, ["timedir"] = 2, ["countAction"] = 1, ["dame"] = 10, ["multimana"] = 1.2, ["indexObj"] = k, ["posSkill"] = k,
        }).ToArray());
        static JsonObject Hero(string name) => new() { ["name"] = name, ["health"] = 150, ["mana"] = 100, ["block"] = 1, ["level"] = 0, ["skill"] = HeroSkills() };
        // Three skills per enemy, to match the three chances in percentSkill. Optional members
        // such as rain, charge, from and offset are left out, so that a breakage can add just the
        // one it needs.
        static JsonArray EnemySkills() => new(Enumerable.Range(0, 3).Select(k => (JsonNode)new JsonObject
        {
            // These values suit all three positions at once: dame 0 because a first skill with
            // dame belongs to a healer, countAction 2 because the second skill needs at least one
            // repeat, and idGroup 1 because the third needs a pattern that fires.
            ["id"] = k, ["idGroup"] = 1, ["percent"] = 30, ["timedelay"] = 0, ["timedir"] = 3, ["countAction"] = 2, ["dame"] = 0, ["indexSkill"] = k,
        }).ToArray());
        // Three heroes are the fewest accepted, so removing one is already an error. Their names
        // differ from those in the validator's message and still pass, so they are not compared.
        // The enemy names must be the two that Validate accepts as templates.
        var datagame = new JsonObject
        {
            ["character"] = new JsonArray(Hero("Kid"), Hero("Grown"), Hero("Second")),
            ["levelEnemy"] = new JsonArray(
                new JsonObject { ["name"] = "EnemyBandit", ["skill"] = EnemySkills() },
                new JsonObject { ["name"] = "EnemyBoss", ["skill"] = EnemySkills() }),
        };

        // Only the enemy kind, the wave and the stand point vary. normalrate is text and
        // attackrate a plain number, so the clean fixture shows that a number may be written
        // either way.
        static JsonObject Entry(int id, int wave, int pos) => new()
        {
            ["idEnemy"] = id, ["normalrate"] = "1.5", ["attackrate"] = 3.2, ["canMove"] = 1, ["wave"] = wave, ["indexpos"] = pos,
            ["dame"] = "8-5-14", ["health"] = 400, ["mana"] = 100, ["percentSkill"] = "60-30-10",
        };
        // soWave is taken from the highest wave among the entries: waves 1 and 2 give 2. The
        // caller must leave no wave in between empty and pass at least one entry, since Max throws
        // on none.
        static JsonObject Level(params JsonObject[] entries) => new()
        {
            ["id"] = 1, ["soboss"] = 1, ["soWave"] = entries.Max(e => (int)e["wave"]), ["idBoss"] = new JsonArray(entries),
        };
        // Chapter 0 has one enemy in each of two waves. Entry 1 is alone in wave 2, so moving it
        // or taking its mana is enough to break that whole wave. Chapter 1 has a single enemy of
        // kind 1.
        var leveldata = new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["chapter"] = new JsonArray(
                    new JsonObject { ["openAll"] = 0, ["level"] = new JsonArray(Level(Entry(0, 1, 3), Entry(1, 2, 1))) },
                    new JsonObject { ["openAll"] = 0, ["level"] = new JsonArray(Level(Entry(1, 1, 1))) }),
            },
        };

        // Twenty prices from 0 to 19000, one per stage. Each list needs its own call, again
        // because a node has one parent.
        static JsonArray Prices() => new(Enumerable.Range(0, 20).Select(i => (JsonNode)(i * 1000)).ToArray());
        var shop = new JsonObject { ["lstCostArko"] = Prices(), ["lstCostBrontar"] = Prices() };
        return (datagame, leveldata, shop);
    }

    /// <summary>
    /// The number of levels each chapter must have, indexed by chapter. It matches the fixture, so
    /// the length rule stays silent unless a test passes other numbers.
    /// </summary>
    private static readonly int[] OneLevelEach = { 1, 1 };

    /// <summary>
    /// Runs the three checks in a fixed order and joins their messages. Leaving out the last
    /// argument means one level in each of two chapters.
    /// </summary>
    private static List<string> Validate(JsonNode datagame, JsonNode leveldata, JsonNode shop, int[] required = null)
    {
        var messages = new List<string>();
        // The template lookup is replaced by the fixture's two names, so the result does not
        // depend on the game's real templates; "EnemyNobody" is unknown here.
        messages.AddRange(ContentValidator.ValidateDataGame(datagame, name => name is "EnemyBandit" or "EnemyBoss"));
        // The level check also takes datagame, because the range of idEnemy is the length of its
        // enemy list.
        messages.AddRange(ContentValidator.ValidateLevelData(leveldata, datagame, required ?? OneLevelEach));
        messages.AddRange(ContentValidator.ValidateShopPrices(shop));
        return messages;
    }

    /// <summary>
    /// Returns the live node inside the document, so assigning to a member of it changes the tree
    /// being validated. All positions count from 0.
    /// </summary>
    private static JsonNode Enemy(JsonNode ld, int chapter, int level, int i) => ld["data"]["chapter"][chapter]["level"][level]["idBoss"][i];
    /// <summary>
    /// Members can be set through this node, but the level itself cannot be replaced through it;
    /// the "level not an object" case therefore assigns into the level array directly.
    /// </summary>
    private static JsonNode Level(JsonNode ld, int chapter, int level) => ld["data"]["chapter"][chapter]["level"][level];

    /// <summary>
    /// Each action receives datagame, leveldata and the prices, in that order, and damages them in
    /// place. Many values sit just past a limit: indexpos 6 where 0 to 5 exist, soWave 4 where 3 is
    /// the most, wave 3 in a level of two. A rain on a third skill needs two writes, because
    /// idGroup 2 must be there too for the position to be what is wrong. The overflowing price fits
    /// an int by itself; it is the power worked out from it that does not.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonNode, JsonNode, JsonNode>> Breaks = new()
    {
        ["idEnemy out of range"] = (dg, ld, sp) => Enemy(ld, 1, 0, 0)["idEnemy"] = 40,
        ["idEnemy negative"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0)["idEnemy"] = -1,
        ["indexpos out of range"] = (dg, ld, sp) => Enemy(ld, 0, 0, 1)["indexpos"] = 6,
        ["wave beyond soWave"] = (dg, ld, sp) => Enemy(ld, 0, 0, 1)["wave"] = 3,
        ["wave left empty"] = (dg, ld, sp) => Enemy(ld, 0, 0, 1)["wave"] = 1,
        ["soWave out of range"] = (dg, ld, sp) => Level(ld, 0, 0)["soWave"] = 4,
        ["no enemies"] = (dg, ld, sp) => Level(ld, 0, 0)["idBoss"] = new JsonArray(),
        ["level not an object"] = (dg, ld, sp) => ld["data"]["chapter"][0]["level"][0] = 5,
        ["idBoss not an array"] = (dg, ld, sp) => Level(ld, 1, 0)["idBoss"] = new JsonObject(),
        ["health not a number"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0)["health"] = "12a",
        ["health missing"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0).AsObject().Remove("health"),
        ["normalrate not a number"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0)["normalrate"] = "fast",
        ["normalrate with a decimal comma"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0)["normalrate"] = "1,5",
        ["attackrate zero"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0)["attackrate"] = 0,
        ["dame with two parts"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0)["dame"] = "10-20",
        ["chances all zero"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0)["percentSkill"] = "0-0-0",
        ["wave without mana"] = (dg, ld, sp) => Enemy(ld, 0, 0, 1)["mana"] = 0,
        ["canMove not a flag"] = (dg, ld, sp) => Enemy(ld, 0, 0, 0)["canMove"] = 2,
        ["hero skill id out of range"] = (dg, ld, sp) => dg["character"][2]["skill"][1]["id"] = 9,
        ["hero skills too few"] = (dg, ld, sp) => dg["character"][1]["skill"].AsArray().RemoveAt(5),
        ["hero free skill"] = (dg, ld, sp) => dg["character"][0]["skill"][1]["multimana"] = 0,
        ["characters too few"] = (dg, ld, sp) => dg["character"].AsArray().RemoveAt(2),
        ["enemy template slot out of range"] = (dg, ld, sp) => dg["levelEnemy"][1]["skill"][2]["indexSkill"] = 99,
        ["enemy rain pattern without copies"] = (dg, ld, sp) => dg["levelEnemy"][0]["skill"][1]["idGroup"] = 2,
        ["enemy rain without the rain pattern"] = (dg, ld, sp) => dg["levelEnemy"][0]["skill"][1]["rain"] = 4,
        ["enemy rain on a third skill"] = (dg, ld, sp) => { dg["levelEnemy"][0]["skill"][2]["idGroup"] = 2; dg["levelEnemy"][0]["skill"][2]["rain"] = 4; },
        ["enemy without a template"] = (dg, ld, sp) => dg["levelEnemy"][1]["name"] = "EnemyNobody",
        ["enemy firing point unknown"] = (dg, ld, sp) => dg["levelEnemy"][1]["skill"][0]["from"] = "knee",
        ["enemy offset of one number"] = (dg, ld, sp) => dg["levelEnemy"][1]["skill"][0]["offset"] = new JsonArray(1.5),
        ["enemy overlay charge on a third skill"] = (dg, ld, sp) => dg["levelEnemy"][1]["skill"][2]["charge"] = "overlay",
        ["enemy charge unknown"] = (dg, ld, sp) => dg["levelEnemy"][1]["skill"][2]["charge"] = "glow",
        ["enemy hold not a flag"] = (dg, ld, sp) => dg["levelEnemy"][1]["skill"][1]["hold"] = "maybe",
        ["enemy healer that heals nothing"] = (dg, ld, sp) => dg["levelEnemy"][0]["healer"] = true,
        ["enemy heal without being a healer"] = (dg, ld, sp) => dg["levelEnemy"][0]["skill"][0]["dame"] = 30,
        ["enemy pet unknown"] = (dg, ld, sp) => dg["levelEnemy"][1]["pet"] = "cat",
        ["enemy skins for a third hero"] = (dg, ld, sp) => dg["levelEnemy"][1]["skins"] = new JsonObject { ["hero"] = 3, ["byLevel"] = new JsonObject { ["4"] = "asc_2" } },
        ["enemy skin level not a number"] = (dg, ld, sp) => dg["levelEnemy"][1]["skins"] = new JsonObject { ["hero"] = 2, ["byLevel"] = new JsonObject { ["four"] = "asc_2" } },
        ["enemy second skill without repeats"] = (dg, ld, sp) => dg["levelEnemy"][0]["skill"][1]["countAction"] = 0,
        ["enemy third skill with no pattern"] = (dg, ld, sp) => dg["levelEnemy"][1]["skill"][2]["idGroup"] = 0,
        ["enemy skill id out of range"] = (dg, ld, sp) => dg["levelEnemy"][1]["skill"][0]["id"] = 3,
        ["enemy name with a space"] = (dg, ld, sp) => dg["levelEnemy"][0]["name"] = "Enemy Bandit",
        ["enemy list missing"] = (dg, ld, sp) => dg.AsObject().Remove("levelEnemy"),
        ["too few prices"] = (dg, ld, sp) => sp["lstCostArko"].AsArray().RemoveAt(19),
        ["price not a number"] = (dg, ld, sp) => sp["lstCostBrontar"][4] = "abc",
        ["price whose power overflows"] = (dg, ld, sp) => sp["lstCostArko"][19] = 5000000,
    };

    /// <summary>
    /// Whole messages, with the positions that the matching action touched: "idEnemy out of range"
    /// edits chapter 1, level 0, enemy 0, and "2 enemies" is the length of the fixture's list. Both
    /// columns are strings, which xUnit can list as separate cases, so a row carries the key and
    /// the test looks the action up.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "idEnemy out of range", "leveldata: chapter 1 level 0 enemy 0: idEnemy 40 is out of range (2 enemies)" },
        { "idEnemy negative", "leveldata: chapter 0 level 0 enemy 0: idEnemy -1 is out of range (2 enemies)" },
        { "indexpos out of range", "leveldata: chapter 0 level 0 enemy 1: indexpos 6 is out of range (6 stand points)" },
        { "wave beyond soWave", "leveldata: chapter 0 level 0 enemy 1: wave 3 is out of range (the level has 2 waves)" },
        { "wave left empty", "leveldata: chapter 0 level 0: wave 2 has no enemy; the battle would stall there" },
        { "soWave out of range", "leveldata: chapter 0 level 0: soWave 4 is out of range (1 to 3)" },
        { "no enemies", "leveldata: chapter 0 level 0: has no enemies; the battle could never be won" },
        { "level not an object", "leveldata: chapter 0 level 0: is not an object" },
        { "idBoss not an array", "leveldata: chapter 1 level 0: \"idBoss\" is not an array" },
        { "health not a number", "leveldata: chapter 0 level 0 enemy 0: health \"12a\" is not a whole number" },
        { "health missing", "leveldata: chapter 0 level 0 enemy 0: member \"health\" is missing" },
        { "normalrate not a number", "leveldata: chapter 0 level 0 enemy 0: normalrate \"fast\" is not a number" },
        { "normalrate with a decimal comma", "leveldata: chapter 0 level 0 enemy 0: normalrate \"1,5\" is not a number" },
        { "attackrate zero", "leveldata: chapter 0 level 0 enemy 0: attackrate 0 must be above 0, or the enemy attacks every frame" },
        { "dame with two parts", "leveldata: chapter 0 level 0 enemy 0: dame \"10-20\" is not three whole numbers joined by '-'" },
        { "chances all zero", "leveldata: chapter 0 level 0 enemy 0: percentSkill gives all of its 3 skills a chance of 0" },
        { "wave without mana", "leveldata: chapter 0 level 0: wave 2 has no mana; its enemies' skills would deal no damage" },
        { "canMove not a flag", "leveldata: chapter 0 level 0 enemy 0: canMove 2 must be 0 or 1" },
        { "hero skill id out of range", "datagame: character 2 skill 1: id 9 is out of range (6 skills)" },
        { "hero skills too few", "datagame: character 1: has 5 skills; positions 0 to 5 are special 1, single, multi, special 2, final and melee" },
        { "hero free skill", "datagame: character 0 skill 1: multimana 0 would make the skill free; it must be above 0" },
        { "characters too few", "datagame: \"character\" has 2 entries; the battle builds entries 0 to 2 (KidArko, Tarkon, Brontar)" },
        { "enemy template slot out of range", "datagame: levelEnemy 1 skill 2: indexSkill 99 is out of range (16 skill templates)" },
        { "enemy rain pattern without copies", "datagame: levelEnemy 0 skill 1: idGroup 2 rains \"rain\" copies; with none this skill would fire nothing" },
        { "enemy rain without the rain pattern", "datagame: levelEnemy 0 skill 1: rain 4: only a second skill with idGroup 2 rains" },
        { "enemy rain on a third skill", "datagame: levelEnemy 0 skill 2: rain 4: only a second skill with idGroup 2 rains" },
        { "enemy without a template", "datagame: levelEnemy 1: name \"EnemyNobody\" has no template \"Pre_Enemy/EnemyNobody\"" },
        { "enemy firing point unknown", "datagame: levelEnemy 1 skill 0: from \"knee\" is not a firing point (hand, center, boss, sky)" },
        { "enemy offset of one number", "datagame: levelEnemy 1 skill 0: offset [1.5] is not two numbers [x, y]" },
        { "enemy overlay charge on a third skill", "datagame: levelEnemy 1 skill 2: charge \"overlay\" is the charge of a first skill" },
        { "enemy charge unknown", "datagame: levelEnemy 1 skill 2: charge \"glow\" is not a charge look (handOrb, bossOrb, overlay)" },
        { "enemy hold not a flag", "datagame: levelEnemy 1 skill 1: hold \"maybe\" is not true or false" },
        { "enemy healer that heals nothing", "datagame: levelEnemy 0 skill 0: the enemy is a healer, but its first skill's dame heals nothing" },
        { "enemy heal without being a healer", "datagame: levelEnemy 0 skill 0: dame 30 on a first skill heals only a healer (\"healer\": true)" },
        { "enemy pet unknown", "datagame: levelEnemy 1: pet \"cat\" is not a pet (the only one is \"dragon\")" },
        { "enemy skins for a third hero", "datagame: levelEnemy 1 skins: hero 3 must be 1 or 2" },
        { "enemy skin level not a number", "datagame: levelEnemy 1 skins: level \"four\" is not a level index" },
        { "enemy second skill without repeats", "datagame: levelEnemy 0 skill 1: countAction 0: the second skill repeats its pose that many times, so with none the attack never ends" },
        { "enemy third skill with no pattern", "datagame: levelEnemy 1 skill 2: idGroup 0 fires nothing as a third skill (use 1, or 3 for two points)" },
        { "enemy skill id out of range", "datagame: levelEnemy 1 skill 0: id 3 is out of range (3 skills)" },
        { "enemy name with a space", "datagame: levelEnemy 0: name \"Enemy Bandit\" is not a template name (letters, digits and '_' only)" },
        { "enemy list missing", "datagame: member \"levelEnemy\" is missing" },
        { "too few prices", "shopprices: lstCostArko: has 19 prices; stages 1 to 20 need 20" },
        { "price not a number", "shopprices: lstCostBrontar entry 4: \"abc\" is not a whole number" },
        { "price whose power overflows", "shopprices: lstCostArko entry 19: price 5000000 shows a power above 2147483647" },
    };

    /// <summary>
    /// The broken-entry test only looks for its own message among the rest, so it would not notice
    /// a fault in the fixture. This test is what rules one out.
    /// </summary>
    [Fact]
    public void The_fixture_itself_is_clean()
    {
        var (dg, ld, sp) = Fixture();
        Assert.Empty(Validate(dg, ld, sp));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_entry_is_reported_by_file_and_entry(string breakage, string message)
    {
        // A new set for each case, since the action changes the trees in place.
        var (dg, ld, sp) = Fixture();
        Breaks[breakage](dg, ld, sp);
        var messages = Validate(dg, ld, sp);
        // Other messages are allowed beside the expected one, because a breakage can upset more
        // than one rule: raising enemy 1 to wave 3 also leaves wave 2 with nobody.
        Assert.Contains(message, messages);
    }

    [Fact]
    public void Every_breakage_has_its_expected_message()
    {
        // Catches an action without a row, which no case would ever run. Both sides are sorted
        // because the tables need not share an order. A key listed twice in BrokenFiles fails as
        // well, since the lengths then differ.
        Assert.Equal(Breaks.Keys.OrderBy(k => k), BrokenFiles.Select(row => (string)row[0]).OrderBy(k => k));
    }

    [Fact]
    public void A_chapter_shorter_than_the_story_is_reported()
    {
        var (dg, ld, sp) = Fixture();
        // Chapter 0 needs two levels and has one; the story's last level is printed as a position,
        // 2 - 1 = 1. Chapter 1 meets its count, and the exact comparison shows that nothing is
        // said about it.
        Assert.Equal(new[] { "leveldata: chapter 0: has 1 levels; the story reaches level 1, so it needs 2" },
            ContentValidator.ValidateLevelData(ld, dg, new[] { 2, 1 }));
        // Three required counts mean chapters 0 to 2, while the fixture stops after chapter 1.
        Assert.Equal(new[] { "leveldata: has 2 chapters; the heroes need chapters 0 to 2" },
            ContentValidator.ValidateLevelData(ld, dg, new[] { 1, 1, 1 }));
    }

    [Theory]
    [InlineData("{ \"data\": ", "leveldata: not valid JSON at line 1, column")]
    [InlineData("{\n  \"data\": {\n    \"chapter\": [ }\n}", "leveldata: not valid JSON at line 3, column 18")]
    [InlineData("[1, 2]", "leveldata: the document is not a JSON object")]
    [InlineData(null, "leveldata: the file is missing")]
    public void Unreadable_files_are_named(string text, string start)
    {
        // The other two documents stay as the fixture made them, so the single message can only
        // concern leveldata.
        var (dg, _, sp) = Fixture();
        var messages = ContentValidator.ValidateAll(dg.ToJsonString(), text, sp.ToJsonString());
        // One message and no more: an unreadable file must not set off further complaints about
        // the levels it failed to give.
        Assert.Single(messages);
        Assert.StartsWith(start, messages[0]);
    }

    [Fact]
    public void Level_checks_go_on_without_the_enemy_list_instead_of_failing()
    {
        var (dg, ld, sp) = Fixture();
        // Without the list there is no range to hold idEnemy against.
        dg.AsObject().Remove("levelEnemy");
        // A fault that does not depend on the list. Without it, an empty result could also mean
        // that the level checks had been skipped.
        Enemy(ld, 0, 0, 0)["indexpos"] = 9;
        var messages = ContentValidator.ValidateLevelData(ld, dg, OneLevelEach);
        // The exact list shows two things: idEnemy is passed over in silence, and the missing
        // enemy list is not reported here, as that message comes from ValidateDataGame.
        Assert.Equal(new[] { "leveldata: chapter 0 level 0 enemy 0: indexpos 9 is out of range (6 stand points)" }, messages);
    }
}
