// The balance report: the bot plays every level of both chapters headless, each with the progress a player
// has on reaching it, and one line per level shows how it went, so the difficulty curve of the content can
// be read and tuned:
//
//   chapter level result seconds hero-health-left
//   1 7 win 41.3 64%
//
// chapter and level are 1-based (chapter 1 is the first hero's story, chapter 2 the second's); result is
// win or loss (a battle still running after LevelTimeLimit game seconds counts as a loss); seconds are
// game seconds from the start of the fight to its result; hero-health-left is the share of the hero's
// maximum health left at the end (0% after a loss). The closing summary line gives wins, losses and
// the median and longest fight per chapter.
//
// Battles are independent, so they run side by side: each worker thread plays its levels one after the
// other, each in a world of its own, and the scene singletons live in that world.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Stickstorm.Game.Battle.Bot;

public static class BalanceReport
{
    /// <summary>Game seconds a level may last before it counts as lost.</summary>
    public const float LevelTimeLimit = 240f;

    public readonly record struct LevelResult(int Chapter, int Level, bool Won, float Seconds, float HealthShare, int Errors, string FirstError)
    {
        /// <summary>The report line, 1-based chapter and level.</summary>
        public string Line => string.Create(CultureInfo.InvariantCulture,
            $"{Chapter + 1} {Level + 1} {(Won ? "win" : "loss")} {Seconds:0.0} {(int)MathF.Round(HealthShare * 100f)}%");
    }

    /// <summary>Plays level <paramref name="level"/> of <paramref name="chapter"/> (0-based) in the calling thread's world.</summary>
    /// <remarks>Without <paramref name="content"/> the shipped content is played.</remarks>
    /// <param name="afterFrame">Called after each frame of the battle (fingerprints, recordings); may be null.</param>
    /// <param name="recordPath">Where to write a replay of the battle; null records nothing.</param>
    public static LevelResult PlayLevel(int chapter, int level, int seed, GameDefinitions content = null, Action<BotBattle> afterFrame = null,
        string recordPath = null)
    {
        var progress = PlayerProgress.At(chapter, level, content);
        using var battle = new BotBattle(progress, seed: seed, botSeed: seed, content: content);
        battle.AfterFrame = afterFrame;
        var recording = recordPath is null ? null : Replay.BotReplay.Record(battle, chapter, level, seed, content ?? GameContent.Shipped);
        var r = battle.Play(LevelTimeLimit);
        recording?.Save(recordPath);
        return new LevelResult(chapter, level, r.Won, r.Seconds, r.Won ? r.HealthShare : 0f, r.Errors, r.FirstError);
    }

    /// <summary>The seed of a level's battle and bot: fixed per level, so each line repeats run after run.</summary>
    public static int SeedOf(int baseSeed, int chapter, int level) => baseSeed + chapter * 1000 + level;

    /// <summary>Every level of both chapters in order.</summary>
    public static List<(int chapter, int level)> AllLevels(GameDefinitions content = null)
    {
        var list = new List<(int, int)>();
        for (int c = 0; c < 2; c++)
            for (int l = 0; l < PlayerProgress.LevelCount(c, content); l++) list.Add((c, l));
        return list;
    }

    /// <summary>Plays the levels and writes the report; returns the process exit code (0, or 1 when a battle raised errors).</summary>
    /// <param name="recordFolder">Folder to write one replay per level to (see ReplayFileName); null records nothing.</param>
    /// <param name="chartPath">SVG picture of the report to write; null draws none.</param>
    public static int Run(TextWriter o, TextWriter progressOut, int baseSeed = 1, int threads = 0, IReadOnlyList<(int chapter, int level)> levels = null,
        GameDefinitions content = null, string recordFolder = null, string chartPath = null)
    {
        if (recordFolder is not null) Directory.CreateDirectory(recordFolder);
        levels ??= AllLevels(content);
        if (threads <= 0) threads = Math.Clamp(Environment.ProcessorCount - 1, 1, 12);
        threads = Math.Min(threads, levels.Count);
        var clock = Stopwatch.StartNew();
        var results = threads <= 1 ? PlaySerial(levels, baseSeed, progressOut, content, recordFolder) : PlayParallel(levels, baseSeed, threads, progressOut, content, recordFolder);

        o.WriteLine("# chapter level result seconds hero-health-left");
        foreach (var r in results) o.WriteLine(r.Line);
        o.WriteLine(Summary(results));
        if (chartPath is not null) DifficultyChart.Write(chartPath, results, content);
        foreach (var r in results)
            if (r.Errors > 0) o.WriteLine($"# chapter {r.Chapter + 1} level {r.Level + 1}: {r.Errors} error(s), first: {r.FirstError}");
        progressOut?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance report: {results.Count} levels in {clock.Elapsed.TotalSeconds:0.0} s on {threads} thread(s)"));
        return results.Exists(r => r.Errors > 0) ? 1 : 0;
    }

