// The daily tasks: play, win and spin goals that start again every day. A task is revealed when its goal is
// reached (or when the day cycle's milestones or the wheel's video spins reveal it) and can then be claimed
// once for its gift. The shipped table is read at start; the revealed and claimed flags live in the store and
// the day cycle (TimeDaily) clears them at each day change, with the day's counters.
namespace Stickstorm.Game.Rewards;

/// <summary>A daily task with its stored flags; writing a flag stores it.</summary>
public sealed class DailyReward : IClaimableReward
{
    int reveal, claim;

    public int Id { get; set; }
    public int IsReveal { get => reveal; set { reveal = value; PrefKeys.DailyRewardRevealed(Id, 0).Set(value); } }
    public int IsClaim { get => claim; set { claim = value; PrefKeys.DailyRewardClaimed(Id, 0).Set(value); } }
    public string StrInfor { get; set; } = "";
    public int GiftReward { get; set; }
    public int ValueMax { get; set; }
    public int Type { get; set; }

    /// <summary>Gifts of this much or more are gold; smaller ones are gems.</summary>
    public const int GoldFrom = 50;
    public bool PaysGold => GiftReward >= GoldFrom;
    public bool Claimable => reveal == 1 && claim != 1;
    int IClaimableReward.Payout => GiftReward;
}

/// <summary>Builds the task list from the shipped table and the store, and sets its flags.</summary>
public sealed class DailyrewardFactory
{
    public List<DailyReward> LoadDailyRewardsData(DailyTableDefinition table)
    {
        var list = new List<DailyReward>();
        if (table is null) return list;
        for (int i = 0; i < table.Entries.Count; i++)
        {
            var e = table.Entries[i];
            var d = new DailyReward { Id = e.Id };
            // Read by position, written by id (they are equal in checked content).
            d.IsReveal = PrefKeys.DailyRewardRevealed(i, e.IsRevealed).Get();
            d.IsClaim = PrefKeys.DailyRewardClaimed(i, e.IsClaimed).Get();
            d.StrInfor = e.StrInfor;
            d.GiftReward = e.GiftReward;
            d.ValueMax = e.Value;
            d.Type = e.Type;
            list.Add(d);
        }
        return list;
    }

    public void SaveReveal(int id, List<DailyReward> list)
    {
        if (list is null || (uint)id >= (uint)list.Count || list[id].IsReveal == 1) return;
        list[id].IsReveal = 1;
    }

    public void SaveClaim(int id, List<DailyReward> list)
    {
        if (list is null || (uint)id >= (uint)list.Count) return;
        list[id].IsClaim = 1;
    }

    /// <summary>The day's progress of <paramref name="task"/>, capped at its goal; -1 for a type with no counter.</summary>
    public static int Progress(DailyReward task, ConfigManager cfg)
    {
        if (!cfg) return 0;
        int p = task.Type switch
        {
            RewardContent.TypeMatches => cfg.CountMatch,
            RewardContent.TypeWins => cfg.CountMatchWin,
            RewardContent.TypeFreeSpins => cfg.SpinWheelFree,
            RewardContent.TypeVideoSpins => cfg.SpinWheelVideo,
            _ => -1,
        };
        return p < 0 ? -1 : Math.Clamp(p, 0, task.ValueMax);
    }
}

public partial class DailyrewardData : Behaviour, IDailyTasks
{
    public static DailyrewardData instance { get => Singletons.Get<DailyrewardData>(); set => Singletons.Set(value); }

    public List<DailyReward> lst = new();
    readonly DailyrewardFactory factory = new();

    protected override void Awake()
    {
        instance = this;
        // Loaded at once: the day cycle may reset or reveal tasks before this object's first frame.
        Load();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The scene's task data, made when there is none.</summary>
    public static DailyrewardData Ensure() => instance ? instance : new GameObject("DailyrewardData").AddComponent<DailyrewardData>();

    public void Load() => lst = factory.LoadDailyRewardsData(GameContent.Current.DailyRewards);

    public void SaveReveal(int id) => factory.SaveReveal(id, lst);

    /// <summary>The day change: every task unrevealed and unclaimed (the day cycle clears the counters).</summary>
    public void ResetDaily()
    {
        foreach (var t in lst)
        {
            if (t.IsReveal == 1) t.IsReveal = 0;
            if (t.IsClaim == 1) t.IsClaim = 0;
        }
    }

    /// <summary>Reveals every task whose counter has reached its goal.</summary>
    public void RevealReached(ConfigManager cfg)
    {
        for (int i = 0; i < lst.Count; i++)
            if (DailyrewardFactory.Progress(lst[i], cfg) == lst[i].ValueMax && lst[i].ValueMax > 0) factory.SaveReveal(i, lst);
    }

    /// <summary>Some task is revealed and not claimed (the home and end-of-battle badges).</summary>
    public bool HasRewardToClaim() => RewardClaims.AnyWaiting(lst);

    /// <summary>Pays task <paramref name="id"/> once: true when it was revealed, not yet claimed, and is now paid.</summary>
    public bool Claim(int id, ConfigManager cfg) => RewardClaims.Claim(lst, id, cfg, factory.SaveClaim);
}
