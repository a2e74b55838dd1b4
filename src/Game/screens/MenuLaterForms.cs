// The menu screens whose own content comes with their issues (VIP). Each is already a real form of
// the menu: it opens and closes through UIManager like the finished screens, shows its title and the player's
// balance, and its back button (Escape) does what the back key does on that screen. Their issues add the
// content to these same classes.
using System.Globalization;

namespace Stickstorm.Game.Screens;

/// <summary>The VIP programme; its back button is UIManager.CloseVipPanel (the back key does nothing here).</summary>
public partial class FormVIP : FormBase
{
}
