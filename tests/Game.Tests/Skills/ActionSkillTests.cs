namespace Stickstorm.Game.Tests.Skills;

public class ActionSkillTests
{
    static readonly Vector3 Hand = new(-5f, 1f, 0f);

    static AudioClip Beep() => new("beep", new float[4410], 44100);

    static GameObject FanTemplate(SkillArena a) =>
        a.CarrierTemplate("Fan", Tags.PlayerSkillSingle, setup: go =>
        {
            go.AddComponent<SkillSingleNew>();
            go.AddComponent<SkillCollisioControl>().isPooling = true;
            go.AddComponent<AudioSource>().clip = Beep();
            new GameObject("trail").transform.SetParent(go.transform, false);
            new GameObject("look").transform.SetParent(go.transform, false);
        });

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(7f)]
    public void Hero_1_single_shot_is_always_a_fan_of_five_pooled_copies_with_one_sound(float countAction)
    {
        using var a = new SkillArena();
        a.AddHero(Hand, levelTransform: 1);
        a.handler.dameSkillSingle = 10f;
        var template = FanTemplate(a);
        a.spawner.lstSkillTarkon = new[] { null, template };
        var backend = (NullAudioBackend)AudioSystem.Current.Backend;
        int playsBefore = backend.played.Count;

        a.spawner.ActionSkill1(1, 1, Hand, Vector3.Zero, 0f, 9f, countAction, 0f, 0);

        var shots = a.Copies("Fan");
        Assert.Equal(5, shots.Count);
        Assert.All(shots, s => Assert.True(a.pool.IsPooled(s)));
        Assert.Equal(1, backend.played.Count - playsBefore);
        // Level 1: 10 × 1.4².
        Assert.All(shots, s => Assert.Equal(10f * 1.4f * 1.4f, s.GetComponent<InforDameSkill>().damage, 4));
        var heights = shots.Select(s => s.GetComponent<SkillSingleNew>().yMax).OrderByDescending(y => y).ToArray();
        Assert.Equal(new[] { 2.6f, 1.3f, 0f, -1.3f, -2.6f }, heights, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void The_fan_spreads_up_then_down_and_its_copies_go_back_to_the_pool_for_the_next_cast()
    {
        using var a = new SkillArena();
        a.AddHero(Hand);
        var template = FanTemplate(a);
        a.spawner.lstSkillTarkon = new[] { null, template };

        a.spawner.ActionSkill1(1, 1, Hand, Vector3.Zero, 0f, 0f, 1f, 0f, 0);
        var shots = a.Copies("Fan");
        var offsets = shots.Select(s => s.GetComponent<SkillSingleNew>().Offset).ToArray();
        Assert.Equal(0f, offsets[0]);
        Assert.All(offsets[1..3], o => Assert.Contains(o, new[] { 0.5f, 1.2f, 1.9f, 2.8f }));
        Assert.All(offsets[3..5], o => Assert.Contains(o, new[] { -0.5f, -1.2f, -1.9f, -2.8f }));

        a.Wait(2.05f);
        Assert.Empty(a.Copies("Fan"));
        Assert.Equal(5, a.pool.CountFree(template));

        a.spawner.ActionSkill1(1, 1, Hand, Vector3.Zero, 0f, 0f, 1f, 0f, 0);
        Assert.Equal(5, a.Copies("Fan").Count);
        Assert.Equal(5, a.pool.TrackedCount);
    }

    [Theory]
    [InlineData(3f, 3)]
    [InlineData(2.5f, 3)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    public void One_by_one_creation_makes_a_copy_every_fifth_of_a_second_while_the_count_is_below_countAction(float countAction, int expected)
    {
        using var a = new SkillArena();
        a.AddHero(Hand);
        var template = a.Template("Ball", setup: go => go.AddComponent<BornAt>());
        var previous = new GameObject("earlier");
        a.spawner.obj = previous;
        a.spawner.lstSkillTarkon = new[] { null, null, null, template };
        a.Step();

        float t0 = a.Now;
        var run = a.spawner.StartCoroutine(a.spawner.IECreateObj(null, a.spawner.lstSkillTarkon, 3, 0, countAction, Hand));
        a.Wait(0.55f);
        Assert.Equal(expected == 3, run.IsRunning);
        a.Wait(0.1f);
        Assert.False(run.IsRunning);

        var born = a.Copies("Ball").Select(c => c.GetComponent<BornAt>().time - t0).OrderBy(t => t).ToArray();
        Assert.Equal(expected, born.Length);
        for (int i = 0; i < born.Length; i++) Assert.InRange(born[i], 0.2f * i - 1e-4f, 0.2f * i + 1f / 60f + 1e-4f);
        if (expected == 0) Assert.Same(previous, a.spawner.obj);
        else
        {
            Assert.Same(a.spawner.obj, a.playerView.skill);
            Assert.Equal(born.Length, a.Copies("Ball").Count);
        }
    }

    [Fact]
    public void Hero_2_special_skill_2_object_lasts_1_6_s_even_with_a_longer_life_time_and_spares_older_objects()
    {
        using var a = new SkillArena();
        a.AddHero(Hand);
        var template = a.Template("Orb");
        a.spawner.lstSkillBrontar = new[] { null, null, null, template };

        a.spawner.ActionSkill1(2, 3, Hand, Vector3.Zero, 0f, 5f, 1f, 0f, 0);
        var first = a.spawner.obj;
        Assert.True(first);
        a.Wait(1.55f);
        Assert.True(first);
        a.Wait(0.1f);
        Assert.False(first);

        // Nothing to make: the older object named by obj is none of this cast's business.
        var older = new GameObject("older");
        a.spawner.obj = older;
        a.spawner.ActionSkill1(2, 3, Hand, Vector3.Zero, 0f, 5f, 0f, 0f, 0);
        a.Wait(2f);
        Assert.True(older);
    }

    public static TheoryData<string, StampRows, float> StampCases => new()
    {
        // Inputs below: single 10, multi 20, specials 30 and 40 %, level 2, hero mana 200, enemy mana 500, enemy 5/6/7 %.
        { Tags.PlayerSkillSingle, StampRows.Hero, 10f * 2.744f },
        { Tags.PlayerSkillMulti, StampRows.Hero, 20f * 2.197f },
        { Tags.PlayerSkillSpecial1, StampRows.Hero, 60f },
        { Tags.PlayerSkillSpecial2, StampRows.Hero, 80f },
        { Tags.EnemySkillSingle, StampRows.Enemy, 25f },
        { Tags.EnemySkillMulti, StampRows.Enemy, 30f },
        { Tags.Ene3, StampRows.Enemy, 35f },
        { Tags.Ene1, StampRows.Enemy, 25f },
        { Tags.PlayerSkillSingle, StampRows.Shots, 10f * 2.744f },
        { Tags.PlayerSkillMulti, StampRows.Shots, 20f * 2.197f },
        // No row for these: nothing is written.
        { Tags.PlayerSkillSpecial1, StampRows.Shots, float.NaN },
        { Tags.EnemySkillSpecial, StampRows.Enemy, float.NaN },
        { Tags.PlayerSkillSpecial3, StampRows.Hero, float.NaN },
        { Tags.EnemySkillSingle, StampRows.Hero, float.NaN },
        { Tags.PlayerSkillSingle, StampRows.Enemy, float.NaN },
        { "Untagged", StampRows.Hero | StampRows.Enemy, float.NaN },
    };

    [Theory]
    [MemberData(nameof(StampCases))]
    public void Damage_is_stamped_by_tag_from_the_rows_an_operation_consults(string tag, StampRows rows, float expected)
    {
        var v = new StampInputs
        {
            dameSkillSingle = 10f, dameSkillMuti = 20f, dameSkillSpecial1 = 30f, dameSkillSpecial2 = 40f,
            levelTransform = 2, MaxManaPL = 200f, maxManaEnemy = 500f,
            EN_dameSkill1 = 5, EN_dameSkill2 = 6, EN_dameSkill3 = 7,
        };
        bool stamped = ActionSkill.TryDamageForTag(tag, rows, v, out float dame);
        Assert.Equal(!float.IsNaN(expected), stamped);
        if (stamped) Assert.Equal(expected, dame, 3);
    }

    [Theory]
    [InlineData(0, 14f)]
    [InlineData(2, 27.44f)]
    public void A_single_shot_grows_with_the_transformation_level(int level, float expected)
    {
        var v = new StampInputs { dameSkillSingle = 10f, levelTransform = level };
        Assert.True(ActionSkill.TryDamageForTag(Tags.PlayerSkillSingle, StampRows.HeroSingle, v, out float dame));
        Assert.Equal(expected, dame, 4);
    }

    [Theory]
    [InlineData(Tags.Ene3, 35f)]
    [InlineData(Tags.EnemySkillSpecial, -1f)]
    public void An_enemy_skill_is_stamped_from_the_wave_values_and_removed_after_its_life_time(string tag, float expected)
    {
        using var a = new SkillArena();
        a.gameView.maxManaEnemy = 500f;
        a.gameView.EN_dameSkill3 = 7;
        var template = a.CarrierTemplate("Bolt", tag, isForPlayer: false, setup: go => go.GetComponent<InforDameSkill>().damage = -1f);
        a.spawner.lstSkillEnemy1 = new[] { template };

        a.spawner.ActionSkillBoss(3, 0, new Vector3(4f, 0f, 0f), 1f, 1f);
        var bolt = Assert.Single(a.Copies("Bolt"));
        Assert.Equal(expected, bolt.GetComponent<InforDameSkill>().damage, 4);
        Assert.Equal(new Vector3(4f, 0f, 0f), bolt.transform.position);
        a.Wait(0.95f);
        Assert.False(a.Gone(bolt));
        a.Wait(0.1f);
        Assert.True(a.Gone(bolt));
    }

    [Fact]
    public void The_kid_skill_is_stamped_logged_and_lives_its_life_time()
    {
        using var a = new SkillArena();
        a.AddHero(Hand);
        a.handler.dameSkillMuti = 10f;
        var template = a.CarrierTemplate("Kid", Tags.PlayerSkillMulti);
        a.spawner.lstSkillKidArko = new[] { null, null, template };
        using (var log = Log.Capture(verbose: true))
        {
            a.spawner.ActionSkill1(0, 2, Hand, Vector3.Zero, 0f, 0.5f, 3f, 0f, 0);
            Assert.Contains(log.Lines, l => l.StartsWith("dame in Action Skill : 13", StringComparison.Ordinal));
        }

        var kid = Assert.Single(a.Copies("Kid"));
        Assert.Equal(13f, kid.GetComponent<InforDameSkill>().damage, 4);
        a.Wait(0.55f);
        Assert.False(kid);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 15f)]
    [InlineData(2, -30f)]
    public void A_rotated_burst_makes_every_copy_at_once_turned_for_heroes_1_and_2(int hero, float expectedTurn)
    {
        using var a = new SkillArena();
        var template = a.Template("Burst");
        var list = new[] { template };
        a.spawner.lstSkillKidArko = list;
        a.spawner.lstSkillTarkon = list;
        a.spawner.lstSkillBrontar = list;

        a.spawner.ActionSkillRotation(hero, 0, Hand, Vector3.Zero, 0f, 0f, 3f, 0f, 0, hero == 2 ? -30f : 15f);

        var copies = a.Copies("Burst");
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.Equal(expectedTurn, c.transform.eulerAngles.Z));
    }

    [Fact]
    public void Two_point_enemy_skills_appear_at_both_points_unstamped_and_end_after_three_quarters_of_a_second()
    {
        using var a = new SkillArena();
        a.gameView.maxManaEnemy = 500f;
        a.gameView.EN_dameSkill1 = 5;
        var template = a.CarrierTemplate("Twin", Tags.Ene1, isForPlayer: false);
        a.spawner.lstSkillEnemy1 = new[] { template };

        a.spawner.ActionSkill_BossPoints(0, new Vector3(1f, 2f, 0f), new Vector3(3f, -2f, 0f));
        var twins = a.Copies("Twin");
        Assert.Equal(new[] { new Vector3(1f, 2f, 0f), new Vector3(3f, -2f, 0f) }, twins.Select(t => t.transform.position).OrderBy(p => p.X));
        Assert.All(twins, t => Assert.Equal(0f, t.GetComponent<InforDameSkill>().damage));
        a.Wait(0.7f);
        Assert.Equal(2, a.Copies("Twin").Count);
        a.Wait(0.1f);
        Assert.Empty(a.Copies("Twin"));
    }

    [Theory]
    [InlineData(3, 0.5f)]
    [InlineData(0, 0.5f)]
    public void A_rain_makes_its_copies_one_interval_apart_starting_at_once(int maxSkill, float interval)
    {
        using var a = new SkillArena();
        var template = a.Template("Drop", setup: go => go.AddComponent<BornAt>());
        a.spawner.lstSkillEnemy1 = new[] { template };
        a.Step();
        float t0 = a.Now;

        a.spawner.ActionSkillBoss_Down(0, interval, maxSkill, new Vector3(2f, 8f, 0f));
        a.Wait(interval * maxSkill + 0.1f);

        var born = a.Copies("Drop").Select(c => c.GetComponent<BornAt>().time - t0).OrderBy(t => t).ToArray();
        Assert.Equal(maxSkill, born.Length);
        for (int i = 0; i < born.Length; i++) Assert.InRange(born[i], interval * i - 1e-4f, interval * i + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void An_empty_slot_or_an_index_past_the_list_makes_nothing()
    {
        using var a = new SkillArena();
        a.AddHero(Hand);
        a.spawner.lstSkillKidArko = new GameObject[] { null };
        int before = a.world.AllObjects().Count();

        a.spawner.ActionSkill1(0, 0, Hand, Vector3.Zero, 0f, 1f, 1f, 0f, 0);
        a.spawner.ActionSkill1(0, 4, Hand, Vector3.Zero, 0f, 1f, 1f, 0f, 0);
        a.spawner.ActionSkill1(1, 1, Hand, Vector3.Zero, 0f, 1f, 1f, 0f, 0);
        a.spawner.ActionSkillBoss(0, 9, Hand, 1f, 1f);
        a.spawner.ActionSkillRotation(2, 3, Hand, Vector3.Zero, 0f, 1f, 2f, 0f, 0, 10f);
        a.spawner.ActionSkill1(5, 0, Hand, Vector3.Zero, 0f, 1f, 1f, 0f, 0);
        a.Step();

        Assert.Equal(before, a.world.AllObjects().Count());
    }
}

sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
    public int GetHashCode(float obj) => 0;
}
