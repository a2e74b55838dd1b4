// What the balance report taught the level table. The battle model (ContentBalance) sets the shape of each
// chapter; the headless bot, which plays through the player's own inputs, is the real measure, and two things
// it sees are kept here, in tuning.json beside this file:
//   - a pace curve per chapter: the bot's fighting time against the model's, as a smooth curve along the
//     chapter (log-quadratic), by which the enemies' health is scaled so the bot fights about as long as planned;
//   - a mana curve per chapter, the same kind of curve with its own step for boss levels and for breathers:
//     the enemies' blows scaled so the health the bot has left follows the planned curve (falling along the
//     chapter, a dip at each boss, a breather after it);
//   - a factor per level on top of the curve: one fight goes far better or worse than the curve says (the bot
//     is caught in a rain, or a boss's charged blow lands or misses), so each level's blows are fitted on their
//     own. Mana feeds the size of the blows only, and the levels are played apart, so this touches nothing but
//     that level's fight; likewise a level fought for too long has its enemies' health cut on its own.
// `ContentGen --retune REPORT` reads a balance report (`Stickstorm --balance-report > REPORT`) of the content
// written from the present tuning, refits the curves to it and writes the next content; `--retune REPORT
// --levels` keeps the curves and fits the levels one by one. Curves first, then level passes until the
// report settles with every level won by a margin.
using System.Globalization;
using System.Text.Json.Nodes;

namespace Stickstorm.Tools.ContentGen;

public sealed class Tuning
{
    /// <summary>Per chapter, log of the health scale as a + b t + c t² along the chapter (t from 0 to 1).</summary>
    public double[][] Pace = { new double[3], new double[3] };
    /// <summary>Per chapter, log of the mana scale: a + b t + c t², then the boss and breather steps.</summary>
    public double[][] Mana = { new double[5], new double[5] };
    /// <summary>Per chapter and level, the safety factor on the mana (1 where the curve is enough).</summary>
    public double[][] Safety = { System.Array.Empty<double>(), System.Array.Empty<double>() };
    /// <summary>Per chapter and level, the lowest factor at which the bot lost the level (the fitting stays under it).</summary>
    public double[][] Ceiling = { System.Array.Empty<double>(), System.Array.Empty<double>() };
    /// <summary>Per chapter and level, the factor on the health of a level the bot fought too long (1 elsewhere).</summary>
    public double[][] Length = { System.Array.Empty<double>(), System.Array.Empty<double>() };

    public static string DefaultPath(string repoRoot) => Path.Combine(repoRoot, "tools", "ContentGen", "tuning.json");

    public double HealthScale(int chapter, float t)
    {
        var p = Pace[chapter];
        return Math.Exp(p[0] + p[1] * t + p[2] * t * t);
    }

    public double ManaScale(int chapter, Levels.LevelPlan l)
    {
        var m = Mana[chapter];
        double log = m[0] + m[1] * l.T + m[2] * l.T * l.T + (l.IsBoss || l.IsFinale ? m[3] : l.IsBreather ? m[4] : 0.0);
        return Math.Exp(log);
    }

    public double SafetyScale(int chapter, int level) => level < Safety[chapter].Length ? Safety[chapter][level] : 1.0;

    public double LengthScale(int chapter, int level) => level < Length[chapter].Length ? Length[chapter][level] : 1.0;

    public static Tuning Load(string path)
    {
        var t = new Tuning();
        if (path == null || !File.Exists(path)) return t;
        var doc = JsonNode.Parse(File.ReadAllText(path));
        for (int c = 0; c < 2; c++)
        {
            var ch = doc!["chapters"]![c]!;
            t.Pace[c] = ch["pace"]!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
            t.Mana[c] = ch["mana"]!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
            t.Safety[c] = ch["safety"]!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
            t.Ceiling[c] = ch["ceiling"]?.AsArray().Select(v => v!.GetValue<double>()).ToArray() ?? System.Array.Empty<double>();
            t.Length[c] = ch["length"]?.AsArray().Select(v => v!.GetValue<double>()).ToArray() ?? System.Array.Empty<double>();
        }
        return t;
    }

