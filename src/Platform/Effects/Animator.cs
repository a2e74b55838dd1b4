// Plays an AnimatorController's named states on its object: the state's curves move, scale, turn, fade and tint
// the object relative to its own values, its events fire exactly once per pass at their marks, and a finished
// state goes on to its next state (or holds its last frame). Events also call the method of the same name on the
// object's components (no argument, or one int, float, string or AnimatorEvent), which is how banners and flashes
// tell the game they are done. Enabling the object starts the default state again, so a shown-again banner replays.
using System.Numerics;
using System.Reflection;

namespace Stickstorm.Platform;

/// <summary>Something whose colour an Animator can drive besides world renderers and UI graphics.</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

public sealed class Animator : Behaviour
{
    public AnimatorController controller;
    /// <summary>Play speed on top of each state's own.</summary>
    public float speed = 1f;
    /// <summary>Plays on unscaled time: overlays that must not slow down with the battle's slow motion.</summary>
    public bool unscaledTime;
    /// <summary>Restarts the default state every time the animator is enabled.</summary>
    public bool playOnEnable = true;
    /// <summary>Calls methods named by events on the object's components.</summary>
    public bool sendEventsToComponents = true;

    public event Action<Animator, AnimatorEvent> EventRaised;
    public event Action<Animator, AnimatorStateData> StateStarted, StateFinished;

    AnimatorStateData current;
    double time, lastTime = -1;
    bool finished;
    int generation;
    readonly List<string> triggers = new(4);

    // Values the object had of its own, and what we last wrote, so outside changes become the new base.
    DrivenVector pos, scale, euler;
    HashSet<string> warnedEvents;
    enum Slot : byte { Renderer, Graphic, ColorTarget, FadeOnly }
    readonly List<Component> targets = new(2);
    readonly List<Slot> slots = new(2);
    readonly List<Color> baseColors = new(2), wroteColors = new(2);
    bool targetsFound;

    public AnimatorStateData CurrentState => current;
    public string GetCurrentStateName() => current?.Name;
    public bool IsInState(string name) => current is not null && current.Name == name;
    /// <summary>True while a state plays; false once a state without a next state has ended (or nothing plays).</summary>
    public bool IsPlaying => current is not null && !finished;
    public float StateTime => (float)Math.Max(0, time);
    /// <summary>Progress through the current pass, 0 to 1.</summary>
    public float NormalizedTime => current is null || current.Duration <= 0f ? (finished ? 1f : 0f) : (float)(LocalTime(current, time) / current.Duration);

    protected internal override void OnEnable()
    {
        if (playOnEnable && controller is not null) Play(controller.DefaultState);
    }

    protected internal override void OnDisable() => triggers.Clear();

    protected internal override void OnCloned(Component original)
    {
        // A copy finds its own renderers and keeps no listeners of the original's.
        targetsFound = false;
        EventRaised = null; StateStarted = null; StateFinished = null;
        pos = default; scale = default; euler = default;
    }

