// The hero shop's pictures: the shop as it opens, the list at its 21st level, hero 2 brought to the front, and
// the success popup of a bought level (shown as a purchase shows it, without spending the player's coins);
// then the free-coins screen.
namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour
{
    partial void AddShopSteps(MenuParts p)
    {
        var ui = p.ui;
        var shop = ui.formShop;
        if (!shop) return;
        steps.Add(new Step("hero-shop", ui.OpenFormShopHeroes, 0.8f, Ready: () => shop.IsFullyShown && !shop.isMoveChar));
        steps.Add(new Step("hero-shop-level-21", () => shop.scroll.GoToIndex(20), 0.5f,
            Close: () => shop.scroll.GoToIndex(0), Ready: () => !shop.scroll.scrollPositionController.IsSettling));
        steps.Add(new Step(null, null, 0.6f, Ready: () => !shop.scroll.scrollPositionController.IsSettling));
        steps.Add(new Step("hero-shop-hero-2", shop.NextCharacter, 0.9f, Close: shop.PrevCharacter, Ready: () => !shop.isMoveChar));
        steps.Add(new Step(null, null, 0.6f, Ready: () => !shop.isMoveChar));
        steps.Add(new Step("buy-success", () =>
        {
            // An owned level, so the shop behind the popup agrees with it.
            shop.scroll.GoToIndex(1);
            shop.popupSucessBuyheroes.Open();
        }, 0.8f, Close: () => { shop.popupSucessBuyheroes.Close(); ui.BackMain(); }));
        steps.Add(new Step(null, null, 0.5f, Ready: () => p.formHome.IsFullyShown));
        var free = ui.formFreeCoins;
        steps.Add(new Step("free-coins", ui.OpenFreeCoins, 0.8f, Close: ui.BackMain, Ready: () => free.IsFullyShown));
        steps.Add(new Step(null, null, 0.5f, Ready: () => p.formHome.IsFullyShown));
    }
}
