// One scenery piece scrolling left; once it is out of view a fresh copy of it starts again at its own slot of
// the backdrop's positions, and this one goes back to the pool.
namespace Stickstorm.Game.Skills;

public class CloudMove : Behaviour
{
    public float speed = 10f;
    public float deltaTime;
    public float timeFactor = 1f;
    /// <summary>Its slot in BackgroundManager.lstPos1.</summary>
    public int id;
    public float outScreenx = 40f;
    public float speedFactor = 1f;

    protected override void Update()
    {
        deltaTime = Time.deltaTime * timeFactor;
        var t = transform;
        t.localPosition += new Vector3(-1f, 0f, 0f) * (deltaTime * speed * speedFactor);
        if (t.localPosition.X >= -outScreenx) return;
        var bg = BackgroundManager.instance;
        var pool = ObjectPool.Current;
        bool again = bg && bg.lstPos1 is not null && (uint)id < (uint)bg.lstPos1.Length;
        if (again && pool.IsPooled(gameObject))
        {
            // A pooled piece goes back first, so its fresh copy is itself: nothing new is made.
            var angles = t.eulerAngles;
            var parent = t.parent;
            pool.Despawn(gameObject);
            pool.Spawn(gameObject, bg.lstPos1[id], angles, parent);
            return;
        }
        if (again) pool.Spawn(gameObject, bg.lstPos1[id], t.eulerAngles, t.parent);
        pool.Despawn(gameObject);
    }
}
