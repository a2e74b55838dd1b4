// PNG files written byte by byte for the decoder tests, so each decoder is checked against files it did not
// write: any colour type and depth, a chosen row filter on each row (a wrong filter still yields a colourful
// picture, so each one must be exercised), optional palette and transparency chunks, and the data split over
// several IDAT chunks as encoders may. The checksums are left zero: the decoders do not rely on them.
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stickstorm.Tests;

public static class TestPng
{
    /// <param name="samples">The pixels row after row, <paramref name="bpp"/> bytes each.</param>
    /// <param name="filterOfRow">The filter byte of each row: 0 to 4 as PNG defines them; any other value is written
    /// as it is, with the row unfiltered.</param>
    public static byte[] Write(int w, int h, int bpp, byte[] samples, byte colorType, Func<int, int> filterOfRow,
        byte depth = 8, byte interlace = 0, byte[] plte = null, byte[] trns = null, int idatParts = 1)
    {
        int stride = w * bpp;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            int f = filterOfRow(y);
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                int x = samples[y * stride + i];
                int a = i >= bpp ? samples[y * stride + i - bpp] : 0;
                int b = y > 0 ? samples[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? samples[(y - 1) * stride + i - bpp] : 0;
                int pred = f switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c), _ => 0 };
                raw.WriteByte((byte)(x - pred));
            }
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth; ihdr[9] = colorType; ihdr[12] = interlace;
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Chunk(png, "IHDR", ihdr);
        if (plte is not null) Chunk(png, "PLTE", plte);
        if (trns is not null) Chunk(png, "tRNS", trns);
        var data = z.ToArray();
        for (int part = 0; part < idatParts; part++)
        {
            int from = data.Length * part / idatParts, to = data.Length * (part + 1) / idatParts;
            Chunk(png, "IDAT", data[from..to]);
        }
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
        s.Write(new byte[4]);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
