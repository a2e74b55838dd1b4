// The lucky wheel screen: the prize wheel, one button that offers what the player can spin with now (the
// free spin of the day, a round a video already earned, or a video for one more), and the prize message.
// A spin is paid for and its sector drawn and stored when it starts; it pays when the wheel stops, and only
// the stored sector pays, once. A spin a quit cut short is paid the next time the screen opens. A video
// spin is granted by the services facade (reward kind 1), which asks the wheel to validate the round; the
// screen then spins it at once if it is still shown, else the round waits. The screen cannot be left while
// the wheel turns.
using System.Globalization;

namespace Stickstorm.Game.Screens;

/// <summary>What the spin button offers.</summary>
public enum SpinOffer { Free, Round, Video, None }

public partial class FormLuckyWheel : FormBase
{
    /// <summary>The screen's rewarded video (loaded on opening; the facade shows it).</summary>
    public IRewardedVideo rewardedAd;
    /// <summary>The wheel is turning; the screen waits for it.</summary>
    public bool isPlaying;
    /// <summary>The wheel, the spin card and the top bar, moved in and out with the screen.</summary>
    public MoveGroup animSpin;
    public PrizeWheel wheel;
    public ConfigManager configManager;
    public Button btn_Spin, btn_Back;
    public Text txt_Spin, txt_Status, txt_Videos, txt_Beans;
    /// <summary>The spin button's faces by <see cref="SpinOffer"/>.</summary>
    public Sprite[] sprSpin = Array.Empty<Sprite>();
    /// <summary>The glow over the sector the last spin stopped on (on the disc).</summary>
    public Image img_Landed;
    /// <summary>Each sector's picture, for the prize message.</summary>
    public Sprite[] lstPrizeIcons = Array.Empty<Sprite>();
    public PopupWheelPrize popupPrize;

    public const string FreeReady = "Your free spin of the day is ready!";
    public const string NextFreePrefix = "Next free spin in ";
    public const string NoMoreToday = "No more video spins today";

    static readonly string[] Captions = { "FREE SPIN", "SPIN", "WATCH & SPIN", "COME BACK TOMORROW" };

    SpinOffer shownOffer = (SpinOffer)(-1);
    int shownSecond = -1, shownVideos = -1, shownVideoLimit = -1, shownRounds = -1, shownBeans = int.MinValue;

    ConfigManager Config => configManager ? configManager : (configManager = ConfigManager.instance);
    static WheelDefinition Definition => GameContent.Current.LuckyWheel;

    /// <summary>The prize message is up.</summary>
    public bool PrizeShown => popupPrize && popupPrize.isOpened;

    /// <summary>Hears the wheel's start, end, result and validated rounds.</summary>
    public void Connect(PrizeWheel w)
    {
        wheel = w;
        w.onPlaying = IsPlaying;
        w.onResult = Reward;
        w.onRoundValidated = OnRoundValidated;
    }

