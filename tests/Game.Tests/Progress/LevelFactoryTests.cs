/*
 * Checks the two ways LevelFactory reads the level table. LoadDataBoss selects a level and lists
 * its enemy ids, remembering the chapter on the factory, while BuildLevelData creates full enemies
 * through a delegate and fills them from their entries. Both work on the same JSON, whose values
 * are uneven on purpose, and a selection beyond the table must fail with a message naming the
 * place.
 */
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Progress;

public class LevelFactoryTests
{
    /// <summary>
    /// The third enemy carries the awkward values: a padded rate, text for canMove and health, a
    /// two-part dame and an empty percentSkill.
    /// </summary>
    private const string Levels = """
    {
      "data": { "chapter": [
        { "openAll": 0, "level": [
          { "id": 1, "soboss": 1, "soWave": 1, "idBoss": [
            { "idEnemy": 4, "normalrate": "0.5", "attackrate": 3, "canMove": 1, "wave": 1, "indexpos": 2, "dame": "120-150-300", "health": 500, "mana": 100, "percentSkill": "50-30-20" },
            { "idEnemy": 0, "normalrate": 0.5, "attackrate": "2.5", "canMove": 0, "wave": 1, "indexpos": 0, "dame": "1-2-3", "health": 300, "mana": 60, "percentSkill": "60-40-0" },
            { "idEnemy": 9, "normalrate": " 0.5 ", "attackrate": 4, "canMove": "1", "wave": 1, "indexpos": 5, "dame": "5-5", "health": "x", "mana": 10, "percentSkill": "" }
          ] }
        ] },
        { "openAll": 0, "level": [
          { "id": 1, "soboss": 2, "soWave": 2, "idBoss": [ { "idEnemy": 15, "wave": 2 } ] }
        ] }
      ] }
    }
    """;

    [Fact]
    public void LoadDataBoss_lists_the_enemy_ids_in_file_order()
    {
        var factory = new LevelFactory();
        var level = factory.LoadDataBoss(LevelTableDefinition.FromJson(ContentJson.Parse(Levels)), 0, 0);
        Assert.Equal(3, level.countEnemyInLevel);
        Assert.Equal(new[] { 4, 0, 9 }, level.lstidEnemy);
        Assert.Equal(0, level.LevelSelected);

        // Arguments are level, then chapter. Reusing the factory shows that a second load replaces
        // the ids: only 15 comes back, not 4, 0, 9 and 15.
        level = factory.LoadDataBoss(LevelTableDefinition.FromJson(ContentJson.Parse(Levels)), 0, 1);
        Assert.Equal(new[] { 15 }, level.lstidEnemy);
        Assert.Equal(1, factory.idChapter);
    }

    [Fact]
    public void Level_data_fills_every_enemy_from_its_entry_reading_text_and_numbers_alike()
    {
        // The delegate sets just the id and name, so the other values asserted below come from the
        // entry.
        var data = LevelFactory.BuildLevelData(LevelTableDefinition.FromJson(ContentJson.Parse(Levels)), 0, 0, id => new Enemy { id = id, name = "E" + id });
        Assert.Equal((1, 1, 1), (data.idLevel, data.soBoss, data.maxWave));
        Assert.Equal(new[] { 4, 0, 9 }, data.lstEnemy.Select(e => e.id));

        // "0.5" as text, 0.5 as a number and " 0.5 " padded give the same rate.
        Assert.All(data.lstEnemy, e => Assert.Equal(0.5f, e.normalrate));
        Assert.Equal(new[] { 3f, 2.5f, 4f }, data.lstEnemy.Select(e => e.attackrate));

        var first = data.lstEnemy[0];
        // The third value is the entry's indexpos, which ends up in posFirstStart.
        Assert.Equal((1, 1, 2, 500, 100, "E4"), (first.canMove, first.wave, first.posFirstStart, first.health, first.mana, first.name));
        Assert.Equal(new[] { 120, 150, 300 }, first.DameValues());
        Assert.Equal(new[] { 50, 30, 20 }, first.PercentValues());
    }

    [Fact]
    public void Short_or_unparsable_values_read_as_zero_without_breaking_the_level()
    {
        var data = LevelFactory.BuildLevelData(LevelTableDefinition.FromJson(ContentJson.Parse(Levels)), 0, 0, id => new Enemy { id = id });
        var last = data.lstEnemy[2];
        // "x" is not a number and gives 0.
        Assert.Equal(0, last.health);
        // "5-5" has two parts, so the third place is filled with 0; an empty string likewise gives
        // three zeros.
        Assert.Equal(new[] { 5, 5, 0 }, last.DameValues());
        Assert.Equal(new[] { 0, 0, 0 }, last.PercentValues());
        Assert.Equal(1, last.canMove);
    }

    /// <summary>
    /// Indexes count from zero: chapter 0 holds one level, so level 1 is the first one missing, and
    /// with two chapters so is chapter 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "leveldata: chapter 0 level 1 is missing (1 levels)")]
    [InlineData(2, 0, "leveldata: chapter 2 is missing (2 chapters)")]
    public void A_level_beyond_the_table_is_reported_by_chapter_and_level(int chapter, int level, string message)
    {
        // The test takes chapter first, as the message does, but the call takes level first.
        var ex = Assert.Throws<InvalidDataException>(() => new LevelFactory().LoadDataBoss(LevelTableDefinition.FromJson(ContentJson.Parse(Levels)), level, chapter));
        Assert.Equal(message, ex.Message);
    }
}