    /// <summary>Starts a state from its beginning (or from a fraction of it); an unknown name is logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = controller?.Find(stateName);
        if (s is null)
        {
            Log.Warn($"animator on '{name}': no state named '{stateName}'{(controller is null ? " (no controller)" : "")}");
            return;
        }
        Play(s, normalizedTime);
    }

    public void Play(AnimatorStateData s, float normalizedTime = 0f)
    {
        if (s is null) return;
        Enter(s, Math.Clamp(float.IsNaN(normalizedTime) ? 0f : normalizedTime, 0f, 1f) * s.Duration);
        Apply();
    }

    public void SetTrigger(string trigger)
    {
        if (string.IsNullOrEmpty(trigger) || triggers.Contains(trigger)) return;
        triggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => triggers.Remove(trigger);

    void Enter(AnimatorStateData s, double at)
    {
        current = s;
        time = at;
        lastTime = at > 0 ? Math.BitDecrement(at) : -1;
        finished = false;
        generation++;
        if (StateStarted is not null) { try { StateStarted(this, s); } catch (Exception e) { Log.Exception(e, $"animator state start on '{name}'"); } }
    }

    protected internal override void Update() => Tick(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>One frame: take a waiting trigger, advance (events fire here), apply the curves.</summary>
    public void Tick(float deltaSeconds)
    {
        // A controller handed over after the object woke still starts on its default state.
        if (current is null && playOnEnable && controller is not null) Play(controller.DefaultState);
        if (current is null) return;
        TakeTrigger();
        double dt = deltaSeconds > 0f && !float.IsInfinity(deltaSeconds) ? deltaSeconds * Math.Max(0f, speed) : 0;
        for (int round = 0; round < 32 && current is not null && !finished; round++)
        {
            var s = current;
            int gen = generation;
            double to = time + dt * s.Speed;
            bool ends = !s.Loop && to >= s.Duration;
            double end = ends ? Math.Max(s.Duration, time) : to;
            double from = lastTime;
            time = end;
            if (!Deliver(s, from, end, gen)) break;    // a listener started another state
            lastTime = end;
            if (!ends) break;
            double leftover = s.Speed > 0f ? (to - end) / s.Speed : 0;
            if (StateFinished is not null) { try { StateFinished(this, s); } catch (Exception e) { Log.Exception(e, $"animator state end on '{name}'"); } }
            if (gen != generation) break;
            if (s.next is null) { finished = true; break; }
            Enter(s.next, 0);
            dt = leftover;
        }
        Apply();
    }

    void TakeTrigger()
    {
        if (triggers.Count == 0) return;
        for (int t = 0; t < triggers.Count; t++)
        {
            var target = Match(current.transitions, triggers[t]) ?? Match(controller?.anyTransitions, triggers[t]);
            if (target is null) continue;
            triggers.RemoveAt(t);
            Enter(target, 0);
            return;
        }
    }

    static AnimatorStateData Match((string trigger, AnimatorStateData to)[] list, string trigger)
    {
        if (list is null) return null;
        for (int i = 0; i < list.Length; i++) if (list[i].trigger == trigger) return list[i].to;
        return null;
    }

    bool Deliver(AnimatorStateData s, double from, double to, int gen)
    {
        if (s.events.Length == 0) return true;
        var scan = new TimeScan(s.eventTimes, from, to, s.Duration, s.Loop);
        while (true)
        {
            int kind = scan.Next(out int mark);
            if (kind == 0) return true;
            if (kind != 1) continue;
            Raise(s.events[mark]);
            if (gen != generation || destroyed) return false;
        }
    }

    void Raise(AnimatorEvent e)
    {
        bool heard = EventRaised is not null;
        if (heard) { try { EventRaised(this, e); } catch (Exception ex) { Log.Exception(ex, $"animator event '{e.Name}' on '{name}'"); } }
        if (sendEventsToComponents && gameObject is not null)
            heard |= EventMethods.Send(gameObject, e);
        // Said once per name: a looping state would otherwise repeat it every pass.
        if (!heard && (warnedEvents ??= new HashSet<string>()).Add(e.Name))
            Log.Warn($"animator on '{name}': event '{e.Name}' of state '{current?.Name}' has no receiver");
    }

    static double LocalTime(AnimatorStateData s, double t)
    {
        if (s.Duration <= 0f) return 0;
        if (s.Loop) return t < 0 ? 0 : t % s.Duration;
        return Math.Clamp(t, 0, s.Duration);
    }

    /// <summary>Colour goes to world renderers, UI graphics and anything that takes a colour; alpha alone to other
    /// fadeable parts (canvas groups). Each is looked up once.</summary>
    void FindTargets()
    {
        targetsFound = true;
        targets.Clear(); slots.Clear(); baseColors.Clear(); wroteColors.Clear();
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Slot slot;
            if (c is Renderer) slot = Slot.Renderer;
            else if (c is Graphic) slot = Slot.Graphic;
            else if (c is IColorTarget) slot = Slot.ColorTarget;
            else if (c is IFadeable) slot = Slot.FadeOnly;
            else continue;
            targets.Add(c); slots.Add(slot);
            var now = Read(c, slot);
            baseColors.Add(now); wroteColors.Add(now);
        }
    }

    static Color Read(Component c, Slot s) => s switch
    {
        Slot.Renderer => ((Renderer)c).color,
        Slot.Graphic => ((Graphic)c).color,
        Slot.ColorTarget => ((IColorTarget)c).color,
        _ => new Color(1f, 1f, 1f, ((IFadeable)c).Alpha),
    };

    static void Write(Component c, Slot s, Color v)
    {
        switch (s)
        {
            case Slot.Renderer: ((Renderer)c).color = v; break;
            case Slot.Graphic: ((Graphic)c).color = v; break;
            case Slot.ColorTarget: ((IColorTarget)c).color = v; break;
            default: ((IFadeable)c).Alpha = v.a; break;
        }
    }

    /// <summary>Writes the current state's curve values; properties it does not animate go back to the object's own.</summary>
    void Apply()
    {
        if (current is null || gameObject is null || destroyed) return;
        if (!targetsFound) FindTargets();
        var s = current;
        float t = (float)LocalTime(s, finished ? s.Duration : time);
        float px = 0, py = 0, sc = 1, sx = 1, sy = 1, rot = 0, alpha = 1, cr = float.NaN, cg = float.NaN, cb = float.NaN;
        var curves = s.curves;
        for (int i = 0; i < curves.Length; i++)
        {
            float v = KeyCurves.Evaluate(curves[i].keys, t);
            switch (curves[i].Property)
            {
                case AnimatorProperty.PositionX: px = v; break;
                case AnimatorProperty.PositionY: py = v; break;
                case AnimatorProperty.Scale: sc = v; break;
                case AnimatorProperty.ScaleX: sx = v; break;
                case AnimatorProperty.ScaleY: sy = v; break;
                case AnimatorProperty.Rotation: rot = v; break;
                case AnimatorProperty.Alpha: alpha = v; break;
                case AnimatorProperty.ColorR: cr = v; break;
                case AnimatorProperty.ColorG: cg = v; break;
                case AnimatorProperty.ColorB: cb = v; break;
            }
        }
        var tr = transform;
        bool movePos = s.Animates(AnimatorProperty.PositionX) || s.Animates(AnimatorProperty.PositionY);
        bool moveScale = s.Animates(AnimatorProperty.Scale) || s.Animates(AnimatorProperty.ScaleX) || s.Animates(AnimatorProperty.ScaleY);
        bool moveRot = s.Animates(AnimatorProperty.Rotation);
        if (pos.Step(tr.localPosition, movePos, new Vector3(px, py, 0), false, out var p)) tr.localPosition = p;
        if (scale.Step(tr.localScale, moveScale, new Vector3(sc * sx, sc * sy, 1), true, out var q)) tr.localScale = q;
        if (euler.Step(tr.localEulerAngles, moveRot, new Vector3(0, 0, rot), false, out var e)) tr.localEulerAngles = e;

        bool tint = s.Animates(AnimatorProperty.Alpha) || !float.IsNaN(cr) || !float.IsNaN(cg) || !float.IsNaN(cb);
        for (int i = 0; i < targets.Count; i++)
        {
            var c = targets[i];
            if (c is null || c.destroyed) continue;
            var now = Read(c, slots[i]);
            var v = TintFor(i, now, tint, alpha, cr, cg, cb);
            if (v != now) Write(c, slots[i], v);
        }
    }

    Color TintFor(int k, Color now, bool tint, float alpha, float cr, float cg, float cb)
    {
        if (now != wroteColors[k]) baseColors[k] = now;   // someone else set it: that is the object's own colour now
        var b = baseColors[k];
        var c = tint ? new Color(float.IsNaN(cr) ? b.r : cr, float.IsNaN(cg) ? b.g : cg, float.IsNaN(cb) ? b.b : cb, b.a * alpha) : b;
        wroteColors[k] = c;
        return c;
    }
}

