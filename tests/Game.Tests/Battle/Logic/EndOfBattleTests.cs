/*
 * Checks what GameManager pays and stores when a battle ends, mostly without fighting one. Arena
 * builds a fixture for a chosen hero and level, End sets the result and calls SetInforEndGame
 * directly, and the tests then read the sums from the manager and the progress from ConfigManager,
 * Prefs and DataManager. The later tests step the host instead, to follow the coin labels as they
 * count up.
 */
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Tests.Battle.Logic;

/// <summary>The rewards and story moves computed when a battle ends.</summary>
public sealed class EndOfBattleTests
{
    /// <summary>
    /// Marks the first-win reward as already given unless told otherwise, because that reward
    /// replaces the ordinary sums that most callers measure. The boss count goes into the level's
    /// data, where the payout finds it.
    /// </summary>
    static ArenaFixture Arena(int hero, int level, int lvChar = 3, bool tutorialDone = true, int soBoss = 1)
    {
        var f = new ArenaFixture(new ArenaOptions { indexHero = hero, levelCurrent = level, lvChar = lvChar, soBoss = soBoss });
        if (tutorialDone) Prefs.SetInt("tutorial_buyheroes", 1);
        return f;
    }

    /// <summary>
    /// The result must be set before the call, which reads it. No enemy has to fall and no titles
    /// play, and a test may call this repeatedly on one arena to play several matches.
    /// </summary>
    static void End(ArenaFixture f, bool win)
    {
        f.gm.isWin = win;
        f.gm.SetInforEndGame();
    }

