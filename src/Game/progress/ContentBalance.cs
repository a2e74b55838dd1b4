// A rough model of one battle, used to author the level table and to check that it stays playable.
//
// It estimates how long a decent player needs to clear a level and how much of the hero's health the
// enemies take meanwhile, from the hero's form, the level's enemy values and a handful of assumptions
// about play (stated below as constants). It is not a simulation: the headless bot measures real play.
// It also holds the expected transformation level at each story level, from the coins a player earns
// by winning the levels before it and the shop prices.
using System.Text.Json.Nodes;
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
    /// <summary>Seconds before a wave can be fought: its walk-in to the stand points.</summary>
    public const float WaveEntrySeconds = 4f;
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

    /// <summary>Dragon tamer: the enemy whose pet also fires its third skill.</summary>
    public const int DragonEnemy = 19;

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
    public static HeroForm FormAt(JsonNode datagame, int hero, int levelTransform)
    {
        var chars = ContentJson.Member(datagame, "character");
        int baseId = hero == 2 ? (int)CharacterEnum.Brontar : (int)CharacterEnum.KidArko;
        var baseEntry = ContentJson.At(chars, baseId);
        if (levelTransform <= 0) return new HeroForm(ContentJson.Int(baseEntry, "health"), ContentJson.Int(baseEntry, "mana"), Melee(baseEntry));

        // Hero 1 becomes a new character at its first step; hero 2 grows in place.
        var entry = hero == 2 ? baseEntry : ContentJson.At(chars, (int)CharacterEnum.Tarkon);
        float health = ContentJson.Int(entry, "health");
        float mana = ContentJson.Int(entry, "mana");
        int from = 1;
        if (hero == 2) { health = BattleMath.TransformMaximum(1, health); mana = health; }
        for (int l = from + 1; l <= levelTransform; l++) { health = BattleMath.TransformMaximum(l, health); mana = health; }
        return new HeroForm(health, mana, Melee(entry));
    }

    /// <summary>A form between two whole transformation levels, growing geometrically, for authoring curves.</summary>
    public static HeroForm FormBetween(JsonNode datagame, int hero, float level)
    {
        int k = (int)MathF.Floor(level);
        float f = level - k;
        var a = FormAt(datagame, hero, k);
        if (f <= 0f) return a;
        var b = FormAt(datagame, hero, k + 1);
        static float Geo(float x, float y, float t) => x * MathF.Pow(y / x, t);
        return new HeroForm(Geo(a.MaxHealth, b.MaxHealth, f), Geo(a.MaxMana, b.MaxMana, f), a.MeleePercent + (b.MeleePercent - a.MeleePercent) * f);
    }

    private static float Melee(JsonNode entry) => ContentJson.Int(ContentJson.At(ContentJson.Member(entry, "skill"), (int)HeroDamageSlot.Melee), "dame");

    /// <summary>Damage per second a decent player deals once the opening mana is spent.</summary>
    public static float HeroDps(HeroForm f) =>
        f.MaxMana * (f.MeleePercent * 0.01f * MeleeContactsPerSecond + BattleMath.ManaRegenShare * ManaEfficiency) * PlayerSkill;

    /// <summary>Damage of the full mana bar the hero starts the fight with (after its last transformation).</summary>
    public static float HeroBurst(HeroForm f) => f.MaxMana * ManaEfficiency * PlayerSkill;

    // ---- the level ---------------------------------------------------------------------------------

    /// <summary>Estimates level <paramref name="level"/> of chapter <paramref name="chapter"/> against <paramref name="form"/>.</summary>
    public static Estimate EstimateLevel(JsonNode leveldata, JsonNode datagame, int chapter, int level, HeroForm form)
    {
        var l = LevelFactory.LevelEntry(leveldata, chapter, level);
        return EstimateLevel(l, datagame, form);
    }

    public static Estimate EstimateLevel(JsonNode levelEntry, JsonNode datagame, HeroForm form)
    {
        var est = new Estimate();
        var entries = ContentJson.Member(levelEntry, "idBoss");
        int waves = Math.Clamp(ContentJson.Int(levelEntry, "soWave"), 1, ContentValidator.MaxWaves);
        float dps = HeroDps(form);
        float burst = HeroBurst(form);

        for (int w = 1; w <= waves; w++)
        {
            float health = 0f, pool = 0f;
            int[] dame = null;
            var members = new List<JsonNode>();
            for (int i = 0; i < ContentJson.Count(entries); i++)
            {
                var e = ContentJson.At(entries, i);
                if (ContentJson.Int(e, "wave") != w) continue;
                members.Add(e);
                health += ContentJson.Int(e, "health");
                pool += ContentJson.Int(e, "mana");
                dame = ContentJson.SplitInts(ContentJson.Text(e, "dame")); // the wave's last entry sets the damage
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
    public static float EnemyDps(JsonNode entry, JsonNode datagame, float pool, int[] dame)
    {
        int id = ContentJson.Int(entry, "idEnemy");
        var def = ContentJson.At(ContentJson.Member(datagame, "levelEnemy"), id);
        var skills = ContentJson.Member(def, "skill");
        int count = Math.Min(ContentJson.Count(skills), ContentValidator.MaxEnemySkills);
        var chances = ContentJson.SplitInts(ContentJson.Text(entry, "percentSkill"));
        float total = 0f;
        for (int k = 0; k < count; k++) total += chances[k];
        if (total <= 0f || count == 0) return 0f;

        float perAttack = 0f, seconds = ContentJson.Float(entry, "attackrate") + AttackSeconds;
        float extraSeconds = 0f;
        for (int k = 0; k < count; k++)
        {
            var s = ContentJson.At(skills, ContentJson.Int(ContentJson.At(skills, k), "id"));
            float share = chances[k] / total;
            float objects = ObjectsOnTarget(id, k, s);
            perAttack += share * objects * BattleMath.EnemySkillDamage(pool, dame[k]);
            if (k == 1) extraSeconds += share * 0.6f * Math.Max(0, ContentJson.Int(s, "countAction") - 1);
        }
        float dps = perAttack / (seconds + extraSeconds) * HitChance;
        if (id == DragonEnemy) dps += BattleMath.EnemySkillDamage(pool, dame[2]) / PetSeconds * HitChance;
        return dps;
    }

    /// <summary>Damaging objects an enemy skill sends at the hero each time it is chosen.</summary>
    public static float ObjectsOnTarget(int enemyId, int position, JsonNode skill)
    {
        int group = ContentJson.Int(skill, "idGroup");
        if (position == 0)
            return IsSelfHealer(skill) ? 0f : 1f; // a healer's first skill mends instead of firing
        if (position == 1)
        {
            int repeats = Math.Max(0, ContentJson.Int(skill, "countAction"));
            if (group == 2)
            {
                int rain = enemyId == 22 ? 4 : (enemyId is 18 or 20 ? 6 : 0);
                return repeats * rain * RainCopiesOnTarget;
            }
            return group == 1 ? repeats : 0f;
        }
        return group switch { 1 => 1f, 3 => 2f, _ => 0f };
    }

    /// <summary>
    /// A self-healer's first skill carries its heal amount in "dame"; no other enemy skill uses that value.
    /// </summary>
    public static bool IsSelfHealer(JsonNode firstSkill) => ContentJson.Int(firstSkill, "dame") > 0;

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
    public static float[] ExpectedTransformLevels(JsonNode leveldata, int chapter, IReadOnlyList<int> prices)
    {
        var levels = ContentJson.Member(ContentJson.At(ContentJson.Member(ContentJson.Member(leveldata, "data"), "chapter"), chapter), "level");
        var soboss = new int[ContentJson.Count(levels)];
        for (int i = 0; i < soboss.Length; i++) soboss[i] = ContentJson.Int(ContentJson.At(levels, i), "soboss");
        return ExpectedTransformLevels(chapter, soboss, prices);
    }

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
