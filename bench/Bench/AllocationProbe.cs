// Which world callback allocated: installed as the CallbackProbe for the frames a benchmark watches, it reads the
// thread's allocated bytes around every behaviour step, sequence, delayed call, system, renderer and render pass,
// keeps each callback's own bytes (without the callbacks inside it) by site, and remembers the first allocating
// one. Bytes a frame allocated outside any callback (the host, the world's own bookkeeping) are counted apart.
using System.Globalization;
using Stickstorm.Platform;

namespace Stickstorm.Bench;

/// <summary>Watches every world callback of the steady frames it is given: the bytes each allocated (its own,
/// without the callbacks inside it), summed by site, and the first one. Nothing here allocates per frame once
/// its tables have room.</summary>
public sealed class AllocationProbe : ICallbackProbe
{
    readonly long[] start = new long[128], inner = new long[128];
    int depth;
    long frameStart, attributed;
    int seed;
    float at;
    readonly Dictionary<(Type type, CallbackKind kind), (long bytes, int frames, object example)> bySite = new(512);
    object firstWho;
    CallbackKind firstKind;
    long firstBytes;
    int firstSeed;
    float firstAt;
    long unattributed;
    int frames, allocatingFrames;

    public void BeginFrame(int seed, float fightSeconds)
    {
        this.seed = seed; at = fightSeconds;
        attributed = 0;
        frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(bool steady)
    {
        if (!steady) return;
        long total = GC.GetAllocatedBytesForCurrentThread() - frameStart;
        frames++;
        if (total > 0) allocatingFrames++;
        if (total > attributed) unattributed += total - attributed;
    }

    public void Enter(object who, CallbackKind kind)
    {
        if (depth == start.Length) { depth++; return; }
        inner[depth] = 0;
        start[depth++] = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Leave(object who, CallbackKind kind)
    {
        if (--depth >= start.Length || depth < 0) { depth = Math.Max(0, depth); return; }
        long total = GC.GetAllocatedBytesForCurrentThread() - start[depth];
        long own = total - inner[depth];
        if (depth > 0) inner[depth - 1] += total;
        if (own <= 0) return;
        attributed += own;
        var key = (who.GetType(), kind);
        var was = bySite.GetValueOrDefault(key);
        bySite[key] = (was.bytes + own, was.frames + 1, was.example ?? who);
        if (firstWho is null)
        {
            firstWho = who; firstKind = kind; firstBytes = own;
            firstSeed = seed; firstAt = at;
        }
    }

    static string Name(object who, CallbackKind kind)
    {
        var t = who.GetType();
        // A sequence is its compiler-made iterator: "<Name>d__N" inside the class that wrote it.
        string type = t.DeclaringType is { } outer && t.Name.StartsWith('<') ? $"{outer.Name}.{t.Name[1..t.Name.IndexOf('>')]}" : t.Name;
        string name = who is Component c ? $" on '{c.name}'" : "";
        return $"{type} ({kind}){name}";
    }

    public void Print(TextWriter o)
    {
        long total = unattributed;
        foreach (var v in bySite.Values) total += v.bytes;
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocation check over {frames} steady frames: {total} B ({(double)total / Math.Max(1, frames):0.0} B/frame), {allocatingFrames} frames allocated"));
        if (firstWho is null && unattributed == 0) { o.WriteLine("    nothing allocated"); return; }
        if (firstWho is not null) o.WriteLine($"    first allocating call site: {Name(firstWho, firstKind)}, {firstBytes} B (seed {firstSeed}, {firstAt.ToString("0.00", CultureInfo.InvariantCulture)} s into the fight)");
        foreach (var (key, v) in bySite.OrderByDescending(kv => kv.Value.bytes).Take(12))
            o.WriteLine($"    {v.bytes,10} B in {v.frames,5} calls  {Name(v.example, key.kind)}");
        if (unattributed > 0) o.WriteLine($"    {unattributed,10} B outside any world callback (the host, the world's own bookkeeping, the bot)");
    }
}
