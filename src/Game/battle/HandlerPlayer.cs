// Turns the player's commands and the hero's animation events into actions. A command is tested against
// the hero's action (the one table in HeroActions) and then against the mana; an accepted one pays, puts
// the hero in its action, sets the pose, and fires at once or leaves the firing to a named event of the
// animation. The events spawn skill objects, switch effects and limb colliders, chain the melee poses,
// apply a transformation's look and bring the hero back to idle.
using System.Collections;

namespace Stickstorm.Game.Battle;

public partial class HandlerPlayer : Behaviour, IHeroDamageTarget
{
    public GameView gameView;
    public PlayerView playerView;
    public GameManager gameManager;
    /// <summary>Value of hero skill position 2 (multi shot).</summary>
    public float dameSkillMuti;
    /// <summary>Value of position 1 (single shot).</summary>
    public float dameSkillSingle;
    /// <summary>Value of position 0 (special skill 1), a percentage of the hero's maximum mana.</summary>
    public float dameSkillSpecial1;
    /// <summary>Value of position 3 (special skill 2), a percentage.</summary>
    public float dameSkillSpecial2;
    /// <summary>Value of position 5 (melee), a percentage.</summary>
    public float dameSkillMelee;
    /// <summary>Value of position 4 (final skill), a percentage.</summary>
    public float dameSkillSpecial3;

    // Skill indexes as the buttons and the enemy tap send them.
    public const int Special1 = 1, Single = 2, Multi = 3, Special2 = 4, Melee = 5, Transform = 6, Final = 7;

    const int KidArko = (int)CharacterEnum.KidArko, Tarkon = (int)CharacterEnum.Tarkon, Brontar = (int)CharacterEnum.Brontar;

    // Camera shakes: magnitude in screen pixels, duration in seconds.
    const float ShakeCharge = 6f, ShakeChargeSeconds = 2f;
    const float ShakeFinal = 4f, ShakeFinalSeconds = 2f;
    const float ShakeRelease = 6f, ShakeReleaseSeconds = 2f;
    const float ShakeFinalBall = 20f, ShakeFinalBallSeconds = 2f;
    const float ShakeBurst = 40f, ShakeBurstSeconds = 2f;
    const float ShakeBallThrow = 4f, ShakeBallThrowSeconds = 2f;
    /// <summary>Slow motion of the great skills: time scale, for unscaled seconds.</summary>
    const float SlowMotionScale = 0.4f, SlowMotionSeconds = 1.5f;
    /// <summary>Game seconds from a charge to its firing pose.</summary>
    const float Special1ChargeSeconds = 1f, Special2ChargeSeconds = 1.6f, FinalChargeSeconds = 1.5f;
    /// <summary>Game seconds the summoned final skill (the dragon) and the second hero's burst stay.</summary>
    const float DragonLife = 3f, BurstLife = 1f;
    /// <summary>Game seconds the kid's transformation flash stays.</summary>
    const float KidFlashLife = 2f;
    /// <summary>Game seconds from the tap to the dash's jump.</summary>
    const float DashDelay = 0.02f;
    /// <summary>Game seconds the hero strikes beside the enemy before the dash takes him back.</summary>
    const float DashStrikeSeconds = 0.65f;
    /// <summary>How far left of the enemy the dash lands, in world units: the kid is smaller and lands further off.</summary>
    const float DashGapKid = 2f, DashGap = 1f;
    /// <summary>Game seconds from the kid's transformation to the grown hero taking his place.</summary>
    const float KidGrowsSeconds = 1.5f;

    // Hero charge and skill sound numbers (clip k = number - 1 of the hero's lists).
    const int TuSpecial1 = 1, TuTransform = 4, TuFinalBrontar = 4, TuSpecial2 = 5;
    const int SkillSpecial1 = 1, SkillShot = 3, SkillTransform = 4, SkillFinal = 5, SkillSpecial2 = 5, SkillFinalBall = 6;

