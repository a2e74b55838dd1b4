// The "Demo" scene: a small stage built by code that shows the desktop layer working end to end.
// A stick figure pops in and runs on the spot, a ki ball tweens across the stage and hovers, and a button
// (hover and pressed colours) bursts the ball into particles. Its director plays a scripted run: it takes
// screenshots at fixed moments, drives the pointer onto the button like a player would, and finishes.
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
    public static readonly Vector2 BallStart = new(-2.3f, 0.1f);
    public static readonly Vector2 BallEnd = new(5.4f, -0.2f);

    // Moments of the scripted run, in seconds from the scene's start.
    public const float FigurePopTime = 0.45f;
    public const float BallLaunchTime = 1.0f, BallFlightTime = 1.6f;

    public static readonly Color Sky = Color.FromHex("#DCE6F0");
    public static readonly Color Hills = Color.FromHex("#C3D1E0");
    public static readonly Color Floor = Color.FromHex("#B4C1CF");
    public static readonly Color FloorEdge = Color.FromHex("#8795A8");
    public static readonly Color Ink = Color.FromHex("#1C202B");
    public static readonly Color Accent = Color.FromHex("#E8402F");
    public static readonly Color ButtonNormal = Color.FromHex("#2F80ED");
    public static readonly Color ButtonHover = Color.FromHex("#55A0FF");
    public static readonly Color ButtonPressed = Color.FromHex("#1A56A8");

    /// <summary>The button in window pixels for a window of the given size (it keeps its size relative to the height).</summary>
    public static Rect ButtonRect(int width, int height)
    {
        float s = height / 720f;
        return Rect.FromCenter(new Vector2(width * 0.5f, height - 72f * s), new Vector2(260f * s, 68f * s));
    }

    /// <summary>Where a world point of this stage lands in a window of the given size (the camera sits at the origin).</summary>
    public static Vector2 WorldToScreen(Vector2 world, int width, int height)
    {
        float ppu = height / (2f * CameraSize);
        return new Vector2(width * 0.5f + world.X * ppu, height * 0.5f - world.Y * ppu);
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
        var fr = figure.AddComponent<StickFigureRenderer>();
        fr.color = Ink;
        fr.accent = Accent;

        var ball = new GameObject("KiBall");
        ball.transform.localPosition = new Vector3(BallStart, 0);
        var br = ball.AddComponent<KiBallRenderer>();
        br.sortingOrder = 5;
        ball.SetActive(false);

        var burst = new GameObject("Burst").AddComponent<ParticleBurst>();
        burst.sortingOrder = 10;

        var button = new GameObject("BurstButton").AddComponent<DemoButton>();
        button.label = "BURST!";

        new GameObject("Hud").AddComponent<DemoHud>();

        var director = new GameObject("Director").AddComponent<DemoDirector>();
        director.figure = figure;
        director.ball = ball;
        director.burst = burst;
        director.button = button;
    }
}

/// <summary>Runs the demo's script: the pop-in, the ball's flight, a pointer press on the button, the screenshots.</summary>
public sealed class DemoDirector : Behaviour
{
    public GameObject figure, ball;
    public ParticleBurst burst;
    public DemoButton button;

    protected override void Start()
    {
        button.onClick = BurstBall;
        StartCoroutine(IERun());
    }

    void BurstBall()
    {
        if (!ball.activeSelf) return;
        var p = ball.transform.position;
        burst.Burst(new Vector2(p.X, p.Y), 56);
        ball.SetActive(false);
    }

