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

    public void Feed(InputState input)
    {
        // Keys: a press and release inside one frame still reaches the game as a press.
        foreach (var (code, key) in Keys)
        {
            bool down = Raylib.IsKeyDown(key);
            if (!down && Raylib.IsKeyPressed(key)) input.SetKey(code, true);
            input.SetKey(code, down);
        }

        // The first touch is the finger when the device reports one; otherwise the left mouse button.
        Vector2 pos;
        bool held, pressed, released;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pos = Raylib.GetTouchPosition(0);
            held = true; pressed = !lastHeld; released = false;
        }
        else
        {
            pos = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
            pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }
        if (first || pos != lastPos || held != lastHeld || pressed || released)
        {
            if (pressed && !held) input.SetPointer(pos, true);        // a click faster than one frame
            else if (released && held) input.SetPointer(pos, false);  // a release and re-press inside one frame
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
