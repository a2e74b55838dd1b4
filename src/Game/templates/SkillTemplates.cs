// Every skill object of the battle, by the slots the spawner's lists are read by.
//
// Heroes (lstSkillKidArko, lstSkillTarkon, lstSkillBrontar): 0 the special-1 beam (aims itself at the first
// enemy), 1 the single shot (Tarkon's is the pooled fan shot on fixed curves), 2 the multi shot (pooled for
// Tarkon and Brontar, which fire it three times), 3 special skill 2 (a held ball: children 0 glow, 1 ring,
// 2 the ball that is thrown; Brontar's is only the charge, removed after 1.6 s), 4 the final skill (the dragon
// for KidArko and Tarkon, created in the hero's hands; Brontar's giant ball, thrown from child 1), 5 Brontar's
// burst of "attack_4", a wide beam.
//
// Enemies (lstSkillEnemy1), by EnemySkillSlots. The tag of a slot decides which of the wave's three damage
// values it deals on the hero, so each slot carries the tag of the skill position the kinds mostly use it for
// (several slots serve as first skill for some kinds and second or third for others).
//
// Hero shots carry SkillCollisioControl so they can clash with enemy shots; every object carries a damage
// carrier whose isForPlayer tells the sides apart.
namespace Stickstorm.Game.Templates;

public static class SkillTemplates
{
    /// <summary>Number of slots of each hero's list.</summary>
    public const int HeroSlots = 6;

    /// <summary>The tag each enemy slot carries.</summary>
    public static string EnemySlotTag(int slot) => slot switch
    {
        EnemySkillSlots.Shot or EnemySkillSlots.AimedShot or EnemySkillSlots.BigKiBall or EnemySkillSlots.Slash => Tags.EnemySkillSingle,
        EnemySkillSlots.SwayShot or EnemySkillSlots.AimedVolley or EnemySkillSlots.RainOrb or EnemySkillSlots.Meteor => Tags.EnemySkillMulti,
        _ => Tags.EnemySkillSpecial,
    };

    public static string HeroListName(int hero) => hero switch { 0 => "lstSkillKidArko", 1 => "lstSkillTarkon", _ => "lstSkillBrontar" };

    /// <summary>Resource name of a hero skill template.</summary>
    public static string HeroSkillName(int hero, int slot) => $"Skill/{HeroRigs.TemplateNames[Math.Clamp(hero, 0, 2)]}_{slot}";

    public static string EnemySkillName(int slot) => $"Skill/Enemy_{slot}";

    // ---- heroes --------------------------------------------------------------------------------------

    public static GameObject BuildHeroSkill(int hero, int slot)
    {
        var e = HeroTemplates.EnergyOf(hero);
        string name = HeroSkillName(hero, slot).Replace("Skill/", "");
        switch (slot)
        {
            case 0: return Beam(name, Tags.PlayerSkillSpecial1, e, 0.85f);
            case 1:
                if (hero == 1) return FanShot(name, e);
                return Shot(name, Tags.PlayerSkillSingle, e, 0.3f, 15f, pooled: false, life: hero == 2 ? 2.2f : 0f);
            case 2:
                if (hero == 0) return Cluster(name, e);
                return Shot(name, Tags.PlayerSkillMulti, e, 0.22f, 13f, pooled: true, life: 2f);
            case 3:
                if (hero == 2) return ChargeOnly(name, Palette.VioletKi);
                return HeldBall(name, Tags.PlayerSkillSpecial2, e, 1.4f, brontar: false);
            case 4:
                if (hero == 2) return HeldBall(name, Tags.PlayerSkillSpecial3, Palette.VioletKi, 2.4f, brontar: true);
                return Dragon(name, Tags.PlayerSkillSpecial3, true, e, forBoss: false);
            default:
                return Beam(name, Tags.PlayerSkillSpecial2, Palette.VioletKi, 1.5f);
        }
    }

    /// <summary>A beam: child 0 the muzzle glow, child 1 the line that grows along local x, child 2 its hot core.</summary>
    static GameObject Beam(string name, string tag, Energy e, float width, bool forPlayer = true)
    {
        var go = Root(name, tag, forPlayer);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2.6f, width * 1.2f);
        go.AddComponent<Sunwave>().boxColl = box;

