// The free-coins screen in the shipped menu on the headless host: its offers through their keys, the coin
// video's stored cooldown, the one-time like gift across a restart, and the home lock after each opening.
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Screens;

/// <summary>
/// Presses the screen's keys in a simulated menu and checks balances, stored preferences and popups
/// after each one. F opens the screen from home, 1 and 2 start the coin and gem videos, 3 claims
/// the like gift, 4 rates, 5 goes on to the lucky wheel and Escape goes back. Each test owns its
/// world and disposes it. Where an offer brings up a message, the tests dismiss it before the next
/// key, so a refused second offer is refused by its own rule and not hidden behind an open popup.
/// </summary>
public sealed class FreeCoinsTests
{
    /// <summary>
    /// Starts a menu and returns it with the free-coins screen fully shown; the caller must dispose
    /// it. The 1.2 s step outlasts the opening lock, which still holds at 0.9 s and is gone at 1.3
    /// s.
    /// </summary>
    static MenuWorld OpenFree(string dataDir = null, Action prepare = null)
    {
        var m = new MenuWorld(dataDir, prepare: prepare);
        m.WaitForMenu();
        m.Key(KeyCode.F);
        m.Step(1.2f);
        Assert.True(m.Ui.formFreeCoins.IsFullyShown);
        return m;
    }

    /// <summary>The video the offer brought up, watched to its end and closed.</summary>
    static void WatchShownVideo(MenuWorld m)
    {
        var overlay = ServiceOverlays.instance;
        Assert.True(overlay.videoPanel.activeSelf, "no video came up");
        // The extra 0.1 s takes the clock past the video's length; closing before that pays
        // nothing.
        m.Step(overlay.videoSeconds + 0.1f);
        Assert.True(m.Press(overlay, "btn_CloseVideo"));
        m.Step(0.2f);
    }

    /// <summary>
    /// Presses Return a fixed three times, so it copes with several messages in a row without
    /// asking which popup is open.
    /// </summary>
    static void DismissMessages(MenuWorld m)
    {
        for (int i = 0; i < 3; i++) m.Key(KeyCode.Return);
        m.Step(0.2f);
    }

    [Fact]
    public void The_like_gift_is_given_once_also_after_a_restart()
    {
        string data;
        using (var m = OpenFree())
        {
            var free = m.Ui.formFreeCoins;
            int gold = m.Config.Gold;
            m.Key(KeyCode.Alpha3);
            Assert.Equal(gold + FormFreeCoins.LikeGift, m.Config.Gold);
            Assert.Equal(FormFreeCoins.LikeThanks, free.popupInfor.strInfor);
            Assert.Equal("Claimed", free.txt_LikePage.text);
            Assert.False(free.obj_Coin.activeSelf);
            DismissMessages(m);
            // The second press comes with the message gone: neither the gold nor the popup may
            // react.
            m.Key(KeyCode.Alpha3);
            Assert.Equal(gold + FormFreeCoins.LikeGift, m.Config.Gold);
            Assert.False(free.popupInfor.isOpened);
            data = m.dataDir;
            // Keep the folder for the second launch.
            Directory.CreateDirectory(data + "-again");
            // The copy is taken while the first world is still running, so the gift has to be on
            // disk already. Only files directly in the folder are copied, not subfolders.
            foreach (var f in Directory.GetFiles(data)) File.Copy(f, Path.Combine(data + "-again", Path.GetFileName(f)));
        }
        try
        {
            // Declared inside the try, so this world is disposed before the finally block deletes
            // its folder.
            using var again = OpenFree(data + "-again");
            var free = again.Ui.formFreeCoins;
            int gold = again.Config.Gold;
            Assert.Equal("Claimed", free.txt_LikePage.text);
            again.Key(KeyCode.Alpha3);
            Assert.Equal(gold, again.Config.Gold);
            Assert.Equal(gold, PrefKeys.Gold.Get());
        }
        finally { try { Directory.Delete(data + "-again", true); } catch (IOException) { } }
    }

