// Content generator: writes datagame.json, leveldata.json and shopprices.json into src/Game/content.
// Run it from anywhere in the repository: dotnet run --project tools/ContentGen [-- --out <folder>]
// It refuses to write content that the game's own validator rejects, and prints the balance table
// (expected transformation level, estimated fight time and health lost per level) it was tuned with.
using System.Globalization;
using System.Text.Json.Nodes;
using Stickstorm.Game.Progress;

namespace Stickstorm.Tools.ContentGen;

/// <summary>
/// Builds the three content texts in memory, has the validator check them, and writes the files
/// only if it finds no problem. The steps share static state, so their order matters: Levels.Tune
/// has to be set before Levels.Build, and DataGame.HealAmount before DataGame.Build. Levels are
/// sized from a draft of the game data, and the heals follow from the levels' healths, so the game
/// data is built twice. With --retune the whole round runs again on the folded tuning. Main returns
/// 0 after writing, 1 when the validator objects and 2 for bad arguments or no repository.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Text formatted without a named culture then gets a dot as decimal point on any machine;
        // this line covers other threads, the next one the current thread.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string outDir = null, retune = null;
        bool quiet = false, levels = false;
        for (int i = 0; i < args.Length; i++)
        {
            // An option given last, without its value, fails the length test and ends in the
            // unknown-argument branch. The ++i steps over the value so that it is not read as an
            // option itself.
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--retune" && i + 1 < args.Length) retune = args[++i];
            else if (args[i] == "--quiet") quiet = true;
            else if (args[i] == "--levels") levels = true;
            else { Console.Error.WriteLine($"unknown argument {args[i]}; usage: ContentGen [--out <folder>] [--quiet] [--retune <balance report> [--levels]]"); return 2; }
        }
        var root = RepositoryRoot();
        outDir ??= root == null ? null : Path.Combine(root, "src", "Game", "content");
        if (outDir == null || root == null) { Console.Error.WriteLine("cannot find the repository (Stickstorm.slnx); pass --out <folder>"); return 2; }
        var tuningPath = Tuning.DefaultPath(root);
        Levels.Tune = Tuning.Load(tuningPath);

        // Healers need a heal amount for the model to know them; the real amounts follow from the levels.
        foreach (var (id, kind) in DataGame.Enemies.Select((k, id) => (id, k)))
            if (kind.Role == DataGame.Role.Healer) DataGame.HealAmount[id] = 1;
        var draftGame = DataGame.Build();
        var (leveldata, plans) = Levels.Build(DataGameDefinition.FromJson(draftGame));
        Levels.SetHeals(plans.SelectMany(p => p));
        // The second build picks up the amounts SetHeals has just stored: healths of 1000 and 4000
        // have a geometric middle of 2000, which at a HealShare of 0.07 gives a heal of 140.
        var datagame = DataGame.Build();
        var shop = Shop.Build();

        if (retune != null)
        {
            // The report was played on the content this tuning builds: fold what it measured in, then build again.
            var report = Tuning.ReadReport(retune);
            // Here plans still holds the levels built before the fold, which are the ones the
            // report measured, so they must not be rebuilt ahead of this step.
            if (levels) Levels.Tune.FoldLevels(report, plans);
            else Levels.Tune.FoldCurves(report, plans);
            Levels.Tune.Save(tuningPath);
            Levels.Tune = Tuning.Load(tuningPath);   // build from the file as written, so a plain run gives the same content
            Console.WriteLine($"folded {retune} into {tuningPath}");
            // The first round left real heals in the static table; setting them back to 1 gives
            // this draft the same start as a plain run.
            foreach (var (id, kind) in DataGame.Enemies.Select((k, id) => (id, k)))
                if (kind.Role == DataGame.Role.Healer) DataGame.HealAmount[id] = 1;
            draftGame = DataGame.Build();
            (leveldata, plans) = Levels.Build(DataGameDefinition.FromJson(draftGame));
            Levels.SetHeals(plans.SelectMany(p => p));
            datagame = DataGame.Build();
        }

        // The keys serve both as lookups for the validator and as file names, and the strings
        // checked are the very ones written.
        var texts = new Dictionary<string, string>
        {
            ["datagame"] = JsonOut.Write(datagame),
            ["leveldata"] = JsonOut.Write(leveldata),
            ["shopprices"] = JsonOut.Write(shop),
        };
        var problems = ContentValidator.ValidateAll(texts["datagame"], texts["leveldata"], texts["shopprices"]);
        if (problems.Count > 0)
        {
            foreach (var p in problems) Console.Error.WriteLine(p);
            Console.Error.WriteLine($"{problems.Count} problems; nothing written");
            return 1;
        }

        // The table is computed from the parsed output texts, while plans supplies what the JSON
        // does not carry, such as the expected level and the boss and rest marks.
        if (!quiet) PrintBalance(DataGameDefinition.FromJson(ContentJson.Parse(texts["datagame"])), LevelTableDefinition.FromJson(ContentJson.Parse(texts["leveldata"])), plans);

        Directory.CreateDirectory(outDir);
        foreach (var (name, text) in texts) File.WriteAllText(Path.Combine(outDir, name + ".json"), text);
        Console.WriteLine($"wrote {string.Join(", ", texts.Keys.Select(k => k + ".json"))} to {outDir}");
        return 0;
    }

    /// <summary>
    /// Climbs from each start folder to the first parent holding the solution file. The current
    /// directory is tried first, so it wins over the folder the tool runs from; null means neither
    /// lies in a repository.
    /// </summary>
    private static string RepositoryRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Stickstorm.slnx"))) return dir.FullName;
        }
        return null;
    }

    private static void PrintBalance(DataGameDefinition datagame, LevelTableDefinition leveldata, List<Levels.LevelPlan>[] plans)
    {
        for (int c = 0; c < plans.Length; c++)
        {
            var plan = Levels.Plans[c];
            Console.WriteLine($"chapter {c} (hero {plan.Hero}): level, kind, expected transformations, enemies/waves, soboss, total health, wave-1 hit (skill 1), fight s at owned level, health lost at owned level");
            foreach (var l in plans[c])
            {
                // A player owns whole transformations, so an expected 3.7 is judged with the hero
                // at 3, as the caps in Levels do.
                int owned = (int)MathF.Floor(l.Expected);
                var form = ContentBalance.FormAt(datagame, plan.Hero, owned);
                var est = ContentBalance.EstimateLevel(leveldata, datagame, c, l.Index, form);
                int total = l.Slots.Sum(s => s.Health);
                // Waves count from 1. The pooled mana times the first damage percentage gives the
                // printed hit: a pool of 500 at 8 percent prints 40.
                float pool1 = l.Slots.Where(s => s.Wave == 1).Sum(s => s.Mana);
                string kind = l.IsFinale ? "FINALE" : l.IsBoss ? "BOSS" : l.IsBreather ? "rest" : "";
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  {0,2} {1,-6} E={2,5:0.00} {3}/{4} boss={5} hp={6,8} hit={7,7:0} vs hero hp {8,8:0}  t={9,5:0.0}s lost={10,4:0.00}  ids={11}",
                    l.Index, kind, l.Expected, l.Slots.Count, l.SoWave, l.SoBoss, total, pool1 * l.Dame[0] / 100f, form.MaxHealth,
                    est.FightSeconds, est.DamageShare, string.Join(",", l.Slots.Select(s => s.Id))));
            }
        }
        Console.WriteLine("heals: " + string.Join(", ", DataGame.HealAmount.Select(kv => $"{kv.Key}={kv.Value}")));
    }
}
