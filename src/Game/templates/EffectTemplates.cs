// The battle's one-shot effects and pickups. Effects play from the moment they are made; whoever makes one
// removes it after a fixed time (hits after 0.8 or 1 s, coins after 1 to 1.5 s, the dash flash after 0.2 s),
// and each also removes itself a little later in case a caller does not. Pickups float and carry the tag the
// hero's contact handler reads.
namespace Stickstorm.Game.Templates;

/// <summary>
/// Assembles each effect as a fresh GameObject with its components already set. Most effects start
/// from Hit, which gives a root with a flash ring, a self-destroy timer and a spark burst, and then
/// hang further particle systems or flames on it as children, so removing the root removes the lot.
/// Pickups and the pet dragon are built without that timer. The pet also needs the sound bank and a
/// lazily built animator controller shared by all pets.
/// </summary>
public static class EffectTemplates
{
    public const string HitOnHero = "Effect/HitOnHero", FallOnHero = "Effect/FallOnHero", BlockOnShield = "Effect/BlockOnShield";
    public const string HitOnEnemy = "Effect/HitOnEnemy", SpecialOnEnemy = "Effect/SpecialOnEnemy", DeathOfEnemy = "Effect/DeathOfEnemy", MeleeOnEnemy = "Effect/MeleeOnEnemy";
    public const string Coins = "Effect/Coins", Bean = "Effect/Bean", Teleport = "Effect/Teleport", TransformFlash = "Effect/TransformFlash", Regen = "Effect/Regen";
    public const string PetDragon = "Pet/Dragon";

    /// <summary>
    /// The tag goes onto the pickup object and the kind chooses its icon and behaviour, so each
    /// pair has to stay matched.
    /// </summary>
    public static readonly (string tag, PickupKind kind)[] Pickups =
    {
        (Tags.ItemMana, PickupKind.Mana), (Tags.ItemHealth, PickupKind.Health), (Tags.ItemAll, PickupKind.Both),
        (Tags.ItemCoin, PickupKind.Coin), (Tags.ItemShield, PickupKind.Shield),
    };

    public static string PickupName(string tag) => "Item/" + tag;

    /// <summary>
    /// Makes a ring and a single burst of sparks. The size sets the ring's radius and scales the
    /// spark speed, but not the spark's own size: 1.9 gives speeds from 7.6 to 17.1. The seconds
    /// argument times the ring alone; sparks live 0.2 to 0.45 s whatever it is.
    /// </summary>
    public static GameObject Hit(string name, Color tint, float size, int sparks, float seconds = 0.45f)
    {
        var go = new GameObject(name);
        // This must outlast the longest ring built on Hit, the 0.9 s of TransformBurst, or the
        // effect would be cut short.
        go.AddComponent<DestroyAfter>().seconds = 2f;
        var ring = go.AddComponent<FlashRing>();
        ring.tint = tint; ring.radius = size; ring.seconds = seconds; ring.startFill = 0.5f; ring.sortingOrder = SortOrder.Effects;
        var ps = HeroTemplates.Child(go, "Sparks", Vector2.Zero).AddComponent<ParticleSystem>();
        // The cap equals the burst, so all the requested sparks fit and none are emitted
        // afterwards.
        ps.looping = false; ps.duration = 0.1f; ps.rateOverTime = 0f; ps.burstCount = sparks; ps.maxParticles = sparks;
        ps.shape = ParticleShape.Spark; ps.additive = true; ps.sparkLength = 0.05f;
        ps.speedMin = 4f * size; ps.speedMax = 9f * size; ps.lifetimeMin = 0.2f; ps.lifetimeMax = 0.45f;
        ps.startSize = 0.09f; ps.endSize = 0.02f; ps.drag = 3f;
        ps.startColor = Color.white; ps.endColor = tint.WithAlpha(0f);
        ps.sortingOrder = SortOrder.Effects + 1;
        return go;
    }

