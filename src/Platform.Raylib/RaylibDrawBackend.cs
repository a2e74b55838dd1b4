// The engine's drawing calls on raylib, in window pixels. Everything here runs every frame, so no call
// allocates: text is encoded into a reused UTF-8 buffer instead of going through raylib-cs's string overloads
// (those marshal through a fresh native copy on every call), and colours are converted on the stack.
// Under a software GL (Mesa's llvmpipe under Xvfb) every batch break and every small triangle counts, so strokes,
// discs, triangles and rectangles all go through raylib's quad mode with its shapes texture and stay in one
// batched draw, discs use two triangles fewer than raylib's for the same outline, and glows are one textured quad.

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

    readonly GlyphFont[] fonts = new GlyphFont[2];
    byte[] utf8 = new byte[256];
    Raylib_cs.BlendMode current = Raylib_cs.BlendMode.Alpha;
    bool scissorOn;
    Texture2D glow;
    bool glowTried;
    // Which shader draws: none yet this frame, the edge shader, or raylib's plain one (see Plain).
    enum Shading : byte { None, Smooth, Plain }
    Shading shading;

    /// <summary>Shapes are smoothed by <see cref="SmoothShapes"/>' shader instead of drawn as polygons for MSAA
    /// (the host turns it on when the window has no multisampling and the driver takes the shader).</summary>
    public bool SmoothEdges { get; private set; }

    /// <summary>Textured quads (text, glows, pictures) look the same under either shader, so they keep the one in use;
    /// the first call of a frame switches the edge shader on.</summary>
    void Begin()
    {
        if (shading != Shading.None || !SmoothEdges) return;
        SmoothShapes.Begin();
        shading = Shading.Smooth;
    }

    /// <summary>Quads are being added to the picture, not laid over it.</summary>
    bool Adding => SmoothEdges ? SmoothShapes.Additive : current != Raylib_cs.BlendMode.Alpha;

    /// <summary>Textured quads being added need the edge shader (it does the adding); others keep the one in use.</summary>
    void Textured() { if (SmoothEdges && SmoothShapes.Additive) Smooth(); else Begin(); }

    /// <summary>Shapes need the edge shader: back to it after a plain fill.</summary>
    void Smooth()
    {
        if (shading == Shading.Smooth || !SmoothEdges) return;
        SmoothShapes.Begin();
        shading = Shading.Smooth;
    }

    /// <summary>Large fills that need no smoothing go through raylib's own shader (and its alpha blend). A software
    /// rasteriser runs every branch of the edge shader for every pixel, which makes it about twice as dear per pixel;
    /// but a switch ends the batch, so only fills that cover a good part of the window are worth one.</summary>
    void Plain()
    {
        if (shading == Shading.Plain || !SmoothEdges) return;
        if (shading == Shading.Smooth) SmoothShapes.End();
        shading = Shading.Plain;
    }

    // The last discs drawn (two: a stroke's caps) in one opaque colour with the alpha blend, with nothing of
    // another colour drawn since. Drawing such a disc again, or a smaller one inside it, changes no pixel, and
    // callers that round their own strokes (the skeleton drawer caps every limb) would otherwise pay for each cap
    // twice. Translucent and additive discs add up when repeated, so those are always drawn.
    Vector2 disc0, disc1;
    float rad0 = -1f, rad1 = -1f;
    RColor discColor;

    /// <summary>Window size in pixels; it follows the window as it is resized.</summary>
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Loads the body (0) and display (1) fonts, for drawing with the edge shader (see <see cref="SmoothEdges"/>)
    /// or without it; call after the window exists. A missing file falls back to raylib's built-in font with one line
    /// on stderr, so a broken install still shows its text.</summary>
    public void LoadFonts(string bodyPath, string displayPath, bool smoothEdges)
    {
        SmoothEdges = smoothEdges;
        fonts[0] = LoadFont(bodyPath, smoothEdges);
        fonts[1] = LoadFont(displayPath, smoothEdges);
        // Raylib's default of 2 px between lines suits its 10 px font; ours are scaled from 64 px.
        Raylib.SetTextLineSpacing(0);
    }

    static GlyphFont LoadFont(string path, bool smoothEdges)
    {
        if (path is null || !File.Exists(path))
        {
            Console.Error.WriteLine($"note: font file '{path}' is missing; using the built-in font");
            return GlyphFont.Wrap(Raylib.GetFontDefault());
        }
        // Mipmapped trilinear filtering keeps 14 px body text legible from the 64 px atlas.
        var f = GlyphFont.Load(path, FontBaseSize, FontCodepoints, smoothEdges);
        if (f is null || !Raylib.IsFontValid(f.font))
        {
            f?.Unload();
            Console.Error.WriteLine($"note: font file '{path}' could not be read; using the built-in font");
            return GlyphFont.Wrap(Raylib.GetFontDefault());
        }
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

    /// <summary>Pixels a shape's quads may reach past its own outline (the smoothed fringe and rounding).</summary>
    public const float CullMargin = 2f;

    /// <summary>True when the box [x0, x1] x [y0, y1] (window pixels) lies wholly outside a w x h window. A battle
    /// frame sends about a third of its shapes off screen (the repeats of the scrolling strip, far floor lines),
    /// and each would still cost its vertices and a triangle set-up before the rasteriser threw it away.</summary>
    public static bool Offscreen(float x0, float y0, float x1, float y1, int w, int h)
        => x1 < -CullMargin || y1 < -CullMargin || x0 > w + CullMargin || y0 > h + CullMargin;

    bool Off(float x0, float y0, float x1, float y1) => Offscreen(x0, y0, x1, y1, Width, Height);

    bool Off(Vector2 c, float reach) => Off(c.X - reach, c.Y - reach, c.X + reach, c.Y + reach);

    public void SetBlend(PBlend mode)
    {
        Forget();
        Begin();
        // Under the edge shader one premultiplied blend does both: additive quads are marked, not switched to.
        if (SmoothEdges)
        {
            SmoothShapes.Additive = mode == PBlend.Additive;
            return;
        }
        var want = mode == PBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
        if (want == current) return;
        if (current != Raylib_cs.BlendMode.Alpha) Raylib.EndBlendMode();
        if (want != Raylib_cs.BlendMode.Alpha) Raylib.BeginBlendMode(want);
        current = want;
    }

    /// <summary>Puts the state back to what raylib expects at the end of a frame (alpha blend, no scissor).</summary>
    public void ResetState()
    {
        if (SmoothEdges) { Forget(); SmoothShapes.Additive = false; }
        else SetBlend(PBlend.Alpha);
        Scissor(null);
        if (shading == Shading.Smooth) SmoothShapes.End();
        shading = Shading.None;
    }

    public void Line(Vector2 a, Vector2 b, float thickness, PColor c)
    {
        var col = C(c);
        if (!Same(col, discColor)) Forget();
        float reach = thickness * 0.5f + 1f;
        if (Off(MathF.Min(a.X, b.X) - reach, MathF.Min(a.Y, b.Y) - reach, MathF.Max(a.X, b.X) + reach, MathF.Max(a.Y, b.Y) + reach)) return;
        Smooth();
        if (SmoothEdges) SmoothShapes.DrawStroke(a, b, thickness, col, smoothEnds: thickness < 3f);
        else Stroke(a, b, thickness, col);
        // Limbs are thick strokes: round caps make joints look like one continuous body.
        if (thickness >= 3f)
        {
            float r = thickness * 0.5f;
            DiscOnce(a, r, col);
            DiscOnce(b, r, col);
        }
    }

    /// <summary>A straight stroke as one rotated rectangle: the same quad raylib's DrawLineEx fills, but in quad
    /// mode (DrawLineEx draws triangles, and every switch between the two starts a new draw call).</summary>
    public static void Stroke(Vector2 a, Vector2 b, float thickness, RColor c)
    {
        var d = b - a;
        float len = d.Length();
        if (!(len > 0f) || !(thickness > 0f)) return;
        float deg = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        Raylib.DrawRectanglePro(new Rectangle(a.X, a.Y, len, thickness), new Vector2(0f, thickness * 0.5f), deg, c);
    }

    /// <summary>Largest segment count drawn by <see cref="Disc"/> itself; raylib draws bigger discs.</summary>
    const int MaxDiscSegments = 180;
    static float[] rimCos, rimSin;
    static int[] rimStart;
    // raylib's shapes texture of this window's GL context (a white texel), fetched on the first disc.
    Texture2D shapes;
    float shapesU, shapesV;

    /// <summary>The segment count raylib's DrawCircleSector picks for a full disc of this radius (at most half a
    /// pixel off the true circle): 4 for a 1.5 px cap, 9 for a 7 px head, dozens for a big shield.</summary>
    // Radii repeat from figure to figure (the same rig at the same scale), so the last answers are kept by radius.
    static readonly int[] segKey = new int[64], segValue = new int[64];

    static int DiscSegments(float radius)
    {
        int bits = BitConverter.SingleToInt32Bits(radius);
        int slot = (int)((uint)(bits * -1640531535) >> 26);
        if (segKey[slot] == bits && segValue[slot] != 0) return segValue[slot];
        int n = SegmentsOf(radius);
        segKey[slot] = bits; segValue[slot] = n;
        return n;
    }

    static int SegmentsOf(float radius)
    {
        if (radius <= 0f) radius = 0.1f;
        float th = MathF.Acos(2f * MathF.Pow(1f - 0.5f / radius, 2f) - 1f);
        float n = 360f * MathF.Ceiling(2f * MathF.PI / th) / 360f;
        // Tiny radii make that NaN or infinite; raylib falls back to its minimum of 4 there.
        return float.IsFinite(n) && n >= 1f && n < int.MaxValue ? (int)n : 4;
    }

    /// <summary>A filled circle with the segments, and so the exact outline, of raylib's DrawCircleSector, in far
    /// fewer triangles: raylib fans from the centre (one triangle per segment, four for a 1.5 px cap), this fans
    /// from a rim point (two fewer), and under a software rasteriser small triangles are what a frame costs.</summary>
    void Disc(Vector2 center, float radius, RColor c)
    {
        if (SmoothEdges) { SmoothShapes.DrawDisc(center, radius, c); return; }
        int n = DiscSegments(radius);
        if (n > MaxDiscSegments) { Raylib.DrawCircleSector(center, radius, 0f, 360f, 0, c); return; }
        if (rimCos is null) BuildRims();
        if (shapes.Id == 0)
        {
            shapes = Raylib.GetShapesTexture();
            var rect = Raylib.GetShapesTextureRectangle();
            shapesU = (rect.X + rect.Width * 0.5f) / Math.Max(1, shapes.Width);
            shapesV = (rect.Y + rect.Height * 0.5f) / Math.Max(1, shapes.Height);
        }
        int at = rimStart[n];
        var cs = rimCos; var sn = rimSin;
        float x0 = center.X + cs[at] * radius, y0 = center.Y + sn[at] * radius;
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(shapesU, shapesV);
        // Triangles (rim 0, k + 1, k) for k = 1 .. n - 2, two to a quad, wound as raylib winds its own.
        int k = 1;
        for (; k + 2 <= n - 1; k += 2)
        {
            Rlgl.Vertex2f(x0, y0);
            Rlgl.Vertex2f(center.X + cs[at + k + 2] * radius, center.Y + sn[at + k + 2] * radius);
            Rlgl.Vertex2f(center.X + cs[at + k + 1] * radius, center.Y + sn[at + k + 1] * radius);
            Rlgl.Vertex2f(center.X + cs[at + k] * radius, center.Y + sn[at + k] * radius);
        }
        if (k + 1 <= n - 1)
        {
            float xk = center.X + cs[at + k] * radius, yk = center.Y + sn[at + k] * radius;
            Rlgl.Vertex2f(x0, y0);
            Rlgl.Vertex2f(center.X + cs[at + k + 1] * radius, center.Y + sn[at + k + 1] * radius);
            Rlgl.Vertex2f(xk, yk);
            Rlgl.Vertex2f(xk, yk);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Rim directions for every segment count, with raylib's own angle arithmetic (it steps two segments
    /// at a time from 0 degrees), so the rim points land on the very same floats. Built once, on first use.</summary>
    static void BuildRims()
    {
        var start = new int[MaxDiscSegments + 1];
        int total = 0;
        for (int n = 0; n <= MaxDiscSegments; n++) { start[n] = total; total += n; }
        var cs = new float[total];
        var sn = new float[total];
        const float Deg2Rad = MathF.PI / 180f;
        for (int n = 1; n <= MaxDiscSegments; n++)
        {
            float step = 360f / n, angle = 0f;
            for (int i = 0; i < n; i += 2)
            {
                cs[start[n] + i] = MathF.Cos(Deg2Rad * angle);
                sn[start[n] + i] = MathF.Sin(Deg2Rad * angle);
                if (i + 1 < n)
                {
                    cs[start[n] + i + 1] = MathF.Cos(Deg2Rad * (angle + step));
                    sn[start[n] + i + 1] = MathF.Sin(Deg2Rad * (angle + step));
                }
                angle += step * 2f;
            }
        }
        rimStart = start; rimSin = sn; rimCos = cs;
    }

    static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    void Forget() { rad0 = -1f; rad1 = -1f; }

    /// <summary>True when the disc (p, r) lies inside the disc (q, s) drawn earlier: the same one (a stroke's cap and
    /// the caller's own cap come from the same arithmetic), or a smaller one on the same centre whose outline stays
    /// inside the earlier one's (a thinner limb's cap on the joint of a thicker one).</summary>
    bool Covered(Vector2 p, float r, Vector2 q, float s)
    {
        if (p != q || s <= 0f || r > s) return false;
        if (r == s) return true;
        // A smooth disc's fringe is a pixel wide: a smaller one adds nothing once its own fringe lies inside.
        if (SmoothEdges) return r <= s - 1f;
        // Same segment count: the same angles scaled down. Otherwise the smaller rim must clear the larger polygon's
        // flats. The margin keeps rounding of the rim points from ever poking out.
        int ns = DiscSegments(s);
        return r <= s * 0.999f && (DiscSegments(r) == ns || r <= s * MathF.Cos(MathF.PI / ns) * 0.999f);
    }

    void DiscOnce(Vector2 center, float radius, RColor c)
    {
        if (c.A != 255 || Adding) { Forget(); Disc(center, radius, c); return; }
        if (!Same(c, discColor)) { Forget(); discColor = c; }
        else if (Covered(center, radius, disc0, rad0) || Covered(center, radius, disc1, rad1)) return;
        Disc(center, radius, c);
        disc1 = disc0; rad1 = rad0;
        disc0 = center; rad0 = radius;
    }

    public void Circle(Vector2 center, float radius, PColor c)
    {
        if (radius <= 0f || Off(center, radius + 1f)) return;
        Smooth();
        DiscOnce(center, radius, C(c));
    }

    /// <summary>Side of the glow texture. It needs no mipmaps: a linear ramp has no detail to alias, so bilinear
    /// sampling is right at any size (and mipmaps generated in the middle of a frame, as this texture is made on
    /// the first glow drawn, leave Mesa's llvmpipe waiting for the GPU every frame the texture is drawn).</summary>
    public const int GlowTextureSize = 256;

    public void CircleGradient(Vector2 center, float radius, PColor inner, PColor outer)
    {
        Forget();
        if (radius <= 0f || Off(center, radius)) return;
        RColor ci = C(inner), co = C(outer);
        bool fading = co.A == 0 && co.R == ci.R && co.G == ci.G && co.B == ci.B;
        if (SmoothEdges)
        {
            // The shader draws both kinds without a texture: a fading glow as one quad, any other as raylib's fan.
            if (fading && ci.A == 0) return;
            Smooth();
            if (fading) SmoothShapes.DrawGlow(center, radius, ci);
            else SmoothShapes.DrawGradient(new Vector2(MathF.Round(center.X), MathF.Round(center.Y)), radius, ci, co);
            return;
        }
        Begin();
        // The usual glow fades one colour to nothing: that is the glow texture tinted, one quad instead of raylib's
        // 36-triangle fan (which is also in triangle mode, so it breaks the batch twice). Other gradients keep the fan.
        if (fading && GlowTexture() is Texture2D tex)
        {
            if (ci.A == 0) return;
            Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, tex.Height),
                new Rectangle(center.X - radius, center.Y - radius, 2f * radius, 2f * radius), Vector2.Zero, 0f, ci);
            return;
        }
        Raylib.DrawCircleGradient((int)MathF.Round(center.X), (int)MathF.Round(center.Y), radius, ci, co);
    }

    /// <summary>White, with alpha falling linearly from 1 at the centre to 0 at the rim, as the fan's vertex colours do.</summary>
    Texture2D? GlowTexture()
    {
        if (glowTried) return glow.Id != 0 ? glow : null;
        glowTried = true;
        var image = Raylib.GenImageColor(GlowTextureSize, GlowTextureSize, new RColor(255, 255, 255, 0));
        if (image.Data == null) return null;
        FillGlow(new Span<RColor>(image.Data, GlowTextureSize * GlowTextureSize), GlowTextureSize);
        glow = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (glow.Id == 0) return null;
        Raylib.SetTextureFilter(glow, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(glow, TextureWrap.Clamp);
        return glow;
    }

    /// <summary>The glow's pixels: alpha 1 - d at distance d (in radii) of each pixel's centre from the middle.</summary>
    public static void FillGlow(Span<RColor> pixels, int size)
    {
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float a = 1f - MathF.Sqrt(dx * dx + dy * dy);
                pixels[y * size + x] = new RColor((byte)255, (byte)255, (byte)255, (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f));
            }
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, PColor c)
    {
        Forget();
        if (outerRadius <= 0f || Off(center, outerRadius + 1f)) return;
        if (innerRadius < 0f) innerRadius = 0f;
        Smooth();
        if (SmoothEdges) { SmoothShapes.DrawRing(center, innerRadius, outerRadius, startDeg, endDeg, C(c)); return; }
        // Enough segments that big shield rings stay round; raylib picks a minimum on its own for small ones.
        int segments = Math.Clamp((int)(outerRadius * MathF.Abs(endDeg - startDeg) / 360f * 0.6f), 0, 180);
        Raylib.DrawRing(center, innerRadius, outerRadius, startDeg, endDeg, segments, C(c));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, PColor col)
    {
        Forget();
        if (Off(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 1f, MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 1f,
                MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1f, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 1f)) return;
        // raylib culls triangles that are not counter-clockwise on screen; in y-down pixels that is a negative
        // cross product. Callers wind either way (world space is y-up), so fix the order here.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Smooth();
        if (SmoothEdges) SmoothShapes.DrawTriangle(a, b, c, C(col));
        else Raylib.DrawTriangle(a, b, c, C(col));
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, PColor col)
    {
        Forget();
        if (Off(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - 1f, MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - 1f,
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + 1f, MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + 1f)) return;
        Smooth();
        // Rotated rectangles (beams, tilted panels) are parallelograms: one quad smoothed on all four sides. Any
        // other quad is two plain triangles, since two smoothed ones would show their shared diagonal.
        var skew = a + c - b - d;
        float size = MathF.Abs(c.X - a.X) + MathF.Abs(c.Y - a.Y) + MathF.Abs(d.X - b.X) + MathF.Abs(d.Y - b.Y);
        if (SmoothEdges && MathF.Abs(skew.X) + MathF.Abs(skew.Y) <= 1e-3f * size + 1e-3f) { SmoothShapes.DrawParallelogram(a, b, c, d, C(col)); return; }
        var rc = C(col);
        PlainTriangle(a, b, c, rc);
        PlainTriangle(a, c, d, rc);
    }

    static void PlainTriangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, col);
    }

    static float Roundness(Rect r, float radius)
    {
        float half = MathF.Min(r.width, r.height) * 0.5f;
        return half <= 0f ? 0f : MathF.Min(1f, radius / half);
    }

    static int CornerSegments(float radius) => Math.Clamp((int)(radius * 0.5f), 4, 24);

    public void RectRounded(Rect r, float radius, PColor c)
    {
        Forget();
        if (r.width <= 0f || r.height <= 0f || Off(r.x - 1f, r.y - 1f, r.xMax + 1f, r.yMax + 1f)) return;
        Smooth();
        if (SmoothEdges) { SmoothShapes.DrawRect(r, radius, C(c)); return; }
        var rec = new Rectangle(r.x, r.y, r.width, r.height);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(rec, C(c));
        else Raylib.DrawRectangleRounded(rec, Roundness(r, radius), CornerSegments(radius), C(c));
    }

    public void Fill(Rect r, PColor c)
    {
        Forget();
        if (r.width <= 0f || r.height <= 0f || Off(r.x - 1f, r.y - 1f, r.xMax + 1f, r.yMax + 1f)) return;
        // Raylib's shader neither adds nor blends premultiplied: translucent or added fills stay smoothed.
        if (SmoothEdges && (c.a < 1f || SmoothShapes.Additive)) { Smooth(); SmoothShapes.DrawRect(r, 0f, C(c)); return; }
        Plain();
        Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), C(c));
    }

    public void RectRoundedLines(Rect r, float radius, float thickness, PColor c)
    {
        Forget();
        if (r.width <= 0f || r.height <= 0f || Off(r.x - 1f, r.y - 1f, r.xMax + 1f, r.yMax + 1f)) return;
        Smooth();
        if (SmoothEdges) { SmoothShapes.DrawRectLines(r, radius, thickness, C(c)); return; }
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

    /// <summary>The loaded body (0) or display (1) font; any other number is the body font.</summary>
    public GlyphFont FontOf(int font) => fonts[(uint)font < 2u ? font : 0];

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
        Forget();
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        if (FontOf(font).NeedsEdgeShader) Smooth(); else Textured();
        FontOf(font).Draw(text, topLeft, size, C(c));
    }

    public void TextOutlined(string text, Vector2 topLeft, float size, PColor fill, PColor outline, float width, int font)
    {
        var f = FontOf(font);
        // One pass for the outline under the edge shader, from a font with the wide gaps; else the eight copies.
        if (!SmoothEdges || !f.Outlines || !(width > 0f) || width > GlyphFont.MaxOutline)
        {
            Graphics.OutlinePasses(this, text, topLeft, size, fill, outline, width, font);
            return;
        }
        Forget();
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        Smooth();
        f.Draw(text, topLeft, size, C(outline), width);
        f.Draw(text, topLeft, size, C(fill));
    }

    public Vector2 MeasureText(string text, float size, int font)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return new Vector2(0f, size > 0f ? size : 0f);
        EnsureCapacity(text);
        fixed (byte* b = utf8)
            return Raylib.MeasureTextEx(FontOf(font).font, (sbyte*)Encode(text, b), size, 0f);
    }

    public void Scissor(Rect? r)
    {
        Forget();
        if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; }
        if (r is not Rect s) return;
        int x0 = (int)MathF.Floor(s.x), y0 = (int)MathF.Floor(s.y);
        int x1 = (int)MathF.Ceiling(s.xMax), y1 = (int)MathF.Ceiling(s.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        scissorOn = true;
    }

    // Downloaded pictures become textures the first time they are drawn. Only a few ever exist (the promoted
    // game's icon), so they stay until the window closes.
    readonly Dictionary<PixelImage, Texture2D> pictures = new(ReferenceEqualityComparer.Instance);

    public void Pixels(PixelImage image, Rect r, PColor tint)
    {
        Forget();
        if (image is null || r.width <= 0f || r.height <= 0f) return;
        Textured();
        if (!pictures.TryGetValue(image, out var tex))
        {
            fixed (byte* data = image.rgba)
            {
                var img = new Image { Data = data, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            pictures[image] = tex;
        }
        if (tex.Id == 0) return;
        Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, tex.Height), new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, C(tint));
    }

    public void Dispose()
    {
        foreach (var tex in pictures.Values) if (tex.Id != 0) Raylib.UnloadTexture(tex);
        pictures.Clear();
        if (glow.Id != 0) Raylib.UnloadTexture(glow);
        glow = default;
        glowTried = false;
        shapes = default;
        for (int i = 0; i < fonts.Length; i++)
        {
            fonts[i]?.Unload();
            fonts[i] = null;
        }
    }
}
