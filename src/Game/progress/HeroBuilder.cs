// Builds the battle's hero from its "datagame" entry: the record, its skills, its stored level and the
// starting health and mana with the VIP bonus. The preference store is reached through a small interface
// so the steps run the same against the real store and against a dictionary in tests.
using System.Text.Json.Nodes;
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Progress;

/// <summary>The integer part of the preference store that building a hero needs.</summary>
public interface IIntPreferences
{
    bool HasKey(string key);
    int GetInt(string key);
    void SetInt(string key, int value);
}

/// <summary>An <see cref="IIntPreferences"/> made of three delegates.</summary>
public sealed class DelegateIntPreferences : IIntPreferences
{
    private readonly Func<string, bool> hasKey;
    private readonly Func<string, int> getInt;
    private readonly Action<string, int> setInt;

    public DelegateIntPreferences(Func<string, bool> hasKey, Func<string, int> getInt, Action<string, int> setInt)
    {
        this.hasKey = hasKey; this.getInt = getInt; this.setInt = setInt;
    }

    public bool HasKey(string key) => hasKey(key);
    public int GetInt(string key) => getInt(key);
    public void SetInt(string key, int value) => setInt(key, value);
}

/// <summary>The hero record with the battle's starting health and mana.</summary>
public sealed class HeroStart
{
    public Character character;
    /// <summary>Health and maximum health of the battle: entry health plus the VIP bonus.</summary>
    public float MaxHealth;
    /// <summary>Mana and maximum mana of the battle: entry mana plus the same bonus.</summary>
    public float MaxManaPL;
}

public static class HeroBuilder
{
    /// <summary>Key prefix of a character entry's stored level; hero 1's and hero 2's transformation levels share it.</summary>
    public const string LevelKey = "characterlevel";

    /// <summary>
    /// Builds character entry <paramref name="idCharacter"/>. Skills come from <paramref name="createSkill"/>
    /// (entry index, element "id"), by default parsed from the same document. The stored level is read when
    /// present; otherwise the entry's "level" is stored and used.
    /// </summary>
    public static HeroStart Build(JsonNode datagame, int idCharacter, int vip, IIntPreferences store,
        Func<int, int, Skill> createSkill = null)
    {
        var e = ContentJson.Require(ContentJson.Member(datagame, "character"), idCharacter, "datagame: character");
        var c = new Character
        {
            id = idCharacter,
            name = ContentJson.Text(e, "name"),
            health = ContentJson.Int(e, "health"),
        };
        float bonus = BattleMath.VipBonus(c.health, vip);
        var start = new HeroStart { character = c, MaxHealth = c.health + bonus };
        c.mana = ContentJson.Int(e, "mana");
        start.MaxManaPL = c.mana + bonus;
        c.block = ContentJson.Int(e, "block");

        createSkill ??= (id, skill) => TypeSkill.BuildHeroSkill(datagame, id, skill);
        c.lstSkill.Clear();
        var skills = ContentJson.Member(e, "skill");
        for (int k = 0; k < ContentJson.Count(skills); k++)
            c.lstSkill.Add(createSkill(c.id, ContentJson.Int(ContentJson.At(skills, k), "id")));

        string key = LevelKey + idCharacter;
        if (store.HasKey(key))
        {
            c.level = store.GetInt(key);
        }
        else
        {
            c.level = ContentJson.Int(e, "level");
            store.SetInt(key, c.level);
        }
        return start;
    }
}
