// The coin store as the menu holds it: the back key closes its message popup first, then the store (once
// fully shown), puts the free-coins light away and goes home. In the battle the back key does nothing here.
namespace Stickstorm.Game.Screens;

public partial class FormCoins
{
    public void BackKeyInMenu()
    {
        var ui = UIManager.instance;
        if (!ui || GameManager.instance) return;
        ui.PlaySoundClick();
        if (popupInfor && popupInfor.isOpened) { popupInfor.Close(); return; }
        if (!IsFullyShown) return;
        Close();
        if (ui.img_light) ui.img_light.SetActive(false);
        if (ui.formHome) ui.formHome.Open();
    }
}
