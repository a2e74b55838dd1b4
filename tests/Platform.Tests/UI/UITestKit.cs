// Helpers for the widget tests: a headless game with one canvas, a finger that taps, holds and drags in
// window pixels, and a drawing backend that writes down what was drawn and where the scissor was.
using System.Numerics;

namespace Stickstorm.Platform.Tests.UI;

/// <summary>
/// Owns the headless host and one canvas for the length of a test. The pointer helpers set the
/// input first and then run a single frame, so a test reads the outcome straight after the call.
/// Disposing the scene disposes the host.
/// </summary>
internal sealed class UIScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Canvas canvas;

    public UIScene(int width = 1280, int height = 720, float match = 0.5f)
    {
        // The host comes first because the canvas is built without being handed a world. One frame
        // is then run, so tests begin with a canvas that has been through a frame.
        host = new HeadlessHost(width: width, height: height);
        canvas = UIBuild.Canvas("Canvas", 0, match);
        host.Step();
    }

    public World World => host.world;
    public Transform Root => canvas.transform;
    public InputState Input => host.world.input;

    public void Step(int frames = 1) => host.StepFrames(frames);

    /// <summary>A plain raycast image (a panel) at a canvas position relative to the canvas centre.</summary>
    public Image Panel(string name, Vector2 pos, Vector2 size, Transform parent = null)
        => UIBuild.Image(name, parent ?? Root, UISprites.Panel, Color.white, pos, size);

    /// <summary>
    /// The name doubles as the label, so a test can press the button by name and also find that
    /// text among the drawing calls.
    /// </summary>
    public Button Button(string name, Vector2 pos, Vector2 size, Action onClick = null, Transform parent = null)
        => UIBuild.Button(name, parent ?? Root, name, pos, size, onClick);

    /// <summary>
    /// Works from any component on the widget's object. The position is worked out at the time of
    /// the call, so moving or scrolling the widget makes an earlier result stale.
    /// </summary>
    public Vector2 Center(Component c) => c.gameObject.GetComponent<RectTransform>().ScreenCenter();

    public void Down(Vector2 screen) { host.PointerDownScreen(screen); host.Step(); }
    public void Move(Vector2 screen) { host.PointerMoveScreen(screen); host.Step(); }
    public void Up(Vector2 screen) { host.PointerUpScreen(screen); host.Step(); }

    /// <summary>
    /// Press and release fall in two separate frames, so a tap takes two.
    /// </summary>
    public void Tap(Vector2 screen) { Down(screen); Up(screen); }
    public void Tap(Component c) => Tap(Center(c));

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> (one frame each), and
    /// releases there unless <paramref name="release"/> is false.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, bool release = true)
    {
        Down(from);
        // Starting at 1 skips the point already pressed, and the last step lands exactly on the
        // target. The cast avoids integer division, which would give 0 until the final step. Fewer
        // steps over the same distance mean a faster finger.
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up(to);
    }

    public void Type(string s) { host.world.input.TypeText(s); host.Step(); }

    public void Dispose() => host.Dispose();
}

/// <summary>A behaviour that notes, in its own Update, what the game code sees of the UI this frame.</summary>
internal sealed class InputWatcher : Behaviour
{
    public readonly List<(int frame, bool over, bool consumed, bool down)> seen = new();
    public Func<bool> probe;
    /// <summary>
    /// Filled only in frames where a probe is set, so its indices need not match those of seen;
    /// tests read the last entry.
    /// </summary>
    public readonly List<bool> probed = new();

    protected internal override void Update()
    {
        seen.Add((Time.frameCount, Input.IsPointerOverUI, Input.PressConsumedByUI, Input.GetMouseButtonDown(0)));
        if (probe is not null) probed.Add(probe());
    }
}

