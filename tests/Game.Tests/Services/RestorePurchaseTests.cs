// The coin store's restore gives back the permanent products the store says the player owns (ads removed for
// good, double coins) without paying their coins again, and says "Nothing to Restore" when there are none.
// On the desktop the stand-in store keeps what was bought beside the progress, so a wiped progress gets them back.
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Facade;

public sealed class RestorePurchaseTests
{
    [Theory]
    [InlineData(new string[0], "Failed", "Nothing to Restore", 0, 0)]
    [InlineData(new[] { "removeadspack4" }, "Completed", "Restore Purchase Completed", 1, 0)]
    [InlineData(new[] { "doublecoinpack1" }, "Completed", "Restore Purchase Completed", 0, 1)]
    [InlineData(new[] { "removeadspack4", "doublecoinpack1" }, "Completed", "Restore Purchase Completed", 1, 1)]
    // Owned consumables (a store's muddle) and products the game does not sell restore nothing.
    [InlineData(new[] { "goldpack1", "removeadspack2", "vip_forever" }, "Failed", "Nothing to Restore", 0, 0)]
    public void Restore_reapplies_only_the_owned_permanent_products(string[] owned, string title, string text, int forever, int doubleCoins)
    {
        TestStore store = null;
        using var m = new MenuWorld(prepare: () => store = TestStore.Install(World.Current));
        m.WaitForMenu();
        // The store lists one product the game does not sell, as non-consumable.
        store.AddProduct("vip_forever", false);
        foreach (var id in owned) store.Own(id);
        int gold = m.Config.Gold;

        CC_Interface.Current.RestorePurchase();
        m.Frame();
        CC_Interface.Current.RestorePurchase();    // twice is the same as once
        m.Frame();

        var box = (SimulatedMessageBox)Stickstorm.Platform.Services.messages;
        Assert.Equal(new[] { (title, text), (title, text) }, box.shown);
        Assert.Equal(forever, PrefKeys.KeyTimeForever.Get());
        Assert.Equal(doubleCoins, PrefKeys.IapDouble.Get());
        Assert.Equal(gold, m.Config.Gold);
        Assert.Equal(0, AdRemoval.SecondsLeft);
        Assert.True(ServiceOverlays.instance.messagePanel.activeSelf);
        Assert.Equal(text, ServiceOverlays.instance.txt_Msg.text);
        // The title is on the popup's ribbon, as every popup's is.
        var ribbon = ServiceOverlays.instance.messagePanel.transform.Find("Panel/TitleRibbon");
        Assert.True(ribbon && ribbon.gameObject.activeInHierarchy, "the message has no title ribbon");
        Assert.Equal(title, ribbon.GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void A_permanent_pack_bought_on_the_stand_in_store_comes_back_after_the_progress_was_wiped()
    {
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-restore-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var m = new MenuWorld(dataDir: data))
            {
                m.WaitForMenu();
                ((SimulatedBilling)Stickstorm.Platform.Services.billing).autoAnswer = true;
                CC_Interface.Current.PurchaseItem(25);
                CC_Interface.Current.PurchaseItem(26);
                CC_Interface.Current.PurchaseItem(0);
                m.Frame();
                Assert.Equal(1, PrefKeys.KeyTimeForever.Get());
                Assert.Equal(1, PrefKeys.IapDouble.Get());
                Prefs.DeleteAll();
                Prefs.Save();
            }
            using (var m = new MenuWorld(dataDir: data))
            {
                m.WaitForMenu();
                Assert.Equal(0, PrefKeys.KeyTimeForever.Get());
                int gold = m.Config.Gold;
                CC_Interface.Current.RestorePurchase();
                Assert.Equal(1, PrefKeys.KeyTimeForever.Get());
                Assert.Equal(1, PrefKeys.IapDouble.Get());
                Assert.Equal(gold, m.Config.Gold);
                Assert.Equal(("Completed", "Restore Purchase Completed"), ((SimulatedMessageBox)Stickstorm.Platform.Services.messages).shown.Single());
                Assert.True(m.Errors() == "", m.Errors());
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
