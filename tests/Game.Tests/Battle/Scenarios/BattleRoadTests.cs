// The road of one battle on the shipped scene and content, driven by scripted pointer input and button
// clicks (or the bot where the scenario is about something else): a level won by the melee dash alone; the
// later waves waiting switched off and walking in; the fall of the hero and the revive; a skill refused
// for want of mana; the transformation ladder.
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Battle.Scenarios;

public sealed class BattleRoadTests
{
    static int CharacterHealth(int id) => GameContent.Shipped.DataGame.Character(id).Health;
    static int CharacterMana(int id) => GameContent.Shipped.DataGame.Character(id).Mana;

    [Fact]
    public void A_one_wave_level_is_won_by_taps_on_the_enemy_alone()
    {
        using var s = new Scenario(Scenario.Player(0, 1), bot: false);
        s.WaitForFight();
        Assert.Equal(1, s.Gv.MaxWave);
        // Grow up first (it spends no mana and deals no damage), then only tap.
        Assert.True(s.Press(s.Buttons.btn_Transform));
        Assert.True(s.StepUntil(() => s.Gv.character.id == 1 && s.HeroFree, 5f));

        float lowestPool = s.Gv.HealthEnemy;
        float mana = s.Gv.Mana;
        float perContact = BattleMath.MeleeDamage(s.Gv.MaxManaPL, s.Gv.playerView.Handler.dameSkillMelee);
        int taps = 0;
        while (!s.battle.HasResult && s.battle.FightSeconds < 90f)
        {
            var target = s.Enemies().FirstOrDefault(e => e.enabled && e.coll && e.coll.enabled);
            if (target && s.HeroFree) { s.Tap(target); taps++; }
            else s.Frame();
            // Nothing but the limbs hurts the enemies: no mana is ever paid for a skill.
            Assert.True(s.Gv.Mana >= mana, $"mana fell from {mana} to {s.Gv.Mana}");
            mana = s.Gv.Mana;
            Assert.True(s.Gv.HealthEnemy <= lowestPool);
            lowestPool = s.Gv.HealthEnemy;
        }

        Assert.True(s.Gm.isWin, $"not won after {s.battle.FightSeconds:0.0} s with {taps} taps; pool {s.Gv.HealthEnemy}, hero {s.Gv.Health}");
        Assert.Equal(0f, s.Gv.HealthEnemy);
        Assert.True(s.Gv.Health > 0f);
        // The first fight lasts about half a minute for a player who uses his skills as well, so by taps alone it
        // takes some hundreds. Some dashes find the enemy stepping to another lane, but taps that mostly came to
        // nothing would need far more than two and a half per limb contact the enemy's health asks for.
        Assert.InRange(taps, 3, (int)MathF.Ceiling(2.5f * s.Gv.MaxHealthEnemy / perContact));
        // The fallen enemy is gone by the end of its frame; the win banner follows.
        s.Frame();
        Assert.Empty(s.Enemies());
        Assert.Equal(1, s.Gm.formTitle.idTitle);
        Assert.True(s.Errors() == "", s.Errors());
    }

