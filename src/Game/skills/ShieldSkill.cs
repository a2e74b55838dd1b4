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

    protected override void Awake()
    {
        if (!cir) cir = GetComponent<CircleCollider2D>();
        if (cir) startRadius = cir.radius;
    }

    protected override void Start()
    {
        if (!cir) cir = GetComponent<CircleCollider2D>();
        RunCoroutine(Grow());
    }

    public void OnSpawned()
    {
        radius = 0;
        if (cir) { cir.radius = startRadius; cir.enabled = true; }
    }

    // The growth is bound to this component, not to the object the pool stops the tweens of.
    public void OnDespawned() => Tween.Kill(this);

    IEnumerator Grow()
    {
        yield return wait;
        var go = gameObject;
        Tween.To(() => radius, SetRadius, MaxRadius, GrowTime).From(0).SetEase(Ease.Linear).BindTo(this)
            .OnComplete(() =>
            {
                if (cir) cir.enabled = false;
                SkillLife.End(go);
            });
    }

    void SetRadius(int r)
    {
        radius = r;
        if (cir) cir.radius = r;
        if (spr) spr.transform.localScale = new Vector3(r, r, 0f);
    }
}
