// The bot plays shipped levels of both chapters with the progress a player has on reaching them, through the
// player's inputs only, and wins each within a bound of game time; the same seed plays the same battle; the
// balance report gives the same lines whether its battles run one after another or side by side.
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Battle.Scenarios;

public sealed class BotPlayTests
{
    /// <summary>Game seconds a sample level may take; the content aims at about a minute per level.</summary>
    const float Bound = 150f;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 7)]
    [InlineData(0, 20)]
    [InlineData(0, 40)]
    [InlineData(0, 60)]
    [InlineData(1, 1)]
    [InlineData(1, 5)]
    [InlineData(1, 20)]
    [InlineData(1, 43)]
    public void The_bot_wins_sample_levels_of_both_chapters_in_bounded_game_time(int chapter, int level1)
    {
        using var s = new Scenario(Scenario.Player(chapter, level1), seed: BalanceReport.SeedOf(1, chapter, level1 - 1));
        var r = s.battle.Play(Bound);

        Assert.True(r.Won, $"chapter {chapter + 1} level {level1}: {r}");
        Assert.True(r.Seconds > 0f && r.Seconds <= Bound);
        Assert.Equal(0f, s.Gv.HealthEnemy);
        Assert.Equal(s.Gv.MaxWave, s.Gv.WaveCurrent);
        Assert.True(r.HealthLeft > 0f);
        Assert.True(r.Errors == 0, r.FirstError);
        // It played: it moved and used the melee dash or skills, and never pressed a skill it could not pay for.
        Assert.True(r.Stats.Moves > 0);
        Assert.True(r.Stats.Taps + r.Stats.Presses.Sum() > 0);
        Assert.Equal(0, r.Stats.Refused);
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 20)]
    public void The_bot_learns_what_each_skill_takes_from_the_drop_of_the_mana_bar(int chapter, int level1)
    {
        // Nobody tells the bot a price: what it saw the bar lose on its own press must be what the hero paid.
        using var s = new Scenario(Scenario.Player(chapter, level1), seed: 5);
        s.WaitForFight();
        var checkedCommands = new HashSet<int>();
        var pressesBefore = new int[8];
        Assert.True(s.StepUntil(() =>
        {
            var pv = s.Hero;
            var h = pv ? pv.Handler : null;
            var presses = s.Bot.stats.Presses;
            if (h)
            {
                float Multimana(int k) => pv.lstSkill[k].coreSkill.Multimana;
                foreach (var (command, paid) in new (int, float)[]
                {
                    (HandlerPlayer.Single, BattleMath.SingleCost(h.dameSkillSingle, pv.levelTransform, Multimana(1))),
                    (HandlerPlayer.Multi, BattleMath.MultiCost(h.dameSkillMuti, pv.levelTransform, Multimana(2))),
                    (HandlerPlayer.Special1, BattleMath.Special1Taken(s.Gv.MaxManaPL, h.dameSkillSpecial1, Multimana(0))),
                })
                {
                    // Pressed in this frame: the bar's drop has just been seen.
                    if (presses[command] == pressesBefore[command]) continue;
                    float p = s.Bot.PriceSeen(command);
                    Assert.True(MathF.Abs(paid - p) <= paid * 1e-4f, $"command {command}: paid {paid}, seen {p}");
                    checkedCommands.Add(command);
                }
            }
            Array.Copy(presses, pressesBefore, presses.Length);
            return checkedCommands.Count >= 2;
        }, 120f), $"the bot pressed only {checkedCommands.Count} of the paid skills");
    }

    [Fact]
    public void A_seed_plays_the_same_battle_frame_for_frame_and_another_seed_plays_another()
    {
        string Run(int seed)
        {
            using var b = new BotBattle(PlayerProgress.At(0, 12), seed: seed, botSeed: seed);
            var trace = new System.Text.StringBuilder();
            int frames = 0;
            while (!b.HasResult && frames < 60 * 120)
            {
                b.StepFrame();
                if (++frames % 30 == 0 && b.Hero)
                {
                    var p = b.Hero.transform.position;
                    trace.Append(System.FormattableString.Invariant($"{p.X:0.000},{p.Y:0.000},{b.Arena.Health:0.0},{b.Arena.HealthEnemy:0.0};"));
                }
            }
            return $"{frames}|{b.Outcome(b.HasResult)}|{trace}";
        }

        string first = Run(21);
        Assert.Equal(first, Run(21));
        Assert.NotEqual(first, Run(22));
    }

    [Fact]
    public void The_balance_report_gives_the_same_lines_side_by_side_as_one_after_another()
    {
        var levels = new List<(int, int)> { (0, 0), (0, 6), (1, 3) };
        var serial = new StringWriter();
        var parallel = new StringWriter();

        Assert.Equal(0, BalanceReport.Run(serial, null, baseSeed: 3, threads: 1, levels: levels));
        Assert.Equal(0, BalanceReport.Run(parallel, null, baseSeed: 3, threads: 3, levels: levels));

        var lines = serial.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(serial.ToString(), parallel.ToString());
        Assert.Equal("# chapter level result seconds hero-health-left", lines[0]);
        Assert.Matches(@"^1 1 (win|loss) \d+\.\d \d+%$", lines[1]);
        Assert.Matches(@"^1 7 (win|loss) \d+\.\d \d+%$", lines[2]);
        Assert.Matches(@"^2 4 (win|loss) \d+\.\d \d+%$", lines[3]);
        Assert.StartsWith("summary: ", lines[4]);
        Assert.Contains("chapter 1: ", lines[4]);
        Assert.Contains("chapter 2: ", lines[4]);
    }

    [Fact]
    public void The_summary_counts_each_chapter_and_takes_the_median_of_its_fight_times()
    {
        var results = new List<BalanceReport.LevelResult>
        {
            new(0, 0, true, 10f, 0.5f, 0, null),
            new(0, 1, false, 40f, 0f, 0, null),
            new(0, 2, true, 20f, 0.9f, 0, null),
            new(1, 0, true, 30f, 1f, 0, null),
            new(1, 1, true, 50f, 0.25f, 0, null),
        };
        Assert.Equal("summary: 4 wins 1 losses; chapter 1: 2 wins 1 losses, median 20.0 s, max 40.0 s; chapter 2: 2 wins 0 losses, median 40.0 s, max 50.0 s",
            BalanceReport.Summary(results));
        Assert.Equal("1 2 loss 40.0 0%", results[1].Line);
        Assert.Equal("2 2 win 50.0 25%", results[4].Line);
    }
}
