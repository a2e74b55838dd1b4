using System.Text.Json.Nodes;
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Content;

/// <summary>Checks the content files the game ships, as the game reads them from beside the executable.</summary>
public class ShippedContentTests
{
    private static readonly Lazy<(JsonNode datagame, JsonNode leveldata, JsonNode shop)> Files = new(() =>
    (
        ContentJson.Parse(Read("datagame")),
        ContentJson.Parse(Read("leveldata")),
        ContentJson.Parse(Read("shopprices"))
    ));

    private static string Read(string name) =>
        ContentFiles.ReadText(name) ?? throw new FileNotFoundException($"shipped content {name} not found beside the tests", ContentFiles.PathOf(name));

    private static JsonNode DataGame => Files.Value.datagame;
    private static JsonNode LevelData => Files.Value.leveldata;
    private static JsonArray Chapter(int c) => LevelData["data"]["chapter"][c]["level"].AsArray();
    private static IEnumerable<JsonNode> Entries(JsonNode level) => level["idBoss"].AsArray();

    // Boss levels of each chapter: they carry a boss kind as their last enemy.
    private static readonly int[][] BossLevels =
    {
        new[] { 6, 12, 18, 24, 30, 36, 42, 48, 54, 59 },
        new[] { 4, 10, 14, 19, 22, 26, 30, 35, 40, 41, 42 },
    };

    private static readonly int[] Heroes = { 1, 2 };