/// <summary>Writes down the drawing calls in window pixels.</summary>
internal sealed class RecordingBackend(int width = 1280, int height = 720) : IDrawBackend
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    /// <summary>
    /// The scissor is the one in force when the call was made, or null when there was none.
    /// </summary>
    public readonly List<(string kind, Rect rect, Color color, Rect? scissor)> calls = new();
    public readonly List<(string text, Vector2 at, float size)> texts = new();
    public readonly List<Rect?> scissors = new();
    Rect? scissor;

    void Note(string kind, Rect r, Color c) => calls.Add((kind, r, c, scissor));

    public void SetBlend(BlendMode mode) { }
    /// <summary>
    /// Keeps the box around the two end points without the thickness, so a level line has a height
    /// of 0.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Note("line", new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y)), c);
    public void Circle(Vector2 center, float radius, Color c) => Note("circle", Rect.FromCenter(center, new Vector2(radius * 2f)), c);
    public void CircleGradient(Vector2 center, float radius, Color inner, Color outer) => Note("glow", Rect.FromCenter(center, new Vector2(radius * 2f)), inner);
    /// <summary>
    /// The rectangle is the box of the full outer circle, whatever the arc; the angles go into
    /// rings, and the inner radius is not kept.
    /// </summary>
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c)
    {
        Note("ring", Rect.FromCenter(center, new Vector2(outerRadius * 2f)), c);
        rings.Add((startDeg, endDeg));
    }
    public readonly List<(float start, float end)> rings = new();
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Note("tri", default, col);
    public void RectRounded(Rect r, float radius, Color c) => Note("rect", r, c);
    public void RectRoundedLines(Rect r, float radius, float thickness, Color c) => Note("rectlines", r, c);
    /// <summary>
    /// The noted rectangle has a width of 0 and the font size as height, so it marks where the text
    /// starts and not how far it runs.
    /// </summary>
    public void Text(string text, Vector2 topLeft, float size, Color c, int font) { Note("text", new Rect(topLeft.X, topLeft.Y, 0, size), c); texts.Add((text, topLeft, size)); }
    /// <summary>
    /// A fixed width of 0.55 of the size per character keeps layouts independent of real fonts:
    /// five characters at size 20 measure 55 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size, int font) => new(text.Length * size * 0.55f, size);
    public void Scissor(Rect? r) { scissor = r; scissors.Add(r); }
    /// <summary>Take outlined text as one call (as the window's backend does), or leave it to the default passes.</summary>
    public bool outlinesInOnePass;
    public readonly List<(string text, Vector2 at, Color fill, Color outline, float width)> outlined = new();
    public void TextOutlined(string text, Vector2 topLeft, float size, Color fill, Color outline, float width, int font)
    {
        // Handing over to the default passes leaves the outlined list untouched; that list fills
        // only in one-pass mode, which in turn adds nothing to texts.
        if (!outlinesInOnePass) { Graphics.OutlinePasses(this, text, topLeft, size, fill, outline, width, font); return; }
        Note("outlined", new Rect(topLeft.X, topLeft.Y, 0, size), fill);
        outlined.Add((text, topLeft, fill, outline, width));
    }

    /// <summary>
    /// The scissor in force is kept, so calls made after clearing still carry it until the next
    /// Scissor call.
    /// </summary>
    public void Clear() { calls.Clear(); texts.Clear(); scissors.Clear(); rings.Clear(); }
}

internal static class Approx
{
    /// <summary>
    /// A difference equal to the tolerance passes. NaN fails, since the comparison with it is
    /// false.
    /// </summary>
    public static void Equal(float expected, float actual, float tol = 0.01f, string what = "")
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"{what} expected {expected} but was {actual}");

    /// <summary>
    /// Measures the straight distance, so errors on both axes add up: 0.008 on each gives about
    /// 0.0113 and fails at 0.01.
    /// </summary>
    public static void Equal(Vector2 expected, Vector2 actual, float tol = 0.01f, string what = "")
        => Assert.True(Vector2.Distance(expected, actual) <= tol, $"{what} expected {expected} but was {actual}");

    /// <summary>
    /// Position and size are compared one by one, so each of the four values may be off by the full
    /// tolerance.
    /// </summary>
    public static void Equal(Rect expected, Rect actual, float tol = 0.01f, string what = "")
        => Assert.True(MathF.Abs(expected.x - actual.x) <= tol && MathF.Abs(expected.y - actual.y) <= tol
                       && MathF.Abs(expected.width - actual.width) <= tol && MathF.Abs(expected.height - actual.height) <= tol,
            $"{what} expected {expected} but was {actual}");
}
