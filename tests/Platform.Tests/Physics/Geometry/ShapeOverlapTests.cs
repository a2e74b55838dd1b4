/*
 * Tests whether shapes overlap and whether a point lies inside one, first by hand-made tables,
 * then by random trial. The tables sit close to the limit, with touching counted as overlap and a
 * gap of a thousandth as none. The random test has the nested Oracle turn each shape into a
 * slightly smaller and a slightly larger polygon and asserts only where these settle the answer.
 * RandomShape also feeds the allocation test of the broad phase.
 */
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform.Tests.Physics.Geometry;

public class ShapeOverlapTests
{
    /// <summary>
    /// Must stay above the case table: static fields are initialised in the order they are written,
    /// and the table would otherwise read this as zero.
    /// </summary>
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private static Vector2 V(float x, float y) => new(x, y);
    private static Shape2D C(float x, float y, float r) => Shape2D.Circle(V(x, y), r);
    /// <summary>
    /// Takes the two ends of the spine, so the capsule reaches one radius further than each end.
    /// </summary>
    private static Shape2D Cap(float ax, float ay, float bx, float by, float r) => Shape2D.Capsule(V(ax, ay), V(bx, by), r);
    /// <summary>
    /// Position is the centre and w and h are full sides, so Box(0, 0, 2, 2) spans -1 to 1. The
    /// angle is in degrees.
    /// </summary>
    private static Shape2D Box(float x, float y, float w, float h, float deg = 0f) => Shape2D.Box(V(x, y), V(w, h), deg);

    // Every case is checked both ways round. Several "apart" cases have overlapping AABBs on purpose, so
    // they only pass if the rounded corners and slanted edges are honoured.
    private static readonly Dictionary<string, (Shape2D a, Shape2D b, bool overlap)> Cases = new()
    {
        ["circle-circle apart"] = (C(0, 0, 1), C(3, 0, 1), false),
        ["circle-circle touching"] = (C(0, 0, 1), C(2, 0, 1), true),
        ["circle-circle apart by 1e-3"] = (C(0, 0, 1), C(2.001f, 0, 1), false),
        ["circle inside circle"] = (C(0, 0, 5), C(1, 0, 0.5f), true),
        ["zero-radius circle on a rim"] = (C(1, 0, 0), C(0, 0, 1), true),

        ["circle-box touching a face"] = (C(2, 0, 1), Box(0, 0, 2, 2), true),
        ["circle-box apart from a face by 1e-3"] = (C(2.001f, 0, 1), Box(0, 0, 2, 2), false),
        ["circle off a box corner, AABBs overlap"] = (C(1.7f, 1.7f, 0.9f), Box(0, 0, 2, 2), false),
        ["circle reaching a box corner"] = (C(1.7f, 1.7f, 1f), Box(0, 0, 2, 2), true),
        ["circle off a 45deg box tip"] = (C(2, 0, 0.5f), Box(0, 0, 2, 2, 45), false),
        ["circle reaching a 45deg box tip"] = (C(2, 0, 0.6f), Box(0, 0, 2, 2, 45), true),
        ["circle off a 45deg box face, inside its AABB"] = (C(1.2f, 1.2f, 0.3f), Box(0, 0, 2, 2, 45), false),
        ["circle reaching a 45deg box face"] = (C(1.2f, 1.2f, 0.75f), Box(0, 0, 2, 2, 45), true),
        ["small circle deep inside a rotated box"] = (C(0.2f, 0.1f, 0.1f), Box(0, 0, 4, 4, 30), true),

        ["box-box sharing a face"] = (Box(0, 0, 2, 2), Box(2, 0, 2, 2), true),
        ["box-box apart by 1e-3"] = (Box(0, 0, 2, 2), Box(2.001f, 0, 2, 2), false),
        ["45deg box tip into a face by 1e-3"] = (Box(0, 0, 2, 2), Box(1 + Sqrt2 - 0.001f, 0, 2, 2, 45), true),
        ["45deg box tip short of a face by 1e-3"] = (Box(0, 0, 2, 2), Box(1 + Sqrt2 + 0.001f, 0, 2, 2, 45), false),
        ["45deg diamonds apart, AABBs overlap"] = (Box(0, 0, 2, 2, 45), Box(2.1f, 2.1f, 2, 2, 45), false),
        ["thin boxes crossing like a plus, no vertex near"] = (Box(0, 0, 10, 0.2f, 45), Box(0, 0, 10, 0.2f, -45), true),
        ["rotated box wholly inside a box"] = (Box(0, 0, 10, 10), Box(1, 1, 1, 1, 45), true),

        ["capsule end cap touching a circle"] = (Cap(0, -1, 0, 1, 0.5f), C(0, 2, 0.5f), true),
        ["capsule end cap apart from a circle by 1e-3"] = (Cap(0, -1, 0, 1, 0.5f), C(0, 2.001f, 0.5f), false),
        ["circle off a capsule cap diagonally, AABBs overlap"] = (Cap(0, -1, 0, 1, 0.5f), C(0.8f, 1.8f, 0.5f), false),
        ["circle into a capsule cap diagonally"] = (Cap(0, -1, 0, 1, 0.5f), C(0.6f, 1.6f, 0.5f), true),
        ["capsule side touching a circle"] = (Cap(0, -1, 0, 1, 0.5f), C(1, 0, 0.5f), true),
        ["capsule side apart from a circle by 1e-3"] = (Cap(0, -1, 0, 1, 0.5f), C(1.001f, 0, 0.5f), false),

        ["capsule side touching a box face"] = (Cap(-2, 0, 2, 0, 0.5f), Box(0, 1.5f, 2, 2), true),
        ["capsule side apart from a box face by 1e-3"] = (Cap(-2, 0, 2, 0, 0.5f), Box(0, 1.501f, 2, 2), false),
        ["capsule cap reaching a box corner"] = (Cap(0, 0, 2, 0, 1), Box(3.5f, 1.5f, 2, 2), true),
        ["capsule cap off a box corner, AABBs overlap"] = (Cap(0, 0, 2, 0, 1), Box(3.8f, 1.8f, 2, 2), false),
        ["thin capsule spine through a rotated box"] = (Cap(-5, 0, 5, 0, 0.1f), Box(0, 0, 1, 1, 30), true),

        ["parallel capsules touching side by side"] = (Cap(0, 0, 4, 0, 0.5f), Cap(0, 1, 4, 1, 0.5f), true),
        ["parallel capsules apart by 1e-3"] = (Cap(0, 0, 4, 0, 0.5f), Cap(0, 1.001f, 4, 1.001f, 0.5f), false),
        ["collinear capsules touching end to end"] = (Cap(0, 0, 4, 0, 0.5f), Cap(5, 0, 9, 0, 0.5f), true),
        ["collinear capsules apart end to end by 1e-3"] = (Cap(0, 0, 4, 0, 0.5f), Cap(5.001f, 0, 9, 0, 0.5f), false),
        ["capsules crossing like an X"] = (Cap(-2, -2, 2, 2, 0.1f), Cap(-2, 2, 2, -2, 0.1f), true),
        ["zero-radius capsules crossing"] = (Cap(-2, -2, 2, 2, 0), Cap(-2, 2, 2, -2, 0), true),
        ["capsules skewed apart"] = (Cap(0, 0, 2, 0, 0.2f), Cap(3, -1, 3, 1, 0.2f), false),

        ["empty shape touches nothing"] = (default, C(0, 0, 100), false),
    };

