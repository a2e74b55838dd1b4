// The menu's screen manager: it holds every menu form and does the screen switches the home screen's buttons
// ask for, owns the sound and music switches, and lifts the loading curtain a second after the menu starts,
// opening home, the hero shop or the story map as the last battle asked (LoadSceneManager.indexLoad).
// Operations guarded "only when shown" act only on a form whose fade has finished, so a second tap during a
// fade does nothing. It is also the menu as the progress store's grants see it (IMenuScreens).
using Stickstorm.Platform;

namespace Stickstorm.Game.Screens;

/// <summary>Four text references of the home screen's hero card; nothing reads them.</summary>
public sealed class TextBase
{
    public Text txt1, txtNameheroes, txtPowerHeroes, txtCost;
}

public partial class UIManager : Behaviour, IMenuScreens
{
    public static UIManager instance { get => Singletons.Get<UIManager>(); set => Singletons.Set(value); }

    public IInterstitialAd interstitial;
    public TextBase textBase = new();
    public FormShopHeroes formShop;
    public FormHome formHome;
    public FormCoins formcoins;
    public FormFreeCoins formFreeCoins;
    public FormAchievement formAchievement;
    public FormLuckyWheel formluckyWheel;
    public FormStoryPlay formStoryPlay;
    public FormLeaderBoard formLeaderBoard;
    public FormLoading formLoading;
    public FormVIP formVip;
    public FormLoadingGame formLoadingGame;
    public FormCheat formCheat;
    public FormTut formTut;
    public PopupRemoveDown popupRemoveDown;
    public FormDailyReward formDailyReward;
    /// <summary>The settings panel's animator ("CloseSetting" slides it away).</summary>
    public Animator animPnSetting;
    public GameObject obj_PageNews;
    /// <summary>The light shown behind the free-coins screen.</summary>
    public GameObject img_light;
    /// <summary>Shown while a purchase is on its way; the purchase callbacks hide it.</summary>
    public GameObject obj_panelIAP;
    public AudioSource audioClick;
    public AudioSource audioMusic;
    /// <summary>Switch faces: entry 0 off, entry 1 on.</summary>
    public Sprite[] spriMusic = Array.Empty<Sprite>(), spriSound = Array.Empty<Sprite>();
    public AudioClip[] audioClips = Array.Empty<AudioClip>();
    /// <summary>Taps of the developer-screen gesture; reset whenever home closes.</summary>
    public int indexCheat;
    public int idMusic = 1;
    public int indexChangeSound;
    public Button btnSound, btnMusic;

    /// <summary>Seconds after the menu starts before the curtain lifts.</summary>
    public const float OpenGameDelay = 1f;
    public const float MusicVolume = 0.5f;

