// Downloaded pictures: every colour type and row filter a PNG may use decodes to the same pixels, and files
// that are damaged, cut short, of a kind not read, or claiming a size they should not, are refused with a
// reason instead of throwing or allocating what they claim.
using System.Buffers.Binary;
using Stickstorm.Tests;

namespace Stickstorm.Platform.Tests.UI;

/// <summary>
/// Builds PNG files in memory and checks what PngDecoder makes of them. Png lays out raw samples
/// and has TestPng.Write wrap them into a file; Pixel gives the colours that both the file and the
/// expected result are taken from. Good files must decode to RGBA bytes row by row from the top,
/// and broken ones must return false with a null image and a reason. The last test leaves the
/// decoder and draws a PixelImage on a backend that does not handle pixels itself.
/// </summary>
public class PngDecoderTests
{
    /// <summary>A PNG with the given colour type and one filter on every row.</summary>
    static byte[] Png(int w, int h, int colorType, Func<int, int, byte[]> sample, int filter, byte[] plte = null, byte[] trns = null, byte depth = 8, byte interlace = 0)
    {
        // The length of the first sample sets the bytes per pixel, so sample must return the same
        // number of bytes for every pixel. The 16-bit case returns two for that reason.
        int bpp = sample(0, 0).Length;
        var samples = new byte[w * h * bpp];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) sample(x, y).CopyTo(samples, (y * w + x) * bpp);
        return TestPng.Write(w, h, bpp, samples, (byte)colorType, _ => filter, depth, interlace, plte, trns);
    }

    // A small picture with gradients in every channel, so each filter has something to predict.
    static (byte r, byte g, byte b, byte a) Pixel(int x, int y) => ((byte)(x * 37 + y * 3), (byte)(y * 41 + 7), (byte)(x * y * 5), (byte)(255 - x * 20 - y));

    /// <summary>
    /// Five colour types times five filters, 0 to 4, give 25 cases.
    /// </summary>
    public static TheoryData<int, int> TypesAndFilters()
    {
        var d = new TheoryData<int, int>();
        foreach (int t in new[] { 0, 2, 3, 4, 6 })
            for (int f = 0; f <= 4; f++) d.Add(t, f);
        return d;
    }

    [Theory]
    [MemberData(nameof(TypesAndFilters))]
    public void Every_colour_type_and_row_filter_decodes_to_its_pixels(int colorType, int filter)
    {
        const int w = 7, h = 5;
        byte[] plte = null, trns = null;
        if (colorType == 3)
        {
            // The palette has one entry per pixel, 35 in all, so an index fits in a byte and each
            // pixel can keep its own colour. trns holds the alpha for each entry.
            plte = new byte[w * h * 3];
            trns = new byte[w * h];
            for (int i = 0; i < w * h; i++) { var p = Pixel(i % w, i / w); plte[i * 3] = p.r; plte[i * 3 + 1] = p.g; plte[i * 3 + 2] = p.b; trns[i] = p.a; }
        }
        byte[] Sample(int x, int y)
        {
            var p = Pixel(x, y);
            // The stored bytes differ by type: grey (0), grey and alpha (4), RGB (2), palette
            // index (3) and RGBA (6).
            return colorType switch { 0 => new[] { p.r }, 4 => new[] { p.r, p.a }, 2 => new[] { p.r, p.g, p.b }, 3 => new[] { (byte)(y * w + x) }, _ => new[] { p.r, p.g, p.b, p.a } };
        }
        Assert.True(PngDecoder.TryDecode(Png(w, h, colorType, Sample, filter, plte, trns), out var img, out var error), error);
        Assert.Equal((w, h), (img.width, img.height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = Pixel(x, y);
                // Grey spreads to all three channels, and types without alpha become opaque.
                // Palette and RGBA files share the last arm because both carry the full pixel.
                var want = colorType switch
                {
                    0 => (p.r, p.r, p.r, (byte)255),
                    4 => (p.r, p.r, p.r, p.a),
                    2 => (p.r, p.g, p.b, (byte)255),
                    _ => (p.r, p.g, p.b, p.a),
                };
                // Four bytes per pixel: pixel (2, 1) of this 7 wide picture starts at (7 + 2) x 4
                // = 36.
                int i = (y * w + x) * 4;
                Assert.Equal(want, (img.rgba[i], img.rgba[i + 1], img.rgba[i + 2], img.rgba[i + 3]));
            }
    }

    [Fact]
    public void What_the_encoder_writes_decodes_to_the_same_pixels()
    {
        var px = new byte[9 * 4 * 4];
        // The fixed seed repeats the same bytes on each run. Alpha is random too, so colours must
        // survive under partly transparent pixels.
        new Random(3).NextBytes(px);
        var image = new PixelImage(9, 4, px);
        Assert.True(PngDecoder.TryDecode(PngDecoder.Encode(image), out var back, out _));
        Assert.Equal(image.rgba, back.rgba);
    }

    static byte[] Gray(int x, int y) => new[] { (byte)x };

    public static TheoryData<string, byte[]> Refused()
    {
        // A readable 4 x 4 grey file; several rows below damage a copy of it, so each of those has
        // one known fault.
        var good = Png(4, 4, 0, Gray, 0);
        // The palette has a single entry but the pixels use indexes 0 to 3, so three of the four
        // point past its end.
        var badPalette = Png(2, 2, 3, (x, y) => new[] { (byte)(x + y * 2) }, 0, plte: new byte[] { 1, 2, 3 });
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not a PNG", System.Text.Encoding.ASCII.GetBytes("GIF89a........") },
            { "cut in the header", good[..20] },
            { "cut in the data", good[..(good.Length - 20)] },
            { "no end chunk", good[..(good.Length - 12)] },
            { "too wide", Png(PngDecoder.MaxSide + 1, 1, 0, Gray, 0) },
            { "16-bit", Png(2, 2, 0, (x, y) => new byte[] { 0, 1 }, 0, depth: 16) },
            { "interlaced", Png(2, 2, 0, Gray, 0, interlace: 1) },
            { "palette without a palette", Png(2, 2, 3, Gray, 0) },
            { "palette index out of range", badPalette },
            { "an unknown row filter", Png(2, 2, 0, Gray, 9) },
            { "a chunk longer than the file", Length(good, 33, int.MaxValue) },
            { "a negative chunk length", Length(good, 33, -5) },
        };
    }

    /// <summary>
    /// Overwrites a chunk length, stored big-endian in a PNG. Offset 33 is the length of the chunk
    /// after the header: 8 signature bytes plus 25 for the header chunk. It works on a clone
    /// because the other rows still use the same file.
    /// </summary>
    static byte[] Length(byte[] png, int at, int value)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(at), value);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_it_does_not_read_is_refused_with_a_reason(string what, byte[] file)
    {
        Assert.False(PngDecoder.TryDecode(file, out var img, out var error), what);
        // A refusal leaves no half-decoded picture behind: the image is null and the error has
        // text.
        Assert.Null(img);
        Assert.False(string.IsNullOrEmpty(error), what);
    }

    [Fact]
    public void A_picture_on_a_host_without_textures_shows_as_a_mosaic_of_its_colours()
    {
        var backend = new MosaicBackend();
        var px = new byte[32 * 32 * 4];
        // The first 512 pixels are the top 16 of 32 rows, so the colours change exactly halfway
        // down.
        for (int i = 0; i < 32 * 32; i++) { px[i * 4] = (byte)(i < 512 ? 255 : 0); px[i * 4 + 2] = (byte)(i < 512 ? 0 : 255); px[i * 4 + 3] = 255; }
        ((IDrawBackend)backend).Pixels(new PixelImage(32, 32, px), new Rect(0, 0, 160, 160), Color.white);
        // 256 rects are a 16 x 16 grid, so each cell covers 2 x 2 pixels of one colour and
        // measures 160 / 16 = 10 on each side. No cell straddles the edge between red and blue, so
        // the colours can be compared exactly.
        Assert.Equal(256, backend.rects.Count);
        // The top half red, the bottom half blue, each cell a tenth of the rectangle.
        Assert.All(backend.rects, r => Assert.Equal(r.at.y < 80 ? (1f, 0f) : (0f, 1f), (r.c.r, r.c.b)));
        Assert.All(backend.rects, r => Assert.Equal((10f, 10f), (r.at.width, r.at.height)));
    }

    /// <summary>
    /// Defines no Pixels method, so the call above, made through the interface, runs the
    /// interface's default one. That draws with RectRounded, which is why it is the method that
    /// records.
    /// </summary>
    sealed class MosaicBackend : IDrawBackend
    {
        public readonly List<(Rect at, Color c)> rects = new();
        public int Width => 200;
        public int Height => 200;
        public void SetBlend(BlendMode mode) { }
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color c) { }
        public void Circle(System.Numerics.Vector2 center, float radius, Color c) { }
        public void CircleGradient(System.Numerics.Vector2 center, float radius, Color inner, Color outer) { }
        public void Ring(System.Numerics.Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c) { }
        public void Triangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color col) { }
        public void RectRounded(Rect r, float radius, Color c) => rects.Add((r, c));
        public void RectRoundedLines(Rect r, float radius, float thickness, Color c) { }
        public void Text(string text, System.Numerics.Vector2 topLeft, float size, Color c, int font) { }
        public System.Numerics.Vector2 MeasureText(string text, float size, int font) => default;
        public void Scissor(Rect? r) { }
    }
}
