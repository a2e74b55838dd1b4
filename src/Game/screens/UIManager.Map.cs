// The screen manager's part for the story map and the small screens: the level popup's coin video paid by the
// progress store, and the developer screen's hidden tap sequence on the home screen's marked objects.
namespace Stickstorm.Game.Screens;

public partial class UIManager : IMenuSuccessScreens
{
    /// <summary>The day cycle (and its daily gift), run when the menu starts.</summary>
    public TimeDaily timeDailyGift;
    /// <summary>The rate request, as the free-coins screen may open it.</summary>
    public FormRate formRate;
    /// <summary>The offer to try the promoted game, as the end of a battle shows it.</summary>
    public FormDownload formDownload;

    bool IMenuSuccessScreens.IsAlive => this && isActiveAndEnabled;
    bool IMenuSuccessScreens.CoinStoreOpen => formcoins && formcoins.isOpened;
    bool IMenuSuccessScreens.HeroShopOpen => formShop && formShop.isOpened;
    bool IMenuSuccessScreens.AchievementsOpen => formAchievement && formAchievement.isOpened;
    bool IMenuSuccessScreens.DailyRewardOpen => formDailyReward && formDailyReward.isOpened;
    bool IMenuSuccessScreens.FreeCoinsOpen => formFreeCoins && formFreeCoins.isOpened;
    int IMenuSuccessScreens.LvChar => ConfigManager.instance ? ConfigManager.instance.LvChar : 0;

    partial void LevelPopupVideoGranted()
    {
        if (formStoryPlay && formStoryPlay.popupLevel) formStoryPlay.popupLevel.CallTimeWatchVideoCoin();
    }

    /// <summary>A tap on a marked object of the home screen (0 the logo, 1 the hero figure); the last tap of
    /// the sequence opens the developer screen over home.</summary>
    public void TapCheatMark(int mark)
    {
        if (!CheatGesture.Tap(ref indexCheat, ref indexChangeSound, mark)) return;
        if (formCheat) formCheat.Open();
    }
}
