// The service components the game reaches through class-level references: the facade, the billing
// connection, the advertising wrapper and the overlays the stand-ins draw. They are made once, by the first
// scene that needs them, and kept across scene loads, so a purchase or a video begun in one scene still ends
// well in the next.
namespace Stickstorm.Game.Services;

public static class GameServices
{
    /// <summary>The stand-in store keeps what the player owns in this file of the data folder, apart from the
    /// progress, so a restore can give it back after the progress was wiped.</summary>
    public const string OwnedProductsFile = "store-owned.txt";

    public static CC_Interface Ensure()
    {
        ServiceOverlays.Ensure();
        if (CC_Interface.Current) return CC_Interface.Current;
        if (Stickstorm.Platform.Services.billing is SimulatedBilling sim && string.IsNullOrEmpty(sim.ownedFile) && Prefs.Store?.Folder is { } folder)
            sim.ownedFile = Path.Combine(folder, OwnedProductsFile);
        var go = new GameObject("CC_Interface");
        var facade = go.AddComponent<CC_Interface>();
        go.AddComponent<CC_IAP>();
        CC_Ad.Ensure(go);
        // Once per launch: the promotion feed, the remote cooldowns and the reminders (the object outlives scenes).
        go.AddComponent<CC_Sale>();
        go.AddComponent<RemoteSettingsFetch>();
        go.AddComponent<CC_Push>();
        EngineObject.DontDestroyOnLoad(go);
        // Built inside a scene, the facade wakes with the scene; the reference is wanted at once.
        if (!CC_Interface.Current) CC_Interface.Current = facade;
        return facade;
    }
}
