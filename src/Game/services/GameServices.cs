// The service components the game reaches through class-level references: the facade, the billing
// connection and the overlays the stand-ins draw. They are made once, by the first scene that needs them,
// and kept across scene loads, so a purchase or a video begun in one scene still ends well in the next.
namespace Stickstorm.Game.Services;

public static class GameServices
{
    public static CC_Interface Ensure()
    {
        ServiceOverlays.Ensure();
        if (CC_Interface.Current) return CC_Interface.Current;
        var go = new GameObject("CC_Interface");
        var facade = go.AddComponent<CC_Interface>();
        go.AddComponent<CC_IAP>();
        EngineObject.DontDestroyOnLoad(go);
        // Built inside a scene, the facade wakes with the scene; the reference is wanted at once.
        if (!CC_Interface.Current) CC_Interface.Current = facade;
        return facade;
    }
}
