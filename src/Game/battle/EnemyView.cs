// One enemy fighter. It walks in, lets its behaviour timers move it between stand points and start its
// attacks, takes the hero's hits into its own health and the wave's pooled health (which decides wave
// changes and the win), shows each hit and dies. A tap on it sends the hero's melee dash to it.
using System.Collections;

namespace Stickstorm.Game.Battle;

public partial class EnemyView : Behaviour
{
    public RandomByWeight randombyWeight;
    public HealthBar energyBar;
    public Transform pointtxtdameTrans;
    public FloatingTextSpawner txtrenderUGUI;
    public GameView gameView;
    public GameManager gameManager;
    public ConfigManager configManager;
    /// <summary>The body that the hero's skills and limbs touch.</summary>
    public CapsuleCollider2D coll;
    public SkeletonAnimation skeleton;
    public HandlerEnemy handlerEnemy;
    public AIStates aiStates;
    public CameraShake camShake;
    public Enemy enemy = new Enemy();
    public Transform trans;
    public GameObject posCenterHand, posHandSkill;
    public GameObject eff_Hand_L, eff_Hand_R;
    /// <summary>Charge effect of some bosses, and the second firing point of a two-point attack.</summary>
    public GameObject eff_skill_boss;
    public Transform pos_Pet;
    public GameObject pet;
    public int ID;
    /// <summary>Position of the entry in the level's enemy list.</summary>
    public int indexInList;
    public float normalRate, attackRate;
    /// <summary>Health left.</summary>
    public float heath;
    /// <summary>Starting health: 100 % of the bar.</summary>
    public float healthDefault;
    public string Dame;
    public string percentSkill;
    public int canMove, Wave, indexPosFirst;
    /// <summary>The look's build (1 an ordinary fighter, bosses about 1.5): its height and reach grow with it.</summary>
    public float size = 1f;
    /// <summary>World units from the feet to the health bar per unit of <see cref="size"/>.</summary>
    public const float HeightPerSize = 2.75f;
    public int PercentSkill1, PercentSkill2, PercentSkill3;
    public bool isMoving;
    /// <summary>An attack is running: no new attack is chosen.</summary>
    public bool isSkill;
    /// <summary>Stunned by the final skill.</summary>
    public bool isHitSpecial;
    /// <summary>A special attack is running: no behaviour at all.</summary>
    public bool isUseSkillSpecial;
    public bool isChange;
    /// <summary>Current stand point index.</summary>
    public int indexPosChange;
    /// <summary>Seconds of movement per unit of distance.</summary>
    public float TimetoChange = 0.09f;
    /// <summary>Time until the next move is allowed.</summary>
    public float nextMove = 0.5f;
    /// <summary>Damage fraction or value of the last skill hit.</summary>
    public float dame;
    /// <summary>Stun left, unscaled seconds.</summary>
    public float timeStun = -1f;
    /// <summary>Earliest game time of the next accepted tap.</summary>
    public float timedelay;
    public float timeRateClick = 0.5f;
    /// <summary>Hit effects: 0 normal, 1 special, 2 death, 3 melee.</summary>
    public GameObject[] lstEffHit = Array.Empty<GameObject>();
    public string[] lstStrAnim = { "idle", "idle", "move_up", "move_down", "skill_1", "tu_skill_3", "skill_2", "skill_3" };
    /// <summary>Set when its health reaches 0; later contacts in the same step find nothing left to hit.</summary>
    public bool isDead;

    /// <summary>Positions in <see cref="lstStrAnim"/> of the resting pose and the charging loop, which some looks replace.</summary>
    public const int AnimIdle = 1, AnimCharge = 5;
    /// <summary>Positions in <see cref="lstStrAnim"/> of the three attacks' poses.</summary>
    public const int AnimSkill1 = 4, AnimSkill2 = 6, AnimSkill3 = 7;
    /// <summary>Layers of the tap colliders.</summary>
    public const int TapLayerMask = 4;

    Action onMoveDone;
    int[] dameValues;
    string dameValuesOf;

    // A copy's move ends on the copy: the cached callback is remade for it rather than shared.
    protected override void OnCloned(Component original)
    {
        onMoveDone = null;
        dameValues = null;
        dameValuesOf = null;
        renderers = null;
    }

    /// <summary>The three skill damages of <see cref="Dame"/>, read once per text (the wave that walks in sets them).</summary>
    public int[] DameValues()
    {
        if (dameValues is null || !ReferenceEquals(dameValuesOf, Dame))
        {
            dameValues = ContentJson.SplitInts(Dame, 3);
            dameValuesOf = Dame;
        }
        return dameValues;
    }

    GameManager Manager => gameManager ? gameManager : (gameManager = GameManager.instance);

