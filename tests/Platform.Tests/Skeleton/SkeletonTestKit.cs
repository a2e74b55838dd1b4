// Shared helpers for the skeleton and effects tests: a drawing backend that records every call with the blend
// mode in force, a log capture, and small rigs whose answers can be worked out by hand.
using System.Numerics;

namespace Stickstorm.Platform.Tests.Skeletons;

internal sealed class RecordingBackend : IDrawBackend
{
    public enum Kind { Line, Circle, Glow, Ring, Triangle, Rect, RectLines, Text }

    public readonly record struct Call(Kind kind, Vector2 a, Vector2 b, Vector2 c, float size, Color color, Color color2, BlendMode blend);

    public readonly List<Call> Calls = new();
    public BlendMode Blend { get; private set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    public void SetBlend(BlendMode mode) => Blend = mode;
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Calls.Add(new(Kind.Line, a, b, default, thickness, c, default, Blend));
    public void Circle(Vector2 center, float radius, Color c) => Calls.Add(new(Kind.Circle, center, default, default, radius, c, default, Blend));
    public void CircleGradient(Vector2 center, float radius, Color inner, Color outer) => Calls.Add(new(Kind.Glow, center, default, default, radius, inner, outer, Blend));
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c) => Calls.Add(new(Kind.Ring, center, default, default, outerRadius, c, default, Blend));
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Calls.Add(new(Kind.Triangle, a, b, c, 0, col, default, Blend));
    public void RectRounded(Rect r, float radius, Color c) => Calls.Add(new(Kind.Rect, r.min, r.size, default, radius, c, default, Blend));
    public void RectRoundedLines(Rect r, float radius, float thickness, Color c) => Calls.Add(new(Kind.RectLines, r.min, r.size, default, radius, c, default, Blend));
    public void Text(string text, Vector2 topLeft, float size, Color c, int font) => Calls.Add(new(Kind.Text, topLeft, default, default, size, c, default, Blend));
    public Vector2 MeasureText(string text, float size, int font) => new(text.Length * size * 0.5f, size);
    public void Scissor(Rect? r) { }

    public IEnumerable<Call> Of(Kind k) => Calls.Where(c => c.kind == k);
}

internal static class LogLines
{
    /// <summary>True when one captured line holds every fragment.</summary>
    public static bool Has(this LogCapture c, params string[] fragments)
        => c.Lines.Any(l => fragments.All(f => l.Contains(f, StringComparison.Ordinal)));
}

internal static class Rigs
{
    /// <summary>A root at the origin and two limbs: "upper" from the root, "lower" from upper's tip.</summary>
    public static SkeletonDef TwoBone(float len1, float angle1, float len2, float angle2)
    {
        var d = new SkeletonDef { Name = "two-bone" };
        d.Bones.Add(new BoneDef { Name = "root", Style = BoneStyle.None });
        d.Bones.Add(new BoneDef { Name = "upper", Parent = "root", Length = len1, Angle = angle1, Thickness = 0.1f });
        d.Bones.Add(new BoneDef { Name = "lower", Parent = "upper", Length = len2, Angle = angle2, Thickness = 0.1f });
        return d;
    }

    /// <summary>A two-bone rig with animations made for timing: "loop" (1 s; marks a@0, b@0.25, c@0.5, d@1),
    /// "shot" (0.5 s one-shot; hit@0.2, done@0.5; upper swings 0 → 90), "other" (2 s; x@0, y@0.3) and "blink"
    /// (no length; flash@0).</summary>
    public static SkeletonData Timing(float defaultMix = 0f)
    {
        var d = TwoBone(1f, 0f, 1f, 0f);
        d.DefaultMix = defaultMix;
        d.Animations.Add(new AnimationDef { Name = "loop", Duration = 1f }
            .Key("upper", BoneChannel.Angle, (0f, 0f), (0.5f, 40f), (1f, 0f))
            .Event("a", 0f).Event("b", 0.25f).Event("c", 0.5f).Event("d", 1f));
        d.Animations.Add(new AnimationDef { Name = "shot", Duration = 0.5f }
            .Key("upper", BoneChannel.Angle, (0f, 0f), (0.5f, 90f))
            .Event("hit", 0.2f, i: 7, f: 1.5f, s: "left").Event("done", 0.5f));
        d.Animations.Add(new AnimationDef { Name = "other", Duration = 2f }
            .Key("upper", BoneChannel.Angle, (0f, -30f), (2f, -30f))
            .Event("x", 0f).Event("y", 0.3f));
        d.Animations.Add(new AnimationDef { Name = "blink" }.Event("flash", 0f));
        return d.Build();
    }
}

/// <summary>Records what an animation state reports, with the track time window of the update that reported it.</summary>
internal sealed class StateLog
{
    public readonly List<(string what, string anim, double windowStart, double windowEnd)> Items = new();
    double windowStart, windowEnd;
    public TrackEntry Watched;

    public StateLog(AnimationState s)
    {
        s.Event += (e, ev) => Items.Add((ev.Name, e.Name, windowStart, windowEnd));
        s.Complete += e => Items.Add(("complete", e.Name, windowStart, windowEnd));
        s.Start += e => Items.Add(("start", e.Name, windowStart, windowEnd));
        s.End += e => Items.Add(("end", e.Name, windowStart, windowEnd));
    }

    /// <summary>Updates the state by dt, remembering the window (in track time of the current track-0 entry).</summary>
    public void Step(AnimationState s, float dt)
    {
        var cur = s.GetCurrent(0);
        windowStart = cur?.TrackTime ?? 0;
        windowEnd = windowStart + dt;
        s.Update(dt);
    }

    public string[] Names(bool withLifecycle = false)
        => Items.Where(i => withLifecycle || (i.what != "start" && i.what != "end")).Select(i => i.what).ToArray();
}
