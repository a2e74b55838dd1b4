// The end-of-battle screen: victory or defeat, the hero's pose, the coins of the level and of the bosses
// counting up to the total (the labels are filled by the battle controller before it opens), the offer to
// double the coins for a video, and the three ways back to the menu: home, the story map or the hero shop.
// An exit records where the menu should open, puts the loading curtain up and loads "Menu" once: a second
// press while the first is on its way does nothing.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormEndGame : FormBase
{
    public IInterstitialAd interstitial;
    public IRewardedVideo rewardedAd;
    public Text txt_GoldEarns, txt_GoldLevel, txt_GoldTotal, txt_Level;
    public Image img_Title, img_Hero;
    /// <summary>0 defeat, 1 victory.</summary>
    public Sprite[] sprTitles = Array.Empty<Sprite>();
    /// <summary>Hero poses: 0 defeated, 1 victorious.</summary>
    public Sprite[] sprBrontar = Array.Empty<Sprite>(), sprHero = Array.Empty<Sprite>();
    public GameObject btn_VideoCoin;
    public GameObject img_chugnnhan;
    public Image imgMoregame;
    public GameObject img_Notify;
    public AchievementData achieData;

    /// <summary>Menu screens an exit asks for (the menu's first screen after the battle).</summary>
    public const int ExitHome = 0, ExitShop = 1, ExitMap = 2;
    /// <summary>The second video network's game identifier.</summary>
    public const string VideoNetworkGameId = "stickstorm-desktop";

    bool prepared, leaving;

    /// <summary>An exit has been taken; the menu is on its way.</summary>
    public bool IsLeaving => leaving;

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        RequestInterstitial();
        RequestRewarded();
        VideoAdsNetwork.Initialize(VideoNetworkGameId);
        if (!achieData) achieData = AchievementData.instance;
    }

    protected override void OnEnable() => Prepare();

    public void RequestInterstitial()
    {
        interstitial = Stickstorm.Platform.Services.interstitial;
        interstitial.Load();
    }

    public void ShowInterstitial()
    {
        AdRemoval.ShowInterstitial(interstitial);
    }

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
    }

    public override void Open()
    {
        Prepare();
        leaving = false;
        if (PrefKeys.DateFuture.Exists && PrefKeys.DateNow.Exists && DateBefore(PrefKeys.DateFuture.Get(), PrefKeys.DateNow.Get()))
            VideoAdsNetwork.ShowDefault();
        base.Open();
        // Doubling nothing is no offer: a match that paid no coins hides the video button.
        var gm = GameManager.instance;
        if (gm && gm.goldAll <= 0 && btn_VideoCoin) btn_VideoCoin.SetActive(false);
        if (CC_Interface.Current) CC_Interface.Current.RandomIconMoregame(imgMoregame);
        CheckDaily();
        CheckWinOrLose();
    }

    /// <summary>True when <paramref name="a"/> is a whole day or more before <paramref name="b"/> (both "yyyyMMdd");
    /// unreadable dates are never before anything.</summary>
    public static bool DateBefore(string a, string b)
    {
        const string format = "yyyyMMdd";
        if (!DateTime.TryParseExact(a, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var da)) return false;
        if (!DateTime.TryParseExact(b, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var db)) return false;
        return (da - db).Days < 0;
    }

    public void CheckDaily()
    {
        var gm = GameManager.instance;
        var daily = gm ? gm.formDaily : null;
        if (!daily) return;
        daily.RenderItemAll();
        if (img_Notify && daily.HasRewardToClaim()) img_Notify.SetActive(true);
    }

    public void CheckWinOrLose()
    {
        var gm = GameManager.instance;
        int i = gm && gm.isWin ? 1 : 0;
        if (img_Title && sprTitles.Length > i) img_Title.sprite = sprTitles[i];
        var cfg = ConfigManager.instance;
        int hero = cfg ? cfg.IndexHero : 0;
        if (!img_Hero) return;
        if (hero == 1 && sprHero.Length > i) img_Hero.sprite = sprHero[i];
        else if (hero == 2 && sprBrontar.Length > i) img_Hero.sprite = sprBrontar[i];
    }

    public void BackHome() => Leave(ExitHome, interstitialFirst: true);
    public void BackMap() => Leave(ExitMap, interstitialFirst: true);
    public void BackShop() => Leave(ExitShop, interstitialFirst: false);

    void Leave(int indexLoad, bool interstitialFirst)
    {
        if (leaving || !isOpened) return;
        leaving = true;
        if (interstitialFirst) ShowInterstitial();
        if (LoadSceneManager.current) LoadSceneManager.current.indexLoad = indexLoad;
        BattleAudio.SoundUI(2);
        if (achieData) Destroy(achieData.gameObject);
        var gm = GameManager.instance;
        if (gm && gm.formLoadingGame) gm.formLoadingGame.Open();
        else SceneManager.LoadScene(GameScenes.Menu);
        Close();
    }

    public void OpenDailyTask()
    {
        BattleAudio.SoundUI(2);
        var gm = GameManager.instance;
        if (gm && gm.formDaily) gm.formDaily.Open();
    }

    public void CloseDaily()
    {
        var gm = GameManager.instance;
        if (gm && gm.formDaily && gm.formDaily.IsFullyShown) gm.formDaily.Close();
    }

    /// <summary>The double-coins video: paid through the services facade when watched to the end.</summary>
    public void WatchVideo() => ShowRewarded();

    public bool ShowRewarded()
    {
        if (leaving || !btn_VideoCoin || !btn_VideoCoin.activeSelf) return false;
        var facade = CC_Interface.Current;
        return facade && facade.ShowVideoAd(CC_Interface.RewardDoubleCoins);
    }

    public void OnclickMoregame()
    {
        if (CC_Interface.Current) CC_Interface.Current.clickMoreGame();
    }

    public override void Close()
    {
        // The menu rebuilds the progress from the store, where every change already is.
        var cfg = ConfigManager.instance;
        if (cfg) Destroy(cfg.gameObject);
        base.Close();
    }
}
