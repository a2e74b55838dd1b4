/*
 * Checks how skill shots fly, grow, clash and end, by running the real components in a SkillArena
 * that the test steps by hand. A typical test builds a template, makes a copy through the pool or
 * by Instantiate, launches it if needed, then waits and reads its position, scale or existence.
 * Time passes only through Step and Wait, so what is read straight after a spawn or cast shows the
 * state before the next frame. Pool tests also compare references and free counts, to tell a copy
 * given back from one destroyed.
 */
namespace Stickstorm.Game.Tests.Skills;

public class SingleShotTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_height_curve_peaks_at_the_shot_offset_and_lands_back_by_curve_time_0_3(int id)
    {
        // The expected offsets hold for this yMax: id 0 stays level, 4 and 8 have fixed offsets,
        // and 9 falls through to yMax itself. For id 4 the curve therefore tops out at 1 + 2.8 =
        // 3.8.
        const float y0 = 1f, yMax = 1.3f;
        float offset = SkillSingleNew.OffsetFor(id, yMax);
        Assert.Equal(id switch { 0 => 0f, 4 => 2.8f, 8 => -2.8f, _ => yMax }, offset);

        Assert.Equal(y0, SkillSingleNew.CurveY(y0, offset, 0f));
        Assert.Equal(y0 + offset, SkillSingleNew.CurveY(y0, offset, 0.1f), 5);
        // No tolerance here: the curve must end on exactly y0 and stay there afterwards, or a shot
        // would finish slightly off its launch height.
        Assert.Equal(y0, SkillSingleNew.CurveY(y0, offset, 0.3f));
        Assert.Equal(y0, SkillSingleNew.CurveY(y0, offset, 0.9f));
        // Eased, not straight: a quarter of the way to the peak in time is less than a quarter in height.
        if (offset != 0f) Assert.InRange((SkillSingleNew.CurveY(y0, offset, 0.025f) - y0) / offset, 0.1f, 0.2f);
        // Sampling the whole curve catches an overshoot that the fixed points miss. With id 8 the
        // offset is negative, so the allowed band is -1.8 to 1, hence the Min and Max.
        for (float d = 0f; d <= 1f; d += 0.01f)
        {
            float y = SkillSingleNew.CurveY(y0, offset, d);
            Assert.InRange(y, MathF.Min(y0, y0 + offset) - 1e-5f, MathF.Max(y0, y0 + offset) + 1e-5f);
        }
    }

    [Fact]
    public void The_shot_eases_twenty_units_right_by_curve_time_0_5_and_stays()
    {
        Assert.Equal(-5f, SkillSingleNew.CurveX(-5f, 0f));
        // Half the time gives half the distance, -5 + 10 = 5, so the easing is symmetric about its
        // middle.
        Assert.Equal(5f, SkillSingleNew.CurveX(-5f, 0.25f), 4);
        Assert.Equal(15f, SkillSingleNew.CurveX(-5f, 0.5f));
        Assert.Equal(15f, SkillSingleNew.CurveX(-5f, 0.8f));
    }

    static GameObject Shot(SkillArena a, float speed) =>
        a.Template("Shot", Tags.PlayerSkillSingle, go => go.AddComponent<SkillSingleNew>().Speed = speed);

    [Fact]
    public void A_launched_shot_flies_its_curves_once_per_physics_step_heading_along_its_path()
    {
        using var a = new SkillArena();
        a.Step();
        var shot = a.pool.Spawn(Shot(a, 60f), new Vector3(-5f, 0f, 0f));
        var single = shot.GetComponent<SkillSingleNew>();
        single.Skill(4);

        float peak = float.MinValue, lastX = -5f;
        bool rose = false, fell = false;
        while (single.IsFlying)
        {
            a.Step();
            var p = shot.transform.position;
            peak = MathF.Max(peak, p.Y);
            // X may stand still, as it does at the end of its curve, but must not go back.
            Assert.True(p.X >= lastX);
            lastX = p.X;
            float turn = shot.transform.eulerAngles.Z;
            Assert.True(float.IsFinite(turn));
            // The heading is read as a signed angle, so a climb gives a positive turn and a
            // descent a negative one. The one degree margin keeps level flight from counting as
            // either.
            rose |= turn > 1f;
            fell |= turn < -1f;
        }
        // One decimal only, because the height is sampled once per step and the steps need not
        // land on the exact top.
        Assert.Equal(2.8f, peak, 1);
        Assert.True(rose && fell);
        // The end point is exact: -5 + 20 = 15 across, and the height curve is back at its start.
        Assert.Equal(new Vector3(15f, 0f, 0f), shot.transform.position);
    }

    [Fact]
    public void A_shot_launched_in_a_long_frame_flies_faster_for_its_whole_life()
    {
        using var a = new SkillArena();
        var template = Shot(a, 60f);
        // A normal step comes first because the launch takes its rate from the current frame's
        // length: 60 × 1/60 = 1 here, and 60 × 0.05 = 3 for the second shot.
        a.Step();
        var normal = a.pool.Spawn(template, Vector3.Zero).GetComponent<SkillSingleNew>();
        normal.Skill(0);
        a.host.Step(0.05f);
        var fast = a.pool.Spawn(template, Vector3.Zero).GetComponent<SkillSingleNew>();
        fast.Skill(0);
        // The first shot has already flown through the long frame, so its curve time is noted here
        // and subtracted. Both shots are then compared over the same 0.2 s.
        float n0 = normal.CurveTime;
        a.Wait(0.2f);
        // Launched at 1/60 s per frame the rate is 1 per second; launched in the 0.05 s frame it is 3.
        Assert.Equal(3f, fast.CurveTime / (normal.CurveTime - n0), 1);
    }

    [Fact]
    public void A_shot_that_does_not_move_keeps_its_heading_instead_of_a_NaN_turn()
    {
        using var a = new SkillArena();
        // With a speed of 0 the curve time does not advance, so there is no movement to take a
        // direction from and the spawn angle of 12 must remain.
        var shot = a.pool.Spawn(Shot(a, 0f), Vector3.Zero, new Vector3(0f, 0f, 12f));
        shot.GetComponent<SkillSingleNew>().Skill(2);
        a.Wait(0.3f);
        Assert.Equal(12f, shot.transform.eulerAngles.Z);
        Assert.Equal(Vector3.Zero, shot.transform.position);
    }

    [Fact]
    public void The_shot_goes_back_to_the_pool_two_seconds_after_launch_and_allocates_nothing_in_flight()
    {
        using var a = new SkillArena();
        var template = Shot(a, 30f);
        a.Step();
        var first = a.pool.Spawn(template, Vector3.Zero);
        first.GetComponent<SkillSingleNew>().Skill(1);
        // Slightly more than the two second life, to leave room for the frame in which the shot is
        // given back.
        a.Wait(2.05f);
        Assert.False(first.activeSelf);
        Assert.Equal(1, a.pool.CountFree(template));

        var again = a.pool.Spawn(template, Vector3.Zero);
        Assert.Same(first, again);
        again.GetComponent<SkillSingleNew>().Skill(5);
        // These steps keep the one-time costs of the launch and the first frames out of the
        // measurement.
        a.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.Step(30);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that the 30 measured steps, about half a second, were spent in flight; an idle
        // shot would allocate nothing either.
        Assert.True(again.GetComponent<SkillSingleNew>().IsFlying);
        Assert.Equal(0, bytes);
    }
}

