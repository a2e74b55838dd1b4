/*
 * Sends command numbers to HandlerPlayer.HandlerSkill and animation marks to HandleEvent, then
 * reads the outcome from the hero's action, its flags, its pose and the values in gv. A command is
 * taken, refused with the NotEnoughMana event, or dropped without a sign because something else
 * holds the hero. The mark "to_idle" ends an action and frees the hero for the next command. The
 * later tests follow whole actions through time: revive, guard, transformation and the melee dash,
 * whose movement can outlast its action flag.
 */
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Tests.Battle.Logic;

/// <summary>Commands reaching the hero's action handler: refused, dropped or carried out.</summary>
public sealed class HeroCommandTests
{
    public enum State { Idle, SpecialSkill, NormalSkill, Melee, Transform, Paused, Block, Fallen }
    public enum Outcome { Accepted, Refused, Dropped }

    /// <summary>
    /// Idle has no case, because a new hero is left as it is. Paused is a hold on the arena and not
    /// an action of the hero, so it is set on gv. Block and Fallen are entered through the handler
    /// and Begin, which also set what belongs to them.
    /// </summary>
    static void Set(ArenaFixture f, State s)
    {
        var pv = f.Hero;
        switch (s)
        {
            case State.SpecialSkill: pv.isSpecialSkill = true; break;
            case State.NormalSkill: pv.isNormalSkill = true; break;
            case State.Melee: pv.isAttackMelee = true; break;
            case State.Transform: pv.isTransform = true; break;
            case State.Paused: f.gv.isChangeMap = true; break;
            case State.Block: f.Handler.HandlerBlockStates(1); break;
            case State.Fallen: pv.Begin(HeroAction.Fallen); break;
        }
    }

    /// <summary>
    /// The rows fix the order of the checks: a running action drops the command before mana is
    /// looked at, so special skill 1 during a transformation is dropped even at 0 mana. With a
    /// maximum of 100, special skill 1 needs 30 and the final skill 40, hence refusals at 29 and
    /// 39. A command number that is not known is dropped.
    /// </summary>
    [Theory]
    // The single shot while special skill 1 charges is dropped, not refused, even without mana.
    [InlineData(HandlerPlayer.Single, State.SpecialSkill, 0f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Single, State.Idle, 0f, Outcome.Refused)]
    [InlineData(HandlerPlayer.Single, State.Idle, 100f, Outcome.Accepted)]
    [InlineData(HandlerPlayer.Single, State.NormalSkill, 100f, Outcome.Accepted)]
    [InlineData(HandlerPlayer.Multi, State.Melee, 0f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Multi, State.Idle, 0f, Outcome.Refused)]
    [InlineData(HandlerPlayer.Special1, State.NormalSkill, 100f, Outcome.Accepted)]
    [InlineData(HandlerPlayer.Special1, State.Transform, 0f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Special1, State.Idle, 29f, Outcome.Refused)]
    [InlineData(HandlerPlayer.Special2, State.Idle, 0f, Outcome.Refused)]
    [InlineData(HandlerPlayer.Special2, State.Paused, 100f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Final, State.NormalSkill, 0f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Final, State.Idle, 39f, Outcome.Refused)]
    [InlineData(HandlerPlayer.Final, State.Idle, 40f, Outcome.Accepted)]
    [InlineData(HandlerPlayer.Melee, State.NormalSkill, 0f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Melee, State.Melee, 0f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Melee, State.Idle, 0f, Outcome.Accepted)]
    [InlineData(99, State.Idle, 0f, Outcome.Dropped)]
    // The next transformation may follow while one plays, and the pointer guide's hold lets it through.
    [InlineData(HandlerPlayer.Transform, State.Transform, 0f, Outcome.Accepted)]
    [InlineData(HandlerPlayer.Transform, State.Paused, 0f, Outcome.Accepted)]
    [InlineData(HandlerPlayer.Transform, State.NormalSkill, 0f, Outcome.Dropped)]
    // Guarding is a pose: everything starts from it. A fallen hero takes nothing.
    [InlineData(HandlerPlayer.Single, State.Block, 100f, Outcome.Accepted)]
    [InlineData(HandlerPlayer.Melee, State.Block, 0f, Outcome.Accepted)]
    [InlineData(HandlerPlayer.Single, State.Fallen, 100f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Transform, State.Fallen, 0f, Outcome.Dropped)]
    [InlineData(HandlerPlayer.Final, State.Fallen, 0f, Outcome.Dropped)]
    public void A_command_is_refused_only_for_lack_of_mana_and_dropped_while_another_action_runs(int command, State state, float mana, Outcome expected)
    {
        using var f = new ArenaFixture();
        Set(f, state);
        f.gv.Mana = mana;   // KidArko: maximum mana 100
        // A counter instead of a flag, so that a refusal reported twice for one command also fails
        // the test.
        int refused = 0;
        f.gm.NotEnoughMana += () => refused++;
        // Read before the command, because a hero already in a dash would otherwise look as if he
        // had just accepted one.
        bool melee = f.Hero.isAttackMelee;

        f.Handler.HandlerSkill(command);

        // A refusal is looked for first. Skills show as taken by the mana they spend, and a
        // transformation by the mana it refills. A dash costs nothing, so it shows only by its
        // flag turning on.
        var outcome = refused > 0 ? Outcome.Refused
            : f.gv.Mana != mana || (!melee && f.Hero.isAttackMelee) ? Outcome.Accepted
            : Outcome.Dropped;
        Assert.Equal(expected, outcome);
        Assert.True(refused <= 1);
    }

