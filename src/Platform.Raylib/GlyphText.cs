// Text drawn glyph by glyph from a font atlas, as raylib's DrawTextEx places it, with two differences that
// matter on a software rasteriser. The atlas is built with wide gaps between glyphs, so an outline can be drawn
// in one pass: each glyph's quad grows by the outline width and the edge shader (SmoothShapes) reads each texel's
// distance to the nearest ink, kept in the atlas's grey channel beside the glyphs' alpha, where the plain way draws
// the whole text eight times. One texture read per pixel matters: a software rasteriser runs every branch of the
// shader for every pixel of every shape, so an eight-tap gather for outlines would be paid by the sky and the floor
// too; and one texture for a font's fill and outline keeps a text's quads in one draw. A plain glyph's quad keeps
// only the few texels of gap its filtering needs, not the whole gap.
// Glyph lookups go through a table by codepoint instead of raylib's linear search.

namespace Stickstorm.Platform.RaylibHost;

// Inside the namespace, so raylib's names win over any engine type that happens to share one.
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

public sealed unsafe class GlyphFont
{
    /// <summary>Texels around each glyph in the atlas, so two glyphs' ink is at least twice this apart: an outline's
    /// quad reaches past its glyph by the width in texels and the filter's footprint (about 11 texels for a 1.5 pixel
    /// outline on 14 pixel text), and its distances stay those of its own glyph. More would double the atlas.</summary>
    public const int Padding = 12;
    /// <summary>Texels of gap a plain glyph's quad keeps (raylib's own padding).</summary>
    const int PlainPadding = 4;
    /// <summary>Outline widths are drawn in steps of a quarter pixel up to this; wider ones go the plain way.</summary>
    public const float MaxOutline = 4.75f;

    /// <summary>Distances: d texels from the ink's edge (negative inside) is stored as
    /// (d + <see cref="DistanceOffset"/>) / <see cref="DistanceRange"/>; the shader decodes it the same way.</summary>
    public const float DistanceRange = 64f, DistanceOffset = 2f;

    public readonly Font font;
    /// <summary>The atlas's grey channel holds the distances (only for the edge shader: raylib's own would tint the
    /// glyphs by it), and glyphs are drawn in the shader's font mode, which reads only their alpha.</summary>
    readonly bool distances;
    readonly int[] index;
    readonly bool owned;

    GlyphFont(Font font, bool owned, bool distances = false)
    {
        this.font = font;
        this.owned = owned;
        this.distances = distances;
        int top = 0;
        for (int i = 0; i < font.GlyphCount; i++) top = Math.Max(top, font.Glyphs[i].Value);
        index = new int[top + 1];
        Array.Fill(index, -1);
        for (int i = font.GlyphCount - 1; i >= 0; i--) if (font.Glyphs[i].Value >= 0) index[font.Glyphs[i].Value] = i;
    }

    /// <summary>Can outlines be drawn in one pass from this font (its atlas has the wide gaps)?</summary>
    public bool Outlines => font.GlyphPadding >= Padding && distances;

    /// <summary>Its glyphs need the edge shader (the atlas holds the distances).</summary>
    public bool NeedsEdgeShader => distances;

