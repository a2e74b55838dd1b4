// The tutorial's pictures, drawn by code: the pointing hand of every guide, and the hint panel's animated picture
// with its three pages, each a state of the picture's animator ("tut1" the melee dash: the hero's punch and a
// finger tapping the enemy; "tut2" the purchase: coins for the next transformation; "tut3" the transformation:
// a finger on the POWER UP button). A state's first moment shows its page; the finger taps on its own.
using Stickstorm.Game.Battle;
using Stickstorm.Game.Templates;

namespace Stickstorm.Game.Scenes;

public static class TutorialArt
{
    /// <summary>A hand with its index finger pointing up: its tip is at the rect's top centre.</summary>
    public static readonly Sprite PointingHand = new ShapeSprite("tut/hand", (g, r, t) =>
    {
        float u = MathF.Min(r.width, r.height) / 100f;
        var skin = new Color(1f, 0.9f, 0.8f, t.a);
        var ink = new Color(0.08f, 0.09f, 0.14f, t.a);
        float cx = r.center.X;
        // Finger and palm, with an ink rim drawn first.
        var finger = new Rect(cx - 9f * u, r.y + 42f * u, 18f * u, 56f * u);
        var palm = new Rect(cx - 24f * u, r.y + 6f * u, 50f * u, 46f * u);
        g.Rect(Grow(finger, 4f * u), ink, 13f * u);
        g.Rect(Grow(palm, 4f * u), ink, 16f * u);
        g.Circle(new Vector2(cx - 27f * u, r.y + 34f * u), 12f * u, ink);
        g.Rect(finger, skin, 9f * u);
        g.Rect(palm, skin, 13f * u);
        g.Circle(new Vector2(cx - 27f * u, r.y + 34f * u), 8.5f * u, skin);
        // Knuckles of the folded fingers.
        for (int i = 0; i < 3; i++) g.Line(new Vector2(cx + (2f + 8f * i) * u, r.y + 50f * u), new Vector2(cx + (2f + 8f * i) * u, r.y + 40f * u), 2f * u, ink);
    }, new Vector2(100f, 100f));

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);

    /// <summary>A fat arrow to the right with a soft glow.</summary>
    static readonly Sprite ArrowRight = new ShapeSprite("tut/arrow-right", (g, r, t) =>
    {
        var c = r.center;
        float w = r.width * 0.5f, h = r.height * 0.5f;
        var col = Palette.Coin * t;
        g.Rect(new Rect(c.X - w, c.Y - h * 0.28f, w * 1.05f, h * 0.56f), col, h * 0.2f);
        g.Triangle(new Vector2(c.X + w, c.Y), new Vector2(c.X, c.Y + h), new Vector2(c.X, c.Y - h), col);
    }, new Vector2(60f, 40f));

    /// <summary>The names of the picture's states, by hint.</summary>
    public static readonly string[] States = { "tut1", "tut2", "tut3" };

    /// <summary>Seconds of one loop of a page (the finger's tap).</summary>
    public const float PageSeconds = 0.9f;

    /// <summary>The hint panel's picture at <paramref name="pos"/> of <paramref name="panel"/>: its animator.</summary>
    public static Animator HintPicture(Transform panel, Vector2 pos)
    {
        var root = UIBuild.Rect("Picture", panel, pos, new Vector2(420f, 130f));
        var pages = root.gameObject.AddComponent<HintPictures>();
        pages.pages = new[] { MeleePage(root.transform), BuyPage(root.transform), TransformPage(root.transform) };
        var anim = root.gameObject.AddComponent<Animator>();
        anim.unscaledTime = true;
        var def = new AnimatorControllerDef { Name = "tutorial", DefaultState = States[0] };
        for (int i = 0; i < States.Length; i++)
        {
            int page = i;
            def.State(States[i], PageSeconds, s => s.Looping().Event(0f, nameof(HintPictures.ShowPage), page)
                .Curve(AnimatorProperty.Scale, (0f, 1f), (PageSeconds * 0.5f, 1.03f), (PageSeconds, 1f)));
        }
        anim.controller = def.Build();
        for (int i = 1; i < pages.pages.Length; i++) pages.pages[i].SetActive(false);
        return anim;
    }

    static GameObject Page(Transform root, string name) => UIBuild.Rect(name, root, Vector2.Zero, new Vector2(420f, 130f)).gameObject;

    static void Picture(Transform page, string name, Sprite sprite, Vector2 at, Vector2 size) =>
        UIBuild.Image(name, page, sprite, Color.white, at, size).raycastTarget = false;

    /// <summary>A finger whose tip taps <paramref name="tip"/>, the hand hanging below it.</summary>
    static void TappingFinger(Transform page, Vector2 tip, float size = 70f)
    {
        var hand = UIBuild.Rect("Hand", page, tip, new Vector2(size, size), pivot: new Vector2(0.5f, 1f));
        UIBuild.Image("Hand", hand.transform, PointingHand, Color.white, Vector2.Zero, new Vector2(size, size)).raycastTarget = false;
        var tap = hand.gameObject.AddComponent<HandSwipe>();
        tap.from = tip + new Vector2(0f, -16f);
        tap.to = tip;
        tap.seconds = PageSeconds;
        tap.fade = false;
    }

    static GameObject MeleePage(Transform root)
    {
        var page = Page(root, "tut1");
        var hero = new FigureSprite("tut/hero-punch", HeroRigs.For(0), "default", HeroAnim.Names[HeroAnim.Melee2], 0.12f, 3.4f, new Vector2(0.2f, 1.6f));
        var enemy = new FigureSprite("tut/enemy", EnemyRigs.For(EnemyRigs.Kinds[0].Name), null, "idle", 0.3f, 3.4f, new Vector2(0f, 1.6f), flip: true);
        Picture(page.transform, "Hero", hero, new Vector2(-120f, 0f), new Vector2(130f, 130f));
        Picture(page.transform, "Arrow", ArrowRight, new Vector2(0f, 0f), new Vector2(60f, 40f));
        Picture(page.transform, "Enemy", enemy, new Vector2(120f, 0f), new Vector2(130f, 130f));
        TappingFinger(page.transform, new Vector2(128f, 10f));
        return page;
    }

    static GameObject BuyPage(Transform root)
    {
        var page = Page(root, "tut2");
        Picture(page.transform, "Coin", HudArt.CoinIcon, new Vector2(-120f, 0f), new Vector2(90f, 90f));
        Picture(page.transform, "Arrow", ArrowRight, new Vector2(0f, 0f), new Vector2(60f, 40f));
        Picture(page.transform, "Form", HudArt.Portraits(1)[2], new Vector2(120f, 0f), new Vector2(120f, 120f));
        TappingFinger(page.transform, new Vector2(130f, -4f));
        return page;
    }

    static GameObject TransformPage(Transform root)
    {
        var page = Page(root, "tut3");
        var face = HudArt.SkillFace("tut/power", SkillIcon.Power, Palette.GoldKi, powered: true);
        Picture(page.transform, "PowerUp", face, Vector2.Zero, new Vector2(120f, 120f));
        TappingFinger(page.transform, new Vector2(14f, -6f));
        return page;
    }
}

