// The battle in the real window, from the first frame to the end screen: the executable plays level 5 with the
// bot under X (Xvfb on a headless machine), writes its pictures at the start banner, in the fight and on the end
// screen, and exits; these tests read the pictures back. The single pieces (the banner, a skill in flight with
// the HUD around it, the victory screen, each at several window sizes) are checked on their own, in seconds,
// by the scene tests (SceneWindowTests); this run checks that a whole battle gets there.
namespace Stickstorm.Game.Tests.Window;

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!TestDisplay.CanProvide(out string why)) Skip = why;
    }
}

public enum Moment { Banner, Fight, End }

/// <summary>One way of running the scripted battle, and the pictures it should write in order.</summary>
public sealed record BattleRunKind(string Name, int Width, int Height, (int w, int h)? ResizeTo)
{
    public static readonly BattleRunKind[] All =
    {
        new("default", new LaunchOptions().Width, new LaunchOptions().Height, null),
    };

    public static BattleRunKind Named(string name) => Array.Find(All, k => k.Name == name) ?? throw new ArgumentException(name);

    public IReadOnlyList<string> Arguments(string shots, string data)
    {
        var args = new List<string> { "--battle", "--hero", "1", "--level", "5", "--autoplay", "--screenshot-dir", shots, "--exit-when-done", "--data-dir", data };
        if (Width != new LaunchOptions().Width || Height != new LaunchOptions().Height)
            args.AddRange(new[] { "--width", Width.ToString(), "--height", Height.ToString() });
        if (ResizeTo is (int w, int h)) args.AddRange(new[] { "--resize-in-fight", $"{w}x{h}" });
        return args;
    }

    public IReadOnlyList<(Moment moment, int w, int h)> Shots => ResizeTo is (int rw, int rh)
        ? new[] { (Moment.Banner, Width, Height), (Moment.Fight, Width, Height), (Moment.Fight, rw, rh), (Moment.End, rw, rh) }
        : new[] { (Moment.Banner, Width, Height), (Moment.Fight, Width, Height), (Moment.End, Width, Height) };
}

