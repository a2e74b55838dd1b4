// Small helpers shared by every subsystem. This file holds the pure parts: number parsing that never
// throws, the money text format and the line helper used to aim shots. The random draw, the angle,
// object, spawn and sound helpers live in other parts of this partial class (they need the engine).
using System.Globalization;

namespace Stickstorm.Game.Progress;

public static partial class Utils
{
    /// <summary>The text trimmed and parsed as a 32-bit integer; 0 when it is not one.</summary>
    /// <remarks>Parsing is culture-invariant: content written on one machine reads the same on any other.</remarks>
    public static int GetInt(string num)
    {
        if (num == null) return 0;
        return int.TryParse(num.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    /// <summary>The text trimmed and parsed as a single-precision float; 0 when it is not one.</summary>
    /// <remarks>
    /// Always the invariant culture, so "0.5" is one half on a machine whose own culture writes 0,5.
    /// "NaN" and infinities count as unparsable: a rate or damage that is not a finite number would
    /// poison every sum it enters.
    /// </remarks>
    public static float GetFloat(string f)
    {
        if (f == null) return 0f;
        if (!float.TryParse(f.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return 0f;
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>
    /// Inserts "." before every third character counted from the right, while characters remain to its
    /// left: "1000" gives "1.000", "999" stays "999". It counts characters, not digits, so "-100" gives "-.100".
    /// </summary>
    public static string ConvertToMoneyString(string str)
    {
        if (string.IsNullOrEmpty(str) || str.Length <= 3) return str ?? "";
        var sb = new System.Text.StringBuilder(str.Length + str.Length / 3);
        int firstGroup = str.Length % 3;
        if (firstGroup == 0) firstGroup = 3;
        sb.Append(str, 0, firstGroup);
        for (int i = firstGroup; i < str.Length; i += 3)
        {
            sb.Append('.');
            sb.Append(str, i, 3);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The y at <paramref name="x"/> of the straight line through (a_x, a_y) and (b_x, b_y).
    /// A vertical line (a_x = b_x) has no such y: the result is then not finite and the caller decides.
    /// </summary>
    public static float GetYInVectorIntoTwoPoint(float a_x, float a_y, float b_x, float b_y, float x)
    {
        float m = (a_y - b_y) / (a_x - b_x);
        return m * x + (a_y - a_x * m);
    }
}
