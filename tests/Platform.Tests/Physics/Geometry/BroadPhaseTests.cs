/*
 * Checks the broad phase, which finds pairs of overlapping boxes, against slow but simple answers
 * worked out from its own getters. The main test changes a random crowd step by step and compares
 * both forms of FindPairs, list and callback, with BruteForce through AssertSamePairs. Smaller
 * tests cover the automatic cell size, the two-sided filters, the reuse of handles, the point and
 * area queries, and allocation in a steady state. The random helpers at the end supply boxes,
 * moves, categories and masks, and with fixed seeds a failing run can be repeated.
 */
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform.Tests.Physics.Geometry;

public class BroadPhaseTests
{
    // Random crowds moved, created, destroyed and toggled over several steps; every step's pairs must be
    // exactly the brute-force set. Coordinates snap to a 0.5 lattice so many boxes touch edge to edge and
    // sit on cell borders, and the crowd includes points, giants, an infinite box, a NaN box and two boxes
    // far out where cell indices are clamped.
    [Theory]
    [InlineData(0f, 64)]      // automatic cell size
    [InlineData(0.25f, 64)]   // fine cells: many cells per proxy and many oversize proxies
    [InlineData(0.25f, 1)]    // almost everything oversize
    [InlineData(3f, 64)]
    [InlineData(1000f, 64)]   // everything in one cell
    public void Pairs_equal_brute_force_over_moving_steps(float cellSize, int maxCells)
    {
        // Each case gets its own fixed crowd: a cell size of 3 with 64 cells seeds it with 7 + 300
        // + 64 = 371.
        var rng = new Random(7 + (int)(cellSize * 100) + maxCells);
        var bp = new BroadPhase { CellSize = cellSize, MaxCellsPerProxy = maxCells };
        var live = new List<int>();
        for (int i = 0; i < 400; i++) live.Add(bp.CreateProxy(RandomBox(rng), i, RandomCategory(rng), RandomMask(rng)));
        // Negative user data marks the special boxes. The steps below neither move nor destroy
        // them, though they may be switched off.
        live.Add(bp.CreateProxy(new Aabb(new(float.NegativeInfinity), new(float.PositiveInfinity)), -1));
        live.Add(bp.CreateProxy(new Aabb(new(float.NaN, 0), new(1, 1)), -2));
        live.Add(bp.CreateProxy(new Aabb(new(1e12f, 1e12f), new(1e12f, 1e12f)), -3));
        // This box is 1e8 wide and has the point above as its lower corner, so the clamped region
        // holds boxes that meet as well as ones that merely share a cell.
        live.Add(bp.CreateProxy(new Aabb(new(1e12f, 1e12f), new(1.0001e12f, 1e12f)), -4));

        var pairs = new List<(int, int)>();
        var sink = new CollectingCallback { Pairs = new List<(int, int)>() };
        for (int step = 0; step < 8; step++)
        {
            // The first round looks at the crowd as created, before any box has been moved or any
            // handle reused.
            if (step > 0)
            {
                foreach (int id in live)
                    if (bp.GetUserData(id) >= 0 && rng.Next(4) != 0) bp.SetAabb(id, Moved(rng, bp.GetAabb(id)));
                for (int k = 0; k < 25; k++)
                {
                    int victim = rng.Next(live.Count);
                    // Special boxes are passed over without a second draw, so a step destroys at
                    // most 25 proxies.
                    if (bp.GetUserData(live[victim]) < 0) continue;
                    bp.DestroyProxy(live[victim]);
                    live.RemoveAt(victim);
                }
                // New proxies can land in the slots just freed. Their user data repeats from step
                // to step, which does no harm as only its sign is read.
                for (int k = 0; k < 25; k++) live.Add(bp.CreateProxy(RandomBox(rng), 1000 + k, RandomCategory(rng), RandomMask(rng)));
                for (int k = 0; k < 15; k++)
                {
                    int id = live[rng.Next(live.Count)];
                    // The same proxy may be drawn twice and end up as it was. The expected set
                    // reads the final state, so that needs no special care.
                    bp.SetEnabled(id, !bp.IsEnabled(id));
                }
            }

            var expected = BruteForce(bp, live);
            bp.FindPairs(pairs);
            AssertSamePairs(expected, pairs, $"step {step}");

            sink.Pairs.Clear();
            // Same state, other overload: the callback form must report what the list form did,
            // with no change to the proxies in between.
            bp.FindPairs(ref sink);
            AssertSamePairs(expected, sink.Pairs, $"step {step}, callback");
        }
    }

    [Fact]
    public void Auto_cell_size_ignores_a_few_giants_and_stays_linear_in_entries()
    {
        var bp = new BroadPhase();
        // The boxes leave gaps of two units, so none of them touch each other and every expected
        // pair involves a giant.
        for (int i = 0; i < 200; i++) bp.CreateProxy(Aabb.FromCenterSize(new(i * 3f, 0), new(1, 1)));
        // Reaches 2500 units each way, well past the last unit box at x = 597.
        bp.CreateProxy(Aabb.FromCenterSize(Vector2.Zero, new(5000, 5000)));
        bp.CreateProxy(Aabb.FromCenterSize(Vector2.Zero, new(8000, 10)));
        var pairs = new List<(int, int)>();
        bp.FindPairs(pairs);
        // Unit boxes three apart: cells must follow them (1 or 2), not the giants.
        Assert.InRange(bp.LastCellSize, 1f, 2f);
        Assert.Equal(200 + 200 + 1, pairs.Count); // each giant with every box, and the giants with each other
    }

