/*
 * Checks the flight and life of two special skills, the Sunwave beam and the dragon. Their angle
 * and line calculations are tested directly as static methods with plain numbers. The rest
 * instantiates a template built in code into a SkillArena and steps time to known moments. Hero
 * and enemy are added before the skill, because it takes its aim or quarry from them once it runs,
 * and leaving them out exercises the fallback.
 */
namespace Stickstorm.Game.Tests.Skills;

public class BeamTests
{
    /// <summary>
    /// Straight left comes out as -180, not 180. An enemy exactly on the hero gives no direction,
    /// and the beam then points straight up at 90.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(0f, 5f, 90f)]
    [InlineData(0f, -5f, -90f)]
    [InlineData(-5f, 0f, -180f)]
    [InlineData(3f, 3f, 45f)]
    [InlineData(3f, -3f, -45f)]
    [InlineData(0f, 0f, 90f)]
    public void The_beam_turns_towards_the_enemy_counter_clockwise_from_the_right(float dx, float dy, float expected)
    {
        var hero = new Vector3(-4f, 1f, 0f);
        float aim = Sunwave.AimBetween(hero, hero + new Vector3(dx, dy, 0f));
        Assert.True(float.IsFinite(aim));
        Assert.Equal(expected, aim, 3);
    }

    /// <summary>
    /// The order of the children matters: the line is added after the glow, and the growth test
    /// fetches it as child 1. The line uses local space, so its points turn with the beam. farZ is
    /// the depth its far end starts at.
    /// </summary>
    static GameObject BeamTemplate(SkillArena a, bool collider, float farZ = 0f) =>
        a.Template("Beam", Tags.PlayerSkillSpecial1, go =>
        {
            go.AddComponent<InforDameSkill>();
            if (collider) go.AddComponent<BoxCollider2D>().size = new Vector2(2f, 0.5f);
            go.AddComponent<Sunwave>();
            new GameObject("glow").transform.SetParent(go.transform, false);
            var lineGo = new GameObject("line");
            lineGo.transform.SetParent(go.transform, false);
            var line = lineGo.AddComponent<LineRenderer>();
            line.useWorldSpace = false;
            line.startWidth = line.endWidth = 0.45f;
            line.SetPosition(1, new Vector3(0f, 0f, farZ));
        });

    /// <summary>
    /// From depth 0 the line grows 15 steps of 1.2, to 18. A far end that starts at 20 is already
    /// long enough and takes no step, yet the beam must still thin and end on time.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 15)]
    [InlineData(false, 0f, 15)]
    [InlineData(true, 20f, 0)]
    public void The_beam_grows_holds_and_thins_away_with_or_without_its_collider_and_ends_at_1_2_s(bool collider, float farZ, int steps)
    {
        using var a = new SkillArena();
        a.AddHero(new Vector3(-5f, 0f, 0f));
        a.AddEnemy(new Vector3(3f, 0f, 0f));
        // It is created turned by 33 degrees, so the angle of 0 checked below can only come from
        // aiming at the enemy, which is at the same height.
        var beam = EngineObject.Instantiate(BeamTemplate(a, collider, farZ), new Vector3(-4f, 0f, 0f), new Vector3(0f, 0f, 33f));
        var wave = beam.GetComponent<Sunwave>();
        var line = beam.transform.GetChild(1).gameObject.GetComponent<LineRenderer>();

        a.Wait(0.5f);
        Assert.Equal(0f, beam.transform.eulerAngles.Z);
        Assert.Equal(steps, wave.GrowSteps);
        var far = line.GetPosition(1);
        // Each step adds the same 1.2 to x as to z, so x must equal the gain in depth.
        Assert.Equal(farZ + steps * 1.2f, far.Z, 3);
        if (steps > 0) Assert.Equal(far.Z - farZ, far.X, 3);
        if (collider) Assert.Equal(steps > 0 ? 12f : 0f, beam.GetComponent<BoxCollider2D>().offset.X);

        a.Wait(0.6f);
        Assert.True(wave.Faded);
        Assert.True(line.endWidth <= 0f);
        Assert.Equal(line.endWidth, line.startWidth);
        // At 1.1 s the line has no width left but the object still exists. By 1.25 s it must be
        // gone, which brackets the end at 1.2 s.
        Assert.True(beam);
        a.Wait(0.15f);
        Assert.False(beam);
    }

