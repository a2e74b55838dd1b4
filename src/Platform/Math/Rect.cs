// Axis-aligned rectangle (x, y is the minimum corner) used by the UI and drawing.
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>
/// Stores one corner and a size and works out the far edges and centre on each read, so changing x
/// or y moves the whole rectangle.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 size => new(width, height);

    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two rectangles is in both; a
    /// negative width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    /// <summary>
    /// Centre (10, 10) with size (4, 6) gives x 8, y 7.
    /// </summary>
    public static Rect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);

    /// <summary>
    /// Exact float comparison, with no tolerance for rounding.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => $"Rect({x}, {y}, {width}, {height})";
}