    /// <summary>Every action the hero can be in, as the handler itself enters it.</summary>
    public static TheoryData<HeroAction> Actions() => new(Enum.GetValues<HeroAction>());

    /// <summary>
    /// Runs once for each value of HeroAction, so an action added to the enum is tested without a
    /// change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void What_a_skill_button_shows_as_busy_is_exactly_what_the_handler_drops(HeroAction action)
    {
        // Both read the one table: a press the button shows as free is taken (with mana enough), and one it
        // shows as busy is dropped, for every command in every action, with and without the arena's hold.
        foreach (bool held in new[] { false, true })
            for (int command = HandlerPlayer.Special1; command <= HandlerPlayer.Final; command++)
            {
                // Each command gets a new arena, since a command that is taken changes the hero's
                // action, mana or level and would spoil the next check.
                using var f = new ArenaFixture(new ArenaOptions { lvChar = 5 });
                var pv = f.Hero;
                pv.Begin(action);
                f.gv.isChangeMap = held;
                f.gv.MaxManaPL = 100f;
                // Enough for any of these commands, yet one below the maximum, so that mana
                // refilled to 100 also shows as a change.
                f.gv.Mana = 99f;
                // Must be read before the command runs, because a taken command makes the hero
                // busy itself.
                bool shownFree = SkillCosts.HeroFreeFor(command, pv, f.gv);
                int level = pv.levelTransform;
                int refused = 0;
                f.gm.NotEnoughMana += () => refused++;

                f.Handler.HandlerSkill(command);

                // Three signs are needed: mana for the skills, the level for a transformation, and
                // the flag for a dash. The flag says nothing when the hero was already in Melee,
                // so that case is left out.
                bool taken = f.gv.Mana != 99f || pv.levelTransform != level || (action != HeroAction.Melee && pv.isAttackMelee);
                Assert.Equal(0, refused);
                Assert.True(shownFree == taken, $"command {command} in {action}{(held ? " (held)" : "")}: shown {(shownFree ? "free" : "busy")}, {(taken ? "taken" : "dropped")}");
                // A taken command must leave the hero in the action that the table names for it,
                // and a dropped one must leave the earlier action untouched.
                if (taken) Assert.Equal(HeroActions.Of(command), pv.Action);
                else Assert.Equal(action, pv.Action);
            }
    }

    [Theory]
    [InlineData(HeroAction.Special)]
    [InlineData(HeroAction.Shot)]
    [InlineData(HeroAction.Melee)]
    [InlineData(HeroAction.Transform)]
    public void A_revive_brings_the_hero_out_of_whatever_action_his_fall_cut_short(HeroAction action)
    {
        using var f = new ArenaFixture(new ArenaOptions { lvChar = 3 });
        f.StepSeconds(3f);
        var pv = f.Hero;
        // Level 1 gives the revived hero the pose "idle_2"; at level 0 it would be "idle_1". The
        // check below thus also shows that the level outlives the fall.
        pv.levelTransform = 1;
        pv.Begin(action);
        // Far more damage than the hero has health. Falling replaces the running action, so its
        // flags must be cleared here; one left set would block commands after the revive.
        pv.TakeDamage(10000f, Vector2.Zero);
        Assert.Equal(HeroAction.Fallen, pv.Action);
        Assert.False(pv.isSpecialSkill || pv.isNormalSkill || pv.isAttackMelee || pv.isTransform);

        f.gm.RebornHero();
        f.StepSeconds(1f);

        Assert.Equal((HeroAction.Idle, "idle_2"), (pv.Action, pv.nameAnimation));
        // Free again: the next press is taken.
        f.gv.Mana = f.gv.MaxManaPL;
        f.Handler.HandlerSkill(HandlerPlayer.Single);
        Assert.True(pv.isNormalSkill);
    }

