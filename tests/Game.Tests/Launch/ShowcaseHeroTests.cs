// The scripted battle's pictures on a level far above the saved progress, where the hero falls within
// seconds: a fight picture is only ever taken while the hero stands in the fight. A fallen hero's object is
// put away at once, while a beam of his may still be in flight, so a picture taken then shows a beam coming
// out of empty air.
namespace Stickstorm.Game.Tests.Launch;

public sealed class ShowcaseHeroTests
{
    sealed record Shot(int n, bool banner, bool revive, bool end, bool heroDrawn);

    static List<Shot> Run(int seed)
    {
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-showcase-" + Guid.NewGuid().ToString("N"));
        var shots = new List<Shot>();
        try
        {
            using var host = new HeadlessHost(seed: seed, frameTime: 1f / 60f, width: 1280, height: 720, dataDir: data);
            var o = LaunchOptions.Parse(new[] { "--battle", "--hero", "2", "--level", "40", "--autoplay", "--exit-when-done", "--seed", seed.ToString(), "--screenshot-dir", Path.Combine(data, "shots") });
            Assert.Null(o.Error);
            var session = GameLauncher.SetUp(host.world, o, data, TextWriter.Null);
            for (int i = 0; i < 60 * 200 && !session.QuitRequested; i++)
            {
                host.Step();
                while (session.TryTakeScreenshot(out _))
                {
                    var gm = GameManager.instance;
                    var hero = GameView.instance ? GameView.instance.playerView : null;
                    shots.Add(new Shot(shots.Count + 1, !gm.isStartGaming, gm.formSaveMe.isOpened, gm.formEndGame.isOpened, hero && hero.gameObject.activeInHierarchy));
                }
            }
            Assert.True(session.QuitRequested, "the scripted run never finished");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return shots;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_fight_picture_shows_the_hero(int seed)
    {
        var shots = Run(seed);
        Assert.True(shots.Count >= 2 && shots[0].banner && shots[^1].end, string.Join("\n", shots));
        var fight = shots.Where(s => !s.banner && !s.revive && !s.end).ToList();
        Assert.All(fight, s => Assert.True(s.heroDrawn, $"picture {s.n} is of the fight with the hero fallen\n{string.Join("\n", shots)}"));
    }
}
