// BroadPhase: which colliders are near enough to be worth an exact test.
//
// Each collider owns a proxy (an int handle) carrying its world AABB, a category/mask filter and a user int.
// FindPairs reports every pair of enabled proxies whose closed AABBs overlap and whose filters accept each
// other, exactly once, as (lower handle, higher handle).
//
// Why a uniform grid rebuilt every step and not sort-and-sweep: sweeping on x is linear only while the
// crowd is spread along x; once the arena has depth (the heroes move in 2D, skills fly everywhere) a sweep
// compares each proxy with its whole x-strip and cost grows like N^1.5. A grid costs about one hash per
// covered cell whatever the arena's shape, a rebuild needs no ordering kept across creates, destroys and
// teleports (the melee dash jumps), and with counting sort into reused arrays it allocates nothing.
// Cells are a power of two near the typical proxy size, so one giant trigger cannot coarsen the grid;
// proxies that would cover more than MaxCellsPerProxy cells are tested against everyone directly instead.
//
// A pair found in a cell is kept only when that cell holds the lower-left corner of the two boxes'
// intersection, so pairs sharing several cells are reported once without any set. Cells hash into a
// table twice as large as the entries; two cells sharing a bucket only cost a skipped comparison.
//
// Point and box queries scan the proxies directly: they run a few times per frame, not per pair.
// Not thread-safe.
using System.Numerics;

namespace Stickstorm.Platform.Physics;

/// <summary>Receives candidate pairs without allocating: a struct implementing this is specialised by the JIT.</summary>
public interface IPairCallback
{
    void OnPair(int proxyA, int proxyB);
}

public sealed class BroadPhase
{
    public const uint AllLayers = uint.MaxValue;

    private struct Proxy
    {
        public Aabb Box;
        public uint Category, Mask;
        public int UserData;
        public int NextFree;
        public bool Alive, Enabled;
    }

    // One proxy flattened for the step: its box, filter and covered cell range.
    private struct Item
    {
        public Aabb Box;
        public uint Category, Mask;
        public int Proxy;
        public int X0, Y0, X1, Y1;
        public bool Oversize;
    }

    private struct Entry
    {
        public int Item;
        public int Cx, Cy;
    }

    private Proxy[] _proxies;
    private int _slotsUsed;      // high-water mark of handles ever given out
    private int _freeHead = -1;
    private int _count;

    private Item[] _items;
    private int[] _oversize;
    private Entry[] _entries;
    private int[] _buckets;
    private readonly int[] _sizeHistogram = new int[HistogramBins];

    private const int HistogramBins = 64;
    private const int HistogramBias = 40; // bin = floor(log2(size)) + bias; bin 0 holds zero sizes
    private const double CellIndexLimit = 1 << 29; // keeps far-away cell indices in int range; clamping is monotone so pairs stay exact

    /// <summary>Grid cell edge in world units; 0 (the default) picks a power of two near the median proxy size each step.</summary>
    public float CellSize { get; set; }

    /// <summary>Proxies covering more cells than this (1 to 4096) skip the grid and are tested against every other proxy.</summary>
    public int MaxCellsPerProxy
    {
        get => _maxCellsPerProxy;
        set => _maxCellsPerProxy = Math.Clamp(value, 1, 4096); // bounded so the entry count cannot overflow
    }
    private int _maxCellsPerProxy = 64;

    /// <summary>The cell edge used by the last <see cref="FindPairs(List{ValueTuple{int, int}})"/>.</summary>
    public float LastCellSize { get; private set; }

    public int Count => _count;

    public BroadPhase() : this(64) { }

    /// <summary>Arrays sized for <paramref name="proxies"/> proxies of about one cell each (four entries apiece), so a
    /// crowd up to that size never makes them grow mid-step.</summary>
    public BroadPhase(int proxies)
    {
        proxies = Math.Max(16, proxies);
        _proxies = new Proxy[proxies];
        _items = new Item[proxies];
        _oversize = new int[Math.Max(16, proxies / 8)];
        _entries = new Entry[proxies * 4];
        int buckets = 16;
        while (buckets < proxies * 8) buckets <<= 1;
        _buckets = new int[buckets + 1];
    }

    // ---------------------------------------------------------------- proxies

