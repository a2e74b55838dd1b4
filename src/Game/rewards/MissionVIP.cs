// The VIP mission counters. Each setter stores its value at once; the VIP screen reads them. The tracker is
// kept across scene loads like the progress store that makes it: made in the menu, it must still be there when
// the battle counts a win and its coins (a later copy removes itself).
using Stickstorm.Platform;

namespace Stickstorm.Game.Rewards;

public partial class MissionVIP : Behaviour
{
    public static MissionVIP instance { get => Singletons.Get<MissionVIP>(); set => Singletons.Set(value); }

    int timeWatchVideo, spentDollar, coinEarn, matchWin, openASCArko = 1;
    public int VipCurrent;

    public int TimeWatchVideo { get => timeWatchVideo; set { timeWatchVideo = value; PrefKeys.TimeWatchVideo.Set(value); } }
    public int SpentDollar { get => spentDollar; set { spentDollar = value; PrefKeys.SpentDollar.Set(value); } }
    public int CoinEarn { get => coinEarn; set { coinEarn = value; PrefKeys.CoinEarn.Set(value); } }
    public int MatchWin { get => matchWin; set { matchWin = value; PrefKeys.MatchWin.Set(value); } }
    public int OpenASCArko { get => openASCArko; set { openASCArko = value; PrefKeys.OpenASCArko.Set(value); } }

    protected override void Awake()
    {
        if (!Singletons.KeepFirst(this)) return;
        Load();
    }

    protected override void Start()
    {
        if (ConfigManager.instance) VipCurrent = ConfigManager.instance.Vip;
    }

    /// <summary>Loads the stored counters through their setters (so they are written back).</summary>
    public void Load()
    {
        TimeWatchVideo = PrefKeys.TimeWatchVideo.Get();
        SpentDollar = PrefKeys.SpentDollar.Get();
        CoinEarn = PrefKeys.CoinEarn.Get();
        MatchWin = PrefKeys.MatchWin.Get();
        OpenASCArko = PrefKeys.OpenASCArko.Get();
    }

    /// <summary>A rewarded video counts towards the VIP mission, up to 10.</summary>
    public void CountWatchedVideo()
    {
        if (TimeWatchVideo <= 9) TimeWatchVideo += 1;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
