// The world owns every scene, object and system and runs one frame at a time:
//   early systems (input, UI events) -> Start of new behaviours (by ExecutionOrder) -> physics steps
//   (FixedUpdate, contacts, fixed waits) -> Update -> delayed calls -> sequences -> systems (tweens, animation)
//   -> LateUpdate -> late systems -> end of frame (end-of-frame waits, destroys, scene swap, saving).
// A host (window or headless) calls Step with the real frame time, then Render.
using System.Collections;
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>A piece of the engine stepped by the world; every phase is optional.</summary>
public interface IWorldSystem
{
    void EarlyUpdate() { }
    void FixedStep() { }
    void Update() { }
    void LateUpdate() { }
    void EndOfFrame() { }
    void OnSceneUnloading(Scene scene) { }
}

public sealed partial class World
{
    [ThreadStatic] static World current;

    /// <summary>The world the calling thread works in; set by Activate (the host does it, tests do it per test).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is active on this thread.");
    public static bool HasCurrent => current is not null;

    public readonly TimeState time = new();
    public readonly InputState input = new();
    public System.Random random;
    internal readonly CoroutineScheduler coroutines;

    /// <summary>Room for <paramref name="records"/> handle-less sequences at once (RunCoroutine), made now rather
    /// than when a busy moment first needs them.</summary>
    public void ReserveSequences(int records) => coroutines.Reserve(records);
    internal readonly InvokeScheduler invokes;
    readonly List<IWorldSystem> systems = new();

    internal Scene activeScene;
    internal readonly Scene persistentScene = new("DontDestroyOnLoad", persistent: true);
    internal readonly Scene templateScene = new("Templates", templateStore: true);
    readonly Dictionary<string, Func<IEnumerable<float>>> sceneBuilders = new();
    public event Action<Scene> sceneLoaded;
    /// <summary>Raised when a behaviour starts or stops taking part (physics tracks colliders with these).</summary>
    public event Action<Behaviour> BehaviourEnabled, BehaviourDisabled;

    readonly BehaviourList updates = new(0), fixedUpdates = new(1), lateUpdates = new(2);
    // Room for a battle's busiest frame (a wave falling, a volley landing), so the lists do not grow in it.
    readonly List<Behaviour> pendingStart = new(256);
    readonly List<EngineObject> destroyQueue = new(256);
    readonly List<(EngineObject obj, double due)> delayedDestroys = new(256);
    long nextSequence;
    int suspendDepth;
    readonly List<GameObject> deferredActivation = new();
    internal int templateBuildDepth;
    bool quitting;

    public World(int seed = 0)
    {
        random = seed == 0 ? new System.Random() : new System.Random(seed);
        coroutines = new CoroutineScheduler(this);
        invokes = new InvokeScheduler(this);
        activeScene = new Scene("Untitled");
    }

    /// <summary>Makes this the world of the calling thread and returns the one it replaced.</summary>
    public World Activate() { var old = current; current = this; return old; }
    public static void Deactivate(World previous = null) => current = previous;

    public Scene ActiveScene => activeScene;
    public int FrameCount => time.frameCount;
    public int RunningSequences => coroutines.Count;
    /// <summary>True while Step runs a frame; work started between frames (by a host or test) counts from the next frame.</summary>
    public bool InFrame => inFrame;
    bool inFrame;

    // Systems -----------------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : IWorldSystem { systems.Add(system); return system; }

    public T GetSystem<T>() where T : class
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    // Frame --------------------------------------------------------------------------------------

