// "leveldata": the two story chapters.
//
// How the numbers are chosen. For every level the generator works out the transformation level a
// player can be expected to own (coins from winning the levels before it, spent on the shop prices),
// takes the hero form a third of a transformation below that (DesignLag), and then:
//   - sizes the enemies' total health to what the battle model's (ContentBalance) decent player deals in a
//     target fighting time, walk-ins aside: 24 s at the start of a chapter rising to 40 s at its end, +9 s
//     on a boss level, -5 s on the breather after it, +16 s on the finale (each wave's walk-in adds 4 s);
//   - sizes the waves' pooled mana (the base of every enemy hit) so that a lone enemy's first skill takes
//     6.4 % of the hero's health at the start of a chapter and 5 % at its end (more enemies and faster
//     attacks make up the rest), lighter in crowds, x1.15 in boss waves, x0.85 on breathers.
// Rates, chances and damage percentages move smoothly along the chapter with the same bumps. Because a
// real player owns a whole number of transformations, a level feels up to ~1.3 times easier or ~1.6 times
// harder than its target depending on how close the next purchase is; the peaks are then capped so the
// model's battle against the hero really owned there lasts at most 85 s and costs at most 75 % health.
//
// Every level's last enemy is its boss (a chief in ordinary levels). A boss level with one boss kind
// also has a chief closing the wave before it; levels with several boss kinds put one at the end of
// each of their last waves. "soboss" counts these bosses, and the victory gold pays for each.
using System.Text.Json.Nodes;
using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;
using static Stickstorm.Tools.ContentGen.DataGame;

namespace Stickstorm.Tools.ContentGen;

public static class Levels
{
    public sealed class ChapterPlan
    {
        public int Chapter, Hero, Count;
        public int[] Prices;
        /// <summary>Boss levels: the boss kinds in order of entry; the last one leads the final wave.</summary>
        public Dictionary<int, int[]> Bosses;
    }

    public static readonly ChapterPlan[] Plans =
    {
        new()
        {
            Chapter = 0, Hero = 1, Count = 60, Prices = Shop.Arko,
            Bosses = new()
            {
                [6] = new[] { 15 },          // "beat him at level 7" unlocks the second hero
                [12] = new[] { 10 },
                [18] = new[] { 17 },
                [24] = new[] { 19 },
                [30] = new[] { 14 },         // wears skin asc_5 on this level
                [36] = new[] { 22 },
                [42] = new[] { 24 },
                [48] = new[] { 10, 17 },
                [54] = new[] { 19, 22 },
                [59] = new[] { 24, 14, 25 }, // finale
            },
        },
        new()
        {
            Chapter = 1, Hero = 2, Count = 43, Prices = Shop.Brontar,
            // The rival (15) is the chapter's recurring boss; its skin follows the level (asc_2 ... asc_14).
            Bosses = new()
            {
                [4] = new[] { 15 },
                [10] = new[] { 17 },
                [14] = new[] { 19 },
                [19] = new[] { 15 },
                [22] = new[] { 15 },
                [26] = new[] { 22 },
                [30] = new[] { 15 },
                [35] = new[] { 10, 15 },
                [40] = new[] { 14, 15 },
                [41] = new[] { 24, 15 },
                [42] = new[] { 14, 25, 15 }, // finale: the rival's last form
            },
        },
    };

    /// <summary>
    /// Levels are sized for a hero this many transformations below the expected one, so a player a little
    /// behind on purchases still gets through.
    /// </summary>
    public const float DesignLag = 0.35f;

    // Ordinary enemies by stage of a chapter.
    private static readonly int[] EarlyKinds = { 0, 3, 7, 1, 2 };
    private static readonly int[] MiddleKinds = { 2, 4, 5, 8, 9, 21, 18 };
    private static readonly int[] LateKinds = { 11, 12, 16, 20, 21, 9, 18 };

    // Self-healers by the health band they are placed in, so a fixed heal stays a sensible share.
    private static readonly (int id, float min, float max)[] Healers = { (6, 250f, 1500f), (13, 1500f, 9000f), (23, 9000f, 80000f) };
    /// <summary>Heal as a share of the (geometric) middle of a healer's healths.</summary>
    public const float HealShare = 0.07f;

