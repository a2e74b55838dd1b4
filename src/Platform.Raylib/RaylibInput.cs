// Copies raylib's input into the engine's InputState once per frame.
// The pointer is forwarded only when the real mouse (or a touch) changed: an idle mouse then leaves the
// pointer where a scripted run or a tool put it, while any real movement or click takes over at once.

namespace Stickstorm.Platform.RaylibHost;

// Inside the namespace, so raylib's names win over any engine type that happens to share one (Wave, Sound, ...).
using System.Numerics;
using System.Text;
using Raylib_cs;

public sealed class RaylibInput
{
    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        });
        return list.ToArray();
    }

    bool first = true;
    Vector2 lastPos;
    bool lastHeld;
    readonly StringBuilder typed = new();
    readonly bool[] tapped = new bool[(int)KeyCode.Count];
    readonly bool[] edges = new bool[32];
    static readonly Dictionary<KeyboardKey, KeyCode> CodeOf = BuildCodes();

    static Dictionary<KeyboardKey, KeyCode> BuildCodes()
    {
        var d = new Dictionary<KeyboardKey, KeyCode>();
        foreach (var (code, key) in Keys) d[key] = code;
        return d;
    }

    /// <summary>The key went down since the last frame, however short the press (window shortcuts read this).</summary>
    public bool WentDown(KeyCode code) => (int)code > 0 && (int)code < tapped.Length && tapped[(int)code];

    /// <summary>Starts recording every mouse-button edge; call once the window exists. False where it cannot be done.</summary>
    public bool HookMouseEdges() => MouseEdges.TryInstall();

    public void Feed(InputState input)
    {
        // Keys: raylib queues every press of the poll, so a key pressed and released inside one frame still
        // reaches the game as a press (its per-frame state would read up both times).
        Array.Clear(tapped);
        int raw;
        while ((raw = Raylib.GetKeyPressed()) != 0)
            if (CodeOf.TryGetValue((KeyboardKey)raw, out var code)) tapped[(int)code] = true;
        foreach (var (code, key) in Keys)
        {
            bool down = Raylib.IsKeyDown(key);
            if (!down && (tapped[(int)code] || Raylib.IsKeyPressed(key))) input.SetKey(code, true);
            input.SetKey(code, down);
        }

        // The first touch is the finger when the device reports one; otherwise the left mouse button.
        Vector2 pos;
        bool held, pressed, released;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pos = Raylib.GetTouchPosition(0);
            held = true; pressed = !lastHeld; released = false;
            MouseEdges.Take(edges);
        }
        else
        {
            pos = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
            pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (MouseEdges.Installed)
            {
                // Every edge of the poll, in order: a click inside one frame is a press and a release.
                int n = MouseEdges.Take(edges);
                for (int i = 0; i < n; i++) input.SetPointer(pos, edges[i]);
                pressed |= n > 0;
            }
        }
        if (first || pos != lastPos || held != lastHeld || pressed || released)
        {
            if (!MouseEdges.Installed)
            {
                if (pressed && !held) input.SetPointer(pos, true);        // a click faster than one frame (touch)
                else if (released && held) input.SetPointer(pos, false);  // a release and re-press inside one frame
            }
            input.SetPointer(pos, held);
            first = false;
        }
        lastPos = pos;
        lastHeld = held;

        int ch;
        while ((ch = Raylib.GetCharPressed()) > 0)
        {
            if (ch < 0x10000) typed.Append((char)ch);
            else typed.Append(char.ConvertFromUtf32(ch));
        }
        if (typed.Length > 0) { input.TypeText(typed.ToString()); typed.Clear(); }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.SetWheel(wheel);
    }
}