    public override void Open()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
        if (animSpin) animSpin.MoveIn();
        base.Open();
        if (img_Landed) img_Landed.gameObject.SetActive(false);
        // A spin cut short by a quit: it lands where it was going and pays now.
        int pending = PrefKeys.WheelPending.Get();
        if (pending >= 0 && wheel && !wheel.isSpinning)
        {
            wheel.SetAngle(pending * WheelSpin.SectorDegrees);
            Reward(pending);
        }
        Refresh();
    }

    public override void Close()
    {
        if (popupPrize && popupPrize.isOpened) popupPrize.Close();
        if (animSpin && gameObject.activeInHierarchy) animSpin.MoveOut();
        base.Close();
    }

    /// <summary>What the player can spin with now.</summary>
    public SpinOffer Offer
    {
        get
        {
            var def = Definition;
            var cfg = Config;
            if (def is null || !cfg) return SpinOffer.None;
            if (cfg.SpinWheelFree < def.FreeSpinsPerDay) return SpinOffer.Free;
            if (wheel && wheel.Rounds > 0) return SpinOffer.Round;
            if (cfg.SpinWheelVideo < def.VideoSpinsPerDay) return SpinOffer.Video;
            return SpinOffer.None;
        }
    }

    /// <summary>The spin button: the free spin, an earned round, or a video for one more.</summary>
    public void OnClickSpin()
    {
        if (!IsFullyShown || isPlaying || PrizeShown) return;
        switch (Offer)
        {
            case SpinOffer.Free: StartSpin(free: true); break;
            case SpinOffer.Round: StartSpin(free: false); break;
            case SpinOffer.Video: WatchToSpin(); break;
        }
    }

    /// <summary>Shows the spin video when one is loaded; the round comes only through the facade's reward kind 1.</summary>
    public void WatchToSpin()
    {
        if (!IsFullyShown || isPlaying || PrizeShown || Offer != SpinOffer.Video || !wheel) return;
        var facade = CC_Interface.Current;
        rewardedAd ??= Stickstorm.Platform.Services.rewarded;
        if (!facade) return;
        if (!rewardedAd.IsLoaded)
        {
            rewardedAd.Load();
            return;
        }
        wheel.AskVideo();
        if (!facade.ShowVideoAd(CC_Interface.RewardSpin)) wheel.DropVideo();
    }

    /// <summary>A video earned a round: spun at once while the screen is shown and idle, else it waits.</summary>
    void OnRoundValidated()
    {
        if (IsFullyShown && !isPlaying && !PrizeShown) StartSpin(free: false);
        else Refresh();
    }

    /// <summary>Pays for a spin (the free one or an earned round), draws its sector, stores it, and turns the wheel.</summary>
    bool StartSpin(bool free)
    {
        var def = Definition;
        var cfg = Config;
        if (def is null || !cfg || !wheel || wheel.isSpinning) return false;
        int target = WheelPrizes.Draw(def, RandomByWeight.UniformSource());
        if ((uint)target >= (uint)def.Sectors.Count) return false;
        if (free)
        {
            if (cfg.SpinWheelFree >= def.FreeSpinsPerDay) return false;
            cfg.SpinWheelFree += 1;
        }
        else if (!wheel.TakeRound()) return false;
        PrefKeys.WheelPending.Set(target);
        float margin = WheelSpin.SectorDegrees * 0.5f - PrizeWheel.EdgeMarginDegrees;
        if (img_Landed) img_Landed.gameObject.SetActive(false);
        wheel.Spin(target, Rng.Range(-margin, margin), Rng.Range(PrizeWheel.MinTurns, PrizeWheel.MaxTurns));
        var ui = UIManager.instance;
        if (ui) ui.PlaySoundClick();
        return true;
    }

    /// <summary>The wheel reports the start (true) and the end (false) of a spin.</summary>
    public void IsPlaying(bool isPlay)
    {
        isPlaying = isPlay;
        Refresh();
    }

    /// <summary>Pays the prize of sector <paramref name="id"/>: only the sector the spin under way stored, and once.</summary>
    public void Reward(int id)
    {
        if (id < 0 || PrefKeys.WheelPending.Get() != id || wheel && wheel.isSpinning) return;
        PrefKeys.WheelPending.Set(-1);
        var def = Definition;
        var cfg = Config;
        if (def is null || id >= def.Sectors.Count || !cfg) return;
        var sector = def.Sectors[id];
        var payout = WheelPrizes.Pay(sector, cfg);
        if (SoundOnMenu.Instance) SoundOnMenu.Instance.PlaySound(payout.Prize == WheelPrize.Nothing ? 5 : 4);
        ShowPrize(id, payout);
        Refresh();
    }

    /// <summary>The prize message for <paramref name="id"/> with what it paid, and the glow over its sector.</summary>
    void ShowPrize(int id, WheelPayout payout)
    {
        if (img_Landed)
        {
            img_Landed.transform.localEulerAngles = new Vector3(0f, 0f, -id * WheelSpin.SectorDegrees);
            img_Landed.gameObject.SetActive(true);
        }
        if (!popupPrize) return;
        popupPrize.Show(id < lstPrizeIcons.Length ? lstPrizeIcons[id] : null, PrizeTitle(payout), PrizeText(payout));
    }

    /// <summary>The prize message for sector <paramref name="id"/> as a spin would show it, with nothing paid (the tour's picture).</summary>
    public void PreviewPrize(int id)
    {
        var def = Definition;
        if (def is null || (uint)id >= (uint)def.Sectors.Count || !wheel || wheel.isSpinning) return;
        var s = def.Sectors[id];
        wheel.SetAngle(id * WheelSpin.SectorDegrees + 6f);
        ShowPrize(id, new WheelPayout(s.Prize, s.Amount, 0));
    }

    public static string PrizeTitle(WheelPayout p) => p.Prize == WheelPrize.Nothing ? "SO CLOSE!" : "YOU WON!";

    public static string PrizeText(WheelPayout p)
    {
        string coins = Money(p.CoinsInstead) + " coins";
        switch (p.Prize)
        {
            case WheelPrize.Transform:
                if (p.Given <= 0) return "Top form reached: " + coins + " instead!";
                string levels = "+" + Count(p.Given) + (p.Given == 1 ? " transformation level!" : " transformation levels!");
                return p.CoinsInstead > 0 ? levels + "\nTop form reached: " + coins + " for the rest." : levels;
            case WheelPrize.AdFree: return "No ads for " + Count(p.Given) + (p.Given == 1 ? " more day!" : " more days!");
            case WheelPrize.Gold: return "+" + Money(p.Given) + " coins!";
            case WheelPrize.Bean: return "+" + Count(p.Given) + (p.Given == 1 ? " bean!" : " beans!");
            case WheelPrize.Gem: return "+" + Count(p.Given) + (p.Given == 1 ? " gem!" : " gems!");
        }
        return "No prize this time. Try again!";
    }

    static string Count(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string Money(int v) => Utils.ConvertToMoneyString(Count(v));

    /// <summary>The close button and the back key: not while the wheel turns, and only once fully shown.</summary>
    public void CloseWheel()
    {
        if (isPlaying || !IsFullyShown) return;
        Close();
        var ui = UIManager.instance;
        if (ui) ui.PlaySoundClick();
        if (ui && ui.formHome) ui.formHome.Open();
    }

    protected override void Update()
    {
        base.Update();
        if (!isOpened) return;
        // The countdown holds still while the wheel turns: the player is watching the wheel.
        if (!isPlaying) Refresh();
        ShowBeans();
    }

    /// <summary>Redraws the button, the status and the day's video spins; texts change only when what they say does.</summary>
    public void Refresh()
    {
        var offer = Offer;
        if (btn_Spin)
        {
            btn_Spin.interactable = !isPlaying && offer != SpinOffer.None;
            if (offer != shownOffer)
            {
                shownOffer = offer;
                int k = (int)offer;
                if (txt_Spin) txt_Spin.text = Captions[k];
                if (btn_Spin.targetGraphic is Image img && k < sprSpin.Length && sprSpin[k] is not null) img.sprite = sprSpin[k];
            }
        }
        if (btn_Back) btn_Back.interactable = !isPlaying;
        ShowStatus(offer);
        ShowVideos();
    }

    void ShowStatus(SpinOffer offer)
    {
        if (!txt_Status) return;
        var cfg = Config;
        var def = Definition;
        if (def is not null && cfg && cfg.SpinWheelFree < def.FreeSpinsPerDay)
        {
            if (shownSecond != -2) { shownSecond = -2; txt_Status.text = FreeReady; }
            return;
        }
        if (offer == SpinOffer.None && def is not null && def.FreeSpinsPerDay <= 0)
        {
            if (shownSecond != -3) { shownSecond = -3; txt_Status.text = NoMoreToday; }
            return;
        }
        var now = GameTime.LocalNow;
        int left = Math.Max(0, (int)Math.Ceiling((now.Date.AddDays(1) - now).TotalSeconds));
        if (left == shownSecond) return;
        shownSecond = left;
        txt_Status.text = NextFreePrefix + FormDailyReward.TimeText(left);
    }

    void ShowVideos()
    {
        if (!txt_Videos) return;
        var cfg = Config;
        var def = Definition;
        int used = cfg ? cfg.SpinWheelVideo : 0, limit = def?.VideoSpinsPerDay ?? 0, rounds = wheel ? wheel.Rounds : 0;
        if (used == shownVideos && limit == shownVideoLimit && rounds == shownRounds) return;
        shownVideos = used; shownVideoLimit = limit; shownRounds = rounds;
        string text = "Video spins today: " + Count(Math.Min(used, limit)) + "/" + Count(limit);
        if (rounds > 0) text += rounds == 1 ? "  (1 spin waiting)" : "  (" + Count(rounds) + " spins waiting)";
        txt_Videos.text = text;
    }

    void ShowBeans()
    {
        if (!txt_Beans) return;
        int beans = PrefKeys.Beans.Get();
        if (beans == shownBeans) return;
        shownBeans = beans;
        txt_Beans.text = Money(beans);
    }
}

/// <summary>The prize message over the wheel: the prize's picture, a title and what was paid; OK on Enter.</summary>
public sealed class PopupWheelPrize : PopupBase
{
    public Image img_prize;
    public Text txt_title;

    public void Show(Sprite picture, string title, string line)
    {
        if (img_prize)
        {
            img_prize.sprite = picture;
            img_prize.gameObject.SetActive(picture is not null);
        }
        if (txt_title) txt_title.text = title;
        if (txtInfor) txtInfor.text = line;
        Open();
    }
}