    public int CreateProxy(in Aabb box, int userData = 0, uint category = 1u, uint mask = AllLayers)
    {
        int id;
        if (_freeHead >= 0)
        {
            id = _freeHead;
            _freeHead = _proxies[id].NextFree;
        }
        else
        {
            if (_slotsUsed == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
            id = _slotsUsed++;
        }
        _proxies[id] = new Proxy { Box = box, Category = category, Mask = mask, UserData = userData, NextFree = -1, Alive = true, Enabled = true };
        _count++;
        return id;
    }

    /// <summary>Frees the handle for reuse. Destroying twice is a caller bug and throws rather than corrupting the free list.</summary>
    public void DestroyProxy(int proxy)
    {
        ref Proxy p = ref Get(proxy);
        p = new Proxy { NextFree = _freeHead };
        _freeHead = proxy;
        _count--;
    }

    public bool IsValid(int proxy) => (uint)proxy < (uint)_slotsUsed && _proxies[proxy].Alive;

    public void SetAabb(int proxy, in Aabb box) => Get(proxy).Box = box;
    public Aabb GetAabb(int proxy) => Get(proxy).Box;

    public void SetFilter(int proxy, uint category, uint mask)
    {
        ref Proxy p = ref Get(proxy);
        p.Category = category;
        p.Mask = mask;
    }

    public uint GetCategory(int proxy) => Get(proxy).Category;
    public uint GetMask(int proxy) => Get(proxy).Mask;

    public void SetUserData(int proxy, int userData) => Get(proxy).UserData = userData;
    public int GetUserData(int proxy) => Get(proxy).UserData;

    /// <summary>A disabled proxy keeps its handle and box but is never paired or found.</summary>
    public void SetEnabled(int proxy, bool enabled) => Get(proxy).Enabled = enabled;
    public bool IsEnabled(int proxy) => Get(proxy).Enabled;

    /// <summary>Two filters accept each other when each one's category is in the other's mask.</summary>
    public static bool ShouldPair(uint categoryA, uint maskA, uint categoryB, uint maskB) =>
        (categoryA & maskB) != 0 && (categoryB & maskA) != 0;

    private ref Proxy Get(int proxy)
    {
        if ((uint)proxy >= (uint)_slotsUsed || !_proxies[proxy].Alive)
            throw new ArgumentException($"no live broad-phase proxy {proxy}", nameof(proxy));
        return ref _proxies[proxy];
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Adds to <paramref name="results"/> (cleared first) every enabled proxy whose box holds the point and whose category is in <paramref name="mask"/>.</summary>
    public void QueryPoint(Vector2 point, uint mask, List<int> results)
    {
        results.Clear();
        for (int i = 0; i < _slotsUsed; i++)
        {
            ref Proxy p = ref _proxies[i];
            if (p.Alive && p.Enabled && (p.Category & mask) != 0 && p.Box.Contains(point)) results.Add(i);
        }
    }

    /// <summary>Adds to <paramref name="results"/> (cleared first) every enabled proxy whose box overlaps <paramref name="box"/> and whose category is in <paramref name="mask"/>.</summary>
    public void QueryAabb(in Aabb box, uint mask, List<int> results)
    {
        results.Clear();
        for (int i = 0; i < _slotsUsed; i++)
        {
            ref Proxy p = ref _proxies[i];
            if (p.Alive && p.Enabled && (p.Category & mask) != 0 && p.Box.Overlaps(box)) results.Add(i);
        }
    }

    // ---------------------------------------------------------------- pairs

    private struct ListSink : IPairCallback
    {
        public List<(int, int)> Pairs;
        public void OnPair(int proxyA, int proxyB) => Pairs.Add((proxyA, proxyB));
    }

    /// <summary>Clears <paramref name="pairs"/> and fills it with this step's candidate pairs (a &lt; b).</summary>
    public void FindPairs(List<(int, int)> pairs)
    {
        pairs.Clear();
        var sink = new ListSink { Pairs = pairs };
        FindPairs(ref sink);
    }

    /// <summary>Calls <paramref name="callback"/> once for each candidate pair (a &lt; b). Do not create or destroy proxies from inside it.</summary>
    public void FindPairs<T>(ref T callback) where T : struct, IPairCallback
    {
        int itemCount = GatherItems();
        if (itemCount < 2) { LastCellSize = CellSize > 0f ? CellSize : 0f; return; }

        float cell = CellSize > 0f ? CellSize : AutoCellSize(itemCount);
        LastCellSize = cell;
        float inv = 1f / cell;

        // Cell ranges; proxies too big for the grid (or infinite) go to the oversize list.
        int oversize = 0;
        long entryCount = 0;
        int maxCells = _maxCellsPerProxy;
        for (int i = 0; i < itemCount; i++)
        {
            ref Item it = ref _items[i];
            double x0 = CellIndex(it.Box.Min.X, inv), y0 = CellIndex(it.Box.Min.Y, inv);
            double x1 = CellIndex(it.Box.Max.X, inv), y1 = CellIndex(it.Box.Max.Y, inv);
            double cells = (x1 - x0 + 1.0) * (y1 - y0 + 1.0);
            it.Oversize = !(cells <= maxCells);
            if (it.Oversize)
            {
                if (oversize == _oversize.Length) Array.Resize(ref _oversize, oversize * 2);
                _oversize[oversize++] = i;
                continue;
            }
            it.X0 = (int)x0; it.Y0 = (int)y0; it.X1 = (int)x1; it.Y1 = (int)y1;
            entryCount += (long)cells;
        }

        int entries = (int)entryCount;
        int bucketCount = 16;
        while (bucketCount < entries * 2) bucketCount <<= 1;
        if (_buckets.Length < bucketCount + 1) _buckets = new int[bucketCount + 1];
        if (_entries.Length < entries) _entries = new Entry[Math.Max(entries, _entries.Length * 2)];
        int bucketMask = bucketCount - 1;

        // Counting sort of (item, cell) entries by bucket.
        int[] buckets = _buckets;
        Array.Clear(buckets, 0, bucketCount + 1);
        for (int i = 0; i < itemCount; i++)
        {
            ref Item it = ref _items[i];
            if (it.Oversize) continue;
            for (int cy = it.Y0; cy <= it.Y1; cy++)
                for (int cx = it.X0; cx <= it.X1; cx++)
                    buckets[Hash(cx, cy) & bucketMask]++;
        }
        int run = 0;
        for (int b = 0; b < bucketCount; b++) { run += buckets[b]; buckets[b] = run; }
        buckets[bucketCount] = entries;
        Entry[] ent = _entries;
        for (int i = 0; i < itemCount; i++)
        {
            ref Item it = ref _items[i];
            if (it.Oversize) continue;
            for (int cy = it.Y0; cy <= it.Y1; cy++)
                for (int cx = it.X0; cx <= it.X1; cx++)
                {
                    int slot = --buckets[Hash(cx, cy) & bucketMask];
                    ent[slot] = new Entry { Item = i, Cx = cx, Cy = cy };
                }
        }
        // Now buckets[b] is where bucket b starts and buckets[b + 1] where it ends.

        Item[] items = _items;
        for (int b = 0; b < bucketCount; b++)
        {
            int start = buckets[b], end = buckets[b + 1];
            for (int e = start; e < end - 1; e++)
            {
                Entry ea = ent[e];
                ref Item a = ref items[ea.Item];
                for (int f = e + 1; f < end; f++)
                {
                    Entry eb = ent[f];
                    if (eb.Cx != ea.Cx || eb.Cy != ea.Cy) continue;
                    ref Item o = ref items[eb.Item];
                    // Report from the one cell holding the intersection's lower-left corner.
                    if (Math.Max(a.X0, o.X0) != ea.Cx || Math.Max(a.Y0, o.Y0) != ea.Cy) continue;
                    if (BoxesTouch(a.Box, o.Box) && ShouldPair(a.Category, a.Mask, o.Category, o.Mask))
                        Report(ref callback, a.Proxy, o.Proxy);
                }
            }
        }

        // Oversize proxies against everything else, and among themselves once.
        for (int k = 0; k < oversize; k++)
        {
            ref Item big = ref items[_oversize[k]];
            for (int i = 0; i < itemCount; i++)
            {
                ref Item o = ref items[i];
                if (o.Oversize) continue;
                if (BoxesTouch(big.Box, o.Box) && ShouldPair(big.Category, big.Mask, o.Category, o.Mask))
                    Report(ref callback, big.Proxy, o.Proxy);
            }
            for (int m = k + 1; m < oversize; m++)
            {
                ref Item o = ref items[_oversize[m]];
                if (BoxesTouch(big.Box, o.Box) && ShouldPair(big.Category, big.Mask, o.Category, o.Mask))
                    Report(ref callback, big.Proxy, o.Proxy);
            }
        }
    }

    private static void Report<T>(ref T callback, int a, int b) where T : struct, IPairCallback
    {
        if (a < b) callback.OnPair(a, b);
        else callback.OnPair(b, a);
    }

    private static bool BoxesTouch(in Aabb a, in Aabb b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    private static double CellIndex(float v, float inv)
    {
        double c = Math.Floor((double)v * inv);
        return c < -CellIndexLimit ? -CellIndexLimit : (c > CellIndexLimit ? CellIndexLimit : c);
    }

    private static int Hash(int cx, int cy)
    {
        uint h = (uint)cx * 0x9E3779B1u ^ (uint)cy * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)h;
    }

    /// <summary>Copies live, enabled, non-empty proxies into the item array and tallies their sizes.</summary>
    private int GatherItems()
    {
        if (_items.Length < _count) _items = new Item[Math.Max(_count, _items.Length * 2)];
        Array.Clear(_sizeHistogram);
        int n = 0;
        for (int i = 0; i < _slotsUsed; i++)
        {
            ref Proxy p = ref _proxies[i];
            if (!p.Alive || !p.Enabled || p.Box.IsEmpty) continue;
            ref Item it = ref _items[n++];
            it.Box = p.Box;
            it.Category = p.Category;
            it.Mask = p.Mask;
            it.Proxy = i;
            float extent = Extent(p.Box);
            if (float.IsFinite(extent)) _sizeHistogram[SizeBin(extent)]++;
        }
        return n;
    }

    private static float Extent(in Aabb box) => MathF.Max(box.Max.X - box.Min.X, box.Max.Y - box.Min.Y);

    private static int SizeBin(float extent)
    {
        if (!(extent > 0f)) return 0;
        int bin = Math.ILogB(extent) + HistogramBias;
        return bin < 1 ? 1 : (bin >= HistogramBins ? HistogramBins - 1 : bin);
    }

    /// <summary>
    /// A power of two at or above the mean proxy extent, the largest tenth left out so a few giant triggers
    /// cannot coarsen the grid for everyone. The mean (not the median) keeps a crowd of bullets from
    /// shrinking cells below the fighters. It is never finer than a quarter of the mean spacing between
    /// proxies, so a crowd of points does not scatter into needlessly many cells. Powers of two also make the
    /// cell index an exact scaling of the coordinate.
    /// </summary>
    private float AutoCellSize(int itemCount)
    {
        int finite = 0;
        for (int b = 0; b < HistogramBins; b++) finite += _sizeHistogram[b];
        if (finite == 0) return 1f;

        int keep = Math.Max(1, finite - finite / 10);
        int taken = 0, cutoffBin = 0;
        double sum = 0;
        for (int b = 0; b < HistogramBins && taken < keep; b++)
        {
            int take = Math.Min(_sizeHistogram[b], keep - taken);
            if (take == 0) continue;
            taken += take;
            cutoffBin = b;
            if (b > 0) sum += take * Math.ScaleB(1.5, b - HistogramBias); // bin centre
        }
        double mean = sum / taken;
        double cell = mean > 0 ? Math.ScaleB(1.0, Math.ILogB(mean) + 1) : 0;

        // Spread of the proxies that shaped the mean, giants left out again.
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        int counted = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref Item it = ref _items[i];
            float extent = Extent(it.Box);
            if (!float.IsFinite(extent) || SizeBin(extent) > cutoffBin) continue;
            min = Vector2.Min(min, it.Box.Min);
            max = Vector2.Max(max, it.Box.Max);
            counted++;
        }
        Vector2 span = max - min;
        double spacing = counted > 0 ? Math.Sqrt((double)span.X * span.Y / counted) : 0;
        if (spacing > 0 && double.IsFinite(spacing))
        {
            double floor = Math.ScaleB(1.0, Math.ILogB(spacing * 0.25));
            if (cell < floor) cell = floor;
        }
        if (!(cell > 0) || !double.IsFinite(cell)) cell = 1.0;
        return (float)Math.Clamp(cell, 1e-30, 1e30);
    }
}
