// The "Demo" scene: a small stage built by code that shows the engine layer and the desktop host working end
// to end. A stick fighter (the skeleton player on the humanoid rig) pops in with a tween and idles; its jab's
// "hit" event throws a ki ball that tweens across the stage and hovers; a UI button (hover and pressed colours)
// bursts the ball into particles. The director plays a scripted run: it takes screenshots at fixed moments,
// drives the pointer onto the button like a player would, and finishes.
// The layout constants are public so the window test knows where to look in the screenshots.
using System.Collections;
using System.Numerics;
using Stickstorm.Platform;

namespace Stickstorm.Game.Scenes;

public static class DemoScene
{
    public const string Name = "Demo";

    // Stage, in world units (y up). The camera shows 10 units of height.
    public const float CameraSize = 5f;
    public const float GroundY = -2.5f;
    public static readonly Vector2 FigurePosition = new(-3.5f, GroundY);
    public const float FigureScale = 1.4f;
    public static readonly Vector2 BallStart = new(-2.4f, 0.2f);
    public static readonly Vector2 BallEnd = new(5.4f, -0.2f);

    // Moments of the scripted run, in seconds.
    public const float FigurePopTime = 0.45f, BallFlightTime = 1.6f;

    public static readonly Color Sky = Color.FromHex("#DCE6F0");
    public static readonly Color Hills = Color.FromHex("#C3D1E0");
    public static readonly Color Floor = Color.FromHex("#B4C1CF");
    public static readonly Color FloorEdge = Color.FromHex("#8795A8");
    public static readonly Color Ink = Color.FromHex("#1C202B");
    public static readonly Color Accent = Color.FromHex("#E8402F");
    public static readonly Color ButtonNormal = Color.FromHex("#2F80ED");
    public static readonly Color ButtonHover = Color.FromHex("#55A0FF");
    public static readonly Color ButtonPressed = Color.FromHex("#1A56A8");

    // The button, in canvas units of the 1280x720 reference: centred, its middle 72 above the bottom edge.
    public static readonly Vector2 ButtonSize = new(260f, 68f);
    public const float ButtonCentreFromBottom = 72f;

    /// <summary>The button in window pixels for a window of the given size (the canvas scales with the height
    /// for a 16:9 window; this is exact for the reference aspect).</summary>
    public static Rect ButtonRect(int width, int height)
    {
        float s = height / 720f;
        return Rect.FromCenter(new Vector2(width * 0.5f, height - ButtonCentreFromBottom * s), ButtonSize * s);
    }

    /// <summary>Where a world point of this stage lands in a window of the given size (the camera sits at the origin).</summary>
    public static Vector2 WorldToScreen(Vector2 world, int width, int height)
    {
        float ppu = height / (2f * CameraSize);
        return new Vector2(width * 0.5f + world.X * ppu, height * 0.5f - world.Y * ppu);
    }

    // Built once and shared: a rig is read-only data, so every world may draw from the same one.
    static readonly Lazy<SkeletonData> fighterRig = new(BuildFighterRig);

    /// <summary>The humanoid rig in the demo's colours: ink body, red fists and feet, a red headband with tails.</summary>
    public static SkeletonData FighterRig() => fighterRig.Value;

    static SkeletonData BuildFighterRig()
    {
        var def = StickFigureRigs.HumanoidDef();
        def.Skins.Add(new SkinDef
        {
            Name = "demo", Base = "default", Body = "#1C202B", Accent = "#E8402F",
            Parts = new List<PartDef>
            {
                // Head frame: x runs up out of the neck, +y is the back of the head.
                new() { Bone = "head", Kind = PartKind.Polyline, Width = 0.11f, Role = ColorRole.Accent,
                        Points = new[] { new Vector2(0.1f, -0.34f), new Vector2(0.13f, 0f), new Vector2(0.1f, 0.34f), new Vector2(0.02f, 0.62f), new Vector2(-0.1f, 0.9f) } },
            },
        });
        return def.Build();
    }

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = Sky;

        new GameObject("Backdrop").AddComponent<DemoBackdrop>().sortingOrder = -10;

