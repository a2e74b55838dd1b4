// A shot that flies in a straight line to a point on the hero's side of the screen and ends there: at the hero
// and on past him to the left edge, to a random height beyond the left edge, down below the bottom edge, or
// (both flags) to the middle of the arena. Its flight time grows with the distance.
namespace Stickstorm.Game.Skills;

public class SkillTarget : Behaviour, IPoolable, IRestartOnSpawn
{
    public GameView gameView;
    /// <summary>Flies down below the bottom edge instead of at the hero.</summary>
    public bool isDown;
    /// <summary>Flies to the left edge at a random height.</summary>
    public bool isSkillRight;
    /// <summary>Seconds of flight per world unit.</summary>
    public float timeBasic = 0.05f;

    /// <summary>The x an aimed shot ends at: just past the hero's edge of the arena.</summary>
    public const float AimedEndX = -14.79f;

    bool launched;
    Action onArrive;

    /// <summary>The point of the present flight.</summary>
    public Vector2 Target { get; private set; }

    protected override void Start()
    {
        if (!launched) Launch();
    }

    // A reused copy launches again in Start, on the frame a new copy would.
    public void OnSpawned() { }

    public void OnDespawned()
    {
        launched = false;
        Tween.Kill(transform);
    }

    void Launch()
    {
        launched = true;
        if (!gameView) gameView = GameView.instance;
        var here = transform.position;
        Target = ChooseTarget(new Vector2(here.X, here.Y));
        var to = new Vector3(Target.X, Target.Y, 0f);
        float seconds = Vector2.Distance(new Vector2(here.X, here.Y), Target) * timeBasic;
        // Made once per copy and a tween the engine reuses: a pooled shot launches without garbage.
        transform.RunTweenMove(to, seconds, Ease.Linear, onArrive ??= Arrive);
    }

    void Arrive() => SkillLife.End(gameObject);

    // A copy ends itself, not the object it was copied from.
    protected override void OnCloned(Component original) => onArrive = null;

    // Made when the copy wakes (the pool wakes its copies before the fight), not on its first flight.
    protected override void Awake() => onArrive ??= Arrive;

    Vector2 ChooseTarget(Vector2 from)
    {
        if (isDown && isSkillRight) return Vector2.Zero;
        var cam = SkillLife.BattleCamera(gameView);
        var camPos = cam ? cam.transform.position : Vector3.Zero;
        float w = cam ? SkillLife.VisibleWidth(cam) : 0f, h = cam ? SkillLife.VisibleHeight(cam) : 0f;
        if (isDown)
            return new Vector2(Rng.Range(0f, camPos.X - 0.5f * w - 2f - 3f), camPos.Y - 0.5f * h - 4f);
        if (isSkillRight)
            return new Vector2(camPos.X - 0.5f * w - 4f, Rng.Range(-8, 8));
        var hero = gameView ? gameView.thePlayer : null;
        if (!hero) return new Vector2(AimedEndX, from.Y);
        var hp = hero.transform.position;
        return new Vector2(AimedEndX, AimedY(from, new Vector2(hp.X, hp.Y)));
    }

    /// <summary>
    /// The height at the arena's edge of the line from the shot through the hero. A shot straight above or
    /// below the hero has no such line: it then heads for the edge at the hero's own height.
    /// </summary>
    public static float AimedY(Vector2 shot, Vector2 hero)
    {
        float y = Utils.GetYInVectorIntoTwoPoint(shot.X, shot.Y, hero.X, hero.Y, AimedEndX);
        return float.IsFinite(y) ? y : hero.Y;
    }
}
