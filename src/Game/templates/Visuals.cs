// The battle's vector art that is not a figure: ki balls, rings, auras, sparks of lightning, the shield bubble,
// coins and pickups, the dragon's head, slashes and meteors. Each is a Renderer drawn in its object's space,
// so the object's scale and turn size and aim it. Energy draws additively: a soft halo under a hot core.
// Nothing here allocates while drawing.
namespace Stickstorm.Game.Templates;

/// <summary>A glowing ball of energy.</summary>
public sealed class KiOrb : Renderer
{
    public Color halo = Palette.GoldKi.halo, core = Palette.GoldKi.core;
    public float radius = 0.35f;
    public float pulse = 12f, pulseAmount = 0.08f;
    /// <summary>Little sparks circling the ball.</summary>
    public int motes = 3;
    /// <summary>The owner picks the pulse (see DrawPhase) when the ball is shown, rather than this part when it wakes.</summary>
    public bool phaseFromOwner;
    float phase;

    protected override void Awake()
    {
        if (!phaseFromOwner) DrawPhase();
    }

    /// <summary>Picks where in its pulse the ball starts (one draw from the battle's random source).</summary>
    public void DrawPhase() => phase = Rng.Range(0f, 6.28f);

    public override void Draw(Graphics g)
    {
        float t = Time.time * pulse + phase;
        float r = radius * (1f + pulseAmount * MathF.Sin(t));
        // A coloured body in plain blending first, so the energy reads on bright skies and snow as well;
        // then the light on top.
        g.SetBlend(BlendMode.Alpha);
        g.Glow(Vector2.Zero, r * 1.7f, halo.WithAlpha(0.45f * halo.a), halo.WithAlpha(0f));
        g.Circle(Vector2.Zero, r * 0.9f, halo);
        g.SetBlend(BlendMode.Additive);
        g.Glow(Vector2.Zero, r * 2.4f, halo.WithAlpha(0.35f * halo.a), halo.WithAlpha(0f));
        g.Glow(Vector2.Zero, r * 0.8f, core, core.WithAlpha(0.1f));
        for (int i = 0; i < motes; i++)
        {
            float a = t * 0.45f + i * (6.2832f / Math.Max(1, motes));
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a * 1.3f)) * r * 1.5f;
            g.Circle(p, r * 0.13f, core);
        }
        g.SetBlend(BlendMode.Alpha);
    }
}

/// <summary>A ring of energy; the object's scale sets its size (1 = radius 1).</summary>
public sealed class EnergyRing : Renderer
{
    public Color tint = Palette.BlueKi.halo;
    public float width = 0.12f;
    public float fill = 0.18f;

    public override void Draw(Graphics g)
    {
        g.SetBlend(BlendMode.Additive);
        if (fill > 0f) g.Glow(Vector2.Zero, 1f, tint.WithAlpha(0f), tint.WithAlpha(fill * tint.a));
        g.Ring(Vector2.Zero, 1f - width, 1f, 0f, 360f, tint);
        g.Ring(Vector2.Zero, 1f - width * 0.4f, 1f, 0f, 360f, Color.white.WithAlpha(0.7f * tint.a));
        g.SetBlend(BlendMode.Alpha);
    }
}

/// <summary>A one-shot flash: a ring that opens and fades, with a bright centre. It plays from the moment the
/// object is made (or shown again).</summary>
public sealed class FlashRing : Renderer
{
    public Color tint = Palette.GoldKi.halo;
    public float radius = 1.2f, seconds = 0.35f;
    public float startFill = 0.8f;
    public bool unscaled;
    float age;

    protected override void OnEnable() => age = 0f;
    protected override void Update() => age += unscaled ? Time.unscaledDeltaTime : Time.deltaTime;

    public override void Draw(Graphics g)
    {
        float t = seconds > 0f ? Mathf.Clamp01(age / seconds) : 1f;
        if (t >= 1f) return;
        float k = 1f - t;
        float r = radius * (0.25f + 0.75f * (1f - k * k));
        g.SetBlend(BlendMode.Additive);
        g.Glow(Vector2.Zero, r * 0.9f, Color.white.WithAlpha(startFill * k * k), tint.WithAlpha(0f));
        g.Ring(Vector2.Zero, r * (0.86f - 0.1f * t), r, 0f, 360f, tint.WithAlpha(k));
        g.SetBlend(BlendMode.Alpha);
    }
}

