// The hero shop in the shipped menu on the headless host: what the panel shows for a level, what the buy key
// does with the player's coins and counter, the wheel of heroes, and the back key over its dialogs.
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Screens;

/// <summary>
/// Seeds a saved progress, opens the shop and works it by keys: Return buys the level in view, E
/// and Q turn the wheel of heroes, Escape goes back. The stored level counter runs one behind the
/// levels owned: counter 1 owns levels 1 and 2, and the next for sale is counter + 2. Purchases are
/// checked both in the live configuration and in the stored preferences, since the two must agree.
/// Level 21 closes the list and is not for sale, whatever the counter says.
/// </summary>
public sealed class HeroShopTests
{
    /// <summary>The menu on a saved progress, with the shop open and settled.</summary>
    static MenuWorld OpenShop(int hero = 1, int lvChar = 1, int gold = 500, bool hero2 = false, int? lvChar2 = null)
    {
        // The progress is written in the prepare step, before the menu loads, so the shop opens on
        // these values. The gold default of 500 is too little for level 3 of hero 1, which costs
        // 1.500.
        var m = new MenuWorld(prepare: () =>
        {
            PrefKeys.IsFirstLoad.Set(1);
            PrefKeys.IdChar.Set(hero);
            PrefKeys.CharacterLevel(1).Set(lvChar);
            PrefKeys.CharUnlockTrans(1).Set(1);
            // An explicit lvChar2 wins over the default. That allows hero2: true with lvChar2: 0,
            // a hero already won but without a level.
            PrefKeys.CharacterLevel(2).Set(lvChar2 ?? (hero2 ? 1 : 0));
            PrefKeys.CharUnlockTrans(2).Set(hero2 ? 1 : 0);
            PrefKeys.Gold.Set(gold);
            PrefKeys.TutorialBuyHeroes.Set(2);
        });
        m.WaitForMenu();
        m.Ui.OpenFormShopHeroes();
        m.Step(1.2f);
        Assert.True(m.Ui.formShop.IsFullyShown);
        return m;
    }

    /// <summary>
    /// Scrolls to a level and waits for the scroll to settle. Cells count from 0, so level 3 is
    /// cell 2. The closing assertion makes sure that a following Return acts on the intended level
    /// and not on one passed on the way.
    /// </summary>
    static void ShowLevel(MenuWorld m, int level)
    {
        m.Ui.formShop.scroll.GoToIndex(level - 1);
        m.Step(0.8f);
        Assert.Equal(level - 1, m.Ui.formShop.Cellindex);
    }

    static string Caption(FormShopHeroes s) => s.txtStt.text;

    // LvChar, level shown -> label, power, price, caption, texts bright
    [Theory]
    [InlineData(1, 1, "ZEV 1", "20.000", "FREE", "ACTIVED", true)]
    [InlineData(1, 2, "ZEV 2", "20.000", "FREE", "ACTIVED", true)]
    [InlineData(1, 3, "ZEV 3", "675.000", "1.500", "UNLOCK", true)]
    [InlineData(1, 4, "ZEV 4", "1.350.000", "3.000", "UNLOCK", true)]
    [InlineData(1, 21, "ZEV 21", "????????", "?????????", "COMING...", false)]
    [InlineData(19, 20, "ZEV 20", "126.000.000", "280.000", "ACTIVED", true)]
    // A stored counter beyond the list is read as 19: level 20 owned, 21 still not for sale.
    [InlineData(40, 20, "ZEV 20", "126.000.000", "280.000", "ACTIVED", true)]
    [InlineData(40, 21, "ZEV 21", "????????", "?????????", "COMING...", false)]
    public void The_panel_shows_the_level_s_label_power_price_and_caption(int lvChar, int level, string label, string power, string price, string caption, bool bright)
    {
        using var m = OpenShop(lvChar: lvChar);
        var shop = m.Ui.formShop;
        // The caption tells owned from not owned, not whether a level can be bought now: with
        // counter 1, level 4 also reads UNLOCK although level 3 has to come first. Only the level
        // 21 rows expect question marks and dimmed texts.
        ShowLevel(m, level);
        Assert.Equal(label, shop.txt_ASC.text);
        Assert.Equal(power, shop.txt_Power.text);
        Assert.Equal(price, shop.txt_costTransform.text);
        Assert.Equal(caption, Caption(shop));
        var expected = bright ? FormShopHeroes.Bright : FormShopHeroes.Dimmed;
        Assert.Equal(expected, shop.txt_Power.color);
        Assert.Equal(expected, shop.txt_ASC.color);
        Assert.True(m.Errors() == "", m.Errors());
    }

