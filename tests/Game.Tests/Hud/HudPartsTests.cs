// Smaller pieces of the battle's look: the one-sprite health bar that shrinks towards its left end, and an
// enemy's damage numbers, which start below the HUD band however high the enemy stands and spread out when
// the hits come in a flurry.
using Stickstorm.Game.Templates;
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Hud;

public sealed class HudPartsTests
{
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
        float ceiling = cam.transform.position.Y + cam.orthographicSize - anchor.hudBand - anchor.headroom;
        var points = new HashSet<(float, float)>();
        for (int i = 0; i < 4; i++)
        {
            enemy.TakeDamage(1f, Vector2.Zero, false, false);
            s.Frame();
            var p = enemy.pointtxtdameTrans.position;
            Assert.True(p.Y <= ceiling + 1e-3f, $"a number starts at {p.Y}, above {ceiling}");
            points.Add((MathF.Round(p.X, 2), MathF.Round(p.Y, 2)));
        }
        Assert.Equal(4, points.Count);
    }
}
