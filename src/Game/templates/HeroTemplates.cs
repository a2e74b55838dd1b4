// The hero templates KidArko, Tarkon and Brontar: the figure with its fighter and action handler, the body
// collider, the anchors skills start from, the aura, charge, hand, lightning and shield effects, and the four
// limb hit boxes of the melee dash (off until a dash switches them on). The figure stands with its feet on the
// object's position and faces right.
namespace Stickstorm.Game.Templates;

public static class HeroTemplates
{
    /// <summary>Movement slowness: 60 / 6 = 10 world units per second.</summary>
    public const float SpeedMove = 6f;

    /// <summary>Radius of a limb's hit box, in world units.</summary>
    public const float LimbHitRadius = 0.3f;

    /// <summary>The hero's hit flash: over-bright so that even the ink-dark limbs light up red.</summary>
    public static readonly Color FlashColor = new(10f, 3.2f, 3.2f, 1f);

    public static Energy EnergyOf(int id) => id == 2 ? Palette.BlueKi : Palette.GoldKi;

    /// <summary>Builds the template of character 0, 1 or 2 (call inside a template builder).</summary>
    public static GameObject Build(int id)
    {
        var look = id switch { 0 => HeroRigs.KidLook, 1 => HeroRigs.TarkonLook, _ => HeroRigs.BrontarLook };
        float k = look.BaseSkins[0].Scale ?? 1f;
        var energy = EnergyOf(id);

        var go = new GameObject(HeroRigs.TemplateNames[Math.Clamp(id, 0, 2)]) { tag = Tags.Player };
        var shadow = Child(go, "Shadow", Vector2.Zero).AddComponent<FootShadow>();
        shadow.width = 1.1f * k;
        shadow.sortingOrder = SortOrder.Shadow;

        var figure = go.AddComponent<SkeletonAnimation>();
        figure.skeletonData = HeroRigs.For(id);
        figure.startingAnimation = "idle_2";
        figure.sortingOrder = SortOrder.Fighters;
        go.AddComponent<DepthSort>().target = figure;

        var body = go.AddComponent<CapsuleCollider2D>();
        body.size = new Vector2(0.95f * k, 2.4f * k);
        body.offset = new Vector2(0f, 1.2f * k);
        body.isTrigger = true;

        var view = go.AddComponent<PlayerView>();
        var handler = go.AddComponent<HandlerPlayer>();
        view.skeletonAnimation = figure;
        view.handlerPlayer = handler;
        view.capsulecoll = body;
        view.masklayer = BattleLayers.FloorMask;
        view.speed_Move = SpeedMove;
        handler.playerView = view;

        // Anchors. The ones a skill is created at hold still in the hero's space; the hand rides on its bone.
        view.posCenterHand = Child(go, "posCenterHand", new Vector2(0.45f * k, 1.5f * k));
        view.posHandSkill = Follow(Child(go, "posHandSkill", new Vector2(0.9f * k, 1.55f * k)), figure, "hand_front");
        view.posSkillKi = Child(go, "posSkillKi", new Vector2(0.35f * k, 3.25f * k));
        view.posSkillFinal = Child(go, "posSkillFinal", new Vector2(0.25f * k, 3.55f * k));

        // Effects, all hidden until the handler shows them.
        var aura = Child(go, "eff_VanNC", Vector2.Zero);
        var flame = aura.AddComponent<AuraFlame>();
        flame.tint = energy.halo.WithAlpha(0.9f);
        flame.height = 3.1f * k; flame.width = 1.3f * k;
        flame.sortingOrder = SortOrder.AuraBehind;
        view.eff_VanNC = Hidden(aura);

        var charge = Child(go, "eff_TuSkill", new Vector2(0f, 0.1f));
        var sparks = charge.AddComponent<ParticleSystem>();
        sparks.additive = true; sparks.shape = ParticleShape.Glow; sparks.rateOverTime = 45f; sparks.maxParticles = 90;
        sparks.lifetimeMin = 0.4f; sparks.lifetimeMax = 0.8f; sparks.speedMin = 1.5f; sparks.speedMax = 3.5f;
        sparks.angle = 90f; sparks.spread = 30f; sparks.emitRadius = 0.8f * k; sparks.startSize = 0.2f; sparks.endSize = 0.02f;
        sparks.startColor = energy.core; sparks.endColor = energy.halo.WithAlpha(0f); sparks.simulationSpace = ParticleSpace.Local;
        sparks.sortingOrder = SortOrder.Effects;
        var ring = Child(charge, "Ring", new Vector2(0f, 0.05f));
        ring.transform.localScale = new Vector3(1.1f * k, 0.32f * k, 1f);
        var er = ring.AddComponent<EnergyRing>();
        er.tint = energy.halo; er.sortingOrder = SortOrder.AuraBehind;
        view.eff_TuSkill = Hidden(charge);

        view.eff_HandL = Hidden(Follow(HandGlow(go, "eff_HandL", energy), figure, "hand_back"));
        view.eff_HandR = Hidden(Follow(HandGlow(go, "eff_HandR", energy), figure, "hand_front"));

        var bolts = Child(go, "eff_lighting", Vector2.Zero).AddComponent<Lightning>();
        bolts.radius = 1.5f * k; bolts.centreY = 1.2f * k; bolts.sortingOrder = SortOrder.Effects;
        view.eff_lighting = Hidden(bolts.gameObject);

        var shield = Child(go, "eff_khienbaove", new Vector2(0f, 1.2f * k));
        var bubble = shield.AddComponent<ShieldBubble>();
        bubble.radius = 1.55f * k; bubble.sortingOrder = SortOrder.Overhead;
        var shieldColl = shield.AddComponent<CircleCollider2D>();
        shieldColl.radius = 1.55f * k;
        SkillTemplates.AttachShieldCollision(shield, view);
        view.eff_khienbaove = Hidden(shield);

        view.coll_HandL = Limb(go, figure, "coll_HandL", "hand_back", false);
        view.coll_HandR = Limb(go, figure, "coll_HandR", "hand_front", false);
        view.coll_LegL = Limb(go, figure, "coll_LegL", "foot_back", true);
        view.collLegR = Limb(go, figure, "collLegR", "foot_front", true);

        // A hit flashes the hero red; a revived hero blinks.
        var tint = go.AddComponent<ChangeColorRig>();
        tint.mySkeletonAnim = figure;
        tint.colorAuto = FlashColor;
        go.AddComponent<HitFlash>().rig = tint;
        return go;
    }

