// The autoplayer: plays a battle through the player's own inputs with a simple, sensible strategy, so that
// the levels can be played headless to check their balance.
//
// It looks at what a player sees (the fighters and the hero's pose, the bars, the glow of an enemy charging,
// the shots in the air, which buttons are lit and how full their mana sweeps are) and remembers what a player
// would (how much each skill took from the mana bar the last time, which enemy it tapped a moment ago). It
// reads no skill value or timer of the battle. It acts only by touching: a finger held on the floor that the
// hero follows, taps on enemies for the melee dash, and presses of the skill buttons. The battle code decides
// what each input does. It reacts every ThinkSeconds of real time, like a player who is quick but not instant, and
// all its choices come from its own seeded random source, so a run repeats exactly.
//
// Strategy, in order of preference when the hero is free to act:
//   transform while the transform button is lit (each step doubles the hero and refills him);
//   the final skill when the mana bar is full; special skill 2 and special skill 1 when mana is high;
//   a multi or single shot when mana is comfortably above what the specials need;
//   otherwise the free melee dash on the nearest enemy that is not winding up an attack.
// Between actions the finger keeps the hero moving between lanes, away from enemy shots in flight and out
// of the lane of an enemy that is charging.
namespace Stickstorm.Game.Battle.Bot;

public sealed class BotSettings
{
    /// <summary>Seconds (real time) between two decisions.</summary>
    public float ThinkSeconds = 0.1f;
    /// <summary>Move out of the way of enemy shots and charging enemies.</summary>
    public bool Dodge = true;
    public bool UseTransform = true;
    public bool UseSkills = true;
    public bool UseMelee = true;
    /// <summary>Share of the mana bar above which special skills are used.</summary>
    public float SpecialShare = 0.55f;
    /// <summary>Share of the mana bar the final skill waits for.</summary>
    public float FinalShare = 0.98f;
    /// <summary>Shots are fired only while this share of the bar stays after paying.</summary>
    public float ShotReserveShare = 0.45f;
    /// <summary>Seconds to keep away from skill buttons after a press was refused.</summary>
    public float RefusalBackoffSeconds = 1.5f;
    /// <summary>Seconds between lane changes when nothing threatens the hero.</summary>
    public float LaneChangeSeconds = 2.5f;
}

/// <summary>What the bot has done; read by tests and the balance report.</summary>
public sealed class BotStats
{
    public int Taps, Moves, Refused;
    /// <summary>Commands that changed nothing: the hero dropped them.</summary>
    public int Dropped;
    /// <summary>Stopwatch ticks spent deciding (the bot's own share of a benchmark's time).</summary>
    public long ThinkTicks;
    /// <summary>Bytes the bot's decisions allocated (it should allocate none once a battle runs).</summary>
    public long ThinkBytes;
    /// <summary>Accepted presses by skill index (1 to 7).</summary>
    public readonly int[] Presses = new int[8];
}

public sealed class BattleBot : IWorldSystem
{
    public readonly BotSettings settings;
    public readonly BotStats stats = new();
    /// <summary>Hands off: the finger lifts and the bot does nothing until cleared.</summary>
    public bool Paused;
    readonly World world;
    readonly System.Random random;
    readonly BotInput hands;

    float nextThink;
    float refusedUntil;
    float nextLaneChange;
    int preferredLane;
    Vector3 holdTarget;
    bool holding;
    GameManager subscribedManager;
    Action onRefused;

    // Scratch space, kept between decisions so that playing allocates nothing.
    readonly List<Collider2D> overlaps = new(64);
    readonly Threat[] threats = new Threat[64];
    int threatCount;
    readonly Threat[] previous = new Threat[64];
    int previousCount;
    float previousTime = -1f;
    readonly List<EnemyView> enemies = new(16);

    struct Threat
    {
        public Collider2D collider;
        public Vector2 center, half, velocity;
    }

    /// <summary>Lanes the hero moves between, as heights on the floor.</summary>
    static readonly float[] LaneHeights = { 2f, 1f, 0f, -1f, -2f, -3f };

    /// <summary>Half size of the hero's body as the bot keeps it clear of shots.</summary>
    static readonly Vector2 HeroHalf = new(0.6f, 1.3f);

    public BattleBot(World world, int seed, BotSettings settings = null)
    {
        this.world = world;
        this.settings = settings ?? new BotSettings();
        random = new System.Random(seed);
        hands = new BotInput(world);
        preferredLane = 2;
    }

