// One enemy of the level being fought, as read from its "leveldata" entry and its "datagame" definition.
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Battle;

public class Enemy
{
    /// <summary>Enemy kind: index into "levelEnemy" of "datagame".</summary>
    public int id { get; set; }
    /// <summary>Template name under "Pre_Enemy/".</summary>
    public string name { get; set; }
    public int health { get; set; }
    /// <summary>Added to the wave's mana pool, the base of the wave's skill damage.</summary>
    public int mana { get; set; }
    public int block { get; set; }
    /// <summary>Chances of skills 1, 2 and 3 joined by '-'.</summary>
    public string PercentSkill { get; set; }
    /// <summary>Damage percentages of skills 1, 2 and 3 joined by '-'.</summary>
    public string Dame { get; set; }
    public string HPRegen { get; set; }
    /// <summary>Entry stand point index ("indexpos").</summary>
    public int posFirstStart { get; set; }
    public int wave { get; set; }
    public int canMove { get; set; }
    /// <summary>Extra wait between moves, seconds.</summary>
    public float normalrate { get; set; }
    /// <summary>Time between attacks, seconds.</summary>
    public float attackrate { get; set; }
    public List<Skill> lstSkill { get; set; } = new List<Skill>();
    /// <summary>The kind's definition: its roles (healer, dragon tamer, skins by level) and how its skills fire.</summary>
    public EnemyDefinition definition { get; set; }

    /// <summary>The three skill damage percentages of <see cref="Dame"/>.</summary>
    public int[] DameValues() => ContentJson.SplitInts(Dame, 3);

    /// <summary>The three skill chances of <see cref="PercentSkill"/>.</summary>
    public int[] PercentValues() => ContentJson.SplitInts(PercentSkill, 3);
}
