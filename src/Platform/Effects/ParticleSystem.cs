// Simple particles for hits, sparks, dust and energy: bursts and a steady rate, random lifetime, speed and
// direction within a spread, gravity and drag, size and colour running from start to end over each particle's
// life, drawn as discs, glows or velocity-stretched sparks (additive for energy). Particles live in a pool of
// fixed capacity made once, so a playing system never allocates; when the pool is full new ones are dropped.
// A one-shot effect can destroy (or hide) its own object once its last particle is gone.
// Random draws come from the world's seeded source unless the system has its own seed.
using System.Numerics;

namespace Stickstorm.Platform;

public enum ParticleShape
{
    Circle,
    /// <summary>A soft disc fading to its rim (best with additive blending).</summary>
    Glow,
    /// <summary>A line along the particle's velocity, as long as the distance it covers in sparkLength seconds.</summary>
    Spark,
}

public enum ParticleStopAction { None, Disable, Destroy }

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
    /// <summary>Particles move with the object.</summary>
    Local,
}

public sealed class ParticleSystem : Renderer
{
    struct Particle
    {
        public Vector2 pos, vel;
        public float age, life, size;
    }

    // Emission ------------------------------------------------------------------------------------
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int burstCount;
    /// <summary>Capacity of the pool.</summary>
    public int maxParticles = 100;

    // Each particle ------------------------------------------------------------------------------
    public float lifetimeMin = 1f, lifetimeMax = 1f;
    public float speedMin = 1f, speedMax = 2f;
    /// <summary>Direction of emission in degrees (counter-clockwise from +x in the object's space) and the width of
    /// the cone around it; 360 sprays every way.</summary>
    public float angle = 90f, spread = 360f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float emitRadius;
    /// <summary>World units per second squared (y up).</summary>
    public Vector2 gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    /// <summary>Diameter at birth and at death, in world units, times a random factor within ±sizeVariation.</summary>
    public float startSize = 0.2f, endSize;
    public float sizeVariation;
    public Color startColor = Color.white, endColor = Color.white.WithAlpha(0f);
    public ParticleShape shape = ParticleShape.Circle;
    public float sparkLength = 0.05f;
    public ParticleSpace simulationSpace = ParticleSpace.World;

    // Running -------------------------------------------------------------------------------------
    public ParticleStopAction stopAction;
    public bool unscaledTime;
    /// <summary>Non-zero: this system draws from its own random source with this seed.</summary>
    public int randomSeed;

    Particle[] pool;
    int live;
    bool playing, emitting;
    double clock;          // seconds since Play, including the start delay
    int cyclesBurst;       // emission cycles whose burst has been fired
    double rateCarry;
    System.Random ownRandom;
    long emittedTotal, droppedTotal;

    public int particleCount => live;
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    public bool isStopped => !playing;
    /// <summary>Seconds since the system started playing.</summary>
    public float time => (float)clock;
    public long EmittedTotal => emittedTotal;
    /// <summary>Particles that could not be emitted because the pool was full.</summary>
    public long DroppedTotal => droppedTotal;

    public bool additive
    {
        get => blend == BlendMode.Additive;
        set => blend = value ? BlendMode.Additive : BlendMode.Alpha;
    }

    /// <summary>Playing and still emitting, or particles still on screen.</summary>
    public bool IsAlive() => playing && (emitting || live > 0);

    protected internal override void Awake() => EnsurePool();

    protected internal override void OnEnable()
    {
        if (playOnAwake) { Clear(); playing = false; Play(); }
    }

    protected internal override void OnDisable() { Clear(); playing = false; emitting = false; }

    protected internal override void OnCloned(Component original)
    {
        pool = null; live = 0; playing = emitting = false; ownRandom = null;
        emittedTotal = droppedTotal = 0;
    }