    IEnumerator IERun()
    {
        var session = LaunchSession.Of(World.Current);
        var figureScale = new Vector3(DemoScene.FigureScale, DemoScene.FigureScale, 1f);
        DemoTweens.Run(gameObject, 0f, DemoScene.FigurePopTime, DemoEase.OutBack, t => figure.transform.localScale = figureScale * t);

        yield return new WaitForSeconds(0.9f);
        session.RequestScreenshot();                       // the figure is up

        ball.SetActive(true);
        ball.transform.localPosition = new Vector3(DemoScene.BallStart, 0);
        ball.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        DemoTweens.Run(gameObject, 0f, 0.3f, DemoEase.OutQuad, t => { float s = 0.3f + 0.7f * t; ball.transform.localScale = new Vector3(s, s, 1f); });
        DemoTweens.Run(gameObject, 0f, DemoScene.BallFlightTime, DemoEase.InOutSine,
            t => ball.transform.localPosition = new Vector3(Vector2.Lerp(DemoScene.BallStart, DemoScene.BallEnd, t), 0));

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

// Drawing ------------------------------------------------------------------------------------------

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

/// <summary>Joint positions of a stick figure in a bouncing fighting stance with a jab now and then, in its own
/// units (feet on y = 0, facing +x, about 2.5 tall).</summary>
public struct StickPose
{
    public Vector2 hip, shoulder, neck, head, kneeL, footL, kneeR, footR, elbowL, handL, elbowR, handR, scarfMid, scarfTip;

    public const float HeadRadius = 0.32f, LimbWidth = 0.13f, BodyWidth = 0.16f;
    const float Thigh = 0.56f, Shin = 0.56f, UpperArm = 0.44f, Forearm = 0.42f;

    /// <summary>The middle joint of a two-bone limb from its root to its end; bend +1 puts it on the left of root->end.</summary>
    static Vector2 Joint(Vector2 root, Vector2 end, float a, float b, float bend)
    {
        var d = end - root;
        float len = d.Length();
        if (len < 1e-5f) return root + new Vector2(0f, -a);
        len = MathF.Min(len, (a + b) * 0.999f);
        var dir = d / d.Length();
        float along = (a * a - b * b + len * len) / (2f * len);
        float h = MathF.Sqrt(MathF.Max(0f, a * a - along * along));
        return root + dir * along + new Vector2(-dir.Y, dir.X) * (h * bend);
    }

    public static StickPose Compute(float time, float phase)
    {
        float w = time * 5f + phase;
        float bob = 0.06f * MathF.Sin(w);
        // A quick jab about every three seconds: near 0 most of the time, snapping to 1 and back.
        float jab = MathF.Pow(MathF.Max(0f, MathF.Sin(time * 2.1f + phase * 0.7f)), 12f);
        var p = new StickPose();
        p.hip = new Vector2(0.02f * MathF.Sin(w * 0.5f), 0.92f + bob);
        p.neck = p.hip + new Vector2(0.14f + 0.06f * jab, 0.88f);
        p.shoulder = p.neck + new Vector2(-0.02f, -0.12f);
        p.head = p.neck + new Vector2(0.07f, 0.33f);
        // Feet stay planted, front (L) foot forward; knees bend forward over them.
        p.footL = new Vector2(0.56f, 0f);
        p.footR = new Vector2(-0.5f, 0f);
        p.kneeL = Joint(p.hip, p.footL, Thigh, Shin, 1f);
        p.kneeR = Joint(p.hip, p.footR, Thigh, Shin, 1f);
        // Guard: the front fist at chin height, the rear one by the jaw; the jab throws the front fist out.
        var guardL = p.shoulder + new Vector2(0.42f, 0.02f + 0.04f * MathF.Sin(w + 1f));
        var punch = p.shoulder + new Vector2(0.84f, 0.08f);
        p.handL = Vector2.Lerp(guardL, punch, jab);
        p.handR = p.shoulder + new Vector2(0.3f, 0.16f + 0.03f * MathF.Sin(w + 2f));
        p.elbowL = Joint(p.shoulder, p.handL, UpperArm, Forearm, -1f);
        p.elbowR = Joint(p.shoulder, p.handR, UpperArm, Forearm, -1f);
        // The headband's tails flutter behind the head.
        p.scarfMid = p.head + new Vector2(-0.42f, -0.02f + 0.06f * MathF.Sin(w * 2f));
        p.scarfTip = p.head + new Vector2(-0.78f, 0.02f + 0.12f * MathF.Sin(w * 2f + 1f));
        return p;
    }
}

/// <summary>An animated stick figure drawn from StickPose: thick round limbs, a big head, an accent headband.</summary>
public sealed class StickFigureRenderer : Renderer
{
    public Color accent = DemoScene.Accent;
    /// <summary>Offsets the run cycle so a crowd does not move in lockstep.</summary>
    public float phase;

    public override void Draw(Graphics g)
    {
        var p = StickPose.Compute(Time.time, phase);
        Draw(g, in p, color, accent);
    }

    public static void Draw(Graphics g, in StickPose p, Color ink, Color accent)
    {
        const float lw = StickPose.LimbWidth;
        // Far-side limbs first, so the near ones overlap them.
        g.Line(p.shoulder, p.elbowR, lw, ink); g.Line(p.elbowR, p.handR, lw, ink);
        g.Line(p.hip, p.kneeR, lw, ink); g.Line(p.kneeR, p.footR, lw, ink);
        g.Line(p.hip, p.neck, StickPose.BodyWidth, ink);
        g.Line(p.hip, p.kneeL, lw, ink); g.Line(p.kneeL, p.footL, lw, ink);
        g.Line(p.shoulder, p.elbowL, lw, ink); g.Line(p.elbowL, p.handL, lw, ink);
        g.Line(p.head + new Vector2(-0.22f, 0.09f), p.scarfMid, 0.09f, accent);
        g.Line(p.scarfMid, p.scarfTip, 0.07f, accent);
        g.Circle(p.head, StickPose.HeadRadius, ink);
        g.Line(p.head + new Vector2(-0.31f, 0.09f), p.head + new Vector2(0.31f, 0.09f), 0.1f, accent);
    }
}

/// <summary>A glowing ball of energy: a coloured halo under an additive hot core.</summary>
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

/// <summary>A one-shot burst of sparks with gravity and fade; particles live in fixed arrays, so bursts allocate nothing.</summary>
public sealed class ParticleBurst : Renderer
{
    public const int Capacity = 128;
    public float gravity = -7f, drag = 1.6f, lifetime = 0.9f;
    public Color hot = Color.FromHex("#FFD23F"), cool = Color.FromHex("#FF5A1F");

    readonly Vector2[] pos = new Vector2[Capacity], vel = new Vector2[Capacity];
    readonly float[] age = new float[Capacity], life = new float[Capacity], size = new float[Capacity];
    int count;

    public int Alive => count;

    public void Burst(Vector2 worldOrigin, int n)
    {
        var local = worldOrigin - new Vector2(transform.position.X, transform.position.Y);
        for (int i = 0; i < n && count < Capacity; i++, count++)
        {
            float a = Rng.Range(0f, MathF.PI * 2f), speed = Rng.Range(2.5f, 7.5f);
            pos[count] = local;
            vel[count] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed + new Vector2(0f, 1.5f);
            age[count] = 0f;
            life[count] = lifetime * Rng.Range(0.6f, 1.1f);
            size[count] = Rng.Range(0.10f, 0.22f);
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime, k = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count; i++)
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                count--;
                pos[i] = pos[count]; vel[i] = vel[count]; age[i] = age[count]; life[i] = life[count]; size[i] = size[count];
                i--;
                continue;
            }
            vel[i] = vel[i] * k + new Vector2(0f, gravity * dt);
            pos[i] += vel[i] * dt;
        }
    }

