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

    public int TimeWatchVideo { get => timeWatchVideo; set { timeWatchVideo = value; Prefs.SetInt("timewatchvideo", value); } }
    public int SpentDollar { get => spentDollar; set { spentDollar = value; Prefs.SetInt("spentdollar", value); } }
    public int CoinEarn { get => coinEarn; set { coinEarn = value; Prefs.SetInt("coinearn", value); } }
    public int MatchWin { get => matchWin; set { matchWin = value; Prefs.SetInt("matchwin", value); } }
    public int OpenASCArko { get => openASCArko; set { openASCArko = value; Prefs.SetInt("_openASCArko", value); } }

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        Load();
    }

    protected override void Start()
    {
        if (ConfigManager.instance) VipCurrent = ConfigManager.instance.Vip;
    }

    /// <summary>Loads the stored counters through their setters (so they are written back).</summary>
    public void Load()
    {
        TimeWatchVideo = Prefs.GetInt("timewatchvideo", 0);
        SpentDollar = Prefs.GetInt("spentdollar", 0);
        CoinEarn = Prefs.GetInt("coinearn", 0);
        MatchWin = Prefs.GetInt("matchwin", 0);
        OpenASCArko = Prefs.GetInt("_openASCArko", 1);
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
