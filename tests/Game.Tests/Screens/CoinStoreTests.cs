// The menu's coin store on the shipped scene, through its keys and the store's purchase sheet: what a pack shows
// during a sale is what it pays, a remove-ads pack extends the period from the later of its end and now and its
// timer counts down, the permanent and double-coins packs go for good, the tab asked for holds for one opening,
// and each video pays once on its stored cooldown, whether its close is reported twice, after the store has
// closed, or the video was never watched to its end.
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Screens;

public sealed class CoinStoreTests
{
    /// <summary>The menu on a fixed clock with the coin store opened from home (C).</summary>
    sealed class Store : IDisposable
    {
        public readonly ManualClock clock = new(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        public readonly MenuWorld m;

        public Store(Action prepare = null, Action<CC_Interface> beforeOpen = null)
        {
            m = new MenuWorld(prepare: () =>
            {
                Stickstorm.Platform.Services.Current.clock = clock;
                prepare?.Invoke();
            });
            m.WaitForMenu();
            beforeOpen?.Invoke(CC_Interface.Current);
            Open();
        }

        public FormCoins Form => m.Ui.formcoins;
        public ConfigManager Config => m.Config;
        static ServiceOverlays Overlays => ServiceOverlays.instance;

        public void Open()
        {
            m.Key(KeyCode.C);
            m.Step(0.6f);
            Assert.True(Form.IsFullyShown, "the store did not open from home");
        }

        public void Leave()
        {
            m.Key(KeyCode.Escape);
            m.Step(0.6f);
            Assert.False(Form.isOpened);
            Assert.True(m.Home.IsFullyShown);
        }

        /// <summary>A pack's key, then the purchase sheet answered.</summary>
        public void Buy(KeyCode key, bool pay = true)
        {
            m.Key(key);
            Assert.True(m.Ui.obj_panelIAP.activeSelf, $"{key} showed no waiting panel");
            Assert.True(Overlays.purchasePanel.activeSelf, $"{key} started no purchase");
            Assert.True(m.Press(Overlays, pay ? "btn_Buy" : "btn_Cancel"));
            m.Step(0.1f);
            Assert.False(m.Ui.obj_panelIAP.activeSelf, "the waiting panel stayed up");
        }

        /// <summary>Closes the success or reward message with its OK.</summary>
        public void Dismiss()
        {
            if (Form.popupInfor.isOpened) Assert.True(m.Press(Form.popupInfor, "btnOk"));
            m.Step(0.1f);
        }

        /// <summary>The video on screen played for <paramref name="seconds"/> and closed.</summary>
        public void CloseVideo(float seconds)
        {
            Assert.True(Overlays.videoPanel.activeSelf, "no video came up");
            m.Step(seconds);
            Assert.True(m.Press(Overlays, "btn_CloseVideo"));
            m.Step(0.1f);
        }

        public bool VideoShowing => Overlays.videoPanel.activeSelf;

        public void Dispose() => m.Dispose();
    }

    static bool Shown(Component c) => c && c.gameObject.activeInHierarchy;

