// The arena's scenery, drawn in world space behind the fighters in layers that move at different speeds:
// the sky with its sun and far ridges (still), the middle hills on the scrolling strip, drifting clouds, and
// the floor the fighters stand on. One of four maps is drawn per battle (the backdrop manager picks it):
// 1 a rocky canyon, 2 green hills, 3 a dusk city, 4 snowy peaks.
namespace Stickstorm.Game.Templates;

public sealed record BackdropTheme(string SkyTop, string SkyBottom, string Sun, string Far, string Mid, string Ground, string GroundEdge, string Lines, bool City, bool Snow);

public static class Backdrops
{
    public static readonly BackdropTheme[] Themes =
    {
        new("#F2A65A", "#FCE3B8", "#FFF1C9", "#D9895A", "#B8643F", "#C98A58", "#8E5535", "#A8703F", false, false),
        new("#5CB8F0", "#CFEFFF", "#FFFBE0", "#8CC6A8", "#5FA878", "#7CC36A", "#4E8E44", "#69AE5A", false, false),
        new("#3A2E5C", "#E0789A", "#FFD6A0", "#5B4677", "#3E3057", "#4E4560", "#2E2840", "#5E5473", true, false),
        new("#7FB4E6", "#E8F4FF", "#FFFFFF", "#B8CCE4", "#8DA8C8", "#E4EEF8", "#A9BCD4", "#C8D6E6", false, true),
    };

    /// <summary>Where the floor meets the hills, in world units; the fighters stand below it.</summary>
    public const float Horizon = 2.6f;
    /// <summary>Width of one repeat of the scrolling hills, so the strip can start over without a seam.</summary>
    public const float StripPeriod = 32f;

    public static BackdropTheme Theme(int map) => Themes[Math.Clamp(map - 1, 0, Themes.Length - 1)];

    public static int CurrentMap => BackgroundManager.instance ? Math.Max(1, BackgroundManager.instance.MapIndex) : 2;

    internal static Color C(string hex) => Color.FromHex(hex);
}

/// <summary>The sky, the sun and the far ridges; it stays centred on the camera.</summary>
public sealed class SkyLayer : Renderer
{
    public override void Draw(Graphics g)
    {
        var th = Backdrops.Theme(Backdrops.CurrentMap);
        var cam = Camera.main;
        float halfW = cam ? cam.HalfWidth + 2f : 16f, halfH = cam ? cam.orthographicSize + 2f : 9f;
        var top = Backdrops.C(th.SkyTop); var bottom = Backdrops.C(th.SkyBottom);
        // The gradient in bands, bottom to top. The floor hides everything below the horizon, so the bands stop
        // just under it; their edges are off screen or between near shades, so they are filled without smoothing.
        const int bands = 12;
        float y0 = Backdrops.Horizon - 1f, y1 = halfH, hidden = Backdrops.Horizon - 0.25f;
        for (int i = 0; i < bands; i++)
        {
            float a = y0 + (y1 - y0) * i / bands, b = y0 + (y1 - y0) * (i + 1) / bands + 0.02f;
            if (b <= hidden) continue;
            a = MathF.Max(a, hidden);
            g.Fill(new Rect(-halfW, a, halfW * 2f, b - a), Color.Lerp(bottom, top, (i + 0.5f) / bands));
        }
        var sun = Backdrops.C(th.Sun);
        var sunAt = new Vector2(-halfW * 0.45f, Backdrops.Horizon + 2.6f);
        g.SetBlend(BlendMode.Additive);
        g.Glow(sunAt, 3.2f, sun.WithAlpha(0.45f), sun.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
        g.Circle(sunAt, 1.1f, sun);
        // Far ridges: a jagged line of triangles.
        var far = Backdrops.C(th.Far);
        for (int i = -12; i <= 12; i++)
        {
            float x = i * 1.7f;
            float h = 1.4f + 1.1f * MathF.Abs(MathF.Sin(i * 1.37f)) + (th.Snow ? 0.8f : 0f);
            g.Triangle(new Vector2(x - 1.9f, Backdrops.Horizon - 0.2f), new Vector2(x + 1.9f, Backdrops.Horizon - 0.2f), new Vector2(x + 0.3f * MathF.Sin(i), Backdrops.Horizon + h), far);
            if (th.Snow)
                g.Triangle(new Vector2(x + 0.3f * MathF.Sin(i) - 0.45f, Backdrops.Horizon + h - 0.55f), new Vector2(x + 0.3f * MathF.Sin(i) + 0.45f, Backdrops.Horizon + h - 0.55f),
                    new Vector2(x + 0.3f * MathF.Sin(i), Backdrops.Horizon + h), Color.white);
        }
    }
}

/// <summary>The middle hills (or buildings); sits on the scrolling strip and repeats every strip period.</summary>
public sealed class HillsLayer : Renderer
{
    public override void Draw(Graphics g)
    {
        var th = Backdrops.Theme(Backdrops.CurrentMap);
        var mid = Backdrops.C(th.Mid);
        float p = Backdrops.StripPeriod;
        for (int rep = -1; rep <= 2; rep++)
        {
            float ox = rep * p - p * 0.5f;
            if (th.City)
            {
                for (int i = 0; i < 16; i++)
                {
                    float x = ox + i * (p / 16f);
                    float h = 1.2f + 2.2f * MathF.Abs(MathF.Sin(i * 2.1f + 0.4f));
                    g.Rect(new Rect(x, Backdrops.Horizon - 0.3f, p / 16f - 0.25f, h), mid);
                    var win = Backdrops.C(th.Sun).WithAlpha(0.55f);
                    for (int w = 0; w < (int)(h / 0.6f) - 1; w++)
                        g.Rect(new Rect(x + 0.35f, Backdrops.Horizon + 0.1f + w * 0.6f, 0.3f, 0.25f), (i + w) % 3 == 0 ? win : mid * 1.15f);
                }
            }
            else
            {
                for (int i = 0; i < 8; i++)
                {
                    float x = ox + i * (p / 8f) + 2f;
                    float r = 2.2f + 1.2f * MathF.Abs(MathF.Sin(i * 1.9f + 0.7f));
                    g.Circle(new Vector2(x, Backdrops.Horizon - r * 0.55f), r, mid);
                }
            }
        }
    }
}

/// <summary>The floor band: its colour, a lighter edge at the horizon and lines that run into the distance.</summary>
public sealed class FloorLayer : Renderer
{
    /// <summary>World units a floor band reaches over the nearer one (a few pixels at any window size).</summary>
    const float BandOverlap = 0.06f;

