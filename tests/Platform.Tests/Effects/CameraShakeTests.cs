// Camera shake: the view moves while a shake lasts, stays within its cap, and is back at exactly zero when
// the last shake ends, in scaled or unscaled time, overlapping or cut short.
using System.Numerics;

namespace Stickstorm.Platform.Tests.Effects;

public class CameraShakeTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 1f / 60f);
    readonly Camera cam;
    readonly CameraShake shake;

    public CameraShakeTests()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        cam = go.AddComponent<Camera>();
        shake = go.AddComponent<CameraShake>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(6f, 0.5f, true, 1f, 0.5f)]
    [InlineData(40f, 2f, true, 1f, 2f)]
    [InlineData(6f, 0.5f, true, 0.25f, 0.5f)]   // slow motion: unscaled shake still ends on the real clock
    [InlineData(6f, 0.5f, false, 0.25f, 2f)]    // scaled shake lasts four times longer in slow motion
    public void Shake_MovesTheView_ThenEndsAtExactlyZero(float magnitude, float duration, bool unscaled, float timeScale, float realSeconds)
    {
        shake.useUnscaledTime = unscaled;
        Time.timeScale = timeScale;
        shake.Shake(duration, magnitude);
        float largest = 0f;
        int frames = (int)MathF.Round(realSeconds * 60f);
        for (int i = 0; i < frames - 2; i++)
        {
            host.Step();
            largest = MathF.Max(largest, cam.shakeOffset.Length());
            Assert.True(shake.isShaking, $"still shaking at frame {i}");
            Assert.True(cam.shakeOffset.Length() <= shake.maxOffset + 1e-5f);
        }
        Assert.True(largest > 0.5f * magnitude * shake.unitsPerMagnitude * 0.5f, $"largest offset {largest}");
        host.StepFrames(3);
        Assert.False(shake.isShaking);
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
        Assert.Equal(Vector2.Zero, shake.currentOffset);
    }

    [Fact]
    public void OverlappingShakes_EndWithTheLastOne()
    {
        shake.Shake(0.5f, 6f);
        host.StepSeconds(0.3f);
        shake.Shake(1f, 4f);
        host.StepSeconds(0.5f);                        // the first is over, the second is not
        Assert.True(shake.isShaking);
        Assert.NotEqual(Vector2.Zero, cam.shakeOffset);
        host.StepSeconds(0.55f);
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
    }

    [Fact]
    public void ManyShakesAtOnce_StayWithinTheCap()
    {
        for (int i = 0; i < 20; i++) shake.Shake(1f, 40f);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.True(cam.shakeOffset.Length() <= shake.maxOffset + 1e-5f);
        }
        host.StepSeconds(1f);
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
    }

    [Fact]
    public void DisablingMidShake_PutsTheViewBack()
    {
        shake.Shake(2f, 20f);
        host.StepFrames(5);
        Assert.NotEqual(Vector2.Zero, cam.shakeOffset);
        shake.enabled = false;
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
        shake.enabled = true;
        host.StepFrames(5);
        Assert.Equal(Vector2.Zero, cam.shakeOffset);   // a cut shake does not resume
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(-1f, 6f)]
    [InlineData(0.5f, 0f)]
    [InlineData(float.NaN, 6f)]
    [InlineData(0.5f, float.PositiveInfinity)]
    public void MeaninglessShake_IsIgnored(float duration, float magnitude)
    {
        shake.Shake(duration, magnitude);
        host.StepFrames(3);
        Assert.False(shake.isShaking);
        Assert.Equal(Vector2.Zero, cam.shakeOffset);
    }
}