    // tab (0 coins, 1 gems), the facade's sale, the store's gem sale, percent, pack (its key 1 to 8) ->
    // the plain amount (null: hidden), the struck and boosted amounts (null: hidden), what the purchase pays
    [Theory]
    [InlineData(0, false, 0, 20f, 0, "1.000", null, null, 1000)]
    [InlineData(0, true, 0, 20f, 0, null, "1.000", "1.200", 1200)]
    [InlineData(0, true, 0, 15f, 2, null, "6.500", "7.475", 7475)]
    [InlineData(0, true, 0, 33.5f, 7, null, "300.000", "400.500", 400500)]
    // The gem packs follow the store's own gem sale, not the facade's.
    [InlineData(1, true, 0, 20f, 1, "12", null, null, 12)]
    [InlineData(1, false, 1, 50f, 3, null, "55", "82", 82)]
    public void A_pack_shows_the_sale_and_pays_what_it_shows(int tab, bool sale, int saleGem, float percent, int pack, string plain, string struck, string boosted, int pays)
    {
        using var s = new Store(beforeOpen: facade =>
        {
            facade.saleEnable = sale;
            facade.propo_sale = percent;
            UIManager.instance.formcoins.isSaleGem = saleGem;
        });
        var f = s.Form;
        if (tab == 1) s.m.Key(KeyCode.W);
        var (once, old, earn, marker) = tab == 0
            ? (f.lstTextOnce[pack], f.lstTextDefault[pack], f.lstTextEarning[pack], f.lstImg_Locks[pack])
            : (f.LsTextGemOnce[pack], f.lstTextDefault_gem[pack], f.lstTextEarn_Gem[pack], f.lstImg_LockGem[pack]);
        Assert.Equal(plain is not null, Shown(once));
        if (plain is not null) Assert.Equal(plain, once.text);
        Assert.Equal(boosted is not null, Shown(old));
        Assert.Equal(boosted is not null, Shown(earn));
        Assert.Equal(boosted is not null, Shown(marker));
        if (boosted is not null)
        {
            Assert.Equal(struck, old.text);
            Assert.Equal(boosted, earn.text);
            Assert.Equal("+" + (int)percent + "%", marker.GetComponentInChildren<Text>().text);
        }

        int gold = s.Config.Gold, gems = s.Config.Gem;
        s.Buy(KeyCode.Alpha1 + pack);
        Assert.Equal(tab == 0 ? gold + pays : gold, s.Config.Gold);
        Assert.Equal(tab == 1 ? gems + pays : gems, s.Config.Gem);
        Assert.Equal(PopupInfor.PurchaseSuccess, f.popupInfor.strInfor);
        Assert.True(f.popupInfor.isOpened);
        Assert.Equal(Utils.ConvertToMoneyString((tab == 0 ? s.Config.Gold : s.Config.Gem).ToString()), (tab == 0 ? f.txt_Gold : f.txt_Gem).text);
        Assert.True(s.m.Errors() == "", s.m.Errors());
    }

    // seconds left of the stored period (null: none stored), the pack's key -> seconds added to the later of the
    // stored end and now (0: the permanent pack), coins that come with it
    [Theory]
    [InlineData(3600, KeyCode.F2, 604800, 6000)]
    [InlineData(null, KeyCode.F1, 86400, 5000)]
    [InlineData(-3600, KeyCode.F3, 2592000, 8500)]
    [InlineData(7200, KeyCode.F1, 86400, 5000)]
    [InlineData(null, KeyCode.F4, 0, 10000)]
    public void A_remove_ads_pack_extends_the_period_from_the_later_of_its_end_and_now(int? leftSeconds, KeyCode key, int added, int coins)
    {
        DateTime? storedEnd = null;
        using var s = new Store(prepare: () =>
        {
            if (leftSeconds is not int left) return;
            storedEnd = StoredTime.Now.AddSeconds(left);
            StoredTime.WriteTimestamp(PrefKeys.KeyTimeRemove.Name, storedEnd.Value);
        });
        var f = s.Form;
        Assert.Equal(leftSeconds > 0, f.obj_remove.activeSelf);
        int gold = s.Config.Gold;
        s.Buy(key);
        Assert.Equal(gold + coins, s.Config.Gold);
        Assert.Equal(PopupInfor.PurchaseSuccess, f.popupInfor.strInfor);
        s.Dismiss();

        if (added == 0)
        {
            Assert.Equal(1, PrefKeys.KeyTimeForever.Get());
            Assert.Equal(storedEnd.HasValue ? storedEnd.Value.ToBinary().ToString() : "", PrefKeys.KeyTimeRemove.Get());
            Assert.False(f.obj_removeForever.activeSelf, "the permanent pack is still offered");
            s.Leave();
            s.Open();
            Assert.False(f.obj_removeForever.activeSelf, "the permanent pack is offered again");
            return;
        }
        var now = StoredTime.Now;
        var from = storedEnd is DateTime e && e > now ? e : now;
        var end = StoredTime.ReadTimestamp(PrefKeys.KeyTimeRemove.Name, DateTime.MinValue);
        Assert.InRange((end - from.AddSeconds(added)).TotalSeconds, -1.0, 1.0);
        // The running period shows its time left and counts it down once a second.
        Assert.True(f.obj_remove.activeSelf);
        Assert.InRange(f.countdownTime, added + (from - now).TotalSeconds - 2, added + (from - now).TotalSeconds);
        AssertTicksOncePerSecond(s, () => f.countdownTime);
        Assert.Equal(StoredTime.Clock(f.countdownTime), f.txt_time.GetComponent<ClockFace>().Shown);
        Assert.True(f.obj_removeForever.activeSelf);
    }

