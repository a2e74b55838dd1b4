// The reward tables as read once at start: the achievements ("achievement") and the daily tasks
// ("dailyreward"). Each is checked with the other content (a broken entry stops the start, naming the file and
// the entry) and built into read-only entries; the flags a player changes live in the store, not here.
// Engine-free, like the rest of the content table.
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickstorm.Game.Progress;
using static Stickstorm.Game.Progress.ContentJson;

namespace Stickstorm.Game.Rewards;

/// <summary>One achievement as shipped.</summary>
public sealed record AchievementEntry(int Id, int IsRevealed, int IsClaimed, string StrInfor, int GoldReward);

/// <summary>One daily task as shipped.</summary>
public sealed record DailyTaskEntry(int Id, int IsRevealed, int IsClaimed, string StrInfor, int GiftReward, int Value, int Type);

/// <summary>
/// The achievement table in read-only form. The constructor is private, so FromJson is the one way
/// to make a table, and a reader's index into Entries is the entry's place in the JSON array.
/// </summary>
public sealed class AchievementTableDefinition
{
    public IReadOnlyList<AchievementEntry> Entries { get; }
    AchievementTableDefinition(IReadOnlyList<AchievementEntry> entries) { Entries = entries; }

    public static object FromJson(JsonNode doc)
    {
        var list = new List<AchievementEntry>();
        // Looked up with the same constant as ValidateAchievements, so the array that was checked
        // is the array that is built.
        var arr = ContentJson.Member(doc, RewardContent.AchievementMember);
        for (int i = 0; i < ContentJson.Count(arr); i++)
        {
            var e = ContentJson.At(arr, i);
            // No value is checked here; ranges and ids are left to ValidateAchievements. A missing
            // description becomes empty text, so StrInfor is not null.
            list.Add(new AchievementEntry(ContentJson.Int(e, "id"), ContentJson.Int(e, "isRevealed"), ContentJson.Int(e, "isClaimed"),
                ContentJson.Text(e, "strInfor") ?? "", ContentJson.Int(e, "goldReward")));
        }
        // Only the wrapper leaves this method, so no caller can add or replace entries.
        return new AchievementTableDefinition(list.AsReadOnly());
    }
}

/// <summary>
/// Built like the achievement table; the position of a task is what DailySlots and
/// DailyrewardData.SaveReveal go by.
/// </summary>
public sealed class DailyTableDefinition
{
    public IReadOnlyList<DailyTaskEntry> Entries { get; }
    DailyTableDefinition(IReadOnlyList<DailyTaskEntry> entries) { Entries = entries; }

    public static object FromJson(JsonNode doc)
    {
        var list = new List<DailyTaskEntry>();
        var arr = ContentJson.Member(doc, RewardContent.DailyMember);
        for (int i = 0; i < ContentJson.Count(arr); i++)
        {
            var e = ContentJson.At(arr, i);
            // "giftreward" is all lower case, unlike "goldReward" in the achievements; the
            // spelling must stay the same here and in ValidateDailyRewards.
            list.Add(new DailyTaskEntry(ContentJson.Int(e, "id"), ContentJson.Int(e, "isRevealed"), ContentJson.Int(e, "isClaimed"),
                ContentJson.Text(e, "strInfor") ?? "", ContentJson.Int(e, "giftreward"), ContentJson.Int(e, "value"), ContentJson.Int(e, "type")));
        }
        return new DailyTableDefinition(list.AsReadOnly());
    }
}

/// <summary>
/// Position carries meaning in both tables: reveals pick an entry by its index. New entries
/// therefore go at the end, which the validators accept, since they set a least count and no
/// greatest.
/// </summary>
public static class RewardContent
{
    public const string AchievementMember = "achievement", DailyMember = "dailyreward";

    /// <summary>The game reveals achievements 0 to 10 by position (first win, each hero's first form and milestones).</summary>
    public const int AchievementCount = 11;

    /// <summary>Daily task types: what the progress counts.</summary>
    public const int TypeMatches = 0, TypeWins = 1, TypeFreeSpins = 2, TypeVideoSpins = 3;

    /// <summary>The task slots the day's counters reveal by position, with the type and goal each must have so
    /// that what the slot says is what reveals it (matches 5/10/20, wins 1/5/10, video spins 1 and 3).</summary>
    public static readonly IReadOnlyList<(int slot, int type, int goal)> DailySlots = new[]
    {
        (0, TypeWins, 1), (1, TypeMatches, 5), (2, TypeMatches, 10), (3, TypeWins, 5), (4, TypeWins, 10),
        (5, TypeMatches, 20), (6, TypeFreeSpins, 1), (7, TypeVideoSpins, 1), (8, TypeVideoSpins, 3),
    };

    /// <summary>
    /// Must equal the number of rows in DailySlots, whose slots run from 0 to 8.
    /// </summary>
    public const int DailyCount = 9;