    // The hero skill list positions each command reads (its skill object slot in the spawner's lists too).
    const int PosSpecial1 = (int)HeroDamageSlot.Special1, PosSingle = (int)HeroDamageSlot.Single, PosMulti = (int)HeroDamageSlot.Multi,
        PosSpecial2 = (int)HeroDamageSlot.Special2, PosFinal = (int)HeroDamageSlot.Special3;
    /// <summary>The spawner's slot of the second hero's special-2 burst.</summary>
    const int BurstSlot = 5;
    /// <summary>World units ahead of the hand that special skill 1 starts from.</summary>
    const float Special1Ahead = 1f;
    /// <summary>Transformation levels beyond which special skill 2 and the final skill unlock.</summary>
    const int Special2UnlockAfter = 3, FinalUnlockAfter = 5;
    /// <summary>Voice pitch of the kid; the grown heroes speak at 1.</summary>
    const float KidVoicePitch = 1.2f, VoicePitch = 1f;

    static readonly WaitForSeconds waitKidGrows = new(KidGrowsSeconds);
    static readonly WaitForSeconds waitDash = new(DashStrikeSeconds);

    AnimationState subscribed;
    AnimationEventHandler onEvent;
    // Made once and run again on every command (see RoutineSet); a copy of the hero makes its own.
    RoutineSet<DelayedPose> poses;
    RoutineSet<Dash> dashes;
    /// <summary>The melee dash's sequence is running (the hero may already have left the Melee action: the
    /// strikes return to idle a little before the dash takes him back).</summary>
    bool isDashing;

    /// <summary>A melee dash is under way; the next one waits for its end.</summary>
    public bool IsDashing => isDashing;

    public void SetSkillDamage(HeroDamageSlot slot, float dame)
    {
        switch (slot)
        {
            case HeroDamageSlot.Special1: dameSkillSpecial1 = dame; break;
            case HeroDamageSlot.Single: dameSkillSingle = dame; break;
            case HeroDamageSlot.Multi: dameSkillMuti = dame; break;
            case HeroDamageSlot.Special2: dameSkillSpecial2 = dame; break;
            case HeroDamageSlot.Special3: dameSkillSpecial3 = dame; break;
            case HeroDamageSlot.Melee: dameSkillMelee = dame; break;
        }
    }

    protected override void Start()
    {
        if (!gameManager) gameManager = GameManager.instance;
        if (!playerView) playerView = GetComponent<PlayerView>();
        if (playerView && !gameView) gameView = playerView.gameView;
        Subscribe();
        // One of each for the fight's commands, made now rather than on the first press.
        (poses ??= new RoutineSet<DelayedPose>()).Add(new DelayedPose(this));
        (dashes ??= new RoutineSet<Dash>()).Add(new Dash(this));
    }

    void Subscribe()
    {
        var state = playerView && playerView.skeletonAnimation ? playerView.skeletonAnimation.AnimationState : null;
        if (state is null || ReferenceEquals(state, subscribed)) return;
        onEvent ??= HandleEvent;
        if (subscribed is not null) subscribed.Event -= onEvent;
        state.Event += onEvent;
        subscribed = state;
    }

