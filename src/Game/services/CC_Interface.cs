// The services facade: the one way from the game to money. It starts purchases and turns their results into
// goods, asks for rewarded videos and grants their reward kind when one closes watched to the end, reads the
// cooldown lengths from the remote settings, and holds the promotion state. Only one video is tracked at a
// time: a new request overwrites the last one's kind. Purchases are remembered one by one until the store
// answers each (CC_Interface.Purchases.cs).
// The analytics hooks at the bottom are the points where a spend, an unlock or a claim happens; they do
// nothing on the desktop.
using System.Globalization;
using Stickstorm.Platform;

namespace Stickstorm.Game.Services;

public partial class CC_Interface : Behaviour
{
    public static CC_Interface Current { get => Singletons.Get<CC_Interface>(); set => Singletons.Set(value); }

    /// <summary>Product number of the purchase in progress (0 to 26).</summary>
    public int ItemId;
    /// <summary>Reward kind of the rewarded video in progress.</summary>
    public int RewardId;
    /// <summary>Sale bonus in percent, set by the promotion feed.</summary>
    public float propo_sale;
    public bool saleEnable;
    public List<string> linkApp = new(), linkIcon = new();
    /// <summary>The page the end screen's more-games button opens.</summary>
    public string UrlMoreGame = "https://stickstorm.example/games";
    /// <summary>1 when the promoted game may be offered for a coin reward.</summary>
    public int PushEnable;
    public string nameAppPush = "", linkAppPush = "", linkIconPush = "";
    public int DownloadRewardCoins = 5000;
    /// <summary>The video in progress earned its reward (set between the reward and the close).</summary>
    public bool isSuccessWatchVideo;
    /// <summary>Seconds between two videos of each offer, until remote settings replace them.</summary>
    public float timeToWatchFree = 300f, timeShopCoin = 300f, timeShopBeans = 600f, timePlay = 180f;

    /// <summary>Reward kinds the facade grants itself (the rest go to the progress store).</summary>
    public const int RewardSpin = 1, RewardRevive = 2, RewardMana = 4, RewardDoubleCoins = 6, RewardBean = 7;

    public const string RespawnMessage = "Respawn now! Are you ready?";
    public const string FullPowerMessage = "Full Power ! Ready to Fight";

    /// <summary>Product identifiers by product number.</summary>
    public static readonly string[] ProductIds = BuildProductIds();