/// <summary>Flickering flames of energy around a fighter (the power-up aura).</summary>
public sealed class AuraFlame : Renderer
{
    public Color tint = Palette.GoldKi.halo;
    public float height = 2.8f, width = 1.2f;
    public int tongues = 9;

    protected override void Awake() => blend = BlendMode.Additive;

    public override void Draw(Graphics g)
    {
        float t = Time.time;
        g.SetBlend(BlendMode.Additive);
        g.Glow(new Vector2(0f, height * 0.45f), height * 0.62f, tint.WithAlpha(0.34f * tint.a), tint.WithAlpha(0f));
        for (int i = 0; i < tongues; i++)
        {
            float u = tongues == 1 ? 0.5f : i / (float)(tongues - 1);
            float x = (u - 0.5f) * width * 1.6f;
            float flick = 0.5f + 0.5f * MathF.Sin(t * 9f + i * 1.7f);
            float h = height * (0.55f + 0.45f * (1f - MathF.Abs(u - 0.5f) * 1.6f)) * (0.8f + 0.35f * flick);
            var baseL = new Vector2(x - width * 0.2f, 0.05f);
            var baseR = new Vector2(x + width * 0.2f, 0.05f);
            var tip = new Vector2(x * 0.7f + 0.15f * MathF.Sin(t * 6f + i), h);
            g.Triangle(baseL, baseR, tip, tint.WithAlpha(0.38f * tint.a));
            g.Triangle(baseL * 0.6f + tip * 0.4f, baseR * 0.6f + tip * 0.4f, tip, Color.white.WithAlpha(0.22f * tint.a));
        }
        g.SetBlend(BlendMode.Alpha);
    }
}

/// <summary>Short bolts of lightning crackling around a fighter.</summary>
public sealed class Lightning : Renderer
{
    public Color tint = Color.FromHex("#BFEFFF");
    public float radius = 1.5f, centreY = 1.2f;
    public int bolts = 3;
    uint seed = 0x2545F491u;

    float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed & 0xFFFFFF) / 16777216f; }

    public override void Draw(Graphics g)
    {
        // A new shape roughly every 50 ms, repeatable per moment so a paused game holds still.
        seed = 0x9E3779B9u ^ (uint)(Time.time * 20f);
        var c = new Vector2(0f, centreY);
        g.SetBlend(BlendMode.Additive);
        for (int b = 0; b < bolts; b++)
        {
            float a = Next() * 6.2832f;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * (0.5f + 0.5f * Next());
            var dir = new Vector2(MathF.Cos(a + 1.8f), MathF.Sin(a + 1.8f));
            for (int s = 0; s < 4; s++)
            {
                var q = p + dir * (0.25f + 0.2f * Next()) + new Vector2(Next() - 0.5f, Next() - 0.5f) * 0.3f;
                g.Line(p, q, 0.07f, tint.WithAlpha(0.6f * tint.a));
                g.Line(p, q, 0.025f, Color.white);
                p = q;
            }
        }
        g.SetBlend(BlendMode.Alpha);
    }
}

/// <summary>The shield bubble: a soft sphere with a bright rim and a highlight.</summary>
public sealed class ShieldBubble : Renderer
{
    public Color tint = Color.FromHex("#7FE3FF");
    public float radius = 1.6f;

    public override void Draw(Graphics g)
    {
        float wob = 1f + 0.03f * MathF.Sin(Time.time * 5f);
        float r = radius * wob;
        g.SetBlend(BlendMode.Additive);
        g.Glow(Vector2.Zero, r, tint.WithAlpha(0.05f), tint.WithAlpha(0.35f));
        g.Ring(Vector2.Zero, r * 0.93f, r, 0f, 360f, tint.WithAlpha(0.8f));
        g.Ring(Vector2.Zero, r * 0.7f, r * 0.74f, 110f, 160f, Color.white.WithAlpha(0.55f));
        g.SetBlend(BlendMode.Alpha);
    }
}

/// <summary>A gold coin, spinning (its width breathes) with a stamped star.</summary>
public sealed class CoinSprite : Renderer
{
    public float radius = 0.3f, spin = 6f;
    float phase;

    protected override void Awake() => phase = Rng.Range(0f, 6.28f);

