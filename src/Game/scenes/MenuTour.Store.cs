// The coin store's pictures, one per tab: the coins with a sale on and a remove-ads period running, the gems,
// and the beans with the bean video waiting out its cooldown. What a step changes to show this (the sale, the
// stored ends) it puts back when the store closes, so the tour leaves the saved progress as it found it.
namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour
{
    partial void AddStoreSteps(MenuParts p)
    {
        var ui = p.ui;
        var store = ui.formcoins;
        if (!store || !store.animCoins) return;
        bool sale = false;
        float percent = 0f;
        string removeEnd = "", beanEnd = "";

        bool Settled() => store.IsFullyShown && !store.animCoins.elements.Exists(e => e && e.IsMoving);

        steps.Add(new Step("coin-store-coins", () =>
        {
            var facade = CC_Interface.Current;
            if (facade)
            {
                (sale, percent) = (facade.saleEnable, facade.propo_sale);
                facade.saleEnable = true;
                if (percent <= 0f) facade.propo_sale = 20f;
            }
            removeEnd = PrefKeys.KeyTimeRemove.Get();
            beanEnd = PrefKeys.WatchedVideoShopBeans.Get();
            StoredTime.WriteTimestamp(PrefKeys.KeyTimeRemove.Name, StoredTime.Now.AddDays(7).AddSeconds(-1));
            StoredTime.WriteTimestamp(PrefKeys.WatchedVideoShopBeans.Name, StoredTime.Now.AddSeconds(242));
            ui.OpenShopCoins();
        }, Settle, Ready: Settled));
        steps.Add(new Step("coin-store-gems", () => store.SelectTab(1), 0.3f));
        steps.Add(new Step("coin-store-beans", () => store.SelectTab(2), 0.3f, Close: () =>
        {
            store.BackKeyInMenu();
            if (CC_Interface.Current) { CC_Interface.Current.saleEnable = sale; CC_Interface.Current.propo_sale = percent; }
            PrefKeys.KeyTimeRemove.Set(removeEnd);
            PrefKeys.WatchedVideoShopBeans.Set(beanEnd);
        }));
        steps.Add(new Step(null, null, 0.5f, Ready: () => p.formHome.IsFullyShown && !store.isOpened));
    }
}