public class KiBlastTests
{
    /// <summary>
    /// Builds a ball by hand under a holder, with no pool involved, so a test can see whether a
    /// throw removes the parent too. The fields are set before the first step, so growth starts
    /// with them in place.
    /// </summary>
    static (GameObject holder, KiBlastSkill ball) Ball(SkillArena a, float maxScale, bool brontar = false)
    {
        var holder = new GameObject("Held");
        var go = new GameObject("Ball");
        go.transform.SetParent(holder.transform, false);
        go.transform.localScale = new Vector3(0.3f);
        var ki = go.AddComponent<KiBlastSkill>();
        ki.maxScale = maxScale;
        ki.isForBrontar = brontar;
        return (holder, ki);
    }

    /// <summary>
    /// The targets run from 0.3 in steps of 0.04 while they are below the maximum. For 1.0 the last
    /// one is 0.3 + 17 × 0.04 = 0.98, since the next, 1.02, is past it. A maximum of 0.3 or less
    /// leaves no step to take, which NaN marks.
    /// </summary>
    [Theory]
    [InlineData(0.3f, float.NaN)]
    [InlineData(0.1f, float.NaN)]
    [InlineData(1.0f, 0.98f)]
    // Nine steps of 0.04 in single precision stop just short of 0.5 and take one more.
    [InlineData(0.5f, 0.5f)]
    public void A_ball_grows_in_steps_until_its_target_reaches_the_maximum(float maxScale, float lastTarget)
    {
        using var a = new SkillArena();
        var (_, ki) = Ball(a, maxScale);
        a.Wait(1f);
        if (float.IsNaN(lastTarget))
        {
            Assert.True(float.IsNaN(ki.LastTarget));
            Assert.Equal(0.3f, ki.transform.localScale.X);
        }
        else
        {
            Assert.Equal(lastTarget, ki.LastTarget, 4);
            Assert.Equal(lastTarget, ki.transform.localScale.X, 4);
            // The value inc is already the next target, one step beyond LastTarget, and growth
            // stops once it reaches the maximum.
            Assert.True(ki.inc >= maxScale);
        }
    }

