/*
 * Builds an arena from a list of enemies, strikes or taps them directly and reads the result from
 * the fighter, the fight's shared values in gv and the end flags in gm. Two health counts run side
 * by side: each enemy's own heath and the pool gv.HealthEnemy, which sums the current wave.
 * Emptying the pool brings in the next wave or, after the last one, wins the fight. Time moves
 * only when a test steps it, so a delay is checked by stepping to just before its end and then
 * just past it.
 */
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Tests.Battle.Logic;

/// <summary>The enemy fighter: hits against its own health and the wave's pool, waves, death, stun, taps.</summary>
public sealed class EnemyFighterTests
{
    /// <summary>
    /// Each tuple gives kind, wave, health, mana and the damages of skills 1 to 3 joined by dashes,
    /// so "10-20-30" means 10 for skill 1. The three seconds let the opening of the fight pass
    /// before a test acts.
    /// </summary>
    static ArenaFixture Arena(params (int kind, int wave, int health, int mana, string dame)[] enemies)
    {
        var f = new ArenaFixture(new ArenaOptions { enemies = enemies.ToList() });
        f.StepSeconds(3f);
        return f;
    }

    [Fact]
    public void A_hit_larger_than_the_health_left_takes_only_what_is_left()
    {
        using var f = Arena((0, 1, 100, 40, "10-20-30"), (0, 1, 300, 40, "10-20-30"));
        var first = f.Enemies()[0];
        Assert.Equal(400f, f.gv.HealthEnemy);

        // The hit is cut to the 100 health left, so the pool falls from 400 to 300. Taking the
        // full 250 from it would leave 150 and count damage that the second enemy never took.
        first.TakeDamage(250f, Vector2.Zero, false, false);

        Assert.Equal(300f, f.gv.HealthEnemy);
        Assert.Equal(0f, first.heath);
        Assert.True(first.isDead);
        Assert.False(f.gm.isEndGame);
        f.host.Step();
        Assert.False(first);   // removed at the end of the frame
        Assert.Single(f.Enemies());
    }

    [Fact]
    public void An_enemy_struck_twice_in_its_dying_step_dies_once()
    {
        using var f = Arena((0, 1, 100, 40, "10-20-30"), (0, 1, 300, 40, "10-20-30"));
        var first = f.Enemies()[0];
        first.TakeDamage(100f, Vector2.Zero, false, false);
        // Both values are read after the killing blow and before any frame is stepped, while the
        // dead enemy's object still exists. The second hit must find isDead and change neither:
        // the pool stays at 300 and the combo does not grow.
        int combo = f.gv.CountCombo;
        float pool = f.gv.HealthEnemy;

        first.TakeDamage(50f, Vector2.Zero, false, false);

        Assert.Equal((combo, pool), (f.gv.CountCombo, f.gv.HealthEnemy));
    }

    [Fact]
    public void A_pool_left_below_one_ends_the_last_wave_with_a_win_and_kills_the_struck_enemy()
    {
        using var f = Arena((0, 1, 100, 40, "10-20-30"), (0, 1, 50, 40, "10-20-30"));
        var a = f.Enemies()[0];
        var b = f.Enemies()[1];
        // This hit comes first so that the pool, then 100.6, falls below one only with the blow on
        // the other enemy. What is left is rounded down to zero, and that ends the wave although b
        // still has 0.6 health.
        b.TakeDamage(49.4f, Vector2.Zero, false, false);
        a.TakeDamage(100f, Vector2.Zero, false, false);   // pool 150 - 149.4 = 0.6

        Assert.Equal(0f, f.gv.HealthEnemy);
        Assert.True(a.isDead);
        Assert.False(b.isDead);   // an enemy with a fraction left stays on the field
        Assert.True(f.gm.isEndGame);
        Assert.True(f.gm.isWin);
        Assert.Equal(0f, f.gv.ManaEnemy);
        Assert.Equal(0.4f, Time.timeScale, 4);
    }

    [Fact]
    public void Clearing_a_wave_brings_in_the_next_one_whose_enemies_can_be_hit_two_seconds_later()
    {
        // All three enemies exist from the start. Those of later waves wait with their component
        // and collider switched off, and the maxima in gv cover the current wave only: 100 here,
        // not 600.
        using var f = Arena((0, 1, 100, 40, "10-20-30"), (1, 2, 200, 60, "5-6-7"), (2, 3, 300, 80, "8-9-10"));
        var list = f.Enemies();
        var second = list[1];
        Assert.False(second.enabled);
        Assert.False(second.coll.enabled);
        Assert.Equal((100f, 40f, 10), (f.gv.MaxHealthEnemy, f.gv.maxManaEnemy, f.gv.EN_dameSkill1));

        list[0].TakeDamage(100f, Vector2.Zero, false, false);

        // The change of wave happens inside the TakeDamage call, with no frame in between. Pool,
        // mana and skill damages are replaced by those of wave 2, and its enemy is enabled at once
        // while its collider waits for the two seconds.
        Assert.Equal(2, f.gv.WaveCurrent);
        Assert.Equal((200f, 200f, 60f, 60f), (f.gv.HealthEnemy, f.gv.MaxHealthEnemy, f.gv.ManaEnemy, f.gv.maxManaEnemy));
        Assert.Equal((5, 6, 7), (f.gv.EN_dameSkill1, f.gv.EN_dameSkill2, f.gv.EN_dameSkill3));
        Assert.True(second.enabled);
        Assert.False(list[2].enabled);
        Assert.False(f.gm.isEndGame);

        f.StepSeconds(1.9f);
        Assert.False(second.coll.enabled);
        f.StepSeconds(0.2f);
        Assert.True(second.coll.enabled);
    }

