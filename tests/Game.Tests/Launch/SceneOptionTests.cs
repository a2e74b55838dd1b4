// "--scene NAME": which names are pieces, the list, the refusal of anything else, and each kind of piece played
// headless to its end: the pictures it asks for, and what the battle scene shows at the moment of each.
using Stickstorm.Game.Scenes;

namespace Stickstorm.Game.Tests.Launch;

/// <summary>
/// Checks the one-piece launch option at three depths: how a name is parsed, what the launcher
/// prints or refuses, and what the battle scene holds when a piece is played. The parsing tests
/// hold the option parser, the catalogue and its printed list to the same names. The played tests
/// build a ShownPiece, whose constructor runs the whole piece and calls a note function at each
/// requested picture. That function reads the live scene through the GameView and GameManager
/// singletons, so it only works while a battle is up. The notes are then compared with the expected
/// text.
/// </summary>
public sealed class SceneOptionTests
{
    /// <summary>
    /// The second value is the id the piece reports after parsing. Case is dropped, and so is a
    /// hero suffix of 1 on a skill: skill:melee:1 becomes skill:melee, while skill:final:2 keeps
    /// its 2.
    /// </summary>
    [Theory]
    [InlineData("enemy:bandit", "enemy:EnemyBandit")]
    [InlineData("ENEMY:EnemyBandit", "enemy:EnemyBandit")]
    [InlineData("enemy:dragontamer", "enemy:EnemyDragonTamer")]
    [InlineData("hero:1:1", "hero:1:1")]
    [InlineData("hero:2:20", "hero:2:20")]
    [InlineData("skill:Special1", "skill:special1")]
    [InlineData("skill:final:2", "skill:final:2")]
    [InlineData("skill:melee:1", "skill:melee")]
    [InlineData("screen:victory", "screen:victory")]
    [InlineData("screen:BANNER", "screen:banner")]
    public void Scene_names_are_read_without_regard_to_case_and_name_one_listed_piece(string name, string canonical)
    {
        var o = LaunchOptions.Parse(new[] { "--scene", name });
        Assert.Null(o.Error);
        Assert.True(SceneCatalog.TryParse(name, out var piece));
        Assert.Equal(canonical, piece.Id);
        // The id must equal a whole line of the list, with only surrounding blanks trimmed, so a
        // partial match does not count.
        Assert.Contains(canonical, SceneCatalog.ListText().Split('\n').Select(l => l.Trim()));
    }

    /// <summary>
    /// The hero rows sit just outside the accepted ranges: hero 3, form 0 and form 21, next to the
    /// accepted hero:2:20. A form with a sign, as in +5, is refused too, so a plain integer parse
    /// would be too lenient here.
    /// </summary>
    [Theory]
    [InlineData("--scene enemy:nobody", "no piece named 'enemy:nobody'")]
    [InlineData("--scene hero:3:1", "no piece named 'hero:3:1'")]
    [InlineData("--scene hero:1:0", "no piece named")]
    [InlineData("--scene hero:1:21", "no piece named")]
    [InlineData("--scene hero:1", "no piece named")]
    [InlineData("--scene hero:1:+5", "no piece named")]
    [InlineData("--scene skill:jump", "no piece named")]
    [InlineData("--scene skill:single:3", "no piece named")]
    [InlineData("--scene screen:", "no piece named")]
    [InlineData("--scene victory", "no piece named 'victory'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene enemy:bandit --battle", "--scene shows one piece alone")]
    [InlineData("--demo --scene list", "--scene shows one piece alone")]
    public void Anything_else_is_refused_and_the_launcher_exits_with_2(string line, string message)
    {
        // Splitting on blanks keeps the edge cases apart: "--scene" alone gives one argument and
        // so lacks a value, while "--scene screen:" has a value that names no screen.
        var args = line.Split(' ');
        var o = LaunchOptions.Parse(args);
        Assert.NotNull(o.Error);
        Assert.Contains(message, o.Error);
        var errors = new StringWriter();
        // The same arguments go through the launcher as well, since a parse error must reach the
        // player as exit code 2 with the message on the error stream.
        Assert.Equal(2, GameLauncher.Run(args, TextWriter.Null, errors));
        Assert.Contains(message, errors.ToString());
    }

