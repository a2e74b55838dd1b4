/*
 * Runs particle systems on a seeded headless host and checks how many particles are born, how long
 * they live, where they go and what happens to the object once the last one dies. Make builds a
 * system under the current world, so a test must create its host first; the test then steps frames
 * and reads the counters or positions. Expected counts follow from frame time multiplied by
 * frames. The second class runs particles together with lines, trails and an animator, and
 * measures what they allocate.
 */
using System.Numerics;
using Stickstorm.Platform.Tests.Skeletons;

namespace Stickstorm.Platform.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs while lifecycle calls are held back, so the system wakes with its final
    /// settings. The rate is zeroed first, which leaves bursts as the only source unless the setup
    /// gives a rate.
    /// </summary>
    static ParticleSystem Make(string name = "Sparks", Action<ParticleSystem> setup = null)
    {
        ParticleSystem ps;
        using (World.Current.SuspendLifecycle())
        {
            ps = new GameObject(name).AddComponent<ParticleSystem>();
            ps.rateOverTime = 0f;
            setup?.Invoke(ps);
        }
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_and_every_particle_lives_between_the_lifetime_bounds()
    {
        using var host = new HeadlessHost(seed: 7, frameTime: 0.05f);
        // The pool of 200 is larger than the burst, so a count below 100 can only mean that
        // particles have died.
        var ps = Make(setup: p => { p.burstCount = 100; p.looping = false; p.duration = 0.1f; p.lifetimeMin = 0.5f; p.lifetimeMax = 1f; p.maxParticles = 200; });
        host.Step();
        Assert.Equal(100, ps.particleCount);
        for (int i = 0; i < ps.particleCount; i++)
        {
            var (_, life) = ps.GetAge(i);
            Assert.InRange(life, 0.5f, 1f);
        }
        // Nobody dies before the shortest lifetime; everybody is gone after the longest.
        host.StepFrames(8);                                    // ages 0.4
        Assert.Equal(100, ps.particleCount);
        host.StepFrames(8);                                    // ages 0.8
        Assert.InRange(ps.particleCount, 1, 99);
        host.StepFrames(5);                                    // ages 1.05
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
        Assert.True(ps.isStopped);
        // The running total still says 100 although no particle is left.
        Assert.Equal(100, ps.EmittedTotal);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    [InlineData(1f / 60f)]
    public void Rate_emission_over_one_cycle_gives_rate_times_duration(float frame)
    {
        using var host = new HeadlessHost(frameTime: frame);
        var ps = Make(setup: p => { p.rateOverTime = 40f; p.duration = 1.5f; p.looping = false; p.lifetimeMin = p.lifetimeMax = 10f; p.maxParticles = 500; });
        host.StepSeconds(3f);
        // 40 per second for 1.5 s makes 60; one fewer is allowed for rounding at the end of the
        // cycle. With lives of 10 s none has died by 3 s, so the live count equals the total.
        Assert.InRange(ps.EmittedTotal, 59, 60);
        Assert.Equal(ps.EmittedTotal, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());
    }

    [Fact]
    public void The_pool_never_grows_past_its_capacity()
    {
        using var host = new HeadlessHost();
        // A burst of 25 into a pool of 10 drops 15 at once, and the steady rate can only add to
        // that.
        var ps = Make(setup: p => { p.maxParticles = 10; p.burstCount = 25; p.rateOverTime = 100f; p.lifetimeMin = p.lifetimeMax = 5f; });
        host.StepFrames(30);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.DroppedTotal >= 15);
        // Emit returns how many particles it really made, which is none while the pool is full.
        Assert.Equal(0, ps.Emit(3));
    }

    [Fact]
    public void A_one_shot_with_the_destroy_action_removes_its_object_when_the_last_particle_dies()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var ps = Make("HitFx", p => { p.burstCount = 12; p.looping = false; p.duration = 0.2f; p.lifetimeMin = 0.3f; p.lifetimeMax = 0.4f; p.stopAction = ParticleStopAction.Destroy; });
        var go = ps.gameObject;
        // After 0.2 s even the shortest life, 0.3 s, is still running, so the object must exist.
        // After 0.5 s the longest, 0.4 s, is over.
        host.StepFrames(4);
        Assert.True(go);
        host.StepFrames(6);
        Assert.False(go);                                      // destroyed objects read as absent
        Assert.Null(host.Find("HitFx"));
    }

    [Fact]
    public void Stop_lets_particles_finish_and_the_disable_action_hides_the_object()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var ps = Make("Aura", p => { p.rateOverTime = 50f; p.lifetimeMin = p.lifetimeMax = 0.5f; p.stopAction = ParticleStopAction.Disable; });
        host.StepFrames(10);
        int alive = ps.particleCount;
        Assert.True(alive > 0);
        // Stop ends the emission but leaves the living particles alone. Twelve frames, 0.6 s,
        // outlast their 0.5 s lives, and only then does the disable action hide the object.
        ps.Stop();
        host.Step();
        Assert.True(ps.particleCount > 0 && ps.particleCount <= alive);
        host.StepFrames(11);
        Assert.False(ps.gameObject.activeSelf);
        ps.gameObject.SetActive(true);                          // reused: it plays again from the start
        Assert.True(ps.isEmitting);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_gravity_pulls_them_all_down_alike()
    {
        // Each run has a host of its own, disposed before the next begins, so the random sequence
        // starts again from the seed and runs can be compared particle by particle.
        Vector2[] Run(int seed, float gravity)
        {
            using var host = new HeadlessHost(seed: seed, frameTime: 1f / 60f);
            var ps = Make(setup: p => { p.burstCount = 30; p.looping = false; p.lifetimeMin = p.lifetimeMax = 2f; p.speedMin = 1f; p.speedMax = 3f; p.angle = 90f; p.spread = 60f; p.gravity = new Vector2(0f, gravity); p.emitRadius = 0.5f; });
            ps.transform.position = new Vector3(2f, 1f, 0f);
            host.StepFrames(30);
            var pts = new Vector2[ps.particleCount];
            ps.GetPositions(pts);
            return pts;
        }
        var a = Run(11, -9.8f);
        var b = Run(11, -9.8f);
        var c = Run(12, -9.8f);
        var floating = Run(11, 0f);
        Assert.Equal(30, a.Length);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Born on the first frame and moved on the 29 after it: each step adds g·dt to the speed, then moves.
        float dt = 1f / 60f, drop = 9.8f * dt * dt * 29 * 30 / 2;
        // Index i is the same particle in both runs, since they share a seed and differ only in
        // gravity. X must therefore agree, and y must differ by the drop, about 1.184 units.
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(floating[i].X, a[i].X, 4);
            Assert.Equal(drop, floating[i].Y - a[i].Y, 3);
            // Shot within the upward 60 degree cone from within half a unit of the emitter.
            Assert.InRange(floating[i].X, 2f - 0.5f - 1.5f * 0.5f, 2f + 0.5f + 1.5f * 0.5f);
            // The cone points upwards, so without gravity no particle can sink below the lowest
            // point of the birth circle, at y = 0.5.
            Assert.True(floating[i].Y > 1f - 0.5f, $"{floating[i]}");
        }
    }

    [Fact]
    public void Additive_sparks_draw_along_their_velocity_in_world_space()
    {
        using var host = new HeadlessHost();
        var ps = Make(setup: p => { p.burstCount = 5; p.looping = false; p.shape = ParticleShape.Spark; p.additive = true; p.angle = 0f; p.spread = 0f; p.speedMin = p.speedMax = 2f; p.lifetimeMin = p.lifetimeMax = 1f; });
        ps.transform.position = new Vector3(1f, 0f, 0f);
        // The object's scale of 3 must not stretch the sparks: below, the reported positions go
        // through the view alone and still have to match the drawn heads.
        ps.transform.localScale = new Vector3(3f, 3f, 1f);
        host.Step();
        var rec = new RecordingBackend();
        var g = new Graphics(rec);
        var view = Matrix3x2.CreateScale(10f, -10f);
        g.SetMatrix(ps.transform.localToWorldMatrix * view, true);
        ps.Draw(g);
        var lines = rec.Of(RecordingBackend.Kind.Line).ToList();
        Assert.Equal(5, lines.Count);
        var pts = new Vector2[5];
        ps.GetPositions(pts);
        foreach (var l in lines)
        {
            Assert.True(l.b.X > l.a.X);                                          // tail to head, moving +x
            Assert.Contains(pts, p => Vector2.Distance(Vector2.Transform(p, view), l.b) < 0.01f);
        }
        Assert.Equal(BlendMode.Additive, ps.blend);
    }
}

