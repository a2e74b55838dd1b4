// Components hang off a GameObject. Behaviour adds the lifecycle the world drives:
// Awake -> OnEnable -> Start (once, before the first frame, by ExecutionOrder) -> FixedUpdate/Update/LateUpdate
// -> OnContactBegin -> OnDisable -> OnDestroy, plus app pause, resume and quit.
using System.Collections;

namespace Stickstorm.Platform;

public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject?.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    internal bool awoken;

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called on the copy right after Instantiate copied fields, before Awake; deep-copy private state here.</summary>
    protected internal virtual void OnCloned(Component original) { }
    internal virtual void ResetEngineState() { awoken = false; destroyed = false; pendingDestroy = false; }
}

/// <summary>Lower numbers start (and are stepped) first. Same number: creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

public abstract class Behaviour : Component
{
    bool enabledSelf = true;
    internal bool started;
    internal bool lifecycleEnabled;     // OnEnable has run and OnDisable not yet
    internal long sequence;             // creation order, ties in start order
    internal int slotUpdate = -1, slotFixed = -1, slotLate = -1;
    int? executionOrder;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            World.Current.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && gameObject != null && gameObject.activeInHierarchy;

    /// <summary>Start and step order; the class attribute gives the default, a builder may set it per object.</summary>
    public int ExecutionOrder
    {
        get => executionOrder ??= BehaviourTypeInfo.Get(GetType()).executionOrder;
        set
        {
            if (executionOrder == value) return;
            executionOrder = value;
            if (lifecycleEnabled && World.HasCurrent) World.Current.OnExecutionOrderChanged();
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnContactBegin(Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        started = false; lifecycleEnabled = false; slotUpdate = slotFixed = slotLate = -1;
    }

    // Timed sequences -------------------------------------------------------------------------

    /// <summary>Runs the sequence synchronously to its first wait; it then resumes once per frame at most.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.coroutines.Start(this, routine);
    /// <summary>Starts a sequence as StartCoroutine does but gives no handle back, so the engine reuses its record
    /// once it ends: for sequences started every hit or shot that nobody stops one by one (StopAllCoroutines,
    /// deactivation and destruction still end them). A <see cref="ReusableRoutine"/> started here again and
    /// again allocates nothing.</summary>
    public void RunCoroutine(IEnumerator routine) => World.Current.coroutines.Start(this, routine, unheld: true);
    public void StopCoroutine(Coroutine c) => World.Current.coroutines.Stop(c);
    public void StopAllCoroutines() => World.Current.coroutines.StopAll(this);

    // Delayed calls by method name -----------------------------------------------------------

    public void Invoke(string methodName, float delay) => World.Current.invokes.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Current.invokes.Add(this, methodName, delay, rate);
    public void CancelInvoke() => World.Current.invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Current.invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Current.invokes.IsInvoking(this, methodName);
}

/// <summary>Per-type facts found once by reflection: which steps a class overrides, so empty ones cost nothing.</summary>
internal sealed class BehaviourTypeInfo
{
    public bool hasUpdate, hasFixed, hasLate, hasContact;
    public int executionOrder;
    static readonly Dictionary<Type, BehaviourTypeInfo> cache = new();

    public static BehaviourTypeInfo Get(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var info)) return info;
            info = new BehaviourTypeInfo
            {
                hasUpdate = Overrides(t, nameof(Behaviour.Update)),
                hasFixed = Overrides(t, nameof(Behaviour.FixedUpdate)),
                hasLate = Overrides(t, nameof(Behaviour.LateUpdate)),
                hasContact = Overrides(t, nameof(Behaviour.OnContactBegin)),
                executionOrder = (Attribute.GetCustomAttribute(t, typeof(ExecutionOrderAttribute)) as ExecutionOrderAttribute)?.Order ?? 0,
            };
            cache[t] = info;
            return info;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            null, method == nameof(Behaviour.OnContactBegin) ? new[] { typeof(Collider2D) } : Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
