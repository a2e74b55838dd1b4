/*
 * Covers the enemy's line attack and the component that resets the count of lost matches. The aim
 * of the line is checked through the static AimAt, its growth on an object built by hand and
 * stepped in a HeadlessHost. The loss tests watch one stored preference while CheckLose objects
 * are duplicated, switched off or told that the application quits. A host has to exist before any
 * of these objects is created.
 */
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Tests.Battle.Logic;

public sealed class LineAttackTests
{
    [Theory]
    // The beam grows towards its object's -x: a turn of 0 fires left, 90 down, 270 up.
    [InlineData(5f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 4f, 270f)]
    [InlineData(0f, 4f, 0f, 0f, 90f)]
    [InlineData(3f, 3f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 2f, 0f, 180f)]
    public void An_aimed_line_turns_its_front_towards_the_hero(float ex, float ey, float hx, float hy, float angle)
    {
        Assert.True(Enemy_Special1.AimAt(new Vector3(ex, ey, 0f), new Vector3(hx, hy, 0f), out float a));
        Assert.Equal(angle, a, 3);
        // Turning -x by the angle points it at the hero.
        var front = new Vector2(-MathF.Cos(a * Mathf.Deg2Rad), -MathF.Sin(a * Mathf.Deg2Rad));
        var toHero = Vector2.Normalize(new Vector2(hx - ex, hy - ey));
        // Both vectors have length 1, so their dot product is 1 only when they point the same way.
        // This checks the angle apart from the table.
        Assert.Equal(1f, Vector2.Dot(front, toHero), 3);
    }

    [Fact]
    public void A_line_on_the_hero_spot_keeps_its_turn_instead_of_a_made_up_direction()
    {
        // With both points equal there is no direction to take an angle from, so AimAt reports
        // false and the out value must still be a number.
        Assert.False(Enemy_Special1.AimAt(new Vector3(1f, 2f, 0f), new Vector3(1f, 2f, 0f), out float a));
        Assert.False(float.IsNaN(a));
    }

    [Fact]
    public void The_line_grows_in_about_forty_steps_carrying_its_collider_then_thins_away()
    {
        using var host = new HeadlessHost();
        Enemy_Special1 line;
        LineRenderer lr;
        BoxCollider2D box;
        // Holds back the lifecycle calls until the children, the renderer and boxColl are in
        // place, so the component does not start on a half-built object.
        using (host.world.SuspendLifecycle())
        {
            var go = new GameObject("line");
            new GameObject("0").transform.SetParent(go.transform, false);
            var beam = new GameObject("1");
            beam.transform.SetParent(go.transform, false);
            lr = beam.AddComponent<LineRenderer>();
            lr.useWorldSpace = false;
            box = go.AddComponent<BoxCollider2D>();
            line = go.AddComponent<Enemy_Special1>();
            line.boxColl = box;
        }
        host.Step();
        host.StepSeconds(0.3f);
        // Point 0 is the moving tip and is still on its way here; point 1 stays fixed at x = 1.2.
        Assert.InRange(lr.GetPosition(0).X, -36f, -1f);
        host.StepSeconds(0.6f);
        Assert.True(lr.GetPosition(0).X <= -36f);
        Assert.Equal(new Vector3(1.2f, 0f, 0f), lr.GetPosition(1));
        // One slide of the collider per growth step of the line.
        int steps = (int)MathF.Round(-lr.GetPosition(0).X / line.value_crease);
        Assert.InRange(steps, 40, 41);
        Assert.Equal(-Enemy_Special1.ColliderStep * steps, box.offset.X, 3);
        host.StepSeconds(1f);
        Assert.Equal(0f, lr.endWidth);
        Assert.Equal(0f, lr.startWidth);
    }
}

public sealed class LossCounterTests
{
    /// <summary>
    /// The order matters: the first copy is the one kept, and the count is set before the second
    /// arrives, so a reset caused by removing the newcomer would show.
    /// </summary>
    [Fact]
    public void Quitting_forgets_the_losses_but_a_copy_arriving_with_a_scene_does_not()
    {
        var host = new HeadlessHost();
        try
        {
            var kept = new GameObject("CheckLose").AddComponent<CheckLose>();
            Prefs.SetInt(PrefKeys.CountMatchLose.Name, 3);
            var newcomer = new GameObject("CheckLose").AddComponent<CheckLose>();
            host.Step();
            // A destroyed object converts to false even though the reference itself is not null.
            Assert.False(newcomer);
            Assert.True(kept);
            Assert.Equal(3, Prefs.GetInt(PrefKeys.CountMatchLose.Name));

            host.world.SendApplicationQuit();
            Assert.Equal(0, Prefs.GetInt(PrefKeys.CountMatchLose.Name));
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void Switching_the_kept_copy_off_forgets_the_losses()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("CheckLose").AddComponent<CheckLose>();
        Prefs.SetInt(PrefKeys.CountMatchLose.Name, 2);
        kept.enabled = false;
        // No frame is stepped in between, so the reset has to happen during the switch itself.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.CountMatchLose.Name));
    }
}
