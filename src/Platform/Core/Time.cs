// Frame clock. Scaled time drives play (slow motion lengthens it); unscaled time drives menus and recovery.
// A hold (a pause panel, a full-screen advertisement) stops both, as a phone stops a game it sends to the
// background; real time goes on for whatever must still move while the game is held (the holder itself).
namespace Stickstorm.Platform;

public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>A stalled frame (window drag, debugger) counts as at most this long, so play never jumps.</summary>
    public float maximumDeltaTime = 0.1f;
    public int maxFixedStepsPerFrame = 8;

    internal float deltaTime, unscaledDeltaTime, realDeltaTime;
    internal double time, unscaledTime, fixedTime, realTime;
    readonly List<object> holders = new();

    /// <summary>Something holds the game: scaled and unscaled time stand still (real time does not).</summary>
    public bool IsHeld => holders.Count > 0;

    /// <summary>Starts or ends <paramref name="owner"/>'s hold; the game is held while any owner holds it.
    /// A destroyed owner lets go by itself.</summary>
    public void Hold(object owner, bool on)
    {
        if (owner is null) return;
        int i = holders.IndexOf(owner);
        if (on && i < 0) holders.Add(owner);
        else if (!on && i >= 0) holders.RemoveAt(i);
    }
    internal double fixedAccumulator;
    internal int frameCount;
    internal bool inFixedStep;
    internal long fixedStepCount;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        for (int i = holders.Count - 1; i >= 0; i--)
            if (holders[i] is EngineObject o && !o) holders.RemoveAt(i);
        realDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
        realTime += realDeltaTime;
        if (IsHeld) { unscaledDeltaTime = deltaTime = 0f; return; }
        unscaledDeltaTime = realDeltaTime;
        float scale = timeScale < 0f || float.IsNaN(timeScale) ? 0f : timeScale;
        deltaTime = unscaledDeltaTime * scale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
    }
}

public static class Time
{
    static TimeState S => World.Current.time;
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => (float)S.time;
    public static double timeAsDouble => S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    /// <summary>Seconds since the world began, held by nothing: for what must still move while the game is held.</summary>
    public static float realtimeSinceStartup => (float)S.realTime;
    public static float realDeltaTime => S.realDeltaTime;
    /// <summary>The game is held (paused, or under a full-screen advertisement).</summary>
    public static bool isHeld => S.IsHeld;
    public static int frameCount => S.frameCount;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value < 0f || float.IsNaN(value) ? 0f : value; }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value > 0f ? value : S.fixedDeltaTime; }
}

/// <summary>The engine's random source: seeded in the headless host so runs repeat exactly.</summary>
public static class Rng
{
    static System.Random R => World.Current.random;
    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float value => (float)(R.Next(0, 16777217) / 16777216.0);
    /// <summary>Whole number from min to max, max excluded (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);
    /// <summary>Float from min to max, both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;
}
