// Position, Euler rotation and scale in a parent/child tree. The world is 2D: rotation about z turns,
// rotation about y or x folds the picture (cos of the angle scales that axis), so a 180 degree turn about y mirrors.
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>
/// Stores only local position, angles and scale, and derives the world matrix, depth and angle from
/// them when they are first read. Setters mark the transform and its descendants dirty; readers
/// call EnsureWorld, which brings the parents up to date first and then combines. World setters
/// work the other way, undoing the parent's placement to find the local value to store. SetParent
/// uses both directions to keep an object in place while its parent changes. Depth and angle are
/// plain sums up the chain, outside the 2D matrix.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Vector3 localEuler;
    Vector3 localScl = Vector3.One;
    internal Transform parentT;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// When this is true, it is true for all descendants as well. MarkDirty relies on that to stop
    /// early, and EnsureWorld keeps it by cleaning the parent before the child.
    /// </summary>
    bool worldDirty = true;
    Matrix3x2 worldMatrix = Matrix3x2.Identity;
    float worldZ;
    float worldAngle;

    public Transform parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t.parentT is not null) t = t.parentT; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => localEuler; set { localEuler = value; MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }

    public Vector3 position
    {
        get { EnsureWorld(); return new Vector3(worldMatrix.M31, worldMatrix.M32, worldZ); }
        set
        {
            if (parentT is null) { localPosition = value; return; }
            parentT.EnsureWorld();
            // With the parent at (10, 0), unturned and scaled by 2, a world x of 14 is stored as
            // (14 - 10) / 2 = 2. Depth is only offset, since the parent's scale does not touch z.
            var inv = SafeInverse(parentT.worldMatrix);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p.X, p.Y, value.Z - parentT.worldZ);
        }
    }

    /// <summary>World Euler angles; z is summed up the chain, x and y are this transform's own (they only fold the picture).</summary>
    public Vector3 eulerAngles
    {
        get { EnsureWorld(); return new Vector3(localEuler.X, localEuler.Y, worldAngle); }
        set
        {
            float parentAngle = 0f;
            if (parentT is not null) { parentT.EnsureWorld(); parentAngle = parentT.worldAngle; }
            // A world angle of 90 under a parent standing at 30 is stored as 60. Angles are not
            // wrapped, so several full turns are kept as they are.
            localEulerAngles = new Vector3(value.X, value.Y, value.Z - parentAngle);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            // Multiplies the scales axis by axis and leaves out rotation and folding, so a
            // mirrored object does not show a negative scale here unless one was set.
            for (var t = parentT; t is not null; t = t.parentT) s *= t.localScl;
            return s;
        }
    }

    public Matrix3x2 localToWorldMatrix { get { EnsureWorld(); return worldMatrix; } }

    public Vector3 right { get { EnsureWorld(); var v = Vector2.Normalize(new Vector2(worldMatrix.M11, worldMatrix.M12)); return SafeDir(v, Vector2.UnitX); } }
    public Vector3 up { get { EnsureWorld(); var v = Vector2.Normalize(new Vector2(worldMatrix.M21, worldMatrix.M22)); return SafeDir(v, Vector2.UnitY); } }

    /// <summary>
    /// Normalizing an axis of zero length gives NaN, so a transform scaled to zero reports the
    /// unturned axis instead.
    /// </summary>
    static Vector3 SafeDir(Vector2 v, Vector2 fallback) => float.IsNaN(v.X) ? new Vector3(fallback, 0) : new Vector3(v, 0);

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), worldMatrix);
        return new Vector3(p.X, p.Y, worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        var inv = SafeInverse(worldMatrix);
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p.X, p.Y, world.Z - worldZ);
    }

    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(float degreesZ) => localEulerAngles = localEuler + new Vector3(0, 0, degreesZ);

    public void SetPositionAndRotation(Vector3 pos, Vector3 euler) { position = pos; eulerAngles = euler; }

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentT)) return;
        // IsChildOf counts the transform itself, so this also refuses making it its own parent. A
        // loop would leave root, EnsureWorld and the other climbs without an end.
        if (newParent is not null && newParent.IsChildOf(this)) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent.name}'.");
        Vector3 wp = default, we = default;
        Vector3 ws = default;
        // The world pose has to be read while the old parent is still in place; afterwards the
        // same getters would answer for the new one.
        if (worldPositionStays) { wp = position; we = eulerAngles; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        gameObject.OnParentChanged(wasActive);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scaled by 4 becomes a local 0.5, so the product up
            // the chain is 2 again.
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            MarkDirty();
            eulerAngles = we;
            position = wp;
        }
        else MarkDirty();
    }

    /// <summary>
    /// Under a parent scaled to zero no local scale can restore the old one, so the world value is
    /// kept as the local scale rather than dividing into infinity.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Inverse of a placement; a parent scaled to zero (a popup growing from nothing) has none, so only its
    /// offset is undone rather than filling the children with NaN.</summary>
    static Matrix3x2 SafeInverse(Matrix3x2 m)
    {
        // The finite checks also turn down an inverse that overflowed because the scale was tiny
        // though not zero.
        if (Matrix3x2.Invert(m, out var inv) && float.IsFinite(inv.M11) && float.IsFinite(inv.M22) && float.IsFinite(inv.M31) && float.IsFinite(inv.M32)) return inv;
        return Matrix3x2.CreateTranslation(-m.M31, -m.M32);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentT) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // Takes the first living child of that name in sibling order and does not go back: for
            // "A/B" with two children named A, only the first is searched for B.
            foreach (var c in t.children) if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => parentT?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentT is null) return;
        var list = parentT.children;
        list.Remove(this);
        // The list is one shorter after the removal, so its Count is the last valid place: among
        // three siblings an index of 5 becomes 2. SetAsLastSibling depends on this clamp.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    void MarkDirty()
    {
        // The descendants are already dirty in this case, so moving an object many times between
        // reads walks its subtree only once.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        float rad = localEuler.Z * Mathf.Deg2Rad;
        // A fold of 180 degrees gives a cosine of -1 and so mirrors the axis; 60 degrees halves
        // it.
        float sx = localScl.X * MathF.Cos(localEuler.Y * Mathf.Deg2Rad);
        float sy = localScl.Y * MathF.Cos(localEuler.X * Mathf.Deg2Rad);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        // Points are row vectors here: the first two rows are the scaled, turned x and y axes and
        // the third is the offset, so scale applies first, then rotation, then translation.
        var local = new Matrix3x2(sx * c, sx * s, -sy * s, sy * c, localPos.X, localPos.Y);
        if (parentT is null)
        {
            worldMatrix = local; worldZ = localPos.Z; worldAngle = localEuler.Z;
        }
        else
        {
            parentT.EnsureWorld();
            // The local matrix stands on the left so that it applies before the parent's.
            worldMatrix = local * parentT.worldMatrix;
            worldZ = parentT.worldZ + localPos.Z;
            worldAngle = parentT.worldAngle + localEuler.Z;
        }
        worldDirty = false;
    }

    /// <summary>
    /// Copies the local values only; parent and children stay as they are, so the world pose may
    /// differ from that of the source.
    /// </summary>
    internal void CopyLocalFrom(Transform o) { localPos = o.localPos; localEuler = o.localEuler; localScl = o.localScl; MarkDirty(); worldDirty = true; }
}
