// Spawn and recycle copies of templates, so shots, scenery and effects that come and go every second cost no
// new objects once the pool is warm. Each copy remembers its template. A reused copy comes back as a fresh
// copy would: its tree's transforms and active flags are those of the template, it takes its place in the
// step and draw order as a new object (after everything older), then it is placed and activated, and
// IPoolable components hear OnSpawned (component fields are theirs to reset there; OnEnable runs again, but
// Awake and Start do not).
// Recycled copies stay in their scene, inactive; when the scene goes, they go, and the pool forgets them.
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>Implemented by components of pooled objects that must reset themselves.</summary>
public interface IPoolable
{
    /// <summary>After the copy is placed and active (also for a brand-new copy).</summary>
    void OnSpawned();
    /// <summary>Before the copy is deactivated and returned.</summary>
    void OnDespawned();
}

/// <summary>
/// Marks a behaviour of pooled objects whose set-up for each use lives in Start (a shot that picks its target
/// and starts its flight there). When its copy is reused, its Start runs again at the moment a new copy's
/// would: at the start of the next frame (or after the physics step it was spawned in), and it is not stepped
/// before that. So a reused copy begins its work on the very frame a new one would.
/// </summary>
public interface IRestartOnSpawn { }

public sealed class ObjectPool : IWorldSystem
{
    sealed class CopyInfo
    {
        public GameObject template;
        public bool free;
        public int generation;   // bumps on every spawn, so a stale delayed despawn cannot hit a later use
    }

    /// <summary>The recycled copies of one template, with room kept for every copy made of it, so giving one
    /// back never grows the stack in the middle of a fight.</summary>
    sealed class FreeCopies : Stack<GameObject>
    {
        public int made;
        public void Made() => EnsureCapacity(++made);
    }

    readonly Dictionary<GameObject, FreeCopies> freeByTemplate = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, CopyInfo> copies = new(ReferenceEqualityComparer.Instance);
    // Room for the effects of a busy fight waiting to go back (each hit's spark lives a second).
    readonly List<(GameObject copy, int generation, double due)> delayed = new(256);
    readonly List<IPoolable> poolables = new();
    readonly List<IRestartOnSpawn> restarts = new();
    readonly List<GameObject> scratch = new();
    Scene lastScene;
    World world;

    public static ObjectPool Current => Of(World.Current);

    public static ObjectPool Of(World world)
    {
        var p = world.GetSystem<ObjectPool>();
        if (p is null) { p = world.AddSystem(new ObjectPool()); p.world = world; }
        return p;
    }

    /// <summary>An active copy of <paramref name="template"/> at a world position and rotation, under <paramref name="parent"/>
    /// when given. A pooled copy passed as the template stands for its own template.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Vector3 eulerAngles, Transform parent = null)
    {
        if (template is null || template.destroyed) { Log.Error("pool: spawn of a missing template"); return null; }
        if (copies.TryGetValue(template, out var asCopy) && asCopy.template) template = asCopy.template;

        GameObject copy = TakeFree(template);
        CopyInfo info;
        if (copy is null)
        {
            copy = EngineObject.Instantiate(template, position, eulerAngles, parent);
            // A template that was built hidden gives hidden copies; a spawned copy is always shown.
            if (!copy.activeSelf) copy.SetActive(true);
            copies[copy] = info = new CopyInfo { template = template };
            FreeOf(template).Made();
        }
        else
        {
            info = copies[copy];
            info.free = false;
            ResetTree(copy, template);
            // Numbered as a new copy, so it updates and draws after older objects, not in its first life's place.
            (world ?? World.Current).Renumber(copy);
            Rearm(copy);
            copy.transform.SetParent(parent, false);
            copy.transform.position = position;
            copy.transform.eulerAngles = eulerAngles;
            copy.SetActive(true);
        }
        info.generation++;
        Notify(copy, spawned: true);
        return copy;
    }

    public GameObject Spawn(GameObject template, Vector3 position) => Spawn(template, position, Vector3.Zero);

    /// <summary>Returns a copy to the pool (now, or after <paramref name="delay"/> seconds of game time if it is still out
    /// then). An object that did not come from the pool is destroyed instead.</summary>
    public void Despawn(GameObject copy, float delay = 0f)
    {
        if (copy is null || copy.destroyed) return;
        if (!copies.TryGetValue(copy, out var info))
        {
            EngineObject.Destroy(copy, delay);
            return;
        }
        if (info.free) return;
        if (delay > 0f) { delayed.Add((copy, info.generation, WorldTime + delay)); return; }
        Notify(copy, spawned: false);
        if (copy.destroyed || info.free) return;   // a handler may have recycled or destroyed it meanwhile
        info.free = true;
        copy.SetActive(false);
        KillTweens(copy.transform);
        // Off its parent, so the recycled copy does not die with whatever it was attached to.
        if (copy.transform.parent is not null) copy.transform.SetParent(null, false);
        FreeOf(info.template).Push(copy);
    }

    FreeCopies FreeOf(GameObject template)
    {
        if (!freeByTemplate.TryGetValue(template, out var free)) freeByTemplate[template] = free = new FreeCopies();
        return free;
    }

    // Tweens run on inactive objects; a recycled copy must not come back still moving from its last life.
    static void KillTweens(Transform t)
    {
        Tween.Kill(t);
        Tween.Kill(t.gameObject);
        for (int i = 0; i < t.childCount; i++) KillTweens(t.GetChild(i));
    }

