// Starts an enemy's chosen attack (pose, effects, charge time, repeats) and, on the named events of its
// animations, fires the enemy skill objects, heals the enemy or returns it to idle. The damage to the
// hero travels with the skill objects.
using System.Collections;

namespace Stickstorm.Game.Battle;

public partial class HandlerEnemy : Behaviour
{
    public EnemyView enemyView;

    static readonly WaitForSeconds waitPose = new(0.6f);

    AnimationState subscribed;
    AnimationEventHandler onEvent;

    protected override void Start()
    {
        if (!enemyView) enemyView = GetComponent<EnemyView>();
        Subscribe();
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

    static Vector3 Position(GameObject anchor) => anchor ? anchor.transform.position : Vector3.Zero;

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
                BattleAudio.Enemy(0);
                if (ev.ID == 25)
                {
                    ev.ChangeAnimation(5, true);
                    ev.posCenterHand.Child(0).Show(true);
                    SpecialOverlay.Show(true);
                }
                else
                {
                    ev.isUseSkillSpecial = true;
                    ev.isSkill = true;
                    ev.ActiveEffHand(true);
                }
                t = 1f; pose = 4; repeats = 1;
                break;
            case 1:
                BattleAudio.Enemy(0);
                if (ev.ID == 1) ev.isUseSkillSpecial = true;
                ev.isSkill = true;
                ev.ActiveEffHand(true);
                t = 1f; pose = 6; repeats = Core(1)?.CountAction ?? 1;
                break;
            case 2:
                BattleAudio.Enemy(0);
                ev.ChangeAnimation(5, true);
                ev.ActiveEffHand(true);
                if (ev.ID == 4 || ev.ID == 16) ev.posCenterHand.Child(1).Show(true);
                if (ev.ID == 17) ev.eff_skill_boss.Show(true);
                ev.isUseSkillSpecial = true;
                t = 0.5f; pose = 7; repeats = 1;
                break;
            default:
                return;
        }
        RunCoroutine(IEDeplayChangeAnim(t, pose, repeats));
    }

    public IEnumerator IEDeplayChangeAnim(float t, int idAnim, int countAction)
    {
        yield return BattleWaits.Seconds(t);
        for (int i = 0; i < countAction; i++)
        {
            View.ChangeAnimation(idAnim, false);
            yield return waitPose;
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
        if (name == "to_idle")
        {
            SpecialOverlay.Show(false);
            ev.ChangeAnimation(1, true);
            ev.ActiveEffHand(false);
            ev.isUseSkillSpecial = false;
            ev.isChange = false;
            ev.isSkill = false;
        }
        switch (name)
        {
            case "attack_1": Attack1(ev); break;
            case "attack_2": Attack2(ev); break;
            case "attack_3": Attack3(ev); break;
            case "to_regenhealth": RegenHealth(ev); break;
        }
    }

    ActionSkill Spawner(EnemyView ev) => ev.gameView ? ev.gameView.actionSkill : null;

    void Attack1(EnemyView ev)
    {
        var c = Core(0);
        if (c is null) return;
        Vector3 p;
        var hand = Position(ev.posCenterHand);
        switch (ev.ID)
        {
            case 10:
                if (Shaker) Shaker.Shake(2f, 6f);
                p = new Vector3(hand.X - 2.5f, hand.Y - 0.3f, 0f);
                break;
            case 16: p = new Vector3(hand.X - 2.2f, hand.Y + 0.5f, 0f); break;
            case 21:
            {
                var s = Position(ev.posHandSkill);
                p = new Vector3(s.X - 1f, s.Y + 0.3f, 0f);
                break;
            }
            default: p = Position(ev.posHandSkill); break;
        }
        BattleAudio.Enemy(1);
        BattleAudio.EnemyVoice(1);
        BattleAudio.Enemy(1);
        var spawner = Spawner(ev);
        if (spawner) spawner.ActionSkillBoss(ev.ID, c.IndexSkill, p, c.TimeDir, c.CountAction);
    }

    void Attack2(EnemyView ev)
    {
        var c = Core(1);
        if (c is null) return;
        BattleAudio.Enemy(2);
        BattleAudio.EnemyVoice(1);
        Vector3 p;
        if (ev.ID == 17 || ev.ID == 22) p = Position(ev.posCenterHand);
        else if (ev.ID == 18 || ev.ID == 20)
        {
            var cam = Camera.main;
            p = new Vector3(0f, (cam ? cam.transform.position.Y : 0f) + 8f, 0f);
        }
        else p = Position(ev.posHandSkill);
        var spawner = Spawner(ev);
        if (!spawner) return;
        if (c.idGroup == 1) spawner.ActionSkillBoss(ev.ID, c.IndexSkill, p, c.TimeDir, c.CountAction);
        spawner.ActionSkillBoss_Down(c.IndexSkill, c.TimeDelay, RainCount(ev.ID, c.idGroup), p);
    }

    /// <summary>Copies in the rain of skill 2: six for kinds 18 and 20, four for 22, only in the rain pattern.</summary>
    public static int RainCount(int idEnemy, int idGroup)
    {
        if (idGroup != 2) return 0;
        if (idEnemy == 18 || idEnemy == 20) return 6;
        if (idEnemy == 22) return 4;
        return 0;
    }

    void Attack3(EnemyView ev)
    {
        var c = Core(2);
        if (c is null) return;
        var p = Attack3Point(ev.ID, Position(ev.posCenterHand), Position(ev.posHandSkill), Position(ev.eff_skill_boss));
        if (ev.ID == 4 || ev.ID == 16) ev.posCenterHand.Child(1).Show(false);
        if (ev.ID == 17) ev.eff_skill_boss.Show(false);
        BattleAudio.Enemy(3);
        var spawner = Spawner(ev);
        if (!spawner) return;
        if (c.idGroup == 1) spawner.ActionSkillBoss(ev.ID, c.IndexSkill, p, c.TimeDir, c.CountAction);
        else if (c.idGroup == 3) spawner.ActionSkill_BossPoints(c.IndexSkill, Position(ev.posCenterHand), Position(ev.eff_skill_boss));
    }

    /// <summary>Where skill 3 leaves each kind's hands (or its boss effect).</summary>
    public static Vector3 Attack3Point(int id, Vector3 centerHand, Vector3 handSkill, Vector3 bossEffect) => id switch
    {
        2 or 11 or 12 => new Vector3(centerHand.X, centerHand.Y, 0f),
        5 => new Vector3(centerHand.X - 1.6f, centerHand.Y + 0.5f, 0f),
        9 => new Vector3(centerHand.X - 0.4f, centerHand.Y + 0.6f, 0f),
        15 => new Vector3(centerHand.X - 1.48f, centerHand.Y - 0.6f, 0f),
        17 => new Vector3(handSkill.X - 1.48f, handSkill.Y - 0.6f, 0f),
        22 => bossEffect,
        _ => new Vector3(centerHand.X - 1.48f, centerHand.Y, 0f),
    };

    void RegenHealth(EnemyView ev)
    {
        var spawner = Spawner(ev);
        var at = ev.transform.position;
        if (spawner) BattleEffects.Spawn(spawner.eff_RegenHealth, new Vector3(at.X, at.Y - 1f, 0f), 1f);
        BattleAudio.Enemy(3);
        var c = Core(0);
        if (c is null || ev.isDead) return;
        ev.heath = BattleMath.EnemyHealed(ev.heath, c.Dame, ev.healthDefault);
    }
}