    [Fact]
    public void A_beam_with_no_enemy_in_the_arena_points_straight_up()
    {
        using var a = new SkillArena();
        a.AddHero(new Vector3(-5f, 0f, 0f));
        var beam = EngineObject.Instantiate(BeamTemplate(a, true), new Vector3(-4f, 0f, 0f), Vector3.Zero);
        a.Step();
        Assert.Equal(90f, beam.transform.eulerAngles.Z);
    }
}

public class DragonTests
{
    /// <summary>
    /// The tag decides whose skill it is and isForBoss decides whom it hunts, so the two are set
    /// together.
    /// </summary>
    static GameObject DragonTemplate(SkillArena a, bool forBoss) =>
        a.Template("Dragon", forBoss ? Tags.EnemySkillSpecial : Tags.PlayerSkillSpecial2, go =>
        {
            go.AddComponent<InforDameSkill>();
            go.AddComponent<DragonSkillShot>().isForBoss = forBoss;
            var tail = new GameObject("tail");
            tail.transform.SetParent(go.transform, false);
            tail.AddComponent<TrailRenderer>();
        });

    /// <summary>
    /// The exit lies 4 units beyond the quarry in x, on the side away from the attacker: 2 + 4 = 6
    /// for the hero's dragon, -6 - 4 = -10 for the boss's.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 1f, 6f)]
    [InlineData(true, -6f, -1f, -10f)]
    public void The_dragon_leaves_past_its_quarry_and_is_removed_there(bool forBoss, float quarryX, float quarryY, float exitX)
    {
        using var a = new SkillArena();
        a.AddHero(new Vector3(-6f, -1f, 0f));
        a.AddEnemy(new Vector3(2f, 1f, 0f));
        var holder = new GameObject("holder");
        var dragon = EngineObject.Instantiate(DragonTemplate(a, forBoss), new Vector3(0f, 3f, 0f), Vector3.Zero, holder.transform);
        var d = dragon.GetComponent<DragonSkillShot>();

        a.Step();
        // The dragon detaches itself from its holder in its first frame, so moving or removing the
        // holder no longer affects it.
        Assert.Null(dragon.transform.parent);
        Assert.Equal(2, dragon.GetComponentInChildren<TrailRenderer>().sortingOrder);
        a.Wait(1.3f);
        // The waits straddle the end of the hunt: still hunting after 1.3 s, on the way out 0.15 s
        // later.
        Assert.False(d.isOut);
        var q = new Vector2(quarryX, quarryY);
        Assert.InRange(Vector2.Distance(new Vector2(d.target.X, d.target.Y), q), 0f, 5.5f);

        a.Wait(0.15f);
        Assert.True(d.isOut);
        Assert.Equal(exitX, d.posNew.X, 3);
        // The hero's dragon leaves on the line from the hero through the enemy; 4 units on from the enemy that is y = 2.
        if (!forBoss) Assert.Equal(2f, d.posNew.Y, 3);
        Assert.True(a.StepUntilGone(dragon, 3f));
    }

    [Fact]
    public void An_exit_line_that_stands_vertical_keeps_the_dragon_at_its_height()
    {
        // OnLine returns the height of the line through two points at a given x. The second call
        // has slope 2, so x = 4 gives 8. In the first both points share x = 1, no slope exists,
        // and the last argument comes back.
        Assert.Equal(3.5f, DragonSkillShot.OnLine(new Vector3(1f, 0f, 0f), new Vector3(1f, 4f, 0f), 5f, 3.5f));
        Assert.Equal(8f, DragonSkillShot.OnLine(new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 0f), 4f, 3.5f));

