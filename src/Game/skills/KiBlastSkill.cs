// A ki ball held in the hand: it grows in small steps from the moment it appears (except Brontar's, which wait
// for the throw), can be pumped up fast, and is thrown by moving its whole skill object to a point, where the
// object is removed. The growth glide is kept here rather than in a tween per step, so growing allocates nothing.
// The held balls come from the object pool: a reused ball starts over as a new copy of its template would (its
// growth, its throw, its glow's pulse), and its growth loops and throw are made once per copy.
namespace Stickstorm.Game.Skills;

public class KiBlastSkill : Behaviour, IPoolable, IRestartOnSpawn
{
    /// <summary>The scale the ball is growing to; both growth loops add to it.</summary>
    public float inc = StartScale;
    /// <summary>Growing stops once <see cref="inc"/> reaches this.</summary>
    public float maxScale = 1f;
    /// <summary>Brontar's balls do not grow on their own.</summary>
    public bool isForBrontar;

    public const float StartScale = 0.3f;
    public const float Step = 0.04f, FastStep = 0.2f;
    /// <summary>Seconds each growth step glides over.</summary>
    public const float GlideTime = 0.01f;
    /// <summary>Seconds a thrown ball takes to reach its point.</summary>
    public const float ThrowTime = 0.7f;

    static readonly WaitForSeconds waitStep = new(0.005f);

    float glideFrom, glideTo, glideElapsed = GlideTime;
    bool gliding;
    Grow slowGrowth, fastGrowth;
    GameObject mover;
    Action onArrived;
    /// <summary>The glow's pulse has been picked in this life of the ball.</summary>
    bool phaseDrawn;
    /// <summary>The growth target a new copy starts from (the template's).</summary>
    float startInc;

    /// <summary>The last scale a growth step aimed at (NaN before the first step).</summary>
    public float LastTarget { get; private set; } = float.NaN;
    public bool Thrown { get; private set; }

    protected override void Awake()
    {
        startInc = inc;
        slowGrowth = new Grow(this, Step);
        fastGrowth = new Grow(this, FastStep);
        onArrived = Arrived;
    }

    // The glow's pulse is drawn from the battle's random source once per life, when the ball first shows: for a
    // new copy that is the moment it is made, for a pooled one the moment it is spawned (a copy woken ahead of
    // the fight draws nothing then), so the battle's draws are the same either way.
    protected override void OnEnable()
    {
        if (phaseDrawn) return;
        phaseDrawn = true;
        if (GetComponent<Stickstorm.Game.Templates.KiOrb>() is { phaseFromOwner: true } orb) orb.DrawPhase();
    }

    protected override void Start()
    {
        if (!isForBrontar) RunCoroutine(slowGrowth ??= new Grow(this, Step));
    }

    // A copy must run routines of its own, not the ones of the ball it was copied from.
    protected override void OnCloned(Component original)
    {
        slowGrowth = fastGrowth = null;
        mover = null;
        onArrived = null;
        phaseDrawn = false;
    }

    /// <summary>Pumps the ball up fast (on top of any growth already running).</summary>
    public void ScaleObject()
    {
        if (gameObject.activeInHierarchy) RunCoroutine(fastGrowth ??= new Grow(this, FastStep));
    }

    public System.Collections.IEnumerator IEStartResize() => new Grow(this, Step);

    public System.Collections.IEnumerator IEStartResizeFast() => new Grow(this, FastStep);

    /// <summary>One growth loop: a glide to the present target, then the target moves on by the step, until the maximum.</summary>
    sealed class Grow(KiBlastSkill ball, float step) : ReusableRoutine
    {
        protected override void Begin() { }
        public override bool MoveNext()
        {
            if (!(ball.inc < ball.maxScale)) return false;
            ball.GlideTo(ball.inc);
            ball.inc += step;
            Current = waitStep;
            return true;
        }
    }

    void GlideTo(float scale)
    {
        glideFrom = transform.localScale.X;
        glideTo = scale;
        glideElapsed = 0f;
        gliding = true;
        LastTarget = scale;
    }

    protected override void Update()
    {
        if (!gliding) return;
        glideElapsed += Time.deltaTime;
        float k = glideElapsed >= GlideTime ? 1f : Easing.Evaluate(Tween.DefaultEase, glideElapsed / GlideTime);
        float s = glideFrom + (glideTo - glideFrom) * k;
        transform.localScale = new Vector3(s, s, s);
        if (k >= 1f) gliding = false;
    }

    /// <summary>Throws the ball: its whole skill object slides to <paramref name="posEnd"/> and is removed there.</summary>
    public void StartMove(Vector3 posEnd)
    {
        var parent = transform.parent;
        mover = parent ? parent.gameObject : gameObject;
        if (!mover) return;
        Thrown = true;
        mover.transform.RunTweenMove(posEnd, ThrowTime, Ease.Linear, onArrived ??= Arrived);
    }

    void Arrived() => SkillLife.End(mover);

    public void OnSpawned()
    {
        // What a new copy of the template would hold; the ball's scale is put back by the pool with the tree.
        inc = startInc;
        glideFrom = glideTo = 0f;
        glideElapsed = GlideTime;
        gliding = false;
        LastTarget = float.NaN;
        Thrown = false;
        mover = null;
    }

    public void OnDespawned() => phaseDrawn = false;
}
