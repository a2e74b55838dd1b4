// The real executable walks the menu in a real window (Xvfb on a headless machine): --tour writes one picture
// per screen, named after it, and exits. Each picture must be drawn (not a blank or single-colour frame) and
// differ from every other one, so that no step photographed the screen before it. The same tour with
// --headless runs without a window and writes nothing.
namespace Stickstorm.Game.Tests.Window;

/// <summary>Runs the tour once for all the tests of the class.</summary>
public sealed class MenuTourRun : IDisposable
{
    // The tour takes some 40 s alone in a window and much longer on a machine busy with other window runs.
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);
    readonly Lazy<(GameProcess.Outcome process, string shots, string[] files)> result;
    readonly string root = Path.Combine(Path.GetTempPath(), "stickstorm-tour-" + Guid.NewGuid().ToString("N"));
    // The promotion feed of the tour's launch: a promoted game with its icon, from a server on this machine.
    readonly Services.LoopbackServer feed = new();

    public MenuTourRun() { result = new Lazy<(GameProcess.Outcome, string, string[])>(Execute); }

    public (GameProcess.Outcome process, string shots, string[] files) Get() => result.Value;

    (GameProcess.Outcome, string, string[]) Execute()
    {
        string shots = Path.Combine(root, "shots"), data = Path.Combine(root, "data");
        Directory.CreateDirectory(root);
        feed.Text(CC_Sale.FeedPath, "<moregames><pushgame><status>1</status><name>Blade Storm Legends</name><icon>" + feed.Url + "/icon.png</icon>"
            + "<link>https://store.example/app?id=com.other.blades</link></pushgame></moregames>");
        feed.Bytes("/icon.png", PngDecoder.Encode(SampleIcon()), type: "image/png");
        var args = new[] { "--tour", "--screenshot-dir", shots, "--exit-when-done", "--data-dir", data, "--services-url", feed.Url };
        var p = GameProcess.RunOnDisplay(args, Timeout, root, () => { if (Directory.Exists(shots)) Directory.Delete(shots, true); });
        var files = Directory.Exists(shots) ? Directory.GetFiles(shots).Select(Path.GetFileName).Order().ToArray() : Array.Empty<string>();
        return (p, shots, files);
    }

    /// <summary>A promoted game's icon: a rounded violet tile with a bright diagonal blade.</summary>
    static PixelImage SampleIcon()
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float cx = Math.Max(Math.Abs(x - 63.5f) - 44f, 0f), cy = Math.Max(Math.Abs(y - 63.5f) - 44f, 0f);
                bool inside = cx * cx + cy * cy <= 20f * 20f;
                float t = (x + y) / (2f * n);
                float blade = Math.Abs((x - y) / 1.414f);
                bool onBlade = blade < 7f && x > 24 && x < 104;
                bool hilt = Math.Abs((x + y) / 1.414f - 98f) < 5f && blade < 22f;
                int i = (y * n + x) * 4;
                (px[i], px[i + 1], px[i + 2]) = onBlade || hilt ? ((byte)255, (byte)(hilt ? 200 : 250), (byte)(hilt ? 60 : 235)) : ((byte)(120 - 60 * t), (byte)(50 + 40 * t), (byte)(200 + 40 * t));
                px[i + 3] = (byte)(inside ? 255 : 0);
            }
        return new PixelImage(n, n, px);
    }

    public void Dispose()
    {
        feed.Dispose();
        try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class MenuTourWindowTests(MenuTourRun run) : IClassFixture<MenuTourRun>
{
    /// <summary>Pictures every tour must take; screens added later bring theirs.</summary>
    static readonly string[] Required =
    {
        "title", "home", "settings", "story-map-1", "story-map-2", "level-popup", "info-popup", "gift-popup", "rate", "leaderboard", "cheat", "loading",
        "hero-shop", "hero-shop-level-21", "hero-shop-hero-2", "buy-success", "free-coins", "tutorial-shop-hand", "tutorial-shop", "guide",
        "purchase-sheet", "video", "restore",
        "vip-0", "vip-7",
        "coin-store-coins", "coin-store-gems", "coin-store-beans",
        "lucky-wheel", "lucky-wheel-prize",
        "download-offer",
    };

    (string shots, string[] files) Ran()
    {
        var (p, shots, files) = run.Get();
        Assert.True(p.ExitCode == 0, p.Describe());
        return (shots, files);
    }

    [Fact]
    public void The_tour_writes_one_picture_per_screen_named_after_it()
    {
        var (_, files) = Ran();
        foreach (var name in Required) Assert.Contains(name + ".png", files);
        Assert.All(files, f => Assert.EndsWith(".png", f));
    }

    [Fact]
    public void Every_picture_is_drawn_and_differs_from_every_other()
    {
        var (shots, files) = Ran();
        var images = files.Select(f => (name: f, png: PngReader.Read(Path.Combine(shots, f)))).ToList();
        foreach (var (name, png) in images)
        {
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // Drawn: many colours, and no single colour covering most of the frame.
            var counts = new Dictionary<int, int>();
            for (int y = 0; y < png.Height; y += 4)
                for (int x = 0; x < png.Width; x += 4)
                {
                    var (r, g, b) = png[x, y];
                    int key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            int samples = (png.Width / 4) * (png.Height / 4);
            Assert.True(counts.Count > 60, $"{name} has only {counts.Count} colours");
            Assert.True(counts.Values.Max() < samples * 0.6, $"{name} is mostly one colour");
        }
        for (int i = 0; i < images.Count; i++)
            for (int j = i + 1; j < images.Count; j++)
            {
                double share = DifferentShare(images[i].png, images[j].png);
                Assert.True(share > 0.03, $"{images[i].name} and {images[j].name} differ in only {share:P1} of the picture");
            }
    }

    static double DifferentShare(PngImage a, PngImage b)
    {
        int differ = 0, total = 0;
        for (int y = 0; y < a.Height; y += 3)
            for (int x = 0; x < a.Width; x += 3)
            {
                var p = a[x, y]; var q = b[x, y];
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40) differ++;
                total++;
            }
        return differ / (double)total;
    }

    [Fact]
    public void With_headless_the_same_tour_runs_to_its_end_without_pictures()
    {
        string root = Path.Combine(Path.GetTempPath(), "stickstorm-tour-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            string shots = Path.Combine(root, "shots");
            var err = new StringWriter();
            int code = GameLauncher.Run(new[] { "--headless", "--tour", "--exit-when-done", "--screenshot-dir", shots, "--data-dir", Path.Combine(root, "data") }, new StringWriter(), err);
            Assert.True(code == 0, err.ToString());
            Assert.False(Directory.Exists(shots) && Directory.EnumerateFiles(shots).Any());
            Assert.Contains("screenshots are skipped", err.ToString());
        }
        finally
        {
            try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
