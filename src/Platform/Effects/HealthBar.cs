// A health bar drawn in the world above a fighter, and the floating numbers that rise from a hit.
// The bar's fill glides to a new value instead of jumping, a pale chip shows what a hit just took, and the
// colour moves from full to low as health falls. The numbers are kept in a fixed ring of entries: once the
// ring exists, showing and animating them allocates nothing (small whole numbers use cached texts).
using System.Numerics;

namespace Stickstorm.Platform;

public sealed class HealthBar : Renderer
{
    /// <summary>Width and height in world units, centred on the object.</summary>
    public Vector2 size = new(1.6f, 0.16f);
    public float cornerRadius = 0.05f;
    public Color backgroundColor = new(0.08f, 0.08f, 0.1f, 0.85f);
    public Color borderColor = new(1f, 1f, 1f, 0.6f);
    public float borderWidth = 0.025f;
    public Color trailColor = new(1f, 0.95f, 0.85f, 0.9f);
    public Color fullColor = Color.FromHex("#4BE36A");
    public Color midColor = Color.FromHex("#F5D04A");
    public Color lowColor = Color.FromHex("#F0453A");
    /// <summary>Above this fraction the bar is fullColor; it turns midColor at midAt and lowColor at lowAt.</summary>
    public float highAt = 0.6f, midAt = 0.4f, lowAt = 0.15f;
    /// <summary>How quickly the fill closes on its value (per second; higher is snappier).</summary>
    public float followRate = 10f;
    /// <summary>The damage chip waits this long, then drains at trailSpeed fractions per second.</summary>
    public float trailDelay = 0.35f, trailSpeed = 0.9f;
    public bool useUnscaledTime = true;

    float target = 1f, shown = 1f, trail = 1f, trailWait;

    /// <summary>The value the bar is heading to, 0..1.</summary>
    public float fraction { get => target; set => SetFraction(value); }
    /// <summary>What the bar shows now.</summary>
    public float displayedFraction => shown;
    public float trailFraction => trail;

    public void SetValue(float current, float max) => SetFraction(max > 0f ? current / max : 0f);

    /// <summary>A whole percentage, 0..100.</summary>
    public void SetPercent(int percent) => SetFraction(percent / 100f);

    public void SetFraction(float f)
    {
        f = float.IsFinite(f) ? Mathf.Clamp01(f) : 0f;
        if (f < target) trailWait = trailDelay;
        target = f;
    }

    /// <summary>Shows the value at once (a new fighter, a revive).</summary>
    public void Snap() { shown = trail = target; trailWait = 0f; }

    protected internal override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (shown != target)
        {
            shown += (target - shown) * (1f - MathF.Exp(-MathF.Max(0f, followRate) * dt));
            if (MathF.Abs(shown - target) < 0.002f) shown = target;   // land exactly
        }
        if (trail < shown) trail = shown;
        else if (trail > shown)
        {
            if (trailWait > 0f) trailWait -= dt;
            else trail = MathF.Max(shown, trail - trailSpeed * dt);
        }
    }

    /// <summary>The fill colour at a fraction: full, then blending to mid and low as it falls.</summary>
    public Color ColorAt(float f)
    {
        if (f >= highAt) return fullColor;
        if (f >= midAt) return Color.Lerp(midColor, fullColor, Mathf.InverseLerp(midAt, highAt, f));
        if (f >= lowAt) return Color.Lerp(lowColor, midColor, Mathf.InverseLerp(lowAt, midAt, f));
        return lowColor;
    }

    public override void Draw(Graphics g)
    {
        float w = size.X, h = size.Y;
        var back = new Rect(-w * 0.5f, -h * 0.5f, w, h);
        g.Rect(back, backgroundColor * color, cornerRadius);
        float inset = MathF.Min(borderWidth, h * 0.25f);
        float innerW = w - 2f * inset, innerH = h - 2f * inset;
        if (trail > shown) g.Rect(new Rect(back.x + inset, back.y + inset, innerW * trail, innerH), trailColor * color, cornerRadius * 0.5f);
        if (shown > 0f) g.Rect(new Rect(back.x + inset, back.y + inset, innerW * shown, innerH), ColorAt(shown) * color, cornerRadius * 0.5f);
        if (borderWidth > 0f) g.RectLines(back, borderWidth, borderColor * color, cornerRadius);
    }
}

/// <summary>Numbers (or short texts) that pop, rise and fade where a hit landed. Positions are in world space,
/// so a number stays where the hit was even when the fighter moves or turns.</summary>
public sealed class FloatingTextSpawner : Renderer
{
    public float lifetime = 0.9f;
    /// <summary>World units per second.</summary>
    public float riseSpeed = 1.4f;
    /// <summary>Text height in world units.</summary>
    public float textSize = 0.5f;
    public Color textColor = Color.FromHex("#FFE36B");
    public Color shadowColor = new(0f, 0f, 0f, 0.65f);
    /// <summary>Sideways scatter of successive numbers in world units, so a flurry does not stack into one blot.</summary>
    public float scatter = 0.35f;
    /// <summary>Most numbers shown at once; a new one beyond it replaces the oldest.</summary>
    public int capacity = 24;
    /// <summary>0 body font, 1 display font.</summary>
    public int font = 1;

