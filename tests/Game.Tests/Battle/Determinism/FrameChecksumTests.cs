// One seed, one battle: the fingerprint of every frame is the same whether the levels are played one after
// another on one thread or side by side on four, each in a world of its own, and under another culture.
// A shared generator, a static cache, a clock or an unordered walk reaching the fight shows up as the
// first frame where the sequences part.
using System.Globalization;
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Battle.Determinism;

public sealed class FrameChecksumTests
{
    static readonly (int chapter, int level)[] Levels = { (0, 3), (0, 29), (1, 9), (1, 24) };

    static List<ulong> Trace(int chapter, int level)
    {
        var frames = new List<ulong>(8000);
        BalanceReport.PlayLevel(chapter, level, BalanceReport.SeedOf(1, chapter, level),
            afterFrame: b => frames.Add(BattleChecksum.Of(b.world)));
        return frames;
    }

    static List<ulong>[] OnThreads(int threads, CultureInfo culture)
    {
        var traces = new List<ulong>[Levels.Length];
        int next = -1;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            CultureInfo.CurrentCulture = culture;
            try
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < Levels.Length) traces[i] = Trace(Levels[i].chapter, Levels[i].level);
            }
            catch (Exception e) { failures.Enqueue(e); }
        }, 64 * 1024 * 1024)).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Empty(failures);
        return traces;
    }

    [Fact]
    public void Every_frame_of_a_battle_is_the_same_on_one_thread_and_on_four()
    {
        var serial = OnThreads(1, CultureInfo.InvariantCulture);
        var parallel = OnThreads(4, CultureInfo.GetCultureInfo("de-DE"));
        for (int i = 0; i < Levels.Length; i++)
        {
            var (a, b) = (serial[i], parallel[i]);
            Assert.True(a.Count > 600, $"level {Levels[i]} ended after {a.Count} frames: not a battle");
            int parted = Enumerable.Range(0, Math.Min(a.Count, b.Count)).FirstOrDefault(f => a[f] != b[f], -1);
            Assert.True(parted < 0 && a.Count == b.Count,
                $"chapter {Levels[i].chapter + 1} level {Levels[i].level + 1}: frames part at {parted} ({a.Count} vs {b.Count} frames)");
        }
    }

    [Fact]
    public void The_fingerprint_sees_a_change_of_the_battle()
    {
        // Guards the guard: a different seed must give a different sequence, or the check above proves nothing.
        var a = Trace(0, 3);
        var frames = new List<ulong>();
        BalanceReport.PlayLevel(0, 3, BalanceReport.SeedOf(2, 0, 3), afterFrame: b => frames.Add(BattleChecksum.Of(b.world)));
        Assert.NotEqual(a, frames);
    }
}