    // LvChar, gold, level pressed -> LvChar after, gold after, what opens ("success", "guide" or the info message, "" for nothing)
    [Theory]
    [InlineData(1, 2000, 3, 2, 500, "success")]
    [InlineData(1, 1499, 3, 1, 1499, "guide")]
    [InlineData(1, 5000, 4, 1, 5000, "You Need Unlock ASC 3 First !")]
    [InlineData(1, 5000, 2, 1, 5000, "")]
    [InlineData(1, 5000, 21, 1, 5000, "COMING SOON !")]
    [InlineData(2, 5000, 4, 3, 2000, "success")]
    // Nothing is for sale past the list's end, however large the stored counter.
    [InlineData(20, 999999, 21, 20, 999999, "COMING SOON !")]
    [InlineData(25, 999999, 20, 25, 999999, "")]
    [InlineData(25, 999999, 21, 25, 999999, "COMING SOON !")]
    public void The_buy_key_sells_only_the_next_level_and_only_for_its_price(int lvChar, int gold, int level, int lvAfter, int goldAfter, string outcome)
    {
        // With counter 1, level 3 is next at 1500: 2000 coins leave 500 and raise the counter to
        // 2, while 1499 coins change nothing and bring up the guide. Level 4 is refused until
        // level 3 is owned, and Return on the owned level 2 opens nothing. Counters of 20 and 25
        // stay as stored; the shop neither sells past the end nor rewrites them.
        using var m = OpenShop(lvChar: lvChar, gold: gold);
        var shop = m.Ui.formShop;
        ShowLevel(m, level);
        m.Key(KeyCode.Return);
        m.Step(0.5f);
        Assert.Equal(lvAfter, m.Config.LvChar);
        Assert.Equal(lvAfter, PrefKeys.CharacterLevel(1).Get());
        Assert.Equal(goldAfter, m.Config.Gold);
        Assert.Equal(goldAfter, PrefKeys.Gold.Get());
        // Names the first open popup in the order success, guide, info; an empty string means that
        // none of the three opened.
        string opened = shop.popupSucessBuyheroes.isOpened ? "success"
            : shop.popupGUide.isOpened ? "guide"
            : shop.popUpInfor.isOpened ? shop.popUpInfor.strInfor : "";
        Assert.Equal(outcome, opened);
        if (outcome == "success")
        {
            Assert.Equal("ACTIVED", Caption(shop));
            Assert.Equal(level.ToString(), shop.popupSucessBuyheroes.txt_Transform.text);
            // The VIP mission takes the new counter, not the level bought: buying level 3 reports
            // 2.
            Assert.Equal(m.Config.LvChar, MissionVIP.instance.OpenASCArko);
            // The bought level's cell has lost its lock; the next one keeps it.
            Assert.False(shop.scroll.cells[level - 1].img_Lock.gameObject.activeSelf);
            // Index level is the cell after the bought one, because cells count from 0: after
            // buying level 3, cells[2] is open and cells[3] still locked.
            Assert.True(shop.scroll.cells[level].img_Lock.gameObject.activeSelf);
        }
        if (outcome == "guide") Assert.Equal(FormShopHeroes.ShortOfCoins, shop.popupGUide.txt_des.text);
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Fact]
    public void A_counter_beyond_the_list_leaves_every_cell_consistent()
    {
        // Counter 20 would own 21 levels by the counter + 1 rule; the last cell must stay locked
        // all the same.
        using var m = OpenShop(lvChar: 20);
        var cells = m.Ui.formShop.scroll.cells;
        Assert.Equal(21, cells.Length);
        for (int i = 0; i < 20; i++) Assert.False(cells[i].img_Lock.gameObject.activeSelf, $"cell {i + 1} locked");
        Assert.True(cells[20].img_Lock.gameObject.activeSelf, "the 21st cell is open");
    }

    // hero, level -> the achievements the purchase reveals
    [Theory]
    [InlineData(1, 3, new[] { 1 })]
    [InlineData(1, 5, new[] { 1, 2 })]
    [InlineData(1, 20, new[] { 1, 5 })]
    [InlineData(2, 10, new[] { 6, 8 })]
    [InlineData(2, 15, new[] { 6, 9 })]
    [InlineData(3, 10, new int[0])]
    public void A_purchase_reveals_the_hero_s_first_purchase_and_milestone_achievements(int hero, int level, int[] expected)
        => Assert.Equal(expected, FormShopHeroes.PurchaseAchievements(hero, level));