        var figure = new GameObject("Figure");
        figure.transform.localPosition = new Vector3(FigurePosition, 0);
        figure.transform.localScale = Vector3.Zero;   // pops in
        var fighter = figure.AddComponent<SkeletonAnimation>();
        fighter.skeletonData = FighterRig();
        fighter.initialSkinName = "demo";
        fighter.startingAnimation = "idle";

        var ball = new GameObject("KiBall");
        ball.transform.localPosition = new Vector3(BallStart, 0);
        ball.AddComponent<KiBallRenderer>().sortingOrder = 5;
        ball.SetActive(false);

        // Two layers of one burst: orange embers that fall, and white glints streaking out over them.
        var burst = new GameObject("Burst");
        var embers = burst.AddComponent<ParticleSystem>();
        embers.sortingOrder = 10;
        embers.playOnAwake = false; embers.looping = false; embers.rateOverTime = 0f; embers.maxParticles = 96;
        embers.lifetimeMin = 0.55f; embers.lifetimeMax = 1.0f;
        embers.speedMin = 2.5f; embers.speedMax = 7.5f; embers.spread = 360f;
        embers.gravity = new Vector2(0f, -7f); embers.drag = 1.6f;
        embers.startSize = 0.34f; embers.endSize = 0.1f; embers.sizeVariation = 0.35f;
        embers.startColor = Color.FromHex("#FFD23F"); embers.endColor = Color.FromHex("#FF5A1F00");
        embers.shape = ParticleShape.Circle;
        var glintObject = new GameObject("Glints");
        glintObject.transform.SetParent(burst.transform, false);
        var glints = glintObject.AddComponent<ParticleSystem>();
        glints.sortingOrder = 11;
        glints.playOnAwake = false; glints.looping = false; glints.rateOverTime = 0f; glints.maxParticles = 48;
        glints.lifetimeMin = 0.25f; glints.lifetimeMax = 0.5f;
        glints.speedMin = 6f; glints.speedMax = 11f; glints.spread = 360f; glints.drag = 2.5f;
        glints.startSize = 0.08f; glints.endSize = 0.02f;
        glints.startColor = new Color(1f, 1f, 0.85f, 1f); glints.endColor = new Color(1f, 0.9f, 0.5f, 0f);
        glints.shape = ParticleShape.Spark; glints.sparkLength = 0.04f; glints.additive = true;

        var canvas = UIBuild.Canvas("Canvas");
        UIBuild.Text("Title", canvas.transform, "STICKSTORM", 64f, new Vector2(0f, -64f), new Vector2(900f, 80f),
            font: 1, color: Ink, anchor: new Vector2(0.5f, 1f));
        UIBuild.Text("Hint", canvas.transform, "Engine demo \u2014 hover the button and press it to burst the ki ball", 22f,
            new Vector2(0f, -110f), new Vector2(1000f, 30f), color: Color.FromHex("#3A4558"), anchor: new Vector2(0.5f, 1f));
        var button = UIBuild.Button("BurstButton", canvas.transform, "BURST!", new Vector2(0f, ButtonCentreFromBottom), ButtonSize,
            sprite: UISprites.ButtonWhite, shortcut: KeyCode.Space, anchor: new Vector2(0.5f, 0f));
        // Exact state colours (no fade), so the pictures show them as they are.
        var colors = button.colors;
        colors.normalColor = ButtonNormal; colors.highlightedColor = ButtonHover; colors.pressedColor = ButtonPressed;
        colors.fadeDuration = 0f;
        button.colors = colors;
        button.showShortcut = false;

        var director = new GameObject("Director").AddComponent<DemoDirector>();
        director.fighter = fighter;
        director.ball = ball;
        director.embers = embers;
        director.glints = glints;
        director.button = button;
    }
}

/// <summary>Runs the demo's script: the pop-in, the jab that throws the ball, a pointer press on the button,
/// the screenshots. The button works for a player too, at any time the ball is waiting.</summary>
public sealed class DemoDirector : Behaviour
{
    public SkeletonAnimation fighter;
    public GameObject ball;
    public ParticleSystem embers, glints;
    public Button button;
    bool thrown;

    protected override void Start()
    {
        button.onClick.AddListener(BurstBall);
        fighter.state.Event += OnFighterEvent;
        StartCoroutine(IERun());
    }

