// The battle's pieces in the real window, each shown alone with --scene (seconds each, side by side) instead of
// waiting for them in a whole battle: the start banner, a hero skill in flight among the fighters with the HUD
// around it, the victory screen, and an enemy cycling its skills. Each is pictured in a 1280x720 window that is
// then resized to 4:3 (the "default" and "resized" pictures) and in a window that is 4:3 from the start; the tests
// look for each part where the game's own layout puts it at that size (BattleLayout, read headless).
namespace Stickstorm.Game.Tests.Window;

/// <summary>One scene run: the scene and how its window is sized ("resized": 1280x720, then 1024x768; "4:3": 1024x768).</summary>
public sealed record SceneRun(string Scene, string Sizing)
{
    public const int W = 1280, H = 720, SmallW = 1024, SmallH = 768;

    public IReadOnlyList<string> Arguments(string shots, string data)
    {
        var args = new List<string> { "--scene", Scene, "--screenshot-dir", shots, "--exit-when-done", "--data-dir", data };
        args.AddRange(Sizing == "4:3" ? new[] { "--width", $"{SmallW}", "--height", $"{SmallH}" } : new[] { "--resize-in-fight", $"{SmallW}x{SmallH}" });
        return args;
    }

    /// <summary>The window size of each picture a piece of <paramref name="perSize"/> pictures writes.</summary>
    public IReadOnlyList<(int w, int h)> Sizes(int perSize) =>
        Enumerable.Repeat((SmallW, SmallH), Sizing == "4:3" ? perSize : 0)
            .Concat(Enumerable.Repeat((W, H), Sizing == "4:3" ? 0 : perSize))
            .Concat(Enumerable.Repeat((SmallW, SmallH), Sizing == "4:3" ? 0 : perSize)).ToArray();
}

/// <summary>Starts every scene run when the first test needs one (three at a time); each test waits for its own.</summary>
public sealed class SceneWindowRuns : IDisposable
{
    public const string Banner = "screen:banner", Skill = "skill:special1", Victory = "screen:victory", Enemy = "enemy:bandit";
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    readonly string root = Path.Combine(Path.GetTempPath(), "stickstorm-scene-window-" + Guid.NewGuid().ToString("N"));
    readonly Dictionary<SceneRun, Task<Result>> runs = new();
    readonly Dictionary<(int, int), Lazy<BattleLayout>> layouts = new();

    public sealed record Result(SceneRun Run, GameProcess.Outcome Process, string ShotDir, string[] Files)
    {
        public string Describe() => $"{Run.Scene} ({Run.Sizing}): pictures [{string.Join(", ", Files)}], {Process.Describe()}";
    }

    public SceneWindowRuns()
    {
        foreach (var scene in new[] { Banner, Skill, Victory })
            foreach (var sizing in new[] { "resized", "4:3" })
                Start(new SceneRun(scene, sizing));
        Start(new SceneRun(Enemy, "4:3"));
        foreach (var size in new[] { (SceneRun.W, SceneRun.H), (SceneRun.SmallW, SceneRun.SmallH) })
            layouts[size] = new Lazy<BattleLayout>(() => BattleLayout.At(size.Item1, size.Item2));
    }

    // A few at a time: all seven at once would load the machine enough to upset the other window tests beside them,
    // and the whole battle run takes longer than three rounds of them anyway.
    readonly SemaphoreSlim slots = new(3);

    void Start(SceneRun run) => runs[run] = Task.Run(() =>
    {
        slots.Wait();
        try { return Execute(run); }
        finally { slots.Release(); }
    });

    Result Execute(SceneRun run)
    {
        string dir = Path.Combine(root, run.Scene.Replace(':', '-') + "-" + run.Sizing.Replace(':', '-'));
        string shots = Path.Combine(dir, "shots"), data = Path.Combine(dir, "data");
        var p = GameProcess.RunOnDisplay(run.Arguments(shots, data), Timeout, Directory.CreateDirectory(dir).FullName, () =>
        {
            if (Directory.Exists(shots)) Directory.Delete(shots, true);
        });
        var files = Directory.Exists(shots) ? Directory.GetFiles(shots).Select(Path.GetFileName).Order().ToArray() : Array.Empty<string>();
        return new Result(run, p, shots, files);
    }

