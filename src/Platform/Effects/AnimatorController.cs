// Named-state animations for banners, flashes and pops, as data: each state has a duration, keyframed property
// curves (position offset, scale, rotation, alpha, colour), named events at marked times, an optional state to
// go to when it ends and trigger transitions. Built once from a definition and shared by every Animator using it.
//
//   var banner = new AnimatorControllerDef { Name = "title", DefaultState = "IdleTitle" }
//       .State("MoveTitle", 1.6f, s => s
//           .Curve(AnimatorProperty.PositionX, (0f, -14f, KeyCurve.BackOut), (0.4f, 0f), (1.2f, 0f, KeyCurve.EaseIn), (1.6f, 14f))
//           .Curve(AnimatorProperty.Alpha, (0f, 0f), (0.2f, 1f))
//           .Event(1.6f, "EndStartAnim"))
//       .State("IdleTitle", 1f, s => s.Looping())
//       .Build();
namespace Stickstorm.Platform;

/// <summary>What an animator curve drives. Position and rotation are offsets from the object's own values, scale
/// multiplies them; alpha multiplies the colour's alpha; the colour channels replace the colour's.</summary>
public enum AnimatorProperty { PositionX, PositionY, Scale, ScaleX, ScaleY, Rotation, Alpha, ColorR, ColorG, ColorB }

public sealed class AnimatorCurve
{
    public AnimatorProperty Property { get; internal init; }
    internal Keyframe[] keys;
    public IReadOnlyList<Keyframe> Keys => keys;
    public float Evaluate(float t) => KeyCurves.Evaluate(keys, t);
}

/// <summary>A named mark in a state. Its name is also the method called on the object's components.</summary>
public sealed class AnimatorEvent
{
    public string Name { get; internal init; }
    public float Time { get; internal init; }
    public int Int { get; internal init; }
    public float Float { get; internal init; }
    public string String { get; internal init; }
    public override string ToString() => $"{Name}@{Time}";
}

public sealed class AnimatorStateData
{
    public string Name { get; internal init; }
    public float Duration { get; internal init; }
    public bool Loop { get; internal init; }
    public float Speed { get; internal init; } = 1f;
    /// <summary>State entered when a non-looping one ends; null holds the last frame.</summary>
    public string Next { get; internal init; }
    internal AnimatorStateData next;
    internal AnimatorCurve[] curves;
    internal AnimatorEvent[] events;
    internal float[] eventTimes;
    internal (string trigger, AnimatorStateData to)[] transitions;
    internal uint animatedMask;
    public IReadOnlyList<AnimatorCurve> Curves => curves;
    public IReadOnlyList<AnimatorEvent> Events => events;
    public bool Animates(AnimatorProperty p) => (animatedMask & (1u << (int)p)) != 0;
    public override string ToString() => Name;
}

public sealed class AnimatorController
{
    public string Name { get; internal init; }
    internal AnimatorStateData[] states;
    internal readonly Dictionary<string, AnimatorStateData> byName = new(StringComparer.Ordinal);
    internal (string trigger, AnimatorStateData to)[] anyTransitions;
    public IReadOnlyList<AnimatorStateData> States => states;
    public AnimatorStateData DefaultState { get; internal set; }
    public AnimatorStateData Find(string name) => name is not null && byName.TryGetValue(name, out var s) ? s : null;
    public override string ToString() => Name;
}

public sealed class AnimatorStateDef
{
    public string Name;
    /// <summary>Seconds; when null, the time of the last key or event.</summary>
    public float? Duration;
    public bool Loop;
    public float Speed = 1f;
    public string Next;
    public List<(AnimatorProperty property, List<Keyframe> keys)> Curves = new();
    public List<EventDef> Events = new();
    /// <summary>Trigger name → state entered when it is set while this state plays.</summary>
    public Dictionary<string, string> Transitions = new(StringComparer.Ordinal);

    public AnimatorStateDef Curve(AnimatorProperty p, params Keyframe[] keys) { Curves.Add((p, new List<Keyframe>(keys))); return this; }
    public AnimatorStateDef Event(float time, string name, int i = 0, float f = 0f, string s = null)
    {
        Events.Add(new EventDef { Name = name, Time = time, Int = i, Float = f, String = s });
        return this;
    }
    public AnimatorStateDef Then(string next) { Next = next; return this; }
    public AnimatorStateDef Looping(bool loop = true) { Loop = loop; return this; }
    public AnimatorStateDef OnTrigger(string trigger, string to) { Transitions[trigger] = to; return this; }
}

public sealed class AnimatorControllerDef
{
    public string Name = "animator";
    /// <summary>State played when the animator is enabled; the first state when null.</summary>
    public string DefaultState;
    public List<AnimatorStateDef> States = new();
    /// <summary>Trigger name → state entered from any state.</summary>
    public Dictionary<string, string> AnyStateTransitions = new(StringComparer.Ordinal);

