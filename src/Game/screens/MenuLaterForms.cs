// The menu screens whose own content comes with their issues (lucky wheel, VIP). Each is already a real form of
// the menu: it opens and closes through UIManager like the finished screens, shows its title and the player's
// balance, and its back button (Escape) does what the back key does on that screen. Their issues add the
// content to these same classes.
using System.Globalization;

namespace Stickstorm.Game.Screens;

/// <summary>The lucky wheel.</summary>
public partial class FormLuckyWheel : FormBase
{
    /// <summary>The wheel is turning; the back key waits for it.</summary>
    public bool isSpinning;

    public void BackKey()
    {
        if (isSpinning || !IsFullyShown) return;
        Close();
        var ui = UIManager.instance;
        if (ui) ui.PlaySoundClick();
        if (ui && ui.formHome) ui.formHome.Open();
    }
}

/// <summary>The VIP programme; its back button is UIManager.CloseVipPanel (the back key does nothing here).</summary>
public partial class FormVIP : FormBase
{
}
