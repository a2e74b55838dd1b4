// The hero's fanned single shot. Skill(id) launches it along two fixed curves: x eases 20 units to the right
// over curve time 0.5 while y eases out to the shot's height offset by 0.1 and back by 0.3, so the five shots
// of a fan leave together, spread, and converge again. The curve time runs at a rate fixed at launch; the
// flight is stepped once per physics step and the shot goes back to the pool 2 s after launch.
// Five shots leave per cast, each with two sequences: they are routine objects made once per copy and run
// again on every launch, so a warm pool casts without garbage.

namespace Stickstorm.Game.Skills;

public class SkillSingleNew : Behaviour, IPoolable
{
    /// <summary>Rate factor: curve time advances by Speed × (launch frame time) per second.</summary>
    public float Speed = 60f;
    /// <summary>Height offset for shot ids outside 0..8; the spawner writes it before launch.</summary>
    public float yMax;
    public AudioSource audio;

    /// <summary>How far right the shot travels, and by which curve time.</summary>
    public const float Reach = 20f, ReachTime = 0.5f;
    /// <summary>Curve times of the height curve's middle and last keys.</summary>
    public const float PeakTime = 0.1f, LandTime = 0.3f;
    /// <summary>Seconds from launch until the shot goes back to the pool.</summary>
    public const float Life = 2f;

    static readonly float[] offsets = { 0f, 0.5f, 1.2f, 1.9f, 2.8f, -0.5f, -1.2f, -1.9f, -2.8f };
    static readonly WaitForSeconds waitLife = new(Life);

    float x0, y0, offset, rate, startTime;
    bool flying;
    Flight flight;
    EndTimer endTimer;

    /// <summary>Curve time of the present flight; 1 or more once it has ended.</summary>
    public float CurveTime { get; private set; }
    public bool IsFlying => flying;
    /// <summary>Height offset of the present flight.</summary>
    public float Offset => offset;

    protected override void Awake()
    {
        if (!audio) audio = GetComponent<AudioSource>();
        // Made when the copy wakes (the pool wakes its copies before the fight), not on its first launch.
        flight ??= new Flight(this);
        endTimer ??= new EndTimer(this);
    }

    /// <summary>The height offset of shot <paramref name="id"/>; ids outside 0..8 use <paramref name="yMax"/>.</summary>
    public static float OffsetFor(int id, float yMax) => (uint)id < (uint)offsets.Length ? offsets[id] : yMax;

    /// <summary>Starts the flight and the end timer together.</summary>
    public void Skill(int id)
    {
        var p = transform.position;
        x0 = p.X;
        y0 = p.Y;
        offset = OffsetFor(id, yMax);
        // The rate is fixed by the frame the shot is launched in, for its whole life.
        rate = Speed * Time.deltaTime;
        startTime = Time.fixedTime;
        CurveTime = 0f;
        flying = true;
        RunCoroutine(flight ??= new Flight(this));
        RunCoroutine(endTimer ??= new EndTimer(this));
    }

    // A copy must run routines of its own, not the ones of the shot it was copied from.
    protected override void OnCloned(Component original) { flight = null; endTimer = null; }

    public void PlaySound() => SoundManager.PlaySound(audio);

    /// <summary>The horizontal curve: (0, x0) to (0.5, x0 + 20), flat at both keys.</summary>
    public static float CurveX(float x0, float d) => Flat(x0, x0 + Reach, d / ReachTime);

    /// <summary>The height curve: (0, y0), (0.1, y0 + offset), (0.3, y0), flat at every key.</summary>
    public static float CurveY(float y0, float offset, float d)
    {
        if (d <= 0f) return y0;
        if (d < PeakTime) return Flat(y0, y0 + offset, d / PeakTime);
        if (d < LandTime) return Flat(y0 + offset, y0, (d - PeakTime) / (LandTime - PeakTime));
        return y0;
    }

    /// <summary>Cubic Hermite between two keys with zero tangents; holds the end values outside them.</summary>
    static float Flat(float v0, float v1, float u)
    {
        if (u <= 0f) return v0;
        if (u >= 1f) return v1;
        return v0 + (v1 - v0) * (u * u * (3f - 2f * u));
    }

    /// <summary>One step of the flight; false once it has ended.</summary>
    bool FlightStep()
    {
        // Tested before it is updated: the step that first reaches 1 still moves the shot.
        if (!(CurveTime < 1f)) { flying = false; return false; }
        CurveTime = (Time.fixedTime - startTime) * rate;
        var t = transform;
        var here = t.position;
        var p = new Vector3(CurveX(x0, CurveTime), CurveY(y0, offset, CurveTime), 0f);
        var v = p - here;
        // A step that does not move the shot keeps its heading rather than turning to a NaN angle.
        if (v.X * v.X + v.Y * v.Y > 1e-12f)
        {
            float a = MathF.Atan2(MathF.Abs(v.Y), v.X) * Mathf.Rad2Deg;
            t.localEulerAngles = new Vector3(0f, 0f, v.Y < 0f ? -a : a);
        }
        t.position = p;
        return true;
    }

    /// <summary>The flight: a step, then a wait for the next physics step, until the curve time reaches 1.</summary>
    sealed class Flight(SkillSingleNew shot) : ReusableRoutine
    {
        protected override void Begin() { }
        public override bool MoveNext()
        {
            if (!shot.FlightStep()) return false;
            Current = WaitForFixedUpdate.Instance;
            return true;
        }
    }

    /// <summary>The end timer: 2 s of scaled time, then back to the pool if the shot still exists.</summary>
    sealed class EndTimer(SkillSingleNew shot) : ReusableRoutine
    {
        bool waited;
        protected override void Begin() => waited = false;
        public override bool MoveNext()
        {
            if (!waited) { waited = true; Current = waitLife; return true; }
            if (shot.gameObject) ObjectPool.Current.Despawn(shot.gameObject);
            return false;
        }
    }

    public void OnSpawned() { flying = false; CurveTime = 0f; }

    public void OnDespawned()
    {
        // Recycling deactivates the shot, which ends its sequences; nothing else to undo.
        flying = false;
    }
}
