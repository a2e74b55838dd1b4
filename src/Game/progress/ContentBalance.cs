// A rough model of one battle, used to author the level table and to check that it stays playable.
//
// It estimates how long a decent player needs to clear a level and how much of the hero's health the
// enemies take meanwhile, from the hero's form, the level's enemy values and a handful of assumptions
// about play (stated below as constants). It is not a simulation: the headless bot measures real play.
// It also holds the expected transformation level at each story level, from the coins a player earns
// by winning the levels before it and the shop prices.
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Progress;

public static class ContentBalance
{
    /// <summary>Limb contacts per second of a player who keeps tapping enemies for melee dashes.</summary>
    public const float MeleeContactsPerSecond = 1.5f;
    /// <summary>Damage per mana point across the skill kit (fans and bursts touch more than one enemy).</summary>
    public const float ManaEfficiency = 1.4f;
    /// <summary>Share of the ideal damage a decent player deals (moving, dodging, aiming).</summary>
    public const float PlayerSkill = 0.75f;
    /// <summary>Seconds before a wave can be fought: its walk-in to the stand points (2 s of waiting, then the walk).</summary>
    public const float WaveEntrySeconds = 3f;
    /// <summary>Share of enemy skill objects that reach a decent player who moves between lanes.</summary>
    public const float HitChance = 0.35f;
    /// <summary>Charge and pose time an attack adds to the enemy's attack rate.</summary>
    public const float AttackSeconds = 1.3f;
    /// <summary>Seconds between two shots of the dragon pet.</summary>
    public const float PetSeconds = 6f;
    /// <summary>Copies of a rain that reach the hero's part of the arena.</summary>
    public const float RainCopiesOnTarget = 0.5f;

    /// <summary>Share of the coins won that a player spends on transformations (the rest goes on beans).</summary>
    public const float TransformSpendShare = 0.9f;
    /// <summary>Coins a fresh first hero owns, and the fixed reward of its first win.</summary>
    public const int StartGold = 500, FirstWinReward = 2000;
    /// <summary>Average of the 180 to 199 boss reward factor.</summary>
    public const float BossRewardFactor = 189.5f;

    /// <summary>The hero as the battle sees it at one transformation level.</summary>
    public readonly record struct HeroForm(float MaxHealth, float MaxMana, float MeleePercent);

    /// <summary>The result of <see cref="EstimateLevel"/>.</summary>
    public sealed class Estimate
    {
        /// <summary>Seconds from the first walk-in to the last enemy's fall.</summary>
        public float FightSeconds;
        /// <summary>Health the enemies take from the hero meanwhile.</summary>
        public float DamageTaken;
        /// <summary><see cref="DamageTaken"/> as a share of the hero's maximum health; above 1 the hero falls.</summary>
        public float DamageShare;
        public float[] WaveSeconds = new float[ContentValidator.MaxWaves];
    }

    // ---- the hero ----------------------------------------------------------------------------------

    /// <summary>
    /// Hero <paramref name="hero"/> (1 or 2) after <paramref name="levelTransform"/> transformations in battle,
    /// with its health and mana maxima as the transformation rules set them.
    /// </summary>
    public static HeroForm FormAt(DataGameDefinition datagame, int hero, int levelTransform)
    {
        int baseId = hero == 2 ? (int)CharacterEnum.Brontar : (int)CharacterEnum.KidArko;
        var baseEntry = datagame.Character(baseId);
        if (levelTransform <= 0) return new HeroForm(baseEntry.Health, baseEntry.Mana, Melee(baseEntry));

        // Hero 1 becomes a new character at its first step; hero 2 grows in place.
        var entry = hero == 2 ? baseEntry : datagame.Character((int)CharacterEnum.Tarkon);
        float health = entry.Health;
        float mana = entry.Mana;
        int from = 1;
        if (hero == 2) { health = BattleMath.TransformMaximum(1, health); mana = health; }
        for (int l = from + 1; l <= levelTransform; l++) { health = BattleMath.TransformMaximum(l, health); mana = health; }
        return new HeroForm(health, mana, Melee(entry));
    }

