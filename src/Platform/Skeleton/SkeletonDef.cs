// Mutable definitions of a rig, written as C# object initializers (or read from JSON by SkeletonJson), turned into
// an immutable SkeletonData by Build, which checks everything once and names the rig and entry in its errors.
//
//   var def = new SkeletonDef { Name = "hero" };
//   def.Bones.Add(new BoneDef { Name = "torso", Parent = "root", Length = 1.1f, Angle = 90, Thickness = 0.2f });
//   def.Animations.Add(new AnimationDef { Name = "idle" }
//       .Key("torso", BoneChannel.Angle, (0f, 90f), (0.5f, 93f, KeyCurve.EaseInOut), (1f, 90f))
//       .Event("to_idle", 1f));
using System.Numerics;

namespace Stickstorm.Platform;

/// <summary>
/// Describes a rig as plain mutable objects and turns them into a SkeletonData in which names have
/// become array indexes. A caller fills a SkeletonDef with bones, skins, animations and mixes, then
/// calls Build, which hands it to SkeletonBuilder. The builder does bones first, because the draw
/// order, skins and animation tracks look bones up by name, and mixes last, because they look up
/// animations. Its local functions share the half-filled SkeletonData, so the order of the steps
/// matters. A broken rule found on the way stops the build with a SkeletonDataException.
/// </summary>
public sealed class BoneDef
{
    public string Name;
    /// <summary>Parent bone name; null for a root.</summary>
    public string Parent;
    /// <summary>
    /// Finite and not negative. SkeletonDrawer uses it as the diameter of a Head bone, with the
    /// head's centre halfway along.
    /// </summary>
    public float Length;
    /// <summary>Rest angle in degrees, local to the parent.</summary>
    public float Angle;
    /// <summary>Offset of the origin from the parent's tip, in the parent's frame.</summary>
    public float X, Y;
    public float ScaleX = 1f, ScaleY = 1f;
    /// <summary>
    /// Line width of a Limb but radius of a Dot, so 0.15 draws a dot 0.3 across. The skin's
    /// Thickness multiplies both.
    /// </summary>
    public float Thickness = 0.15f;
    public BoneStyle Style = BoneStyle.Limb;
    /// <summary>
    /// Picks the colour from the skin, unless the skin or its base colours this bone singly.
    /// </summary>
    public ColorRole Role = ColorRole.Body;
}

/// <summary>
/// Replaces the base skin's hair as a whole: a field left out here gets the default below, not the
/// base's value.
/// </summary>
public sealed class HairDef
{
    public HairStyle Style = HairStyle.Spiky;
    public string Color = "#101014";
    /// <summary>
    /// Build accepts 0 to 32; with 0 no spikes are drawn.
    /// </summary>
    public int Count = 5;
    /// <summary>
    /// In head radii beyond the skull: 0.8 puts Spiky tips at 1.8 radii, and Tall hair, which
    /// multiplies it by 1.5, at 2.2.
    /// </summary>
    public float Length = 0.8f;
    /// <summary>
    /// Extra lean in degrees, growing evenly from the first spike to the last: 30 over 5 spikes
    /// adds 0, 7.5, 15, 22.5 and 30.
    /// </summary>
    public float Sweep = 30f;
    /// <summary>
    /// Shows only with Spiky or Tall hair and a Count above 0.
    /// </summary>
    public bool Glow;
}

public sealed class AuraDef
{
    public string Color = "#FFE04080";
    /// <summary>
    /// Multiplies half the longer side of the figure's bounds to give the glow's radius.
    /// </summary>
    public float Size = 1.4f;
    /// <summary>
    /// Breaths per unit of draw time, each swelling and shrinking the glow by 6%; zero or less
    /// keeps it steady.
    /// </summary>
    public float Pulse = 1.5f;
}

