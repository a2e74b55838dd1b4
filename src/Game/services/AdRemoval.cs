// The ad removal the player paid for: a period ending at the stored "keytimeRemove" end, or for good
// ("keytimeForever" 1). While either holds no interstitial is shown anywhere; rewarded videos stay, since the
// player asks for those. The period only ever grows from its current end, or from now when none runs, so a
// second pack never shortens what the first one paid for.
using Stickstorm.Game.Screens;

namespace Stickstorm.Game.Services;

public static class AdRemoval
{
    /// <summary>Ads are removed for good.</summary>
    public static bool Forever => PrefKeys.KeyTimeForever.Get() == 1;

    /// <summary>Whole seconds the timed removal still runs; 0 when none runs.</summary>
    public static int SecondsLeft
    {
        get
        {
            if (string.IsNullOrEmpty(PrefKeys.KeyTimeRemove.Get())) return 0;
            var now = StoredTime.Now;
            return StoredTime.SecondsUntil(StoredTime.ReadTimestamp(PrefKeys.KeyTimeRemove.Name, now), now);
        }
    }

    /// <summary>No interstitial may show: a timed removal is running or ads are removed for good.</summary>
    public static bool Active => Forever || SecondsLeft > 0;

    /// <summary>Adds <paramref name="seconds"/> to the running removal's end, or to now when none runs.</summary>
    public static void Extend(int seconds)
    {
        if (seconds <= 0) return;
        var now = StoredTime.Now;
        var from = string.IsNullOrEmpty(PrefKeys.KeyTimeRemove.Get()) ? now : StoredTime.ReadTimestamp(PrefKeys.KeyTimeRemove.Name, now);
        if (from < now) from = now;
        StoredTime.WriteTimestamp(PrefKeys.KeyTimeRemove.Name, from.AddSeconds(seconds));
    }

    public static void RemoveForever() => PrefKeys.KeyTimeForever.Set(1);

    /// <summary>Shows <paramref name="ad"/> when one is loaded and no removal holds; true when it showed.</summary>
    public static bool ShowInterstitial(IInterstitialAd ad)
    {
        if (ad is null || !ad.IsLoaded || Active) return false;
        return ad.Show();
    }
}