    [Fact]
    public void The_wheel_turns_one_hero_at_a_time_and_hero_2_is_shown_but_not_sold_until_won()
    {
        // The gold is far above any price reached here, so the refusal below can only come from
        // the hero not being won.
        using var m = OpenShop(gold: 99999);
        var shop = m.Ui.formShop;
        m.Key(KeyCode.E);
        // A second turn while the first is under way is ignored.
        m.Key(KeyCode.E);
        m.Step(1f);
        Assert.False(shop.isMoveChar);
        Assert.Equal(2, shop.indexHero);
        // Turning to hero 2 changes the configured hero at once, even before he is won; a hero
        // still to come leaves it at 1.
        Assert.Equal(2, m.Config.IndexHero);
        Assert.Equal("Dezozi.Z", shop.txt_Name.text);
        Assert.Equal("UNLOCK", Caption(shop));
        Assert.True(shop.scroll.cells[0].img_Lock.gameObject.activeSelf, "a hero not yet won has every level locked");
        ShowLevel(m, 3);
        m.Key(KeyCode.Return);
        m.Step(0.3f);
        Assert.Equal(FormShopHeroes.BeatHimFirst, shop.popUpInfor.strInfor);
        Assert.Equal(99999, m.Config.Gold);
        // Escape puts the message away first, then leaves the shop on hero 1 again.
        m.Key(KeyCode.Escape);
        m.Step(0.3f);
        Assert.False(shop.popUpInfor.isOpened);
        Assert.True(shop.isOpened);
        m.Key(KeyCode.Escape);
        m.Step(0.6f);
        Assert.False(shop.isOpened);
        Assert.True(m.Home.IsFullyShown);
        // Leaving the shop on a hero not yet won puts the selection back to hero 1, in memory and
        // in the store, so the player cannot start a fight with him.
        Assert.Equal(1, m.Config.IndexHero);
        Assert.Equal(1, PrefKeys.IdChar.Get());
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Fact]
    public void A_hero_still_to_come_shows_question_marks_and_is_never_sold()
    {
        using var m = OpenShop(gold: 99999);
        var shop = m.Ui.formShop;
        // One turn back from hero 1 wraps round to hero 5.
        m.Key(KeyCode.Q);
        m.Step(1f);
        Assert.Equal(5, shop.indexHero);
        Assert.Equal("Rizava.Z", shop.txt_Name.text);
        Assert.Equal(1, m.Config.IndexHero);
        Assert.Equal("COMING...", Caption(shop));
        Assert.Equal("?????????", shop.txt_costTransform.text);
        m.Key(KeyCode.Return);
        m.Step(0.3f);
        Assert.Equal(FormShopHeroes.ComingSoonHero, shop.popUpInfor.strInfor);
        Assert.Equal(99999, m.Config.Gold);
        Assert.Equal(1, m.Config.LvChar);
    }

    [Fact]
    public void An_unlocked_hero_2_buys_its_own_levels_and_the_popup_fades_away_on_OK()
    {
        // Hero 1 gets counter 4 so that a purchase booked on the wrong hero would show.
        using var m = OpenShop(hero: 2, lvChar: 4, gold: 3000, hero2: true, lvChar2: 0);
        var shop = m.Ui.formShop;
        // Opening on a won hero 2 with no level gives it level 1.
        Assert.Equal(1, PrefKeys.CharacterLevel(2).Get());
        Assert.Equal("Dezozi.Z", shop.txt_Name.text);
        ShowLevel(m, 3);
        // Prices belong to the hero: level 3 costs 2.000 here and 1.500 for hero 1.
        Assert.Equal("2.000", shop.txt_costTransform.text);
        m.Key(KeyCode.Return);
        m.Step(0.3f);
        Assert.True(shop.popupSucessBuyheroes.isOpened);
        // Only hero 2's counter moves, from 1 to 2; hero 1 keeps 4, and 3000 - 2000 leaves 1000.
        Assert.Equal(2, PrefKeys.CharacterLevel(2).Get());
        Assert.Equal(4, PrefKeys.CharacterLevel(1).Get());
        Assert.Equal(1000, PrefKeys.Gold.Get());
        // Return now answers the popup's OK. It stays open during the fade, so the closed state
        // can be checked only after the half second below.
        m.Key(KeyCode.Return);
        Assert.True(shop.popupSucessBuyheroes.isOpened, "the popup fades before it closes");
        m.Step(0.5f);
        Assert.False(shop.popupSucessBuyheroes.isOpened);
        Assert.Equal(1000, PrefKeys.Gold.Get());
    }

    [Fact]
    public void The_coin_guide_leads_to_the_coin_store_and_closes_the_shop()
    {
        // 100 coins fall short of the 1500 for level 3, which is what brings up the guide.
        using var m = OpenShop(gold: 100);
        var shop = m.Ui.formShop;
        ShowLevel(m, 3);
        m.Key(KeyCode.Return);
        m.Step(0.5f);
        Assert.True(shop.popupGUide.IsFullyShown);
        // Under the guide the shop's own keys do nothing.
        m.Key(KeyCode.E);
        m.Step(0.8f);
        Assert.Equal(1, shop.indexHero);
        // C takes the guide's way to the coin store; guide and shop must both be gone once it is
        // open.
        m.Key(KeyCode.C);
        m.Step(0.6f);
        Assert.False(shop.popupGUide.isOpened);
        Assert.False(shop.isOpened);
        Assert.True(m.Ui.formcoins.isOpened);
    }
}