    // Pooled mana of a wave relative to a lone enemy: crowds hit more often, so each hit is lighter.
    private static readonly float[] Crowd = { 1f, 0.85f, 0.76f, 0.7f };

    public sealed class Slot
    {
        public int Id, Wave, IndexPos, CanMove;
        public float Weight, AttackRate, NormalRate;
        public int[] Chances;
        public bool IsBoss;
        public int Health, Mana;
    }

    public sealed class LevelPlan
    {
        public int Index, SoWave, SoBoss;
        public bool IsBoss, IsBreather, IsFinale;
        public float T, TargetSeconds, HitShare, Expected;
        /// <summary>The model's fight time against the owned hero before the measured corrections.</summary>
        public float PlannedSeconds;
        public int[] Dame;
        public List<Slot> Slots = new();
    }

    /// <summary>Builds both chapters; <paramref name="datagame"/> supplies the hero forms and enemy kits.</summary>
    public static (JsonObject doc, List<LevelPlan>[] plans) Build(DataGameDefinition datagame)
    {
        var all = new List<LevelPlan>[Plans.Length];
        for (int c = 0; c < Plans.Length; c++)
        {
            // Pass 1 without healers tells which health band each level's ordinary enemies fall in.
            var draft = BuildChapter(Plans[c], datagame, null);
            var normalHealth = draft.Select(l => l.Slots.Where(s => !s.IsBoss).Select(s => (float)s.Health).DefaultIfEmpty(0f).Average()).ToArray();
            all[c] = BuildChapter(Plans[c], datagame, normalHealth);
        }

        var chapters = new JsonArray();
        foreach (var levels in all)
        {
            var arr = new JsonArray();
            foreach (var l in levels) arr.Add(ToJson(l));
            chapters.Add(new JsonObject { ["openAll"] = 0, ["level"] = arr });
        }
        return (new JsonObject { ["data"] = new JsonObject { ["chapter"] = chapters } }, all);
    }

    private static List<LevelPlan> BuildChapter(ChapterPlan plan, DataGameDefinition datagame, float[] normalHealth)
    {
        var levels = new List<LevelPlan>();
        for (int i = 0; i < plan.Count; i++) levels.Add(Shape(plan, i, normalHealth));

        var expected = ContentBalance.ExpectedTransformLevels(plan.Chapter, levels.Select(l => l.SoBoss).ToArray(), plan.Prices);
        foreach (var l in levels)
        {
            l.Expected = expected[l.Index];
            var form = ContentBalance.FormBetween(datagame, plan.Hero, MathF.Max(0f, l.Expected - DesignLag));
            SizeHealth(l, form);
            SizeMana(l, form);
            CapForOwnedLevel(l, datagame, plan.Hero);
            l.PlannedSeconds = OwnedEstimate(l, datagame, plan.Hero).FightSeconds;
            ApplyTuning(l, plan.Chapter);
            CapForOwnedLevel(l, datagame, plan.Hero);
            // After the cap: a level softened for safety must be softer than the capped one.
            foreach (var s in l.Slots)
            {
                s.Mana = Math.Max(1, (int)Math.Round(s.Mana * Tune.SafetyScale(plan.Chapter, l.Index)));
                s.Health = Math.Max(1, (int)Math.Round(s.Health * Tune.LengthScale(plan.Chapter, l.Index)));
            }
            // A level fitted harder than the model thinks a player survives is held at the model's limit.
            CapForOwnedLevel(l, datagame, plan.Hero);
        }
        SmoothHits(levels);
        KeepHealthSteps(levels);
        return levels;
    }

    public const float FirstFightSeconds = 14f;