    // seconds left of the stored period (null: none) -> a week is added to the later of its end and now
    [Theory]
    [InlineData(null)]
    [InlineData(3600)]
    [InlineData(-3600)]
    [InlineData(-30 * 86400)]
    public void A_week_without_ads_won_on_the_wheel_is_added_to_the_later_of_the_periods_end_and_now(int? leftSeconds)
    {
        using var s = new Store();
        s.Leave();
        var now = StoredTime.Now;
        if (leftSeconds is int left) StoredTime.WriteTimestamp(PrefKeys.KeyTimeRemove.Name, now.AddSeconds(left));
        s.Form.AddRemoveAdsWeek();
        var from = now.AddSeconds(Math.Max(0, leftSeconds ?? 0));
        var end = StoredTime.ReadTimestamp(PrefKeys.KeyTimeRemove.Name, DateTime.MinValue);
        Assert.InRange((end - from.AddDays(7)).TotalSeconds, -1.0, 1.0);
        Assert.False(s.Form.obj_remove.activeSelf);
    }

    /// <summary>From one tick of a countdown, two and a half seconds bring exactly two more.</summary>
    static void AssertTicksOncePerSecond(Store s, Func<int> counter)
    {
        int before = counter();
        Assert.True(s.m.StepUntil(() => counter() != before, 1.1f), "the countdown does not run");
        int ticked = counter();
        Assert.Equal(before - 1, ticked);
        s.m.Step(2.5f);
        Assert.Equal(ticked - 2, counter());
    }

    [Fact]
    public void The_double_coins_pack_goes_for_good_and_a_cancelled_purchase_pays_nothing()
    {
        using var s = new Store();
        var f = s.Form;
        int gold = s.Config.Gold;
        s.Buy(KeyCode.D, pay: false);
        Assert.Equal(0, PrefKeys.IapDouble.Get());
        Assert.True(f.obj_DoubleCoin.activeSelf);
        Assert.False(f.popupInfor.isOpened);
        s.Buy(KeyCode.D);
        Assert.Equal(1, PrefKeys.IapDouble.Get());
        Assert.False(f.obj_DoubleCoin.activeSelf, "the double-coins pack is still offered");
        Assert.Equal(gold, s.Config.Gold);
        s.Dismiss();
        s.Leave();
        s.Open();
        Assert.False(f.obj_DoubleCoin.activeSelf, "the double-coins pack is offered again");
    }

    [Fact]
    public void A_bean_pack_adds_its_beans_and_its_bonus_coins_and_the_bean_count_shows_them()
    {
        using var s = new Store(prepare: () => PrefKeys.Beans.Set(2));
        var f = s.Form;
        s.m.Key(KeyCode.E);
        Assert.Equal("2", f.txt_Beans.text);
        // The first pack has no bonus coins and says nothing of them.
        Assert.False(Shown(f.txtCoinAddbean[0]));
        Assert.Equal("+200", f.txtCoinAddbean[1].text);
        int gold = s.Config.Gold;
        s.Buy(KeyCode.Alpha2);
        Assert.Equal(2 + f.lstBeansAdd[1], PrefKeys.Beans.Get());
        Assert.Equal(gold + f.lstGoldAddbeans[1], s.Config.Gold);
        Assert.Equal((2 + f.lstBeansAdd[1]).ToString(), f.txt_Beans.text);
    }

