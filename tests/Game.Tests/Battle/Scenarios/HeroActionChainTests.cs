// Commands given one after another, as quickly as the hero takes them: each action runs to its end and
// leaves the hero free for the next one.
namespace Stickstorm.Game.Tests.Battle.Scenarios;

public sealed class HeroActionChainTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    public void A_shot_fired_as_soon_as_a_melee_dash_lets_go_runs_to_its_end_and_frees_the_hero(int chapter, int level1)
    {
        using var s = new Scenario(Scenario.Player(chapter, level1), bot: false);
        s.WaitForFight();
        EnemyView Target() => s.Enemies().FirstOrDefault(e => e.enabled && e.coll && e.coll.enabled);
        Assert.True(s.StepUntil(() => Target() != null && s.HeroFree, 5f));

        s.Tap(Target());
        Assert.True(s.Hero.isAttackMelee, "the tap did not start a dash");
        // The moment the hero takes commands again, the multi shot.
        Assert.True(s.StepUntil(() => !s.Hero.isAttackMelee, 2f));
        s.Gv.Mana = s.Gv.MaxManaPL;
        Assert.True(s.Press(s.Buttons.btn_SkillMulti));
        Assert.True(s.Hero.isNormalSkill, "the multi shot was not taken");

        Assert.True(s.StepUntil(() => s.HeroFree, 3f),
            $"the hero never came back to rest: pose {s.Hero.nameAnimation}, normal skill {s.Hero.isNormalSkill}, melee {s.Hero.isAttackMelee}");
        // Free again: the next dash is taken.
        var next = Target();
        Assert.NotNull(next);
        s.Step(0.6f);
        s.Tap(next);
        Assert.True(s.Hero.isAttackMelee, "a dash after the shot was dropped");
    }
}
