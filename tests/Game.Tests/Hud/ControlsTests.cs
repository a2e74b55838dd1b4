// The battle's controls on the shipped scene: every key shown on a button presses that button and no other,
// the button hands the hero its own action number, a mouse click on a button does the same as its key, and
// the bean button heals from a bean, for gold, or opens the store.
using Stickstorm.Game.Battle.Bot;
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Hud;

/// <summary>
/// Each test runs its own Scenario with the bot off, so the hero acts only on the input the test
/// sends.
/// </summary>
public sealed class ControlsTests
{
    /// <summary>
    /// Returns a running fight that the caller owns and must dispose. Player settings have to be
    /// made before the call, because the scenario is built from that object.
    /// </summary>
    static Scenario Fight(PlayerProgress player = null)
    {
        var s = new Scenario(player ?? Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.3f);
        return s;
    }

    /// <summary>
    /// Adds a counting listener to each button, inactive ones included, beside the listeners
    /// already there, so a press still has its normal effect. Call it before sending input, or
    /// earlier clicks are missed. The bean result stays null if no button has that name.
    /// </summary>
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
        // Together with the check above, a total of one proves that no other button reacted to the
        // key.
        Assert.Equal(1, clicks.Values.Sum());
        var pressed = s.Buttons.gameObject.GetComponentsInChildren<Button>(true).Single(b => b.name == button);
        Assert.Equal(key, pressed.shortcut);
        Assert.True(pressed.showShortcut);
        // The bean row passes 0 because that button has no hero action number to compare.
        if (action > 0) Assert.Equal(action, pressed.GetComponent<ButtonSkillBase>().indexSkill);
    }

    [Fact]
    public void A_mouse_click_on_a_button_fires_the_same_command_as_its_key()
    {
        using var s = Fight();
        var shot = s.Buttons.btn_SingleSkill;
        var canvas = shot.GetComponentInParent<Canvas>();
        // The pointer is set in screen coordinates, while the button's position is in canvas
        // space.
        var at = canvas.CanvasToScreen(new Vector2(shot.transform.position.X, shot.transform.position.Y));
        float mana = s.Gv.Mana;
        // Press and release need a frame each: the first lets the button reach its Pressed state,
        // the second lets it see the release and complete the click.
        s.battle.world.input.SetPointer(at, true);
        s.Frame();
        Assert.Equal(SkillButtonState.Pressed, shot.State);
        s.battle.world.input.SetPointer(at, false);
        s.Frame();
        Assert.True(s.Gv.Mana < mana, "the click did not fire the shot");
        Assert.True(s.Hero.isNormalSkill);
    }

    public enum BeanCase { HasBean, GoldEnough, GoldShort }

    /// <summary>
    /// The two gold rows sit on either side of the boundary: exactly the price buys the heal, one
    /// gold less opens the store.
    /// </summary>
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
        // Low health and empty mana make the refill visible in both values, and an unchanged 30
        // percent later shows that the store path healed nothing.
        s.Gv.Health = s.Gv.MaxHealth * 0.3f;
        s.Gv.Mana = 0f;
        // The overlay's offer is read only after a frame has run with the new values.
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
        // The gold row started with exactly the price and ends at 0; the bean row keeps its 100,
        // so a bean is used before any gold.
        Assert.Equal(c == BeanCase.GoldEnough ? 0 : gold, s.Config.Gold);
        Assert.Equal("0", s.Gm.txt_Beans.text);
    }

    [Fact]
    public void Before_the_fight_the_bean_button_is_veiled_and_a_press_does_nothing()
    {
        var player = Scenario.Player(0, 5);
        player.Beans = 2;
        // Skips Fight and its wait, so the single frame below still falls before the fight begins.
        using var s = new Scenario(player, bot: false);
        s.Frame();
        Assert.Null(BeanButtonOverlay.Current);
        s.Gv.Health = s.Gv.MaxHealth * 0.5f;
        s.Key(KeyCode.B);
        // Beans and lowered health are both available here, so unchanged values mean the press was
        // ignored and not that there was nothing to heal.
        Assert.Equal(2, s.Gm.CountBeans);
        Assert.Equal(s.Gv.MaxHealth * 0.5f, s.Gv.Health);
    }
}

public sealed class PointerGuideTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x 10 and one starting at x 10 are apart.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void The_transform_guide_opened_in_the_fight_steps_aside_once_the_fight_is_over()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        s.Step(0.3f);
        // The stored flag and the empty mana must both be in place before the key press, since the
        // refused beam is what opens the guide.
        Prefs.SetInt("tutorial_trans", 0);
        s.Gv.Mana = 0f;
        s.Key(KeyCode.Alpha1);
        var guide = s.Gm.formTuts;
        Assert.True(guide.isOpened, "a refused beam did not open the transform guide");
        Assert.Equal(0, guide.idTut);
        Assert.True(s.Gv.isChangeMap);
        s.Step(0.5f);
        // Still open after half a second of stepping, so the later closing can be put down to
        // isEndGame and not to elapsed time.
        Assert.True(guide.isOpened);

        s.Gm.isEndGame = true;
        s.Step(0.5f);
        Assert.False(guide.isOpened, "the transform guide stayed over the end of the fight");
    }

    [Fact]
    public void The_shop_guide_on_the_first_win_covers_the_end_screens_shop_button_and_keeps_its_advice_off_the_panel()
    {
        using var s = new Scenario(Scenario.Player(0, 1));
        // The test sends no input before this point. The wait ends when both forms are open, or
        // fails at the limit of 150.
        Assert.True(s.StepUntil(() => s.Gm.formEndGame.isOpened && s.Gm.formTuts.isOpened, 150f), "no end screen with the shop guide");
        s.Step(0.5f);
        var guide = s.Gm.formTuts;
        Assert.Equal(1, guide.idTut);
        Assert.False(guide.pointer.gameObject.activeSelf, "the transform pointer shows over the end screen");
        // The guide's copy and the real button belong to different forms, so they are compared as
        // screen rectangles.
        var copy = guide.btnHeroes.GetComponent<RectTransform>().ScreenRect();
        var real = s.Gm.formEndGame.transform.Find("Panel/btn_Shop").GetComponent<RectTransform>().ScreenRect();
        // Precision 0 rounds both sides to whole numbers: 411.8 and 412.3 match, 412.4 and 412.6
        // do not.
        Assert.Equal(real.center.X, copy.center.X, 0);
        Assert.Equal(real.center.Y, copy.center.Y, 0);
        Assert.Equal(real.width, copy.width, 0);
        var panel = s.Gm.formEndGame.transform.Find("Panel").GetComponent<RectTransform>().ScreenRect();
        var hint = guide.txt_Hint.GetComponent<RectTransform>().ScreenRect();
        Assert.False(Overlap(hint, panel), $"the advice {hint} lies over the end panel {panel}");

        // Pressing the copy must do the shop button's work, which is to request scene index 1, and
        // also close the guide.
        Assert.True(s.PressNamed(guide, "btnHeroes"));
        Assert.Equal(1, LoadSceneManager.current.indexLoad);
        Assert.False(guide.isOpened);
    }
}