public sealed class PartDef
{
    public string Bone;
    public PartKind Kind = PartKind.Polygon;
    /// <summary>
    /// In the bone's frame, whose origin moves to the head's centre on a Head bone. A Polygon needs
    /// 3 points and is filled as a fan from the first, so each later edge must be visible from
    /// there. A Polyline needs 2, and a Circle uses just the first, or the origin if there is none.
    /// </summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    /// <summary>
    /// Read for a Polyline only, as Radius is for a Circle; both grow with the bone's scale.
    /// </summary>
    public float Width = 0.08f;
    public float Radius = 0.1f;
    public ColorRole Role = ColorRole.Accent;
    /// <summary>Used when Role is Custom ("#RRGGBB" or "#RRGGBBAA").</summary>
    public string Color;
    /// <summary>
    /// Drawn before all the bones when true, otherwise right after its own bone, and so not at all
    /// if the draw order leaves that bone out.
    /// </summary>
    public bool Behind;
    /// <summary>
    /// Switches the blend mode before and after this part, and each switch flushes the draw batch.
    /// </summary>
    public bool Additive;
}

/// <summary>A skin: colours, hair, aura, accessories and size. Fields left null take the base skin's values
/// (or the defaults when there is no base), so transformation skins only list what changes.</summary>
public sealed class SkinDef
{
    public string Name;
    /// <summary>Name of a skin of the same rig to start from.</summary>
    public string Base;
    public string Body, Accent, Eye;
    public HairDef Hair;
    public AuraDef Aura;
    /// <summary>
    /// Null inherits, so a plain number replaces the base's value and does not multiply it. Scale
    /// must be above 0; Thickness may be 0, which hides limbs and dots.
    /// </summary>
    public float? Scale, Thickness;
    /// <summary>Colours of single bones, overriding their role's colour.</summary>
    public Dictionary<string, string> BoneColors = new();
    /// <summary>Accessories; when null the base skin's are kept, an empty list removes them.</summary>
    public List<PartDef> Parts;
}

public sealed class EventDef
{
    public string Name;
    /// <summary>
    /// Zero or later, and no later than the animation's end give or take TimeSlack.
    /// </summary>
    public float Time;
    public int Int;
    public float Float;
    /// <summary>
    /// Null becomes an empty string in the built event.
    /// </summary>
    public string String;
}

public sealed class TimelineDef
{
    public string Bone;
    public BoneChannel Channel;
    /// <summary>
    /// At least one key, in time order; equal times are allowed. Build checks the order but does
    /// not sort.
    /// </summary>
    public List<Keyframe> Keys = new();
}

public sealed class AnimationDef
{
    public string Name;
    /// <summary>Length in seconds; when null it is the time of the last key or event.</summary>
    public float? Duration;
    public List<TimelineDef> Timelines = new();
    public List<EventDef> Events = new();

    /// <summary>
    /// Adds a track and returns this animation so calls can be chained. The keys are copied into a
    /// new list. A second call for the same bone and channel does not extend the first track: it
    /// adds another, which Build rejects as keyed twice.
    /// </summary>
    public AnimationDef Key(string bone, BoneChannel channel, params Keyframe[] keys)
    {
        Timelines.Add(new TimelineDef { Bone = bone, Channel = channel, Keys = new List<Keyframe>(keys) });
        return this;
    }

    /// <summary>
    /// Events may be added in any order, since Build sorts them by time.
    /// </summary>
    public AnimationDef Event(string name, float time, int i = 0, float f = 0f, string s = null)
    {
        Events.Add(new EventDef { Name = name, Time = time, Int = i, Float = f, String = s });
        return this;
    }
}

/// <summary>
/// Stored under the ordered pair, so A to B and B to A are separate entries.
/// </summary>
public sealed class MixDef
{
    public string From, To;
    public float Duration;
}

public sealed class SkeletonDef
{
    public string Name = "skeleton";
    public List<BoneDef> Bones = new();
    /// <summary>Bone names back to front; when empty the bone list's order is used. Bones left out are not drawn.</summary>
    public List<string> DrawOrder = new();
    /// <summary>The first skin is the default one. A rig with no skin gets an ink-and-white "default".</summary>
    public List<SkinDef> Skins = new();
    public List<AnimationDef> Animations = new();
    public List<MixDef> Mixes = new();
    /// <summary>
    /// Negative values become 0, which SkeletonGraphic reads as not set and replaces with its own
    /// defaultMix.
    /// </summary>
    public float DefaultMix;

