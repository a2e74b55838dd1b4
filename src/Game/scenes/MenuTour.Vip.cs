// The VIP screen in the tour: level 0's page (vip-0) and, paged there with the Next arrow, the top level's page
// (vip-7), whatever level the player has. Nothing is claimed: the player's progress is left as it was.
namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour
{
    partial void AddVipSteps(MenuParts p)
    {
        var ui = p.ui;
        var vip = ui.formVip;
        bool Settled() => vip.IsFullyShown && !vip.horiscrollSnap.IsSettling;
        steps.Add(new Step("vip-0", () => { ui.OpenVipPanel(); while (vip.vipPoint_Current > 0) vip.Previous(); }, Settle, Ready: Settled));
        steps.Add(new Step("vip-7", () => { while (vip.vipPoint_Current < VipContent.TopLevel) vip.Next(); }, Settle, Close: ui.CloseVipPanel, Ready: Settled));
        steps.Add(new Step(null, null, 0.1f, Ready: () => p.formHome.IsFullyShown && !vip.isOpened));
    }
}