    // seconds from the start until Escape -> the screen is left
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.9f, false)]
    [InlineData(1.3f, true)]
    public void In_the_first_second_neither_the_back_button_nor_the_back_key_leaves(float after, bool leaves)
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        m.Key(KeyCode.F);
        // The step is two frame times short of the wanted delay to leave room for the key presses
        // around it, so Escape lands at about `after` seconds.
        m.Step(after - 2f * MenuWorld.FrameTime);
        Assert.Equal(leaves, m.Ui.formFreeCoins.btnHome.CanPress);
        m.Key(KeyCode.Escape);
        m.Step(0.5f);
        Assert.Equal(!leaves, m.Ui.formFreeCoins.isOpened);
        Assert.Equal(leaves, m.Home.isOpened);
    }

    // stored cooldown end (minutes from now; null for none) -> the coin video can be watched
    [Theory]
    [InlineData(null, true)]
    [InlineData(-60, true)]
    [InlineData(30, false)]
    public void The_coin_video_waits_for_its_stored_cooldown_and_pays_once(int? endMinutes, bool watchable)
    {
        // The cooldown has to be stored before the menu starts, because the screen reads it on
        // opening. With -60 it ended an hour ago, with 30 it has half an hour to run, and null
        // writes no key at all.
        using var m = OpenFree(prepare: () =>
        {
            if (endMinutes is int min) StoredTime.WriteTimestamp(PrefKeys.WatchedVideoFree.Name, StoredTime.Now.AddMinutes(min));
        });
        var free = m.Ui.formFreeCoins;
        Assert.Equal(!watchable, free.obj_timeWatchVideo_coin.activeSelf);
        // A cooldown already over is cleared on opening.
        if (watchable) Assert.Equal("", PrefKeys.WatchedVideoFree.Get());
        int gold = m.Config.Gold;
        m.Key(KeyCode.Alpha1);
        if (!watchable)
        {
            Assert.False(ServiceOverlays.instance.videoPanel.activeSelf);
            Assert.Equal(gold, m.Config.Gold);
            return;
        }
        // The 200 coins must show in the balance and in the screen's own text, and the same
        // payment starts a new cooldown. That is why the second press of 1 below brings up no
        // video and the gold stays at the start value plus 200.
        WatchShownVideo(m);
        Assert.Equal(gold + 200, m.Config.Gold);
        Assert.Equal(Utils.ConvertToMoneyString((gold + 200).ToString()), free.txt_coins.text);
        Assert.True(free.obj_timeWatchVideo_coin.activeSelf, "the cooldown did not start");
        Assert.NotEqual("", PrefKeys.WatchedVideoFree.Get());
        DismissMessages(m);
        m.Key(KeyCode.Alpha1);
        Assert.False(ServiceOverlays.instance.videoPanel.activeSelf);
        Assert.Equal(gold + 200, m.Config.Gold);
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Fact]
    public void The_gem_video_has_no_cooldown_and_an_unfinished_one_pays_nothing()
    {
        using var m = OpenFree();
        var free = m.Ui.formFreeCoins;
        int gems = m.Config.Gem;
        // Two videos back to back would fail on the second round if a cooldown existed; each pays
        // one gem.
        for (int i = 0; i < 2; i++)
        {
            m.Key(KeyCode.Alpha2);
            WatchShownVideo(m);
            DismissMessages(m);
        }
        Assert.Equal(gems + 2, m.Config.Gem);
        Assert.Equal((gems + 2).ToString(), free.txt_Gems.text);
        // Closed early: nothing.
        m.Key(KeyCode.Alpha2);
        m.Step(0.5f);
        Assert.True(m.Press(ServiceOverlays.instance, "btn_CloseVideo"));
        m.Step(0.2f);
        Assert.Equal(gems + 2, m.Config.Gem);
    }

    [Fact]
    public void Rating_thanks_the_player_and_gives_nothing()
    {
        using var m = OpenFree();
        var free = m.Ui.formFreeCoins;
        int gold = m.Config.Gold;
        m.Key(KeyCode.Alpha4);
        Assert.Equal(1, PrefKeys.Rated.Get());
        Assert.Equal(FormFreeCoins.RateThanks, free.popupInfor.strInfor);
        Assert.Equal(gold, m.Config.Gold);
        DismissMessages(m);
        // The last key leaves the screen altogether: the lucky wheel opens and free coins closes.
        m.Key(KeyCode.Alpha5);
        m.Step(0.5f);
        Assert.True(m.Ui.formluckyWheel.isOpened);
        Assert.False(free.isOpened);
    }
}