    /// <summary>
    /// Leaves the definition unchanged and makes a new SkeletonData on each call.
    /// </summary>
    public SkeletonData Build() => SkeletonBuilder.Build(this);
}

internal static class SkeletonBuilder
{
    /// <summary>
    /// Forgives rounding in written times: with a duration of 1, a key at 1.00005 passes and one at
    /// 1.001 fails.
    /// </summary>
    const float TimeSlack = 1e-4f;

    public static SkeletonData Build(SkeletonDef def)
    {
        if (def is null) throw new ArgumentNullException(nameof(def));
        string rig = string.IsNullOrWhiteSpace(def.Name) ? "skeleton" : def.Name;
        // Returns the exception instead of throwing it, so that callers can write throw Fail(...)
        // inside ?? and ?: expressions.
        Exception Fail(string what) => new SkeletonDataException($"rig '{rig}': {what}");

        if (def.Bones.Count == 0) throw Fail("has no bones");
        var data = new SkeletonData { Name = rig, DefaultMix = Math.Max(0f, def.DefaultMix) };

        // Bones: unique names, parents listed first so one forward pass poses the whole figure.
        var bones = new BoneData[def.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = def.Bones[i] ?? throw Fail($"bone {i} is empty");
            if (string.IsNullOrWhiteSpace(b.Name)) throw Fail($"bone {i} has no name");
            if (data.boneIndex.ContainsKey(b.Name)) throw Fail($"bone '{b.Name}' is defined twice");
            // -1 marks a root; a rig may have several.
            int parent = -1;
            if (!string.IsNullOrEmpty(b.Parent))
            {
                // The index holds just the bones already read, so a parent found here has a lower
                // index than its child. A bone naming itself as parent fails here too.
                if (!data.boneIndex.TryGetValue(b.Parent, out parent))
                    throw Fail(def.Bones.Exists(x => x?.Name == b.Parent)
                        ? $"bone '{b.Name}' comes before its parent '{b.Parent}' (list parents first)"
                        : $"bone '{b.Name}' has an unknown parent '{b.Parent}'");
            }
            // Written as a negated comparison because NaN fails every comparison, so this rejects
            // NaN along with negative lengths. The same form is used for the other sizes below.
            if (!(b.Length >= 0f) || float.IsInfinity(b.Length)) throw Fail($"bone '{b.Name}' has a bad length {b.Length}");
            if (!(b.Thickness >= 0f) || float.IsInfinity(b.Thickness)) throw Fail($"bone '{b.Name}' has a bad thickness {b.Thickness}");
            if (!Finite(b.Angle) || !Finite(b.X) || !Finite(b.Y) || !Finite(b.ScaleX) || !Finite(b.ScaleY))
                throw Fail($"bone '{b.Name}' has a value that is not a number");
            bones[i] = new BoneData
            {
                Index = i, Name = b.Name, Parent = parent, Length = b.Length, Angle = b.Angle, X = b.X, Y = b.Y,
                ScaleX = b.ScaleX, ScaleY = b.ScaleY, Thickness = b.Thickness, Style = b.Style, Role = b.Role,
            };
            data.boneIndex[b.Name] = i;
        }
        data.bones = bones;

        // Turns a bone name into its index, or fails with a message that starts with the given
        // place. BuildSkin receives it as boneOf.
        int Bone(string name, string where)
        {
            if (string.IsNullOrEmpty(name)) throw Fail($"{where} names no bone");
            return data.boneIndex.TryGetValue(name, out var i) ? i : throw Fail($"{where} names an unknown bone '{name}'");
        }

        // Draw order.
        if (def.DrawOrder.Count == 0) data.drawOrder = Enumerable.Range(0, bones.Length).ToArray();
        else
        {
            var seen = new HashSet<int>();
            var order = new List<int>();
            foreach (var n in def.DrawOrder)
            {
                int i = Bone(n, "the draw order");
                if (!seen.Add(i)) throw Fail($"the draw order lists bone '{n}' twice");
                order.Add(i);
            }
            data.drawOrder = order.ToArray();
        }

        // Skins, each resolved against its base so runtime lookups are plain arrays.
        var skinDefs = def.Skins.Count > 0 ? def.Skins : new List<SkinDef> { new() { Name = "default" } };
        var defsByName = new Dictionary<string, SkinDef>(StringComparer.Ordinal);
        // Gathers all the names before resolving any skin, so a skin may name a base that is
        // listed after it.
        foreach (var s in skinDefs)
        {
            if (s is null || string.IsNullOrWhiteSpace(s.Name)) throw Fail("a skin has no name");
            if (!defsByName.TryAdd(s.Name, s)) throw Fail($"skin '{s.Name}' is defined twice");
        }
        var skins = new SkinData[skinDefs.Count];
        // Names stay in here once added. That is fine because Resolve returns finished skins
        // before it looks here, so meeting a name again means it is still being built.
        var resolving = new HashSet<string>(StringComparer.Ordinal);
        // Builds the base first by recursion and keeps each result in skinByName. If a is based on
        // b and b on a, Resolve(a) enters a, Resolve(b) enters b, and the second Resolve(a) finds
        // a unfinished and fails.
        SkinData Resolve(SkinDef s)
        {
            if (data.skinByName.TryGetValue(s.Name, out var done)) return done;
            if (!resolving.Add(s.Name)) throw Fail($"skin '{s.Name}' is its own base (a base cycle)");
            SkinData baseSkin = null;
            if (!string.IsNullOrEmpty(s.Base))
            {
                if (!defsByName.TryGetValue(s.Base, out var bd)) throw Fail($"skin '{s.Name}' has an unknown base '{s.Base}'");
                baseSkin = Resolve(bd);
            }
            var built = BuildSkin(s, baseSkin, bones, Fail, Bone);
            data.skinByName[s.Name] = built;
            return built;
        }
        // Keeps the definition's order, so the default skin stays at index 0. A skin already built
        // as another's base is reused.
        for (int i = 0; i < skins.Length; i++) skins[i] = Resolve(skinDefs[i]);
        data.skins = skins;

        // Animations.
        var anims = new AnimationData[def.Animations.Count];
        for (int i = 0; i < anims.Length; i++)
        {
            var a = def.Animations[i];
            if (a is null || string.IsNullOrWhiteSpace(a.Name)) throw Fail($"animation {i} has no name");
            if (data.animationByName.ContainsKey(a.Name)) throw Fail($"animation '{a.Name}' is defined twice");
            // Needs the bones in data, which it uses to look up the tracks.
            anims[i] = BuildAnimation(a, data, Fail);
            data.animationByName[a.Name] = anims[i];
        }
        data.animations = anims;

        foreach (var m in def.Mixes)
        {
            if (m is null) continue;
            foreach (var n in new[] { m.From, m.To })
                if (data.FindAnimation(n) is null) throw Fail($"a mix names an unknown animation '{n}'");
            if (!(m.Duration >= 0f)) throw Fail($"the mix from '{m.From}' to '{m.To}' has a bad duration {m.Duration}");
            // A later mix for the same pair replaces the earlier one.
            data.mixes[(m.From, m.To)] = m.Duration;
        }
        return data;
    }