    // The blows of consecutive ordinary levels stay within MinHitStep to MaxHitStep of each other: a level softened
    // on its own would otherwise stand out from its neighbours. The harder one is softened (never the other way).
    private static void SmoothHits(List<LevelPlan> levels)
    {
        var ordinary = levels.Where(l => !l.IsBoss && !l.IsFinale && !l.IsBreather).ToList();
        for (int pass = 0; pass < 4 * ordinary.Count; pass++)
        {
            bool changed = false;
            for (int k = 1; k < ordinary.Count; k++)
            {
                LevelPlan a = ordinary[k - 1], b = ordinary[k];
                float ha = Hit(a), hb = Hit(b);
                if (hb > ha * MaxHitStep) { ScaleMana(b, ha * MaxHitStep / hb); changed = true; }
                else if (hb < ha * MinHitStep) { ScaleMana(a, hb / (ha * MinHitStep)); changed = true; }
            }
            if (!changed) break;
        }
    }

    public const float MinHitStep = 0.76f, MaxHitStep = 1.95f;

    // Consecutive ordinary levels grow in health, by less than MaxHealthStep: the short first fight (or a level cut
    // for length) is raised towards its neighbour, the one after it never lowered.
    private static void KeepHealthSteps(List<LevelPlan> levels)
    {
        var ordinary = levels.Where(l => !l.IsBoss && !l.IsFinale && !l.IsBreather).ToList();
        for (int k = ordinary.Count - 2; k >= 0; k--)
        {
            LevelPlan a = ordinary[k], b = ordinary[k + 1];
            float ha = a.Slots.Sum(s => s.Health), hb = b.Slots.Sum(s => s.Health);
            if (hb > ha * MaxHealthStep)
                foreach (var s in a.Slots) s.Health = (int)MathF.Ceiling(s.Health * hb / (ha * MaxHealthStep));
        }
    }

    public const float MaxHealthStep = 1.95f;

    /// <summary>The first-skill hit of the level's last enemy, from its wave's pooled mana: the hit that decides the level.</summary>
    private static float Hit(LevelPlan l)
    {
        var last = l.Slots[^1];
        return l.Slots.Where(s => s.Wave == last.Wave).Sum(s => s.Mana) * l.Dame[0] / 100f;
    }

    private static void ScaleMana(LevelPlan l, float f)
    {
        foreach (var s in l.Slots) s.Mana = Math.Max(1, (int)MathF.Floor(s.Mana * f));
    }

    /// <summary>What the balance report measured (see Tuning); none leaves the model's numbers.</summary>
    public static Tuning Tune = new();

    // The measured corrections: the health by the chapter's pace curve, the blows by the level's mana scale.
    private static void ApplyTuning(LevelPlan l, int chapter)
    {
        double health = Tune.HealthScale(chapter, l.T), mana = Tune.ManaScale(chapter, l);
        foreach (var s in l.Slots)
        {
            s.Health = Math.Max(1, (int)Math.Round(s.Health * health));
            s.Mana = Math.Max(1, (int)Math.Round(s.Mana * mana));
        }
    }

    /// <summary>The model's battle against the hero a player really owns at the level (the bot plays that one).</summary>
    public static ContentBalance.Estimate OwnedEstimate(LevelPlan l, DataGameDefinition datagame, int hero) =>
        ContentBalance.EstimateLevel(LevelDefinition.FromJson(ToJson(l)), datagame, ContentBalance.FormAt(datagame, hero, (int)MathF.Floor(l.Expected)));