        using var a = new SkillArena();
        // Hero and enemy share x = 2, which brings the same vertical case about in a real flight.
        a.AddHero(new Vector3(2f, -3f, 0f));
        a.AddEnemy(new Vector3(2f, 1f, 0f));
        var dragon = EngineObject.Instantiate(DragonTemplate(a, false), new Vector3(0f, 0f, 0f), Vector3.Zero);
        var d = dragon.GetComponent<DragonSkillShot>();
        a.Wait(1.45f);
        Assert.True(d.isOut);
        Assert.True(float.IsFinite(d.posNew.Y));
        Assert.Equal(6f, d.posNew.X, 3);
    }

    /// <summary>
    /// From 170 towards about -174.29 the short way is 15.71 forward, and 185.71 wraps to -174.29.
    /// From -170 to 174.29 half the turn is 7.855 back, giving -177.855. An offset of zero or
    /// nearly zero keeps the heading, and a fraction of 3 counts as 1, so the turn stops at 90
    /// without overshooting.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0.5f, 45f)]
    [InlineData(170f, -1f, -0.1f, 1f, -174.29f)]
    [InlineData(-170f, -1f, 0.1f, 0.5f, -177.855f)]
    [InlineData(30f, 0f, 0f, 0.5f, 30f)]
    [InlineData(30f, 1e-9f, 0f, 0.5f, 30f)]
    [InlineData(30f, 0f, 5f, 3f, 90f)]
    public void The_dragon_turns_the_short_way_and_keeps_its_heading_on_its_point(float current, float dx, float dy, float fraction, float expected)
    {
        float r = DragonSkillShot.TurnTowards(current, dx, dy, fraction);
        Assert.True(float.IsFinite(r));
        Assert.InRange(r, expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void A_dragon_that_comes_within_half_a_unit_of_its_point_picks_a_new_one_that_frame()
    {
        using var a = new SkillArena();
        a.AddEnemy(new Vector3(2f, 1f, 0f));
        var dragon = EngineObject.Instantiate(DragonTemplate(a, false), new Vector3(0f, 0f, 0f), Vector3.Zero);
        var d = dragon.GetComponent<DragonSkillShot>();
        a.Wait(0.1f);
        int picked = d.TargetsPicked;
        // A long timer and no speed rule out the other ways to a new point, so only the distance
        // of 0.3 can cause the pick. The timer going back to 0.5 shows that a pick also restarts
        // it.
        d.timeToReachTarget = 100f;
        d.currentSpeed = 0f;
        d.target = dragon.transform.position + new Vector3(0.3f, 0f, 0f);
        a.Step();
        Assert.Equal(picked + 1, d.TargetsPicked);
        Assert.Equal(0.5f, d.timeToReachTarget);
    }

    [Fact]
    public void With_its_quarry_gone_the_dragon_hunts_around_the_camera()
    {
        using var a = new SkillArena();
        // The camera stands off the origin so that the x range, centred near 5 units left of it,
        // cannot be met by a dragon hunting around the origin.
        a.cam.transform.position = new Vector3(10f, 0f, 0f);
        var dragon = EngineObject.Instantiate(DragonTemplate(a, false), Vector3.Zero, Vector3.Zero);
        var d = dragon.GetComponent<DragonSkillShot>();
        for (int i = 0; i < 30; i++)
        {
            a.Step();
            if (d.TargetsPicked == 0) continue;
            Assert.InRange(d.target.X, 10f - 5f - 3.26f, 10f - 5f + 2.5f);
            Assert.InRange(d.target.Y, -4f, 3f);
            Assert.Equal(MathF.Round(d.target.Y), d.target.Y);
        }
        // The loop skips frames before the first pick, so without this check it could pass having
        // tested nothing.
        Assert.True(d.TargetsPicked > 0);
    }
}