    public static GameObject Death()
    {
        // A burst of fire and embers. No smoke: a dark puff over the bright floors read as a grey smudge.
        var go = Hit("DeathOfEnemy", Palette.FireKi.halo, 1.9f, 40, 0.55f);
        var embers = HeroTemplates.Child(go, "Embers", Vector2.Zero).AddComponent<ParticleSystem>();
        embers.looping = false; embers.duration = 0.1f; embers.rateOverTime = 0f; embers.burstCount = 22; embers.maxParticles = 22;
        embers.shape = ParticleShape.Circle; embers.speedMin = 2.5f; embers.speedMax = 6f; embers.lifetimeMin = 0.45f; embers.lifetimeMax = 0.8f;
        embers.startSize = 0.16f; embers.endSize = 0.04f; embers.drag = 2f;
        embers.startColor = Palette.FireKi.halo; embers.endColor = Palette.RedKi.halo.WithAlpha(0f);
        // Downward pull makes the embers arc and fall, while the sparks from Hit fly straight.
        embers.gravity = new Vector2(0f, -6f);
        embers.sortingOrder = SortOrder.Effects + 1;
        var glow = HeroTemplates.Child(go, "Glow", Vector2.Zero).AddComponent<ParticleSystem>();
        glow.looping = false; glow.duration = 0.1f; glow.rateOverTime = 0f; glow.burstCount = 8; glow.maxParticles = 8;
        glow.shape = ParticleShape.Glow; glow.additive = true; glow.speedMin = 0.4f; glow.speedMax = 1.4f; glow.lifetimeMin = 0.35f; glow.lifetimeMax = 0.6f;
        // The glow swells from 0.9 to 1.6 as its alpha runs to zero, and it is sorted one below
        // the sparks and embers so they stay visible over it.
        glow.startSize = 0.9f; glow.endSize = 1.6f; glow.startColor = Palette.FireKi.core.WithAlpha(0.8f); glow.endColor = Palette.FireKi.halo.WithAlpha(0f);
        glow.sortingOrder = SortOrder.Effects;
        return go;
    }

    public static GameObject CoinBurstTemplate()
    {
        var go = new GameObject("Coins");
        go.AddComponent<DestroyAfter>().seconds = 2f;
        var c = go.AddComponent<CoinBurst>();
        c.sortingOrder = SortOrder.Effects;
        return go;
    }

    public static GameObject BeanSparkle()
    {
        var go = Hit("Bean", Palette.Heal, 1.6f, 26, 0.6f);
        var up = HeroTemplates.Child(go, "Rise", Vector2.Zero).AddComponent<ParticleSystem>();
        // Unlike the bursts, this one streams: 50 a second for 0.5 s is about 25 motes, under the
        // cap of 40. The last can live until 0.5 + 0.7 = 1.2 s, inside the 2 s timer set by Hit.
        up.looping = false; up.duration = 0.5f; up.rateOverTime = 50f; up.maxParticles = 40; up.shape = ParticleShape.Glow; up.additive = true;
        up.emitRadius = 0.8f; up.angle = 90f; up.spread = 20f; up.speedMin = 1.5f; up.speedMax = 3f; up.lifetimeMin = 0.4f; up.lifetimeMax = 0.7f;
        up.startSize = 0.22f; up.endSize = 0.02f; up.startColor = Color.white; up.endColor = Palette.Heal.WithAlpha(0f);
        up.sortingOrder = SortOrder.Effects + 1;
        return go;
    }

    public static GameObject TeleportFlash()
    {
        var go = Hit("Teleport", Color.FromHex("#E8F6FF"), 1.3f, 16, 0.2f);
        return go;
    }

    public static GameObject TransformBurst()
    {
        var go = Hit("TransformFlash", Palette.GoldKi.halo, 4.5f, 60, 0.9f);
        // The flame is given no duration here, so it lasts until the root is destroyed; its order
        // of Effects - 2 keeps it behind the ring and sparks.
        var pillar = HeroTemplates.Child(go, "Pillar", Vector2.Zero).AddComponent<AuraFlame>();
        pillar.tint = Palette.GoldKi.core; pillar.height = 6f; pillar.width = 2.2f; pillar.tongues = 11;
        pillar.transform.localPosition = new Vector3(0f, -1.5f, 0f);
        pillar.sortingOrder = SortOrder.Effects - 2;
        return go;
    }

    public static GameObject RegenGlow()
    {
        var go = new GameObject("Regen");
        go.AddComponent<DestroyAfter>().seconds = 1.5f;
        var ps = go.AddComponent<ParticleSystem>();
        // About 40 x 0.8 = 32 motes are emitted, so the cap of 40 does not thin the stream.
        ps.duration = 0.8f; ps.looping = false; ps.rateOverTime = 40f; ps.maxParticles = 40; ps.shape = ParticleShape.Glow; ps.additive = true;
        ps.emitRadius = 0.9f; ps.angle = 90f; ps.spread = 15f; ps.speedMin = 1.5f; ps.speedMax = 3f; ps.lifetimeMin = 0.5f; ps.lifetimeMax = 0.9f;
        ps.startSize = 0.3f; ps.endSize = 0.05f; ps.startColor = Palette.Heal; ps.endColor = Palette.Heal.WithAlpha(0f);
        ps.sortingOrder = SortOrder.Effects;
        var ring = HeroTemplates.Child(go, "Ring", Vector2.Zero).AddComponent<FlashRing>();
        ring.tint = Palette.Heal; ring.radius = 1.4f; ring.seconds = 0.6f; ring.sortingOrder = SortOrder.Effects;
        return go;
    }

