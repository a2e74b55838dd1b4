// The story map's level popup: the level number, the portraits of the level's enemies (one, two, three or four
// slots), a sale badge while a sale is on, and coins for a watched video with a stored cooldown ("Watchedvideo",
// the remote setting timePlay) that counts down while the popup is open. Its play button starts the battle.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class PopupLevel : PopupBase
{
    public IInterstitialAd interstitial;
    public IRewardedVideo rewardedAd;
    public Text txtLevel, txtGoldGift;
    /// <summary>Enemy portraits by enemy id.</summary>
    public Sprite[] lstSprs = Array.Empty<Sprite>();
    /// <summary>Enemy names as the player reads them, by enemy id, and the line under the "ENEMIES" label that lists them.</summary>
    public string[] lstNames = Array.Empty<string>();
    public Text txtEnemies;
    public GameObject btnSale;
    public Text txt_Sale;
    /// <summary>Portrait slots: three for one or three enemies, two, four.</summary>
    public Image[] lstImgSetEnemy = Array.Empty<Image>(), lstImgEnemy2 = Array.Empty<Image>(), lstImgEnemy4 = Array.Empty<Image>();
    public int countdownTime;
    public TimeSpan timeRemainingVideo;
    public DateTime unbiasedTimerEnd_WatchVideo;
    public Text txt_TimeCoin;
    public string strhour = "00", strminute = "00", strsecond = "00";
    /// <summary>Shown while the video cooldown runs.</summary>
    public GameObject obj_timeWatchVideo_coin;
    /// <summary>The coin video's button (usable only while no cooldown runs).</summary>
    public Button btnVideo;

    public static readonly string CooldownKey = PrefKeys.WatchedVideo.Name;
    /// <summary>The coin video's reward kind.</summary>
    public const int RewardKind = 8;

    int goldGiftValue, level;
    StoredCooldown cooldown;

    StoredCooldown Cooldown
    {
        get
        {
            if (cooldown is null)
            {
                cooldown = new StoredCooldown(this, CooldownKey, obj_timeWatchVideo_coin, txt_TimeCoin)
                {
                    fullSeconds = () => CC_Interface.Current ? CC_Interface.Current.timePlay : 0f,
                };
            }
            return cooldown;
        }
    }

    public int goldGift
    {
        get => goldGiftValue;
        set
        {
            goldGiftValue = value;
            if (txtGoldGift) txtGoldGift.text = "+" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int levelCurrent
    {
        get => level;
        set
        {
            level = value;
            if (txtLevel) txtLevel.text = "LEVEL " + value.ToString(CultureInfo.InvariantCulture);
        }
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
        RequestInterstitial();
        RequestRewarded();
        isOpened = true;
        var facade = CC_Interface.Current;
        bool sale = facade && facade.saleEnable;
        if (btnSale) btnSale.SetActive(sale);
        if (sale && txt_Sale) txt_Sale.text = ((int)facade.propo_sale).ToString(CultureInfo.InvariantCulture) + "%";
        if (SoundOnMenu.HasInstance) SoundOnMenu.Instance.PlaySound(3);
        base.Open();
        Cooldown.OnOpen();
        countdownTime = Cooldown.counter;
        Log.Info("level popup: video cooldown " + countdownTime.ToString(CultureInfo.InvariantCulture) + " s left");
        RefreshVideo();
    }

    /// <summary>Shows the portraits of the level's enemies in the slot set that fits their number.</summary>
    public void RenderItem(int countEnemy, List<int> lstId)
    {
        HideSlots();
        if (txtEnemies) txtEnemies.text = NamesOf(countEnemy, lstId);
        if (lstId is null || lstId.Count < countEnemy) return;
        switch (countEnemy)
        {
            case 1: Show(lstImgSetEnemy, 0, lstId[0]); break;
            case 2: Show(lstImgEnemy2, 0, lstId[1]); Show(lstImgEnemy2, 1, lstId[0]); break;
            case 3: Show(lstImgSetEnemy, 0, lstId[2]); Show(lstImgSetEnemy, 1, lstId[1]); Show(lstImgSetEnemy, 2, lstId[0]); break;
            case 4: for (int i = 0; i < 4; i++) Show(lstImgEnemy4, i, lstId[i]); break;
        }
    }

    /// <summary>The names of the level's enemies in file order, one to a line when they fit, for any count.</summary>
    string NamesOf(int countEnemy, List<int> lstId)
    {
        if (lstId is null) return "";
        int n = Math.Min(Math.Max(0, countEnemy), lstId.Count);
        var names = new List<string>(n);
        for (int i = 0; i < n; i++)
            if ((uint)lstId[i] < (uint)lstNames.Length && !string.IsNullOrEmpty(lstNames[lstId[i]])) names.Add(lstNames[lstId[i]]);
        return string.Join(names.Count <= 2 ? "\n" : ", ", names);
    }

    void Show(Image[] slots, int slot, int id)
    {
        if (slot >= slots.Length || !slots[slot]) return;
        if ((uint)id < (uint)lstSprs.Length) slots[slot].sprite = lstSprs[id];
        slots[slot].gameObject.SetActive(true);
    }

    void HideSlots()
    {
        foreach (var list in new[] { lstImgSetEnemy, lstImgEnemy2, lstImgEnemy4 })
            foreach (var s in list) if (s) s.gameObject.SetActive(false);
    }

    /// <summary>The coin video, only while no cooldown runs; the services facade shows it and pays kind 8.</summary>
    public void WatchVideoearnCoin()
    {
        if (!Cooldown.Ready) return;
        var facade = CC_Interface.Current;
        if (facade) facade.ShowVideoAd(RewardKind);
    }

    /// <summary>The coin video was paid: the offer waits timePlay seconds from now.</summary>
    public void CallTimeWatchVideoCoin()
    {
        var facade = CC_Interface.Current;
        Cooldown.StartAfterReward(facade ? facade.timePlay : 0f);
        countdownTime = Cooldown.counter;
        RefreshVideo();
    }

    // The popup is the map's own bar: the map's buttons and keys stay live beside it, and the back key is the
    // map's (home once the popup is open), not an answer to the popup.
    protected override bool Modal => false;
    protected override void OnBackKey() { }

    protected override void Update()
    {
        base.Update();
        if (!isOpened) return;
        if (countdownTime != Cooldown.counter)
        {
            countdownTime = Cooldown.counter;
            int h = countdownTime / 3600, m = countdownTime % 3600 / 60, s = countdownTime % 60;
            strhour = Two(h); strminute = Two(m); strsecond = Two(s);
        }
        RefreshVideo();
    }

    // Made once: the parts change every second and must not make garbage.
    static readonly string[] twoDigits = Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();
    static string Two(int v) => (uint)v < 100u ? twoDigits[v] : v.ToString(CultureInfo.InvariantCulture);

    void RefreshVideo()
    {
        // The button reads as disabled while its cooldown shows.
        bool ready = Cooldown.Ready;
        if (btnVideo && btnVideo.interactable != ready) btnVideo.interactable = ready;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !isOpened) return;
        Cooldown.OnResume();
        countdownTime = Cooldown.counter;
    }

    /// <summary>Starts the battle of this level (the play button, Enter).</summary>
    public void Play()
    {
        var menu = UIManager.instance;
        if (menu) menu.OpenLoadingScene();
    }

    public override void Close()
    {
        isOpened = false;
        Cooldown.Stop(hideTimer: false);
        HideSlots();
        if (txtEnemies) txtEnemies.text = "";
        base.Close();
    }

    public void ClosePopup() => Close();
}
