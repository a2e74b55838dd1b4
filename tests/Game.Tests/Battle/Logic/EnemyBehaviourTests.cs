using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Tests.Battle.Logic;

/// <summary>The enemy's timers, its choice of attack and the starts and events of its attacks.</summary>
public sealed class EnemyBehaviourTests
{
    static (ArenaFixture f, EnemyView e) Enemy(int kind)
    {
        var f = new ArenaFixture(new ArenaOptions { enemies = new() { (kind, 1, 100, 40, "10-20-30") } });
        f.StepSeconds(3f);
        var e = f.Enemies()[0];
        return (f, e);
    }

    public enum Attack { Skill1, Skill2, Skill3 }

    [Theory]
    // kind (skills), chances, draw -> attack. Kind 2 has one skill, kind 0 two, kinds 1 and 3 three.
    [InlineData(2, 30, 30, 40, 0.99f, Attack.Skill1)]
    [InlineData(0, 50, 50, 0, 0.2f, Attack.Skill1)]
    [InlineData(0, 50, 50, 0, 0.8f, Attack.Skill2)]
    [InlineData(0, 50, 50, 100, 1f, Attack.Skill2)]    // two skills never reach skill 3
    [InlineData(3, 20, 30, 50, 0.1f, Attack.Skill1)]
    [InlineData(3, 20, 30, 50, 0.3f, Attack.Skill2)]
    [InlineData(3, 20, 30, 50, 0.9f, Attack.Skill3)]
    [InlineData(3, 0, 0, 100, 0f, Attack.Skill3)]
    // Kind 1's second skill holds it like a special attack.
    [InlineData(1, 0, 100, 0, 0.5f, Attack.Skill1)]
    public void The_attack_is_chosen_by_weight_among_the_enemys_skills(int kind, int p1, int p2, int p3, float draw, Attack expected)
    {
        var (f, e) = Enemy(kind);
        using (f)
        {
            RandomByWeight.UniformSource = () => draw;
            e.PercentSkill1 = p1; e.PercentSkill2 = p2; e.PercentSkill3 = p3;
            e.SetAttack();
            // Skill 1 holds the enemy in a special attack, skill 2 only stops new choices, skill 3 is special without that.
            var seen = (e.isSkill, e.isUseSkillSpecial) switch
            {
                (true, true) => Attack.Skill1,
                (true, false) => Attack.Skill2,
                (false, true) => Attack.Skill3,
                _ => throw new Xunit.Sdk.XunitException("no attack started"),
            };
            Assert.Equal(expected, seen);
        }
    }

    [Fact]
    public void Returning_to_idle_frees_the_enemy_to_move_and_choose_again()
    {
        var (f, e) = Enemy(0);
        using (f)
        {
            e.handlerEnemy.HandlerSkill(0);
            Assert.True(e.isSkill && e.isUseSkillSpecial && e.eff_Hand_L.activeSelf);
            e.handlerEnemy.HandleEvent("to_idle");
            Assert.False(e.isSkill || e.isUseSkillSpecial || e.eff_Hand_L.activeSelf);
        }
    }

    [Fact]
    public void The_attack_timer_stands_still_while_an_attack_holds_the_enemy()
    {
        var (f, e) = Enemy(0);
        using (f)
        {
            e.attackRate = 3f;
            e.aiStates.atTimer = 0f;
            f.StepSeconds(2.9f);
            Assert.False(e.isSkill);
            f.StepSeconds(0.2f);
            Assert.True(e.isSkill);
            float held = e.aiStates.atTimer;
            f.StepSeconds(1f);
            Assert.Equal(held, e.aiStates.atTimer);
        }
    }

    [Fact]
    public void A_self_heal_never_lifts_health_above_the_start()
    {
        var (f, e) = Enemy(0);
        using (f)
        {
            e.heath = 90f;
            e.handlerEnemy.HandleEvent("to_regenhealth");   // skill 1 heals 25
            Assert.Equal(100f, e.heath);
            e.heath = 50f;
            e.handlerEnemy.HandleEvent("to_regenhealth");
            Assert.Equal(75f, e.heath);
            Assert.Equal(100f, f.gv.HealthEnemy);   // the wave's pool is not raised
        }
    }

    [Fact]
    public void A_charge_look_from_the_data_shows_while_the_skill_charges()
    {
        var (f, e) = Enemy(4);
        using (f)
        {
            // A first skill charged under the veil: the orb between the hands and the veil, and no hold.
            e.handlerEnemy.HandlerSkill(0);
            Assert.True(e.posCenterHand.Child(0).activeSelf);
            Assert.True(f.gv.camShake.gameObject.Child(0).activeSelf);
            Assert.False(e.isSkill || e.isUseSkillSpecial);
            e.handlerEnemy.HandleEvent("to_idle");
            Assert.False(f.gv.camShake.gameObject.Child(0).activeSelf);

            // A third skill with the orb above it: shown for the charge, gone when the skill fires.
            e.handlerEnemy.HandlerSkill(2);
            Assert.True(e.eff_skill_boss.activeSelf);
            Assert.False(e.posCenterHand.Child(1).activeSelf);
            e.handlerEnemy.HandleEvent("attack_3");
            Assert.False(e.eff_skill_boss.activeSelf);
        }

        // Without a charge look a kind charges with its hands only.
        var (g, plain) = Enemy(3);
        using (g)
        {
            plain.handlerEnemy.HandlerSkill(2);
            Assert.False(plain.eff_skill_boss.activeSelf || plain.posCenterHand.Child(1).activeSelf);
            Assert.True(plain.eff_Hand_L.activeSelf);
        }
    }

