// The tutorial's pieces on the shipped scenes: the battle's hint panel (its late skip button and what skipping
// each hint lets go), the transform guide's cover over the button it points at, the hero shop's guide (when it
// opens, the way it leads to the level for sale, and a purchase that cannot go through), and the coin guide's
// two ways to more coins. Presses go through the UI's hit test where the point is what lies under the finger.
using Stickstorm.Game.Battle;
using Stickstorm.Game.Tests.Battle.Scenarios;
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Screens;

public sealed class TutorialTests
{
    static void Tap(World world, Action frame, Component target)
    {
        var at = target.GetComponent<RectTransform>().ScreenRect().center;
        world.input.SetPointer(at, true);
        frame();
        world.input.SetPointer(at, false);
        frame();
        frame();
    }

    // ---- the battle ----------------------------------------------------------------------------------

    // hint -> its line; what skipping it does: starts the battle, gives the arena and the hero's body back
    [Theory]
    [InlineData(0, "TAP To Perform Melee Attack", false, true)]
    [InlineData(1, "Tap To Buy Transform Heroes", false, false)]
    [InlineData(2, "Tap To Transform Hero", true, false)]
    public void The_hint_panel_skips_only_once_its_button_is_out_and_skipping_lets_go_what_the_hint_held(int indexVideo, string line, bool starts, bool releases)
    {
        using var s = new Scenario(Scenario.Player(0, 3), bot: false);
        s.WaitForFight();
        var hint = s.Gm.formTutorials;
        // Held as the hint's trigger holds the fight; the battle not yet begun, as before a first hint.
        s.Gv.isChangeMap = true;
        s.Hero.capsulecoll.enabled = false;
        s.Gm.isStartGaming = false;
        hint.indexVideo = indexVideo;
        hint.Open();
        Assert.Equal(line, hint.txt_infor.text);
        // The picture plays the hint's own state, which shows its page and no other.
        s.Frame();
        var pages = hint.anim.GetComponent<Stickstorm.Game.Scenes.HintPictures>().pages;
        Assert.Equal(Enumerable.Range(0, pages.Length).Select(i => i == indexVideo), pages.Select(pg => pg.activeSelf));

        s.Step(1.8f);
        Assert.False(hint.btnSkip.activeSelf, "the skip button came out early");
        Tap(s.battle.world, s.Frame, hint);
        Assert.True(hint.isOpened, "a tap on the panel skipped before the button was out");

        Assert.True(s.StepUntil(() => hint.btnSkip.activeSelf, 0.5f), "no skip button after 2 s");
        Tap(s.battle.world, s.Frame, hint);
        Assert.False(hint.isOpened, "a tap on the panel did not skip once the button was out");
        Assert.False(hint.btnSkip.activeSelf);
        Assert.Equal(starts, s.Gm.isStartGaming);
        Assert.Equal(!releases, s.Gv.isChangeMap);
        Assert.Equal(releases, s.Hero.capsulecoll.enabled);
        Assert.True(s.Errors() == "", s.Errors());
    }

    // where the finger lands on the transform guide -> the hero transforms; the guide and the hold are over
    [Theory]
    [InlineData("button", true)]
    [InlineData("cover", false)]
    public void The_transform_guide_hands_a_tap_on_its_button_to_the_button_and_any_other_tap_lets_the_fight_go(string where, bool transforms)
    {
        using var s = new Scenario(Scenario.Player(0, 3), bot: false);
        s.WaitForFight();
        s.Step(0.3f);
        Prefs.SetInt("tutorial_trans", 0);
        s.Gv.Mana = 0f;
        s.Key(KeyCode.Alpha2);
        var guide = s.Gm.formTuts;
        Assert.True(guide.isOpened && guide.idTut == 0, "a refused shot did not open the transform guide");
        s.Step(0.5f);
        Tap(s.battle.world, s.Frame, where == "button" ? s.Buttons.btn_Transform : guide.img_Che.transform);
        Assert.True(s.StepUntil(() => !guide.isOpened, 1f), "the guide stayed");
        Assert.False(s.Gv.isChangeMap, "the fight is still held");
        Assert.Equal(transforms ? 1 : 0, s.Hero.levelTransform);
        Assert.Equal(1, Prefs.GetInt("tutorial_trans"));
    }

    // ---- the hero shop -------------------------------------------------------------------------------

    static MenuWorld Menu(int tutorial, int hero, int lvChar, int gold) => new(prepare: () =>
    {
        PrefKeys.IsFirstLoad.Set(1);
        PrefKeys.IdChar.Set(hero);
        PrefKeys.CharacterLevel(1).Set(hero == 1 ? lvChar : 3);
        PrefKeys.CharUnlockTrans(1).Set(1);
        PrefKeys.CharacterLevel(2).Set(hero == 2 ? lvChar : 0);
        PrefKeys.CharUnlockTrans(2).Set(hero == 2 ? 1 : 0);
        PrefKeys.Gold.Set(gold);
        PrefKeys.TutorialBuyHeroes.Set(tutorial);
    });

    static void OpenShop(MenuWorld m)
    {
        m.WaitForMenu();
        m.Ui.OpenFormShopHeroes();
        m.Step(1.2f);
        Assert.True(m.Ui.formShop.IsFullyShown);
    }

