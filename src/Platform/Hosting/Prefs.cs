// The game's view of the preference store: integers and strings by key on the world's store.
// The store writes itself to disk at the end of every frame in which something changed.
namespace Stickstorm.Platform;

public sealed class PrefsSystem(PreferenceStore store) : IWorldSystem
{
    public readonly PreferenceStore store = store;
    public void EndOfFrame() => store.EndOfFrame();
}

public static class Prefs
{
    /// <summary>Attaches a store to a world; a world without one keeps values in memory only (a fresh store per world).</summary>
    public static PreferenceStore Use(World world, PreferenceStore store)
    {
        var existing = world.GetSystem<PrefsSystem>();
        if (existing is not null) throw new InvalidOperationException("This world already has a preference store.");
        world.AddSystem(new PrefsSystem(store));
        return store;
    }

    public static PreferenceStore Store
    {
        get
        {
            var w = World.Current;
            var s = w.GetSystem<PrefsSystem>();
            if (s is null)
            {
                // No store attached: keep an in-memory one in a private temp folder so nothing touches real progress.
                var dir = Path.Combine(Path.GetTempPath(), "stickstorm-mem-" + Guid.NewGuid().ToString("N"));
                s = w.AddSystem(new PrefsSystem(new PreferenceStore(dir)));
            }
            return s.store;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Writes to disk now instead of at the end of the frame.</summary>
    public static void Save() => Store.Flush();
}