    static GameObject HandGlow(GameObject parent, string name, Energy energy)
    {
        var o = Child(parent, name, Vector2.Zero);
        var orb = o.AddComponent<KiOrb>();
        orb.halo = energy.halo; orb.core = energy.core; orb.radius = 0.17f; orb.motes = 2; orb.sortingOrder = SortOrder.Effects;
        return o;
    }

    static GameObject Limb(GameObject parent, SkeletonAnimation figure, string name, string bone, bool tip)
    {
        var o = Child(parent, name, Vector2.Zero);
        o.tag = Tags.PlayerAtkMelee;
        var c = o.AddComponent<CircleCollider2D>();
        c.radius = LimbHitRadius;
        c.isTrigger = true;
        var f = o.AddComponent<BoneFollower>();
        f.figure = figure; f.bone = bone; f.tip = tip;
        return Hidden(o);
    }

    internal static GameObject Child(GameObject parent, string name, Vector2 local)
    {
        var o = new GameObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = new Vector3(local, 0f);
        return o;
    }

    internal static GameObject Follow(GameObject o, SkeletonAnimation figure, string bone, bool tip = false)
    {
        var f = o.AddComponent<BoneFollower>();
        f.figure = figure; f.bone = bone; f.tip = tip;
        return o;
    }

    internal static GameObject Hidden(GameObject o) { o.SetActive(false); return o; }
}
