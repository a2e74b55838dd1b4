// Builds the battle's hero from its "datagame" definition: the record, its skills, its stored level and the
// starting health and mana with the VIP bonus. The preference store is reached through a small interface
// so the steps run the same against the real store and against a dictionary in tests.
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
    public const string LevelKey = PrefKeys.CharacterLevelPrefix;

    /// <summary>
    /// Builds character entry <paramref name="idCharacter"/>. Skills come from <paramref name="createSkill"/>
    /// (entry index, element "id"), by default built from the same definitions. The stored level is read when
    /// present; otherwise the entry's "level" is stored and used.
    /// </summary>
    public static HeroStart Build(DataGameDefinition datagame, int idCharacter, int vip, IIntPreferences store,
        Func<int, int, Skill> createSkill = null)
    {
        var e = datagame.Character(idCharacter);
        var c = new Character
        {
            id = idCharacter,
            name = e.Name,
            health = e.Health,
        };
        float bonus = BattleMath.VipBonus(c.health, vip);
        var start = new HeroStart { character = c, MaxHealth = c.health + bonus };
        c.mana = e.Mana;
        start.MaxManaPL = c.mana + bonus;
        c.block = e.Block;

        createSkill ??= (id, skill) => TypeSkill.BuildHeroSkill(datagame, id, skill);
        c.lstSkill.Clear();
        foreach (var element in e.Skills) c.lstSkill.Add(createSkill(c.id, element.Id));

        string key = LevelKey + idCharacter;
        if (store.HasKey(key))
        {
            c.level = store.GetInt(key);
        }
        else
        {
            c.level = e.Level;
            store.SetInt(key, c.level);
        }
        return start;
    }
}
