/*
 * Drives a live ConfigManager inside a headless host and checks what it keeps in memory and what
 * reaches the store. Launch builds a host over one folder shared by the whole test, so a second
 * Launch, or a bare PreferenceStore from Reopen, picks up what the previous launch wrote. Tests
 * that reopen the folder dispose of the host first. Reward tests compare balances before and after
 * a call, and purchase tests plug FakeStore in through FakeMenu or FakeBattle to see which
 * confirmations come back.
 */
using Stickstorm.Platform;

namespace Stickstorm.Game.Tests.Progress;

/// <summary>Progress written through a real store file, then read back by a fresh process-like reopen.</summary>
public sealed class ConfigManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid keeps tests out of each other's saves
    /// while launches within one test share the folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "stickstorm-cfg-" + Guid.NewGuid().ToString("N"));
    /// <summary>The date each launch's clock shows.</summary>
    DateTime today = new(2026, 12, 23);

    public void Dispose()
    {
        // A folder that is missing or still held open raises an IOException, which is swallowed so
        // that cleanup cannot fail a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>One "launch": a headless world over the data folder with a live progress store.</summary>
    HeadlessHost Launch(Action<HeadlessHost> beforeStart = null)
    {
        var host = new HeadlessHost(dataDir: dir);
        // The copy fixes the clock for this launch; changing today afterwards affects only the
        // next Launch.
        var date = today;
        ConfigManager.Today = () => date;
        // Runs before ConfigManager exists, because start-up looks at what is already in the scene
        // when it decides whether to keep the loss counter.
        beforeStart?.Invoke(host);
        new GameObject("ConfigManager").AddComponent<ConfigManager>();
        host.Step();
        return host;
    }

    /// <summary>
    /// Bypasses ConfigManager, so the asserts see the stored keys and not the live properties.
    /// </summary>
    static PreferenceStore Reopen(string dir) => new(dir);

    [Fact]
    public void FirstLaunchSetsUpHeroOneAndTheDefaults()
    {
        // The block ends the host before Reopen, so the second half of the test reads the folder
        // and not live state.
        using (var host = Launch())
        {
            var c = ConfigManager.instance;
            Assert.Equal((1, 1, 1), (c.IndexHero, c.LvChar, c.UnlockTransform));
            Assert.Equal((500, 3, 0, 0, 0), (c.Gold, c.Gem, c.Vip, c.ChapterCurrent, c.LevelCurrent));
        }
        var s = Reopen(dir);
        Assert.Equal(1, s.GetInt("isFirstLoad"));
        Assert.Equal(1, s.GetInt("idChar"));
        Assert.Equal(1, s.GetInt("characterlevel1"));
        Assert.Equal(1, s.GetInt("charUnlockTrans1"));
        Assert.Equal(500, s.GetInt("key_gold"));
        Assert.Equal(3, s.GetInt("key_gem"));
        Assert.Equal(0, s.GetInt("beans", 0));
        // This date is a constant that ignores the clock; only datenow follows Today, written as
        // year, month and day with leading zeros.
        Assert.Equal("20200520", s.GetString("datefuture"));
        Assert.Equal("20261223", s.GetString("datenow"));
        // A key that is absent could also read as zero, so HasKey is what shows that these were
        // really written.
        Assert.True(s.HasKey("levelCurrent0") && s.HasKey("levelPre0") && s.HasKey("vipCurrent"));
    }

    [Fact]
    public void LaterLaunchKeepsProgressAndTheFirstDateAndRewritesToday()
    {
        using (var host = Launch())
        {
            var c = ConfigManager.instance;
            c.Gold = 1234;
            // Chapter goes first because the level is stored under the current chapter: the 7
            // below lands in levelCurrent1.
            c.ChapterCurrent = 1;
            c.LevelCurrent = 7;
            c.CountMatchLose = 4;
            c.CountMatch = 9;
            host.Step();
        }
        // Crossing into a new year with a one-digit month and day also checks the padding,
        // 20270102.
        today = new DateTime(2027, 1, 2);
        using (var host = Launch())
        {
            var c = ConfigManager.instance;
            Assert.Equal(1234, c.Gold);
            Assert.Equal((1, 7), (c.ChapterCurrent, c.LevelCurrent));
            Assert.Equal(9, c.CountMatch);
            // A cold start (no loading-scene carrier) resets the loss counter before reading it.
            Assert.Equal(0, c.CountMatchLose);
        }
        var s = Reopen(dir);
        Assert.Equal("20200520", s.GetString("datefuture"));
        Assert.Equal("20270102", s.GetString("datenow"));
        Assert.Equal(0, s.GetInt("countmatchlose"));
        Assert.Equal(7, s.GetInt("levelCurrent1"));
    }

    [Fact]
    public void ReturningFromBattleKeepsTheLossCounter()
    {
        using (var host = Launch()) { ConfigManager.instance.CountMatchLose = 2; host.Step(); }
        // The same two launches without a LoadSceneManager would reset the counter to 0; its
        // presence before start-up is what keeps the 2.
        using (var host = Launch(h => new GameObject("Loader").AddComponent<LoadSceneManager>()))
            Assert.Equal(2, ConfigManager.instance.CountMatchLose);
    }

    [Fact]
    public void LevelKeysFollowTheChapterAtTheMomentOfTheWrite()
    {
        using var host = Launch();
        var c = ConfigManager.instance;
        // A fresh save is in chapter 0, so 4 goes to levelCurrent0. After the switch, 9 goes to
        // levelCurrent1 and leaves the 4 untouched.
        c.LevelCurrent = 4;
        c.ChapterCurrent = 1;
        c.LevelCurrent = 9;
        Assert.Equal(4, Prefs.GetInt("levelCurrent0"));
        Assert.Equal(9, Prefs.GetInt("levelCurrent1"));
    }

    [Fact]
    public void SecondConfigManagerDestroysItself()
    {
        using var host = Launch();
        var first = ConfigManager.instance;
        var dup = new GameObject("Dup").AddComponent<ConfigManager>();
        host.Step();
        Assert.Same(first, ConfigManager.instance);
        // The variable still holds a reference, so this relies on the component's own == treating
        // a destroyed object as null; Assert.Null would look at the bare reference and fail.
        Assert.True(dup == null);
    }

    /// <summary>
    /// Kinds 0 and 5 count one watched video and kind 8 counts two, up to a ceiling of 10: 9 + 2
    /// gives 10, not 11. Kinds 9 and 10 pay a gem without counting, and kinds 1, 11 and -1 pay
    /// nothing.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> VideoKinds => new()
    {
        // kind, level, pre, watched before -> gold delta, gem delta, watched after
        { 0, 0, 0, 3, 200, 0, 4 },
        { 5, 0, 0, 3, 200, 0, 4 },
        { 8, 0, 0, 8, 200, 0, 10 },
        { 8, 0, 0, 9, 200, 0, 10 },
        { 9, 0, 0, 3, 0, 1, 3 },
        { 10, 0, 0, 3, 0, 1, 3 },
        { 0, 0, 0, 10, 200, 0, 10 },
        { 1, 0, 0, 3, 0, 0, 3 },
        { 11, 0, 0, 3, 0, 0, 3 },
        { -1, 0, 0, 3, 0, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(VideoKinds))]
    public void RewardedVideoKinds(int kind, int level, int pre, int watched, int goldDelta, int gemDelta, int watchedAfter)
    {
        using var host = Launch();
        var c = ConfigManager.instance;
        c.LevelCurrent = level; c.LevelPre = pre;
        MissionVIP.instance.TimeWatchVideo = watched;
        // Balances are taken after launch, so the rows hold only deltas and do not depend on the
        // starting 500 gold and 3 gems.
        int gold = c.Gold, gem = c.Gem;
        c.RewardSuccessVideo(kind);
        Assert.Equal(gold + goldDelta, c.Gold);
        Assert.Equal(gem + gemDelta, c.Gem);
        Assert.Equal(watchedAfter, MissionVIP.instance.TimeWatchVideo);
        // Read with no step in between, so the grant must write its key at once.
        Assert.Equal(c.Gold, Prefs.GetInt("key_gold"));
    }

    /// <summary>
    /// Kind 3 acts only when pre is above level: level returns to pre, and pre becomes one less
    /// than that. From 5 and 7 the result is 7 and 6, so pre does not take the old level 5. With
    /// pre equal or lower nothing changes and the video is not counted.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 7, 6, true)]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(0, 1, 1, 0, true)]
    [InlineData(6, 4, 6, 4, false)]
    public void LevelDropUndo(int level, int pre, int levelAfter, int preAfter, bool counted)
    {
        using var host = Launch();
        var c = ConfigManager.instance;
        c.LevelCurrent = level; c.LevelPre = pre;
        MissionVIP.instance.TimeWatchVideo = 0;
        c.RewardSuccessVideo(3);
        Assert.Equal((levelAfter, preAfter), (c.LevelCurrent, c.LevelPre));
        Assert.Equal(counted ? 1 : 0, MissionVIP.instance.TimeWatchVideo);
    }

    /// <summary>
    /// Supplies pack sizes by index and records each call made to it, so a test can tell whether a
    /// purchase was confirmed and with what text.
    /// </summary>
    sealed class FakeStore : ICoinStore
    {
        public bool isOpened { get; set; } = true;
        /// <summary>
        /// Coin products 0 to 7 index this list directly. Bean products start at 8 and gem products
        /// at 14, so product 9 reads the second bean entry and product 15 the second gem entry.
        /// </summary>
        public IReadOnlyList<int> lstGold { get; set; } = new[] { 1000, 333, 3, 4, 5, 6, 7, 8 };
        public IReadOnlyList<int> lstBeansAdd { get; set; } = new[] { 2, 5, 1, 1, 1, 1 };
        public IReadOnlyList<int> lstGoldAddbeans { get; set; } = new[] { 100, 250, 0, 0, 0, 0 };
        public IReadOnlyList<int> lstGem { get; set; } = new[] { 10, 20, 30, 40, 50, 60, 70, 80 };
        public bool isSaleGem { get; set; }
        /// <summary>
        /// Backed by the real preference key, so beans granted through the store form show up in
        /// Prefs, where the test looks.
        /// </summary>
        public int CountBeans { get => Prefs.GetInt("beans"); set => Prefs.SetInt("beans", value); }
        public string gold, gems, info; public bool success; public int opened, cooldowns; public bool doubleHidden;
        public void ShowGold(string money) => gold = money;
        public void ShowGems(string money) => gems = money;
        public void CallTimeWatchVideoCoin() => cooldowns++;
        public void OpenInfo(string text, bool isSuccess) { info = text; success = isSuccess; opened++; }
        public void HideDoubleCoinOffer() => doubleHidden = true;
    }

    /// <summary>
    /// Menu side with its optional panels reported closed, which leaves the coin form as the place
    /// where a purchase is shown.
    /// </summary>
    sealed class FakeMenu(FakeStore store) : IMenuScreens
    {
        public bool IsAlive => true;
        public ICoinStore formcoins => store;
        public bool FreeCoinsOpen => false;
        public void FreeCoinsShowCoins(string money) { }
        public void FreeCoinsShowGems(string money) { }
        public void FreeCoinsCallTimeWatchVideoCoin() { }
        public bool StoryMapOpen => false;
        public void PopupLevelCallTimeWatchVideoCoin() { }
        public void PopupRemoveDownDelayCloseRemove() { }
        public string dialog;
        public void ShowDialogCoin(string text) => dialog = text;
    }

    /// <summary>
    /// Battle side, handing out the same kind of store through formShops.
    /// </summary>
    sealed class FakeBattle(FakeStore store) : IBattleScreens
    {
        public ICoinStore formShops => store;
        public bool SaveMeOpen => true;
        public string gemText;
        public void SetGemYouHave(string text) => gemText = text;
    }

    // product, in menu, sale on, percent -> gold delta, gem delta, beans delta
    [Theory]
    [InlineData(0, true, false, 20f, 1000, 0, 0)]
    [InlineData(0, true, true, 20f, 1200, 0, 0)]
    [InlineData(1, false, true, 15f, 382, 0, 0)]
    [InlineData(8, true, false, 0f, 100, 0, 2)]
    [InlineData(9, false, false, 0f, 0, 0, 5)]
    [InlineData(14, true, false, 0f, 0, 10, 0)]
    [InlineData(15, false, true, 50f, 0, 30, 0)]
    [InlineData(27, true, false, 0f, 0, 0, 0)]
    [InlineData(-3, true, false, 0f, 0, 0, 0)]
    public void PurchaseGrants(int product, bool inMenu, bool sale, float percent, int goldDelta, int gemDelta, int beansDelta)
    {
        using var host = Launch();
        var c = ConfigManager.instance;
        var store = new FakeStore();
        // Just one side is connected per row, so a grant has to find the store through the menu or
        // through the battle screens.
        if (inMenu) c.uiManager = new FakeMenu(store); else ConfigManager.battleScreens = new FakeBattle(store);
        var cc = new GameObject("Services").AddComponent<CC_Interface>();
        // The sale percentage is added to the pack and the fraction dropped: 333 at 15 percent is
        // 382.95 and pays 382; 20 gems at 50 percent pay 30.
        cc.saleEnable = sale; cc.propo_sale = percent;
        int gold = c.Gold, gem = c.Gem, beans = Prefs.GetInt("beans"), earned = MissionVIP.instance.CoinEarn;
        // Ids outside the ranges still reach a method: -3 goes to coins and 27 to gems, and both
        // must grant nothing. Product 8 in the menu pays 2 beans plus 100 gold, while product 9 in
        // battle pays 5 beans and no gold.
        if (product <= 7) c.PurchaseSuccessCoin(product);
        else if (product <= 13) c.PurchaseSuccessBeans(product);
        else c.PurchaseSuccessGems(product);
        Assert.Equal(gold + goldDelta, c.Gold);
        Assert.Equal(gem + gemDelta, c.Gem);
        Assert.Equal(beans + beansDelta, Prefs.GetInt("beans"));
        // Bought coins count as earned too, with the sale bonus included.
        if (product <= 7) Assert.Equal(earned + goldDelta, MissionVIP.instance.CoinEarn);
        // No row has a negative delta, so a positive sum means something was paid, and then the
        // info panel must open once; an unknown product must not open it.
        bool granted = goldDelta + gemDelta + beansDelta > 0;
        Assert.Equal(granted ? 1 : 0, store.opened);
        if (granted) Assert.True(store.success);
    }

    [Fact]
    public void DoubleCoinPackIsStoredAndTheOfferHidden()
    {
        using var host = Launch();
        var store = new FakeStore();
        // Connected before the purchase, so that both the confirmation text and the request to
        // hide the offer reach the fake.
        ConfigManager.instance.uiManager = new FakeMenu(store);
        ConfigManager.instance.PurchaseSuccessDoubleCoin();
        Assert.Equal(1, Prefs.GetInt("iap_double"));
        Assert.True(store.doubleHidden);
        Assert.Equal("Your Purchase was successful", store.info);
    }
}
