// Achievements and daily tasks are claimed the same way: once, after the reveal, for gold or gems. Each list
// keeps its own flag names and its own line between gold and gems; the claim itself lives here.
namespace Stickstorm.Game.Rewards;

/// <summary>An entry of a reward list that is revealed and then claimed once.</summary>
public interface IClaimableReward
{
    bool Claimable { get; }
    bool PaysGold { get; }
    /// <summary>What a claim pays, in gold or in gems.</summary>
    int Payout { get; }
}

public static class RewardClaims
{
    /// <summary>Some entry is revealed and not claimed (the home and end-of-battle badges).</summary>
    public static bool AnyWaiting<T>(List<T> list) where T : IClaimableReward
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Claimable) return true;
        return false;
    }

    /// <summary>Pays entry <paramref name="id"/> once: true when it was revealed, not yet claimed, and is now marked
    /// claimed by <paramref name="markClaimed"/> and paid. Balances stop at the integer limit instead of wrapping.</summary>
    public static bool Claim<T>(List<T> list, int id, ConfigManager cfg, Action<int, List<T>> markClaimed) where T : IClaimableReward
    {
        if ((uint)id >= (uint)list.Count || !list[id].Claimable || !cfg) return false;
        var r = list[id];
        markClaimed(id, list);
        if (r.PaysGold) cfg.Gold = ConfigManager.Saturate(cfg.Gold, r.Payout);
        else cfg.Gem = ConfigManager.Saturate(cfg.Gem, r.Payout);
        return true;
    }
}
