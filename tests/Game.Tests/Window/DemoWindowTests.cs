// The real executable in a real window: the demo's scripted run under X (Xvfb on a headless machine) writes
// its screenshots and exits; these tests read the pictures back and check that the stage was drawn as built.
using System.Numerics;
using Stickstorm.Game.Scenes;
using Stickstorm.Platform;

namespace Stickstorm.Game.Tests.Window;

/// <summary>Runs the demo once for all the tests of the class (only when one of them actually runs).</summary>
public class DemoRun : IDisposable
{
    /// <summary>Window size to ask for; null runs with the game's default.</summary>
    protected virtual (int w, int h)? Size => null;

    public const int ExpectedShots = 4;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    readonly Lazy<Result> result;
    readonly string root = Path.Combine(Path.GetTempPath(), "stickstorm-window-" + Guid.NewGuid().ToString("N"));

    public sealed record Result(GameProcess.Outcome Process, string ShotDir, string DataDir, string[] Files)
    {
        public int ExitCode => Process.ExitCode;
        public string Stdout => Process.Stdout;
        public string Stderr => Process.Stderr;
        public string Describe() => Process.Describe();
    }

    public DemoRun() { result = new Lazy<Result>(Execute); }

    public Result Get() => result.Value;

    Result Execute()
    {
        string shots = Path.Combine(root, "shots"), data = Path.Combine(root, "data");
        Directory.CreateDirectory(root);
        var args = new List<string> { "--demo", "--screenshot-dir", shots, "--exit-when-done", "--data-dir", data };
        if (Size is (int w, int h)) args.AddRange(new[] { "--width", w.ToString(), "--height", h.ToString() });
        var p = GameProcess.RunOnDisplay(args, Timeout, root, () => { if (Directory.Exists(shots)) Directory.Delete(shots, true); });
        var files = Directory.Exists(shots) ? Directory.GetFiles(shots).Select(Path.GetFileName).Order().ToArray() : Array.Empty<string>();
        return new Result(p, shots, data, files);
    }

    public void Dispose()
    {
        try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The same run in a smaller window than the default.</summary>
public sealed class SmallWindowDemoRun : DemoRun
{
    public const int Width = 960, Height = 540;
    protected override (int w, int h)? Size => (Width, Height);
}

/// <summary>Reading a run's pictures.</summary>
public abstract class DemoPictures(DemoRun run)
{
    protected DemoRun.Result Ran()
    {
        var r = run.Get();
        Assert.True(r.ExitCode == 0, r.Describe());
        return r;
    }

    protected PngImage Shot(int n)
    {
        var r = Ran();
        string path = Path.Combine(r.ShotDir, $"shot-{n:000}.png");
        Assert.True(File.Exists(path), $"missing {path}; files: [{string.Join(", ", r.Files)}]\n{r.Describe()}");
        return PngReader.Read(path);
    }

    protected static bool IsInk((byte r, byte g, byte b) p) => p.r < 70 && p.g < 70 && p.b < 80;

    /// <summary>Orange and yellow energy (the ki ball's halo, the sparks); the sky, the floor and the red headband are not.</summary>
    protected static bool IsWarm((byte r, byte g, byte b) p) => p.r > 200 && p.g > 110 && p.b < 150 && p.r - p.b > 90;

    protected static bool Near((byte r, byte g, byte b) p, Color c, int tol) =>
        Math.Abs(p.r - c.R8) <= tol && Math.Abs(p.g - c.G8) <= tol && Math.Abs(p.b - c.B8) <= tol;

    protected static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
                if (test(img[x, y])) n++;
        return n;
    }

    /// <summary>The fighter's box in window pixels: about 2.7 units tall and 1.7 wide at its scale, on the ground line.</summary>
    protected static (int x0, int y0, int x1, int y1) FigureBox(int w, int h)
    {
        var feet = DemoScene.WorldToScreen(DemoScene.FigurePosition, w, h);
        float ppu = h / (2f * DemoScene.CameraSize) * DemoScene.FigureScale;
        return ((int)(feet.X - 0.7f * ppu), (int)(feet.Y - 2.9f * ppu), (int)(feet.X + 1.0f * ppu), (int)feet.Y + 4);
    }

    /// <summary>A patch of the button's face left of the label, below the gloss band and clear of the corners even
    /// while the button is shrunk under the finger.</summary>
    protected static (int x0, int y0, int x1, int y1) ButtonPatch(int w, int h)
    {
        var rect = DemoScene.ButtonRect(w, h);
        float s = h / 720f;
        return ((int)(rect.x + 24 * s), (int)(rect.center.Y + 6 * s), (int)(rect.x + 54 * s), (int)(rect.center.Y + 16 * s));
    }
}

public sealed class DemoWindowTests(DemoRun run) : DemoPictures(run), IClassFixture<DemoRun>
{
    const int W = TestDisplay.Width, H = TestDisplay.Height;

    static Vector2 Screen(Vector2 world) => DemoScene.WorldToScreen(world, W, H);

    [WindowFact]
    public void Scripted_run_writes_one_window_sized_png_per_moment_and_exits()
    {
        var r = Ran();
        var expected = Enumerable.Range(1, DemoRun.ExpectedShots).Select(i => $"shot-{i:000}.png").ToArray();
        Assert.Equal(expected, r.Files);   // nothing half-written left behind
        for (int i = 1; i <= DemoRun.ExpectedShots; i++)
        {
            var img = Shot(i);
            Assert.Equal((W, H), (img.Width, img.Height));
        }
        Assert.True(Directory.Exists(r.DataDir), "the data folder given with --data-dir was not created");
    }

