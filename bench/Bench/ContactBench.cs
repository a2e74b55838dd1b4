// What a physics step costs the engine as the crowd grows: World.Step with one fixed step per frame, a world
// holding only physics objects, each moved by its own FixedUpdate component. The arena grows with the crowd
// (constant density) and shapes are a mix of circles, boxes and capsules, a quarter of them with a limb
// collider in the same tree (which must be skipped), drifting, spinning and bouncing off the walls.
// "physics µs" is the Physics2D step alone (timed by systems on either side of it); "step µs" is the whole
// World.Step. A linear engine shows a ratio close to N/250. "GC B/step" is the whole World.Step's garbage;
// "physics GC" drives the same motion and physics steps by hand, outside the frame loop, to show what the
// contact work itself allocates.
using System.Diagnostics;
using System.Numerics;
using Stickstorm.Platform;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Bench;

public static class ContactBench
{
    const float AreaPerBody = 8f;       // world units² per moving body: a busy arena
    const int WarmupSteps = 300;
    const int MeasuredSteps = 1000;
    const int Rounds = 3;               // best of three, to keep other processes out of the figures

    public static void Run(TextWriter o)
    {
        int[] counts = { 250, 500, 1000, 2000, 4000 };
        o.WriteLine("Contacts: World.Step with one fixed step, only physics objects moving in FixedUpdate");
        o.WriteLine($"  {AreaPerBody} units² per body (16:9 arena), a quarter with a limb collider; best of {Rounds} x {MeasuredSteps} steps after {WarmupSteps} warm-up");
        o.WriteLine();
        o.WriteLine("  bodies  colliders  step µs  physics µs  ns/collider  ratio  N ratio  begins/step  touching  GC B/step  physics GC");
        double baseline = 0;
        foreach (int n in counts)
        {
            var r = Measure(n);
            if (baseline == 0) baseline = r.StepUs;
            o.WriteLine($"  {n,6}  {r.Colliders,9}  {r.StepUs,7:0.0}  {r.PhysicsUs,10:0.0}  {r.StepUs * 1000 / r.Colliders,11:0}  {r.StepUs / baseline,5:0.00}  {n / 250.0,7:0.00}  {r.BeginsPerStep,11:0.0}  {r.Touching,8:0.0}  {r.BytesPerStep,9:0.##}  {r.PhysicsBytesPerStep,10:0.##}");
        }
    }

    struct Result
    {
        public int Colliders;
        public double StepUs, PhysicsUs, BeginsPerStep, Touching, BytesPerStep, PhysicsBytesPerStep;
    }

    sealed class Drifter : Behaviour
    {
        public Vector2 velocity, halfArena;
        public float spin;

        protected override void FixedUpdate() => Move(Time.deltaTime);

        public void Move(float dt)
        {
            var p = transform.localPosition;
            float x = p.X + velocity.X * dt, y = p.Y + velocity.Y * dt;
            if (x < -halfArena.X || x > halfArena.X) { velocity.X = -velocity.X; x = Math.Clamp(x, -halfArena.X, halfArena.X); }
            if (y < -halfArena.Y || y > halfArena.Y) { velocity.Y = -velocity.Y; y = Math.Clamp(y, -halfArena.Y, halfArena.Y); }
            transform.localPosition = new Vector3(x, y, 0);
            if (spin != 0f) transform.localEulerAngles += new Vector3(0, 0, spin * dt);
        }
    }

    sealed class ContactSink : Behaviour
    {
        protected override void OnContactBegin(Collider2D other) { }
    }

    /// <summary>Two of these bracket Physics2D in the system list, so their FixedStep calls time it exactly.</summary>
    sealed class Stamp : IWorldSystem
    {
        public static long started, total;
        readonly bool start;
        public Stamp(bool start) { this.start = start; }
        public void FixedStep()
        {
            if (start) started = Stopwatch.GetTimestamp();
            else total += Stopwatch.GetTimestamp() - started;
        }
    }

    static Result Measure(int n)
    {
        var world = new World(1234 + n);
        var previous = world.Activate();
        try
        {
            world.AddSystem(new Stamp(true));
            var physics = Physics2D.For(world);
            world.AddSystem(new Stamp(false));

            float height = MathF.Sqrt(n * AreaPerBody * 9f / 16f), width = height * 16f / 9f;
            var half = new Vector2(width, height) * 0.5f;
            var rng = new Random(n);
            int colliders = 0;
            var drifters = new List<Drifter>(n);
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("b" + i);
                go.transform.localPosition = new Vector3((rng.NextSingle() - 0.5f) * width, (rng.NextSingle() - 0.5f) * height, 0);
                go.transform.localEulerAngles = new Vector3(0, 0, rng.NextSingle() * 360f);
                AddShape(go, rng);
                colliders++;
                if (i % 4 == 0)
                {
                    var limb = new GameObject("limb");
                    limb.transform.SetParent(go.transform, false);
                    limb.transform.localPosition = new Vector3(0.6f, 0, 0);
                    limb.AddComponent<CircleCollider2D>().radius = 0.2f;
                    limb.AddComponent<ContactSink>();
                    colliders++;
                }
                go.AddComponent<ContactSink>();
                var d = go.AddComponent<Drifter>();
                float speed = 1f + rng.NextSingle() * 5f, dir = rng.NextSingle() * MathF.Tau;
                d.velocity = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed;
                d.spin = rng.Next(3) == 0 ? (rng.NextSingle() - 0.5f) * 360f : 0f;
                d.halfArena = half;
                drifters.Add(d);
            }

            float dt = world.time.fixedDeltaTime;
            for (int i = 0; i < WarmupSteps; i++) world.Step(dt);

            var best = new Result { Colliders = colliders, StepUs = double.MaxValue };
            for (int round = 0; round < Rounds; round++)
            {
                long begins = 0, touching = 0;
                Stamp.total = 0;
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < MeasuredSteps; i++)
                {
                    world.Step(dt);
                    begins += physics.BeginsLastStep;
                    touching += physics.TouchingPairCount;
                }
                long ticks = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                double stepUs = ticks * 1e6 / Stopwatch.Frequency / MeasuredSteps;
                if (stepUs < best.StepUs)
                {
                    best.StepUs = stepUs;
                    best.PhysicsUs = Stamp.total * 1e6 / Stopwatch.Frequency / MeasuredSteps;
                    best.BeginsPerStep = (double)begins / MeasuredSteps;
                    best.Touching = (double)touching / MeasuredSteps;
                    best.BytesPerStep = (double)bytes / MeasuredSteps;
                }
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredSteps; i++)
            {
                foreach (var d in drifters) d.Move(dt);
                physics.Step();
            }
            best.PhysicsBytesPerStep = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredSteps;
            return best;
        }
        finally { World.Deactivate(previous); }
    }

    static void AddShape(GameObject go, Random rng)
    {
        switch (rng.Next(3))
        {
            case 0:
                go.AddComponent<CircleCollider2D>().radius = 0.3f + rng.NextSingle() * 0.5f;
                break;
            case 1:
                go.AddComponent<BoxCollider2D>().size = new Vector2(0.4f + rng.NextSingle(), 0.4f + rng.NextSingle());
                break;
            default:
                var c = go.AddComponent<CapsuleCollider2D>();
                c.size = new Vector2(0.4f + rng.NextSingle() * 0.4f, 0.8f + rng.NextSingle());
                c.direction = rng.Next(2) == 0 ? CapsuleDirection2D.Vertical : CapsuleDirection2D.Horizontal;
                break;
        }
    }
}