    /// <summary>A font of the file at <paramref name="baseSize"/> pixels with the wide gaps, mipmapped and trilinear,
    /// with the distances for one-pass outlines when it is to be drawn under the edge shader; null when the file
    /// cannot be read.</summary>
    public static GlyphFont Load(string path, int baseSize, int[] codepoints, bool edgeShader)
    {
        int n = Encoding.UTF8.GetByteCount(path);
        byte* name = stackalloc byte[n + 1];
        Encoding.UTF8.GetBytes(path, new Span<byte>(name, n));
        name[n] = 0;
        int size = 0;
        byte* file = Raylib.LoadFileData((sbyte*)name, &size);
        if (file == null || size <= 0) return null;
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints) glyphs = Raylib.LoadFontData(file, size, baseSize, cps, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(file);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, Padding, 0);
        bool withDistances = edgeShader && atlas.Format == PixelFormat.UncompressedGrayAlpha && atlas.Data != null;
        if (withDistances) AtlasField(new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height);
        var font = new Font
        {
            BaseSize = baseSize, GlyphCount = codepoints.Length, GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas), Recs = recs, Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        // The glyphs' own pictures are only needed to build the atlas.
        for (int i = 0; i < codepoints.Length; i++) { Raylib.UnloadImage(glyphs[i].Image); glyphs[i].Image = default; }
        if (font.Texture.Id == 0) { Raylib.UnloadFont(font); return null; }
        Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return new GlyphFont(font, owned: true, withDistances);
    }

    /// <summary>Writes each texel's distance to the ink's edge into the grey channel of a gray-alpha atlas (grey, alpha
    /// pairs). The distances are found at half the size and read back magnified (a distance is smooth, and a quarter
    /// of the texels keeps the start-up short); on the antialiased rim the coverage itself places the edge.</summary>
    public static void AtlasField(Span<byte> grayAlpha, int w, int h)
    {
        int hw = (w + 1) / 2, hh = (h + 1) / 2;
        var half = new byte[hw * hh];
        for (int y = 0; y < hh; y++)
            for (int x = 0; x < hw; x++)
            {
                int sum = 0;
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                        sum += grayAlpha[2 * (Math.Min(h - 1, 2 * y + j) * w + Math.Min(w - 1, 2 * x + i)) + 1];
                half[y * hw + x] = (byte)((sum + 2) / 4);
            }
        var field = new byte[hw * hh];
        DistanceField(half, hw, hh, field);
        for (int y = 0; y < h; y++)
        {
            // Full texel centre y + 0.5 is half-size coordinate (y + 0.5) / 2, i.e. centre index (y - 0.5) / 2.
            float fy = Math.Clamp((y - 0.5f) * 0.5f, 0f, hh - 1);
            int y0 = (int)fy, y1 = Math.Min(hh - 1, y0 + 1);
            float ty = fy - y0;
            for (int x = 0; x < w; x++)
            {
                float fx = Math.Clamp((x - 0.5f) * 0.5f, 0f, hw - 1);
                int x0 = (int)fx, x1 = Math.Min(hw - 1, x0 + 1);
                float tx = fx - x0;
                float v = (field[y0 * hw + x0] * (1f - tx) + field[y0 * hw + x1] * tx) * (1f - ty)
                        + (field[y1 * hw + x0] * (1f - tx) + field[y1 * hw + x1] * tx) * ty;
                // Half-size texels are two of these.
                float d = 2f * (v / 255f * DistanceRange - DistanceOffset);
                float a = grayAlpha[2 * (y * w + x) + 1] / 255f;
                if (a >= 0.5f) d = 0.5f - a;
                else if (a > 0f) d = MathF.Min(d, 0.5f - a);
                grayAlpha[2 * (y * w + x)] = Encode(d);
            }
        }
    }

    static byte Encode(float d) => (byte)MathF.Round(Math.Clamp((d + DistanceOffset) / DistanceRange, 0f, 1f) * 255f);

    /// <summary>Each texel's distance in texels to the edge of the ink (alpha at least one half), encoded as
    /// <see cref="DistanceRange"/> says. Outside the ink it is the exact distance to the nearest ink texel's centre
    /// less half a texel; on the antialiased rim the coverage itself places the edge.</summary>
    public static void DistanceField(ReadOnlySpan<byte> alpha, int w, int h, Span<byte> field)
    {
        const float Far = 1e20f;
        // Scratch in native memory, handed back when done: the managed heap would keep the megabytes resident.
        int n = w * h;
        float* d2 = (float*)NativeMemory.Alloc((nuint)n, sizeof(float));
        float* across = (float*)NativeMemory.Alloc((nuint)n, sizeof(float));
        try
        {
            for (int i = 0; i < n; i++) d2[i] = alpha[i] >= 128 ? 0f : Far;
            // Rows, then the columns as rows of a transposed copy.
            Rows(d2, w, h, across);
            Rows(across, h, w, d2);
            for (int i = 0; i < n; i++)
            {
                float a = alpha[i] / 255f;
                float d = a >= 0.5f ? 0.5f - a : MathF.Sqrt(d2[i]) - 0.5f;
                if (a > 0f) d = MathF.Min(d, 0.5f - a);
                field[i] = Encode(d);
            }
        }
        finally
        {
            NativeMemory.Free(d2);
            NativeMemory.Free(across);
        }
    }

    /// <summary>The 1-D transform of each of the h rows (w long) of src, written transposed into dst (h wide).</summary>
    static void Rows(float* src, int w, int h, float* dst)
    {
        var f = new float[w]; var z = new float[w + 1]; var v = new int[w]; var o = new float[w];
        for (int y = 0; y < h; y++)
        {
            new ReadOnlySpan<float>(src + (long)y * w, w).CopyTo(f);
            Transform1D(f, w, v, z, o);
            for (int x = 0; x < w; x++) dst[(long)x * h + y] = o[x];
        }
    }

    /// <summary>The squared distance transform of one row (lower envelope of parabolas, after Felzenszwalb and
    /// Huttenlocher). "Far" texels hold 1e20: two of them meet at a wrong point of their envelope, which no
    /// texel can tell, since both stay far until ink comes along.</summary>
    static void Transform1D(float[] f, int n, int[] v, float[] z, float[] o)
    {
        int k = 0;
        v[0] = 0; z[0] = float.NegativeInfinity; z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s;
            while (true)
            {
                int p = v[k];
                s = (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
                if (s <= z[k] && k > 0) { k--; continue; }
                break;
            }
            k++;
            v[k] = q; z[k] = s; z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            o[q] = dq * dq + f[v[k]];
        }
    }

    /// <summary>Any raylib font (the built-in one when a file is missing): drawn glyph by glyph, outlines the plain way.</summary>
    public static GlyphFont Wrap(Font font) => new(font, owned: false);

    int Glyph(int codepoint)
    {
        int i = (uint)codepoint < (uint)index.Length ? index[codepoint] : -1;
        if (i >= 0) return i;
        i = (uint)'?' < (uint)index.Length ? index['?'] : -1;
        return i >= 0 ? i : 0;
    }

    /// <summary>Draws <paramref name="text"/> with its top left at <paramref name="at"/>, <paramref name="size"/> pixels
    /// high, as DrawTextEx with no spacing and no extra line spacing does. With an <paramref name="outline"/> width it
    /// draws the text's outline of that width instead (under the edge shader; see <see cref="Outlines"/>).</summary>
    public void Draw(string text, Vector2 at, float size, RColor c, float outline = 0f)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f)) return;
        float scale = size / font.BaseSize;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        int steps = outline > 0f ? Math.Clamp((int)MathF.Round(outline * 4f), 1, 19) : 0;
        // In texels: the gap kept round each glyph, and for an outline the reach of its offsets on top.
        float pad = Math.Min(PlainPadding, font.GlyphPadding) + (steps > 0 ? steps * 0.25f / scale : 0f);
        float mode = steps > 0 ? SmoothShapes.OutlineBase + 2f * steps : distances ? SmoothShapes.FontBase : 0f;
        float x = 0f, y = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n') { y += size; x = 0f; continue; }
            int g = Glyph(cp);
            var rec = font.Recs[g];
            var info = font.Glyphs[g];
            if (cp != ' ' && cp != '\t')
            {
                float x0 = at.X + x + (info.OffsetX - pad) * scale, y0 = at.Y + y + (info.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2f * pad) * scale, y1 = y0 + (rec.Height + 2f * pad) * scale;
                float u0 = SmoothShapes.U((rec.X - pad) / texW + mode), u1 = SmoothShapes.U((rec.X + rec.Width + pad) / texW + mode);
                float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale;
        }
    }

    public void Unload()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
