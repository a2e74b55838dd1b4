// A headless world with the battle's templates registered, for tests that build and inspect them, and the
// shipped content read the way the battle reads it.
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
    public static DataGameDefinition DataGame => GameContent.Shipped.DataGame;
    public static LevelTableDefinition LevelData => GameContent.Shipped.LevelData;

    public static IEnumerable<EnemyDefinition> Enemies() => DataGame.Enemies;

    public static int LevelCount(int chapter) => LevelData.Chapter(chapter).Levels.Length;
}
