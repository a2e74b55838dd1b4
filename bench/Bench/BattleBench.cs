// A whole battle on the headless host, played by the bot: how many simulated battle seconds run per second
// of wall clock (target: at least 500x), and how many bytes the garbage collector is handed per frame
// while the fight runs (target: none once it has settled).
//
// The level is the busiest three-wave boss level of the shipped content (most enemies, then most health),
// or the one given with --battle-level=C:L (1-based chapter and level). Each seed plays the level from
// the opening to the result. "sim" steps the world only; "sim+draw" also draws every frame to the null
// backend, as the headless host does. GC figures cover the fight after its first SettleSeconds (the pools
// and caches fill during the opening and the first wave), counted per frame on the stepping thread.
// When frames still allocate, an allocation sampler (the runtime's allocation ticks, about one per
// 100 KB) names the types that were being allocated. The bot's own share (deciding, not what its presses
// set off) is shown apart. Then each seed's fight is played once more, untimed, with every world callback
// watched (AllocationProbe): the first call site that allocated in the settled fight is named, with the biggest.
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Progress;
using Stickstorm.Platform;

namespace Stickstorm.Bench;

public static class BattleBench
{
    const float SettleSeconds = 8f;
    const float MaxSeconds = 240f;
    static readonly int[] Seeds = { 11, 12, 13 };
    /// <summary>Untimed battles first: the runtime compiles the hot code again, optimised, after it has run a while.</summary>
    const int WarmupBattles = 12;

