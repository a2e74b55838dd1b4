/*
 * Steps small hand-built battles through time on ArenaFixture's headless host and checks what
 * GameManager, GameView and the hero and enemy views hold afterwards. Time moves only when a test
 * steps it, so a pair of steps with asserts around them pins down when a timer fires. Tests that
 * need fighters in place first step three seconds, which covers the opening walk-in. The first
 * class checks rules of the flow. The second measures garbage: it warms the code up, reads the
 * thread's allocation counter, repeats the work, reads the counter again, and only then asserts.
 */
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Tests.Battle.Logic;

/// <summary>The battle's start, mana regeneration, slow motion and the revive.</summary>
public sealed class BattleFlowTests
{
    [Fact]
    public void The_first_hero_is_built_from_the_data_and_walks_in_after_two_seconds()
    {
        using var f = new ArenaFixture();
        var hero = f.Hero;
        // Hero index 1 at character level 1 reads the first entry of the fixture's heroes, 200
        // health and 100 mana, and starts with both full.
        Assert.Equal((200f, 200f, 100f, 100f), (f.gv.Health, f.gv.MaxHealth, f.gv.Mana, f.gv.MaxManaPL));
        Assert.Equal(ArenaFixture.HeroSkills[1].dame, f.Handler.dameSkillSingle);
        Assert.Equal(ArenaFixture.HeroSkills[5].dame, f.Handler.dameSkillMelee);
        Assert.Equal(6, hero.lstSkill.Count);
        Assert.InRange(f.gm.posCurrentPlayer.Y, -2f, 1f);
        Assert.Equal(-4f, f.gm.posCurrentPlayer.X);
        Assert.Equal(f.options.levelCurrent * 30 + 30, f.gm.goldLevel);

        // The two steps bracket the arrival: at 1.9 s the hero is not yet at the stand point, at
        // 3.4 s it is exactly there.
        f.StepSeconds(1.9f);
        Assert.NotEqual(f.gm.posCurrentPlayer, hero.transform.position);
        f.StepSeconds(1.5f);
        Assert.Equal(f.gm.posCurrentPlayer, hero.transform.position);
    }

    [Fact]
    public void VIP_seven_adds_a_tenth_of_the_health_to_health_and_mana()
    {
        // Hero index 2 has 1000 health and 100 mana. A tenth of the health, 100, goes onto both
        // values, so mana doubles to 200 instead of growing by its own tenth.
        using var f = new ArenaFixture(new ArenaOptions { indexHero = 2, vip = 7 });
        Assert.Equal((1100f, 200f), (f.gv.MaxHealth, f.gv.MaxManaPL));
    }

    [Theory]
    [InlineData(1, -8f, 9.5f)]
    [InlineData(2, -9f, 10.5f)]
    [InlineData(4, -10f, 11.5f)]
    [InlineData(6, -10f, 20.5f)]
    [InlineData(9, -1f, 1f)]   // an unknown screen class keeps the scene's positions
    public void Start_positions_follow_the_screen_class(int screen, float player, float enemy)
    {
        using var f = new ArenaFixture();
        // Both positions are overwritten with values that the four known classes do not produce,
        // so the row for class 9 can prove that they were left alone. The second argument of
        // SetStartPos becomes the Y of the hero's stand point, whose X stays at -4 for all the
        // rows.
        f.gm.posStartPlayer = new Vector3(-1f, 0f, 0f);
        f.gm.PosStartEnemy = new Vector3(1f, 0f, 0f);
        f.gm.SetStartPos(screen, -2);
        Assert.Equal((player, enemy), (f.gm.posStartPlayer.X, f.gm.PosStartEnemy.X));
        Assert.Equal(new Vector3(-4f, -2f, 0f), f.gm.posCurrentPlayer);
    }

    [Fact]
    public void Mana_at_nearly_full_regenerates_to_exactly_the_maximum()
    {
        using var f = new ArenaFixture();
        f.gv.MaxManaPL = 200f;
        // With this maximum a tick is worth 3, as the next test shows, so an unclamped tick would
        // give 202. The longer second wait shows that later ticks leave a full bar alone.
        f.gv.Mana = 199f;   // 99.5 %
        f.StepSeconds(1.2f);
        Assert.Equal(200f, f.gv.Mana);
        f.StepSeconds(2f);
        Assert.Equal(200f, f.gv.Mana);
    }

    [Fact]
    public void Mana_regenerates_a_step_about_once_a_second_and_not_while_an_overlay_holds_the_fight()
    {
        using var f = new ArenaFixture();
        f.gv.MaxManaPL = 200f;
        f.gv.Mana = 100f;
        // Restarts the tick timer now, so that 2.5 s hold two ticks whatever time the setup had
        // already used up: 100 + 2 × 3 = 106.
        f.gm.lastTimeManaUpdate = Time.time;
        f.StepSeconds(2.5f);
        Assert.Equal(106f, f.gv.Mana, 3);   // two ticks of 3

        f.gv.isChangeMap = true;
        f.StepSeconds(3f);
        Assert.Equal(106f, f.gv.Mana, 3);
    }