    [Fact]
    public void Guarding_starts_only_from_rest_and_its_end_leaves_only_a_guard()
    {
        using var f = new ArenaFixture();
        var pv = f.Hero;
        // The argument 1 raises the guard and 0 lowers it. Action, pose and gv.isBlock have to
        // change together.
        f.Handler.HandlerBlockStates(1);
        Assert.Equal((HeroAction.Block, "block", true), (pv.Action, pv.nameAnimation, f.gv.isBlock));
        f.Handler.HandlerBlockStates(0);
        Assert.Equal((HeroAction.Idle, "idle_1", false), (pv.Action, pv.nameAnimation, f.gv.isBlock));

        // With a skill running, neither call may act: raising the guard is ignored, and lowering
        // it must not throw the hero out of the skill into idle.
        pv.Begin(HeroAction.Special);
        f.Handler.HandlerBlockStates(1);
        Assert.Equal((HeroAction.Special, false), (pv.Action, f.gv.isBlock));
        f.Handler.HandlerBlockStates(0);
        Assert.Equal(HeroAction.Special, pv.Action);
    }

    [Fact]
    public void Special_skill_one_may_spend_more_than_it_needs_and_leave_mana_below_zero()
    {
        using var f = new ArenaFixture(new ArenaOptions { vip = 0 });
        f.gv.MaxManaPL = 200f;
        f.gv.Mana = 70f;   // needs 200 × 30 % = 60, takes 60 × 1.5 = 90
        f.Handler.HandlerSkill(HandlerPlayer.Special1);
        // The amount needed and the amount taken differ, and the result is not held at zero: 70
        // passes the check for 60, then 90 is taken, leaving -20.
        Assert.Equal(-20f, f.gv.Mana, 3);
        Assert.True(f.Hero.isSpecialSkill);
    }

    /// <summary>
    /// The cost is 10 × 1.4 to the power of level + 1, so even the untransformed hero pays 14 and
    /// not 10.
    /// </summary>
    [Theory]
    [InlineData(0, 14f)]       // 10 × 1.4
    [InlineData(2, 27.44f)]    // 10 × 1.4³
    public void The_single_shot_costs_more_at_each_transformation_level(int level, float cost)
    {
        using var f = new ArenaFixture();
        // The level is set directly, without the transformation itself, so that maximum mana stays
        // at the 100 set below.
        f.Hero.levelTransform = level;
        f.gv.MaxManaPL = f.gv.Mana = 100f;
        f.Handler.HandlerSkill(HandlerPlayer.Single);
        Assert.Equal(100f - cost, f.gv.Mana, 3);
    }

    [Fact]
    public void Without_a_bought_transformation_the_button_does_nothing()
    {
        // lvChar limits how far the hero can transform. At 0 the command must leave level, flag
        // and maximum health as they were.
        using var f = new ArenaFixture(new ArenaOptions { lvChar = 0 });
        float max = f.gv.MaxHealth;
        f.Handler.HandlerSkill(HandlerPlayer.Transform);
        Assert.Equal((0, false, max), (f.Hero.levelTransform, f.Hero.isTransform, f.gv.MaxHealth));
    }

    [Fact]
    public void Transforming_to_the_second_stage_sets_400_and_to_the_third_doubles_to_800()
    {
        using var f = new ArenaFixture(new ArenaOptions { indexHero = 2, lvChar = 5 });
        var pv = f.Hero;
        // Starting from level 1 makes the next transformation the one to the second stage. Health
        // and mana are set low to show that both are filled to the new maximum.
        pv.levelTransform = 1;
        f.gv.Health = 10f; f.gv.Mana = 5f;

        f.Handler.HandlerSkill(HandlerPlayer.Transform);
        Assert.Equal((2, 400f, 400f, 400f, 400f), (pv.levelTransform, f.gv.MaxHealth, f.gv.MaxManaPL, f.gv.Health, f.gv.Mana));

        // Ends the first transformation as its animation would. The next one then doubles the 400
        // just set.
        f.Handler.HandleEvent("to_idle");
        f.Handler.HandlerSkill(HandlerPlayer.Transform);
        Assert.Equal((3, 800f, 800f, 800f, 800f), (pv.levelTransform, f.gv.MaxHealth, f.gv.MaxManaPL, f.gv.Health, f.gv.Mana));
    }

