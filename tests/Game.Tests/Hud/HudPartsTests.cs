// Smaller pieces of the battle's look: the one-sprite health bar that shrinks towards its left end, and an
// enemy's damage numbers, which start below the HUD band however high the enemy stands and spread out when
// the hits come in a flurry.
using Stickstorm.Game.Templates;
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Hud;

/// <summary>
/// The first test drives a bar alone on a bare headless world; the second needs a running fight,
/// because the damage numbers depend on the camera, the floor's stand points and a live enemy.
/// </summary>
public sealed class HudPartsTests
{
    /// <summary>
    /// The sprite shrinks about its middle, so it has to move left by the half length it loses. At
    /// 25 percent it is scaled to 0.25 and moved to -0.12; its left end is then -0.12 - 0.16 * 0.25
    /// = -0.16, the same as at full length.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f)]
    [InlineData(50f, -0.08f, 0.5f)]
    [InlineData(25f, -0.12f, 0.25f)]
    [InlineData(0f, -0.16f, 0f)]
    public void The_small_bar_is_scaled_to_the_share_left_and_keeps_its_left_end(float percent, float x, float scale)
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("HPBar").AddComponent<HPBar>();
        var sprite = new GameObject("Sprite");
        sprite.transform.SetParent(bar.transform, false);
        bar.m_CurrentHpBar = sprite.transform;
        bar.SetCurrentPercentHP(percent);
        Assert.Equal(percent, bar.m_CurrentPercent);
        Assert.Equal(x, sprite.transform.localPosition.X, 5);
        Assert.Equal(scale, sprite.transform.localScale.X, 5);
        Assert.Equal(1f, sprite.transform.localScale.Y);
        // The left end stays where the full bar's left end is.
        Assert.Equal(-HPBar.HalfLength, sprite.transform.localPosition.X - HPBar.HalfLength * scale, 5);
    }

    [Fact]
    public void Damage_numbers_start_below_the_HUD_and_a_flurry_spreads_them_out()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.5f);
        var enemy = s.Enemies().First(e => e.enabled);
        var cam = Camera.main;
        // Stand the enemy at the top of the floor, as high as the stand points go.
        float top = s.Gv.lstPosEnemy.Max(p => p.Y);
        enemy.transform.position = new Vector3(enemy.transform.position.X, top, 0f);
        var anchor = enemy.GetComponent<DamageNumberAnchor>();
        s.Frame();
        // The camera's height plus its orthographic size is the top edge of the view; taking off
        // the HUD band and the number's headroom gives the highest start allowed.
        float ceiling = cam.transform.position.Y + cam.orthographicSize - anchor.hudBand - anchor.headroom;
        var points = new HashSet<(float, float)>();
        for (int i = 0; i < 4; i++)
        {
            enemy.TakeDamage(1f, Vector2.Zero, false, false);
            s.Frame();
            var p = enemy.pointtxtdameTrans.position;
            Assert.True(p.Y <= ceiling + 1e-3f, $"a number starts at {p.Y}, above {ceiling}");
            // Rounding to hundredths makes nearly equal starts count as one, and the set drops
            // duplicates. Four entries after four hits therefore mean four visibly different
            // places.
            points.Add((MathF.Round(p.X, 2), MathF.Round(p.Y, 2)));
        }
        Assert.Equal(4, points.Count);
    }
}

public sealed class EffectTurnTests
{
    /// <summary>
    /// The side is set on the template, before the copy exists: the tests read the rotation as soon
    /// as Instantiate returns, with no frame in between.
    /// </summary>
    static GameObject Effect(bool forPlayer, Vector3 at)
    {
        var template = World.Current.BuildTemplate(() =>
        {
            var go = new GameObject("Effect");
            go.AddComponent<RotationEffect>().isForPlayer = forPlayer;
            return go;
        });
        return EngineObject.Instantiate(template, at, Vector3.Zero);
    }

    /// <summary>
    /// Turns the z angle from degrees into a unit vector along the local x axis; a sign of -1 gives
    /// the opposite end. At 90 degrees with -1 the result is (0, -1).
    /// </summary>
    static Vector2 Axis(GameObject go, float sign)
    {
        float a = go.transform.eulerAngles.Z * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * sign;
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(-2f, -2f)]
    [InlineData(2.5f, 1f)]
    public void An_enemy_side_effect_points_its_minus_x_axis_at_the_hero_and_goes_after_its_time(float dx, float dy)
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        var hero = s.Gv.thePlayer.transform.position;
        var fx = Effect(false, hero + new Vector3(dx, dy, 0f));
        var toHero = Vector2.Normalize(new Vector2(-dx, -dy));
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector2.Dot(Axis(fx, -1f), toHero) > 0.999f, $"the -x axis {Axis(fx, -1f)} does not point at the hero ({toHero})");
        s.Step(RotationEffect.EnemyEffectSeconds + 0.1f);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void A_hero_side_effect_points_at_the_first_enemy()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        var hero = s.Gv.thePlayer.transform.position;
        // The expected target is the first child in the enemy list, not the nearest enemy. No
        // frame runs between this reading and the check, so the enemy cannot walk away from the
        // measured point.
        var first = s.Gv.obj_LstEnemy.transform.GetChild(0).position;
        var fx = Effect(true, hero);
        var toEnemy = Vector2.Normalize(new Vector2(first.X - hero.X, first.Y - hero.Y));
        Assert.True(Vector2.Dot(Axis(fx, 1f), toEnemy) > 0.999f, $"the +x axis {Axis(fx, 1f)} does not point at the enemy ({toEnemy})");
    }
}
