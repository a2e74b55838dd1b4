// Eases: exact ends (a finished tween must land on its end value), the in/out mirror, continuity, and the
// overshoot only where the curve is meant to overshoot.
namespace Stickstorm.Platform.Tests.Tweening;

/// <summary>
/// Samples Easing.Evaluate at evenly spaced times and checks the shape of the curves rather than
/// their formulas. The ends, continuity, mirror and symmetry tests hold for whole families of
/// eases, while a short table of known values pins down the actual curves, which those properties
/// alone would not.
/// </summary>
public class EaseTests
{
    /// <summary>
    /// Read from the enum, so a newly added ease enters the end and jump checks by itself; the
    /// other tests list their eases by hand.
    /// </summary>
    public static IEnumerable<object[]> All => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory, MemberData(nameof(All))]
    public void Every_ease_starts_at_exactly_zero_ends_at_exactly_one_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 give the value of the nearer end, and NaN counts as the start, so a
        // bad time cannot put NaN into a tweened value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        const int n = 2000;
        float prev = 0f;
        for (int i = 1; i <= n; i++)
        {
            // Steps of 0.0005; the last one divides n by n and so reaches exactly 1. The first is
            // compared with 0, the value already checked at the start.
            float v = Easing.Evaluate(ease, i / (float)n);
            Assert.True(float.IsFinite(v));
            // Circ is vertical at its ends (about 0.03 in the last step); a wrong branch jumps far more.
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at {i / (float)n}");
            prev = v;
        }
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_is_in_mirrored(Ease inEase, Ease outEase)
    {
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            // Out(t) must equal 1 - In(1 - t). For the quad pair at t = 0.25 that is 1 - 0.75 *
            // 0.75 = 0.4375.
            Close.Near(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t));
        }
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_curves_are_point_symmetric_about_the_middle(Ease ease)
    {
        Close.Near(0.5f, Easing.Evaluate(ease, 0.5f));
        // Stopping at 0.49 is enough, because each step also evaluates the mirrored time. For
        // InOutQuad at 0.25, the pair is 0.125 and 0.875.
        for (int i = 1; i < 50; i++)
        {
            float t = i / 100f;
            Close.Near(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t));
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        // Compared to four decimals, so the rounded entry for InSine, 1 - cos(45°) = 0.29289, is
        // precise enough.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.InBack, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.Linear, false)]
    [InlineData(Ease.InOutQuad, false)]
    [InlineData(Ease.OutBounce, false)]
    [InlineData(Ease.OutExpo, false)]
    public void Only_back_and_elastic_leave_the_unit_range(Ease ease, bool overshoots)
    {
        bool outside = false;
        for (int i = 1; i < 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            // Looks past both ends, since InBack dips below 0 while OutBack rises above 1. The
            // margin of a millionth keeps float rounding near the ends from counting as overshoot.
            if (v < -1e-6f || v > 1f + 1e-6f) outside = true;
        }
        Assert.Equal(overshoots, outside);
    }
}
