// A named thing in a scene: tag, layer, active flag, ordered children (through its transform) and components.
namespace Stickstorm.Platform;

/// <summary>
/// Keeps its components in a flat list and leaves the tree to the one Transform made in its
/// constructor, so searches through children or parents walk transforms and ask each object's own
/// list. New objects and new components are wired first and only then reported to the world.
/// Activity has two layers, the object's own flag and a cached flag for the whole hierarchy;
/// SetActive and a change of parent both pass the cached flag's earlier state to
/// World.RefreshActiveTree. The component searches skip destroyed components.
/// </summary>
public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    internal bool activeSelfFlag = true;
    /// <summary>
    /// Read in place of climbing the tree, both for this object and by its children in
    /// ComputeActiveInHierarchy, so it has to be brought up to date after each change of flag,
    /// parent or scene.
    /// </summary>
    internal bool activeInHierarchyCached;
    internal Scene scene;
    internal long sequence;
    internal bool wakeDeferred;         // made inside a suspended block that has not ended yet

    /// <summary>Creates an object in the world's current scene (or in the template store while a template is being built).</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current) { }

    internal GameObject(string name, World world)
    {
        this.name = name;
        // The transform gets its owner here and is not put in components, which is why
        // GetComponent treats it as a special case and GetComponents does not list it.
        transform = new Transform { gameObject = this, name = name };
        world.Register(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;
    public bool isTemplate => scene is not null && scene.isTemplateStore;
    public Scene Scene => scene;

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type t) => AddComponent(t, (Component)Activator.CreateInstance(t));

    Component AddComponent(Type t, Component c)
    {
        if (t == typeof(Transform)) throw new InvalidOperationException("Every object already has a transform.");
        // Owner and name are set before the world hears of the component, so whatever
        // OnComponentAdded runs can already use gameObject.
        c.gameObject = this;
        c.name = name;
        components.Add(c);
        World.Current.OnComponentAdded(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        if (typeof(T) == typeof(Transform)) return transform as T;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found && !components[i].destroyed) return found;
        return null;
    }

    public bool TryGetComponent<T>(out T c) where T : class => (c = GetComponent<T>()) is not null;

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends in the order of adding and leaves what the list already held; the children
        // search relies on this to gather a whole tree into one list.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found && !components[i].destroyed) into.Add(found);
    }

    public T[] GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l.ToArray(); }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Objects in the template store are never active in the hierarchy, so without the
        // isTemplate exception a search on a template would find nothing.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        foreach (var child in transform.children)
        {
            if (child.destroyed) continue;
            if (!includeInactive && !child.gameObject.activeSelfFlag) continue;
            var f = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Tests only the object's own flag, so a self-active object under an inactive parent is
        // still searched; an inactive one hides its whole branch.
        if (!includeInactive && !activeSelfFlag) return;
        GetComponents(into);
        foreach (var child in transform.children)
            if (!child.destroyed) child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>(); GetComponentsInChildren(l, includeInactive); return l.ToArray();
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over a parent's; active flags play no
        // part.
        for (var t = transform; t is not null; t = t.parentT)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        // Taken before the refresh, which needs the state from before the change.
        bool was = activeInHierarchyCached;
        activeSelfFlag = value;
        World.Current.RefreshActiveTree(this, was);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var w = World.Current;
        w.OnReparented(this);
        w.RefreshActiveTree(this, wasActive);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelfFlag || destroyed || scene is null || !scene.isLoaded || scene.isTemplateStore) return false;
        var p = transform.parentT;
        // Trusts the parent's cached flag, so parents must be refreshed before their children:
        // with the parent's flag false, a child whose own flag is true still gets false.
        return p is null || p.gameObject.activeInHierarchyCached;
    }

    public static GameObject Find(string name) => World.Current.Find(name);
    public static GameObject FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);
    /// <summary>The same search into the caller's list (cleared first), without garbage: for lookups every frame.</summary>
    public static int FindGameObjectsWithTag(string tag, List<GameObject> results) => World.Current.FindAllWithTag(tag, results);
}
