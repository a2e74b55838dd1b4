// The battle's coin store and its coin video on the shipped scene: the video pays 200 coins once watched,
// then waits out its cooldown, shown on the offer as hh:mm:ss, stopped while the store is closed and
// recomputed from the stored end when the store opens again and when the app comes back from a pause.
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Screens;

public sealed class BattleStoreTests
{
    [Fact]
    public void The_coin_video_pays_once_then_waits_out_its_cooldown_across_closing_reopening_and_a_pause()
    {
        using var s = new Scenario(Scenario.Player(0, 6), bot: false);
        var clock = new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        Stickstorm.Platform.Services.Of(s.battle.world).clock = clock;
        s.WaitForFight();
        s.FallToNextHit();
        Assert.True(s.StepUntil(() => s.Gm.formSaveMe.isOpened, 3f));
        var store = s.Gm.formShops;
        s.Gm.formSaveMe.BtnBuyReborn();
        Assert.True(store.isOpened);
        store.SelectTab(0);
        s.Frame();

        int gold = s.Config.Gold;
        var overlay = ServiceOverlays.instance;
        Assert.True(s.PressNamed(store, "btn_VideoCoin"));
        s.Step(overlay.videoSeconds + 0.1f);
        Assert.True(s.PressNamed(overlay, "btn_CloseVideo"));
        Assert.Equal(gold + 200, s.Config.Gold);
        Assert.True(s.Gm.popupInfor.isOpened);
        Assert.Equal("Congratulations!\n You have received 200 coins", s.Gm.popupInfor.txtInfor.text);
        Assert.True(s.PressNamed(s.Gm.popupInfor, "btnOk"));

        float cooldown = CC_Interface.Current.timeShopCoin;
        Assert.True(store.obj_timeWatchVideo_coin.activeSelf);
        Assert.Equal(StoredTime.Clock((int)cooldown), store.txt_TimeCoin.text);
        // During the cooldown the offer shows no video.
        store.WatchVideoToEarnCoins();
        Assert.False(overlay.videoPanel.activeSelf);
        s.Step(2.05f);
        Assert.Equal(StoredTime.Clock((int)cooldown - 2), store.txt_TimeCoin.text);

        // Closed, the countdown stops; reopened a minute later (by the clock), it reads the stored end again.
        store.Close();
        Assert.False(store.obj_timeWatchVideo_coin.activeSelf);
        clock.Advance(TimeSpan.FromSeconds(60));
        store.indexOpenTab = 0;
        store.Open();
        Assert.Equal((int)cooldown - 60, store.countdowntime_Video);
        Assert.True(store.obj_timeWatchVideo_coin.activeSelf);
        Assert.Equal(StoredTime.Clock((int)cooldown - 60), store.txt_TimeCoin.text);

        // Back from a pause that outlasted the cooldown, the offer is free again.
        s.battle.world.SendApplicationPause(true);
        clock.Advance(TimeSpan.FromSeconds(cooldown));
        s.battle.world.SendApplicationPause(false);
        Assert.Equal(0, store.countdowntime_Video);
        // The pause the window's focus loss opened waits for the player.
        s.battle.host.FindComponent<PopupPause>().Resume();
        s.Step(1.1f);
        Assert.False(store.obj_timeWatchVideo_coin.activeSelf);
        Assert.True(store.CoinVideo.Ready);
        Assert.Equal("", Prefs.GetString(FormCoins.keyWatchedCoin, "x"));
        Assert.True(s.Errors() == "", s.Errors());
    }
}
