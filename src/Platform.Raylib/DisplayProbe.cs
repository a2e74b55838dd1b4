// raylib 5.5 carries on after GLFW fails to start and then crashes the process, so on X11 systems we ask the
// X server ourselves first: can we open the display, and does it do OpenGL (GLX)? A clear sentence beats a
// segmentation fault for a player who started the game over ssh or on a headless box.

namespace Stickstorm.Platform.RaylibHost;

using System.Runtime.InteropServices;

public static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not (in words for the player).</summary>
    public static string Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no X display: DISPLAY is not set. The game needs X11 (or Wayland with XWayland); on a headless machine run it under Xvfb, or pass --headless.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "libX11.so.6 is not installed (Debian: apt-get install libx11-6).";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<sbyte*, nint>)Export(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XCloseDisplay");
            if (open == null || close == null) return "libX11.so.6 looks broken (no XOpenDisplay).";
            nint dpy = open(null);
            if (dpy == 0) return $"cannot open the X display '{display}' (is the X server running, and may this user connect to it?).";
            try
            {
                if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                    return "OpenGL is not installed: libGL.so.1 is missing (Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri).";
                var query = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)Export(gl, "glXQueryExtension");
                int errorBase, eventBase;
                if (query != null && query(dpy, &errorBase, &eventBase) == 0)
                    return $"the X display '{display}' has no OpenGL (GLX) support; the game needs OpenGL 3.3 (Mesa's software renderer is enough).";
            }
            finally { close(dpy); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"cannot check the display: {e.Message}";
        }
        return null;
    }

    /// <summary>The X screen's size in pixels, or null where it cannot be asked (no X11, no display).</summary>
    public static (int width, int height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<sbyte*, nint>)Export(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XCloseDisplay");
            var screen = (delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XDefaultScreen");
            var width = (delegate* unmanaged[Cdecl]<nint, int, int>)Export(x11, "XDisplayWidth");
            var height = (delegate* unmanaged[Cdecl]<nint, int, int>)Export(x11, "XDisplayHeight");
            if (open == null || close == null || screen == null || width == null || height == null) return null;
            nint dpy = open(null);
            if (dpy == 0) return null;
            try
            {
                int n = screen(dpy);
                int w = width(dpy, n), h = height(dpy, n);
                return w > 0 && h > 0 ? (w, h) : null;
            }
            finally { close(dpy); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    static void* Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? (void*)p : null;
}
