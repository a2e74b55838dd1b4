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

/// <summary>Removes its object after a time (scaled), counted from when it was made or shown again.</summary>
public sealed class DestroyAfter : Behaviour
{
    public float seconds = 1f;
    float left;

    protected override void OnEnable() => left = seconds;

    protected override void Update()
    {
        left -= Time.deltaTime;
        if (left <= 0f) Destroy(gameObject);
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

/// <summary>Flashes a figure when something of the other side touches it, and fades the tint back out, so a
/// hit reads at a glance. It only looks: the damage is the fighter's business.</summary>
public sealed class HitTint : Behaviour
{
    public SkeletonAnimation figure;
    /// <summary>Tags whose touch flashes the figure (the other side's skills).</summary>
    public string tagPrefix = "player_";
    public Color tint = new(1f, 0.45f, 0.4f, 1f);
    public float seconds = 0.16f;
    float left;

    protected override void Awake() { if (!figure) figure = GetComponent<SkeletonAnimation>(); }

    protected override void OnContactBegin(Collider2D other)
    {
        if (!figure || other is null || !other.tag.StartsWith(tagPrefix, StringComparison.Ordinal)) return;
        left = seconds;
        figure.SetColor(tint);
    }

    protected override void Update()
    {
        if (left <= 0f || !figure) return;
        left -= Time.unscaledDeltaTime;
        float k = Mathf.Clamp01(left / seconds);
        figure.SetColor(Color.Lerp(Color.white, tint, k));
    }
}
