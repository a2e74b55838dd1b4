// Pointer-as-finger input. The host writes raw state each frame; game code reads held/pressed/released edges.
// Screen positions are window pixels with the origin at the top left, y growing downwards.
using System.Numerics;

namespace Stickstorm.Platform;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Return, Backspace, Tab, Delete, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public sealed class InputState
{
    internal Vector2 mouse;
    internal bool mouseHeld, mousePressed, mouseReleased;
    internal readonly bool[] keysHeld = new bool[(int)KeyCode.Count];
    internal readonly bool[] keysPressed = new bool[(int)KeyCode.Count];
    internal readonly System.Text.StringBuilder typed = new();
    internal float wheel;
    /// <summary>Set by the UI each frame: the pointer is over a widget that takes clicks.</summary>
    public bool pointerOverUI;
    /// <summary>Set by the UI when a widget consumed this frame's press, so the world does not also react to it.</summary>
    public bool pressConsumedByUI;
    readonly bool[] pendingKeys = new bool[(int)KeyCode.Count];
    /// <summary>Notes every call below while a recording runs (see InputRecording).</summary>
    internal InputRecorder recorder;
    /// <summary>While a playback runs, only its calls reach the game: the host's own input is ignored.</summary>
    internal InputPlayback playback;
    bool Shut => playback is { applying: false };

    // The pointer's edges as the host reported them, in order, each where it happened. A frame shows at most one,
    // so a press and its release inside one frame still read as a tap: pressed and held in one frame, released in
    // the next, the way buttons, enemies and the floor all expect a finger.
    const int MaxEdges = 16;
    /// <summary>Frames a quick tap's release may wait for a physics step to see the finger down.</summary>
    const int MaxReleaseWaitFrames = 8;
    readonly (Vector2 at, bool down, bool quick)[] edges = new (Vector2, bool, bool)[MaxEdges];
    int edgeHead, edgeCount;
    Vector2 reportedPosition;
    bool reportedHeld;
    int fixedStepsSincePress, framesSincePress;

    /// <summary>The button as the host last reported it (the game may still be showing an earlier edge).</summary>
    public bool ReportedHeld => reportedHeld;

    /// <summary>Host side: pointer moved or button changed. Every press and release counts, however close together.</summary>
    public void SetPointer(Vector2 screenPos, bool held)
    {
        if (Shut) return;
        if (recorder is not null && (held != reportedHeld || screenPos != reportedPosition))
            recorder.Note(new InputEvent { Kind = InputEventKind.Pointer, X = screenPos.X, Y = screenPos.Y, Down = held });
        reportedPosition = screenPos;
        if (held == reportedHeld) return;
        reportedHeld = held;
        if (edgeCount == MaxEdges)
        {
            // Nobody clicks sixteen times a frame: drop the oldest tap (a press and its release) and keep going.
            edgeHead = (edgeHead + 2) % MaxEdges;
            edgeCount -= 2;
        }
        // A release whose press has not been shown yet ends a tap shorter than a frame.
        bool quick = !held && edgeCount > 0;
        edges[(edgeHead + edgeCount) % MaxEdges] = (screenPos, held, quick);
        edgeCount++;
    }

    /// <summary>Host side: the pointer moved with the button as it is.</summary>
    public void MovePointer(Vector2 screenPos) => SetPointer(screenPos, reportedHeld);

    public void SetKey(KeyCode k, bool held)
    {
        int i = (int)k;
        if (i <= 0 || i >= keysHeld.Length || Shut) return;
        if (recorder is not null && held != keysHeld[i]) recorder.Note(new InputEvent { Kind = InputEventKind.Key, Code = i, Down = held });
        if (held && !keysHeld[i]) pendingKeys[i] = true;
        keysHeld[i] = held;
    }

    public void TypeText(string s)
    {
        if (Shut || string.IsNullOrEmpty(s)) return;
        recorder?.Note(new InputEvent { Kind = InputEventKind.Text, Text = s });
        typed.Append(s);
    }

    public void SetWheel(float w)
    {
        if (Shut) return;
        if (recorder is not null && w != wheel) recorder.Note(new InputEvent { Kind = InputEventKind.Wheel, X = w });
        wheel = w;
    }

    /// <summary>Called by the world at the start of a frame: last frame's edges expire, the next waiting one shows.</summary>
    internal void BeginFrame(bool physicsRuns)
    {
        mousePressed = mouseReleased = false;
        bool shown = false;
        if (edgeCount > 0)
        {
            var (at, down, quick) = edges[edgeHead];
            // A finger down for less than a frame must still be seen by a physics step (the floor is read there),
            // unless physics stands still (time scale 0), where waiting would only delay the click.
            bool wait = quick && mouseHeld && fixedStepsSincePress == 0 && physicsRuns && framesSincePress < MaxReleaseWaitFrames;
            if (!wait)
            {
                edgeHead = (edgeHead + 1) % MaxEdges;
                edgeCount--;
                mouse = at;
                mouseHeld = down;
                if (down) { mousePressed = true; fixedStepsSincePress = 0; framesSincePress = 0; }
                else mouseReleased = true;
                shown = true;
            }
        }
        if (!shown && edgeCount == 0) mouse = reportedPosition;
        framesSincePress++;
        for (int i = 0; i < keysPressed.Length; i++) { keysPressed[i] = pendingKeys[i]; pendingKeys[i] = false; }
        pressConsumedByUI = false;
    }

    /// <summary>Called by the world after each physics step.</summary>
    internal void NoteFixedStep() => fixedStepsSincePress++;

    internal void EndFrame() { typed.Clear(); wheel = 0; }
}

public static class Input
{
    static InputState S => World.Current.input;
    public static Vector2 mousePosition => S.mouse;
    public static bool GetMouseButton(int button) => button == 0 && S.mouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.mousePressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.mouseReleased;
    public static bool GetKey(KeyCode k) => (int)k > 0 && (int)k < (int)KeyCode.Count && S.keysHeld[(int)k];
    public static bool GetKeyDown(KeyCode k) => (int)k > 0 && (int)k < (int)KeyCode.Count && S.keysPressed[(int)k];
    /// <summary>The back key (Escape on the desktop).</summary>
    public static bool BackPressed => GetKeyDown(KeyCode.Escape);
    public static string inputString => S.typed.ToString();
    public static float mouseWheel => S.wheel;
    /// <summary>True when the pointer is over a UI widget: world touches should be ignored then.</summary>
    public static bool IsPointerOverUI => S.pointerOverUI;
    public static bool PressConsumedByUI => S.pressConsumedByUI;
    /// <summary>Keys and touches may reach <paramref name="c"/>: no modal layer covers it (see ModalLayer).</summary>
    public static bool Reaches(Component c) => World.Current.GetSystem<UISystem>() is not { } ui || ui.Reaches(c);
}
