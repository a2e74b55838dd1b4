// The enemy templates "Pre_Enemy/" + name: the figure facing left with its fighter, attack handler and
// behaviour timers; the body capsule (on the root: the hits are heard there), a tap area tagged "Enemy" on the
// tap layer, the anchors the attacks start from (posCenterHand with its two charge orbs as children 0 and 1,
// posHandSkill, eff_skill_boss, pos_Pet), the hand glows, its own health bar tagged "enemy_health" and the
// floating damage numbers. Bosses are bigger, so every anchor and collider scales with the kind.
namespace Stickstorm.Game.Templates;

public static class EnemyTemplates
{
    public const string Prefix = GameView.EnemyResourcePrefix;

    /// <summary>The enemy's hit flash: over-bright so that the dark figure lights up white.</summary>
    public static readonly Color FlashColor = new(9f, 9f, 9f, 1f);

    public static GameObject Build(EnemyKind kind)
    {
        float k = kind.Scale;
        var energy = kind.Boss ? Palette.DarkKi : Palette.RedKi;
        var accent = Color.FromHex(kind.Accent);

        var go = new GameObject(kind.Name) { tag = Tags.EnemyFighter };
        var shadow = HeroTemplates.Child(go, "Shadow", Vector2.Zero).AddComponent<FootShadow>();
        shadow.width = 1.1f * k; shadow.sortingOrder = SortOrder.Shadow;

        var figure = go.AddComponent<SkeletonAnimation>();
        figure.skeletonData = EnemyRigs.For(kind.Name);
        figure.startingAnimation = kind.IdlePose;
        figure.initialFlipX = true;
        figure.sortingOrder = SortOrder.Fighters;
        go.AddComponent<DepthSort>().target = figure;

        var body = go.AddComponent<CapsuleCollider2D>();
        body.size = new Vector2(1f * k, 2.4f * k);
        body.offset = new Vector2(0f, 1.2f * k);
        body.isTrigger = true;
        body.enabled = false;   // the arena switches it on when the enemy's wave comes in

        var tap = HeroTemplates.Child(go, "TapArea", Vector2.Zero);
        tap.tag = Tags.Enemy;
        tap.layer = BattleLayers.EnemyTap;
        var tapBox = tap.AddComponent<BoxCollider2D>();
        tapBox.size = new Vector2(1.8f * k, 2.9f * k);
        tapBox.offset = new Vector2(0f, 1.35f * k);

        var view = go.AddComponent<EnemyView>();
        var handler = go.AddComponent<HandlerEnemy>();
        var ai = go.AddComponent<AIStates>();
        view.skeleton = figure;
        view.size = k;
        // The look's own rest and charge clips stand in for the usual ones.
        view.lstStrAnim = (string[])view.lstStrAnim.Clone();
        view.lstStrAnim[EnemyView.AnimIdle] = kind.IdlePose;
        view.lstStrAnim[EnemyView.AnimCharge] = kind.ChargePose;
        view.coll = body;
        view.handlerEnemy = handler;
        view.aiStates = ai;
        handler.enemyView = view;
        ai.enemyView = view;

        // Anchors in the enemy's space (it faces -x).
        var centre = HeroTemplates.Child(go, "posCenterHand", new Vector2(-0.55f * k, 1.45f * k));
        view.posCenterHand = centre;
        ChargeOrb(centre, "ChargeOrb", energy, 0.45f);
        ChargeOrb(centre, "HandOrb", Palette.FireKi, 0.38f);
        view.posHandSkill = HeroTemplates.Follow(HeroTemplates.Child(go, "posHandSkill", new Vector2(-0.95f * k, 1.5f * k)), figure, "hand_front");
        var boss = HeroTemplates.Child(go, "eff_skill_boss", new Vector2(-0.3f * k, 3.2f * k));
        var bossOrb = boss.AddComponent<KiOrb>();
        bossOrb.halo = energy.halo; bossOrb.core = energy.core; bossOrb.radius = 0.55f; bossOrb.motes = 5; bossOrb.sortingOrder = SortOrder.Effects;
        view.eff_skill_boss = HeroTemplates.Hidden(boss);
        view.pos_Pet = HeroTemplates.Child(go, "pos_Pet", new Vector2(0.9f * k, 3.1f * k)).transform;

        view.eff_Hand_L = HeroTemplates.Hidden(HeroTemplates.Follow(Glow(go, "eff_Hand_L", accent), figure, "hand_back"));
        view.eff_Hand_R = HeroTemplates.Hidden(HeroTemplates.Follow(Glow(go, "eff_Hand_R", accent), figure, "hand_front"));

        var barGo = HeroTemplates.Child(go, "HealthBar", new Vector2(0f, EnemyView.HeightPerSize * k + 0.35f));
        barGo.tag = Tags.EnemyHealth;
        var bar = barGo.AddComponent<HealthBar>();
        bar.size = new Vector2(kind.Boss ? 2.2f : 1.5f, kind.Boss ? 0.2f : 0.16f);
        bar.sortingOrder = SortOrder.Overhead;
        view.energyBar = bar;

        var numbersHome = new Vector2(0f, 2.9f * k + 0.6f);
        var numbers = HeroTemplates.Child(go, "pointtxtdame", numbersHome);
        view.pointtxtdameTrans = numbers.transform;
        var spawner = HeroTemplates.Child(go, "DamageNumbers", Vector2.Zero).AddComponent<FloatingTextSpawner>();
        spawner.sortingOrder = SortOrder.Overhead + 1;
        spawner.textSize = 0.5f;
        spawner.scatter = 0.3f;
        spawner.lifetime = 0.75f;
        spawner.riseSpeed = 1.6f;
        // A flurry keeps only its latest numbers on show.
        spawner.capacity = 5;
        view.txtrenderUGUI = spawner;
        var anchor = go.AddComponent<DamageNumberAnchor>();
        anchor.point = numbers.transform;
        anchor.enemy = view;
        anchor.home = numbersHome;

        // A hit flashes the enemy white.
        var look = go.AddComponent<ChangeColorRig>();
        look.mySkeletonAnim = figure;
        look.colorAuto = FlashColor;
        var flash = go.AddComponent<HitFlash>();
        flash.rig = look;
        flash.enemy = view;
        return go;
    }

    static void ChargeOrb(GameObject parent, string name, Energy e, float radius)
    {
        var o = HeroTemplates.Child(parent, name, Vector2.Zero);
        var orb = o.AddComponent<KiOrb>();
        orb.halo = e.halo; orb.core = e.core; orb.radius = radius; orb.motes = 4; orb.sortingOrder = SortOrder.Effects;
        HeroTemplates.Hidden(o);
    }

    static GameObject Glow(GameObject parent, string name, Color accent)
    {
        var o = HeroTemplates.Child(parent, name, Vector2.Zero);
        var orb = o.AddComponent<KiOrb>();
        orb.halo = accent; orb.core = Color.Lerp(accent, Color.white, 0.7f); orb.radius = 0.17f; orb.motes = 2; orb.sortingOrder = SortOrder.Effects;
        return o;
    }
}