    [WindowFact]
    public void Every_shot_shows_a_drawn_stage_not_a_blank_frame()
    {
        for (int i = 1; i <= DemoRun.ExpectedShots; i++)
        {
            var img = Shot(i);
            var (colours, variance) = img.Variety();
            Assert.True(colours > 150, $"shot {i}: only {colours} distinct colours");
            Assert.True(variance > 100, $"shot {i}: brightness variance {variance:0.0} looks flat");
        }
    }

    [WindowFact]
    public void Stick_figure_stands_where_the_scene_puts_it_on_the_sky_backdrop()
    {
        var img = Shot(1);
        var (x0, y0, x1, y1) = FigureBox(W, H);
        int ink = Count(img, x0, y0, x1, y1, IsInk);
        Assert.True(ink > 3000, $"only {ink} ink-dark pixels in the figure's box ({x0},{y0})-({x1},{y1})");

        // The same box mirrored to the right half of the stage is empty sky and hills: no figure there.
        int mx0 = W - x1, mx1 = W - x0;
        int stray = Count(img, mx0, y0, mx1, y1, IsInk);
        Assert.True(stray < 50, $"{stray} ink-dark pixels where no figure stands");

        // Open sky between the title and the hills is the camera's background colour.
        int sky = Count(img, W - 200, 150, W - 40, 250, p => Near(p, DemoScene.Sky, 3));
        Assert.True(sky > 160 * 100 * 0.98, $"the sky area has only {sky} pixels of the background colour");
    }

    [WindowFact]
    public void Button_is_normal_then_pressed_while_held_then_hovered_after_release()
    {
        var (x0, y0, x1, y1) = ButtonPatch(W, H);
        int area = (x1 - x0) * (y1 - y0);
        void Expect(int shot, Color c, string state)
        {
            int hits = Count(Shot(shot), x0, y0, x1, y1, p => Near(p, c, 6));
            Assert.True(hits > area * 0.9, $"shot {shot}: button face is not the {state} colour ({hits}/{area} pixels)");
        }
        Expect(2, DemoScene.ButtonNormal, "normal");
        Expect(3, DemoScene.ButtonPressed, "pressed");
        Expect(4, DemoScene.ButtonHover, "hover");
    }

    [WindowFact]
    public void Ki_ball_flies_across_and_bursts_into_sparks_after_the_click()
    {
        var end = Screen(DemoScene.BallEnd);
        var mid = Screen(Vector2.Lerp(DemoScene.BallStart, DemoScene.BallEnd, 0.5f));
        int R = 90;
        int WarmAround(PngImage img, Vector2 c, int r) => Count(img, (int)c.X - r, (int)c.Y - r, (int)c.X + r, (int)c.Y + r, IsWarm);

        var first = Shot(1);
        Assert.True(WarmAround(first, end, R) == 0, "energy at the ball's end point before it was thrown");

        int midWarm = WarmAround(Shot(2), mid, R);
        Assert.True(midWarm > 800, $"mid-flight: only {midWarm} warm pixels around the middle of the ball's path");

        var held = Shot(3);
        int ballWaiting = WarmAround(held, end, R);
        Assert.True(ballWaiting > 800, $"before the click the ball should wait at its end point ({ballWaiting} warm pixels)");

        // After the click the ball is gone and the sparks have spread well beyond its size.
        var burst = Shot(4);
        int spread = WarmAround(burst, end, 200) - WarmAround(burst, end, 40);
        int heldSpread = WarmAround(held, end, 200) - WarmAround(held, end, 40);
        Assert.True(spread > heldSpread + 1500, $"no burst: {spread} warm pixels away from the centre after the click, {heldSpread} before");
    }
}

/// <summary>The window follows the size asked for, and the stage and the UI scale with it.</summary>
public sealed class SmallWindowDemoTests(SmallWindowDemoRun run) : DemoPictures(run), IClassFixture<SmallWindowDemoRun>
{
    const int W = SmallWindowDemoRun.Width, H = SmallWindowDemoRun.Height;

    [WindowFact]
    public void Shots_have_the_window_size_and_the_stage_and_button_scale_with_it()
    {
        for (int i = 1; i <= DemoRun.ExpectedShots; i++)
        {
            var img = Shot(i);
            Assert.Equal((W, H), (img.Width, img.Height));
        }
        var first = Shot(1);
        var (x0, y0, x1, y1) = FigureBox(W, H);
        int ink = Count(first, x0, y0, x1, y1, IsInk);
        int area = (x1 - x0) * (y1 - y0);
        Assert.True(ink > area / 12, $"only {ink} ink-dark pixels in the scaled figure box ({x0},{y0})-({x1},{y1})");

        var (bx0, by0, bx1, by1) = ButtonPatch(W, H);
        int patch = (bx1 - bx0) * (by1 - by0);
        int normal = Count(Shot(2), bx0, by0, bx1, by1, p => Near(p, DemoScene.ButtonNormal, 6));
        Assert.True(normal > patch * 0.9, $"the scaled button is not where expected ({normal}/{patch} pixels of its colour)");
        int pressed = Count(Shot(3), bx0, by0, bx1, by1, p => Near(p, DemoScene.ButtonPressed, 6));
        Assert.True(pressed > patch * 0.9, $"the scripted press missed the scaled button ({pressed}/{patch} pixels pressed)");
    }
}