    /// <summary>Tarkon's special-2 ball, made and thrown as a cast does; the thrown copy goes back to the pool.</summary>
    static (GameObject held, KiBlastSkill ki) CastAndThrow(SkillArena a, GameObject template, bool throwIt = true)
    {
        // Only slot 3 is filled, as that is the one the cast below asks for.
        a.spawner.lstSkillTarkon = new[] { null, null, null, template };
        a.spawner.ActionSkill1(1, 3, new Vector3(-4f, 0f, 0f), Vector3.Zero, 0f, 0f, 1f, 0f, 0);
        var held = a.spawner.obj;
        var ki = held.GetComponentInChildren<KiBlastSkill>();
        // Long enough for the ball to finish growing, which the caller checks through inc.
        a.Wait(0.5f);
        if (throwIt)
        {
            ki.StartMove(new Vector3(6f, 1f, 0f));
            Assert.True(a.StepUntilGone(held, KiBlastSkill.ThrowTime + 0.1f));
        }
        return (held, ki);
    }

    static GameObject HeldBallTemplate(SkillArena a) =>
        a.world.BuildTemplate(() => Stickstorm.Game.Templates.SkillTemplates.BuildHeroSkill(1, 3));

    [Fact]
    public void A_held_ball_reused_from_the_pool_starts_over_as_a_new_one()
    {
        using var a = new SkillArena();
        a.AddHero(new Vector3(-5f, 0f, 0f));
        var template = HeldBallTemplate(a);
        a.Step();
        var (first, firstKi) = CastAndThrow(a, template);
        Assert.True(firstKi.inc >= firstKi.maxScale);
        // One free copy means the next cast has a copy to reuse and need not make one.
        Assert.Equal(1, a.pool.CountFree(template));

        a.spawner.ActionSkill1(1, 3, new Vector3(-4f, 0f, 0f), Vector3.Zero, 0f, 0f, 1f, 0f, 0);
        var again = a.spawner.obj;
        Assert.Same(first, again);
        Assert.Same(again, a.playerView.skill);
        Assert.Equal(new Vector3(-4f, 0f, 0f), again.transform.position);
        // These are read before any step, so the cast itself must clear what the first throw left
        // behind; waiting for the next frame would be too late.
        Assert.False(firstKi.Thrown);
        Assert.True(float.IsNaN(firstKi.LastTarget));
        Assert.Equal(KiBlastSkill.StartScale, firstKi.inc);
        Assert.Equal(KiBlastSkill.StartScale, firstKi.transform.localScale.X);
        // It grows again from the start on the next frame, as a new copy would, and its second throw gives it back.
        a.Step();
        Assert.Equal(KiBlastSkill.StartScale, firstKi.LastTarget, 4);
        a.Wait(0.5f);
        Assert.True(firstKi.inc >= firstKi.maxScale);
        firstKi.StartMove(new Vector3(6f, -1f, 0f));
        Assert.False(a.Gone(again));
        Assert.True(a.StepUntilGone(again, KiBlastSkill.ThrowTime + 0.1f));
        // The second throw has another target height than the first, so a target left over from
        // the first would show here. The copy keeps its position after going back to the pool.
        Assert.Equal(new Vector3(6f, -1f, 0f), again.transform.position);
        // Still one: the copy was given back once, not entered twice.
        Assert.Equal(1, a.pool.CountFree(template));
    }

