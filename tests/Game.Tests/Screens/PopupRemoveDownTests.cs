// The menu's offer to undo a level drop, built headless with the progress store, the services facade and
// stand-ins for the menu's coin store and story map: the offer chosen by the losses since the start, the undo
// for a watched video, for gems, for coins and for a free VIP use, each paid once, and the way to the store
// when the balance is short.
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Screens;

/// <summary>
/// The constructor builds a small menu on a HeadlessHost and leaves the story dropped from level 5
/// to 3 with the offer pending, and xUnit repeats this for each test case. A test then sets losses
/// and balances, opens the popup, and acts through a named button or the popup's own method.
/// Results are read from ConfigManager, from the forms, and from LoadSceneManager's
/// isCheckShowRemove, which stays true until an undo succeeds. A video's reward takes a longer way
/// round: the progress store reaches the popup through MenuStandIn.
/// </summary>
public sealed class PopupRemoveDownTests : IDisposable
{
    readonly HeadlessHost host;
    readonly ConfigManager cfg;
    readonly PopupRemoveDown popup;
    readonly UIManager menu;
    readonly MenuStandIn screens;

    /// <summary>What the progress store's video grant reaches in the menu.</summary>
    sealed class MenuStandIn(PopupRemoveDown popup) : IMenuScreens
    {
        public bool IsAlive => true;
        public ICoinStore formcoins => null;
        public bool FreeCoinsOpen => false;
        public void FreeCoinsShowCoins(string money) { }
        public void FreeCoinsShowGems(string money) { }
        public void FreeCoinsCallTimeWatchVideoCoin() { }
        public bool StoryMapOpen => true;
        public void PopupLevelCallTimeWatchVideoCoin() { }
        /// <summary>
        /// The one callback with an effect here: it passes the video grant on to the real popup,
        /// which then closes after its delay.
        /// </summary>
        public void PopupRemoveDownDelayCloseRemove() => popup.DelayCloseRemove();
        public void ShowDialogCoin(string text) { }
    }

    public PopupRemoveDownTests()
    {
        host = new HeadlessHost();
        cfg = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        // The flag marks the offer as pending. Tests expect it cleared by an undo and kept by a
        // dismissal, a broken-off video or a short balance.
        new GameObject("LoadSceneManager").AddComponent<LoadSceneManager>().isCheckShowRemove = true;
        GameServices.Ensure();

        var canvas = UIBuild.Canvas("Menu");
        var root = canvas.transform;
        menu = canvas.gameObject.AddComponent<UIManager>();
        menu.formcoins = Form<FormCoins>(root, "FormCoins");
        // Three lists, one per store tab, so a test can tell which tab was opened by which list is
        // active.
        menu.formcoins.lstScrolls = Enumerable.Range(0, 3).Select(i => UIBuild.Rect("List" + i, menu.formcoins.transform, Vector2.Zero, Vector2.One).gameObject).ToArray();
        menu.formStoryPlay = Form<FormStoryPlay>(root, "FormStoryPlay");
        var level = UIBuild.Fill("PopupLevel", menu.formStoryPlay.transform).gameObject;
        menu.formStoryPlay.popupLevel = level.AddComponent<PopupLevel>();
        level.SetActive(false);
        var p = UIBuild.Fill("PopupRemoveDown", root).transform;
        popup = p.gameObject.AddComponent<PopupRemoveDown>();
        popup.btnVideo = Button(p, "btnVideo", popup.WatchVideoToRemove);
        popup.btnUseGem = Button(p, "btnUseGem", popup.UseGem);
        popup.btnFreeVip = Button(p, "btnFreeVip", popup.FreeVipUse);
        popup.btnUseCoin = Button(p, "btnUseCoin", popup.UseCoin);
        popup.btnCancel = Button(p, "btnCancel", popup.OnClickClose);
        popup.txt_GemYouHave = UIBuild.Text("txt_GemYouHave", p, "", 20f, Vector2.Zero, new Vector2(200f, 30f));
        popup.txt_Coin = UIBuild.Text("txt_Coin", p, "", 20f, Vector2.Zero, new Vector2(200f, 30f));
        popup.img_Coin = UIBuild.Image("img_Coin", p, UISprites.Circle, Color.white, Vector2.Zero, new Vector2(30f, 30f));
        // Everything starts hidden, so a button seen after Open was shown by Open.
        foreach (var b in new[] { popup.btnVideo, popup.btnUseGem, popup.btnFreeVip, popup.btnUseCoin, popup.btnCancel }) b.gameObject.SetActive(false);
        p.gameObject.SetActive(false);
        host.Step();

        screens = new MenuStandIn(popup);
        cfg.uiManager = screens;
        menu.formStoryPlay.Open();
        // A loss at level index 5 dropped the story to 3.
        cfg.LevelPre = 5;
        cfg.LevelCurrent = 3;
        host.StepSeconds(0.4f);
    }

