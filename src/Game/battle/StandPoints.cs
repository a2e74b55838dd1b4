// Layout facts the shipped level content relies on. The arena's stand point list and the enemy skill
// template list must have at least these many entries, because "leveldata" and "datagame" index them.
namespace Stickstorm.Game.Battle;

public static class StandPoints
{
    /// <summary>
    /// Number of enemy stand points (GameView.lstPosEnemy); "indexpos" runs from 0 to Count - 1.
    /// The content uses them as two columns of three lanes: 0 to 2 the front column from top to bottom,
    /// 3 to 5 the back column from top to bottom. Bosses enter at 1, the front middle.
    /// </summary>
    public const int Count = 6;

    /// <summary>Where the content puts a level's leading boss.</summary>
    public const int BossPoint = 1;
}

/// <summary>
/// Slots of the enemy skill object templates (ActionSkill.lstSkillEnemy1) that "datagame" names by
/// "indexSkill". The kind of each slot is what the enemy kits were designed around.
/// </summary>
public static class EnemySkillSlots
{
    public const int Shot = 0;          // straight ki shot to the left
    public const int AimedShot = 1;     // shot that flies at the hero and on past him
    public const int SwayShot = 2;      // swaying shot
    public const int AimedVolley = 3;   // small aimed shot, fired several times by skill 2
    public const int SlideBall = 4;     // slow ball sliding left
    public const int LineAimed = 5;     // line attack turned towards the hero
    public const int LineStraight = 6;  // line attack straight to the left
    public const int Blast = 7;         // blast that unfolds leftwards
    public const int RainOrb = 8;       // orb falling from above (rains)
    public const int DragonBreath = 9;  // dragon that hunts the hero
    public const int ShockRing = 10;    // expanding ring
    public const int TwinOrb = 11;      // orb fired at two points at once
    public const int BigKiBall = 12;    // heavy ki ball
    public const int PetShot = 13;      // shot of the dragon pet
    public const int Meteor = 14;       // large falling rock (rains)
    public const int Slash = 15;        // short crescent slash

    /// <summary>Number of slots; "indexSkill" runs from 0 to Count - 1.</summary>
    public const int Count = 16;
}