    void EnsurePool()
    {
        int cap = Math.Max(0, maxParticles);
        if (pool is not null && pool.Length == cap) return;
        var old = pool;
        pool = new Particle[cap];
        if (old is not null) { live = Math.Min(live, cap); Array.Copy(old, pool, live); }
        else live = 0;
    }

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        EnsurePool();
        playing = true; emitting = true;
        clock = 0; cyclesBurst = 0; rateCarry = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (live == 0 && playing) Finish();
    }

    public void Clear() => live = 0;

    /// <summary>Emits particles now, whether or not the system plays; returns how many fit in the pool.</summary>
    public int Emit(int n)
    {
        EnsurePool();
        int made = 0;
        for (int i = 0; i < n; i++)
        {
            if (live >= pool.Length) { droppedTotal += n - i; break; }
            Spawn(ref pool[live++]);
            made++;
        }
        emittedTotal += made;
        // Emitting by hand wakes a stopped system so its particles are simulated and it can clean itself up.
        if (made > 0 && !playing) { playing = true; emitting = false; }
        return made;
    }

    float Rand(float min, float max)
    {
        if (ownRandom is null && randomSeed != 0) ownRandom = new System.Random(randomSeed);
        if (ownRandom is not null) return min + (max - min) * (float)ownRandom.NextDouble();
        return Rng.Range(min, max);
    }

    void Spawn(ref Particle p)
    {
        float dir = (angle + Rand(-0.5f, 0.5f) * spread) * Mathf.Deg2Rad;
        float speed = Rand(speedMin, speedMax);
        var v = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed;
        var at = Vector2.Zero;
        if (emitRadius > 0f)
        {
            float a = Rand(0f, 2f * MathF.PI);
            float r = emitRadius * MathF.Sqrt(Rand(0f, 1f));
            at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        if (simulationSpace == ParticleSpace.World)
        {
            var m = transform.localToWorldMatrix;
            at = Vector2.Transform(at, m);
            v = Vector2.TransformNormal(v, m);
        }
        p.pos = at;
        p.vel = v;
        p.age = 0f;
        p.life = MathF.Max(1e-4f, Rand(lifetimeMin, MathF.Max(lifetimeMin, lifetimeMax)));
        p.size = sizeVariation > 0f ? MathF.Max(0f, 1f + Rand(-sizeVariation, sizeVariation)) : 1f;
    }

    protected internal override void Update() => Simulate(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the system: emission (bursts, rate), motion and ageing, then the stop action.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (!playing) return;
        EnsurePool();
        float dt = deltaSeconds > 0f && !float.IsInfinity(deltaSeconds) ? deltaSeconds : 0f;

        // Age and move what is alive first, so particles born this frame start at age 0.
        Vector2 gv = gravity;
        if (simulationSpace == ParticleSpace.Local)
        {
            // Gravity is a world direction; express it in the object's space.
            if (Matrix3x2.Invert(transform.localToWorldMatrix, out var inv)) gv = Vector2.TransformNormal(gravity, inv);
        }
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < live;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                pool[i] = pool[--live];     // order does not matter; swap the last one in
                continue;
            }
            p.vel = (p.vel + gv * dt) * keep;
            p.pos += p.vel * dt;
            i++;
        }

        double before = clock;
        clock += dt;
        if (emitting)
        {
            double start = startDelay;
            double d = Math.Max(1e-3, duration);
            if (clock >= start)
            {
                double t = clock - start;
                // Bursts: one per cycle begun so far.
                int cycles = looping ? (int)Math.Min(int.MaxValue, Math.Floor(t / d) + 1) : 1;
                while (cyclesBurst < cycles) { cyclesBurst++; if (burstCount > 0) Emit(burstCount); }
                // Rate: particles due over the part of this frame inside the emission window.
                double from = Math.Max(before, start) - start;
                double to = looping ? t : Math.Min(t, d);
                if (to > from && rateOverTime > 0f)
                {
                    rateCarry += (to - from) * rateOverTime;
                    int n = (int)rateCarry;
                    rateCarry -= n;
                    if (n > 0) Emit(n);
                }
                if (!looping && t >= d) emitting = false;
            }
        }
        if (!emitting && live == 0) Finish();
    }

    void Finish()
    {
        playing = false;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy: Destroy(gameObject); break;
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
        }
    }

    /// <summary>Copies the live particles' positions (world or local, as simulated) for tests and tools.</summary>
    public int GetPositions(Span<Vector2> into)
    {
        int n = Math.Min(into.Length, live);
        for (int i = 0; i < n; i++) into[i] = pool[i].pos;
        return n;
    }

    /// <summary>Age and lifetime of a live particle.</summary>
    public (float age, float life) GetAge(int i) => (uint)i < (uint)live ? (pool[i].age, pool[i].life) : (0f, 0f);

    public override void Draw(Graphics g)
    {
        if (live == 0) return;
        bool world = simulationSpace == ParticleSpace.World;
        if (world)
        {
            if (!Matrix3x2.Invert(transform.localToWorldMatrix, out var inv)) return;
            g.Push(inv);
        }
        for (int i = 0; i < live; i++)
        {
            ref readonly var p = ref pool[i];
            float u = p.age / p.life;
            float size = Mathf.LerpUnclamped(startSize, endSize, u) * p.size;
            var col = Color.Lerp(startColor, endColor, u) * color;
            if (size <= 0f || col.a <= 0f) continue;
            switch (shape)
            {
                case ParticleShape.Circle: g.Circle(p.pos, size * 0.5f, col); break;
                case ParticleShape.Glow: g.Glow(p.pos, size * 0.5f, col, col.WithAlpha(0f)); break;
                case ParticleShape.Spark:
                    var tail = p.pos - p.vel * sparkLength;
                    g.Line(tail, p.pos, size, col);
                    break;
            }
        }
        if (world) g.Pop();
    }
}
