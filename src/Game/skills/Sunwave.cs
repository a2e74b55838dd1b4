// The hero's beam. When it appears it turns towards the first enemy (straight up with none), then its line
// stretches out in quick steps with its collider riding the front, holds, thins away, and the whole beam is
// removed 1.2 s after it appeared. The line's far end keeps the beam's reach in its z; our lines draw x and y
// only, so the reach is laid along the line's local x as well (the beam's own direction).
using System.Collections;

namespace Stickstorm.Game.Skills;

public class Sunwave : Behaviour
{
    /// <summary>The line of child 1; point 1 is the beam's far end.</summary>
    public LineRenderer line;
    /// <summary>Reach at which growing stops.</summary>
    public float maxZ = 17.7f;
    /// <summary>Reach added per step.</summary>
    public float value_crease = 1.2f;
    public BoxCollider2D boxColl;
    public GameView gameView;

    public const float Life = 1.2f;
    public const float FirstWait = 0.01f, StepWait = 0.01f, Hold = 0.4f;
    /// <summary>The collider moves out by 1 per step while its offset is below this.</summary>
    public const float ColliderReach = 11.5f;
    public const float FadeStep = 0.1f;

    static readonly WaitForSeconds waitStep = new(StepWait);
    static readonly WaitForSeconds waitHold = new(Hold);

    /// <summary>True once the beam has thinned to nothing.</summary>
    public bool Faded { get; private set; }
    public int GrowSteps { get; private set; }

    protected override void Start()
    {
        var arena = GameObject.Find("GameManager");
        gameView = arena ? arena.GetComponent<GameView>() : null;
        if (!gameView) gameView = GameView.instance;
        var child = gameObject.Child(1);
        line = child ? child.GetComponent<LineRenderer>() : null;
        if (!boxColl) boxColl = GetComponent<BoxCollider2D>();

        StartCoroutine(IEDrawLine(FirstWait));
        transform.localEulerAngles = new Vector3(0f, 0f, Aim());
        Destroy(gameObject, Life);
    }

    /// <summary>The beam's turn: towards the first enemy, 90 (up) with no enemy.</summary>
    float Aim()
    {
        var gv = gameView;
        var enemy = gv ? SkillLife.FirstChild(gv.obj_LstEnemy) : null;
        if (!enemy) return 90f;
        var hero = gv.thePlayer;
        float angle = hero ? Utils.GetAngleFromTwoPosition(hero.transform, enemy.transform, AXIS.X_AND_Y) : 0f;
        return AimFromBearing(angle);
    }

    /// <summary>
    /// The beam's counter-clockwise turn from +x for a negated bearing <paramref name="angle"/> (see
    /// Utils.GetZangleFromTwoPosition): right is 0, up 90, down −90, left −180.
    /// </summary>
    public static float AimFromBearing(float angle)
    {
        float b = MathF.Abs(angle);
        return angle <= -90f ? -MathF.Abs(b - 90f) : MathF.Abs(90f - b);
    }

    /// <summary>The aim for a hero and an enemy at the given points.</summary>
    public static float AimBetween(Vector3 hero, Vector3 enemy) => AimFromBearing(Utils.BearingZ(hero, enemy));

    public IEnumerator IEDrawLine(float t)
    {
        yield return new WaitForSeconds(t);
        if (!line) yield break;
        var start = line.GetPosition(1);
        while (line.GetPosition(1).Z < maxZ)
        {
            if (boxColl && boxColl.offset.X < ColliderReach)
                boxColl.offset = new Vector2(boxColl.offset.X + 1f, boxColl.offset.Y);
            var p = line.GetPosition(1);
            float z = p.Z + value_crease;
            line.SetPosition(1, new Vector3(start.X + (z - start.Z), p.Y, z));
            GrowSteps++;
            yield return waitStep;
        }
        yield return waitHold;
        while (line.endWidth > 0f)
        {
            line.endWidth -= FadeStep;
            line.startWidth = line.endWidth;
            yield return waitStep;
        }
        Faded = true;
    }
}
