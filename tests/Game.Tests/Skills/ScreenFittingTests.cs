// Fitting the battle to the window's shape: a battle started at any common shape keeps its HUD inside the
// window with the top row apart, and a window resized mid-fight ends up fitted exactly as a battle started at
// the new size (screen class, hero bounds, walk-in point, HUD scaling), with the hero held to the new bounds.
using Stickstorm.Game.Tests.Window;

namespace Stickstorm.Game.Tests.Skills;

public sealed class ScreenFittingTests
{
    sealed record Fit(int ScreenClass, string Ratio, float XMin, float XMax, Vector3 EnemyStart, float HudMatch);

    static Fit Read()
    {
        var gm = GameManager.instance;
        var gv = GameView.instance;
        var canvas = gm.formInfor.GetComponentInParent<Canvas>();
        return new Fit(SetAspectRatio.current.indexScreen, SetAspectRatio.current.screenRatio, gv.xMin, gv.xMax, gm.PosStartEnemy, canvas.matchWidthOrHeight);
    }

    static Fit StartedAt(int w, int h)
    {
        using var b = new LaunchedBattle(w, h);
        b.StepToFight();
        return Read();
    }

    /// <summary>The HUD's corners lie inside the window and the top row's bars and gold counter do not cover each other.</summary>
    static void AssertHudFits(BattleLayout l)
    {
        string at = $"at {l.Width}x{l.Height}";
        foreach (var (name, r) in new[] { ("portrait", l.Portrait), ("hero health", l.HeroHealth), ("gold", l.GoldText), ("enemy health", l.EnemyHealth), ("bean", l.Bean), ("dash", l.Dash) })
            Assert.True(l.Inside(r), $"{at} the {name} ({r}) is not inside the window");
        Assert.False(BattleLayout.Overlap(l.HeroHealth, l.GoldText), $"{at} the gold counter {l.GoldText} covers the hero's health bar {l.HeroHealth}");
        Assert.False(BattleLayout.Overlap(l.GoldText, l.EnemyHealth), $"{at} the gold counter {l.GoldText} covers the enemy bar {l.EnemyHealth}");
        Assert.False(BattleLayout.Overlap(l.HeroHealth, l.EnemyHealth), $"{at} the health bars overlap");
        Assert.True(l.TopHudBottom < l.Dash.y, $"{at} the top row reaches down to the control bar");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1200, 800)]
    [InlineData(1440, 900)]
    [InlineData(1800, 900)]
    [InlineData(2280, 1080)]
    public void A_battle_started_at_a_common_screen_shape_keeps_its_HUD_inside_and_apart(int w, int h)
    {
        using var b = new LaunchedBattle(w, h);
        b.StepToFight();
        AssertHudFits(BattleLayout.Read(w, h));
    }

    [Theory]
    [InlineData(1280, 720, 1024, 768)]
    [InlineData(1280, 720, 1440, 900)]
    [InlineData(1280, 720, 1800, 900)]
    [InlineData(1024, 768, 1280, 720)]
    public void A_window_resized_mid_fight_is_fitted_as_a_battle_started_at_the_new_size(int w0, int h0, int w, int h)
    {
        var expected = StartedAt(w, h);
        Assert.NotEqual(StartedAt(w0, h0).ScreenClass, expected.ScreenClass);

        using var b = new LaunchedBattle(w0, h0);
        b.StepToFight();
        b.StepSeconds(1f);
        var gm = b.Manager;
        var heroStart = gm.posStartPlayer;
        var heroLane = gm.posCurrentPlayer;

        b.Resize(w, h);
        b.Step();
        Assert.Equal(expected, Read());
        // The grown hero of a transformation comes in at the start point, and the dash returns to the lane.
        Assert.Equal(heroStart, gm.posStartPlayer);
        Assert.Equal(heroLane, gm.posCurrentPlayer);
        AssertHudFits(BattleLayout.Read(w, h));

        // Sent far to the right, the hero stops at the new bounds, inside the new view.
        var gv = GameView.instance;
        b.host.Hold(new Vector2(7.5f, -1f), 2.5f);
        var hero = b.Hero.transform.position;
        Assert.True(MathF.Abs(hero.X - gv.xMax) < 0.05f, $"the hero went to x {hero.X:0.00}, the bound is {gv.xMax:0.00}");
        var cam = Camera.main;
        Assert.True(MathF.Abs(hero.X - cam.transform.position.X) < cam.HalfWidth - 0.5f, $"the hero at x {hero.X:0.00} is not inside the view of half width {cam.HalfWidth:0.00}");
    }
}
