// Pictures that come as files rather than code: downloaded icons. They are decoded here, in managed code
// with every length checked, so a hostile file can fail but never reach a native decoder; the host only ever
// receives plain RGBA pixels. PNG only (8-bit grey, grey+alpha, RGB, RGBA and palette, not interlaced): that
// covers the icons we are sent, and anything else simply does not decode (and is not shown).
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>Decoded pixels: RGBA bytes, rows from the top. Immutable once made.</summary>
public sealed class PixelImage
{
    /// <summary>
    /// The array is kept, not copied, so whoever passes it in must not write to it afterwards.
    /// </summary>
    public readonly int width, height;
    public readonly byte[] rgba;

    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba is null || rgba.Length != width * height * 4) throw new ArgumentException("pixels do not match the size");
        this.width = width; this.height = height; this.rgba = rgba;
    }

    public Color this[int x, int y]
    {
        // Four bytes per pixel, row by row: in a picture 4 wide, pixel (1, 2) starts at byte (2 *
        // 4 + 1) * 4 = 36. Both coordinates must lie inside the picture, as only the array's own
        // bounds are checked.
        get { int i = (y * width + x) * 4; return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f); }
    }
}

/// <summary>A sprite showing decoded pixels, scaled to its rectangle.</summary>
public sealed class PixelSprite : Sprite
{
    public readonly PixelImage image;

    public PixelSprite(string name, PixelImage image) : base(name)
    {
        this.image = image ?? throw new ArgumentNullException(nameof(image));
        // One unit per pixel, so Image.SetNativeSize gives a 64x64 icon a 64x64 rect.
        size = new Vector2(image.width, image.height);
    }

    public override void Draw(Graphics g, Rect r, Color tint) => g.Pixels(image, r, tint);
}