    /// <summary>
    /// Collects the problems of all entries in one pass instead of stopping at the first; an empty
    /// list means the table is accepted.
    /// </summary>
    public static List<string> ValidateAchievements(JsonNode doc)
    {
        var msgs = new List<string>();
        // Handed to the helpers so each message names its entry, for example "achievement:
        // achievement 3: goldReward 0 must be above 0".
        void Add(string where, string what) => msgs.Add($"achievement: {where}: {what}");
        if (TableArray(doc, AchievementMember, what => msgs.Add($"achievement: {what}")) is not { } arr) return msgs;
        if (arr.Count < AchievementCount) msgs.Add($"achievement: has {arr.Count} entries; the game reveals positions 0 to {AchievementCount - 1}");
        for (int i = 0; i < arr.Count; i++)
        {
            string w = $"achievement {i}";
            var e = arr[i];
            // The factory reads stored flags by position but writes them by id. With id 5 at
            // position 4, a claim of entry 4 would be stored under 5 and read back as entry 5's.
            if (Whole(e, "id", w, Add, out int id) && id != i) Add(w, $"id {id} must equal its position {i}");
            Flag(e, "isRevealed", w, Add);
            Flag(e, "isClaimed", w, Add);
            Description(e, w, Add);
            // A reward of 0 would use up the one claim and pay nothing. From 1 to 50 it pays gems,
            // from 51 gold.
            if (Whole(e, "goldReward", w, Add, out int reward) && reward <= 0) Add(w, $"goldReward {reward} must be above 0");
        }
        return msgs;
    }

    public static List<string> ValidateDailyRewards(JsonNode doc)
    {
        var msgs = new List<string>();
        void Add(string where, string what) => msgs.Add($"dailyreward: {where}: {what}");
        if (TableArray(doc, DailyMember, what => msgs.Add($"dailyreward: {what}")) is not { } arr) return msgs;
        if (arr.Count < DailyCount) msgs.Add($"dailyreward: has {arr.Count} tasks; the day's counters reveal tasks 0 to {DailyCount - 1}");
        for (int i = 0; i < arr.Count; i++)
        {
            string w = $"task {i}";
            var e = arr[i];
            if (Whole(e, "id", w, Add, out int id) && id != i) Add(w, $"id {id} must equal its position {i}");
            Flag(e, "isRevealed", w, Add);
            Flag(e, "isClaimed", w, Add);
            Description(e, w, Add);
            // The line between gems and gold differs from the achievements: a gift of exactly 50
            // is gold here, gems there.
            if (Whole(e, "giftreward", w, Add, out int gift) && gift <= 0) Add(w, $"giftreward {gift} must be above 0");
            // Both members are read before either is judged, so a bad type does not hide a bad
            // value.
            bool hasType = Whole(e, "type", w, Add, out int type);
            bool hasGoal = Whole(e, "value", w, Add, out int goal);
            // Other types pass this test: Progress gives -1 for them, so RevealReached does not
            // reveal them.
            if (hasType && hasGoal && type is >= TypeMatches and <= TypeVideoSpins && goal < 1)
                Add(w, $"value {goal} must be at least 1 (a goal of 0 is reached before the day starts)");
            // Slot 4 must be type 1 value 10, so type 1 value 5 there is reported. Tasks from
            // position 9 on match no slot and are free in type and goal.
            foreach (var (slot, t, g) in DailySlots)
                if (slot == i && hasType && hasGoal && (type != t || goal != g))
                    Add(w, $"type {type} value {goal}: this slot is revealed by {SlotCounter(t)} reaching {g}, so it must be type {t} value {g}");
        }
        return msgs;
    }

    /// <summary>
    /// Called only with types from DailySlots. The last arm stands for TypeVideoSpins, so a new
    /// type needs an arm of its own.
    /// </summary>
    static string SlotCounter(int type) => type switch
    {
        TypeMatches => "the day's matches",
        TypeWins => "the day's wins",
        TypeFreeSpins => "the day's free spins",
        _ => "the day's video spins",
    };

    /// <summary>
    /// Claimable tests for exactly 1, so a revealed flag of 2 would count as not revealed.
    /// </summary>
    static void Flag(JsonNode e, string member, string w, Action<string, string> add)
    {
        if (Whole(e, member, w, add, out int v) && v is not (0 or 1)) add(w, $"{member} {v} must be 0 or 1");
    }

    static void Description(JsonNode e, string w, Action<string, string> add)
    {
        // The kind is tested before GetValue<string>, which throws on a number; a strInfor of 5 is
        // thus reported as a message.
        var m = ContentJson.Member(e, "strInfor");
        if (m == null) add(w, "member \"strInfor\" is missing");
        else if (m is not JsonValue v || v.GetValueKind() != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetValue<string>()))
            add(w, $"strInfor {Show(m)} is not a description");
    }
}