    public override void Draw(Graphics g)
    {
        var th = Backdrops.Theme(Backdrops.CurrentMap);
        var cam = Camera.main;
        float halfW = cam ? cam.HalfWidth + 3f : 18f, bottom = cam ? -cam.orthographicSize - 2f : -9f;
        var ground = Backdrops.C(th.Ground);
        float depth = Backdrops.Horizon - bottom;
        // Depth shading: darker towards the viewer, in five bands (the nearest 5 % darker per band). Each band is
        // painted once in its own shade, nearest first, without smoothing (its edges are off screen, between near
        // shades or under the horizon's edge); each further one reaches a little down over the one before, so
        // where a backend does smooth them no seam lets the sky show through.
        for (int band = 0; band < 5; band++)
        {
            float shade = MathF.Pow(0.95f, 4 - band);
            float y0 = bottom + depth * band / 5f, overlap = band == 0 ? 0f : BandOverlap;
            g.Fill(new Rect(-halfW, y0 - overlap, halfW * 2f, depth / 5f + overlap), new Color(ground.r * shade, ground.g * shade, ground.b * shade, ground.a));
        }
        g.Rect(new Rect(-halfW, Backdrops.Horizon - 0.18f, halfW * 2f, 0.18f), Backdrops.C(th.GroundEdge));
        var lines = Backdrops.C(th.Lines).WithAlpha(0.5f);
        var vanish = new Vector2(0f, Backdrops.Horizon + 6f);
        for (int i = -9; i <= 9; i++)
        {
            var foot = new Vector2(i * 3.2f, bottom);
            var top = Vector2.Lerp(foot, vanish, (Backdrops.Horizon - bottom) / (vanish.Y - bottom));
            g.Line(foot, top, 0.05f, lines);
        }
        for (int i = 1; i < 5; i++)
        {
            float t = i / 5f;
            float y = Backdrops.Horizon - (Backdrops.Horizon - bottom) * t * t;
            g.Line(new Vector2(-halfW, y), new Vector2(halfW, y), 0.04f, lines);
        }
        if (th.Snow)
        {
            for (int i = 0; i < 40; i++)
            {
                float x = ((i * 7.31f + Time.time * (0.4f + (i % 3) * 0.2f)) % (halfW * 2f)) - halfW;
                float y = ((i * 3.77f - Time.time * (1.2f + (i % 4) * 0.3f)) % 16f + 16f) % 16f - 8f;
                g.Circle(new Vector2(x, y), 0.05f + (i % 3) * 0.02f, new Color(1f, 1f, 1f, 0.8f));
            }
        }
    }
}

/// <summary>A soft cloud made of a few discs.</summary>
public sealed class CloudPuff : Renderer
{
    public float size = 1f;

    public override void Draw(Graphics g)
    {
        var th = Backdrops.Theme(Backdrops.CurrentMap);
        var c = th.City ? new Color(0.95f, 0.75f, 0.85f, 0.55f) : new Color(1f, 1f, 1f, 0.85f);
        float s = size;
        g.Circle(new Vector2(-0.8f * s, 0f), 0.55f * s, c);
        g.Circle(new Vector2(0f, 0.25f * s), 0.8f * s, c);
        g.Circle(new Vector2(0.8f * s, 0.05f * s), 0.6f * s, c);
        g.Rect(new Rect(-0.9f * s, -0.45f * s, 1.8f * s, 0.45f * s), c, 0.2f * s);
    }
}

/// <summary>A rock or a bush standing on the floor at the back, for the scenery pieces.</summary>
public sealed class SceneryRock : Renderer
{
    public float size = 1f;
    public bool bush;

    public override void Draw(Graphics g)
    {
        var th = Backdrops.Theme(Backdrops.CurrentMap);
        float s = size;
        if (bush)
        {
            var c = th.Snow ? Color.FromHex("#5C7F6E") : Color.FromHex("#3E7B3A");
            g.Circle(new Vector2(-0.35f * s, 0.3f * s), 0.42f * s, c);
            g.Circle(new Vector2(0.3f * s, 0.35f * s), 0.48f * s, c);
            g.Circle(new Vector2(0f, 0.6f * s), 0.45f * s, c * 1.15f);
        }
        else
        {
            var c = Backdrops.C(th.GroundEdge);
            g.Triangle(new Vector2(-0.8f * s, 0f), new Vector2(0.9f * s, 0f), new Vector2(0.1f * s, 1.1f * s), c);
            g.Triangle(new Vector2(-0.2f * s, 0f), new Vector2(0.9f * s, 0f), new Vector2(0.5f * s, 0.7f * s), c * 0.8f);
        }
    }
}
