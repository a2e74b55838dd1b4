// Axis-aligned bounding box in world units: the currency of the broad phase.
// Bounds are closed (touching boxes overlap) to agree with the shape tests, which also count touching.
// A box with Min above Max on either axis (or any NaN) is empty and overlaps nothing, so a collider fed
// bad numbers quietly touches nothing instead of touching everything.
using System.Numerics;

namespace Stickstorm.Platform.Physics;

public struct Aabb : IEquatable<Aabb>
{
    public Vector2 Min;
    public Vector2 Max;

    public Aabb(Vector2 min, Vector2 max) { Min = min; Max = max; }

    /// <summary>The box that contains nothing; growing it with <see cref="Encapsulate"/> starts from here.</summary>
    public static Aabb Empty => new(new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));

    public static Aabb FromCenterSize(Vector2 center, Vector2 size)
    {
        Vector2 h = Vector2.Abs(size) * 0.5f;
        return new Aabb(center - h, center + h);
    }

    public readonly bool IsEmpty => !(Min.X <= Max.X && Min.Y <= Max.Y);
    public readonly Vector2 Center => (Min + Max) * 0.5f;
    public readonly Vector2 Size => Max - Min;

    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y && !IsEmpty && !o.IsEmpty;

    public readonly bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public readonly Aabb Encapsulate(Vector2 p) => new(Vector2.Min(Min, p), Vector2.Max(Max, p));

    public readonly Aabb Expanded(float amount) => new(Min - new Vector2(amount), Max + new Vector2(amount));

    public readonly bool Equals(Aabb o) => Min == o.Min && Max == o.Max;
    public override readonly bool Equals(object obj) => obj is Aabb b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);
    public static bool operator ==(Aabb a, Aabb b) => a.Equals(b);
    public static bool operator !=(Aabb a, Aabb b) => !a.Equals(b);
    public override readonly string ToString() => $"[{Min} .. {Max}]";
}
