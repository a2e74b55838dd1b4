// Authoring stick-figure animations as a few key poses. A pose names the world direction of each bone in
// degrees (facing +x: 0 is forward, 90 is up), which is how an animator thinks about a body; the book turns
// it into the rig's local angles and keys every bone that any pose of the animation moves. "root.x" and
// "root.y" shift the hips, "root.sy" squashes the figure.
namespace Stickstorm.Game.Templates;

public sealed class Pose
{
    readonly Dictionary<string, float> values;

    public Pose(Dictionary<string, float> values) { this.values = values; }

    public IReadOnlyDictionary<string, float> Values => values;

    /// <summary>A copy with some bones changed.</summary>
    public Pose With(params (string bone, float value)[] changes)
    {
        var d = new Dictionary<string, float>(values, StringComparer.Ordinal);
        foreach (var (b, v) in changes) d[b] = v;
        return new Pose(d);
    }

    public bool TryGet(string key, out float v) => values.TryGetValue(key, out v);
}

/// <summary>One animation being written: key poses at times, and event marks.</summary>
public sealed class PoseClip
{
    public readonly string name;
    public readonly float duration;
    internal readonly List<(float time, Pose pose, KeyCurve curve)> keys = new();
    internal readonly List<(string name, float time)> events = new();

    public PoseClip(string name, float duration) { this.name = name; this.duration = duration; }

    public PoseClip Key(float time, Pose pose, KeyCurve curve = KeyCurve.EaseInOut)
    {
        keys.Add((time, pose, curve));
        return this;
    }

    public PoseClip Event(string eventName, float time)
    {
        events.Add((eventName, time));
        return this;
    }
}

public static class PoseBook
{
    public const string RootX = "root.x", RootY = "root.y", RootScaleY = "root.sy";

    /// <summary>Turns a clip into an animation of the rig: world directions become local angles.</summary>
    public static AnimationDef Build(SkeletonDef rig, PoseClip clip)
    {
        var parents = new Dictionary<string, string>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var b in rig.Bones) { parents[b.Name] = b.Parent; order.Add(b.Name); }

        var def = new AnimationDef { Name = clip.name, Duration = clip.duration };
        var keyed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in clip.keys) foreach (var name in k.pose.Values.Keys) keyed.Add(name);

        // Local angles per key, unwrapped along the clip so no segment spins the long way round.
        foreach (var bone in order)
        {
            if (!keyed.Contains(bone)) continue;
            var list = new List<Keyframe>();
            float? last = null;
            foreach (var (time, pose, curve) in clip.keys)
            {
                float local = LocalAngle(rig, parents, pose, bone);
                if (last is float prev) local = prev + Mathf.DeltaAngle(prev, local);
                last = local;
                list.Add(new Keyframe(time, local, curve));
            }
            def.Timelines.Add(new TimelineDef { Bone = bone, Channel = BoneChannel.Angle, Keys = list });
        }
        foreach (var (key, channel) in new[] { (RootX, BoneChannel.X), (RootY, BoneChannel.Y), (RootScaleY, BoneChannel.ScaleY) })
        {
            if (!keyed.Contains(key)) continue;
            var list = new List<Keyframe>();
            foreach (var (time, pose, curve) in clip.keys)
                list.Add(new Keyframe(time, pose.TryGet(key, out var v) ? v : channel == BoneChannel.ScaleY ? 1f : 0f, curve));
            def.Timelines.Add(new TimelineDef { Bone = "root", Channel = channel, Keys = list });
        }
        foreach (var (name, time) in clip.events) def.Event(name, time);
        return def;
    }

    /// <summary>World direction of a bone in a pose: its own entry, else its rest direction under the pose's parents.</summary>
    static float WorldAngle(SkeletonDef rig, Dictionary<string, string> parents, Pose pose, string bone)
    {
        if (bone is null) return 0f;
        if (pose.TryGet(bone, out var w)) return w;
        var def = rig.Bones.Find(b => b.Name == bone);
        return WorldAngle(rig, parents, pose, parents[bone]) + (def?.Angle ?? 0f);
    }

    static float LocalAngle(SkeletonDef rig, Dictionary<string, string> parents, Pose pose, string bone)
    {
        float world = WorldAngle(rig, parents, pose, bone);
        float parent = WorldAngle(rig, parents, pose, parents[bone]);
        return Mathf.DeltaAngle(0f, world - parent);
    }
}
