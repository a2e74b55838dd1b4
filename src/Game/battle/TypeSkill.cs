// The skill catalogue: turns the skill entries of "datagame" into Skill records, one list per hero when
// the hero is made and one per enemy when the level is made. The parsing is static so it can be tested
// on a document; the instance reads the resource each call and hands hero damage values to the hero.
using System.Text.Json.Nodes;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Battle;

public class TypeSkill : Behaviour
{
    /// <summary>The arena whose hero receives the damage values when no other target is set.</summary>
    public GameView gameView;

    /// <summary>Resource name of the hero and enemy data.</summary>
    public const string DataGame = "datagame";

    /// <summary>Reads a text resource by name; null when it is missing.</summary>
    public Func<string, string> readResource = ContentFiles.ReadText;

    /// <summary>Where hero damage values go; the arena points it at the current hero's handler.</summary>
    public IHeroDamageTarget heroDamageTarget;

    /// <summary>
    /// The hero skill at position <paramref name="idSkill"/> of character <paramref name="idCharacter"/>.
    /// Reads the resource again on every call; a missing resource or entry is a content fault and throws
    /// with the entry named.
    /// </summary>
    public Skill CreateSkill(int idCharacter, int idSkill)
    {
        string text = readResource(DataGame) ?? throw new InvalidDataException("datagame: resource is missing");
        var skill = BuildHeroSkill(ContentJson.Parse(text), idCharacter, idSkill);
        var slot = SlotOfPosition(idSkill);
        var target = heroDamageTarget ?? (gameView && gameView.playerView ? gameView.playerView.Handler : null);
        if (slot != HeroDamageSlot.None) target?.SetSkillDamage(slot, skill.coreSkill.Dame);
        return skill;
    }

    /// <summary>The enemy skill at position <paramref name="idSkill"/> of enemy <paramref name="idEnemy"/>.</summary>
    /// <remarks>A missing resource reads as an empty document, as the arena's level build expects.</remarks>
    public Skill SkillEnemy(int idEnemy, int idSkill) => BuildEnemySkill(ContentJson.Parse(readResource(DataGame)), idEnemy, idSkill);

    /// <summary>Which hero damage value a skill list position fills; positions 6 and above fill none.</summary>
    public static HeroDamageSlot SlotOfPosition(int position) =>
        position is >= 0 and <= 5 ? (HeroDamageSlot)position : HeroDamageSlot.None;

    public static Skill BuildHeroSkill(JsonNode datagame, int idCharacter, int idSkill)
    {
        var character = ContentJson.Require(ContentJson.Member(datagame, "character"), idCharacter, "datagame: character");
        var e = ContentJson.Require(ContentJson.Member(character, "skill"), idSkill, $"datagame: character {idCharacter} skill");
        var core = new CoreSkill
        {
            // The hero's times are whole numbers in the data, read with the integer parser.
            TimeDelay = ContentJson.Int(e, "timedelay"),
            TimeDir = ContentJson.Int(e, "timedir"),
            CountAction = ContentJson.Int(e, "countAction"),
            Dame = ContentJson.Int(e, "dame"),
            Multimana = ContentJson.Float(e, "multimana"),
            IndexObj = ContentJson.Int(e, "indexObj"),
            PosSkill = ContentJson.Int(e, "posSkill"),
        };
        return new Skill { coreSkill = core };
    }

    public static Skill BuildEnemySkill(JsonNode datagame, int idEnemy, int idSkill)
    {
        var enemy = ContentJson.Require(ContentJson.Member(datagame, "levelEnemy"), idEnemy, "datagame: levelEnemy");
        var e = ContentJson.Require(ContentJson.Member(enemy, "skill"), idSkill, $"datagame: levelEnemy {idEnemy} skill");
        var core = new CoreSkill
        {
            TimeDelay = ContentJson.Float(e, "timedelay"),
            TimeDir = ContentJson.Float(e, "timedir"),
            CountAction = ContentJson.Int(e, "countAction"),
            Dame = ContentJson.Int(e, "dame"),
            Percent = ContentJson.Int(e, "percent"),
            IndexSkill = ContentJson.Int(e, "indexSkill"),
            idGroup = ContentJson.Int(e, "idGroup"),
        };
        return new Skill { coreSkill = core };
    }

    /// <summary>
    /// A new enemy record of kind <paramref name="idEnemy"/>: its name and, in order, one skill per element
    /// of its "skill" array, each built from the element's "id".
    /// </summary>
    public static Enemy BuildEnemy(JsonNode datagame, int idEnemy)
    {
        var def = ContentJson.Require(ContentJson.Member(datagame, "levelEnemy"), idEnemy, "datagame: levelEnemy");
        var enemy = new Enemy { id = idEnemy, name = ContentJson.Text(def, "name") };
        var skills = ContentJson.Member(def, "skill");
        for (int k = 0; k < ContentJson.Count(skills); k++)
            enemy.lstSkill.Add(BuildEnemySkill(datagame, idEnemy, ContentJson.Int(ContentJson.At(skills, k), "id")));
        return enemy;
    }
}
