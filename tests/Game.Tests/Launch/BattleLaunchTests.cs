// "--battle --hero N --level N": what the options accept and refuse, and that the launch points the saved
// progress at the battle asked for, on a fresh data folder and on one with progress, before the scene loads.
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Scenes;

namespace Stickstorm.Game.Tests.Launch;

public sealed class BattleLaunchTests
{
    [Theory]
    [InlineData("--battle", 1, 1)]
    [InlineData("--battle --hero 2 --level 43", 2, 43)]
    [InlineData("--battle --level=60", 1, 60)]
    [InlineData("--hero 2 --battle --level 7", 2, 7)]
    public void Good_battle_lines_pick_the_hero_and_the_level(string line, int hero, int level)
    {
        var o = LaunchOptions.Parse(line.Split(' '));
        Assert.Null(o.Error);
        Assert.True(o.Battle);
        Assert.Equal(hero, o.Hero);
        Assert.Equal(level, o.Level);
    }

    [Theory]
    [InlineData("--battle --hero 3", "--hero must be between 1 and 2, not 3")]
    [InlineData("--battle --level 0", "--level must be between 1 and 60, not 0")]
    [InlineData("--battle --hero 2 --level 44", "--level must be between 1 and 43 for hero 2, not 44")]
    [InlineData("--battle --level", "--level needs a value")]
    public void Bad_battle_lines_are_refused_with_the_reason(string line, string message)
    {
        var o = LaunchOptions.Parse(line.Split(' '));
        Assert.NotNull(o.Error);
        Assert.StartsWith(message, o.Error);
    }

    [Theory]
    [InlineData(2, 12, false)]
    [InlineData(2, 12, true)]
    [InlineData(1, 31, false)]
    public void The_launch_sets_hero_chapter_and_level_and_the_battle_is_that_level(int hero, int level, bool withProgress)
    {
        using var host = new HeadlessHost();
        if (withProgress)
        {
            // A player who has been playing the first hero, with that hero's level stored for chapter 0.
            Prefs.SetInt("isFirstLoad", 1);
            Prefs.SetInt("levelCurrent0", 9);
            Prefs.SetInt("characterlevel2", 4);
        }
        var config = BattleLaunch.Prepare(hero, level);
        host.Step();   // the store's own start reads everything back from the saved progress
        Assert.Equal(hero, config.IndexHero);
        Assert.Equal(hero - 1, config.ChapterCurrent);
        Assert.Equal(level - 1, config.LevelCurrent);
        if (withProgress) Assert.Equal(4, config.LvChar);

        GameScenes.RegisterAll();
        host.world.LoadSceneNow(GameScenes.GamePlay);
        host.StepSeconds(0.5f);
        var gv = GameView.instance;
        Assert.Equal(hero == 2 ? 2 : 0, gv.character.id);
        var expected = GameContent.Shipped.LevelData.Level(hero - 1, level - 1).Id;
        Assert.Equal(expected, gv.levelData.idLevel);
    }
}