    /// <summary>
    /// Sets no self-destroy timer, so a pickup stays until other code removes it. Only coins also
    /// get CoinFlight.
    /// </summary>
    public static GameObject Pickup(string tag, PickupKind kind)
    {
        var go = new GameObject(tag) { tag = tag };
        go.AddComponent<CircleCollider2D>().radius = 0.45f;
        var icon = go.AddComponent<PickupIcon>();
        icon.kind = kind; icon.sortingOrder = SortOrder.Effects;
        if (kind == PickupKind.Coin) go.AddComponent<CoinFlight>();
        return go;
    }

    /// <summary>The enemy dragon-tamer's pet: a small dragon that hovers by its master and spits fire.</summary>
    public static GameObject PetDragonTemplate()
    {
        var go = new GameObject("PetDragon");
        var head = go.AddComponent<DragonHead>();
        head.body = Color.FromHex("#D9482B"); head.glow = Color.FromHex("#FFB347"); head.size = 0.45f; head.sortingOrder = SortOrder.Skills;
        // It faces the hero, to the left.
        go.transform.localScale = new Vector3(-1f, 1f, 1f);
        var wing = HeroTemplates.Child(go, "Wing", new Vector2(0.2f, 0.2f)).AddComponent<PetWing>();
        wing.sortingOrder = SortOrder.Skills - 1;
        // The root's x scale of -1 mirrors its children, so this offset of 0.4 puts the mouth on
        // the left, where the shots should start.
        var mouth = HeroTemplates.Child(go, "posStart_Skill", new Vector2(0.4f, 0f));
        var anim = go.AddComponent<Animator>();
        anim.controller = PetController;
        var audio = go.AddComponent<AudioSource>();
        // Reading Clips here builds the whole sound bank if nothing has used it yet.
        audio.clip = BattleSounds.Clips.pet;
        var pet = go.AddComponent<PetAction>();
        pet.anim = anim;
        pet.audioSource = audio;
        pet.posStart_Skill = mouth.transform;
        pet.idSkill = EnemySkillSlots.PetShot;
        pet._timesAttack = 3f; pet._timeRepeatAttack = 4f; pet._timeDestroySkill = 3f;
        // These must match the state names in petController, which are plain strings the compiler
        // cannot check.
        pet.str_Idle = "idle"; pet.str_Attack = "attack";
        return go;
    }

    /// <summary>
    /// Idle starts and ends at height 0, so its 1.2 s loop has no jump. Attack swells to 1.25 at
    /// 0.2 s and raises StartSkill at 0.3 s, as the body shrinks towards 0.9, then raises BackIdle
    /// on its last frame time, 0.7 s. The event names are strings too, so rename them together with
    /// their handlers.
    /// </summary>
    static readonly Lazy<AnimatorController> petController = new(() => new AnimatorControllerDef { Name = "pet", DefaultState = "idle" }
        .State("idle", 1.2f, s => s.Looping().Curve(AnimatorProperty.PositionY, (0f, 0f, KeyCurve.EaseInOut), (0.6f, 0.25f, KeyCurve.EaseInOut), (1.2f, 0f)))
        .State("attack", 0.7f, s => s
            .Curve(AnimatorProperty.Scale, (0f, 1f), (0.2f, 1.25f, KeyCurve.EaseOut), (0.35f, 0.9f), (0.7f, 1f))
            .Event(0.3f, "StartSkill").Event(0.7f, "BackIdle"))
        .Build());

    static AnimatorController PetController => petController.Value;
}

/// <summary>A bat-like wing that beats.</summary>
public sealed class PetWing : Renderer
{
    public override void Draw(Graphics g)
    {
        // The sine runs about 14 / 6.28 = 2.2 beats a second and moves the tip's height between 0
        // and 0.7. It reads the shared clock, so all wings beat in step.
        float beat = MathF.Sin(Time.time * 14f);
        var tip = new Vector2(-0.55f, 0.35f + 0.35f * beat);
        var c = Color.FromHex("#8E2A1A");
        g.Triangle(Vector2.Zero, tip, new Vector2(-0.35f, -0.05f), c);
        g.Triangle(Vector2.Zero, tip, new Vector2(-0.15f, 0.25f + 0.2f * beat), c);
    }
}