    [Fact]
    public void The_list_prints_every_piece_once_and_each_name_is_accepted()
    {
        var output = new StringWriter();
        Assert.Equal(0, GameLauncher.Run(new[] { "--scene", "list" }, output, TextWriter.Null));
        // Each non-empty line is taken as a name, so a heading or a remark in the printed list
        // would fail the check below.
        var names = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(names.Length, names.Distinct().Count());
        // Requiring the parsed id to equal the printed text means the list shows only canonical
        // ids. The name doubles as the failure message.
        foreach (var n in names) Assert.True(SceneCatalog.TryParse(n, out var p) && p.Id == n, n);
        // Every enemy of the story, both heroes' twenty forms, seven skills each, four screens and three guides.
        Assert.Equal(26, names.Count(n => n.StartsWith("enemy:")));
        Assert.Equal(40, names.Count(n => n.StartsWith("hero:")));
        Assert.Equal(14, names.Count(n => n.StartsWith("skill:")));
        // The comparison is by sequence, so the order in which the screens are listed is checked
        // along with their names.
        Assert.Equal(new[] { "screen:banner", "screen:revive", "screen:victory", "screen:defeat", "screen:melee-hint", "screen:transform-hint", "screen:shop-hint" },
            names.Where(n => n.StartsWith("screen:")));
    }

    // ---- played headless ----------------------------------------------------------------------------------

    /// <summary>A piece run the way the launcher runs it, on the headless host; notes the scene at each picture.</summary>
    sealed class ShownPiece : IDisposable
    {
        readonly HeadlessHost host;
        /// <summary>
        /// A new GUID per instance keeps runs from meeting each other's saves. The host, the
        /// session and the pictures all use this one folder, and Dispose removes it.
        /// </summary>
        readonly string dataDir = Path.Combine(Path.GetTempPath(), "stickstorm-scene-test-" + Guid.NewGuid().ToString("N"));
        readonly LaunchSession session;
        /// <summary>
        /// Filled in step with sizes: entry i of both lists belongs to the same picture.
        /// </summary>
        public readonly List<string> moments = new();
        public readonly List<(int w, int h)> sizes = new();
        public float seconds;

        /// <summary>
        /// The note comes as a function because the scene it describes does not exist yet; it has
        /// to be evaluated at each picture, not by the caller beforehand.
        /// </summary>
        public ShownPiece(string name, Func<string> note, params string[] more)
        {
            host = new HeadlessHost(seed: 5, frameTime: 1f / 60f, width: 1280, height: 720, dataDir: dataDir);
            var args = new List<string> { "--scene", name, "--exit-when-done", "--screenshot-dir", dataDir };
            args.AddRange(more);
            var o = LaunchOptions.Parse(args);
            Assert.Null(o.Error);
            session = GameLauncher.SetUp(host.world, o, dataDir, TextWriter.Null);
            int shots = 0;
            // The condition does the window's part of the work each time it is checked, and its
            // order matters: a new size is applied first, then pictures are noted, and quitting is
            // looked at last so that pictures asked for just before the end still count.
            Assert.True(host.StepUntil(() =>
            {
                if (session.TryTakeWindowSize(out int w, out int h))
                {
                    host.backend.Width = w;
                    host.backend.Height = h;
                    host.world.ScreenSize = (w, h);
                }
                // The session's counter may have risen by more than one since the last check.
                // Going from 1 to 3 adds two notes, both of the scene as it stands now.
                while (session.ScreenshotsRequested > shots)
                {
                    shots++;
                    moments.Add(note());
                    sizes.Add(host.world.ScreenSize);
                }
                return session.QuitRequested;
            }, 60f), $"{name}: the run did not finish; pictures so far: {string.Join(", ", moments)}");
            // Unscaled time ignores the time scale, so slowing or pausing the fight cannot hide
            // how long a piece takes.
            seconds = Time.unscaledTime;
        }

        public World world => host.world;

