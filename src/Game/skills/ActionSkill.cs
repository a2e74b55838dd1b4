// The battle's skill spawner. It holds the templates of every hero and enemy skill object and the common hit
// and pickup effects, turns a handler's request into objects in the arena, and stamps each object's damage on
// its carrier at birth, chosen by the object's tag. How an object then moves, hits and ends is its own business.
using System.Collections;

namespace Stickstorm.Game.Skills;

/// <summary>The rows of the damage-by-tag table an operation consults.</summary>
[Flags]
public enum StampRows
{
    None = 0,
    HeroSingle = 1 << 0,
    HeroMulti = 1 << 1,
    HeroSpecial1 = 1 << 2,
    HeroSpecial2 = 1 << 3,
    EnemySingle = 1 << 4,
    EnemyMulti = 1 << 5,
    Ene3 = 1 << 6,
    Ene1 = 1 << 7,

    /// <summary>The hero's four rows (kid skills, rotated bursts).</summary>
    Hero = HeroSingle | HeroMulti | HeroSpecial1 | HeroSpecial2,
    /// <summary>The rows of the one-by-one creation sequence.</summary>
    Shots = HeroSingle | HeroMulti,
    Enemy = EnemySingle | EnemyMulti | Ene3 | Ene1,
}

/// <summary>The battle values a stamped damage is worked out from.</summary>
public struct StampInputs
{
    public float dameSkillSingle, dameSkillMuti, dameSkillSpecial1, dameSkillSpecial2;
    public int levelTransform;
    public float MaxManaPL, maxManaEnemy;
    public int EN_dameSkill1, EN_dameSkill2, EN_dameSkill3;
}

public class ActionSkill : Behaviour
{
    /// <summary>Copies in the hero 1 fan of single shots.</summary>
    public const int FanCount = 5;
    /// <summary>The fan's vertical offsets start here and step down by <see cref="FanStep"/>.</summary>
    public const float FanTop = 3.9f, FanStep = -1.3f;
    /// <summary>Seconds hero 2's special skill 2 object lasts, whatever its skill's life time says.</summary>
    public const float BrontarSpecial2Life = 1.6f;
    /// <summary>Seconds between the copies of the one-by-one creation sequence.</summary>
    public const float CreateInterval = 0.2f;
    /// <summary>Seconds the two-point enemy objects last.</summary>
    public const float BossPointsLife = 0.75f;

    public GameView gameView;
    public GameObject eff_transformKid;
    public GameObject[] lstSkillKidArko = Array.Empty<GameObject>();
    public GameObject[] lstSkillTarkon = Array.Empty<GameObject>();
    public GameObject[] lstSkillBrontar = Array.Empty<GameObject>();
    public GameObject[] lstSkillEnemy1 = Array.Empty<GameObject>();
    public GameObject pet_Dragon;
    public GameObject eff_RegenHealth;
    public GameObject[] lstEffHit_Arko = Array.Empty<GameObject>();
    public GameObject[] lstHit_EnemyByArko = Array.Empty<GameObject>();
    public GameObject eff_coins;
    public GameObject eff_dau;
    public GameObject eff_Teleport;
    /// <summary>The copy most recently made by <see cref="IECreateObj"/>.</summary>
    public GameObject obj;

    static readonly WaitForSeconds waitCreate = new(CreateInterval);

    GameView Arena => gameView ? gameView : (gameView = GameView.instance);

    // ---- damage by tag -----------------------------------------------------------------------------

    /// <summary>
    /// The damage the tag table gives an object tagged <paramref name="tag"/>, when the tag's row is one of
    /// <paramref name="rows"/>; false for any other tag (the object is then left without damage).
    /// </summary>
    public static bool TryDamageForTag(string tag, StampRows rows, in StampInputs v, out float dame)
    {
        dame = 0f;
        switch (tag)
        {
            case Tags.PlayerSkillSingle when (rows & StampRows.HeroSingle) != 0:
                dame = BattleMath.SingleDamage(v.dameSkillSingle, v.levelTransform); return true;
            case Tags.PlayerSkillMulti when (rows & StampRows.HeroMulti) != 0:
                dame = BattleMath.MultiDamage(v.dameSkillMuti, v.levelTransform); return true;
            case Tags.PlayerSkillSpecial1 when (rows & StampRows.HeroSpecial1) != 0:
                dame = BattleMath.Special1Damage(v.MaxManaPL, v.dameSkillSpecial1); return true;
            case Tags.PlayerSkillSpecial2 when (rows & StampRows.HeroSpecial2) != 0:
                dame = BattleMath.Special2Damage(v.MaxManaPL, v.dameSkillSpecial2); return true;
            case Tags.EnemySkillSingle when (rows & StampRows.EnemySingle) != 0:
                dame = BattleMath.EnemySkillDamage(v.maxManaEnemy, v.EN_dameSkill1); return true;
            case Tags.EnemySkillMulti when (rows & StampRows.EnemyMulti) != 0:
                dame = BattleMath.EnemySkillDamage(v.maxManaEnemy, v.EN_dameSkill2); return true;
            case Tags.Ene3 when (rows & StampRows.Ene3) != 0:
                dame = BattleMath.EnemySkillDamage(v.maxManaEnemy, v.EN_dameSkill3); return true;
            case Tags.Ene1 when (rows & StampRows.Ene1) != 0:
                dame = BattleMath.EnemySkillDamage(v.maxManaEnemy, v.EN_dameSkill1); return true;
        }
        return false;
    }