    /// <summary>A form between two whole transformation levels, growing geometrically, for authoring curves.</summary>
    public static HeroForm FormBetween(DataGameDefinition datagame, int hero, float level)
    {
        int k = (int)MathF.Floor(level);
        float f = level - k;
        var a = FormAt(datagame, hero, k);
        if (f <= 0f) return a;
        var b = FormAt(datagame, hero, k + 1);
        static float Geo(float x, float y, float t) => x * MathF.Pow(y / x, t);
        return new HeroForm(Geo(a.MaxHealth, b.MaxHealth, f), Geo(a.MaxMana, b.MaxMana, f), a.MeleePercent + (b.MeleePercent - a.MeleePercent) * f);
    }

    private static float Melee(CharacterDefinition entry) =>
        (int)HeroDamageSlot.Melee < entry.Skills.Length ? entry.Skills[(int)HeroDamageSlot.Melee].Dame : 0;

    /// <summary>Damage per second a decent player deals once the opening mana is spent.</summary>
    public static float HeroDps(HeroForm f) =>
        f.MaxMana * (BattleMath.Share(f.MeleePercent) * MeleeContactsPerSecond + BattleMath.ManaRegenShare * ManaEfficiency) * PlayerSkill * SmallFormPace(f);

    /// <summary>
    /// How much faster than the formula above a small hero clears a level. Measured with the headless bot over every
    /// level of both stories: a hero of 300 to 800 mana cleared its levels three to six times faster than the
    /// formula said, one of 25,600 about 1.2 times (the shots' fixed damages, which grow slower than the mana
    /// bar, and the melee combos count for more while the bar is small). The fit: 1 + 2.5 (800 / mana)^0.72.
    /// </summary>
    public static float SmallFormPace(HeroForm f) =>
        f.MaxMana > 0f ? 1f + SmallFormExtra * MathF.Pow(SmallFormMana / f.MaxMana, SmallFormFalloff) : 1f;

    public const float SmallFormExtra = 2.5f, SmallFormMana = 800f, SmallFormFalloff = 0.72f;

    /// <summary>Damage of the full mana bar the hero starts the fight with (after its last transformation).</summary>
    public static float HeroBurst(HeroForm f) => f.MaxMana * ManaEfficiency * PlayerSkill;

    // ---- the level ---------------------------------------------------------------------------------

    /// <summary>Estimates level <paramref name="level"/> of chapter <paramref name="chapter"/> against <paramref name="form"/>.</summary>
    public static Estimate EstimateLevel(LevelTableDefinition leveldata, DataGameDefinition datagame, int chapter, int level, HeroForm form) =>
        EstimateLevel(leveldata.Level(chapter, level), datagame, form);

    public static Estimate EstimateLevel(LevelDefinition level, DataGameDefinition datagame, HeroForm form)
    {
        var est = new Estimate();
        int waves = Math.Clamp(level.SoWave, 1, ContentValidator.MaxWaves);
        float dps = HeroDps(form);
        float burst = HeroBurst(form);

        for (int w = 1; w <= waves; w++)
        {
            float health = 0f, pool = 0f;
            IReadOnlyList<int> dame = null;
            var members = new List<EnemyEntryDefinition>();
            foreach (var e in level.Enemies)
            {
                if (e.Wave != w) continue;
                members.Add(e);
                health += e.Health;
                pool += e.Mana;
                dame = e.DameValues; // the wave's last entry sets the damage
            }
            if (members.Count == 0) continue;

            // The opening mana bar only helps in the first wave.
            float left = w == 1 ? MathF.Max(0f, health - burst) : health;
            float fight = dps > 0f ? left / dps : float.PositiveInfinity;
            if (w == 1 && health <= burst) fight = 0.5f;

            float enemyDps = 0f;
            foreach (var e in members) enemyDps += EnemyDps(e, datagame, pool, dame);
            est.WaveSeconds[w - 1] = WaveEntrySeconds + fight;
            est.FightSeconds += WaveEntrySeconds + fight;
            est.DamageTaken += enemyDps * fight;
        }
        est.DamageShare = form.MaxHealth > 0f ? est.DamageTaken / form.MaxHealth : float.PositiveInfinity;
        return est;
    }

