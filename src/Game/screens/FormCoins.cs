// The coin and bean store, one form in both scenes (the menu's pieces are in FormCoins.Menu.cs). The battle
// opens it over a held fight (the bean button with no beans and too little gold, the revive offer without
// enough gems); its tabs sell coin and gem packs through the services facade (the store's purchase sheet
// answers) and beans for gold. Closing it there gives the fight back: the hold is lifted, the hero can be hit
// again and a waiting revive countdown resumes.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormCoins : FormBase, ICoinStore
{
    /// <summary>Tab to show: 0 coins, 1 gems, 2 beans.</summary>
    public int indexOpenTab;
    public Text txt_Gold, txt_Gem, txt_Beans, txt_Tab;
    /// <summary>The tab faces and the list under each tab.</summary>
    public Image[] tabs = Array.Empty<Image>();
    public GameObject[] lstScrolls = Array.Empty<GameObject>();
    public Sprite[] sprTabs_Select = Array.Empty<Sprite>(), sprTabs_NotSelect = Array.Empty<Sprite>();
    /// <summary>The coin video and the bean video, each with the timer of its cooldown.</summary>
    public GameObject obj_BeanVideo, obj_timeWatchVideo_coin, obj_timewatchVideo_bean;
    public Text txt_TimeCoin, txt_TimeBean;
    public static readonly string keyWatchedCoin = PrefKeys.WatchedVideoShop.Name, keyWatchedBeans = PrefKeys.WatchedVideoShopBeans.Name;
    StoredCooldown coinVideo, beanVideo;

    /// <summary>The coin video's cooldown (seconds left in countdowntime_Video).</summary>
    public StoredCooldown CoinVideo => coinVideo ??= new StoredCooldown(this, keyWatchedCoin, obj_timeWatchVideo_coin, txt_TimeCoin);
    public StoredCooldown BeanVideo => beanVideo ??= new StoredCooldown(this, keyWatchedBeans, obj_timewatchVideo_bean, txt_TimeBean);
    public int countdowntime_Video => CoinVideo.counter;
    public int countdowntime_Video_Beans => BeanVideo.counter;
    public PopupInfor popupInfor;
    /// <summary>Gold price and beans of the battle's bean offer.</summary>
    public int beanPackPrice = 500, beanPackCount = 3;

    static readonly string[] TabNames = { "COINS", "GEMS", "BEANS" };

    /// <summary>Price of each product in whole dollars, by product number (the VIP spend counter reads it).</summary>
    public static readonly int[] DefaultPrices = { 1, 2, 5, 10, 20, 35, 50, 100, 1, 2, 5, 10, 20, 35, 1, 2, 5, 10, 20, 35, 50, 100, 2, 5, 10, 20, 3 };
    public int[] lstIAP = (int[])DefaultPrices.Clone();
    public static readonly string keytimeRemoveAds = PrefKeys.KeyTimeRemove.Name, keyTimeForever = PrefKeys.KeyTimeForever.Name;
    /// <summary>Remove-ads periods (seconds) and the coins that come with them, for products 22 to 25.</summary>
    public static readonly int[] RemoveAdsSeconds = { 86400, 604800, 2592000 };
    public static readonly int[] RemoveAdsCoins = { 5000, 6000, 8500, 10000 };

    /// <summary>Not 0: the gem packs show the sale.</summary>
    public int isSaleGem;
    bool ICoinStore.isSaleGem => isSaleGem != 0;
    bool ICoinStore.isOpened => isOpened;
    public IReadOnlyList<int> lstGold => DefaultCoinStore.Gold;
    public IReadOnlyList<int> lstBeansAdd => DefaultCoinStore.BeansAdd;
    public IReadOnlyList<int> lstGoldAddbeans => DefaultCoinStore.GoldAddBeans;
    public IReadOnlyList<int> lstGem => DefaultCoinStore.Gem;

    public int CountBeans
    {
        get => GameManager.instance ? GameManager.instance.CountBeans : PrefKeys.Beans.Get();
        set
        {
            if (GameManager.instance) GameManager.instance.CountBeans = value;
            else PrefKeys.Beans.Set(value);
            if (txt_Beans) txt_Beans.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Open()
    {
        RequestRewarded();
        base.Open();
        OpenSceneParts();
        CoinVideo.OnOpen();
        BeanVideo.OnOpen();
        SelectTab(indexOpenTab);
        // The tab asked for holds for this opening only.
        indexOpenTab = 0;
        Refresh();
        AfterOpen();
    }

    /// <summary>Shows tab <paramref name="index"/>'s list with its selected face; the others are put away.</summary>
    public void SelectTab(int index)
    {
        Click();
        for (int i = 0; i < lstScrolls.Length; i++)
        {
            bool on = i == index;
            if (lstScrolls[i]) lstScrolls[i].SetActive(on);
            var faces = on ? sprTabs_Select : sprTabs_NotSelect;
            if (i < tabs.Length && tabs[i] && i < faces.Length) tabs[i].sprite = faces[i];
        }
        if (txt_Tab) txt_Tab.text = TabNames[Math.Clamp(index, 0, 2)];
    }

    public void Refresh()
    {
        var cfg = ConfigManager.instance;
        if (cfg) { ShowGold(Money(cfg.Gold)); ShowGems(Money(cfg.Gem)); }
        if (txt_Beans) txt_Beans.text = CountBeans.ToString(CultureInfo.InvariantCulture);
    }

    static string Money(int v) => Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>Buys the battle's bean pack with gold.</summary>
    public void BuyBeansWithGold()
    {
        var cfg = ConfigManager.instance;
        if (!cfg) return;
        if (cfg.Gold < beanPackPrice)
        {
            OpenInfo("Not enough coins", false);
            return;
        }
        cfg.Gold -= beanPackPrice;
        CountBeans += beanPackCount;
        if (GameManager.instance) GameManager.instance.UpdateGold();
        BattleAudio.SoundUI(5);
        Refresh();
    }

    /// <summary>Buys a gem pack (products 14 to 21) through the services facade; the panel waits for the store.</summary>
    public void BuyGems(int product) => Buy(product);
    /// <summary>Buys a coin pack (products 0 to 7).</summary>
    public void BuyCoin(int product) => Buy(product);

    /// <summary>A remove-ads pack was bought: the period is added to a running one (never to an end already
    /// past, which would shorten what was paid for), the coins are paid and the success popup is armed.</summary>
    public void PurchaseSuccessRemoveAds(int id)
    {
        var cfg = ConfigManager.instance;
        int k = id - 22;
        if (k >= 0 && k <= 3 && cfg)
        {
            if (k < 3) AdRemoval.Extend(RemoveAdsSeconds[k]);
            else AdRemoval.RemoveForever();
            cfg.Gold = ConfigManager.Saturate(cfg.Gold, RemoveAdsCoins[k]);
        }
        if (cfg) ShowGold(Money(cfg.Gold));
        if (popupInfor) popupInfor.isSuccess = true;
        AfterRemoveAdsGrant(id);
    }

    public void ShowGold(string money) { if (txt_Gold) txt_Gold.text = money; }
    public void ShowGems(string money) { if (txt_Gem) txt_Gem.text = money; }
    /// <summary>The coin video's 200 coins were granted: its cooldown starts, and the bean video's is brought up to date.</summary>
    public void CallTimeWatchVideoCoin()
    {
        var facade = CC_Interface.Current;
        CoinVideo.StartAfterReward(facade ? facade.timeShopCoin : 0f);
        if (isOpened) BeanVideo.OnOpen();
    }

    /// <summary>The menu's bean video was watched to the end: one bean, the bean video's cooldown, and the coin
    /// video's brought up to date. The message is set for the popup the caller may open.</summary>
    public void CallBackWatchVideoBean()
    {
        if (txt_Beans) txt_Beans.text = Money(CountBeans);
        if (popupInfor) popupInfor.strInfor = BeanVideoMessage;
        var facade = CC_Interface.Current;
        BeanVideo.StartAfterReward(facade ? facade.timeShopBeans : 0f);
        CountBeans = ConfigManager.Saturate(CountBeans, 1);
        if (isOpened) CoinVideo.OnOpen();
    }

    public const string BeanVideoMessage = "Congratulations!\n You have received +1 bean";

    /// <summary>The coin video, only while its cooldown is over.</summary>
    public void WatchVideoToEarnCoins()
    {
        if (!CoinVideo.Ready || !CC_Interface.Current) return;
        CC_Interface.Current.ShowVideoAd(5);
    }

    /// <summary>The bean video, only while its cooldown is over.</summary>
    public void WatchVideoToEarnBeans()
    {
        if (!BeanVideo.Ready || !CC_Interface.Current) return;
        CC_Interface.Current.ShowVideoAd(CC_Interface.RewardBean);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !isOpened) return;
        BeanVideo.OnResume();
        CoinVideo.OnResume();
        RemoveAds.OnResume();
    }
    public void HideDoubleCoinOffer() { if (obj_DoubleCoin) obj_DoubleCoin.SetActive(false); }

    public void OpenInfo(string text, bool isSuccess)
    {
        if (!popupInfor) return;
        if (text is not null) popupInfor.strInfor = text;
        popupInfor.isSuccess = isSuccess;
        popupInfor.Open();
        // A store's answer may come after the player left the store: the message is still the purchase's, not
        // one chosen for the screen now under the popup.
        if (text is null && isSuccess && !isOpened) popupInfor.strInfor = PopupInfor.PurchaseSuccess;
    }

    public override void Close()
    {
        CoinVideo.Stop(hideTimer: true);
        BeanVideo.Stop(hideTimer: true);
        CloseSceneParts();
        // A purchase answer the store opened goes with it, so it is never left over the screen under the store.
        // A revive waiting for its "ready?" is not the store's to drop.
        var manager = GameManager.instance;
        if (popupInfor && popupInfor.isOpened && !(manager && manager.isCanReborn)) popupInfor.Close();
        base.Close();
        var gv = GameView.instance;
        if (gv)
        {
            gv.isChangeMap = false;
            if (gv.playerView && gv.playerView.capsulecoll) gv.playerView.capsulecoll.enabled = true;
        }
        var gm = GameManager.instance;
        var saveMe = gm ? gm.formSaveMe : null;
        if (saveMe && saveMe.isOpened)
        {
            saveMe.pauseRun = false;
            saveMe.ShowGems();
        }
    }
}
