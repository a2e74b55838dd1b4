// Turns the player's commands and the hero's animation events into actions. A command is tested against
// the hero's state and mana; an accepted one pays, sets the pose and flags, and fires at once or leaves
// the firing to a named event of the animation. The events spawn skill objects, switch effects and limb
// colliders, chain the melee poses, apply a transformation's look and bring the hero back to idle.
using System.Collections;
using System.Globalization;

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

    static readonly WaitForSeconds waitKidGrows = new(1.5f);
    static readonly WaitForSeconds waitDash = new(0.65f);

    AnimationState subscribed;
    AnimationEventHandler onEvent;
    /// <summary>The melee dash's sequence is running (its flag may already be cleared by the strikes' return to idle).</summary>
    bool isDashing;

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
        bool pause = gv.isChangeMap;
        int hero = HeroId;

        switch (index)
        {
            case Special1:
            {
                if (pv.isTransform || pv.isSpecialSkill || pv.isAttackMelee || pause) return;
                if (gv.Mana < BattleMath.Special1Needed(gv.MaxManaPL, dameSkillSpecial1)) { gm.SetNotEnoughMana(); return; }
                pv.isSpecialSkill = true;
                HandlerSoundTu(hero, 1);
                pv.ChangeAnimation(5, true);
                if (hero != Brontar) pv.eff_VanNC.Show(true);
                Hands(true);
                Shake(6f, 2f);
                pv.eff_TuSkill.Show(true);
                SpecialOverlay.Show(true);
                DecreaseMana(BattleMath.Special1Taken(gv.MaxManaPL, dameSkillSpecial1, Core(0).Multimana));
                RunCoroutine(IeDelayChangeAnim(1f, 4));
                break;
            }
            case Single:
            {
                if (pv.isAttackMelee || pv.isTransform || pv.isSpecialSkill || pause) return;
                float c = BattleMath.SingleCost(dameSkillSingle, pv.levelTransform, Core(1).Multimana);
                if (gv.Mana < c) { gm.SetNotEnoughMana(); return; }
                pv.isNormalSkill = true;
                Hands(true);
                pv.ChangeAnimation(6, false);
                DecreaseMana(c);
                break;
            }
            case Multi:
            {
                if (pv.isAttackMelee || pv.isTransform || pv.isSpecialSkill || pause) return;
                float c = BattleMath.MultiCost(dameSkillMuti, pv.levelTransform, Core(2).Multimana);
                if (gv.Mana < c) { gm.SetNotEnoughMana(); return; }
                Hands(true);
                pv.isNormalSkill = true;
                pv.ChangeAnimation(7, false);
                DecreaseMana(c);
                break;
            }
            case Special2:
            {
                if (pv.isSpecialSkill || pv.isTransform || pv.isAttackMelee || pause) return;
                float c = BattleMath.Special2Cost(gv.MaxManaPL, dameSkillSpecial2);
                if (gv.Mana < c) { gm.SetNotEnoughMana(); return; }
                pv.ChangeAnimation(13, true);
                Hands(true);
                pv.isSpecialSkill = true;
                if (hero == Brontar) pv.eff_TuSkill.Show(true);
                HandlerSoundTu(hero, 5);
                if (hero != Brontar)
                {
                    gv.img_Arko.Show(true);
                    gm.PlaySlowMotionEffect(0.4f, 1.5f);
                }
                if (pv.capsulecoll) pv.capsulecoll.enabled = false;
                DecreaseMana(c);
                Fire(hero, 3, Position(pv.posSkillKi));
                RunCoroutine(IeDelayChangeAnim(1.6f, 14));
                break;
            }
            case Melee:
            {
                // A dash already under way is not restarted, even once its pose has returned to idle ahead of
                // it: a second one would remember the spot beside the enemy as its way back and strand the hero.
                if (pv.isTransform || pv.isSpecialSkill || pv.isNormalSkill || pause || pv.isAttackMelee || isDashing) return;
                pv.isAttackMelee = true;
                pv.ControlCollision(true, true, true, true);
                isDashing = true;
                RunCoroutine(IEDelayTeleport(0.02f));
                break;
            }
            case Transform:
                Transformation(pv, gv, gm, hero);
                break;
            case Final:
            {
                if (pv.isSpecialSkill || pv.isNormalSkill || pv.isAttackMelee || pv.isTransform || pause) return;
                if (gv.Mana < BattleMath.FinalNeeded(gv.MaxManaPL, dameSkillSpecial3)) { gm.SetNotEnoughMana(); return; }
                Shake(4f, 2f);
                pv.isSpecialSkill = true;
                Hands(true);
                if (hero == Brontar)
                {
                    pv.eff_TuSkill.Show(true);
                    pv.ChangeAnimation(16, true);
                    HandlerSoundTu(Brontar, 4);
                    gm.PlaySlowMotionEffect(0.4f, 1.5f);
                    gv.img_Brontar.Show(true);
                    if (pv.capsulecoll) pv.capsulecoll.enabled = false;
                    Fire(Brontar, 4, Position(pv.posSkillFinal));
                    RunCoroutine(IeDelayChangeAnim(1.5f, 15));
                }
                else
                {
                    pv.ChangeAnimation(15, true);
                    var spawner = Spawner;
                    var template = spawner ? Slot(spawner.lstSkillTarkon, 4) : null;
                    if (template)
                    {
                        var o = Instantiate(template, Position(pv.posCenterHand), Vector3.Zero);
                        Destroy(o, 3f);
                    }
                    HandlerSoundSkill(hero, 5);
                }
                DecreaseMana(BattleMath.FinalTaken(gv.MaxManaPL, dameSkillSpecial3, Core(4).Multimana));
                break;
            }
        }
    }

    void Transformation(PlayerView pv, GameView gv, GameManager gm, int hero)
    {
        BattleAudio.SoundUI(2);
        if (pv.isSpecialSkill || pv.isNormalSkill || pv.isAttackMelee) return;
        var cfg = gm.configManager ? gm.configManager : ConfigManager.instance;
        if (!cfg || pv.levelTransform >= cfg.LvChar) return;

        HandlerSoundTu(hero, 4);
        Shake(6f, 2f);
        if (gv.eventAnimator) gv.eventAnimator.OnStartEffLoop();
        pv.eff_VanNC.Show(true);
        pv.isTransform = true;
        pv.eff_lighting.Show(true);
        if (pv.capsulecoll) pv.capsulecoll.enabled = false;
        Prefs.SetInt("tutorial_trans", 1);
        if (gm.formTuts && gm.formTuts.isOpened)
        {
            gv.isChangeMap = false;
            gm.formTuts.Close();
        }

        var transformButton = Buttons ? Buttons.btn_Transform : null;
        if (hero == KidArko && pv.levelTransform == 0)
        {
            var flash = Spawner ? Spawner.eff_transformKid : null;
            BattleEffects.Spawn(flash, Position(pv.posCenterHand), 2f);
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
        pv.ChangeAnimation(11, false);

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

    /// <summary>Takes mana for a skill. The balance may go below zero: see BattleMath.TryPay.</summary>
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

    public void HandlerBlockStates(int stt)
    {
        var gv = Arena;
        if (stt != 0)
        {
            if (gv) gv.isBlock = true;
            Hero.ChangeAnimation(12, true);
        }
        else
        {
            if (gv) gv.isBlock = false;
            Hero.ChangeAnimation(0, true);
        }
    }

    public IEnumerator IeDelayChangeAnim(float t, int idAnim)
    {
        yield return BattleWaits.Seconds(t);
        Hero.ChangeAnimation(idAnim, false);
    }

    // ---- the melee dash ----------------------------------------------------------------------------

    public IEnumerator IEDelayTeleport(float t)
    {
        yield return BattleWaits.Seconds(t);
        var pv = Hero;
        var gv = Arena;
        var target = gv.vt_Atkmelee;
        var tr = pv.transform;
        pv.posCurrent = tr.position;
        TeleportFlash(tr.position);
        float d = HeroId == KidArko ? 2f : 1f;
        tr.position = new Vector3(target.X - d, target.Y, 0f);
        int g = gv.rdScript ? gv.rdScript.RandomTwoSetElement(50, 50) : 0;
        pv.ChangeAnimation(8 + (g == 1 ? 1 : 0), false);

        yield return waitDash;
        TeleportFlash(tr.position);
        var gm = Manager;
        tr.position = DashReturn(pv.posCurrent, gm ? gm.posCurrentPlayer : pv.posCurrent);
        pv.isAttackMelee = false;
        isDashing = false;
        // The strikes may have returned to idle before the dash ends, and the hero may have taken a new
        // action since: its pose is left alone, or the action would never reach its events.
        if (!pv.isNormalSkill && !pv.isSpecialSkill && !pv.isTransform) pv.ChangeAnimation(1, true);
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
            grown.isTransform = false;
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
            case "to_idle":
                SpecialOverlay.Show(false);
                Hands(false);
                gv.isSkill = false;
                pv.isAttackMelee = false;
                pv.isSpecialSkill = false;
                pv.isNormalSkill = false;
                pv.eff_TuSkill.Show(false);
                if (gv.eventAnimator) gv.eventAnimator.OnCompleteEff();
                if (pv.capsulecoll) pv.capsulecoll.enabled = true;
                if (Time.timeScale != 1f) Time.timeScale = 1f;
                pv.ControlCollision(false, false, false, false);
                pv.ChangeAnimation(1, true);
                if (pv.isTransform && pv.levelTransform > 0) pv.isTransform = false;
                break;
            case "tu_skill":
                gv.isSkill = true;
                break;
            case "attack_1":
            {
                int a = pv.AngleSkill();
                Shake(6f, 2f);
                pv.eff_VanNC.Show(false);
                if (hero != Brontar) pv.eff_TuSkill.Show(false);
                HandlerSoundSkill(hero, 1);
                var spawner = Spawner;
                if (spawner)
                {
                    var hand = Position(pv.posCenterHand);
                    var c = Core(0);
                    spawner.ActionSkillRotation(hero, 0, new Vector3(hand.X + 1f, hand.Y, 0f), c.PosEnd, c.TimeDelay, c.TimeDir, c.CountAction, c.Dame, c.CanMove, a);
                }
                break;
            }
            case "attack_2":
                HandlerSoundSkill(hero, 3);
                pv.eff_HandR.Show(true);
                Fire(hero, 1, Position(pv.posHandSkill));
                break;
            case "attack_3":
            {
                HandlerSoundSkill(hero, 3);
                pv.eff_HandR.Show(true);
                var p = Position(pv.posHandSkill);
                Fire(hero, 2, new Vector3(p.X, p.Y, 0f));
                break;
            }
            case "attack_skill_more":
            {
                var t = gv.SkillTarget();
                gv.img_Brontar.Show(false);
                if (hero == Brontar) HandlerSoundSkill(Brontar, 6);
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
                    Shake(20f, 2f);
                }
                break;
            }
            case "attack_4":
            {
                HandlerSoundSkill(hero, 5);
                var t = gv.SkillTarget();
                gv.img_Arko.Show(false);
                if (hero == Brontar)
                {
                    Shake(40f, 2f);
                    if (gv.obj_tu) Destroy(gv.obj_tu);
                    var spawner = Spawner;
                    var template = spawner ? Slot(spawner.lstSkillBrontar, 5) : null;
                    if (template)
                    {
                        var o = Instantiate(template, Position(pv.posSkillKi), Vector3.Zero);
                        Destroy(o, 1f);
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
                    Shake(4f, 2f);
                }
                break;
            }
            case "change_melee_2":
                if (gv.isHitted)
                {
                    pv.ControlCollision(false, false, true, true);
                    pv.ChangeAnimation(9, false);
                }
                else pv.ChangeAnimation(0, true);
                break;
            case "change_melee_3":
                if (pv.isSpecialSkill)
                {
                    pv.ChangeAnimation(10, false);
                    pv.ControlCollision(true, true, true, true);
                }
                else
                {
                    Time.timeScale = 1f;
                    if (gv.isHitted)
                    {
                        pv.ControlCollision(true, true, true, true);
                        pv.ChangeAnimation(10, false);
                    }
                    else pv.ChangeAnimation(0, true);
                }
                break;
            case "transform":
                ApplyTransformLook(pv, hero);
                break;
        }
    }

    void ApplyTransformLook(PlayerView pv, int hero)
    {
        HandlerSoundSkill(hero, 4);
        int L = pv.levelTransform;
        var gm = Manager;
        var hud = gm ? gm.formInfor : null;
        if (hero == KidArko || hero == Tarkon)
        {
            if (L > 1) pv.SetSkin("asc_" + (L - 1).ToString(CultureInfo.InvariantCulture));
            if (hud && hud.avt_Chars && hud.sprs_Arko is not null && (uint)L < (uint)hud.sprs_Arko.Length) hud.avt_Chars.sprite = hud.sprs_Arko[L];
        }
        else if (hero == Brontar)
        {
            pv.SetSkin("asc_" + L.ToString(CultureInfo.InvariantCulture));
            if (hud && hud.avt_Chars && hud.sprs_Brontar is not null && (uint)L < (uint)hud.sprs_Brontar.Length) hud.avt_Chars.sprite = hud.sprs_Brontar[L];
        }
        if (gm) gm.SetNameChar(L + 1);
        var cfg = gm && gm.configManager ? gm.configManager : ConfigManager.instance;
        var buttons = Buttons;
        if (!buttons) return;
        if (cfg && L == cfg.LvChar && buttons.btn_Transform) buttons.btn_Transform.SetEnableBtn(false);
        if (L > 3 && buttons.btn_SpecialSkill_2) Unlock(buttons.btn_SpecialSkill_2);
        if (L > 5 && buttons.btn_SpecialFinal) Unlock(buttons.btn_SpecialFinal);
    }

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
                if (lv) BattleAudio.HeroVoice(lv.voice_Skill, k, 1.2f);
                break;
            case Tarkon:
                if (ls) BattleAudio.HeroSound(ls.Skill_KidArko, k);
                if (lv) BattleAudio.HeroVoice(lv.voice_Skill, k, 1f);
                break;
            case Brontar:
                if (ls && index <= 5) BattleAudio.HeroSound(ls.Skill_KidArko, k);
                if (lv) BattleAudio.HeroVoice(lv.voice_brontar, k, 1f);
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
                if (lv) BattleAudio.HeroVoice(lv.voice_Tu, k, idHero == KidArko ? 1.2f : 1f);
                break;
            case Brontar:
                if (ls) BattleAudio.HeroSound(ls.Tu_KidArko, k);
                break;
        }
    }
}
