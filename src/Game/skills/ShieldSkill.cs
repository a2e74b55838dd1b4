// The shock ring: after a short wait its circle collider and its picture grow together from nothing to a
// radius of 30 in half a second, in whole units, then the collider switches off and the ring is removed.
// What the ring touches is settled by the other object's own contact handler. A ring from the object pool
// starts over on every use: no radius, its collider on and back at the template's size.
using System.Collections;

namespace Stickstorm.Game.Skills;

public class ShieldSkill : Behaviour, IPoolable, IRestartOnSpawn
{
    /// <summary>The ring's picture.</summary>
    public Renderer spr;
    public CircleCollider2D cir;
    public GameObject gameObjecteff;

    public const float Wait = 0.2f, GrowTime = 0.5f;
    public const int MaxRadius = 30;

    static readonly WaitForSeconds wait = new(Wait);

    int radius;
    float startRadius;

    /// <summary>The radius the ring holds now.</summary>
    public int Radius => radius;

    // The growth's routine and callbacks, made once per copy when it wakes.
    GrowRun growth;
    Func<int> getRadius;
    Action<int> setRadius;
    Action grown;

    protected override void Awake()
    {
        if (!cir) cir = GetComponent<CircleCollider2D>();
        if (cir) startRadius = cir.radius;
        MakeCallbacks();
    }

    void MakeCallbacks()
    {
        growth = new GrowRun(this);
        getRadius = () => radius;
        setRadius = SetRadius;
        grown = Grown;
    }

    // A copy grows with callbacks of its own, not those of the ring it was copied from.
    protected override void OnCloned(Component original) => growth = null;

    protected override void Start()
    {
        if (!cir) cir = GetComponent<CircleCollider2D>();
        if (growth is null) MakeCallbacks();
        RunCoroutine(growth);
    }

    public void OnSpawned()
    {
        radius = 0;
        if (cir) { cir.radius = startRadius; cir.enabled = true; }
    }

    // The growth is bound to this component, not to the object the pool stops the tweens of.
    public void OnDespawned() => Tween.Kill(this);

    /// <summary>The short wait, then the growth from nothing to its full radius.</summary>
    sealed class GrowRun(ShieldSkill ring) : ReusableRoutine
    {
        bool waited;
        protected override void Begin() => waited = false;
        public override bool MoveNext()
        {
            if (!waited) { waited = true; Current = wait; return true; }
            Tween.To(ring.getRadius, ring.setRadius, MaxRadius, GrowTime).From(0).SetEase(Ease.Linear).BindTo(ring).OnComplete(ring.grown);
            return false;
        }
    }

    void Grown()
    {
        if (cir) cir.enabled = false;
        SkillLife.End(gameObject);
    }

    void SetRadius(int r)
    {
        radius = r;
        if (cir) cir.radius = r;
        if (spr) spr.transform.localScale = new Vector3(r, r, 0f);
    }
}
