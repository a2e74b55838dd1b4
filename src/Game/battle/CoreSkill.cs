// The values of one skill entry of "datagame". Hero entries fill the timing, count, damage, mana factor
// and slot members; enemy entries fill timing, count, damage, chance, template slot and firing pattern.
// Numbers start at 0 and objects empty, which is what an absent member reads as.
using System.Numerics;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Battle;

public class CoreSkill
{
    /// <summary>Enemy firing pattern: 1 a single object, 2 a rain from above (skill 2), 3 two points at once (skill 3).</summary>
    public int idGroup { get; set; }
    public int Percent { get; set; }
    /// <summary>Hero mana cost factor.</summary>
    public float Multimana { get; set; }
    public int PosSkill { get; set; }
    public int CanMove { get; set; }
    public int IndexObj { get; set; }
    public Vector3 PosStart { get; set; }
    public Vector3 PosEnd { get; set; }
    public object ObjSkilll { get; set; }
    public object ObjPlayer { get; set; }
    public object ObjEnemy { get; set; }
    /// <summary>Enemy: delay between the copies of a rain.</summary>
    public float TimeDelay { get; set; }
    /// <summary>Life time of the spawned skill object, seconds.</summary>
    public float TimeDir { get; set; }
    /// <summary>Number of objects (hero) or pose repeats (enemy skill 2).</summary>
    public int CountAction { get; set; }
    /// <summary>Hero: damage value copied to the action handler. Enemy: heal amount of a self-healer's skill 1.</summary>
    public float Dame { get; set; }
    public float Health { get; set; }
    public float Armor { get; set; }
    public float BonusDame { get; set; }
    public bool IsStuned { get; set; }
    /// <summary>Enemy: slot of the skill object template (see <see cref="EnemySkillSlots"/>).</summary>
    public int IndexSkill { get; set; }
    /// <summary>Enemy: where the skill leaves the enemy and what it shows while charging (the usual rule when unset).</summary>
    public EnemyFiring Firing { get; set; } = EnemyFiring.Usual;

    public int dameUltimate;
}