    static bool Finite(float v) => !float.IsNaN(v) && !float.IsInfinity(v);

    /// <summary>
    /// Takes 6 or 8 hex digits with or without the # and ignores spaces around them: " 15151C" is
    /// read as "#15151C". The digits are checked first, so a bad colour is reported with its place
    /// in the rig.
    /// </summary>
    static Color ParseColor(string text, string where, Func<string, Exception> fail)
    {
        var s = text.Trim();
        var h = s.StartsWith('#') ? s[1..] : s;
        if ((h.Length != 6 && h.Length != 8) || !h.All(Uri.IsHexDigit))
            throw fail($"{where}: '{text}' is not a colour (use #RRGGBB or #RRGGBBAA)");
        return Color.FromHex(s.StartsWith('#') ? s : "#" + s);
    }

    /// <summary>
    /// Each value comes from the skin itself, then from b, its finished base or null, then from a
    /// default.
    /// </summary>
    static SkinData BuildSkin(SkinDef s, SkinData b, BoneData[] bones, Func<string, Exception> fail, Func<string, string, int> boneOf)
    {
        string where = $"skin '{s.Name}'";
        // Only null inherits; an empty string is read as a colour and fails.
        Color Col(string text, Color inherited, string field) => text is null ? inherited : ParseColor(text, $"{where} {field}", fail);

        var body = Col(s.Body, b?.Body ?? Color.FromHex("#15151C"), "body");
        var accent = Col(s.Accent, b?.Accent ?? Color.FromHex("#F2F2F2"), "accent");
        var eye = Col(s.Eye, b?.Eye ?? Color.white, "eye");

        HairData hair = b?.Hair ?? HairData.None;
        if (s.Hair is not null)
        {
            if (s.Hair.Count < 0 || s.Hair.Count > 32) throw fail($"{where} hair count {s.Hair.Count} is out of range 0..32");
            if (!(s.Hair.Length >= 0f)) throw fail($"{where} hair length {s.Hair.Length} is bad");
            hair = new HairData
            {
                Style = s.Hair.Style, Color = ParseColor(s.Hair.Color ?? "#101014", $"{where} hair colour", fail),
                Count = s.Hair.Count, Length = s.Hair.Length, Sweep = s.Hair.Sweep, Glow = s.Hair.Glow,
            };
        }

        AuraData aura = b?.Aura ?? AuraData.None;
        if (s.Aura is not null)
        {
            if (!(s.Aura.Size >= 0f)) throw fail($"{where} aura size {s.Aura.Size} is bad");
            aura = new AuraData { Color = ParseColor(s.Aura.Color ?? "#FFE04080", $"{where} aura colour", fail), Size = s.Aura.Size, Pulse = s.Aura.Pulse };
        }

        float scale = s.Scale ?? b?.Scale ?? 1f;
        float thick = s.Thickness ?? b?.Thickness ?? 1f;
        if (!(scale > 0f) || float.IsInfinity(scale)) throw fail($"{where} scale {scale} must be above 0");
        if (!(thick >= 0f) || float.IsInfinity(thick)) throw fail($"{where} thickness {thick} is bad");

        var skin = new SkinData { Name = s.Name, Body = body, Accent = accent, Eye = eye, Hair = hair, Aura = aura, Scale = scale, Thickness = thick };

        // Bone colours: the role's colour, then the base skin's single-bone overrides, then this skin's.
        var colors = new Color[bones.Length];
        for (int i = 0; i < bones.Length; i++) colors[i] = skin.ColorOf(bones[i].Role, body);
        if (b is not null)
        {
            for (int i = 0; i < bones.Length; i++)
            {
                var inheritedRole = b.ColorOf(bones[i].Role, b.Body);
                // boneColors holds final colours, so an override in the base is recognised by
                // differing from the colour of the bone's role there. If the base has a black body
                // and one red arm, a skin with a blue body keeps the arm red and turns the other
                // Body bones blue.
                if (b.boneColors[i] != inheritedRole) colors[i] = b.boneColors[i];
            }
        }
        foreach (var kv in s.BoneColors ?? new())
            colors[boneOf(kv.Key, $"{where} bone colour")] = ParseColor(kv.Value, $"{where} colour of bone '{kv.Key}'", fail);
        skin.boneColors = colors;

        // The inherited array is shared with the base skin, not copied, so it must not be changed
        // in place.
        if (s.Parts is null) skin.parts = b?.parts ?? Array.Empty<SkinPart>();
        else
        {
            var parts = new SkinPart[s.Parts.Count];
            for (int i = 0; i < parts.Length; i++)
            {
                var p = s.Parts[i] ?? throw fail($"{where} part {i} is empty");
                string pw = $"{where} part {i}";
                int bone = boneOf(p.Bone, pw);
                var pts = p.Points ?? Array.Empty<Vector2>();
                if (p.Kind == PartKind.Polygon && pts.Length < 3) throw fail($"{pw} on bone '{p.Bone}': a polygon needs 3 points or more");
                if (p.Kind == PartKind.Polyline && pts.Length < 2) throw fail($"{pw} on bone '{p.Bone}': a polyline needs 2 points or more");
                if (p.Kind == PartKind.Circle && pts.Length < 1) pts = new[] { Vector2.Zero };
                if (p.Role == ColorRole.Custom && p.Color is null) throw fail($"{pw} on bone '{p.Bone}': a custom colour is missing");
                // The points are cloned so that later edits to the definition's array do not reach
                // the built skin.
                parts[i] = new SkinPart
                {
                    Bone = bone, Kind = p.Kind, points = (Vector2[])pts.Clone(), Width = p.Width, Radius = p.Radius, Role = p.Role,
                    Color = p.Color is null ? Color.white : ParseColor(p.Color, $"{pw} colour", fail),
                    Behind = p.Behind, Additive = p.Additive,
                };
            }
            skin.parts = parts;
        }
        return skin;
    }