    [Fact]
    public void The_validator_finds_nothing_wrong()
    {
        var messages = ContentValidator.ValidateAll(Read("datagame"), Read("leveldata"), Read("shopprices"));
        Assert.True(messages.Count == 0, string.Join("\n", messages));
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 43)]
    public void Each_chapter_has_the_levels_its_story_reaches(int chapter, int levels)
    {
        Assert.Equal(levels, Chapter(chapter).Count);
        Assert.Equal(Enumerable.Range(1, levels), Chapter(chapter).Select(l => ContentJson.Int(l, "id")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_level_has_one_to_three_full_waves_one_to_four_enemies_and_a_boss(int chapter)
    {
        foreach (var level in Chapter(chapter))
        {
            var entries = Entries(level).ToList();
            int waves = ContentJson.Int(level, "soWave");
            Assert.InRange(waves, 1, 3);
            Assert.InRange(entries.Count, 1, 4);
            Assert.InRange(ContentJson.Int(level, "soboss"), 1, entries.Count);
            Assert.Equal(Enumerable.Range(1, waves), entries.Select(e => ContentJson.Int(e, "wave")).Distinct().OrderBy(w => w));
            // Enemies entering together stand at different points.
            foreach (var wave in entries.GroupBy(e => ContentJson.Int(e, "wave")))
                Assert.Equal(wave.Count(), wave.Select(e => ContentJson.Int(e, "indexpos")).Distinct().Count());
        }
    }

    [Fact]
    public void Heroes_and_enemies_have_the_entries_the_battle_reads()
    {
        var characters = DataGame["character"].AsArray();
        Assert.Equal(5, characters.Count);
        Assert.All(characters, c => Assert.Equal(6, c["skill"].AsArray().Count));

        var enemies = DataGame["levelEnemy"].AsArray();
        Assert.True(enemies.Count >= 26, $"{enemies.Count} enemy kinds");
        Assert.All(enemies, e => Assert.Equal(3, e["skill"].AsArray().Count));
        Assert.Equal(enemies.Count, enemies.Select(e => ContentJson.Text(e, "name")).Distinct().Count());
    }

    [Fact]
    public void Every_enemy_kind_fights_somewhere()
    {
        var used = Enumerable.Range(0, 2).SelectMany(c => Chapter(c)).SelectMany(Entries).Select(e => ContentJson.Int(e, "idEnemy")).ToHashSet();
        Assert.Equal(Enumerable.Range(0, DataGame["levelEnemy"].AsArray().Count), used.OrderBy(id => id));
    }

    [Fact]
    public void The_second_hero_is_unlocked_by_beating_its_look_alike_on_level_seven()
    {
        Assert.Equal(15, ContentJson.Int(Entries(Chapter(0)[6]).Last(), "idEnemy"));
    }

    [Fact]
    public void Skinned_bosses_appear_on_the_levels_their_skins_are_made_for()
    {
        // Hero 1's level index 30 dresses enemy 14 in "asc_5".
        Assert.Contains(14, Entries(Chapter(0)[30]).Select(e => ContentJson.Int(e, "idEnemy")));
        // In chapter 1 enemy 15 changes skin by level; it fights on every one of those levels and on no other,
        // where it would only show its default form.
        int[] skinned = { 4, 19, 22, 30, 35, 40, 41, 42 };
        var with15 = Chapter(1).Select((l, i) => (l, i)).Where(x => Entries(x.l).Any(e => ContentJson.Int(e, "idEnemy") == 15)).Select(x => x.i);
        Assert.Equal(skinned, with15);
    }

    [Fact]
    public void Rains_twin_points_dragon_and_healers_are_set_up_where_the_battle_expects_them()
    {
        var enemies = DataGame["levelEnemy"].AsArray();
        foreach (int id in ContentValidator.RainEnemies) Assert.Equal(2, ContentJson.Int(enemies[id]["skill"][1], "idGroup"));
        foreach (int id in ContentValidator.TwinPointEnemies) Assert.Equal(3, ContentJson.Int(enemies[id]["skill"][2], "idGroup"));

        var dragonLevels = Enumerable.Range(0, 2).SelectMany(Chapter).Where(l => Entries(l).Any(e => ContentJson.Int(e, "idEnemy") == ContentBalance.DragonEnemy));
        Assert.NotEmpty(dragonLevels);

        // A self-healer's heal is its first skill's "dame": a sensible share of the health it has wherever it fights.
        var healers = Enumerable.Range(0, enemies.Count).Where(id => ContentBalance.IsSelfHealer(enemies[id]["skill"][0])).ToList();
        Assert.Equal(new[] { 6, 13, 23 }, healers);
        foreach (var entry in Enumerable.Range(0, 2).SelectMany(Chapter).SelectMany(Entries))
        {
            int id = ContentJson.Int(entry, "idEnemy");
            if (!healers.Contains(id)) continue;
            float share = ContentJson.Int(enemies[id]["skill"][0], "dame") / (float)ContentJson.Int(entry, "health");
            Assert.InRange(share, 0.02f, 0.2f);
        }
    }

    [Fact]
    public void Shop_prices_start_free_let_the_tutorial_buy_stage_three_and_only_rise()
    {
        var (arko, brontar) = TransformLadder.ReadPrices(Files.Value.shop);
        foreach (var prices in new[] { arko, brontar })
        {
            Assert.Equal(20, prices.Length);
            Assert.Equal(new[] { 0, 0 }, prices.Take(2));
            for (int i = 2; i < prices.Length; i++) Assert.True(prices[i] > prices[i - 1], $"entry {i} does not rise");
        }
        // The first win pays 2000 and the shop tutorial then buys stage 3 of hero 1.
        Assert.True(TransformLadder.Price(1, 3, arko, brontar) <= ContentBalance.FirstWinReward);
    }

    // The battle model against the hero a player who spends only level winnings owns at each level.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_level_is_winnable_by_the_expected_player_in_about_a_minute(int chapter)
    {
        var (arko, brontar) = TransformLadder.ReadPrices(Files.Value.shop);
        var expected = ContentBalance.ExpectedTransformLevels(LevelData, chapter, chapter == 0 ? arko : brontar);
        var times = new List<float>();
        for (int l = 0; l < expected.Length; l++)
        {
            var form = ContentBalance.FormAt(DataGame, Heroes[chapter], (int)MathF.Floor(expected[l]));
            var est = ContentBalance.EstimateLevel(LevelData, DataGame, chapter, l, form);
            Assert.True(est.FightSeconds is >= 10f and <= 90f, $"chapter {chapter} level {l}: {est.FightSeconds:0.0} s");
            Assert.True(est.DamageShare <= 0.8f, $"chapter {chapter} level {l}: loses {est.DamageShare:P0} of the hero's health");
            times.Add(est.FightSeconds);
        }
        times.Sort();
        Assert.InRange(times[times.Count / 2], 30f, 60f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Expected_transformations_grow_along_the_chapter(int chapter)
    {
        var (arko, brontar) = TransformLadder.ReadPrices(Files.Value.shop);
        var expected = ContentBalance.ExpectedTransformLevels(LevelData, chapter, chapter == 0 ? arko : brontar);
        for (int l = 1; l < expected.Length; l++) Assert.True(expected[l] > expected[l - 1]);
        // A player buys a transformation every few levels: several over the chapter, never all twenty.
        Assert.InRange(expected[^1] - expected[0], 5f, 10f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Difficulty_rises_smoothly_with_a_bump_at_each_boss_and_a_breather_after(int chapter)
    {
        var levels = Chapter(chapter);
        var bosses = BossLevels[chapter].ToHashSet();
        float Health(int l) => Entries(levels[l]).Sum(e => ContentJson.Int(e, "health"));
        float Attack(int l) => Entries(levels[l]).Average(e => ContentJson.Float(e, "attackrate"));
        float Special(int l) => (float)Entries(levels[l]).Average(e => ContentJson.SplitInts(ContentJson.Text(e, "percentSkill"))[2]);
        // The hit of the first skill of the level's last enemy, whose wave is the one that decides the level.
        float Hit(int l)
        {
            var last = Entries(levels[l]).Last();
            int wave = ContentJson.Int(last, "wave");
            float pool = Entries(levels[l]).Where(e => ContentJson.Int(e, "wave") == wave).Sum(e => ContentJson.Int(e, "mana"));
            return BattleMath.EnemySkillDamage(pool, ContentJson.SplitInts(ContentJson.Text(last, "dame"))[0]);
        }

        var ordinary = Enumerable.Range(0, levels.Count).Where(l => !bosses.Contains(l) && !bosses.Contains(l - 1)).ToList();
        for (int k = 1; k < ordinary.Count; k++)
        {
            int l = ordinary[k], before = ordinary[k - 1];
            Assert.True(Health(l) > Health(before), $"chapter {chapter} level {l}: health falls from {Health(before)} to {Health(l)}");
            Assert.True(Health(l) < Health(before) * 2.1f, $"chapter {chapter} level {l}: health jumps from {Health(before)} to {Health(l)}");
            Assert.True(Hit(l) > Hit(before) * 0.7f && Hit(l) < Hit(before) * 2.1f, $"chapter {chapter} level {l}: hit goes from {Hit(before)} to {Hit(l)}");
            Assert.True(Attack(l) <= Attack(before) + 0.2f, $"chapter {chapter} level {l}: attacks slow down");
            Assert.True(Special(l) >= Special(before) - 3f, $"chapter {chapter} level {l}: special chance drops");
        }

        foreach (int b in bosses)
        {
            int before = b - 1;
            while (bosses.Contains(before)) before--;
            Assert.True(Health(b) > Health(before), $"chapter {chapter} boss level {b} is no tougher than level {before}");
            if (b + 1 < levels.Count && !bosses.Contains(b + 1))
                Assert.True(Health(b + 1) < Health(b), $"chapter {chapter} level {b + 1} after the boss is no breather");
        }
    }
}