    protected override void Awake()
    {
        if (!skeleton) skeleton = GetComponent<SkeletonAnimation>();
        var arena = GameObject.Find("GameManager");
        if (arena) gameView = arena.GetComponent<GameView>();
        if (!gameView) gameView = GameView.instance;
        if (!coll) coll = GetComponent<CapsuleCollider2D>();
        if (gameView) camShake = gameView.camShake;
        // Made with the fighter: a later wave's first walk would make it in the middle of the fight.
        onMoveDone ??= OnMoveDone;
        if (!handlerEnemy) handlerEnemy = GetComponent<HandlerEnemy>();
        if (!aiStates) aiStates = GetComponent<AIStates>();
    }

    protected override void Start()
    {
        gameManager = GameManager.instance;
        configManager = ConfigManager.instance;
        if (gameView) randombyWeight = gameView.rdScript;
        trans = transform;
        if (!energyBar) energyBar = FindHealthBar();
        int hero = configManager ? configManager.IndexHero : 0;
        var spawner = gameView ? gameView.actionSkill : null;
        if ((hero == 1 || hero == 2) && spawner && spawner.lstHit_EnemyByArko is { } hits) lstEffHit = hits;
        if (Wave == 1) MoveStart();
    }

    HealthBar FindHealthBar()
    {
        // The bar over this enemy when it carries one, else the scene's. Searched without a list: a later wave's
        // enemies start in the middle of the fight.
        var own = TaggedBarIn(transform);
        if (own) return own;
        var go = GameObject.FindWithTag(Tags.EnemyHealth);
        return go ? go.GetComponent<HealthBar>() : null;
    }

