// The battle HUD's pictures, drawn by code: skill button faces (one icon per skill, in the hero's energy
// colour, and a locked face), hero portraits posed from the figures' own rigs, coin, gem and bean icons, and
// the victory and defeat poses of the end screen. Sprites draw in their rect's own space (y up).
namespace Stickstorm.Game.Templates;

/// <summary>
/// Makes HUD pictures in two ways. FigureSprite poses a rig once, in its constructor, and each Draw
/// only scales and paints that fixed skeleton; HudArt wraps drawing code in ShapeSprite, which
/// works out its sizes from the rect it is handed. SkillFace and LockedFace paint a round button
/// and both pass the middle to DrawIcon, which picks the shapes by SkillIcon. Portraits and
/// EndPoses choose a rig from HeroRigs and a skin by name, so those names must match the skins
/// HeroRigs builds. Later shapes cover earlier ones, so the order of drawing calls matters
/// throughout.
/// </summary>
public enum SkillIcon { Beam, Shot, Multi, KiBall, Fist, Power, Final, Bean }

/// <summary>A figure posed from its rig (an animation at a time, in a skin) and framed in the sprite's rect.</summary>
public sealed class FigureSprite : Sprite
{
    /// <summary>
    /// Each sprite has its own skeleton, so its skin, flip and pose stay apart from other sprites
    /// that share the same rig data.
    /// </summary>
    readonly Skeleton skeleton;
    readonly Vector2 focus;
    /// <summary>
    /// Draw divides by this, so it must not be zero; a smaller span shows the figure larger.
    /// </summary>
    readonly float span;
    readonly bool clip;
    /// <summary>
    /// Clear has zero alpha, which makes Draw skip the disc; Portraits sets a colour to get one.
    /// </summary>
    public Color backdrop = Color.clear;

    /// <param name="span">Figure units that fit the rect's height.</param>
    /// <param name="focus">Figure point put at the rect's centre.</param>
    public FigureSprite(string name, SkeletonData data, string skin, string animation, float time, float span, Vector2 focus, bool flip = false, bool clip = true)
        : base(name)
    {
        skeleton = new Skeleton(data);
        if (skin is not null) skeleton.SetSkin(skin);
        skeleton.FlipX = flip;
        var state = new AnimationState(data);
        // A null or unknown animation name is passed over without an error, and the figure is
        // drawn with no clip applied.
        if (animation is not null && data.FindAnimation(animation) is not null)
        {
            state.SetAnimation(0, animation, true);
            state.Update(time);
        }
        // Apply writes the clip's pose into the bones and UpdateWorldTransform then works out
        // where they end up, so the order matters. Once is enough because the pose does not change
        // afterwards.
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        this.span = span; this.focus = focus; this.clip = clip;
        size = new Vector2(200f, 200f);
    }

    public override void Draw(Graphics g, Rect r, Color tint)
    {
        // A height of zero would shrink the figure to nothing and a negative one would turn it
        // over.
        if (r.height <= 0f) return;
        if (backdrop.a > 0f) g.Circle(r.center, MathF.Min(r.width, r.height) * 0.5f, backdrop * tint);
        // Only the height sets the scale: a rect 170 high with a span of 1.7 gives 100 rect units
        // per figure unit. A narrow rect doesn't shrink the figure, it cuts its sides when clip is
        // on.
        float s = r.height / span;
        // The scale applies first, then the move, so a figure point p lands at centre + (p -
        // focus) * s and the focus itself falls exactly on the centre.
        var m = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(r.center - focus * s);
        if (clip)
        {
            using (UIClip.Push(g, r)) DrawFigure(g, m, tint);
        }
        else DrawFigure(g, m, tint);
    }

    void DrawFigure(Graphics g, Matrix3x2 m, Color tint)
    {
        g.Push(m);
        // Unscaled time runs on while the game's time scale is zero, so anything the drawer
        // animates by this clock does not stop in a pause.
        SkeletonDrawer.Draw(g, skeleton, tint, Time.unscaledTime);
        g.Pop();
    }
}