    public enum SecondBall { New, Reused, WokenAhead }

    [Theory]
    [InlineData(SecondBall.New)]
    [InlineData(SecondBall.Reused)]
    [InlineData(SecondBall.WokenAhead)]
    public void A_cast_ball_draws_its_glow_once_from_the_battle_random_source_however_it_was_made(SecondBall how)
    {
        using var a = new SkillArena();
        a.AddHero(new Vector3(-5f, 0f, 0f));
        var template = HeldBallTemplate(a);
        a.Step();
        var (first, _) = CastAndThrow(a, template);
        // New: the first copy is gone, so the cast makes one. Woken ahead: the first is gone and, as the fight's
        // start does, a sleeping copy was woken before the cast (it must draw nothing then).
        if (how != SecondBall.Reused) EngineObject.Destroy(first);
        a.Step();
        // Seeded only after the first cast and the destroy are over, so that just the second
        // ball's draws count.
        a.world.random = new System.Random(5);
        if (how == SecondBall.WokenAhead) a.pool.Prewarm(template, 1, awake: true);
        a.spawner.ActionSkill1(1, 3, new Vector3(-4f, 0f, 0f), Vector3.Zero, 0f, 0f, 1f, 0f, 0);
        // Makes sure each case really took its intended path, or the draw count below would prove
        // nothing about it.
        Assert.Equal(how == SecondBall.Reused, ReferenceEquals(first, a.spawner.obj));

        // A new ball has always drawn one value for its glow's pulse, at the moment it is made.
        var expected = new System.Random(5);
        expected.Next(0, 16777217);
        // The two sources agree on the next value only if the cast moved the battle's one on by a
        // single draw. None or two would leave it at another place in the sequence.
        Assert.Equal(expected.Next(0, int.MaxValue), Rng.Range(0, int.MaxValue));
    }

    [Fact]
    public void Brontar_balls_wait_for_the_fast_growth_and_the_throw_removes_the_whole_object_on_arrival()
    {
        using var a = new SkillArena();
        var (holder, ki) = Ball(a, 1.5f, brontar: true);
        // A Brontar ball must not grow by itself, so its scale is still the 0.3 it was built with.
        a.Wait(0.3f);
        Assert.Equal(0.3f, ki.transform.localScale.X);

        ki.ScaleObject();
        ki.StartMove(new Vector3(7f, 0f, 0f));
        a.Wait(0.2f);
        Assert.Equal(1.5f, ki.inc, 4);
        // Fast growth goes in steps of 0.2: from 0.3 the last target below 1.5 is 1.3, and inc
        // then stands at 1.5.
        Assert.Equal(1.3f, ki.LastTarget, 4);
        a.Wait(0.45f);
        // Checked 0.65 s after the throw and again at 0.75 s, so the arrival is pinned between the
        // two. The holder goes with the ball, not the ball alone.
        Assert.True(holder);
        a.Wait(0.1f);
        Assert.False(holder);
    }
}

