// Shakes the camera on heavy hits by writing Camera.shakeOffset, never the camera's position, so whatever
// moves the camera is untouched. Shakes overlap (up to eight at once, the weakest gives way), each fades
// out over its duration and the offset is exactly zero once the last one ends. By default shakes run on
// unscaled time: a hit that triggers slow motion still shakes for the time the player feels.
using System.Numerics;

namespace Stickstorm.Platform;

public sealed class CameraShake : Behaviour
{
    /// <summary>The camera shaken; this object's camera, else the main camera, when left empty.</summary>
    public Camera targetCamera;
    public bool useUnscaledTime = true;
    /// <summary>World units of offset per unit of magnitude (a magnitude 6 hit moves the view about 0.15 units).</summary>
    public float unitsPerMagnitude = 0.025f;
    /// <summary>How fast the view wobbles, in cycles per second.</summary>
    public float frequency = 18f;
    /// <summary>Cap on the summed offset in world units, so stacked shakes stay watchable.</summary>
    public float maxOffset = 1.5f;

    struct Active { public float duration, elapsed, magnitude, phaseX, phaseY; }
    const int Slots = 8;
    Active[] shakes = new Active[Slots];
    int count;
    uint seed = 0x9E3779B9u;
    Vector2 offset;
    Camera written;

    public bool isShaking => count > 0;
    public Vector2 currentOffset => offset;

    protected internal override void OnCloned(Component original)
    {
        shakes = new Active[Slots];
        count = 0;
        offset = Vector2.Zero;
        written = null;
    }

    /// <summary>Shakes for <paramref name="duration"/> seconds with a strength of <paramref name="magnitude"/> that fades to nothing.</summary>
    public void Shake(float duration, float magnitude)
    {
        if (!(duration > 0f) || !(magnitude > 0f) || !float.IsFinite(duration) || !float.IsFinite(magnitude)) return;
        int slot = count < Slots ? count++ : Weakest();
        shakes[slot] = new Active { duration = duration, elapsed = 0f, magnitude = magnitude, phaseX = NextPhase(), phaseY = NextPhase() };
    }

    /// <summary>Ends every shake at once; the offset goes back to zero.</summary>
    public void StopShaking()
    {
        count = 0;
        Apply(Vector2.Zero);
    }

    int Weakest()
    {
        int best = 0;
        float bestLeft = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float left = Strength(shakes[i]);
            if (left < bestLeft) { bestLeft = left; best = i; }
        }
        return best;
    }

    // Quadratic fade: strong at first, settling gently, and exactly nothing at the end.
    static float Strength(in Active a)
    {
        float k = 1f - a.elapsed / a.duration;
        return k <= 0f ? 0f : a.magnitude * k * k;
    }

    float NextPhase()
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFF) / 65536f * MathF.Tau;
    }

    protected internal override void LateUpdate()
    {
        if (count == 0) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < count; i++)
        {
            ref var a = ref shakes[i];
            a.elapsed += dt;
            if (a.elapsed >= a.duration)
            {
                shakes[i] = shakes[--count];
                i--;
                continue;
            }
            float s = Strength(a) * unitsPerMagnitude;
            float w = a.elapsed * frequency * MathF.Tau;
            // Two incommensurate waves per axis read as a rough shake rather than a circle.
            sum.X += s * (0.65f * MathF.Sin(w + a.phaseX) + 0.35f * MathF.Sin(1.73f * w + a.phaseY));
            sum.Y += s * (0.65f * MathF.Sin(1.19f * w + a.phaseY) + 0.35f * MathF.Sin(2.31f * w + a.phaseX));
        }
        if (count == 0) { Apply(Vector2.Zero); return; }
        float len = sum.Length();
        if (len > maxOffset && len > 0f) sum *= maxOffset / len;
        Apply(sum);
    }

    void Apply(Vector2 v)
    {
        offset = v;
        var cam = targetCamera ? targetCamera : (written ? written : GetComponent<Camera>() ?? Camera.main);
        if (cam is null) return;
        if (written && !ReferenceEquals(written, cam)) written.shakeOffset = Vector2.Zero;
        cam.shakeOffset = v;
        written = cam;
    }

    protected internal override void OnDisable()
    {
        // A shake cut short (camera hidden, scene ending) must not leave the view displaced.
        count = 0;
        offset = Vector2.Zero;
        if (written) written.shakeOffset = Vector2.Zero;
    }
}
