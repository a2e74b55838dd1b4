// The end-of-battle screen: victory or defeat, the hero's pose, the coins of the level and of the bosses
// counting up to the total, the double-coins offer, and the ways out. The labels are filled by the battle
// controller before it opens. Until the menu scene exists the exits replay the battle (the next level
// after a win) or quit the game.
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
    /// <summary>Caption of the replay button: "NEXT LEVEL" after a win, "RETRY" after a loss.</summary>
    public Text txt_Replay;

    bool prepared;

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        interstitial = Stickstorm.Platform.Services.interstitial;
        interstitial.Load();
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
        if (!achieData) achieData = AchievementData.instance;
    }

    protected override void OnEnable() => Prepare();

    public override void Open()
    {
        Prepare();
        base.Open();
        CheckDaily();
        CheckWinOrLose();
    }

    public void CheckDaily()
    {
        if (img_Notify) img_Notify.SetActive(false);
    }

    public void CheckWinOrLose()
    {
        var gm = GameManager.instance;
        bool win = gm && gm.isWin;
        int i = win ? 1 : 0;
        if (img_Title && sprTitles.Length > i) img_Title.sprite = sprTitles[i];
        var cfg = ConfigManager.instance;
        int hero = cfg ? cfg.IndexHero : 0;
        if (img_Hero)
        {
            if (hero == 1 && sprHero.Length > i) img_Hero.sprite = sprHero[i];
            else if (hero == 2 && sprBrontar.Length > i) img_Hero.sprite = sprBrontar[i];
        }
        if (txt_Replay) txt_Replay.text = win ? "NEXT LEVEL" : "RETRY";
    }

    public void BackHome() => Leave(0, interstitialFirst: true);
    public void BackMap() => Leave(2, interstitialFirst: true);
    public void BackShop() => Leave(1, interstitialFirst: false);

    void Leave(int indexLoad, bool interstitialFirst)
    {
        if (interstitialFirst && interstitial is not null && interstitial.IsLoaded) interstitial.Show();
        if (LoadSceneManager.current) LoadSceneManager.current.indexLoad = indexLoad;
        BattleAudio.SoundUI(2);
        if (achieData) Destroy(achieData.gameObject);
        var gm = GameManager.instance;
        string scene = GameScenes.Has(GameScenes.Menu) ? GameScenes.Menu : GameScenes.GamePlay;
        if (gm && gm.formLoadingGame) gm.formLoadingGame.LoadScene(scene);
        else SceneManager.LoadScene(scene);
        Close();
    }

    /// <summary>Plays the battle again: the next level after a win, the dropped-back level after a loss.</summary>
    public void Replay()
    {
        BattleAudio.SoundUI(2);
        var gm = GameManager.instance;
        if (gm && gm.formLoadingGame) gm.formLoadingGame.LoadScene(GameScenes.GamePlay);
        else SceneManager.LoadScene(GameScenes.GamePlay);
        Close();
    }

    public void Quit()
    {
        BattleAudio.SoundUI(2);
        LaunchSession.Of(World.Current).Quit();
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

    public void WatchVideo()
    {
        if (rewardedAd is null || !rewardedAd.IsLoaded) return;
        rewardedAd.Show(watched =>
        {
            var gm = GameManager.instance;
            if (watched && gm) gm.AddDoubleCoins();
        });
    }

    public void OnclickMoregame() { }

    public override void Close()
    {
        var cfg = ConfigManager.instance;
        if (cfg) Destroy(cfg.gameObject);
        base.Close();
    }
}
