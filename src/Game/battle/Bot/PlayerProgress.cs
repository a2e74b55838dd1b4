// The progress a real player has when reaching a story level: which hero, which chapter, and how many
// transformations bought with the coins that the levels before it paid. The estimate is the one the
// level content was authored against (ContentBalance), so the bot plays each level with the hero the
// level was sized for.

namespace Stickstorm.Game.Battle.Bot;

public sealed class PlayerProgress
{
    /// <summary>1 for the first hero (chapter 0), 2 for the second (chapter 1).</summary>
    public int Hero = 1;
    /// <summary>0-based level index in the hero's chapter.</summary>
    public int Level;
    /// <summary>Transformations bought (ConfigManager.LvChar).</summary>
    public int LvChar = 1;
    public int Gold = 500;
    public int Gem = 3;
    public int Beans;
    public int Vip;
    /// <summary>The battle tutorials have been seen (a player past the first levels has seen them all).</summary>
    public bool TutorialsDone = true;

    public int Chapter => Hero - 1;

    public override string ToString() => $"hero {Hero} level {Level + 1} transformations {LvChar}";

    /// <summary>Number of levels of each chapter of <paramref name="content"/> (the shipped content when null).</summary>
    public static int LevelCount(int chapter, GameDefinitions content = null) => (content ?? GameContent.Shipped).LevelData.Chapter(chapter).Levels.Length;

    /// <summary>The player at level index <paramref name="level"/> of <paramref name="chapter"/> (0 or 1) of <paramref name="content"/>.</summary>
    public static PlayerProgress At(int chapter, int level, GameDefinitions content = null)
    {
        var expected = Expected(content ?? GameContent.Shipped, chapter);
        if ((uint)level >= (uint)expected.Length) throw new ArgumentOutOfRangeException(nameof(level), $"chapter {chapter} has {expected.Length} levels");
        return new PlayerProgress
        {
            Hero = chapter + 1,
            Level = level,
            LvChar = Math.Max(1, (int)MathF.Floor(expected[level])),
            // The very first battle is played before the first-win tutorial, as a new player does.
            TutorialsDone = !(chapter == 0 && level == 0),
        };
    }

    // The estimate is a short loop over the chapter's boss counts and the shop prices.
    static float[] Expected(GameDefinitions content, int chapter)
    {
        var (arko, brontar) = TransformLadder.ReadPrices(content.ShopPrices);
        return ContentBalance.ExpectedTransformLevels(content.LevelData, chapter, chapter == 0 ? arko : brontar);
    }

    /// <summary>Writes this progress into the live progress store (ConfigManager and the preference keys it reads).</summary>
    public void Apply(ConfigManager config)
    {
        config.ChapterCurrent = Chapter;
        config.IndexHero = Hero;
        config.LvChar = LvChar;
        config.UnlockTransform = 1;
        config.LevelCurrent = Level;
        config.LevelPre = Level;
        config.Gold = Gold;
        config.Gem = Gem;
        config.Vip = Vip;
        PrefKeys.Beans.Set(Beans);
        if (Hero == 2)
        {
            // The second hero is unlocked by the first hero's story before anyone plays him.
            DataManager.SetUnlockTrans(2, 1);
        }
        if (TutorialsDone)
        {
            PrefKeys.TutorialAtkMelee.Set(1);
            PrefKeys.TutorialTrans.Set(1);
            PrefKeys.TutorialBuyHeroes.Set(1);
        }
    }
}
