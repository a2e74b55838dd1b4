// The lucky wheel as shipped ("luckywheel"): its eight sectors, each with its prize, the amount and the weight
// that sets its odds, and how many free and video spins a day allows. Checked with the other content at
// start (a broken entry stops the start, naming the file and the sector) and built into a read-only
// definition. Engine-free, like the rest of the content table.
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickstorm.Game.Progress;
using static Stickstorm.Game.Progress.ContentJson;

namespace Stickstorm.Game.Rewards;

/// <summary>What a sector pays.</summary>
public enum WheelPrize
{
    /// <summary>Transformation levels for the selected hero (coins instead at the top of the ladder).</summary>
    Transform,
    /// <summary>Days of ad removal, added to a running period.</summary>
    AdFree,
    Gold,
    Bean,
    Gem,
    Nothing,
}

/// <summary>One sector of the wheel.</summary>
/// <param name="CoinsAtTop">Coins paid for each level a transform prize cannot give (the hero is at the top).</param>
public sealed record WheelSector(int Id, WheelPrize Prize, int Amount, int CoinsAtTop, int Weight);

public sealed class WheelDefinition
{
    public const string FileName = "luckywheel";
    /// <summary>The wheel is drawn and turned with eight sectors of 45°.</summary>
    public const int SectorCount = 8;

    /// <summary>The names the file gives the prizes, by <see cref="WheelPrize"/>.</summary>
    public static readonly IReadOnlyList<string> PrizeNames = new[] { "transform", "adfree", "gold", "bean", "gem", "nothing" };

    public IReadOnlyList<WheelSector> Sectors { get; }
    public int FreeSpinsPerDay { get; }
    public int VideoSpinsPerDay { get; }

    /// <summary>The sectors' weights as the weighted pick takes them (not to be written).</summary>
    internal readonly float[] weights;

    WheelDefinition(IReadOnlyList<WheelSector> sectors, int free, int video)
    {
        Sectors = sectors;
        FreeSpinsPerDay = free;
        VideoSpinsPerDay = video;
        weights = new float[sectors.Count];
        for (int i = 0; i < sectors.Count; i++) weights[i] = sectors[i].Weight;
    }

    /// <summary>The chance of sector <paramref name="i"/>, 0 to 1.</summary>
    public float Chance(int i)
    {
        float total = 0f;
        foreach (var w in weights) total += w;
        return total > 0f && (uint)i < (uint)weights.Length ? weights[i] / total : 0f;
    }

    public static object FromJson(JsonNode doc)
    {
        var list = new List<WheelSector>();
        var arr = ContentJson.Member(doc, "sectors");
        for (int i = 0; i < ContentJson.Count(arr); i++)
        {
            var e = ContentJson.At(arr, i);
            int kind = IndexOfPrize(ContentJson.Text(e, "prize"));
            list.Add(new WheelSector(ContentJson.Int(e, "id"), kind < 0 ? WheelPrize.Nothing : (WheelPrize)kind, ContentJson.Int(e, "amount"),
                ContentJson.Int(e, "coinsAtTop"), ContentJson.Int(e, "weight")));
        }
        return new WheelDefinition(list.AsReadOnly(), ContentJson.Int(doc, "freeSpinsPerDay"), ContentJson.Int(doc, "videoSpinsPerDay"));
    }

    static int IndexOfPrize(string name)
    {
        for (int i = 0; i < PrizeNames.Count; i++)
            if (string.Equals(PrizeNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static List<string> Validate(JsonNode doc)
    {
        var msgs = new List<string>();
        void Add(string where, string what) => msgs.Add(string.IsNullOrEmpty(where) ? $"{FileName}: {what}" : $"{FileName}: {where}: {what}");
        if (Whole(doc, "freeSpinsPerDay", "", Add, out int free) && free < 0) Add("", $"freeSpinsPerDay {free} must not be negative");
        if (Whole(doc, "videoSpinsPerDay", "", Add, out int video) && video < 0) Add("", $"videoSpinsPerDay {video} must not be negative");
        if (TableArray(doc, "sectors", what => Add("", what)) is not { } arr) return msgs;
        if (arr.Count != SectorCount) Add("", $"has {arr.Count} sectors; the wheel has {SectorCount}");
        int total = 0;
        for (int i = 0; i < arr.Count; i++)
        {
            string w = $"sector {i}";
            var e = arr[i];
            if (Whole(e, "id", w, Add, out int id) && id != i) Add(w, $"id {id} must equal its position {i}");
            int kind = -1;
            var p = ContentJson.Member(e, "prize");
            if (p == null) Add(w, "member \"prize\" is missing");
            else if (p is not JsonValue pv || pv.GetValueKind() != JsonValueKind.String || (kind = IndexOfPrize(pv.GetValue<string>())) < 0)
                Add(w, $"prize {Show(p)} is not one of {string.Join(", ", PrizeNames)}");
            if (Whole(e, "amount", w, Add, out int amount) && kind >= 0)
            {
                if ((WheelPrize)kind == WheelPrize.Nothing && amount != 0) Add(w, $"amount {amount} must be 0 for a sector that pays nothing");
                else if ((WheelPrize)kind != WheelPrize.Nothing && amount < 1) Add(w, $"amount {amount} must be at least 1");
            }
            // The coins that stand in for levels above the top; any other prize may leave it out.
            bool needsTop = kind >= 0 && (WheelPrize)kind == WheelPrize.Transform;
            if ((needsTop || ContentJson.Member(e, "coinsAtTop") != null) && Whole(e, "coinsAtTop", w, Add, out int top) && top < (needsTop ? 1 : 0))
                Add(w, $"coinsAtTop {top} must be {(needsTop ? "at least 1" : "0 or more")}");
            if (Whole(e, "weight", w, Add, out int weight))
            {
                if (weight < 0) Add(w, $"weight {weight} must not be negative");
                else total += weight;
            }
        }
        if (msgs.Count == 0 && total <= 0) Add("", "every sector has weight 0; a spin could land nowhere");
        return msgs;
    }

}
