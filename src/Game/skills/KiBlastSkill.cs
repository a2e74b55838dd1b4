// A ki ball held in the hand: it grows in small steps from the moment it appears (except Brontar's, which wait
// for the throw), can be pumped up fast, and is thrown by moving its whole skill object to a point, where the
// object is removed. The growth glide is kept here rather than in a tween per step, so growing allocates nothing.
using System.Collections;

namespace Stickstorm.Game.Skills;

public class KiBlastSkill : Behaviour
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

    /// <summary>The last scale a growth step aimed at (NaN before the first step).</summary>
    public float LastTarget { get; private set; } = float.NaN;
    public bool Thrown { get; private set; }

    protected override void Start()
    {
        if (!isForBrontar) StartCoroutine(IEStartResize());
    }

    /// <summary>Pumps the ball up fast (on top of any growth already running).</summary>
    public void ScaleObject()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(IEStartResizeFast());
    }

    public IEnumerator IEStartResize() => Grow(Step);

    public IEnumerator IEStartResizeFast() => Grow(FastStep);

    IEnumerator Grow(float step)
    {
        while (inc < maxScale)
        {
            GlideTo(inc);
            inc += step;
            yield return waitStep;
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
        var mover = parent ? parent.gameObject : gameObject;
        if (!mover) return;
        Thrown = true;
        mover.transform.TweenMove(posEnd, ThrowTime).SetEase(Ease.Linear).OnComplete(() => SkillLife.End(mover));
    }
}
