// Small behaviours that templates are assembled from: anchors that ride on a bone of the figure, and the
// lifetimes of effects and shots that no skill component ends (an effect made with a fixed life by its
// caller is left to the caller).
namespace Stickstorm.Game.Templates;

/// <summary>Keeps this object on a bone of the figure it belongs to (hand glows, limb hit boxes, firing points),
/// after the figure has been posed for the frame.</summary>
public sealed class BoneFollower : Behaviour
{
    public SkeletonAnimation figure;
    public string bone;
    /// <summary>Follow the bone's tip rather than its origin.</summary>
    public bool tip;
    /// <summary>Extra offset in world units, mirrored with the figure.</summary>
    public Vector2 offset;

    protected override void Start() { if (!figure) figure = GetComponentInParent<SkeletonAnimation>(); Follow(); }

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (!figure || string.IsNullOrEmpty(bone) || !figure.valid) return;
        var p = tip ? figure.GetBoneWorldTip(bone) : figure.GetBoneWorldPosition(bone);
        float dir = figure.FlipX ? -1f : 1f;
        transform.position = new Vector3(p.X + offset.X * dir, p.Y + offset.Y, 0f);
    }
}

/// <summary>Removes its object after a time (scaled), counted from when it was made or shown again. A copy that
/// came from the object pool goes back to it instead: destroying it would leave the pool holding a dead copy.</summary>
public sealed class DestroyAfter : Behaviour
{
    public float seconds = 1f;
    float left;

    protected override void OnEnable() => left = seconds;

    protected override void Update()
    {
        left -= Time.deltaTime;
        if (left > 0f) return;
        var pool = ObjectPool.Current;
        if (pool.IsPooled(gameObject)) { left = float.MaxValue; pool.Despawn(gameObject); }
        else Destroy(gameObject);
    }
}

/// <summary>Gives a pooled shot back to the object pool after a time, counted from each spawn; an object that
/// did not come from the pool is removed instead.</summary>
public sealed class PoolLifetime : Behaviour, IPoolable
{
    public float seconds = 2f;
    float left;

    protected override void OnEnable() => left = seconds;
    public void OnSpawned() => left = seconds;
    public void OnDespawned() { }

    protected override void Update()
    {
        left -= Time.deltaTime;
        if (left > 0f) return;
        left = float.MaxValue;
        var pool = ObjectPool.Current;
        if (pool.IsPooled(gameObject)) pool.Despawn(gameObject);
        else Destroy(gameObject);
    }
}

/// <summary>Moves its object at a constant velocity (world units per second), for effects that drift.</summary>
public sealed class Drift : Behaviour
{
    public Vector2 velocity;
    public float spin;

    protected override void Update()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X + velocity.X * Time.deltaTime, p.Y + velocity.Y * Time.deltaTime, p.Z);
        if (spin != 0f)
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + spin * Time.deltaTime);
        }
    }
}

/// <summary>Hides its object a while after each time it is shown (short-lived signs and stamps).</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 1.2f;
    public bool unscaled = true;
    float left;

    protected override void OnEnable() => left = seconds;

    protected override void Update()
    {
        left -= unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (left <= 0f) gameObject.SetActive(false);
    }
}

/// <summary>Where an enemy's damage numbers start (it sits on the enemy, beside the fighter that reads the point
/// when it is hit). Each touch moves the point on to the next place of a small grid, so the numbers of a flurry
/// stand apart instead of piling up on one spot; and an enemy standing high up the floor has them start low
/// enough that they rise and fade before they reach the HUD along the top of the view.</summary>
public sealed class DamageNumberAnchor : Behaviour
{
    public Transform point;
    /// <summary>The start point relative to the fighter, in world units.</summary>
    public Vector2 home;
    /// <summary>World units kept clear under the top of the view (the HUD panels) ...</summary>
    public float hudBand = 2.2f;
    /// <summary>... plus how far a number rises before it has faded.</summary>
    public float headroom = 1.5f;

    static readonly Vector2[] Grid =
    {
        new(0f, 0f), new(0.75f, -0.45f), new(-0.75f, -0.3f), new(0.35f, 0.4f), new(-0.4f, -0.85f), new(0.8f, 0.15f),
    };

    /// <summary>Hits that come without a touch of this object (a beam's) move the point on once a frame.</summary>
    public EnemyView enemy;

    static readonly float GridTop = Grid.Max(g => g.Y);

    int slot;
    float lastHealth = float.NaN;

    protected override void OnContactBegin(Collider2D other)
    {
        slot = (slot + 1) % Grid.Length;
        Place();
    }

    protected override void LateUpdate()
    {
        if (enemy)
        {
            if (enemy.heath < lastHealth) slot = (slot + 1) % Grid.Length;
            lastHealth = enemy.heath;
        }
        Place();
    }

    void Place()
    {
        if (!point) return;
        var offset = Grid[slot];
        var p = transform.position;
        var want = new Vector3(p.X + home.X + offset.X, p.Y + home.Y + offset.Y, p.Z);
        var cam = Camera.main;
        if (cam)
        {
            float ceiling = cam.transform.position.Y + cam.orthographicSize - hudBand - headroom;
            // The whole grid moves down together, its top row on the ceiling.
            float lowered = ceiling - (GridTop - offset.Y);
            if (want.Y > lowered) want.Y = lowered;
        }
        point.position = want;
    }
}
