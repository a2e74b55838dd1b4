// The hero fighter: follows the finger across the floor inside the hero's bounds, keeps the hero's pose,
// owns the limb hit colliders and the hand effects, and reacts to what touches the body: enemy skills
// hurt, pickups refill, pay or shield. Commands and animation events are the action handler's.
using System.Collections;

namespace Stickstorm.Game.Battle;

public partial class PlayerView : Behaviour
{
    public string nameAnimation;
    /// <summary>Layers the touch point is tested against.</summary>
    public int masklayer = Physics2D.AllLayers;
    public SkeletonAnimation skeletonAnimation;
    public GameView gameView;
    public ActionSkill actionSkill;
    public CameraShake camShake;
    public HandlerPlayer handlerPlayer;
    public AnimationState animationState;
    /// <summary>The body: enemy skill objects and pickups touch the hero through it.</summary>
    public CapsuleCollider2D capsulecoll;
    public List<Skill> lstSkill = new List<Skill>();
    public GameObject posCenterHand, posHandSkill, posSkillKi, posSkillFinal;
    public GameObject eff_VanNC, eff_TuSkill, eff_HandL, eff_HandR, eff_lighting;
    public GameObject eff_khienbaove;
    public GameObject coll_HandL, coll_HandR, coll_LegL, collLegR;
    public bool isMoving;

    HeroAction action;

    /// <summary>What the hero is doing: the one state behind the four action flags below.</summary>
    public HeroAction Action => action;

    /// <summary>A special skill is running: no movement.</summary>
    public bool isSpecialSkill { get => action == HeroAction.Special; set => SetFlag(HeroAction.Special, value); }
    /// <summary>A transformation is running.</summary>
    public bool isTransform { get => action == HeroAction.Transform; set => SetFlag(HeroAction.Transform, value); }
    /// <summary>A single or multi shot is running.</summary>
    public bool isNormalSkill { get => action == HeroAction.Shot; set => SetFlag(HeroAction.Shot, value); }
    /// <summary>The melee dash's strikes are running: no movement.</summary>
    public bool isAttackMelee { get => action == HeroAction.Melee; set => SetFlag(HeroAction.Melee, value); }
    /// <summary>Enemy skill hits are ignored.</summary>
    public bool isShield;
    /// <summary>Transformations done in this fight; 0 is the base form.</summary>
    public int levelTransform;
    /// <summary>Movement slowness: the hero runs at 60 / speed_Move units per second.</summary>
    public float speed_Move = 6f;
    /// <summary>The ball the hero holds while charging (special skill 2, the final skill).</summary>
    public GameObject skill;
    public Vector3 endPoint;
    public string[] lstStrAnim = HeroAnim.Names.ToArray();
    public Transform trans;
    /// <summary>Where the melee dash started.</summary>
    public Vector3 posCurrent;
    /// <summary>Fraction of the wave's pooled mana taken by the last enemy skill hit.</summary>
    public float dameHit;
    public Vector2[] contacts = new Vector2[2];
    /// <summary>Slides in from the screen edge at its start: the battle's first hero does, one that replaces
    /// another in the middle of the fight (the kid growing up) appears where the kid stood.</summary>
    public bool slidesIn = true;

    /// <summary>Seconds the shield pickup protects for.</summary>
    public const float ShieldSeconds = 15f;
    /// <summary>Game seconds from the shield pickup to the bubble.</summary>
    const float ShieldDelay = 0.1f;
    /// <summary>The slide in from the screen edge: game seconds, the pause after it, and where it ends, in world
    /// units right of the camera's left edge.</summary>
    const float SlideInSeconds = 0.4f, SlideInPause = 0.2f, SlideInInset = 2f;
    /// <summary>The fall: camera shake (seconds, magnitude in pixels) and slow motion (time scale, unscaled seconds).</summary>
    const float FallShakeSeconds = 0.5f, FallShake = 6f, FallSlowMotionScale = 0.4f, FallSlowMotionSeconds = 1.25f;

    static readonly WaitForSeconds waitShieldOn = new(ShieldDelay);
    static readonly WaitForSeconds waitShield = new(ShieldSeconds);
    static readonly WaitForSeconds waitStartPos = new(SlideInPause);

