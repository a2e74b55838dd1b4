// The desktop host: one raylib window that steps and draws a World.
// Each frame: input -> window shortcuts and pause edges -> world.Step(frame time) -> clear, world.Render,
// FrameDrawn (screenshots are taken here, before the buffers swap) -> EndDrawing (swap, poll, frame pacing).
// Closing the window sends the application quit to the world, which saves whatever is pending.

namespace Stickstorm.Platform.RaylibHost;

// Inside the namespace, so raylib's names win over any engine type that happens to share one (Wave, Sound, ...).
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

public sealed class RaylibHostSettings
{
    public int width = 1280, height = 720;
    public string title = "Stickstorm";
    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can (benchmarks).</summary>
    public int targetFps = 60;
    public bool vsync = true;
    /// <summary>4x multisampling, for machines with a GPU to spare; without it shapes are smoothed by a shader
    /// (the same look at a quarter of the samples, which is what a software rasteriser pays for).</summary>
    public bool msaa;
    public bool resizable = true;
    /// <summary>Try to open the sound device; without one the game plays silently.</summary>
    public bool audio = true;
    /// <summary>Body (0) and display (1) font files; null leaves raylib's built-in font.</summary>
    public string bodyFont, displayFont;
}

public sealed unsafe class RaylibHost : IDisposable
{
    public readonly RaylibDrawBackend backend;
    public readonly Graphics graphics;
    /// <summary>The sound device, or null when the machine has none.</summary>
    public readonly RaylibAudioBackend audio;
    readonly RaylibInput input = new();
    readonly List<string> pendingShots = new();
    bool drawing, closed, pauseKnown, paused;

    /// <summary>Raised after the world has drawn a frame and before it is shown: the place to save screenshots.</summary>
    public event Action<RaylibHost> FrameDrawn;

    public RaylibHost(RaylibHostSettings settings = null)
    {
        settings ??= new RaylibHostSettings();
        if (DisplayProbe.Problem() is string problem) throw new InvalidOperationException("Could not open a window: " + problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (settings.resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.msaa) flags |= ConfigFlags.Msaa4xHint;
        if (settings.vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // A window never outgrows the screen: a huge one (16384 x 16384) takes minutes a frame on a software
        // renderer and reads back black. The screen is far smaller than any OpenGL framebuffer limit.
        int width = Math.Max(64, settings.width), height = Math.Max(64, settings.height);
        if (DisplayProbe.ScreenSize() is (int sw, int sh) && (width > sw || height > sh))
        {
            RequestedSize = (width, height);
            width = Math.Min(width, sw);
            height = Math.Min(height, sh);
        }
        InitWindow(width, height, settings.title ?? "Stickstorm");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window: the game needs an X11 display (or XWayland) with OpenGL 3.3; on a headless machine run it under Xvfb, or pass --headless.");
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's back key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, settings.targetFps));
        input.HookMouseEdges();

        backend = new RaylibDrawBackend();
        backend.LoadFonts(settings.bodyFont, settings.displayFont, smoothEdges: !settings.msaa && SmoothShapes.Load());
        graphics = new Graphics(backend);
        if (settings.audio) audio = RaylibAudioBackend.Open();
    }

    static void InitWindow(int w, int h, string title)
    {
        int n = Encoding.UTF8.GetByteCount(title);
        byte* t = stackalloc byte[n + 1];
        Encoding.UTF8.GetBytes(title, new Span<byte>(t, n));
        t[n] = 0;
        Raylib.InitWindow(w, h, (sbyte*)t);
    }

    /// <summary>The size asked for when it was larger than the screen and the window was made smaller; else null.</summary>
    public (int width, int height)? RequestedSize { get; }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Gives the world this window's sound device (when there is one) and screen size.</summary>
    public void Attach(World world)
    {
        if (audio is not null) AudioSystem.Install(world, audio);
        world.ScreenSize = (Width, Height);
    }

    /// <summary>Runs one frame; false once the player has asked to close the window.</summary>
    public bool Frame(World world)
    {
        if (closed) return false;
        if (Raylib.WindowShouldClose()) return false;

        input.Feed(world.input);
        HandleWindowKeys();
        UpdatePause(world);
        // The update sees a resized window in the frame it is first drawn at its new size.
        world.ScreenSize = (Width, Height);

        world.Step(Raylib.GetFrameTime());

        Raylib.BeginDrawing();
        var clear = world.ClearColor;
        Raylib.ClearBackground(new Raylib_cs.Color(clear.R8, clear.G8, clear.B8, (byte)255));
        drawing = true;
        try
        {
            world.Render(graphics);
            backend.ResetState();
            for (int i = 0; i < pendingShots.Count; i++) Capture(pendingShots[i]);
            pendingShots.Clear();
            FrameDrawn?.Invoke(this);
        }
        finally
        {
            drawing = false;
            backend.ResetState();
            Raylib.EndDrawing();
        }
        return true;
    }

    /// <summary>Asks for a new client size; the window has it from one of the next frames on (the window
    /// system decides when), and the world follows it as for a resize by the player.</summary>
    public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(Math.Max(64, width), Math.Max(64, height));

    /// <summary>Steps and draws until the window closes or keepRunning says stop, then sends the quit to the world.</summary>
    public void Run(World world, Func<bool> keepRunning = null)
    {
        while ((keepRunning is null || keepRunning()) && Frame(world)) { }
        world.SendApplicationQuit();
    }

    /// <summary>The window covers the whole screen (borderless), by the player's key or the game's switch.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and full screen, as F11 does.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (input.WentDown(KeyCode.F11) || (alt && input.WentDown(KeyCode.Return)))
            Raylib.ToggleBorderlessWindowed();
    }

    void UpdatePause(World world)
    {
        bool now = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        // The first frame only learns the state: a window that starts unfocused (no window manager) is not a pause.
        if (!pauseKnown) { pauseKnown = true; paused = now; return; }
        if (now == paused) return;
        paused = now;
        world.SendApplicationPause(now);
    }

    /// <summary>Writes the current frame as a PNG. Called from FrameDrawn it captures that frame; called at any
    /// other time it captures the next frame drawn. The file appears complete or not at all.</summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!drawing) { pendingShots.Add(path); return true; }
        return Capture(path);
    }

    bool Capture(string path)
    {
        string full = Path.GetFullPath(path);
        string tmp = full + ".partial";
        // raylib batches shapes until the frame ends; without a flush the last ones would be missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte* data = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            int size = 0;
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            data = Raylib.ExportImageToMemory(image, ext, &size);
            if (data == null || size <= 0) { Console.Error.WriteLine($"error: could not encode screenshot '{full}'"); return false; }
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(new ReadOnlySpan<byte>(data, size));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: could not write screenshot '{full}': {e.Message}");
            try { File.Delete(tmp); } catch { }
            return false;
        }
        finally
        {
            if (data != null) Raylib.MemFree(data);
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        audio?.Dispose();
        backend.Dispose();
        SmoothShapes.Unload();
        Raylib.CloseWindow();
    }
}
