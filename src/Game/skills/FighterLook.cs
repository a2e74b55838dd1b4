// Small presentation pieces the scenes attach to effects and figures: an effect turned to face its target,
// objects that keep turning, a figure in a showcase that strikes a pose now and then, and a sound that plays
// once when its object appears.
namespace Stickstorm.Game.Skills;

/// <summary>Turns an effect towards its target when it is made: a hero-side effect at the first enemy, an
/// enemy-side one (which is removed 1.6 s later) with its -x axis at the hero.</summary>
public class RotationEffect : Behaviour
{
    public GameView gameView;
    public bool isForPlayer;

    public const float EnemyEffectSeconds = 1.6f;

    protected override void Awake()
    {
        if (!gameView)
        {
            var gmGo = GameObject.Find("GameManager");
            gameView = gmGo ? gmGo.GetComponent<GameView>() : GameView.instance;
        }
        float a;
        if (isForPlayer)
        {
            var list = gameView && gameView.obj_LstEnemy ? gameView.obj_LstEnemy.transform : null;
            var player = gameView ? gameView.thePlayer : null;
            if (list && list.childCount > 0 && player)
            {
                float angle = Utils.GetAngleFromTwoPosition(player.transform, list.GetChild(0), AXIS.X_AND_Y);
                float b = MathF.Abs(angle);
                a = angle <= -90f ? -MathF.Abs(b - 90f) : MathF.Abs(90f - b);
            }
            else a = 90f;
        }
        else
        {
            var player = gameView ? gameView.thePlayer : null;
            float angle = player ? Utils.GetAngleFromTwoPosition(transform, player.transform, AXIS.X_AND_Y) : 0f;
            float b = MathF.Abs(angle);
            a = angle <= -270f ? -MathF.Abs(b - 270f) : MathF.Abs(270f - b);
            Destroy(gameObject, EnemyEffectSeconds);
        }
        transform.localEulerAngles = new Vector3(0f, 0f, a);
    }
}

/// <summary>Keeps turning about the axis out of the screen, at speedMore degrees a second in direction dir.</summary>
public class RotationObject : Behaviour
{
    public Vector3 angle;
    public int speedMore = 90;
    public int dir = 1;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Z += Time.deltaTime * speedMore * dir;
        transform.eulerAngles = angle;
    }
}

/// <summary>Keeps turning about the vertical axis, 100 degrees a second.</summary>
public class Rotate : Behaviour
{
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += Time.deltaTime * 100f;
        transform.eulerAngles = angle;
    }
}

/// <summary>A showcase figure drawn in the UI: every 8 s it strikes one of its poses at random, and goes back to
/// its idle on the pose's "to_idle" mark.</summary>
public class AutoChangeAnim : Behaviour
{
    public string[] lst = { "skill_1", "skill_3" };
    public SkeletonGraphic skeletonGraphic;

    public const float Period = 8f;

    AnimationState heard;
    AnimationEventHandler onEvent;

    protected override void Start()
    {
        if (!skeletonGraphic) skeletonGraphic = GetComponent<SkeletonGraphic>();
        var state = skeletonGraphic ? skeletonGraphic.AnimationState : null;
        if (state is not null)
        {
            onEvent ??= OnEvent;
            state.Event += onEvent;
            heard = state;
        }
        InvokeRepeating(nameof(AutoChange), Period, Period);
    }

    protected override void OnDestroy()
    {
        if (heard is not null && onEvent is not null) heard.Event -= onEvent;
        heard = null;
    }

    public void AutoChange()
    {
        if (!skeletonGraphic || lst is null || lst.Length == 0) return;
        skeletonGraphic.SetAnimation(lst[Rng.Range(0, lst.Length)], false);
    }

    void OnEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e.Name == AnimEvents.ToIdle && skeletonGraphic) skeletonGraphic.SetAnimation(HeroAnim.Names[HeroAnim.Idle2], true);
    }
}

/// <summary>Plays its object's sound once when the object is made (if sound is on and it is not already playing).</summary>
public class SoundStart : Behaviour
{
    public AudioSource audioSource;

    protected override void Awake()
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>();
        SoundManager.PlaySound(audioSource);
    }
}