    GameManager Manager => gameView && gameView.gameManager ? gameView.gameManager : GameManager.instance;

    /// <summary>The action handler of this hero.</summary>
    public HandlerPlayer Handler => handlerPlayer ? handlerPlayer : (handlerPlayer = GetComponent<HandlerPlayer>());

    protected override void Awake()
    {
        var arena = GameObject.Find("GameManager");
        if (arena) gameView = arena.GetComponent<GameView>();
        if (!gameView) gameView = GameView.instance;
        if (!skeletonAnimation) skeletonAnimation = GetComponent<SkeletonAnimation>();
        if (!handlerPlayer) handlerPlayer = GetComponent<HandlerPlayer>();
    }

    protected override void Start()
    {
        trans = transform;
        if (!camShake) camShake = gameView && gameView.camShake ? gameView.camShake : FindObjectOfType<CameraShake>();
        if (gameView) actionSkill = gameView.actionSkill;
        if (skeletonAnimation) animationState = skeletonAnimation.AnimationState;
        endPoint = trans.position;
        if (slidesIn) StartCoroutine(MoveOnStartPos());
    }

    public IEnumerator MoveOnStartPos()
    {
        var cam = gameView && gameView.cam ? gameView.cam : Camera.main;
        if (cam)
        {
            var to = new Vector3(cam.transform.position.X - cam.HalfWidth + SlideInInset, 0f, 0f);
            BattleMotion.Move(trans, to, SlideInSeconds, Ease.Linear);
        }
        yield return waitStartPos;
    }

    // ---- the action state --------------------------------------------------------------------------

    /// <summary>Puts the hero in <paramref name="next"/>; the action handler has checked the table of what may start.</summary>
    public void Begin(HeroAction next) => action = next;

    /// <summary>
    /// The one way out of an action, back to rest in the looping idle pose (or <paramref name="pose"/>):
    /// taken by the animation's "to_idle", the revive and the end of the melee dash.
    /// </summary>
    public void ReturnToIdle(int pose = HeroAnim.Idle2)
    {
        action = HeroAction.Idle;
        ChangeAnimation(pose, true);
    }

    // The flags as setters, for the screens and tests that set up a hero: raising one puts the hero in its
    // action, lowering it leaves that action (and nothing else) for rest, without touching the pose.
    void SetFlag(HeroAction a, bool on)
    {
        if (on) action = a;
        else if (action == a) action = HeroAction.Idle;
    }

    // ---- movement ----------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        var gm = Manager;
        var gv = gameView;
        if (!gm || !gv || !HeroActions.MayMove(action) || !gm.isStartGaming || gm.isEndGame || gv.isChangeMap
            || !Input.GetMouseButton(0) || IsPointerOverUIObject())
        {
            endPoint = trans.position;
            return;
        }

        var cam = gv.cam ? gv.cam : Camera.main;
        if (cam)
        {
            var p = cam.ScreenToWorldPoint(Input.mousePosition);
            var hit = Physics2D.OverlapPoint(new Vector2(p.X, p.Y), masklayer);
            if (hit && hit.CompareTag(Tags.MoveZone) && !hit.CompareTag(Tags.Enemy))
            {
                isMoving = true;
                endPoint = new Vector3(p.X, p.Y, 0f);
            }
        }

