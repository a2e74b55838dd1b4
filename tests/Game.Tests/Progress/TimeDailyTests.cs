// The day cycle over a real store file, one headless world per launch with the services' clock pinned: first
// run, same day with its milestones, a new day with the daily VIP gift, a launch a year later, the timed ad
// removal running out, and the system clock moved back or forward between launches and during a run.

namespace Stickstorm.Game.Tests.Progress;

public sealed class TimeDailyTests : IDisposable
{
    static readonly DateTime Day1 = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);

    readonly string dir = Path.Combine(Path.GetTempPath(), "stickstorm-day-" + Guid.NewGuid().ToString("N"));
    HeadlessHost host;

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    sealed class Tasks : IDailyTasks
    {
        public readonly List<string> calls = new();
        public void ResetDaily() => calls.Add("reset");
        public void Load() => calls.Add("load");
        public void SaveReveal(int id) => calls.Add("reveal " + id);
    }

    /// <summary>VIP levels 0 and 1 each give 500 gold, 1 free undo, 3 beans, 2 gems and a benefit with no daily effect.</summary>
    sealed class Vip : IVipBenefits
    {
        public IReadOnlyList<(int typeBenefit, int valueGift)> Benefits(int level) =>
            level < 2 ? new[] { (0, 500), (2, 7), (1, 3), (4, 2), (5, 50) } : Array.Empty<(int, int)>();
    }

    sealed record Launch(HeadlessHost host, ConfigManager cfg, TimeDaily daily, Tasks tasks, PopupGift gift);

    /// <summary>One launch of the game at system time <paramref name="at"/>; the menu's day cycle runs on its first frame.</summary>
    Launch Start(DateTime at, int vip = 0, Action before = null, string boot = "boot-a", long uptime = 0)
    {
        host?.Dispose();
        host = new HeadlessHost(dataDir: dir);
        Stickstorm.Platform.Services.Of(host.world).clock = new ManualClock(at);
        var time = GameTime.Of(host.world);
        time.bootId = () => boot;
        time.uptimeMs = () => uptime;
        if (vip > 0) Prefs.SetInt("vipCurrent", vip);
        before?.Invoke();
        var cfg = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        var tasks = new Tasks();
        var canvas = UIBuild.Canvas("Menu");
        var g = UIBuild.Fill("PopupGift", canvas.transform).gameObject;
        var gift = g.AddComponent<PopupGift>();
        gift.lstTextGift = Enumerable.Range(0, 3).Select(i => UIBuild.Text("t" + i, g.transform, "", 20f, Vector2.Zero, new Vector2(100f, 30f))).ToArray();
        g.SetActive(false);
        var daily = new GameObject("TimeDaily").AddComponent<TimeDaily>();
        daily.dailyData = tasks;
        daily.formVip = new Vip();
        daily.popupGift = gift;
        host.Step();
        return new Launch(host, cfg, daily, tasks, gift);
    }

    static string[] Lines(PopupGift g) => g.lstTextGift.Select(t => t.text).ToArray();

    [Fact]
    public void The_first_run_stores_the_day_and_neither_resets_nor_pays()
    {
        var l = Start(Day1, vip: 2);
        Assert.Equal(TimeDaily.DayResult.FirstRun, l.daily.lastResult);
        Assert.Equal(Day1.DayOfYear, Prefs.GetInt("DAY", 0));
        Assert.Equal(20261223, Prefs.GetInt("dayDate", 0));
        Assert.Empty(l.tasks.calls);
        Assert.Equal(500, l.cfg.Gold);
        Assert.False(l.gift.isOpened);
    }

    [Theory]
    // matches today, wins today, the task revealed (none: -1)
    [InlineData(5, 0, 1)]
    [InlineData(10, 0, 2)]
    [InlineData(20, 0, 5)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 5, 3)]
    [InlineData(0, 10, 4)]
    [InlineData(6, 2, -1)]
    public void On_the_same_day_the_milestones_reveal_their_task(int matches, int wins, int task)
    {
        Start(Day1);
        var l = Start(Day1.AddHours(5), before: () => { Prefs.SetInt("countmatch", matches); Prefs.SetInt("countmatchwin", wins); Prefs.SetInt("freeRemoveDown", 2); });
        Assert.Equal(TimeDaily.DayResult.SameDay, l.daily.lastResult);
        Assert.Equal(task < 0 ? Array.Empty<string>() : new[] { "reveal " + task }, l.tasks.calls);
        Assert.Equal(2, l.cfg.FreeRemovedown);
    }

    [Fact]
    public void A_new_day_resets_the_counters_and_pays_the_vip_gift_of_every_level_below()
    {
        Start(Day1);
        var l = Start(Day1.AddDays(1), vip: 2, before: () => { Prefs.SetInt("countmatch", 7); Prefs.SetInt("countmatchwin", 3); Prefs.SetInt("freeRemoveDown", 5); Prefs.SetInt("beans", 1); });
        Assert.Equal(TimeDaily.DayResult.NewDay, l.daily.lastResult);
        Assert.Equal(new[] { "reset", "load" }, l.tasks.calls);
        Assert.Equal((0, 0), (l.cfg.CountMatch, l.cfg.CountMatchWin));
        // Levels 0 and 1: 2 x 500 gold, one free undo each whatever its value, 2 x 3 beans, 2 x 2 gems.
        Assert.Equal(2, l.cfg.FreeRemovedown);
        Assert.Equal(1500, l.cfg.Gold);
        Assert.Equal(7, Prefs.GetInt("beans", 0));
        Assert.Equal(7, l.cfg.Gem);
        Assert.True(l.gift.isOpened);
        Assert.True(l.gift.isGiftDaily);
        Assert.Equal(new[] { "+1000", "+6", "+4" }, Lines(l.gift));
        Assert.Equal(Day1.AddDays(1).DayOfYear, Prefs.GetInt("DAY", 0));
    }

    [Fact]
    public void A_new_day_without_vip_pays_nothing()
    {
        Start(Day1);
        var l = Start(Day1.AddDays(1));
        Assert.Equal(TimeDaily.DayResult.NewDay, l.daily.lastResult);
        Assert.Equal(500, l.cfg.Gold);
        Assert.False(l.gift.isOpened);
    }

    [Fact]
    public void A_launch_exactly_a_year_later_is_a_new_day()
    {
        Start(new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        var l = Start(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc), vip: 1);
        Assert.Equal(TimeDaily.DayResult.NewDay, l.daily.lastResult);
        Assert.Equal(1000, l.cfg.Gold);
    }

    [Fact]
    public void A_save_with_only_the_day_of_the_year_keeps_its_day_and_gains_the_date()
    {
        var l = Start(Day1, before: () => Prefs.SetInt("DAY", Day1.DayOfYear));
        Assert.Equal(TimeDaily.DayResult.SameDay, l.daily.lastResult);
        Assert.Equal(20261223, Prefs.GetInt("dayDate", 0));
    }

    [Fact]
    public void A_second_day_change_in_one_run_pays_only_its_own_day()
    {
        Start(Day1);
        var l = Start(Day1.AddDays(1), vip: 1);
        Assert.Equal(1000, l.cfg.Gold);
        // The run goes on past midnight and the menu starts again on the same object.
        ((ManualClock)Stickstorm.Platform.Services.Of(l.host.world).clock).Advance(TimeSpan.FromDays(1));
        Assert.Equal(TimeDaily.DayResult.NewDay, l.daily.Rollover());
        Assert.Equal(1500, l.cfg.Gold);
        Assert.Equal("+500", l.gift.lstTextGift[0].text);
    }

    [Theory]
    // seconds to the end of the timed ad removal at the launch, kept
    [InlineData(-60, false)]
    [InlineData(0, false)]
    [InlineData(3600, true)]
    public void The_timed_ad_removal_is_cleared_once_it_has_run_out(int ahead, bool kept)
    {
        Start(Day1, before: () => Stickstorm.Game.Screens.StoredTime.WriteTimestamp("keytimeRemove", Day1.AddSeconds(ahead)));
        Assert.Equal(kept, Prefs.GetString("keytimeRemove", "") != "");
    }

    [Theory]
    // hours the clock is moved back between two launches on the same day
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(47)]
    public void The_clock_moved_back_between_two_launches_pays_no_second_gift(int hoursBack)
    {
        Start(Day1);
        var paid = Start(Day1.AddDays(1), vip: 1);
        Assert.Equal(1000, paid.cfg.Gold);
        var back = Start(Day1.AddDays(1).AddHours(-hoursBack), vip: 1);
        Assert.NotEqual(TimeDaily.DayResult.NewDay, back.daily.lastResult);
        // And forward to the real time again: still the day that was paid.
        var again = Start(Day1.AddDays(1).AddHours(2), vip: 1);
        Assert.NotEqual(TimeDaily.DayResult.NewDay, again.daily.lastResult);
        Assert.Equal(1000, again.cfg.Gold);
    }

    [Fact]
    public void A_big_jump_back_and_stepping_forward_a_day_at_a_time_pays_nothing_until_real_days_pass()
    {
        Start(Day1);
        var paid = Start(Day1.AddDays(1), vip: 1);
        Assert.Equal(1000, paid.cfg.Gold);
        // Ten days back: taken as a corrected clock, counted as a day already played.
        var back = Start(Day1.AddDays(-9), vip: 1, uptime: 1000);
        Assert.Equal(TimeDaily.DayResult.Reanchored, back.daily.lastResult);
        // A day forward a few minutes later on the same boot: not a new day.
        var step = Start(Day1.AddDays(-8), vip: 1, uptime: 300_000);
        Assert.Equal(TimeDaily.DayResult.SameDay, step.daily.lastResult);
        // Back up to the real date: the old record returns, the day that was paid stays paid.
        var real = Start(Day1.AddDays(1).AddHours(3), vip: 1, uptime: 600_000);
        Assert.NotEqual(TimeDaily.DayResult.NewDay, real.daily.lastResult);
        Assert.Equal(1000, real.cfg.Gold);
        // The next real day pays as usual.
        var next = Start(Day1.AddDays(2), vip: 1, uptime: 90_000_000);
        Assert.Equal(TimeDaily.DayResult.NewDay, next.daily.lastResult);
        Assert.Equal(1500, next.cfg.Gold);
    }

    [Fact]
    public void A_clock_wrong_far_in_the_future_and_then_corrected_freezes_the_days_for_one_day_at_most()
    {
        // The machine believed it was 2031 for a while.
        Start(new DateTime(2031, 6, 1, 9, 0, 0, DateTimeKind.Utc));
        Start(new DateTime(2031, 6, 2, 9, 0, 0, DateTimeKind.Utc), vip: 1);
        // Corrected: the corrected day counts as played...
        var fixedDay = Start(Day1, vip: 1, boot: "boot-b");
        Assert.Equal(TimeDaily.DayResult.Reanchored, fixedDay.daily.lastResult);
        // ...and the next real day is a new day, on another boot as after a night...
        var next = Start(Day1.AddDays(1), vip: 1, boot: "boot-c");
        Assert.Equal(TimeDaily.DayResult.NewDay, next.daily.lastResult);
        // ...or on the same boot once it has been up a day.
        var later = Start(Day1.AddDays(2), vip: 1, boot: "boot-c", uptime: 90_000_000);
        Assert.Equal(TimeDaily.DayResult.NewDay, later.daily.lastResult);
    }

    [Theory]
    // hours the clock is moved back between the two launches, seconds left on reopening
    [InlineData(0, 240)]
    [InlineData(5, 240)]      // the game goes on from the latest time it saw
    [InlineData(72, 300)]     // a resync: what is left is never more than the full length
    public void A_cooldown_is_never_longer_than_its_full_length_however_the_clock_moves(int hoursBack, int left)
    {
        var l = Start(Day1);
        var facade = new GameObject("CC_Interface").AddComponent<CC_Interface>();
        facade.timePlay = 300f;
        var cd = new StoredCooldown(l.daily, "Watchedvideo") { fullSeconds = () => 300f };
        cd.StartAfterReward(300f);
        ((ManualClock)Stickstorm.Platform.Services.Of(l.host.world).clock).Advance(TimeSpan.FromSeconds(60));
        Assert.True(GameTime.UtcNow >= Day1.AddSeconds(60));
        var again = Start(Day1.AddSeconds(60).AddHours(-hoursBack));
        var reopened = new StoredCooldown(again.daily, "Watchedvideo") { fullSeconds = () => 300f };
        reopened.OnOpen();
        Assert.Equal(left, reopened.counter);
    }

    [Fact]
    public void A_second_resync_within_thirty_days_is_refused_and_the_game_keeps_its_own_time()
    {
        Start(new DateTime(2031, 6, 1, 9, 0, 0, DateTimeKind.Utc));
        Start(Day1, boot: "b1");
        Assert.True(GameTime.Of(host.world).Resynced);
        // Five days on, the clock jumps back another week: no resync, the game's time holds.
        Start(Day1.AddDays(5), boot: "b2");
        var l = Start(Day1.AddDays(-2), boot: "b3");
        Assert.False(GameTime.Of(host.world).Resynced);
        Assert.True(GameTime.UtcNow >= Day1.AddDays(5));
        Assert.Equal(TimeDaily.DayResult.SameDay, l.daily.lastResult);
    }
}