    /// <summary>
    /// Only names go to the test runner, and the shapes are looked up inside the test. Names must
    /// be unique, as a repeated key in the table would quietly replace the earlier case.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Overlap_table(string name)
    {
        // For a box corner at (1, 1) and a circle at (1.7, 1.7), the distance is 0.7 times the
        // root of 2, about 0.99. Radius 0.9 therefore misses and radius 1 reaches.
        var (a, b, expected) = Cases[name];
        Assert.Equal(expected, Shape2D.Overlaps(a, b));
        Assert.Equal(expected, Shape2D.Overlaps(b, a));
    }

    private static readonly Dictionary<string, (Shape2D s, Vector2 p, bool inside)> PointCases = new()
    {
        ["circle centre"] = (C(3, 4, 1), V(3, 4), true),
        ["circle rim"] = (C(0, 0, 1), V(1, 0), true),
        ["just outside circle rim"] = (C(0, 0, 1), V(1.001f, 0), false),
        ["capsule spine"] = (Cap(0, -1, 0, 1, 0.5f), V(0, 0.3f), true),
        ["capsule cap tip"] = (Cap(0, -1, 0, 1, 0.5f), V(0, 1.5f), true),
        ["just beyond capsule cap tip"] = (Cap(0, -1, 0, 1, 0.5f), V(0, 1.501f), false),
        ["capsule AABB corner outside the cap"] = (Cap(0, -1, 0, 1, 0.5f), V(0.45f, 1.45f), false),
        ["box centre"] = (Box(0, 0, 2, 2), V(0, 0), true),
        ["box edge"] = (Box(0, 0, 2, 2), V(1, 0.3f), true),
        ["box corner"] = (Box(0, 0, 2, 2), V(-1, -1), true),
        ["just outside box edge"] = (Box(0, 0, 2, 2), V(1.001f, 0), false),
        ["45deg box near its tip"] = (Box(0, 0, 2, 2, 45), V(1.4f, 0), true),
        ["45deg box AABB corner"] = (Box(0, 0, 2, 2, 45), V(1, 1), false),
        ["flat box on its line"] = (Box(0, 0, 2, 0), V(0.5f, 0), true),
        ["flat box beyond its end on the same line"] = (Box(0, 0, 2, 0), V(3, 0), false),
        ["empty shape"] = (default, V(0, 0), false),
    };

