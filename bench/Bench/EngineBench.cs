// Steady-state cost of the engine layer on a busy scene: animated stick figures, moving colliders with
// contacts, running sequences and looping tweens. Prints time per frame and GC bytes allocated per frame.
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Stickstorm.Platform;

namespace Stickstorm.Bench;

/// <summary>
/// Run builds a new world for each crowd size, lets it settle, then times one block of frames and
/// prints averages. Mover, Pulser and the endless tweens keep work going in each of those frames.
/// </summary>
public static class EngineBench
{
    sealed class Mover : Behaviour
    {
        public Vector2 velocity;
        public float half = 14f;

        protected override void FixedUpdate()
        {
            var p = transform.position;
            var n = p + new Vector3(velocity * Time.deltaTime, 0f);
            // Only the velocity turns here. The point past the edge is still stored, and the next
            // equal step brings it back: at 6 units/s with a 0.02 s step, 13.95 goes to 14.07,
            // then to 13.95 again.
            if (n.X < -half || n.X > half) velocity.X = -velocity.X;
            if (n.Y < -8f || n.Y > 8f) velocity.Y = -velocity.Y;
            transform.position = n;
        }
    }

    sealed class Pulser : Behaviour
    {
        /// <summary>
        /// Shared by all Pulsers, so a beat creates no new wait object that would show up in the GC
        /// figure.
        /// </summary>
        static readonly WaitForSeconds wait = new(0.25f);
        public int beats;

        protected override void Start() => StartCoroutine(Beat());

        IEnumerator Beat()
        {
            while (true)
            {
                beats++;
                yield return wait;
            }
        }
    }

    public static void Run(TextWriter o)
    {
        o.WriteLine("engine: steady frame of a busy scene (headless, 60 fps frame time)");
        o.WriteLine("  figures  colliders  us/frame  GC bytes/frame");
        foreach (int figures in new[] { 100, 250, 500 })
        {
            using var host = new HeadlessHost(seed: 7);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographicSize = 9f;
            var rig = StickFigureRigs.Humanoid();
            // Reseeded for each size, with four draws per figure, so the first 100 figures start
            // and move alike in all three rows.
            var rnd = new System.Random(3);
            int colliders = 0;
            for (int i = 0; i < figures; i++)
            {
                var go = new GameObject("figure" + i);
                go.transform.position = new Vector3(rnd.NextSingle() * 28f - 14f, rnd.NextSingle() * 16f - 8f, 0f);
                var sa = go.AddComponent<SkeletonAnimation>();
                sa.skeletonData = rig;
                sa.Initialize();
                sa.SetAnimation(i % 3 == 0 ? "walk" : (i % 3 == 1 ? "idle" : "punch"), true);
                go.AddComponent<CapsuleCollider2D>().size = new Vector2(0.6f, 1.8f);
                colliders++;
                var m = go.AddComponent<Mover>();
                m.velocity = new Vector2(rnd.NextSingle() * 4f - 2f, rnd.NextSingle() * 4f - 2f);
                go.AddComponent<Pulser>();
                // The shot starts on top of its figure, so the two colliders overlap from the
                // outset.
                var shot = new GameObject("shot" + i);
                shot.transform.position = go.transform.position;
                shot.AddComponent<CircleCollider2D>().radius = 0.3f;
                colliders++;
                shot.AddComponent<Mover>().velocity = new Vector2(6f, 0f);
                shot.transform.TweenScale(new Vector3(1.5f, 1.5f, 1f), 0.5f).SetLoops(-1, LoopMode.Yoyo);
            }
            // Ten simulated seconds run unmeasured, keeping JIT compilation and first-use
            // allocations out of the figures.
            host.StepFrames(600);
            const int frames = 600;
            // Counts allocations made by this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.StepFrames(frames);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Total milliseconds become microseconds per frame: 1200 ms over 600 frames prints
            // 2000.0.
            o.WriteLine($"  {figures,7}  {colliders,9}  {sw.Elapsed.TotalMilliseconds * 1000.0 / frames,8:0.0}  {bytes / (double)frames,14:0.0}");
        }
    }
}