    [Fact]
    public void Filters_need_consent_from_both_sides()
    {
        var bp = new BroadPhase();
        var box = Aabb.FromCenterSize(Vector2.Zero, Vector2.One);
        int hero = bp.CreateProxy(box, category: 1, mask: 2);
        int skill = bp.CreateProxy(box, category: 2, mask: 1);
        // Of the three possible pairs only hero and skill accept each other: the hero's mask 2 and
        // the skill's mask 1 both miss category 4.
        int pickup = bp.CreateProxy(box, category: 4, mask: BroadPhase.AllLayers); // wants the hero, hero ignores it
        var pairs = new List<(int, int)>();
        bp.FindPairs(pairs);
        Assert.Equal(new[] { (hero, skill) }, pairs);

        // Mask 6 now lets the hero accept the pickup, whose own mask takes everything. The skill
        // still refuses it, so two pairs result and not three.
        bp.SetFilter(hero, 1, 2 | 4);
        bp.FindPairs(pairs);
        Assert.Equal(new[] { (hero, skill), (hero, pickup) }.OrderBy(p => p), pairs.OrderBy(p => p));
    }

    [Fact]
    public void Handles_are_reused_and_dead_ones_are_refused()
    {
        var bp = new BroadPhase();
        var box = Aabb.FromCenterSize(Vector2.Zero, Vector2.One);
        int a = bp.CreateProxy(box, 10);
        int b = bp.CreateProxy(box, 11);
        bp.DestroyProxy(a);
        Assert.False(bp.IsValid(a));
        Assert.Throws<ArgumentException>(() => bp.DestroyProxy(a));
        Assert.Throws<ArgumentException>(() => bp.SetAabb(a, box));
        // A handle that was never given out must be refused just like a destroyed one.
        Assert.Throws<ArgumentException>(() => bp.GetUserData(-1));
        var pairs = new List<(int, int)>();
        bp.FindPairs(pairs);
        Assert.Empty(pairs);

        int c = bp.CreateProxy(box, 12);
        Assert.Equal(a, c);                      // the freed slot comes back
        Assert.Equal(12, bp.GetUserData(c));     // with fresh state
        Assert.True(bp.IsEnabled(c));
        Assert.Equal(2, bp.Count);
        bp.FindPairs(pairs);
        // The reused handle c is lower than b although it was created later, and pairs are ordered
        // by handle, not by age.
        Assert.Equal(new[] { (Math.Min(b, c), Math.Max(b, c)) }, pairs);
    }

