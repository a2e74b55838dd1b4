// Every content file the game reads, in one table: its resource name, how it is checked and how its
// definitions are built. Start-up reads each file once, checks them all, and only then builds the read-only
// definitions that the game uses from then on. A file the coming screens add ("dailyreward", "achievement",
// "vip") is one more row here and one more typed accessor on GameDefinitions.
// Engine-free on purpose: the content generator checks its output through the same table.
using System.Text.Json.Nodes;

namespace Stickstorm.Game.Progress;

/// <summary>What a file's check may look at besides its own document.</summary>
public sealed class ContentCheckContext
{
    /// <summary>Parsed documents by name; a file that is missing or not JSON is absent.</summary>
    public IReadOnlyDictionary<string, JsonNode> Documents { get; init; }
    /// <summary>Whether an enemy name has a template under "Pre_Enemy/"; null skips that check (tools without the templates).</summary>
    public Func<string, bool> HasEnemyTemplate { get; init; }

    public JsonNode Document(string name) => Documents.TryGetValue(name, out var d) ? d : null;
}

/// <summary>One content file: its name, its check (messages naming the file and entry) and its definitions' builder.</summary>
public sealed record ContentFile(string Name, Func<JsonNode, ContentCheckContext, List<string>> Check, Func<JsonNode, object> Build);

/// <summary>The definitions of every content file, by name. Read-only; shared by every world of a process.</summary>
public sealed class GameDefinitions
{
    readonly IReadOnlyDictionary<string, object> byName;

    public GameDefinitions(IReadOnlyDictionary<string, object> byName)
    {
        this.byName = byName;
        DataGame = Get<DataGameDefinition>(ContentRegistry.DataGame);
        LevelData = Get<LevelTableDefinition>(ContentRegistry.LevelData);
        ShopPrices = Get<ShopPricesDefinition>(ContentRegistry.ShopPrices);
        Achievements = Get<Rewards.AchievementTableDefinition>(ContentRegistry.Achievement);
        DailyRewards = Get<Rewards.DailyTableDefinition>(ContentRegistry.DailyReward);
        Vip = Get<Rewards.VipTableDefinition>(ContentRegistry.Vip);
        LuckyWheel = Get<Rewards.WheelDefinition>(ContentRegistry.LuckyWheel);
    }

    public DataGameDefinition DataGame { get; }
    public LevelTableDefinition LevelData { get; }
    public ShopPricesDefinition ShopPrices { get; }
    public Rewards.AchievementTableDefinition Achievements { get; }
    public Rewards.DailyTableDefinition DailyRewards { get; }
    public Rewards.VipTableDefinition Vip { get; }
    public Rewards.WheelDefinition LuckyWheel { get; }
    /// <summary>A hash of the files' text the definitions were read from (null when built in memory); replays check it.</summary>
    public string Version { get; internal set; }

    /// <summary>The definitions of file <paramref name="name"/>, or null when the table has no such file.</summary>
    public T Get<T>(string name) where T : class => byName.TryGetValue(name, out var d) ? d as T : null;
}

/// <summary>The outcome of reading the content: the definitions, or the problems that stopped it.</summary>
public sealed class ContentLoad
{
    public GameDefinitions Definitions { get; init; }
    public IReadOnlyList<string> Problems { get; init; } = Array.Empty<string>();
    public bool Ok => Problems.Count == 0 && Definitions != null;

    /// <summary>One line for the player: the first problem, and how many more there are.</summary>
    public string Summary => Problems.Count == 0 ? "" :
        Problems.Count == 1 ? Problems[0] : $"{Problems[0]} (and {Problems.Count - 1} more problem{(Problems.Count == 2 ? "" : "s")})";
}

public static class ContentRegistry
{
    public const string DataGame = "datagame", LevelData = "leveldata", ShopPrices = "shopprices";
    public const string Achievement = "achievement", DailyReward = "dailyreward", Vip = "vip";
    public const string LuckyWheel = Rewards.WheelDefinition.FileName;

    /// <summary>Every content file, in the order they are checked (a file may look at the ones before it).</summary>
    public static readonly IReadOnlyList<ContentFile> Files = new[]
    {
        new ContentFile(DataGame, (doc, ctx) => ContentValidator.ValidateDataGame(doc, ctx.HasEnemyTemplate), DataGameDefinition.FromJson),
        new ContentFile(LevelData, (doc, ctx) => ContentValidator.ValidateLevelData(doc, ctx.Document(DataGame)), LevelTableDefinition.FromJson),
        new ContentFile(ShopPrices, (doc, _) => ContentValidator.ValidateShopPrices(doc), ShopPricesDefinition.FromJson),
        new ContentFile(Achievement, (doc, _) => Rewards.RewardContent.ValidateAchievements(doc), Rewards.AchievementTableDefinition.FromJson),
        new ContentFile(DailyReward, (doc, _) => Rewards.RewardContent.ValidateDailyRewards(doc), Rewards.DailyTableDefinition.FromJson),
        new ContentFile(Vip, (doc, _) => Rewards.VipContent.Validate(doc), Rewards.VipTableDefinition.FromJson),
        new ContentFile(LuckyWheel, (doc, _) => Rewards.WheelDefinition.Validate(doc), Rewards.WheelDefinition.FromJson),
    };

    /// <summary>
    /// Reads every file through <paramref name="readText"/> (null for a missing file), checks them all and
    /// builds the definitions when nothing is wrong.
    /// </summary>
    public static ContentLoad Load(Func<string, string> readText, Func<string, bool> hasEnemyTemplate = null)
    {
        var problems = new List<string>();
        var docs = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        foreach (var f in Files)
        {
            var doc = ContentValidator.ParseFile(f.Name, readText(f.Name), problems);
            if (doc != null) docs[f.Name] = doc;
        }
        var ctx = new ContentCheckContext { Documents = docs, HasEnemyTemplate = hasEnemyTemplate };
        foreach (var f in Files)
            if (docs.TryGetValue(f.Name, out var doc)) problems.AddRange(f.Check(doc, ctx));
        if (problems.Count > 0) return new ContentLoad { Problems = problems };
        return new ContentLoad { Definitions = Build(docs) };
    }

    /// <summary>
    /// Builds definitions without checking them: a missing or unreadable file reads as an empty document.
    /// For test fixtures and tools that make small content of their own; the game itself always uses <see cref="Load"/>.
    /// </summary>
    public static GameDefinitions BuildUnchecked(Func<string, string> readText)
    {
        var docs = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        foreach (var f in Files)
        {
            JsonNode doc;
            try { doc = ContentJson.Parse(readText(f.Name)); }
            catch (System.Text.Json.JsonException) { doc = new JsonObject(); }
            docs[f.Name] = doc;
        }
        return Build(docs);
    }

    static GameDefinitions Build(Dictionary<string, JsonNode> docs)
    {
        var built = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var f in Files) built[f.Name] = f.Build(docs.TryGetValue(f.Name, out var d) ? d : new JsonObject());
        return new GameDefinitions(built);
    }
}
