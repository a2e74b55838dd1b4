// The menu's drawn art: the two menu backdrops (home and the hero shop), the icons of the home buttons, the
// switch faces of the settings panel, the glow behind the hero and the bean icon. Vector shapes in the
// battle's palette, so the menu and the fight read as one game.
namespace Stickstorm.Game.Templates;

/// <summary>
/// Draws the menu's art as vector shapes: each ShapeSprite holds a callback that receives the
/// graphics, a target rectangle and a tint, and works out its shapes from that rectangle. The
/// backdrops, hero glow and bean are built once into static fields, while Icon and SwitchFaces
/// build new sprites on each call. Icon hands its MenuIcon to DrawIcon, which picks the shapes, and
/// the member's name also becomes part of the sprite's name. Y grows upwards and later shapes cover
/// earlier ones, so the order of the drawing calls matters. Code that switches to additive blending
/// sets Alpha again before the solid shapes that follow.
/// </summary>
public enum MenuIcon { Play, Shop, Coins, FreeCoins, Daily, Trophy, Vip, Wheel, Podium, MoreGames, Settings, Back, Map }

public static class MenuArt
{
    public static readonly Color Night = Color.FromHex("#141826");
    /// <summary>
    /// Static fields are initialised in the order they are written, and HomeBackdrop passes these
    /// three colours by value. They must stay above it, or it would be built from default colours.
    /// </summary>
    static readonly Color SkyTop = Color.FromHex("#1B2140"), SkyMid = Color.FromHex("#3A2E5C"), Dusk = Color.FromHex("#C8566A");
    static readonly Color RidgeFar = Color.FromHex("#2B2A4A"), RidgeNear = Color.FromHex("#1D1C33"), Ground = Color.FromHex("#14131F");

    /// <summary>The home backdrop: a dusk sky over two mountain ridges and a lit horizon.</summary>
    public static readonly Sprite HomeBackdrop = Backdrop("menu/bg-home", SkyTop, SkyMid, Dusk, Palette.GoldKi.halo);
    /// <summary>The hero shop's backdrop: the same hills under a cooler, bluer sky.</summary>
    public static readonly Sprite ShopBackdrop = Backdrop("menu/bg-shop", Color.FromHex("#10233A"), Color.FromHex("#1E4A6E"), Color.FromHex("#3FB6FF"), Palette.BlueKi.halo);