    /// <summary>The arena's present values (zeros for what is missing).</summary>
    public StampInputs CurrentInputs()
    {
        var v = new StampInputs();
        var gv = Arena;
        if (!gv) return v;
        v.MaxManaPL = gv.MaxManaPL;
        v.maxManaEnemy = gv.maxManaEnemy;
        v.EN_dameSkill1 = gv.EN_dameSkill1;
        v.EN_dameSkill2 = gv.EN_dameSkill2;
        v.EN_dameSkill3 = gv.EN_dameSkill3;
        var pv = gv.playerView;
        if (pv)
        {
            v.levelTransform = pv.levelTransform;
            var h = pv.Handler;
            if (h)
            {
                v.dameSkillSingle = h.dameSkillSingle;
                v.dameSkillMuti = h.dameSkillMuti;
                v.dameSkillSpecial1 = h.dameSkillSpecial1;
                v.dameSkillSpecial2 = h.dameSkillSpecial2;
            }
        }
        return v;
    }

    /// <summary>Writes the tag's damage into the object's carrier; objects without a carrier or a known tag are left alone.</summary>
    public void Stamp(GameObject copy, StampRows rows, bool logMulti = false)
    {
        if (!copy) return;
        var carrier = copy.GetComponent<IGetDamages>();
        if (carrier is null) return;
        var v = CurrentInputs();
        if (!TryDamageForTag(copy.tag, rows, v, out float dame)) return;
        // The kid's multi shot is the one number worth seeing in the log when tuning.
        if (logMulti && copy.tag == Tags.PlayerSkillMulti) Log.Info("dame in Action Skill : " + dame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        carrier.GetDame(dame);
    }

    // ---- warm pools ---------------------------------------------------------------------------------

    // Copies the busiest fights keep out at once (hits last 1 s, the fan shots 2 s, five per cast). The pool
    // makes more when a fight needs them; these only keep the first seconds of a battle from building them.
    const int WarmHits = 16, WarmMeleeHits = 24, WarmFans = 5 * FanCount, WarmMultis = 10, WarmFew = 2;
    /// <summary>Copies of each enemy skill the level's enemies use: a volley or a rain of several, and the
    /// last attack's still flying.</summary>
    const int WarmEnemySkill = 6;

    /// <summary>Fills the pool with sleeping copies of the battle's effects and of hero <paramref name="idHero"/>'s
    /// pooled shots (the kid's grown form included), so the fight does not build them on its first hits.</summary>
    public void PrewarmPools(int idHero)
    {
        var pool = ObjectPool.Current;
        (creations ??= new RoutineSet<Creation>()).Add(new Creation(this));
        // Woken now: their particle and trail buffers are made here, not on the fight's first hits.
        void Warm(GameObject template, int count) { if (template) pool.Prewarm(template, count, awake: true); }
        var enemyHits = lstHit_EnemyByArko ?? Array.Empty<GameObject>();
        for (int i = 0; i < enemyHits.Length; i++) Warm(enemyHits[i], i == 0 ? WarmHits : i == 3 ? WarmMeleeHits : WarmFew);
        var heroHits = lstEffHit_Arko ?? Array.Empty<GameObject>();
        for (int i = 0; i < heroHits.Length; i++) Warm(heroHits[i], WarmFew);
        Warm(eff_coins, WarmFew);
        Warm(eff_dau, WarmFew);
        Warm(eff_Teleport, WarmFew);
        Warm(eff_RegenHealth, WarmFew);
        if (idHero == 0 || idHero == 1)
        {
            Warm(SkillLife.Slot(lstSkillTarkon, 1), WarmFans);
            Warm(SkillLife.Slot(lstSkillTarkon, 2), WarmMultis);
            // The special-2 ball and the final dragon: one out at a time, the next cast may come before it has gone.
            Warm(SkillLife.Slot(lstSkillTarkon, 3), WarmFew);
            Warm(SkillLife.Slot(lstSkillTarkon, 4), WarmFew);
        }
        else if (idHero == 2)
        {
            Warm(SkillLife.Slot(lstSkillBrontar, 2), WarmMultis);
            Warm(SkillLife.Slot(lstSkillBrontar, 4), WarmFew);
        }
    }

    /// <summary>Fills the pool with sleeping copies of the skills these enemies fire.</summary>
    public void PrewarmEnemySkills(List<Enemy> enemies)
    {
        if (enemies is null) return;
        var pool = ObjectPool.Current;
        foreach (var enemy in enemies)
        {
            if (enemy?.lstSkill is null) continue;
            foreach (var skill in enemy.lstSkill)
            {
                var template = skill?.coreSkill is { } c ? SkillLife.Slot(lstSkillEnemy1, c.IndexSkill) : null;
                if (SkillLife.Reusable(template)) pool.Prewarm(template, WarmEnemySkill, awake: true);
            }
        }
    }

    // ---- hero skills -------------------------------------------------------------------------------

    /// <summary>Fires hero skill <paramref name="indexSkill"/> of hero <paramref name="idHero"/> at <paramref name="posStart"/>.</summary>
    public void ActionSkill1(int idHero, int indexSkill, Vector3 posStart, Vector3 posEnd, float timeDeplay, float timeDir, float countAction, float dame, int canMove)
    {
        GameObject made = null;
        switch (idHero)
        {
            case 2:
            {
                var before = obj;
                RunCoroutine(IECreateObj(null, lstSkillBrontar, indexSkill, 0, countAction, posStart));
                // The sequence made its first copy just now. Only that copy is cut short: with nothing made,
                // obj still names an older object that is none of this skill's business.
                if (indexSkill == 3 && obj && !ReferenceEquals(obj, before)) SkillLife.End(obj, BrontarSpecial2Life);
                break;
            }
            case 1 when indexSkill != 1:
                RunCoroutine(IECreateObj(null, lstSkillTarkon, indexSkill, 0, countAction, posStart));
                break;
            case 1:
                FireFan(posStart);
                break;
            case 0:
            {
                var template = SkillLife.Slot(lstSkillKidArko, indexSkill);
                if (!template) return;
                made = Instantiate(template, posStart, template.transform.localEulerAngles);
                Stamp(made, StampRows.Hero, logMulti: true);
                break;
            }
        }
        // Only the kid's copy is timed here; the other heroes' objects end by their own components.
        if (made) RunCoroutine(IEDestroyObject(timeDir, made));
    }

    /// <summary>The hero 1 fan: five pooled single shots on five heights in one frame, and one sound.</summary>
    void FireFan(Vector3 posStart)
    {
        var template = SkillLife.Slot(lstSkillTarkon, 1);
        if (!template) return;
        var pool = ObjectPool.Current;
        float y = FanTop;
        for (int i = 0; i < FanCount; i++)
        {
            var shot = pool.Spawn(template, posStart);
            if (!shot) return;
            Stamp(shot, StampRows.HeroSingle);
            y += FanStep;
            var single = shot.GetComponent<SkillSingleNew>();
            if (!single) continue;
            single.yMax = y;
            single.Skill(i == 0 ? 0 : i <= 2 ? Rng.Range(1, 5) : Rng.Range(5, 9));
            if (i == 0) single.PlaySound();
        }
    }

    /// <summary>Fires a burst of <paramref name="countAction"/> copies at once, turned to <paramref name="angle"/> degrees (heroes 1 and 2).</summary>
    public void ActionSkillRotation(int idHero, int indexSkill, Vector3 posStart, Vector3 posEnd, float timeDeplay, float timeDir, float countAction, float dame, int canMove, float angle)
    {
        for (int i = 0; i < countAction; i++)
        {
            GameObject copy = null;
            if (idHero == 0)
            {
                var template = SkillLife.Slot(lstSkillKidArko, indexSkill);
                if (!template) return;
                copy = Instantiate(template, posStart, Vector3.Zero);
            }
            else if (idHero == 1 || idHero == 2)
            {
                var template = SkillLife.Slot(idHero == 1 ? lstSkillTarkon : lstSkillBrontar, indexSkill);
                if (!template) return;
                copy = Instantiate(template, posStart, Vector3.Zero);
                copy.transform.localEulerAngles = new Vector3(0f, 0f, angle);
            }
            if (copy) Stamp(copy, StampRows.Hero);
        }
    }

    /// <summary>
    /// Makes copies of slot <paramref name="index"/> one after another, 0.2 s apart, while <paramref name="count"/>
    /// is below <paramref name="countAction"/>. Slot 2 (the multi shot) and the held balls come from the pool.
    /// Each copy becomes <see cref="obj"/> and the hero's held skill.
    /// </summary>
    public IEnumerator IECreateObj(GameObject obj, GameObject[] lst, int index, int count, float countAction, Vector3 posStart)
    {
        var run = (creations ??= new RoutineSet<Creation>()).Free() ?? creations.Add(new Creation(this));
        run.lst = lst;
        run.index = index;
        run.first = count;
        run.countAction = countAction;
        run.posStart = posStart;
        return run;
    }

    // Made once and run again for every cast (see RoutineSet); a copy of the spawner makes its own.
    RoutineSet<Creation> creations;

    protected override void OnCloned(Component original) => creations = null;

    /// <summary>One run of the one-by-one creation: a copy, a wait, again while the count is short.</summary>
    sealed class Creation(ActionSkill spawner) : ReusableRoutine
    {
        public GameObject[] lst;
        public int index, first;
        public float countAction;
        public Vector3 posStart;
        int count;

        protected override void Begin() => count = first;

        public override bool MoveNext()
        {
            if (!(count < countAction)) { lst = null; return false; }
            if (!spawner.CreateOne(lst, index, posStart)) { lst = null; return false; }
            count++;
            Current = waitCreate;
            return true;
        }
    }

    bool CreateOne(GameObject[] lst, int index, Vector3 posStart)
    {
        var template = SkillLife.Slot(lst, index);
        if (!template) return false;
        var copy = index == 2 || SkillLife.IsHeldBall(template) ? ObjectPool.Current.Spawn(template, posStart) : Instantiate(template, posStart, Vector3.Zero);
        if (!copy) return false;
        this.obj = copy;
        var gv = Arena;
        if (gv && gv.playerView) gv.playerView.skill = copy;
        Stamp(copy, StampRows.Shots);
        return true;
    }

    /// <summary>Waits <paramref name="t"/> seconds, then removes <paramref name="objSkill"/> if it is still there.</summary>
    public IEnumerator IEDestroyObject(float t, GameObject objSkill)
    {
        yield return BattleWaits.Seconds(t);
        if (objSkill) SkillLife.End(objSkill);
    }

    // ---- enemy skills ------------------------------------------------------------------------------

    /// <summary>One enemy skill object from slot <paramref name="indexSkill"/>, stamped, removed after <paramref name="timeDir"/> s.</summary>
    public void ActionSkillBoss(int idEnemy, int indexSkill, Vector3 posStart, float timeDir, float countAction)
    {
        var template = SkillLife.Slot(lstSkillEnemy1, indexSkill);
        if (!template) return;
        bool pooled = timeDir > 0f && SkillLife.Reusable(template);
        var copy = pooled ? ObjectPool.Current.Spawn(template, posStart, template.transform.localEulerAngles)
            : Instantiate(template, posStart, template.transform.localEulerAngles);
        Stamp(copy, StampRows.Enemy);
        // A pooled copy may be given back early (it hit, or reached its end) and serve another attack before
        // this time is up: the pool's own timer ends only the use it was set for.
        if (pooled) SkillLife.End(copy, timeDir);
        else RunCoroutine(IEDestroyObject(timeDir, copy));
    }

    /// <summary>The same enemy skill at two points at once; unstamped, each removed after 0.75 s.</summary>
    public void ActionSkill_BossPoints(int indexSkill, Vector3 posSkill1, Vector3 posSkill2)
    {
        var template = SkillLife.Slot(lstSkillEnemy1, indexSkill);
        if (!template) return;
        var a = SkillLife.Make(template, posSkill1, Vector3.Zero);
        var b = SkillLife.Make(template, posSkill2, Vector3.Zero);
        SkillLife.End(a, BossPointsLife);
        SkillLife.End(b, BossPointsLife);
    }

    /// <summary>A rain: <paramref name="maxSkill"/> copies at <paramref name="posStart"/>, <paramref name="timeIns"/> s apart.</summary>
    public void ActionSkillBoss_Down(int indexSkill, float timeIns, int maxSkill, Vector3 posStart)
    {
        RunCoroutine(DownSkill(indexSkill, timeIns, maxSkill, posStart));
    }

    public IEnumerator DownSkill(int indexSkill, float timeIns, int maxSkill, Vector3 posStart)
    {
        var wait = BattleWaits.Seconds(timeIns);
        for (int k = 0; k < maxSkill; k++)
        {
            var template = SkillLife.Slot(lstSkillEnemy1, indexSkill);
            if (!template) yield break;
            SkillLife.Make(template, posStart, template.transform.localEulerAngles);
            yield return wait;
        }
    }
}
