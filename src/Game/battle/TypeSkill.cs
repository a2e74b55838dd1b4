// The skill catalogue: turns the skill definitions of "datagame" into Skill records, one list per hero when
// the hero is made and one per enemy when the level is made. The building is static so it can be tested
// on definitions; the instance builds from its world's content and hands hero damage values to the hero.
namespace Stickstorm.Game.Battle;

public class TypeSkill : Behaviour
{
    /// <summary>The arena whose hero receives the damage values when no other target is set.</summary>
    public GameView gameView;

    /// <summary>The content the records are built from; unset means the world's (the launcher's checked content).</summary>
    public GameDefinitions content;

    /// <summary>Where hero damage values go; the arena points it at the current hero's handler.</summary>
    public IHeroDamageTarget heroDamageTarget;

    DataGameDefinition Data => (content ??= GameContent.Current).DataGame;

    /// <summary>
    /// The hero skill at position <paramref name="idSkill"/> of character <paramref name="idCharacter"/>, with its
    /// damage handed to the hero. A missing entry is a content fault and throws with the entry named.
    /// </summary>
    public Skill CreateSkill(int idCharacter, int idSkill)
    {
        var skill = BuildHeroSkill(Data, idCharacter, idSkill);
        var slot = SlotOfPosition(idSkill);
        var target = heroDamageTarget ?? (gameView && gameView.playerView ? gameView.playerView.Handler : null);
        if (slot != HeroDamageSlot.None) target?.SetSkillDamage(slot, skill.coreSkill.Dame);
        return skill;
    }

    /// <summary>The enemy skill at position <paramref name="idSkill"/> of enemy <paramref name="idEnemy"/>.</summary>
    public Skill SkillEnemy(int idEnemy, int idSkill) => BuildEnemySkill(Data, idEnemy, idSkill);

    /// <summary>Which hero damage value a skill list position fills; positions 6 and above fill none.</summary>
    public static HeroDamageSlot SlotOfPosition(int position) =>
        position is >= 0 and <= 5 ? (HeroDamageSlot)position : HeroDamageSlot.None;

    public static Skill BuildHeroSkill(DataGameDefinition data, int idCharacter, int idSkill)
    {
        var e = data.Character(idCharacter).Skill(idSkill);
        var core = new CoreSkill
        {
            TimeDelay = e.TimeDelay,
            TimeDir = e.TimeDir,
            CountAction = e.CountAction,
            Dame = e.Dame,
            Multimana = e.Multimana,
            IndexObj = e.IndexObj,
            PosSkill = e.PosSkill,
        };
        return new Skill { coreSkill = core };
    }

    public static Skill BuildEnemySkill(DataGameDefinition data, int idEnemy, int idSkill)
    {
        var e = data.Enemy(idEnemy).Skill(idSkill);
        var core = new CoreSkill
        {
            TimeDelay = e.TimeDelay,
            TimeDir = e.TimeDir,
            CountAction = e.CountAction,
            Dame = e.Dame,
            Percent = e.Percent,
            IndexSkill = e.IndexSkill,
            idGroup = e.IdGroup,
            Firing = e.Firing,
        };
        return new Skill { coreSkill = core };
    }

    /// <summary>
    /// A new enemy record of kind <paramref name="idEnemy"/>: its name, its definition and, in order, one skill
    /// per element of its "skill" array, each built from the element's "id". <paramref name="skill"/> builds
    /// each (kind, "id"); by default straight from <paramref name="data"/>.
    /// </summary>
    public static Enemy BuildEnemy(DataGameDefinition data, int idEnemy, Func<int, int, Skill> skill = null)
    {
        var def = data.Enemy(idEnemy);
        var enemy = new Enemy { id = idEnemy, name = def.Name, definition = def };
        foreach (var element in def.Skills)
            enemy.lstSkill.Add(skill != null ? skill(idEnemy, element.Id) : BuildEnemySkill(data, idEnemy, element.Id));
        return enemy;
    }
}