    // The level's structure and its rates, chances and damage percentages.
    private static LevelPlan Shape(ChapterPlan plan, int i, float[] normalHealth)
    {
        int n = plan.Count;
        float t = i / (float)(n - 1);
        var l = new LevelPlan
        {
            Index = i,
            T = t,
            IsBoss = plan.Bosses.ContainsKey(i),
            IsFinale = i == n - 1,
        };
        l.IsBreather = !l.IsBoss && i > 0 && plan.Bosses.ContainsKey(i - 1);

        l.TargetSeconds = 27f + 14f * t + (l.IsFinale ? 16f : l.IsBoss ? 9f : 0f) - (l.IsBreather ? 5f : 0f);
        // The very first fight, played before any hint, is the shortest: the kid against one bandit.
        if (plan.Chapter == 0 && i == 0) l.TargetSeconds = FirstFightSeconds;
        l.HitShare = (0.064f - 0.014f * t) * (l.IsBreather ? 0.85f : 1f);

        int p1 = (int)MathF.Round(8f + 6f * t) + (l.IsBoss ? 1 : 0);
        l.Dame = new[] { p1, Math.Max(1, (int)MathF.Round(p1 * 0.6f)), (int)MathF.Round(p1 * 1.8f) };

        // Enemy count and waves: one lone enemy to start hero 1's story, up to four in three waves.
        float noise = ((i * 37 + plan.Chapter * 11) % 10) / 10f * 0.9f - 0.45f;
        float noise2 = ((i * 53 + plan.Chapter * 7) % 10) / 10f * 0.8f - 0.4f;
        int count, waves;
        if (plan.Chapter == 0 && i < 3) { count = 1; waves = 1; }
        else
        {
            float baseCount = plan.Chapter == 0 ? 1f + 3f * MathF.Pow(t, 0.8f) : 2f + 2f * t;
            count = Math.Clamp((int)MathF.Round(baseCount + noise), plan.Chapter == 0 ? 2 : 2, 4);
            waves = Math.Clamp((int)MathF.Round(0.8f + 2.2f * t + noise2), 1, Math.Min(3, count));
        }
        int[] bosses = l.IsBoss ? plan.Bosses[i] : System.Array.Empty<int>();
        if (l.IsBoss)
        {
            count = Math.Clamp(Math.Max(count, bosses.Length + 1), 2, 4);
            waves = Math.Clamp(Math.Max(waves, Math.Min(3, bosses.Length + 1)), 2, Math.Min(3, count));
        }

        // Enemies per wave, later waves fuller.
        var perWave = new int[waves];
        for (int k = 0; k < count; k++) perWave[waves - 1 - (k % waves)]++;

        // The boss of each boss wave is its last enemy: the level's leading boss closes the last wave,
        // the earlier bosses close the waves before it.
        var waveBoss = new int[waves];
        System.Array.Fill(waveBoss, -1);
        for (int b = 0; b < bosses.Length; b++)
        {
            int wave = waves - bosses.Length + b;
            if (wave >= 0) waveBoss[wave] = bosses[b];
        }
        int placedBosses = waveBoss.Count(id => id >= 0);

        var pool = t < 0.3f ? EarlyKinds : t < 0.65f ? MiddleKinds : LateKinds;
        bool rainUsed = false, healerUsed = false;
        int slotNo = 0;
        for (int w = 0; w < waves; w++)
        {
            var points = new Queue<int>(new[] { 3, 0, 2, 5, 4 });
            for (int k = 0; k < perWave[w]; k++, slotNo++)
            {
                bool last = k == perWave[w] - 1;
                var s = new Slot { Wave = w + 1 };
                if (last && waveBoss[w] >= 0) { s.Id = waveBoss[w]; s.IsBoss = true; }
                else if (last && w == waves - 1 && placedBosses == 0) { s.Id = Chief(pool, i, plan.Chapter, l.Slots); s.IsBoss = true; }
                else if (last && w == waves - 2 && bosses.Length == 1) { s.Id = Chief(pool, i + 1, plan.Chapter, l.Slots); s.IsBoss = true; }
                else
                {
                    s.Id = Pick(pool, i, slotNo, plan.Chapter, l.Slots, ref rainUsed);
                    if (normalHealth != null && !healerUsed && i % 4 == 2)
                    {
                        int healer = HealerFor(normalHealth[i]);
                        if (healer >= 0) { s.Id = healer; healerUsed = true; }
                    }
                }
                s.IndexPos = s.IsBoss ? StandPoints.BossPoint : points.Dequeue();
                Roles(plan, l, s, slotNo);
                l.Slots.Add(s);
            }
        }
        l.SoWave = waves;
        l.SoBoss = l.Slots.Count(s => s.IsBoss);
        return l;
    }

