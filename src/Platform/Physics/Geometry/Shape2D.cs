// Shape2D: what every 2D collider boils down to for contact tests.
//
// A shape is a convex core of 1 to 4 world-space points swollen by a radius (the set of points within
// Radius of the core):
//   circle  = 1 point  + radius
//   capsule = 2 points (the spine segment) + radius
//   box     = 4 points (oriented rectangle, counter-clockwise) + radius 0
// One representation means one exact overlap routine for every pair kind instead of a table of nine, and
// the points live in an inline buffer so a shape is a plain 40-byte value: tests allocate nothing.
//
// Conventions: y points up, rotations are in degrees, counter-clockwise positive. Touching counts as
// overlapping. A default (empty) shape, or one built from NaN, touches nothing. Negative sizes and scales
// are taken by magnitude (a mirrored collider has the same footprint); a negative radius counts as zero.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickstorm.Platform.Physics;

/// <summary>The axis along which a capsule's height runs before rotation.</summary>
public enum CapsuleDirection2D { Vertical, Horizontal }

[InlineArray(4)]
internal struct ShapeCore4
{
    private Vector2 _p0;
}

public readonly struct Shape2D
{
    private readonly ShapeCore4 _points;
    private readonly int _count;
    private readonly float _radius;

    private Shape2D(int count, float radius, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        _count = count;
        _radius = radius > 0f ? radius : 0f; // also turns NaN into 0
        _points[0] = p0;
        _points[1] = p1;
        _points[2] = p2;
        _points[3] = p3;
    }

    /// <summary>Number of core points: 1 circle, 2 capsule (or a box of zero width), 4 box; 0 for an empty shape.</summary>
    public int PointCount => _count;
    public float Radius => _radius;
    public bool IsEmpty => _count == 0;

    public Vector2 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"shape has {_count} core points");
        return _points[index];
    }

    // ---------------------------------------------------------------- factories

    public static Shape2D Circle(Vector2 center, float radius) => new(1, radius, center, center, center, center);

    /// <summary>Capsule around the segment a–b; equal ends give a circle.</summary>
    public static Shape2D Capsule(Vector2 a, Vector2 b, float radius) =>
        a == b ? Circle(a, radius) : new Shape2D(2, radius, a, b, b, b);

    /// <summary>
    /// Capsule as a collider describes it: <paramref name="size"/>.X is the full width and .Y the full height,
    /// caps included, both multiplied by <paramref name="scale"/>. Vertical: radius = width/2 and the spine
    /// runs along the height; horizontal the other way round. When the length is no more than the thickness
    /// the capsule is a circle of radius thickness/2. Then the whole thing turns by
    /// <paramref name="rotationDeg"/> about <paramref name="center"/>.
    /// </summary>
    public static Shape2D Capsule(Vector2 center, Vector2 size, CapsuleDirection2D direction, float rotationDeg, Vector2 scale)
    {
        float w = MathF.Abs(size.X * scale.X), h = MathF.Abs(size.Y * scale.Y);
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float radius = (vertical ? w : h) * 0.5f;
        float half = MathF.Max(0f, (vertical ? h : w) * 0.5f - radius);
        if (!(half > 0f)) return Circle(center, radius);
        (float s, float c) = SinCosDeg(rotationDeg);
        Vector2 axis = vertical ? new Vector2(-s, c) : new Vector2(c, s);
        return new Shape2D(2, radius, center - axis * half, center + axis * half, center + axis * half, center + axis * half);
    }

    /// <summary>Oriented rectangle of full size <paramref name="size"/> turned by <paramref name="rotationDeg"/> about its centre.</summary>
    public static Shape2D Box(Vector2 center, Vector2 size, float rotationDeg)
    {
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        (float s, float c) = SinCosDeg(rotationDeg);
        Vector2 ax = new Vector2(c, s) * hx, ay = new Vector2(-s, c) * hy;
        // A flat box is a segment and a zero box a point: a polygon test on a zero-area core would
        // accept every point on its line.
        if (hx == 0f && hy == 0f) return Circle(center, 0f);
        if (hx == 0f) return new Shape2D(2, 0f, center - ay, center + ay, center + ay, center + ay);
        if (hy == 0f) return new Shape2D(2, 0f, center - ax, center + ax, center + ax, center + ax);
        return new Shape2D(4, 0f, center - ax - ay, center + ax - ay, center + ax + ay, center - ax + ay);
    }

    /// <summary>Sine and cosine of an angle in degrees, exact at multiples of 90 so square boxes stay square.</summary>
    internal static (float sin, float cos) SinCosDeg(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d == 0f) return (0f, 1f);
        if (d == 90f) return (1f, 0f);
        if (d == 180f) return (0f, -1f);
        if (d == 270f) return (-1f, 0f);
        double r = d * (Math.PI / 180.0);
        return ((float)Math.Sin(r), (float)Math.Cos(r));
    }

    // ---------------------------------------------------------------- bounds

    public Aabb Aabb
    {
        get
        {
            if (_count == 0) return Aabb.Empty;
            Vector2 min = _points[0], max = min;
            for (int i = 1; i < _count; i++)
            {
                min = Vector2.Min(min, _points[i]);
                max = Vector2.Max(max, _points[i]);
            }
            Vector2 r = new(_radius);
            return new Aabb(min - r, max + r);
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// True when the two shapes share at least one point: the distance between their cores is at most the sum
    /// of their radii (zero when the cores intersect). Touching counts.
    /// </summary>
    public static bool Overlaps(in Shape2D a, in Shape2D b)
    {
        int na = a._count, nb = b._count;
        if (na == 0 || nb == 0) return false;
        float r = a._radius + b._radius;
        float r2 = r * r;
        ReadOnlySpan<Vector2> pa = ((ReadOnlySpan<Vector2>)a._points).Slice(0, na);
        ReadOnlySpan<Vector2> pb = ((ReadOnlySpan<Vector2>)b._points).Slice(0, nb);

        // Disjoint convex cores are closest at a vertex of one against the other's boundary, so checking
        // every vertex both ways finds the exact gap. Any vertex within reach settles it early.
        for (int i = 0; i < na; i++)
            if (PointToBoundaryDistSq(pa[i], pb) <= r2) return true;
        for (int i = 0; i < nb; i++)
            if (PointToBoundaryDistSq(pb[i], pa) <= r2) return true;

        // No vertex near the other boundary, yet the cores may still intersect: one inside the other
        // (then its first vertex is inside too) or edges crossing with every vertex far away (a plus sign).
        if (nb >= 3 && InsideConvex(pa[0], pb)) return true;
        if (na >= 3 && InsideConvex(pb[0], pa)) return true;
        if (na >= 2 && nb >= 2 && AnyEdgesCross(pa, pb)) return true;
        return false;
    }

    /// <summary>True when <paramref name="p"/> lies in the shape or on its outline.</summary>
    public static bool ContainsPoint(in Shape2D s, Vector2 p)
    {
        int n = s._count;
        if (n == 0) return false;
        ReadOnlySpan<Vector2> core = ((ReadOnlySpan<Vector2>)s._points).Slice(0, n);
        if (PointToBoundaryDistSq(p, core) <= s._radius * s._radius) return true;
        return n >= 3 && InsideConvex(p, core);
    }

    // ---------------------------------------------------------------- helpers

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Squared distance from p to the core's outline (a point, a segment, or a closed polygon's edges).</summary>
    private static float PointToBoundaryDistSq(Vector2 p, ReadOnlySpan<Vector2> core)
    {
        int n = core.Length;
        if (n == 1) return Vector2.DistanceSquared(p, core[0]);
        if (n == 2) return PointSegmentDistSq(p, core[0], core[1]);
        float best = PointSegmentDistSq(p, core[n - 1], core[0]);
        for (int i = 0; i < n - 1; i++)
        {
            float d = PointSegmentDistSq(p, core[i], core[i + 1]);
            if (d < best) best = d;
        }
        return best;
    }

    private static float PointSegmentDistSq(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a, ap = p - a;
        float t = Vector2.Dot(ap, ab);
        if (t <= 0f) return ap.LengthSquared();
        float len2 = ab.LengthSquared();
        if (t >= len2) return Vector2.DistanceSquared(p, b);
        // Perpendicular distance from the cross product: exact for axis-aligned edges, unlike a projected point.
        float c = Cross(ab, ap);
        return c * c / len2;
    }

    /// <summary>Point in a counter-clockwise convex polygon, outline included.</summary>
    private static bool InsideConvex(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
            if (!(Cross(poly[i] - poly[j], p - poly[j]) >= 0f)) return false;
        return true;
    }

    private static bool AnyEdgesCross(ReadOnlySpan<Vector2> pa, ReadOnlySpan<Vector2> pb)
    {
        // A segment core has one edge; a polygon's edges close the loop.
        int ea = pa.Length == 2 ? 1 : pa.Length, eb = pb.Length == 2 ? 1 : pb.Length;
        for (int i = 0; i < ea; i++)
        {
            Vector2 a0 = pa[i], a1 = pa[i + 1 == pa.Length ? 0 : i + 1];
            for (int j = 0; j < eb; j++)
            {
                Vector2 b0 = pb[j], b1 = pb[j + 1 == pb.Length ? 0 : j + 1];
                if (ProperlyCross(a0, a1, b0, b1)) return true;
            }
        }
        return false;
    }

    /// <summary>Segments crossing at one interior point; touching and collinear cases are caught by the distance pass.</summary>
    private static bool ProperlyCross(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        Vector2 da = a1 - a0, db = b1 - b0;
        float d1 = Cross(da, b0 - a0), d2 = Cross(da, b1 - a0);
        if (!((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f))) return false;
        float d3 = Cross(db, a0 - b0), d4 = Cross(db, a1 - b0);
        return (d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f);
    }

    public override string ToString()
    {
        return _count switch
        {
            0 => "Shape2D(empty)",
            1 => $"Circle({_points[0]}, r={_radius})",
            2 => $"Capsule({_points[0]}-{_points[1]}, r={_radius})",
            _ => $"Box({_points[0]}, {_points[1]}, {_points[2]}, {_points[3]}, r={_radius})",
        };
    }
}
