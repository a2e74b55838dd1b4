// The battle's collision vocabulary, named once. The tag of a skill object decides the damage stamped on it
// and how whatever it touches reacts; pickups, the floor, the enemies' tap areas and their health bars are
// told apart the same way. Templates set these tags, contact handlers compare against them.
namespace Stickstorm.Game.Battle;

public static class Tags
{
    // Hero-side skill objects.
    public const string PlayerSkillSingle = "player_skillsingle";
    public const string PlayerSkillMulti = "player_skillMuti";
    public const string PlayerSkillSpecial1 = "player_skillspecial1";
    public const string PlayerSkillSpecial2 = "player_skillspecial2";
    public const string PlayerSkillSpecial3 = "player_skillspecial3";
    /// <summary>The hero's limb hit boxes during the melee dash.</summary>
    public const string PlayerAtkMelee = "player_atkMelee";

    // Enemy-side skill objects.
    public const string EnemySkillSingle = "enemy_skillsingle";
    public const string EnemySkillMulti = "enemy_skillmulti";
    public const string EnemySkillSpecial = "enemy_skillspecial";
    /// <summary>Line attacks: they pass through shields.</summary>
    public const string Ene1 = "ene_1", Ene3 = "ene_3";

    // Pickups.
    public const string ItemMana = "item_rgmana";
    public const string ItemHealth = "item_rghealth";
    public const string ItemAll = "item_rgall";
    public const string ItemCoin = "item_rgcoin";
    public const string ItemShield = "item_khien";

    /// <summary>The fighters' root objects.</summary>
    public const string Player = "Player", EnemyFighter = "EnemyFighter";

    /// <summary>The arena floor the finger moves the hero on.</summary>
    public const string MoveZone = "moveZone";
    /// <summary>An enemy's tap area.</summary>
    public const string Enemy = "Enemy";
    /// <summary>An enemy's health bar.</summary>
    public const string EnemyHealth = "enemy_health";

    /// <summary>The enemy skill objects that hurt the hero by the wave's three damage values.</summary>
    public static bool IsEnemySkill(string tag) => tag is EnemySkillSingle or EnemySkillMulti or EnemySkillSpecial;
}