    public void Save(string path)
    {
        var chapters = new JsonArray();
        for (int c = 0; c < 2; c++)
            chapters.Add(new JsonObject
            {
                ["pace"] = new JsonArray(Pace[c].Select(v => (JsonNode)Math.Round(v, 4)).ToArray()),
                ["mana"] = new JsonArray(Mana[c].Select(v => (JsonNode)Math.Round(v, 4)).ToArray()),
                ["safety"] = new JsonArray(Safety[c].Select(v => (JsonNode)Math.Round(v, 3)).ToArray()),
                ["ceiling"] = new JsonArray(Ceiling[c].Select(v => (JsonNode)Math.Round(v, 3)).ToArray()),
                ["length"] = new JsonArray(Length[c].Select(v => (JsonNode)Math.Round(v, 3)).ToArray()),
            });
        File.WriteAllText(path, JsonOut.Write(new JsonObject { ["chapters"] = chapters }));
    }

    // ---- the planned health left ------------------------------------------------------------------

    /// <summary>The share of the hero's health the bot should have left after level <paramref name="l"/>.</summary>
    public static double TargetHealthLeft(Levels.LevelPlan l)
    {
        double along = HealthLeftStart - (HealthLeftStart - HealthLeftEnd) * l.T;
        if (l.IsFinale || l.IsBoss) return along - BossDip;
        if (l.IsBreather) return along + BreatherRise;
        return along;
    }

    public const double HealthLeftStart = 0.85, HealthLeftEnd = 0.55, BossDip = 0.15, BreatherRise = 0.08;

    // ---- folding a report in ----------------------------------------------------------------------

    /// <summary>One line of a balance report: 0-based chapter and level, and what the bot did.</summary>
    public readonly record struct Measured(int Chapter, int Level, bool Won, double Seconds, double HealthLeft);