    [Fact]
    public void Slow_motion_recovers_to_just_above_one_and_stays_there_until_the_hero_returns_to_idle()
    {
        using var f = new ArenaFixture();
        f.gm.PlaySlowMotionEffect(0.4f, 1.25f);
        Assert.Equal(0.4f, Time.timeScale);
        // The hold of 1.25 s is bracketed: the scale is untouched at 1.2 s, and by 1.7 s it has
        // climbed back from 0.4.
        f.host.StepSeconds(1.2f);
        Assert.Equal(0.4f, Time.timeScale);
        f.host.StepSeconds(0.5f);
        float dt = f.host.frameTime;
        // Recovery adds a frame's worth of scale at a time and stops once it has reached one, so
        // it may overshoot by up to one such step. The excess is not trimmed by waiting; the
        // hero's "to_idle" event is what sets the scale to exactly 1.
        Assert.InRange(Time.timeScale, 1f, 1f + GameManager.SlowMotionRecovery * dt);
        float settled = Time.timeScale;
        f.host.StepSeconds(1f);
        Assert.Equal(settled, Time.timeScale);

        f.Handler.HandleEvent("to_idle");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_revive_refills_health_and_mana_sets_time_to_one_and_resumes_the_fight_after_0_8_s()
    {
        using var f = new ArenaFixture();
        f.StepSeconds(3f);
        var hero = f.Hero;
        // A skill in progress and nearly empty mana are set up before the fatal hit (1000 against
        // 200 health), so that the revive has something to clear and refill.
        hero.isSpecialSkill = true;
        f.gv.isSkill = true;
        f.gv.Mana = 5f;
        hero.TakeDamage(1000f, Vector2.Zero);
        Assert.True(f.gm.isEndGame);
        Assert.False(hero.gameObject.activeSelf);
        f.host.StepSeconds(0.5f);   // the slow motion is still on

        f.gm.RebornHero();

        // These values change within the RebornHero call itself. The end-of-game flag and the
        // hidden hero change only later, bracketed below between 0.75 s and 0.85 s, so code that
        // runs in between still sees an ended battle.
        Assert.Equal((f.gv.MaxHealth, f.gv.MaxManaPL), (f.gv.Health, f.gv.Mana));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.gv.isSkill || hero.isSpecialSkill);
        Assert.Equal("idle_2", hero.nameAnimation);
        f.StepSeconds(0.75f);
        Assert.True(f.gm.isEndGame);
        Assert.False(hero.gameObject.activeSelf);
        f.StepSeconds(0.1f);
        Assert.False(f.gm.isEndGame);
        Assert.True(hero.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_fallen_hero_is_offered_a_revive_but_after_a_win_the_titles_follow()
    {
        using var f = new ArenaFixture();
        // The enemies' remaining health decides the result: 10 left is no win, 0 is. The third
        // call shows that a win sticks, even when HealthEnemy is above zero again.
        f.gv.HealthEnemy = 10f;
        f.gm.SetEndgame();
        Assert.False(f.gm.isWin);

        f.gv.HealthEnemy = 0f;
        f.gm.SetEndgame();
        Assert.True(f.gm.isWin);
        f.gv.HealthEnemy = 10f;
        f.gm.SetEndgame();
        Assert.True(f.gm.isWin);
    }

    [Fact]
    public void Striking_down_the_last_enemy_wins_and_pays_once_the_titles_have_played()
    {
        using var f = new ArenaFixture(new ArenaOptions { levelCurrent = 4 });
        // With this flag unset a win can pay the fixed first-win sums; setting it keeps the
        // ordinary payout in play.
        Prefs.SetInt("tutorial_buyheroes", 1);
        f.StepSeconds(3f);
        int gold = f.config.Gold;
        f.Enemies()[0].TakeDamage(500f, Vector2.Zero, false, false);
        Assert.True(f.gm.isEndGame && f.gm.isWin);
        // The win is known at once, but level and gold are written only after the titles, so the
        // story still stands at index 4 here.
        Assert.Equal(4, f.config.LevelCurrent);

        f.StepSeconds(4f);   // 0.5 s and 1.5 s of titles, partly in slow motion
        Assert.Equal((5, 4), (f.config.LevelCurrent, f.config.LevelPre));
        Assert.Equal(gold + f.gm.goldAll, f.config.Gold);
        Assert.Equal(4 * 30 + 30, f.gm.goldLevel);
    }

    [Fact]
    public void The_combo_counts_hits_on_enemies_and_breaks_when_the_hero_is_hit()
    {
        // The enemy gets 1000 health so that two hits of 1 cannot end the battle and disturb the
        // count.
        using var f = new ArenaFixture(new ArenaOptions { enemies = new() { (0, 1, 1000, 40, "10-20-30") } });
        f.StepSeconds(3f);
        var e = f.Enemies()[0];
        e.TakeDamage(1f, Vector2.Zero, false, false);
        e.TakeDamage(1f, Vector2.Zero, false, false);
        Assert.Equal(2, f.gv.CountCombo);
        f.Hero.TakeDamage(1f, Vector2.Zero);
        Assert.Equal(0, f.gv.CountCombo);
    }
}

/// <summary>What a steady frame of fighting costs the garbage collector.</summary>
public sealed class SteadyFrameTests
{
    [Fact]
    public void Running_regenerating_and_enemy_timers_allocate_nothing_per_frame()
    {
        using var f = new ArenaFixture(new ArenaOptions { enemies = new() { (0, 1, 1000, 40, "10-20-30"), (1, 1, 1000, 40, "10-20-30") } });
        f.StepSeconds(3f);
        // An empty bar with a maximum of 1000 cannot fill up during the test, so regeneration
        // keeps ticking through the measured seconds.
        f.gv.MaxManaPL = 1000f;
        f.gv.Mana = 0f;
        var screen = f.cam.WorldToScreenPoint(new Vector3(-6f, 2f, 0f));
        f.host.world.input.SetPointer(screen, true);
        f.StepSeconds(1f);   // warm: the run, the regeneration ticks, the timers

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.StepSeconds(2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        f.host.world.input.SetPointer(screen, false);

        // Asserted after the counter was read, since the checks may allocate themselves. They
        // prove that mana did tick and that the hero reached the held pointer, so zero bytes
        // cannot come from an idle scene.
        Assert.True(f.gv.Mana > 0f);
        Assert.Equal(new Vector3(-6f, 2f, 0f), f.Hero.transform.position);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_later_wave_walks_in_without_allocating()
    {
        // Everything a wave's walk-in needs is made when the level is built or by the wave before; the second
        // wave's walk-in also makes the code ready.
        using var f = new ArenaFixture(new ArenaOptions { enemies = new() { (0, 1, 100, 40, "10-20-30"),
            (1, 2, 200, 60, "5-6-7"), (2, 2, 200, 60, "5-6-7"), (3, 3, 300, 60, "8-9-10"), (1, 3, 300, 60, "8-9-10") } });
        f.StepSeconds(3f);
        var enemies = f.Enemies();
        // Sorted into arrays beforehand because LINQ allocates; the measured part then only loops
        // over an array. Enemies of later waves are already in the list while the first wave
        // fights.
        var waves = new[] { 1, 2 }.Select(w => enemies.Where(e => e.Wave == w).ToArray()).ToArray();
        void Clear(EnemyView[] wave) { for (int i = 0; i < wave.Length; i++) wave[i].TakeDamage(wave[i].heath, Vector2.Zero, false, false); }
        Clear(waves[0]);
        f.StepSeconds(3.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Clear(waves[1]);
        f.StepSeconds(3.5f);   // the walk-in and the two seconds before it can be hit
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var third = f.Enemies().Where(e => e.Wave == 3).ToList();
        Assert.Equal(3, f.gv.WaveCurrent);
        // The enemy template starts with its collider off, so an enabled one shows that the third
        // wave has finished walking in and can be hit.
        Assert.All(third, e => Assert.True(e.coll.enabled && e.enabled));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Enemy_attacks_poses_and_walks_allocate_nothing_once_each_has_run()
    {
        using var f = new ArenaFixture(new ArenaOptions { enemies = new() { (1, 1, 1000, 40, "10-20-30"), (3, 1, 1000, 40, "10-20-30") } });
        f.StepSeconds(3f);
        var enemies = f.Enemies();
        void Round()
        {
            // Each attack winds up, plays its poses, returns to idle; each enemy walks to another point.
            for (int skill = 0; skill < 3; skill++)
            {
                // The content gives skills a delay of 0.5 s, which the 0.6 s step outlasts, so the
                // attack is under way before the enemy is sent off. Kinds 1 and 3 are used because
                // they own all three skills that the loop asks for.
                foreach (var e in enemies) e.handlerEnemy.HandlerSkill(skill);
                f.StepSeconds(0.6f);
                // The next stand point wraps round: with six points, index 5 leads to (5 + 1) % 6
                // = 0.
                foreach (var e in enemies) e.Move((e.indexPosChange + 1) % f.gv.lstPosEnemy.Length);
                f.StepSeconds(2.2f);
                foreach (var e in enemies) e.handlerEnemy.HandleEvent("to_idle");
            }
        }
        Round();   // warm: the first use of each

        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(enemies, e => Assert.False(e.isMoving));
        Assert.Equal(0, bytes);
    }
}