    /// <summary>
    /// Paints from back to front: sky, sun, stars, far ridge, near ridge, ground. Only the sky, sun
    /// and horizon colours vary between backdrops; the ridges and ground are shared, which keeps
    /// the hills the same.
    /// </summary>
    static Sprite Backdrop(string name, Color top, Color mid, Color horizon, Color sun) => new ShapeSprite(name, (g, r, t) =>
    {
        // Sky in bands, lighter towards the horizon.
        const int bands = 14;
        // The sky fills the upper 66% of the rectangle. At a height of 720 with r.y at 0, it
        // starts at 244.8.
        float skyBottom = r.y + r.height * 0.34f;
        for (int i = 0; i < bands; i++)
        {
            // Dividing by bands - 1 lets k reach exactly 1 in the last band, so the lowest one has
            // the pure horizon colour. Bands 0 to 7 (k up to 0.54) blend top to mid, and bands 8
            // to 13 blend mid to horizon.
            float k = i / (float)(bands - 1);
            var c = k < 0.6f ? Color.Lerp(top, mid, k / 0.6f) : Color.Lerp(mid, horizon, (k - 0.6f) / 0.4f);
            float y0 = r.yMax - (r.yMax - skyBottom) * i / bands;
            float y1 = r.yMax - (r.yMax - skyBottom) * (i + 1) / bands;
            // The extra unit of height makes each band overlap the one above it, so no seam shows
            // between them.
            g.Rect(new Rect(r.x, y1, r.width, y0 - y1 + 1f), c * t);
        }
        // Scale for sizes given at a height of 720: at 1080 u is 1.5, and the sun's radius of 62
        // becomes 93.
        float u = r.height / 720f;
        // A low sun with its glow.
        var sunAt = new Vector2(r.x + r.width * 0.3f, skyBottom + 70f * u);
        g.SetBlend(BlendMode.Additive);
        g.Glow(sunAt, 300f * u, sun.WithAlpha(0.35f * t.a), sun.WithAlpha(0f));
        // Back to normal blending before the disc; left additive, the dark ridges and ground would
        // brighten the sky instead of hiding it.
        g.SetBlend(BlendMode.Alpha);
        g.Circle(sunAt, 62f * u, Color.Lerp(sun, Color.white, 0.5f) * t);
        // Stars in the upper sky, fixed by their index.
        for (int i = 0; i < 40; i++)
        {
            // Multiplying the index by a fraction and keeping the part after the point scatters
            // the stars without a random generator: star 1 lands at 0.618 of the width, star 2 at
            // 0.236. The picture is therefore the same on every redraw.
            float x = r.x + r.width * Frac(i * 0.61803f);
            float y = r.yMax - r.height * 0.42f * Frac(i * 0.38197f + 0.13f);
            g.Circle(new Vector2(x, y), (1.2f + 1.3f * Frac(i * 0.7548f)) * u, new Color(1f, 1f, 1f, (0.35f + 0.4f * Frac(i * 0.569f)) * t.a));
        }
        Ridge(g, r, skyBottom, 150f * u, 9, 0.17f, RidgeFar * t);
        Ridge(g, r, skyBottom - 30f * u, 95f * u, 7, 0.53f, RidgeNear * t);
        // Covers everything below the near ridge's base line, including the lower parts of both
        // ridge strips, so it has to come after them.
        g.Rect(new Rect(r.x, r.y, r.width, skyBottom - 30f * u - r.y), Ground * t);
        // The lit edge of the near ridge.
        g.Rect(new Rect(r.x, skyBottom - 32f * u, r.width, 3f * u), horizon.WithAlpha(0.35f * t.a));
    });

    /// <summary>
    /// Floor rounds down, so negative input also gives a result from 0 up to 1: -0.54 becomes 0.46.
    /// Ridge relies on this for its peak at index -1.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Draws a row of overlapping triangles on a solid strip. The phase shifts the peaks sideways
    /// and also changes their heights, so two ridges with different phases don't line up.
    /// </summary>
    static void Ridge(Graphics g, Rect r, float baseY, float height, int peaks, float phase, Color c)
    {
        float step = r.width / peaks;
        // Starts one peak before the left edge and ends one past the right, so the slopes run on
        // across both borders.
        for (int i = -1; i <= peaks; i++)
        {
            float x = r.x + (i + Frac(phase)) * step;
            // Heights range from 55% to 100% of the given height. For i = -1, phase 0.17 and
            // height 150, Frac gives 0.458 and the peak is about 113 high.
            float h = height * (0.55f + 0.45f * Frac(i * 0.7123f + phase));
            // Each base reaches 0.85 of a step to either side, so neighbours overlap and the
            // valleys stay above the base line.
            g.Triangle(new Vector2(x - step * 0.85f, baseY), new Vector2(x + step * 0.85f, baseY), new Vector2(x, baseY + h), c);
        }
        g.Rect(new Rect(r.x, baseY - 40f, r.width, 41f), c);
    }

    /// <summary>A pulsing ki glow behind the hero figure.</summary>
    public static readonly Sprite HeroGlow = new ShapeSprite("menu/hero-glow", (g, r, t) =>
    {
        // Swings between 0.7 and 1 about every 2.6 seconds. The time is read inside the callback,
        // so the glow moves only as the sprite is redrawn, and the unscaled clock keeps it
        // independent of the game's time scale.
        float pulse = 0.85f + 0.15f * MathF.Sin(Time.unscaledTime * 2.4f);
        var c = new Vector2(r.center.X, r.y + r.height * 0.42f);
        float rad = MathF.Min(r.width, r.height) * 0.5f * pulse;
        g.SetBlend(BlendMode.Additive);
        g.Glow(c, rad, Palette.GoldKi.halo.WithAlpha(0.45f * t.a), Palette.GoldKi.halo.WithAlpha(0f));
        g.SetBlend(BlendMode.Alpha);
        // The floor the hero stands on.
        g.Rect(new Rect(r.center.X - r.width * 0.32f, r.y + r.height * 0.04f, r.width * 0.64f, r.height * 0.05f), new Color(0f, 0f, 0f, 0.4f * t.a), r.height * 0.025f);
    });

