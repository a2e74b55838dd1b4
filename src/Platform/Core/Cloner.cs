// Instantiate: copies an object tree with all its components. Fields that point inside the copied tree are
// pointed at the matching copies; lists and arrays are copied so a copy never edits its template's lists.
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Stickstorm.Platform;

public sealed partial class World
{
    /// <summary>
    /// Maps each source object to its copy by reference. CloneObject fills it, RemapFields and
    /// Instantiate read it, and it is emptied before and after a run so no entry leaks into the
    /// next copy.
    /// </summary>
    readonly Dictionary<EngineObject, EngineObject> cloneMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Copying a component copies the whole tree of its game object and returns the matching
    /// component of the copy; copying a game object returns the new root.
    /// </summary>
    internal T Instantiate<T>(T original, Vector3? position, Vector3? euler, Transform parent) where T : EngineObject
    {
        if (original is null || original.destroyed) throw new ArgumentException("Instantiate needs a live original.");
        GameObject srcRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"Cannot copy a {original.GetType().Name}.");
        GameObject copy;
        // Copying, remapping, OnCloned and placement all happen inside this scope, so no Awake can
        // run on a half-built tree whose fields still point at the template.
        using (SuspendLifecycle())
        {
            cloneMap.Clear();
            copy = CloneObject(srcRoot, null);
            copy.name = srcRoot.name + "(Clone)";
            copy.transform.name = copy.name;
            // A separate pass before the OnCloned calls, so that each hook finds the fields of all
            // copied components already remapped. Transforms are left out because CloneObject has
            // set their links and local values.
            foreach (var kv in cloneMap)
                if (kv.Value is Component c && c is not Transform) RemapFields(c);
            foreach (var kv in cloneMap)
                if (kv.Value is Component c && c is not Transform)
                {
                    try { c.OnCloned((Component)kv.Key); }
                    catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnCloned"); }
                }
            // Parenting comes before position and angles, so the values passed in are applied to
            // the copy where it finally hangs.
            if (parent is not null) copy.transform.SetParent(parent, false);
            if (position.HasValue) copy.transform.position = position.Value;
            if (euler.HasValue) copy.transform.eulerAngles = euler.Value;
            if (original is Component oc)
            {
                var mapped = cloneMap[oc];
                cloneMap.Clear();
                return (T)mapped;
            }
            cloneMap.Clear();
        }
        return copy as T;
    }

    /// <summary>
    /// Copies one object, then its children recursively, recording each pair in cloneMap.
    /// References are not fixed here, because a field may point at an object copied later. A null
    /// parent marks the root.
    /// </summary>
    GameObject CloneObject(GameObject src, GameObject parent)
    {
        var go = new GameObject(src.name, this) { tag = src.tag, layer = src.layer };
        go.activeSelfFlag = src.activeSelfFlag;
        cloneMap[src] = go;
        cloneMap[src.transform] = go.transform;
        go.transform.CopyLocalFrom(src.transform);
        if (parent is not null)
        {
            // Attach without world-position correction: the local values were copied.
            go.scene.roots.Remove(go);
            go.scene = parent.scene;
            go.transform.parentT = parent.transform;
            parent.transform.children.Add(go.transform);
        }
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            // The shallow copy also takes over the template's engine state, so flags such as
            // awoken and started and the update slots are reset before the copy gets its own game
            // object.
            var cc = (Component)c.ShallowCopy();
            cc.ResetEngineState();
            cc.gameObject = go;
            go.components.Add(cc);
            cloneMap[c] = cc;
            OnComponentAdded(cc);
        }
        foreach (var child in src.transform.children)
            if (!child.destroyed) CloneObject(child.gameObject, go);
        go.activeInHierarchyCached = go.ComputeActiveInHierarchy();
        return go;
    }

    /// <summary>
    /// The copy's fields still hold the template's values here. A reference to a child inside the
    /// tree is swapped for that child's copy; one to an object outside has no entry in cloneMap and
    /// stays shared.
    /// </summary>
    void RemapFields(Component c)
    {
        foreach (var f in CopyFields.Get(c.GetType()))
        {
            object v = f.field.GetValue(c);
            if (v is null) continue;
            switch (f.kind)
            {
                case CopyKind.Ref:
                    // object and interface fields may hold anything; only engine objects are remapped
                    if (v is EngineObject eo && cloneMap.TryGetValue(eo, out var m)) f.field.SetValue(c, m);
                    break;
                case CopyKind.Array:
                {
                    // Clone copies one level only. Elements are looked up just for engine or
                    // object element types, so an int[] is simply duplicated.
                    var arr = (Array)((Array)v).Clone();
                    if (f.elementIsEngine)
                        for (int i = 0; i < arr.Length; i++)
                            if (arr.GetValue(i) is EngineObject e && cloneMap.TryGetValue(e, out var me)) arr.SetValue(me, i);
                    f.field.SetValue(c, arr);
                    break;
                }
                case CopyKind.Collection:
                    // A dictionary or set made by a field initializer must not be shared by every copy of a template.
                    f.field.SetValue(c, f.copier.Invoke(null, new[] { v }));
                    break;
                case CopyKind.List:
                {
                    var src = (IList)v;
                    var list = (IList)Activator.CreateInstance(v.GetType(), src.Count);
                    foreach (var item in src)
                        list.Add(item is EngineObject e && cloneMap.TryGetValue(e, out var me) ? me : item);
                    f.field.SetValue(c, list);
                    break;
                }
            }
        }
    }

    enum CopyKind { Ref, Array, List, Collection }

    /// <summary>
    /// The comparer is passed on so lookups in the copy match keys as the template does. Keys and
    /// values are carried over as they are, without remapping.
    /// </summary>
    static Dictionary<K, V> CopyDictionary<K, V>(Dictionary<K, V> d) => new(d, d.Comparer);
    static HashSet<T> CopySet<T>(HashSet<T> s) => new(s, s.Comparer);
    static Queue<T> CopyQueue<T>(Queue<T> q) => new(q);

    sealed class CopyFields
    {
        public FieldInfo field; public CopyKind kind; public bool elementIsEngine; public MethodInfo copier;
        /// <summary>
        /// Static, so shared by every World, which is why Get takes a lock; reflection then runs
        /// once per component type.
        /// </summary>
        static readonly Dictionary<Type, CopyFields[]> cache = new();

        public static CopyFields[] Get(Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var list)) return list;
                var found = new List<CopyFields>();
                // DeclaredOnly at each level is needed because reflection on a derived type omits
                // private fields of its bases. Stopping at Component and Behaviour keeps engine
                // fields such as gameObject out of the remapping.
                for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(Behaviour); ty = ty.BaseType)
                {
                    foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var ft = f.FieldType;
                        var copier = CollectionCopier(ft);
                        // Readonly arrays, lists and collections are still replaced, through
                        // reflection; other readonly fields keep the value from the shallow copy.
                        if (f.IsInitOnly && !ft.IsArray && !IsList(ft) && copier is null) continue;
                        // Fields matching no case, such as numbers, strings or plain classes, get
                        // no entry: a plain class instance stays shared with the template unless
                        // OnCloned copies it.
                        if (typeof(EngineObject).IsAssignableFrom(ft)) found.Add(new CopyFields { field = f, kind = CopyKind.Ref });
                        else if (ft.IsArray) found.Add(new CopyFields { field = f, kind = CopyKind.Array, elementIsEngine = typeof(EngineObject).IsAssignableFrom(ft.GetElementType()) || ft.GetElementType() == typeof(object) });
                        else if (IsList(ft)) found.Add(new CopyFields { field = f, kind = CopyKind.List });
                        else if (copier is not null) found.Add(new CopyFields { field = f, kind = CopyKind.Collection, copier = copier });
                        else if (ft == typeof(object) || ft.IsInterface) found.Add(new CopyFields { field = f, kind = CopyKind.Ref });
                    }
                }
                // Interface/object fields are only remapped when they hold an engine object.
                list = found.Select(x => x.kind == CopyKind.Ref && !typeof(EngineObject).IsAssignableFrom(x.field.FieldType) ? new CopyFields { field = x.field, kind = CopyKind.Ref, elementIsEngine = true } : x).ToArray();
                cache[t] = list;
                return list;
            }
        }

        static bool IsList(Type ft) => ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>);

        /// <summary>
        /// Closes the matching copy method over the field's type arguments: Dictionary&lt;string,
        /// int&gt; yields CopyDictionary&lt;string, int&gt;. Null means the type is not a supported
        /// collection.
        /// </summary>
        static MethodInfo CollectionCopier(Type ft)
        {
            if (!ft.IsGenericType) return null;
            var def = ft.GetGenericTypeDefinition();
            string name = def == typeof(Dictionary<,>) ? nameof(CopyDictionary)
                : def == typeof(HashSet<>) ? nameof(CopySet)
                : def == typeof(Queue<>) ? nameof(CopyQueue) : null;
            if (name is null) return null;
            return typeof(World).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static).MakeGenericMethod(ft.GetGenericArguments());
        }
    }
}