    public void Step(float realDeltaSeconds)
    {
        var previous = Activate();
        // A replay sets the frame's recorded length; a recording notes it.
        if (input.playback is { } replay) realDeltaSeconds = replay.BeforeStep(realDeltaSeconds);
        input.recorder?.NoteStep(realDeltaSeconds);
        inFrame = true;
        try
        {
            time.BeginFrame(realDeltaSeconds);
            input.BeginFrame(physicsRuns: time.deltaTime > 0f);
            RunSystems(Phase.Early);
            RunPendingStarts();

            time.fixedAccumulator += time.deltaTime;
            int steps = 0;
            while (time.fixedAccumulator >= time.fixedDeltaTime - 1e-7 && steps < time.maxFixedStepsPerFrame)
            {
                time.fixedAccumulator -= time.fixedDeltaTime;
                time.fixedTime += time.fixedDeltaTime;
                time.fixedStepCount++;
                steps++;
                time.inFixedStep = true;
                try
                {
                    fixedUpdates.ForEach(static b => b.FixedUpdate());
                    RunSystems(Phase.Fixed);
                    coroutines.ResumeFixed();
                }
                finally { time.inFixedStep = false; }
                input.NoteFixedStep();
                RunPendingStarts();
            }
            if (steps == time.maxFixedStepsPerFrame && time.fixedAccumulator > time.fixedDeltaTime) time.fixedAccumulator = 0;

            updates.ForEach(static b => b.Update());
            invokes.Run();
            coroutines.ResumeFrame();
            RunSystems(Phase.Update);
            lateUpdates.ForEach(static b => b.LateUpdate());
            RunSystems(Phase.Late);

            coroutines.ResumeEndOfFrame();
            EndOfFrame();
            input.EndFrame();
        }
        finally
        {
            inFrame = false;
            current = previous ?? this;
        }
    }

