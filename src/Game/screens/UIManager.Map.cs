// The screen manager's part for the story map and the small screens: the level popup's coin video paid by the
// progress store, and the developer screen's hidden tap sequence on the home screen's marked objects.
namespace Stickstorm.Game.Screens;

public partial class UIManager
{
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
