// Recording and playing back a world's input. Everything a player (or the bot, through the player's hands)
// does reaches the game through InputState's host side or a press of a widget; the recorder notes each of
// those calls with the frame it belongs to, and the length of every frame. Played back into a world built
// the same way (same seed, same content, same progress), the calls land at the same moments and the game
// repeats itself frame for frame.
//
// Frames are counted as World.FrameCount reads: a call between frames belongs to the frame about to run
// (applied before its input is read); a call inside a frame (the bot decides in the early phase) is applied
// in the early phase of that frame by the playback, which takes the bot's place among the world's systems.
// While a playback runs, the host's own input is ignored: the window's mouse does not reach the replay.
using System.Numerics;

namespace Stickstorm.Platform;

public enum InputEventKind { Pointer, Key, Text, Wheel, Press }

/// <summary>One host-side input call. Press carries the pressed object's path (see WidgetPath).</summary>
public struct InputEvent
{
    public int Frame;
    public bool InFrame;
    public InputEventKind Kind;
    public float X, Y;
    public int Code;
    public bool Down;
    public string Text;
}

/// <summary>Notes every input call of a world, and every frame's length and screen size.</summary>
public sealed class InputRecorder
{
    readonly World world;
    public readonly List<InputEvent> Events = new();
    /// <summary>The real frame time handed to each step, from <see cref="FirstFrame"/> on.</summary>
    public readonly List<float> FrameTimes = new();
    /// <summary>The screen size before each step, from <see cref="FirstFrame"/> on.</summary>
    public readonly List<(int w, int h)> Sizes = new();
    public readonly int FirstFrame;

    InputRecorder(World world) { this.world = world; FirstFrame = world.FrameCount; }

    /// <summary>Starts recording <paramref name="world"/>'s input from the next frame.</summary>
    public static InputRecorder Start(World world)
    {
        var r = new InputRecorder(world);
        world.input.recorder = r;
        return r;
    }

    public void Stop() { if (ReferenceEquals(world.input.recorder, this)) world.input.recorder = null; }

    internal void Note(InputEvent e)
    {
        e.Frame = world.FrameCount;
        e.InFrame = world.InFrame;
        Events.Add(e);
    }

    internal void NoteStep(float dt)
    {
        FrameTimes.Add(dt);
        Sizes.Add(world.ScreenSize);
    }
}

/// <summary>Feeds recorded input into a world; add it where the recorded run's bot sat among the systems.</summary>
public sealed class InputPlayback : IWorldSystem
{
    readonly World world;
    readonly IReadOnlyList<InputEvent> events;
    readonly IReadOnlyList<float> frameTimes;
    readonly IReadOnlyList<(int w, int h)> sizes;
    readonly int firstFrame;
    int next;
    internal bool applying;

    /// <summary>Every recorded frame has been played; the world runs on with the host's own input.</summary>
    public bool Finished { get; private set; }
    /// <summary>Frames the recording has.</summary>
    public int RecordedFrames => frameTimes.Count;
    /// <summary>Recorded presses whose widget was not there to press (a replay going astray).</summary>
    public int MissedPresses { get; private set; }

    public InputPlayback(World world, int firstFrame, IReadOnlyList<float> frameTimes, IReadOnlyList<(int w, int h)> sizes, IReadOnlyList<InputEvent> events)
    {
        this.world = world;
        this.firstFrame = firstFrame;
        this.frameTimes = frameTimes;
        this.sizes = sizes;
        this.events = events;
    }

    public static InputPlayback Attach(World world, int firstFrame, IReadOnlyList<float> frameTimes, IReadOnlyList<(int w, int h)> sizes, IReadOnlyList<InputEvent> events)
    {
        var p = world.AddSystem(new InputPlayback(world, firstFrame, frameTimes, sizes, events));
        world.input.playback = p;
        return p;
    }

    /// <summary>Before a frame: its recorded length and screen size, and the calls made just before it.</summary>
    internal float BeforeStep(float hostDelta)
    {
        if (Finished) return hostDelta;
        int step = world.FrameCount - firstFrame;
        if (step < 0) return hostDelta;
        if (step >= frameTimes.Count)
        {
            Finished = true;
            world.input.playback = null;
            return hostDelta;
        }
        if (step < sizes.Count) world.ScreenSize = sizes[step];
        Apply(inFrame: false);
        return frameTimes[step];
    }

