// The screenshot checks are only as good as the decoder under them: a wrong row filter still yields a
// colourful picture. Encode a known image with each filter and make sure it decodes to the same pixels.
using Stickstorm.Tests;

namespace Stickstorm.Game.Tests.Window;

public sealed class PngReaderTests
{
    static byte[] Pixels(int w, int h, int channels)
    {
        var px = new byte[w * h * channels];
        var rng = new Random(7);
        rng.NextBytes(px);
        return px;
    }

    /// <summary>A PNG whose rows use the given filter (or cycle through all five when filter is -1), its data split
    /// over two IDAT chunks.</summary>
    static byte[] Encode(byte[] px, int w, int h, int channels, int filter) =>
        TestPng.Write(w, h, channels, px, (byte)(channels == 4 ? 6 : 2), y => filter >= 0 ? filter : y % 5, idatParts: 2);

    [Theory]
    [InlineData(4, 0)]
    [InlineData(4, 1)]
    [InlineData(4, 2)]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    [InlineData(4, -1)]
    [InlineData(3, -1)]
    public void Decodes_every_row_filter_back_to_the_encoded_pixels(int channels, int filter)
    {
        const int w = 23, h = 11;
        var px = Pixels(w, h, channels);
        var img = PngReader.Decode(Encode(px, w, h, channels, filter));
        Assert.Equal((w, h), (img.Width, img.Height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * channels;
                Assert.Equal((px[i], px[i + 1], px[i + 2]), img[x, y]);
            }
    }

    [Fact]
    public void A_flat_picture_reads_as_one_colour_with_no_brightness_variance_and_a_noisy_one_as_varied()
    {
        // The window tests call a screenshot blank on these two figures.
        var flat = new PngImage(20, 10, Enumerable.Repeat((byte)90, 20 * 10 * 4).ToArray());
        Assert.Equal((1, 0.0), flat.Variety());
        var noisy = PngReader.Decode(Encode(Pixels(40, 40, 4), 40, 40, 4, 0)).Variety();
        Assert.True(noisy.colours == 400 && noisy.variance > 1000, $"{noisy}");
    }

    [Fact]
    public void A_truncated_file_is_reported_not_misread()
    {
        var png = Encode(Pixels(8, 8, 4), 8, 8, 4, -1);
        var ex = Assert.Throws<InvalidDataException>(() => PngReader.Decode(png[..(png.Length - 20)], "cut.png"));
        Assert.Contains("cut.png", ex.Message);
    }
}