    static string[] BuildProductIds()
    {
        var ids = new string[27];
        for (int i = 0; i < 8; i++) ids[i] = "goldpack" + (i + 1).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 6; i++) ids[8 + i] = "beanpack" + (i + 1).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 8; i++) ids[14 + i] = "gempack" + (i + 1).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 4; i++) ids[22 + i] = "removeadspack" + (i + 1).ToString(CultureInfo.InvariantCulture);
        ids[26] = "doublecoinpack1";
        return ids;
    }

    IRemoteSettings remote;

    protected override void Awake()
    {
        if (Current && !ReferenceEquals(Current, this))
        {
            Destroy(gameObject);
            return;
        }
        Current = this;
        remote = Stickstorm.Platform.Services.remoteSettings;
        remote.Updated += HandleRemoteUpdate;
    }

    protected override void OnDestroy()
    {
        if (remote is not null) remote.Updated -= HandleRemoteUpdate;
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>The bonus of a sale on amount a: a × percent ÷ 100, truncated toward zero.</summary>
    public static int SaleBonus(int amount, float percent) => (int)(amount * (double)percent / 100.0);

    public void HandleRemoteUpdate()
    {
        var r = remote ?? Stickstorm.Platform.Services.remoteSettings;
        timeToWatchFree = r.GetFloat("timeToWatchFree");
        timeShopCoin = r.GetFloat("timeShopCoin");
        timeShopBeans = r.GetFloat("timeShopBean");
        timePlay = r.GetFloat("timePlay");
    }

    // Purchases, their grants and the restore are in CC_Interface.Purchases.cs.

    protected override void Update() => ReleaseUnansweredPanel();

    // ---- rewarded videos ---------------------------------------------------------------------------

    /// <summary>Shows a rewarded video for reward kind <paramref name="id"/> through the advertising wrapper; false
    /// when none was ready (a load is started then, and the request is dropped: the player presses the button
    /// again later).</summary>
    public bool ShowVideoAd(int id)
    {
        RewardId = id;
        return CC_Ad.Ensure(gameObject).ShowVideo();
    }

    /// <summary>Raised after the reward of a video watched to the end was granted, with its kind (the lucky wheel
    /// hears of its spin video this way).</summary>
    public event Action<int> VideoRewardGranted;

    /// <summary>A rewarded video closed: grant its kind when it was watched to the end, else report the failure.</summary>
    public void HandlerCloseVideo()
    {
        if (!isSuccessWatchVideo)
        {
            OnFailedAdVideo();
            return;
        }
        isSuccessWatchVideo = false;
        var cfg = ConfigManager.instance;
        var gm = GameManager.instance;
        switch (RewardId)
        {
            case 0: case 3: case 5: case 8: case 9: case 10:
                if (cfg) cfg.RewardSuccessVideo(RewardId);
                break;
            case RewardSpin:
                if (!GrantSpin(cfg)) return;
                break;
            case RewardRevive:
                GrantRevive(gm);
                break;
            case RewardMana:
                if (gm && gm.gameView)
                {
                    gm.gameView.Mana = gm.gameView.MaxManaPL;
                    gm.UpdateMana();
                    if (gm.formBean) gm.formBean.Close();
                }
                break;
            case RewardDoubleCoins:
                // Doubling twice would pay the match a third time: once the stamp is down the offer is spent.
                if (gm && gm.formEndGame && !(gm.formEndGame.img_chugnnhan && gm.formEndGame.img_chugnnhan.activeSelf)) gm.AddDoubleCoins();
                break;
            case RewardBean:
                if (UIManager.instance) GrantMenuBean(UIManager.instance);
                else GrantBean(gm);
                break;
            default:
                return;
        }
        VideoRewardGranted?.Invoke(RewardId);
    }

    /// <summary>The menu coin store's bean video: one bean (the store shows it when it can).</summary>
    static void GrantMenuBean(UIManager ui)
    {
        var store = ui.formcoins;
        if (store) store.CallBackWatchVideoBean();
        else PrefKeys.Beans.Set(ConfigManager.Saturate(PrefKeys.Beans.Get(), 1));
    }

    /// <summary>A revive video was watched: the revive waits for the player's OK on the info popup. It is granted
    /// only while the fallen hero's offer is still open, so a late close can never revive twice.</summary>
    static void GrantRevive(GameManager gm)
    {
        if (!gm || !gm.isEndGame || gm.isWin || !gm.formSaveMe || !gm.formSaveMe.isOpened) return;
        gm.isCanReborn = true;
        gm.formSaveMe.VideoWatched();
        var popup = gm.popupInfor;
        if (!popup) { gm.formSaveMe.AcceptVideoRevive(); return; }
        popup.Open();
        popup.strInfor = RespawnMessage;
    }

    static void GrantBean(GameManager gm)
    {
        if (!gm) return;
        var store = gm.formShops;
        if (gm.isEndGame)
        {
            if (store)
            {
                store.CountBeans += 1;
                gm.CountBeans = store.CountBeans;
            }
            else gm.CountBeans += 1;
            return;
        }
        gm.isWatchedEarnBean = true;
        if (gm.popupInfor)
        {
            gm.popupInfor.Open();
            gm.popupInfor.strInfor = FullPowerMessage;
        }
        gm.UpdateManaRegen();
    }

    /// <summary>A video closed early or could not play: a held revive countdown runs on.</summary>
    public void OnFailedAdVideo()
    {
        if (RewardId != RewardRevive) return;
        var gm = GameManager.instance;
        if (gm && gm.formSaveMe) gm.formSaveMe.VideoFailed();
    }

    public void ShowInterstitialAd() => CC_Ad.Ensure(gameObject).ShowInterstitial();

    public void clickMoreGame() => Stickstorm.Platform.Services.urls.Open(UrlMoreGame);

    /// <summary>The download popup's offer line. Our text has no markup, so the name and the offer are plain lines
    /// (control characters dropped, so a feed's name cannot break the layout).</summary>
    public void EnablePushPopup(Text txt_push, Image imgPush)
    {
        if (!txt_push) return;
        txt_push.text = PlainName(nameAppPush) + "\nDownload New Game And Claim " + DownloadRewardCoins.ToString(CultureInfo.InvariantCulture) + " Gold";
    }

    public static string PlainName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(name.Length, 48));
        foreach (char c in name)
        {
            if (sb.Length >= 48) break;
            // Breaks and tabs become one space; other control characters and broken text are dropped.
            if (char.IsWhiteSpace(c)) { if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' '); continue; }
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD') continue;
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    public void ClickDownloadGame()
    {
        Stickstorm.Platform.Services.urls.Open(linkAppPush);
        PrefKeys.Push.Set(1);
    }

    // ---- analytics hooks: the desktop build reports nothing ------------------------------------------

    public void SpendVirtualCurrency(string item_name) { }
    public void UnlockTransform(int level, int idHero) { }
    public void unlock_achievement(string achievement_id) { }
    public void VipClaimed(int vip) { }
    public void CheckRateApp() { }
    public void RandomIconMoregame(Image img) { }
}
