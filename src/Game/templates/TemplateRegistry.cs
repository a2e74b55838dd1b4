// Registers every battle template by resource name, once per process: heroes by their names, enemies under
// "Pre_Enemy/", skill objects under "Skill/", effects under "Effect/", pickups under "Item/" and the enemy pet.
// Each world builds a template the first time it is loaded. The scene builder reads the spawner's lists
// through the helpers below.
namespace Stickstorm.Game.Templates;

public static class TemplateRegistry
{
    static readonly object gate = new();
    static bool registered;

    public static void RegisterAll()
    {
        lock (gate)
        {
            if (registered) return;
            for (int id = 0; id < HeroRigs.TemplateNames.Length; id++)
            {
                int hero = id;
                Resources.RegisterTemplate(HeroRigs.TemplateNames[id], () => HeroTemplates.Build(hero));
                for (int slot = 0; slot < SkillTemplates.HeroSlots; slot++)
                {
                    int s = slot;
                    Resources.RegisterTemplate(SkillTemplates.HeroSkillName(hero, s), () => SkillTemplates.BuildHeroSkill(hero, s));
                }
            }
            foreach (var kind in EnemyRigs.Kinds)
            {
                var k = kind;
                Resources.RegisterTemplate(EnemyTemplates.Prefix + k.Name, () => EnemyTemplates.Build(k));
            }
            for (int slot = 0; slot < EnemySkillSlots.Count; slot++)
            {
                int s = slot;
                Resources.RegisterTemplate(SkillTemplates.EnemySkillName(s), () => SkillTemplates.BuildEnemySkill(s));
            }

            Resources.RegisterTemplate(EffectTemplates.HitOnHero, () => EffectTemplates.Hit("HitOnHero", Palette.RedKi.halo, 1f, 14));
            Resources.RegisterTemplate(EffectTemplates.FallOnHero, () => EffectTemplates.Hit("FallOnHero", Palette.RedKi.halo, 2.2f, 40, 0.7f));
            Resources.RegisterTemplate(EffectTemplates.BlockOnShield, () => EffectTemplates.Hit("BlockOnShield", Color.FromHex("#7FE3FF"), 1.2f, 18));
            Resources.RegisterTemplate(EffectTemplates.HitOnEnemy, () => EffectTemplates.Hit("HitOnEnemy", Palette.GoldKi.halo, 0.9f, 12));
            Resources.RegisterTemplate(EffectTemplates.SpecialOnEnemy, () => EffectTemplates.Hit("SpecialOnEnemy", Palette.FireKi.halo, 1.5f, 24, 0.5f));
            Resources.RegisterTemplate(EffectTemplates.DeathOfEnemy, EffectTemplates.Death);
            Resources.RegisterTemplate(EffectTemplates.MeleeOnEnemy, () => EffectTemplates.Hit("MeleeOnEnemy", Color.white, 1.1f, 16, 0.3f));
            Resources.RegisterTemplate(EffectTemplates.Coins, EffectTemplates.CoinBurstTemplate);
            Resources.RegisterTemplate(EffectTemplates.Bean, EffectTemplates.BeanSparkle);
            Resources.RegisterTemplate(EffectTemplates.Teleport, EffectTemplates.TeleportFlash);
            Resources.RegisterTemplate(EffectTemplates.TransformFlash, EffectTemplates.TransformBurst);
            Resources.RegisterTemplate(EffectTemplates.Regen, EffectTemplates.RegenGlow);
            Resources.RegisterTemplate(EffectTemplates.PetDragon, EffectTemplates.PetDragonTemplate);
            foreach (var (tag, kind) in EffectTemplates.Pickups)
            {
                var t = tag; var kk = kind;
                Resources.RegisterTemplate(EffectTemplates.PickupName(t), () => EffectTemplates.Pickup(t, kk));
            }
            registered = true;
        }
    }

    public static GameObject Load(string name) => Resources.Load<GameObject>(name);

    /// <summary>A hero's skill list by slot.</summary>
    public static GameObject[] HeroSkills(int hero)
    {
        var list = new GameObject[SkillTemplates.HeroSlots];
        for (int s = 0; s < list.Length; s++) list[s] = Load(SkillTemplates.HeroSkillName(hero, s));
        return list;
    }

    /// <summary>The enemy skill list by slot, as "datagame" names them by "indexSkill".</summary>
    public static GameObject[] EnemySkills()
    {
        var list = new GameObject[EnemySkillSlots.Count];
        for (int s = 0; s < list.Length; s++) list[s] = Load(SkillTemplates.EnemySkillName(s));
        return list;
    }

    public static GameObject[] Heroes()
    {
        var list = new GameObject[HeroRigs.TemplateNames.Length];
        for (int i = 0; i < list.Length; i++) list[i] = Load(HeroRigs.TemplateNames[i]);
        return list;
    }

    /// <summary>Hit effects on the hero: 0 a hit, 1 a heavy hit, 2 the fall (also a shot stopped by the shield).</summary>
    public static GameObject[] HeroHits() => new[] { Load(EffectTemplates.HitOnHero), Load(EffectTemplates.BlockOnShield), Load(EffectTemplates.FallOnHero) };

    /// <summary>Hit effects on enemies: 0 normal (and clashes), 1 special, 2 death, 3 melee.</summary>
    public static GameObject[] EnemyHits() => new[] { Load(EffectTemplates.HitOnEnemy), Load(EffectTemplates.SpecialOnEnemy), Load(EffectTemplates.DeathOfEnemy), Load(EffectTemplates.MeleeOnEnemy) };

    /// <summary>The gift pet's four throws: mana, health, both, coins.</summary>
    public static GameObject[] GiftItems() => new[]
    {
        Load(EffectTemplates.PickupName(Tags.ItemMana)), Load(EffectTemplates.PickupName(Tags.ItemHealth)),
        Load(EffectTemplates.PickupName(Tags.ItemAll)), Load(EffectTemplates.PickupName(Tags.ItemCoin)),
    };
}