/// <summary>Runs each kind of battle once for the whole class. The first test to need a run starts all of them side by
/// side (each in its own display): a battle plays in real time, so three at once take as long as one.</summary>
public sealed class BattleWindowRuns : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    readonly string root = Path.Combine(Path.GetTempPath(), "stickstorm-battle-window-" + Guid.NewGuid().ToString("N"));
    readonly Lazy<Dictionary<string, Task<Result>>> runs;
    readonly Dictionary<(int, int), BattleLayout> layouts = new();

    public sealed record Result(BattleRunKind Kind, GameProcess.Outcome Process, string ShotDir, string DataDir, string[] Files)
    {
        public int ExitCode => Process.ExitCode;
        public string Describe() => $"{Kind.Name} run: pictures [{string.Join(", ", Files)}], {Process.Describe()}";
    }

    public BattleWindowRuns()
    {
        runs = new(() => BattleRunKind.All.ToDictionary(k => k.Name, k => Task.Factory.StartNew(() => Execute(k), TaskCreationOptions.LongRunning)));
    }

    public Result Get(string kind) => runs.Value[kind].GetAwaiter().GetResult();

    /// <summary>Where the game puts its parts in a window of this size (from the scene itself, headless).</summary>
    public BattleLayout Layout(int w, int h)
    {
        if (!layouts.TryGetValue((w, h), out var l)) layouts[(w, h)] = l = BattleLayout.At(w, h);
        return l;
    }

    Result Execute(BattleRunKind kind)
    {
        string dir = Path.Combine(root, kind.Name.Replace(':', '-'));
        string shots = Path.Combine(dir, "shots"), data = Path.Combine(dir, "data");
        var p = GameProcess.RunOnDisplay(kind.Arguments(shots, data), Timeout, dir, () =>
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
        });
        var files = Directory.Exists(shots) ? Directory.GetFiles(shots).Select(Path.GetFileName).Order().ToArray() : Array.Empty<string>();
        return new Result(kind, p, shots, data, files);
    }

    public void Dispose()
    {
        if (runs.IsValueCreated)
            try { Task.WaitAll(runs.Value.Values.ToArray()); } catch (AggregateException) { }
        try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class BattleWindowTests(BattleWindowRuns runs) : IClassFixture<BattleWindowRuns>
{
    // ---- reading the pictures ----------------------------------------------------------------------------

    BattleWindowRuns.Result Ran(string kind)
    {
        var r = runs.Get(kind);
        Assert.True(r.ExitCode == 0, r.Describe());
        return r;
    }

    /// <summary>The n-th picture (from 1) of the run, with the moment and the size it should show.</summary>
    (PngImage img, Moment moment, BattleLayout layout) Shot(string kind, int n)
    {
        var r = Ran(kind);
        string path = Path.Combine(r.ShotDir, $"shot-{n:000}.png");
        Assert.True(File.Exists(path), $"missing {path}\n{r.Describe()}");
        var (moment, w, h) = r.Kind.Shots[n - 1];
        return (PngReader.Read(path), moment, runs.Layout(w, h));
    }

    internal static bool IsInk((byte r, byte g, byte b) p) => p.r < 42 && p.g < 42 && p.b < 58;
    /// <summary>The start banner's red ribbon (the sky, the floors and the fighters' red accents are far smaller or duller).</summary>
    internal static bool IsRibbonRed((byte r, byte g, byte b) p) => p.r > 170 && p.r - p.g > 90 && p.r - p.b > 90;
    /// <summary>Gold energy drawn additively: a ki ball's halo and hot core, an aura; no floor of any map is this bright and warm.</summary>
    internal static bool IsEnergy((byte r, byte g, byte b) p) => p.r >= 240 && p.g >= 185 && p.b <= 215 && p.r - p.b >= 40;
    // The end screen may sit under the dimmed cover of a pointer hint, so its colours are judged by their mix.
    /// <summary>The end screen's navy panel.</summary>
    internal static bool IsPanelNavy((byte r, byte g, byte b) p) => p.r < 70 && p.b is >= 20 and < 120 && p.b > p.r * 1.35f && p.b > p.g * 1.2f;
    /// <summary>The victory title's gold ribbon (no sky of any map is as little blue).</summary>
    internal static bool IsTitleGold((byte r, byte g, byte b) p) => p.r > 90 && p.g > p.r * 0.55f && p.g < p.r * 0.8f && p.b < p.r * 0.26f;

    internal static bool Near((byte r, byte g, byte b) p, Color c, int tol) =>
        Math.Abs(p.r - c.R8) <= tol && Math.Abs(p.g - c.G8) <= tol && Math.Abs(p.b - c.B8) <= tol;

    internal static int Count(PngImage img, Rect r, Func<(byte r, byte g, byte b), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(img.Height, (int)MathF.Ceiling(r.yMax)); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(img.Width, (int)MathF.Ceiling(r.xMax)); x++)
                if (test(img[x, y])) n++;
        return n;
    }

    internal static double Share(PngImage img, Rect r, Func<(byte r, byte g, byte b), bool> test) =>
        Count(img, r, test) / (double)Math.Max(1f, r.width * r.height);

    /// <summary>Pixels passing the test in the part of the arena the HUD leaves free; the floor only, when asked
    /// (bright skies and suns are not energy).</summary>
    internal static int CountInArena(PngImage img, BattleLayout l, Func<(byte r, byte g, byte b), bool> test, bool floorOnly = false)
    {
        int n = 0;
        for (int y = floorOnly ? Math.Max(0, (int)l.HorizonY + 1) : 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (l.InArena(x, y) && test(img[x, y])) n++;
        return n;
    }

    static Rect Shrink(Rect r, float k) => Rect.FromCenter(r.center, r.size * k);

    // ---- the tests -----------------------------------------------------------------------------------------

    [WindowTheory]
    [InlineData("default")]
    public void The_run_writes_one_drawn_picture_per_moment_at_the_window_size_of_that_moment_and_exits(string kind)
    {
        var r = Ran(kind);
        var expected = Enumerable.Range(1, r.Kind.Shots.Count).Select(i => $"shot-{i:000}.png").ToArray();
        // An extra picture would be the revive offer: the bot fell on a level it should win.
        Assert.True(expected.SequenceEqual(r.Files), $"expected [{string.Join(", ", expected)}]\n{r.Describe()}");
        for (int i = 1; i <= expected.Length; i++)
        {
            var (img, moment, layout) = Shot(kind, i);
            Assert.Equal((layout.Width, layout.Height), (img.Width, img.Height));
            var (colours, variance) = img.Variety();
            Assert.True(colours > 300 && variance > 150, $"{moment} picture {i}: {colours} colours, brightness variance {variance:0} look blank");
        }
        Assert.True(Directory.Exists(r.DataDir), "the data folder given with --data-dir was not created");
    }

    [WindowTheory]
    [InlineData("default")]
    public void The_last_picture_is_the_victory_screen_in_its_place(string kind)
    {
        var r = Ran(kind);
        var (end, moment, l) = Shot(kind, r.Kind.Shots.Count);
        Assert.Equal(Moment.End, moment);
        double navy = Share(end, Shrink(l.EndPanel, 0.9f), IsPanelNavy);
        Assert.True(navy > 0.4, $"only {navy:P0} of the end panel's place {l.EndPanel} is the panel's navy");
        double gold = Share(end, Shrink(l.EndTitle, 0.8f), IsTitleGold);
        Assert.True(gold > 0.3, $"only {gold:P0} of the title's place {l.EndTitle} is the victory ribbon's gold");
        var (fight, _, fl) = Shot(kind, r.Kind.Shots.Count - 1);
        double before = Share(fight, Shrink(fl.EndPanel, 0.9f), IsPanelNavy);
        Assert.True(before < 0.25, $"{before:P0} of the end panel's place was navy already in the fight");
    }
}
