// The single live copy of the player's progress. Every property setter writes through to the preference store
// at once, so nothing waits in memory for a later save. It also turns finished purchases and watched videos
// into goods.
using System.Globalization;
using Stickstorm.Platform;

namespace Stickstorm.Game.Progress;

[ExecutionOrder(-1000)]
public partial class ConfigManager : Behaviour
{
    public static ConfigManager instance { get => Singletons.Get<ConfigManager>(); set => Singletons.Set(value); }

    /// <summary>Clock for the launch date, per world; tests pin it.</summary>
    public static Func<DateTime> Today { get => today.Value ?? DeviceToday; set => today.Value = value; }

    /// <summary>
    /// Empty until a test sets a clock; while it holds null, Today falls back to the device clock,
    /// so assigning null to Today brings that clock back.
    /// </summary>
    static readonly WorldLocal<Func<DateTime>> today = new();
    static readonly Func<DateTime> DeviceToday = () => DateTime.Now;

    /// <summary>
    /// Cached copies of stored values. Assign through the properties: writing a field directly
    /// changes what the game shows but leaves the store with the old number.
    /// </summary>
    int gold, gem, levelCurrent, levelPre, chapterCurrent, countMatch, countMatchWin, countMatchLose, vip, freeRemovedown;
    int spinWheelFree, spinWheelVideo, indexHero, lvChar, unlockTransform;

    /// <summary>The menu's screens; absent (or destroyed) in the battle scene.</summary>
    public IMenuScreens uiManager;
    /// <summary>The battle's screens; set by the battle controller.</summary>
    public static IBattleScreens battleScreens { get => Singletons.Get<IBattleScreens>(); set => Singletons.Set(value); }

    public int Gold { get => gold; set { gold = value; PrefKeys.Gold.Set(value); } }
    public int Gem { get => gem; set { gem = value; PrefKeys.Gem.Set(value); } }
    /// <summary>
    /// The store key is built from chapterCurrent, so ChapterCurrent must be set first or the level
    /// lands under another chapter's key. Setting ChapterCurrent alone does not reload this value
    /// or LevelPre; both keep the former chapter's numbers until assigned again.
    /// </summary>
    public int LevelCurrent { get => levelCurrent; set { levelCurrent = value; PrefKeys.LevelCurrent(chapterCurrent).Set(value); } }
    public int LevelPre { get => levelPre; set { levelPre = value; PrefKeys.LevelPre(chapterCurrent).Set(value); } }
    public int ChapterCurrent { get => chapterCurrent; set { chapterCurrent = value; PrefKeys.ChapterCurrent.Set(value); } }
    public int CountMatch { get => countMatch; set { countMatch = value; PrefKeys.CountMatch.Set(value); } }
    public int CountMatchWin { get => countMatchWin; set { countMatchWin = value; PrefKeys.CountMatchWin.Set(value); } }
    public int CountMatchLose { get => countMatchLose; set { countMatchLose = value; PrefKeys.CountMatchLose.Set(value); } }
    public int Vip
    {
        get => vip;
        // The stored value is written whether or not the VIP tracker exists; a missing tracker is
        // skipped and does not learn the level later by itself.
        set
        {
            vip = value;
            PrefKeys.VipCurrent.Set(value);
            if (MissionVIP.instance) MissionVIP.instance.VipCurrent = value;
        }
    }
    public int FreeRemovedown { get => freeRemovedown; set { freeRemovedown = value; PrefKeys.FreeRemoveDown.Set(value); } }
    public int SpinWheelFree { get => spinWheelFree; set { spinWheelFree = value; PrefKeys.SpinWheelFree.Set(value); } }
    public int SpinWheelVideo { get => spinWheelVideo; set { spinWheelVideo = value; PrefKeys.SpinWheelVideo.Set(value); } }
    /// <summary>
    /// Changes the chosen hero only. LvChar and UnlockTransform still hold the previous hero's
    /// values until they are assigned or GetDataChar is called.
    /// </summary>
    public int IndexHero { get => indexHero; set { indexHero = value; DataManager.SetIndexHero(UIConstant.GlobalData.idChar, value); } }
    /// <summary>
    /// Saved under the current indexHero, as is UnlockTransform, so IndexHero has to be set before
    /// either of them.
    /// </summary>
    public int LvChar { get => lvChar; set { lvChar = value; DataManager.SetLevelCharacter(indexHero, value); } }
    public int UnlockTransform { get => unlockTransform; set { unlockTransform = value; DataManager.SetUnlockTrans(indexHero, value); } }

