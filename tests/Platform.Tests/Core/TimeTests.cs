// Frame clock: scaled and unscaled frame time, the fixed physics step at any frame rate and time scale, and
// the clamp that keeps a stalled frame from jumping play forward.
namespace Stickstorm.Platform.Tests.Core;

public class TimeTests
{
    sealed class FixedCounter : Behaviour
    {
        public int steps;
        public float seenDelta;
        protected internal override void FixedUpdate() { steps++; seenDelta = Time.deltaTime; }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.3f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Scaled_time_follows_the_time_scale_and_unscaled_time_does_not(float scale)
    {
        using var w = new WorldScope();
        Time.timeScale = scale;
        w.Frames(120, 0.01f);
        Assert.Equal(0.01f * scale, Time.deltaTime, 6);
        Assert.Equal(0.01f, Time.unscaledDeltaTime, 6);
        Assert.Equal(1.2f * scale, Time.time, 3);
        Assert.Equal(1.2f, Time.unscaledTime, 3);
        Assert.Equal(120, Time.frameCount);
    }

    [Theory]
    [InlineData(60, 1f, 500)]    // 10 s at 60 fps: 50 steps a second
    [InlineData(60, 0.5f, 250)]  // slow motion halves the steps per real second
    [InlineData(144, 1f, 500)]
    [InlineData(30, 1f, 500)]
    [InlineData(50, 1f, 500)]    // one step per frame exactly
    [InlineData(144, 0.3f, 150)]
    public void Fixed_steps_per_second_match_the_fixed_step(int fps, float scale, int expected)
    {
        using var w = new WorldScope();
        Time.timeScale = scale;
        var c = new GameObject("c").AddComponent<FixedCounter>();
        w.Frames(fps * 10, 1f / fps);
        Assert.InRange(c.steps, expected - 1, expected); // the last step may sit a rounding error away
        Assert.Equal(0.02f, c.seenDelta);                // deltaTime inside a physics step is the step
    }

    [Theory]
    [InlineData(5f, 0.1f)]           // a stall counts as the maximum frame time
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0.1f)]
    public void A_bad_or_stalled_frame_time_is_clamped(float real, float expected)
    {
        using var w = new WorldScope();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        w.Step(real);
        Assert.Equal(expected, Time.deltaTime, 6);
        Assert.Equal(expected, Time.time, 6);
        Assert.Equal((int)MathF.Round(expected / 0.02f), c.steps);
    }

    [Fact]
    public void A_negative_or_invalid_time_scale_reads_as_zero()
    {
        using var w = new WorldScope();
        Time.timeScale = -3f;
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = float.NaN;
        Assert.Equal(0f, Time.timeScale);
        w.Step();
        Assert.Equal(0f, Time.time);
        Time.fixedDeltaTime = 0f; // refused
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void Worlds_on_different_threads_keep_their_own_clocks()
    {
        using var w = new WorldScope();
        Time.timeScale = 0.5f;
        float other = -1f;
        var t = new Thread(() =>
        {
            using var w2 = new WorldScope();
            w2.Frames(10, 0.1f);
            other = Time.time;
        });
        t.Start();
        t.Join();
        w.Frames(10, 0.1f);
        Assert.Equal(1f, other, 4);
        Assert.Equal(0.5f, Time.time, 4);
    }
}