    public AnimatorControllerDef State(string name, float? duration, Action<AnimatorStateDef> setup = null)
    {
        var s = new AnimatorStateDef { Name = name, Duration = duration };
        setup?.Invoke(s);
        States.Add(s);
        return this;
    }

    public AnimatorControllerDef FromAnyState(string trigger, string to) { AnyStateTransitions[trigger] = to; return this; }

    public AnimatorController Build()
    {
        string who = string.IsNullOrWhiteSpace(Name) ? "animator" : Name;
        Exception Fail(string what) => new AnimatorDataException($"animator '{who}': {what}");
        if (States.Count == 0) throw Fail("has no states");
        var c = new AnimatorController { Name = who };
        var built = new List<AnimatorStateData>();
        foreach (var s in States)
        {
            if (s is null || string.IsNullOrWhiteSpace(s.Name)) throw Fail("a state has no name");
            if (c.byName.ContainsKey(s.Name)) throw Fail($"state '{s.Name}' is defined twice");
            string w = $"state '{s.Name}'";
            float last = 0f;
            uint mask = 0;
            var curves = new List<AnimatorCurve>();
            foreach (var (p, keys) in s.Curves)
            {
                string cw = $"{w} {p}";
                if ((mask & (1u << (int)p)) != 0) throw Fail($"{cw}: animated twice");
                if (keys is null || keys.Count == 0) throw Fail($"{cw}: no keys");
                for (int k = 0; k < keys.Count; k++)
                {
                    if (!(keys[k].time >= 0f) || float.IsInfinity(keys[k].time)) throw Fail($"{cw}: key {k} has a bad time {keys[k].time}");
                    if (float.IsNaN(keys[k].value) || float.IsInfinity(keys[k].value)) throw Fail($"{cw}: key {k} has a bad value");
                    if (k > 0 && keys[k].time < keys[k - 1].time) throw Fail($"{cw}: keys out of order at {keys[k].time}");
                    last = MathF.Max(last, keys[k].time);
                }
                mask |= 1u << (int)p;
                curves.Add(new AnimatorCurve { Property = p, keys = keys.ToArray() });
            }
            var events = new List<AnimatorEvent>();
            foreach (var e in s.Events)
            {
                if (e is null || string.IsNullOrWhiteSpace(e.Name)) throw Fail($"{w}: an event has no name");
                if (!(e.Time >= 0f) || float.IsInfinity(e.Time)) throw Fail($"{w}: event '{e.Name}' has a bad time {e.Time}");
                last = MathF.Max(last, e.Time);
                events.Add(new AnimatorEvent { Name = e.Name, Time = e.Time, Int = e.Int, Float = e.Float, String = e.String ?? "" });
            }
            float duration = s.Duration ?? last;
            if (!(duration >= 0f) || float.IsInfinity(duration)) throw Fail($"{w}: bad duration {duration}");
            foreach (var e in events)
                if (e.Time > duration + 1e-4f) throw Fail($"{w}: event '{e.Name}' at {e.Time} is after the end ({duration})");
            if (!(s.Speed >= 0f) || float.IsInfinity(s.Speed)) throw Fail($"{w}: bad speed {s.Speed}");
            var sorted = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToArray();
            var state = new AnimatorStateData
            {
                Name = s.Name, Duration = duration, Loop = s.Loop, Speed = s.Speed, Next = s.Next,
                curves = curves.ToArray(), events = sorted, eventTimes = sorted.Select(e => MathF.Min(e.Time, duration)).ToArray(),
                animatedMask = mask,
            };
            c.byName[s.Name] = state;
            built.Add(state);
        }
        AnimatorStateData Target(string name, string where)
            => c.Find(name) ?? throw Fail($"{where} goes to an unknown state '{name}'");
        for (int i = 0; i < built.Count; i++)
        {
            var def = States[i];
            var st = built[i];
            if (!string.IsNullOrEmpty(def.Next)) st.next = Target(def.Next, $"state '{def.Name}' next");
            st.transitions = def.Transitions.Select(kv => (kv.Key, Target(kv.Value, $"state '{def.Name}' trigger '{kv.Key}'"))).ToArray();
        }
        c.states = built.ToArray();
        c.anyTransitions = AnyStateTransitions.Select(kv => (kv.Key, Target(kv.Value, $"trigger '{kv.Key}' from any state"))).ToArray();
        c.DefaultState = DefaultState is null ? c.states[0] : Target(DefaultState, "the default state");
        return c;
    }
}

/// <summary>Thrown when an animator definition is inconsistent; the message names the animator and the state.</summary>
public sealed class AnimatorDataException(string message) : Exception(message);
