// A touchpad tap or a quick click reaches the engine as a press and a release inside one frame. In the
// battle it must still do what a finger's tap does: fire the button under it, dash at the enemy under it, and
// step the hero towards the floor point under it.
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Hud;

public sealed class QuickTapTests
{
    public enum Target { Button, Enemy, Floor }

    static Vector2 Screen(Scenario s, Vector3 world) => (s.Gv.cam ? s.Gv.cam : Camera.main).WorldToScreenPoint(world);

    [Theory]
    [InlineData(Target.Button)]
    [InlineData(Target.Enemy)]
    [InlineData(Target.Floor)]
    public void A_press_and_release_inside_one_frame_is_a_tap(Target target)
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        EnemyView Enemy() => s.Enemies().FirstOrDefault(e => e.enabled && e.coll && e.coll.enabled);
        Assert.True(s.StepUntil(() => Enemy() != null && s.HeroFree, 6f), "no enemy stood ready");
        s.Gv.Mana = s.Gv.MaxManaPL;
        var hero = s.Hero.transform.position;

        Vector2 at = target switch
        {
            Target.Button => s.Buttons.btn_SingleSkill.GetComponent<RectTransform>().ScreenCenter(),
            Target.Enemy => Screen(s, new Vector3(Enemy().coll.bounds.Center, 0f)),
            // A point on the floor well away from the hero, below him and nearer the left edge.
            _ => Screen(s, new Vector3(hero.X - 1.5f, hero.Y > 0f ? hero.Y - 1.5f : hero.Y + 1.5f, 0f)),
        };
        var input = s.battle.world.input;
        input.SetPointer(at, true);
        input.SetPointer(at, false);
        for (int i = 0; i < 4; i++) s.Frame();

        switch (target)
        {
            case Target.Button:
                Assert.True(s.Gv.Mana < s.Gv.MaxManaPL, "the quick click did not fire the shot");
                Assert.True(s.Hero.isNormalSkill);
                break;
            case Target.Enemy:
                Assert.True(s.Hero.isAttackMelee, "the quick tap on the enemy did not start a dash");
                break;
            default:
                Assert.True(Vector3.Distance(hero, s.Hero.transform.position) > 0.01f, "the quick tap on the floor did not move the hero");
                break;
        }
    }
}
