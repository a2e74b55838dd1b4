// The menu background the progress store switches between the main menu and the hero shop.
namespace Stickstorm.Game.Progress;

public partial class ConfigManager
{
    /// <summary>Menu background image (set by the menu scene).</summary>
    public Image bg;

    /// <summary>Shows menu background <paramref name="id"/> (0 main menu, 1 hero shop) on the menu's background image.</summary>
    public void SetMapMenu(int id)
    {
        if (!bg) return;
        var sprite = Resources.Load<Sprite>("Background/bg_" + id);
        if (sprite is not null) bg.overrideSprite = sprite;
    }
}
