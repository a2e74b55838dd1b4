// The menu's offer to undo the level drop a lost match left behind: for a video on the first loss since the
// game started, for gems (or a free use the VIP programme grants) on later ones, or for coins. Too few gems or
// coins send the player to the coin store instead. Once the drop is undone the popup redraws the story map
// and closes 0.7 s later; it takes one payment, however often its buttons are pressed in that time.
using System.Collections;
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class PopupRemoveDown : PopupBase
{
    public IRewardedVideo rewardedAd;
    public Button btnVideo, btnUseGem, btnFreeVip, btnUseCoin, btnCancel;
    public Text txt_GemYouHave;
    public Image img_Coin;
    public Text txt_Coin;
    public Animator txtFly;
    public ConfigManager config;

    public const int GemPrice = 2, CoinPrice = 2000;
    public const float CloseDelaySeconds = 0.7f;

    bool settled;

    ConfigManager Config => config ? config : (config = ConfigManager.instance);

    /// <summary>The drop has been undone (or paid for) and the popup is on its way out.</summary>
    public bool Settled => settled;

    static string Money(int v) => Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));

    public override void Open()
    {
        RequestRewarded();
        if (SoundOnMenu.HasInstance) SoundOnMenu.Instance.PlaySound(0);
        settled = false;
        var cfg = Config;
        int losses = cfg ? cfg.CountMatchLose : 0;
        if (losses == 1)
        {
            Show(btnVideo, true);
            Show(btnCancel, false);
            Show(btnUseCoin, true);
            if (img_Coin) img_Coin.gameObject.SetActive(true);
            if (txt_Coin) { txt_Coin.gameObject.SetActive(true); txt_Coin.text = Money(cfg.Gold); }
            Show(btnUseGem, false, keepUsable: true);
            if (txt_GemYouHave) txt_GemYouHave.gameObject.SetActive(false);
        }
        else if (losses >= 2 && cfg.FreeRemovedown <= 0)
        {
            Show(btnVideo, false, keepUsable: true);
            Show(btnUseGem, true);
            Show(btnCancel, true);
            Show(btnUseCoin, false, keepUsable: true);
            if (img_Coin) img_Coin.gameObject.SetActive(false);
            if (txt_GemYouHave) { txt_GemYouHave.gameObject.SetActive(true); txt_GemYouHave.text = "You have " + cfg.Gem.ToString(CultureInfo.InvariantCulture); }
        }
        else if (losses >= 2)
        {
            Show(btnVideo, false, keepUsable: true);
            Show(btnFreeVip, true);
            Show(btnUseGem, false, keepUsable: true);
            if (txt_GemYouHave) txt_GemYouHave.gameObject.SetActive(false);
        }
        base.Open();
    }

    static void Show(Button b, bool show, bool keepUsable = false)
    {
        if (!b) return;
        b.gameObject.SetActive(show);
        if (show && !keepUsable) b.interactable = true;
    }

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
    }

    /// <summary>The undo video, paid through the services facade when watched to the end.</summary>
    public void WatchVideoToRemove()
    {
        if (settled) return;
        var facade = CC_Interface.Current;
        if (facade) facade.ShowVideoAd(3);
    }

    public void UseGem()
    {
        var cfg = Config;
        if (settled || !cfg) return;
        if (cfg.Gem < GemPrice)
        {
            ToCoinStore(1);
            return;
        }
        cfg.Gem -= GemPrice;
        if (CC_Interface.Current) CC_Interface.Current.SpendVirtualCurrency("UseRemoveDown_gems");
        if (btnUseGem) btnUseGem.interactable = false;
        if (txtFly)
        {
            txtFly.gameObject.SetActive(true);
            txtFly.Play("flytext");
        }
        if (txt_GemYouHave) txt_GemYouHave.text = "You have " + cfg.Gem.ToString(CultureInfo.InvariantCulture);
        Settle(cfg);
    }

    public void UseCoin()
    {
        var cfg = Config;
        if (settled || !cfg) return;
        if (cfg.Gold < CoinPrice)
        {
            ToCoinStore(0);
            return;
        }
        cfg.Gold -= CoinPrice;
        if (txt_Coin) txt_Coin.text = Money(cfg.Gold);
        if (CC_Interface.Current) CC_Interface.Current.SpendVirtualCurrency("UseRemoveDown_coins");
        Settle(cfg);
    }

    public void FreeVipUse()
    {
        var cfg = Config;
        if (settled || !cfg) return;
        cfg.FreeRemovedown -= 1;
        if (btnFreeVip) btnFreeVip.interactable = false;
        if (cfg.FreeRemovedown < 0) cfg.FreeRemovedown = 0;
        Settle(cfg);
    }

    void Settle(ConfigManager cfg)
    {
        settled = true;
        UndoDrop(cfg);
        if (LoadSceneManager.current) LoadSceneManager.current.isCheckShowRemove = false;
        StartCoroutine(delayClose());
    }

    /// <summary>Puts the story back where the lost match was played; nothing moves when there is no drop.</summary>
    public static void UndoDrop(ConfigManager cfg)
    {
        if (cfg.LevelCurrent >= cfg.LevelPre) return;
        cfg.LevelCurrent = cfg.LevelPre;
        if (cfg.LevelCurrent != 0) cfg.LevelPre = cfg.LevelCurrent - 1;
    }

    void ToCoinStore(int tab)
    {
        var menu = UIManager.instance;
        if (menu && menu.formcoins)
        {
            menu.formcoins.indexOpenTab = tab;
            menu.formcoins.Open();
        }
        if (menu && menu.formStoryPlay) menu.formStoryPlay.Close();
        Close();
    }

    /// <summary>The granted undo video (the progress store has already put the level back).</summary>
    public void DelayCloseRemove()
    {
        if (!isOpened) return;
        settled = true;
        if (LoadSceneManager.current) LoadSceneManager.current.isCheckShowRemove = false;
        StartCoroutine(delayClose());
    }

    public IEnumerator delayClose()
    {
        yield return new WaitForSeconds(CloseDelaySeconds);
        RedrawMap();
        Close();
    }

    /// <summary>The back key dismisses the offer as its close button does: the drop stays.</summary>
    protected override void OnBackKey() => OnClickClose();

    public void OnClickClose()
    {
        RedrawMap();
        Close();
    }

    static void RedrawMap()
    {
        var menu = UIManager.instance;
        if (menu && menu.formStoryPlay) menu.formStoryPlay.ShowMapPlay();
    }

    public override void Close()
    {
        if (txtFly) txtFly.gameObject.SetActive(false);
        base.Close();
    }
}
