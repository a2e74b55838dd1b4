/*
 * Checks how HeroBuilder.Build turns one character entry, a VIP level and stored preferences into
 * a hero's starting state. Each test parses the same JSON, picks an entry by index, and passes a
 * fresh in-memory store and a delegate that makes the skills. The asserts then look at the
 * returned hero and at what was written back to the store.
 */
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Progress;

public class HeroBuilderTests
{
    /// <summary>
    /// Mana is text in one entry and a number in the other, and both must read as 200.
    /// </summary>
    private const string Data = """
    {
      "character": [
        { "name": "Kid", "health": 1000, "mana": "200", "block": 4, "level": 0, "skill": [ { "id": 1 }, { "id": 0 } ] },
        { "name": "Grown", "health": 250, "mana": 200, "block": 5, "level": 3, "skill": [ { "id": 0 } ] }
      ]
    }
    """;

    /// <summary>
    /// A missing key reads as 0, so the separate ContainsKey delegate is what tells an absent level
    /// from a stored zero.
    /// </summary>
    private sealed class Store
    {
        public readonly Dictionary<string, int> values = new();
        public IIntPreferences Prefs => new DelegateIntPreferences(values.ContainsKey, k => values.GetValueOrDefault(k), (k, v) => values[k] = v);
    }

    /// <summary>
    /// At VIP 7 a tenth of 1000 health is 100, giving 1100 health and 200 + 100 = 300 mana. The
    /// character's own figures stay at 1000 and 200.
    /// </summary>
    [Theory]
    [InlineData(7, 1100f, 300f)]
    [InlineData(6, 1000f, 200f)]
    [InlineData(0, 1000f, 200f)]
    public void Vip_seven_adds_a_tenth_of_the_health_to_both_health_and_mana(int vip, float health, float mana)
    {
        var start = HeroBuilder.Build(DataGameDefinition.FromJson(ContentJson.Parse(Data)), 0, vip, new Store().Prefs, (_, _) => new Skill());
        Assert.Equal((health, mana), (start.MaxHealth, start.MaxManaPL));
        Assert.Equal((1000, 200, 4, "Kid", 0), (start.character.health, start.character.mana, start.character.block, start.character.name, start.character.id));
    }

    [Fact]
    public void Skills_are_built_per_element_with_the_entry_index_and_the_element_id()
    {
        // Records the arguments in call order: entry 0 with ids 1 then 0, as listed and not
        // sorted.
        var calls = new List<(int, int)>();
        var start = HeroBuilder.Build(DataGameDefinition.FromJson(ContentJson.Parse(Data)), 0, 0, new Store().Prefs, (c, s) => { calls.Add((c, s)); return new Skill { idSkill = s }; });
        Assert.Equal(new[] { (0, 1), (0, 0) }, calls);
        Assert.Equal(new[] { 1, 0 }, start.character.lstSkill.Select(s => s.idSkill));
    }

    [Fact]
    public void An_absent_level_key_takes_the_entry_level_and_stores_it()
    {
        var store = new Store();
        var start = HeroBuilder.Build(DataGameDefinition.FromJson(ContentJson.Parse(Data)), 1, 0, store.Prefs, (_, _) => new Skill());
        Assert.Equal(3, start.character.level);
        // The key's number is the entry index passed to Build.
        Assert.Equal(3, store.values["characterlevel1"]);
    }

    [Fact]
    public void A_stored_level_wins_over_the_entry_and_is_left_as_it_is()
    {
        var store = new Store();
        store.values["characterlevel1"] = 7;
        var start = HeroBuilder.Build(DataGameDefinition.FromJson(ContentJson.Parse(Data)), 1, 0, store.Prefs, (_, _) => new Skill());
        Assert.Equal(7, start.character.level);
        // Comparing the whole dictionary also shows that no other key was written.
        Assert.Equal(new Dictionary<string, int> { ["characterlevel1"] = 7 }, store.values);
    }
}
