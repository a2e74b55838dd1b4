using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Scenes;

namespace Stickstorm.Game.Tests.Launch;

/// <summary>A plain start carries the story on: the saved hero's next level, in that hero's chapter.</summary>
public class ContinueLaunchTests
{
    // saved hero, hero 2 unlocked, saved next level of chapter 0 and 1 -> hero played, 0-based level played
    [Theory]
    [InlineData(0, false, 0, 0, 1, 0)]
    [InlineData(1, false, 9, 0, 1, 9)]
    [InlineData(2, true, 9, 4, 2, 4)]
    [InlineData(2, false, 3, 4, 1, 3)]
    [InlineData(1, false, 59, 0, 1, 59)]
    public void PlainStartPlaysTheNextSavedLevel(int savedHero, bool hero2Unlocked, int level0, int level1, int hero, int level)
    {
        using var host = new HeadlessHost();
        if (savedHero != 0)
        {
            Prefs.SetInt("isFirstLoad", 1);
            Prefs.SetInt("idChar", savedHero);
            Prefs.SetInt("characterlevel1", 1);
            Prefs.SetInt("charUnlockTrans1", 1);
        }
        if (hero2Unlocked) { Prefs.SetInt("charUnlockTrans2", 1); Prefs.SetInt("characterlevel2", 1); }
        Prefs.SetInt("levelCurrent0", level0);
        Prefs.SetInt("levelCurrent1", level1);

        var config = BattleLaunch.PrepareContinue();
        Assert.Equal(hero, config.IndexHero);
        Assert.Equal(hero - 1, config.ChapterCurrent);
        Assert.Equal(level, config.LevelCurrent);
    }
}
