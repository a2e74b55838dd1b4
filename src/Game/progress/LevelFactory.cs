// Levels from the "leveldata" definitions: the story map's preview of a level and the arena's level header
// with its enemy records. Layout of the file: data -> chapter[c] -> level[l] -> idBoss[i].
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Progress;

public class LevelFactory
{
    /// <summary>Resource name of the level table.</summary>
    public const string LevelDataResource = ContentRegistry.LevelData;

    /// <summary>The chapter this factory last worked on.</summary>
    public int idChapter;

    /// <summary>
    /// The preview of level <paramref name="indexLevel"/> of chapter <paramref name="idChapter"/>: its enemy
    /// count and the "idEnemy" of each entry in file order.
    /// </summary>
    public Level LoadDataBoss(LevelTableDefinition jsonvalue, int indexLevel, int idChapter)
    {
        this.idChapter = idChapter;
        var level = jsonvalue.Level(idChapter, indexLevel);
        var result = new Level
        {
            countEnemyInLevel = level.Enemies.Length,
            LevelSelected = indexLevel,
        };
        foreach (var e in level.Enemies) result.lstidEnemy.Add(e.IdEnemy);
        return result;
    }

    /// <summary>
    /// The header of a level and one enemy per "idBoss" entry, in order. <paramref name="createEnemy"/> makes
    /// the record of an enemy kind (its name and skills); the entry's own values are then filled in.
    /// </summary>
    public static LevelData BuildLevelData(LevelTableDefinition leveldata, int chapter, int level, Func<int, Enemy> createEnemy)
    {
        var l = leveldata.Level(chapter, level);
        var data = new LevelData
        {
            idLevel = l.Id,
            soBoss = l.SoBoss,
            maxWave = l.SoWave,
        };
        foreach (var entry in l.Enemies)
        {
            var enemy = createEnemy(entry.IdEnemy);
            FillEnemy(enemy, entry);
            data.lstEnemy.Add(enemy);
        }
        return data;
    }

    /// <summary>Copies an "idBoss" entry's values onto an enemy record.</summary>
    public static void FillEnemy(Enemy enemy, EnemyEntryDefinition entry)
    {
        enemy.normalrate = entry.NormalRate;
        enemy.attackrate = entry.AttackRate;
        enemy.canMove = entry.CanMove;
        enemy.wave = entry.Wave;
        enemy.posFirstStart = entry.IndexPos;
        enemy.Dame = entry.Dame;
        enemy.health = entry.Health;
        enemy.mana = entry.Mana;
        enemy.PercentSkill = entry.PercentSkill;
    }
}
