// The dragon: it flies forward along its own heading at a speed set when it picks a point, turning towards that
// point, and picks a new point near its quarry whenever it gets close or half a second has passed. After 1.4 s
// it stops hunting and leaves on a straight line through its quarry (the hero's dragon to the right of the
// first enemy, a boss's to the left of the hero) and is removed when it gets there.
// Dragons come from the object pool: a reused one starts over as a new copy of its template (its flight values,
// its point, its hunt and exit), with its two sequences and its exit callback made once per copy.
using System.Collections;

namespace Stickstorm.Game.Skills;

public class DragonSkillShot : Behaviour, IPoolable, IRestartOnSpawn
{
    /// <summary>Speed towards a new point is flySpeed × its distance.</summary>
    public float flySpeed = 3f;
    public float currentSpeed;
    public Transform trans;
    public Vector3 target;
    public Transform camTrans;
    public float currentRotateSpeed = 10f;
    public float timeToReachTarget = 0.5f;
    public GameView _gameView;
    public GameObject obj_enemy;
    public GameObject obj_Player;
    public bool isOut;
    /// <summary>Belongs to an enemy and hunts the hero.</summary>
    public bool isForBoss;
    public AudioSource audioSource;
    /// <summary>The exit point.</summary>
    public Vector3 posNew;
    /// <summary>Where its trail is drawn: the main world layer, and an order the template may raise above the fighters.</summary>
    public int trailSortingLayer = 0, trailSortingOrder = 2;

    public const float Retarget = 0.5f;
    public const float CloseEnough = 0.5f;
    public const float RoamTime = 1.4f;
    /// <summary>How far past its quarry the dragon leaves.</summary>
    public const float ExitBeyond = 4f;
    /// <summary>Exit seconds per unit of distance: a boss's dragon, the hero's.</summary>
    public const float BossExitFactor = 0.02f, HeroExitFactor = 0.05f;

    /// <summary>Game seconds before the dragon first moves, and between its first two target picks.</summary>
    public const float FirstWait = 0.01f, FirstMove = 0.5f;
    /// <summary>How far around its quarry the dragon picks its next point: x from left to right, y either way
    /// (whole units, upper end excluded), world units. With no quarry it roams this far left of the view's middle.</summary>
    public const float AroundLeft = -3.26f, AroundRight = 2.5f, NoQuarryLeft = 5f;
    public const int AroundY = 4;

    static readonly WaitForSeconds waitFirst = new(FirstWait);
    static readonly WaitForSeconds waitMove = new(FirstMove);
    static readonly WaitForSeconds waitRoam = new(RoamTime);

    Appear appearing;
    Leave leaving;
    Action onLeft;
    /// <summary>The values a new copy starts its flight with (its template's), taken when it wakes.</summary>
    float startFlySpeed, startSpeed, startRotateSpeed, startTimeToReach;
    Vector3 startTarget, startPosNew;
    bool startOut;

    /// <summary>How many points the dragon has picked so far.</summary>
    public int TargetsPicked { get; private set; }

    protected override void Awake()
    {
        startFlySpeed = flySpeed; startSpeed = currentSpeed; startRotateSpeed = currentRotateSpeed;
        startTimeToReach = timeToReachTarget; startTarget = target; startPosNew = posNew; startOut = isOut;
        appearing = new Appear(this);
        leaving = new Leave(this);
        onLeft = Left;
    }

    // A copy must run sequences of its own, not the ones of the dragon it was copied from.
    protected override void OnCloned(Component original)
    {
        appearing = null;
        leaving = null;
        onLeft = null;
    }

    protected override void Start()
    {
        _gameView = GameView.instance;
        var gv = _gameView;
        obj_enemy = gv ? SkillLife.FirstChild(gv.obj_LstEnemy) : null;
        obj_Player = gv ? SkillLife.FirstChild(gv.obj_LstPlayer) : null;
        Init();
        RunCoroutine(DoAppearDragon());
        RunCoroutine(DoDisAppearDragon());
        SoundManager.PlaySound(audioSource);
    }

    public void OnSpawned()
    {
        flySpeed = startFlySpeed; currentSpeed = startSpeed; currentRotateSpeed = startRotateSpeed;
        timeToReachTarget = startTimeToReach; target = startTarget; posNew = startPosNew; isOut = startOut;
        TargetsPicked = 0;
        // Start finds these again, as it does for a new copy.
        trans = null; camTrans = null; _gameView = null; obj_enemy = null; obj_Player = null;
    }

    public void OnDespawned() { }

    public void Init()
    {
        trans = transform;
        var cam = GameObject.Find("Main Camera");
        camTrans = cam ? cam.transform : null;
        // It hunts in world space, whatever it was made under.
        trans.SetParent(null, true);
        var trail = GetComponentInChildren<TrailRenderer>();
        if (trail)
        {
            trail.sortingLayer = trailSortingLayer;
            trail.sortingOrder = trailSortingOrder;
        }
    }

    public void FindTarget()
    {
        var quarry = isForBoss ? obj_Player : obj_enemy;
        float x, y;
        if (quarry)
        {
            var q = quarry.transform.position;
            x = q.X + Rng.Range(AroundLeft, AroundRight);
            y = q.Y + Rng.Range(-AroundY, AroundY);
        }
        else
        {
            var c = camTrans ? camTrans.position : Vector3.Zero;
            x = c.X - NoQuarryLeft + Rng.Range(AroundLeft, AroundRight);
            y = c.Y + Rng.Range(-AroundY, AroundY);
        }
        target = new Vector3(x, y, 0f);
        currentSpeed = flySpeed * RangleToTarget();
        timeToReachTarget = Retarget;
        TargetsPicked++;
    }

