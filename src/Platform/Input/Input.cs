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
    bool pendingPress, pendingRelease;
    readonly bool[] pendingKeys = new bool[(int)KeyCode.Count];

    /// <summary>Host side: pointer moved or button changed. Presses and releases inside one frame both count.</summary>
    public void SetPointer(Vector2 screenPos, bool held)
    {
        mouse = screenPos;
        if (held && !mouseHeld) pendingPress = true;
        if (!held && mouseHeld) pendingRelease = true;
        mouseHeld = held;
    }

    public void SetKey(KeyCode k, bool held)
    {
        int i = (int)k;
        if (i <= 0 || i >= keysHeld.Length) return;
        if (held && !keysHeld[i]) pendingKeys[i] = true;
        keysHeld[i] = held;
    }

    public void TypeText(string s) => typed.Append(s);
    public void SetWheel(float w) => wheel = w;

    /// <summary>Called by the world at the start of a frame: last frame's edges expire, pending ones become visible.</summary>
    internal void BeginFrame()
    {
        mousePressed = pendingPress; mouseReleased = pendingRelease;
        pendingPress = pendingRelease = false;
        for (int i = 0; i < keysPressed.Length; i++) { keysPressed[i] = pendingKeys[i]; pendingKeys[i] = false; }
        pressConsumedByUI = false;
    }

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
}
