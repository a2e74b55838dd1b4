// The video offers' cooldowns: the end time kept in the store as the decimal text of a date-time's binary
// form, the hh:mm:ss countdown once a second, and the counter recomputed from the stored end when a screen
// opens and when the app resumes, with the services' clock moved in between.
using System.Globalization;
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Screens;

public sealed class StoredCooldownTests : IDisposable
{
    const string Key = "Watchedvideo_Shop";
    static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    readonly HeadlessHost host;
    readonly ManualClock clock = new(Start);
    readonly Behaviour screen;
    readonly GameObject timer;
    readonly Text text;

    public StoredCooldownTests()
    {
        host = new HeadlessHost();
        Stickstorm.Platform.Services.Of(host.world).clock = clock;
        var canvas = UIBuild.Canvas("Canvas");
        var form = UIBuild.Fill("Screen", canvas.transform);
        screen = form.gameObject.AddComponent<FormBase>();
        timer = UIBuild.Rect("obj_timeWatchVideo_coin", form.transform, Vector2.Zero, new Vector2(100f, 30f)).gameObject;
        text = UIBuild.Text("txt_TimeCoin", timer.transform, "", 20f, Vector2.Zero, new Vector2(100f, 30f));
        timer.SetActive(false);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    StoredCooldown Cooldown() => new(screen, Key, timer, text);

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(9, "00:00:09")]
    [InlineData(59, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(3599, "00:59:59")]
    [InlineData(3724, "01:02:04")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-5, "00:00:00")]
    public void The_countdown_reads_as_hours_minutes_and_seconds(int seconds, string shown)
    {
        Assert.Equal(shown, StoredTime.Clock(seconds));
    }

    [Fact]
    public void The_stored_end_is_the_decimal_text_of_its_binary_form_and_reads_back_as_the_same_moment()
    {
        var end = Start.AddSeconds(3725.5);
        StoredTime.WriteTimestamp(Key, end);
        Assert.Equal(end.ToBinary().ToString(CultureInfo.InvariantCulture), Prefs.GetString(Key, ""));
        var back = StoredTime.ReadTimestamp(Key, DateTime.MinValue);
        Assert.Equal(end, back);
        Assert.Equal(DateTimeKind.Utc, back.Kind);

        // A local time keeps its kind through the store too.
        var local = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Local);
        StoredTime.WriteTimestamp(Key, local);
        Assert.Equal(local, StoredTime.ReadTimestamp(Key, DateTime.MinValue));
        Assert.Equal(3600, StoredTime.SecondsUntil(local.ToUniversalTime().AddHours(1), local.ToUniversalTime()));

        foreach (var stored in new[] { "0", "not a number", "" })
        {
            Prefs.SetString(Key, stored);
            Assert.Equal(Start, StoredTime.ReadTimestamp(Key, Start));
        }
    }

    [Theory]
    // seconds stored ahead of the start, clock moved before the screen opens (s), counter on opening, timer shown, key kept
    [InlineData(3725, 0, 3725, true, true)]
    [InlineData(3725, 3600, 125, true, true)]        // an hour passed while the screen was closed
    [InlineData(3725, 3725, 0, false, false)]        // ends exactly now: cleared
    [InlineData(300, 7200, 0, false, false)]         // long past: cleared, the offer is back
    [InlineData(300, -3600, 3900, true, true)]       // the clock went back an hour: the wait grows by it
    public void Opening_a_screen_recomputes_the_counter_from_the_stored_end(int ahead, int moved, int counter, bool shown, bool kept)
    {
        StoredTime.WriteTimestamp(Key, Start.AddSeconds(ahead));
        clock.Advance(TimeSpan.FromSeconds(moved));
        var c = Cooldown();
        c.OnOpen();
        Assert.Equal(counter, c.counter);
        // A running cooldown shows from the first moment, so its offer cannot be taken in the first second.
        Assert.Equal(shown, timer.activeSelf);
        Assert.Equal(!shown, c.Ready);
        if (shown) Assert.Equal(StoredTime.Clock(counter), text.text);
        host.Step();
        Assert.Equal(kept, Prefs.GetString(Key, "") != "");
    }

    [Fact]
    public void No_stored_cooldown_hides_the_timer_and_leaves_the_offer_ready()
    {
        timer.SetActive(true);
        var c = Cooldown();
        c.OnOpen();
        Assert.False(timer.activeSelf);
        Assert.True(c.Ready);
        Assert.False(c.Counting);
    }

    [Fact]
    public void A_granted_reward_counts_down_once_a_second_to_the_end_and_then_clears_the_key()
    {
        var c = Cooldown();
        c.StartAfterReward(3f);
        Assert.Equal(3, c.counter);
        Assert.True(timer.activeSelf);
        Assert.Equal("00:00:03", text.text);
        Assert.Equal(Start.AddSeconds(3), StoredTime.ReadTimestamp(Key, DateTime.MinValue));

        // A second grant while counting starts no second countdown: it still loses one second a second.
        c.StartAfterReward(3f);
        host.StepSeconds(1.02f);
        Assert.Equal(2, c.counter);
        Assert.Equal("00:00:02", text.text);
        host.StepSeconds(1f);
        Assert.Equal("00:00:01", text.text);
        Assert.False(c.Ready);
        host.StepSeconds(1.05f);
        Assert.Equal(0, c.counter);
        Assert.False(timer.activeSelf);
        Assert.Equal("", Prefs.GetString(Key, "x"));
        Assert.True(c.Ready);
        Assert.False(c.Counting);
    }

    [Fact]
    public void Resuming_from_a_pause_recomputes_the_running_countdown_from_the_clock()
    {
        var c = Cooldown();
        c.StartAfterReward(600f);
        host.StepSeconds(2.02f);
        Assert.Equal(598, c.counter);
        // Ten minutes in the background (the screen's countdown did not run meanwhile).
        clock.Advance(TimeSpan.FromSeconds(590));
        c.OnResume();
        Assert.Equal(10, c.counter);
        Assert.True(c.Counting);
        clock.Advance(TimeSpan.FromSeconds(60));
        c.OnResume();
        Assert.Equal(0, c.counter);
        Assert.Equal("", Prefs.GetString(Key, "x"));
        host.StepSeconds(1.1f);
        Assert.False(timer.activeSelf);
        Assert.True(c.Ready);
    }

    [Fact]
    public void A_closed_screen_stops_its_countdown_and_the_next_opening_picks_it_up_again()
    {
        var c = Cooldown();
        c.StartAfterReward(100f);
        c.Stop(hideTimer: true);
        Assert.False(timer.activeSelf);
        host.StepSeconds(3f);
        Assert.Equal(100, c.counter);
        clock.Advance(TimeSpan.FromSeconds(40));
        c.OnOpen();
        Assert.Equal(60, c.counter);
        Assert.True(c.Counting);
    }

    [Fact]
    public void An_end_far_ahead_never_wraps_round_to_a_negative_count()
    {
        StoredTime.WriteTimestamp(Key, Start.AddYears(300));
        var c = Cooldown();
        c.OnOpen();
        Assert.Equal(int.MaxValue, c.counter);
        Assert.False(c.Ready);
    }
}