    /// <summary>The replay file of a level in a record folder: chapter-1-level-07.replay.</summary>
    public static string ReplayFileName(int chapter, int level) => $"chapter-{chapter + 1}-level-{level + 1:00}.replay";

    static string RecordPath(string folder, int chapter, int level) => folder is null ? null : Path.Combine(folder, ReplayFileName(chapter, level));

    public static string Summary(IReadOnlyList<LevelResult> results)
    {
        var parts = new List<string>();
        int wins = 0, losses = 0;
        foreach (int c in results.Select(r => r.Chapter).Distinct().OrderBy(c => c))
        {
            var of = results.Where(r => r.Chapter == c).ToList();
            int w = of.Count(r => r.Won);
            wins += w; losses += of.Count - w;
            var secs = of.Select(r => r.Seconds).OrderBy(s => s).ToList();
            float median = secs.Count == 0 ? 0f : secs.Count % 2 == 1 ? secs[secs.Count / 2] : (secs[secs.Count / 2 - 1] + secs[secs.Count / 2]) / 2f;
            parts.Add(string.Create(CultureInfo.InvariantCulture,
                $"chapter {c + 1}: {w} wins {of.Count - w} losses, median {median:0.0} s, max {(secs.Count == 0 ? 0f : secs[^1]):0.0} s"));
        }
        return $"summary: {wins} wins {losses} losses; " + string.Join("; ", parts);
    }

    static List<LevelResult> PlaySerial(IReadOnlyList<(int chapter, int level)> levels, int baseSeed, TextWriter progressOut, GameDefinitions content, string recordFolder)
    {
        var results = new List<LevelResult>();
        foreach (var (c, l) in levels)
        {
            var r = PlayLevel(c, l, SeedOf(baseSeed, c, l), content, recordPath: RecordPath(recordFolder, c, l));
            progressOut?.WriteLine(r.Line);
            results.Add(r);
        }
        return results;
    }

    // ---- side by side ------------------------------------------------------------------------------

    static List<LevelResult> PlayParallel(IReadOnlyList<(int chapter, int level)> levels, int baseSeed, int threads, TextWriter progressOut, GameDefinitions content, string recordFolder)
    {
        var queue = new ConcurrentQueue<(int, int)>(levels);
        var results = new ConcurrentBag<LevelResult>();
        var failures = new ConcurrentQueue<Exception>();
        var workers = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            int id = i;
            workers[i] = new Thread(() =>
            {
                try
                {
                    while (queue.TryDequeue(out var item))
                    {
                        var (c, l) = item;
                        var r = PlayLevel(c, l, SeedOf(baseSeed, c, l), content, recordPath: RecordPath(recordFolder, c, l));
                        results.Add(r);
                        lock (queue) progressOut?.WriteLine(r.Line);
                    }
                }
                catch (Exception e) { failures.Enqueue(e); }
            }, 64 * 1024 * 1024) { IsBackground = true, Name = "balance-" + id };
            workers[i].Start();
        }
        foreach (var w in workers) w.Join();
        if (!failures.IsEmpty) throw new AggregateException("the balance report could not play every level", failures);
        return results.OrderBy(r => r.Chapter).ThenBy(r => r.Level).ToList();
    }
}