    /// <summary>The menu is present when its screen manager is alive.</summary>
    public bool IsMenuPresent => uiManager is not null && (uiManager is not EngineObject eo || eo) && uiManager.IsAlive;

    protected override void Awake()
    {
        // A second copy, such as one from a scene loaded again, destroys itself and returns before
        // touching instance, so the first copy and its loaded values stay in charge.
        if (instance && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => StartUp();

    /// <summary>Loads the progress from the store, writing each value back through its property.</summary>
    public void StartUp()
    {
        if (PrefKeys.IsFirstLoad.Get() == 0)
        {
            // A new player starts with hero 1, LvChar 1 and transformations unlocked. By the
            // TransformLadder rules that means stages 1 and 2 are owned and stage 3 is on sale.
            SetDataChar(1, 1, 1);
            // Set after the hero values, so a start cut short before this line writes the defaults
            // again next time.
            PrefKeys.IsFirstLoad.Set(1);
        }
        else GetDataChar();

        // Without a current LoadSceneManager the run of losses starts over. This must stay above
        // the read of CountMatchLose further down, which would otherwise load the old count.
        if (!LoadSceneManager.current) PrefKeys.CountMatchLose.Set(0);

        // The chapter comes first because the two level keys below depend on it, both for reading
        // and for the write-back in their setters.
        ChapterCurrent = PrefKeys.ChapterCurrent.Get();
        LevelCurrent = PrefKeys.LevelCurrent(ChapterCurrent).Get();
        LevelPre = PrefKeys.LevelPre(ChapterCurrent).Get();

        if (!PrefKeys.DateFuture.Exists) PrefKeys.DateFuture.Set(PrefKeys.FirstDateFuture);
        // The invariant culture keeps the stored text in the same calendar and digits on every
        // device, whatever its regional settings.
        PrefKeys.DateNow.Set(Today().ToString("yyyyMMdd", CultureInfo.InvariantCulture));

        CountMatch = PrefKeys.CountMatch.Get();
        CountMatchWin = PrefKeys.CountMatchWin.Get();
        CountMatchLose = PrefKeys.CountMatchLose.Get();
        // Stored, so a restart on the same day does not give the free spin back.
        SpinWheelFree = PrefKeys.SpinWheelFree.Get();
        SpinWheelVideo = PrefKeys.SpinWheelVideo.Get();

        // Has to run before Vip is assigned below, since that setter passes the level on only to a
        // tracker that already exists.
        EnsureVipTracker();
        Gold = PrefKeys.Gold.Get();
        Gem = PrefKeys.Gem.Get();
        Vip = PrefKeys.VipCurrent.Get();
    }

    /// <summary>The VIP counters must exist before the VIP level is loaded.</summary>
    static void EnsureVipTracker()
    {
        if (MissionVIP.instance) return;
        var go = new GameObject("MissionVIP");
        go.AddComponent<MissionVIP>();
    }

    public void SetDataChar(int idChar, int lv, int unlockTrans)
    {
        // The hero index goes first: the next two setters save under it, and in another order they
        // would overwrite the previous hero's entries.
        IndexHero = idChar;
        LvChar = lv;
        UnlockTransform = unlockTrans;
    }

    public void GetDataChar()
    {
        // Same order as in SetDataChar, here also because the two reads below use the new
        // IndexHero as their key.
        IndexHero = DataManager.GetIndexHero(UIConstant.GlobalData.idChar);
        LvChar = DataManager.GetLevelCharacter(IndexHero);
        UnlockTransform = DataManager.GetUnlockTransform(IndexHero);
    }

    public void AddCoin(int coins) => Gold = Saturate(Gold, coins);

    /// <summary>A balance plus a grant, held at the integer limits: a grant near the limit must not wrap the
    /// balance round to a negative number.</summary>
    public static int Saturate(int balance, int add)
    {
        // The sum of two ints always fits in 64 bits, so the limit check sees the true value. For
        // example 2,147,483,600 + 200 gives 2,147,483,800, which is above the limit and comes back
        // as 2,147,483,647.
        long s = (long)balance + add;
        return s > int.MaxValue ? int.MaxValue : s < int.MinValue ? int.MinValue : (int)s;
    }

    static void CountWatchedVideo() { if (MissionVIP.instance) MissionVIP.instance.CountWatchedVideo(); }

    static string Money(int v) => Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The amount is fixed text, so it must change together with the 200 in cases 0, 5 and 8 of
    /// RewardSuccessVideo.
    /// </summary>
    const string CoinsDialog = "Congratulations!\n You have received 200 coins";
    const string GemDialog = "Congratulations!\n You have received +1 Gem";

    /// <summary>
    /// The id picks the reward: 0, 5 and 8 give 200 gold, 9 and 10 give one gem, 3 restores a lost
    /// level, and other ids do nothing. Each case stores the reward before it touches a screen, so
    /// the player keeps it even when no screen is there to show it.
    /// </summary>
    public void RewardSuccessVideo(int id)
    {
        // Null here means no live menu, which makes the menu calls below drop out and sends cases
        // 5 and 9 to the battle's store.
        var menu = IsMenuPresent ? uiManager : null;
        switch (id)
        {
            case 0:
                Gold = Saturate(Gold, 200);
                CountWatchedVideo();
                if (menu is not null && menu.FreeCoinsOpen)
                {
                    menu.FreeCoinsShowCoins(Money(Gold));
                    menu.FreeCoinsCallTimeWatchVideoCoin();
                }
                menu?.ShowDialogCoin(CoinsDialog);
                break;
            case 3:
                // Acts only after a drop. With LevelCurrent 4 and LevelPre 5 it sets them to 5 and
                // 4, so a repeated call finds nothing to restore.
                if (LevelCurrent < LevelPre)
                {
                    LevelCurrent = LevelPre;
                    // At level 0 LevelPre stays 0 instead of becoming -1.
                    if (LevelCurrent != 0) LevelPre = LevelCurrent - 1;
                    CountWatchedVideo();
                    menu?.PopupRemoveDownDelayCloseRemove();
                }
                break;
            case 5:
                Gold = Saturate(Gold, 200);
                // In battle the store shows both the new balance and the message; in the menu the
                // balance is refreshed only on an open store, and the menu itself shows the
                // dialog.
                if (menu is null)
                {
                    var store = battleScreens?.formShops;
                    store?.ShowGold(Money(Gold));
                    store?.CallTimeWatchVideoCoin();
                    CountWatchedVideo();
                    store?.OpenInfo(CoinsDialog, false);
                }
                else
                {
                    var store = menu.formcoins;
                    if (store is not null && store.isOpened) store.ShowGold(Money(Gold));
                    store?.CallTimeWatchVideoCoin();
                    CountWatchedVideo();
                    menu.ShowDialogCoin(CoinsDialog);
                }
                break;
            case 8:
                Gold = Saturate(Gold, 200);
                CountWatchedVideo();
                if (menu is not null)
                {
                    if (menu.FreeCoinsOpen) menu.FreeCoinsShowCoins(Money(Gold));
                    if (menu.StoryMapOpen) menu.PopupLevelCallTimeWatchVideoCoin();
                }
                CountWatchedVideo();
                menu?.ShowDialogCoin(CoinsDialog);
                break;
            case 9:
                Gem = Saturate(Gem, 1);
                {
                    // With neither store available the gem is still saved and nothing is shown.
                    var store = menu is not null ? menu.formcoins : battleScreens?.formShops;
                    store?.ShowGems(Money(Gem));
                    store?.OpenInfo(GemDialog, false);
                }
                break;
            case 10:
                Gem = Saturate(Gem, 1);
                if (menu is not null)
                {
                    menu.FreeCoinsShowGems(Money(Gem));
                    menu.ShowDialogCoin(GemDialog);
                }
                break;
        }
    }

    /// <summary>The store whose pack amounts a purchase uses: the menu's when the menu is present, else the battle's.</summary>
    ICoinStore StoreInUse() => (IsMenuPresent ? uiManager.formcoins : battleScreens?.formShops) ?? new DefaultCoinStore();

    /// <summary>
    /// Without a CC_Interface there is no sale, and the percentage below counts as 0.
    /// </summary>
    static bool SaleOn => CC_Interface.Current && CC_Interface.Current.saleEnable;
    static float SalePercent => CC_Interface.Current ? CC_Interface.Current.propo_sale : 0f;

    /// <summary>
    /// The three pack methods share one id numbering without overlap: 0 to 7 are coins, 8 to 13
    /// beans and 14 to 21 gems. Each ignores ids outside its own range or past the end of the
    /// store's list.
    /// </summary>
    public void PurchaseSuccessCoin(int id)
    {
        if (id < 0 || id > 7) return;
        // Never null: StoreInUse falls back to a DefaultCoinStore when neither screen offers one.
        var store = StoreInUse();
        if (id >= store.lstGold.Count) return;
        int a = store.lstGold[id];
        // The bonus is added to the pack before it is granted, so both the balance and the VIP
        // tracker's CoinEarn include it.
        if (SaleOn) a = Saturate(a, CC_Interface.SaleBonus(a, SalePercent));
        Gold = Saturate(Gold, a);
        if (MissionVIP.instance) MissionVIP.instance.CoinEarn = Saturate(MissionVIP.instance.CoinEarn, a);
        if (IsMenuPresent)
        {
            if (store.isOpened) store.ShowGold(Money(Gold));
            store.OpenInfo(null, true);
        }
        else
        {
            store.ShowGold(Money(Gold));
            store.OpenInfo(null, true);
        }
    }

    public void PurchaseSuccessBeans(int id)
    {
        // Turns the shared id into a list position: 8 becomes 0 and 13 becomes 5.
        int k = id - 8;
        if (k < 0 || k > 5) return;
        var store = StoreInUse();
        if (k >= store.lstBeansAdd.Count) return;
        store.CountBeans = Saturate(store.CountBeans, store.lstBeansAdd[k]);
        // A bean pack bought in battle adds no gold.
        if (IsMenuPresent && k < store.lstGoldAddbeans.Count) Gold = Saturate(Gold, store.lstGoldAddbeans[k]);
        if (store.isOpened) store.ShowGold(Money(Gold));
        store.OpenInfo(null, true);
    }

    public void PurchaseSuccessGems(int id)
    {
        // Turns the shared id into a list position: 14 becomes 0 and 21 becomes 7.
        int k = id - 14;
        if (k < 0 || k > 7) return;
        var store = StoreInUse();
        if (k >= store.lstGem.Count) return;
        int a = store.lstGem[k];
        bool menu = IsMenuPresent;
        // The menu's store carries its own gem sale flag; in battle the general sale switch
        // decides.
        bool bonus = menu ? store.isSaleGem : SaleOn;
        // The bonus is worked out from the pack size, not from the balance. Pack and bonus are
        // added in two held steps, then assigned once, so the store gets a single write.
        Gem = Saturate(Saturate(Gem, a), bonus ? CC_Interface.SaleBonus(a, SalePercent) : 0);
        if (store.isOpened) store.ShowGems(Money(Gem));
        store.OpenInfo(null, true);
        // The battle's save-me screen shows its own gem count, which would stay at the old number
        // if it were open during the purchase.
        if (!menu && battleScreens is not null && battleScreens.SaveMeOpen)
            battleScreens.SetGemYouHave("You have " + Gem.ToString(CultureInfo.InvariantCulture));
    }

    public void PurchaseSuccessDoubleCoin()
    {
        // The purchase is stored before any screen is updated; what follows only confirms it and
        // removes the offer.
        PrefKeys.IapDouble.Set(1);
        var store = StoreInUse();
        store.OpenInfo("Your Purchase was successful", true);
        store.HideDoubleCoinOffer();
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also comes through here, and without this check it would
        // clear the reference to the surviving copy.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