    /// <summary>2D distance from the dragon to its point.</summary>
    public float RangleToTarget()
    {
        var p = (trans ? trans : transform).position;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y));
    }

    protected override void Update()
    {
        if (!trans) return;
        float dt = Time.deltaTime;
        trans.position += SkillLife.Right(trans) * (currentSpeed * dt);
        LookAtPos();
        if (isOut) return;
        if (RangleToTarget() < CloseEnough) FindTarget();
        else
        {
            timeToReachTarget -= dt;
            if (timeToReachTarget < 0f) FindTarget();
        }
    }

    /// <summary>Turns part of the way towards the point; on the point itself it keeps its heading.</summary>
    public void LookAtPos()
    {
        var p = trans.position;
        float dx = target.X - p.X, dy = target.Y - p.Y;
        var e = trans.localEulerAngles;
        e.Z = TurnTowards(e.Z, dx, dy, Time.deltaTime * currentRotateSpeed);
        trans.localEulerAngles = e;
    }

    /// <summary>
    /// The heading <paramref name="fraction"/> of the way from <paramref name="current"/> to the direction
    /// (dx, dy) along the shorter arc, in [−180, 180]. A zero direction has no heading to turn to, so the
    /// present one is kept instead of a NaN.
    /// </summary>
    public static float TurnTowards(float current, float dx, float dy, float fraction)
    {
        if (dx * dx + dy * dy < 1e-12f || !float.IsFinite(fraction)) return current;
        float wanted = MathF.Atan2(dy, dx) * Mathf.Rad2Deg;
        float delta = wanted - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float k = fraction < 0f ? 0f : fraction > 1f ? 1f : fraction;
        float r = current + delta * k;
        r -= 360f * MathF.Floor((r + 180f) / 360f);
        return r;
    }

    void MoveToTarget()
    {
        var p = trans.position;
        var to = new Vector3(target.X, target.Y, p.Z);
        float step = currentSpeed * Time.deltaTime;
        var d = to - p;
        float len = d.Length();
        trans.position = len <= step || len < 1e-6f ? to : p + d * (step / len);
    }

    /// <summary>The hunt's first point after a moment, then steps towards the point every half second until it is
    /// reached; it stops once the dragon leaves.</summary>
    public IEnumerator DoAppearDragon() => appearing ??= new Appear(this);

    /// <summary>After the hunt's time, the exit: a straight line through the quarry, removed at its end.</summary>
    public IEnumerator DoDisAppearDragon() => leaving ??= new Leave(this);

    sealed class Appear(DragonSkillShot dragon) : ReusableRoutine
    {
        int step;
        protected override void Begin() => step = 0;
        public override bool MoveNext()
        {
            // Leaving ends the hunt.
            if (dragon.isOut) return false;
            var d = dragon;
            if (step == 0) { step = 1; Current = waitFirst; return true; }
            if (step == 1)
            {
                step = 2;
                d.FindTarget();
                d.MoveToTarget();
            }
            if (d.trans.position.X != d.target.X || d.trans.position.Y != d.target.Y)
            {
                d.MoveToTarget();
                Current = waitMove;
                return true;
            }
            return false;
        }
    }

    sealed class Leave(DragonSkillShot dragon) : ReusableRoutine
    {
        bool waited;
        protected override void Begin() => waited = false;
        public override bool MoveNext()
        {
            if (!waited) { waited = true; Current = waitRoam; return true; }
            dragon.Exit();
            return false;
        }
    }

    void Exit()
    {
        isOut = true;
        var here = trans.position;
        posNew = ExitPoint(here, out float factor);
        target = posNew;
        float seconds = factor * Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(posNew.X, posNew.Y));
        trans.RunTweenMove(posNew, seconds, Ease.Linear, onLeft ??= Left);
    }

    void Left() => SkillLife.End(gameObject);

    /// <summary>Where the dragon leaves to, and the exit's seconds per unit of distance.</summary>
    Vector3 ExitPoint(Vector3 here, out float factor)
    {
        var gv = _gameView ? _gameView : GameView.instance;
        var slots = gv ? gv.lstPosEnemy : Array.Empty<Vector3>();
        if (isForBoss)
        {
            factor = BossExitFactor;
            var hero = gv ? SkillLife.FirstChild(gv.obj_LstPlayer) : null;
            if (hero)
            {
                var h = hero.transform.position;
                float x = h.X - ExitBeyond;
                return new Vector3(x, OnLine(here, h, x, here.Y), 0f);
            }
            var gm = GameManager.instance;
            float startX = gm ? gm.posStartPlayer.X : here.X;
            // The line through the slot, read at the slot's own x, is the slot's height.
            float y = slots.Length > 2 ? slots[2].Y : here.Y;
            return new Vector3(startX - ExitBeyond, y, 0f);
        }
        factor = HeroExitFactor;
        var enemy = gv ? SkillLife.FirstChild(gv.obj_LstEnemy) : null;
        if (enemy)
        {
            var en = enemy.transform.position;
            var from = gv.playerView ? gv.playerView.transform.position : here;
            float x = en.X + ExitBeyond;
            return new Vector3(x, OnLine(from, en, x, here.Y), 0f);
        }
        if (slots.Length > 0) return new Vector3(slots[0].X + ExitBeyond, slots[0].Y, 0f);
        return new Vector3(here.X + ExitBeyond, here.Y, 0f);
    }

    /// <summary>The y at <paramref name="x"/> of the line through two points; a vertical line keeps <paramref name="fallback"/>.</summary>
    public static float OnLine(Vector3 a, Vector3 b, float x, float fallback)
    {
        float y = Utils.GetYInVectorIntoTwoPoint(a.X, a.Y, b.X, b.Y, x);
        return float.IsFinite(y) ? y : fallback;
    }
}