public static class HudArt
{
    public static readonly Color Locked = Color.FromHex("#4A4F60");

    /// <summary>A round skill button face with its icon.</summary>
    public static Sprite SkillFace(string name, SkillIcon icon, Energy e, bool powered = false) => new ShapeSprite(name, (g, r, tint) =>
    {
        var c = r.center;
        float rad = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c + new Vector2(0f, -rad * 0.06f), rad, new Color(0f, 0f, 0f, 0.35f * tint.a));
        g.Circle(c, rad, Palette.Ink * tint);
        // The halo is dimmed for the middle and the edge, then WithAlpha takes the alpha from the
        // tint, so the glow fades together with the button.
        g.Glow(c, rad * 0.94f, (e.halo * 0.55f).WithAlpha(tint.a), (e.halo * 0.25f).WithAlpha(tint.a));
        g.Ring(c, rad * 0.86f, rad * 0.97f, 0f, 360f, (powered ? e.core : e.halo) * tint);
        // The icon that reaches furthest is Fist, whose streaks end about 1.3 s from the centre;
        // at 0.62 that is about 0.81 of the radius, just inside the rim, which starts at 0.86.
        // Check this when enlarging an icon.
        DrawIcon(g, icon, c, rad * 0.62f, e, tint);
    }, new Vector2(120f, 120f));

    /// <summary>The locked face: grey, with a padlock over a faint icon.</summary>
    public static Sprite LockedFace(string name, SkillIcon icon) => new ShapeSprite(name, (g, r, tint) =>
    {
        var c = r.center;
        float rad = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c + new Vector2(0f, -rad * 0.06f), rad, new Color(0f, 0f, 0f, 0.35f * tint.a));
        g.Circle(c, rad, Locked * tint);
        g.Ring(c, rad * 0.86f, rad * 0.97f, 0f, 360f, new Color(0.6f, 0.62f, 0.7f, tint.a));
        // Grey energy and a half-transparent tint turn the usual icon into a faint one, so no
        // second set of icons is needed.
        DrawIcon(g, icon, c, rad * 0.5f, new Energy(new Color(0.55f, 0.57f, 0.63f, 1f), new Color(0.7f, 0.72f, 0.78f, 1f)), tint * new Color(1f, 1f, 1f, 0.5f));
        var body = new Rect(c.X - rad * 0.28f, c.Y - rad * 0.42f, rad * 0.56f, rad * 0.42f);
        // The half ring ends at the centre's height, which is also the top edge of the body (-0.42
        // + 0.42), so shackle and body meet. Its outer radius of 0.26 stays within the body's half
        // width of 0.28.
        g.Ring(new Vector2(c.X, c.Y), rad * 0.16f, rad * 0.26f, 0f, 180f, new Color(0.9f, 0.9f, 0.95f, tint.a));
        g.Rect(body, new Color(0.9f, 0.9f, 0.95f, tint.a), rad * 0.08f);
        g.Circle(new Vector2(c.X, c.Y - rad * 0.2f), rad * 0.06f, Locked * tint);
    }, new Vector2(120f, 120f));

    /// <summary>
    /// Sizes are fractions of s, roughly the icon's half size, around c. A SkillIcon value without
    /// a case here draws nothing and leaves the face bare.
    /// </summary>
    static void DrawIcon(Graphics g, SkillIcon icon, Vector2 c, float s, Energy e, Color tint)
    {
        var halo = e.halo * tint;
        var core = e.core * tint;
        switch (icon)
        {
            case SkillIcon.Beam:
                g.Line(c + new Vector2(-s * 0.9f, -s * 0.2f), c + new Vector2(s * 0.95f, s * 0.25f), s * 0.42f, halo);
                g.Line(c + new Vector2(-s * 0.9f, -s * 0.2f), c + new Vector2(s * 0.95f, s * 0.25f), s * 0.18f, core);
                g.Circle(c + new Vector2(-s * 0.75f, -s * 0.24f), s * 0.36f, core);
                break;
            case SkillIcon.Shot:
                g.Line(c + new Vector2(-s, 0f), c, s * 0.3f, halo.WithAlpha(0.6f * tint.a));
                g.Circle(c + new Vector2(s * 0.2f, 0f), s * 0.5f, halo);
                g.Circle(c + new Vector2(s * 0.2f, 0f), s * 0.28f, core);
                break;
            case SkillIcon.Multi:
                for (int i = -1; i <= 1; i++)
                {
                    // The middle ball sits at x = 0.25 s and the outer two at -0.1 s, 0.62 s above
                    // and below, so the three form an arrowhead pointing right.
                    var p = c + new Vector2(s * (0.25f - 0.35f * MathF.Abs(i)), s * 0.62f * i);
                    g.Circle(p, s * 0.3f, halo);
                    g.Circle(p, s * 0.16f, core);
                }
                break;
            case SkillIcon.KiBall:
                g.Circle(c + new Vector2(0f, s * 0.15f), s * 0.72f, halo);
                g.Circle(c + new Vector2(0f, s * 0.15f), s * 0.45f, core);
                g.Line(c + new Vector2(-s * 0.35f, -s * 0.95f), c + new Vector2(-s * 0.15f, -s * 0.45f), s * 0.16f, core);
                g.Line(c + new Vector2(s * 0.35f, -s * 0.95f), c + new Vector2(s * 0.15f, -s * 0.45f), s * 0.16f, core);
                break;
            case SkillIcon.Fist:
                g.Rect(new Rect(c.X - s * 0.55f, c.Y - s * 0.45f, s * 1.0f, s * 0.9f), core, s * 0.28f);
                for (int i = 0; i < 3; i++) g.Line(c + new Vector2(s * 0.45f, s * (0.3f - 0.3f * i)), c + new Vector2(s * 0.05f, s * (0.3f - 0.3f * i)), s * 0.06f, Palette.Ink * tint);
                g.Line(c + new Vector2(s * 0.65f, s * 0.55f), c + new Vector2(s * 0.95f, s * 0.8f), s * 0.12f, halo);
                g.Line(c + new Vector2(s * 0.7f, 0f), c + new Vector2(s * 1.05f, 0f), s * 0.12f, halo);
                g.Line(c + new Vector2(s * 0.65f, -s * 0.55f), c + new Vector2(s * 0.95f, -s * 0.8f), s * 0.12f, halo);
                break;
            case SkillIcon.Power:
                for (int i = 0; i < 5; i++)
                {
                    float x = (i - 2) * s * 0.34f;
                    // The middle flame (i = 2) has h = 1.1 s and its tip at 0.95 s; the outermost
                    // have 0.66 s and tips at 0.29 s. Taking 0.8 of x for the tips leans the
                    // flames inwards.
                    float h = s * (1.1f - 0.22f * MathF.Abs(i - 2));
                    g.Triangle(c + new Vector2(x - s * 0.2f, -s * 0.7f), c + new Vector2(x + s * 0.2f, -s * 0.7f), c + new Vector2(x * 0.8f, -s * 0.7f + h * 1.5f), halo);
                }
                g.Circle(c + new Vector2(0f, -s * 0.2f), s * 0.35f, core);
                break;
            case SkillIcon.Final:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    float len = (i % 2 == 0 ? 1f : 0.55f) * s;
                    // Direction takes degrees and Cos and Sin take radians, so i * 45 and a are
                    // the same angle. The base corners lie 0.25 s out, under the core of 0.38 s
                    // drawn afterwards.
                    g.Triangle(c + Mathf.Direction(i * 45f + 12f) * s * 0.25f, c + Mathf.Direction(i * 45f - 12f) * s * 0.25f, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * len, halo);
                }
                g.Circle(c, s * 0.38f, core);
                break;
            case SkillIcon.Bean:
                // The bean uses its own colours and takes only the tint from the caller, not the
                // energy.
                g.Circle(c + new Vector2(-s * 0.2f, s * 0.12f), s * 0.5f, Palette.Bean * tint);
                g.Circle(c + new Vector2(s * 0.2f, -s * 0.12f), s * 0.5f, Palette.Bean * tint);
                g.Line(c + new Vector2(-s * 0.3f, -s * 0.25f), c + new Vector2(s * 0.3f, s * 0.25f), s * 0.1f, Color.FromHex("#2E8B3A") * tint);
                g.Circle(c + new Vector2(-s * 0.35f, s * 0.3f), s * 0.12f, new Color(1f, 1f, 1f, 0.7f * tint.a));
                break;
        }
    }

    public static readonly Sprite CoinIcon = new ShapeSprite("hud/coin", (g, r, t) =>
    {
        float rad = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(r.center, rad, Palette.CoinRim * t);
        g.Circle(r.center, rad * 0.8f, Palette.Coin * t);
        g.Line(r.center + new Vector2(0f, -rad * 0.45f), r.center + new Vector2(0f, rad * 0.45f), rad * 0.18f, Palette.CoinRim * t);
        g.Circle(r.center + new Vector2(-rad * 0.3f, rad * 0.3f), rad * 0.15f, new Color(1f, 1f, 0.9f, 0.8f * t.a));
    });

    public static readonly Sprite GemIcon = new ShapeSprite("hud/gem", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        var col = Color.FromHex("#4FD8FF") * t;
        g.Triangle(c + new Vector2(-s, s * 0.25f), c + new Vector2(s, s * 0.25f), c + new Vector2(0f, -s), col);
        // The crown shares the edge at 0.25 s with the triangle below, so both must move together
        // or a gap opens.
        g.Quad(c + new Vector2(-s, s * 0.25f), c + new Vector2(-s * 0.5f, s * 0.75f), c + new Vector2(s * 0.5f, s * 0.75f), c + new Vector2(s, s * 0.25f), Color.FromHex("#9BEBFF") * t);
        g.Triangle(c + new Vector2(-s * 0.3f, s * 0.25f), c + new Vector2(s * 0.3f, s * 0.25f), c + new Vector2(0f, -s * 0.6f), new Color(1f, 1f, 1f, 0.35f * t.a));
    });

    public static readonly Sprite BossIcon = new ShapeSprite("hud/boss", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        g.Circle(c, s * 0.8f, Palette.Ink * t);
        // The horns' bases lie inside the head's 0.8 s circle and the tips beyond it, at 0.95 s
        // across and 1.0 s up, still within the square.
        g.Triangle(c + new Vector2(-s * 0.6f, s * 0.3f), c + new Vector2(-s * 0.95f, s * 1.0f), c + new Vector2(-s * 0.25f, s * 0.6f), Palette.Health * t);
        g.Triangle(c + new Vector2(s * 0.6f, s * 0.3f), c + new Vector2(s * 0.95f, s * 1.0f), c + new Vector2(s * 0.25f, s * 0.6f), Palette.Health * t);
        g.Circle(c + new Vector2(-s * 0.28f, s * 0.05f), s * 0.16f, Palette.Health * t);
        g.Circle(c + new Vector2(s * 0.28f, s * 0.05f), s * 0.16f, Palette.Health * t);
    });

    public static readonly Sprite StarIcon = new ShapeSprite("hud/star", (g, r, t) =>
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.5f;
        for (int i = 0; i < 5; i++)
        {
            float a = 90f + i * 72f;
            // Neighbouring points share a corner: 90 + 36 and 162 - 36 are both 126 degrees. The
            // triangles leave the middle open, and the circle after the loop fills it.
            g.Triangle(c + Mathf.Direction(a - 36f) * s * 0.38f, c + Mathf.Direction(a + 36f) * s * 0.38f, c + Mathf.Direction(a) * s, Palette.Coin * t);
        }
        g.Circle(c, s * 0.4f, Palette.Coin * t);
    });

    /// <summary>A banner ribbon behind a title.</summary>
    public static Sprite Ribbon(string name, Color fill) => new ShapeSprite(name, (g, r, t) =>
    {
        var f = fill * t;
        var dark = new Color(fill.r * 0.55f, fill.g * 0.55f, fill.b * 0.55f, fill.a) * t;
        float h = r.height;
        // The tails stick out half the height beyond each side, so a ribbon 40 high needs 20 free
        // on the left and right. Their inner edges at 0.3 h are hidden by the band, which starts
        // at 0.2 h.
        g.Triangle(new Vector2(r.x - h * 0.5f, r.y + h * 0.5f), new Vector2(r.x + h * 0.3f, r.y), new Vector2(r.x + h * 0.3f, r.yMax), dark);
        g.Triangle(new Vector2(r.xMax + h * 0.5f, r.y + h * 0.5f), new Vector2(r.xMax - h * 0.3f, r.y), new Vector2(r.xMax - h * 0.3f, r.yMax), dark);
        g.Rect(new Rect(r.x + h * 0.2f, r.y, r.width - h * 0.4f, r.height), f, h * 0.12f);
        g.Rect(new Rect(r.x + h * 0.2f, r.y + h * 0.55f, r.width - h * 0.4f, h * 0.3f), new Color(1f, 1f, 1f, 0.15f * t.a), h * 0.1f);
    });

    /// <summary>Hero portraits by transformation level: 0 the base form, then each form of the ladder.</summary>
    public static Sprite[] Portraits(int hero)
    {
        var list = new Sprite[Ascension.Steps + 1];
        for (int level = 0; level < list.Length; level++)
        {
            SkeletonData rig;
            string skin;
            // Hero 2 keeps one rig, so level and ascension number agree. For the others level 0 is
            // KidArko and level 1 is Tarkon's default skin, which puts the ascensions one behind:
            // level 2 shows Ascension.Name(1).
            if (hero == 2) { rig = HeroRigs.For(2); skin = level == 0 ? "default" : Ascension.Name(level); }
            else if (level == 0) { rig = HeroRigs.For(0); skin = "default"; }
            else { rig = HeroRigs.For(1); skin = level == 1 ? "default" : Ascension.Name(level - 1); }
            // With a span of 1.7 around y = 2.0 the frame shows the figure from 1.15 to 2.85, the
            // head and what is just around it.
            list[level] = new FigureSprite($"portrait/{hero}/{level}", rig, HeroRigs.FaceSkin(skin), "idle_2", 0.2f, 1.7f, new Vector2(0.15f, 2.0f))
            {
                backdrop = Color.FromHex("#2A3147"),
            };
        }
        return list;
    }

    /// <summary>The end screen's poses: 0 defeated (crouched), 1 victorious (the shout of a power-up).</summary>
    public static Sprite[] EndPoses(int hero)
    {
        // Heroes other than 2 use Tarkon's rig for both poses, because KidArko's look has no
        // ascensions and so lacks the skin the victory pose asks for.
        var rig = HeroRigs.For(hero == 2 ? 2 : 1);
        // The times follow the keys of "transform": 0.25 is the crouch key, and 0.7 falls between
        // the shout keys at 0.45 and 0.95. Change them together with that clip. Clipping is off,
        // so limbs and aura may reach past the rect.
        return new Sprite[]
        {
            new FigureSprite($"endpose/{hero}/0", rig, "default", "transform", 0.25f, 3.2f, new Vector2(0f, 1.3f), clip: false),
            new FigureSprite($"endpose/{hero}/1", rig, hero == 2 ? Ascension.Name(1) : Ascension.Name(1), "transform", 0.7f, 3.6f, new Vector2(0f, 1.5f), clip: false),
        };
    }
}
