// A battle started the way the launcher starts one (--battle --hero N --level N, a fresh data folder), on the
// headless host at a chosen screen size, and the window-pixel places of what the battle's pictures are checked
// for, read from the scene's own objects at that size. The window tests look for things where the game puts
// them; the fitting tests compare a resized battle with one started at the new size.
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Window;

public sealed class LaunchedBattle : IDisposable
{
    public readonly HeadlessHost host;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "stickstorm-fit-" + Guid.NewGuid().ToString("N"));

    public LaunchedBattle(int width, int height, int hero = 1, int level = 5, bool autoplay = false, int seed = 3)
    {
        host = new HeadlessHost(seed: seed, frameTime: 1f / 60f, width: width, height: height, dataDir: dataDir);
        var args = new List<string> { "--battle", "--hero", hero.ToString(), "--level", level.ToString(), "--seed", seed.ToString() };
        if (autoplay) args.Add("--autoplay");
        var o = LaunchOptions.Parse(args);
        Assert.Null(o.Error);
        GameLauncher.SetUp(host.world, o, dataDir, TextWriter.Null);
        // A player this far has seen the hints that would hold the fight.
        new PlayerProgress { Hero = hero, Level = level - 1, LvChar = 1, TutorialsDone = true }.Apply(ConfigManager.instance);
    }

    public World world => host.world;
    public GameManager Manager => GameManager.instance;
    public PlayerView Hero => GameView.instance ? GameView.instance.playerView : null;

    public void Step(int frames = 1) => host.StepFrames(frames);
    public void StepSeconds(float seconds) => host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, float seconds) => host.StepUntil(condition, seconds);

    /// <summary>Steps until the start banner has given way to the fight.</summary>
    public void StepToFight() => Assert.True(StepUntil(() => Manager && Manager.isStartGaming, 15f), "the fight did not begin");

    /// <summary>The window takes a new size, as the desktop host reports one.</summary>
    public void Resize(int width, int height)
    {
        host.backend.Width = width;
        host.backend.Height = height;
        host.world.ScreenSize = (width, height);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
        try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Window-pixel rectangles (origin top left, y down) of the battle's parts at one window size.</summary>
public sealed record BattleLayout(int Width, int Height, Rect Banner, Rect EndPanel, Rect EndTitle, Rect Portrait, Rect GoldText,
    Rect HeroHealth, Rect EnemyHealth, Rect Bean, Rect Dash, Rect ControlPlate, Rect Combo, float HorizonY, float TopHudBottom)
{
    /// <summary>The layout of a battle launched at width x height, read from its objects.</summary>
    public static BattleLayout At(int width, int height)
    {
        using var b = new LaunchedBattle(width, height);
        b.Step(3);
        return Read(width, height);
    }

    /// <summary>The layout of the battle running now.</summary>
    public static BattleLayout Read(int width, int height)
    {
        var gm = GameManager.instance;
        var info = gm.formInfor;
        var buttons = gm.btnManager;
        static Rect R(Component c) => c.GetComponent<RectTransform>().ScreenRect();
        var cam = Camera.main;
        float horizon = cam.WorldToScreenPoint(new Vector3(0f, Stickstorm.Game.Templates.Backdrops.Horizon, 0f)).Y;
        var bean = GameObject.Find("btn_Bean");
        Assert.NotNull(bean);
        var portrait = R(info.avt_Chars);
        float topBottom = Math.Max(Math.Max(portrait.yMax, R(info.img_HealthEn).yMax), R(info.countBoss).yMax);
        return new BattleLayout(width, height,
            Banner: R(gm.formTitle.banners[0]),
            EndPanel: R(gm.formEndGame.img_Title.transform.parent.gameObject.GetComponent<RectTransform>()),
            EndTitle: R(gm.formEndGame.img_Title),
            Portrait: portrait,
            GoldText: R(gm.txt_Gold),
            HeroHealth: R(info.img_HealthPL),
            EnemyHealth: R(info.img_HealthEn),
            Bean: R(bean.transform),
            Dash: R(buttons.btn_AtkMelee),
            ControlPlate: R(buttons.imgBar),
            Combo: R(info.obj_hitCombo.transform),
            HorizonY: horizon,
            TopHudBottom: topBottom);
    }

    public bool Inside(Rect r) => r.x >= -0.5f && r.y >= -0.5f && r.xMax <= Width + 0.5f && r.yMax <= Height + 0.5f;

    public static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Part of the arena the HUD leaves free: below the top row, off the control bar, the bean corner
    /// and the combo counter.</summary>
    public bool InArena(int x, int y)
    {
        var p = new Vector2(x, y);
        var beanCorner = new Rect(0f, Bean.y - Bean.height * 0.4f, Bean.xMax + Bean.width, Height - Bean.y + Bean.height * 0.4f);
        return y > TopHudBottom && !ControlPlate.Contains(p) && !beanCorner.Contains(p) && !Combo.Contains(p);
    }
}
