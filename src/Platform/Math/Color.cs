// Colours as four floats in 0..1 so tints, fades and flashes multiply naturally.
namespace Stickstorm.Platform;

/// <summary>
/// Keeps four unclamped floats, so a product may pass 1 and stays that way until R8 to A8 clamp it
/// for output. Hex text is unpacked into bytes and handed to FromBytes, which divides by 255; the
/// byte properties make the return trip. Lerp, WithAlpha and the operators build new values and
/// leave their operands alone.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; anything else gives white so bad content never crashes a draw.</summary>
    public static Color FromHex(string hex)
    {
        if (string.IsNullOrEmpty(hex)) return white;
        var s = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return white;
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: 336699 becomes
        // 336699FF, and both lengths unpack alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha too, so halving a colour also halves its opacity; WithAlpha can put a chosen
    /// alpha back.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128, while
    /// 1 gives 255.5, cut to 255.
    /// </summary>
    public readonly byte R8 => (byte)(Mathf.Clamp01(r) * 255f + 0.5f);
    public readonly byte G8 => (byte)(Mathf.Clamp01(g) * 255f + 0.5f);
    public readonly byte B8 => (byte)(Mathf.Clamp01(b) * 255f + 0.5f);
    public readonly byte A8 => (byte)(Mathf.Clamp01(a) * 255f + 0.5f);

    /// <summary>
    /// Exact float comparison: FromBytes(128, 128, 128) differs from gray, since 128 / 255 is about
    /// 0.502.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
