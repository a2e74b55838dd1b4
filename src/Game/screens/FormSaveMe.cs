// The revive offer after the hero falls: ten seconds to bring him back, for a rewarded video (the first offer
// of the battle only) or for gems at a price that rises with every offer. Running out of time starts the lose
// titles. A gem revive without the gems holds the countdown and opens the store on its gem tab.
// The video revive pays only for a video watched to the end: the countdown holds while it plays, a video
// closed early lets it run on, and a watched one asks "ready?" first (the info popup's OK revives). When no
// video can be shown at all the offer revives at once, so a missing video never costs the player his hero.
// One offer revives at most once, however the buttons and keys are pressed.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormSaveMe : FormBase
{
    public IRewardedVideo rewardedAd;
    public GameManager gameManager;
    public ConfigManager configManager;
    /// <summary>The video button's face: 1 on the first offer of the battle, 0 later.</summary>
    public Sprite[] sprBtn = Array.Empty<Sprite>();
    public Image img_btnFreeCoin;
    public Text txt_Count;
    public Text txt_costCoins;
    public Text txt_GemYouHave;
    public GameObject txt_NotEnoughCoins;
    /// <summary>Revive offers made in this battle.</summary>
    public int countSave;
    /// <summary>The gem price of the current offer; grows by gold_Add at every offer.</summary>
    public int goldReborn;
    public int gold_Add = 5;
    /// <summary>While set the countdown holds.</summary>
    public bool pauseRun;
    /// <summary>Seconds left.</summary>
    public int count;

    public const int Seconds = 10;
    /// <summary>The video revive needs more than this many seconds left.</summary>
    public const int VideoMinSeconds = 2;

    static readonly WaitForSeconds waitTick = new(1f);
    Coroutine countdown;
    bool reviveTaken, videoPlaying;

    GameManager Manager => gameManager ? gameManager : (gameManager = GameManager.instance);
    ConfigManager Config => configManager ? configManager : (configManager = ConfigManager.instance);

    /// <summary>The revive of this offer has been given (or is waiting for the player's OK).</summary>
    public bool ReviveTaken => reviveTaken;
    /// <summary>A revive video is on screen.</summary>
    public bool VideoPlaying => videoPlaying;
    /// <summary>The countdown holds: a revive attempt waits (pauseRun), or a store or popup opened from the offer
    /// covers it, so the seconds are never spent where the player cannot see them.</summary>
    public bool Held
    {
        get
        {
            if (pauseRun) return true;
            var gm = Manager;
            return gm && ((gm.formShops && gm.formShops.isOpened) || (gm.popupInfor && gm.popupInfor.isOpened));
        }
    }

    /// <summary>The video revive is on offer: the battle's first offer with more than two seconds left.</summary>
    public bool VideoOffered => countSave == 1 && count > VideoMinSeconds;

    public override void Open()
    {
        base.Open();
        _ = Manager; _ = Config;
        reviveTaken = false;
        videoPlaying = false;
        pauseRun = false;
        if (txt_Count) txt_Count.text = Seconds.ToString(CultureInfo.InvariantCulture);
        if (img_btnFreeCoin && sprBtn.Length > 1) img_btnFreeCoin.sprite = sprBtn[countSave == 0 ? 1 : 0];
        countSave += 1;
        ShowGems();
        goldReborn += gold_Add;
        if (txt_costCoins) txt_costCoins.text = "-" + goldReborn.ToString(CultureInfo.InvariantCulture);
        StopCountdown();
        count = Seconds;
        countdown = StartCoroutine(IESaveMe());
        RequestRewarded();
    }

    public void ShowGems()
    {
        if (txt_GemYouHave && Config) txt_GemYouHave.text = "You have " + Config.Gem.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator IESaveMe()
    {
        count = Seconds;
        while (true)
        {
            if (count <= 0)
            {
                countdown = null;
                var gm = Manager;
                if (gm) gm.StartCoroutine(gm.IeDelayOpenTitle());
                Close();
                yield break;
            }
            if (Held) { yield return null; continue; }
            count -= 1;
            BattleAudio.SoundUI(3);
            if (txt_Count) txt_Count.text = count.ToString(CultureInfo.InvariantCulture);
            ShowVideoState();
            yield return waitTick;
        }
    }

    /// <summary>The video button looks pressable only while the video revive is on offer.</summary>
    void ShowVideoState()
    {
        var button = img_btnFreeCoin ? img_btnFreeCoin.GetComponent<Button>() : null;
        if (button) button.interactable = VideoOffered;
    }

    void StopCountdown()
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
    }

    /// <summary>A revive may still be given by this offer.</summary>
    bool CanRevive => isOpened && !reviveTaken && !videoPlaying && !(Manager && Manager.isCanReborn);

    public void BtnWatchVideo()
    {
        if (!VideoOffered || !CanRevive) return;
        BattleAudio.SoundUI(2);
        if (ShowRewarded())
        {
            // The countdown waits for the video; its close decides.
            videoPlaying = true;
            pauseRun = true;
            return;
        }
        Revive();
    }

    /// <summary>The revive video closed early or could not play: the offer and its countdown go on.</summary>
    public void VideoFailed()
    {
        if (!videoPlaying) return;
        videoPlaying = false;
        pauseRun = false;
    }

    /// <summary>The revive video was watched to the end; the revive follows the player's OK.</summary>
    public void VideoWatched()
    {
        videoPlaying = false;
        reviveTaken = true;
    }

    /// <summary>The player confirmed the revive a watched video earned.</summary>
    public void AcceptVideoRevive()
    {
        pauseRun = false;
        videoPlaying = false;
        reviveTaken = true;
        StopCountdown();
        if (Manager) Manager.RebornHero();
    }

    public void BtnBuyReborn()
    {
        if (!CanRevive) return;
        BattleAudio.SoundUI(2);
        var cfg = Config;
        if (!cfg) return;
        if (cfg.Gem < goldReborn)
        {
            if (txt_NotEnoughCoins && !txt_NotEnoughCoins.activeSelf)
            {
                txt_NotEnoughCoins.SetActive(true);
                var anim = txt_NotEnoughCoins.GetComponent<Animator>();
                if (anim) anim.Play("notEnoughCoin");
            }
            pauseRun = true;
            var store = Manager ? Manager.formShops : null;
            if (store)
            {
                store.indexOpenTab = 1;
                store.Open();
            }
            return;
        }
        cfg.Gem -= goldReborn;
        if (CC_Interface.Current) CC_Interface.Current.SpendVirtualCurrency("buyReborn_Usesgem_" + goldReborn.ToString(CultureInfo.InvariantCulture));
        StopCountdown();
        if (Manager) Manager.UpdateGold();
        Revive();
    }

    void Revive()
    {
        reviveTaken = true;
        StopCountdown();
        if (Manager) Manager.RebornHero();
    }

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
    }

    /// <summary>Shows the revive video through the services facade (the screen's own video and the facade's
    /// are the same stand-in here); false when none could be shown.</summary>
    public bool ShowRewarded()
    {
        var facade = CC_Interface.Current;
        return facade && facade.ShowVideoAd(CC_Interface.RewardRevive);
    }

    public override void Close()
    {
        StopCountdown();
        base.Close();
    }
}
