// The home screen, the hub of the menu: a hero figure, the main buttons (each calls an operation of UIManager),
// the badges of rewards waiting to be claimed, and the settings panel that slides in over a full-screen catcher.
// The settings panel slides away on "CloseSetting"; the animation's closing event ("EndCloseSetting") puts it
// and the catcher away, so a press during the slide cannot bring it back half way.
namespace Stickstorm.Game.Screens;

public partial class FormHome : FormBase
{
    public IInterstitialAd interstitial;
    public IRewardedVideo rewardedAd;
    /// <summary>The full-screen catcher behind the settings panel.</summary>
    public GameObject img_FakeBack;
    public Image img_hero;
    /// <summary>The settings panel.</summary>
    public GameObject pn_runSetting;
    public MoveGroup animHome;
    public UIManager UiManager;
    /// <summary>The glow around the hero figure.</summary>
    public GameObject eff_Hero;
    public GameObject notifi_daily, notifi_archivement;
    /// <summary>The hero figures; one is shown at a time.</summary>
    public GameObject[] obj_Heroes = Array.Empty<GameObject>();
    /// <summary>The settings panel is out.</summary>
    public bool isShowSetting;

    /// <summary>Whether a reward waits to be claimed; the achievements and daily tasks answer once they land.</summary>
    public Func<bool> achievementWaiting = () => false;

    public const string CloseSettingState = "CloseSetting", OpenSettingState = "OpenSetting";

    bool openedOnce;

    UIManager Manager => UiManager ? UiManager : (UiManager = UIManager.instance);

    protected override void OnEnable()
    {
        // The first activation opens the screen, as the scene gives it.
        if (openedOnce) return;
        openedOnce = true;
        if (!isOpened) Open();
    }

    public void RequestInterstitial()
    {
        interstitial = Stickstorm.Platform.Services.interstitial;
        interstitial.Load();
    }

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
    }

    public override void Open()
    {
        openedOnce = true;
        RequestInterstitial();
        RequestRewarded();
        var ui = Manager;
        if (ui && ui.img_light) ui.img_light.SetActive(false);
        if (obj_Heroes.Length > 0)
        {
            int r = Utils.Random(0, obj_Heroes.Length - 1);
            if (obj_Heroes[0]) obj_Heroes[0].SetActive(r == 0);
            if (obj_Heroes.Length > 1 && obj_Heroes[1]) obj_Heroes[1].SetActive(r != 0);
        }
        if (notifi_archivement && achievementWaiting()) notifi_archivement.SetActive(true);
        var daily = ui ? ui.formDailyReward : null;
        if (daily)
        {
            daily.RenderItemAll();
            if (notifi_daily && daily.HasRewardToClaim()) notifi_daily.SetActive(true);
        }
        base.Open();
        if (animHome) animHome.MoveIn();
    }

    public override void Close()
    {
        var ui = Manager;
        if (ui) ui.indexCheat = 0;
        if (animHome && gameObject.activeInHierarchy) animHome.MoveOut();
        base.Close();
    }

    /// <summary>The settings button: slides the panel out, or away when it is out.</summary>
    public void OnSetting()
    {
        var ui = Manager;
        if (ui) ui.PlaySoundClick();
        if (isShowSetting)
        {
            var anim = ui ? ui.animPnSetting : null;
            // A press during the slide lets the slide finish.
            if (anim && !(anim.IsInState(CloseSettingState) && anim.IsPlaying)) anim.Play(CloseSettingState);
            else if (!anim) EndCloseSetting();
            if (eff_Hero) eff_Hero.SetActive(true);
            return;
        }
        if (eff_Hero) eff_Hero.SetActive(false);
        if (img_FakeBack) img_FakeBack.SetActive(true);
        // Shown, the panel's animator slides it in by its first state.
        if (pn_runSetting) pn_runSetting.SetActive(true);
        isShowSetting = true;
    }

    /// <summary>The closing slide has ended (its animation event).</summary>
    public void EndCloseSetting()
    {
        if (pn_runSetting) pn_runSetting.SetActive(false);
        if (img_FakeBack) img_FakeBack.SetActive(false);
        isShowSetting = false;
    }
}