    // the tab asked for before opening (null: none), the tab key pressed after -> the list shown
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(1, null, 1)]
    [InlineData(2, null, 2)]
    [InlineData(1, KeyCode.Q, 0)]
    [InlineData(null, KeyCode.E, 2)]
    public void The_tab_asked_for_holds_for_one_opening_and_the_tab_keys_switch_lists(int? asked, KeyCode? key, int shown)
    {
        using var s = new Store(beforeOpen: _ => { if (asked is int t) UIManager.instance.formcoins.indexOpenTab = t; });
        var f = s.Form;
        if (key is KeyCode k) s.m.Key(k);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == shown, f.lstScrolls[i].activeSelf);
            Assert.Same(i == shown ? f.sprTabs_Select[i] : f.sprTabs_NotSelect[i], f.tabs[i].sprite);
        }
        s.Leave();
        Assert.All(f.lstScrolls, l => Assert.False(l.activeSelf));
        s.Open();
        Assert.Equal(new[] { true, false, false }, f.lstScrolls.Select(l => l.activeSelf));
    }

    [Fact]
    public void The_back_key_closes_the_message_first_and_the_hero_shop_is_one_key_away()
    {
        using var s = new Store();
        var f = s.Form;
        Assert.True(f.btnHero.gameObject.activeSelf);
        s.Buy(KeyCode.Alpha1);
        Assert.True(f.popupInfor.isOpened);
        s.m.Key(KeyCode.Escape);
        Assert.False(f.popupInfor.isOpened);
        Assert.True(f.isOpened);
        s.Leave();
        s.Open();
        s.m.Key(KeyCode.H);
        s.m.Step(0.6f);
        Assert.True(s.m.Ui.formShop.isOpened);
        Assert.False(f.isOpened);
    }

    public enum Close { Watched, Skipped, ReportedTwice, AfterTheStoreClosed }

    // the offer's tab key, how its video closes -> what it pays: gold, gems, beans; the cooldown key it starts
    [Theory]
    [InlineData(KeyCode.Q, Close.Watched, 200, 0, 0, "Watchedvideo_Shop")]
    [InlineData(KeyCode.Q, Close.Skipped, 0, 0, 0, "Watchedvideo_Shop")]
    [InlineData(KeyCode.Q, Close.ReportedTwice, 200, 0, 0, "Watchedvideo_Shop")]
    [InlineData(KeyCode.Q, Close.AfterTheStoreClosed, 200, 0, 0, "Watchedvideo_Shop")]
    [InlineData(KeyCode.E, Close.Watched, 0, 0, 1, "Watchedvideo_ShopBeans")]
    [InlineData(KeyCode.E, Close.Skipped, 0, 0, 0, "Watchedvideo_ShopBeans")]
    [InlineData(KeyCode.E, Close.ReportedTwice, 0, 0, 1, "Watchedvideo_ShopBeans")]
    [InlineData(KeyCode.E, Close.AfterTheStoreClosed, 0, 0, 1, "Watchedvideo_ShopBeans")]
    [InlineData(KeyCode.W, Close.Watched, 0, 1, 0, null)]
    [InlineData(KeyCode.W, Close.ReportedTwice, 0, 1, 0, null)]
    [InlineData(KeyCode.W, Close.AfterTheStoreClosed, 0, 1, 0, null)]
    public void A_video_pays_once_for_each_video_watched_to_its_end(KeyCode tab, Close close, int gold, int gems, int beans, string cooldownKey)
    {
        using var s = new Store();
        var f = s.Form;
        var cfg = s.Config;
        var overlays = ServiceOverlays.instance;
        s.m.Key(tab);
        var (gold0, gems0, beans0) = (cfg.Gold, cfg.Gem, PrefKeys.Beans.Get());
        s.m.Key(KeyCode.V);
        if (close == Close.AfterTheStoreClosed) f.Close();
        s.CloseVideo(close == Close.Skipped ? 1f : overlays.videoSeconds + 0.1f);
        if (close == Close.ReportedTwice) CC_Interface.Current.HandlerCloseVideo();
        s.m.Step(0.2f);
        Assert.Equal((gold0 + gold, gems0 + gems, beans0 + beans), (cfg.Gold, cfg.Gem, PrefKeys.Beans.Get()));
        bool paid = gold + gems + beans > 0;
        if (cooldownKey is not null) Assert.Equal(!paid, Prefs.GetString(cooldownKey, "") == "");
        if (close == Close.AfterTheStoreClosed)
        {
            s.m.Step(0.5f);
            s.Dismiss();
            s.m.Ui.formHome.Open();
            s.m.Step(0.5f);
            s.Open();
            s.m.Key(tab);
        }
        else s.Dismiss();
        if (beans > 0) Assert.Equal((beans0 + beans).ToString(), f.txt_Beans.text);
        // A paid video with a cooldown waits it out: its timer shows, its button is off and its key brings no video.
        var timer = tab == KeyCode.Q ? f.obj_timeWatchVideo_coin : tab == KeyCode.E ? f.obj_timewatchVideo_bean : null;
        if (timer is not null) Assert.Equal(paid, timer.activeSelf);
        if (timer is not null && paid) AssertTicksOncePerSecond(s, () => tab == KeyCode.Q ? f.countdowntime_Video : f.countdowntime_Video_Beans);
        s.m.Key(KeyCode.V);
        Assert.Equal(!(paid && timer is not null), s.VideoShowing);
        Assert.True(s.m.Errors() == "", s.m.Errors());
    }

    [Fact]
    public void A_coin_video_granted_while_the_bean_cooldown_runs_leaves_the_bean_countdown_ticking_once_a_second()
    {
        using var s = new Store(prepare: () => StoredTime.WriteTimestamp(PrefKeys.WatchedVideoShopBeans.Name, StoredTime.Now.AddSeconds(120)));
        var f = s.Form;
        Assert.True(f.obj_timewatchVideo_bean.activeSelf);
        int beansLeft = f.countdowntime_Video_Beans;
        s.m.Key(KeyCode.V);
        s.CloseVideo(ServiceOverlays.instance.videoSeconds + 0.1f);
        s.Dismiss();
        Assert.True(f.obj_timeWatchVideo_coin.activeSelf);
        // The video held the game's clocks while it played; from here both count on the same seconds.
        Assert.InRange(f.countdowntime_Video_Beans, beansLeft - 3, beansLeft);
        AssertTicksOncePerSecond(s, () => f.countdowntime_Video_Beans);
        AssertTicksOncePerSecond(s, () => f.countdowntime_Video);
        s.m.Key(KeyCode.E);
        Assert.Equal(StoredTime.Clock(f.countdowntime_Video_Beans), f.txt_TimeBean.GetComponent<ClockFace>().Shown);
    }

    public enum When { AtOnce, AfterTheStoreClosed }

    // the tab key, the pack's key, how the store answers, whether the player leaves the store (Escape under the
    // waiting panel) before the answer -> gold, gems and beans paid, the success message shown
    [Theory]
    [InlineData(KeyCode.Q, KeyCode.Alpha3, StoreAnswer.Duplicate, When.AtOnce, 6500, 0, 0, true)]
    [InlineData(KeyCode.E, KeyCode.Alpha2, StoreAnswer.Duplicate, When.AtOnce, 200, 0, 3, true)]
    [InlineData(KeyCode.Q, KeyCode.F4, StoreAnswer.Duplicate, When.AtOnce, 10000, 0, 0, true)]
    [InlineData(KeyCode.W, KeyCode.Alpha1, StoreAnswer.Late, When.AtOnce, 0, 5, 0, true)]
    [InlineData(KeyCode.W, KeyCode.Alpha1, StoreAnswer.Late, When.AfterTheStoreClosed, 0, 5, 0, true)]
    [InlineData(KeyCode.Q, KeyCode.F2, StoreAnswer.Late, When.AfterTheStoreClosed, 6000, 0, 0, true)]
    [InlineData(KeyCode.E, KeyCode.Alpha1, StoreAnswer.Late, When.AfterTheStoreClosed, 0, 0, 1, true)]
    [InlineData(KeyCode.Q, KeyCode.D, StoreAnswer.None, When.AtOnce, 0, 0, 0, false)]
    [InlineData(KeyCode.Q, KeyCode.Alpha1, StoreAnswer.Cancel, When.AtOnce, 0, 0, 0, false)]
    [InlineData(KeyCode.E, KeyCode.Alpha4, StoreAnswer.Failure, When.AfterTheStoreClosed, 0, 0, 0, false)]
    public void A_pack_pays_once_whether_the_store_answers_twice_late_after_the_store_closed_or_never(
        KeyCode tab, KeyCode pack, StoreAnswer answer, When when, int gold, int gems, int beans, bool success)
    {
        TestStore billing = null;
        using var s = new Store(prepare: () => billing = TestStore.Install(World.Current), beforeOpen: facade => facade.purchaseAnswerSeconds = 5f);
        billing.lateSeconds = 2f;
        billing.Then(answer);
        var f = s.Form;
        var cfg = s.Config;
        s.m.Key(tab);
        var (gold0, gems0, beans0) = (cfg.Gold, cfg.Gem, PrefKeys.Beans.Get());
        s.m.Key(pack);
        Assert.Equal(answer is StoreAnswer.Late or StoreAnswer.None, s.m.Ui.obj_panelIAP.activeSelf);
        if (when == When.AfterTheStoreClosed) s.Leave();
        // Long enough for the late answer and for the waiting panel to give up on a store that never answers.
        s.m.Step(6f);
        Assert.False(s.m.Ui.obj_panelIAP.activeSelf, "the waiting panel stayed up");
        Assert.Equal((gold0 + gold, gems0 + gems, beans0 + beans), (cfg.Gold, cfg.Gem, PrefKeys.Beans.Get()));
        Assert.Equal(success, f.popupInfor.isOpened);
        if (success) Assert.Equal(PopupInfor.PurchaseSuccess, f.popupInfor.strInfor);
        s.Dismiss();
        if (when == When.AfterTheStoreClosed) s.Open();
        else s.m.Key(tab);
        // The store shows what was paid, and a pack bought for good is no longer offered.
        Assert.Equal(Utils.ConvertToMoneyString(cfg.Gold.ToString()), f.txt_Gold.text);
        Assert.Equal(Utils.ConvertToMoneyString(cfg.Gem.ToString()), f.txt_Gem.text);
        Assert.Equal(PrefKeys.Beans.Get().ToString(), f.txt_Beans.text);
        Assert.Equal(!(pack == KeyCode.F4 && success), f.obj_removeForever.activeSelf);
        Assert.Equal(pack == KeyCode.F2 && success, f.obj_remove.activeSelf);
        Assert.True(f.obj_DoubleCoin.activeSelf);
        Assert.True(s.m.Errors() == "", s.m.Errors());
    }

    // the stored end that runs while the app is away
    [Theory]
    [InlineData("keytimeRemove")]
    [InlineData("Watchedvideo_Shop")]
    [InlineData("Watchedvideo_ShopBeans")]
    public void Back_from_a_pause_that_outlasted_a_stored_end_the_store_reads_it_again(string key)
    {
        using var s = new Store(prepare: () => StoredTime.WriteTimestamp(key, StoredTime.Now.AddSeconds(600)));
        var f = s.Form;
        var (timer, counter) = key switch
        {
            "keytimeRemove" => (f.obj_remove, (Func<int>)(() => f.countdownTime)),
            "Watchedvideo_Shop" => (f.obj_timeWatchVideo_coin, () => f.countdowntime_Video),
            _ => (f.obj_timewatchVideo_bean, (Func<int>)(() => f.countdowntime_Video_Beans)),
        };
        Assert.True(timer.activeSelf);
        var world = s.m.host.world;
        world.SendApplicationPause(true);
        s.clock.Advance(TimeSpan.FromSeconds(300));
        world.SendApplicationPause(false);
        Assert.InRange(counter(), 298, 300);
        world.SendApplicationPause(true);
        s.clock.Advance(TimeSpan.FromSeconds(400));
        world.SendApplicationPause(false);
        Assert.Equal(0, counter());
        s.m.Step(1.1f);
        Assert.False(timer.activeSelf, "the timer of an end already past still shows");
        Assert.Equal("", Prefs.GetString(key, "x"));
    }

    // the products the player owns from another machine -> the message, and which packs are still offered
    [Theory]
    [InlineData(new string[0], "Nothing to Restore", true, true)]
    [InlineData(new[] { "removeadspack4" }, "Restore Purchase Completed", false, true)]
    [InlineData(new[] { "doublecoinpack1", "goldpack1" }, "Restore Purchase Completed", true, false)]
    public void Restore_gives_back_the_packs_bought_for_good_and_says_so(string[] owned, string message, bool removeForeverOffered, bool doubleOffered)
    {
        TestStore billing = null;
        using var s = new Store(prepare: () => billing = TestStore.Install(World.Current));
        foreach (var id in owned) billing.Own(id);
        int gold = s.Config.Gold;
        s.m.Key(KeyCode.R);
        var overlays = ServiceOverlays.instance;
        Assert.True(overlays.messagePanel.activeSelf);
        Assert.Equal(message, overlays.txt_Msg.text);
        Assert.Equal(removeForeverOffered, s.Form.obj_removeForever.activeSelf);
        Assert.Equal(doubleOffered, s.Form.obj_DoubleCoin.activeSelf);
        // A restore gives back what was bought for good, never its coins again.
        Assert.Equal(gold, s.Config.Gold);
    }
}