/// <summary>One transform property an animator drives: the object's own value, and what was last written so a
/// change made by anyone else is taken as the object's new own value.</summary>
internal struct DrivenVector
{
    Vector3 own, wrote;
    bool driving;

    /// <summary>The value to write this frame, if any: own + delta (or own × delta), or own again when the state
    /// stopped animating it and nobody moved it meanwhile.</summary>
    public bool Step(Vector3 now, bool animate, Vector3 delta, bool multiply, out Vector3 value)
    {
        if (animate)
        {
            if (!driving || now != wrote) own = now;
            driving = true;
            value = multiply ? own * delta : own + delta;
            wrote = value;
            return true;
        }
        value = own;
        if (!driving) return false;
        driving = false;
        return now == wrote;
    }
}

/// <summary>Finds and calls event methods by name on an object's components, caching the lookup per type.</summary>
internal static class EventMethods
{
    enum Arg { None, Int, Float, String, Event }
    static readonly Dictionary<(Type, string), (MethodInfo m, Arg arg)> cache = new();

    public static bool Send(GameObject go, AnimatorEvent e)
    {
        bool any = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Behaviour b || c.destroyed || c is Animator) continue;
            var (m, arg) = Lookup(c.GetType(), e.Name);
            if (m is null) continue;
            any = true;
            if (!b.enabled) continue;
            object[] args = arg switch
            {
                Arg.Int => new object[] { e.Int },
                Arg.Float => new object[] { e.Float },
                Arg.String => new object[] { e.String },
                Arg.Event => new object[] { e },
                _ => null,
            };
            try { m.Invoke(c, args); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"{c.GetType().Name}.{e.Name} (animator event) on '{go.name}'"); }
            if (go.destroyed) break;
        }
        return any;
    }

    static (MethodInfo, Arg) Lookup(Type t, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, name), out var hit)) return hit;
            (MethodInfo, Arg) found = (null, Arg.None);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var ty = t; ty is not null && found.Item1 is null; ty = ty.BaseType)
            {
                foreach (var m in ty.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    Arg? a = ps.Length switch
                    {
                        0 => Arg.None,
                        1 when ps[0].ParameterType == typeof(int) => Arg.Int,
                        1 when ps[0].ParameterType == typeof(float) => Arg.Float,
                        1 when ps[0].ParameterType == typeof(string) => Arg.String,
                        1 when ps[0].ParameterType == typeof(AnimatorEvent) => Arg.Event,
                        _ => null,
                    };
                    if (a is null) continue;
                    // A method taking the event's data wins over one without, as the author asked for the data.
                    if (found.Item1 is null || a != Arg.None) found = (m, a.Value);
                }
            }
            cache[(t, name)] = found;
            return found;
        }
    }
}
