// Starts an enemy's chosen attack (pose, effects, charge time, repeats) and, on the named events of its
// animations, fires the enemy skill objects, heals the enemy or returns it to idle. The damage to the
// hero travels with the skill objects. Where each skill leaves the enemy and what it shows while charging
// is the enemy's data (EnemyFiring); what is not said there follows the usual rule below.
using System.Collections;

namespace Stickstorm.Game.Battle;

public partial class HandlerEnemy : Behaviour
{
    public EnemyView enemyView;

    /// <summary>Game seconds between the repeats of an attack's pose.</summary>
    const float RepeatSeconds = 0.6f;
    /// <summary>Game seconds from an attack's start to its pose: the first two attacks wind up longer.</summary>
    const float WindUpSeconds = 1f, WindUpSecondsSkill3 = 0.5f;

    static readonly WaitForSeconds waitPose = new(RepeatSeconds);

    /// <summary>The usual firing point of skills 1, 2 and 3 and its offset in world units (x to the left is negative).</summary>
    static readonly (FiringPoint from, Vector2 offset)[] UsualFiring =
    {
        (FiringPoint.Hand, Vector2.Zero), (FiringPoint.Hand, Vector2.Zero), (FiringPoint.Center, new Vector2(-1.48f, 0f)),
    };
    /// <summary>Height of a rain's start above the camera's centre, world units.</summary>
    public const float SkyHeight = 8f;
    /// <summary>Strength of the shake a skill with a "shake" time gives the camera.</summary>
    public const float SkillShakeStrength = 6f;

    AnimationState subscribed;
    AnimationEventHandler onEvent;

    protected override void Start()
    {
        if (!enemyView) enemyView = GetComponent<EnemyView>();
        Subscribe();
        // Two: an attack's poses may still play while the next one winds up.
        PoseRoutines.Reserve(2);
    }