    [Fact]
    public void Queries_find_enabled_proxies_in_the_mask()
    {
        var rng = new Random(99);
        var bp = new BroadPhase();
        var live = new List<int>();
        for (int i = 0; i < 300; i++) live.Add(bp.CreateProxy(RandomBox(rng), i, RandomCategory(rng)));
        foreach (int id in live) if (rng.Next(5) == 0) bp.SetEnabled(id, false);
        var found = new List<int>();
        for (int q = 0; q < 50; q++)
        {
            uint mask = RandomMask(rng);
            var p = new Vector2((float)rng.NextDouble() * 40, (float)rng.NextDouble() * 40);
            bp.QueryPoint(p, mask, found);
            var want = live.Where(id => bp.IsEnabled(id) && (bp.GetCategory(id) & mask) != 0 && bp.GetAabb(id).Contains(p)).ToList();
            // This compares sequences, so results must come in creation order. The list is handed
            // over still full from the last query, so each query must also replace its old
            // contents.
            Assert.Equal(want, found);

            var area = RandomBox(rng);
            bp.QueryAabb(area, mask, found);
            want = live.Where(id => bp.IsEnabled(id) && (bp.GetCategory(id) & mask) != 0 && bp.GetAabb(id).Overlaps(area)).ToList();
            Assert.Equal(want, found);
        }
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing()
    {
        var rng = new Random(5);
        var bp = new BroadPhase();
        var shapes = new Shape2D[500];
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i] = ShapeOverlapTests.RandomShape(rng, 60f);
            bp.CreateProxy(shapes[i].Aabb, i);
        }
        var pairs = new List<(int, int)>();
        var counter = new CountingCallback();
        int hits = 0;
        void Step(int s)
        {
            for (int i = 0; i < shapes.Length; i++)
            {
                float t = s * 0.05f + i;
                // Lays the capsules out in 25 columns and 20 rows, 2.4 apart, each circling its
                // place and turning. Number 30 belongs to column 5, row 1, around (12, 2.4).
                shapes[i] = Shape2D.Capsule(new Vector2(i % 25 * 2.4f + MathF.Sin(t), i / 25 * 2.4f + MathF.Cos(t)), new Vector2(0.8f, 2f),
                    CapsuleDirection2D.Vertical, s * 3f + i, Vector2.One);
                // Uses the loop index as the handle, which relies on a new broad phase handing out
                // 0, 1, 2 and so on. The shape lookup for each pair below relies on it too.
                bp.SetAabb(i, shapes[i].Aabb);
            }
            bp.FindPairs(pairs);
            foreach (var (a, b) in pairs) if (Shape2D.Overlaps(shapes[a], shapes[b])) hits++;
            bp.FindPairs(ref counter);
        }
        for (int s = 0; s < 50; s++) Step(s);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 50; s < 150; s++) Step(s);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against a pass with an idle crowd: boxes must have paired and real shapes must
        // have overlapped.
        Assert.True(counter.Count > 0 && hits > 0);
    }

    private struct CollectingCallback : IPairCallback
    {
        public List<(int, int)> Pairs;
        public void OnPair(int a, int b) => Pairs.Add((a, b));
    }

    /// <summary>
    /// A struct that changes itself: the total reaches the caller only because FindPairs takes it
    /// by reference.
    /// </summary>
    private struct CountingCallback : IPairCallback
    {
        public long Count;
        public void OnPair(int a, int b) => Count++;
    }

    /// <summary>
    /// Tries every two live proxies, using the boxes and filters the broad phase itself reports. It
    /// is thus a check of the search for pairs, not of how proxies are stored. The ends are put in
    /// order because reused handles leave the live list unsorted.
    /// </summary>
    private static HashSet<(int, int)> BruteForce(BroadPhase bp, List<int> live)
    {
        var set = new HashSet<(int, int)>();
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                int a = live[i], b = live[j];
                if (!bp.IsEnabled(a) || !bp.IsEnabled(b)) continue;
                if (!bp.GetAabb(a).Overlaps(bp.GetAabb(b))) continue;
                if (!BroadPhase.ShouldPair(bp.GetCategory(a), bp.GetMask(a), bp.GetCategory(b), bp.GetMask(b))) continue;
                set.Add((Math.Min(a, b), Math.Max(a, b)));
            }
        return set;
    }

    /// <summary>
    /// Order and duplicates are checked while the set is filled, since a comparison of sets alone
    /// would hide both. The message shows at most five missing and five extra pairs to stay
    /// readable.
    /// </summary>
    private static void AssertSamePairs(HashSet<(int, int)> expected, List<(int, int)> got, string where)
    {
        var seen = new HashSet<(int, int)>();
        foreach (var p in got)
        {
            Assert.True(p.Item1 < p.Item2, $"{where}: pair {p} not ordered");
            Assert.True(seen.Add(p), $"{where}: pair {p} reported twice");
        }
        var missing = expected.Except(seen).Take(5).ToList();
        var extra = seen.Except(expected).Take(5).ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0,
            $"{where}: {expected.Count} expected, {seen.Count} found; missing {string.Join(",", missing)}; extra {string.Join(",", extra)}");
        Assert.True(expected.Count > 50, $"{where}: only {expected.Count} pairs, the crowd is too sparse to prove much");
    }

    /// <summary>
    /// Rounds to the nearest half: 1.3 becomes 2.6, then 3, then 1.5. Exact midpoints go to the
    /// even neighbour, so 1.25 gives 1.
    /// </summary>
    private static float Snap(double v) => (float)(Math.Round(v * 2) / 2);

    /// <summary>
    /// Lower corners fall between -2 and 38. Three kinds in twenty are special, and the rest have
    /// sides of up to 3, which can also snap to zero.
    /// </summary>
    private static Aabb RandomBox(Random rng)
    {
        Vector2 min = new(Snap(rng.NextDouble() * 40 - 2), Snap(rng.NextDouble() * 40 - 2));
        int kind = rng.Next(20);
        Vector2 size = kind switch
        {
            0 => Vector2.Zero,                                                  // a point
            1 => new(Snap(10 + rng.NextDouble() * 30), Snap(rng.NextDouble() * 4)), // a beam
            2 => new(Snap(rng.NextDouble() * 3), 0),                           // flat
            _ => new(Snap(rng.NextDouble() * 3), Snap(rng.NextDouble() * 3)),
        };
        return new Aabb(min, min + size);
    }

    private static Aabb Moved(Random rng, Aabb box)
    {
        if (rng.Next(30) == 0) return RandomBox(rng); // a teleport
        // The shift is itself a multiple of a half and applies to both corners, so the box keeps
        // its size and stays on the lattice.
        Vector2 d = new(Snap(rng.NextDouble() * 3 - 1.5), Snap(rng.NextDouble() * 3 - 1.5));
        return new Aabb(box.Min + d, box.Max + d);
    }

    private static uint RandomCategory(Random rng) => 1u << rng.Next(3);
    /// <summary>
    /// A quarter of the proxies get a mask from 1 to 7, which covers some or all of the three
    /// categories in use but is never empty.
    /// </summary>
    private static uint RandomMask(Random rng) => rng.Next(4) == 0 ? (uint)rng.Next(1, 8) : BroadPhase.AllLayers;
}