    void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (time.time >= delayedDestroys[i].due - 1e-9)
                {
                    var o = delayedDestroys[i].obj;
                    delayedDestroys.RemoveAt(i);
                    RequestDestroy(o, 0f);
                }
            }
        }
        ProcessDestroyQueue();
        AdvanceSceneLoad();
        RunSystems(Phase.End);
        time.frameCount++;
    }

    static void Guard(Action a, object who)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, who.GetType().Name); }
    }

    enum Phase { Early, Fixed, Update, Late, End }

    // Called through the interface directly: a method-group delegate per system per phase would be garbage every frame.
    void RunSystems(Phase phase)
    {
        var probe = CallbackProbe.Current;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            probe?.Enter(s, CallbackKind.System);
            try
            {
                switch (phase)
                {
                    case Phase.Early: s.EarlyUpdate(); break;
                    case Phase.Fixed: s.FixedStep(); break;
                    case Phase.Update: s.Update(); break;
                    case Phase.Late: s.LateUpdate(); break;
                    default: s.EndOfFrame(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, s.GetType().Name); }
            probe?.Leave(s, CallbackKind.System);
        }
    }

    // Batches of RunPendingStarts, kept for the next round: pooled copies start again every few frames.
    readonly Stack<List<Behaviour>> startBatches = new();

    void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            // Sorted by order, then creation (a total order); new behaviours created by a Start join the next round.
            var batch = startBatches.Count > 0 ? startBatches.Pop() : new List<Behaviour>(pendingStart.Capacity);
            batch.AddRange(pendingStart);
            pendingStart.Clear();
            batch.Sort(static (a, b) => a.ExecutionOrder != b.ExecutionOrder ? a.ExecutionOrder.CompareTo(b.ExecutionOrder) : a.sequence.CompareTo(b.sequence));
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var b = batch[i];
                    if (b.started || b.destroyed || !b.lifecycleEnabled) continue;
                    b.started = true;
                    var probe = CallbackProbe.Current;
                    probe?.Enter(b, CallbackKind.Start);
                    try { b.Start(); }
                    catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Start on '{b.name}'"); }
                    probe?.Leave(b, CallbackKind.Start);
                }
            }
            finally
            {
                batch.Clear();
                startBatches.Push(batch);
            }
        }
    }

    // Registration and lifecycle -----------------------------------------------------------------

    internal void Register(GameObject go)
    {
        go.sequence = nextSequence++;
        go.scene = templateBuildDepth > 0 ? templateScene : stagingScene ?? activeScene;
        go.scene.roots.Add(go);
        go.activeInHierarchyCached = go.ComputeActiveInHierarchy();
        // A scene built in the background sleeps until it is swapped in; anything else made in a suspended block
        // wakes when the block ends.
        if (ReferenceEquals(go.scene, stagingScene)) { go.wakeDeferred = true; stagedAsleep.Add(go); }
        else if (suspendDepth > 0) { go.wakeDeferred = true; deferredActivation.Add(go); }
    }

    /// <summary>Gives an object tree new creation numbers in the order a fresh copy would take them (object, its
    /// behaviours, then its children), so a reused copy steps, starts and draws after older objects exactly as
    /// a newly made one would. Only for trees that are inactive, so no step list holds them meanwhile.</summary>
    internal void Renumber(GameObject go)
    {
        go.sequence = nextSequence++;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) b.sequence = nextSequence++;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Renumber(children[i].gameObject);
    }

    /// <summary>Runs Awake on every part of an inactive tree that has not had it, without enabling anything: for
    /// pooled copies made ahead of time, so the buffers their parts make in Awake exist before they are needed.</summary>
    internal void AwakeInactive(GameObject go)
    {
        if (go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.awoken || c.destroyed) continue;
            c.awoken = true;
            if (c is Behaviour b)
            {
                try { b.Awake(); }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Awake on '{c.name}'"); }
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) AwakeInactive(children[i].gameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) b.sequence = nextSequence++;
        var go = c.gameObject;
        // Only objects made inside a suspended block wait for its end; a part added to an older object wakes now.
        if (go.wakeDeferred || !go.activeInHierarchy) return;
        ActivateComponent(c);
    }

    void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            if (c is Behaviour ab)
            {
                try { ab.Awake(); }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Awake on '{c.name}'"); }
            }
        }
        if (c is Behaviour b && b.enabled && c.gameObject.activeInHierarchy) EnableBehaviour(b);
    }

    void EnableBehaviour(Behaviour b)
    {
        if (b.lifecycleEnabled || b.destroyed) return;
        b.lifecycleEnabled = true;
        var info = BehaviourTypeInfo.Get(b.GetType());
        if (info.hasUpdate) updates.Add(b);
        if (info.hasFixed) fixedUpdates.Add(b);
        if (info.hasLate) lateUpdates.Add(b);
        if (!b.started) pendingStart.Add(b);
        if (b is Renderer r) renderers.Add(r);
        else if (b is Camera cam) cameras.Add(cam);
        BehaviourEnabled?.Invoke(b);
        try { b.OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnEnable on '{b.name}'"); }
    }

    void DisableBehaviour(Behaviour b)
    {
        if (!b.lifecycleEnabled) return;
        b.lifecycleEnabled = false;
        updates.Remove(b); fixedUpdates.Remove(b); lateUpdates.Remove(b);
        if (b is Renderer r) renderers.Remove(r);
        else if (b is Camera cam) cameras.Remove(cam);
        BehaviourDisabled?.Invoke(b);
        try { b.OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDisable on '{b.name}'"); }
    }

    internal void OnExecutionOrderChanged()
    {
        updates.OrderChanged(); fixedUpdates.OrderChanged(); lateUpdates.OrderChanged();
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (!b.awoken || b.destroyed || b.gameObject.wakeDeferred) return;
        if (b.enabled && b.gameObject.activeInHierarchy) EnableBehaviour(b);
        else DisableBehaviour(b);
    }

    internal void RefreshActiveTree(GameObject go, bool wasActive)
    {
        bool now = go.ComputeActiveInHierarchy();
        go.activeInHierarchyCached = now;
        if (now == wasActive) return;
        if (!go.wakeDeferred)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (now) ActivateComponent(comps[i]);
                else if (comps[i] is Behaviour b) DisableBehaviour(b);
            }
            if (!now) coroutines.StopAllOf(go);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var cg = children[i].gameObject;
            RefreshActiveTree(cg, cg.activeInHierarchyCached);
        }
    }

    /// <summary>Builds objects without waking them; on dispose every object made meanwhile wakes, in creation order.
    /// Scene builders and Instantiate use it so fields are wired before Awake runs.</summary>
    public IDisposable SuspendLifecycle() { suspendDepth++; return new Resume(this); }

    sealed class Resume(World w) : IDisposable
    {
        bool done;
        public void Dispose() { if (done) return; done = true; w.ResumeLifecycle(); }
    }

    void ResumeLifecycle()
    {
        if (--suspendDepth > 0) return;
        WakeDeferred(deferredActivation);
    }

    /// <summary>Wakes objects whose activation was held back: first every object's active state is settled, then
    /// their components are enabled, so a component's OnEnable sees its whole woken tree. The list is emptied.</summary>
    void WakeDeferred(List<GameObject> held)
    {
        var list = held.ToArray();
        held.Clear();
        foreach (var go in list)
        {
            go.wakeDeferred = false;
            if (go.destroyed) continue;
            go.activeInHierarchyCached = go.ComputeActiveInHierarchy();
        }
        foreach (var go in list)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++) ActivateComponent(comps[i]);
        }
    }

    /// <summary>Builds a template: its objects live in a store that is never stepped, drawn or searched.</summary>
    public GameObject BuildTemplate(Func<GameObject> build)
    {
        templateBuildDepth++;
        try { return build(); }
        finally { templateBuildDepth--; }
    }

    internal void OnReparented(GameObject go)
    {
        var parent = go.transform.parentT;
        var targetScene = parent is null ? go.scene : parent.gameObject.scene;
        if (parent is null) { if (!go.scene.roots.Contains(go)) go.scene.roots.Add(go); }
        else go.scene.roots.Remove(go);
        if (!ReferenceEquals(targetScene, go.scene)) SetSceneRecursive(go, targetScene);
    }

    static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, s);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.isTemplate || ReferenceEquals(root.scene, persistentScene)) return;
        root.scene.roots.Remove(root);
        SetSceneRecursive(root, persistentScene);
        persistentScene.roots.Add(root);
    }

    // Destroy ------------------------------------------------------------------------------------

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj.destroyed) return;
        if (delay > 0f) { delayedDestroys.Add((obj, time.time + delay)); return; }
        if (obj.pendingDestroy) return;
        obj.pendingDestroy = true;
        destroyQueue.Add(obj);
    }

    void ProcessDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            try { DestroyNow(destroyQueue[i]); }
            catch (Exception e) { Log.Exception(e, $"destroying '{destroyQueue[i].name}'"); }
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DeactivateForDestroy(go, go.transform);
                DestroyTree(go);
                go.transform.parentT?.children.Remove(go.transform);
                go.scene?.roots.Remove(go);
                break;
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                if (c is Behaviour b)
                {
                    DisableBehaviour(b);
                    coroutines.StopAll(b);
                    invokes.Cancel(b, null);
                    if (b.awoken) { try { b.OnDestroy(); } catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDestroy"); } }
                }
                c.destroyed = true;
                c.gameObject.components.Remove(c);
                break;
        }
    }

    // Callbacks run in the middle of these walks and may reparent, add parts or create children, so the walks
    // use indexes (backwards over children) rather than enumerators that would throw and abort the frame.
    void DeactivateForDestroy(GameObject go, Transform root)
    {
        if (go.activeInHierarchyCached)
        {
            go.activeInHierarchyCached = false; // reads as inactive inside its OnDisable, as on deactivation
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) DisableBehaviour(b);
            coroutines.StopAllOf(go);
        }
        // An object that detached itself in its OnDisable (a trail left behind) escapes; its own tree went with it.
        if (!go.transform.IsChildOf(root)) return;
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DeactivateForDestroy(children[i].gameObject, root);
        }
    }

    void DestroyTree(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                coroutines.StopAll(b);
                invokes.Cancel(b, null);
                if (b.awoken) { try { b.OnDestroy(); } catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnDestroy"); } }
            }
            c.destroyed = true;
        }
        go.destroyed = true;
        go.activeInHierarchyCached = false;
        go.transform.destroyed = true;
        // A snapshot, as an OnDestroy may reparent or add children; the lists are kept, so an enemy's fall makes
        // no garbage.
        var children = go.transform.children;
        if (children.Count == 0) return;
        var snapshot = destroySnapshots.Count > 0 ? destroySnapshots.Pop() : new List<Transform>(16);
        snapshot.AddRange(children);
        try { for (int i = 0; i < snapshot.Count; i++) DestroyTree(snapshot[i].gameObject); }
        finally { snapshot.Clear(); destroySnapshots.Push(snapshot); }
    }

    readonly Stack<List<Transform>> destroySnapshots = new();

    // Finding -----------------------------------------------------------------------------------

    IEnumerable<Scene> LiveScenes() { yield return activeScene; yield return persistentScene; }

    // Lookups by name walk the two live scenes by index: a shot that finds the arena when it starts must not
    // make garbage doing so.
    // A scene being built in the background finds its own objects first, as it would if it were built at once.
    internal GameObject Find(string name) =>
        (stagingScene is null ? null : FindInScene(stagingScene, name)) ?? FindInScene(activeScene, name) ?? FindInScene(persistentScene, name);

    static GameObject FindInScene(Scene s, string name)
    {
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindIn(roots[i], name);
            if (f is not null) return f;
        }
        return null;
    }

    static GameObject FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    // Lookups by tag walk the scenes the same way: the battle asks for its skills in flight every frame.
    internal GameObject FindWithTag(string tag) => FirstWithTag(activeScene, tag) ?? FirstWithTag(persistentScene, tag);

    static GameObject FirstWithTag(Scene s, string tag)
    {
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FirstWithTag(roots[i], tag);
            if (f is not null) return f;
        }
        return null;
    }

    static GameObject FirstWithTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FirstWithTag(children[i].gameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects tagged <paramref name="tag"/>,
    /// in scene order, and returns how many there are; nothing is allocated once the list has grown to size.</summary>
    internal int FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        AllWithTag(activeScene, tag, results);
        AllWithTag(persistentScene, tag, results);
        return results.Count;
    }

    static void AllWithTag(Scene s, string tag, List<GameObject> results)
    {
        var roots = s.roots;
        for (int i = 0; i < roots.Count; i++) AllWithTag(roots[i], tag, results);
    }

    static void AllWithTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.activeInHierarchy) return;
        if (go.tag == tag) results.Add(go);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) AllWithTag(children[i].gameObject, tag, results);
    }

    static void Walk(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        foreach (var c in go.transform.children) Walk(c.gameObject, visit);
    }

    internal T FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var s in LiveScenes())
            foreach (var r in s.roots)
                Walk(r, go =>
                {
                    if (!includeInactive && !go.activeInHierarchy) return;
                    foreach (var c in go.components)
                        if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) list.Add(t);
                });
        return list;
    }

    /// <summary>Every live object of the loaded scenes, for tests and tools that need to read anything.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var s in LiveScenes())
            foreach (var r in s.roots.ToArray())
                foreach (var go in Descend(r)) yield return go;
    }

    static IEnumerable<GameObject> Descend(GameObject go)
    {
        yield return go;
        foreach (var c in go.transform.children.ToArray())
            foreach (var d in Descend(c.gameObject)) yield return d;
    }

    // Scenes ------------------------------------------------------------------------------------

    /// <summary>Replaces the active scene at once: objects not kept across loads are destroyed, the builder runs with
    /// wake-up deferred, then everything it made wakes together.</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var steps)) { Log.Error($"no scene named '{name}'"); return; }
        CancelSceneLoad();
        UnloadActiveScene();
        activeScene = new Scene(name);
        using (SuspendLifecycle())
        {
            try { foreach (var _ in steps()) { } }
            catch (Exception e) { Log.Exception(e, $"building scene '{name}'"); }
        }
        sceneLoaded?.Invoke(activeScene);
    }

    /// <summary>Tells the systems, then destroys every object of the active scene (not those kept across loads).</summary>
    void UnloadActiveScene()
    {
        var old = activeScene;
        for (int i = 0; i < systems.Count; i++) { var s = systems[i]; Guard(() => s.OnSceneUnloading(old), s); }
        // Repeat: an OnDestroy/OnDisable may create objects, and they belong to the scene being unloaded.
        for (int pass = 0; pass < 8 && old.roots.Count > 0; pass++)
            foreach (var r in old.roots.ToArray()) DestroyNow(r);
        old.isLoaded = false;
    }

    // Application events -----------------------------------------------------------------------

    public void SendApplicationPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));

    public void SendApplicationQuit()
    {
        if (quitting) return;
        quitting = true;
        Broadcast(b => b.OnApplicationQuit());
        RunSystems(Phase.End);
    }

    void Broadcast(Action<Behaviour> call)
    {
        var previous = Activate();
        try
        {
            foreach (var go in AllObjects().ToArray())
                foreach (var c in go.components.ToArray())
                    if (c is Behaviour b && b.lifecycleEnabled)
                    {
                        try { call(b); }
                        catch (Exception e) { Log.Exception(e, b.GetType().Name); }
                    }
        }
        finally { current = previous ?? this; }
    }

    /// <summary>Lets physics deliver a contact to every enabled behaviour of an object.</summary>
    public static void DeliverContact(GameObject go, Collider2D other)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.lifecycleEnabled && BehaviourTypeInfo.Get(b.GetType()).hasContact)
            {
                var probe = CallbackProbe.Current;
                probe?.Enter(b, CallbackKind.Contact);
                try { b.OnContactBegin(other); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnContactBegin on '{b.name}'"); }
                probe?.Leave(b, CallbackKind.Contact);
                if (go.destroyed) return;
            }
        }
    }
}