    protected override void OnDestroy()
    {
        if (fighter) fighter.state.Event -= OnFighterEvent;
    }

    void OnFighterEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e.Name != "hit" || entry.Name != "punch" || thrown) return;
        thrown = true;
        ThrowBall();
    }

    void ThrowBall()
    {
        ball.SetActive(true);
        var t = ball.transform;
        t.localPosition = new Vector3(DemoScene.BallStart, 0);
        t.localScale = new Vector3(0.3f);
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutQuad);
        t.TweenMove(new Vector3(DemoScene.BallEnd, 0), DemoScene.BallFlightTime).SetEase(Ease.InOutSine);
    }

    void BurstBall()
    {
        if (!ball.activeSelf) return;
        Tween.Kill(ball.transform);
        embers.transform.position = ball.transform.position;
        embers.Emit(64);
        glints.Emit(24);
        ball.SetActive(false);
    }

    IEnumerator IERun()
    {
        var session = LaunchSession.Of(World.Current);
        float s = DemoScene.FigureScale;
        fighter.transform.TweenScale(new Vector3(s, s, 1f), DemoScene.FigurePopTime).SetEase(Ease.OutBack);

        yield return new WaitForSeconds(0.9f);
        session.RequestScreenshot();                       // the fighter is up

        // The jab's "hit" event throws the ball; the fighter goes back to its guard after.
        fighter.SetAnimation("punch", false);
        fighter.state.AddAnimation(0, "idle", true);
        yield return new WaitUntil(() => thrown);

        yield return new WaitForSeconds(DemoScene.BallFlightTime * 0.5f);
        session.RequestScreenshot();                       // mid-flight

        yield return new WaitForSeconds(DemoScene.BallFlightTime * 0.5f + 0.15f);
        // The pointer goes to the button, presses and lets go, as a player's click would.
        var input = World.Current.input;
        var size = World.Current.ScreenSize;
        var target = DemoScene.ButtonRect(size.w, size.h).center;
        input.SetPointer(target, false);
        yield return new WaitForSeconds(0.2f);
        input.SetPointer(target, true);
        yield return new WaitForSeconds(0.15f);
        session.RequestScreenshot();                       // button held down
        yield return new WaitForSeconds(0.05f);
        input.SetPointer(target, false);

        yield return new WaitForSeconds(0.2f);
        session.RequestScreenshot();                       // the burst
        yield return new WaitForSeconds(0.5f);
        session.Finish();
    }
}

/// <summary>Pale hills and the floor band of the stage.</summary>
public sealed class DemoBackdrop : Renderer
{
    public override void Draw(Graphics g)
    {
        g.Circle(new Vector2(-6.5f, -3.8f), 4.2f, DemoScene.Hills);
        g.Circle(new Vector2(-0.5f, -5.2f), 4.6f, DemoScene.Hills);
        g.Circle(new Vector2(6.8f, -4.4f), 3.9f, DemoScene.Hills);
        g.Rect(new Rect(-40f, -20f, 80f, 20f + DemoScene.GroundY), DemoScene.Floor);
        g.Line(new Vector2(-40f, DemoScene.GroundY), new Vector2(40f, DemoScene.GroundY), 0.06f, DemoScene.FloorEdge);
    }
}

/// <summary>A glowing ball of energy: a coloured halo and body under an additive hot core (additive alone would
/// wash out to white on the pale sky).</summary>
public sealed class KiBallRenderer : Renderer
{
    public Color glow = Color.FromHex("#FF9F1C");

    public override void Draw(Graphics g)
    {
        float pulse = 1f + 0.08f * MathF.Sin(Time.time * 14f);
        g.Glow(Vector2.Zero, 1.0f * pulse, glow.WithAlpha(0.85f), glow.WithAlpha(0f));
        g.Circle(Vector2.Zero, 0.42f * pulse, Color.FromHex("#FFC247"));
        g.SetBlend(BlendMode.Additive);
        g.Glow(Vector2.Zero, 0.5f * pulse, new Color(1f, 1f, 0.85f, 1f), new Color(1f, 0.8f, 0.3f, 0f));
        g.SetBlend(BlendMode.Alpha);
    }
}
