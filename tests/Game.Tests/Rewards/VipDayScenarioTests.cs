// The daily VIP gift over simulated days, on the real menu with the shipped VIP table (the services' clock moved
// between launches on one data folder): a VIP 0 player gets nothing; after claiming a page, the next day's first
// menu start pays the benefits of every level passed exactly once, and neither a second start that day nor a clock
// moved back pays again.
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Rewards;

public sealed class VipDayScenarioTests : IDisposable
{
    static readonly DateTime Day1 = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);
    readonly MenuDays days = new();

    public void Dispose() => days.Dispose();

    MenuWorld Launch(DateTime at) => days.Launch(at);

    static (int gold, int beans, int gems) Balance(MenuWorld m) => (m.Config.Gold, PrefKeys.Beans.Get(), m.Config.Gem);

    /// <summary>What the day's gift of a player at <paramref name="vip"/> adds, from the shipped table: gold, beans, gems, free undos.</summary>
    static (int gold, int beans, int gems, int undos) Gift(int vip)
    {
        int gold = 0, beans = 0, gems = 0, undos = 0;
        for (int v = 0; v < vip; v++)
            foreach (var b in GameContent.Current.Vip.Levels[v].Benefits)
                switch (b.TypeBenefit)
                {
                    case VipContent.BenefitCoins: gold += b.ValueGift; break;
                    case VipContent.BenefitBeans: beans += b.ValueGift; break;
                    case VipContent.BenefitGems: gems += b.ValueGift; break;
                    case VipContent.BenefitFreeUndo: undos++; break;
                }
        return (gold, beans, gems, undos);
    }

    /// <summary>Completes the page of the player's level through its counters and claims it on the VIP screen.</summary>
    static void ClaimOwnPage(MenuWorld m)
    {
        var t = MissionVIP.instance;
        t.MatchWin = 100_000;
        t.CoinEarn = 10_000_000;
        t.OpenASCArko = VipContent.MaxTransformGoal - 1;
        t.TimeWatchVideo = VipContent.MaxVideos;
        t.SpentDollar = 100_000;
        int vip = m.Config.Vip;
        m.Key(KeyCode.V);
        m.Step(0.5f);
        Assert.True(m.Ui.formVip.IsFullyShown);
        m.Key(KeyCode.Return);
        Assert.Equal(vip + 1, m.Config.Vip);
        m.Key(KeyCode.Return);               // OK on the reward
        m.Key(KeyCode.Backspace);
        m.Step(0.5f);
    }

    [Fact]
    public void The_day_change_pays_the_vip_gift_once_and_not_again_the_same_day_or_on_a_clock_moved_back()
    {
        (int gold, int beans, int gems) kept;
        using (var m = Launch(Day1))
        {
            Assert.Equal(TimeDaily.DayResult.FirstRun, m.Ui.timeDailyGift.lastResult);
            ClaimOwnPage(m);
            kept = Balance(m);
        }
        using (var m = Launch(Day1.AddHours(4)))
        {
            Assert.Equal(TimeDaily.DayResult.SameDay, m.Ui.timeDailyGift.lastResult);
            Assert.False(m.Ui.timeDailyGift.popupGift.isOpened);
            Assert.Equal(kept, Balance(m));
        }
        var day2 = Gift(1);
        Assert.True(day2.gold > 0, "the first level passed gives a daily gift");
        using (var m = Launch(Day1.AddDays(1)))
        {
            var popup = m.Ui.timeDailyGift.popupGift;
            Assert.Equal(TimeDaily.DayResult.NewDay, m.Ui.timeDailyGift.lastResult);
            Assert.True(popup.isOpened);
            Assert.Equal(PopupGift.Titles[1], popup.titleText.text);
            Assert.Equal(new[] { "+" + day2.gold, "+" + day2.beans, "+" + day2.gems }, popup.lstTextGift.Select(t => t.text));
            Assert.Equal((kept.gold + day2.gold, kept.beans + day2.beans, kept.gems + day2.gems), Balance(m));
            Assert.Equal(day2.undos, m.Config.FreeRemovedown);
            m.Key(KeyCode.Return);
            kept = Balance(m);
            // Day 2 goes on: the next page claimed, its gift comes tomorrow.
            ClaimOwnPage(m);
            kept = Balance(m);
        }
        foreach (var again in new[] { Day1.AddDays(1).AddHours(5), Day1.AddHours(6) })
            using (var m = Launch(again))
            {
                // A second start on day 2, then the clock moved back to day 1: nothing is paid.
                Assert.False(m.Ui.timeDailyGift.popupGift.isOpened);
                Assert.Equal(kept, Balance(m));
            }
        var day3 = Gift(2);
        using (var m = Launch(Day1.AddDays(2)))
        {
            Assert.Equal((kept.gold + day3.gold, kept.beans + day3.beans, kept.gems + day3.gems), Balance(m));
            Assert.Equal(day3.undos, m.Config.FreeRemovedown);
            Assert.True(day3.undos >= 1, "VIP 2 comes with a free undo of the level drop");
            Assert.True(m.Errors() == "", m.Errors());
        }
    }
}
