// What the hero is doing, as one value, and the one table of what may start from what. The action handler
// asks the table before it takes a command, the skill buttons ask it to show whether a press would be
// taken, the fighter asks it whether the finger may move the hero. The public flags the screens read
// (isSpecialSkill, isNormalSkill, isAttackMelee, isTransform) are views of this value.
//
// Three things leave an action, and they all go through the fighter's ReturnToIdle: the animation's
// "to_idle" mark, a revive, and the end of the melee dash (when the hero has not taken a new action since).
// A hit does not interrupt anything (there is no stagger), so there is no hurt action; a hero whose
// health reaches 0 is Fallen until a revive.
namespace Stickstorm.Game.Battle;

public enum HeroAction
{
    /// <summary>Standing or walking; everything may start.</summary>
    Idle,
    /// <summary>A single or multi shot.</summary>
    Shot,
    /// <summary>Special skill 1 or 2 or the final skill, from the charge to the release.</summary>
    Special,
    /// <summary>The melee dash and its strikes.</summary>
    Melee,
    /// <summary>A transformation, until its return to idle.</summary>
    Transform,
    /// <summary>Guarding: a pose only, everything may start from it.</summary>
    Block,
    /// <summary>Health 0: nothing starts until a revive.</summary>
    Fallen,
}

public static class HeroActions
{
    // What may start from what. Rows: what the hero is doing. Columns: the commands by their index,
    // 1 special skill 1, 2 single shot, 3 multi shot, 4 special skill 2, 5 melee dash, 6 transformation,
    // 7 final skill. A shot may be cut short by another shot or a special; a transformation may be
    // followed by the next one while it plays; nothing else interrupts.
    //
    //                                   1  2  3  4  5  6  7
    static readonly string[] Table =
    {
        /* Idle      */                 "x  x  x  x  x  x  x",
        /* Shot      */                 "x  x  x  x  .  .  .",
        /* Special   */                 ".  .  .  .  .  .  .",
        /* Melee     */                 ".  .  .  .  .  .  .",
        /* Transform */                 ".  .  .  .  .  x  .",
        /* Block     */                 "x  x  x  x  x  x  x",
        /* Fallen    */                 ".  .  .  .  .  .  .",
    };

    const int Commands = 7;
    static readonly bool[] allowed = Build();

    static bool[] Build()
    {
        int rows = Enum.GetValues<HeroAction>().Length;
        if (Table.Length != rows) throw new InvalidOperationException("the hero's action table needs one row per action");
        var a = new bool[rows * Commands];
        for (int r = 0; r < rows; r++)
        {
            var marks = Table[r].Replace(" ", "");
            if (marks.Length != Commands) throw new InvalidOperationException("the hero's action table needs one mark per command");
            for (int c = 0; c < Commands; c++) a[r * Commands + c] = marks[c] == 'x';
        }
        return a;
    }

    /// <summary>The action a command puts the hero in; Idle for an index that is no command.</summary>
    public static HeroAction Of(int command) => command switch
    {
        HandlerPlayer.Single or HandlerPlayer.Multi => HeroAction.Shot,
        HandlerPlayer.Special1 or HandlerPlayer.Special2 or HandlerPlayer.Final => HeroAction.Special,
        HandlerPlayer.Melee => HeroAction.Melee,
        HandlerPlayer.Transform => HeroAction.Transform,
        _ => HeroAction.Idle,
    };

    /// <summary>
    /// Whether <paramref name="command"/> may start while the hero does <paramref name="now"/>. While the arena
    /// holds the fight (<paramref name="held"/>) only the transformation starts: it is what the pointer guide
    /// holds the fight for. A dash is never started while one is still under way (<paramref name="dashing"/>),
    /// even once its strikes have returned to idle: a second one would remember the spot beside the enemy as
    /// its way back and strand the hero there. Mana is not the table's business.
    /// </summary>
    public static bool MayStart(int command, HeroAction now, bool held, bool dashing)
    {
        if ((uint)(command - 1) >= Commands || (uint)now >= (uint)(allowed.Length / Commands)) return false;
        if (held && command != HandlerPlayer.Transform) return false;
        if (dashing && command == HandlerPlayer.Melee) return false;
        return allowed[(int)now * Commands + command - 1];
    }

    /// <summary>Guarding starts only from rest.</summary>
    public static bool MayBlock(HeroAction now) => now is HeroAction.Idle or HeroAction.Block;

    /// <summary>The finger moves the hero except while a special skill or the dash holds him in place.</summary>
    public static bool MayMove(HeroAction now) => now is not (HeroAction.Special or HeroAction.Melee or HeroAction.Fallen);
}

/// <summary>The hero's animations by id, as <see cref="PlayerView.lstStrAnim"/> names them.</summary>
public static class HeroAnim
{
    public const int Idle1 = 0, Idle2 = 1, MoveUp = 2, MoveDown = 3, Skill1 = 4, TuSkill1 = 5, Skill2 = 6, Skill3 = 7,
        Melee1 = 8, Melee2 = 9, Melee3 = 10, Transform = 11, Block = 12, TuSkill4 = 13, Skill4 = 14, SkillMore = 15, TuSkillMore = 16;

    /// <summary>The names by id; the hero rigs build an animation of each name.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "idle_1", "idle_2", "move_up", "move_down", "skill_1", "tu_skill_1", "skill_2", "skill_3", "skill_melee_1",
        "skill_melee_2", "skill_melee_3", "transform", "block", "tu_skill_4", "skill_4", "skill_more", "tu_skill_more",
    };

    /// <summary>The poses of a hero who is standing or walking.</summary>
    public static bool IsResting(string name) => name is null || name == Names[Idle1] || name == Names[Idle2] || name == Names[MoveUp] || name == Names[MoveDown];
}

/// <summary>The names of the animation events the fighters' handlers answer.</summary>
public static class AnimEvents
{
    /// <summary>The end of any action: back to idle.</summary>
    public const string ToIdle = "to_idle";
    /// <summary>A charged skill has begun charging.</summary>
    public const string TuSkill = "tu_skill";
    public const string Attack1 = "attack_1", Attack2 = "attack_2", Attack3 = "attack_3", Attack4 = "attack_4";
    /// <summary>The final ball is thrown.</summary>
    public const string AttackSkillMore = "attack_skill_more";
    /// <summary>The melee strikes chain to the next one (or back to guard).</summary>
    public const string ChangeMelee2 = "change_melee_2", ChangeMelee3 = "change_melee_3";
    /// <summary>A transformation's new look is put on.</summary>
    public const string Transform = "transform";
    /// <summary>A healer enemy heals itself.</summary>
    public const string ToRegenHealth = "to_regenhealth";
}
