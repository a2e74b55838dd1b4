// Reads levels from "leveldata": the story map's preview of a level and the arena's level header with
// its enemy records. Layout: data -> chapter[c] -> level[l] -> idBoss[i].
using System.Text.Json.Nodes;
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Progress;

public class LevelFactory
{
    /// <summary>Resource name of the level table.</summary>
    public const string LevelDataResource = "leveldata";

    /// <summary>The chapter this factory last worked on.</summary>
    public int idChapter;

    /// <summary>
    /// The preview of level <paramref name="indexLevel"/> of chapter <paramref name="idChapter"/>: its enemy
    /// count and the "idEnemy" of each entry in file order.
    /// </summary>
    public Level LoadDataBoss(JsonNode jsonvalue, int indexLevel, int idChapter)
    {
        this.idChapter = idChapter;
        var level = LevelEntry(jsonvalue, idChapter, indexLevel);
        var entries = ContentJson.Member(level, "idBoss");
        var result = new Level
        {
            countEnemyInLevel = ContentJson.Count(entries),
            LevelSelected = indexLevel,
        };
        for (int i = 0; i < result.countEnemyInLevel; i++)
            result.lstidEnemy.Add(ContentJson.Int(ContentJson.At(entries, i), "idEnemy"));
        return result;
    }

    /// <summary>The level object, or a clear error naming the chapter and level when the table lacks it.</summary>
    public static JsonNode LevelEntry(JsonNode leveldata, int chapter, int level)
    {
        var chapters = ContentJson.Member(ContentJson.Member(leveldata, "data"), "chapter");
        var c = ContentJson.Require(chapters, chapter, "leveldata: chapter");
        return ContentJson.Require(ContentJson.Member(c, "level"), level, $"leveldata: chapter {chapter} level");
    }

    /// <summary>
    /// The header of a level and one enemy per "idBoss" entry, in order. <paramref name="createEnemy"/> makes
    /// the record of an enemy kind (its name and skills); the entry's own values are then filled in.
    /// </summary>
    public static LevelData BuildLevelData(JsonNode leveldata, int chapter, int level, Func<int, Enemy> createEnemy)
    {
        var l = LevelEntry(leveldata, chapter, level);
        var data = new LevelData
        {
            idLevel = ContentJson.Int(l, "id"),
            soBoss = ContentJson.Int(l, "soboss"),
            maxWave = ContentJson.Int(l, "soWave"),
        };
        var entries = ContentJson.Member(l, "idBoss");
        for (int i = 0; i < ContentJson.Count(entries); i++)
        {
            var entry = ContentJson.At(entries, i);
            var enemy = createEnemy(ContentJson.Int(entry, "idEnemy"));
            FillEnemy(enemy, entry);
            data.lstEnemy.Add(enemy);
        }
        return data;
    }

    /// <summary>Copies an "idBoss" entry's values onto an enemy record.</summary>
    public static void FillEnemy(Enemy enemy, JsonNode entry)
    {
        enemy.normalrate = ContentJson.Float(entry, "normalrate");
        enemy.attackrate = ContentJson.Float(entry, "attackrate");
        enemy.canMove = ContentJson.Int(entry, "canMove");
        enemy.wave = ContentJson.Int(entry, "wave");
        enemy.posFirstStart = ContentJson.Int(entry, "indexpos");
        enemy.Dame = ContentJson.Text(entry, "dame");
        enemy.health = ContentJson.Int(entry, "health");
        enemy.mana = ContentJson.Int(entry, "mana");
        enemy.PercentSkill = ContentJson.Text(entry, "percentSkill");
    }
}