/// <summary>The hint picture's pages; the animator's state shows its page by the event of its first moment.</summary>
public sealed class HintPictures : Behaviour
{
    public GameObject[] pages = Array.Empty<GameObject>();

    public void ShowPage(int page)
    {
        for (int i = 0; i < pages.Length; i++) if (pages[i]) pages[i].SetActive(i == page);
    }
}

/// <summary>Moves a pointing hand from one point to another over and over (unscaled time), fading at the
/// ends when <see cref="fade"/>: a drag shown on the list, or a tap shown on a button.</summary>
public sealed class HandSwipe : Behaviour
{
    public Vector2 from, to;
    /// <summary>Seconds of one stroke.</summary>
    public float seconds = 1.4f;
    public bool fade = true;

    float t;
    CanvasGroup group;

    protected override void OnEnable()
    {
        t = 0f;
        group = fade ? GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>() : null;
        Place();
    }

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float k = seconds > 0f ? Mathf.Repeat(t, seconds) / seconds : 0f;
        // Out and back for a tap; one way with a pause at the end for a drag.
        float s = fade ? Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(k / 0.75f)) : 0.5f - 0.5f * MathF.Cos(k * MathF.PI * 2f);
        if (GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Lerp(from, to, s);
        if (group) group.alpha = Mathf.Clamp01(MathF.Min(k / 0.12f, (1f - k) / 0.15f));
    }
}