    /// <summary>
    /// xUnit calls this after each test case, so the next constructor begins with a new host.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>The map was shown again: its marker moves and then its level popup opens.</summary>
    bool MapShowsItsLevelPopup()
    {
        var map = menu.formStoryPlay;
        // A level popup that is already open proves nothing about a redraw, so it counts as
        // failure. Tests therefore close it before the action that should show the map again.
        if (map.popupLevel.isOpened) return false;
        // Steps just past both of the map's waits, with a tenth of a second to spare.
        host.StepSeconds(FormStoryPlay.FirstWait + FormStoryPlay.PopupWait + 0.1f);
        return map.popupLevel.isOpened;
    }

    /// <summary>
    /// The object is switched off once the component is on it, so a form stays hidden until its
    /// Open is called.
    /// </summary>
    static T Form<T>(Transform root, string name) where T : FormBase, new()
    {
        var rt = UIBuild.Fill(name, root);
        var f = rt.gameObject.AddComponent<T>();
        rt.gameObject.SetActive(false);
        return f;
    }

    /// <summary>
    /// The object's name is what host.PressButton later looks up, so it must match the names used
    /// in the tests.
    /// </summary>
    static Button Button(Transform parent, string name, Action onClick) => UIBuild.Button(name, parent, name, Vector2.Zero, new Vector2(100f, 40f), onClick);

    static bool Shown(Button b) => b.gameObject.activeSelf;