    public override void Draw(Graphics g)
    {
        float w = MathF.Abs(MathF.Cos(Time.time * spin + phase));
        var m = Matrix3x2.CreateScale(0.2f + 0.8f * w, 1f);
        g.Push(m);
        g.Circle(Vector2.Zero, radius, Palette.CoinRim);
        g.Circle(Vector2.Zero, radius * 0.82f, Palette.Coin);
        g.Circle(new Vector2(-radius * 0.25f, radius * 0.25f), radius * 0.22f, new Color(1f, 1f, 0.85f, 0.9f));
        g.Line(new Vector2(0f, -radius * 0.45f), new Vector2(0f, radius * 0.45f), radius * 0.16f, Palette.CoinRim);
        g.Pop();
    }
}

/// <summary>A burst of coins popping out and falling, drawn by one renderer.</summary>
public sealed class CoinBurst : Renderer
{
    public int count = 7;
    public float seconds = 1.4f;
    float age;
    readonly Vector2[] vel = new Vector2[12];

    protected override void OnEnable()
    {
        age = 0f;
        for (int i = 0; i < vel.Length; i++)
        {
            float a = Rng.Range(40f, 140f) * Mathf.Deg2Rad;
            vel[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Rng.Range(3f, 6f);
        }
    }

    protected override void Update() => age += Time.deltaTime;

    public override void Draw(Graphics g)
    {
        if (age >= seconds) return;
        float k = 1f - age / seconds;
        int n = Math.Min(count, vel.Length);
        for (int i = 0; i < n; i++)
        {
            var p = vel[i] * age + new Vector2(0f, -7f) * (0.5f * age * age);
            float w = MathF.Abs(MathF.Cos(age * 9f + i));
            float r = 0.2f;
            var c = Palette.Coin.WithAlpha(Mathf.Clamp01(k * 2f));
            g.Push(Matrix3x2.CreateScale(0.25f + 0.75f * w, 1f) * Matrix3x2.CreateTranslation(p));
            g.Circle(Vector2.Zero, r, Palette.CoinRim.WithAlpha(c.a));
            g.Circle(Vector2.Zero, r * 0.8f, c);
            g.Pop();
        }
        g.SetBlend(BlendMode.Additive);
        g.Glow(Vector2.Zero, 1.1f * (1f - k * 0.5f), Palette.Coin.WithAlpha(0.5f * k * k), Palette.Coin.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
    }
}

public enum PickupKind { Mana, Health, Both, Coin, Shield }

/// <summary>A floating pickup: a bean, a potion, a heart, a coin or a shield, in a soft glow.</summary>
public sealed class PickupIcon : Renderer
{
    public PickupKind kind;
    float phase;

    protected override void Awake() => phase = Rng.Range(0f, 6.28f);

    public override void Draw(Graphics g)
    {
        float bob = 0.08f * MathF.Sin(Time.time * 4f + phase);
        var o = new Vector2(0f, bob);
        var glow = kind switch
        {
            PickupKind.Mana => Palette.Mana,
            PickupKind.Health => Palette.Health,
            PickupKind.Both => Palette.Bean,
            PickupKind.Coin => Palette.Coin,
            _ => Color.FromHex("#7FE3FF"),
        };
        g.SetBlend(BlendMode.Additive);
        g.Glow(o, 0.75f, glow.WithAlpha(0.55f), glow.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
        switch (kind)
        {
            case PickupKind.Mana:
                g.Circle(o + new Vector2(0f, -0.06f), 0.26f, Palette.Ink);
                g.Circle(o + new Vector2(0f, -0.06f), 0.2f, Palette.Mana);
                g.Rect(new Rect(o.X - 0.07f, o.Y + 0.12f, 0.14f, 0.18f), Palette.Ink, 0.03f);
                g.Circle(o + new Vector2(-0.07f, 0f), 0.05f, Color.white.WithAlpha(0.8f));
                break;
            case PickupKind.Health:
                g.Circle(o + new Vector2(-0.11f, 0.06f), 0.15f, Palette.Health);
                g.Circle(o + new Vector2(0.11f, 0.06f), 0.15f, Palette.Health);
                g.Triangle(o + new Vector2(-0.255f, 0.01f), o + new Vector2(0.255f, 0.01f), o + new Vector2(0f, -0.28f), Palette.Health);
                g.Circle(o + new Vector2(-0.13f, 0.1f), 0.05f, Color.white.WithAlpha(0.8f));
                break;
            case PickupKind.Both:
                // A bean: two lobes of green with a seam.
                g.Circle(o + new Vector2(-0.08f, 0.05f), 0.2f, Palette.Bean);
                g.Circle(o + new Vector2(0.08f, -0.05f), 0.2f, Palette.Bean);
                g.Line(o + new Vector2(-0.12f, -0.1f), o + new Vector2(0.12f, 0.1f), 0.04f, Color.FromHex("#2E8B3A"));
                g.Circle(o + new Vector2(-0.12f, 0.12f), 0.05f, Color.white.WithAlpha(0.7f));
                break;
            case PickupKind.Coin:
                g.Circle(o, 0.26f, Palette.CoinRim);
                g.Circle(o, 0.21f, Palette.Coin);
                g.Line(o + new Vector2(0f, -0.12f), o + new Vector2(0f, 0.12f), 0.05f, Palette.CoinRim);
                break;
            default:
                g.Triangle(o + new Vector2(-0.22f, 0.18f), o + new Vector2(0.22f, 0.18f), o + new Vector2(0f, -0.28f), Color.FromHex("#4AA8D8"));
                g.Rect(new Rect(o.X - 0.22f, o.Y + 0.1f, 0.44f, 0.12f), Color.FromHex("#4AA8D8"), 0.04f);
                g.Line(o + new Vector2(0f, 0.18f), o + new Vector2(0f, -0.2f), 0.04f, Color.white.WithAlpha(0.7f));
                break;
        }
    }
}

/// <summary>The dragon's head: horned, with a glowing eye and a jaw that snaps. Faces +x.</summary>
public sealed class DragonHead : Renderer
{
    public Color body = Color.FromHex("#FFB22E"), glow = Color.FromHex("#FFE08A");
    public float size = 0.7f;

    public override void Draw(Graphics g)
    {
        float s = size;
        float jaw = 0.15f + 0.12f * MathF.Max(0f, MathF.Sin(Time.time * 10f));
        g.SetBlend(BlendMode.Additive);
        g.Glow(Vector2.Zero, s * 1.9f, glow.WithAlpha(0.5f), glow.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
        g.Triangle(new Vector2(-s * 0.6f, s * 0.35f), new Vector2(s * 0.9f, s * 0.1f), new Vector2(-s * 0.6f, -s * 0.05f), body);
        g.Triangle(new Vector2(-s * 0.5f, -s * 0.05f), new Vector2(s * 0.75f, -s * jaw), new Vector2(-s * 0.5f, -s * 0.35f), body);
        g.Circle(new Vector2(-s * 0.35f, 0f), s * 0.42f, body);
        g.Triangle(new Vector2(-s * 0.5f, s * 0.3f), new Vector2(-s * 1.15f, s * 0.85f), new Vector2(-s * 0.2f, s * 0.36f), glow);
        g.Triangle(new Vector2(-s * 0.62f, s * 0.2f), new Vector2(-s * 1.3f, s * 0.5f), new Vector2(-s * 0.5f, s * 0.05f), glow);
        g.Circle(new Vector2(s * 0.05f, s * 0.18f), s * 0.1f, Color.white);
        g.Circle(new Vector2(s * 0.08f, s * 0.18f), s * 0.05f, Palette.Ink);
    }
}

/// <summary>A crescent slash that sweeps out and fades over its life.</summary>
public sealed class SlashArc : Renderer
{
    public Color tint = Palette.RedKi.halo;
    public float radius = 1.1f, seconds = 0.35f;
    float age;

    protected override void OnEnable() => age = 0f;
    protected override void Update() => age += Time.deltaTime;

    public override void Draw(Graphics g)
    {
        float t = Mathf.Clamp01(age / MathF.Max(0.01f, seconds));
        float sweep = 40f + 160f * MathF.Min(1f, t * 2f);
        float fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        g.SetBlend(BlendMode.Additive);
        g.Ring(Vector2.Zero, radius * 0.78f, radius, 180f - sweep * 0.5f, 180f + sweep * 0.5f, tint.WithAlpha(fade * 0.9f));
        g.Ring(Vector2.Zero, radius * 0.9f, radius, 180f - sweep * 0.4f, 180f + sweep * 0.4f, Color.white.WithAlpha(fade));
        g.SetBlend(BlendMode.Alpha);
    }
}

/// <summary>A falling rock wrapped in fire, its tail pointing back up the way it came (+x up-right).</summary>
public sealed class MeteorRock : Renderer
{
    public float radius = 0.45f;
    public Color fire = Palette.FireKi.halo;

    public override void Draw(Graphics g)
    {
        float t = Time.time * 14f;
        g.SetBlend(BlendMode.Additive);
        for (int i = 0; i < 5; i++)
        {
            float k = i / 5f;
            var p = new Vector2(0.35f + k * 1.4f, 0.35f + k * 1.4f) + new Vector2(0.05f * MathF.Sin(t + i), 0.05f * MathF.Cos(t * 1.3f + i));
            g.Glow(p, radius * (1.2f - k * 0.8f), fire.WithAlpha(0.6f * (1f - k)), fire.WithAlpha(0f));
        }
        g.Glow(Vector2.Zero, radius * 1.9f, fire.WithAlpha(0.7f), fire.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
        g.Circle(Vector2.Zero, radius, Color.FromHex("#3A2A24"));
        g.Circle(new Vector2(-radius * 0.25f, -radius * 0.2f), radius * 0.35f, Color.FromHex("#56403A"));
        g.Circle(new Vector2(radius * 0.3f, radius * 0.25f), radius * 0.22f, Color.FromHex("#FF9A3A"));
    }
}

/// <summary>Draws a hot core along another line renderer's points (the beam's inner light).</summary>
public sealed class LineCore : Renderer
{
    public LineRenderer source;
    public float widthFactor = 0.4f;
    public Color core = Color.white;
    readonly Vector3[] pts = new Vector3[8];

    public override void Draw(Graphics g)
    {
        if (!source || !source.isActiveAndEnabled) return;
        int n = source.GetPositions(pts);
        if (n < 2) return;
        // Both live on sibling objects of one parent; draw in the source's space.
        bool push = !source.useWorldSpace;
        if (push)
        {
            if (!Matrix3x2.Invert(transform.localToWorldMatrix, out var inv)) return;
            g.Push(source.transform.localToWorldMatrix * inv);
        }
        else if (Matrix3x2.Invert(transform.localToWorldMatrix, out var inv2)) g.Push(inv2); else return;
        float w = MathF.Max(source.startWidth, source.endWidth) * source.widthMultiplier * widthFactor;
        if (w > 0f)
        {
            g.SetBlend(BlendMode.Additive);
            for (int i = 0; i < n - 1; i++)
            {
                var a = new Vector2(pts[i].X, pts[i].Y);
                var b = new Vector2(pts[i + 1].X, pts[i + 1].Y);
                g.Line(a, b, w * 3.2f, source.startColor.WithAlpha(0.22f));
                g.Line(a, b, w, core);
                g.Circle(a, w * 0.5f, core);
                g.Circle(b, w * 0.5f, core);
            }
            g.SetBlend(BlendMode.Alpha);
        }
        g.Pop();
    }
}

/// <summary>A dark veil over the whole view while a special skill charges; it follows the main camera.</summary>
public sealed class ScreenVeil : Renderer
{
    public Color tint = new(0.02f, 0.02f, 0.08f, 0.45f);

    public override void Draw(Graphics g)
    {
        var cam = Camera.main;
        if (!cam) return;
        var c = cam.transform.position;
        var own = transform.position;
        float h = cam.orthographicSize * 2.2f, w = cam.HalfWidth * 2.2f;
        var centre = new Vector2(c.X - own.X, c.Y - own.Y);
        g.Rect(new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h), tint);
        // Speed lines streaming in from the edges.
        g.SetBlend(BlendMode.Additive);
        float t = Time.unscaledTime * 3f;
        for (int i = 0; i < 14; i++)
        {
            float y = centre.Y - h * 0.45f + (i * 0.61f % 1f) * h * 0.9f;
            float x = centre.X - w * 0.5f + ((t + i * 0.37f) % 1f) * w;
            g.Line(new Vector2(x, y), new Vector2(x + 2.5f, y), 0.04f, new Color(1f, 1f, 1f, 0.12f));
        }
        g.SetBlend(BlendMode.Alpha);
    }
}
