// The advertising wrapper and the billing connection as the game starts them: their log lines, the wrapper's
// one-time interstitial handlers, a video button pressed while the video is still loading, interstitials held
// back by a paid ad removal wherever they are shown, and the menu's own video rewards (the wheel's spin video
// revealing its daily tasks, the coin store's bean video).
using Stickstorm.Game.Scenes;
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Facade;

public sealed class AdvertisingTests
{
    /// <summary>The services alone on a headless world, with the stand-ins set up by <paramref name="setUp"/> first.</summary>
    static HeadlessHost ServicesOnly(Action<ServiceRegistry> setUp)
    {
        var host = new HeadlessHost();
        setUp(Stickstorm.Platform.Services.Current);
        new GameObject("ConfigManager").AddComponent<ConfigManager>();
        GameServices.Ensure();
        host.StepFrames(2);
        return host;
    }

    [Theory]
    [InlineData(true, true, new[] { "Init Success", "Connected", "HandleOnInterstitialLoaded" })]
    [InlineData(false, true, new[] { "Init Error", "Failed to connect", "HandleOnInterstitialLoaded" })]
    [InlineData(true, false, new[] { "Init Success", "Connected", "HandleOnInterstitialLoadFail" })]
    public void Starting_logs_the_connection_and_the_first_interstitial_load(bool connects, bool adLoads, string[] lines)
    {
        using var log = Log.Capture(verbose: true);
        var ad = new SimulatedInterstitialAd { loadSucceeds = adLoads };
        var billing = new SimulatedBilling { connectSucceeds = connects, autoAnswer = true };
        using var host = ServicesOnly(r =>
        {
            r.billing = billing;
            r.interstitial = ad;
        });
        Assert.Equal(lines, log.Lines.Where(l => lines.Contains(l) || l.StartsWith("HandleOn", StringComparison.Ordinal) || l.StartsWith("Init", StringComparison.Ordinal)));

        // Later loads and closes are not logged again: each handler dropped itself after its first call.
        var wrapper = CC_Ad.Current;
        for (int i = 0; i < 3; i++)
        {
            ad.loadSucceeds = true;
            ad.Load();
            wrapper.ShowInterstitial();
            ad.Close();
            host.StepSeconds(1.2f);
        }
        int closes = log.Lines.Count(l => l == "HandleOnInterstitialClosed");
        Assert.Equal(adLoads ? 1 : 0, closes);
        Assert.Equal(1, log.Lines.Count(l => l.StartsWith("HandleOnInterstitialLoad", StringComparison.Ordinal)));
        Assert.Equal(3, ad.Shows);

        // A store that could not connect at start is tried again when the player restores or buys.
        billing.connectSucceeds = true;
        CC_Interface.Current.RestorePurchase();
        Assert.True(billing.IsConnected);
        int gems = ConfigManager.instance.Gem;
        CC_Interface.Current.PurchaseItem(14);
        Assert.True(billing.IsConnected);
        Assert.Equal(gems + DefaultCoinStore.Gem[0], ConfigManager.instance.Gem);
    }

    [Fact]
    public void A_video_button_pressed_while_the_video_loads_shows_nothing_and_starts_no_second_load()
    {
        var video = new SimulatedRewardedVideo { instantLoad = false };
        using var host = ServicesOnly(r => r.rewarded = video);
        Assert.Equal(1, video.LoadRequests);          // loaded ahead at start
        Assert.False(CC_Interface.Current.ShowVideoAd(0));
        Assert.False(CC_Interface.Current.ShowVideoAd(0));
        host.Step();
        Assert.Equal(1, video.LoadRequests);
        Assert.False(ServiceOverlays.instance.videoPanel.activeSelf);

        video.FinishLoad(true);
        Assert.True(CC_Interface.Current.ShowVideoAd(3));
        video.Close(watchedToEnd: false);
        // Closed early: nothing granted, and the next video is on its way.
        Assert.False(CC_Interface.Current.isSuccessWatchVideo);
        Assert.Equal(2, video.LoadRequests);
    }

    public enum Removal { None, Running, RunOut, Forever }

    static void SetRemoval(Removal r)
    {
        switch (r)
        {
            case Removal.Running: AdRemoval.Extend(3600); break;
            case Removal.RunOut: StoredTime.WriteTimestamp(PrefKeys.KeyTimeRemove.Name, StoredTime.Now.AddSeconds(-5)); break;
            case Removal.Forever: AdRemoval.RemoveForever(); break;
        }
    }

