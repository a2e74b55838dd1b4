// What a scripted run (the demo, later the autoplayed battle) asks of the host that launched it: screenshots
// at moments it chooses, a new window size, and "I am done". The launcher turns these into files and an exit; a world started
// without the launcher (tests on the headless host) gets a session that records requests and does nothing.
using Stickstorm.Platform;

namespace Stickstorm.Game;

public sealed class LaunchSession : IWorldSystem
{
    public readonly LaunchOptions options;
    readonly Queue<string> pendingShots = new();
    int shotNumber;

    public LaunchSession(LaunchOptions options) { this.options = options ?? new LaunchOptions(); }

    public static LaunchSession Of(World world) => world.GetSystem<LaunchSession>() ?? world.AddSystem(new LaunchSession(null));

    /// <summary>Screenshots asked for so far (taken or not).</summary>
    public int ScreenshotsRequested => shotNumber;
    /// <summary>The scripted run has finished.</summary>
    public bool Done { get; private set; }
    /// <summary>The game asked to quit (a quit button, or a finished script run with --exit-when-done).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks for a picture of this frame as it will be drawn; a no-op without --screenshot-dir.</summary>
    public void RequestScreenshot()
    {
        shotNumber++;
        if (string.IsNullOrEmpty(options.ScreenshotDir)) return;
        pendingShots.Enqueue(Path.Combine(options.ScreenshotDir, $"shot-{shotNumber:000}.png"));
    }

    /// <summary>Asks for a picture of this frame saved as <c>DIR/name.png</c> (the menu tour names its pictures by screen).</summary>
    public void RequestScreenshot(string name)
    {
        shotNumber++;
        if (string.IsNullOrEmpty(options.ScreenshotDir)) return;
        pendingShots.Enqueue(Path.Combine(options.ScreenshotDir, name + ".png"));
    }

    public bool TryTakeScreenshot(out string path) => pendingShots.TryDequeue(out path);

    bool? pendingFullscreen;

    /// <summary>The window fills the screen (the host reports it every frame; always false without a window).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Asks the host to enter or leave full screen before the next frame.</summary>
    public void RequestFullscreen(bool on) => pendingFullscreen = on;

    public bool TryTakeFullscreen(out bool on)
    {
        on = pendingFullscreen ?? false;
        bool any = pendingFullscreen.HasValue;
        pendingFullscreen = null;
        return any;
    }

    (int w, int h)? pendingSize;

    /// <summary>Asks the host to resize the window before the next frame (the headless host resizes its virtual screen).</summary>
    public void RequestWindowSize(int width, int height) => pendingSize = (width, height);

    public bool TryTakeWindowSize(out int width, out int height)
    {
        (width, height) = pendingSize ?? (0, 0);
        bool any = pendingSize.HasValue;
        pendingSize = null;
        return any;
    }

    public void Finish()
    {
        Done = true;
        if (options.ExitWhenDone) QuitRequested = true;
    }

    public void Quit() => QuitRequested = true;
}
