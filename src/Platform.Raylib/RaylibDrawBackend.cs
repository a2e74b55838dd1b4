// The engine's drawing calls on raylib, in window pixels. Everything here runs every frame, so no call
// allocates: text is encoded into a reused UTF-8 buffer instead of going through raylib-cs's string overloads
// (those marshal through a fresh native copy on every call), and colours are converted on the stack.

namespace Stickstorm.Platform.RaylibHost;

// Inside the namespace, so raylib's names win over any engine type that happens to share one (Wave, Sound, ...).
using System.Numerics;
using System.Text;
using Raylib_cs;
using PColor = Stickstorm.Platform.Color;
using PBlend = Stickstorm.Platform.BlendMode;
using RColor = Raylib_cs.Color;

public sealed unsafe class RaylibDrawBackend : IDrawBackend, IDisposable
{
    /// <summary>Glyphs are rasterised once at this size and scaled down with mipmaps, so large titles stay crisp.</summary>
    public const int FontBaseSize = 64;

    readonly Font[] fonts = new Font[2];
    readonly bool[] ownsFont = new bool[2];
    byte[] utf8 = new byte[256];
    Raylib_cs.BlendMode current = Raylib_cs.BlendMode.Alpha;
    bool scissorOn;

    /// <summary>Window size in pixels; it follows the window as it is resized.</summary>
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Loads the body (0) and display (1) fonts; call after the window exists. A missing file falls back to
    /// raylib's built-in font with one line on stderr, so a broken install still shows its text.</summary>
    public void LoadFonts(string bodyPath, string displayPath)
    {
        fonts[0] = LoadFont(bodyPath, out ownsFont[0]);
        fonts[1] = LoadFont(displayPath, out ownsFont[1]);
        // Raylib's default of 2 px between lines suits its 10 px font; ours are scaled from 64 px.
        Raylib.SetTextLineSpacing(0);
    }