    /// <summary>Adds a bot to a world; it plays whatever battle the world holds.</summary>
    public static BattleBot Attach(World world, int seed, BotSettings settings = null) => world.AddSystem(new BattleBot(world, seed, settings));

    /// <summary>Decides once a reaction time, from the state at the start of the frame.</summary>
    public void EarlyUpdate()
    {
        if (!ReferenceEquals(World.Current, world)) return;
        hands.Tick();
        float now = Time.unscaledTime;
        if (now < nextThink) return;
        nextThink = now + settings.ThinkSeconds;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        pressBytes = 0;
        Think(now);
        // What a press sets off belongs to the battle, not to the bot.
        stats.ThinkBytes += GC.GetAllocatedBytesForCurrentThread() - b0 - pressBytes;
        stats.ThinkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    void Think(float now)
    {
        var gm = GameManager.instance;
        var gv = GameView.instance;
        if (Paused || !gm || !gv) { LetGo(); return; }
        ListenForRefusals(gm);
        if (!gm.isStartGaming || gm.isEndGame || gv.isChangeMap) { LetGo(); return; }
        var hero = gv.playerView;
        if (!hero || !hero.gameObject.activeInHierarchy) { LetGo(); return; }
        var cam = gv.cam ? gv.cam : Camera.main;
        if (!cam) return;

        CollectEnemies(gv);
        SenseThreats(now);

        CheckLastCommand(hero, now);
        if (!Busy(hero, now) && Act(gm, gv, hero, cam, now)) return;
        if (!hero.isAttackMelee && !hero.isSpecialSkill) Steer(gv, hero, cam, now);
    }

    // ---- is the hero free? -------------------------------------------------------------------------

    static bool RestingPose(string anim) => HeroAnim.IsResting(anim);

    /// <summary>
    /// Whether the hero is in the middle of an action, as a player sees it: a pose that is not standing or
    /// walking, or the hero still beside the enemy he dashed to (his strikes may end in the guard pose a
    /// moment before the dash takes him back).
    /// </summary>
    bool Busy(PlayerView hero, float now)
    {
        if (hands.Tapping || now < commandSettles) return true;
        return !RestingPose(hero.nameAnimation) || hero.Action != HeroAction.Idle;
    }
    /// <summary>Seconds after a command during which its effect is awaited.</summary>
    const float CommandSeconds = 0.3f;
    /// <summary>Seconds a command that did nothing is left alone.</summary>
    const float IneffectiveBackoffSeconds = 3f;

    int lastCommand;
    float commandSettles;
    bool commandSeen;
    readonly float[] commandBlockedUntil = new float[8];

    void Issued(int command, float now)
    {
        lastCommand = command;
        commandSettles = now + CommandSeconds;
        commandSeen = false;
    }

    /// <summary>A command that changed nothing (dropped by the hero) is not tried again for a while.</summary>
    void CheckLastCommand(PlayerView hero, float now)
    {
        if (lastCommand == 0) return;
        if (!RestingPose(hero.nameAnimation) || hero.isAttackMelee) commandSeen = true;
        if (now < commandSettles) return;
        if (!commandSeen && !refusedNow)
        {
            commandBlockedUntil[lastCommand] = now + IneffectiveBackoffSeconds;
            stats.Dropped++;
        }
        lastCommand = 0;
    }

    bool Allowed(int command, float now) => now >= commandBlockedUntil[command];

    void LetGo()
    {
        if (holding) { hands.Release(); holding = false; }
    }

    void ListenForRefusals(GameManager gm)
    {
        if (ReferenceEquals(gm, subscribedManager)) return;
        onRefused ??= OnRefused;
        if (subscribedManager) subscribedManager.NotEnoughMana -= onRefused;
        gm.NotEnoughMana += onRefused;
        subscribedManager = gm;
    }

    void OnRefused()
    {
        stats.Refused++;
        refusedNow = true;
        refusedUntil = Time.unscaledTime + settings.RefusalBackoffSeconds;
    }

    bool refusedNow;
    long pressBytes;

    // ---- what the player sees ----------------------------------------------------------------------

    void CollectEnemies(GameView gv)
    {
        enemies.Clear();
        if (!gv.obj_LstEnemy) return;
        var list = gv.obj_LstEnemy.transform;
        for (int i = 0; i < list.childCount; i++)
        {
            var go = list.GetChild(i).gameObject;
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var ev = go.GetComponent<EnemyView>();
            // Enemies of later waves wait off screen with their fighter switched off; walking-in ones cannot be hit yet.
            if (!ev || !ev.enabled || ev.isDead || !ev.coll || !ev.coll.enabled) continue;
            enemies.Add(ev);
        }
    }

    static bool IsEnemyShot(Collider2D c) =>
        c.CompareTag(Tags.EnemySkillSingle) || c.CompareTag(Tags.EnemySkillMulti) || c.CompareTag(Tags.EnemySkillSpecial);

    void SenseThreats(float now)
    {
        // Keep last look's shots to tell which way each one flies.
        Array.Copy(threats, previous, threatCount);
        for (int i = threatCount; i < previousCount; i++) previous[i] = default;
        previousCount = threatCount;
        float dt = previousTime < 0f ? 0f : now - previousTime;
        previousTime = now;

        threatCount = 0;
        if (!settings.Dodge) return;
        var cam = Camera.main;
        var center = cam ? new Vector2(cam.transform.position.X, cam.transform.position.Y) : Vector2.Zero;
        overlaps.Clear();
        Physics2D.OverlapCircleAll(center, 40f, overlaps);
        for (int i = 0; i < overlaps.Count && threatCount < threats.Length; i++)
        {
            var c = overlaps[i];
            if (!c || !IsEnemyShot(c)) continue;
            var b = c.bounds;
            if (b.IsEmpty) continue;
            var t = new Threat { collider = c, center = b.Center, half = b.Size * 0.5f };
            for (int k = 0; k < previousCount; k++)
            {
                if (!ReferenceEquals(previous[k].collider, c)) continue;
                if (dt > 0f) t.velocity = (t.center - previous[k].center) / dt;
                break;
            }
            threats[threatCount++] = t;
        }
        overlaps.Clear();
    }

    // ---- acting ------------------------------------------------------------------------------------

    bool Act(GameManager gm, GameView gv, PlayerView hero, Camera cam, float now)
    {
        var buttons = gm.btnManager;
        float max = gv.MaxManaPL, mana = gv.Mana;
        if (!(max > 0f)) return false;
        // A new form (the hero transformed, or the kid grew up) has new prices, learned afresh.
        if (hero.levelTransform != pricesForm || !ReferenceEquals(hero, pricesHero)) ForgetPrices(hero);
        bool mayPress = buttons && now >= refusedUntil;

        if (mayPress && settings.UseTransform && Lit(buttons.btn_Transform) && Press(buttons.btn_Transform, HandlerPlayer.Transform)) return true;
        if (enemies.Count == 0) return false;

        if (mayPress && settings.UseSkills)
        {
            float share = mana / max;
            if (share >= settings.FinalShare && Affordable(buttons.btn_SpecialFinal)
                && Press(buttons.btn_SpecialFinal, HandlerPlayer.Final)) return true;
            if (share >= settings.SpecialShare && Affordable(buttons.btn_SpecialSkill_2)
                && Press(buttons.btn_SpecialSkill_2, HandlerPlayer.Special2)) return true;
            // Special skill 1 takes more than it needs: once its price has been seen, wait until it can be paid in full.
            if (share >= settings.SpecialShare && Affordable(buttons.btn_SpecialSkill_1)
                && mana >= Price(HandlerPlayer.Special1)
                && Press(buttons.btn_SpecialSkill_1, HandlerPlayer.Special1)) return true;

            float reserve = max * settings.ShotReserveShare;
            float multi = Price(HandlerPlayer.Multi), single = Price(HandlerPlayer.Single);
            // The fan pays off against a crowd; one shot is enough for one enemy.
            bool crowd = enemies.Count > 1;
            if (crowd && mana - multi >= reserve && Affordable(buttons.btn_SkillMulti)
                && Press(buttons.btn_SkillMulti, HandlerPlayer.Multi)) return true;
            if (mana - single >= reserve && Affordable(buttons.btn_SingleSkill)
                && Press(buttons.btn_SingleSkill, HandlerPlayer.Single)) return true;
            if (!crowd && mana - multi >= reserve && Affordable(buttons.btn_SkillMulti)
                && Press(buttons.btn_SkillMulti, HandlerPlayer.Multi)) return true;
        }

        if (settings.UseMelee) return TapNearest(hero, cam);
        return false;
    }

    /// <summary>A button the player can see and that shows its enabled face.</summary>
    static bool Lit(ButtonSkillBase b) => b && b.isActived && b.gameObject.activeInHierarchy;

    /// <summary>Lit, and its mana sweep is full: the bar holds what the skill needs.</summary>
    static bool Affordable(ButtonSkillBase b) => Lit(b) && b.ManaShare >= 1f;

    // What each skill took from the mana bar the last time it was pressed in the hero's present form, as a
    // player sees the bar drop. Until a skill has been seen once its price is unknown and taken as nothing
    // beyond what the button's sweep shows.
    readonly float[] prices = new float[8];
    int pricesForm = -1;
    PlayerView pricesHero;

    float Price(int command) => prices[command];

    /// <summary>What the bot has seen skill <paramref name="command"/> take from the mana bar in the hero's present
    /// form; 0 while it has not seen one.</summary>
    public float PriceSeen(int command) => (uint)command < (uint)prices.Length ? prices[command] : 0f;

    void ForgetPrices(PlayerView hero)
    {
        Array.Clear(prices);
        pricesForm = hero.levelTransform;
        pricesHero = hero;
    }

    bool Press(ButtonSkillBase button, int skillIndex)
    {
        float now = Time.unscaledTime;
        if (!Allowed(skillIndex, now)) return false;
        refusedNow = false;
        var gv = GameView.instance;
        float barBefore = gv ? gv.Mana : 0f;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        bool pressed = hands.Press(button, KeyCode.Alpha0 + skillIndex);
        pressBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        if (!pressed) return false;
        // A click reaches the hero at once; a refusal (not enough mana) is heard in the same call, and the
        // bar shows at once what an accepted one took.
        if (!refusedNow)
        {
            stats.Presses[skillIndex]++;
            float drop = gv ? barBefore - gv.Mana : 0f;
            if (drop > 0f) prices[skillIndex] = drop;
        }
        Issued(skillIndex, now);
        return true;
    }

    bool TapNearest(PlayerView hero, Camera cam)
    {
        float now = Time.unscaledTime;
        if (!Allowed(HandlerPlayer.Melee, now)) return false;
        var from = hero.transform.position;
        EnemyView best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var ev = enemies[i];
            if (TappedLately(ev)) continue;
            float d = Vector3.Distance(from, ev.transform.position);
            // Dashing into an enemy that winds up an attack walks into it.
            if (ev.isSkill || ev.isUseSkillSpecial) d += 8f;
            if (ev.isMoving) d += 2f;
            if (d < bestScore) { bestScore = d; best = ev; }
        }
        if (!best) return false;
        var screen = TapPoint(best, cam);
        if (hands.OverUI(screen)) return false;
        hands.Tap(screen);
        RememberTap(best);
        stats.Taps++;
        refusedNow = false;
        Issued(HandlerPlayer.Melee, now);
        return true;
    }

