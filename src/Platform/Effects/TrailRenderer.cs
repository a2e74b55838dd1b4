// A fading streak behind a moving object (dashes, thrown balls, flying kicks): it records the object's world
// position after everything has moved each frame and draws from the object back through the recorded points,
// narrowing and fading with their age until they are older than `time` and drop off. Fixed-size ring buffer.
using System.Numerics;

namespace Stickstorm.Platform;

public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a recorded point lives.</summary>
    public float time = 0.3f;
    /// <summary>The object must move this far (world units) before a new point is recorded.</summary>
    public float minVertexDistance = 0.05f;
    public float startWidth = 0.2f, endWidth = 0f;
    public Color startColor = Color.white, endColor = Color.white.WithAlpha(0f);
    public bool emitting = true;
    /// <summary>Most points kept; older ones are dropped early when the object moves fast.</summary>
    public int maxPoints = 64;
    public bool unscaledTime;

    Vector2[] pos;
    double[] born;
    int head, count;    // head = index of the newest point
    double clock;

    public bool additive
    {
        get => blend == BlendMode.Additive;
        set => blend = value ? BlendMode.Additive : BlendMode.Alpha;
    }

    /// <summary>Recorded points still alive.</summary>
    public int positionCount => count;

    protected internal override void Awake() => EnsureBuffers();

    protected internal override void OnCloned(Component original) { pos = null; born = null; count = 0; head = 0; }

    protected internal override void OnEnable() => Clear();

    void EnsureBuffers()
    {
        int cap = Math.Max(2, maxPoints);
        if (pos is not null && pos.Length == cap) return;
        pos = new Vector2[cap];
        born = new double[cap];
        count = 0; head = 0;
    }

    public void Clear() { count = 0; head = 0; }

    protected internal override void LateUpdate() => Record(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>One frame: age the points, drop the dead, record the object's position if it moved enough.</summary>
    public void Record(float deltaSeconds)
    {
        EnsureBuffers();
        clock += Math.Max(0f, deltaSeconds);
        while (count > 0 && clock - born[Oldest] > time) count--;
        if (!emitting) return;
        var p = transform.position;
        var now = new Vector2(p.X, p.Y);
        if (count > 0 && Vector2.DistanceSquared(now, pos[head]) < minVertexDistance * minVertexDistance) return;
        head = (head + 1) % pos.Length;
        pos[head] = now;
        born[head] = clock;
        if (count < pos.Length) count++;
    }

    int Oldest => ((head - count + 1) % pos.Length + pos.Length) % pos.Length;

    /// <summary>The i-th live point from the newest (0) to the oldest, in world space.</summary>
    public Vector2 GetPosition(int i) => (uint)i < (uint)count ? pos[((head - i) % pos.Length + pos.Length) % pos.Length] : default;

    public override void Draw(Graphics g)
    {
        if (count == 0 || pos is null || time <= 0f) return;
        if (!Matrix3x2.Invert(transform.localToWorldMatrix, out var inv)) return;
        g.Push(inv);
        // While emitting the streak starts at the object itself, so it never lags a frame behind.
        var wp = transform.position;
        Vector2 prev = emitting ? new Vector2(wp.X, wp.Y) : pos[head];
        float prevAge = emitting ? 0f : (float)(clock - born[head]);
        int first = emitting ? 0 : 1;
        for (int i = first; i < count; i++)
        {
            int k = ((head - i) % pos.Length + pos.Length) % pos.Length;
            var cur = pos[k];
            float age = (float)(clock - born[k]);
            float u0 = Mathf.Clamp01(prevAge / time), u1 = Mathf.Clamp01(age / time);
            float w = Mathf.LerpUnclamped(startWidth, endWidth, (u0 + u1) * 0.5f);
            var col = Color.Lerp(startColor, endColor, (u0 + u1) * 0.5f) * color;
            if (w > 0f && col.a > 0f && cur != prev)
            {
                g.Line(prev, cur, w, col);
                g.Circle(cur, w * 0.5f, col);
            }
            prev = cur; prevAge = age;
        }
        g.Pop();
    }
}