    /// <summary>
    /// Reads tracks and then events while last collects the latest time seen, and only then settles
    /// the duration and checks everything against it. Null tracks and events are skipped.
    /// </summary>
    static AnimationData BuildAnimation(AnimationDef a, SkeletonData data, Func<string, Exception> fail)
    {
        string where = $"animation '{a.Name}'";
        float last = 0f;
        var timelines = new List<BoneTimeline>();
        var seen = new HashSet<(int, BoneChannel)>();
        foreach (var t in a.Timelines)
        {
            if (t is null) continue;
            if (string.IsNullOrEmpty(t.Bone)) throw fail($"{where}: a track names no bone");
            int bone = data.FindBone(t.Bone);
            if (bone < 0) throw fail($"{where}: unknown bone '{t.Bone}'");
            string tw = $"{where}, bone '{t.Bone}' {t.Channel.ToString().ToLowerInvariant()}";
            if (!seen.Add((bone, t.Channel))) throw fail($"{tw}: keyed twice");
            if (t.Keys is null || t.Keys.Count == 0) throw fail($"{tw}: no keys");
            for (int k = 0; k < t.Keys.Count; k++)
            {
                var key = t.Keys[k];
                if (!Finite(key.time) || key.time < 0f) throw fail($"{tw}: key {k} has a bad time {key.time}");
                if (!Finite(key.value)) throw fail($"{tw}: key {k} at {key.time} has a bad value");
                if (k > 0 && key.time < t.Keys[k - 1].time) throw fail($"{tw}: keys out of order at {key.time} (after {t.Keys[k - 1].time})");
                last = MathF.Max(last, key.time);
            }
            timelines.Add(new BoneTimeline { Bone = bone, Channel = t.Channel, keys = t.Keys.ToArray() });
        }

        var events = new List<AnimationEvent>();
        foreach (var e in a.Events)
        {
            if (e is null) continue;
            if (string.IsNullOrWhiteSpace(e.Name)) throw fail($"{where}: an event has no name");
            if (!Finite(e.Time) || e.Time < 0f) throw fail($"{where}: event '{e.Name}' has a bad time {e.Time}");
            last = MathF.Max(last, e.Time);
            events.Add(new AnimationEvent { Name = e.Name, Time = e.Time, Int = e.Int, Float = e.Float, String = e.String ?? "" });
        }

        // Without a Duration, keys up to 1 and an event at 1.2 give 1.2; an animation with neither
        // gets 0.
        float duration = a.Duration ?? last;
        if (!Finite(duration) || duration < 0f) throw fail($"{where}: bad duration {duration}");
        // Checking the last key is enough, because the keys are in time order and no track is
        // empty.
        foreach (var t in timelines)
            if (t.keys[^1].time > duration + TimeSlack)
                throw fail($"{where}, bone '{data.bones[t.Bone].Name}' {t.Channel.ToString().ToLowerInvariant()}: key at {t.keys[^1].time} is after the end ({duration})");
        foreach (var e in events)
            if (e.Time > duration + TimeSlack) throw fail($"{where}: event '{e.Name}' at {e.Time} is after the end ({duration})");
        // Stable sort so two marks at the same time fire in the order they were written.
        var sorted = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToArray();
        // A mark within the slack after the end belongs to the end itself.
        var times = sorted.Select(e => MathF.Min(e.Time, duration)).ToArray();
        // eventTimes runs parallel to events, index for index. With a duration of 1, an event
        // written at 1.00005 keeps that Time but has 1 in eventTimes.
        return new AnimationData { Name = a.Name, Duration = duration, timelines = timelines.ToArray(), events = sorted, eventTimes = times };
    }
}
