// Contact cost per physics step as the crowd grows. The arena grows with the crowd (constant density), so
// a linear broad phase shows a cost ratio close to N/250 and about 2 per doubling ("vs N/2"). The update
// column is plain per-shape work, so it shows how much of any drift comes from the memory caches rather
// than the algorithm. Shapes are a random mix of circles, boxes and capsules that drift, spin and bounce off
// the walls; every step rebuilds each shape, updates its proxy, finds candidate pairs and tests each exactly.
using System.Diagnostics;
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Bench;

public static class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private const float AreaPerShape = 8f; // world units² per shape: a busy but not piled-up arena
    private const int WarmupSteps = 300;
    private const int MeasuredSteps = 1000;
    private const int Rounds = 3;           // best of three blocks, to keep other processes out of the figures

    private struct Body
    {
        public Vector2 Pos, Vel, Size;
        public float Angle, Spin;
        public int Kind; // 0 circle, 1 box, 2 capsule
        public CapsuleDirection2D Dir;
    }

    private struct OverlapCounter : IPairCallback
    {
        public Shape2D[] Shapes;
        public long Candidates, Overlaps;
        public void OnPair(int a, int b)
        {
            Candidates++;
            if (Shape2D.Overlaps(Shapes[a], Shapes[b])) Overlaps++;
        }
    }

    public static void Run(TextWriter o)
    {
        int[] counts = { 250, 500, 1000, 2000, 4000 };
        o.WriteLine("Physics: broad phase (hashed grid) + exact narrow phase, per 1/60 s step");
        o.WriteLine($"  {AreaPerShape} units² per shape (16:9 arena), best of {Rounds} x {MeasuredSteps} steps after {WarmupSteps} warm-up steps");
        o.WriteLine();
        o.WriteLine("      N     arena   cell  cand/step  hits/step  update µs  broad µs  narrow µs  contacts µs  ns/shape  ratio  N ratio  vs N/2  GC B/step");
        double baseline = 0, previous = 0;
        foreach (int n in counts)
        {
            var r = Measure(n);
            if (baseline == 0) baseline = r.BroadUs + r.NarrowUs;
            double contacts = r.BroadUs + r.NarrowUs;
            string doubling = previous == 0 ? "     -" : (contacts / previous).ToString("0.00").PadLeft(6);
            previous = contacts;
            o.WriteLine($"  {n,5}  {r.Width,4:0}x{r.Height,-3:0}  {r.Cell,5:0.##}  {r.Candidates,9:0.0}  {r.Hits,9:0.0}  {r.UpdateUs,9:0.0}  {r.BroadUs,8:0.0}  {r.NarrowUs,9:0.0}  {contacts,11:0.0}  {contacts * 1000 / n,8:0}  {contacts / baseline,5:0.00}  {n / 250.0,7:0.00}  {doubling}  {r.BytesPerStep,9:0.##}");
        }
    }

    private struct Result
    {
        public float Width, Height, Cell;
        public double Candidates, Hits, UpdateUs, BroadUs, NarrowUs, BytesPerStep;
    }

    private static Result Measure(int n)
    {
        var rng = new Random(1000 + n);
        float width = MathF.Sqrt(AreaPerShape * n * 16f / 9f), height = width * 9f / 16f;
        var bodies = new Body[n];
        var shapes = new Shape2D[n];
        var bp = new BroadPhase();
        for (int i = 0; i < n; i++)
        {
            ref Body b = ref bodies[i];
            b.Kind = rng.Next(3);
            b.Pos = new Vector2((float)rng.NextDouble() * width, (float)rng.NextDouble() * height);
            float speed = 2f + (float)rng.NextDouble() * 4f, heading = (float)(rng.NextDouble() * Math.Tau);
            b.Vel = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * speed;
            b.Angle = (float)rng.NextDouble() * 360f;
            b.Spin = b.Kind == 0 ? 0f : (float)(rng.NextDouble() * 180.0 - 90.0);
            b.Dir = rng.Next(2) == 0 ? CapsuleDirection2D.Vertical : CapsuleDirection2D.Horizontal;
            b.Size = b.Kind switch
            {
                0 => new Vector2(0.3f + (float)rng.NextDouble() * 0.5f),                                  // radius in X
                1 => new Vector2(0.5f + (float)rng.NextDouble() * 1.5f, 0.5f + (float)rng.NextDouble() * 1.5f),
                _ => new Vector2(0.4f + (float)rng.NextDouble() * 0.6f, 1f + (float)rng.NextDouble() * 2f),
            };
            shapes[i] = Build(b);
            bp.CreateProxy(shapes[i].Aabb, i);
        }

        var pairs = new List<(int, int)>(n * 4);
        long update = 0, broad = 0, narrow = 0, candidates = 0, hits = 0;
        void Step(bool measure)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++)
            {
                ref Body b = ref bodies[i];
                b.Pos += b.Vel * Dt;
                if (b.Pos.X < 0 && b.Vel.X < 0 || b.Pos.X > width && b.Vel.X > 0) b.Vel.X = -b.Vel.X;
                if (b.Pos.Y < 0 && b.Vel.Y < 0 || b.Pos.Y > height && b.Vel.Y > 0) b.Vel.Y = -b.Vel.Y;
                b.Angle += b.Spin * Dt;
                shapes[i] = Build(b);
                bp.SetAabb(i, shapes[i].Aabb);
            }
            long t1 = Stopwatch.GetTimestamp();
            bp.FindPairs(pairs);
            long t2 = Stopwatch.GetTimestamp();
            int h = 0;
            foreach (var (a, c) in pairs)
                if (Shape2D.Overlaps(shapes[a], shapes[c])) h++;
            long t3 = Stopwatch.GetTimestamp();
            if (!measure) return;
            update += t1 - t0; broad += t2 - t1; narrow += t3 - t2;
            candidates += pairs.Count; hits += h;
        }

        for (int s = 0; s < WarmupSteps; s++) Step(false);

        // The struct-callback path must see the same pairs as the list path.
        var counter = new OverlapCounter { Shapes = shapes };
        bp.FindPairs(ref counter);
        if (counter.Candidates != pairs.Count)
            throw new InvalidOperationException($"callback saw {counter.Candidates} pairs, list {pairs.Count}");

        double bestUpdate = double.MaxValue, bestBroad = double.MaxValue, bestNarrow = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            update = broad = narrow = candidates = hits = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int s = 0; s < MeasuredSteps; s++) Step(true);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            double toUs = 1e6 / Stopwatch.Frequency / MeasuredSteps;
            bestUpdate = Math.Min(bestUpdate, update * toUs);
            bestBroad = Math.Min(bestBroad, broad * toUs);
            bestNarrow = Math.Min(bestNarrow, narrow * toUs);
        }

        return new Result
        {
            Width = width, Height = height, Cell = bp.LastCellSize,
            Candidates = (double)candidates / MeasuredSteps, Hits = (double)hits / MeasuredSteps,
            UpdateUs = bestUpdate, BroadUs = bestBroad, NarrowUs = bestNarrow,
            BytesPerStep = (double)bytes / (MeasuredSteps * Rounds),
        };
    }

    private static Shape2D Build(in Body b) => b.Kind switch
    {
        0 => Shape2D.Circle(b.Pos, b.Size.X),
        1 => Shape2D.Box(b.Pos, b.Size, b.Angle),
        _ => Shape2D.Capsule(b.Pos, b.Size, b.Dir, b.Angle, Vector2.One),
    };
}