    [Fact]
    public void The_kid_grows_up_where_he_stood_shielded_for_two_seconds()
    {
        using var f = new ArenaFixture(new ArenaOptions { indexHero = 1, lvChar = 3 });
        f.StepSeconds(3f);   // the walk-in is over
        var kid = f.Hero;
        // A spot of its own, so that a grown hero placed at the usual walk-in point would be
        // noticed.
        kid.transform.position = new Vector3(-2.5f, 1f, 0f);

        f.Handler.HandlerSkill(HandlerPlayer.Transform);
        // The swap comes 1.5 s after the command: at 1.45 s the kid is still the hero, at 1.55 s
        // another object has taken his place. A reference to the hero kept across that moment
        // points to a destroyed object, which is why f.Hero is read again.
        f.StepSeconds(1.45f);
        Assert.Same(kid, f.Hero);

        f.StepSeconds(0.1f);
        var grown = f.Hero;
        Assert.NotSame(kid, grown);
        Assert.Equal((int)CharacterEnum.Tarkon, f.gv.character.id);
        Assert.Equal(1, grown.levelTransform);
        Assert.False(grown.isTransform);
        Assert.Equal((300f, 150f), (f.gv.MaxHealth, f.gv.MaxManaPL));
        Assert.True(grown.isShield);
        Assert.False(kid);   // the kid's object is gone

        // The new hero neither slides in from the edge nor walks in: it stays on the kid's spot.
        f.StepSeconds(1f);
        Assert.Equal(new Vector3(-2.5f, 1f, 0f), grown.transform.position);
        Assert.True(grown.isShield);
        // About 2.15 s after the swap, so the two seconds of the shield are over; the check before
        // it was at about 1.05 s.
        f.StepSeconds(1.1f);
        Assert.False(grown.isShield);
        // The grown hero's skill list filled its own handler.
        Assert.Equal(HeroSkillDame(1), grown.handlerPlayer.dameSkillSingle);
    }

    /// <summary>
    /// Takes the expected damage from the fixture's own skill list, so the test follows that data.
    /// </summary>
    static float HeroSkillDame(int position) => ArenaFixture.HeroSkills[position].dame;

    /// <summary>
    /// The middle itself does not count as right of it: a start at 0 returns to 0, while one at 1.5
    /// ends at the walk-in point.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-3f, false)]
    public void After_a_dash_the_hero_returns_to_its_spot_unless_it_started_right_of_the_middle(float startX, bool toWalkInPoint)
    {
        using var f = new ArenaFixture();
        f.StepSeconds(3f);
        var pv = f.Hero;
        var start = new Vector3(startX, -1f, 0f);
        pv.transform.position = start;
        // The dash reads its target from here. A tap on an enemy normally stores it; the test sets
        // it directly.
        f.gv.vt_Atkmelee = new Vector3(3f, 0f, 0f);

        f.Handler.HandlerSkill(HandlerPlayer.Melee);
        f.StepSeconds(0.1f);
        Assert.Equal(new Vector3(3f - 2f, 0f, 0f), pv.transform.position);   // the kid stands 2 left of the enemy
        // The striking colliders on hand and leg are switched on while the hero stands beside the
        // enemy.
        Assert.True(pv.coll_HandL.activeSelf && pv.collLegR.activeSelf);

        // This makes 0.8 s in all, past the 0.67 s that the dash lasts.
        f.StepSeconds(0.7f);
        Assert.False(pv.isAttackMelee);
        Assert.Equal(toWalkInPoint ? f.gm.posCurrentPlayer : start, pv.transform.position);
    }