        var pos = trans.position;
        if (isMoving) pos = StepTowards(pos, endPoint, Time.fixedDeltaTime, speed_Move);
        trans.position = new Vector3(Mathf.Clamp(pos.X, gv.xMin, gv.xMax), Mathf.Clamp(pos.Y, gv.yMin, gv.yMax), 0f);
    }

    /// <summary>
    /// One step of the run towards <paramref name="target"/>: 60 / <paramref name="speedMove"/> units per
    /// second, landing exactly on the point. Arrival is judged by the distance to the target; comparing
    /// the lengths of the two position vectors would leave the hero standing whenever the target lies as
    /// far from the origin as the hero does (the mirror point of the hero, for one).
    /// </summary>
    public static Vector3 StepTowards(Vector3 position, Vector3 target, float dt, float speedMove)
    {
        float distance = Vector3.Distance(position, target);
        if (Mathf.Approximately(distance, 0f)) return position;
        float t = dt * 60f / (speedMove * distance);
        if (!(t < 1f)) return target;   // also a zero or missing speed: arrive at once rather than NaN
        return Vector3.Lerp(position, target, t);
    }

    public bool IsPointerOverUIObject() => Input.IsPointerOverUI;

    // ---- pose, effects, limbs ----------------------------------------------------------------------

    public void ChangeAnimation(int idAnim, bool isLoop)
    {
        if ((uint)idAnim >= (uint)lstStrAnim.Length) return;
        nameAnimation = lstStrAnim[idAnim];
        var state = skeletonAnimation ? skeletonAnimation.AnimationState : null;
        // Play: the entry is not kept, so the state can reuse it (a fighter changes pose many times a minute).
        state?.Play(0, nameAnimation, isLoop);
    }

    public void SetSkin(string skin)
    {
        if (skeletonAnimation) skeletonAnimation.SetSkin(skin);
    }

    public void ActionSkill(int index)
    {
        var h = Handler;
        if (h) h.HandlerSkill(index);
    }

    public void Block(int stt)
    {
        var h = Handler;
        if (h) h.HandlerBlockStates(stt);
    }

    public void ControllerEff(bool isEff_handL, bool isEff_handR, bool isEff_VanNC, bool isEff_light)
    {
        eff_HandL.Show(isEff_handL);
        eff_HandR.Show(isEff_handR);
        eff_VanNC.Show(isEff_VanNC);
        eff_lighting.Show(isEff_light);
    }

    public void ControlCollision(bool isHandL, bool isHandR, bool isLegL, bool isLegR)
    {
        coll_HandL.Show(isHandL);
        coll_HandR.Show(isHandR);
        coll_LegL.Show(isLegL);
        collLegR.Show(isLegR);
    }

    /// <summary>
    /// The aim of special skill 1: tilted towards the lane of the last enemy standing. With every enemy
    /// gone the skill is fired straight ahead.
    /// </summary>
    public int AngleSkill()
    {
        var last = gameView ? gameView.LastEnemy() : null;
        if (!last) return 0;
        return AngleForLanes(last.indexPosChange, gameView.indexPosPlayer);
    }

    public static int AngleForLanes(int enemyLane, int heroLane)
    {
        int d = enemyLane - heroLane;
        if (d == 0) return 0;
        if (d == -2) return -30;
        if (d < 0) return -15;
        if (d == 2) return 30;
        return 15;
    }

    /// <summary>The revive pose: effects and limbs off, out of whatever action the fall cut short.</summary>
    public void RebornHero()
    {
        ControllerEff(false, false, false, false);
        eff_TuSkill.Show(false);
        ControlCollision(false, false, false, false);
        ReturnToIdle();
    }

    // ---- being touched -----------------------------------------------------------------------------

    public void TakeDamage(float dame, Vector2 point)
    {
        var gm = Manager;
        var gv = gameView;
        if (!gm || !gv || gm.isEndGame || gv.isChangeMap) return;

        gv.Health = BattleMath.HeroHealthAfterHit(gv.Health, dame);
        gv.CountCombo = 0;

        var effects = actionSkill ? actionSkill.lstEffHit_Arko : null;
        var at = new Vector3(point.X, point.Y, 0f);
        if (gv.Health != 0f)
        {
            Spawn(effects, 0, at);
            BattleAudio.Hit(SoundIds.HitHero);
        }
        if (gv.Health == 0f)
        {
            if (camShake) camShake.Shake(FallShakeSeconds, FallShake);
            gm.PlaySlowMotionEffect(FallSlowMotionScale, FallSlowMotionSeconds);
            BattleAudio.Hit(SoundIds.HitHeroFalls);
            if (ListVoice.instance) BattleAudio.HeroVoice(ListVoice.instance.voice_Skill, SoundIds.VoiceHeroFalls);
            Spawn(effects, 2, at);
            action = HeroAction.Fallen;
            gm.isEndGame = true;
            gm.SetEndgame();
            ControllerEff(false, false, false, false);
            gameObject.SetActive(false);
        }
    }

    /// <summary>Seconds a hit effect on the hero stays.</summary>
    public const float HitEffectLife = 0.8f;
    /// <summary>Seconds a pickup's effect stays.</summary>
    public const float PickupEffectLife = 1f;

    static void Spawn(GameObject[] templates, int index, Vector3 at)
    {
        if (templates is null || (uint)index >= (uint)templates.Length) return;
        BattleEffects.Spawn(templates[index], at, HitEffectLife);
    }

    protected override void OnContactBegin(Collider2D other)
    {
        var gv = gameView;
        var gm = Manager;
        if (!gv || !gm) return;
        var item = other.gameObject;
        var itemPos = item.transform.position;

        int p = -1;
        if (other.CompareTag(Tags.EnemySkillSingle)) p = gv.EN_dameSkill1;
        else if (other.CompareTag(Tags.EnemySkillMulti)) p = gv.EN_dameSkill2;
        else if (other.CompareTag(Tags.EnemySkillSpecial)) p = gv.EN_dameSkill3;
        if (p >= 0 && !gv.isChangeMap && !isShield)
        {
            dameHit = BattleMath.Share(p);
            TakeDamage(BattleMath.EnemySkillDamage(gv.maxManaEnemy, p), new Vector2(itemPos.X, itemPos.Y));
            NotificationCenter.Current.Post(this, GameManager.ChangeHealth);
        }

        if (gm.isEndGame || gv.isChangeMap) return;
        var bus = NotificationCenter.Current;
        if (other.CompareTag(Tags.ItemMana))
        {
            gv.Mana = gv.MaxManaPL;
            bus.Post(this, GameManager.ChangeMana);
            PickedUp(item, trans.position);
        }
        else if (other.CompareTag(Tags.ItemHealth))
        {
            gv.Health = gv.MaxHealth;
            bus.Post(this, GameManager.ChangeHealth);
            PickedUp(item, trans.position);
        }
        else if (other.CompareTag(Tags.ItemAll))
        {
            gv.Mana = gv.MaxManaPL;
            gv.Health = gv.MaxHealth;
            BattleAudio.SoundUI(SoundIds.UiPickup);
            bus.Post(this, GameManager.ChangeHealth);
            bus.Post(this, GameManager.ChangeMana);
            Effect(actionSkill ? actionSkill.eff_dau : null, trans.position);
            SkillLife.End(item);
        }
        else if (other.CompareTag(Tags.ItemCoin))
        {
            int level = gm.configManager ? gm.configManager.LevelCurrent : 0;
            gm.AddCoin(CoinPickup(level));
            BattleAudio.SoundUI(SoundIds.UiCoin);
            gm.UpdateGold();
            Effect(actionSkill ? actionSkill.eff_coins : null, itemPos);
            SkillLife.End(item);
        }
        else if (other.CompareTag(Tags.ItemShield))
        {
            Effect(actionSkill ? actionSkill.eff_dau : null, itemPos);
            BattleAudio.SoundUI(SoundIds.UiPickup);
            SkillLife.End(item);
            RunCoroutine(IEOpenShield());
        }
    }

    /// <summary>Coins of a coin pickup: 3 per level index plus 30, worked the way the battle always has.</summary>
    public static int CoinPickup(int levelCurrent)
    {
        float c = levelCurrent * 30 * 0.1f + 30f;
        return (int)c;
    }

    void PickedUp(GameObject item, Vector3 effectAt)
    {
        BattleAudio.SoundUI(SoundIds.UiPickup);
        Effect(actionSkill ? actionSkill.eff_dau : null, effectAt);
        SkillLife.End(item);
    }

    static void Effect(GameObject template, Vector3 at) => BattleEffects.Spawn(template, at, PickupEffectLife);

    public IEnumerator IEOpenShield()
    {
        yield return waitShieldOn;
        eff_khienbaove.Show(true);
        isShield = true;
        yield return waitShield;
        isShield = false;
        eff_khienbaove.Show(false);
    }
}