        var muzzle = HeroTemplates.Child(go, "Muzzle", Vector2.Zero).AddComponent<KiOrb>();
        muzzle.halo = e.halo; muzzle.core = e.core; muzzle.radius = width * 0.45f; muzzle.motes = 0; muzzle.sortingOrder = SortOrder.Skills + 2;

        var lineGo = HeroTemplates.Child(go, "Line", Vector2.Zero);
        var line = lineGo.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 2;
        line.startWidth = line.endWidth = width;
        line.startColor = e.halo; line.endColor = e.halo.WithAlpha(0.85f);
        line.sortingOrder = SortOrder.Skills;

        var core = HeroTemplates.Child(go, "Core", Vector2.Zero).AddComponent<LineCore>();
        core.source = line; core.core = e.core; core.widthFactor = 0.4f; core.sortingOrder = SortOrder.Skills + 1;
        return go;
    }

    /// <summary>A straight shot: child 0 its trail, child 1 its ball.</summary>
    static GameObject Shot(string name, string tag, Energy e, float radius, float speed, bool pooled, float life, bool forPlayer = true)
    {
        var go = Root(name, tag, forPlayer);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius * 1.2f;
        var move = go.AddComponent<WaveLinearShot>();
        move.isPlayer = forPlayer;
        move.MoveSpeed = speed;
        if (forPlayer) go.AddComponent<SkillCollisioControl>().isPooling = pooled;
        if (pooled) go.AddComponent<PoolLifetime>().seconds = life;
        else if (life > 0f) go.AddComponent<DestroyAfter>().seconds = life;
        Trail(go, e, radius);
        Orb(go, "Ball", e, radius);
        return go;
    }

    /// <summary>Tarkon's fan shot: pooled, flown by its curve component, its ball on child 1.</summary>
    static GameObject FanShot(string name, Energy e)
    {
        var go = Root(name, Tags.PlayerSkillSingle, true);
        go.AddComponent<CircleCollider2D>().radius = 0.34f;
        var fly = go.AddComponent<SkillSingleNew>();
        fly.Speed = 60f;
        go.AddComponent<SkillCollisioControl>().isPooling = true;
        var audio = go.AddComponent<AudioSource>();
        audio.clip = BattleSounds.Clips.shot;
        Trail(go, e, 0.24f);
        Orb(go, "Ball", e, 0.26f);
        return go;
    }

    /// <summary>The kid's multi shot: three small balls flying together.</summary>
    static GameObject Cluster(string name, Energy e)
    {
        var go = Root(name, Tags.PlayerSkillMulti, true);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 1.3f);
        var move = go.AddComponent<WaveLinearShot>();
        move.isPlayer = true; move.MoveSpeed = 12f;
        go.AddComponent<SkillCollisioControl>();
        Trail(go, e, 0.18f);
        Orb(go, "Ball", e, 0.18f);
        Orb(go, "Upper", e, 0.15f).transform.localPosition = new Vector3(-0.35f, 0.45f, 0f);
        Orb(go, "Lower", e, 0.15f).transform.localPosition = new Vector3(-0.35f, -0.45f, 0f);
        return go;
    }

    /// <summary>A held ball: child 0 the gathering glow; then for Brontar child 1 the ball and child 2 its crackle,
    /// for the others child 1 a spinning ring and child 2 the ball.</summary>
    static GameObject HeldBall(string name, string tag, Energy e, float maxScale, bool brontar)
    {
        var go = new GameObject(name);
        go.AddComponent<DestroyAfter>().seconds = 6f;   // a ball never thrown (the hero fell) does not stay
        var glow = HeroTemplates.Child(go, "Glow", Vector2.Zero).AddComponent<ParticleSystem>();
        glow.additive = true; glow.shape = ParticleShape.Glow; glow.rateOverTime = 60f; glow.maxParticles = 80;
        glow.emitRadius = 1.4f; glow.speedMin = 0.3f; glow.speedMax = 1.2f; glow.spread = 360f;
        glow.lifetimeMin = 0.3f; glow.lifetimeMax = 0.5f; glow.startSize = 0.22f; glow.endSize = 0.04f;
        glow.startColor = e.core; glow.endColor = e.halo.WithAlpha(0f); glow.simulationSpace = ParticleSpace.Local;
        glow.sortingOrder = SortOrder.Skills + 3;

        GameObject ball;
        if (brontar)
        {
            ball = HeroTemplates.Child(go, "Ball", Vector2.Zero);
            var crackle = HeroTemplates.Child(go, "Crackle", Vector2.Zero).AddComponent<Lightning>();
            crackle.radius = 1.2f; crackle.centreY = 0f; crackle.tint = e.core; crackle.sortingOrder = SortOrder.Skills + 4;
        }
        else
        {
            var ringGo = HeroTemplates.Child(go, "Ring", Vector2.Zero);
            ringGo.transform.localScale = new Vector3(1.3f, 1.3f, 1f);
            var ring = ringGo.AddComponent<EnergyRing>();
            ring.tint = e.halo.WithAlpha(0.7f); ring.sortingOrder = SortOrder.Skills + 1;
            ringGo.AddComponent<Drift>().spin = 180f;
            ball = HeroTemplates.Child(go, "Ball", Vector2.Zero);
        }
        ball.tag = tag;
        ball.transform.localScale = new Vector3(KiBlastSkill.StartScale, KiBlastSkill.StartScale, 1f);
        ball.AddComponent<InforDameSkill>().isForPlayer = true;
        ball.AddComponent<CircleCollider2D>().radius = 1f;
        var ki = ball.AddComponent<KiBlastSkill>();
        ki.maxScale = maxScale;
        ki.isForBrontar = brontar;
        var orb = ball.AddComponent<KiOrb>();
        orb.halo = e.halo; orb.core = e.core; orb.radius = 1f; orb.motes = brontar ? 6 : 5; orb.sortingOrder = SortOrder.Skills + 2;
        // Drawn when the ball appears, so a copy woken ahead of the fight draws nothing until it is used.
        orb.phaseFromOwner = true;
        return go;
    }

    /// <summary>Brontar's special-2 charge over his head; the spawner removes it after 1.6 s.</summary>
    static GameObject ChargeOnly(string name, Energy e)
    {
        var go = new GameObject(name);
        var orb = go.AddComponent<KiOrb>();
        orb.halo = e.halo; orb.core = e.core; orb.radius = 0.75f; orb.motes = 6; orb.sortingOrder = SortOrder.Skills;
        var bolts = HeroTemplates.Child(go, "Crackle", Vector2.Zero).AddComponent<Lightning>();
        bolts.radius = 1.1f; bolts.centreY = 0f; bolts.tint = e.core; bolts.sortingOrder = SortOrder.Skills + 1;
        return go;
    }

    static GameObject Dragon(string name, string tag, bool forPlayer, Energy e, bool forBoss)
    {
        var go = Root(name, tag, forPlayer);
        go.AddComponent<CircleCollider2D>().radius = 0.7f;
        var d = go.AddComponent<DragonSkillShot>();
        d.isForBoss = forBoss;
        d.flySpeed = 3f;
        var audio = go.AddComponent<AudioSource>();
        audio.clip = BattleSounds.Clips.dragon;
        d.audioSource = audio;
        var head = go.AddComponent<DragonHead>();
        head.body = e.halo; head.glow = e.core; head.size = 0.75f; head.sortingOrder = SortOrder.Skills + 2;
        var body = HeroTemplates.Child(go, "Body", Vector2.Zero).AddComponent<TrailRenderer>();
        body.time = 0.55f; body.startWidth = 0.9f; body.endWidth = 0.05f; body.minVertexDistance = 0.08f; body.maxPoints = 64;
        body.startColor = e.halo; body.endColor = e.core.WithAlpha(0f); body.additive = true;
        return go;
    }

    // ---- enemies -------------------------------------------------------------------------------------

    static readonly Energy[] EnemyEnergy =
    {
        Palette.RedKi, Palette.RedKi, Palette.PinkKi, Palette.RedKi, Palette.FireKi, Palette.DarkKi, Palette.DarkKi, Palette.FireKi,
        Palette.PinkKi, Palette.FireKi, Palette.GreenKi, Palette.DarkKi, Palette.DarkKi, Palette.FireKi, Palette.FireKi, Palette.RedKi,
    };

    public static GameObject BuildEnemySkill(int slot)
    {
        string name = EnemySkillName(slot).Replace("Skill/", "");
        string tag = EnemySlotTag(slot);
        var e = EnemyEnergy[Math.Clamp(slot, 0, EnemyEnergy.Length - 1)];
        switch (slot)
        {
            case EnemySkillSlots.Shot: return Shot(name, tag, e, 0.3f, 9f, false, 0f, forPlayer: false);
            case EnemySkillSlots.AimedShot: return Aimed(name, tag, e, 0.3f, 0.06f, false);
            case EnemySkillSlots.SwayShot:
            {
                var go = Root(name, tag, false);
                go.AddComponent<CircleCollider2D>().radius = 0.34f;
                var s = go.AddComponent<SinWaveShot>();
                s.MoveSpeed = 7f; s.frequency = 7f; s.magnitude = 1.1f;
                Trail(go, e, 0.26f);
                Orb(go, "Ball", e, 0.28f);
                return go;
            }
            case EnemySkillSlots.AimedVolley: return Aimed(name, tag, e, 0.22f, 0.05f, false);
            case EnemySkillSlots.SlideBall:
            {
                var go = Root(name, tag, false);
                go.AddComponent<CircleCollider2D>().radius = 0.7f;
                var m = go.AddComponent<MoveLinearShot>();
                m.moveSpeed = 4.5f;
                Trail(go, e, 0.5f);
                Orb(go, "Ball", e, 0.6f);
                return go;
            }
            case EnemySkillSlots.LineAimed: return Line(name, tag, e, aimed: true);
            case EnemySkillSlots.LineStraight: return Line(name, tag, e, aimed: false);
            case EnemySkillSlots.Blast:
            {
                var go = Root(name, tag, false);
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(1f, 1f); box.offset = new Vector2(0.5f, 0f);
                go.AddComponent<SkillScale>();
                var cone = go.AddComponent<BlastCone>();
                cone.halo = e.halo; cone.core = e.core; cone.sortingOrder = SortOrder.Skills;
                return go;
            }
            case EnemySkillSlots.RainOrb:
            {
                var go = Aimed(name, tag, e, 0.32f, 0.07f, true);
                return go;
            }
            case EnemySkillSlots.DragonBreath: return Dragon(name, tag, false, Palette.RedKi, forBoss: true);
            case EnemySkillSlots.ShockRing:
            {
                var go = Root(name, tag, false);
                var cir = go.AddComponent<CircleCollider2D>();
                cir.radius = 0f;
                var ringGo = HeroTemplates.Child(go, "Ring", Vector2.Zero);
                ringGo.transform.localScale = Vector3.Zero;
                var ring = ringGo.AddComponent<EnergyRing>();
                ring.tint = e.halo; ring.width = 0.05f; ring.fill = 0.12f; ring.sortingOrder = SortOrder.Skills;
                var shield = go.AddComponent<ShieldSkill>();
                shield.spr = ring; shield.cir = cir;
                return go;
            }
            case EnemySkillSlots.TwinOrb: return Aimed(name, tag, e, 0.36f, 0.03f, false);
            case EnemySkillSlots.BigKiBall: return Shot(name, tag, e, 0.75f, 6.5f, false, 0f, forPlayer: false);
            case EnemySkillSlots.PetShot: return Aimed(name, tag, Palette.FireKi, 0.25f, 0.05f, false);
            case EnemySkillSlots.Meteor:
            {
                var go = Root(name, tag, false);
                go.AddComponent<CircleCollider2D>().radius = 0.5f;
                go.AddComponent<SkillTarget>().isDown = true;
                go.GetComponent<SkillTarget>().timeBasic = 0.06f;
                var rock = go.AddComponent<MeteorRock>();
                rock.sortingOrder = SortOrder.Skills;
                return go;
            }
            default:
            {
                var go = Root(name, tag, false);
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(0.6f, 1.6f);
                var move = go.AddComponent<WaveLinearShot>();
                move.isPlayer = false; move.MoveSpeed = 12f;
                var arc = go.AddComponent<SlashArc>();
                arc.tint = e.halo; arc.radius = 0.9f; arc.seconds = 1f; arc.sortingOrder = SortOrder.Skills;
                return go;
            }
        }
    }

    static GameObject Aimed(string name, string tag, Energy e, float radius, float secondsPerUnit, bool down)
    {
        var go = Root(name, tag, false);
        go.AddComponent<CircleCollider2D>().radius = radius * 1.2f;
        var t = go.AddComponent<SkillTarget>();
        t.timeBasic = secondsPerUnit;
        t.isDown = down;
        Trail(go, e, radius * 0.9f);
        Orb(go, "Ball", e, radius);
        return go;
    }

    /// <summary>The enemies' line attack: its beam on child 1 grows out of the front (-x) with the box riding it.</summary>
    static GameObject Line(string name, string tag, Energy e, bool aimed)
    {
        var go = Root(name, tag, false);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2.2f, 0.7f);
        var sp = go.AddComponent<Enemy_Special1>();
        sp.boxColl = box;
        sp.isTarget = aimed;
        var muzzle = HeroTemplates.Child(go, "Muzzle", Vector2.Zero).AddComponent<KiOrb>();
        muzzle.halo = e.halo; muzzle.core = e.core; muzzle.radius = 0.4f; muzzle.sortingOrder = SortOrder.Skills + 2;
        var lineGo = HeroTemplates.Child(go, "Line", Vector2.Zero);
        var line = lineGo.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 2;
        line.startWidth = line.endWidth = 0.55f;
        line.startColor = e.halo; line.endColor = e.halo.WithAlpha(0.8f);
        line.sortingOrder = SortOrder.Skills;
        var core = HeroTemplates.Child(go, "Core", Vector2.Zero).AddComponent<LineCore>();
        core.source = line; core.core = e.core; core.widthFactor = 0.4f; core.sortingOrder = SortOrder.Skills + 1;
        return go;
    }

    // ---- parts ---------------------------------------------------------------------------------------

    static GameObject Root(string name, string tag, bool forPlayer)
    {
        var go = new GameObject(name) { tag = tag };
        go.AddComponent<InforDameSkill>().isForPlayer = forPlayer;
        return go;
    }

    static GameObject Orb(GameObject parent, string name, Energy e, float radius)
    {
        var o = HeroTemplates.Child(parent, name, Vector2.Zero);
        var orb = o.AddComponent<KiOrb>();
        orb.halo = e.halo; orb.core = e.core; orb.radius = radius; orb.sortingOrder = SortOrder.Skills + 1;
        return o;
    }

    static void Trail(GameObject parent, Energy e, float width)
    {
        var t = HeroTemplates.Child(parent, "Trail", Vector2.Zero).AddComponent<TrailRenderer>();
        t.time = 0.18f; t.startWidth = width * 1.6f; t.endWidth = 0f; t.minVertexDistance = 0.05f; t.maxPoints = 32;
        t.startColor = e.halo.WithAlpha(0.8f); t.endColor = e.halo.WithAlpha(0f);
        t.sortingOrder = SortOrder.Skills;
    }

    /// <summary>The hero's shield bubble stops enemy shots that run into it.</summary>
    public static void AttachShieldCollision(GameObject bubble, PlayerView owner)
    {
        bubble.AddComponent<ShieldCollision>().playerView = owner;
    }
}

/// <summary>A cone of energy opening along +x from the object's origin over one unit; the blast's scale stretches it.</summary>
public sealed class BlastCone : Renderer
{
    public Color halo = Palette.FireKi.halo, core = Palette.FireKi.core;

    public override void Draw(Graphics g)
    {
        float f = 0.85f + 0.15f * MathF.Sin(Time.time * 40f);
        g.SetBlend(BlendMode.Additive);
        g.Triangle(Vector2.Zero, new Vector2(1.05f, 0.55f * f), new Vector2(1.05f, -0.55f * f), halo.WithAlpha(0.65f));
        g.Circle(new Vector2(1.0f, 0f), 0.55f * f, halo.WithAlpha(0.55f));
        g.Triangle(Vector2.Zero, new Vector2(1f, 0.28f), new Vector2(1f, -0.28f), core.WithAlpha(0.8f));
        g.SetBlend(BlendMode.Alpha);
    }
}