    [Fact]
    public void Each_later_wave_walks_in_to_its_own_points_and_can_be_hit_two_seconds_later()
    {
        // Two enemies a wave: the third wave walks in with the sequences the second one used.
        using var f = Arena((0, 1, 100, 40, "10-20-30"), (1, 2, 200, 60, "5-6-7"), (2, 2, 200, 60, "5-6-7"),
            (1, 3, 300, 80, "8-9-10"), (2, 3, 300, 80, "8-9-10"));
        // The list is taken once and still holds enemies that have died, so the filters below go
        // by Wave.
        var list = f.Enemies();
        foreach (int wave in new[] { 2, 3 })
        {
            // Striking each enemy for exactly its own health empties the pool with the last blow,
            // which starts the next wave.
            foreach (var e in list.Where(e => e.Wave == wave - 1)) e.TakeDamage(e.heath, Vector2.Zero, false, false);
            Assert.Equal(wave, f.gv.WaveCurrent);
            var coming = list.Where(e => e.Wave == wave).ToList();
            var waiting = list.Where(e => e.Wave > wave).ToList();

            f.StepSeconds(1.9f);
            Assert.All(coming, e => Assert.False(e.coll.enabled));
            f.StepSeconds(1.2f);   // past the 2 s delay and the walk itself
            Assert.All(coming, e =>
            {
                Assert.True(e.coll.enabled);
                Assert.Equal(f.gv.StandPointFor(e, e.indexPosFirst), e.transform.position);
            });
            // Enemies of a wave still to come must not have left the start edge. When wave 3 walks
            // in, nobody is waiting and this check has nothing to test.
            Assert.All(waiting, e => Assert.Equal(f.gm.PosStartEnemy.X, e.transform.position.X));
        }
    }

    [Fact]
    public void Hits_while_an_overlay_holds_the_fight_are_ignored()
    {
        using var f = Arena((0, 1, 100, 40, "10-20-30"));
        var e = f.Enemies()[0];
        // The hold is set by hand. Without it the hit would leave 40 in both counts.
        f.gv.isChangeMap = true;
        e.TakeDamage(60f, Vector2.Zero, false, false);
        Assert.Equal((100f, 100f), (e.heath, f.gv.HealthEnemy));
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 14.9 deals 14, and 0.7 deals nothing at all.
    /// </summary>
    [Theory]
    [InlineData(14.9f, 14f)]
    [InlineData(0.7f, 0f)]
    [InlineData(21f, 21f)]
    public void A_shot_deals_its_stamped_damage_as_a_whole_number(float stamped, float dealt)
    {
        using var f = Arena((0, 1, 100, 40, "10-20-30"));
        var e = f.Enemies()[0];
        // The tag tells the enemy what struck it and the carrier on the same object holds the
        // damage. The contact is delivered directly, so no shot has to fly.
        var shot = new GameObject("shot") { tag = Tags.PlayerSkillMulti };
        var carrier = shot.AddComponent<InforDameSkill>();
        carrier.GetDame(stamped);
        World.DeliverContact(e.gameObject, shot.AddComponent<CircleCollider2D>());
        Assert.Equal(100f - dealt, e.heath);
    }

    [Fact]
    public void The_final_skill_stuns_for_two_seconds_of_real_time_even_in_slow_motion()
    {
        using var f = Arena((0, 1, 1000, 40, "10-20-30"));
        var e = f.Enemies()[0];
        // One point of damage against 1000 health keeps the enemy alive, so the stun can be
        // watched to its end.
        f.Handler.dameSkillSpecial3 = 1f;
        var beam = new GameObject("beam") { tag = Tags.PlayerSkillSpecial3 };
        World.DeliverContact(e.gameObject, beam.AddComponent<CircleCollider2D>());
        Assert.True(e.isHitSpecial);

        // At a scale of 0.3, 2.1 real seconds are only 0.63 s of game time. A stun counted in game
        // time would still be running at the last check.
        f.gm.PlaySlowMotionEffect(0.3f, 5f);
        f.host.StepSeconds(1.9f);
        Assert.True(e.isHitSpecial);
        f.host.StepSeconds(0.2f);
        Assert.False(e.isHitSpecial);
    }

    [Fact]
    public void Taps_on_one_enemy_count_at_most_once_per_half_second()
    {
        using var f = Arena((0, 1, 100, 40, "10-20-30"));
        var e = f.Enemies()[0];
        var first = e.transform.position;
        e.OnTap();
        Assert.Equal(first, f.gv.vt_Atkmelee);
        Assert.True(f.Hero.isAttackMelee);

        // Moving the enemy makes the taps distinguishable, since an accepted tap stores the
        // enemy's current position in vt_Atkmelee. The tap after 0.2 s leaves the old position
        // there; the one after 0.55 s stores the new one.
        var moved = first + new Vector3(0f, 1f, 0f);
        e.transform.position = moved;
        f.StepSeconds(0.2f);
        e.OnTap();
        Assert.Equal(first, f.gv.vt_Atkmelee);

        f.StepSeconds(0.35f);
        e.OnTap();
        Assert.Equal(moved, f.gv.vt_Atkmelee);
    }

    [Fact]
    public void A_tap_on_the_enemy_found_by_the_touch_point_sends_the_dash()
    {
        using var f = Arena((0, 1, 100, 40, "10-20-30"));
        var e = f.Enemies()[0];
        // The enemy's position is turned into a screen point so that the press has to find the
        // enemy itself, instead of OnTap being called on it.
        var screen = f.cam.WorldToScreenPoint(e.transform.position);
        f.host.PointerDownScreen(screen);
        f.host.Step();
        Assert.True(f.Hero.isAttackMelee);
        f.host.PointerUpScreen(screen);
        f.host.Step();
    }
}