    public static TheoryData<string> PointCaseNames => new(PointCases.Keys);

    [Theory]
    [MemberData(nameof(PointCaseNames))]
    public void ContainsPoint_table(string name)
    {
        // Points on a rim, edge or corner count as inside. The point (0.45, 1.45) lies about 0.64
        // from the cap centre (0, 1), beyond the radius 0.5, although it is within the bounding
        // box.
        var (s, p, expected) = PointCases[name];
        Assert.Equal(expected, Shape2D.ContainsPoint(s, p));
    }

    // An independent check: each shape is turned into polygons that bracket it (the core swept by a
    // regular polygon inscribed in, and one circumscribed about, the radius circle) and tested with the
    // separating-axis theorem. Inner hulls overlapping proves overlap; outer hulls apart proves a gap.
    [Fact]
    public void Random_pairs_agree_with_a_polygon_oracle()
    {
        var rng = new Random(20261223);
        // Gives 220 * 219 / 2 = 24090 pairs, enough for both answers to come up often.
        const int count = 220;
        var shapes = new Shape2D[count];
        var inner = new Vector2[count][];
        var outer = new Vector2[count][];
        for (int i = 0; i < count; i++)
        {
            shapes[i] = RandomShape(rng, 6f);
            // Hulls are made once per shape, because each one is used in hundreds of pair tests
            // and again for the points.
            inner[i] = Oracle.Hull(shapes[i], 32, outerBound: false);
            outer[i] = Oracle.Hull(shapes[i], 32, outerBound: true);
        }

        int provenOverlap = 0, provenApart = 0;
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                bool got = Shape2D.Overlaps(shapes[i], shapes[j]);
                // Some pairs fall between the two proofs, with inner hulls apart but outer hulls
                // overlapping. They are left unjudged, since the polygons cannot tell which answer
                // is right.
                if (Oracle.ConvexOverlap(inner[i], inner[j]))
                {
                    provenOverlap++;
                    Assert.True(got, $"{shapes[i]} should overlap {shapes[j]}");
                }
                else if (!Oracle.ConvexOverlap(outer[i], outer[j]))
                {
                    provenApart++;
                    Assert.False(got, $"{shapes[i]} should not overlap {shapes[j]}");
                }
            }
        // Both answers must be well represented, or the check proves little.
        Assert.True(provenOverlap > 2000 && provenApart > 2000, $"overlap {provenOverlap}, apart {provenApart}");

