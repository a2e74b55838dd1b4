// The three collider kinds the game uses: circles for balls and rings, boxes for beams and the floor,
// capsules for fighters' bodies. Sizes are in the object's local units; the transform scales them.
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    // Uneven scale keeps a circle round: the larger axis wins so the collider never shrinks inside its picture.
    internal override Shape2D BuildWorldShape(in WorldFrame f) =>
        Shape2D.Circle(f.center, MathF.Abs(radius) * MathF.Max(f.ScaleX, f.ScaleY));
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override Shape2D BuildWorldShape(in WorldFrame f) =>
        Shape2D.Box(f.center, new Vector2(size.X * f.ScaleX, size.Y * f.ScaleY), f.AngleDeg);
}

public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Full width and height, caps included.</summary>
    public Vector2 size = new(0.5f, 1f);
    public CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    // The spine runs along the image of the local axis, so no angle is needed (and a skewed parent is followed).
    internal override Shape2D BuildWorldShape(in WorldFrame f)
    {
        float sx = f.ScaleX, sy = f.ScaleY;
        float w = MathF.Abs(size.X) * sx, h = MathF.Abs(size.Y) * sy;
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float radius = (vertical ? w : h) * 0.5f;
        float half = (vertical ? h : w) * 0.5f - radius;
        if (!(half > 0f)) return Shape2D.Circle(f.center, radius); // no longer than thick: a circle
        Vector2 along = vertical ? f.axisY / sy : f.axisX / sx;
        return Shape2D.Capsule(f.center - along * half, f.center + along * half, radius);
    }
}