    public override void Draw(Graphics g)
    {
        for (int i = 0; i < count; i++)
        {
            float t = age[i] / life[i];
            var c = Color.Lerp(hot, cool, t);
            float r = size[i] * (1f - 0.5f * t);
            g.Glow(pos[i], r * 2.6f, c.WithAlpha(0.7f * (1f - t)), c.WithAlpha(0f));
            g.Circle(pos[i], r, c.WithAlpha(1f - t * t));
        }
        g.SetBlend(BlendMode.Additive);
        for (int i = 0; i < count; i++)
        {
            float t = age[i] / life[i];
            g.Circle(pos[i], size[i] * 0.45f * (1f - t), new Color(1f, 1f, 0.9f, 1f - t));
        }
        g.SetBlend(BlendMode.Alpha);
    }
}

// UI ----------------------------------------------------------------------------------------------

/// <summary>The title and a hint line, drawn in window pixels over the stage.</summary>
public sealed class DemoHud : Behaviour, IRenderPass
{
    public int RenderOrder => 90;
    static readonly Color Title = Color.FromHex("#1C202B"), Hint = Color.FromHex("#3A4558");

    protected override void OnEnable() => World.Current.AddRenderPass(this);
    protected override void OnDisable() => World.Current.RemoveRenderPass(this);