    // Weight, rates, movement and chances of one enemy.
    private static void Roles(ChapterPlan plan, LevelPlan l, Slot s, int slotNo)
    {
        var role = Enemies[s.Id].Role;
        float t = l.T;
        bool bossKind = role == Role.Boss && s.IsBoss;
        var kind = Enemies[s.Id];
        s.Weight = bossKind ? (l.IsFinale ? 3.2f : kind.Pet != null ? 2.2f : 2.6f)
            : s.IsBoss ? 1.5f
            : role is Role.Healer or Role.Rain ? 0.9f : 1f;

        float jitter = ((slotNo * 7 + l.Index * 3) % 5 - 2) * 0.05f;
        float attack = (plan.Chapter == 0 ? 4.0f - 1.6f * t : 3.7f - 1.5f * t) - (l.IsBoss ? 0.2f : 0f) + (l.IsBreather ? 0.3f : 0f);
        if (bossKind) attack += 0.3f;
        if (kind.S1.Charge == "overlay") attack += 0.6f; // its charged first skill does not hold back its next attack
        if (role == Role.Healer) attack += 0.2f;
        s.AttackRate = MathF.Round((attack + jitter) * 100f) / 100f;
        s.NormalRate = MathF.Round((2.8f - 1.4f * t + (l.IsBreather ? 0.4f : 0f) - (l.IsBoss ? 0.2f : 0f) - jitter) * 100f) / 100f;

        bool beginner = plan.Chapter == 0 && l.Index < 3;
        s.CanMove = beginner || kind.S2.Hold ? 0 : (plan.Chapter == 0 && l.Index < 10 && !s.IsBoss && slotNo % 2 == 1) ? 0 : 1;

        int c1, c2, c3;
        switch (role)
        {
            case Role.Boss when s.IsBoss:
                c3 = (int)MathF.Round(25f + 20f * t); c2 = 30; break;
            case Role.Healer:
                c1 = (int)MathF.Round(20f + 10f * t); c3 = (int)MathF.Round(10f + 10f * t);
                s.Chances = new[] { c1, 100 - c1 - c3, c3 };
                return;
            case Role.Rain:
                c3 = (int)MathF.Round(10f + 15f * t); c2 = 40; break;
            default:
                c3 = (int)MathF.Round(5f + 20f * t); c2 = 35; break;
        }
        c1 = 100 - c2 - c3;
        s.Chances = new[] { c1, c2, c3 };
    }

    private static int Pick(int[] pool, int level, int slotNo, int chapter, List<Slot> taken, ref bool rainUsed)
    {
        for (int step = 0; step < pool.Length * 2; step++)
        {
            int id = pool[(level * 5 + slotNo * 3 + chapter + step) % pool.Length];
            bool rain = Enemies[id].Role == Role.Rain;
            if (rain && rainUsed) continue;
            if (step < pool.Length && taken.Any(s => s.Id == id)) continue;
            if (rain) rainUsed = true;
            return id;
        }
        return pool[0];
    }

    // An ordinary level's chief: a sturdy ordinary kind of the stage.
    private static int Chief(int[] pool, int level, int chapter, List<Slot> taken)
    {
        var sturdy = pool.Where(id => Enemies[id].Role == Role.Normal).ToArray();
        for (int step = 0; step < sturdy.Length; step++)
        {
            int id = sturdy[(level * 3 + chapter + step) % sturdy.Length];
            if (!taken.Any(s => s.Id == id)) return id;
        }
        return sturdy[(level * 3 + chapter) % sturdy.Length];
    }

    private static int HealerFor(float health)
    {
        foreach (var (id, min, max) in Healers)
            if (health >= min && health < max) return id;
        return -1;
    }

    // Total health: what the model's decent player deals in the target fighting time, plus most of the
    // opening mana bar. Worked from the formula rather than the wave-by-wave estimate, so that the health
    // curve stays smooth whatever the wave layout.
    private static void SizeHealth(LevelPlan l, ContentBalance.HeroForm form)
    {
        SetHealth(l, ContentBalance.HeroDps(form) * l.TargetSeconds + ContentBalance.HeroBurst(form) * 0.8f);
    }

