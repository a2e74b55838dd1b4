// Text drawn glyph by glyph from a font atlas, as raylib's DrawTextEx places it, with two differences that
// matter on a software rasteriser. The atlas is built with wide gaps between glyphs, so an outline can be drawn
// in one pass: each glyph's quad grows by the outline width and the edge shader (SmoothShapes) gathers the glyph
// at the eight offsets a text outline is made of, where the plain way draws the whole text eight times. And a
// plain glyph's quad keeps only the few texels of gap its filtering needs, not the whole gap.
// Glyph lookups go through a table by codepoint instead of raylib's linear search.

namespace Stickstorm.Platform.RaylibHost;

// Inside the namespace, so raylib's names win over any engine type that happens to share one.
using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

public sealed unsafe class GlyphFont
{
    /// <summary>Texels around each glyph in the atlas, so two glyphs' ink is at least twice this apart: an outline's
    /// gather reaches its own gap, twice the width in texels and the filter's footprint past a glyph (about 22 texels
    /// for a 1.5 pixel outline on 14 pixel text), and stays clear of the next glyph. More would double the atlas.</summary>
    public const int Padding = 12;
    /// <summary>Texels of gap a plain glyph's quad keeps (raylib's own padding).</summary>
    const int PlainPadding = 4;
    /// <summary>Outline widths are drawn in steps of a quarter pixel up to this; wider ones go the plain way.</summary>
    public const float MaxOutline = 4.75f;

    public readonly Font font;
    readonly int[] index;
    readonly bool owned;

    GlyphFont(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        int top = 0;
        for (int i = 0; i < font.GlyphCount; i++) top = Math.Max(top, font.Glyphs[i].Value);
        index = new int[top + 1];
        Array.Fill(index, -1);
        for (int i = font.GlyphCount - 1; i >= 0; i--) if (font.Glyphs[i].Value >= 0) index[font.Glyphs[i].Value] = i;
    }

    /// <summary>Can outlines be drawn in one pass from this font (its atlas has the wide gaps)?</summary>
    public bool Outlines => font.GlyphPadding >= Padding;

    /// <summary>A font of the file at <paramref name="baseSize"/> pixels with the wide gaps, mipmapped and trilinear;
    /// null when the file cannot be read.</summary>
    public static GlyphFont Load(string path, int baseSize, int[] codepoints)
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
        // An outline gathered at the atlas's edge reads its blank border, not the far side.
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return new GlyphFont(font, owned: true);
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
        float mode = steps > 0 ? SmoothShapes.OutlineBase + 2f * steps : 0f;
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
                float u0 = (rec.X - pad) / texW + mode, u1 = (rec.X + rec.Width + pad) / texW + mode;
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