    static HealthBar TaggedBarIn(Transform t)
    {
        var bar = t.gameObject.GetComponent<HealthBar>();
        if (bar is not null && bar.CompareTag(Tags.EnemyHealth)) return bar;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.IsDestroyed) continue;
            var found = TaggedBarIn(child);
            if (found is not null) return found;
        }
        return null;
    }

    public void MoveStart()
    {
        if (coll) coll.enabled = true;
        var gm = Manager;
        var points = gameView ? gameView.lstPosEnemy : null;
        if (!gm || points is null || points.Length == 0) return;
        gm.RunCoroutine(gm.MoveObjectTodir(gameObject, gameView.StandPointFor(this, indexPosFirst), 2, 1));
    }

    // ---- every frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        var gm = Manager;
        var gv = gameView;
        if (!gm || !gv) return;
        if (gm.isStartGaming && !gm.isEndGame && !gv.isChangeMap && !isHitSpecial && !isUseSkillSpecial)
        {
            if (aiStates)
            {
                if (canMove == 1) aiStates.InitMove();
                if (!isSkill) aiStates.InitAttack();
            }
        }
        else if (isHitSpecial)
        {
            // The stun runs on real time, so slow motion does not lengthen it.
            if (timeStun > 0f) timeStun -= Time.unscaledDeltaTime;
            if (!(timeStun > 0f)) isHitSpecial = false;
        }

        if (Input.GetMouseButtonUp(0) || Input.GetMouseButtonDown(0))
        {
            if (!IsPointerOverUIObject() && IsTapOnMe(gv)) OnTap();
        }
    }

    bool IsTapOnMe(GameView gv)
    {
        var cam = gv.cam ? gv.cam : Camera.main;
        if (!cam) return false;
        var p = cam.ScreenToWorldPoint(Input.mousePosition);
        var hit = Physics2D.OverlapPoint(new Vector2(p.X, p.Y), TapLayerMask);
        if (!hit || !hit.CompareTag(Tags.Enemy) || hit.CompareTag(Tags.MoveZone)) return false;
        return hit.gameObject.transform.IsChildOf(transform);
    }

    /// <summary>A tap on this enemy: the hero dashes to it, at most once per <see cref="timeRateClick"/>.</summary>
    public void OnTap()
    {
        if (Time.time < timedelay) return;
        timedelay = Time.time + timeRateClick;
        if (gameView)
        {
            gameView.OnClickSkill(HandlerPlayer.Melee);
            gameView.vt_Atkmelee = transform.position;
        }
    }

    public bool IsPointerOverUIObject() => Input.IsPointerOverUI;

    /// <summary>Shows or hides the figure and everything drawn with it (bar, shadow, numbers, glows), its pet too;
    /// it goes on moving and animating either way.</summary>
    public void SetDrawn(bool drawn)
    {
        SetDrawn(gameObject, drawn);
        if (pet) SetDrawn(pet, drawn);
    }

    // Kept between calls: a later wave is shown in the middle of the fight.
    List<Renderer> renderers;

    void SetDrawn(GameObject go, bool drawn)
    {
        var list = renderers ??= new List<Renderer>(32);
        go.GetComponentsInChildren(list, includeInactive: true);
        for (int i = 0; i < list.Count; i++) list[i].visible = drawn;
        list.Clear();
    }

    // ---- moving and attacking ----------------------------------------------------------------------

    public void Move(int i)
    {
        var points = gameView.lstPosEnemy;
        if ((uint)i >= (uint)points.Length) return;
        isMoving = true;
        var to = gameView.StandPointFor(this, i);
        float d = Vector3.Distance(transform.position, to);
        float seconds = d * TimetoChange;
        nextMove = seconds + normalRate;
        onMoveDone ??= OnMoveDone;
        BattleMotion.Move(transform, to, seconds, Ease.Linear, onMoveDone);
    }

    void OnMoveDone() => isMoving = false;

    public void SetAttack()
    {
        int index = ChooseSkill(enemy.lstSkill.Count, PercentSkill1, PercentSkill2, PercentSkill3, randombyWeight);
        if (handlerEnemy) handlerEnemy.HandlerSkill(index);
    }

    /// <summary>The attack chosen by weight among the enemy's two or three skills; 0 for any other count.</summary>
    public static int ChooseSkill(int skillCount, int p1, int p2, int p3, RandomByWeight random)
    {
        if (random is null) return 0;
        int index = skillCount switch
        {
            2 => random.RandomTwoSetElement(p1, p2),
            3 => random.RandomThreeSetElement(p1, p2, p3),
            _ => 0,
        };
        return index < 0 ? 0 : index;
    }

    public void ChangeAnimation(int idAnim, bool isLoop)
    {
        if ((uint)idAnim >= (uint)lstStrAnim.Length || !skeleton) return;
        // Play: the entry is not kept, so the state can reuse it (a fighter changes pose many times a minute).
        skeleton.AnimationState?.Play(0, lstStrAnim[idAnim], isLoop);
    }

    public void SetSkin(string skin)
    {
        if (skeleton) skeleton.SetSkin(skin);
    }

    public void ActiveEffHand(bool isActive)
    {
        eff_Hand_L.Show(isActive);
        eff_Hand_R.Show(isActive);
    }

    // ---- being hit ---------------------------------------------------------------------------------

    protected override void OnContactBegin(Collider2D other)
    {
        var gv = gameView;
        if (!gv || isDead) return;
        var obj = other.gameObject;
        var at = obj.transform.position;
        var point = new Vector2(at.X, at.Y);
        var hero = gv.playerView ? gv.playerView.Handler : null;
        float maxMana = gv.MaxManaPL;

        if (other.CompareTag(Tags.PlayerSkillMulti))
        {
            TakeDamage(BattleMath.Truncate(CarriedDamage(obj)), point, false, false);
        }
        else if (other.CompareTag(Tags.PlayerSkillSingle))
        {
            TakeDamage(BattleMath.Truncate(CarriedDamage(obj)), point, false, false);
            var control = obj.GetComponent<SkillCollisioControl>();
            if (control && control.isPooling)
            {
                obj.Child(1).Show(false);
                ObjectPool.Current.Despawn(obj);
            }
            else Destroy(obj);
        }
        else if (other.CompareTag(Tags.PlayerSkillSpecial1))
        {
            float s1 = hero ? hero.dameSkillSpecial1 : 0f;
            dame = BattleMath.Share(s1);
            TakeDamage(BattleMath.Special1Damage(maxMana, s1), point, true, false);
        }
        else if (other.CompareTag(Tags.PlayerSkillSpecial2))
        {
            float s2 = hero ? hero.dameSkillSpecial2 : 0f;
            dame = BattleMath.Share(s2);
            TakeDamage(BattleMath.Special2Damage(maxMana, s2), point, true, false);
            if (gv.character.id != (int)CharacterEnum.Brontar)
            {
                // A held ball came from the pool: hand it back so the next cast reuses it.
                var parent = obj.transform.parent;
                SkillLife.End(parent ? parent.gameObject : obj);
            }
        }
        else if (other.CompareTag(Tags.PlayerSkillSpecial3))
        {
            float s3 = hero ? hero.dameSkillSpecial3 : 0f;
            dame = BattleMath.Share(s3);
            var own = transform.position;
            TakeDamage(BattleMath.FinalDamage(maxMana, s3), new Vector2(own.X, own.Y), true, false);
            isHitSpecial = true;
            timeStun = BattleMath.FinalSkillStunSeconds;
        }
        else if (other.CompareTag(Tags.PlayerAtkMelee))
        {
            float melee = hero ? hero.dameSkillMelee : 0f;
            dame = BattleMath.Share(melee);
            TakeDamage(BattleMath.MeleeDamage(maxMana, melee), point, false, true);
        }
    }

    /// <summary>The damage stamped on a shot; a shot without a carrier deals what the last one did.</summary>
    float CarriedDamage(GameObject obj)
    {
        var carrier = obj.GetComponent<InforDameSkill>() ?? obj.GetComponentInParent<InforDameSkill>();
        if (carrier is not null) dame = carrier.damage;
        return dame;
    }

    public void TakeDamage(float dame, Vector2 point, bool isSpecial, bool isAtkMelee)
    {
        var gm = Manager;
        var gv = gameView;
        if (!gm || !gv || gm.isEndGame || gv.isChangeMap || isDead) return;

        dame = BattleMath.CapHit(dame, heath);
        gv.HealthEnemy = BattleMath.PoolAfterHit(gv.HealthEnemy, dame);
        heath = BattleMath.EnemyHealthAfterHit(heath, dame, poolCleared: gv.HealthEnemy == 0f);
        if (energyBar && healthDefault > 0f) energyBar.SetPercent((int)(heath / healthDefault * 100f));

        if (txtrenderUGUI)
        {
            int r = Rng.Range(BattleMath.ShownDamageFactorMin, BattleMath.ShownDamageFactorMax + 1);
            var at = pointtxtdameTrans ? pointtxtdameTrans.position : transform.position;
            txtrenderUGUI.Spawn(NumberTexts.Of((int)BattleMath.ShownDamage(dame, r)), at, txtrenderUGUI.textColor);
        }

        gv.CountCombo += 1;
        if (heath < 0f) heath = 0f;

        bool poolLeft = gv.HealthEnemy != 0f;
        if (gv.WaveCurrent == gv.MaxWave)
        {
            if (!poolLeft)
            {
                BattleAudio.EnemyVoice(SoundIds.EnemyShout);
                if (camShake) camShake.Shake(HitShakeSeconds, HitShake);
                gm.PlaySlowMotionEffect(WinSlowMotionScale, HitSlowMotionSeconds);
                gv.ManaEnemy = 0f;
                if (gm.formInfor && gm.formInfor.img_ManaEn) gm.formInfor.img_ManaEn.fillAmount = 0f;
                gm.isEndGame = true;
                gm.SetEndgame();
            }
            else if (isSpecial)
            {
                if (gv.eventAnimator) gv.eventAnimator.OnStartEff();
                if (gv.HealthEnemy < gv.MaxHealthEnemy / 2f) gm.PlaySlowMotionEffect(SpecialSlowMotionScale, HitSlowMotionSeconds);
            }
        }
        else if (!poolLeft)
        {
            BattleAudio.EnemyVoice(SoundIds.EnemyShout);
            gv.WaveCurrent += 1;
            gv.NextWave(gv.WaveCurrent);
        }

        var hitAt = new Vector3(point.X, point.Y, 0f);
        if (heath == 0f)
        {
            isDead = true;
            if (coll) Destroy(coll);
            BattleAudio.Enemy(SoundIds.EnemyDeath);
            BattleAudio.EnemyVoice(SoundIds.EnemyDeathCry);
            Effect(2, hitAt);
            var spawner = gv.actionSkill;
            if (spawner && spawner.eff_coins) gm.InstanceCoins(spawner.eff_coins, hitAt, CoinBurstDelay, CoinBurstLife);
            if (pet) Destroy(pet);   // only a dragon tamer has one
            Destroy(gameObject);
        }
        else if (isSpecial)
        {
            Effect(1, hitAt);
            if (camShake) camShake.Shake(HitShakeSeconds, HitShake);
        }
        else if (isAtkMelee)
        {
            Effect(3, hitAt);
            BattleAudio.Enemy(SoundIds.EnemyMeleeHit);
        }
        else
        {
            Effect(0, hitAt);
            BattleAudio.Enemy(SoundIds.EnemyHit);
            BattleAudio.EnemyVoice(SoundIds.EnemyGrunt);
        }
    }

    /// <summary>Seconds a hit effect stays.</summary>
    public const float HitEffectLife = 1f;
    /// <summary>The camera shake of the last enemy's fall and of a special skill's hit: seconds, magnitude in pixels.</summary>
    const float HitShakeSeconds = 0.5f, HitShake = 6f;
    /// <summary>Slow motion (time scale, unscaled seconds) of the winning hit, and of a special skill's hit on
    /// the last wave once it is below half its health.</summary>
    const float WinSlowMotionScale = 0.4f, SpecialSlowMotionScale = 0.3f, HitSlowMotionSeconds = 1.25f;
    /// <summary>The death's coin burst: game seconds before it and how long the coins stay.</summary>
    const float CoinBurstDelay = 0.5f, CoinBurstLife = 1.5f;

    void Effect(int index, Vector3 at)
    {
        if (lstEffHit is null || (uint)index >= (uint)lstEffHit.Length) return;
        BattleEffects.Spawn(lstEffHit[index], at, HitEffectLife);
    }
}
