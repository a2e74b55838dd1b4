// The revive offer after the hero falls: a ten-second countdown, a video revive on the first offer of the
// battle, and a revive for gems whose price rises with every offer. Running out of time starts the lose
// titles. A revive attempt without enough gems holds the countdown and opens the coin store.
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
    public int countSave;
    public int goldReborn;
    public int gold_Add = 5;
    public bool pauseRun;
    public int count;

    public const int Seconds = 10;

    static readonly WaitForSeconds waitTick = new(1f);
    Coroutine countdown;

    GameManager Manager => gameManager ? gameManager : (gameManager = GameManager.instance);
    ConfigManager Config => configManager ? configManager : (configManager = ConfigManager.instance);

    public override void Open()
    {
        base.Open();
        _ = Manager; _ = Config;
        if (txt_Count) txt_Count.text = Seconds.ToString(CultureInfo.InvariantCulture);
        if (img_btnFreeCoin && sprBtn.Length > 1) img_btnFreeCoin.sprite = sprBtn[countSave == 0 ? 1 : 0];
        countSave += 1;
        ShowGems();
        goldReborn += gold_Add;
        if (txt_costCoins) txt_costCoins.text = "-" + goldReborn.ToString(CultureInfo.InvariantCulture);
        if (countdown is not null) StopCoroutine(countdown);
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
                var gm = Manager;
                if (gm) gm.StartCoroutine(gm.IeDelayOpenTitle());
                countdown = null;
                Close();
                yield break;
            }
            if (pauseRun) { yield return null; continue; }
            count -= 1;
            BattleAudio.SoundUI(3);
            if (txt_Count) txt_Count.text = count.ToString(CultureInfo.InvariantCulture);
            yield return waitTick;
        }
    }

    void StopCountdown()
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
    }

    public void BtnWatchVideo()
    {
        if (countSave != 1 || count <= 2) return;
        BattleAudio.SoundUI(2);
        ShowRewarded();
        StopCountdown();
        if (Manager) Manager.RebornHero();
    }

    public void BtnBuyReborn()
    {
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
        StopCountdown();
        if (Manager)
        {
            Manager.UpdateGold();
            Manager.RebornHero();
        }
    }

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
    }

    public void ShowRewarded()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded) rewardedAd.Show(null);
    }

    public override void Close()
    {
        StopCountdown();
        base.Close();
    }
}
