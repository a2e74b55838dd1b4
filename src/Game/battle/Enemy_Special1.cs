// The enemies' line attack: a beam that shoots out of the object's front over about 0.4 s, holds, then
// thins away, with its box collider sliding out along it to carry the hit. An aimed one first turns
// towards the hero.
//
// The beam is drawn in the object's own plane: its length runs along local x, towards -x (the object's
// front once turned), so the line renderer on child 1 works in local space.
//
// A copy from the object pool starts each use over: the beam and its box are put back as the template made
// them, and the start step (aim and growth) runs again on the frame a new copy's would.
using System.Collections;

namespace Stickstorm.Game.Battle;

public partial class Enemy_Special1 : Behaviour, IPoolable, IRestartOnSpawn
{
    public LineRenderer line;
    /// <summary>Where the beam's far end stops, along its length axis.</summary>
    public float maxZ = -36f;
    /// <summary>Growth of the beam per step.</summary>
    public float value_crease = 0.9f;
    public BoxCollider2D boxColl;
    /// <summary>Turn towards the hero at the start.</summary>
    public bool isTarget;
    public GameView gameView;

    /// <summary>Slide of the collider per growth step, and how far out it may go.</summary>
    public const float ColliderStep = 0.7f, ColliderLimit = -30f;
    /// <summary>Thinning of the beam per fade step.</summary>
    public const float FadeStep = 0.06f;

    /// <summary>Game seconds between growth steps, and how long the full beam holds before it fades.</summary>
    public const float StepSeconds = 0.01f, HoldSeconds = 0.4f;

    static readonly WaitForSeconds waitStep = new(StepSeconds);
    static readonly WaitForSeconds waitHold = new(HoldSeconds);

    // The beam and box as the first use found them (the template's), for the uses after it.
    bool shapeKept;
    Vector3 beamStart, beamEnd;
    float beamStartWidth, beamEndWidth;
    Vector2 boxOffset;

    public void OnSpawned()
    {
        var beam = gameObject.Child(1);
        var lr = beam ? beam.GetComponent<LineRenderer>() : null;
        if (!shapeKept)
        {
            shapeKept = true;
            if (lr) { beamStart = lr.GetPosition(0); beamEnd = lr.GetPosition(1); beamStartWidth = lr.startWidth; beamEndWidth = lr.endWidth; }
            if (boxColl) boxOffset = boxColl.offset;
            return;
        }
        if (lr)
        {
            lr.SetPosition(0, beamStart);
            lr.SetPosition(1, beamEnd);
            lr.startWidth = beamStartWidth;
            lr.endWidth = beamEndWidth;
        }
        if (boxColl) boxColl.offset = boxOffset;
    }

    public void OnDespawned() { }

    protected override void Start()
    {
        var arena = GameObject.Find("GameManager");
        if (arena) gameView = arena.GetComponent<GameView>();
        if (!gameView) gameView = GameView.instance;
        var beam = gameObject.Child(1);
        if (beam) line = beam.GetComponent<LineRenderer>();
        RunCoroutine(IEDrawLine(StepSeconds));
        if (isTarget && gameView && gameView.thePlayer)
        {
            if (AimAt(transform.position, gameView.thePlayer.transform.position, out float a))
                transform.localEulerAngles = new Vector3(0f, 0f, a);
        }
    }

    /// <summary>
    /// The turn that points the beam's front (-x) from <paramref name="from"/> at <paramref name="to"/>:
    /// 270 degrees minus the clockwise bearing from straight up (Utils.GetZangleFromTwoPosition). False when
    /// the two points coincide and there is no direction to aim along; the beam then keeps the template's
    /// turn instead of facing an arbitrary way.
    /// </summary>
    public static bool AimAt(Vector3 from, Vector3 to, out float angle)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        if (dx * dx + dy * dy < 1e-12f || !float.IsFinite(dx) || !float.IsFinite(dy))
        {
            angle = 0f;
            return false;
        }
        float z = Utils.BearingZ(from, to);
        float a = MathF.Abs(z);
        angle = z <= -270f ? -MathF.Abs(a - 270f) : MathF.Abs(270f - a);
        return true;
    }

    /// <summary>The beam's growth, hold and fade, the first step after <paramref name="t"/> seconds. A pooled beam runs it
    /// on every use, so the sequence objects are kept and reused.</summary>
    public IEnumerator IEDrawLine(float t)
    {
        var r = DrawRoutines.Take();
        r.delay = t;
        return r;
    }

    RoutineSet<DrawLine> drawRoutines;
    RoutineSet<DrawLine> DrawRoutines => drawRoutines ??= new RoutineSet<DrawLine>(() => new DrawLine(this));

    // Pooled beams are woken before the fight: their sequence is made then, not on the first shot.
    protected override void Awake() => DrawRoutines.Reserve(1);

    // A copy draws its own beam, not the template's.
    protected override void OnCloned(Component original) => drawRoutines = null;

    sealed class DrawLine(Enemy_Special1 beam) : ReusableRoutine
    {
        public float delay;
        int step;

        protected override void Begin() => step = 0;

        public override bool MoveNext()
        {
            var line = beam.line;
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = BattleWaits.Seconds(delay);
                    return true;
                case 1:
                    if (!line) return false;
                    line.SetPosition(1, new Vector3(1.2f, 0f, 0f));
                    step = 2;
                    goto case 2;
                case 2:
                    if (line.GetPosition(0).X > beam.maxZ)
                    {
                        var box = beam.boxColl;
                        if (box && box.offset.X > ColliderLimit) box.offset = new Vector2(box.offset.X - ColliderStep, box.offset.Y);
                        var p0 = line.GetPosition(0);
                        line.SetPosition(0, new Vector3(p0.X - beam.value_crease, p0.Y, p0.Z));
                        Current = waitStep;
                        return true;
                    }
                    step = 3;
                    Current = waitHold;
                    return true;
                case 3:
                    if (line.endWidth > 0f)
                    {
                        float w = MathF.Max(0f, line.endWidth - FadeStep);
                        line.startWidth = w;
                        line.endWidth = w;
                        Current = waitStep;
                        return true;
                    }
                    step = 4;
                    return false;
                default:
                    return false;
            }
        }
    }
}
