// The world-space health bar and the floating numbers: the fill glides to its value and lands on it, the
// damage chip drains after a pause, colours follow the fraction, and numbers rise, fade and are recycled
// without allocating once warm.
using System.Numerics;

namespace Stickstorm.Platform.Tests.Effects;

/// <summary>
/// The test runner makes a new instance for each test case, so every case starts with its own host
/// and a full bar, and Dispose ends that host afterwards.
/// </summary>
public class HealthBarTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly HealthBar bar;

    public HealthBarTests()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        bar = new GameObject("enemy_health") { tag = "enemy_health" }.AddComponent<HealthBar>();
        // One frame passes before the test body, so the bar has started by the time a test sets
        // its value.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Fill_GlidesDownToTheNewValue_AndLandsExactly_WhileTheChipWaitsThenDrains()
    {
        bar.SetPercent(30);
        float last = bar.displayedFraction;
        host.Step();
        Assert.InRange(bar.displayedFraction, 0.3001f, 0.9999f);    // moving, not jumped
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.True(bar.displayedFraction <= last);
            last = bar.displayedFraction;
        }
        // Compared without a tolerance: the glide has to end on the target itself, not merely come
        // close to it.
        Assert.Equal(0.3f, bar.displayedFraction);
        host.StepSeconds(2f);
        Assert.Equal(0.3f, bar.trailFraction);
    }

    [Fact]
    public void DamageChip_HoldsForItsDelay_BeforeDraining()
    {
        // At 0.3 s the 0.5 s delay is still running, so the chip must read exactly 1. After 1.8 s
        // in all it has drained to the new value.
        bar.trailDelay = 0.5f;
        bar.SetFraction(0.5f);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, bar.trailFraction);
        host.StepSeconds(1.5f);
        Assert.Equal(0.5f, bar.trailFraction);
    }

    [Fact]
    public void Healing_RaisesTheFill_WithNoChip()
    {
        // Snap settles the bar at 0.2 first, so what follows is purely a rise, and the chip has to
        // end level with the fill.
        bar.SetFraction(0.2f); bar.Snap();
        bar.SetValue(80f, 100f);
        host.StepSeconds(1f);
        Assert.Equal(0.8f, bar.displayedFraction);
        Assert.Equal(0.8f, bar.trailFraction);
    }

    /// <summary>
    /// Results are held between 0 and 1: 150 of 100 gives 1 and -5 of 100 gives 0. A maximum of
    /// zero or a NaN value gives an empty bar, not NaN.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(150f, 100f, 1f)]
    [InlineData(-5f, 100f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(float.NaN, 100f, 0f)]
    public void SetValue_GivesAFractionInRange(float current, float max, float expected)
    {
        bar.SetValue(current, max);
        Assert.Equal(expected, bar.fraction);
    }

    [Fact]
    public void Colour_IsFullWhenHealthy_LowWhenNearlyGone_AndBlendsBetween()
    {
        Assert.Equal(bar.fullColor, bar.ColorAt(1f));
        Assert.Equal(bar.fullColor, bar.ColorAt(bar.highAt));
        Assert.Equal(bar.midColor, bar.ColorAt(bar.midAt));
        Assert.Equal(bar.lowColor, bar.ColorAt(0.05f));
        // Halfway between the two thresholds the colour is the even mix of both, which holds only
        // for a linear blend.
        var between = bar.ColorAt((bar.midAt + bar.highAt) / 2f);
        Assert.Equal((bar.midColor.r + bar.fullColor.r) / 2f, between.r, 3);
    }

    [Fact]
    public void FloatingNumbers_RiseFadeAndGo_AndAFullRingReplacesTheOldest()
    {
        var spawner = new GameObject("txtrenderUGUI").AddComponent<FloatingTextSpawner>();
        spawner.capacity = 4;
        spawner.lifetime = 0.5f;
        // Six numbers go into a ring of four, so the last two take the places of the oldest and
        // the count stays at 4. All are gone at 0.6 s, past the 0.5 s lifetime.
        for (int i = 0; i < 6; i++) spawner.Spawn(1850 + i, new Vector3(i, 1, 0));
        Assert.Equal(4, spawner.ActiveCount);
        host.StepSeconds(0.3f);
        Assert.Equal(4, spawner.ActiveCount);
        host.StepSeconds(0.3f);
        Assert.Equal(0, spawner.ActiveCount);
    }

    [Theory]
    [InlineData(0f)]          // all in one frame
    [InlineData(1f / 30f)]    // a hit every other frame
    [InlineData(0.1f)]
    public void Numbers_of_quick_hits_on_one_spot_never_cover_each_other(float every)
    {
        // The damage numbers of an enemy, as the battle sets them up.
        var spawner = new GameObject("DamageNumbers").AddComponent<FloatingTextSpawner>();
        spawner.textSize = 0.5f; spawner.scatter = 0.3f; spawner.lifetime = 0.75f; spawner.riseSpeed = 1.6f; spawner.capacity = 5;
        int[] hits = { 5885, 573, 7279, 7879, 5227, 4804, 5121 };
        // Estimates half the text size per character, so four digits at size 0.5 count as 1 unit
        // wide.
        static float Width(string t, float size) => t.Length * 0.5f * size;
        void Check(string when)
        {
            var live = spawner.Live().ToList();
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                {
                    var (a, b) = (live[i], live[j]);
                    // Two texts are clear of each other if their centres are far enough apart on
                    // either axis. For two four-digit numbers at size 0.5 that means 1 unit
                    // sideways or 0.5 unit up or down.
                    bool apart = MathF.Abs(a.at.X - b.at.X) >= (Width(a.text, a.size) + Width(b.text, b.size)) / 2f
                        || MathF.Abs(a.at.Y - b.at.Y) >= MathF.Max(a.size, b.size);
                    Assert.True(apart, $"{when}: '{a.text}' at {a.at} covers '{b.text}' at {b.at}");
                }
        }
        // Seven hits against a capacity of five, so with no time between them the spacing must
        // also hold while old numbers are being replaced.
        foreach (var n in hits)
        {
            spawner.Spawn(n, new Vector3(2f, 1f, 0f));
            Check($"after {n}");
            if (every > 0f) host.StepSeconds(every);
        }
        // Spacing at birth is not enough: the numbers keep moving, so every pair is checked again
        // after each frame.
        for (int f = 0; f < 50; f++) { host.Step(); Check($"frame {f}"); }
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(185, "185")]
    [InlineData(9999, "9999")]
    [InlineData(123456, "123456")]
    [InlineData(-40, "-40")]
    public void NumberText_IsTheNumber_AndSmallOnesAreShared(int n, string text)
    {
        Assert.Equal(text, FloatingTextSpawner.NumberText(n));
        // Numbers from 0 to 9999 must come back as the very same string object, which the
        // allocation test below relies on when it spawns 185 repeatedly.
        if (n is >= 0 and < 10000) Assert.Same(FloatingTextSpawner.NumberText(n), FloatingTextSpawner.NumberText(n));
    }

    [Fact]
    public void DrawingAndAnimating_AllocateNothing_OnceWarm()
    {
        var spawner = new GameObject("txtrenderUGUI").AddComponent<FloatingTextSpawner>();
        // Long enough that no number expires during the measured loop, so there is always text to
        // draw.
        spawner.lifetime = 100f;
        for (int i = 0; i < 10; i++) spawner.Spawn(180 + i, new Vector3(i * 0.2f, 1, 0));
        bar.SetFraction(0.4f);
        var g = new Graphics(new NullDrawBackend());
        g.SetMatrix(Matrix3x2.CreateScale(50f, -50f) * Matrix3x2.CreateTranslation(640, 360), true);
        // One unmeasured pass first, so that anything set up on first use is not counted.
        spawner.Update(); spawner.Draw(g); bar.Update(); bar.Draw(g);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            spawner.Update(); spawner.Draw(g);
            bar.Update(); bar.Draw(g);
            spawner.Spawn(185, new Vector3(0, 1, 0));   // cached text: no new string
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: a loop that drew nothing would also allocate nothing.
        Assert.True(((NullDrawBackend)g.backend).Calls > 200 * 10);
    }
}
