/*
 * Checks the shipped levels, enemies, heroes and prices for structure, cross references and
 * balance. Only the validator test works on raw text from Read; the others use the parsed
 * definitions behind Shipped, mostly through Chapter and Entries. The balance tests turn shop
 * prices into an expected transformation level per story level, then into a hero form, then into
 * an estimated fight. Chapters and level positions count from 0, while heroes and level Ids count
 * from 1, so several checks shift by one.
 */
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Content;

/// <summary>Checks the content files the game ships, as the game reads them from beside the executable.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// A null from ContentFiles becomes an exception carrying the expected path, so a missing file
    /// is reported as missing and not as bad content.
    /// </summary>
    private static string Read(string name) =>
        ContentFiles.ReadText(name) ?? throw new FileNotFoundException($"shipped content {name} not found beside the tests", ContentFiles.PathOf(name));

    private static GameDefinitions Shipped => GameContent.Shipped;
    private static DataGameDefinition DataGame => Shipped.DataGame;
    private static LevelTableDefinition LevelData => Shipped.LevelData;
    private static IReadOnlyList<LevelDefinition> Chapter(int c) => LevelData.Chapter(c).Levels;
    private static IEnumerable<EnemyEntryDefinition> Entries(LevelDefinition level) => level.Enemies;

    // Boss levels of each chapter: they carry a boss kind as their last enemy.
    private static readonly int[][] BossLevels =
    {
        new[] { 6, 12, 18, 24, 30, 36, 42, 48, 54, 59 },
        new[] { 4, 10, 14, 19, 22, 26, 30, 35, 40, 41, 42 },
    };

    /// <summary>
    /// Indexed by chapter: chapter 0 is fought by hero 1, chapter 1 by hero 2.
    /// </summary>
    private static readonly int[] Heroes = { 1, 2 };

    [Fact]
    public void The_validator_finds_nothing_wrong()
    {
        var messages = ContentValidator.ValidateAll(Read("datagame"), Read("leveldata"), Read("shopprices"), EnemyRigs.Has);
        // Joining the messages makes one failing run print every problem found.
        Assert.True(messages.Count == 0, string.Join("\n", messages));
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 43)]
    public void Each_chapter_has_the_levels_its_story_reaches(int chapter, int levels)
    {
        Assert.Equal(levels, Chapter(chapter).Count);
        // Ids must run 1, 2, 3 and so on in list order. Other tests rely on this when they index
        // by position: Chapter(0)[6] is the level with Id 7.
        Assert.Equal(Enumerable.Range(1, levels), Chapter(chapter).Select(l => l.Id));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_level_has_one_to_three_full_waves_one_to_four_enemies_and_a_boss(int chapter)
    {
        foreach (var level in Chapter(chapter))
        {
            var entries = Entries(level).ToList();
            int waves = level.SoWave;
            Assert.InRange(waves, 1, 3);
            Assert.InRange(entries.Count, 1, 4);
            Assert.InRange(level.SoBoss, 1, entries.Count);
            // The wave numbers in use must be exactly 1 to SoWave. With SoWave 3 and entries in
            // waves 1, 1 and 3, the distinct set is {1, 3}, so the empty wave 2 fails here.
            Assert.Equal(Enumerable.Range(1, waves), entries.Select(e => e.Wave).Distinct().OrderBy(w => w));
            // Enemies entering together stand at different points.
            foreach (var wave in entries.GroupBy(e => e.Wave))
                Assert.Equal(wave.Count(), wave.Select(e => e.IndexPos).Distinct().Count());
        }
    }

    [Fact]
    public void Heroes_and_enemies_have_the_entries_the_battle_reads()
    {
        Assert.Equal(5, DataGame.Characters.Length);
        Assert.All(DataGame.Characters, c => Assert.Equal(6, c.Skills.Length));

        var enemies = DataGame.Enemies;
        // A lower bound, so new kinds can be added without touching this test; the hero count
        // above is exact.
        Assert.True(enemies.Length >= 26, $"{enemies.Length} enemy kinds");
        Assert.All(enemies, e => Assert.Equal(3, e.Skills.Length));
        // Looks are found by name, so two kinds sharing a name would also share a look.
        Assert.Equal(enemies.Length, enemies.Select(e => e.Name).Distinct().Count());
        // Every kind has a look, found by its name.
        Assert.All(enemies, e => Assert.True(EnemyRigs.Has(e.Name), $"{e.Name} has no look"));
    }

    [Fact]
    public void Every_enemy_kind_fights_somewhere()
    {
        var used = Enumerable.Range(0, 2).SelectMany(Chapter).SelectMany(Entries).Select(e => e.IdEnemy).ToHashSet();
        // Equality works both ways: a kind no level uses fails, and so does a level naming an id
        // outside the enemy table. The second half is what lets other tests index the table by
        // IdEnemy.
        Assert.Equal(Enumerable.Range(0, DataGame.Enemies.Length), used.OrderBy(id => id));
    }

    // The rival: the kind the second hero's chapter dresses by level in the ladder of looks.
    private static EnemyDefinition Rival => DataGame.Enemies.Single(e => e.Skins is { Hero: 2, Otherwise: not null });

    [Fact]
    public void The_second_hero_is_unlocked_by_beating_its_look_alike_on_level_seven()
    {
        // Index 6 is level seven, and the rival must be its last enemy. Rival uses Single, so the
        // test also fails if no kind, or more than one, matches its pattern.
        Assert.Equal(Rival.Id, Chapter(0)[6].Enemies[^1].IdEnemy);
    }

    [Fact]
    public void Skinned_bosses_appear_on_the_levels_their_skins_are_made_for()
    {
        var skinned = DataGame.Enemies.Where(e => e.Skins is not null).ToList();
        Assert.Equal(2, skinned.Count);
        foreach (var e in skinned)
        {
            // Skins.Hero counts from 1 and chapters from 0, hence the subtraction. The ByLevel
            // keys are already zero-based positions and index the chapter directly.
            var chapter = Chapter(e.Skins.Hero - 1);
            foreach (int level in e.Skins.ByLevel.Keys)
                Assert.True(chapter[level].Enemies.Any(x => x.IdEnemy == e.Id), $"{e.Name} is dressed for level index {level} but does not fight there");
        }
        // The rival changes skin by level; it fights on every one of those levels and on no other, where it
        // would only show its plain form.
        var withRival = Chapter(1).Select((l, i) => (l, i)).Where(x => x.l.Enemies.Any(e => e.IdEnemy == Rival.Id)).Select(x => x.i);
        // The level positions come out ascending because the chapter is walked in order, so only
        // the keys need sorting before the two sequences are compared.
        Assert.Equal(Rival.Skins.ByLevel.Keys.OrderBy(k => k), withRival);
    }

    [Fact]
    public void Rains_twin_points_dragon_and_healers_are_set_up_where_the_battle_expects_them()
    {
        var enemies = DataGame.Enemies;
        var rainers = enemies.Where(e => e.Skills.Any(s => s.Firing.Rain > 0)).ToList();
        Assert.True(rainers.Count >= 3, "fewer than three rain casters");
        // Each kind with a raining skill must have group 2 in its second slot, whichever of its
        // skills carries the rain.
        Assert.All(rainers, e => Assert.Equal(2, e.SkillUsedAt(1).IdGroup));
        Assert.Contains(enemies, e => e.SkillUsedAt(2).IdGroup == 3);

        var all = Enumerable.Range(0, 2).SelectMany(Chapter).ToList();
        Assert.Contains(all, l => l.Enemies.Any(e => enemies[e.IdEnemy].DragonTamer));

        // A self-healer's heal is its first skill's "dame": a sensible share of the health it has wherever it fights.
        var healers = enemies.Where(e => e.Healer).ToList();
        Assert.Equal(3, healers.Count);
        foreach (var entry in all.SelectMany(Entries))
        {
            var kind = enemies[entry.IdEnemy];
            if (!kind.Healer) continue;
            // Health belongs to the level entry and the heal to the kind, so one kind can pass on
            // one level and fail on another: a heal of 50 is 0.05 of 1000 health, but only 0.01 of
            // 5000. The cast keeps the division fractional.
            float share = kind.SkillUsedAt(0).Dame / (float)entry.Health;
            Assert.InRange(share, 0.02f, 0.2f);
        }
    }

    [Fact]
    public void Shop_prices_start_free_let_the_tutorial_buy_stage_three_and_only_rise()
    {
        var (arko, brontar) = TransformLadder.ReadPrices(Shipped.ShopPrices);
        foreach (var prices in new[] { arko, brontar })
        {
            Assert.Equal(20, prices.Length);
            Assert.Equal(new[] { 0, 0 }, prices.Take(2));
            // Starting at index 2 compares the first paid entry with the free one before it, so it
            // must cost more than zero. Equal neighbours fail too.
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
        var (arko, brontar) = TransformLadder.ReadPrices(Shipped.ShopPrices);
        // Gives one fractional transformation level per story level, using the price ladder of the
        // hero who fights that chapter.
        var expected = ContentBalance.ExpectedTransformLevels(LevelData, chapter, chapter == 0 ? arko : brontar);
        var times = new List<float>();
        for (int l = 0; l < expected.Length; l++)
        {
            // Rounding down means a form counts only once it is fully reached: an expected level
            // of 4.7 fights as form 4.
            var form = ContentBalance.FormAt(DataGame, Heroes[chapter], (int)MathF.Floor(expected[l]));
            var est = ContentBalance.EstimateLevel(LevelData, DataGame, chapter, l, form);
            Assert.True(est.FightSeconds is >= 10f and <= 90f, $"chapter {chapter} level {l}: {est.FightSeconds:0.0} s");
            // At least a fifth of the hero's health must be left at the end of the estimated
            // fight.
            Assert.True(est.DamageShare <= 0.8f, $"chapter {chapter} level {l}: loses {est.DamageShare:P0} of the hero's health");
            times.Add(est.FightSeconds);
        }
        times.Sort();
        // The median, which needs the sort above. Single levels may take 10 to 90 seconds, but the
        // middle one is held to a narrower range. With 60 times this reads index 30, the upper of
        // the two middle values; with 43 it reads index 21, the exact middle.
        Assert.InRange(times[times.Count / 2], 30f, 60f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Expected_transformations_grow_along_the_chapter(int chapter)
    {
        var (arko, brontar) = TransformLadder.ReadPrices(Shipped.ShopPrices);
        var expected = ContentBalance.ExpectedTransformLevels(LevelData, chapter, chapter == 0 ? arko : brontar);
        // The values are fractional, so they can rise on every level even when no whole
        // transformation is gained.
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
        float Health(int l) => Entries(levels[l]).Sum(e => e.Health);
        float Attack(int l) => Entries(levels[l]).Average(e => e.AttackRate);
        // The third percent value, averaged over the level's enemies.
        float Special(int l) => (float)Entries(levels[l]).Average(e => e.PercentValues[2]);
        // The hit of the first skill of the level's last enemy, whose wave is the one that decides the level.
        float Hit(int l)
        {
            var last = Entries(levels[l]).Last();
            // Adds up the mana of everyone in the last enemy's wave, because the damage formula
            // takes the wave's pool and not one enemy's share.
            float pool = Entries(levels[l]).Where(e => e.Wave == last.Wave).Sum(e => e.Mana);
            return BattleMath.EnemySkillDamage(pool, last.DameValues[0]);
        }

        // Leaves out each boss level and the level right after it, since both break the curve on
        // purpose. In chapter 0 the boss at 6 removes 6 and 7, so level 8 is compared with level
        // 5.
        var ordinary = Enumerable.Range(0, levels.Count).Where(l => !bosses.Contains(l) && !bosses.Contains(l - 1)).ToList();
        for (int k = 1; k < ordinary.Count; k++)
        {
            int l = ordinary[k], before = ordinary[k - 1];
            Assert.True(Health(l) > Health(before), $"chapter {chapter} level {l}: health falls from {Health(before)} to {Health(l)}");
            Assert.True(Health(l) < Health(before) * 2.1f, $"chapter {chapter} level {l}: health jumps from {Health(before)} to {Health(l)}");
            // The hit may dip by up to 30 percent between ordinary levels, while health must rise
            // strictly; both must stay below 2.1 times the previous value.
            Assert.True(Hit(l) > Hit(before) * 0.7f && Hit(l) < Hit(before) * 2.1f, $"chapter {chapter} level {l}: hit goes from {Hit(before)} to {Hit(l)}");
            // A higher AttackRate means slower attacks, so this limits how far the value may rise.
            Assert.True(Attack(l) <= Attack(before) + 0.2f, $"chapter {chapter} level {l}: attacks slow down");
            Assert.True(Special(l) >= Special(before) - 3f, $"chapter {chapter} level {l}: special chance drops");
        }

        foreach (int b in bosses)
        {
            // Steps back over neighbouring bosses to the last level without one: in chapter 1,
            // bosses 40, 41 and 42 are all compared with level 39. The first boss of each chapter
            // is above 0, so the walk cannot run below the list.
            int before = b - 1;
            while (bosses.Contains(before)) before--;
            Assert.True(Health(b) > Health(before), $"chapter {chapter} boss level {b} is no tougher than level {before}");
            // The final level has no successor, and a boss followed by another boss gets no
            // breather, so both are skipped.
            if (b + 1 < levels.Count && !bosses.Contains(b + 1))
                Assert.True(Health(b + 1) < Health(b), $"chapter {chapter} level {b + 1} after the boss is no breather");
        }
    }
}
