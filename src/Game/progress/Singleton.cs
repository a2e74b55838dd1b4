// A scene singleton for components that everyone reaches by type: the first one found in the loaded scenes,
// or, when there is none, a new object made for it and kept across scene loads. Each world has its own.
namespace Stickstorm.Game.Progress;

public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    static readonly WorldLocal<T> instance = new();

    public static T Instance
    {
        get
        {
            var found = instance.Value;
            if (found) return found;
            found = FindObjectOfType<T>(includeInactive: true);
            if (!found)
            {
                var go = new GameObject("(singleton) " + typeof(T).Name);
                found = go.AddComponent<T>();
                DontDestroyOnLoad(go);
            }
            instance.Value = found;
            return found;
        }
    }

    /// <summary>True while an instance exists, without making one.</summary>
    public static bool HasInstance => instance.Value;
}
