/*
 * Checks that a collider's world shape follows its own settings and the transforms above it. The
 * first test builds a chain of objects from a table row, puts the collider on the last one, and
 * compares bounds and sample points with values worked out by hand, first directly and then
 * through a physics query after a step. The second lets a scene settle without contact, changes
 * one property, and expects the contact in the very next step.
 */
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform.Tests.Physics;

public class ColliderShapeTests
{
    public enum Kind { Circle, Box, CapsuleVertical, CapsuleHorizontal }

    /// <summary>Local transforms from the root down to the collider's object.</summary>
    public readonly record struct Link(Vector2 pos, Vector3 euler, Vector2 scale)
    {
        public static Link At(float x, float y) => new(new(x, y), Vector3.Zero, Vector2.One);
        public Link Turned(float z) => this with { euler = new(euler.X, euler.Y, z) };
        public Link Folded(float y) => this with { euler = new(euler.X, y, euler.Z) };
        public Link Scaled(float x, float y) => this with { scale = new(x, y) };
    }

    /// <summary>
    /// How size is read depends on kind: a circle takes X as its radius and ignores Y, the others
    /// take full width and height. The bounds and the sample points are in world space, while
    /// offset is local to the collider's object.
    /// </summary>
    public sealed record ShapeCase(string name, Kind kind, Vector2 size, Vector2 offset, Link[] chain,
        Vector2 min, Vector2 max, Vector2[] inside, Vector2[] outside)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// Sine and cosine of 45 degrees. The 3 by 1 capsule in the mirrored case has its cap centres 1
    /// from its middle at (-1, 0), so they lie at (-1 - R2, R2) and (-1 + R2, -R2); adding the cap
    /// radius 0.5 gives the bound 1.20711.
    /// </summary>
    const float R2 = 0.70710678f;