    public static List<Measured> ReadReport(string path)
    {
        var list = new List<Measured>();
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length != 5 || (p[2] != "win" && p[2] != "loss") || !int.TryParse(p[0], out int c) || !int.TryParse(p[1], out int l)) continue;
            list.Add(new Measured(c - 1, l - 1, p[2] == "win", double.Parse(p[3], CultureInfo.InvariantCulture),
                double.Parse(p[4].TrimEnd('%'), CultureInfo.InvariantCulture) / 100.0));
        }
        return list;
    }

    /// <summary>Refits the pace and mana curves to a report of the content built from this tuning.</summary>
    public void FoldCurves(IReadOnlyList<Measured> report, List<Levels.LevelPlan>[] plans)
    {
        for (int c = 0; c < 2; c++)
        {
            var levels = plans[c];
            var got = ByLevel(report, c);

            // Pace: the smooth curve through log(planned fight / bot fight) over the levels won.
            var xs = new List<double>(); var ys = new List<double>();
            foreach (var l in levels)
            {
                if (!got.TryGetValue(l.Index, out var m) || !m.Won) continue;
                double entry = l.SoWave * Stickstorm.Game.Progress.ContentBalance.WaveEntrySeconds;
                double planned = l.PlannedSeconds - entry, played = Math.Max(1.0, m.Seconds - entry);
                xs.Add(l.T); ys.Add(Math.Log(Math.Max(0.1, planned) / played));
            }
            var fit = QuadraticFit(xs, ys);
            for (int k = 0; k < 3; k++) Pace[c][k] += Damping * fit[k];

            // Mana: log(planned loss / measured loss) on the ordinary levels sets the curve; the mean of what is
            // left over on the boss levels and on the breathers sets their steps. A loss counts as twice the plan.
            double Need(Levels.LevelPlan l, Measured m) =>
                Math.Log((1.0 - TargetHealthLeft(l)) / (m.Won ? Math.Clamp(1.0 - m.HealthLeft, MinMeasuredLoss, 1.0) : 2.0 * (1.0 - TargetHealthLeft(l))));
            xs.Clear(); ys.Clear();
            foreach (var l in levels)
                if (!l.IsBoss && !l.IsBreather && !l.IsFinale && got.TryGetValue(l.Index, out var m)) { xs.Add(l.T); ys.Add(Math.Clamp(Need(l, m), -1.0, 1.0)); }
            fit = QuadraticFit(xs, ys);
            for (int k = 0; k < 3; k++) Mana[c][k] += Damping * fit[k];
            double Rest(Func<Levels.LevelPlan, bool> which)
            {
                var r = levels.Where(which).Where(l => got.ContainsKey(l.Index))
                    .Select(l => Math.Clamp(Need(l, got[l.Index]), -1.0, 1.0) - (fit[0] + fit[1] * l.T + fit[2] * l.T * l.T)).ToList();
                return r.Count == 0 ? 0.0 : r.Average();
            }
            Mana[c][3] += Damping * Rest(l => l.IsBoss || l.IsFinale);
            Mana[c][4] += Damping * Rest(l => l.IsBreather);
            Safety[c] = Enumerable.Repeat(1.0, levels.Count).ToArray();
            Length[c] = Enumerable.Repeat(1.0, levels.Count).ToArray();
            Ceiling[c] = Enumerable.Repeat(MaxSafety, levels.Count).ToArray();
        }
    }

    /// <summary>
    /// Keeps the curves and fits each level's blows to its planned health left: with the enemies' health as it was,
    /// the fight goes the same way and the damage the bot takes follows the mana almost in proportion.
    /// A level fought for too long has its enemies' health cut.
    /// </summary>
    public void FoldLevels(IReadOnlyList<Measured> report, List<Levels.LevelPlan>[] plans)
    {
        for (int c = 0; c < 2; c++)
        {
            var got = ByLevel(report, c);
            var safety = new double[plans[c].Count];
            var length = new double[plans[c].Count];
            var ceiling = new double[plans[c].Count];
            for (int i = 0; i < safety.Length; i++)
            {
                length[i] = LengthScale(c, i);
                if (got.TryGetValue(i, out var played) && played.Won && played.Seconds > LongestFight)
                    length[i] *= (LongestFight - 10.0) / played.Seconds;
                double f = i < Safety[c].Length ? Safety[c][i] : 1.0;
                ceiling[i] = i < Ceiling[c].Length ? Ceiling[c][i] : MaxSafety;
                if (got.TryGetValue(i, out var m) && !m.Won) ceiling[i] = Math.Min(ceiling[i], f);
                if (got.TryGetValue(i, out m))
                {
                    double want = 1.0 - Math.Max(SafeHealthLeft, TargetHealthLeft(plans[c][i]));
                    double step = m.Won ? Math.Pow(want / Math.Max(MinMeasuredLoss, 1.0 - m.HealthLeft), LevelDamping) : LossStep;
                    f *= Math.Clamp(step, LossStep, MaxLevelStep);
                }
                // Some fights turn on one blow: a little harder and the bot falls. Such a level stays well under
                // the factor it was lost at.
                safety[i] = Math.Clamp(Math.Min(f, CeilingMargin * ceiling[i]), MinSafety, MaxSafety);
            }
            Safety[c] = safety;
            Length[c] = length;
            Ceiling[c] = ceiling;
        }
    }

    static Dictionary<int, Measured> ByLevel(IReadOnlyList<Measured> report, int chapter) =>
        report.Where(r => r.Chapter == chapter).GroupBy(r => r.Level).ToDictionary(g => g.Key, g => g.First());

    /// <summary>How far one report moves the curves: under 1, so noisy levels do not swing the next build.</summary>
    public const double Damping = 0.7, MinMeasuredLoss = 0.05;
    /// <summary>The least health a level plans to leave (a margin over the 15 % floor), and how far one report moves a level.</summary>
    public const double CeilingMargin = 0.8;
    public const double SafeHealthLeft = 0.25, LevelDamping = 0.8, LossStep = 0.6, MaxLevelStep = 1.25, MinSafety = 0.3, MaxSafety = 2.5;
    /// <summary>A fight the bot takes longer than this (seconds) has its enemies' health cut to end it about ten seconds sooner.</summary>
    public const double LongestFight = 110.0;

    static double[] QuadraticFit(List<double> xs, List<double> ys)
    {
        if (xs.Count < 3) return new double[3];
        var a = new double[3, 4];
        for (int n = 0; n < xs.Count; n++)
            for (int i = 0; i < 3; i++)
            {
                for (int j = 0; j < 3; j++) a[i, j] += Math.Pow(xs[n], i + j);
                a[i, 3] += ys[n] * Math.Pow(xs[n], i);
            }
        for (int i = 0; i < 3; i++)
        {
            double p = a[i, i];
            for (int j = i; j < 4; j++) a[i, j] /= p;
            for (int k = 0; k < 3; k++)
            {
                if (k == i) continue;
                double f = a[k, i];
                for (int j = i; j < 4; j++) a[k, j] -= f * a[i, j];
            }
        }
        return new[] { a[0, 3], a[1, 3], a[2, 3] };
    }
}