    void Subscribe()
    {
        var state = View && View.skeleton ? View.skeleton.AnimationState : null;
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

    EnemyView View => enemyView ? enemyView : (enemyView = GetComponent<EnemyView>());

    CameraShake Shaker => View ? View.camShake : null;

    GameObject SpecialOverlay => Shaker ? Shaker.gameObject.Child(0) : null;

    CoreSkill Core(int k)
    {
        var list = View ? View.enemy?.lstSkill : null;
        return list is not null && (uint)k < (uint)list.Count ? list[k]?.coreSkill : null;
    }

    static EnemyFiring FiringOf(CoreSkill c) => c?.Firing ?? EnemyFiring.Usual;

    static Vector3 Position(GameObject anchor) => anchor ? anchor.transform.position : Vector3.Zero;

    /// <summary>Where skill <paramref name="position"/> (0 to 2) leaves the enemy, by its firing data or the usual rule.</summary>
    public static Vector3 FiringPosition(EnemyFiring firing, int position, Vector3 hand, Vector3 centre, Vector3 bossEffect, float cameraY)
    {
        var usual = UsualFiring[Math.Clamp(position, 0, UsualFiring.Length - 1)];
        var from = firing?.From ?? usual.from;
        var offset = firing?.Offset ?? (firing?.From is null ? usual.offset : Vector2.Zero);
        var p = from switch
        {
            FiringPoint.Center => centre,
            FiringPoint.BossEffect => bossEffect,
            FiringPoint.Sky => new Vector3(0f, cameraY + SkyHeight, 0f),
            _ => hand,
        };
        return new Vector3(p.X + offset.X, p.Y + offset.Y, 0f);
    }

    Vector3 FiringPosition(EnemyView ev, CoreSkill c, int position)
    {
        float camY = 0f;
        if (FiringOf(c).From == FiringPoint.Sky) { var cam = Camera.main; camY = cam ? cam.transform.position.Y : 0f; }
        return FiringPosition(FiringOf(c), position, Position(ev.posHandSkill), Position(ev.posCenterHand), Position(ev.eff_skill_boss), camY);
    }

    static void ShowCharge(EnemyView ev, ChargeLook look, bool show)
    {
        if (look == ChargeLook.HandOrb && ev.posCenterHand) ev.posCenterHand.Child(1).Show(show);
        else if (look == ChargeLook.BossOrb) ev.eff_skill_boss.Show(show);
    }

    // ---- starting an attack ------------------------------------------------------------------------

    public void HandlerSkill(int index)
    {
        var ev = View;
        if (!ev) return;
        float t;
        int pose, repeats;
        switch (index)
        {
            case 0:
                BattleAudio.Enemy(SoundIds.EnemyCharge);
                if (FiringOf(Core(0)).Charge == ChargeLook.Overlay)
                {
                    // A charged first skill: the charge loop with the orb between the hands and the veil over the
                    // screen; it does not hold the enemy back.
                    ev.ChangeAnimation(EnemyView.AnimCharge, true);
                    ev.posCenterHand.Child(0).Show(true);
                    SpecialOverlay.Show(true);
                }
                else
                {
                    ev.isUseSkillSpecial = true;
                    ev.isSkill = true;
                    ev.ActiveEffHand(true);
                }
                t = WindUpSeconds; pose = EnemyView.AnimSkill1; repeats = 1;
                break;
            case 1:
                BattleAudio.Enemy(SoundIds.EnemyCharge);
                if (FiringOf(Core(1)).Hold) ev.isUseSkillSpecial = true;
                ev.isSkill = true;
                ev.ActiveEffHand(true);
                t = WindUpSeconds; pose = EnemyView.AnimSkill2; repeats = Core(1)?.CountAction ?? 1;
                break;
            case 2:
                BattleAudio.Enemy(SoundIds.EnemyCharge);
                ev.ChangeAnimation(EnemyView.AnimCharge, true);
                ev.ActiveEffHand(true);
                ShowCharge(ev, FiringOf(Core(2)).Charge, true);
                ev.isUseSkillSpecial = true;
                t = WindUpSecondsSkill3; pose = EnemyView.AnimSkill3; repeats = 1;
                break;
            default:
                return;
        }
        RunCoroutine(IEDeplayChangeAnim(t, pose, repeats));
    }

    /// <summary>After <paramref name="t"/> game seconds, pose <paramref name="idAnim"/> played <paramref name="countAction"/>
    /// times, <see cref="RepeatSeconds"/> apart. Every attack runs one, so the sequence objects are kept and reused.</summary>
    public IEnumerator IEDeplayChangeAnim(float t, int idAnim, int countAction)
    {
        var r = PoseRoutines.Take();
        r.wait = t; r.pose = idAnim; r.repeats = countAction;
        return r;
    }

    RoutineSet<PoseRoutine> poseRoutines;
    RoutineSet<PoseRoutine> PoseRoutines => poseRoutines ??= new RoutineSet<PoseRoutine>(() => new PoseRoutine(this));

    // A copy's attacks pose the copy: its sequences are its own, not the template's.
    protected override void OnCloned(Component original) => poseRoutines = null;

    sealed class PoseRoutine(HandlerEnemy owner) : ReusableRoutine
    {
        public float wait;
        public int pose, repeats;
        int step, done;

        protected override void Begin() { step = 0; done = 0; }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = BattleWaits.Seconds(wait);
                return true;
            }
            if (done >= repeats) return false;
            owner.View.ChangeAnimation(pose, false);
            done++;
            Current = waitPose;
            return true;
        }
    }

    // ---- animation events --------------------------------------------------------------------------

    public void HandleEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e is not null) HandleEvent(e.Name);
    }

    /// <summary>The action of an enemy animation event by its name; "to_idle" is handled first.</summary>
    public void HandleEvent(string name)
    {
        var ev = View;
        if (!ev) return;
        if (name == AnimEvents.ToIdle)
        {
            SpecialOverlay.Show(false);
            ev.ChangeAnimation(EnemyView.AnimIdle, true);
            ev.ActiveEffHand(false);
            ev.isUseSkillSpecial = false;
            ev.isChange = false;
            ev.isSkill = false;
        }
        switch (name)
        {
            case AnimEvents.Attack1: Attack1(ev); break;
            case AnimEvents.Attack2: Attack2(ev); break;
            case AnimEvents.Attack3: Attack3(ev); break;
            // Every look's first attack raises it; only a healer mends.
            case AnimEvents.ToRegenHealth: if (ev.enemy?.definition is { Healer: true }) RegenHealth(ev); break;
        }
    }

    ActionSkill Spawner(EnemyView ev) => ev.gameView ? ev.gameView.actionSkill : null;

    void Attack1(EnemyView ev)
    {
        var c = Core(0);
        if (c is null) return;
        var p = FiringPosition(ev, c, 0);
        if (c.Firing?.Shake > 0f && Shaker) Shaker.Shake(c.Firing.Shake, SkillShakeStrength);
        BattleAudio.Enemy(SoundIds.EnemyFire);
        BattleAudio.EnemyVoice(SoundIds.EnemyShout);
        BattleAudio.Enemy(SoundIds.EnemyFire);
        var spawner = Spawner(ev);
        if (spawner) spawner.ActionSkillBoss(ev.ID, c.IndexSkill, p, c.TimeDir, c.CountAction);
    }

    void Attack2(EnemyView ev)
    {
        var c = Core(1);
        if (c is null) return;
        BattleAudio.Enemy(SoundIds.EnemyVolley);
        BattleAudio.EnemyVoice(SoundIds.EnemyShout);
        var p = FiringPosition(ev, c, 1);
        var spawner = Spawner(ev);
        if (!spawner) return;
        if (c.idGroup == 1) spawner.ActionSkillBoss(ev.ID, c.IndexSkill, p, c.TimeDir, c.CountAction);
        spawner.ActionSkillBoss_Down(c.IndexSkill, c.TimeDelay, RainCount(c), p);
    }

    /// <summary>Copies in the rain of skill 2: the skill's "rain", only in the rain pattern (idGroup 2).</summary>
    public static int RainCount(CoreSkill c) => c is { idGroup: 2 } ? Math.Max(0, FiringOf(c).Rain) : 0;

    void Attack3(EnemyView ev)
    {
        var c = Core(2);
        if (c is null) return;
        var p = FiringPosition(ev, c, 2);
        ShowCharge(ev, FiringOf(c).Charge, false);
        BattleAudio.Enemy(SoundIds.EnemyBlast);
        var spawner = Spawner(ev);
        if (!spawner) return;
        if (c.idGroup == 1) spawner.ActionSkillBoss(ev.ID, c.IndexSkill, p, c.TimeDir, c.CountAction);
        else if (c.idGroup == 3) spawner.ActionSkill_BossPoints(c.IndexSkill, Position(ev.posCenterHand), Position(ev.eff_skill_boss));
    }

    void RegenHealth(EnemyView ev)
    {
        var spawner = Spawner(ev);
        var at = ev.transform.position;
        if (spawner) BattleEffects.Spawn(spawner.eff_RegenHealth, new Vector3(at.X, at.Y - 1f, 0f), 1f);
        BattleAudio.Enemy(SoundIds.EnemyBlast);
        var c = Core(0);
        if (c is null || ev.isDead) return;
        ev.heath = BattleMath.EnemyHealed(ev.heath, c.Dame, ev.healthDefault);
    }
}
