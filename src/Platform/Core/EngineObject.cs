// Base of everything the world owns. A destroyed object compares equal to null and reads as false,
// so game code can keep stale references and simply test them, as it would with any engine.
using System.Numerics;

namespace Stickstorm.Platform;

public abstract class EngineObject
{
    public string name = "";
    internal bool destroyed;
    internal bool pendingDestroy;

    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject x, EngineObject y)
    {
        bool xn = x is null || x.destroyed;
        bool yn = y is null || y.destroyed;
        if (xn || yn) return xn && yn;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(EngineObject x, EngineObject y) => !(x == y);
    public static implicit operator bool(EngineObject o) => o is not null && !o.destroyed;
    public override bool Equals(object obj) => obj is EngineObject e ? this == e : (obj is null && destroyed);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;

    internal EngineObject ShallowCopy() => (EngineObject)MemberwiseClone();

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time. Repeating is harmless.</summary>
    public static void Destroy(EngineObject obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys now; for tools and tests, never from inside a callback that still uses the object.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || go.destroyed) return;
        World.Current.MoveToPersistent(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => World.Current.Instantiate(original, null, null, null);
    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject => World.Current.Instantiate(original, null, null, parent);
    public static T Instantiate<T>(T original, Vector3 position, Vector3 eulerAngles) where T : EngineObject
        => World.Current.Instantiate(original, position, eulerAngles, null);
    public static T Instantiate<T>(T original, Vector3 position, Vector3 eulerAngles, Transform parent) where T : EngineObject
        => World.Current.Instantiate(original, position, eulerAngles, parent);

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : Component => World.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component => World.Current.FindObjectsOfType<T>(includeInactive);
}