/// <summary>Behaviours in step order (ExecutionOrder, then creation); tolerates adds and removes while it is walked.
/// Additions during a walk go to the end (they are not stepped in that pass) and take their place afterwards.</summary>
internal sealed class BehaviourList(int kind)
{
    // Room for a battle's behaviours, so a later wave switched on does not grow the list in the middle of the fight.
    Behaviour[] items = new Behaviour[256];
    int count;
    int walking;
    bool holes, unsorted;

    ref int Slot(Behaviour b)
    {
        if (kind == 0) return ref b.slotUpdate;
        if (kind == 1) return ref b.slotFixed;
        return ref b.slotLate;
    }

    static bool After(Behaviour a, Behaviour b)
        => a.ExecutionOrder != b.ExecutionOrder ? a.ExecutionOrder > b.ExecutionOrder : a.sequence > b.sequence;

    public void Add(Behaviour b)
    {
        if (Slot(b) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        int i = count++;
        if (walking > 0) unsorted = true;
        else
        {
            // Usually the newest with the common order, so this stays at the end.
            while (i > 0 && After(items[i - 1], b)) { items[i] = items[i - 1]; Slot(items[i]) = i; i--; }
        }
        items[i] = b;
        Slot(b) = i;
    }

    public void Remove(Behaviour b)
    {
        ref int s = ref Slot(b);
        if (s < 0) return;
        items[s] = null;
        s = -1;
        holes = true;
        if (walking == 0) Tidy();
    }

    /// <summary>An order changed: re-sort before the next walk.</summary>
    public void OrderChanged() { unsorted = true; if (walking == 0) Tidy(); }

    public void ForEach(Action<Behaviour> call)
    {
        if (walking == 0 && (holes || unsorted)) Tidy();
        walking++;
        int n = count;
        var probe = CallbackProbe.Current;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.started) continue;
                var what = kind == 0 ? CallbackKind.Update : kind == 1 ? CallbackKind.FixedUpdate : CallbackKind.LateUpdate;
                probe?.Enter(b, what);
                try { call(b); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{b.name}'"); }
                probe?.Leave(b, what);
            }
        }
        finally { walking--; }
        if (walking == 0 && (holes || unsorted)) Tidy();
    }

    void Tidy()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w++] = b;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        if (unsorted)
        {
            // Insertion sort: stable, no allocation, and nearly free when little is out of place.
            for (int i = 1; i < count; i++)
            {
                var x = items[i];
                int j = i - 1;
                while (j >= 0 && After(items[j], x)) { items[j + 1] = items[j]; j--; }
                items[j + 1] = x;
            }
        }
        for (int i = 0; i < count; i++) Slot(items[i]) = i;
        holes = unsorted = false;
    }
}