    // The enemies tapped in the last moments, with the game time of each tap: a second tap on the same
    // enemy within TapRepeatSeconds does nothing, as a player soon learns.
    readonly EnemyView[] tappedEnemy = new EnemyView[8];
    readonly float[] tappedAt = new float[8];
    int tappedNext;

    /// <summary>Game seconds after a tap during which the same enemy does not answer another.</summary>
    const float TapRepeatSeconds = 0.5f;

    bool TappedLately(EnemyView ev)
    {
        for (int i = 0; i < tappedEnemy.Length; i++)
            if (ReferenceEquals(tappedEnemy[i], ev) && Time.time < tappedAt[i] + TapRepeatSeconds) return true;
        return false;
    }

    void RememberTap(EnemyView ev)
    {
        for (int i = 0; i < tappedEnemy.Length; i++)
            if (ReferenceEquals(tappedEnemy[i], ev)) { tappedAt[i] = Time.time; return; }
        tappedEnemy[tappedNext] = ev;
        tappedAt[tappedNext] = Time.time;
        tappedNext = (tappedNext + 1) % tappedEnemy.Length;
    }

    /// <summary>A point on the enemy's tap area: its body's middle.</summary>
    static Vector2 TapPoint(EnemyView ev, Camera cam)
    {
        var p = ev.coll ? ev.coll.bounds.Center : new Vector2(ev.transform.position.X, ev.transform.position.Y);
        return BotInput.ToScreen(cam, new Vector3(p, 0f));
    }

