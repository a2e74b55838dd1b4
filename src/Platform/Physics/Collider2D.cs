// Base of the 2D colliders. Contacts carry the other collider: its tag, its object and its root.
//
// A collider describes its shape in its object's local space (around `offset`); GetWorldShape carries it
// into the world through the object's full transform: position, z turn, scale, and the folds of x/y rotation
// (a mirrored fighter mirrors its offset too, so a hand collider stays on the hand). The world matrix is taken
// apart into the centre and the images of the local axes: their lengths scale the shape, and boxes turn with
// the x axis while capsules run along theirs. A parent scaled unevenly with a turned child skews the picture;
// a box then stays a rectangle with the skewed axes' lengths (close enough for hit boxes).
//
// There is no physical response in this game: every contact is trigger-like, `isTrigger` is kept only so
// templates read naturally. Physics2D (created for the world when the first collider is made) tracks the
// colliders through the world's enable/disable events and reports contact begins in the fixed step.
using System.Numerics;
using Stickstorm.Platform.Physics;

namespace Stickstorm.Platform;

public abstract class Collider2D : Behaviour
{
    public Vector2 offset;
    /// <summary>No effect: every contact is trigger-like (nothing pushes anything).</summary>
    public bool isTrigger;

    public GameObject root => gameObject.transform.root.gameObject;
    public GameObject attachedRoot => root;

    // Physics bookkeeping. contactId is unique per enable, so a collider switched off and on again (or a new
    // collider reusing a broad-phase slot) never inherits an old contact.
    internal int proxy = -1;
    internal int activeIndex = -1;
    internal uint contactId;

    protected Collider2D()
    {
        // Make sure the world's physics exists (and listens) before this collider can be enabled.
        if (World.HasCurrent) Physics2D.For(World.Current);
    }

    /// <summary>The collider's shape in world units as of now (not as of the last physics step).</summary>
    public Shape2D GetWorldShape()
    {
        var m = transform.localToWorldMatrix;
        return BuildWorldShape(new WorldFrame(Vector2.Transform(offset, m), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22)));
    }

    /// <summary>The world bounding box of <see cref="GetWorldShape"/>.</summary>
    public Aabb bounds => GetWorldShape().Aabb;

    /// <summary>True when the world point lies in this collider (outline included).</summary>
    public bool OverlapPoint(Vector2 worldPoint) => Shape2D.ContainsPoint(GetWorldShape(), worldPoint);

    internal abstract Shape2D BuildWorldShape(in WorldFrame frame);

    /// <summary>The object's world transform taken apart: where the offset lands, and the images of the local axes.</summary>
    internal readonly struct WorldFrame(Vector2 center, Vector2 axisX, Vector2 axisY)
    {
        public readonly Vector2 center = center;
        public readonly Vector2 axisX = axisX, axisY = axisY;
        public float ScaleX => axisX.Length();
        public float ScaleY => axisY.Length();

        /// <summary>The turn of the local x axis; a circle never asks, which spares it the arc tangent.</summary>
        public float AngleDeg =>
            axisX != Vector2.Zero ? AngleOf(axisX) : (axisY != Vector2.Zero ? AngleOf(axisY) - 90f : 0f);

        // Exact at the quarter turns, which is where most colliders sit, so boxes stay axis-aligned.
        static float AngleOf(Vector2 axis)
        {
            if (axis.Y == 0f) return axis.X >= 0f ? 0f : 180f;
            if (axis.X == 0f) return axis.Y > 0f ? 90f : 270f;
            return (float)(Math.Atan2(axis.Y, axis.X) * (180.0 / Math.PI));
        }
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        proxy = -1; activeIndex = -1; contactId = 0;
    }
}
