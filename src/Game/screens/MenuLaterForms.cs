// The menu screens whose own content comes with their issues (hero shop, free coins, achievements, lucky wheel,
// VIP). Each is already a real form of the menu: it opens and closes through UIManager like the finished
// screens, shows its title and the player's balance, and its back button (Escape) does what the back key
// does on that screen. Their issues add the content to these same classes.
using System.Globalization;

namespace Stickstorm.Game.Screens;

/// <summary>The free-coins screen.</summary>
public partial class FormFreeCoins : FormBase
{
    public Text txt_Gold, txt_Gem;
    public Button btnHome;
    public GameObject obj_timeWatchVideo_coin;
    public Text txt_TimeCoin;
    public static readonly string keyWatchedFree = PrefKeys.WatchedVideoFree.Name;
    StoredCooldown coinVideo;

    /// <summary>The coin video's cooldown.</summary>
    public StoredCooldown CoinVideo => coinVideo ??= new StoredCooldown(this, keyWatchedFree, obj_timeWatchVideo_coin, txt_TimeCoin);

    public override void Open()
    {
        base.Open();
        var cfg = ConfigManager.instance;
        if (cfg)
        {
            ShowCoins(Money(cfg.Gold));
            ShowGems(Money(cfg.Gem));
        }
        CoinVideo.OnOpen();
    }

    public override void Close()
    {
        CoinVideo.Stop(hideTimer: true);
        base.Close();
    }

    static string Money(int v) => Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));

    public void ShowCoins(string money) { if (txt_Gold) txt_Gold.text = money; }
    public void ShowGems(string money) { if (txt_Gem) txt_Gem.text = money; }

    /// <summary>The free-coins video paid: its cooldown starts.</summary>
    public void CallTimeWatchVideoCoin()
    {
        var facade = CC_Interface.Current;
        CoinVideo.StartAfterReward(facade ? facade.timeToWatchFree : 0f);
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

/// <summary>The lucky wheel.</summary>
public partial class FormLuckyWheel : FormBase
{
    /// <summary>The wheel is turning; the back key waits for it.</summary>
    public bool isSpinning;

    public void BackKey()
    {
        if (isSpinning || !IsFullyShown) return;
        Close();
        var ui = UIManager.instance;
        if (ui) ui.PlaySoundClick();
        if (ui && ui.formHome) ui.formHome.Open();
    }
}

/// <summary>The VIP programme; its back button is UIManager.CloseVipPanel (the back key does nothing here).</summary>
public partial class FormVIP : FormBase
{
}