    // ---- moving ------------------------------------------------------------------------------------

    void Steer(GameView gv, PlayerView hero, Camera cam, float now)
    {
        var heroPos = hero.transform.position;
        if (!FloorArea(gv, out var floorMin, out var floorMax)) return;

        if (now >= nextLaneChange)
        {
            nextLaneChange = now + settings.LaneChangeSeconds * (0.6f + 0.8f * (float)random.NextDouble());
            preferredLane = random.Next(0, LaneHeights.Length);
            stats.Moves++;
        }

        // Stand in the left part of the hero's space: close enough for the shots, far from the enemies' hands.
        float xLeft = MathF.Max(gv.xMin, floorMin.X), xRight = MathF.Min(gv.xMax, floorMax.X);
        if (xRight < xLeft) xRight = xLeft;
        float bestScore = float.MaxValue;
        Vector3 best = heroPos;
        for (int xi = 0; xi < 3; xi++)
        {
            float x = xLeft + (xRight - xLeft) * (0.15f + 0.25f * xi);
            for (int li = 0; li < LaneHeights.Length; li++)
            {
                float y = Mathf.Clamp(LaneHeights[li], MathF.Max(gv.yMin, floorMin.Y + 0.5f), MathF.Min(gv.yMax, floorMax.Y - 0.5f));
                var p = new Vector3(x, y, 0f);
                float travel = Vector3.Distance(heroPos, p);
                float score = Danger(p, travel, hero) * 10f + travel * 0.15f + MathF.Abs(li - preferredLane) * 0.3f + xi * 0.2f;
                if (score < bestScore) { bestScore = score; best = p; }
            }
        }

        // Keep the current target unless the new one is clearly better, so the hero does not dither.
        if (holding && Vector3.Distance(best, holdTarget) > 0.01f)
        {
            float keep = Danger(holdTarget, Vector3.Distance(heroPos, holdTarget), hero) * 10f + Vector3.Distance(heroPos, holdTarget) * 0.15f;
            if (keep <= bestScore + 0.25f && Danger(holdTarget, 0f, hero) < 0.05f) best = holdTarget;
        }
        var screen = BotInput.ToScreen(cam, best);
        if (hands.OverUI(screen)) return;
        holdTarget = best;
        holding = true;
        hands.Hold(screen);
    }