    public Result Get(string scene, string sizing) => runs[new SceneRun(scene, sizing)].GetAwaiter().GetResult();

    public BattleLayout Layout(int w, int h) => layouts[(w, h)].Value;

    public void Dispose()
    {
        try { Task.WaitAll(runs.Values.ToArray<Task>(), TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class SceneWindowTests(SceneWindowRuns runs) : IClassFixture<SceneWindowRuns>
{
    /// <summary>The picture of a piece in a window of kind "default" (1280x720), "resized" (the same window after
    /// the resize) or "4:3" (1024x768 from the start), with the layout of that size.</summary>
    (PngImage img, BattleLayout layout, string at) Picture(string scene, string kind, int n = 1, int perSize = 1)
    {
        var r = runs.Get(scene, kind == "4:3" ? "4:3" : "resized");
        Assert.True(r.Process.ExitCode == 0, r.Describe());
        var sizes = r.Run.Sizes(perSize);
        var expected = Enumerable.Range(1, sizes.Count).Select(i => $"shot-{i:000}.png").ToArray();
        Assert.True(expected.SequenceEqual(r.Files), $"expected [{string.Join(", ", expected)}]\n{r.Describe()}");
        int index = (kind == "resized" ? perSize : 0) + n;
        var img = PngReader.Read(Path.Combine(r.ShotDir, $"shot-{index:000}.png"));
        var (w, h) = sizes[index - 1];
        Assert.Equal((w, h), (img.Width, img.Height));
        return (img, runs.Layout(w, h), $"{scene} picture {index} ({w}x{h})");
    }

    static Rect Shrink(Rect r, float k) => Rect.FromCenter(r.center, r.size * k);

    static bool Drawn(PngImage img)
    {
        var (colours, variance) = img.Variety();
        return colours > 300 && variance > 150;
    }

    [WindowTheory]
    [InlineData("default")]
    [InlineData("4:3")]
    public void The_start_banner_lies_across_its_place_and_is_gone_in_the_fight(string kind)
    {
        var (banner, layout, at) = Picture(SceneWindowRuns.Banner, kind);
        Assert.True(Drawn(banner), $"{at} looks blank");
        var band = Shrink(layout.Banner, 0.8f);
        double red = BattleWindowTests.Share(banner, band, BattleWindowTests.IsRibbonRed);
        Assert.True(red > 0.35, $"{at}: only {red:P0} of the banner's place {band} is the ribbon's red");
        var (fight, _, fightAt) = Picture(SceneWindowRuns.Skill, kind);
        double later = BattleWindowTests.Share(fight, band, BattleWindowTests.IsRibbonRed);
        Assert.True(later < 0.1, $"{later:P0} of the banner's place is ribbon red in {fightAt}");
    }

    [WindowTheory]
    [InlineData("default")]
    [InlineData("4:3")]
    [InlineData("resized")]
    public void A_hero_skill_glows_among_the_fighters_on_screen(string kind)
    {
        var (banner, bannerLayout, _) = Picture(SceneWindowRuns.Banner, kind == "4:3" ? "4:3" : "default");
        int calm = BattleWindowTests.CountInArena(banner, bannerLayout, BattleWindowTests.IsEnergy, floorOnly: true);
        var (img, layout, at) = Picture(SceneWindowRuns.Skill, kind);
        Assert.True(Drawn(img), $"{at} looks blank");
        int energy = BattleWindowTests.CountInArena(img, layout, BattleWindowTests.IsEnergy, floorOnly: true);
        Assert.True(energy > 400 && energy > 2 * calm, $"{at}: {energy} energy pixels in the arena ({calm} at the banner)");
        int ink = BattleWindowTests.CountInArena(img, layout, BattleWindowTests.IsInk);
        Assert.True(ink > 1500, $"{at}: only {ink} ink-dark pixels of fighters in the arena");
        int hero = BattleWindowTests.CountInArena(img, layout, p => BattleWindowTests.Near(p, Stickstorm.Game.Templates.Palette.ArkoAccent, 30));
        Assert.True(hero > 60, $"{at}: only {hero} pixels of the hero's orange accents in the arena");
    }

    [WindowTheory]
    [InlineData("default")]
    [InlineData("4:3")]
    [InlineData("resized")]
    public void The_HUD_corners_are_drawn_inside_the_window_where_its_layout_puts_them(string kind)
    {
        var (img, l, at) = Picture(SceneWindowRuns.Skill, kind);
        foreach (var r in new[] { l.Portrait, l.EnemyHealth, l.Bean, l.Dash }) Assert.True(l.Inside(r), $"{at}: {r} reaches out of the window");
        var ring = Rect.FromCenter(l.Portrait.center, l.Portrait.size * 1.15f);
        double orange = BattleWindowTests.Share(img, ring, p => BattleWindowTests.Near(p, Stickstorm.Game.Templates.Palette.ArkoAccent, 40));
        Assert.True(orange > 0.08, $"{at}: the portrait's ring is not at {ring} ({orange:P0} of it orange)");
        double bar = BattleWindowTests.Share(img, l.EnemyHealth, p => BattleWindowTests.Near(p, Stickstorm.Game.Templates.Palette.Health, 45) || BattleWindowTests.IsInk(p));
        Assert.True(bar > 0.5, $"{at}: the enemy bar is not at {l.EnemyHealth} ({bar:P0} of it red or dark)");
        double bean = BattleWindowTests.Share(img, l.Bean, p => BattleWindowTests.Near(p, Stickstorm.Game.Templates.Palette.Bean, 50));
        Assert.True(bean > 0.1, $"{at}: the bean button is not at {l.Bean} ({bean:P0} of it green)");
        // The dash face changes with the button's state; its dark rim and key badge are there in every state. The
        // face's inner halo covers most of its dark fill, so they are about 4 % of the area (none without the button).
        var dashArea = Rect.FromCenter(l.Dash.center, l.Dash.size * 1.3f);
        double dash = BattleWindowTests.Share(img, dashArea, BattleWindowTests.IsInk);
        Assert.True(dash > 0.025, $"{at}: the dash button is not at {l.Dash} ({dash:P1} of {dashArea} its dark rim and badge)");
    }

    [WindowTheory]
    [InlineData("default")]
    [InlineData("4:3")]
    [InlineData("resized")]
    public void The_victory_screen_is_drawn_in_its_place(string kind)
    {
        var (end, l, at) = Picture(SceneWindowRuns.Victory, kind);
        Assert.True(Drawn(end), $"{at} looks blank");
        double navy = BattleWindowTests.Share(end, Shrink(l.EndPanel, 0.9f), BattleWindowTests.IsPanelNavy);
        Assert.True(navy > 0.4, $"{at}: only {navy:P0} of the end panel's place {l.EndPanel} is the panel's navy");
        double gold = BattleWindowTests.Share(end, Shrink(l.EndTitle, 0.8f), BattleWindowTests.IsTitleGold);
        Assert.True(gold > 0.3, $"{at}: only {gold:P0} of the title's place {l.EndTitle} is the victory ribbon's gold");
        var (fight, fl, fightAt) = Picture(SceneWindowRuns.Skill, kind);
        double before = BattleWindowTests.Share(fight, Shrink(fl.EndPanel, 0.9f), BattleWindowTests.IsPanelNavy);
        Assert.True(before < 0.25, $"{before:P0} of the end panel's place was navy already in {fightAt}");
    }

    /// <summary>An enemy's red ki in flight: hot and red, brighter than any red accent of a figure.</summary>
    static bool IsRedKi((byte r, byte g, byte b) p) => p.r >= 235 && p.g is >= 40 and <= 175 && p.b is >= 40 and <= 185;

    [WindowFact]
    public void An_enemy_shown_alone_casts_its_three_skills_one_picture_each()
    {
        for (int n = 1; n <= 3; n++)
        {
            var (img, l, at) = Picture(SceneWindowRuns.Enemy, "4:3", n, perSize: 3);
            Assert.True(Drawn(img), $"{at} looks blank");
            int ki = BattleWindowTests.CountInArena(img, l, IsRedKi, floorOnly: true);
            Assert.True(ki > 150, $"{at}: only {ki} pixels of the enemy's red ki in the arena");
            int ink = BattleWindowTests.CountInArena(img, l, BattleWindowTests.IsInk);
            Assert.True(ink > 1500, $"{at}: only {ink} ink-dark pixels of fighters in the arena");
        }
    }
}
