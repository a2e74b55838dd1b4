// The in-game stand-ins for the outside services, driven the way the game and its tests will drive them:
// purchases that wait for an answer, videos that pay only when watched to the end, reminders, remote
// settings, and a registry per world.
namespace Stickstorm.Platform.Tests.ServiceStandIns;

/// <summary>
/// Drives the simulated services directly; only the registry test needs a headless world. Most
/// exchanges have two sides: the game's side opens a request with Purchase, Load or Show, and the
/// test then plays the outside world with Answer, FinishLoad or Close. Events and callbacks append
/// to lists, so the checks cover how many reports came and in what order as well as their content.
/// Time comes from a ManualClock where due times matter, which keeps the expected dates fixed.
/// </summary>
public class StandInServiceTests
{
    [Fact]
    public void Billing_PurchaseBeforeConnecting_FailsAtOnce()
    {
        var billing = new SimulatedBilling(new[] { new ProductInfo("goldpack1", true) });
        var finished = new List<(string, bool)>();
        billing.PurchaseFinished += r => finished.Add((r.productId, r.success));
        // Connect has not been called, so the failure is reported inside this call and no purchase
        // stays open waiting for an answer.
        billing.Purchase("goldpack1");
        Assert.Equal(new[] { ("goldpack1", false) }, finished);
        Assert.Null(billing.PendingProduct);
    }

    [Theory]
    [InlineData("goldpack1", true, true, false)]         // bought, consumable: nothing is owned afterwards
    [InlineData("removeadspack4", true, true, true)]     // bought, non-consumable: owned
    [InlineData("removeadspack4", false, false, false)]  // cancelled
    public void Billing_PurchaseWaitsForTheAnswer_AndReportsItOnce(string product, bool buy, bool success, bool owned)
    {
        // The second argument marks a consumable: true for goldpack1, which is used up, and false
        // for removeadspack4, which stays owned.
        var billing = new SimulatedBilling(new[] { new ProductInfo("goldpack1", true), new ProductInfo("removeadspack4", false) });
        var connected = new List<bool>();
        var finished = new List<(string, bool)>();
        var orders = new List<string>();
        string started = null;
        billing.Connected += connected.Add;
        // Both lists grow together, so orders[0] belongs to the refused second flow and orders[1]
        // to the purchase that was answered.
        billing.PurchaseFinished += r => { finished.Add((r.productId, r.success)); orders.Add(r.orderId); };
        billing.PurchaseStarted += id => started = id;

        billing.Connect();
        billing.Purchase(product);
        Assert.Equal(new[] { true }, connected);
        Assert.Equal(product, started);
        Assert.Empty(finished);                          // the sheet is open

        billing.Purchase("goldpack1");                   // a second flow while one is open fails alone
        Assert.Equal(new[] { ("goldpack1", false) }, finished);
        // The refusal must leave the open purchase alone. If it cleared PendingProduct, the Answer
        // below would have nothing to settle.
        Assert.Equal(product, billing.PendingProduct);

        billing.Answer(buy);
        billing.Answer(true);                            // nothing open any more: ignored
        Assert.Equal(new[] { ("goldpack1", false), (product, success) }, finished);
        Assert.Equal(owned, billing.IsPurchased(product));
        // Only a purchase is a transaction: it alone carries an order number.
        Assert.Equal("", orders[0]);
        // The cancelled row expects an empty order here and the two bought rows expect a filled
        // one.
        Assert.Equal(success, orders[1].Length > 0);
    }

