// A scene singleton for components that everyone reaches by type: the first one found in the loaded scenes,
// or, when there is none, a new object made for it and kept across scene loads.
namespace Stickstorm.Game.Progress;

public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    static T instance;
    static readonly object gate = new();

    public static T Instance
    {
        get
        {
            lock (gate)
            {
                if (instance) return instance;
                instance = FindObjectOfType<T>(includeInactive: true);
                if (instance) return instance;
                var go = new GameObject("(singleton) " + typeof(T).Name);
                instance = go.AddComponent<T>();
                DontDestroyOnLoad(go);
                return instance;
            }
        }
    }

    /// <summary>True while an instance exists, without making one.</summary>
    public static bool HasInstance => instance;
}
