// The day cycle as the menu runs it at its start, on the real scene: a new day clears the day's counters and
// the daily tasks, and the same day keeps them.
namespace Stickstorm.Game.Tests.Menu;

public sealed class DayCycleMenuTests
{
    static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    [Theory]
    // days since the last day change; the counters and the claimed task are cleared
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_menu_start_clears_the_day_on_a_new_day_only(int daysSince, bool cleared)
    {
        var clock = new ManualClock(Now);
        using var m = new MenuWorld(prepare: () =>
        {
            Stickstorm.Platform.Services.Of(World.Current).clock = clock;
            var last = Now.AddDays(-daysSince);
            PrefKeys.IsFirstLoad.Set(1);
            PrefKeys.IdChar.Set(1);
            PrefKeys.Day.Set(last.DayOfYear);
            PrefKeys.DayDate.Set(last.Year * 10000 + last.Month * 100 + last.Day);
            PrefKeys.CountMatch.Set(7);
            PrefKeys.CountMatchWin.Set(3);
            PrefKeys.DailyRewardClaimed(0, 0).Set(1);
            PrefKeys.DailyRewardRevealed(0, 0).Set(1);
        });
        m.WaitForMenu();
        Assert.NotNull(m.Ui.timeDailyGift.dailyData);
        Assert.Equal(cleared ? TimeDaily.DayResult.NewDay : TimeDaily.DayResult.SameDay, m.Ui.timeDailyGift.lastResult);
        Assert.Equal(cleared ? (0, 0) : (7, 3), (m.Config.CountMatch, m.Config.CountMatchWin));
        Assert.Equal(cleared ? 0 : 1, PrefKeys.DailyRewardClaimed(0, 0).Get());
        Assert.False(m.Ui.timeDailyGift.popupGift.isOpened, "no VIP, no gift");
    }
}
