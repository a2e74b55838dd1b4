// A small PNG decoder for checking screenshots: 8-bit RGB or RGBA, not interlaced, all five row filters.
// That is what raylib writes; anything else is rejected with a message rather than misread.
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stickstorm.Game.Tests.Window;

/// <summary>
/// Turns a PNG file into pixels that tests can sample. PngReader.Decode walks the chunks, joins the
/// compressed data, inflates it and undoes the row filters in that order, then hands the result to
/// PngImage. Pixels end up as four bytes each whatever the file held, so the indexer and Variety
/// need not know the file's channel count.
/// </summary>
public sealed class PngImage
{
    public readonly int Width, Height;
    /// <summary>Pixels as RGBA bytes, rows from the top.</summary>
    public readonly byte[] Rgba;

    /// <summary>
    /// The array is kept, not copied, and the indexer counts on it holding width * height * 4
    /// bytes.
    /// </summary>
    public PngImage(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        // Alpha is left out. In a picture 1280 wide, pixel (2, 1) starts at byte (1280 + 2) * 4 =
        // 5128.
        get { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2]); }
    }

    /// <summary>How much the picture varies, sampled every <paramref name="step"/> pixels each way: its distinct
    /// colours and the variance of its brightness. A blank or flat frame is low on both.</summary>
    public (int colours, double variance) Variety(int step = 2)
    {
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                colours.Add(r << 16 | g << 8 | b);
                double lum = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += lum; sumSq += lum * lum; n++;
            }
        // Mean of the squares less the square of the mean: half the samples at 0 and half at 200
        // give 20000 - 10000 = 10000. Only an empty picture has no samples, and it yields 0.
        return (colours.Count, n == 0 ? 0 : sumSq / n - (sum / n) * (sum / n));
    }
}

public static class PngReader
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path), path);

    public static PngImage Decode(byte[] file, string name = "png")
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{name}: not a PNG file");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        int pos = 8;
        bool sawEnd = false;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The 12 bytes are length, type and checksum, four each. An IHDR at 8 with 13 data
            // bytes puts the next chunk at 33.
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException($"{name}: chunk {type} runs past the end of the file");
            var data = file.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colorType = data[9], interlace = data[12];
                    if (depth != 8) throw new InvalidDataException($"{name}: bit depth {depth} not supported");
                    if (interlace != 0) throw new InvalidDataException($"{name}: interlaced PNG not supported");
                    channels = colorType switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"{name}: colour type {colorType} not supported") };
                    break;
                case "IDAT":
                    // One compressed stream may be split across several IDAT chunks at any byte,
                    // so they are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + len;
            if (sawEnd) break;
        }
        if (!sawEnd) throw new InvalidDataException($"{name}: no IEND chunk (truncated file?)");
        // Without an IHDR all three are still 0, so this catches a missing header too.
        if (width <= 0 || height <= 0 || channels == 0) throw new InvalidDataException($"{name}: missing or bad IHDR");

        int stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: 1280x720 RGB has a stride of 3840
        // and inflates to 3841 * 720 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Read may return less than asked for, so it repeats until the buffer is full or the
            // stream ends.
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read != raw.Length) throw new InvalidDataException($"{name}: image data is {read} bytes, expected {raw.Length}");
        }

        var pixels = new byte[stride * height];
        // Rows must go top to bottom, because a filter may refer to the finished row above.
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes of the same channel, taken from decoded output;
                // outside the picture they count as 0. Sums are made as int and the cast keeps the
                // low eight bits, so 250 + 10 becomes 4.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                int x = src[i];
                dst[i] = filter switch
                {
                    0 => (byte)x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"{name}: row {y} has unknown filter {filter}"),
                };
            }
        }

        // RGBA data already has the layout PngImage wants; RGB is widened below with opaque alpha.
        if (channels == 4) return new PngImage(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < pixels.Length; p += 3, q += 4)
        {
            rgba[q] = pixels[p]; rgba[q + 1] = pixels[p + 1]; rgba[q + 2] = pixels[p + 2]; rgba[q + 3] = 255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 10, 20, 12 the estimate is 18, the distances
    /// 8, 2, 6, so b wins. Ties go to a, then b; changing that order would decode wrong pixels.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
