// Where each hero skill list position puts its damage value: the six values the hero's action handler keeps.
namespace Stickstorm.Game.Battle;

/// <summary>The six hero damage values that the hero skill list fills, by list position.</summary>
public enum HeroDamageSlot
{
    None = -1,
    Special1 = 0,
    Single = 1,
    Multi = 2,
    Special2 = 3,
    Special3 = 4,
    Melee = 5,
}

/// <summary>Receives the damage value of each hero skill as the list is built (the hero's action handler).</summary>
public interface IHeroDamageTarget
{
    void SetSkillDamage(HeroDamageSlot slot, float dame);
}
