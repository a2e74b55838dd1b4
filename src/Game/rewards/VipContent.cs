// The VIP table ("vip") as read once at start: one entry per VIP level 0 to 7, each with its missions, its
// benefits and its three rewards (gems, beans, gold). Checked with the other content, so a page that could never
// be claimed, a benefit whose title would promise what the game does not pay, or a ladder with a missing step
// stops the start with the file and the entry named. The claimed flags and completed missions live in the store.
// Engine-free, like the rest of the content table.
using System.Text.Json.Nodes;
using Stickstorm.Game.Progress;
using static Stickstorm.Game.Progress.ContentJson;

namespace Stickstorm.Game.Rewards;

public sealed record VipMissionEntry(int TypeMission, int ValueMax, int ValueCurrent);
public sealed record VipBenefitEntry(int TypeBenefit, int ValueGift);
public sealed record VipRewardEntry(int TypeReward, int ValueGift);

/// <summary>One VIP level's page as shipped.</summary>
public sealed record VipLevelEntry(int IsClaimed, int IsRevealed, IReadOnlyList<VipMissionEntry> Missions,
    IReadOnlyList<VipBenefitEntry> Benefits, IReadOnlyList<VipRewardEntry> Rewards);

public sealed class VipTableDefinition
{
    public IReadOnlyList<VipLevelEntry> Levels { get; }
    VipTableDefinition(IReadOnlyList<VipLevelEntry> levels) { Levels = levels; }

    public VipLevelEntry Level(int v) => (uint)v < (uint)Levels.Count ? Levels[v] : null;

    public static object FromJson(JsonNode doc)
    {
        var levels = new List<VipLevelEntry>();
        var arr = ContentJson.Member(doc, VipContent.Member);
        for (int i = 0; i < ContentJson.Count(arr); i++)
        {
            var e = ContentJson.At(arr, i);
            levels.Add(new VipLevelEntry(ContentJson.Int(e, "isClaimed"), ContentJson.Int(e, "isRevealed"),
                List(e, "mission", m => new VipMissionEntry(ContentJson.Int(m, "typemission"), ContentJson.Int(m, "valuemax"), ContentJson.Int(m, "valuecurrent"))),
                List(e, "benefit", b => new VipBenefitEntry(ContentJson.Int(b, "typebenifit"), ContentJson.Int(b, "valuegift"))),
                List(e, "reward", r => new VipRewardEntry(ContentJson.Int(r, "typereward"), ContentJson.Int(r, "valuegift")))));
        }
        return new VipTableDefinition(levels.AsReadOnly());
    }

    static IReadOnlyList<T> List<T>(JsonNode e, string member, Func<JsonNode, T> make)
    {
        var arr = ContentJson.Member(e, member);
        var list = new List<T>();
        for (int i = 0; i < ContentJson.Count(arr); i++) list.Add(make(ContentJson.At(arr, i)));
        return list.AsReadOnly();
    }
}

public static class VipContent
{
    public const string Member = "vip";

    /// <summary>The ladder's levels: 0 to 7, a page each.</summary>
    public const int LevelCount = 8, TopLevel = LevelCount - 1;
    /// <summary>A page shows at most this many missions and benefits, and has exactly this many rewards.</summary>
    public const int MaxShown = 3, RewardCount = 3;

    /// <summary>Mission types: what each one counts.</summary>
    public const int MissionVideos = 0, MissionCoins = 1, MissionWins = 2, MissionTransform = 3, MissionDollars = 4, MissionVip = 5;
    /// <summary>Benefit types.</summary>
    public const int BenefitCoins = 0, BenefitBeans = 1, BenefitFreeUndo = 2, BenefitAllBelow = 3, BenefitGems = 4, BenefitHealth = 5;

    /// <summary>The watched-video counter stops here, so a higher goal could never be met.</summary>
    public const int MaxVideos = 10;
    /// <summary>The highest transformation counter: hero 1's stage label (its level + 1) at the top of the ladder.</summary>
    public const int MaxTransformGoal = 20;
    /// <summary>The health bonus the battle gives at the top VIP level, in percent (BattleMath.VipBonus).</summary>
    public const int HealthBonusPercent = 10;

