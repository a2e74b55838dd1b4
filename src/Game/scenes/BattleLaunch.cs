// "--battle --hero N --level N": straight into a battle with the saved progress of the data folder, as if
// the story map had sent the player there: the hero is chosen, the chapter is the hero's, and the level is
// the one asked for (levels are shown from 1, kept from 0).
namespace Stickstorm.Game.Scenes;

public static class BattleLaunch
{
    /// <summary>Makes the progress store and points it at the battle to play; the caller then loads "GamePlay".</summary>
    public static ConfigManager Prepare(int hero, int level)
    {
        var config = ConfigManager.instance;
        if (!config) config = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        // Load what is saved first, so a fresh folder gets its first-run values before ours are written.
        config.StartUp();
        config.IndexHero = hero;
        config.GetDataChar();
        config.ChapterCurrent = hero - 1;
        config.LevelCurrent = level - 1;
        return config;
    }

    /// <summary>Levels of the hero's chapter.</summary>
    public static int LevelCount(int hero) => hero == 2 ? GameManager.LastLevelHero2 + 1 : GameManager.LastLevelHero1 + 1;
}
