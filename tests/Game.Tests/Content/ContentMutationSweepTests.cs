// Every member the game reads is checked at start: taking any one of them away, or giving it a value of the
// wrong kind, is refused with a line that names it, never left for the battle to trip over (members that may
// be left out are still checked when given). The sweep runs over a hero, the first and the last enemy kinds,
// the kinds with skins, a firing offset and a rain, a three-wave level, the price lists and a VIP page of the shipped files.
using System.Text.Json.Nodes;
using Stickstorm.Game.Progress;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Content;

public sealed class ContentMutationSweepTests
{
    // Members an entry may leave out: they say how an enemy differs from the usual, or are not read.
    static readonly HashSet<string> Optional = new() { "healer", "pet", "skins", "from", "offset", "charge", "shake", "hold", "rain", "openAll" };

    static readonly Dictionary<string, string> Shipped = ContentRegistry.Files.ToDictionary(f => f.Name, f => ContentFiles.ReadText(f.Name));

    /// <summary>Where the sweep looks, as paths of object keys and array indexes from each file's root.</summary>
    static IEnumerable<(string file, object[] path)> Places()
    {
        var dg = JsonNode.Parse(Shipped["datagame"]);
        int lastEnemy = dg["levelEnemy"].AsArray().Count - 1;
        yield return ("datagame", new object[] { "character", 2 });
        yield return ("datagame", new object[] { "levelEnemy", 0 });
        yield return ("datagame", new object[] { "levelEnemy", lastEnemy });
        var kinds = GameContent.Shipped.DataGame.Enemies;
        foreach (var role in new Func<EnemyDefinition, bool>[] { e => e.Skins is not null, e => e.Skills.Any(k => k.Firing.Offset is not null), e => e.Skills.Any(k => k.Firing.Rain > 0) })
            yield return ("datagame", new object[] { "levelEnemy", kinds.First(role).Id });
        var levels = JsonNode.Parse(Shipped["leveldata"])["data"]["chapter"][0]["level"].AsArray();
        int threeWaves = levels.Select((l, i) => (l, i)).First(x => (int)x.l["soWave"] == 3).i;
        yield return ("leveldata", new object[] { "data", "chapter", 0, "level", threeWaves });
        yield return ("shopprices", Array.Empty<object>());
        // A VIP page with every kind of mission member, benefit and reward.
        yield return ("vip", new object[] { "vip", 3 });
        // The whole wheel: its day limits and every sector (a transform sector also needs coinsAtTop).
        yield return ("luckywheel", Array.Empty<object>());
    }

    static JsonNode At(JsonNode node, object[] path)
    {
        foreach (var step in path) node = step is int i ? node[i] : node[(string)step];
        return node;
    }

    /// <summary>Every (object, member) under a node, depth first. A skin table's keys are level numbers, data rather than members.</summary>
    static IEnumerable<(JsonObject owner, string member)> Members(JsonNode node)
    {
        if (node is JsonObject o)
            foreach (var (name, value) in o.ToList())
            {
                yield return (o, name);
                if (name == "byLevel") continue;
                foreach (var inner in Members(value)) yield return inner;
            }
        else if (node is JsonArray a)
            foreach (var item in a)
                foreach (var inner in Members(item)) yield return inner;
    }

    static IReadOnlyList<string> LoadWith(string file, string text) =>
        ContentRegistry.Load(name => name == file ? text : Shipped[name], EnemyRigs.Has).Problems;

    public static TheoryData<string, string> Sweeps => new() { { "datagame", "missing" }, { "datagame", "wrong kind" }, { "leveldata", "missing" }, { "leveldata", "wrong kind" }, { "shopprices", "wrong kind" }, { "vip", "missing" }, { "vip", "wrong kind" }, { "luckywheel", "missing" }, { "luckywheel", "wrong kind" } };

    [Theory, MemberData(nameof(Sweeps))]
    public void Any_member_taken_away_or_of_the_wrong_kind_is_named_at_start(string file, string how)
    {
        int tried = 0;
        var unnoticed = new List<string>();
        foreach (var (f, path) in Places().Where(p => p.file == file))
        {
            var template = JsonNode.Parse(Shipped[file]);
            int count = Members(At(template, path)).Count();
            for (int k = 0; k < count; k++)
            {
                var doc = JsonNode.Parse(Shipped[file]);
                var (owner, member) = Members(At(doc, path)).ElementAt(k);
                if (how == "missing" && Optional.Contains(member)) continue;
                if (how == "missing") owner.Remove(member);
                else owner[member] = owner[member] is JsonObject or JsonArray ? JsonValue.Create(5) : new JsonObject { ["not"] = "this" };
                tried++;
                var problems = LoadWith(file, doc.ToJsonString());
                if (!problems.Any(p => p.StartsWith(file + ":", StringComparison.Ordinal) && p.Contains(member, StringComparison.Ordinal)))
                    unnoticed.Add($"{string.Join("/", path)} .{member} ({how}): {(problems.Count == 0 ? "accepted" : problems[0])}");
            }
        }
        // Price lists have no members inside; their entries are swept as values.
        if (file == "shopprices")
        {
            foreach (var list in new[] { "lstCostArko", "lstCostBrontar" })
                for (int i = 0; i < 20; i++)
                {
                    var doc = JsonNode.Parse(Shipped[file]);
                    doc[list][i] = new JsonObject();
                    tried++;
                    var problems = LoadWith(file, doc.ToJsonString());
                    if (!problems.Any(p => p.Contains($"{list} entry {i}", StringComparison.Ordinal))) unnoticed.Add($"{list} entry {i}: {(problems.Count == 0 ? "accepted" : problems[0])}");
                }
        }
        Assert.True(tried > 10, $"only {tried} changes tried");
        Assert.True(unnoticed.Count == 0, $"{unnoticed.Count} of {tried} changes not named:\n" + string.Join("\n", unnoticed));
    }
}
