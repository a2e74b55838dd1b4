// The daily tasks on the real menu: progress as each task draws it, the gift's currency, the claim that pays
// exactly once, the home badge, the flags kept across a restart on the same day, and the day cycle over
// simulated days (the services' clock moved between launches): a new day clears the tasks and the counters and
// gives the lucky wheel's free spin back, a second start on the same day or a clock moved back clears nothing.
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Rewards;

public sealed class DailyRewardTests : IDisposable
{
    static readonly DateTime Day1 = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);
    readonly MenuDays days = new();

    public void Dispose() => days.Dispose();

    /// <summary>A launch of the menu on this test's data folder at time <paramref name="at"/>, its day cycle run.</summary>
    MenuWorld Launch(DateTime at) => days.Launch(at);

    static List<DailyReward> Tasks => DailyrewardData.instance.lst;

    static FormDailyReward OpenDaily(MenuWorld m)
    {
        m.Key(KeyCode.D);
        m.Step(0.5f);
        Assert.True(m.Ui.formDailyReward.IsFullyShown);
        return m.Ui.formDailyReward;
    }

    /// <summary>Takes the free spin of the lucky wheel from home and waits for its prize (the screen is left again).</summary>
    static void TakeFreeSpin(MenuWorld m)
    {
        m.Key(KeyCode.W);
        m.Step(0.8f);
        var wheel = m.Ui.formluckyWheel;
        Assert.Equal(SpinOffer.Free, wheel.Offer);
        m.Key(KeyCode.Space);
        Assert.True(m.StepUntil(() => !wheel.isPlaying && wheel.PrizeShown, PrizeWheel.SpinSeconds + 2f), "the free spin did not end");
        m.Key(KeyCode.Return);
        m.Key(KeyCode.Escape);
        m.Step(0.8f);
        Assert.True(m.Home.IsFullyShown);
    }

    // task, the counter's value, what its progress says, whether its claim is lit
    [Theory]
    [InlineData(1, 3, "3/5", false)]        // play 5: three played
    [InlineData(1, 5, "GET", true)]
    [InlineData(1, 8, "GET", true)]         // past the goal, capped
    [InlineData(0, 0, "0/1", false)]        // win 1
    [InlineData(0, 1, "GET", true)]
    [InlineData(6, 0, "0/1", false)]        // the free spin: nothing moves it but a spin
    [InlineData(8, 2, "2/3", false)]        // three video spins
    public void A_task_shows_its_progress_and_lights_its_claim_when_the_goal_is_reached(int task, int counter, string progress, bool ready)
    {
        using var m = Launch(Day1);
        var cfg = m.Config;
        switch (Tasks[task].Type)
        {
            case RewardContent.TypeMatches: cfg.CountMatch = counter; break;
            case RewardContent.TypeWins: cfg.CountMatchWin = counter; break;
            case RewardContent.TypeFreeSpins: cfg.SpinWheelFree = counter; break;
            case RewardContent.TypeVideoSpins: cfg.SpinWheelVideo = counter; break;
        }
        var item = OpenDaily(m).lstItems[task];
        Assert.Equal(progress, item.txt_progress.text);
        Assert.Equal(ready, item.btn_claim.interactable);
        Assert.Equal(!ready, item.obj_overlay.activeSelf);
        Assert.Equal(ready ? Color.white : FormDailyReward.Grey, item.txt_des.color);
        Assert.Equal(ready ? 1 : 0, Tasks[task].IsReveal);
        Assert.Equal(ready ? 1 : 0, PrefKeys.DailyRewardRevealed(task, 0).Get());
    }

    // gift -> paid in gold or gems, and drawn with that currency's icon
    [Theory]
    [InlineData(60, 60, 0)]
    [InlineData(50, 50, 0)]
    [InlineData(49, 0, 49)]
    [InlineData(40, 0, 40)]
    public void A_claim_pays_once_in_the_currency_of_its_gift(int gift, int goldGain, int gemGain)
    {
        using var m = Launch(Day1);
        Tasks[0].GiftReward = gift;
        m.Config.CountMatchWin = 1;
        var form = OpenDaily(m);
        Assert.Same(goldGain > 0 ? Stickstorm.Game.Templates.HudArt.CoinIcon : Stickstorm.Game.Templates.HudArt.GemIcon, form.lstItems[0].img_gift.sprite);
        int gold = m.Config.Gold, gem = m.Config.Gem;
        m.Key(KeyCode.Alpha1);
        form.RewardDaily(0);                 // a second press that lands before the row is redrawn
        m.Key(KeyCode.Return);               // OK on the message
        m.Key(KeyCode.Alpha1);               // and its key again
        Assert.Equal((gold + goldGain, gem + gemGain), (m.Config.Gold, m.Config.Gem));
        Assert.Equal(1, PrefKeys.DailyRewardClaimed(0, 0).Get());
        Assert.True(form.lstItems[0].obj_claimed.activeSelf);
        Assert.False(form.lstItems[0].obj_claimArea.activeSelf);
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Fact]
    public void A_task_not_reached_pays_nothing_and_the_badge_follows_what_waits()
    {
        using var m = Launch(Day1);
        int gold = m.Config.Gold, gem = m.Config.Gem;
        var form = OpenDaily(m);
        for (int i = 0; i < Tasks.Count; i++) form.RewardDaily(i);
        form.RewardDaily(-1);
        form.RewardDaily(Tasks.Count);
        Assert.Equal((gold, gem), (m.Config.Gold, m.Config.Gem));
        m.Key(KeyCode.Backspace);
        m.Step(0.5f);
        Assert.False(m.Home.notifi_daily.activeSelf);

        m.Config.CountMatch = 5;
        m.Home.Close();
        m.Step(0.5f);
        m.Home.Open();
        m.Step(0.5f);
        Assert.True(m.Home.notifi_daily.activeSelf);
        OpenDaily(m);
        m.Key(KeyCode.Alpha2);               // play 5 battles
        m.Key(KeyCode.Return);
        m.Key(KeyCode.Backspace);
        m.Step(0.5f);
        Assert.True(m.Home.IsFullyShown);
        Assert.False(m.Home.notifi_daily.activeSelf);
    }

    [Fact]
    public void Over_simulated_days_a_new_day_clears_the_tasks_and_the_same_day_or_a_clock_moved_back_does_not()
    {
        int gold;
        using (var m = Launch(Day1))
        {
            // Five battles of day 1, four of them won, as the end of each battle counts them.
            for (int i = 0; i < 5; i++)
            {
                m.Config.CountMatch++;
                if (i < 4) m.Config.CountMatchWin++;
            }
            var form = OpenDaily(m);
            Assert.Equal(new[] { 0, 1 }, Tasks.Select((t, i) => (t, i)).Where(x => x.t.Claimable).Select(x => x.i));
            gold = m.Config.Gold;
            m.Key(KeyCode.Alpha1);
            m.Key(KeyCode.Return);
            m.Key(KeyCode.Alpha2);
            m.Key(KeyCode.Return);
            Assert.Equal(gold + Tasks[0].GiftReward + Tasks[1].GiftReward, m.Config.Gold);
            // The day's free spin of the lucky wheel, which reveals its task.
            m.Key(KeyCode.Backspace);
            m.Step(0.5f);
            TakeFreeSpin(m);
            Assert.Equal(1, m.Config.SpinWheelFree);
            Assert.Equal(1, Tasks[6].IsReveal);
            gold = m.Config.Gold;
        }
        using (var m = Launch(Day1.AddHours(3)))
        {
            // The same day: still claimed, nothing pays again.
            Assert.Equal(1, Tasks[0].IsClaim);
            Assert.Equal(1, Tasks[1].IsClaim);
            Assert.Equal(5, m.Config.CountMatch);
            var form = OpenDaily(m);
            m.Key(KeyCode.Alpha1);
            m.Key(KeyCode.Alpha2);
            Assert.Equal(gold, m.Config.Gold);
            Assert.True(form.lstItems[0].obj_claimed.activeSelf);
            // A restart on the same day does not give the free spin back.
            Assert.Equal(1, m.Config.SpinWheelFree);
            Assert.NotEqual(SpinOffer.Free, m.Ui.formluckyWheel.Offer);
        }
        using (var m = Launch(Day1.AddDays(1)))
        {
            // Day 2: every task and counter starts again.
            Assert.All(Tasks, t => Assert.Equal((0, 0), (t.IsReveal, t.IsClaim)));
            Assert.Equal((0, 0), (m.Config.CountMatch, m.Config.CountMatchWin));
            var form = OpenDaily(m);
            Assert.Equal("0/1", form.lstItems[0].txt_progress.text);
            m.Config.CountMatchWin = 1;
            m.Config.CountMatch = 1;
            form.RenderItemAll();
            m.Key(KeyCode.Alpha1);
            Assert.Equal(gold + Tasks[0].GiftReward, m.Config.Gold);
            // Day 2's free spin is back.
            Assert.Equal(0, m.Config.SpinWheelFree);
            m.Key(KeyCode.Return);
            m.Key(KeyCode.Backspace);
            m.Step(0.5f);
            TakeFreeSpin(m);
            gold = m.Config.Gold;
        }
        using (var m = Launch(Day1.AddHours(6)))
        {
            // The clock moved back to day 1: no reset, day 2's claim stands.
            Assert.Equal(1, Tasks[0].IsClaim);
            Assert.Equal(gold, m.Config.Gold);
            Assert.Equal(1, m.Config.SpinWheelFree);
        }
    }
}