        public void Dispose()
        {
            // The host is closed before its folder is deleted. An IOException from the delete is
            // swallowed, so a leftover folder does not fail the test.
            host.Dispose();
            try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Looked up at each use rather than stored, because every run brings up its own scene.
    /// </summary>
    static GameView Gv => GameView.instance;
    static GameManager Gm => GameManager.instance;

    static IEnumerable<EnemyView> Standing() =>
        Gv.obj_LstEnemy.GetComponentsInChildren<EnemyView>(false).Where(e => e.gameObject.activeInHierarchy);

    static readonly string[] EnemyShots = { Tags.EnemySkillSingle, Tags.EnemySkillMulti, Tags.EnemySkillSpecial, Tags.Ene1, Tags.Ene3 };

    /// <summary>
    /// One object with any of the tags is enough.
    /// </summary>
    static bool EnemyShotFlying() => EnemyShots.Any(t => GameObject.FindWithTag(t) is not null);

    /// <summary>What each kind of piece is checked for at each picture.</summary>
    static string Note(string kind) => kind switch
    {
        "enemy" => $"{string.Join("+", Standing().Select(e => e.enemy.name))} shot={EnemyShotFlying()} hero={(Gv.thePlayer.activeInHierarchy ? "up" : "down")}",
        "hero" => $"{Gv.playerView.name.Replace("(Clone)", "")} form={Gv.playerView.levelTransform} enemies={Standing().Count()} busy={Gv.playerView.isTransform}",
        "skill" => $"flying={Scenes.BattleShowcase.HeroSkillInView()} enemies={Standing().Count()}",
        "guide" => $"hint={Gm.formTutorials.isOpened} guide={(Gm.formTuts.isOpened ? Gm.formTuts.idTut : -1)} held={Gv.isChangeMap} end={Gm.formEndGame.isOpened}",
        _ => $"banner={Gm.formTitle.banners[0].gameObject.activeInHierarchy} revive={Gm.formSaveMe.isOpened} end={Gm.formEndGame.isOpened} win={Gm.isWin}",
    };

    /// <summary>
    /// The kind picks the branch of Note and need not match the name's prefix: the three hint
    /// screens use "guide". Each picture is one part between bars, so the enemy rows expect three.
    /// The form counts from zero, so hero:1:6 is form=5 and hero:2:20 is form=19.
    /// </summary>
    [Theory]
    [InlineData("enemy:bandit", "enemy", "EnemyBandit shot=True hero=up|EnemyBandit shot=True hero=up|EnemyBandit shot=True hero=up")]
    // A wave-2 enemy of a three-enemy level walks in alone; the rival wears his chapter's skin.
    [InlineData("enemy:monk", "enemy", "EnemyMonk shot=True hero=up|EnemyMonk shot=True hero=up|EnemyMonk shot=True hero=up")]
    [InlineData("hero:1:1", "hero", "KidArko form=0 enemies=0 busy=False")]
    [InlineData("hero:1:2", "hero", "Tarkon form=1 enemies=0 busy=False")]
    [InlineData("hero:1:6", "hero", "Tarkon form=5 enemies=0 busy=False")]
    [InlineData("hero:2:20", "hero", "Brontar form=19 enemies=0 busy=False")]
    [InlineData("skill:single", "skill", "flying=True enemies=1")]
    [InlineData("skill:special1", "skill", "flying=True enemies=1")]
    [InlineData("skill:special2:2", "skill", "flying=True enemies=1")]
    [InlineData("screen:banner", "screen", "banner=True revive=False end=False win=False")]
    [InlineData("screen:revive", "screen", "banner=False revive=True end=False win=False")]
    [InlineData("screen:victory", "screen", "banner=False revive=False end=True win=True")]
    [InlineData("screen:defeat", "screen", "banner=False revive=False end=True win=False")]
    // The first battles' guides: the melee hint and the transform guide hold the fight; the first win points at the shop.
    [InlineData("screen:melee-hint", "guide", "hint=True guide=-1 held=True end=False")]
    [InlineData("screen:transform-hint", "guide", "hint=False guide=0 held=True end=False")]
    [InlineData("screen:shop-hint", "guide", "hint=False guide=1 held=False end=True")]
    public void Each_piece_is_staged_and_pictured_within_seconds_and_the_run_ends(string name, string kind, string expected)
    {
        using var run = new ShownPiece(name, () => Note(kind));
        // Joining the notes checks number, order and content together; a missing or extra picture
        // changes the string.
        Assert.Equal(expected, string.Join("|", run.moments));
        // On the game's own clock, as a window would show it (a hero's transformations are fast-forwarded).
        Assert.True(run.seconds < 20f, $"{name} took {run.seconds:0.0} s");
    }

    [Fact]
    public void With_a_resize_the_pictures_are_taken_again_at_the_new_size()
    {
        using var run = new ShownPiece("skill:multi", () => Note("skill"), "--resize-in-fight", "1024x768");
        // Two pictures are expected where the skill rows above have one, and the skill must be in
        // flight again in the second.
        Assert.Equal(new[] { "flying=True enemies=1", "flying=True enemies=1" }, run.moments);
        // The first size is the one the host starts with, the second the one asked for, which
        // shows that the resize took effect before the repeat picture.
        Assert.Equal(new[] { (1280, 720), (1024, 768) }, run.sizes);
    }
}