        int pointsIn = 0, pointsOut = 0;
        for (int i = 0; i < count; i++)
            for (int k = 0; k < 60; k++)
            {
                // Points range from -1 to 7 on both axes, one unit beyond the area of the shape
                // centres, so that clear misses occur too.
                Vector2 p = new((float)(rng.NextDouble() * 8 - 1), (float)(rng.NextDouble() * 8 - 1));
                bool got = Shape2D.ContainsPoint(shapes[i], p);
                // The same bracket as for pairs: inside the inner hull proves the point is in,
                // outside the outer hull proves it is out, and the thin ring between is skipped.
                if (Oracle.Inside(inner[i], p)) { pointsIn++; Assert.True(got, $"{shapes[i]} should contain {p}"); }
                else if (!Oracle.Inside(outer[i], p)) { pointsOut++; Assert.False(got, $"{shapes[i]} should not contain {p}"); }
            }
        Assert.True(pointsIn > 500 && pointsOut > 500, $"in {pointsIn}, out {pointsOut}");
    }

    /// <summary>
    /// Centres fall in a square with the given side. Sizes start above zero, so no shape is flat or
    /// a bare point. The random draws are made in a fixed order, and changing that order changes
    /// the crowd of each test that uses a seed.
    /// </summary>
    internal static Shape2D RandomShape(Random rng, float area)
    {
        Vector2 c = new((float)rng.NextDouble() * area, (float)rng.NextDouble() * area);
        float rot = (float)(rng.NextDouble() * 360.0);
        switch (rng.Next(3))
        {
            case 0:
                return Shape2D.Circle(c, 0.05f + (float)rng.NextDouble() * 1.2f);
            case 1:
                return Shape2D.Box(c, new Vector2(0.1f + (float)rng.NextDouble() * 3f, 0.1f + (float)rng.NextDouble() * 3f), rot);
            default:
                var dir = rng.Next(2) == 0 ? CapsuleDirection2D.Vertical : CapsuleDirection2D.Horizontal;
                // Width and height are drawn freely, so some capsules are wider across than along
                // their direction and collapse into circles.
                return Shape2D.Capsule(c, new Vector2(0.1f + (float)rng.NextDouble() * 1.5f, 0.1f + (float)rng.NextDouble() * 4f), dir, rot, Vector2.One);
        }
    }

    /// <summary>
    /// Shares no overlap code with Shape2D: it reads only the core points and the radius, then
    /// works on plain polygons.
    /// </summary>
    private static class Oracle
    {
        /// <summary>
        /// Places a ring of points around each core point and takes the hull of them all, which is
        /// the core swept by that polygon.
        /// </summary>
        public static Vector2[] Hull(in Shape2D s, int sides, bool outerBound)
        {
            float r = s.Radius;
            // Pushes the corners out until the middle of each side touches the circle. With 32
            // sides the factor is about 1.0048, so the two hulls differ by under half a percent of
            // the radius.
            if (outerBound) r /= MathF.Cos(MathF.PI / sides);
            var pts = new List<Vector2>();
            for (int i = 0; i < s.PointCount; i++)
            {
                Vector2 c = s.GetPoint(i);
                // Without a radius the ring would be the same point repeated, so the core point is
                // added once.
                if (r == 0f) { pts.Add(c); continue; }
                for (int k = 0; k < sides; k++)
                {
                    double a = 2 * Math.PI * k / sides;
                    pts.Add(c + new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * r);
                }
            }
            return ConvexHull(pts);
        }

        // Monotone chain, counter-clockwise, collinear points dropped.
        private static Vector2[] ConvexHull(List<Vector2> pts)
        {
            // The chain needs points from left to right, with ties settled by height. The list
            // belongs to Hull, so sorting it in place disturbs no one.
            pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
            // Each of the two passes adds a point at most once, so twice the count is always room
            // enough.
            var hull = new Vector2[pts.Count * 2];
            int k = 0;
            for (int i = 0; i < pts.Count; i++)
            {
                while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
                hull[k++] = pts[i];
            }
            // Walks back along the upper side, starting one before the last point, which already
            // ends the lower chain. The limit keeps this pass from removing points of the finished
            // lower chain.
            for (int i = pts.Count - 2, lower = k + 1; i >= 0; i--)
            {
                while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
                hull[k++] = pts[i];
            }
            // The upper pass ends by adding the first point again, so the last entry is dropped to
            // list each corner once.
            Array.Resize(ref hull, k - 1);
            return hull;
        }

        /// <summary>
        /// Positive when b lies left of the line from o to a: (0, 0), (1, 0), (0, 1) gives 1. Zero
        /// means the three are in line. Doubles keep float rounding from flipping the sign of
        /// nearly straight corners.
        /// </summary>
        private static double Cross(Vector2 o, Vector2 a, Vector2 b) =>
            ((double)a.X - o.X) * ((double)b.Y - o.Y) - ((double)a.Y - o.Y) * ((double)b.X - o.X);

        /// <summary>
        /// Two convex polygons are apart exactly when an edge of one of them has the other wholly
        /// on its outer side, so the edges of both must be tried.
        /// </summary>
        public static bool ConvexOverlap(Vector2[] a, Vector2[] b) => !SeparatedByEdgeOf(a, b) && !SeparatedByEdgeOf(b, a);

        private static bool SeparatedByEdgeOf(Vector2[] poly, Vector2[] other)
        {
            for (int i = 0; i < poly.Length; i++)
            {
                // The remainder joins the last corner back to the first, so the closing edge is
                // tested as well.
                Vector2 p = poly[i], q = poly[(i + 1) % poly.Length];
                // Counter-clockwise: the outside of edge p->q is to its right.
                bool allRight = true;
                // A corner exactly on the line gives zero and breaks the separation, so hulls that
                // only touch count as overlapping.
                foreach (var v in other)
                    if (Cross(p, q, v) >= 0) { allRight = false; break; }
                if (allRight) return true;
            }
            return false;
        }

        /// <summary>
        /// A point is inside when it is to the right of no edge. This relies on the
        /// counter-clockwise order from ConvexHull, and a point on an edge counts as inside.
        /// </summary>
        public static bool Inside(Vector2[] poly, Vector2 p)
        {
            for (int i = 0; i < poly.Length; i++)
                if (Cross(poly[i], poly[(i + 1) % poly.Length], p) < 0) return false;
            return true;
        }
    }
}