    [Fact]
    public void Waves_two_and_three_wait_switched_off_then_walk_in_and_can_be_hit_two_seconds_after_their_wave_starts()
    {
        // A three-wave level, with two more transformations than the story gives so that the waves surely fall.
        using var s = new Scenario(Scenario.Player(0, 44, extraTransformations: 2));
        s.WaitForFight();
        Assert.Equal(3, s.Gv.MaxWave);
        var byWave = s.Enemies().ToLookup(e => e.Wave);
        Assert.True(byWave[2].Any() && byWave[3].Any());

        foreach (var e in byWave[2].Concat(byWave[3]))
        {
            Assert.False(e.enabled);
            Assert.False(e.coll.enabled);
            Assert.Equal(s.Gm.PosStartEnemy, e.transform.position);
        }

        // Watch every frame: when each wave started, and when its enemies could first be hit and arrived.
        var waveStart = new Dictionary<int, float>();
        var hittable = new Dictionary<EnemyView, float>();
        var arrived = new Dictionary<EnemyView, float>();
        int wave = s.Gv.WaveCurrent;
        while (!s.battle.HasResult && s.battle.FightSeconds < 200f)
        {
            s.Frame();
            float now = s.Now;
            if (s.Gv.WaveCurrent != wave)
            {
                wave = s.Gv.WaveCurrent;
                waveStart[wave] = now;
                float pool = byWave[wave].Sum(e => e.healthDefault);
                Assert.Equal(pool, s.Gv.MaxHealthEnemy);
                Assert.Equal(pool, s.Gv.HealthEnemy);
                foreach (var e in byWave[wave])
                {
                    Assert.True(e.enabled);
                    Assert.False(e.coll.enabled);
                    Assert.Equal(s.Gm.PosStartEnemy, e.transform.position);
                }
                foreach (var e in byWave.Where(g => g.Key > wave).SelectMany(g => g)) Assert.False(e.enabled || e.coll.enabled);
            }
            foreach (var e in byWave[2].Concat(byWave[3]))
            {
                if (!e || e.isDead) continue;
                if (e.coll.enabled && !hittable.ContainsKey(e)) hittable[e] = now;
                var entry = s.Gv.StandPointFor(e, e.indexPosFirst);   // a big one stands lower on a high lane
                if (!arrived.ContainsKey(e) && Vector3.Distance(e.transform.position, entry) < 1e-3f) arrived[e] = now;
            }
        }

        Assert.True(s.Gm.isWin, $"the waves were not cleared: wave {s.Gv.WaveCurrent}, pool {s.Gv.HealthEnemy}; {s.Errors()}");
        float frame = BotBattle.FrameTime + 1e-4f;
        foreach (int w in new[] { 2, 3 })
        {
            Assert.True(waveStart.ContainsKey(w), $"wave {w} never started");
            foreach (var e in byWave[w])
            {
                Assert.True(hittable.ContainsKey(e), $"an enemy of wave {w} was never hittable");
                Assert.InRange(hittable[e] - waveStart[w], 2f - frame, 2f + frame);
                // The walk-in: 2 s of waiting, then 0.08 s per unit from the enemy start point to the entry point.
                // (An enemy that may change stand points can get there sooner: its own moves start with its wave.)
                float walk = MathF.Abs(s.Gv.lstPosEnemy[e.indexPosFirst].X - s.Gm.PosStartEnemy.X) * 0.08f;
                Assert.True(arrived.ContainsKey(e), $"an enemy of wave {w} never reached its entry point");
                Assert.True(arrived[e] - waveStart[w] <= 2f + walk + 3 * frame, $"arrived {arrived[e] - waveStart[w]:0.00} s after its wave started");
                if (e.canMove == 0) Assert.True(arrived[e] - waveStart[w] >= 2f + walk - frame, $"arrived {arrived[e] - waveStart[w]:0.00} s after its wave started");
            }
        }
    }

