// The revive offer on the shipped battle scene: its ten-second countdown ending in the lose titles, the gem
// revive with and without the gems (and a gem pack bought through the store's purchase sheet in between),
// and the video revive, paid only for a video watched to the end.
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Screens;

public sealed class ReviveOfferTests
{
    static Scenario Fallen(int gems = 3)
    {
        var s = new Scenario(Scenario.Player(0, 6), bot: false);
        s.Config.Gem = gems;
        s.WaitForFight();
        s.FallToNextHit();
        Assert.True(s.StepUntil(() => s.Gm.formSaveMe.isOpened, 3f), "no revive offer");
        return s;
    }

    static bool Press(Scenario s, Component root, string name) => s.PressNamed(root, name);

    [Fact]
    public void Nobody_taking_the_offer_counts_nine_to_nought_a_second_apart_then_the_lose_titles_and_the_end_screen()
    {
        using var s = Fallen();
        var offer = s.Gm.formSaveMe;
        float opened = s.Now;
        // The first second comes off at once.
        Assert.Equal("9", offer.txt_Count.text);
        Assert.Equal("-5", offer.txt_costCoins.text);
        Assert.Equal("You have 3", offer.txt_GemYouHave.text);
        // Each second may end up to a frame late.
        Assert.True(s.StepUntil(() => offer.txt_Count.text == "5", 6f));
        Assert.InRange(s.Now - opened, 4f - 0.05f, 4f + 4 * 0.02f);
        Assert.True(s.StepUntil(() => offer.txt_Count.text == "0", 6f));
        Assert.InRange(s.Now - opened, 9f - 0.05f, 9f + 9 * 0.02f);
        Assert.True(offer.isOpened);
        // One second after the 0 the offer gives way to the lose titles.
        Assert.True(s.StepUntil(() => !offer.isOpened, 1.5f));
        Assert.InRange(s.Now - opened, 10f - 0.05f, 10f + 10 * 0.02f);
        Assert.True(s.StepUntil(() => s.Gm.formEndGame.isOpened, 3f), "no end screen");
        Assert.Equal(2, s.Gm.formTitle.idTitle);
        Assert.False(s.Gm.isWin);
        Assert.Equal(0f, s.Gv.Health);
        Assert.True(s.Errors() == "", s.Errors());
    }

    [Fact]
    public void With_the_gems_the_hero_comes_back_once_however_often_the_button_and_its_key_are_pressed()
    {
        using var s = Fallen(gems: 12);
        var offer = s.Gm.formSaveMe;
        Assert.True(Press(s, offer, "btn_Gem"));
        Assert.Equal(7, s.Config.Gem);
        Assert.Equal(s.Gv.MaxHealth, s.Gv.Health);
        Assert.False(offer.isOpened);

        // A second press in the fade-out, by hand or by key, buys nothing more.
        offer.BtnBuyReborn();
        s.Key(KeyCode.G);
        Assert.Equal(7, s.Config.Gem);
        Assert.True(s.StepUntil(() => !s.Gm.isEndGame, 2f), "the hero never came back");
        s.Step(10f);
        Assert.False(s.Gm.formEndGame.isOpened);
        Assert.Equal(7, Prefs.GetInt("key_gem", -1));
        Assert.True(s.Errors() == "", s.Errors());
    }

    [Fact]
    public void Without_the_gems_the_count_holds_in_the_store_where_a_pack_bought_at_the_sheet_pays_for_the_revive()
    {
        using var s = Fallen(gems: 3);
        var offer = s.Gm.formSaveMe;
        var store = s.Gm.formShops;
        s.Step(1.5f);
        Assert.True(Press(s, offer, "btn_Gem"));
        Assert.Equal(3, s.Config.Gem);
        Assert.True(offer.pauseRun);
        Assert.True(offer.txt_NotEnoughCoins.activeSelf);
        Assert.True(store.isOpened);
        Assert.True(store.lstScrolls[1].activeSelf, "the store should open on its gem tab");
        Assert.False(store.lstScrolls[0].activeSelf || store.lstScrolls[2].activeSelf);
        string held = offer.txt_Count.text;
        s.Step(4f);
        Assert.Equal(held, offer.txt_Count.text);

        // A cancelled purchase grants nothing; a bought one grants the pack.
        var sheet = ServiceOverlays.instance;
        Assert.True(Press(s, store, "btn_Gem0"));
        Assert.True(s.Gm.loadingIAP.activeSelf);
        s.Frame();
        Assert.True(sheet.purchasePanel.activeSelf);
        Assert.True(Press(s, sheet, "btn_Cancel"));
        Assert.Equal(3, s.Config.Gem);
        Assert.False(s.Gm.loadingIAP.activeSelf);
        s.Frame();
        Assert.False(sheet.purchasePanel.activeSelf);

        Assert.True(Press(s, store, "btn_Gem0"));
        s.Frame();
        Assert.True(Press(s, sheet, "btn_Buy"));
        Assert.Equal(3 + DefaultCoinStore.Gem[0], s.Config.Gem);
        Assert.False(s.Gm.loadingIAP.activeSelf);
        Assert.Equal("You have " + s.Config.Gem, offer.txt_GemYouHave.text);
        Assert.True(s.Gm.popupInfor.isOpened);
        Assert.Equal(PopupInfor.PurchaseSuccess, s.Gm.popupInfor.txtInfor.text);
        Assert.True(Press(s, s.Gm.popupInfor, "btnOk"));

        // Back at the offer, the countdown runs on and the gems now pay.
        Assert.True(Press(s, store, "btn_Close"));
        Assert.False(offer.pauseRun);
        s.Step(1.05f);
        Assert.NotEqual(held, offer.txt_Count.text);
        Assert.True(Press(s, offer, "btn_Gem"));
        Assert.Equal(3 + DefaultCoinStore.Gem[0] - 5, s.Config.Gem);
        Assert.Equal(s.Gv.MaxHealth, s.Gv.Health);
        Assert.True(s.Errors() == "", s.Errors());
    }