    [Fact]
    public void A_second_tap_during_a_dash_does_not_strand_the_hero_beside_the_enemy()
    {
        using var f = new ArenaFixture();
        f.StepSeconds(3f);
        var pv = f.Hero;
        var start = new Vector3(-5f, 1f, 0f);
        pv.transform.position = start;
        f.gv.vt_Atkmelee = new Vector3(0.5f, 0f, 0f);   // the kid lands at (-1.5, 0), left of the middle

        f.Handler.HandlerSkill(HandlerPlayer.Melee);
        f.StepSeconds(0.2f);
        // The hero now stands beside the enemy. If this tap were taken, (-1.5, 0) would be stored
        // as the spot to return to, and the hero would stay there instead of going back to (-5,
        // 1).
        f.Handler.HandlerSkill(HandlerPlayer.Melee);
        f.StepSeconds(1.5f);
        Assert.Equal(start, pv.transform.position);
    }

    [Fact]
    public void A_shot_taken_when_the_strikes_return_to_idle_ahead_of_the_dash_keeps_its_pose()
    {
        using var f = new ArenaFixture();
        f.StepSeconds(3f);
        var pv = f.Hero;
        f.gv.vt_Atkmelee = new Vector3(2f, 0f, 0f);
        f.Handler.HandlerSkill(HandlerPlayer.Melee);
        // 0.55 s is still inside the dash, and the 0.2 s stepped further down carry it past its
        // end at 0.67 s.
        f.StepSeconds(0.55f);
        f.Handler.HandleEvent("to_idle");   // the strike chain ends before the dash's 0.67 s
        Assert.False(pv.isAttackMelee);

        // The hero counts as free once the strikes are over, so the shot is taken while the dash
        // is still running. The end of the dash must then see that another action has begun and
        // leave its pose and flag alone.
        f.Handler.HandlerSkill(HandlerPlayer.Multi);
        Assert.Equal("skill_3", pv.nameAnimation);
        f.StepSeconds(0.2f);   // the dash ends
        Assert.Equal("skill_3", pv.nameAnimation);
        Assert.True(pv.isNormalSkill);
    }

    [Fact]
    public void A_tap_after_the_strikes_return_to_idle_does_not_start_a_second_dash_inside_the_first()
    {
        using var f = new ArenaFixture();
        f.StepSeconds(3f);
        var pv = f.Hero;
        var start = new Vector3(-5f, 1f, 0f);
        pv.transform.position = start;
        f.gv.vt_Atkmelee = new Vector3(0.5f, 0f, 0f);
        f.Handler.HandlerSkill(HandlerPlayer.Melee);
        f.StepSeconds(0.3f);
        // This clears isAttackMelee after 0.3 s, but the movement runs on. The flag alone
        // therefore cannot decide whether a new dash may start, and the command that follows must
        // be dropped.
        f.Handler.HandleEvent("to_idle");
        f.Handler.HandlerSkill(HandlerPlayer.Melee);
        Assert.False(pv.isAttackMelee);
        // Long enough for the first dash to finish, and for a second one too if it had wrongly
        // begun. Ending at the start spot shows that the stored return point was not overwritten.
        f.StepSeconds(1.5f);
        Assert.Equal(start, pv.transform.position);

        // Once the dash is over the next one is taken.
        f.Handler.HandlerSkill(HandlerPlayer.Melee);
        Assert.True(pv.isAttackMelee);
    }

    [Fact]
    public void Returning_to_idle_clears_every_action_flag_and_restores_the_body_and_time()
    {
        using var f = new ArenaFixture();
        var pv = f.Hero;
        // Flags, colliders, effects and time scale are put out of place by hand, so each check
        // below can pass only if "to_idle" restores that item itself.
        pv.isSpecialSkill = pv.isNormalSkill = pv.isAttackMelee = true;
        pv.isTransform = true; pv.levelTransform = 1;
        f.gv.isSkill = true;
        pv.capsulecoll.enabled = false;
        pv.coll_HandL.SetActive(true);
        pv.eff_HandR.SetActive(true);
        Time.timeScale = 1.04f;

        f.Handler.HandleEvent("to_idle");

        Assert.False(pv.isSpecialSkill || pv.isNormalSkill || pv.isAttackMelee || pv.isTransform || f.gv.isSkill);
        Assert.True(pv.capsulecoll.enabled);
        Assert.False(pv.coll_HandL.activeSelf || pv.eff_HandR.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The level is not among the things cleared: at level 1 the resting pose is "idle_2".
        Assert.Equal("idle_2", pv.nameAnimation);
    }
}