    static Font LoadFont(string path, out bool owned)
    {
        owned = false;
        if (path is null || !File.Exists(path))
        {
            Console.Error.WriteLine($"note: font file '{path}' is missing; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var cps = FontCodepoints;
        Font f;
        fixed (int* p = cps)
        {
            int n = Encoding.UTF8.GetByteCount(path);
            byte* name = stackalloc byte[n + 1];
            Encoding.UTF8.GetBytes(path, new Span<byte>(name, n));
            name[n] = 0;
            f = Raylib.LoadFontEx((sbyte*)name, FontBaseSize, p, cps.Length);
        }
        if (!Raylib.IsFontValid(f) || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Console.Error.WriteLine($"note: font file '{path}' could not be read; using the built-in font");
            return Raylib.GetFontDefault();
        }
        // Mipmapped trilinear filtering keeps 14 px body text legible from the 64 px atlas.
        Raylib.GenTextureMipmaps(&f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        owned = true;
        return f;
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A and the punctuation our texts use (dashes, quotes, bullets, ellipsis).</summary>
    static readonly int[] FontCodepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7 });
        return list.Distinct().ToArray();
    }

    static RColor C(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void SetBlend(PBlend mode)
    {
        var want = mode == PBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
        if (want == current) return;
        if (current != Raylib_cs.BlendMode.Alpha) Raylib.EndBlendMode();
        if (want != Raylib_cs.BlendMode.Alpha) Raylib.BeginBlendMode(want);
        current = want;
    }

    /// <summary>Puts the state back to what raylib expects at the end of a frame (alpha blend, no scissor).</summary>
    public void ResetState()
    {
        SetBlend(PBlend.Alpha);
        Scissor(null);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, PColor c)
    {
        var col = C(c);
        Raylib.DrawLineEx(a, b, thickness, col);
        // Limbs are thick strokes: round caps make joints look like one continuous body.
        if (thickness >= 3f)
        {
            float r = thickness * 0.5f;
            Disc(a, r, col);
            Disc(b, r, col);
        }
    }

    /// <summary>A filled circle with as many segments as its size needs (raylib picks them from the radius when
    /// asked for 0): a 3 px cap gets a handful, a big shield dozens, where DrawCircleV always spends 36.</summary>
    public static void Disc(Vector2 center, float radius, RColor c) => Raylib.DrawCircleSector(center, radius, 0f, 360f, 0, c);

    public void Circle(Vector2 center, float radius, PColor c)
    {
        if (radius <= 0f) return;
        Disc(center, radius, C(c));
    }

    public void CircleGradient(Vector2 center, float radius, PColor inner, PColor outer)
    {
        if (radius <= 0f) return;
        Raylib.DrawCircleGradient((int)MathF.Round(center.X), (int)MathF.Round(center.Y), radius, C(inner), C(outer));
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, PColor c)
    {
        if (outerRadius <= 0f) return;
        if (innerRadius < 0f) innerRadius = 0f;
        // Enough segments that big shield rings stay round; raylib picks a minimum on its own for small ones.
        int segments = Math.Clamp((int)(outerRadius * MathF.Abs(endDeg - startDeg) / 360f * 0.6f), 0, 180);
        Raylib.DrawRing(center, innerRadius, outerRadius, startDeg, endDeg, segments, C(c));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, PColor col)
    {
        // raylib culls triangles that are not counter-clockwise on screen; in y-down pixels that is a negative
        // cross product. Callers wind either way (world space is y-up), so fix the order here.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, C(col));
    }

    static float Roundness(Rect r, float radius)
    {
        float half = MathF.Min(r.width, r.height) * 0.5f;
        return half <= 0f ? 0f : MathF.Min(1f, radius / half);
    }

    static int CornerSegments(float radius) => Math.Clamp((int)(radius * 0.5f), 4, 24);

    public void RectRounded(Rect r, float radius, PColor c)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        var rec = new Rectangle(r.x, r.y, r.width, r.height);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(rec, C(c));
        else Raylib.DrawRectangleRounded(rec, Roundness(r, radius), CornerSegments(radius), C(c));
    }

    public void RectRoundedLines(Rect r, float radius, float thickness, PColor c)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        if (radius <= 0.5f) { Raylib.DrawRectangleLinesEx(new Rectangle(r.x, r.y, r.width, r.height), thickness, C(c)); return; }
        // raylib strokes rounded outlines outside the rectangle and square ones inside; keep both inside, so an
        // outline drawn over a filled panel of the same rect and radius lies exactly on its edge.
        float t = MathF.Min(thickness, MathF.Min(r.width, r.height) * 0.5f);
        var inner = new Rect(r.x + t, r.y + t, r.width - 2f * t, r.height - 2f * t);
        float innerRadius = MathF.Max(0f, radius - t);
        var rec = new Rectangle(inner.x, inner.y, inner.width, inner.height);
        if (innerRadius <= 0.5f || inner.width <= 0f || inner.height <= 0f) Raylib.DrawRectangleRoundedLinesEx(rec, 0.01f, 1, t, C(c));
        else Raylib.DrawRectangleRoundedLinesEx(rec, Roundness(inner, innerRadius), CornerSegments(radius), t, C(c));
    }

    Font FontOf(int font) => fonts[(uint)font < 2u ? font : 0];

    /// <summary>Encodes into the reused buffer as a zero-terminated string.</summary>
    byte* Encode(string text, byte* buffer)
    {
        int n = Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, utf8.Length - 1));
        buffer[n] = 0;
        return buffer;
    }

    void EnsureCapacity(string text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > utf8.Length) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
    }

    public void Text(string text, Vector2 topLeft, float size, PColor c, int font)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        EnsureCapacity(text);
        fixed (byte* b = utf8)
            Raylib.DrawTextEx(FontOf(font), (sbyte*)Encode(text, b), topLeft, size, 0f, C(c));
    }

    public Vector2 MeasureText(string text, float size, int font)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return new Vector2(0f, size > 0f ? size : 0f);
        EnsureCapacity(text);
        fixed (byte* b = utf8)
            return Raylib.MeasureTextEx(FontOf(font), (sbyte*)Encode(text, b), size, 0f);
    }

    public void Scissor(Rect? r)
    {
        if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; }
        if (r is not Rect s) return;
        int x0 = (int)MathF.Floor(s.x), y0 = (int)MathF.Floor(s.y);
        int x1 = (int)MathF.Ceiling(s.xMax), y1 = (int)MathF.Ceiling(s.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        scissorOn = true;
    }

    public void Dispose()
    {
        for (int i = 0; i < fonts.Length; i++)
        {
            if (ownsFont[i]) Raylib.UnloadFont(fonts[i]);
            ownsFont[i] = false;
        }
    }
}