    /// <summary>
    /// One loss brings the video and the coins, two bring the gems with a cancel button. Three
    /// losses with a free VIP use in hand show that use alone, and no loss leaves the popup open
    /// without a button.
    /// </summary>
    [Theory]
    // losses since the start, free VIP uses: video, gems, free VIP, coins, cancel shown
    [InlineData(1, 0, true, false, false, true, false)]
    [InlineData(2, 0, false, true, false, false, true)]
    [InlineData(3, 1, false, false, true, false, false)]
    [InlineData(0, 0, false, false, false, false, false)]
    public void The_offer_follows_the_losses_since_the_game_started(int losses, int freeUses, bool video, bool gems, bool free, bool coins, bool cancel)
    {
        cfg.CountMatchLose = losses;
        cfg.FreeRemovedown = freeUses;
        popup.Open();
        Assert.True(popup.isOpened);
        Assert.Equal(new[] { video, gems, free, coins, cancel },
            new[] { Shown(popup.btnVideo), Shown(popup.btnUseGem), Shown(popup.btnFreeVip), Shown(popup.btnUseCoin), Shown(popup.btnCancel) });
        // No balance is set in this test, so the 3 gems here and the 500 coins below are what the
        // progress store starts with.
        if (gems) Assert.Equal("You have 3", popup.txt_GemYouHave.text);
        if (coins) Assert.Equal(Utils.ConvertToMoneyString("500"), popup.txt_Coin.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_loss_is_undone_for_a_video_watched_to_the_end(bool watched)
    {
        cfg.CountMatchLose = 1;
        popup.Open();
        Assert.True(host.PressButton("btnVideo"));
        var overlay = ServiceOverlays.instance;
        Assert.True(overlay.videoPanel.activeSelf);
        // Both cases close the video with the same button; only the time watched decides whether
        // the undo is granted.
        host.StepSeconds(watched ? overlay.videoSeconds + 0.1f : 1f);
        Assert.True(host.PressButton("btn_CloseVideo"));
        if (!watched)
        {
            Assert.Equal(3, cfg.LevelCurrent);
            Assert.True(popup.isOpened);
            Assert.True(LoadSceneManager.current.isCheckShowRemove);
            return;
        }
        Assert.Equal(5, cfg.LevelCurrent);
        // The previous level ends one below the restored one: 5 - 1 = 4.
        Assert.Equal(4, cfg.LevelPre);
        Assert.False(LoadSceneManager.current.isCheckShowRemove);
        // Closed here so that MapShowsItsLevelPopup can tell a fresh opening from the old one.
        menu.formStoryPlay.popupLevel.Close();
        // The popup closes on a delay after the grant: still open at 0.6 seconds, gone by 0.8.
        host.StepSeconds(0.6f);
        Assert.True(popup.isOpened);
        host.StepSeconds(0.2f);
        Assert.False(popup.isOpened);
        Assert.True(MapShowsItsLevelPopup());
    }

    public enum Pay { Gems, Coins, FreeVip }

    [Theory]
    [InlineData(Pay.Gems)]
    [InlineData(Pay.Coins)]
    [InlineData(Pay.FreeVip)]
    public void A_paid_or_free_undo_restores_the_level_once_however_often_it_is_pressed(Pay pay)
    {
        // The coin offer belongs to the first loss, the gem and free VIP offers to later ones.
        cfg.CountMatchLose = pay == Pay.Coins ? 1 : 2;
        cfg.FreeRemovedown = pay == Pay.FreeVip ? 1 : 0;
        // The balances would cover a second payment: 5 - 2 leaves 3 gems and 4500 - 2000 leaves
        // 2500 coins. A repeated charge would therefore show in the totals.
        cfg.Gem = 5;
        cfg.Gold = 4500;
        popup.Open();
        // The methods are called directly, so a disabled button cannot hide a second charge. The
        // three calls fall within the closing delay.
        for (int i = 0; i < 3; i++)
        {
            switch (pay)
            {
                case Pay.Gems: popup.UseGem(); break;
                case Pay.Coins: popup.UseCoin(); break;
                default: popup.FreeVipUse(); break;
            }
            host.Step();
        }
        Assert.Equal(5, cfg.LevelCurrent);
        Assert.Equal(4, cfg.LevelPre);
        Assert.Equal(pay == Pay.Gems ? 3 : 5, cfg.Gem);
        Assert.Equal(pay == Pay.Coins ? 2500 : 4500, cfg.Gold);
        Assert.Equal(0, cfg.FreeRemovedown);
        Assert.False(LoadSceneManager.current.isCheckShowRemove);
        if (pay == Pay.Gems) Assert.False(popup.btnUseGem.interactable);
        if (pay == Pay.Gems) Assert.Equal("You have 3", popup.txt_GemYouHave.text);
        if (pay == Pay.Coins) Assert.Equal(Utils.ConvertToMoneyString("2500"), popup.txt_Coin.text);
        host.StepSeconds(0.8f);
        Assert.False(popup.isOpened);
        // What was paid is on disk.
        Assert.Equal(cfg.Gem, Prefs.GetInt("key_gem", -1));
        // The default of -1 makes a value that was never written fail the check.
        Assert.Equal(5, Prefs.GetInt("levelCurrent0", -1));
    }

    [Theory]
    [InlineData(Pay.Gems, 1)]
    [InlineData(Pay.Coins, 0)]
    public void Too_few_gems_or_coins_charge_nothing_and_open_the_coin_store_instead(Pay pay, int tab)
    {
        cfg.CountMatchLose = pay == Pay.Coins ? 1 : 2;
        // An undo costs 2 gems or 2000 coins, so 1 gem and 1999 coins are each one short.
        cfg.Gem = 1;
        cfg.Gold = 1999;
        popup.Open();
        if (pay == Pay.Gems) popup.UseGem(); else popup.UseCoin();
        Assert.Equal(1, cfg.Gem);
        Assert.Equal(1999, cfg.Gold);
        Assert.Equal(3, cfg.LevelCurrent);
        Assert.False(popup.isOpened);
        Assert.True(menu.formcoins.isOpened);
        // The store takes the place of both the offer and the map.
        Assert.False(menu.formStoryPlay.isOpened);
        // Nothing was undone, so the offer stays pending.
        Assert.True(LoadSceneManager.current.isCheckShowRemove);
        // The store took the tab it was asked for, for this opening only.
        Assert.Equal(new[] { tab == 0, tab == 1, false }, menu.formcoins.lstScrolls.Select(l => l.activeSelf));
        Assert.Equal(0, menu.formcoins.indexOpenTab);
    }

    [Fact]
    public void Dismissing_the_offer_keeps_the_drop_and_redraws_the_map()
    {
        // Two losses, because the cancel button is shown with the gem offer and not after the
        // first loss.
        cfg.CountMatchLose = 2;
        popup.Open();
        menu.formStoryPlay.popupLevel.Close();
        Assert.True(host.PressButton("btnCancel"));
        Assert.False(popup.isOpened);
        Assert.Equal(3, cfg.LevelCurrent);
        Assert.True(MapShowsItsLevelPopup());
        Assert.True(LoadSceneManager.current.isCheckShowRemove);
    }

    /// <summary>
    /// From 3 with 5 before, the level returns to 5 and the previous one becomes 4. With both at 0
    /// the previous level stops at 0 instead of going negative. At 4 with 2 before there was no
    /// drop, so neither value changes.
    /// </summary>
    [Theory]
    // level now, level before the match: level and previous level after the undo
    [InlineData(3, 5, 5, 4)]
    [InlineData(0, 1, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(4, 2, 4, 2)]
    public void The_undo_puts_the_story_back_where_the_match_was_played(int current, int pre, int currentAfter, int preAfter)
    {
        cfg.LevelPre = pre;
        cfg.LevelCurrent = current;
        // Works on the progress store alone; the popup is not opened and nothing is paid.
        PopupRemoveDown.UndoDrop(cfg);
        Assert.Equal(currentAfter, cfg.LevelCurrent);
        Assert.Equal(preAfter, cfg.LevelPre);
    }
}
