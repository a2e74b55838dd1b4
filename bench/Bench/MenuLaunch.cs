// The menu benches start the game in a window as a player does: 1280x720, the shipped fonts, no audio, no
// frame cap or vsync, a fresh data folder and seed 5; they note the moment home's PLAY first takes a press, and
// draw each stepped frame as the host would.
using Raylib_cs;
using Stickstorm.Game;
using Stickstorm.Game.Screens;
using Stickstorm.Platform;
using Stickstorm.Platform.RaylibHost;

namespace Stickstorm.Bench;

static class MenuLaunch
{
    public static RaylibHost OpenWindow() => new(new RaylibHostSettings
    {
        width = 1280, height = 720, targetFps = 0, vsync = false, resizable = false, audio = false,
        bodyFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Regular.ttf"),
        displayFont = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Lato-Black.ttf"),
    });

    /// <summary>The game set up in the window on <paramref name="data"/>, with <paramref name="extra"/> options after the data folder and seed.</summary>
    public static World Start(RaylibHost host, string data, params string[] extra)
    {
        var world = new World(5);
        host.Attach(world);
        GameLauncher.SetUp(world, LaunchOptions.Parse(new[] { "--data-dir", data, "--seed", "5" }.Concat(extra).ToArray()), data, Console.Error);
        return world;
    }

    /// <summary>Draws the world's frame in the window and shows it, as the host's own loop does after a step.</summary>
    public static void Draw(RaylibHost host, World world)
    {
        Raylib.BeginDrawing();
        var clear = world.ClearColor;
        Raylib.ClearBackground(new Raylib_cs.Color(clear.R8, clear.G8, clear.B8, (byte)255));
        world.Render(host.graphics);
        host.backend.ResetState();
        Raylib.EndDrawing();
    }

    /// <summary>Home is open and its PLAY button takes a press (the curtain has begun to lift).</summary>
    public static bool HomeInteractive()
    {
        var ui = UIManager.instance;
        var play = ui && ui.formHome ? ui.formHome.transform.Find("MainButtons/btn_Play")?.GetComponent<Button>() : null;
        return play is not null && play.CanPress && ui.formHome.isOpened;
    }
}
