// The battle's controls on the shipped scene: every key shown on a button presses that button and no other,
// the button hands the hero its own action number, a mouse click on a button does the same as its key, and
// the bean button heals from a bean, for gold, or opens the store.
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Hud;

public sealed class ControlsTests
{
    static Scenario Fight(PlayerProgress player = null)
    {
        var s = new Scenario(player ?? Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.3f);
        return s;
    }

    static Dictionary<string, int> CountClicks(Scenario s, out Button bean)
    {
        var clicks = new Dictionary<string, int>();
        bean = null;
        foreach (var b in s.Buttons.gameObject.GetComponentsInChildren<Button>(true))
        {
            var name = b.name;
            clicks[name] = 0;
            b.onClick.AddListener(() => clicks[name]++);
            if (name == "btn_Bean") bean = b;
        }
        return clicks;
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, "btn_SpecialSkill_1", 1)]
    [InlineData(KeyCode.Alpha2, "btn_SingleSkill", 2)]
    [InlineData(KeyCode.Alpha3, "btn_SkillMulti", 3)]
    [InlineData(KeyCode.Alpha4, "btn_SpecialSkill_2", 4)]
    [InlineData(KeyCode.Alpha5, "btn_AtkMelee", 5)]
    [InlineData(KeyCode.Alpha6, "btn_Transform", 6)]
    [InlineData(KeyCode.Alpha7, "btn_SpecialFinal", 7)]
    [InlineData(KeyCode.B, "btn_Bean", 0)]
    public void Each_key_presses_its_own_button_and_shows_on_it(KeyCode key, string button, int action)
    {
        using var s = Fight();
        var clicks = CountClicks(s, out _);
        s.Key(key);
        Assert.Equal(1, clicks[button]);
        Assert.Equal(1, clicks.Values.Sum());
        var pressed = s.Buttons.gameObject.GetComponentsInChildren<Button>(true).Single(b => b.name == button);
        Assert.Equal(key, pressed.shortcut);
        Assert.True(pressed.showShortcut);
        if (action > 0) Assert.Equal(action, pressed.GetComponent<ButtonSkillBase>().indexSkill);
    }

    [Fact]
    public void A_mouse_click_on_a_button_fires_the_same_command_as_its_key()
    {
        using var s = Fight();
        var shot = s.Buttons.btn_SingleSkill;
        var canvas = shot.GetComponentInParent<Canvas>();
        var at = canvas.CanvasToScreen(new Vector2(shot.transform.position.X, shot.transform.position.Y));
        float mana = s.Gv.Mana;
        s.battle.world.input.SetPointer(at, true);
        s.Frame();
        Assert.Equal(SkillButtonState.Pressed, shot.State);
        s.battle.world.input.SetPointer(at, false);
        s.Frame();
        Assert.True(s.Gv.Mana < mana, "the click did not fire the shot");
        Assert.True(s.Hero.isNormalSkill);
    }

    public enum BeanCase { HasBean, GoldEnough, GoldShort }

    [Theory]
    [InlineData(BeanCase.HasBean, 1, 100)]
    [InlineData(BeanCase.GoldEnough, 0, ButtonManager.BeanGoldPrice)]
    [InlineData(BeanCase.GoldShort, 0, ButtonManager.BeanGoldPrice - 1)]
    public void The_bean_button_heals_from_a_bean_or_for_gold_or_opens_the_store(BeanCase c, int beans, int gold)
    {
        var player = Scenario.Player(0, 5);
        player.Beans = beans;
        player.Gold = gold;
        using var s = Fight(player);
        s.Gv.Health = s.Gv.MaxHealth * 0.3f;
        s.Gv.Mana = 0f;
        s.Frame();
        Assert.Equal(c switch { BeanCase.HasBean => BeanButtonOverlay.Offer.Bean, BeanCase.GoldEnough => BeanButtonOverlay.Offer.BuyWithGold, _ => BeanButtonOverlay.Offer.OpenStore },
            BeanButtonOverlay.Current);
        s.Key(KeyCode.B);
        if (c == BeanCase.GoldShort)
        {
            Assert.True(s.Gm.formShops.isOpened, "the store did not open");
            Assert.True(s.Gm.formShops.lstScrolls[2].activeSelf, "the store did not open on its bean tab");
            Assert.True(s.Gv.isChangeMap);
            Assert.Equal(s.Gv.MaxHealth * 0.3f, s.Gv.Health);
            Assert.Equal(gold, s.Config.Gold);
            return;
        }
        Assert.Equal(s.Gv.MaxHealth, s.Gv.Health);
        Assert.Equal(s.Gv.MaxManaPL, s.Gv.Mana);
        Assert.Equal(0, s.Gm.CountBeans);
        Assert.Equal(c == BeanCase.GoldEnough ? 0 : gold, s.Config.Gold);
        Assert.Equal("0", s.Gm.txt_Beans.text);
    }

    [Fact]
    public void Before_the_fight_the_bean_button_is_veiled_and_a_press_does_nothing()
    {
        var player = Scenario.Player(0, 5);
        player.Beans = 2;
        using var s = new Scenario(player, bot: false);
        s.Frame();
        Assert.Null(BeanButtonOverlay.Current);
        s.Gv.Health = s.Gv.MaxHealth * 0.5f;
        s.Key(KeyCode.B);
        Assert.Equal(2, s.Gm.CountBeans);
        Assert.Equal(s.Gv.MaxHealth * 0.5f, s.Gv.Health);
    }
}