    [Fact]
    public void Only_an_enemy_whose_data_makes_it_a_healer_mends_on_the_heal_mark()
    {
        var (f, e) = Enemy(3);   // kind 3's first skill carries a "dame" too, but it is no healer
        using (f)
        {
            e.heath = 50f;
            e.handlerEnemy.HandleEvent("to_regenhealth");
            Assert.Equal(50f, e.heath);
        }
    }

    [Theory]
    // idGroup, the skill's "rain" -> copies
    [InlineData(2, 6, 6)]
    [InlineData(2, 4, 4)]
    [InlineData(1, 6, 0)]     // a rain count without the rain pattern rains nothing
    [InlineData(2, 0, 0)]
    public void Skill_two_rains_its_own_count_of_copies_only_in_the_rain_pattern(int idGroup, int rain, int copies)
    {
        var skill = new CoreSkill { idGroup = idGroup, Firing = EnemyFiring.Usual with { Rain = rain } };
        Assert.Equal(copies, HandlerEnemy.RainCount(skill));
    }

    [Theory]
    // skill position, "from" (null: not given), offset (NaN: not given) -> where the skill starts.
    // Hand (1, 2), centre (3, 4), boss effect (5, 6), camera at y 1.
    [InlineData(0, null, float.NaN, float.NaN, 1f, 2f)]        // the usual: skills 1 and 2 from the hand
    [InlineData(1, null, float.NaN, float.NaN, 1f, 2f)]
    [InlineData(2, null, float.NaN, float.NaN, 1.52f, 4f)]     // skill 3 from in front of the centre
    [InlineData(2, "center", float.NaN, float.NaN, 3f, 4f)]   // a point given without offset takes none
    [InlineData(0, "center", -2.5f, -0.3f, 0.5f, 3.7f)]
    [InlineData(1, "sky", float.NaN, float.NaN, 0f, 9f)]       // a rain from 8 above the camera's centre
    [InlineData(2, "boss", float.NaN, float.NaN, 5f, 6f)]
    [InlineData(2, null, 1f, 1f, 4f, 5f)]                      // an offset alone moves the usual point
    public void A_skill_leaves_the_enemy_where_its_data_says(int position, string from, float dx, float dy, float x, float y)
    {
        FiringPoint? point = from is null ? null : EnemyFiring.PointNames[from];
        Vector2? offset = float.IsNaN(dx) ? null : new Vector2(dx, dy);
        var firing = EnemyFiring.Usual with { From = point, Offset = offset };
        var p = HandlerEnemy.FiringPosition(firing, position, new Vector3(1f, 2f, 0f), new Vector3(3f, 4f, 0f), new Vector3(5f, 6f, 0f), cameraY: 1f);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Theory]
    // points, the one to avoid, the scripted draw over the others -> index
    [InlineData(6, 2, 0, 0)]
    [InlineData(6, 2, 2, 3)]
    [InlineData(6, 2, 4, 5)]
    [InlineData(2, 0, 0, 1)]
    [InlineData(2, 1, 0, 0)]
    [InlineData(1, 0, 0, 0)]     // a single stand point: stay, do not draw forever
    [InlineData(0, 0, 0, -1)]    // none: no move
    [InlineData(3, 7, 2, 2)]     // an index outside the list avoids nothing
    public void The_next_stand_point_is_drawn_among_the_others(int points, int avoid, int draw, int expected)
    {
        var list = new Vector3[points];
        int calls = 0;
        int result = AIStates.random_except_list(list, avoid, (min, max) =>
        {
            calls++;
            Assert.InRange(draw, min, max - 1);
            return draw;
        });
        Assert.Equal(expected, result);
        Assert.True(calls <= 1);
    }

    [Fact]
    public void With_one_stand_point_a_moving_enemy_stays_put()
    {
        var f = new ArenaFixture(new ArenaOptions { standPoints = new[] { new Vector3(3f, 0f, 0f) } });
        using (f)
        {
            f.StepSeconds(3f);
            var e = f.Enemies()[0];
            e.canMove = 1;
            f.StepSeconds(2f);
            Assert.Equal(0, e.indexPosChange);
            Assert.Equal(new Vector3(3f, 0f, 0f), e.transform.position);
        }
    }
}