    // "tutorial_buyheroes", hero, LvChar, coins -> the guide opens
    [Theory]
    [InlineData(1, 1, 1, 2000, true)]
    [InlineData(1, 1, 0, 2000, true)]
    [InlineData(1, 1, 1, 1999, false)]
    [InlineData(1, 1, 2, 9000, false)]
    [InlineData(1, 2, 1, 9000, false)]
    [InlineData(0, 1, 1, 9000, false)]
    [InlineData(2, 1, 1, 9000, false)]
    public void The_shops_guide_opens_only_on_a_pending_first_purchase_of_hero_1_with_2000_coins(int tutorial, int hero, int lvChar, int gold, bool opens)
    {
        using var m = Menu(tutorial, hero, lvChar, gold);
        OpenShop(m);
        var shop = m.Ui.formShop;
        Assert.Equal(opens, m.Ui.formTut.isOpened);
        Assert.Equal(!opens, shop.cgForm.blocksRaycasts);
        Assert.Equal(opens ? lvChar : 0, shop.Cellindex);
        Assert.Equal(tutorial, PrefKeys.TutorialBuyHeroes.Get());
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Fact]
    public void Short_of_2000_coins_the_guide_waits_for_a_later_visit_with_enough()
    {
        using var m = Menu(1, 1, 1, 1500);
        OpenShop(m);
        Assert.False(m.Ui.formTut.isOpened);
        m.Ui.BackMain();
        m.Step(1f);
        Assert.Equal(1, PrefKeys.TutorialBuyHeroes.Get());
        m.Config.Gold = 2000;
        m.Ui.OpenFormShopHeroes();
        m.Step(1.2f);
        Assert.True(m.Ui.formTut.isOpened, "the later visit with 2000 coins did not open the guide");
    }

    [Fact]
    public void A_slide_along_the_list_moves_the_shops_guide_on_as_a_tap_does()
    {
        using var m = Menu(1, 1, 1, 2000);
        OpenShop(m);
        var shop = m.Ui.formShop;
        var input = m.host.world.input;
        var from = shop.scroll.cells[2].GetComponent<RectTransform>().ScreenRect().center;
        var to = shop.scroll.cells[1].GetComponent<RectTransform>().ScreenRect().center;
        input.SetPointer(from, true);
        m.Frame();
        for (int i = 1; i <= 10; i++) { input.SetPointer(Vector2.Lerp(from, to, i / 10f), true); m.Frame(); }
        input.SetPointer(to, false);
        m.Step(0.6f);
        Assert.Equal(2, shop.Cellindex);
        Assert.True(m.Ui.formTut.btnUnlock.activeSelf, "the slide did not bring out the unlock button");
    }

    // LvChar, price of the level for sale (null: the shipped one) -> list index after the tap, LvChar after,
    // "tutorial_buyheroes" after, what the shop shows (success popup or coin guide)
    [Theory]
    [InlineData(1, null, 2, 2, 2, "success")]
    [InlineData(0, null, 1, 1, 2, "success")]
    [InlineData(1, 5000, 2, 1, 1, "guide")]
    public void The_shops_guide_leads_to_the_level_for_sale_and_never_leaves_the_shop_frozen(int lvChar, int? price, int saleIndex, int lvAfter, int tutorialAfter, string shows)
    {
        using var m = Menu(1, 1, lvChar, 3000);
        OpenShop(m);
        var shop = m.Ui.formShop;
        var tut = m.Ui.formTut;
        if (price is int p) shop.lstCostArko[saleIndex] = p;
        int cost = shop.lstCostArko[saleIndex];
        // A tap where the shop's own buy button is goes to the guide, which moves on.
        Tap(m.host.world, m.Frame, shop.btnBuy);
        m.Step(0.6f);
        Assert.Equal(saleIndex, shop.Cellindex);
        Assert.Equal("UNLOCK", shop.txtStt.text);
        Assert.True(tut.btnUnlock.activeSelf && tut.img_Che.activeSelf);
        Assert.Equal(shop.btnBuy.GetComponent<RectTransform>().ScreenRect().center, tut.btnUnlock.GetComponent<RectTransform>().ScreenRect().center);

        Tap(m.host.world, m.Frame, tut.btnUnlock.transform);
        m.Step(0.5f);
        Assert.False(tut.isOpened);
        Assert.True(shop.cgForm.blocksRaycasts, "the shop does not catch touches after its guide");
        Assert.Equal(lvAfter, m.Config.LvChar);
        Assert.Equal(tutorialAfter, PrefKeys.TutorialBuyHeroes.Get());
        Assert.Equal(shows == "success" ? 3000 - cost : 3000, m.Config.Gold);
        Assert.Equal(shows == "success", shop.popupSucessBuyheroes.isOpened);
        Assert.Equal(shows == "guide", shop.popupGUide.isOpened);
        Assert.True(m.Errors() == "", m.Errors());
    }

    // the coin guide's button -> the screen it leads to
    [Theory]
    [InlineData("btn_Shop", "FormCoins")]
    [InlineData("btn_Free", "FormFreeCoins")]
    public void The_coin_guide_leads_out_of_the_shop_to_either_way_to_coins(string button, string screen)
    {
        using var m = Menu(2, 1, 1, 100);
        OpenShop(m);
        var shop = m.Ui.formShop;
        shop.scroll.GoToIndex(2);
        m.Step(0.6f);
        shop.BuyTransform();
        m.Step(0.5f);
        var guide = shop.popupGUide;
        Assert.True(guide.IsFullyShown);
        Assert.Equal(FormShopHeroes.ShortOfCoins, guide.txt_des.text);
        Tap(m.host.world, m.Frame, guide.transform.Find("Panel/" + button));
        m.Step(0.6f);
        Assert.False(guide.isOpened);
        Assert.False(shop.isOpened);
        FormBase target = screen == "FormCoins" ? m.Ui.formcoins : m.Ui.formFreeCoins;
        Assert.True(target.IsFullyShown, screen + " did not open");
        Assert.False(m.Home.isOpened);
        Assert.Same(Resources.Load<Sprite>(Stickstorm.Game.Scenes.MenuScene.BackdropHome), m.Config.bg.overrideSprite);
        Assert.Equal(100, m.Config.Gold);
    }
}