    [Fact]
    public void Billing_OwnedProducts_OutliveTheStoreObject_InTheirFile_AndEveryOrderIsNew()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-owned-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "owned.txt");
            var catalogue = new[] { new ProductInfo("goldpack1", true), new ProductInfo("removeadspack4", false) };
            // With autoAnswer, Purchase finishes as bought within the same call, so no Answer is
            // needed.
            var first = new SimulatedBilling(catalogue) { ownedFile = file, autoAnswer = true };
            var orders = new List<string>();
            first.PurchaseFinished += r => orders.Add(r.orderId);
            first.Connect();
            first.Purchase("goldpack1");
            // A consumable can be bought again because it is not owned afterwards, and the repeat
            // has to get its own order number.
            first.Purchase("goldpack1");
            first.Purchase("removeadspack4");
            Assert.Equal(3, orders.Distinct().Count());
            first.Purchase("removeadspack4");              // owned already: refused, no order
            // The refusal still raises PurchaseFinished, so this is a fourth entry and not the
            // order of the purchase before it.
            Assert.Equal("", orders[^1]);

            // A second object on the same file plays the part of a restarted game. Ownership is
            // read without calling Connect first.
            var second = new SimulatedBilling(catalogue) { ownedFile = file };
            Assert.True(second.IsPurchased("removeadspack4"));
            Assert.False(second.IsPurchased("goldpack1"));

            File.WriteAllBytes(file, new byte[] { 0xFF, 0x00, 0x0A, 0xC3 });   // damaged: owns nothing that matters, no exception
            var third = new SimulatedBilling(catalogue) { ownedFile = file };
            Assert.False(third.IsPurchased("removeadspack4"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void RewardedVideo_PaysOnlyWhenWatchedToTheEnd_AndMustBeLoadedAgain()
    {
        // With instantLoad off, Load stays open until FinishLoad, which lets the test see the
        // loading state and repeat the request during it.
        var video = new SimulatedRewardedVideo { instantLoad = false };
        var closes = new List<bool>();
        Assert.False(video.Show(closes.Add));             // nothing loaded: nothing shown, no callback
        video.Load();
        video.Load();                                    // already loading: no second request
        Assert.Equal(1, video.LoadRequests);
        Assert.True(video.IsLoading);
        video.FinishLoad(true);
        Assert.True(video.IsLoaded);

        Assert.True(video.Show(closes.Add));
        // Show uses up the loaded video at once, not at Close, so a new Load is needed before the
        // next showing.
        Assert.False(video.IsLoaded);
        Assert.False(video.Show(closes.Add));            // one video at a time
        video.Close(watchedToEnd: false);
        video.Close(watchedToEnd: true);                 // already closed: ignored
        // The early close reported false, and the second Close added nothing. Otherwise a late
        // "watched" could pay for a video that was broken off.
        Assert.Equal(new[] { false }, closes);

        video.Load(); video.FinishLoad(true);
        video.Show(closes.Add);
        video.Close(watchedToEnd: true);
        Assert.Equal(new[] { false, true }, closes);
    }

    [Fact]
    public void Interstitial_ShowsOnlyWhenLoaded_AndReportsItsClose()
    {
        var ad = new SimulatedInterstitialAd();
        int closed = 0;
        ad.Closed += () => closed++;
        Assert.False(ad.Show());
        // No FinishLoad step here: the ad is ready as soon as Load returns.
        ad.Load();
        Assert.True(ad.Show());
        Assert.False(ad.IsLoaded);
        // Closed twice to check that the second call, with no ad showing, raises no second event.
        ad.Close(); ad.Close();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void LocalNotifications_AreScheduledFromTheClock_AndCancelledTogether()
    {
        var clock = new ManualClock(new DateTime(2026, 12, 23, 13, 0, 0, DateTimeKind.Utc));
        var push = new SimulatedLocalNotifications(clock);
        push.Schedule("Stickstorm", "Lunch break? Fight!", 23 * 3600);
        push.Schedule("Stickstorm", "Evening battle!", 7 * 3600);
        using (var log = Log.Capture())
        {
            push.Schedule("Stickstorm", "in the past", -5);
            // NaN needs its own check, since every ordering comparison with it is false and a test
            // for negative delays would let it through.
            push.Schedule("Stickstorm", "never", double.NaN);
            Assert.Equal(2, log.Lines.Count);
        }
        // 13:00 plus 23 hours is 12:00 on the 24th, and plus 7 hours is 20:00 on the 23rd. The
        // list keeps the order of scheduling, not of due time. DateTime equality ignores Kind, so
        // the expected values need none.
        Assert.Equal(new[] { new DateTime(2026, 12, 24, 12, 0, 0), new DateTime(2026, 12, 23, 20, 0, 0) }, push.pending.Select(p => p.dueUtc));
        push.CancelAll();
        Assert.Empty(push.pending);
    }

    /// <summary>
    /// "12,5" must fail and not read as 125, which the invariant culture gives if group separators
    /// are allowed. "NaN" parses as a float, so it has to be turned away separately. The null row
    /// stands for a setting that was not set.
    /// </summary>
    [Theory]
    [InlineData("300", true, 300f)]
    [InlineData(" 12.5 ", true, 12.5f)]
    [InlineData("1e3", true, 1000f)]
    [InlineData("12,5", false, 0f)]
    [InlineData("abc", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData(null, false, 0f)]
    public void RemoteSettings_ReadNumbersInTheInvariantCulture_MissingOrBadReadsFalse(string text, bool ok, float value)
    {
        var remote = new SimulatedRemoteSettings();
        if (text is not null) remote.Set("timeShopCoin", text);
        Assert.Equal(ok, remote.TryGetFloat("timeShopCoin", out float f));
        Assert.Equal(value, f);
        Assert.Equal(value, remote.GetFloat("timeShopCoin"));
    }

    [Fact]
    public void RemoteSettings_Updated_FiresOnPublish_WithTheNewValues()
    {
        var remote = new SimulatedRemoteSettings();
        var seen = new List<int>();
        // Reads the setting inside the event, so it proves the new value is in place before
        // listeners run. A -1 in the list would mean it was missing.
        remote.Updated += () => seen.Add(remote.GetInt("timePlay", -1));
        remote.Set("timePlay", 600);
        // Set alone announces nothing; listeners hear about a change at Publish.
        Assert.Empty(seen);
        remote.Publish();
        remote.Set("timePlay", 900);
        remote.Publish();
        Assert.Equal(new[] { 600, 900 }, seen);
    }

    [Fact]
    public void Registry_IsPerWorld_FakesStayInTheirWorld_AndDefaultsAreTheStandIns()
    {
        var fake = new RecordingUrlOpener();
        using (var a = new HeadlessHost())
        {
            // Replaces the service in the registry of the world that is open now, which the static
            // Services members read from.
            Services.Current.urls = fake;
            Assert.Same(fake, Services.urls);
            Assert.Same(Services.billing, Services.billing);     // one instance per world
        }
        using (var b = new HeadlessHost())
        {
            Assert.NotSame(fake, Services.urls);
            // The defaults are mixed: billing and videos are simulated, while the downloader and
            // the clock are the real ones.
            Assert.IsType<SimulatedBilling>(Services.billing);
            Assert.IsType<SimulatedRewardedVideo>(Services.rewarded);
            Assert.IsType<HttpWebDownloader>(Services.downloader);
            Assert.IsType<SystemClock>(Services.clock);
        }
    }

    [Fact]
    public void ManualClock_GivesLocalTimeInItsZone()
    {
        // A custom zone with a fixed offset of two hours and no daylight rules keeps the result
        // independent of the machine's own zone.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2");
        var clock = new ManualClock(new DateTime(2026, 12, 23, 23, 30, 0, DateTimeKind.Utc), zone);
        // 23:30 UTC plus two hours is 01:30 on the next day, so the date has to roll over too.
        Assert.Equal(new DateTime(2026, 12, 24, 1, 30, 0), clock.Now);
        clock.Advance(TimeSpan.FromHours(1));
        // Advance moves the UTC time: 23:30 plus one hour is 00:30 on the 24th, with no zone
        // offset in it.
        Assert.Equal(new DateTime(2026, 12, 24, 0, 30, 0), clock.UtcNow);
    }
}
