// The screenshot checks are only as good as the decoder under them: a wrong row filter still yields a
// colourful picture. Encode a known image with each filter and make sure it decodes to the same pixels.
using System.Buffers.Binary;
using System.IO.Compression;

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

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes a PNG whose rows use the given filter (or cycle through all five when filter is -1).</summary>
    static byte[] Encode(byte[] px, int w, int h, int channels, int filter)
    {
        int stride = w * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            int f = filter >= 0 ? filter : y % 5;
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                int x = px[y * stride + i];
                int a = i >= channels ? px[y * stride + i - channels] : 0;
                int b = y > 0 ? px[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? px[(y - 1) * stride + i - channels] : 0;
                int v = f switch { 0 => x, 1 => x - a, 2 => x - b, 3 => x - ((a + b) >> 1), _ => x - Paeth(a, b, c) };
                raw.WriteByte((byte)v);
            }
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", ihdr);
        // Split the data over two IDAT chunks, as encoders may.
        var zd = z.ToArray();
        Chunk(png, "IDAT", zd.AsSpan(0, zd.Length / 2).ToArray());
        Chunk(png, "IDAT", zd.AsSpan(zd.Length / 2).ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);   // CRC: the reader does not check it
    }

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
    public void A_truncated_file_is_reported_not_misread()
    {
        var png = Encode(Pixels(8, 8, 4), 8, 8, 4, -1);
        var ex = Assert.Throws<InvalidDataException>(() => PngReader.Decode(png[..(png.Length - 20)], "cut.png"));
        Assert.Contains("cut.png", ex.Message);
    }
}
