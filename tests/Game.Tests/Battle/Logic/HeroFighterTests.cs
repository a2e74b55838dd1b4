/*
 * Drives the hero's PlayerView in a headless arena and checks the state it leaves behind. Tests
 * that need a live battle take one from Fighting, set fields on f.gv or f.Hero directly, cause one
 * event and read the result back. Movement goes through real pointer input in HoldFinger, while
 * hits and pickups are delivered as contacts through Invoke, where the other object's tag decides
 * the effect. The formulas for steps, coins and lane angles are static and are called without an
 * arena.
 */
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Tests.Battle.Logic;

/// <summary>The hero fighter: running after the finger, being hit, pickups, aim.</summary>
public sealed class HeroFighterTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, hence the using var in the
    /// tests.
    /// </summary>
    static ArenaFixture Fighting()
    {
        var f = new ArenaFixture();
        f.StepSeconds(3f);   // slide-in and walk-in are over
        return f;
    }

    static void HoldFinger(ArenaFixture f, Vector2 world, float seconds)
    {
        // The input takes screen coordinates, so the world point goes through the arena camera
        // first.
        var screen = f.cam.WorldToScreenPoint(new Vector3(world, 0f));
        f.host.world.input.SetPointer(screen, true);
        f.StepSeconds(seconds);
        f.host.world.input.SetPointer(screen, false);
        // One more frame lets the game see the released pointer before the caller reads any state.
        f.host.Step();
    }

    /// <summary>
    /// Comparing distances from the origin would call these pairs equal: (-3, 0) and (0, 3) are
    /// both 3 away from it, yet about 4.24 apart. The hero has to run all the same.
    /// </summary>
    [Theory]
    // The target lies exactly as far from the origin as the hero: the mirror point of the hero.
    [InlineData(-2f, 1f, 2f, -1f)]
    [InlineData(-3f, 0f, 0f, 3f)]
    [InlineData(-1f, -1f, 1f, 1f)]
    public void The_hero_runs_to_a_touched_point_as_far_from_the_origin_as_itself(float hx, float hy, float tx, float ty)
    {
        using var f = Fighting();
        f.Hero.transform.position = new Vector3(hx, hy, 0f);
        HoldFinger(f, new Vector2(tx, ty), 2f);
        var p = f.Hero.transform.position;
        Assert.Equal(tx, p.X, 3);
        Assert.Equal(ty, p.Y, 3);
    }

    [Fact]
    public void A_touch_behind_the_bounds_takes_the_hero_only_to_the_bound()
    {
        using var f = Fighting();
        f.Hero.transform.position = new Vector3(0f, 0f, 0f);
        HoldFinger(f, new Vector2(9f, 0f), 3f);   // xMax is 4
        Assert.Equal(4f, f.Hero.transform.position.X, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 6f, 0.02f)]
    [InlineData(0f, 0f, 0f, 0f, 6f, 0.02f)]   // already there
    [InlineData(0f, 0f, 3f, 4f, 0f, 0.02f)]   // no speed set: arrive, never NaN
    public void One_run_step_moves_ten_units_per_second_at_slowness_six_and_lands_exactly(float x, float y, float tx, float ty, float speed, float dt)
    {
        var from = new Vector3(x, y, 0f);
        var to = new Vector3(tx, ty, 0f);
        var p = PlayerView.StepTowards(from, to, dt, speed);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        float remaining = Vector3.Distance(from, to);
        float moved = Vector3.Distance(from, p);
        // The speed value divides, so a larger one means a shorter step: 0.02 * 60 / 6 = 0.2 units
        // in the first row. The cap at the remaining distance prevents overshoot, and speed 0
        // covers the full 5 units of the third row at once.
        Assert.Equal(speed > 0f ? MathF.Min(remaining, dt * 60f / speed) : remaining, moved, 4);
    }

    [Fact]
    public void An_enemy_skill_takes_its_percentage_of_the_wave_mana_from_health()
    {
        using var f = Fighting();
        f.gv.maxManaEnemy = 400f;
        f.gv.EN_dameSkill2 = 25;
        f.gv.Health = 200f;
        f.gv.CountCombo = 4;
        var shot = new GameObject("shot") { tag = Tags.EnemySkillMulti };
        var collider = shot.AddComponent<CircleCollider2D>();
        Invoke(f.Hero, collider);
        // 25 percent of 400 is 100, taken from 200. The hit also breaks the running combo of 4.
        Assert.Equal(100f, f.gv.Health);
        Assert.Equal(0, f.gv.CountCombo);
    }

    [Fact]
    public void A_shielded_hero_ignores_enemy_skills_but_still_picks_up_items()
    {
        using var f = Fighting();
        f.gv.maxManaEnemy = 400f;
        f.gv.EN_dameSkill1 = 25;
        f.Hero.isShield = true;
        f.gv.Health = 50f;
        var shot = new GameObject("shot") { tag = Tags.EnemySkillSingle };
        Invoke(f.Hero, shot.AddComponent<CircleCollider2D>());
        // Unshielded, this hit would cost 100 and could not leave the 50 health untouched.
        Assert.Equal(50f, f.gv.Health);

        var item = new GameObject("item") { tag = Tags.ItemHealth };
        Invoke(f.Hero, item.AddComponent<CircleCollider2D>());
        Assert.Equal(f.gv.MaxHealth, f.gv.Health);
    }

    [Fact]
    public void A_fatal_hit_leaves_health_at_zero_and_ends_the_fight_with_the_revive_offer()
    {
        using var f = Fighting();
        f.gv.Health = 30f;
        // The enemy still has health, so the fight ends as a loss.
        f.gv.HealthEnemy = 50f;
        f.Hero.TakeDamage(40f, Vector2.Zero);
        // 40 damage against 30 health stops at 0 instead of going to -10.
        Assert.Equal(0f, f.gv.Health);
        Assert.True(f.gm.isEndGame);
        Assert.False(f.gm.isWin);
        Assert.False(f.Hero.gameObject.activeSelf);
        Assert.Equal(0.4f, Time.timeScale, 4);

        // Hits after the fall change nothing.
        f.Hero.TakeDamage(10f, Vector2.Zero);
        Assert.Equal(0f, f.gv.Health);
    }

    [Fact]
    public void The_shield_pickup_protects_for_fifteen_seconds()
    {
        using var f = Fighting();
        var item = new GameObject("item") { tag = Tags.ItemShield };
        Invoke(f.Hero, item.AddComponent<CircleCollider2D>());
        f.StepSeconds(0.2f);
        Assert.True(f.Hero.isShield && f.Hero.eff_khienbaove.activeSelf);
        // This brings the total to 14.9 s, just inside the shield time; the next 0.3 s reaches
        // 15.2 s, just past it.
        f.StepSeconds(14.7f);
        Assert.True(f.Hero.isShield);
        f.StepSeconds(0.3f);
        Assert.False(f.Hero.isShield || f.Hero.eff_khienbaove.activeSelf);
    }

    /// <summary>
    /// The level is a zero-based index: 0 pays the bare 30, and 59 pays 3 * 59 + 30 = 207.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(10, 60)]
    [InlineData(59, 207)]
    public void The_coin_pickup_pays_three_per_level_plus_thirty(int level, int coins)
    {
        Assert.Equal(coins, PlayerView.CoinPickup(level));
    }

    /// <summary>
    /// The sign follows the side the enemy's lane lies on. The size does not grow steadily with the
    /// gap: two lanes give 30, but one, four and five give 15.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-2, 0, -30)]
    [InlineData(-1, 0, -15)]
    [InlineData(-4, 0, -15)]
    [InlineData(2, 0, 30)]
    [InlineData(1, 0, 15)]
    [InlineData(5, 0, 15)]
    public void The_aim_tilts_towards_the_lane_of_the_last_enemy(int enemyLane, int heroLane, int angle)
    {
        Assert.Equal(angle, PlayerView.AngleForLanes(enemyLane, heroLane));
    }

    [Fact]
    public void With_no_enemy_left_special_skill_one_is_aimed_straight_ahead()
    {
        using var f = Fighting();
        // All enemies get the same lane, so it does not matter which of them counts as the last.
        foreach (var e in f.Enemies()) e.indexPosChange = 2;
        Assert.Equal(30, f.Hero.AngleSkill());
        foreach (var e in f.Enemies()) Object(e.gameObject);
        // Destroyed objects go away at the end of a frame, so a step has to pass before the aim is
        // asked again.
        f.host.Step();
        Assert.Equal(0, f.Hero.AngleSkill());
    }

    /// <summary>
    /// The sources of the target are taken away in turn, so the order here matters: the enemy, then
    /// the list of stand points. The fallback stand point is entry 1 of that list, and the last
    /// resort lies 10 units to the right of the hero at his own height.
    /// </summary>
    [Fact]
    public void A_released_ball_flies_at_the_first_enemy_else_a_stand_point_else_straight_ahead()
    {
        using var f = Fighting();
        var first = f.Enemies()[0];
        Assert.Equal(first.transform.position, f.gv.SkillTarget());
        Object(first.gameObject);
        f.host.Step();
        Assert.Equal(f.gv.lstPosEnemy[1], f.gv.SkillTarget());
        f.gv.lstPosEnemy = Array.Empty<Vector3>();
        var hero = f.Hero.transform.position;
        Assert.Equal(new Vector3(hero.X + 10f, hero.Y, 0f), f.gv.SkillTarget());
    }

    static void Object(GameObject go) => EngineObject.Destroy(go);

    /// <summary>
    /// Hands the contact straight to the hero's object, so the two colliders need not overlap.
    /// </summary>
    static void Invoke(PlayerView hero, Collider2D other) => World.DeliverContact(hero.gameObject, other);
}
