// raylib keeps one state per mouse button per frame, so a click whose press and release arrive in the same
// event poll (a touchpad tap, a quick click, a scripted click) never reads as pressed: the button was up before
// the poll and is up after it. GLFW itself reports every edge to a callback. raylib links its copy of GLFW in
// privately, so the callback setter is found through the library's own symbol table (ELF, Linux); our callback
// keeps each edge of the left button in order and then hands the event on to raylib's, which sees nothing
// change. Where the setter cannot be found (another system, a stripped library) the host falls back to
// raylib's per-frame state, and quick clicks are lost as before.

namespace Stickstorm.Platform.RaylibHost;

using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

internal static unsafe class MouseEdges
{
    const int LeftButton = 0, Press = 1, Release = 0;
    /// <summary>Edges kept between two reads; a frame never sees more from a real hand.</summary>
    const int MaxEdges = 32;

    static delegate* unmanaged<IntPtr, int, int, int, void> raylibCallback;
    static readonly bool[] edges = new bool[MaxEdges];
    static int edgeCount;

    /// <summary>True once our callback stands in front of raylib's.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the edge recorder in front of raylib's mouse callback; call once the window exists.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            string path = LoadedLibraryPath("libraylib");
            if (path is null || !NativeLibrary.TryLoad(path, out var lib)) return false;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols is null || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return false;
            if (!symbols.TryGetValue("InitWindow", out ulong initAt) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setAt)
                || !symbols.TryGetValue("glfwGetCurrentContext", out ulong currentAt)) return false;
            long loadBias = (long)initWindow - (long)initAt;
            var setCallback = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)(IntPtr)(loadBias + (long)setAt);
            var getCurrent = (delegate* unmanaged<IntPtr>)(IntPtr)(loadBias + (long)currentAt);
            IntPtr window = getCurrent();
            if (window == IntPtr.Zero) return false;
            delegate* unmanaged<IntPtr, int, int, int, void> ours = &OnMouseButton;
            var previous = setCallback(window, (IntPtr)ours);
            if (previous == IntPtr.Zero)
            {
                // raylib had no callback there: this is not the library we think it is; put things back.
                setCallback(window, IntPtr.Zero);
                return false;
            }
            raylibCallback = (delegate* unmanaged<IntPtr, int, int, int, void>)previous;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidDataException)
        {
            Debug.WriteLine("mouse edges: " + e.Message);
            return false;
        }
    }

    [UnmanagedCallersOnly]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton && (action == Press || action == Release))
        {
            bool down = action == Press;
            // Repeats of the same edge carry nothing; a full queue keeps the latest state.
            if (edgeCount > 0 && edges[edgeCount - 1] == down) { }
            else if (edgeCount < MaxEdges) edges[edgeCount++] = down;
            else edges[MaxEdges - 1] = down;
        }
        raylibCallback(window, button, action, mods);
    }

    /// <summary>Copies the left button's edges since the last call, in order, and forgets them.</summary>
    public static int Take(Span<bool> into)
    {
        int n = Math.Min(edgeCount, into.Length);
        edges.AsSpan(0, n).CopyTo(into);
        edgeCount = 0;
        return n;
    }

    static string LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads chosen entries of an ELF64 file's full symbol table (.symtab, which the loader does not map).</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var s = bytes.AsSpan();
        // 64-bit, little-endian ELF only.
        if (s.Length < 64 || s[0] != 0x7F || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1) return null;
        ulong shoff = U64(s, 0x28);
        int shentsize = U16(s, 0x3A), shnum = U16(s, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)s.Length) return null;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            if (U32(s, sh + 4) != 2) continue;               // SHT_SYMTAB
            ulong off = U64(s, sh + 0x18), size = U64(s, sh + 0x20), entsize = U64(s, sh + 0x38);
            int link = (int)U32(s, sh + 0x28);
            if (entsize < 24 || link >= shnum || off + size > (ulong)s.Length) return null;
            int str = (int)shoff + link * shentsize;
            ulong stroff = U64(s, str + 0x18), strsize = U64(s, str + 0x20);
            if (stroff + strsize > (ulong)s.Length) return null;
            var strtab = s.Slice((int)stroff, (int)strsize);
            for (ulong at = off; at + entsize <= off + size; at += entsize)
            {
                int e = (int)at;
                uint nameAt = U32(s, e);
                byte type = (byte)(s[e + 4] & 0xF);
                ulong value = U64(s, e + 8);
                if (type != 2 || value == 0 || nameAt >= strsize) continue;   // STT_FUNC, defined
                var rest = strtab[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