public class StraightShotTests
{
    [Fact]
    public void An_aimed_shot_with_both_flags_flies_to_the_middle_of_the_arena_and_ends_there()
    {
        using var a = new SkillArena();
        var template = a.Template("Aimed", setup: go =>
        {
            var t = go.AddComponent<SkillTarget>();
            t.isDown = true; t.isSkillRight = true; t.timeBasic = 0.1f;
        });
        // The start is 10 units from the middle (6 and 8 are the sides of a right triangle), so at
        // 0.1 s per unit the flight takes 1 s, between the two checks below.
        var shot = EngineObject.Instantiate(template, new Vector3(6f, 8f, 0f), Vector3.Zero);
        var aim = shot.GetComponent<SkillTarget>();
        a.Wait(0.95f);
        Assert.True(shot);
        Assert.Equal(Vector2.Zero, aim.Target);
        a.Wait(0.1f);
        Assert.False(shot);
    }

    /// <summary>
    /// Each row gives shot, hero and expected height. In the first the line falls 0.5 per unit, so
    /// -7.395 is its height at x = -14.79, well past the hero at 0.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float> AimCases => new()
    {
        { new Vector2(10f, 5f), new Vector2(0f, 0f), -7.395f },
        { new Vector2(4f, 2f), new Vector2(-6f, 2f), 2f },
        // Straight above the hero: no line through both at the edge, so the hero's height.
        { new Vector2(-6f, 5f), new Vector2(-6f, -1f), -1f },
        { new Vector2(-6f, -1f), new Vector2(-6f, -1f), -1f },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void A_shot_aimed_at_the_hero_heads_on_past_him_to_the_arena_edge(Vector2 shot, Vector2 hero, float expectedY)
    {
        float y = SkillTarget.AimedY(shot, hero);
        Assert.True(float.IsFinite(y));
        Assert.Equal(expectedY, y, 3);
    }

    [Fact]
    public void Side_and_downward_shots_aim_beyond_the_edges_of_the_view()
    {
        using var a = new SkillArena();
        a.cam.transform.position = new Vector3(1f, 0.5f, 0f);
        // Half the view height of 10 times the aspect gives a half width of about 8.89, so with
        // the camera at x = 1 the left edge is near -7.89.
        float left = 1f - 0.5f * 10f * (1280f / 720f);
        var side = a.Template("Side", setup: go => go.AddComponent<SkillTarget>().isSkillRight = true);
        var down = a.Template("Down", setup: go => go.AddComponent<SkillTarget>().isDown = true);
        // One coordinate of each target varies from copy to copy, so many copies are made and that
        // coordinate is checked against a range, the other against a fixed value.
        for (int i = 0; i < 20; i++)
        {
            var s = EngineObject.Instantiate(side, new Vector3(5f, 0f, 0f), Vector3.Zero);
            var d = EngineObject.Instantiate(down, new Vector3(5f, 0f, 0f), Vector3.Zero);
            a.Step();
            var ts = s.GetComponent<SkillTarget>().Target;
            Assert.Equal(left - 4f, ts.X, 4);
            Assert.Equal(MathF.Round(ts.Y), ts.Y);
            Assert.InRange(ts.Y, -8f, 7f);
            var td = d.GetComponent<SkillTarget>().Target;
            Assert.Equal(0.5f - 5f - 4f, td.Y, 4);
            Assert.InRange(td.X, left - 5f, 0f);
        }
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(3f, -1f)]
    [InlineData(-0.5f, 1f)]
    public void A_swaying_shot_travels_towards_the_middle_and_ends_after_two_seconds(float startX, float direction)
    {
        using var a = new SkillArena();
        var template = a.Template("Sway", setup: go =>
        {
            var s = go.AddComponent<SinWaveShot>();
            s.magnitude = 0.5f;
        });
        var shot = EngineObject.Instantiate(template, new Vector3(startX, 1f, 0f), Vector3.Zero);
        a.Wait(1f);
        var wave = shot.GetComponent<SinWaveShot>();
        // The direction is settled by the starting side and then kept: from 3 the shot goes left
        // at 5 units per second, passes the middle and is at -2 after one second.
        Assert.Equal(startX + direction * 5f, wave.pos.X, 1);
        // The field pos is the path without the sway, so its height stays at 1 while the transform
        // moves up to 0.5 either side.
        Assert.Equal(1f, wave.pos.Y);
        Assert.InRange(shot.transform.position.Y, 0.5f - 1e-4f, 1.5f + 1e-4f);
        a.Wait(1.05f);
        Assert.False(shot);
    }

    /// <summary>
    /// The last row keeps its facing: it runs left like an enemy's shot, but its scale is not
    /// mirrored.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f, 2f)]
    [InlineData(false, false, -1f, -2f)]
    [InlineData(false, true, -1f, 2f)]
    public void A_straight_shot_runs_right_for_the_hero_and_left_for_an_enemy(bool isPlayer, bool keepFacing, float direction, float scaleX)
    {
        using var a = new SkillArena();
        var template = a.Template("Wave", setup: go =>
        {
            go.transform.localScale = new Vector3(2f, 1f, 1f);
            var w = go.AddComponent<WaveLinearShot>();
            w.isPlayer = isPlayer;
            w.notChangeScale = keepFacing;
            w.MoveSpeed = 4f;
        });
        var shot = a.pool.Spawn(template, Vector3.Zero);
        a.Wait(0.5f);
        Assert.Equal(2f * direction, shot.transform.position.X, 1);
        Assert.Equal(scaleX, shot.transform.localScale.X);

        // A reused copy starts from its template's facing, not from the mirrored one.
        a.pool.Despawn(shot);
        var again = a.pool.Spawn(template, Vector3.Zero);
        Assert.Same(shot, again);
        a.Step();
        // Mirroring flips the sign, so a copy that began at the old -2 would come out at +2 and
        // fail the second row.
        Assert.Equal(scaleX, again.transform.localScale.X);
    }

    [Fact]
    public void A_sliding_shot_moves_along_its_own_left_until_its_bound()
    {
        using var a = new SkillArena();
        var go = new GameObject("Slide");
        go.transform.position = new Vector3(0f, 0f, 0f);
        var m = go.AddComponent<MoveLinearShot>();
        m.moveSpeed = 10f;
        m.Maxx = -3f;
        a.Wait(1f);
        // The bound is tested after a move, so the shot may pass it by up to one frame's travel,
        // 10/60.
        Assert.InRange(go.transform.position.X, -3f - 10f / 60f - 1e-4f, -3f);
        Assert.Equal(0f, go.transform.position.Y);
    }

    [Fact]
    public void A_blast_unfolds_left_and_up_to_its_bounds_and_a_reused_copy_unfolds_again()
    {
        using var a = new SkillArena();
        var template = a.Template("Blast", setup: go => go.AddComponent<SkillScale>());
        var blast = a.pool.Spawn(template, Vector3.Zero);
        a.Step();
        // The width starts at 0.1 and runs down through zero to negative values, which is what
        // unfolds the blast to the left.
        Assert.InRange(blast.transform.localScale.X, -0.1f, 0.1f);
        a.Wait(1f);
        var s = blast.transform.localScale;
        // The allowed overshoot is one 0.02 s step at each axis's rate: 0.1 in width and 0.14 in
        // height.
        Assert.InRange(s.X, -3f - 5f * 0.02f - 1e-4f, -3f);
        Assert.InRange(s.Y, 1.3f, 1.3f + 7f * 0.02f + 1e-4f);

        a.pool.Despawn(blast);
        var again = a.pool.Spawn(template, Vector3.Zero);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0f), again.transform.localScale);
    }
}