    public static List<string> Validate(JsonNode doc)
    {
        var msgs = new List<string>();
        void Add(string where, string what) => msgs.Add($"vip: {where}: {what}");
        if (TableArray(doc, Member, what => msgs.Add($"vip: {what}")) is not { } arr) return msgs;
        if (arr.Count != LevelCount) msgs.Add($"vip: has {arr.Count} levels; the ladder has levels 0 to {TopLevel}, a page each");
        for (int v = 0; v < arr.Count; v++)
        {
            string w = $"level {v}";
            var e = arr[v];
            if (!Entry(e, w, Add)) continue;
            if (Whole(e, "isClaimed", w, Add, out int claimed))
            {
                if (claimed is not (0 or 1)) Add(w, $"isClaimed {claimed} must be 0 or 1");
                // Claiming a page is the only way up: a page below the top shipped as claimed would end the ladder there.
                else if (claimed == 1 && v < TopLevel) Add(w, "isClaimed 1: this page's claim is the way to the next level, so it must start unclaimed");
            }
            if (Whole(e, "isRevealed", w, Add, out int revealed) && revealed is not (0 or 1)) Add(w, $"isRevealed {revealed} must be 0 or 1");

            var missions = Array(e, "mission", w, Add);
            if (missions is not null)
            {
                if (missions.Count is 0 or > MaxShown) Add(w, $"has {missions.Count} missions; a page shows 1 to {MaxShown}, and a page with none can never be claimed");
                for (int i = 0; i < missions.Count; i++)
                    if (Entry(missions[i], $"{w} mission {i}", Add)) Mission(missions[i], v, $"{w} mission {i}", Add);
            }
            var benefits = Array(e, "benefit", w, Add);
            if (benefits is not null)
            {
                if (benefits.Count > MaxShown) Add(w, $"has {benefits.Count} benefits; a page shows at most {MaxShown}");
                for (int i = 0; i < benefits.Count; i++)
                    if (Entry(benefits[i], $"{w} benefit {i}", Add)) Benefit(benefits[i], v, $"{w} benefit {i}", Add);
            }
            var rewards = Array(e, "reward", w, Add);
            if (rewards is not null)
            {
                if (rewards.Count != RewardCount) Add(w, $"has {rewards.Count} rewards; a page has exactly {RewardCount} (gems, beans, gold)");
                for (int i = 0; i < rewards.Count; i++)
                {
                    string rw = $"{w} reward {i}";
                    if (!Entry(rewards[i], rw, Add)) continue;
                    Whole(rewards[i], "typereward", rw, Add, out _);
                    if (Whole(rewards[i], "valuegift", rw, Add, out int gift) && gift < 0) Add(rw, $"valuegift {gift} must not be below 0");
                }
            }
        }
        return msgs;
    }

    static void Mission(JsonNode m, int level, string w, Action<string, string> add)
    {
        bool hasType = Whole(m, "typemission", w, add, out int type);
        bool hasGoal = Whole(m, "valuemax", w, add, out int goal);
        Whole(m, "valuecurrent", w, add, out _);
        if (!hasType) return;
        if (type is < MissionVideos or > MissionVip) { add(w, $"typemission {type} is not one of 0 to 5; nothing would ever complete it"); return; }
        if (!hasGoal) return;
        if (goal < 1) add(w, $"valuemax {goal} must be at least 1");
        else if (type == MissionVideos && goal > MaxVideos) add(w, $"valuemax {goal}: watched videos are counted up to {MaxVideos}, so this mission could never complete");
        else if (type == MissionTransform && goal > MaxTransformGoal) add(w, $"valuemax {goal}: the transformation counter goes up to {MaxTransformGoal}, so this mission could never complete");
        else if (type == MissionVip && goal > level) add(w, $"valuemax {goal}: a player on this page is VIP {level}, so this mission could not complete before the page is passed");
    }

    static void Benefit(JsonNode b, int level, string w, Action<string, string> add)
    {
        bool hasType = Whole(b, "typebenifit", w, add, out int type);
        bool hasValue = Whole(b, "valuegift", w, add, out int value);
        if (!hasType || !hasValue) return;
        switch (type)
        {
            case BenefitCoins or BenefitBeans or BenefitGems:
                if (value < 1) add(w, $"valuegift {value} must be at least 1 for a daily gift");
                // The day's gift pays the levels below the player's own, so the top page's would never be paid.
                else if (level == TopLevel) add(w, $"typebenifit {type}: the daily gift pays the pages below the player's level, so this top page's gift would never be paid");
                break;
            case BenefitFreeUndo:
                if (value != 1) add(w, $"valuegift {value}: a free undo benefit gives one undo a day, so its title must say 1");
                else if (level == TopLevel) add(w, "typebenifit 2: the daily gift pays the pages below the player's level, so this top page's undo would never be given");
                break;
            case BenefitAllBelow:
                break;
            case BenefitHealth:
                if (value != HealthBonusPercent) add(w, $"valuegift {value}: the battle's bonus at VIP {TopLevel} is {HealthBonusPercent}%, so the title must say {HealthBonusPercent}");
                else if (level != TopLevel - 1) add(w, $"typebenifit 5: the health bonus comes with VIP {TopLevel}, so it belongs on page {TopLevel - 1} (whose claim reaches it)");
                break;
            default:
                add(w, $"typebenifit {type} is not one of 0 to 5");
                break;
        }
    }

    static bool Entry(JsonNode e, string w, Action<string, string> add)
    {
        if (e is JsonObject) return true;
        add(w, $"{ContentJson.Text(e)} is not an entry with members");
        return false;
    }

    static JsonArray Array(JsonNode e, string member, string w, Action<string, string> add)
    {
        var m = ContentJson.Member(e, member);
        if (m == null) { add(w, $"member \"{member}\" is missing"); return null; }
        if (m is JsonArray a) return a;
        add(w, $"{member} {ContentJson.Text(m)} is not a list");
        return null;
    }

}
