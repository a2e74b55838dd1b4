// The immutable side of a stick figure: bones, skins and animations, checked once when built (SkeletonDef.Build
// or SkeletonJson) and shared by every figure that uses them. Runtime state (pose, time, colour) lives in
// Skeleton and AnimationState, so a hundred enemies can share one SkeletonData.
//
// Bone frame: x runs along the bone from its origin to its tip, y is 90 degrees counter-clockwise from it.
// A bone's origin sits at its parent's tip plus (x, y) in the parent's frame; its angle is local to the parent.
// The figure faces +x; flipping mirrors it.
using System.Numerics;

namespace Stickstorm.Platform;

public enum BoneStyle
{
    /// <summary>Not drawn (roots, hips, anchors for effects).</summary>
    None,
    /// <summary>A thick rounded line from origin to tip.</summary>
    Limb,
    /// <summary>A disc whose diameter is the bone's length, sitting on the bone's origin (eyes, hair, headgear go here).</summary>
    Head,
    /// <summary>A disc of radius = thickness at the bone's origin (fists, feet).</summary>
    Dot,
}

/// <summary>Which skin colour a bone or part takes.</summary>
public enum ColorRole { Body, Accent, Hair, Aura, Eye, Custom }

/// <summary>What a keyframe track drives. Angle is the local angle in degrees (absolute, not added to the rest
/// angle); X and Y are added to the rest offset; ScaleX and ScaleY multiply the rest scale (squash and stretch).</summary>
public enum BoneChannel { Angle, X, Y, ScaleX, ScaleY }

public sealed class BoneData
{
    public int Index { get; internal init; }
    public string Name { get; internal init; }
    /// <summary>Index of the parent bone, -1 for a root. Parents always come before their children.</summary>
    public int Parent { get; internal init; }
    public float Length { get; internal init; }
    public float Angle { get; internal init; }
    public float X { get; internal init; }
    public float Y { get; internal init; }
    public float ScaleX { get; internal init; } = 1f;
    public float ScaleY { get; internal init; } = 1f;
    /// <summary>Line width of a limb, radius of a dot, in figure units.</summary>
    public float Thickness { get; internal init; }
    public BoneStyle Style { get; internal init; }
    public ColorRole Role { get; internal init; }
    public override string ToString() => Name;
}

public enum HairStyle
{
    None,
    /// <summary>Triangles around the top and back of the head, swept back.</summary>
    Spiky,
    /// <summary>Long spikes standing up (powered-up forms).</summary>
    Tall,
    /// <summary>A smooth cap over the top of the head.</summary>
    Cap,
}

public sealed class HairData
{
    public static readonly HairData None = new() { Style = HairStyle.None };
    public HairStyle Style { get; internal init; }
    public Color Color { get; internal init; } = Color.black;
    /// <summary>Number of spikes.</summary>
    public int Count { get; internal init; } = 5;
    /// <summary>Spike length as a fraction of the head's radius.</summary>
    public float Length { get; internal init; } = 0.8f;
    /// <summary>Degrees the spikes lean towards the back of the head.</summary>
    public float Sweep { get; internal init; } = 30f;
    /// <summary>Draws an additive halo of the hair colour around the spikes (transformed forms).</summary>
    public bool Glow { get; internal init; }
}

public sealed class AuraData
{
    public static readonly AuraData None = new();
    public Color Color { get; internal init; } = Color.clear;
    /// <summary>Radius as a multiple of half the figure's height; 0 means no aura.</summary>
    public float Size { get; internal init; }
    /// <summary>Breathing of the glow, in pulses per second (0 keeps it steady).</summary>
    public float Pulse { get; internal init; } = 1.5f;
    public bool IsVisible => Size > 0f && Color.a > 0f;
}

public enum PartKind
{
    /// <summary>A filled convex polygon (a triangle fan from the first point): capes, spikes, shoulder pads.</summary>
    Polygon,
    /// <summary>A thick open polyline with round joints: headbands, belts, sashes.</summary>
    Polyline,
    /// <summary>A disc: buttons, gems, eye patches.</summary>
    Circle,
}

/// <summary>A small vector accessory fixed to a bone. Points are in the bone frame (for heads the origin is the
/// head's centre), in figure units.</summary>
public sealed class SkinPart
{
    public int Bone { get; internal init; }
    public PartKind Kind { get; internal init; }
    internal Vector2[] points = Array.Empty<Vector2>();
    public IReadOnlyList<Vector2> Points => points;
    public float Width { get; internal init; } = 0.08f;
    public float Radius { get; internal init; } = 0.1f;
    public ColorRole Role { get; internal init; } = ColorRole.Accent;
    public Color Color { get; internal init; } = Color.white;
    /// <summary>Drawn before every bone (capes), otherwise right after its bone.</summary>
    public bool Behind { get; internal init; }
    public bool Additive { get; internal init; }
}

public sealed class SkinData
{
    public string Name { get; internal init; }
    public Color Body { get; internal init; }
    public Color Accent { get; internal init; }
    /// <summary>Eye colour; fully transparent means no eyes.</summary>
    public Color Eye { get; internal init; }
    public HairData Hair { get; internal init; } = HairData.None;
    public AuraData Aura { get; internal init; } = AuraData.None;
    /// <summary>Uniform size of the whole figure (bosses are bigger).</summary>
    public float Scale { get; internal init; } = 1f;
    /// <summary>Multiplies every bone's thickness (heavier builds).</summary>
    public float Thickness { get; internal init; } = 1f;
    internal Color[] boneColors;
    internal SkinPart[] parts;