    struct Entry { public string text; public Vector2 at; public float age; public Color color; public float scale; public bool alive; }
    Entry[] entries;
    int next;
    uint seed = 0x2545F491u;

    const int CachedNumbers = 10000;
    static readonly string[] numberTexts = new string[CachedNumbers];

    /// <summary>The text of a whole number; small ones are made once and shared.</summary>
    public static string NumberText(int n)
    {
        if ((uint)n < CachedNumbers) return numberTexts[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public int ActiveCount { get { int n = 0; if (entries is not null) foreach (var e in entries) if (e.alive) n++; return n; } }

    protected internal override void OnCloned(Component original) { entries = null; next = 0; }

    // The table is made with the spawner, not on the first hit: enemies of later waves are made at the start.
    protected internal override void Awake() => Ensure();

    void Ensure()
    {
        int cap = Math.Max(1, capacity);
        if (entries is null || entries.Length != cap) { entries = new Entry[cap]; next = 0; }
    }

    public void Spawn(int number, Vector3 worldPosition) => Spawn(NumberText(number), worldPosition, textColor);

    public void Spawn(string text, Vector3 worldPosition, Color tint, float scale = 1f)
    {
        if (string.IsNullOrEmpty(text)) return;
        Ensure();
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        float jitter = ((seed & 0xFFFF) / 65535f - 0.5f) * scatter;
        scale = float.IsFinite(scale) && scale > 0f ? scale : 1f;
        // The slot about to be reused is not in the way of its successor.
        entries[next].alive = false;
        var at = new Vector2(worldPosition.X + jitter, worldPosition.Y);
        // Quick hits land on one spot: a new number that would cover a live one starts just above it instead.
        // All rise at one speed, so numbers once apart stay apart.
        for (int pass = 0; pass < entries.Length; pass++)
        {
            bool moved = false;
            for (int i = 0; i < entries.Length; i++)
            {
                ref var o = ref entries[i];
                if (!o.alive) continue;
                float oy = o.at.Y + riseSpeed * o.age;
                float line = LineHeight * textSize * MathF.Max(o.scale, scale);
                float halfWidths = (WidthOf(o.text, o.scale) + WidthOf(text, scale)) * 0.5f;
                if (MathF.Abs(o.at.X - at.X) >= halfWidths || MathF.Abs(oy - at.Y) >= line) continue;
                at.Y = oy + line;
                moved = true;
            }
            if (!moved) break;
        }
        entries[next] = new Entry { text = text, at = at, age = 0f, color = tint, scale = scale, alive = true };
        next = (next + 1) % entries.Length;
    }

    /// <summary>Height of one number's line, as a multiple of the text size (room for the pop when it appears).</summary>
    const float LineHeight = 1.15f;
    /// <summary>A digit of the display font is about this wide, as a multiple of the text size.</summary>
    const float GlyphWidth = 0.62f;

    float WidthOf(string text, float scale) => (text?.Length ?? 0) * GlyphWidth * textSize * scale;

    /// <summary>Where the live numbers stand now (centre, world units) and how big they are drawn.</summary>
    public IEnumerable<(string text, Vector2 at, float size)> Live()
    {
        if (entries is null) yield break;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e.alive) yield return (e.text, new Vector2(e.at.X, e.at.Y + riseSpeed * e.age), textSize * e.scale);
        }
    }

    public void Clear() { if (entries is not null) Array.Clear(entries); }

    protected internal override void Update()
    {
        if (entries is null) return;
        float dt = Time.deltaTime;
        for (int i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (!e.alive) continue;
            e.age += dt;
            if (e.age >= lifetime) { e.alive = false; e.text = null; }
        }
    }

    public override void Draw(Graphics g)
    {
        if (entries is null) return;
        // Undo this object's transform: numbers live in world space.
        if (!Matrix3x2.Invert(transform.localToWorldMatrix, out var toWorld)) return;
        g.Push(toWorld);
        var pivot = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (!e.alive) continue;
            float t = lifetime > 0f ? e.age / lifetime : 1f;
            float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            float pop = 1f + 0.45f * MathF.Max(0f, 1f - e.age / 0.12f);
            float sizeNow = textSize * e.scale * pop;
            var at = new Vector2(e.at.X, e.at.Y + riseSpeed * e.age);
            var c = e.color * color;
            g.Text(e.text, at + new Vector2(0.03f, -0.03f) * sizeNow, sizeNow, shadowColor.WithAlpha(shadowColor.a * alpha * c.a), pivot, font);
            g.Text(e.text, at, sizeNow, c.WithAlpha(c.a * alpha), pivot, font);
        }
        g.Pop();
    }
}