    public static readonly Sprite BeanIcon = new ShapeSprite("menu/bean", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c + new Vector2(-s * 0.22f, s * 0.14f), s * 0.56f, Palette.Bean * t);
        g.Circle(c + new Vector2(s * 0.22f, -s * 0.14f), s * 0.56f, Palette.Bean * t);
        // The crease runs through the centre, across the joint of the two overlapping circles, and
        // must follow them to stay visible.
        g.Line(c + new Vector2(-s * 0.34f, -s * 0.28f), c + new Vector2(s * 0.34f, s * 0.28f), s * 0.12f, Color.FromHex("#2E8B3A") * t);
        g.Circle(c + new Vector2(-s * 0.38f, s * 0.34f), s * 0.14f, new Color(1f, 1f, 1f, 0.7f * t.a));
    });

    /// <summary>The faces of a settings switch: 0 off, 1 on.</summary>
    public static Sprite[] SwitchFaces(string name) => new[] { Switch(name + "/off", false), Switch(name + "/on", true) };

    static Sprite Switch(string name, bool on) => new ShapeSprite(name, (g, r, t) =>
    {
        // The track is twice as wide as it is high, so h is limited by both sides: a 100 by 80
        // rectangle gives h = 50 and a 100 by 50 track.
        float h = MathF.Min(r.height, r.width * 0.5f);
        var track = new Rect(r.center.X - h, r.center.Y - h * 0.5f, h * 2f, h);
        g.Rect(track, (on ? Color.FromHex("#3CCB5A") : Color.FromHex("#4A4F60")) * t, h * 0.5f);
        g.RectLines(track, 2f, new Color(0f, 0f, 0f, 0.35f * t.a), h * 0.5f);
        // Half a track height from the end puts the knob at the centre of the rounded cap, leaving
        // an even margin of 0.08 h around it.
        var knob = new Vector2(on ? track.xMax - h * 0.5f : track.x + h * 0.5f, track.center.Y);
        g.Circle(knob + new Vector2(0f, -2f), h * 0.42f, new Color(0f, 0f, 0f, 0.3f * t.a));
        g.Circle(knob, h * 0.42f, Color.white * t);
    }, new Vector2(120f, 60f));

    /// <summary>A drawn icon for a home button.</summary>
    public static Sprite Icon(MenuIcon icon) => new ShapeSprite("menu/icon/" + icon, (g, r, t) => DrawIcon(g, icon, r.center, MathF.Min(r.width, r.height) * 0.5f, t), new Vector2(96f, 96f));

    /// <summary>
    /// Places shapes around the centre c in multiples of s, half the icon's side, so 96 by 96 gives
    /// s = 48. A value without a case draws nothing, so a new MenuIcon member needs its own case
    /// here.
    /// </summary>
    public static void DrawIcon(Graphics g, MenuIcon icon, Vector2 c, float s, Color t)
    {
        // Solid colours are multiplied by the whole tint; glows and highlights take only its
        // alpha, so they fade with the icon but keep their own hue.
        var white = Color.white * t;
        var gold = Palette.Coin * t;
        var rim = Palette.CoinRim * t;
        var ink = Palette.Ink * t;
        switch (icon)
        {
            case MenuIcon.Play:
                g.Triangle(c + new Vector2(-s * 0.45f, -s * 0.6f), c + new Vector2(-s * 0.45f, s * 0.6f), c + new Vector2(s * 0.65f, 0f), white);
                break;
            case MenuIcon.Shop:
                // A hero powering up: the shop of transformations.
                g.SetBlend(BlendMode.Additive);
                g.Glow(c + new Vector2(0f, -s * 0.1f), s * 1.0f, Palette.GoldKi.halo.WithAlpha(0.7f * t.a), Palette.GoldKi.halo.WithAlpha(0f));
                g.SetBlend(BlendMode.Alpha);
                for (int i = 0; i < 5; i++)
                {
                    // Five spikes of hair fan out from the middle one: bases sit at -0.32 to 0.32
                    // s, tips spread 1.6 times as far, and heights fall from 0.95 to 0.79 s at the
                    // sides. The head is drawn afterwards and hides their bases.
                    float x = (i - 2) * s * 0.16f;
                    g.Triangle(c + new Vector2(x - s * 0.12f, s * 0.5f), c + new Vector2(x + s * 0.12f, s * 0.5f), c + new Vector2(x * 1.6f, s * (0.95f - 0.08f * MathF.Abs(i - 2))), Palette.Coin * t);
                }
                g.Circle(c + new Vector2(0f, s * 0.45f), s * 0.3f, ink);
                g.Line(c + new Vector2(0f, s * 0.2f), c + new Vector2(0f, -s * 0.35f), s * 0.2f, ink);
                g.Line(c + new Vector2(0f, s * 0.1f), c + new Vector2(-s * 0.55f, s * 0.45f), s * 0.16f, ink);
                g.Line(c + new Vector2(0f, s * 0.1f), c + new Vector2(s * 0.55f, s * 0.45f), s * 0.16f, ink);
                g.Line(c + new Vector2(0f, -s * 0.35f), c + new Vector2(-s * 0.35f, -s * 0.9f), s * 0.17f, ink);
                g.Line(c + new Vector2(0f, -s * 0.35f), c + new Vector2(s * 0.35f, -s * 0.9f), s * 0.17f, ink);
                break;
            case MenuIcon.Coins:
                for (int i = 0; i < 3; i++)
                {
                    // Each coin sits 0.35 s above the last and 0.1 s further right. A coin is 0.32
                    // s thick, which leaves a thin gap between them.
                    var at = c + new Vector2(-s * 0.15f + s * 0.1f * i, -s * 0.5f + s * 0.35f * i);
                    g.Rect(new Rect(at.X - s * 0.55f, at.Y - s * 0.16f, s * 1.1f, s * 0.32f), rim, s * 0.16f);
                    g.Rect(new Rect(at.X - s * 0.5f, at.Y - s * 0.08f, s * 1.0f, s * 0.22f), gold, s * 0.1f);
                }
                break;
            case MenuIcon.FreeCoins:
            {
                var box = new Rect(c.X - s * 0.62f, c.Y - s * 0.75f, s * 1.24f, s * 0.95f);
                g.Rect(box, Color.FromHex("#E8504A") * t, s * 0.1f);
                g.Rect(new Rect(c.X - s * 0.72f, c.Y + s * 0.1f, s * 1.44f, s * 0.32f), Color.FromHex("#FF6F66") * t, s * 0.08f);
                // The ribbon's 1.17 s height runs from the bottom of the box to the top of the
                // lid, so it must change whenever either of them does.
                g.Rect(new Rect(c.X - s * 0.12f, c.Y - s * 0.75f, s * 0.24f, s * 1.17f), gold);
                g.Circle(c + new Vector2(-s * 0.28f, s * 0.6f), s * 0.24f, gold);
                g.Circle(c + new Vector2(s * 0.28f, s * 0.6f), s * 0.24f, gold);
                break;
            }
            case MenuIcon.Daily:
            {
                var page = new Rect(c.X - s * 0.7f, c.Y - s * 0.7f, s * 1.4f, s * 1.3f);
                g.Rect(page, white, s * 0.14f);
                g.Rect(new Rect(page.x, page.yMax - s * 0.38f, page.width, s * 0.38f), Color.FromHex("#E8504A") * t, s * 0.14f);
                g.Line(c + new Vector2(-s * 0.4f, s * 0.55f), c + new Vector2(-s * 0.4f, s * 0.82f), s * 0.12f, ink);
                g.Line(c + new Vector2(s * 0.4f, s * 0.55f), c + new Vector2(s * 0.4f, s * 0.82f), s * 0.12f, ink);
                g.Line(c + new Vector2(-s * 0.35f, -s * 0.2f), c + new Vector2(-s * 0.08f, -s * 0.45f), s * 0.14f, Color.FromHex("#3CCB5A") * t);
                // Starts where the short stroke ends, so the two lines join into one tick.
                g.Line(c + new Vector2(-s * 0.08f, -s * 0.45f), c + new Vector2(s * 0.4f, s * 0.1f), s * 0.14f, Color.FromHex("#3CCB5A") * t);
                break;
            }
            case MenuIcon.Trophy:
                g.Rect(new Rect(c.X - s * 0.5f, c.Y - s * 0.1f, s * 1.0f, s * 0.8f), gold, s * 0.3f);
                // Angles are in degrees with 90 pointing up, so 90 to 270 is the left half of a
                // ring and -90 to 90 the right half.
                g.Ring(c + new Vector2(-s * 0.5f, s * 0.35f), s * 0.15f, s * 0.27f, 90f, 270f, gold);
                g.Ring(c + new Vector2(s * 0.5f, s * 0.35f), s * 0.15f, s * 0.27f, -90f, 90f, gold);
                g.Rect(new Rect(c.X - s * 0.1f, c.Y - s * 0.55f, s * 0.2f, s * 0.5f), rim);
                g.Rect(new Rect(c.X - s * 0.45f, c.Y - s * 0.8f, s * 0.9f, s * 0.28f), rim, s * 0.06f);
                g.Circle(c + new Vector2(-s * 0.18f, s * 0.4f), s * 0.1f, new Color(1f, 1f, 0.9f, 0.8f * t.a));
                break;
            case MenuIcon.Vip:
                g.Quad(c + new Vector2(-s * 0.7f, -s * 0.5f), c + new Vector2(-s * 0.8f, s * 0.45f), c + new Vector2(s * 0.8f, s * 0.45f), c + new Vector2(s * 0.7f, -s * 0.5f), gold);
                // The spikes start at 0.4 s, slightly below the band's top at 0.45 s, so no gap
                // opens between them.
                g.Triangle(c + new Vector2(-s * 0.8f, s * 0.4f), c + new Vector2(-s * 0.35f, s * 0.4f), c + new Vector2(-s * 0.7f, s * 0.85f), gold);
                g.Triangle(c + new Vector2(-s * 0.3f, s * 0.4f), c + new Vector2(s * 0.3f, s * 0.4f), c + new Vector2(0f, s * 0.95f), gold);
                g.Triangle(c + new Vector2(s * 0.35f, s * 0.4f), c + new Vector2(s * 0.8f, s * 0.4f), c + new Vector2(s * 0.7f, s * 0.85f), gold);
                g.Rect(new Rect(c.X - s * 0.7f, c.Y - s * 0.5f, s * 1.4f, s * 0.22f), rim);
                g.Circle(c + new Vector2(0f, s * 0.02f), s * 0.16f, Color.FromHex("#E8504A") * t);
                break;
            case MenuIcon.Wheel:
            {
                var cols = new[] { Color.FromHex("#E8504A"), Color.FromHex("#FFB22E"), Color.FromHex("#3CCB5A"), Color.FromHex("#3DA5F5") };
                // An inner radius of 0 turns each ring piece into a full 45 degree slice. With
                // four colours over eight slices, opposite slices match.
                for (int i = 0; i < 8; i++) g.Ring(c, 0f, s * 0.8f, i * 45f, i * 45f + 45f, cols[i % 4] * t);
                g.Ring(c, s * 0.78f, s * 0.92f, 0f, 360f, white);
                g.Circle(c, s * 0.18f, white);
                g.Triangle(c + new Vector2(-s * 0.16f, s * 0.98f), c + new Vector2(s * 0.16f, s * 0.98f), c + new Vector2(0f, s * 0.66f), ink);
                break;
            }
            case MenuIcon.Podium:
                g.Rect(new Rect(c.X - s * 0.3f, c.Y - s * 0.8f, s * 0.6f, s * 1.1f), gold, s * 0.06f);
                // The three steps share a floor at -0.8 s and differ only in height, with tops at
                // 0.3, -0.05 and -0.3 s.
                g.Rect(new Rect(c.X - s * 0.9f, c.Y - s * 0.8f, s * 0.58f, s * 0.75f), Color.FromHex("#C9D2E8") * t, s * 0.06f);
                g.Rect(new Rect(c.X + s * 0.32f, c.Y - s * 0.8f, s * 0.58f, s * 0.5f), Color.FromHex("#D88A4A") * t, s * 0.06f);
                g.Circle(c + new Vector2(0f, s * 0.6f), s * 0.22f, white);
                break;
            case MenuIcon.MoreGames:
                g.Rect(new Rect(c.X - s * 0.85f, c.Y - s * 0.45f, s * 1.7f, s * 0.9f), white, s * 0.4f);
                g.Line(c + new Vector2(-s * 0.62f, 0f), c + new Vector2(-s * 0.22f, 0f), s * 0.14f, ink);
                g.Line(c + new Vector2(-s * 0.42f, -s * 0.2f), c + new Vector2(-s * 0.42f, s * 0.2f), s * 0.14f, ink);
                g.Circle(c + new Vector2(s * 0.35f, s * 0.12f), s * 0.1f, Color.FromHex("#E8504A") * t);
                g.Circle(c + new Vector2(s * 0.55f, -s * 0.1f), s * 0.1f, Color.FromHex("#3DA5F5") * t);
                break;
            case MenuIcon.Settings:
                for (int i = 0; i < 8; i++)
                {
                    var d = Mathf.Direction(i * 45f);
                    g.Line(c + d * s * 0.45f, c + d * s * 0.85f, s * 0.3f, white);
                }
                // Covers the inner ends of the teeth, which start at 0.45 s, so only their outer
                // 0.23 s shows.
                g.Circle(c, s * 0.62f, white);
                g.Circle(c, s * 0.26f, ink);
                break;
            case MenuIcon.Back:
                g.Triangle(c + new Vector2(-s * 0.7f, 0f), c + new Vector2(-s * 0.05f, s * 0.6f), c + new Vector2(-s * 0.05f, -s * 0.6f), white);
                g.Rect(new Rect(c.X - s * 0.1f, c.Y - s * 0.2f, s * 0.8f, s * 0.4f), white, s * 0.08f);
                break;
            case MenuIcon.Map:
                g.Quad(c + new Vector2(-s * 0.8f, -s * 0.6f), c + new Vector2(-s * 0.8f, s * 0.6f), c + new Vector2(-s * 0.27f, s * 0.75f), c + new Vector2(-s * 0.27f, -s * 0.45f), Color.FromHex("#E9D8A6") * t);
                // Neighbouring panels share the corner points of their common edge. Moving a fold
                // means changing both quads, or the sheet tears open.
                g.Quad(c + new Vector2(-s * 0.27f, -s * 0.45f), c + new Vector2(-s * 0.27f, s * 0.75f), c + new Vector2(s * 0.27f, s * 0.6f), c + new Vector2(s * 0.27f, -s * 0.6f), Color.FromHex("#D4C08A") * t);
                g.Quad(c + new Vector2(s * 0.27f, -s * 0.6f), c + new Vector2(s * 0.27f, s * 0.6f), c + new Vector2(s * 0.8f, s * 0.75f), c + new Vector2(s * 0.8f, -s * 0.45f), Color.FromHex("#E9D8A6") * t);
                g.Circle(c + new Vector2(s * 0.1f, s * 0.1f), s * 0.16f, Color.FromHex("#E8504A") * t);
                break;
        }
    }
}
