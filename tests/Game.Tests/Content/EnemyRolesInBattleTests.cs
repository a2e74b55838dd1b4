// The roles the shipped data gives its enemies take effect in the real battle scene: a kind dressed by story
// level wears that level's skin (and only there), and a dragon tamer brings its pet while nobody else does.
// Levels and kinds are found through the definitions, never by number.
using Stickstorm.Game.Scenes;

namespace Stickstorm.Game.Tests.Content;

public sealed class EnemyRolesInBattleTests
{
    static DataGameDefinition Data => GameContent.Shipped.DataGame;

    static List<EnemyView> Battle(int hero, int levelIndex)
    {
        using var host = new HeadlessHost();
        BattleLaunch.Prepare(hero, levelIndex + 1);
        host.Step();
        GameScenes.RegisterAll();
        host.world.LoadSceneNow(GameScenes.GamePlay);
        host.StepSeconds(0.5f);
        var list = GameView.instance.obj_LstEnemy.transform;
        var views = new List<EnemyView>();
        for (int i = 0; i < list.childCount; i++) views.Add(list.GetChild(i).gameObject.GetComponent<EnemyView>());
        return views;
    }

    // Per dressed kind: its first and last dressed level, and the first level of its hero's chapter where it
    // fights undressed ("only there"). A kind dressed on one level only gives that level once.
    public static TheoryData<int, int> DressedLevels()
    {
        var cases = new SortedSet<(int hero, int level)>();
        foreach (var e in Data.Enemies.Where(e => e.Skins is not null))
        {
            int hero = e.Skins.Hero;
            cases.Add((hero, e.Skins.ByLevel.Keys.Min()));
            cases.Add((hero, e.Skins.ByLevel.Keys.Max()));
            var levels = GameContent.Shipped.LevelData.Chapter(hero - 1).Levels;
            int plain = Enumerable.Range(0, levels.Length)
                .FirstOrDefault(i => !e.Skins.ByLevel.ContainsKey(i) && levels[i].Enemies.Any(x => x.IdEnemy == e.Id), -1);
            if (plain >= 0) cases.Add((hero, plain));
        }
        var data = new TheoryData<int, int>();
        foreach (var (hero, level) in cases) data.Add(hero, level);
        return data;
    }

    [Theory, MemberData(nameof(DressedLevels))]
    public void A_kind_dressed_by_level_wears_that_levels_skin_and_the_others_their_own(int hero, int levelIndex)
    {
        var views = Battle(hero, levelIndex);
        Assert.NotEmpty(views);
        foreach (var ev in views)
        {
            var def = Data.Enemy(ev.ID);
            string expected = def.Skins?.For(hero, levelIndex) ?? "default";
            Assert.Equal(expected, ev.skeleton.Skeleton.SkinName);
        }
        Assert.Contains(views, ev => Data.Enemy(ev.ID).Skins is not null);
    }

    [Fact]
    public void Only_a_dragon_tamer_comes_with_the_dragon_pet_even_while_its_wave_waits()
    {
        var levels = GameContent.Shipped.LevelData.Chapter(0).Levels;
        int index = levels.IndexOf(levels.First(l => l.Enemies.Any(e => Data.Enemy(e.IdEnemy).DragonTamer)));
        var views = Battle(1, index);
        Assert.Contains(views, ev => Data.Enemy(ev.ID).DragonTamer);
        Assert.All(views, ev => Assert.Equal(Data.Enemy(ev.ID).DragonTamer, (bool)ev.pet));
    }
}
