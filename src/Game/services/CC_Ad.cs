// The thin layer between the game and the ad network: it keeps one rewarded video loaded ahead, shows it when
// the facade asks, tells the facade when the video earned its reward and when it closed, and loads the next
// one. Interstitials are shown only while no paid ad removal runs; after one shows, the next is loaded a
// second later. The interstitial handlers each drop themselves after their first call, so only the first
// load and the first close of a run are logged.
// It follows the services registry: a network swapped in (a test's) is taken up at the next request.
using System.Collections;

namespace Stickstorm.Game.Services;

public sealed class CC_Ad : Behaviour
{
    public static CC_Ad Current { get => Singletons.Get<CC_Ad>(); set => Singletons.Set(value); }

    /// <summary>Scaled seconds after an interstitial shows before the next one is loaded.</summary>
    public float interstitialReloadDelay = 1f;

    IRewardedVideo rewarded;
    IInterstitialAd interstitial;
    bool started;

    /// <summary>The wrapper of this game, made on <paramref name="host"/> when there is none yet.</summary>
    public static CC_Ad Ensure(GameObject host)
    {
        if (Current) return Current;
        var ad = host.AddComponent<CC_Ad>();
        if (!Current) Current = ad;
        return ad;
    }

    protected override void Awake()
    {
        if (Current && !ReferenceEquals(Current, this))
        {
            Destroy(this);
            return;
        }
        Current = this;
    }

    protected override void Start() => Begin();

    void Begin()
    {
        if (started) return;
        started = true;
        BindRewarded();
        BindInterstitial();
        interstitial.Load();
        rewarded.Load();
    }

    protected override void OnDestroy()
    {
        UnbindRewarded();
        UnbindInterstitial();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // ---- rewarded videos ---------------------------------------------------------------------------

    void BindRewarded()
    {
        var now = Stickstorm.Platform.Services.rewarded;
        if (ReferenceEquals(now, rewarded)) return;
        UnbindRewarded();
        rewarded = now;
        rewarded.RewardEarned += HandleRewardEarned;
        rewarded.Closed += HandleRewardedClosed;
        rewarded.Loaded += HandleRewardedLoaded;
    }

    void UnbindRewarded()
    {
        if (rewarded is null) return;
        rewarded.RewardEarned -= HandleRewardEarned;
        rewarded.Closed -= HandleRewardedClosed;
        rewarded.Loaded -= HandleRewardedLoaded;
        rewarded = null;
    }

    /// <summary>Shows the loaded rewarded video; without one, starts a load unless one is under way and drops the
    /// request (false).</summary>
    public bool ShowVideo()
    {
        Begin();
        BindRewarded();
        if (!rewarded.IsLoaded)
        {
            if (!rewarded.IsLoading) rewarded.Load();
            return false;
        }
        var facade = CC_Interface.Current;
        if (facade) facade.isSuccessWatchVideo = false;
        return rewarded.Show(null);
    }

    public bool ShowRewardedAd() => ShowVideo();

    void HandleRewardEarned(string item, int count)
    {
        var facade = CC_Interface.Current;
        if (facade) facade.isSuccessWatchVideo = true;
    }

    void HandleRewardedClosed()
    {
        rewarded?.Load();
        var facade = CC_Interface.Current;
        if (facade) facade.HandlerCloseVideo();
    }

    void HandleRewardedLoaded() { }

    // ---- interstitials -----------------------------------------------------------------------------

    void BindInterstitial()
    {
        var now = Stickstorm.Platform.Services.interstitial;
        if (ReferenceEquals(now, interstitial)) return;
        UnbindInterstitial();
        interstitial = now;
        interstitial.Loaded += HandleOnInterstitialLoaded;
        interstitial.LoadFailed += HandleOnInterstitialLoadFail;
        interstitial.Closed += HandleOnInterstitialClosed;
    }

    void UnbindInterstitial()
    {
        if (interstitial is null) return;
        interstitial.Loaded -= HandleOnInterstitialLoaded;
        interstitial.LoadFailed -= HandleOnInterstitialLoadFail;
        interstitial.Closed -= HandleOnInterstitialClosed;
        interstitial = null;
    }

    /// <summary>Shows the interstitial unless ads are removed, then loads the next one a second later.</summary>
    public bool ShowInterstitial()
    {
        Begin();
        if (!ReferenceEquals(interstitial, Stickstorm.Platform.Services.interstitial)) BindInterstitial();
        if (AdRemoval.Active) return false;
        bool shown = AdRemoval.ShowInterstitial(interstitial);
        StartCoroutine(IEReloadInterstitial());
        return shown;
    }

    IEnumerator IEReloadInterstitial()
    {
        yield return new WaitForSeconds(interstitialReloadDelay);
        interstitial?.Load();
    }

    void HandleOnInterstitialLoaded()
    {
        Log.Info("HandleOnInterstitialLoaded");
        if (interstitial is null) return;
        interstitial.Loaded -= HandleOnInterstitialLoaded;
        interstitial.LoadFailed -= HandleOnInterstitialLoadFail;
    }

    void HandleOnInterstitialLoadFail()
    {
        Log.Info("HandleOnInterstitialLoadFail");
        if (interstitial is null) return;
        interstitial.Loaded -= HandleOnInterstitialLoaded;
        interstitial.LoadFailed -= HandleOnInterstitialLoadFail;
        interstitial.Closed -= HandleOnInterstitialClosed;
    }

    void HandleOnInterstitialClosed()
    {
        Log.Info("HandleOnInterstitialClosed");
        if (interstitial is not null) interstitial.Closed -= HandleOnInterstitialClosed;
    }
}
