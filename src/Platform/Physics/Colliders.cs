// The three collider kinds the game uses: circles for balls and rings, boxes for beams and the floor,
// capsules for fighters' bodies. Sizes are in the object's local units; the transform scales them.
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    // Uneven scale keeps a circle round: the larger axis wins so the collider never shrinks inside its picture.
    internal override Shape2D BuildWorldShape(Vector2 center, float scaleX, float scaleY, float angleDeg) =>
        Shape2D.Circle(center, MathF.Abs(radius) * MathF.Max(scaleX, scaleY));
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override Shape2D BuildWorldShape(Vector2 center, float scaleX, float scaleY, float angleDeg) =>
        Shape2D.Box(center, new Vector2(size.X * scaleX, size.Y * scaleY), angleDeg);
}

public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Full width and height, caps included.</summary>
    public Vector2 size = new(0.5f, 1f);
    public CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    internal override Shape2D BuildWorldShape(Vector2 center, float scaleX, float scaleY, float angleDeg) =>
        Shape2D.Capsule(center, size, direction, angleDeg, new Vector2(scaleX, scaleY));
}
