// The VIP screen's records are loaded when the menu starts, so its pages are drawn before it first opens.
namespace Stickstorm.Game.Screens;

public partial class UIManager
{
    partial void LoadVipData()
    {
        if (formVip) formVip.LoadData(1);
    }
}