public class ClashTests
{
    /// <summary>
    /// Columns are my damage, their damage, whether theirs is the hero's too, and the result. In
    /// the last row ownership overrides the greater damage.
    /// </summary>
    public static TheoryData<float, float, bool, ClashOutcome> Cases => new()
    {
        { 20f, 10f, false, ClashOutcome.Win },
        { 10f, 20f, false, ClashOutcome.Lose },
        { 15f, 15f, false, ClashOutcome.Both },
        { 20f, 10f, true, ClashOutcome.Ignored },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stronger_skill_flies_on_and_every_clash_flash_is_removed(float mine, float theirs, bool theirsIsHeros, ClashOutcome expected)
    {
        using var a = new SkillArena();
        a.spawner.lstHit_EnemyByArko = new[] { a.Template("Flash") };
        // Only this shot carries the clash component, so it settles the fate of both sides and
        // makes the one flash.
        var heroShot = a.CarrierTemplate("Mine", Tags.PlayerSkillMulti, setup: go =>
        {
            go.AddComponent<CircleCollider2D>().radius = 0.5f;
            go.AddComponent<SkillCollisioControl>();
        });
        var enemyShot = a.CarrierTemplate("Theirs", Tags.EnemySkillSingle, isForPlayer: theirsIsHeros, setup: go => go.AddComponent<CircleCollider2D>().radius = 0.5f);
        var m = EngineObject.Instantiate(heroShot, Vector3.Zero, Vector3.Zero);
        var t = EngineObject.Instantiate(enemyShot, new Vector3(0.4f, 0f, 0f), Vector3.Zero);
        m.GetComponent<InforDameSkill>().damage = mine;
        t.GetComponent<InforDameSkill>().damage = theirs;

        Assert.Equal(expected, SkillCollisioControl.Judge(m.GetComponent<InforDameSkill>(), t.GetComponent<InforDameSkill>()));
        a.Wait(0.05f);
        // Both satisfies neither this test nor the next, so in a draw the two shots must be gone.
        Assert.Equal(expected is ClashOutcome.Win or ClashOutcome.Ignored, (bool)m);
        Assert.Equal(expected is ClashOutcome.Lose or ClashOutcome.Ignored, (bool)t);
        Assert.Equal(expected == ClashOutcome.Ignored ? 0 : 1, a.Copies("Flash").Count);
        a.Wait(0.5f);
        Assert.Empty(a.Copies("Flash"));
    }

    [Theory]
    [InlineData(10f, 20f)]
    [InlineData(15f, 15f)]
    public void A_pooled_skill_that_loses_goes_back_to_the_pool(float mine, float theirs)
    {
        using var a = new SkillArena();
        var heroShot = a.CarrierTemplate("Mine", Tags.PlayerSkillSingle, setup: go =>
        {
            go.AddComponent<CircleCollider2D>();
            go.AddComponent<SkillCollisioControl>().isPooling = true;
        });
        var m = a.pool.Spawn(heroShot, Vector3.Zero);
        m.GetComponent<InforDameSkill>().damage = mine;
        var t = new GameObject("Theirs") { tag = Tags.EnemySkillMulti };
        t.AddComponent<CircleCollider2D>();
        t.AddComponent<InforDameSkill>().damage = theirs;

        a.Wait(0.05f);
        // Still existing but inactive and counted as free: the loser was given back, not
        // destroyed. Equal damage counts as a loss here too.
        Assert.True(m);
        Assert.False(m.activeSelf);
        Assert.Equal(1, a.pool.CountFree(heroShot));
    }

    [Fact]
    public void A_beaten_skill_that_is_part_of_a_larger_object_takes_the_whole_object_with_it()
    {
        using var a = new SkillArena();
        var m = new GameObject("Mine") { tag = Tags.PlayerSkillMulti };
        m.AddComponent<CircleCollider2D>();
        m.AddComponent<InforDameSkill>().damage = 50f;
        m.AddComponent<SkillCollisioControl>();
        var body = new GameObject("Orb");
        var head = new GameObject("Head") { tag = Tags.EnemySkillSpecial };
        // The collider and damage sit on the child, so removing only the object that was hit would
        // leave the body behind.
        head.transform.SetParent(body.transform, false);
        head.AddComponent<CircleCollider2D>();
        head.AddComponent<InforDameSkill>().damage = 5f;

        a.Wait(0.05f);
        Assert.True(m);
        Assert.False(body);
    }
}