    [Theory]
    [InlineData(Removal.None, true)]
    [InlineData(Removal.Running, false)]
    [InlineData(Removal.RunOut, true)]
    [InlineData(Removal.Forever, false)]
    public void Interstitials_are_held_back_while_a_paid_ad_removal_runs(Removal removal, bool shows)
    {
        var ad = new SimulatedInterstitialAd { autoClose = true };
        using var m = new MenuWorld(prepare: () => Stickstorm.Platform.Services.Current.interstitial = ad);
        m.WaitForMenu();
        SetRemoval(removal);

        var ways = new (string name, Action show)[]
        {
            ("facade", () => CC_Interface.Current.ShowInterstitialAd()),
            ("menu", () => m.Ui.ShowInterstitial()),
            ("daily-task claim helper", () => AdRemoval.ShowInterstitial(ad)),
        };
        foreach (var (name, show) in ways)
        {
            ad.Load();
            int before = ad.Shows;
            show();
            m.Step(1.2f);
            Assert.True((ad.Shows > before) == shows, $"{name}: shown {ad.Shows - before}");
        }
    }

    [Fact]
    public void The_spin_video_reveals_daily_task_7_on_the_first_and_8_on_the_third_and_tells_the_wheel()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var daily = DailyrewardData.instance;
        Assert.True(daily && daily.lst.Count > 8, "the menu holds no daily list of nine tasks");
        var heard = new List<int>();
        CC_Interface.Current.VideoRewardGranted += heard.Add;
        var overlay = ServiceOverlays.instance;
        var revealed = new List<(int, int)>();
        for (int i = 1; i <= 3; i++)
        {
            // Spin videos are the wheel's to ask for: one it did not ask for grants nothing.
            m.Ui.miniController.AskVideo();
            Assert.True(CC_Interface.Current.ShowVideoAd(CC_Interface.RewardSpin));
            m.Step(overlay.videoSeconds + 0.1f);
            overlay.CloseVideo();
            revealed.Add((daily.lst[7].IsReveal, daily.lst[8].IsReveal));
        }
        Assert.Equal(new[] { (1, 0), (1, 0), (1, 1) }, revealed);
        Assert.Equal(3, m.Config.SpinWheelVideo);
        Assert.Equal(new[] { 1, 1, 1 }, heard);

        // Skipped, it pays nothing and the wheel hears nothing.
        Assert.True(CC_Interface.Current.ShowVideoAd(CC_Interface.RewardSpin));
        m.Step(0.5f);
        overlay.CloseVideo();
        Assert.Equal(3, m.Config.SpinWheelVideo);
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void The_menu_bean_video_pays_one_bean_and_starts_the_bean_cooldown()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        int beans = PrefKeys.Beans.Get();
        var overlay = ServiceOverlays.instance;
        Assert.True(CC_Interface.Current.ShowVideoAd(CC_Interface.RewardBean));
        m.Step(overlay.videoSeconds + 0.1f);
        overlay.CloseVideo();
        Assert.Equal(beans + 1, PrefKeys.Beans.Get());
        Assert.False(m.Ui.formcoins.BeanVideo.Ready);
        Assert.Equal(FormCoins.BeanVideoMessage, m.Ui.formcoins.popupInfor.strInfor);
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Theory]
    // key, pressed after the video played to the end, the video closes, the bean is paid
    [InlineData(KeyCode.Return, false, false, false)]
    [InlineData(KeyCode.Escape, false, true, false)]
    [InlineData(KeyCode.Return, true, true, true)]
    [InlineData(KeyCode.Escape, true, true, true)]
    public void The_video_skips_on_Escape_and_once_earned_collects_on_Enter_or_Escape_from_a_green_button(KeyCode key, bool watched, bool closes, bool paid)
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        int beans = PrefKeys.Beans.Get();
        var overlay = ServiceOverlays.instance;
        var face = overlay.btnVideoClose.GetComponent<Image>();
        Assert.True(CC_Interface.Current.ShowVideoAd(CC_Interface.RewardBean));
        m.Step(watched ? overlay.videoSeconds + 0.1f : 1f);
        var (caption, sprite) = watched ? ("COLLECT", ScreenStyle.GreenButton) : ("SKIP", ScreenStyle.GreyButton);
        Assert.Equal(caption, ScreenStyle.Caption(overlay.btnVideoClose).text);
        Assert.Same(sprite, face.sprite);
        m.Key(key);
        Assert.Equal(!closes, overlay.videoPanel.activeSelf);
        Assert.Equal(beans + (paid ? 1 : 0), PrefKeys.Beans.Get());
        if (!closes) return;
        // The next video starts as a skip again.
        Assert.True(m.StepUntil(() => CC_Interface.Current.ShowVideoAd(CC_Interface.RewardBean), 5f), "no second video");
        m.Frame();
        Assert.Equal("SKIP", ScreenStyle.Caption(overlay.btnVideoClose).text);
        Assert.Same(ScreenStyle.GreyButton, face.sprite);
    }
}