    /// <summary>
    /// Expected values come from applying the chain by hand. In the chain of parents, the root at
    /// (10, 0) turned 90 carries (2, 0) to (10, 2), and the last link's (0, 1) becomes (-1, 0), so
    /// the centre is (9, 2). The box turned 30 has half sides of 1 after scaling, so its bounds
    /// reach cos 30 + sin 30 = 1.36603. Outside points often sit within the bounds, such as (1.1,
    /// 1.1) at distance 1.56 from a circle of radius 1.5, to tell the shape from its box.
    /// </summary>
    public static TheoryData<ShapeCase> Cases => new()
    {
        new("circle offset on a moved object", Kind.Circle, new(0.5f, 0), new(1, 0), new[] { Link.At(2, 1) },
            new(2.5f, 0.5f), new(3.5f, 1.5f), new Vector2[] { new(3.4f, 1) }, new Vector2[] { new(2.4f, 1) }),
        new("box offset swings with a turned parent", Kind.Box, new(2, 1), new(1, 0), new[] { Link.At(0, 0).Turned(90), Link.At(0, 0) },
            new(-0.5f, 0), new(0.5f, 2), new Vector2[] { new(0.4f, 1.9f) }, new Vector2[] { new(0.6f, 1), new(1, 0) }),
        new("parent scale doubles offset and radius", Kind.Circle, new(0.5f, 0), new(1, 0), new[] { Link.At(0, 0).Scaled(2, 2), Link.At(0, 0) },
            new(1, -1), new(3, 1), new Vector2[] { new(2.9f, 0) }, new Vector2[] { new(0.9f, 0) }),
        new("uneven scale keeps a circle round at the larger axis", Kind.Circle, new(0.5f, 0), Vector2.Zero, new[] { Link.At(0, 0).Scaled(3, 1) },
            new(-1.5f, -1.5f), new(1.5f, 1.5f), new Vector2[] { new(0, 1.4f) }, new Vector2[] { new(1.1f, 1.1f) }),
        new("uneven scale stretches a box", Kind.Box, new(1, 1), Vector2.Zero, new[] { Link.At(0, 0).Scaled(3, 1) },
            new(-1.5f, -0.5f), new(1.5f, 0.5f), new Vector2[] { new(1.4f, 0.4f) }, new Vector2[] { new(0, 0.6f) }),
        new("turned about y mirrors the offset", Kind.Box, new(1, 1), new(2, 0), new[] { Link.At(0, 0).Folded(180) },
            new(-2.5f, -0.5f), new(-1.5f, 0.5f), new Vector2[] { new(-2, 0) }, new Vector2[] { new(2, 0) }),
        new("negative x scale mirrors a capsule's offset", Kind.CapsuleVertical, new(1, 3), new(1, 1), new[] { Link.At(0, 0).Scaled(-1, 1) },
            new(-1.5f, -0.5f), new(-0.5f, 2.5f), new Vector2[] { new(-1, 2.4f) }, new Vector2[] { new(1, 1) }),
        // The parent's mirror reverses the child's turn: +45 on a mirrored parent points up-left.
        new("a turned child of a mirrored parent turns the other way", Kind.CapsuleHorizontal, new(3, 1), Vector2.Zero,
            new[] { Link.At(0, 0).Folded(180), Link.At(1, 0).Turned(45) },
            new(-2.20711f, -1.20711f), new(0.20711f, 1.20711f),
            new Vector2[] { new(-1 - R2, R2), new(-1 + R2, -R2) }, new Vector2[] { new(-1 + R2, R2), new(-1 - R2, -R2) }),
        new("box turned 30 on a parent scaled 2", Kind.Box, new(1, 1), Vector2.Zero, new[] { Link.At(0, 0).Scaled(2, 2).Turned(30), Link.At(0, 0) },
            new(-1.36603f, -1.36603f), new(1.36603f, 1.36603f), new Vector2[] { new(0.9f, 0) }, new Vector2[] { new(1.2f, 0) }),
        new("a chain of parents adds up", Kind.Circle, new(0.5f, 0), Vector2.Zero, new[] { Link.At(10, 0).Turned(90), Link.At(2, 0), Link.At(0, 1) },
            new(8.5f, 1.5f), new(9.5f, 2.5f), new Vector2[] { new(9, 2) }, new Vector2[] { new(10, 3), new(12, 1) }),
        new("a quarter fold flattens a box to its edge", Kind.Box, new(2, 2), Vector2.Zero, new[] { Link.At(0, 0).Folded(90) },
            new(0, -1), new(0, 1), new Vector2[] { new(0, 0.5f) }, new Vector2[] { new(0.1f, 0) }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_world_shape_follows_offset_and_every_transform_up_the_tree(ShapeCase c)
    {
        using var s = new PhysicsScene();
        Transform parent = null;
        GameObject go = null;
        foreach (var link in c.chain)
        {
            go = new GameObject("link");
            // The chain runs root first, and parenting comes before the local values are written,
            // so each link is relative to the one before it.
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(link.pos, 0);
            go.transform.localEulerAngles = link.euler;
            go.transform.localScale = new Vector3(link.scale, 1);
            parent = go.transform;
        }
        // After the loop go is the last link, so a chain needs at least one; an empty one would
        // leave go null here.
        Collider2D col = c.kind switch
        {
            Kind.Circle => Add<CircleCollider2D>(go, x => x.radius = c.size.X),
            Kind.Box => Add<BoxCollider2D>(go, x => x.size = c.size),
            Kind.CapsuleVertical => Add<CapsuleCollider2D>(go, x => x.size = c.size),
            _ => Add<CapsuleCollider2D>(go, x => { x.size = c.size; x.direction = CapsuleDirection2D.Horizontal; }),
        };
        col.offset = c.offset;

        // Read before any physics step has run, so the shape must already reflect the offset and
        // transforms just set.
        var shape = col.GetWorldShape();
        var box = shape.Aabb;
        Assert.True(Near(box.Min, c.min) && Near(box.Max, c.max), $"{c.name}: bounds {box}, shape {shape}");
        foreach (var p in c.inside) Assert.True(col.OverlapPoint(p), $"{c.name}: {p} should be inside {shape}");
        foreach (var p in c.outside) Assert.False(col.OverlapPoint(p), $"{c.name}: {p} should be outside {shape}");

        // The physics step and the point query see the same shape.
        s.Step();
        foreach (var p in c.inside) Assert.Same(col, Physics2D.OverlapPoint(p));
    }

    static T Add<T>(GameObject go, Action<T> set) where T : Collider2D, new()
    {
        var c = go.AddComponent<T>();
        set(c);
        return c;
    }

    /// <summary>
    /// The table rounds to five decimals, so exact equality would fail on values such as 1.20711.
    /// </summary>
    static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

    public enum Change { GrowRadius, MoveOffset, TurnParent, ScaleParent, ResizeBox }

    // Whatever changes between two steps, the next step sees it: a ring grows into a target, an offset slides
    // a hit box over, a parent turns or grows a limb onto it.
    [Theory]
    [InlineData(Change.GrowRadius)]
    [InlineData(Change.MoveOffset)]
    [InlineData(Change.TurnParent)]
    [InlineData(Change.ScaleParent)]
    [InlineData(Change.ResizeBox)]
    public void Changes_between_steps_reach_the_next_step(Change change)
    {
        using var s = new PhysicsScene();
        // The target's lowest point is y = 2.5. Each variant starts clear of it and is changed
        // just enough to reach it.
        s.Circle("Target", new(0, 3), 0.5f);
        var body = new GameObject("Body");
        var limb = s.Obj("Limb", new(0, 0), parent: body.transform);
        CircleCollider2D circle = null;
        BoxCollider2D box = null;
        if (change == Change.ResizeBox) { box = limb.AddComponent<BoxCollider2D>(); box.size = new(0.5f, 4); }
        else { circle = limb.AddComponent<CircleCollider2D>(); circle.radius = 0.5f; }
        // ScaleParent needs 1.5 because doubling the parent brings it to 3. TurnParent has no
        // scaling, so the next line gives it 3 from the start.
        if (change is Change.TurnParent or Change.ScaleParent) circle.offset = new(1.5f, 0);
        if (change == Change.TurnParent) circle.offset = new(3, 0);

        s.Step(2);
        Assert.Empty(s.HeardBy("Target"));

        // The radius and half the box height both reach 2.6, past 2.5, and the moved circle ends
        // 0.4 from the target's centre. Both parent cases land on (0, 3); scaling alone would
        // leave the circle at (3, 0), hence the added turn.
        switch (change)
        {
            case Change.GrowRadius: circle.radius = 2.6f; break;
            case Change.MoveOffset: circle.offset = new(0, 2.6f); break;
            case Change.TurnParent: body.transform.localEulerAngles = new(0, 0, 90); break;
            case Change.ScaleParent: body.transform.localScale = new(2, 2, 1); body.transform.localEulerAngles = new(0, 0, 90); break;
            case Change.ResizeBox: box.size = new(0.5f, 5.2f); break;
        }
        // One step only, so a change picked up a step late fails the test.
        s.Step();
        Assert.Equal(new[] { "Limb" }, s.HeardBy("Target"));
    }
}