public class EffectAllocationTests
{
    [Fact]
    public void Particles_lines_trails_and_animators_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 6; i++)
        {
            var ps = new GameObject("P" + i).AddComponent<ParticleSystem>();
            ps.maxParticles = 150; ps.rateOverTime = 120f; ps.burstCount = 20; ps.duration = 0.5f;
            ps.lifetimeMin = 0.3f; ps.lifetimeMax = 0.9f; ps.gravity = new Vector2(0, -3f);
            // Goes through three shape values, two systems each, so the measurement covers the
            // drawing of all three.
            ps.shape = (ParticleShape)(i % 3);
            systems.Add(ps);
        }
        var line = new GameObject("Beam").AddComponent<LineRenderer>();
        line.positionCount = 4;
        for (int i = 0; i < 4; i++) line.SetPosition(i, new Vector3(i, i * 0.5f, 0));
        var mover = new GameObject("Ball");
        var trail = mover.AddComponent<TrailRenderer>();
        var anim = new GameObject("Combo").AddComponent<Animator>();
        anim.sendEventsToComponents = false;
        anim.controller = new AnimatorControllerDef { Name = "combo" }
            .State("hitcomboanim", 0.3f, s => s.Looping().Curve(AnimatorProperty.Scale, (0f, 1.4f, KeyCurve.BackOut), (0.3f, 1f)).Curve(AnimatorProperty.Alpha, (0f, 1f), (0.3f, 0.5f)).Event(0.1f, "pulse"))
            .Build();
        int pulses = 0;
        anim.EventRaised += (_, _) => pulses++;
        // Two seconds of warm-up come before the measurement, so that first-use setup and growing
        // buffers are not counted.
        host.StepFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            // Keeps the ball moving, so the trail goes on adding and dropping points during the
            // measured frames.
            mover.transform.position = new Vector3(MathF.Sin(f * 0.1f) * 3f, MathF.Cos(f * 0.07f), 0);
            host.world.Step(host.frameTime);
            host.world.Render(host.graphics);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the effects really ran, as idle ones would allocate nothing either. The 720
        // frames make 12 s, or about 40 loops of 0.3 s, so 30 pulses leave some room.
        Assert.All(systems, s => Assert.True(s.particleCount > 0));
        Assert.True(trail.positionCount > 3);
        Assert.True(pulses >= 30);
    }
}
