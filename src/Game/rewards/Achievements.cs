// Achievements: one-time goals of the whole game, revealed once when met and claimed once for gold or gems.
// The shipped table is read at start; each record's two flags live in the store and never reset. The data
// object is kept across scene loads (the battle reveals the first win on it) until the end screen lets it go
// and the menu makes a fresh one. It also carries the reveal notice on an overlay of its own, so the notice
// shows over whichever scene revealed the achievement.
namespace Stickstorm.Game.Rewards;

/// <summary>An achievement with its stored flags; writing a flag stores it.</summary>
public sealed class Achievement : IClaimableReward
{
    int revealed, claimed;

    public int ID { get; set; }
    public int IsRevaled { get => revealed; set { revealed = value; PrefKeys.AchievementRevealed(ID, 0).Set(value); } }
    public int IsClaimed { get => claimed; set { claimed = value; PrefKeys.AchievementClaimed(ID, 0).Set(value); } }
    public string StrInfor { get; set; } = "";
    public int GoldReward { get; set; }

    /// <summary>Rewards above this are gold; this much or less is gems.</summary>
    public const int GemLimit = 50;
    public bool PaysGold => GoldReward > GemLimit;
    public bool Claimable => revealed == 1 && claimed != 1;
    int IClaimableReward.Payout => GoldReward;
}

/// <summary>Builds the achievement list from the shipped table and the store, and sets its flags.</summary>
public sealed class AchievementFactory
{
    /// <summary>Position of each hero's first transformation; its four milestones follow it.</summary>
    public const int FirstWin = 0, FirstFormHero1 = 1, FirstFormHero2 = 6;
    /// <summary>Transformation levels with an achievement of their own, in order after the first form.</summary>
    public static readonly int[] MilestoneLevels = { 5, 10, 15, 20 };

    public List<Achievement> LoadAchievementData(AchievementTableDefinition table)
    {
        var list = new List<Achievement>();
        if (table is null) return list;
        for (int i = 0; i < table.Entries.Count; i++)
        {
            var e = table.Entries[i];
            var a = new Achievement { ID = e.Id };
            // Read by position, written by id (they are equal in checked content).
            a.IsRevaled = PrefKeys.AchievementRevealed(i, e.IsRevealed).Get();
            a.IsClaimed = PrefKeys.AchievementClaimed(i, e.IsClaimed).Get();
            a.StrInfor = e.StrInfor;
            a.GoldReward = e.GoldReward;
            list.Add(a);
        }
        return list;
    }

    /// <summary>Reveals achievement <paramref name="id"/>; true when it was not revealed before.</summary>
    public bool SaveReveal(int id, List<Achievement> list)
    {
        if (list is null || (uint)id >= (uint)list.Count || list[id].IsRevaled == 1) return false;
        list[id].IsRevaled = 1;
        return true;
    }

    /// <summary>Marks achievement <paramref name="id"/> claimed; true when it was not claimed before.</summary>
    public bool SaveClaim(int id, List<Achievement> list)
    {
        if (list is null || (uint)id >= (uint)list.Count || list[id].IsClaimed == 1) return false;
        list[id].IsClaimed = 1;
        return true;
    }

    /// <summary>The positions a purchase of transformation level <paramref name="level"/> for hero
    /// <paramref name="indexHero"/> meets: the hero's first form (any purchase), then its milestone if the level is one.</summary>
    public static IEnumerable<int> PositionsForPurchase(int indexHero, int level)
    {
        if (indexHero is not (1 or 2)) yield break;
        int first = indexHero == 1 ? FirstFormHero1 : FirstFormHero2;
        yield return first;
        int m = Array.IndexOf(MilestoneLevels, level);
        if (m >= 0) yield return first + 1 + m;
    }
}

public partial class AchievementData : Behaviour
{
    public static AchievementData instance { get => Singletons.Get<AchievementData>(); set => Singletons.Set(value); }

    public const string ObjectName = "AchievementManager";

    public List<Achievement> lst = new();
    /// <summary>The reveal notice, on this object's own overlay.</summary>
    public FormNotifiAchie notice;

    readonly AchievementFactory factory = new();

    protected override void Awake()
    {
        if (!Singletons.KeepFirst(this)) return;
        // Loaded at once, so a reveal in this same frame already finds the list.
        Load();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Load() => lst = factory.LoadAchievementData(GameContent.Current.Achievements);

    /// <summary>The live data object, made (with its notice) when there is none.</summary>
    public static AchievementData Ensure()
    {
        if (instance) return instance;
        var go = new GameObject(ObjectName);
        var data = go.AddComponent<AchievementData>();
        data.notice = Scenes.AchievementNotice.Build(go.transform);
        return data;
    }

    /// <summary>Reveals achievement <paramref name="id"/> and shows its notice; nothing when it is already revealed
    /// (a reveal shows its notice once).</summary>
    public bool Reveal(int id)
    {
        if (!factory.SaveReveal(id, lst)) return false;
        if (notice) notice.Show(lst[id].StrInfor);
        return true;
    }

    /// <summary>The battle's win: the first victory's achievement.</summary>
    public bool RevealFirstWin() => Reveal(AchievementFactory.FirstWin);

    /// <summary>The hero shop bought transformation level <paramref name="level"/> of hero <paramref name="indexHero"/>:
    /// reveals the hero's first form and the level's milestone; when both are new the notice shows the milestone.</summary>
    public int RevealForPurchase(int indexHero, int level)
    {
        int n = 0;
        foreach (int id in AchievementFactory.PositionsForPurchase(indexHero, level))
            if (Reveal(id)) n++;
        return n;
    }

    /// <summary>Some achievement is revealed and not claimed (the home badge).</summary>
    public bool HasRewardToClaim() => RewardClaims.AnyWaiting(lst);

    /// <summary>Pays achievement <paramref name="id"/> once: true when it was revealed, not yet claimed, and is now paid.</summary>
    public bool Claim(int id, ConfigManager cfg) => RewardClaims.Claim(lst, id, cfg, (i, l) => factory.SaveClaim(i, l));
}
