// One figure's runtime state over shared SkeletonData: the current skin, tint colour and alpha, facing, the local
// pose the animation state writes, and the bone world transforms that forward kinematics fills each frame.
// "World" here means the figure's own space (the owning object's local space); buffers are made once, so
// posing and drawing never allocate.
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>Where a bone ended up after forward kinematics, in the figure's space.</summary>
public struct BoneWorld
{
    /// <summary>Bone frame to figure space (row vectors, as System.Numerics uses them).</summary>
    public Matrix3x2 Matrix;
    public Vector2 Origin => new(Matrix.M31, Matrix.M32);
    public Vector2 Tip;
    /// <summary>Direction of the bone's x axis in degrees (counter-clockwise from +x, after any flip).</summary>
    public readonly float Angle => MathF.Atan2(Matrix.M12, Matrix.M11) * Mathf.Rad2Deg;
    /// <summary>Length of the bone frame's unit axes in figure space (skin size times squash).</summary>
    public readonly float AxisX => MathF.Sqrt(Matrix.M11 * Matrix.M11 + Matrix.M12 * Matrix.M12);
    public readonly float AxisY => MathF.Sqrt(Matrix.M21 * Matrix.M21 + Matrix.M22 * Matrix.M22);
    public readonly Vector2 ToFigure(Vector2 local) => Vector2.Transform(local, Matrix);
}

public sealed class Skeleton
{
    public readonly SkeletonData Data;
    SkinData skin;
    internal readonly BonePose[] pose;
    internal readonly BoneWorld[] world;
    Vector2 boundsMin, boundsMax;

    /// <summary>Tint of every part, multiplied with each part's colour; alpha fades the whole figure.</summary>
    public float r = 1f, g = 1f, b = 1f, a = 1f;
    /// <summary>Facing and extra size: a negative ScaleX mirrors the figure (it faces -x).</summary>
    public float ScaleX = 1f, ScaleY = 1f;
    /// <summary>Offset of the root in the figure's space.</summary>
    public float X, Y;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        pose = new BonePose[data.bones.Length];
        world = new BoneWorld[data.bones.Length];
        skin = data.DefaultSkin;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkinData Skin => skin;
    public string SkinName => skin.Name;

    public Color Color
    {
        get => new(r, g, b, a);
        set { r = value.r; g = value.g; b = value.b; a = value.a; }
    }

    public void SetColor(Color c) => Color = c;

    public bool FlipX
    {
        get => ScaleX < 0f;
        set => ScaleX = value ? -MathF.Abs(ScaleX) : MathF.Abs(ScaleX);
    }

    /// <summary>Puts on the named skin. An unknown name is logged and the current skin stays, so a content slip shows
    /// the old look instead of stopping the battle. True when the skin was found.</summary>
    public bool SetSkin(string name)
    {
        var s = Data.FindSkin(name);
        if (s is null)
        {
            Log.Warn($"skeleton '{Data.Name}': no skin named '{name}', keeping '{skin.Name}'");
            return false;
        }
        skin = s;
        return true;
    }

    public void SetSkin(SkinData s)
    {
        if (s is null || !ReferenceEquals(Data.FindSkin(s.Name), s)) { Log.Warn($"skeleton '{Data.Name}': skin '{s?.Name}' is not one of this rig's"); return; }
        skin = s;
    }

    /// <summary>Every bone back to its rest transform.</summary>
    public void SetToSetupPose()
    {
        var bones = Data.bones;
        for (int i = 0; i < bones.Length; i++) pose[i] = BonePose.Rest(bones[i]);
    }

    public int FindBone(string name) => Data.FindBone(name);

    /// <summary>The local pose of a bone, to adjust after the animation is applied (aiming an arm, for instance).</summary>
    public ref BonePose Pose(int bone) => ref pose[bone];

    public ref readonly BoneWorld GetWorld(int bone) => ref world[bone];

    /// <summary>Forward kinematics: each bone's frame from its parent's, parents first (the data guarantees the order).</summary>
    public void UpdateWorldTransform()
    {
        var bones = Data.bones;
        float s = skin.Scale;
        var root = Matrix3x2.CreateScale(s * ScaleX, s * ScaleY) * Matrix3x2.CreateTranslation(X, Y);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = bones[i];
            ref readonly var p = ref pose[i];
            Matrix3x2 parent;
            float ox = p.X, oy = p.Y;
            if (bd.Parent < 0) parent = root;
            else
            {
                parent = world[bd.Parent].Matrix;
                ox += bones[bd.Parent].Length;
            }
            float rad = p.Angle * Mathf.Deg2Rad;
            float c = MathF.Cos(rad), sn = MathF.Sin(rad);
            // Local frame: scale, then rotate, then move to the origin; composed onto the parent's frame.
            var local = new Matrix3x2(p.ScaleX * c, p.ScaleX * sn, -p.ScaleY * sn, p.ScaleY * c, ox, oy);
            ref var w = ref world[i];
            w.Matrix = local * parent;
            w.Tip = Vector2.Transform(new Vector2(bd.Length, 0f), w.Matrix);
            var o = w.Origin;
            min = Vector2.Min(min, Vector2.Min(o, w.Tip));
            max = Vector2.Max(max, Vector2.Max(o, w.Tip));
            if (bd.Style == BoneStyle.Head)
            {
                // A head reaches a radius past its centre in every direction.
                var centre = (o + w.Tip) * 0.5f;
                float rr = bd.Length * 0.5f * MathF.Sqrt(MathF.Abs(w.Matrix.GetDeterminant()));
                min = Vector2.Min(min, centre - new Vector2(rr));
                max = Vector2.Max(max, centre + new Vector2(rr));
            }
        }
        boundsMin = min; boundsMax = max;
    }

    /// <summary>The box around every bone and head after the last UpdateWorldTransform, in the figure's space.</summary>
    public Rect Bounds => new(boundsMin.X, boundsMin.Y, boundsMax.X - boundsMin.X, boundsMax.Y - boundsMin.Y);

    public Vector2 GetBoneOrigin(int bone) => world[bone].Origin;
    public Vector2 GetBoneTip(int bone) => world[bone].Tip;

    /// <summary>Origin of the named bone in the figure's space; the root's position when the name is unknown.</summary>
    public Vector2 GetBoneOrigin(string name) { int i = FindBone(name); return i < 0 ? new Vector2(X, Y) : world[i].Origin; }
    public Vector2 GetBoneTip(string name) { int i = FindBone(name); return i < 0 ? new Vector2(X, Y) : world[i].Tip; }
}
