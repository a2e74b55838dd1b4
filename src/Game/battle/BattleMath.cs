// The damage, mana and stun arithmetic of a battle in one place, in single precision as the battle
// keeps its values. The handlers decide when a rule applies; these functions only compute.
namespace Stickstorm.Game.Battle;

public static class BattleMath
{
    /// <summary>Growth of the single shot per transformation level.</summary>
    public const float SingleGrowth = 1.4f;
    /// <summary>Growth of the multi shot per transformation level.</summary>
    public const float MultiGrowth = 1.3f;
    /// <summary>Share of the maximum mana regained about once per second.</summary>
    public const float ManaRegenShare = 0.015f;
    /// <summary>Seconds (unscaled) an enemy stays stunned after a final-skill hit.</summary>
    public const float FinalSkillStunSeconds = 2f;
    /// <summary>Maximum health and mana of the second transformation stage.</summary>
    public const float SecondStageMaximum = 400f;
    /// <summary>Range of the whole-number factor applied to the damage number shown over an enemy.</summary>
    public const int ShownDamageFactorMin = 180, ShownDamageFactorMax = 199;

    // ---- hero skills -------------------------------------------------------------------------------

    /// <summary>Mana needed to start special skill 1.</summary>
    public static float Special1Needed(float maxManaPL, float s1) => maxManaPL * s1 / 100f;

    /// <summary>Mana taken by special skill 1; larger than what is needed when multimana is above 1.</summary>
    public static float Special1Taken(float maxManaPL, float s1, float multimana) => maxManaPL * s1 * 0.01f * multimana;

    /// <summary>Damage of each special-skill-1 object that touches an enemy.</summary>
    public static float Special1Damage(float maxManaPL, float s1) => ShareOf(maxManaPL, s1);

    /// <summary>Damage of the single shot at transformation level L (from 0).</summary>
    public static float SingleDamage(float dameSkillSingle, int levelTransform) => dameSkillSingle * Grow(SingleGrowth, levelTransform + 1);

    /// <summary>Mana needed and taken by the single shot.</summary>
    public static float SingleCost(float dameSkillSingle, int levelTransform, float multimana) => SingleDamage(dameSkillSingle, levelTransform) * multimana;

    public static float MultiDamage(float dameSkillMuti, int levelTransform) => dameSkillMuti * Grow(MultiGrowth, levelTransform + 1);

    public static float MultiCost(float dameSkillMuti, int levelTransform, float multimana) => MultiDamage(dameSkillMuti, levelTransform) * multimana;

    /// <summary>Special skill 2: the mana needed, the mana taken and the damage per contact are all this.</summary>
    public static float Special2Cost(float maxManaPL, float s2) => maxManaPL * s2 * 0.01f;

    public static float Special2Damage(float maxManaPL, float s2) => ShareOf(maxManaPL, s2);

    /// <summary>Damage of each limb contact of the melee dash; the dash costs no mana.</summary>
    public static float MeleeDamage(float maxManaPL, float dameSkillMelee) => ShareOf(maxManaPL, dameSkillMelee);

    public static float FinalNeeded(float maxManaPL, float s3) => maxManaPL * s3 * 0.01f;

    public static float FinalTaken(float maxManaPL, float s3, float multimana) => maxManaPL * s3 * 0.01f * multimana;

    /// <summary>Damage of each final-skill contact; the enemy is also stunned for <see cref="FinalSkillStunSeconds"/>.</summary>
    public static float FinalDamage(float maxManaPL, float s3) => ShareOf(maxManaPL, s3);

    /// <summary>
    /// Pays a skill: when <paramref name="mana"/> reaches <paramref name="needed"/>, takes <paramref name="taken"/>
    /// and returns true. The result is not clamped at 0: a skill whose cost factor lifts the price above what
    /// it needs leaves the hero in mana debt, which regeneration pays back. Clamping would hand out the
    /// difference for free to anyone who casts right at the threshold.
    /// </summary>
    public static bool TryPay(ref float mana, float needed, float taken)
    {
        if (mana < needed) return false;
        mana -= taken;
        return true;
    }

    /// <summary>One regeneration tick: 1.5 % of the maximum, never above the maximum.</summary>
    public static float Regenerate(float mana, float maxManaPL)
    {
        float m = mana + maxManaPL * ManaRegenShare;
        return m > maxManaPL ? maxManaPL : m;
    }

    /// <summary>
    /// New maximum health after a transformation step to <paramref name="newLevel"/>: exactly 400 at the
    /// second stage, otherwise double. Maximum mana becomes the same value.
    /// </summary>
    public static float TransformMaximum(int newLevel, float maxHealth) => newLevel == 2 ? SecondStageMaximum : 2f * maxHealth;

    /// <summary>The VIP 7 bonus: a tenth of the hero's health, added to both health and mana.</summary>
    public static float VipBonus(int health, int vip) => vip == 7 ? health * 0.1f : 0f;

    // ---- contacts ----------------------------------------------------------------------------------

    /// <summary>Shot damage on contact is a whole number: 14.9 deals 14.</summary>
    public static float Truncate(float damage) => MathF.Truncate(damage);

    /// <summary>Damage of an enemy skill object on the hero: p % of the wave's pooled maximum mana.</summary>
    public static float EnemySkillDamage(float maxManaEnemy, int percent) => ShareOf(maxManaEnemy, percent);

    /// <summary>A skill value given in percent as the fraction a hit takes (25 gives 0.25).</summary>
    public static float Share(float percent) => percent * 0.01f;

    /// <summary><paramref name="percent"/> % of <paramref name="whole"/>: the fraction first, then the whole, in
    /// that order, because the rounding of the battle's single-precision values depends on it.</summary>
    public static float ShareOf(float whole, float percent) => whole * Share(percent);

    /// <summary>The hero's health after a hit: lowered while above 0, never below 0.</summary>
    public static float HeroHealthAfterHit(float health, float damage)
    {
        if (!(health > 0f)) return health;
        health -= damage;
        return health < 0f ? 0f : health;
    }

    /// <summary>
    /// The wave's pooled health after a hit: lowered while above 0. A pool below one point counts as
    /// cleared (0), so fractions left over cannot hold up a wave.
    /// </summary>
    public static float PoolAfterHit(float pool, float damage)
    {
        if (pool > 0f) pool -= damage;
        return pool < 1f ? 0f : pool;
    }

    /// <summary>The struck enemy's own health after a hit, before it is clamped at 0: a cleared pool takes
    /// the rest of it, so the hit leaves it below 0.</summary>
    public static float EnemyHealthAfterHit(float health, float damage, bool poolCleared) => (poolCleared ? 0f : health) - damage;

    /// <summary>An enemy's health after a self-heal: the skill's whole damage value added, never above its starting health.</summary>
    public static float EnemyHealed(float health, float amount, float healthDefault)
    {
        float h = health + Truncate(amount);
        return h > healthDefault ? healthDefault : h;
    }

    /// <summary>A hit takes at most what the struck enemy has left.</summary>
    public static float CapHit(float damage, float remainingHealth) => damage >= remainingHealth ? remainingHealth : damage;

    /// <summary>The number shown over an enemy for a hit: the damage times a whole number from 180 to 199.</summary>
    public static float ShownDamage(float damage, int factor) => damage * factor;

    private static float Grow(float factor, int power)
    {
        // Repeated multiplication in single precision, the way the battle's own values grow.
        float g = 1f;
        for (int i = 0; i < power; i++) g *= factor;
        return g;
    }
}
