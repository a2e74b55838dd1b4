// The coin store as the menu holds it: every pack for real money (coins, gems, beans, double coins and the four
// remove-ads packs) with the sale display, the coin and bean videos, restore and the way to the hero shop, and
// the running remove-ads period with its timer. The battle's store is the same form with fewer pieces built;
// each operation here does nothing with a piece its scene did not build.
// The back key closes the message popup first, then the store (once fully shown), puts the free-coins light
// away and goes home. In the battle the back key does nothing here.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormCoins
{
    public IRewardedVideo rewardedAd;
    /// <summary>Per coin pack: the plain amount, the struck base amount, the boosted amount and the sale marker.</summary>
    public Text[] lstTextOnce = Array.Empty<Text>(), lstTextDefault = Array.Empty<Text>(), lstTextEarning = Array.Empty<Text>();
    public Image[] lstImg_Locks = Array.Empty<Image>();
    /// <summary>The same four per gem pack.</summary>
    public Text[] LsTextGemOnce = Array.Empty<Text>(), lstTextDefault_gem = Array.Empty<Text>(), lstTextEarn_Gem = Array.Empty<Text>();
    public Image[] lstImg_LockGem = Array.Empty<Image>();
    /// <summary>"+" and the bonus coins of each bean pack.</summary>
    public Text[] txtCoinAddbean = Array.Empty<Text>();
    public GameObject obj_DoubleCoin, obj_removeForever;
    /// <summary>The running remove-ads period and its time left.</summary>
    public GameObject obj_remove;
    public Text txt_time;
    public MoveGroup animCoins;
    /// <summary>The way to the hero shop (menu) and the close button (battle).</summary>
    public Button btnHero, btnCloseIngame;
    /// <summary>Set when the store opens in the menu.</summary>
    public UIManager uiManager;

    public const int FirstBeanPack = 8, FirstGemPack = 14, FirstRemoveAds = 22, DoubleCoinProduct = 26;

    StoredCooldown removeAds;
    bool beanBonusWritten;

    /// <summary>The remove-ads period: its stored end, the timer object and text (seconds left in countdownTime).</summary>
    public StoredCooldown RemoveAds => removeAds ??= new StoredCooldown(this, keytimeRemoveAds, obj_remove, txt_time);
    public int countdownTime => RemoveAds.counter;
    /// <summary>The end of the remove-ads period as stored (now when none runs).</summary>
    public DateTime unbiasedTimerEndTimestamp => StoredTime.ReadTimestamp(keytimeRemoveAds, StoredTime.Now);

    /// <summary>This store belongs to the menu (no battle is loaded).</summary>
    public static bool InMenu => !GameManager.instance && UIManager.instance;

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        if (!rewardedAd.IsLoaded && !rewardedAd.IsLoading) rewardedAd.Load();
    }

    static void Click()
    {
        if (InMenu) UIManager.instance.PlaySoundClick();
    }

    /// <summary>The scene's own pieces as the store opens: the hero-shop way in the menu, the close button and
    /// the bean video in battle; packs already owned are put away.</summary>
    void OpenSceneParts()
    {
        bool menu = InMenu;
        uiManager = menu ? UIManager.instance : null;
        if (btnHero) btnHero.gameObject.SetActive(menu);
        if (btnCloseIngame) btnCloseIngame.gameObject.SetActive(!menu);
        if (!menu && obj_BeanVideo) obj_BeanVideo.SetActive(true);
        if (!beanBonusWritten)
        {
            // The bonus texts come from the pack table, which the scene may change before the first opening.
            beanBonusWritten = true;
            for (int i = 0; i < txtCoinAddbean.Length && i < lstGoldAddbeans.Count; i++)
            {
                if (!txtCoinAddbean[i]) continue;
                txtCoinAddbean[i].text = "+" + Money(lstGoldAddbeans[i]);
                // A pack without bonus coins says nothing about them.
                txtCoinAddbean[i].gameObject.SetActive(lstGoldAddbeans[i] > 0);
            }
        }
        if (PrefKeys.IapDouble.Get() == 1) HideDoubleCoinOffer();
        CountBeans = PrefKeys.Beans.Get();
        RemoveAds.OnOpen();
    }

    void AfterOpen()
    {
        if (PrefKeys.KeyTimeForever.Get() == 1 && obj_removeForever) obj_removeForever.SetActive(false);
        SetCoin();
        SetGems();
        if (InMenu)
        {
            GetCoins(txt_Gold);
            GetGems(txt_Gem);
        }
        if (animCoins) animCoins.MoveIn();
    }

    void CloseSceneParts()
    {
        RemoveAds.Stop(hideTimer: true);
        if (PrefKeys.KeyTimeForever.Get() == 1 && obj_removeForever) obj_removeForever.SetActive(false);
        foreach (var list in lstScrolls) if (list) list.SetActive(false);
        if (animCoins && gameObject.activeInHierarchy) animCoins.MoveOut();
    }

    /// <summary>The coin packs' amounts: with the sale on, the base struck through beside the boosted amount.</summary>
    public void SetCoin()
    {
        var facade = CC_Interface.Current;
        bool sale = facade && facade.saleEnable;
        ShowPacks(lstGold, sale, facade ? facade.propo_sale : 0f, lstTextOnce, lstTextDefault, lstTextEarning, lstImg_Locks);
    }

    /// <summary>The gem packs' amounts, driven by the store's own gem sale.</summary>
    public void SetGems()
    {
        var facade = CC_Interface.Current;
        ShowPacks(lstGem, isSaleGem != 0, facade ? facade.propo_sale : 0f, LsTextGemOnce, lstTextDefault_gem, lstTextEarn_Gem, lstImg_LockGem);
    }

    static void ShowPacks(IReadOnlyList<int> amounts, bool sale, float percent, Text[] once, Text[] struck, Text[] boosted, Image[] markers)
    {
        for (int i = 0; i < amounts.Count; i++)
        {
            int a = amounts[i];
            string plain = Money(a);
            if (i < once.Length && once[i])
            {
                once[i].gameObject.SetActive(!sale);
                once[i].text = plain;
            }
            if (i < struck.Length && struck[i])
            {
                struck[i].gameObject.SetActive(sale);
                struck[i].text = plain;
            }
            if (i < boosted.Length && boosted[i])
            {
                boosted[i].gameObject.SetActive(sale);
                if (sale) boosted[i].text = Money(BoostedAmount(a, percent));
            }
            if (i < markers.Length && markers[i])
            {
                markers[i].gameObject.SetActive(sale);
                var label = markers[i].GetComponentInChildren<Text>(true);
                if (label && sale) label.text = "+" + ((int)percent).ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
    }

    /// <summary>What a pack of <paramref name="amount"/> gives during a sale of <paramref name="percent"/> (the grant
    /// uses the same bonus).</summary>
    public static int BoostedAmount(int amount, float percent) => ConfigManager.Saturate(amount, CC_Interface.SaleBonus(amount, percent));

    /// <summary>A bean pack (products 8 to 13).</summary>
    public void BuyBeans(int product) => Buy(product);
    /// <summary>The double-coins pack (product 26).</summary>
    public void BuyDoubleCoin(int product) => Buy(product);
    /// <summary>A remove-ads pack (products 22 to 25).</summary>
    public void BuyRemoveAds(int product) => Buy(product);

    /// <summary>Shows the scene's waiting panel and asks the facade; the facade hides the panel when the store answers.</summary>
    void Buy(int product)
    {
        Click();
        var panel = PurchasePanel;
        if (panel) panel.SetActive(true);
        if (CC_Interface.Current) CC_Interface.Current.PurchaseItem(product);
        else if (panel) panel.SetActive(false);
    }

    static GameObject PurchasePanel
    {
        get
        {
            var gm = GameManager.instance;
            if (gm) return gm.loadingIAP;
            var ui = UIManager.instance;
            return ui ? ui.obj_panelIAP : null;
        }
    }

    public void RestorePurchase()
    {
        Click();
        if (CC_Interface.Current) CC_Interface.Current.RestorePurchase();
        // What the restore gave back is no longer offered, at once rather than at the next opening.
        if (PrefKeys.KeyTimeForever.Get() == 1 && obj_removeForever) obj_removeForever.SetActive(false);
        if (PrefKeys.IapDouble.Get() == 1) HideDoubleCoinOffer();
    }

    /// <summary>The gem video, at any time (reward kind 9).</summary>
    public void WatchVideoToEarnGem()
    {
        Click();
        if (CC_Interface.Current) CC_Interface.Current.ShowVideoAd(RewardGemVideo);
    }

    public const int RewardCoinVideo = 5, RewardGemVideo = 9;

    /// <summary>The rest of a remove-ads purchase: the running period's timer counts down while the store is open,
    /// and in the menu the success message opens.</summary>
    void AfterRemoveAdsGrant(int id)
    {
        if (id >= FirstRemoveAds && id < FirstRemoveAds + 3 && isOpened) RemoveAds.OnOpen();
        if (id == FirstRemoveAds + 3 && obj_removeForever) obj_removeForever.SetActive(false);
        if (!InMenu) return;
        if (popupInfor && !isOpened) popupInfor.strInfor = PopupInfor.PurchaseSuccess;
        UIManager.instance.ShowDialogCoin();
    }

    /// <summary>A week without advertisements (a lucky-wheel prize): added to the running period, or to now when
    /// none runs (never to an end already past); the timer is not started.</summary>
    public void AddRemoveAdsWeek()
    {
        AdRemoval.Extend(RemoveAdsSeconds[1]);
    }

    /// <summary>The hero shop, once the store is fully shown.</summary>
    public void GoHeroShop()
    {
        if (UIManager.instance) UIManager.instance.OpenShopInFormCoins();
    }

    public void BackKeyInMenu()
    {
        var ui = UIManager.instance;
        if (!ui || GameManager.instance) return;
        ui.PlaySoundClick();
        if (popupInfor && popupInfor.isOpened) { popupInfor.Close(); return; }
        if (!IsFullyShown) return;
        Close();
        if (ui.img_light) ui.img_light.SetActive(false);
        if (ui.formHome) ui.formHome.Open();
    }
}
