// Every modal overlay over a running fight takes all keys and touches while it is up: the skill keys, the
// bean key, Enter and a click on a skill button reach nothing under it, a tap on an enemy or the floor moves
// nobody, and the fight under it holds. When it goes, the fight runs on and the controls answer again.
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Screens;

public sealed class ModalOverlayTests
{
    public enum Overlay { Video, PurchaseSheet, Interstitial, MessageBox, Popup }

    static void Show(Scenario s, Overlay o)
    {
        switch (o)
        {
            case Overlay.Video: Assert.True(CC_Interface.Current.ShowVideoAd(CC_Interface.RewardMana)); break;
            case Overlay.PurchaseSheet: CC_Interface.Current.PurchaseItem(14); break;
            case Overlay.Interstitial: CC_Interface.Current.ShowInterstitialAd(); break;
            case Overlay.MessageBox: Stickstorm.Platform.Services.messages.Show("Restore", "Nothing to restore."); break;
            default: s.Gm.popupInfor.strInfor = "Hello"; s.Gm.popupInfor.Open(); break;
        }
    }

    static void Dismiss(Scenario s, Overlay o)
    {
        var ov = ServiceOverlays.instance;
        switch (o)
        {
            case Overlay.Video: ov.CloseVideo(); break;
            case Overlay.PurchaseSheet: ov.Cancel(); break;
            case Overlay.Interstitial: s.Step(ov.adCloseDelay); ov.CloseAd(); break;
            case Overlay.MessageBox: ov.CloseMessage(); break;
            default: s.Gm.popupInfor.Close(); break;
        }
    }

    static bool Up(Scenario s, Overlay o)
    {
        var ov = ServiceOverlays.instance;
        return o switch
        {
            Overlay.Video => ov.videoPanel.activeSelf,
            Overlay.PurchaseSheet => ov.purchasePanel.activeSelf,
            Overlay.Interstitial => ov.adPanel.activeSelf,
            Overlay.MessageBox => ov.messagePanel.activeSelf,
            _ => s.Gm.popupInfor.isOpened,
        };
    }

    static Vector2 Screen(Scenario s, Vector3 world) => (s.Gv.cam ? s.Gv.cam : Camera.main).WorldToScreenPoint(world);

    void Tap(Scenario s, Vector2 at)
    {
        s.battle.world.input.SetPointer(at, true);
        s.Frame();
        s.battle.world.input.SetPointer(at, false);
        s.Frame();
    }

    [Theory]
    [InlineData(Overlay.Video)]
    [InlineData(Overlay.PurchaseSheet)]
    [InlineData(Overlay.Interstitial)]
    [InlineData(Overlay.MessageBox)]
    [InlineData(Overlay.Popup)]
    public void Under_an_overlay_no_key_or_touch_reaches_the_fight_and_the_fight_holds(Overlay overlay)
    {
        var player = Scenario.Player(0, 5);
        player.Beans = 2;
        using var s = new Scenario(player, bot: false);
        // The headless stand-in closes its advertisements at once; this one stays until it is closed.
        Stickstorm.Platform.Services.Current.interstitial = new SimulatedInterstitialAd();
        s.WaitForFight();
        EnemyView Enemy() => s.Enemies().FirstOrDefault(e => e.enabled && e.coll && e.coll.enabled);
        Assert.True(s.StepUntil(() => Enemy() != null && s.HeroFree, 6f), "no enemy stood ready");
        s.Gv.Mana = s.Gv.MaxManaPL;
        s.Gv.Health = s.Gv.MaxHealth * 0.5f;

        Show(s, overlay);
        s.Frame();
        s.Frame();
        Assert.True(Up(s, overlay), "the overlay did not show");
        var enemy = Enemy();
        var hero = s.Hero.transform.position;
        var enemyAt = enemy.transform.position;
        float time = Time.time, health = s.Gv.Health;

        var keys = new List<KeyCode> { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha5, KeyCode.B, KeyCode.Space };
        // Enter is the sheet's Buy and the message's OK; over a video or an advertisement it belongs to nobody.
        if (overlay is Overlay.Video or Overlay.Interstitial) keys.Add(KeyCode.Return);
        foreach (var k in keys) s.Key(k);
        Tap(s, s.Buttons.btn_SingleSkill.GetComponent<RectTransform>().ScreenCenter());
        Tap(s, Screen(s, new Vector3(enemy.coll.bounds.Center, 0f)));
        var floor = Screen(s, new Vector3(hero.X - 1.5f, hero.Y > 0f ? hero.Y - 1.5f : hero.Y + 1.5f, 0f));
        s.battle.world.input.SetPointer(floor, true);
        s.Step(0.5f);
        s.battle.world.input.SetPointer(floor, false);
        s.Step(1.5f);

        Assert.True(Up(s, overlay), "a key or a touch closed the overlay");
        Assert.Equal(s.Gv.MaxManaPL, s.Gv.Mana);
        Assert.Equal(health, s.Gv.Health);
        Assert.Equal(2, s.Gm.CountBeans);
        Assert.False(s.Hero.isNormalSkill || s.Hero.isAttackMelee || s.Hero.isSpecialSkill, "the hero acted under the overlay");
        Assert.Equal(hero, s.Hero.transform.position);
        // The fight holds: game time, the enemies and the hero all stand still.
        Assert.Equal(time, Time.time);
        Assert.Equal(enemyAt, enemy.transform.position);

        Dismiss(s, overlay);
        s.Step(0.3f);
        Assert.False(Up(s, overlay));
        Assert.True(Time.time > time, "the fight did not run on");
        s.Key(KeyCode.Alpha2);
        Assert.True(s.Gv.Mana < s.Gv.MaxManaPL, "the controls did not answer after the overlay");
    }
}