    // The model checked against the hero a player really owns there (whole transformations): the peaks
    // of the saw-tooth are capped so that every level stays winnable in well under a minute and a half.
    private static void CapForOwnedLevel(LevelPlan l, DataGameDefinition datagame, int hero)
    {
        var owned = ContentBalance.FormAt(datagame, hero, (int)MathF.Floor(l.Expected));
        var est = ContentBalance.EstimateLevel(LevelDefinition.FromJson(ToJson(l)), datagame, owned);
        if (est.FightSeconds > MaxSeconds)
        {
            float fighting = est.FightSeconds - l.SoWave * ContentBalance.WaveEntrySeconds;
            float wanted = MaxSeconds - l.SoWave * ContentBalance.WaveEntrySeconds;
            foreach (var s in l.Slots) s.Health = Math.Max(1, (int)MathF.Round(s.Health * wanted / fighting));
            est = ContentBalance.EstimateLevel(LevelDefinition.FromJson(ToJson(l)), datagame, owned);
        }
        if (est.DamageShare > MaxHealthLost)
            foreach (var s in l.Slots) s.Mana = Math.Max(1, (int)MathF.Round(s.Mana * MaxHealthLost / est.DamageShare));
    }

    /// <summary>Longest estimated battle and largest estimated health loss a level may ask of its expected player.</summary>
    public const float MaxSeconds = 85f, MaxHealthLost = 0.75f;

    private static void SetHealth(LevelPlan l, float total)
    {
        float weights = l.Slots.Sum(s => s.Weight);
        foreach (var s in l.Slots) s.Health = Math.Max(1, (int)MathF.Round(total * s.Weight / weights));
    }

    // Pooled mana per wave: a lone enemy's first skill takes the level's hit share of the hero's health;
    // crowds hit lighter, boss waves harder.
    private static void SizeMana(LevelPlan l, ContentBalance.HeroForm form)
    {
        float hit = form.MaxHealth * l.HitShare;
        for (int w = 1; w <= l.SoWave; w++)
        {
            var members = l.Slots.Where(s => s.Wave == w).ToList();
            bool bossWave = members.Any(s => s.IsBoss && Enemies[s.Id].Role == Role.Boss);
            float pool = hit * 100f / l.Dame[0] * Crowd[members.Count - 1] * (bossWave ? 1.15f : 1f);
            float weights = members.Sum(s => s.Weight);
            foreach (var s in members) s.Mana = Math.Max(1, (int)MathF.Round(pool * s.Weight / weights));
        }
    }

    public static JsonObject ToJson(LevelPlan l)
    {
        var entries = new JsonArray();
        string dame = string.Join("-", l.Dame);
        foreach (var s in l.Slots)
        {
            entries.Add(new JsonObject
            {
                ["idEnemy"] = s.Id,
                ["normalrate"] = Math.Round(s.NormalRate, 2),
                ["attackrate"] = Math.Round(s.AttackRate, 2),
                ["canMove"] = s.CanMove,
                ["wave"] = s.Wave,
                ["indexpos"] = s.IndexPos,
                ["dame"] = dame,
                ["health"] = s.Health,
                ["mana"] = s.Mana,
                ["percentSkill"] = string.Join("-", s.Chances),
            });
        }
        return new JsonObject
        {
            ["id"] = l.Index + 1,
            ["soboss"] = l.SoBoss,
            ["soWave"] = l.SoWave,
            ["idBoss"] = entries,
        };
    }

    /// <summary>Heal amounts of the self-healers from the healths they were given.</summary>
    public static void SetHeals(IEnumerable<LevelPlan> levels)
    {
        foreach (var (id, _, _) in Healers)
        {
            var healths = levels.SelectMany(l => l.Slots).Where(s => s.Id == id).Select(s => (double)s.Health).ToList();
            if (healths.Count == 0) { HealAmount[id] = 1; continue; }
            double geo = Math.Exp(healths.Average(Math.Log));
            HealAmount[id] = Math.Max(1, (int)Math.Round(geo * HealShare));
        }
    }
}
