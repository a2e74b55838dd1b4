// The menu's button click, played through the screen manager's click source when the menu has one.
namespace Stickstorm.Game.Screens;

public static class UIClick
{
    public static void Play()
    {
        var menu = UIManager.instance;
        if (menu) menu.PlaySoundClick();
    }
}
