// The tour's pictures of the service stand-ins over the menu's coin store: the store's purchase sheet (then
// cancelled, so nothing is bought), a rewarded video counting down (skipped, so nothing is paid) and the
// restore's message. The store is put away afterwards and home comes back.
namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour
{
    /// <summary>The pack the purchase sheet shows: the biggest bean pack, which in the menu comes with coins.</summary>
    const int TourProduct = 13;
    /// <summary>Real seconds of the video played before its picture: the countdown and the film are under way.</summary>
    const float TourVideoSeconds = 1.6f;

    partial void AddServiceSteps(MenuParts p)
    {
        var ui = p.ui;
        var store = ui.formcoins;
        if (!store) return;
        ServiceOverlays Overlays() => ServiceOverlays.instance;

        steps.Add(new Step(null, ui.OpenShopCoins, Settle, Ready: () => store.IsFullyShown));
        steps.Add(new Step("purchase-sheet", () =>
        {
            if (ui.obj_panelIAP) ui.obj_panelIAP.SetActive(true);
            CC_Interface.Current.PurchaseItem(TourProduct);
        }, Settle, () => Overlays().Cancel(), () => Overlays().purchasePanel.activeSelf));
        steps.Add(new Step(null, null, 0.2f));
        steps.Add(new Step("video", () => CC_Interface.Current.ShowVideoAd(5), TourVideoSeconds,
            () => Overlays().CloseVideo(), () => Overlays().videoPanel.activeSelf));
        steps.Add(new Step(null, null, 0.2f));
        steps.Add(new Step("restore", () => CC_Interface.Current.RestorePurchase(), Settle,
            () => Overlays().CloseMessage(), () => Overlays().messagePanel.activeSelf));
        steps.Add(new Step(null, () =>
        {
            store.Close();
            ui.formHome.Open();
        }, Settle, Ready: () => ui.formHome.IsFullyShown));
    }
}
