// The free-coins screen: the offers that cost no money. Coins for a video on a stored cooldown, a gem for a
// video at any time, a one-time coin gift for liking the game's page, the rate button (which gives nothing but
// thanks) and the way to the lucky wheel. The videos are paid by the progress store's grants when they are
// watched to the end; this screen only asks for them and shows the new balance.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormFreeCoins : FormBase
{
    public IRewardedVideo rewardedAd;
    public Text txt_coins, txt_Gems;
    /// <summary>The like offer's caption ("Claimed" once given).</summary>
    public Text txt_LikePage;
    public PopupInfor popupInfor;
    /// <summary>The back button; off for a second after each opening.</summary>
    public Button btnHome;
    public MoveGroup animFreeCoin;
    public GameObject obj_timeWatchVideo_coin;
    public Text txt_TimeCoin;
    /// <summary>The coin icon of the like offer.</summary>
    public GameObject obj_Coin;
    /// <summary>The game's page, opened by the like and rate buttons (a setting).</summary>
    public string urlPage = "https://stickstorm.example/store";

    public static readonly string keyWatchedFree = PrefKeys.WatchedVideoFree.Name;
    public const float HomeLockSeconds = 1f;
    public const int LikeGift = 200;
    public const int RewardCoins = 0, RewardGem = 10;
    public const string Claimed = "Claimed";
    public const string LikeThanks = "Thank you! You're rewarded 200 Coins !";
    public const string RateThanks = "Thank you!\n Wish you happy gaming";

    StoredCooldown coinVideo;
    bool liked;

    /// <summary>The coin video's cooldown.</summary>
    public StoredCooldown CoinVideo => coinVideo ??= new StoredCooldown(this, keyWatchedFree, obj_timeWatchVideo_coin, txt_TimeCoin)
    {
        fullSeconds = () => CC_Interface.Current ? CC_Interface.Current.timeToWatchFree : 0f,
    };

    /// <summary>The like gift was given: the caption says so and its coin goes.</summary>
    public bool isLiked
    {
        get => liked;
        set
        {
            liked = value;
            if (!value) return;
            if (txt_LikePage) txt_LikePage.text = Claimed;
            if (obj_Coin) obj_Coin.SetActive(false);
        }
    }

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        if (!rewardedAd.IsLoaded && !rewardedAd.IsLoading) rewardedAd.Load();
    }

    public override void Open()
    {
        RequestRewarded();
        isLiked = PrefKeys.Liked.Get() == 1;
        GetCoins(txt_coins);
        GetGems(txt_Gems);
        if (animFreeCoin) animFreeCoin.MoveIn();
        base.Open();
        if (btnHome) MoveInOutAnimator.DisableButtonForSeconds(btnHome, HomeLockSeconds);
        CoinVideo.OnOpen();
        Log.Info("free coins: video in " + CoinVideo.counter.ToString(CultureInfo.InvariantCulture) + " s");
    }

    public override void Close()
    {
        if (animFreeCoin && gameObject.activeInHierarchy) animFreeCoin.MoveOut();
        CoinVideo.Stop(hideTimer: true);
        base.Close();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && isOpened) CoinVideo.OnResume();
    }

    static string Money(int v) => Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));

    public void ShowCoins(string money) { if (txt_coins) txt_coins.text = money; }
    public void ShowGems(string money) { if (txt_Gems) txt_Gems.text = money; }

    static void Click() { if (UIManager.instance) UIManager.instance.PlaySoundClick(); }

    /// <summary>The coin video, only while its cooldown is over.</summary>
    public void WatchVideo()
    {
        Click();
        if (obj_timeWatchVideo_coin && obj_timeWatchVideo_coin.activeSelf) return;
        if (!string.IsNullOrEmpty(PrefKeys.WatchedVideoFree.Get())) return;
        if (CC_Interface.Current) CC_Interface.Current.ShowVideoAd(RewardCoins);
    }

    /// <summary>The gem video, at any time.</summary>
    public void WatchVideoToEarnGem()
    {
        Click();
        if (CC_Interface.Current) CC_Interface.Current.ShowVideoAd(RewardGem);
    }

    /// <summary>The free-coins video paid: its cooldown starts.</summary>
    public void CallTimeWatchVideoCoin()
    {
        var facade = CC_Interface.Current;
        CoinVideo.StartAfterReward(facade ? facade.timeToWatchFree : 0f);
    }

    /// <summary>The like gift: the page opens and 200 coins come, once per installation.</summary>
    public void LikePage()
    {
        Click();
        if (isLiked || PrefKeys.Liked.Get() == 1) return;
        Stickstorm.Platform.Services.urls.Open(urlPage);
        isLiked = true;
        PrefKeys.Liked.Set(1);
        var cfg = ConfigManager.instance;
        if (cfg) cfg.Gold += LikeGift;
        if (cfg) ShowCoins(Money(cfg.Gold));
        if (popupInfor)
        {
            popupInfor.isSuccess = true;
            popupInfor.Open();
            popupInfor.strInfor = LikeThanks;
        }
    }

    public void Rate()
    {
        Click();
        Log.Info("Rate it");
        Stickstorm.Platform.Services.urls.Open(urlPage);
        PrefKeys.Rated.Set(1);
        if (CC_Interface.Current) CC_Interface.Current.CheckRateApp();
        if (popupInfor)
        {
            popupInfor.isSuccess = false;
            popupInfor.Open();
            popupInfor.strInfor = RateThanks;
        }
    }

    public void OpenLuckyWheel()
    {
        if (UIManager.instance) UIManager.instance.OpenLuckyWheel();
    }

    /// <summary>The back key: back home, once fully shown and while the home button is usable.</summary>
    public void BackKey()
    {
        var ui = UIManager.instance;
        if (ui) ui.PlaySoundClick();
        if (!IsFullyShown || btnHome && !btnHome.IsInteractable()) return;
        Close();
        if (ui && ui.img_light) ui.img_light.SetActive(false);
        if (ui && ui.formHome) ui.formHome.Open();
    }
}