    /// <summary>Damage per second that one enemy lands on a decent player, given its wave's pooled mana and damage.</summary>
    public static float EnemyDps(EnemyEntryDefinition entry, DataGameDefinition datagame, float pool, IReadOnlyList<int> dame)
    {
        var def = datagame.Enemy(entry.IdEnemy);
        int count = Math.Min(def.Skills.Length, ContentValidator.MaxEnemySkills);
        var chances = entry.PercentValues;
        float total = 0f;
        for (int k = 0; k < count; k++) total += chances[k];
        if (total <= 0f || count == 0) return 0f;

        float perAttack = 0f, seconds = entry.AttackRate + AttackSeconds;
        float extraSeconds = 0f;
        for (int k = 0; k < count; k++)
        {
            var s = def.SkillUsedAt(k);
            float share = chances[k] / total;
            float objects = ObjectsOnTarget(def, k, s);
            perAttack += share * objects * BattleMath.EnemySkillDamage(pool, dame[k]);
            if (k == 1) extraSeconds += share * 0.6f * Math.Max(0, s.CountAction - 1);
        }
        float dps = perAttack / (seconds + extraSeconds) * HitChance;
        // A tamer's dragon also fires its third skill.
        if (def.DragonTamer) dps += BattleMath.EnemySkillDamage(pool, dame[2]) / PetSeconds * HitChance;
        return dps;
    }

    /// <summary>Damaging objects an enemy skill sends at the hero each time it is chosen.</summary>
    public static float ObjectsOnTarget(EnemyDefinition enemy, int position, EnemySkillDefinition skill)
    {
        int group = skill.IdGroup;
        if (position == 0)
            return enemy.Healer ? 0f : 1f; // a healer's first skill mends instead of firing
        if (position == 1)
        {
            int repeats = Math.Max(0, skill.CountAction);
            if (group == 2) return repeats * Math.Max(0, skill.Firing.Rain) * RainCopiesOnTarget;
            return group == 1 ? repeats : 0f;
        }
        return group switch { 1 => 1f, 3 => 2f, _ => 0f };
    }

    // ---- progress ----------------------------------------------------------------------------------

    /// <summary>
    /// Coins won on level <paramref name="level"/> of a chapter by a player who wins it: the level reward
    /// and the boss reward, or the fixed first-win reward of hero 1's first level.
    /// </summary>
    public static float WinReward(int chapter, int level, int soboss)
    {
        if (chapter == 0 && level == 0) return FirstWinReward;
        return level * 30 + 30 + soboss * BossRewardFactor * (level * 0.1f + 1f);
    }

    /// <summary>
    /// The transformation level a player can be expected to own when starting each level of a chapter,
    /// as a continuous value: whole part the transformations bought, fraction the progress towards the next
    /// price. Assumes the player wins each level once and spends <see cref="TransformSpendShare"/> of the coins.
    /// </summary>
    public static float[] ExpectedTransformLevels(LevelTableDefinition leveldata, int chapter, IReadOnlyList<int> prices) =>
        ExpectedTransformLevels(chapter, leveldata.Chapter(chapter).Levels.Select(l => l.SoBoss).ToArray(), prices);

    public static float[] ExpectedTransformLevels(int chapter, IReadOnlyList<int> soboss, IReadOnlyList<int> prices)
    {
        var result = new float[soboss.Count];
        float gold = chapter == 0 ? StartGold : 0f;
        for (int i = 0; i < soboss.Count; i++)
        {
            result[i] = TransformLevelFor(gold * TransformSpendShare, prices);
            gold += WinReward(chapter, i, soboss[i]);
        }
        return result;
    }

    /// <summary>
    /// The continuous transformation level that <paramref name="budget"/> coins buy. Both heroes start
    /// with one transformation; stage s (from 3) costs entry s - 1 and gives s - 1 transformations.
    /// </summary>
    public static float TransformLevelFor(float budget, IReadOnlyList<int> prices)
    {
        float level = 1f;
        for (int stage = 3; stage <= TransformLadder.PriceCount && stage <= prices.Count; stage++)
        {
            int price = prices[stage - 1];
            if (budget >= price) { budget -= price; level += 1f; continue; }
            return level + (price > 0 ? budget / price : 0f);
        }
        return level;
    }
}