    [Fact]
    public void A_fallen_hero_revived_for_a_video_comes_back_full_with_the_time_scale_at_exactly_one_and_the_fight_goes_on()
    {
        using var s = new Scenario(Scenario.Player(0, 11));
        s.WaitForFight();
        s.Step(6f);
        s.FallToNextHit();
        float fellAt = s.Now;
        float pool = s.Gv.HealthEnemy;
        Assert.False(s.Gm.isWin);
        Assert.Equal(0.4f, Time.timeScale);
        Assert.False(s.Gv.thePlayer.activeSelf);

        Assert.True(s.StepUntil(() => s.Gm.formSaveMe.isOpened, 5f), "no revive offer");
        Assert.InRange(s.Now - fellAt, 1f - 0.02f, 1f + 0.05f);
        Assert.True(s.PressNamed(s.Gm.formSaveMe, "btn_Video"), "the video revive could not be pressed");
        // The video pays only when watched to the end, then the hero comes back when the player says he is ready.
        var overlay = ServiceOverlays.instance;
        s.Step(overlay.videoSeconds + 0.1f);
        Assert.True(s.PressNamed(overlay, "btn_CloseVideo"), "the finished video could not be closed");
        Assert.True(s.PressNamed(s.Gm.popupInfor, "btnOk"), "the ready prompt could not be answered");
        float revivedAt = s.Now;

        Assert.Equal(s.Gv.MaxHealth, s.Gv.Health);
        Assert.Equal(s.Gv.MaxManaPL, s.Gv.Mana);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(pool, s.Gv.HealthEnemy);
        // The hero comes back 0.8 s of game time later; until then the fight stays suspended.
        Assert.True(s.Gm.isEndGame);
        Assert.True(s.StepUntil(() => !s.Gm.isEndGame, 2f));
        Assert.InRange(s.Now - revivedAt, 0.8f - 0.02f, 0.8f + 0.05f);
        Assert.True(s.Gv.thePlayer.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // The same battle goes on from the same wave, and the hero follows the finger again.
        var from = s.Hero.transform.position;
        s.HoldFloor(new Vector3(from.X, from.Y > 0f ? from.Y - 2f : from.Y + 2f, 0f), 0.5f);
        Assert.True(Vector3.Distance(from, s.Hero.transform.position) > 1f, "the revived hero does not move");
        s.Bot.Paused = false;
        var r = s.battle.Play(150f);
        Assert.True(r.Won, r.ToString());
    }

    public enum Via { Click, Key }

    [Theory]
    [InlineData(Via.Click, false)]
    [InlineData(Via.Key, false)]
    [InlineData(Via.Click, true)]
    public void A_skill_without_the_mana_for_it_is_refused_and_the_first_refusal_opens_the_melee_tutorial(Via via, bool tutorialSeen)
    {
        var player = Scenario.Player(0, 3);
        player.TutorialsDone = tutorialSeen;
        using var s = new Scenario(player, bot: false);
        s.WaitForFight();
        int refused = 0;
        s.Gm.NotEnoughMana += () => refused++;
        // No regeneration tick falls inside the press.
        s.Gv.Mana = 0f;
        s.Gm.lastTimeManaUpdate = Time.time;

        if (via == Via.Click) Assert.True(s.Press(s.Buttons.btn_SingleSkill));
        else s.Key(KeyCode.Alpha2);

        Assert.Equal(1, refused);
        Assert.Equal(0f, s.Gv.Mana);
        Assert.True(s.HeroFree);
        Assert.True(s.Gm.formInfor.ObjNotMana.activeSelf);
        Assert.Equal(1, Prefs.GetInt("tutorial_atkmelee", 0));
        Assert.Equal(!tutorialSeen, s.Gm.formTutorials.isOpened);
        Assert.Equal(!tutorialSeen, s.Gv.isChangeMap);

        // Held by the tutorial, the fight stands still: no regeneration. Without it, mana comes back.
        s.Step(3f);
        if (tutorialSeen) Assert.True(s.Gv.Mana > 0f);
        else Assert.Equal(0f, s.Gv.Mana);
    }

    public static IEnumerable<object[]> Ladders()
    {
        // Hero, chapter level, transformations owned; then per step the maxima and the skin after it.
        yield return new object[] { 1, 2, 4, new[] { (250f, 200f, (string)null), (400f, 400f, "asc_1"), (800f, 800f, "asc_2"), (1600f, 1600f, "asc_3") } };
        yield return new object[] { 2, 2, 3, new[] { (300f, 300f, "asc_1"), (400f, 400f, "asc_2"), (800f, 800f, "asc_3") } };
    }

    [Theory]
    [MemberData(nameof(Ladders))]
    public void The_transformation_ladder_raises_the_maxima_changes_the_look_and_stops_at_the_owned_level(int hero, int level1, int owned, (float health, float mana, string skin)[] steps)
    {
        var player = Scenario.Player(hero - 1, level1);
        player.LvChar = owned;
        using var s = new Scenario(player, bot: false);
        s.WaitForFight();
        var button = s.Buttons.btn_Transform;
        Assert.True(button.isActived);

        for (int i = 0; i < steps.Length; i++)
        {
            int level = i + 1;
            Assert.True(s.StepUntil(() => s.HeroFree, 5f));
            var before = s.Hero;
            var at = before.transform.position;
            float pressedAt = s.Now;
            Assert.True(s.Press(button), $"step {level}: the button could not be pressed");

            if (hero == 1 && level == 1)
            {
                // The kid is replaced 1.5 s later by the grown hero, where the kid stood, shielded for 2 s.
                Assert.Equal(0, s.Gv.character.id);
                Assert.True(s.StepUntil(() => !ReferenceEquals(s.Hero, before), 3f));
                float grownAt = s.Now;
                Assert.InRange(grownAt - pressedAt, 1.5f - 0.02f, 1.5f + 0.05f);
                s.Frame();
                Assert.True(before == null, "the kid is still there");
                Assert.Equal(1, s.Gv.character.id);
                Assert.Equal(CharacterHealth(1), (int)s.Gv.MaxHealth);
                Assert.Equal(CharacterMana(1), (int)s.Gv.MaxManaPL);
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(s.Hero.transform.position.X, s.Hero.transform.position.Y)) < 0.01f);
                Assert.True(s.Hero.isShield);
                Assert.True(s.Hero.eff_khienbaove.activeSelf);
                Assert.True(s.StepUntil(() => !s.Hero.isShield, 3f));
                Assert.InRange(s.Now - grownAt, 2f - 0.05f, 2f + 0.02f);
                Assert.False(s.Hero.eff_khienbaove.activeSelf);
            }
            else
            {
                // Refilled at once to the new maxima.
                Assert.Equal(s.Gv.MaxHealth, s.Gv.Health);
                Assert.Equal(s.Gv.MaxManaPL, s.Gv.Mana);
            }
            Assert.True(s.StepUntil(() => s.HeroFree, 5f), $"step {level}: the hero did not come back to rest");
            Assert.Equal(level, s.Hero.levelTransform);
            Assert.Equal(steps[i].health, s.Gv.MaxHealth);
            Assert.Equal(steps[i].mana, s.Gv.MaxManaPL);
            if (steps[i].skin is { } skin) Assert.Equal(skin, s.Hero.skeletonAnimation.Skeleton.SkinName);
            Assert.Equal((hero == 1 ? " " : "") + (level + 1), s.Gm.formInfor.nameChar.text);
        }

        // Everything owned is used: the button locks, and a press changes nothing.
        Assert.False(button.isActived);
        float max = s.Gv.MaxHealth;
        s.Press(button);
        s.Step(1f);
        Assert.Equal(owned, s.Hero.levelTransform);
        Assert.Equal(max, s.Gv.MaxHealth);
        Assert.True(s.Errors() == "", s.Errors());
    }
}
