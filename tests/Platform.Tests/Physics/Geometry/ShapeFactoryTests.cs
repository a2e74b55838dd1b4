/*
 * Checks what the Shape2D factories build from collider-style input: the core points, the radius
 * and the bounding box. Two tables drive the capsule and bounds tests, with expected values worked
 * out by hand, and a last test covers flat, zero, negative, NaN and empty input. Comparisons go
 * through Near, which allows a small error on each axis.
 */
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform.Tests.Physics.Geometry;

public class ShapeFactoryTests
{
    /// <summary>
    /// Turned shapes pass through sines and cosines, so exact equality would fail on rounding
    /// alone.
    /// </summary>
    private const float Tol = 1e-5f;

    // size, direction, rotation, scale -> spine ends (either order) and radius; a single end means a circle.
    public static TheoryData<string, Vector2, Vector2, CapsuleDirection2D, float, Vector2, Vector2[], float> CapsuleCases => new()
    {
        { "vertical", Vector2.Zero, new(1, 3), CapsuleDirection2D.Vertical, 0, Vector2.One, new Vector2[] { new(0, -1), new(0, 1) }, 0.5f },
        { "horizontal", Vector2.Zero, new(3, 1), CapsuleDirection2D.Horizontal, 0, Vector2.One, new Vector2[] { new(-1, 0), new(1, 0) }, 0.5f },
        { "vertical turned 90", Vector2.Zero, new(1, 3), CapsuleDirection2D.Vertical, 90, Vector2.One, new Vector2[] { new(-1, 0), new(1, 0) }, 0.5f },
        { "vertical turned 45 off-centre", new(5, 5), new(1, 3), CapsuleDirection2D.Vertical, 45, Vector2.One, new Vector2[] { new(5 + 0.70710678f, 5 - 0.70710678f), new(5 - 0.70710678f, 5 + 0.70710678f) }, 0.5f },
        { "vertical shorter than wide is a circle", new(2, 1), new(2, 1), CapsuleDirection2D.Vertical, 30, Vector2.One, new Vector2[] { new(2, 1) }, 1f },
        { "horizontal thicker than long is a circle", Vector2.Zero, new(1, 3), CapsuleDirection2D.Horizontal, 0, Vector2.One, new Vector2[] { Vector2.Zero }, 1.5f },
        { "scale widens to a circle", Vector2.Zero, new(1, 2), CapsuleDirection2D.Vertical, 0, new(2, 1), new Vector2[] { Vector2.Zero }, 1f },
        { "mirrored and stretched", Vector2.Zero, new(1, 3), CapsuleDirection2D.Vertical, 0, new(-1, 2), new Vector2[] { new(0, -2.5f), new(0, 2.5f) }, 0.5f },
        { "horizontal scaled then turned", new(1, 0), new(2, 1), CapsuleDirection2D.Horizontal, 90, new(2, 1), new Vector2[] { new(1, -1.5f), new(1, 1.5f) }, 0.5f },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void Capsule_from_collider_size(string name, Vector2 center, Vector2 size, CapsuleDirection2D dir, float rot, Vector2 scale, Vector2[] ends, float radius)
    {
        // For size (1, 3) standing upright the radius is half the width, 0.5, and the spine
        // reaches 1.5 - 0.5 = 1 from the centre. Scale applies to the size before the turn and its
        // sign drops out: (-1, 2) makes that capsule 6 tall, with its spine ends at 2.5.
        var s = Shape2D.Capsule(center, size, dir, rot, scale);
        // The count comes first because a collapsed capsule has one point only, and asking it for
        // a second would throw.
        Assert.True(ends.Length == s.PointCount, $"{name}: {s}");
        Assert.Equal(radius, s.Radius, Tol);
        if (ends.Length == 1)
        {
            AssertNear(ends[0], s.GetPoint(0));
            return;
        }
        // Which end of the spine comes first is left open, so both orders pass, but each expected
        // end must match a different point.
        bool straight = Near(ends[0], s.GetPoint(0)) && Near(ends[1], s.GetPoint(1));
        bool swapped = Near(ends[1], s.GetPoint(0)) && Near(ends[0], s.GetPoint(1));
        Assert.True(straight || swapped, $"{name}: {s}");
    }

    public static TheoryData<string, Shape2D, Vector2, Vector2> AabbCases => new()
    {
        { "circle", Shape2D.Circle(new(1, 2), 0.5f), new(0.5f, 1.5f), new(1.5f, 2.5f) },
        { "box turned 90 swaps its extents", Shape2D.Box(new(1, 2), new(4, 2), 90), new(0, 0), new(2, 4) },
        { "box turned 45", Shape2D.Box(Vector2.Zero, new(2, 2), 45), new(-1.41421356f, -1.41421356f), new(1.41421356f, 1.41421356f) },
        { "box with a negative size", Shape2D.Box(new(1, 1), new(-2, -4), 0), new(0, -1), new(2, 3) },
        { "slanted capsule", Shape2D.Capsule(new(0, 0), new(3, 4), 1), new(-1, -1), new(4, 5) },
    };

    [Theory]
    [MemberData(nameof(AabbCases))]
    public void Aabb_bounds_the_shape(string name, Shape2D s, Vector2 min, Vector2 max)
    {
        // The bounds must include the radius: a spine from (0, 0) to (3, 4) with radius 1 gives
        // (-1, -1) to (4, 5). A 2 by 2 box turned by 45 degrees reaches half its diagonal, about
        // 1.414.
        Aabb box = s.Aabb;
        Assert.True(Near(min, box.Min) && Near(max, box.Max), $"{name}: {box}");
    }

    [Fact]
    public void Degenerate_inputs_give_sound_shapes()
    {
        // A flat box is a segment, a zero box a point: neither may claim points along its whole line.
        Assert.Equal(2, Shape2D.Box(Vector2.Zero, new(2, 0), 0).PointCount);
        Assert.Equal(1, Shape2D.Box(new(3, 3), Vector2.Zero, 10).PointCount);
        // Two equal spine ends merge into one point, so the shape is a circle.
        Assert.Equal(1, Shape2D.Capsule(Vector2.One, Vector2.One, 0.5f).PointCount);
        // Neither a negative nor a NaN radius is kept: both become zero, which leaves a point.
        Assert.Equal(0f, Shape2D.Circle(Vector2.Zero, -2f).Radius);
        Assert.Equal(0f, Shape2D.Circle(Vector2.Zero, float.NaN).Radius);

        // A default shape has no points at all, and its bounds must stay empty even against a huge
        // box.
        Shape2D empty = default;
        Assert.True(empty.Aabb.IsEmpty);
        Assert.False(empty.Aabb.Overlaps(new Aabb(new(-1e9f), new(1e9f))));
        Assert.Throws<ArgumentOutOfRangeException>(() => Shape2D.Circle(Vector2.Zero, 1).GetPoint(1));

        // NaN positions must not make a shape touch everything.
        var nan = Shape2D.Box(new(float.NaN, 0), new(2, 2), 0);
        Assert.False(Shape2D.Overlaps(nan, Shape2D.Circle(Vector2.Zero, 100)));
        Assert.True(nan.Aabb.IsEmpty);
    }

    /// <summary>
    /// A NaN coordinate makes the comparison false, so it can never pass as near.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= Tol && MathF.Abs(a.Y - b.Y) <= Tol;
    private static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Near(expected, actual), $"expected {expected}, got {actual}");
}