    public void Render(Graphics g)
    {
        float s = g.Height / 720f;
        g.Text("STICKSTORM", new Vector2(g.Width * 0.5f, 26f * s), 64f * s, Title, new Vector2(0.5f, 0f), font: 1);
        g.Text("Engine demo \u2014 hover the button and press it to burst the ki ball", new Vector2(g.Width * 0.5f, 98f * s), 22f * s, Hint, new Vector2(0.5f, 0f));
    }
}

/// <summary>A rounded button in window pixels: lighter under the pointer, darker while held, clicks on release inside.</summary>
public sealed class DemoButton : Behaviour, IRenderPass, IPressable
{
    public string label = "BUTTON";
    public Action onClick;
    public int RenderOrder => 100;
    public bool hovered, held;
    public int clicks;
    bool pressStartedInside;

    protected override void OnEnable() => World.Current.AddRenderPass(this);
    protected override void OnDisable() => World.Current.RemoveRenderPass(this);

    Rect Bounds { get { var s = World.Current.ScreenSize; return DemoScene.ButtonRect(s.w, s.h); } }

    public bool CanPress => isActiveAndEnabled;
    public void Press() { clicks++; onClick?.Invoke(); }

    protected override void Update()
    {
        var input = World.Current.input;
        bool inside = Bounds.Contains(Input.mousePosition);
        hovered = inside;
        if (inside) input.pointerOverUI = true;
        if (Input.GetMouseButtonDown(0) && inside) { pressStartedInside = true; input.pressConsumedByUI = true; }
        held = pressStartedInside && inside && Input.GetMouseButton(0);
        if (Input.GetMouseButtonUp(0))
        {
            if (pressStartedInside && inside) Press();
            pressStartedInside = false;
        }
    }

    public void Render(Graphics g)
    {
        var r = Bounds;
        float s = r.height / 68f;
        var fill = held ? DemoScene.ButtonPressed : hovered ? DemoScene.ButtonHover : DemoScene.ButtonNormal;
        // A darker lip under the face; the face sinks onto it while held.
        float sink = held ? 4f * s : 0f;
        g.Rect(new Rect(r.x, r.y + 6f * s, r.width, r.height), new Color(0.06f, 0.18f, 0.4f, 1f), 18f * s);
        var face = new Rect(r.x, r.y + sink, r.width, r.height);
        g.Rect(face, fill, 18f * s);
        g.RectLines(face, 2f * s, new Color(1f, 1f, 1f, 0.35f), 18f * s);
        g.Text(label, face.center, 34f * s, Color.white, new Vector2(0.5f, 0.5f), font: 1);
    }
}

// Tweens -------------------------------------------------------------------------------------------

public enum DemoEase { Linear, OutQuad, InOutSine, OutBack }

/// <summary>The demo's own small tween: drives a value from 0 to 1 over a duration with an ease, landing exactly on 1.</summary>
public sealed class DemoTween : Behaviour
{
    public float delay, duration = 1f, elapsed;
    public DemoEase ease;
    public Action<float> apply;

    public static float Evaluate(DemoEase e, float t)
    {
        t = Mathf.Clamp01(t);
        switch (e)
        {
            case DemoEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case DemoEase.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case DemoEase.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            default: return t;
        }
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed < delay) return;
        float t = duration <= 0f ? 1f : (elapsed - delay) / duration;
        if (t >= 1f) { apply?.Invoke(1f); Destroy(this); return; }
        apply?.Invoke(Evaluate(ease, t));
    }
}

public static class DemoTweens
{
    public static DemoTween Run(GameObject host, float delay, float duration, DemoEase ease, Action<float> apply)
    {
        var tw = host.AddComponent<DemoTween>();
        tw.delay = delay; tw.duration = duration; tw.ease = ease; tw.apply = apply;
        apply(Evaluate0(ease));
        return tw;
    }

    static float Evaluate0(DemoEase e) => DemoTween.Evaluate(e, 0f);
}
