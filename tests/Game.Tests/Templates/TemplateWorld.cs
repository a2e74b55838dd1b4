// A headless world with the battle's templates registered, for tests that build and inspect them, and the
// shipped content read the way the battle reads it.
using System.Text.Json.Nodes;
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Tests.Templates;

public sealed class TemplateWorld : IDisposable
{
    public readonly HeadlessHost host;

    public TemplateWorld()
    {
        host = new HeadlessHost();
        TemplateRegistry.RegisterAll();
        BattleLayers.Configure();
    }

    public World world => host.world;

    public GameObject Template(string name)
    {
        var t = Resources.Load<GameObject>(name);
        Assert.True(t is not null, $"no template \"{name}\"");
        return t;
    }

    public void Dispose()
    {
        host.Dispose();
    }
}

public static class ShippedContent
{
    public static readonly JsonNode DataGame = ContentJson.Parse(ContentFiles.ReadText("datagame"));
    public static readonly JsonNode LevelData = ContentJson.Parse(ContentFiles.ReadText("leveldata"));

    public static IEnumerable<(int id, JsonNode entry)> Enemies()
    {
        var list = ContentJson.Member(DataGame, "levelEnemy");
        for (int i = 0; i < ContentJson.Count(list); i++) yield return (i, ContentJson.At(list, i));
    }

    public static IEnumerable<JsonNode> Skills(JsonNode enemy)
    {
        var s = ContentJson.Member(enemy, "skill");
        for (int i = 0; i < ContentJson.Count(s); i++) yield return ContentJson.At(s, i);
    }

    public static int LevelCount(int chapter) => ContentJson.Count(ContentJson.Member(ContentJson.At(ContentJson.Member(ContentJson.Member(LevelData, "data"), "chapter"), chapter), "level"));
}