    [Theory]
    // hero, level played, bosses, next level
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 10, 2, 11)]
    [InlineData(1, 58, 1, 59)]
    [InlineData(2, 41, 3, 42)]
    public void A_win_pays_the_level_and_each_boss_and_moves_the_story_on(int hero, int level, int bosses, int next)
    {
        using var f = Arena(hero, level, soBoss: bosses);
        int gold = f.config.Gold;
        End(f, win: true);

        Assert.Equal(level * 30 + 30, f.gm.goldLevel);
        // Per boss 180 to 199, grown by a tenth per level index and truncated.
        int low = GameManager.WinBonusPerBoss(180, level) * bosses, high = GameManager.WinBonusPerBoss(199, level) * bosses;
        // Level index 10 with two bosses: a roll of 180 to 199 doubles to 360 to 398 per boss, so
        // 720 to 796 in all, next to 10 × 30 + 30 = 330 for the level.
        Assert.InRange(f.gm.goldEarns, low, high);
        // One truncated bonus is multiplied by the number of bosses, so the sum divides evenly;
        // separate rolls for the bosses would usually break this.
        Assert.Equal(0, f.gm.goldEarns % bosses);
        Assert.Equal(gold + f.gm.goldEarns + f.gm.goldLevel, f.config.Gold);
        Assert.Equal(f.gm.goldEarns + f.gm.goldLevel, f.gm.goldAll);
        Assert.Equal((next, level), (f.config.LevelCurrent, f.config.LevelPre));
        Assert.Equal(1, f.config.CountMatchWin);
    }

    [Fact]
    public void Level_index_zero_with_one_boss_pays_210_to_229()
    {
        using var f = Arena(1, 0);
        int gold = f.config.Gold;
        End(f, win: true);
        Assert.Equal(30, f.gm.goldLevel);
        // Plain numbers here, not WinBonusPerBoss, so an error in that method's growth at index 0
        // cannot hide on both sides of the check.
        Assert.InRange(f.gm.goldEarns, 180, 199);
        Assert.InRange(f.config.Gold - gold, 210, 229);
    }

    [Theory]
    [InlineData(199, 10, 398)]   // 199 × 2.0 exactly
    [InlineData(180, 59, 1242)]  // 180 × 6.9 = 1242.0000 in single precision
    [InlineData(187, 3, 243)]    // 187 × 1.3 = 243.1, truncated
    public void The_boss_bonus_is_truncated_in_single_precision(int r, int level, int expected)
    {
        // Truncation makes the arithmetic delicate: a product that lands a hair under 1242 would
        // pay 1241, so another precision or order of multiplication can cost a coin.
        Assert.Equal(expected, GameManager.WinBonusPerBoss(r, level));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_win_with_the_first_hero_pays_exactly_2000_and_gives_a_transformation(int lvChar)
    {
        using var f = Arena(1, 0, lvChar: lvChar, tutorialDone: false);
        int gold = f.config.Gold;
        End(f, win: true);
        // Fixed sums stand in for the usual 30 and 180 to 199. The character level ends at 1 from
        // either starting value, and the stored flag records that the reward was given.
        Assert.Equal((1000, 1000), (f.gm.goldEarns, f.gm.goldLevel));
        Assert.Equal(gold + 2000, f.config.Gold);
        Assert.Equal(1, f.config.LvChar);
        Assert.Equal(1, Prefs.GetInt("tutorial_buyheroes"));
    }

    [Fact]
    public void The_first_win_rule_does_not_apply_to_the_second_hero()
    {
        using var f = Arena(2, 0, lvChar: 0, tutorialDone: false);
        End(f, win: true);
        Assert.InRange(f.gm.goldEarns, 180, 199);
        Assert.Equal(0, Prefs.GetInt("tutorial_buyheroes"));
    }

    /// <summary>
    /// Index 59 is the last level of the first hero and 42 that of the second. The first key
    /// carries the level's count and the second its index, so neither can be derived from the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(1, 59, "level60passed")]
    [InlineData(2, 42, "level42passed_brontar")]
    public void Winning_the_last_level_keeps_the_level_and_marks_the_story_done(int hero, int level, string key)
    {
        using var f = Arena(hero, level);
        End(f, win: true);
        Assert.Equal(level, f.config.LevelCurrent);
        Assert.Equal(1, Prefs.GetInt(key));
    }

    [Theory]
    // level played, level after, losses counted
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(5, 3, 1)]
    public void A_loss_drops_the_story_two_levels_never_below_the_first_and_pays_nothing(int level, int after, int losses)
    {
        using var f = Arena(1, level);
        var carrier = new GameObject("LoadSceneManager").AddComponent<LoadSceneManager>();
        int gold = f.config.Gold;
        // Zeroed by hand, so that the total of 0 checked below does not depend on what the setup
        // left in goldEarns.
        f.gm.goldEarns = 0;
        End(f, win: false);

        // The drop is clamped at zero: 5 goes to 3, while 1 goes to 0 and not to -1. LevelPre
        // keeps the level that was played. A loss at index 0 moves nothing and is not counted as a
        // loss.
        Assert.Equal((after, level), (f.config.LevelCurrent, f.config.LevelPre));
        Assert.Equal(losses, f.config.CountMatchLose);
        Assert.Equal((0, 0), (f.gm.goldLevel, f.gm.goldAll));
        Assert.Equal(gold, f.config.Gold);
        // The story map offers to undo the drop only once a loss was counted.
        Assert.Equal(losses > 0, carrier.isCheckShowRemove);
        if (losses > 0) Assert.Equal(1, carrier.idHeroCanShow);
    }

    /// <summary>
    /// The unlock looks at the level reached, not the one played: a win at index 6 reaches 7 and
    /// unlocks, a win at index 5 reaches only 6.
    /// </summary>
    [Theory]
    [InlineData(6, true)]    // the win moves the story to index 7
    [InlineData(5, false)]
    public void Passing_level_seven_unlocks_the_second_hero(int level, bool unlocked)
    {
        using var f = Arena(1, level);
        End(f, win: true);
        Assert.Equal(unlocked ? 1 : 0, DataManager.GetUnlockTransform(2));
        Assert.Equal(unlocked ? 1 : 0, DataManager.GetLevelCharacter(2));
    }

    [Fact]
    public void Every_third_match_counts_towards_the_prompts_and_clears_the_push_flag_without_a_promotion()
    {
        using var f = Arena(1, 3);
        Prefs.SetInt("push", 1);
        for (int match = 1; match <= 6; match++) End(f, win: false);
        // Two counters with similar names: CountMatch rises with each of the six matches, the
        // "countMatch" preference once per three, hence 2.
        Assert.Equal(6, f.config.CountMatch);
        Assert.Equal(2, Prefs.GetInt("countMatch"));
        Assert.Equal(0, Prefs.GetInt("push"));
    }

    [Fact]
    public void The_end_screen_count_starts_ten_below_the_win_and_reaches_the_total()
    {
        using var f = Arena(1, 2);
        var label = new GameObject("total").AddComponent<Text>();
        f.gm.goldEarns = 0;
        // The total comes first and the starting number second. At 0.1 s a number, 0.55 s would
        // have shown several, yet only 86 is up, so the count pauses before its first step.
        f.gm.StartCoroutine(f.gm.IEIncCoins(95, 85, label, 0.1f));
        f.StepSeconds(0.55f);
        Assert.Equal("86", label.text);
        f.StepSeconds(1.2f);
        Assert.Equal("95", label.text);
    }

    [Fact]
    public void Count_ups_side_by_side_each_reach_their_own_total_and_a_later_one_counts_from_its_own_start()
    {
        using var f = Arena(1, 2);
        Text Label(string name) => new GameObject(name).AddComponent<Text>();
        var a = Label("a");
        var b = Label("b");
        f.gm.RunCoroutine(f.gm.IEIncCoins(1003, 1000, a, 0.1f));
        f.StepSeconds(0.3f);
        f.gm.RunCoroutine(f.gm.IEIncCoins(2002, 2000, b, 0.1f));   // while the first still counts
        f.StepSeconds(2f);
        Assert.Equal(("1.003", "2.002"), (a.text, b.text));

        // Started after both have ended: it counts its own numbers on its own label only.
        var c = Label("c");
        f.gm.RunCoroutine(f.gm.IEIncCoins(12, 10, c, 0.1f));
        f.StepSeconds(0.55f);
        Assert.Equal("11", c.text);
        f.StepSeconds(1f);
        // The first two labels are read again to show that the third count-up did not write to
        // them, which matters if running counts ever share state.
        Assert.Equal(("1.003", "2.002", "12"), (a.text, b.text, c.text));
    }

    [Fact]
    public void A_coin_pickups_count_up_shows_every_number_in_the_huds_coin_format()
    {
        // From just under a thousand, for more coins than the texts made before the fight cover (four pickups of
        // 30 at level index 0): the count-up crosses into dotted numbers and past the prepared run.
        using var f = new ArenaFixture(new ArenaOptions { gold = 990 });
        var label = new GameObject("gold").AddComponent<Text>();
        f.gm.txt_Gold = label;
        f.gm.AddCoin(150);

        var seen = new List<string>();
        // Looks at the label after every single frame and notes only changes, so a skipped or
        // misformatted number shows up in the list.
        for (int frame = 0; frame < 60 * 17; frame++)
        {
            f.host.Step();
            if (label.text.Length > 0 && (seen.Count == 0 || seen[^1] != label.text)) seen.Add(label.text);
        }

        // The 150 numbers from 991 to 1140, with a dot and three padded digits from a thousand on:
        // 1000 reads "1.000", 1140 reads "1.140".
        var expected = Enumerable.Range(991, 150).Select(v => v < 1000 ? v.ToString() : $"{v / 1000}.{v % 1000:000}").ToList();
        Assert.Equal(expected, seen);
        Assert.Equal(1140, f.config.Gold);
    }

    [Fact]
    public void Double_coins_pay_the_total_once_more()
    {
        using var f = Arena(1, 2);
        End(f, win: true);
        int gold = f.config.Gold;
        // Relies on the goldAll that the ended battle left behind, so it has to follow End; the
        // player then holds that total twice.
        f.gm.AddDoubleCoins();
        Assert.Equal(gold + f.gm.goldAll, f.config.Gold);
    }
}
