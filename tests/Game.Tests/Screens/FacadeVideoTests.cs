// The services facade's own video rewards on the shipped battle scene: nothing for a video closed early, a
// full mana bar for the mana video, and the bean video's two faces: a bean once the fight is over, the
// full-power boost (and no bean) while it runs.
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Screens;

public sealed class FacadeVideoTests
{
    /// <summary>Shows the video for reward kind <paramref name="kind"/> through the facade and closes it, watched or not.</summary>
    static void Video(Scenario s, int kind, bool watched)
    {
        var overlay = ServiceOverlays.instance;
        Assert.True(CC_Interface.Current.ShowVideoAd(kind), "no video could be shown");
        s.Frame();
        Assert.True(overlay.videoPanel.activeSelf);
        s.Step(watched ? overlay.videoSeconds + 0.1f : 0.5f);
        Assert.True(s.PressNamed(overlay, "btn_CloseVideo"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mana_video_fills_the_bar_and_closes_the_bean_popup_only_when_watched(bool watched)
    {
        using var s = new Scenario(Scenario.Player(0, 6), bot: false);
        s.WaitForFight();
        s.Gv.Mana = 3f;
        s.Gm.formBean.Open();
        s.Step(0.4f);
        Assert.True(s.Gv.isChangeMap);
        Assert.True(s.PressNamed(s.Gm.formBean, "btn_VideoMana"));
        var overlay = ServiceOverlays.instance;
        Assert.True(overlay.videoPanel.activeSelf);
        s.Step(watched ? overlay.videoSeconds + 0.1f : 0.5f);
        Assert.True(s.PressNamed(overlay, "btn_CloseVideo"));
        if (watched)
        {
            Assert.Equal(s.Gv.MaxManaPL, s.Gv.Mana);
            Assert.False(s.Gm.formBean.isOpened);
            Assert.False(s.Gv.isChangeMap);
        }
        else
        {
            Assert.Equal(3f, s.Gv.Mana);
            Assert.True(s.Gm.formBean.isOpened);
        }
        // A new video is ready for the next offer.
        Assert.True(Stickstorm.Platform.Services.rewarded.IsLoaded);
    }

    [Fact]
    public void The_bean_video_boosts_a_running_fight_and_pays_a_bean_once_it_is_over()
    {
        using var s = new Scenario(Scenario.Player(0, 6), bot: false);
        s.WaitForFight();
        int beans = s.Gm.CountBeans;
        // The way a player gets there: the bean popup, its store button, the store's free bean (the fight holds).
        s.Gm.formBean.Open();
        s.Step(0.4f);
        Assert.True(s.PressNamed(s.Gm.formBean, "btn_Store"));
        var store = s.Gm.formShops;
        Assert.True(store.isOpened && store.lstScrolls[2].activeSelf);
        Assert.True(s.Gv.isChangeMap);
        s.Gv.Health = s.Gv.MaxHealth * 0.3f;
        s.Gv.Mana = 1f;
        Assert.True(s.PressNamed(store, "obj_BeanVideo"));
        var overlay = ServiceOverlays.instance;
        Assert.True(overlay.videoPanel.activeSelf);
        s.Step(overlay.videoSeconds + 0.1f);
        Assert.True(s.PressNamed(overlay, "btn_CloseVideo"));
        Assert.Equal(s.Gv.MaxHealth, s.Gv.Health);
        Assert.Equal(s.Gv.MaxManaPL, s.Gv.Mana);
        Assert.Equal(beans, s.Gm.CountBeans);
        Assert.True(s.Gm.isWatchedEarnBean);
        Assert.True(s.Gm.popupInfor.isOpened);
        Assert.Equal(CC_Interface.FullPowerMessage, s.Gm.popupInfor.txtInfor.text);
        Assert.True(s.PressNamed(s.Gm.popupInfor, "btnOk"));
        Assert.False(s.Gm.isWatchedEarnBean);
        // Its OK hands the fight back.
        Assert.False(store.isOpened);
        Assert.False(s.Gv.isChangeMap);

        // Closed early, nothing; after the fight, a bean, and only one.
        Video(s, CC_Interface.RewardBean, watched: false);
        Assert.Equal(beans, s.Gm.CountBeans);
        s.FallToNextHit();
        Video(s, CC_Interface.RewardBean, watched: true);
        Assert.Equal(beans + 1, s.Gm.CountBeans);
        Assert.Equal(beans + 1, Prefs.GetInt("beans", -1));
        Assert.True(s.Errors() == "", s.Errors());
    }
}
