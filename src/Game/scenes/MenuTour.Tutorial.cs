// The tutorial's pictures in the hero shop: the guide to the first purchase at its two stages (the hand over
// the list; then the dark cover, the guide's unlock button and the hand tapping it), and the coin guide that a purchase short of coins opens.
// Both are previews: the guide is shown over the shop without its trigger, and nothing is bought or stored.
namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour
{
    partial void AddTutorialSteps(MenuParts p)
    {
        var ui = p.ui;
        var shop = ui.formShop;
        var tut = ui.formTut;
        if (!shop || !tut) return;
        steps.Add(new Step(null, ui.OpenFormShopHeroes, 0.8f, Ready: () => shop.IsFullyShown && !shop.isMoveChar));
        steps.Add(new Step("tutorial-shop-hand", () =>
        {
            shop.scroll.GoToIndex(FormTut.OpeningIndex(shop.LvChar));
            tut.idTut = 2;
            tut.Open();
        }, Settle, Ready: () => tut.IsFullyShown && !shop.scroll.scrollPositionController.IsSettling));
        steps.Add(new Step("tutorial-shop", tut.OnNextTransform, Settle, Close: tut.Close, Ready: () => !shop.scroll.scrollPositionController.IsSettling));
        steps.Add(new Step(null, null, 0.5f, Ready: () => !tut.isOpened && !tut.gameObject.activeSelf));
        var guide = shop.popupGUide;
        steps.Add(new Step("guide", () =>
        {
            if (guide.txt_des) guide.txt_des.text = FormShopHeroes.ShortOfCoins;
            guide.Open();
        }, Settle, Close: () => { guide.Close(); ui.BackMain(); }, Ready: () => guide.IsFullyShown));
        steps.Add(new Step(null, null, 0.5f, Ready: () => p.formHome.IsFullyShown));
    }
}