    /// <summary>Makes sure at least <paramref name="count"/> recycled copies wait for this template. They wake on their
    /// first spawn; with <paramref name="awake"/> their parts' Awake runs now instead (the copies stay inactive and
    /// enable on their first spawn), so what those make (particle and trail buffers) is made before the fight
    /// rather than on its first hits. Only for templates whose Awake does no more than prepare its own object.</summary>
    public void Prewarm(GameObject template, int count, bool awake = false)
    {
        if (template is null || template.destroyed || count <= 0) return;
        if (copies.TryGetValue(template, out var asCopy) && asCopy.template) template = asCopy.template;
        int have = CountFree(template);
        var w = World.Current;
        for (int i = have; i < count; i++)
        {
            GameObject copy;
            using (w.SuspendLifecycle())
            {
                copy = EngineObject.Instantiate(template);
                copy.SetActive(false);   // before the lifecycle resumes, so nothing wakes yet
            }
            if (awake) w.AwakeInactive(copy);
            copies[copy] = new CopyInfo { template = template, free = true };
            var free = FreeOf(template);
            free.Made();
            free.Push(copy);
        }
    }

    public bool IsPooled(GameObject copy) => copy is not null && !copy.destroyed && copies.ContainsKey(copy);

    /// <summary>The template a pooled copy was made from (null for objects the pool did not make).</summary>
    public GameObject TemplateOf(GameObject copy) => copy is not null && copies.TryGetValue(copy, out var i) ? i.template : null;

    public int CountFree(GameObject template)
    {
        if (template is null || !freeByTemplate.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var c in stack) if (!c.destroyed) n++;
        return n;
    }

    /// <summary>Copies of this template that are out (spawned and alive).</summary>
    public int CountActive(GameObject template)
    {
        int n = 0;
        foreach (var kv in copies) if (!kv.Value.free && !kv.Key.destroyed && ReferenceEquals(kv.Value.template, template)) n++;
        return n;
    }

    /// <summary>Copies the pool knows about, out or recycled.</summary>
    public int TrackedCount => copies.Count;

    GameObject TakeFree(GameObject template)
    {
        if (!freeByTemplate.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            if (!c.destroyed) return c;
            copies.Remove(c);
        }
        return null;
    }

    // Behaviours that start each use in Start get it again, when the copy wakes.
    void Rearm(GameObject copy)
    {
        restarts.Clear();
        copy.GetComponentsInChildren(restarts, includeInactive: true);
        for (int i = 0; i < restarts.Count; i++)
            if (restarts[i] is Behaviour b && !b.destroyed) b.started = false;
        restarts.Clear();
    }

    // Puts the copy's tree back to the template's local transforms and active flags, where the two trees still match.
    static void ResetTree(GameObject copy, GameObject template)
    {
        copy.transform.CopyLocalFrom(template.transform);
        var ct = copy.transform; var tt = template.transform;
        if (ct.childCount != tt.childCount) return;
        for (int i = 0; i < ct.childCount; i++)
        {
            var cc = ct.GetChild(i).gameObject; var tc = tt.GetChild(i).gameObject;
            if (cc.activeSelf != tc.activeSelf) cc.SetActive(tc.activeSelf);
            ResetTree(cc, tc);
        }
    }

    void Notify(GameObject copy, bool spawned)
    {
        poolables.Clear();
        copy.GetComponentsInChildren(poolables, includeInactive: true);
        for (int i = 0; i < poolables.Count; i++)
        {
            var p = poolables[i];
            if (p is Component c && c.destroyed) continue;
            try { if (spawned) p.OnSpawned(); else p.OnDespawned(); }
            catch (Exception e) { Log.Exception(e, $"{p.GetType().Name}.{(spawned ? "OnSpawned" : "OnDespawned")} on '{copy.name}'"); }
        }
        poolables.Clear();
    }

    double WorldTime => (world ?? World.Current).time.time;

    void IWorldSystem.EndOfFrame()
    {
        if (delayed.Count > 0)
        {
            double now = WorldTime;
            for (int i = 0; i < delayed.Count; i++)
            {
                var d = delayed[i];
                if (now < d.due - 1e-9) continue;
                delayed.RemoveAt(i--);
                if (copies.TryGetValue(d.copy, out var info) && !info.free && info.generation == d.generation) Despawn(d.copy);
            }
        }
        var scene = (world ?? World.Current).ActiveScene;
        if (!ReferenceEquals(scene, lastScene)) { lastScene = scene; Forget(); }
    }

    /// <summary>Drops every destroyed copy (their scene went away) and templates that are gone.</summary>
    public void Forget()
    {
        scratch.Clear();
        foreach (var kv in copies) if (kv.Key.destroyed) scratch.Add(kv.Key);
        foreach (var c in scratch) copies.Remove(c);
        scratch.Clear();
        foreach (var kv in freeByTemplate)
        {
            if (kv.Key.destroyed) { scratch.Add(kv.Key); continue; }
            if (kv.Value.Count == 0) continue;
            bool anyDead = false;
            foreach (var c in kv.Value) if (c.destroyed) { anyDead = true; break; }
            if (!anyDead) continue;
            var alive = kv.Value.Where(c => !c.destroyed).Reverse().ToArray();
            kv.Value.Clear();
            foreach (var c in alive) kv.Value.Push(c);
        }
        foreach (var t in scratch)
        {
            foreach (var c in freeByTemplate[t]) copies.Remove(c);
            freeByTemplate.Remove(t);
        }
        scratch.Clear();
        for (int i = delayed.Count - 1; i >= 0; i--) if (delayed[i].copy.destroyed) delayed.RemoveAt(i);
    }
}