    public static void Run(TextWriter o, string[] args)
    {
        var (chapter, level) = ChooseLevel(args);
        var progress = PlayerProgress.At(chapter, level);
        o.WriteLine($"Battle: chapter {chapter + 1} level {level + 1} ({Describe(chapter, level)}), {progress}, played by the bot at 60 frames per game second");
        o.WriteLine($"  GC counted per frame on the stepping thread after the first {SettleSeconds:0} s of the fight");
        o.WriteLine();
        o.WriteLine("  mode      seed  result  fight s  frames  wall ms  µs/frame  speed    GC B/frame  frames with GC  max B/frame  bot µs/frame  bot B");

        // The first battle of a process runs on freshly compiled code: shown apart, as "cold".
        var cold = Measure(progress, 1, false, null);
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  cold         1  {cold.Outcome,-6}  {cold.FightSeconds,7:0.0}  {cold.Frames,6}  {cold.WallMs,7:0}  {cold.UsPerFrame,8:0.0}  {cold.Speed,5:0}x   {cold.BytesPerFrame,10:0.#}  {cold.FramesWithGc,14}  {cold.MaxBytes,11}  {cold.BotUsPerFrame,12:0.0}  {cold.BotBytes,5}"));
        for (int i = 0; i < WarmupBattles; i++)
            using (var warm = new BotBattle(progress, seed: 100 + i, botSeed: 100 + i)) warm.Play(MaxSeconds);

        var typeCounts = new Dictionary<string, long>();
        foreach (bool draw in new[] { false, true })
        {
            foreach (int seed in Seeds)
            {
                var r = Measure(progress, seed, draw, sampleTypes: !draw ? typeCounts : null);
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {(draw ? "sim+draw" : "sim"),-8}  {seed,4}  {r.Outcome,-6}  {r.FightSeconds,7:0.0}  {r.Frames,6}  {r.WallMs,7:0}  {r.UsPerFrame,8:0.0}  {r.Speed,5:0}x   {r.BytesPerFrame,10:0.#}  {r.FramesWithGc,14}  {r.MaxBytes,11}  {r.BotUsPerFrame,12:0.0}  {r.BotBytes,5}"));
            }
        }

        o.WriteLine();
        var probe = new AllocationProbe();
        foreach (int seed in Seeds) Watch(progress, seed, probe);
        probe.Print(o);

        if (typeCounts.Count > 0)
        {
            o.WriteLine();
            o.WriteLine("  allocation samples during the settled fight (sim), by type:");
            foreach (var (type, bytes) in typeCounts.OrderByDescending(kv => kv.Value).Take(15))
                o.WriteLine($"    {bytes,10} B  {type}");
        }
    }

    struct Result
    {
        public string Outcome;
        public float FightSeconds;
        public int Frames, FramesWithGc;
        public double WallMs, UsPerFrame, Speed, BytesPerFrame;
        public long MaxBytes;
        public double BotUsPerFrame;
        public long BotBytes;
    }

    static Result Measure(PlayerProgress progress, int seed, bool draw, Dictionary<string, long> sampleTypes)
    {
        using var battle = new BotBattle(progress, seed: seed, botSeed: seed, render: draw);
        // The opening (banner, walk-ins) is part of the battle; time everything up to the result.
        int frames = 0, settledFrames = 0, framesWithGc = 0;
        long settledBytes = 0, maxBytes = 0;
        long wallTicks = 0;
        int limit = (int)(MaxSeconds / BotBattle.FrameTime);
        using var sampler = sampleTypes is not null ? new AllocationSampler() : null;
        while (frames < limit && !battle.HasResult)
        {
            bool settled = battle.FightSeconds >= SettleSeconds;
            if (sampler is not null) sampler.Enabled = settled;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            battle.StepFrame();
            wallTicks += Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (!settled) continue;
            settledFrames++;
            settledBytes += bytes;
            if (bytes > 0) framesWithGc++;
            if (bytes > maxBytes) maxBytes = bytes;
        }
        if (sampler is not null) sampler.MergeInto(sampleTypes);
        var outcome = battle.Outcome(battle.HasResult);
        double wallMs = wallTicks * 1000.0 / Stopwatch.Frequency;
        double gameSeconds = frames * BotBattle.FrameTime;
        return new Result
        {
            Outcome = outcome.Won ? "win" : outcome.Finished ? "loss" : "time",
            FightSeconds = outcome.Seconds,
            Frames = frames,
            WallMs = wallMs,
            UsPerFrame = wallMs * 1000.0 / Math.Max(1, frames),
            Speed = wallMs > 0 ? gameSeconds / (wallMs / 1000.0) : 0,
            BytesPerFrame = settledFrames > 0 ? (double)settledBytes / settledFrames : 0,
            FramesWithGc = framesWithGc,
            MaxBytes = maxBytes,
            BotUsPerFrame = battle.bot.stats.ThinkTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames),
            BotBytes = battle.bot.stats.ThinkBytes,
        };
    }

    /// <summary>The seed's battle (simulation only), its settled frames watched callback by callback.</summary>
    static void Watch(PlayerProgress progress, int seed, AllocationProbe probe)
    {
        using var battle = new BotBattle(progress, seed: seed, botSeed: seed);
        int limit = (int)(MaxSeconds / BotBattle.FrameTime);
        for (int f = 0; f < limit && !battle.HasResult; f++)
        {
            bool settled = battle.FightSeconds >= SettleSeconds;
            CallbackProbe.Current = settled ? probe : null;
            probe.BeginFrame(seed, battle.FightSeconds);
            try { battle.StepFrame(); }
            finally { CallbackProbe.Current = null; probe.EndFrame(settled); }
        }
    }

    // ---- the level ---------------------------------------------------------------------------------

    static (int chapter, int level) ChooseLevel(string[] args)
    {
        foreach (var a in args)
        {
            if (!a.StartsWith("--battle-level=", StringComparison.Ordinal)) continue;
            var parts = a["--battle-level=".Length..].Split(':');
            if (parts.Length == 2 && int.TryParse(parts[0], out int c) && int.TryParse(parts[1], out int l)) return (c - 1, l - 1);
        }
        var data = GameContent.Shipped.LevelData;
        (int, int) best = (0, 0);
        (int enemies, int health) bestSize = (-1, -1);
        for (int c = 0; c < 2; c++)
        {
            for (int l = 0; l < PlayerProgress.LevelCount(c); l++)
            {
                var e = data.Level(c, l);
                if (e.SoWave != 3 || e.SoBoss < 1) continue;
                int n = e.Enemies.Length, health = e.Enemies.Sum(x => x.Health);
                if (n > bestSize.enemies || (n == bestSize.enemies && health > bestSize.health)) { bestSize = (n, health); best = (c, l); }
            }
        }
        return best;
    }

    static string Describe(int chapter, int level)
    {
        var e = GameContent.Shipped.LevelData.Level(chapter, level);
        return $"{e.SoWave} waves, {e.SoBoss} boss(es), {e.Enemies.Length} enemies";
    }

    /// <summary>Listens to the runtime's allocation ticks (about one per 100 KB allocated) and sums them by type.</summary>
    sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        readonly Dictionary<string, long> byType = new();
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int ti = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            int ai = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
            if (ti < 0) return;
            string type = e.Payload[ti] as string ?? "?";
            long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
            lock (byType) byType[type] = byType.GetValueOrDefault(type) + amount;
        }

        public void MergeInto(Dictionary<string, long> into)
        {
            lock (byType)
                foreach (var (k, v) in byType) into[k] = into.GetValueOrDefault(k) + v;
        }
    }
}