/// <summary>
/// Reading goes from TryDecode to Decode, which walks the chunks, inflates the joined IDAT data,
/// has Unfilter restore the rows and expands them to RGBA. Encode writes the subset that needs no
/// palette or row prediction, and Decode can read its result back.
/// </summary>
public static class PngDecoder
{
    /// <summary>Larger pictures are refused before anything is allocated for them (a small file can claim a
    /// huge size and inflate to it).</summary>
    public const int MaxSide = 1024;

    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Decodes a PNG file; false with a reason when it is not one this decoder reads.</summary>
    public static bool TryDecode(byte[] file, out PixelImage image, out string error)
    {
        image = null;
        // The listed exceptions are how Decode reports bad input; they turn into false plus their
        // message. Any other type passes through to the caller.
        try { image = Decode(file); error = null; return true; }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            error = e.Message;
            return false;
        }
    }

    static PixelImage Decode(byte[] file)
    {
        if (file is null || file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0, colorType = -1;
        byte[] palette = null, paletteAlpha = null;
        var idat = new MemoryStream();
        int pos = 8;
        bool sawHeader = false, sawEnd = false;
        // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each, with
        // no data. Whatever follows IEND is ignored.
        while (pos + 12 <= file.Length && !sawEnd)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // Compared by subtraction because adding a huge claimed length to the position could
            // overflow. In a 100-byte file at position 33, at most 55 data bytes fit.
            if (len < 0 || len > file.Length - pos - 12) throw new InvalidDataException("a chunk runs past the end of the file");
            var type = file.AsSpan(pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) throw new InvalidDataException("short header");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8];
                colorType = data[9];
                // This bound keeps the later int products small: at most 1024 * 1024 * 4 bytes of
                // pixels, plus one filter byte per row in the raw buffer.
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"size {width}x{height} is not between 1 and {MaxSide}");
                if (depth != 8) throw new InvalidDataException($"bit depth {depth} is not read");
                if (data[10] != 0 || data[11] != 0 || data[12] != 0) throw new InvalidDataException("unknown compression, filter or interlacing");
                // Bytes per pixel in the raw rows, which holds only because the depth is 8. A
                // palette pixel is one index byte, hence 1 for type 3.
                channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType} is not read") };
                sawHeader = true;
            }
            else if (!sawHeader) throw new InvalidDataException("the header is not first");
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) sawEnd = true;
            pos += 12 + len;
        }
        if (!sawHeader || !sawEnd) throw new InvalidDataException("cut short: no header or no end");
        // Tested after the loop, once all chunks up to IEND have been seen. Entries are three
        // bytes each, so a length that is not a multiple of three is refused.
        if (colorType == 3 && (palette is null || palette.Length % 3 != 0)) throw new InvalidDataException("palette picture without a palette");

        int stride = width * channels;
        // Each row carries a filter byte before its pixels: 16 RGB pixels take 48 + 1 bytes. The
        // size comes from the header, so the stream can't inflate past it.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // A single Read may return less than asked, so it repeats until the buffer is full or
            // the stream ends.
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read != raw.Length) throw new InvalidDataException("the picture data is cut short");
        }
        // Works in place and must run before pixels are read. The filter bytes stay in the buffer,
        // which is why the source offset below adds 1.
        Unfilter(raw, stride, height, channels);

        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = src + x * channels;
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0: r = g = b = raw[s]; break;
                    case 4: r = g = b = raw[s]; a = raw[s + 1]; break;
                    case 2: r = raw[s]; g = raw[s + 1]; b = raw[s + 2]; break;
                    case 6: r = raw[s]; g = raw[s + 1]; b = raw[s + 2]; a = raw[s + 3]; break;
                    default:
                        int p = raw[s];
                        // The last byte of the entry must exist: with a 6-byte palette, index 1
                        // ends at byte 5 and passes, index 2 would end at byte 8 and is refused.
                        // Entries beyond the tRNS table stay opaque.
                        if (p * 3 + 2 >= palette.Length) throw new InvalidDataException("palette index out of range");
                        r = palette[p * 3]; g = palette[p * 3 + 1]; b = palette[p * 3 + 2];
                        if (paletteAlpha is not null && p < paletteAlpha.Length) a = paletteAlpha[p];
                        break;
                }
                rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; rgba[o + 3] = a;
            }
        }
        return new PixelImage(width, height, rgba);
    }

    /// <summary>
    /// Adds back each byte's prediction from its neighbours: a is the same channel one pixel to the
    /// left, b the byte above, c the one above and to the left, with 0 outside the picture. Rows
    /// must go top down and bytes left to right, because predictions use bytes already restored.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            // Negative for the first row, where the y > 0 tests keep it from being used.
            int prev = row - (stride + 1);
            for (int i = 0; i < stride; i++)
            {
                int at = row + 1 + i;
                int a = i >= bpp ? raw[at - bpp] : 0;
                int b = y > 0 ? raw[prev + 1 + i] : 0;
                int c = i >= bpp && y > 0 ? raw[prev + 1 + i - bpp] : 0;
                // Sums are taken as int and the cast wraps them modulo 256, as the format
                // requires: 250 + 10 gives 4. The average of 200 and 100 is thus 150, with no
                // overflow before halving.
                raw[at] = filter switch
                {
                    0 => raw[at],
                    1 => (byte)(raw[at] + a),
                    2 => (byte)(raw[at] + b),
                    3 => (byte)(raw[at] + ((a + b) >> 1)),
                    4 => (byte)(raw[at] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"row {y} has an unknown filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18 and
    /// the distances are 8, 2 and 6, so b wins. Ties go to a, then b; changing that order would
    /// corrupt rows.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>Writes pixels as a PNG file (tests and the tour's sample icon); filter 0, one IDAT.</summary>
    public static byte[] Encode(PixelImage image)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < image.height; y++)
        {
            raw.WriteByte(0);
            raw.Write(image.rgba, y * image.width * 4, image.width * 4);
        }
        var z = new MemoryStream();
        // The raw stream is rewound because CopyTo starts at the current position. The block must
        // end before z is read, since disposing the compressor writes its last bytes.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) { raw.Position = 0; raw.CopyTo(zs); }
        var outp = new MemoryStream();
        outp.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.height);
        // Depth 8 and colour type 6, RGBA. The last three bytes stay 0, the only compression,
        // filter and interlace values Decode accepts.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(outp, "IHDR"u8, ihdr);
        Chunk(outp, "IDAT"u8, z.ToArray());
        Chunk(outp, "IEND"u8, Array.Empty<byte>());
        return outp.ToArray();
    }

    static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] data)
    {
        // Used twice: for the data length, then, once that is written, for the checksum. The
        // length excludes type and checksum, so an empty IEND still takes 12 bytes.
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        uint crc = Crc32(type, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>
    /// Covers type and data but not the length. The register c carries over between the two Feed
    /// calls, so the result equals one pass over both joined.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        void Feed(ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes)
            {
                c ^= b;
                // Bits are taken lowest first, which is why the shift goes right and the
                // polynomial is in its reversed form.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }
        Feed(type);
        Feed(data);
        return c ^ 0xFFFFFFFFu;
    }
}
