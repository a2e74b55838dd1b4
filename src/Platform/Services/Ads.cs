// Full-screen videos. A rewarded video pays only when watched to the end: RewardEarned comes before Closed
// when it was, and Show's callback says so too when the video closes. Interstitials just show and close.
// Both must be loaded before they can show.
namespace Stickstorm.Platform;

public interface IRewardedVideo
{
    bool IsLoaded { get; }
    bool IsLoading { get; }
    event Action Loaded;
    event Action LoadFailed;
    /// <summary>The video on screen has earned its reward (an item name and a count, as the network reports them).</summary>
    event Action<string, int> RewardEarned;
    /// <summary>The video on screen closed, with or without a reward.</summary>
    event Action Closed;
    /// <summary>Starts loading unless a video is loaded or loading.</summary>
    void Load();
    /// <summary>Shows the loaded video; <paramref name="onClosed"/> hears whether it was watched to the end.
    /// False (and no callback) when no video is loaded.</summary>
    bool Show(Action<bool> onClosed);
}

public interface IInterstitialAd
{
    bool IsLoaded { get; }
    event Action Loaded;
    event Action LoadFailed;
    event Action Closed;
    void Load();
    /// <summary>Shows the loaded interstitial; false when none is loaded.</summary>
    bool Show();
}

/// <summary>Stand-in video network. Loading ends at once unless instantLoad is false (then FinishLoad ends it);
/// a shown video stays open until Close, or closes at once with autoWatch when that is set.</summary>
public sealed class SimulatedRewardedVideo : IRewardedVideo
{
    public bool instantLoad = true;
    public bool loadSucceeds = true;
    public bool? autoWatch;
    Action<bool> onClosed;

    public bool IsLoaded { get; private set; }
    public bool IsLoading { get; private set; }
    public bool IsShowing => onClosed is not null;
    public int LoadRequests { get; private set; }
    public event Action Loaded;
    public event Action LoadFailed;
    public event Action<string, int> RewardEarned;
    public event Action Closed;
    /// <summary>A video started showing (the video overlay listens to this).</summary>
    public event Action Shown;

    public void Load()
    {
        if (IsLoaded || IsLoading) return;
        IsLoading = true;
        LoadRequests++;
        if (instantLoad) FinishLoad(loadSucceeds);
    }

    public void FinishLoad(bool ok)
    {
        if (!IsLoading) return;
        IsLoading = false;
        IsLoaded = ok;
        if (ok) Loaded?.Invoke(); else LoadFailed?.Invoke();
    }

    public bool Show(Action<bool> onClosed)
    {
        if (!IsLoaded || IsShowing) return false;
        IsLoaded = false;   // a video plays once
        this.onClosed = onClosed ?? (static _ => { });
        Shown?.Invoke();
        if (autoWatch.HasValue) Close(autoWatch.Value);
        return true;
    }

    /// <summary>Closes the open video; the reward is due only when it was watched to the end.</summary>
    public void Close(bool watchedToEnd)
    {
        var cb = onClosed;
        if (cb is null) return;
        onClosed = null;
        if (watchedToEnd) RewardEarned?.Invoke("reward", 1);
        Closed?.Invoke();
        cb(watchedToEnd);
    }
}

public sealed class SimulatedInterstitialAd : IInterstitialAd
{
    public bool instantLoad = true;
    public bool loadSucceeds = true;
    /// <summary>Closes right after showing (tests); otherwise Close ends it.</summary>
    public bool autoClose;
    public bool IsLoaded { get; private set; }
    public bool IsLoading { get; private set; }
    public bool IsShowing { get; private set; }
    public int Shows { get; private set; }
    public event Action Loaded;
    public event Action LoadFailed;
    public event Action Closed;

    public void Load()
    {
        if (IsLoaded || IsLoading) return;
        IsLoading = true;
        if (instantLoad) FinishLoad(loadSucceeds);
    }

    public void FinishLoad(bool ok)
    {
        if (!IsLoading) return;
        IsLoading = false;
        IsLoaded = ok;
        if (ok) Loaded?.Invoke(); else LoadFailed?.Invoke();
    }

    public bool Show()
    {
        if (!IsLoaded || IsShowing) return false;
        IsLoaded = false;
        IsShowing = true;
        Shows++;
        if (autoClose) Close();
        return true;
    }

    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        Closed?.Invoke();
    }
}