    GameView floorOf;
    Collider2D floor;

    /// <summary>The floor the finger can touch (the area tagged "moveZone").</summary>
    bool FloorArea(GameView gv, out Vector2 min, out Vector2 max)
    {
        if (!ReferenceEquals(gv, floorOf) || !floor)
        {
            floorOf = gv;
            var go = GameObject.FindWithTag(Tags.MoveZone);
            floor = go ? go.GetComponent<Collider2D>() : null;
        }
        var c = floor;
        if (c is null || !c)
        {
            min = new Vector2(gv.xMin, gv.yMin);
            max = new Vector2(gv.xMax, gv.yMax);
            return true;
        }
        var b = c.bounds;
        min = b.Min; max = b.Max;
        return !b.IsEmpty;
    }

    /// <summary>How likely standing at <paramref name="p"/> soon gets the hero hit; 0 is safe.</summary>
    float Danger(Vector3 p, float travel, PlayerView hero)
    {
        float danger = 0f;
        var at = new Vector2(p.X, p.Y);
        float speed = hero.speed_Move > 0f ? 60f / hero.speed_Move : 10f;
        float arrive = travel / speed;
        for (int i = 0; i < threatCount; i++)
        {
            ref var t = ref threats[i];
            // Sample where the shot will be over the next second; what matters is after the hero gets there.
            for (int s = 0; s <= 6; s++)
            {
                float dt = s * 0.2f;
                if (dt + 0.2f < arrive) continue;
                var c = t.center + t.velocity * dt;
                float dx = MathF.Abs(c.X - at.X) - (t.half.X + HeroHalf.X);
                float dy = MathF.Abs(c.Y - at.Y) - (t.half.Y + HeroHalf.Y);
                float gap = MathF.Max(dx, dy);
                if (gap < 0.4f) { danger += 1f / (1f + dt); break; }
            }
        }
        // An enemy winding up an attack fires along its own height.
        for (int i = 0; i < enemies.Count; i++)
        {
            var ev = enemies[i];
            if (!ev.isSkill && !ev.isUseSkillSpecial) continue;
            float dy = MathF.Abs(ev.transform.position.Y - p.Y);
            if (dy < 1.5f) danger += 0.4f * (1.5f - dy);
        }
        return danger;
    }
}
