// Frame clock. Scaled time drives play (slow motion lengthens it); unscaled time drives menus and recovery.
namespace Stickstorm.Platform;

public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>A stalled frame (window drag, debugger) counts as at most this long, so play never jumps.</summary>
    public float maximumDeltaTime = 0.1f;
    public int maxFixedStepsPerFrame = 8;

    internal float deltaTime, unscaledDeltaTime;
    internal double time, unscaledTime, fixedTime;
    internal double fixedAccumulator;
    internal int frameCount;
    internal bool inFixedStep;
    internal long fixedStepCount;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        unscaledDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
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