    /// <summary>The colour of each bone after roles and per-bone overrides, by bone index.</summary>
    public IReadOnlyList<Color> BoneColors => boneColors;
    public IReadOnlyList<SkinPart> Parts => parts;

    public Color ColorOf(ColorRole role, Color custom) => role switch
    {
        ColorRole.Body => Body,
        ColorRole.Accent => Accent,
        ColorRole.Hair => Hair.Color,
        ColorRole.Aura => Aura.Color,
        ColorRole.Eye => Eye,
        _ => custom,
    };

    public override string ToString() => Name;
}

/// <summary>A named mark in an animation; the same object is handed to every listener each time it fires.</summary>
public sealed class AnimationEvent
{
    public string Name { get; internal init; }
    public float Time { get; internal init; }
    public int Int { get; internal init; }
    public float Float { get; internal init; }
    public string String { get; internal init; }
    public override string ToString() => $"{Name}@{Time}";
}

public sealed class BoneTimeline
{
    public int Bone { get; internal init; }
    public BoneChannel Channel { get; internal init; }
    internal Keyframe[] keys;
    public IReadOnlyList<Keyframe> Keys => keys;
    public float Evaluate(float time) => KeyCurves.Evaluate(keys, time);
}

public sealed class AnimationData
{
    public string Name { get; internal init; }
    public float Duration { get; internal init; }
    internal BoneTimeline[] timelines;
    internal AnimationEvent[] events;
    internal float[] eventTimes;
    public IReadOnlyList<BoneTimeline> Timelines => timelines;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Writes this animation's keyed channels at a time into a pose; unkeyed bones keep what they had.</summary>
    internal void Apply(BonePose[] pose, BoneData[] bones, float time)
    {
        var tl = timelines;
        for (int i = 0; i < tl.Length; i++)
        {
            var t = tl[i];
            float v = KeyCurves.Evaluate(t.keys, time);
            ref var p = ref pose[t.Bone];
            var b = bones[t.Bone];
            switch (t.Channel)
            {
                case BoneChannel.Angle: p.Angle = v; break;
                case BoneChannel.X: p.X = b.X + v; break;
                case BoneChannel.Y: p.Y = b.Y + v; break;
                case BoneChannel.ScaleX: p.ScaleX = b.ScaleX * v; break;
                case BoneChannel.ScaleY: p.ScaleY = b.ScaleY * v; break;
            }
        }
    }

    public override string ToString() => Name;
}

public sealed class SkeletonData
{
    public string Name { get; internal init; }
    internal BoneData[] bones;
    internal int[] drawOrder;
    internal SkinData[] skins;
    internal AnimationData[] animations;
    internal readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, SkinData> skinByName = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, AnimationData> animationByName = new(StringComparer.Ordinal);
    internal readonly Dictionary<(string from, string to), float> mixes = new();

    public IReadOnlyList<BoneData> Bones => bones;
    /// <summary>Bone indices in drawing order, back to front.</summary>
    public IReadOnlyList<int> DrawOrder => drawOrder;
    public IReadOnlyList<SkinData> Skins => skins;
    public IReadOnlyList<AnimationData> Animations => animations;
    /// <summary>The first skin listed; a new figure wears it.</summary>
    public SkinData DefaultSkin => skins[0];
    /// <summary>Crossfade seconds between two animations when no pair-specific value is set.</summary>
    public float DefaultMix { get; internal init; }

    public int FindBone(string name) => name is not null && boneIndex.TryGetValue(name, out var i) ? i : -1;
    public SkinData FindSkin(string name) => name is not null && skinByName.TryGetValue(name, out var s) ? s : null;
    public AnimationData FindAnimation(string name) => name is not null && animationByName.TryGetValue(name, out var a) ? a : null;

    /// <summary>Crossfade seconds from one animation to another.</summary>
    public float GetMix(string from, string to)
        => from is not null && to is not null && mixes.TryGetValue((from, to), out var m) ? m : DefaultMix;

    public override string ToString() => Name;
}

/// <summary>One bone's local transform in the current pose.</summary>
public struct BonePose
{
    public float Angle, X, Y, ScaleX, ScaleY;

    internal static BonePose Rest(BoneData b) => new() { Angle = b.Angle, X = b.X, Y = b.Y, ScaleX = b.ScaleX, ScaleY = b.ScaleY };

    /// <summary>Blend of two poses; angles take the short way round so a mix never spins a limb.</summary>
    internal static BonePose Lerp(in BonePose a, in BonePose b, float t) => new()
    {
        Angle = a.Angle + Mathf.DeltaAngle(a.Angle, b.Angle) * t,
        X = a.X + (b.X - a.X) * t,
        Y = a.Y + (b.Y - a.Y) * t,
        ScaleX = a.ScaleX + (b.ScaleX - a.ScaleX) * t,
        ScaleY = a.ScaleY + (b.ScaleY - a.ScaleY) * t,
    };
}

/// <summary>Thrown when a rig's definition is inconsistent; the message names the rig and the entry.</summary>
public sealed class SkeletonDataException(string message) : Exception(message);