    public void EarlyUpdate()
    {
        if (!Finished && ReferenceEquals(World.Current, world)) Apply(inFrame: true);
    }

    void Apply(bool inFrame)
    {
        int frame = world.FrameCount;
        // Calls of frames already gone (none in a faithful replay) are dropped rather than bunched up.
        while (next < events.Count && (events[next].Frame < frame || (events[next].Frame == frame && !events[next].InFrame && inFrame))) next++;
        applying = true;
        try
        {
            while (next < events.Count && events[next].Frame == frame && events[next].InFrame == inFrame)
            {
                var e = events[next++];
                var input = world.input;
                switch (e.Kind)
                {
                    case InputEventKind.Pointer: input.SetPointer(new Vector2(e.X, e.Y), e.Down); break;
                    case InputEventKind.Key: input.SetKey((KeyCode)e.Code, e.Down); break;
                    case InputEventKind.Text: input.TypeText(e.Text ?? ""); break;
                    case InputEventKind.Wheel: input.SetWheel(e.X); break;
                    case InputEventKind.Press:
                        if (WidgetPath.Find(world, e.Text) is { } target && target.CanPress) WidgetPath.Press(target, null);
                        else MissedPresses++;
                        break;
                }
            }
        }
        finally { applying = false; }
    }
}

/// <summary>
/// A widget's press as an input: the object is named by its path (scene, then child indices and names from
/// its root), so a recording can press the same widget again.
/// </summary>
public static class WidgetPath
{
    /// <summary>Presses <paramref name="pressable"/> (a component of <paramref name="owner"/>), noting it when the world records.</summary>
    public static void Press(IPressable pressable, GameObject owner)
    {
        if (owner is not null && World.HasCurrent && World.Current.input.recorder is { } r)
            r.Note(new InputEvent { Kind = InputEventKind.Press, Text = Of(owner) });
        pressable.Press();
    }

    /// <summary>"scene|i:name/j:name/..." from the scene's root list down to the object.</summary>
    public static string Of(GameObject go)
    {
        var parts = new List<string>();
        var t = go.transform;
        while (t is not null)
        {
            var parent = t.parent;
            int index = parent is not null ? IndexIn(parent, t) : go.Scene is { } s ? IndexOf(s.GetRootGameObjects(), t.gameObject) : -1;
            parts.Add($"{index}:{t.gameObject.name}");
            t = parent;
        }
        parts.Reverse();
        return (go.Scene?.name ?? "") + "|" + string.Join("/", parts);
    }

    /// <summary>The pressable at <paramref name="path"/> in the world's live scenes, or null.</summary>
    public static IPressable Find(World world, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int bar = path.IndexOf('|');
        if (bar < 0) return null;
        string sceneName = path[..bar];
        var steps = path[(bar + 1)..].Split('/');
        foreach (var scene in new[] { world.ActiveScene, world.PersistentScene })
        {
            if (scene.name != sceneName) continue;
            Transform t = null;
            for (int i = 0; i < steps.Length; i++)
            {
                int colon = steps[i].IndexOf(':');
                if (colon < 0 || !int.TryParse(steps[i].AsSpan(0, colon), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index)) return null;
                string name = steps[i][(colon + 1)..];
                GameObject child;
                if (t is null)
                {
                    var roots = scene.GetRootGameObjects();
                    child = index >= 0 && index < roots.Count ? roots[index] : null;
                }
                else child = index >= 0 && index < t.childCount ? t.GetChild(index).gameObject : null;
                if (child is null || child.name != name) { t = null; break; }
                t = child.transform;
            }
            if (t is not null && t.gameObject.GetComponents<IPressable>() is { Length: > 0 } found) return found[0];
        }
        return null;
    }

    static int IndexIn(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.childCount; i++) if (ReferenceEquals(parent.GetChild(i), child)) return i;
        return -1;
    }

    static int IndexOf(IReadOnlyList<GameObject> roots, GameObject go)
    {
        for (int i = 0; i < roots.Count; i++) if (ReferenceEquals(roots[i], go)) return i;
        return -1;
    }
}

public sealed partial class World
{
    /// <summary>The scene of the objects kept across scene loads.</summary>
    public Scene PersistentScene => persistentScene;
}