    public enum Leave { BackKeyTwice, StoreClosedUnderThePopup }

    [Theory]
    [InlineData(Leave.BackKeyTwice)]
    [InlineData(Leave.StoreClosedUnderThePopup)]
    public void A_purchase_popup_opened_from_the_offer_never_outlives_the_store_and_the_count_holds_until_both_are_gone(Leave how)
    {
        using var s = Fallen(gems: 3);
        var offer = s.Gm.formSaveMe;
        var store = s.Gm.formShops;
        var popup = s.Gm.popupInfor;
        s.Step(0.5f);
        s.Key(KeyCode.G);   // too few gems: the store opens over the offer
        Assert.True(store.isOpened);
        string held = offer.txt_Count.text;
        Assert.True(Press(s, store, "btn_Gem0"));
        s.Frame();
        s.Key(KeyCode.Return);   // the purchase sheet's Buy, by its key
        Assert.True(popup.isOpened, "no purchase popup");
        s.Step(2f);
        Assert.Equal(held, offer.txt_Count.text);

        if (how == Leave.BackKeyTwice)
        {
            // The back key closes the topmost first: the popup, then the store.
            s.Key(KeyCode.Escape);
            Assert.False(popup.isOpened);
            Assert.True(store.isOpened);
            s.Step(2f);
            Assert.Equal(held, offer.txt_Count.text);
            s.Key(KeyCode.Escape);
        }
        else store.Close();
        Assert.False(store.isOpened);
        Assert.False(popup.isOpened, "the popup outlived the store");
        Assert.True(offer.isOpened);
        Assert.True(s.StepUntil(() => offer.txt_Count.text != held, 1.2f), "the countdown did not run on");
        Assert.Equal("You have " + s.Config.Gem, offer.txt_GemYouHave.text);
        // The gems now pay, by the same key.
        s.Key(KeyCode.G);
        Assert.Equal(s.Gv.MaxHealth, s.Gv.Health);
        Assert.True(s.Errors() == "", s.Errors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_revive_pays_only_for_a_video_watched_to_the_end(bool watched)
    {
        using var s = Fallen();
        var offer = s.Gm.formSaveMe;
        var overlay = ServiceOverlays.instance;
        // The mouse on the button, or its key.
        if (watched) Assert.True(Press(s, offer, "btn_Video"));
        else s.Key(KeyCode.V);
        Assert.True(overlay.videoPanel.activeSelf);
        Assert.True(offer.pauseRun);
        string held = offer.txt_Count.text;
        // While the video plays nothing else revives: not the video button again, not the gems.
        offer.BtnWatchVideo();
        s.Config.Gem = 50;
        offer.BtnBuyReborn();
        Assert.Equal(50, s.Config.Gem);

        s.Step(watched ? overlay.videoSeconds + 0.1f : 1f);
        Assert.Equal(held, offer.txt_Count.text);
        Assert.True(Press(s, overlay, "btn_CloseVideo"));
        Assert.False(overlay.videoPanel.activeSelf);
        Assert.Equal(0f, s.Gv.Health);
        var popup = s.Gm.popupInfor;

        if (watched)
        {
            // The revive waits for the player to say he is ready; the count holds meanwhile.
            Assert.True(popup.isOpened);
            Assert.Equal(CC_Interface.RespawnMessage, popup.txtInfor.text);
            Assert.True(s.Gm.isCanReborn);
            s.Step(3f);
            Assert.Equal(held, offer.txt_Count.text);
            Assert.True(Press(s, popup, "btnOk"));
            Assert.Equal(s.Gv.MaxHealth, s.Gv.Health);
            Assert.False(s.Gm.isCanReborn);
            Assert.False(offer.isOpened);
            Assert.Equal(50, s.Config.Gem);
            Assert.True(s.StepUntil(() => !s.Gm.isEndGame, 2f));
        }
        else
        {
            Assert.False(popup.isOpened);
            Assert.False(s.Gm.isCanReborn);
            Assert.False(offer.pauseRun);
            Assert.True(s.StepUntil(() => offer.txt_Count.text != held, 1.1f), "the countdown did not run on");
            Assert.True(offer.isOpened);
            Assert.True(s.StepUntil(() => s.Gm.formEndGame.isOpened, 14f), "the offer never ran out");
            Assert.Equal(0f, s.Gv.Health);
        }
        Assert.True(s.Errors() == "", s.Errors());
    }

    [Fact]
    public void The_second_fall_of_a_battle_offers_no_video_and_a_dearer_gem_revive()
    {
        using var s = Fallen(gems: 30);
        var offer = s.Gm.formSaveMe;
        Assert.True(Press(s, offer, "btn_Gem"));
        Assert.True(s.StepUntil(() => !s.Gm.isEndGame, 2f));
        s.FallToNextHit();
        Assert.True(s.StepUntil(() => offer.isOpened, 3f));
        Assert.Equal("-10", offer.txt_costCoins.text);
        Assert.Same(offer.sprBtn[0], offer.img_btnFreeCoin.sprite);
        Assert.False(offer.img_btnFreeCoin.GetComponent<Button>().interactable);
        Assert.False(s.PressNamed(offer, "btn_Video"));
        offer.BtnWatchVideo();
        Assert.False(ServiceOverlays.instance.videoPanel.activeSelf);
        Assert.True(offer.isOpened);
        Assert.True(Press(s, offer, "btn_Gem"));
        Assert.Equal(30 - 5 - 10, s.Config.Gem);
    }
}