    bool soundOn, musicOn;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        var cfg = ConfigManager.instance;
        if (cfg && ReferenceEquals(cfg.uiManager, this)) cfg.uiManager = null;
    }

    protected override void Start()
    {
        var cfg = ConfigManager.instance;
        if (cfg) cfg.uiManager = this;
        RequestInterstitial();
        isSound = DataManager.IsSound();
        isMusic = DataManager.GetMusic();
        if (btnSound) EventListener.AddEvent(btnSound.onClick, OnClickSound);
        if (btnMusic) EventListener.AddEvent(btnMusic.onClick, OnClickMusic);
        LoadVipData();
        Invoke(nameof(OpenGame), OpenGameDelay);
    }

    /// <summary>The VIP screen's records (UIManager.Vip.cs).</summary>
    partial void LoadVipData();

    // ---- switches ------------------------------------------------------------------------------------

    public bool isSound
    {
        get => soundOn;
        set
        {
            soundOn = value;
            SetFace(btnSound, spriSound, value);
            DataManager.SaveSound(value);
            bool saved = DataManager.IsSound();
            SoundManager.isSound = saved;
            AudioSystem.soundOn = saved;
        }
    }

    public bool isMusic
    {
        get => musicOn;
        set
        {
            musicOn = value;
            SetFace(btnMusic, spriMusic, value);
            DataManager.SaveMusic(value);
            var music = audioMusic;
            if (!music) return;
            Tween.Kill(music);
            if (value)
            {
                Tween.To(() => music.volume, v => music.volume = v, MusicVolume, 0.5f).SetEase(Ease.Linear).SetId(music).BindTo(this)
                    .OnComplete(() => { if (music && !music.isPlaying) music.Play(); });
            }
            else if (music.isPlaying)
            {
                // The engine's sources have no pause: a stopped loop starts again from its top when music comes back.
                Tween.To(() => music.volume, v => music.volume = v, 0f, 1f).SetEase(Ease.Linear).SetId(music).BindTo(this)
                    .OnComplete(() => { if (music) music.Stop(); });
            }
        }
    }

    static void SetFace(Button b, Sprite[] faces, bool on)
    {
        if (!b || faces is null) return;
        int i = on ? 1 : 0;
        if (i < faces.Length && b.targetGraphic is Image img) img.sprite = faces[i];
    }

    public void OnClickSound()
    {
        PlaySoundClick();
        isSound = !isSound;
    }

    public void OnClickMusic()
    {
        PlaySoundClick();
        isMusic = !isMusic;
    }

    public void PlaySoundClick()
    {
        if (audioClick && SoundManager.isSound && !audioClick.isPlaying) audioClick.Play();
    }

    // ---- advertisements -------------------------------------------------------------------------------

    public void RequestInterstitial()
    {
        interstitial = Stickstorm.Platform.Services.interstitial;
        interstitial.Load();
    }

    public void ShowInterstitial()
    {
        AdRemoval.ShowInterstitial(interstitial);
    }

    // ---- navigation -----------------------------------------------------------------------------------

    static bool IsOpen(FormBase f) => f && f.isOpened;
    static bool Shown(FormBase f) => f && f.IsFullyShown;
    static void OpenForm(FormBase f) { if (f) f.Open(); }
    static void CloseIfOpen(FormBase f) { if (IsOpen(f)) f.Close(); }

    static ConfigManager Config => ConfigManager.instance;

    /// <summary>Lifts the curtain and opens the screen the last battle asked for (home on a fresh start).</summary>
    public void OpenGame()
    {
        RequestInterstitial();
        if (formLoadingGame) formLoadingGame.Close();
        var carrier = LoadSceneManager.current;
        int index = carrier ? carrier.indexLoad : 0;
        switch (index)
        {
            case 0: OpenForm(formHome); break;
            case 1: OpenFormShopHeroes(); break;
            case 2: OpenStoryMode(); break;
        }
    }

    public void OpenStoryMode()
    {
        PlaySoundClick();
        var cfg = Config;
        if (cfg)
        {
            cfg.ChapterCurrent = cfg.IndexHero - 1;
            cfg.LevelCurrent = PrefKeys.LevelCurrent(cfg.ChapterCurrent).Get();
            cfg.LevelPre = PrefKeys.LevelPre(cfg.ChapterCurrent).Get();
            // Hero 2 plays only once unlocked; otherwise the story goes on with hero 1.
            if (cfg.IndexHero == 2 && cfg.UnlockTransform != 1)
            {
                cfg.IndexHero = 1;
                cfg.ChapterCurrent = 0;
                cfg.GetDataChar();
                cfg.LevelCurrent = PrefKeys.LevelCurrent(0).Get();
                cfg.LevelPre = PrefKeys.LevelPre(0).Get();
            }
        }
        OpenForm(formStoryPlay);
        CloseIfOpen(formHome);
    }

    public void OpenFormShopHeroes()
    {
        PlaySoundClick();
        if (formShop)
        {
            var cfg = Config;
            if (cfg) formShop.indexHero = cfg.IndexHero;
            formShop.currentTabIndex = 1;
            formShop.Open();
        }
        CloseIfOpen(formHome);
        CloseIfOpen(formStoryPlay);
        CloseIfOpen(formcoins);
    }

    public void OpenShopInFormCoins()
    {
        if (Shown(formcoins)) OpenFormShopHeroes();
    }

    public void CloseFormShopHeroeS()
    {
        if (!formShop) return;
        formShop.currentTabIndex = formShop.selectedTabIndex;
        formShop.Close();
    }

    public void OpenSettingGame()
    {
        PlaySoundClick();
        if (!formHome) return;
        if (formHome.img_FakeBack) formHome.img_FakeBack.SetActive(true);
        if (formHome.pn_runSetting) formHome.pn_runSetting.SetActive(true);
    }

    public void OpenLuckyWheel()
    {
        PlaySoundClick();
        OpenForm(formluckyWheel);
        CloseIfOpen(formFreeCoins);
    }

    public void OpenLoadingScene()
    {
        ShowInterstitial();
        OpenForm(formLoading);
        PlaySoundClick();
        // The map's own Close puts its level popup away first.
        if (formStoryPlay) formStoryPlay.Close();
    }

    public void OpenShopCoins()
    {
        PlaySoundClick();
        OpenForm(formcoins);
        if (Config) Config.SetMapMenu(0);
        if (formHome) formHome.Close();
        CloseIfOpen(formShop);
    }

    public void BackMain()
    {
        if (IsOpen(formFreeCoins) && !Shown(formFreeCoins)) return;
        if (IsOpen(formShop) && !Shown(formShop)) return;
        PlaySoundClick();
        if (Config) Config.SetMapMenu(0);
        CloseIfOpen(formFreeCoins);
        CloseIfOpen(formShop);
        if (img_light) img_light.SetActive(false);
        OpenForm(formHome);
    }

    public void OnClickAchievement()
    {
        PlaySoundClick();
        OpenForm(formAchievement);
    }

    public void ClosePopupArchivement()
    {
        if (!Shown(formAchievement)) return;
        PlaySoundClick();
        formAchievement.Close();
        OpenForm(formHome);
    }

    public void OpenVipPanel()
    {
        PlaySoundClick();
        OpenForm(formVip);
        if (formHome) formHome.Close();
    }

    public void CloseVipPanel()
    {
        if (!Shown(formVip)) return;
        PlaySoundClick();
        formVip.Close();
        OpenForm(formHome);
    }

    public void OpenDailyReward()
    {
        PlaySoundClick();
        OpenForm(formDailyReward);
    }

    public void CloseDailyReward()
    {
        if (!Shown(formDailyReward)) return;
        PlaySoundClick();
        formDailyReward.Close();
        OpenForm(formHome);
    }

    public void OpenLeaderBoard()
    {
        PlaySoundClick();
        OpenForm(formLeaderBoard);
        if (formHome) formHome.Close();
    }

    public void OpenFreeCoins()
    {
        PlaySoundClick();
        OpenForm(formFreeCoins);
        if (img_light) img_light.SetActive(true);
        CloseIfOpen(formHome);
    }

    /// <summary>Opens the coin store's message popup; its text was set by the caller.</summary>
    public void ShowDialogCoin()
    {
        if (formcoins && formcoins.popupInfor) formcoins.popupInfor.Open();
    }

    // ---- the menu as the grants see it ---------------------------------------------------------------

    bool IMenuScreens.IsAlive => this && isActiveAndEnabled;
    ICoinStore IMenuScreens.formcoins => formcoins ? formcoins : null;
    bool IMenuScreens.FreeCoinsOpen => IsOpen(formFreeCoins);
    void IMenuScreens.FreeCoinsShowCoins(string money) { if (formFreeCoins) formFreeCoins.ShowCoins(money); }
    void IMenuScreens.FreeCoinsShowGems(string money) { if (formFreeCoins) formFreeCoins.ShowGems(money); }
    void IMenuScreens.FreeCoinsCallTimeWatchVideoCoin() { if (formFreeCoins) formFreeCoins.CallTimeWatchVideoCoin(); }
    bool IMenuScreens.StoryMapOpen => IsOpen(formStoryPlay);
    void IMenuScreens.PopupLevelCallTimeWatchVideoCoin() => LevelPopupVideoGranted();

    /// <summary>The level popup's coin video was paid: its cooldown starts (the story map's part of the menu).</summary>
    partial void LevelPopupVideoGranted();
    void IMenuScreens.PopupRemoveDownDelayCloseRemove() { if (popupRemoveDown) popupRemoveDown.DelayCloseRemove(); }

    void IMenuScreens.ShowDialogCoin(string text)
    {
        if (formcoins && formcoins.popupInfor)
        {
            formcoins.popupInfor.isSuccess = false;
            formcoins.popupInfor.strInfor = text;
        }
        ShowDialogCoin();
    }
}