    protected override void OnCloned(Component original)
    {
        poses = null;
        dashes = null;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null && onEvent is not null) subscribed.Event -= onEvent;
        subscribed = null;
    }

    // A fallen hero's sequences end with its object; a dash cut short must not block the revived hero.
    protected override void OnDisable() => isDashing = false;

    GameView Arena => gameView ? gameView : (playerView ? gameView = playerView.gameView : GameView.instance);
    GameManager Manager => gameManager ? gameManager : (gameManager = GameManager.instance);
    PlayerView Hero => playerView ? playerView : (playerView = GetComponent<PlayerView>());
    int HeroId => Arena ? Arena.character.id : 0;
    ActionSkill Spawner => Arena ? Arena.actionSkill : null;
    CameraShake Shaker => Hero && Hero.camShake ? Hero.camShake : (Arena ? Arena.camShake : null);
    ButtonManager Buttons => Manager ? Manager.btnManager : null;

    /// <summary>The values of the hero's skill at list position <paramref name="k"/>; an empty record when the list is short.</summary>
    CoreSkill Core(int k)
    {
        var list = Hero ? Hero.lstSkill : null;
        return list is not null && (uint)k < (uint)list.Count && list[k]?.coreSkill is { } c ? c : emptyCore;
    }

    static readonly CoreSkill emptyCore = new CoreSkill();

    void Shake(float magnitude, float seconds)
    {
        var s = Shaker;
        if (s) s.Shake(seconds, magnitude);
    }

    void Hands(bool on)
    {
        Hero.eff_HandL.Show(on);
        Hero.eff_HandR.Show(on);
    }

    GameObject SpecialOverlay => Shaker ? Shaker.gameObject.Child(0) : null;

    // ---- commands ----------------------------------------------------------------------------------

    public void HandlerSkill(int index)
    {
        var pv = Hero;
        var gv = Arena;
        var gm = Manager;
        if (!pv || !gv || !gm) return;
        int hero = HeroId;

        // The transformation button answers with its sound even when nothing comes of the press.
        if (index == Transform) BattleAudio.SoundUI(SoundIds.UiTransformPress);
        if (!HeroActions.MayStart(index, pv.Action, gv.isChangeMap, isDashing)) return;

        switch (index)
        {
            case Special1:
            {
                if (!Pay(BattleMath.Special1Needed(gv.MaxManaPL, dameSkillSpecial1), BattleMath.Special1Taken(gv.MaxManaPL, dameSkillSpecial1, Core(PosSpecial1).Multimana))) return;
                pv.Begin(HeroAction.Special);
                HandlerSoundTu(hero, TuSpecial1);
                pv.ChangeAnimation(HeroAnim.TuSkill1, true);
                if (hero != Brontar) pv.eff_VanNC.Show(true);
                Hands(true);
                Shake(ShakeCharge, ShakeChargeSeconds);
                pv.eff_TuSkill.Show(true);
                SpecialOverlay.Show(true);
                RunCoroutine(IeDelayChangeAnim(Special1ChargeSeconds, HeroAnim.Skill1));
                break;
            }
            case Single:
            {
                float c = BattleMath.SingleCost(dameSkillSingle, pv.levelTransform, Core(PosSingle).Multimana);
                if (!Pay(c, c)) return;
                pv.Begin(HeroAction.Shot);
                Hands(true);
                pv.ChangeAnimation(HeroAnim.Skill2, false);
                break;
            }
            case Multi:
            {
                float c = BattleMath.MultiCost(dameSkillMuti, pv.levelTransform, Core(PosMulti).Multimana);
                if (!Pay(c, c)) return;
                Hands(true);
                pv.Begin(HeroAction.Shot);
                pv.ChangeAnimation(HeroAnim.Skill3, false);
                break;
            }
            case Special2:
            {
                float c = BattleMath.Special2Cost(gv.MaxManaPL, dameSkillSpecial2);
                if (!Pay(c, c)) return;
                pv.ChangeAnimation(HeroAnim.TuSkill4, true);
                Hands(true);
                pv.Begin(HeroAction.Special);
                if (hero == Brontar) pv.eff_TuSkill.Show(true);
                HandlerSoundTu(hero, TuSpecial2);
                if (hero != Brontar)
                {
                    gv.img_Arko.Show(true);
                    gm.PlaySlowMotionEffect(SlowMotionScale, SlowMotionSeconds);
                }
                // Untouchable until the return to idle.
                if (pv.capsulecoll) pv.capsulecoll.enabled = false;
                Fire(hero, PosSpecial2, Position(pv.posSkillKi));
                RunCoroutine(IeDelayChangeAnim(Special2ChargeSeconds, HeroAnim.Skill4));
                break;
            }
            case Melee:
            {
                pv.Begin(HeroAction.Melee);
                pv.ControlCollision(true, true, true, true);
                isDashing = true;
                RunCoroutine(IEDelayTeleport(DashDelay));
                break;
            }
            case Transform:
                Transformation(pv, gv, gm, hero);
                break;
            case Final:
            {
                if (!Pay(BattleMath.FinalNeeded(gv.MaxManaPL, dameSkillSpecial3), BattleMath.FinalTaken(gv.MaxManaPL, dameSkillSpecial3, Core(PosFinal).Multimana))) return;
                Shake(ShakeFinal, ShakeFinalSeconds);
                pv.Begin(HeroAction.Special);
                Hands(true);
                if (hero == Brontar)
                {
                    pv.eff_TuSkill.Show(true);
                    pv.ChangeAnimation(HeroAnim.TuSkillMore, true);
                    HandlerSoundTu(Brontar, TuFinalBrontar);
                    gm.PlaySlowMotionEffect(SlowMotionScale, SlowMotionSeconds);
                    gv.img_Brontar.Show(true);
                    if (pv.capsulecoll) pv.capsulecoll.enabled = false;
                    Fire(Brontar, PosFinal, Position(pv.posSkillFinal));
                    RunCoroutine(IeDelayChangeAnim(FinalChargeSeconds, HeroAnim.SkillMore));
                }
                else
                {
                    pv.ChangeAnimation(HeroAnim.SkillMore, true);
                    var spawner = Spawner;
                    var template = spawner ? Slot(spawner.lstSkillTarkon, PosFinal) : null;
                    if (template) SkillLife.End(SkillLife.Make(template, Position(pv.posCenterHand), Vector3.Zero), DragonLife);
                    HandlerSoundSkill(hero, SkillFinal);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Pays a skill through BattleMath.TryPay: with <paramref name="needed"/> in hand, takes <paramref name="taken"/>
    /// and tells the HUD; otherwise the press is refused (the not-enough-mana sign) and nothing is taken.
    /// </summary>
    bool Pay(float needed, float taken)
    {
        var gv = Arena;
        if (!BattleMath.TryPay(ref gv.Mana, needed, taken))
        {
            Manager.SetNotEnoughMana();
            return false;
        }
        NotificationCenter.Current.Post(this, GameManager.ChangeMana);
        return true;
    }

    void Transformation(PlayerView pv, GameView gv, GameManager gm, int hero)
    {
        var cfg = gm.configManager ? gm.configManager : ConfigManager.instance;
        if (!cfg || pv.levelTransform >= cfg.LvChar) return;

        HandlerSoundTu(hero, TuTransform);
        Shake(ShakeCharge, ShakeChargeSeconds);
        if (gv.eventAnimator) gv.eventAnimator.OnStartEffLoop();
        pv.eff_VanNC.Show(true);
        pv.Begin(HeroAction.Transform);
        pv.eff_lighting.Show(true);
        if (pv.capsulecoll) pv.capsulecoll.enabled = false;
        PrefKeys.TutorialTrans.Set(1);
        if (gm.formTuts && gm.formTuts.isOpened)
        {
            gv.isChangeMap = false;
            gm.formTuts.Close();
        }

        var transformButton = Buttons ? Buttons.btn_Transform : null;
        if (hero == KidArko && pv.levelTransform == 0)
        {
            var flash = Spawner ? Spawner.eff_transformKid : null;
            BattleEffects.Spawn(flash, Position(pv.posCenterHand), KidFlashLife);
            StartCoroutine(IEInsObj());
            if (transformButton)
            {
                transformButton.SetEnableBtn(false);
                transformButton.isActived = false;
            }
            // The grown hero takes the kid's place.
            gm.posStartPlayer = pv.transform.position;
        }

        pv.levelTransform += 1;
        pv.ChangeAnimation(HeroAnim.Transform, false);

        gv.MaxHealth = BattleMath.TransformMaximum(pv.levelTransform, gv.MaxHealth);
        gv.MaxManaPL = gv.MaxHealth;
        gv.Health = gv.MaxHealth;
        gv.Mana = gv.MaxManaPL;
        NotificationCenter.Current.Post(this, GameManager.ChangeMana);
        NotificationCenter.Current.Post(this, GameManager.ChangeHealth);

        if (hero == Tarkon && pv.levelTransform == 1 && Buttons && Buttons.btn_SkillMulti) Buttons.btn_SkillMulti.ChangeImgButton();
        if (pv.levelTransform == cfg.LvChar && transformButton)
        {
            transformButton.SetEnableBtn(false);
            transformButton.isActived = false;
        }
    }

    /// <summary>Takes mana and tells the HUD. The balance may go below zero: see BattleMath.TryPay.</summary>
    public void DecreaseMana(float mana)
    {
        var gv = Arena;
        gv.Mana -= mana;
        NotificationCenter.Current.Post(this, GameManager.ChangeMana);
    }

    void Fire(int hero, int slot, Vector3 at)
    {
        var spawner = Spawner;
        if (!spawner) return;
        var c = Core(slot);
        spawner.ActionSkill1(hero, slot, at, c.PosEnd, c.TimeDelay, c.TimeDir, c.CountAction, c.Dame, c.CanMove);
    }

    static Vector3 Position(GameObject anchor) => anchor ? anchor.transform.position : Vector3.Zero;

    static GameObject Slot(GameObject[] list, int i) => list is not null && (uint)i < (uint)list.Length ? list[i] : null;

    /// <summary>Guarding (not 0) or not (0): a pose only. It starts from rest, and ending it leaves only a guard.</summary>
    public void HandlerBlockStates(int stt)
    {
        var gv = Arena;
        var pv = Hero;
        if (stt != 0)
        {
            if (!HeroActions.MayBlock(pv.Action)) return;
            if (gv) gv.isBlock = true;
            pv.Begin(HeroAction.Block);
            pv.ChangeAnimation(HeroAnim.Block, true);
        }
        else
        {
            if (pv.Action != HeroAction.Block) return;
            if (gv) gv.isBlock = false;
            pv.ReturnToIdle(HeroAnim.Idle1);
        }
    }

    /// <summary>Waits <paramref name="t"/> game seconds, then sets pose <paramref name="idAnim"/> (a charge reaching its firing pose).</summary>
    public IEnumerator IeDelayChangeAnim(float t, int idAnim)
    {
        var run = (poses ??= new RoutineSet<DelayedPose>()).Free() ?? poses.Add(new DelayedPose(this));
        run.seconds = t;
        run.anim = idAnim;
        return run;
    }

    sealed class DelayedPose(HandlerPlayer handler) : ReusableRoutine
    {
        public float seconds;
        public int anim;
        bool waited;
        protected override void Begin() => waited = false;
        public override bool MoveNext()
        {
            if (!waited) { waited = true; Current = BattleWaits.Seconds(seconds); return true; }
            handler.Hero.ChangeAnimation(anim, false);
            return false;
        }
    }

    // ---- the melee dash ----------------------------------------------------------------------------

    /// <summary>The dash: after <paramref name="t"/> game seconds the hero jumps beside the enemy and strikes, and
    /// <see cref="DashStrikeSeconds"/> later he is taken back.</summary>
    public IEnumerator IEDelayTeleport(float t)
    {
        var run = (dashes ??= new RoutineSet<Dash>()).Free() ?? dashes.Add(new Dash(this));
        run.delay = t;
        return run;
    }

    sealed class Dash(HandlerPlayer handler) : ReusableRoutine
    {
        public float delay;
        int step;
        protected override void Begin() => step = 0;
        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0: Current = BattleWaits.Seconds(delay); return true;
                case 1: handler.DashOut(); Current = waitDash; return true;
                case 2: handler.DashBack(); return false;
                default: return false;
            }
        }
    }

    void DashOut()
    {
        var pv = Hero;
        var gv = Arena;
        var target = gv.vt_Atkmelee;
        var tr = pv.transform;
        pv.posCurrent = tr.position;
        TeleportFlash(tr.position);
        float d = HeroId == KidArko ? DashGapKid : DashGap;
        tr.position = new Vector3(target.X - d, target.Y, 0f);
        int g = gv.rdScript ? gv.rdScript.RandomTwoSetElement(50, 50) : 0;
        pv.ChangeAnimation(g == 1 ? HeroAnim.Melee2 : HeroAnim.Melee1, false);
    }

    void DashBack()
    {
        var pv = Hero;
        var tr = pv.transform;
        TeleportFlash(tr.position);
        var gm = Manager;
        tr.position = DashReturn(pv.posCurrent, gm ? gm.posCurrentPlayer : pv.posCurrent);
        isDashing = false;
        // The strikes may have returned to idle before the dash ends, and the hero may have taken a new
        // action since: that action and its pose are left alone, or it would never reach its events.
        if (pv.Action is HeroAction.Melee or HeroAction.Idle or HeroAction.Block) pv.ReturnToIdle();
    }

    /// <summary>Where the hero lands after a dash: back where it started, unless it started right of the
    /// middle, which would leave it inside the enemies' half; then at its walk-in point.</summary>
    public static Vector3 DashReturn(Vector3 started, Vector3 posCurrentPlayer) => started.X > 0f ? posCurrentPlayer : started;

    /// <summary>Seconds the dash's flash stays.</summary>
    public const float TeleportFlashLife = 0.2f;

    void TeleportFlash(Vector3 at)
    {
        var spawner = Spawner;
        if (spawner) BattleEffects.Spawn(spawner.eff_Teleport, at, TeleportFlashLife);
    }

    // ---- the kid grows up --------------------------------------------------------------------------

    public IEnumerator IEInsObj()
    {
        yield return waitKidGrows;
        var gv = Arena;
        var gm = Manager;
        var kid = Hero;
        gv.CreatePlayer((int)CharacterEnum.Tarkon);
        var grown = gv.playerView;
        if (grown && !ReferenceEquals(grown, kid))
        {
            grown.levelTransform = 1;
            var buttons = Buttons;
            if (buttons && buttons.btn_SkillMulti) buttons.btn_SkillMulti.ChangeImgButton();
            var hud = gm ? gm.formInfor : null;
            if (hud && hud.avt_Chars && hud.sprs_Arko is { Length: > 1 }) hud.avt_Chars.sprite = hud.sprs_Arko[1];
            var cfg = gm ? gm.configManager : ConfigManager.instance;
            if (cfg && 1 < cfg.LvChar && buttons && buttons.btn_Transform)
            {
                buttons.btn_Transform.gameObject.SetActive(true);
                buttons.btn_Transform.SetEnableBtn(true);
                buttons.btn_Transform.isActived = true;
            }
            if (gm) gm.SetNameChar(2);
        }
        if (gv.eventAnimator) gv.eventAnimator.OnCompleteEff();
        kid.eff_lighting.Show(false);
        Destroy(kid.gameObject);
    }

    // ---- animation events --------------------------------------------------------------------------

    public void HandleEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e is not null) HandleEvent(e.Name);
    }

    /// <summary>The action of a hero animation event by its name; other names do nothing.</summary>
    public void HandleEvent(string eventName)
    {
        var pv = Hero;
        var gv = Arena;
        if (!pv || !gv) return;
        int hero = HeroId;
        switch (eventName)
        {
            case AnimEvents.ToIdle:
                SpecialOverlay.Show(false);
                Hands(false);
                gv.isSkill = false;
                pv.eff_TuSkill.Show(false);
                if (gv.eventAnimator) gv.eventAnimator.OnCompleteEff();
                if (pv.capsulecoll) pv.capsulecoll.enabled = true;
                if (Time.timeScale != 1f) Time.timeScale = 1f;
                pv.ControlCollision(false, false, false, false);
                pv.ReturnToIdle();
                break;
            case AnimEvents.TuSkill:
                gv.isSkill = true;
                break;
            case AnimEvents.Attack1:
            {
                int a = pv.AngleSkill();
                Shake(ShakeRelease, ShakeReleaseSeconds);
                pv.eff_VanNC.Show(false);
                if (hero != Brontar) pv.eff_TuSkill.Show(false);
                HandlerSoundSkill(hero, SkillSpecial1);
                var spawner = Spawner;
                if (spawner)
                {
                    var hand = Position(pv.posCenterHand);
                    var c = Core(PosSpecial1);
                    spawner.ActionSkillRotation(hero, PosSpecial1, new Vector3(hand.X + Special1Ahead, hand.Y, 0f), c.PosEnd, c.TimeDelay, c.TimeDir, c.CountAction, c.Dame, c.CanMove, a);
                }
                break;
            }
            case AnimEvents.Attack2:
                HandlerSoundSkill(hero, SkillShot);
                pv.eff_HandR.Show(true);
                Fire(hero, PosSingle, Position(pv.posHandSkill));
                break;
            case AnimEvents.Attack3:
            {
                HandlerSoundSkill(hero, SkillShot);
                pv.eff_HandR.Show(true);
                var p = Position(pv.posHandSkill);
                Fire(hero, PosMulti, new Vector3(p.X, p.Y, 0f));
                break;
            }
            case AnimEvents.AttackSkillMore:
            {
                var t = gv.SkillTarget();
                gv.img_Brontar.Show(false);
                if (hero == Brontar) HandlerSoundSkill(Brontar, SkillFinalBall);
                if (pv.skill)
                {
                    pv.skill.Child(0).Show(false);
                    pv.skill.Child(2).Show(false);
                    var ball = pv.skill.Child(1);
                    var ki = ball ? ball.GetComponent<KiBlastSkill>() : null;
                    if (ki)
                    {
                        ki.StartMove(t);
                        ki.ScaleObject();
                    }
                    Shake(ShakeFinalBall, ShakeFinalBallSeconds);
                }
                break;
            }
            case AnimEvents.Attack4:
            {
                HandlerSoundSkill(hero, SkillSpecial2);
                var t = gv.SkillTarget();
                gv.img_Arko.Show(false);
                if (hero == Brontar)
                {
                    Shake(ShakeBurst, ShakeBurstSeconds);
                    if (gv.obj_tu) Destroy(gv.obj_tu);
                    var spawner = Spawner;
                    var template = spawner ? Slot(spawner.lstSkillBrontar, BurstSlot) : null;
                    if (template)
                    {
                        var o = Instantiate(template, Position(pv.posSkillKi), Vector3.Zero);
                        Destroy(o, BurstLife);
                    }
                }
                else
                {
                    if (pv.skill)
                    {
                        pv.skill.Child(0).Show(false);
                        var ball = pv.skill.Child(2);
                        var ki = ball ? ball.GetComponent<KiBlastSkill>() : null;
                        if (ki) ki.StartMove(t);
                    }
                    Shake(ShakeBallThrow, ShakeBallThrowSeconds);
                }
                break;
            }
            case AnimEvents.ChangeMelee2:
                if (gv.isHitted)
                {
                    pv.ControlCollision(false, false, true, true);
                    pv.ChangeAnimation(HeroAnim.Melee2, false);
                }
                else pv.ChangeAnimation(HeroAnim.Idle1, true);
                break;
            case AnimEvents.ChangeMelee3:
                if (pv.isSpecialSkill)
                {
                    pv.ChangeAnimation(HeroAnim.Melee3, false);
                    pv.ControlCollision(true, true, true, true);
                }
                else
                {
                    Time.timeScale = 1f;
                    if (gv.isHitted)
                    {
                        pv.ControlCollision(true, true, true, true);
                        pv.ChangeAnimation(HeroAnim.Melee3, false);
                    }
                    else pv.ChangeAnimation(HeroAnim.Idle1, true);
                }
                break;
            case AnimEvents.Transform:
                ApplyTransformLook(pv, hero);
                break;
        }
    }

    void ApplyTransformLook(PlayerView pv, int hero)
    {
        HandlerSoundSkill(hero, SkillTransform);
        int L = pv.levelTransform;
        var gm = Manager;
        var hud = gm ? gm.formInfor : null;
        if (hero == KidArko || hero == Tarkon)
        {
            if (L > 1) pv.SetSkin(SkinName(L - 1));
            if (hud && hud.avt_Chars && hud.sprs_Arko is not null && (uint)L < (uint)hud.sprs_Arko.Length) hud.avt_Chars.sprite = hud.sprs_Arko[L];
        }
        else if (hero == Brontar)
        {
            pv.SetSkin(SkinName(L));
            if (hud && hud.avt_Chars && hud.sprs_Brontar is not null && (uint)L < (uint)hud.sprs_Brontar.Length) hud.avt_Chars.sprite = hud.sprs_Brontar[L];
        }
        if (gm) gm.SetNameChar(L + 1);
        var cfg = gm && gm.configManager ? gm.configManager : ConfigManager.instance;
        var buttons = Buttons;
        if (!buttons) return;
        if (cfg && L == cfg.LvChar && buttons.btn_Transform) buttons.btn_Transform.SetEnableBtn(false);
        if (L > Special2UnlockAfter && buttons.btn_SpecialSkill_2) Unlock(buttons.btn_SpecialSkill_2);
        if (L > FinalUnlockAfter && buttons.btn_SpecialFinal) Unlock(buttons.btn_SpecialFinal);
    }

    // The skin names of the transformation steps, made once rather than on every transformation.
    static readonly string[] skinNames = Enumerable.Range(0, 21).Select(Stickstorm.Game.Templates.Ascension.Name).ToArray();

    static string SkinName(int step) => (uint)step < (uint)skinNames.Length ? skinNames[step] : Stickstorm.Game.Templates.Ascension.Name(step);

    static void Unlock(ButtonSkillBase button)
    {
        button.gameObject.SetActive(true);
        button.isActived = true;
        button.SetEnableBtn(true);
    }

    // ---- sounds ------------------------------------------------------------------------------------

    public void HandlerSoundSkill(int idHero, int index)
    {
        int k = index - 1;
        var ls = ListSound.instance;
        var lv = ListVoice.instance;
        switch (idHero)
        {
            case KidArko:
                if (ls) BattleAudio.HeroSound(ls.Skill_KidArko, k);
                if (lv) BattleAudio.HeroVoice(lv.voice_Skill, k, KidVoicePitch);
                break;
            case Tarkon:
                if (ls) BattleAudio.HeroSound(ls.Skill_KidArko, k);
                if (lv) BattleAudio.HeroVoice(lv.voice_Skill, k, VoicePitch);
                break;
            case Brontar:
                if (ls && index <= 5) BattleAudio.HeroSound(ls.Skill_KidArko, k);
                if (lv) BattleAudio.HeroVoice(lv.voice_brontar, k, VoicePitch);
                break;
        }
    }

    public void HandlerSoundTu(int idHero, int index)
    {
        int k = index - 1;
        var ls = ListSound.instance;
        var lv = ListVoice.instance;
        switch (idHero)
        {
            case KidArko:
            case Tarkon:
                if (ls) BattleAudio.HeroSound(ls.Tu_KidArko, k);
                if (lv) BattleAudio.HeroVoice(lv.voice_Tu, k, idHero == KidArko ? KidVoicePitch : VoicePitch);
                break;
            case Brontar:
                if (ls) BattleAudio.HeroSound(ls.Tu_KidArko, k);
                break;
        }
    }
}
