// The end-of-battle screen on the shipped battle scene: the total counts up and stops on the exact sum, the
// coins double once (for a watched video, or at once when double coins were bought), and each way out records
// the menu screen to open and loads the menu once, carrying the level-drop flags across.
using System.Globalization;
using Stickstorm.Game.Scenes;
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Screens;

public sealed class EndScreenTests
{
    static string Money(int v) => Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>Level 4 of the first chapter won by the bot; returns the gold at the moment the fight ended.</summary>
    static int Win(Scenario s)
    {
        s.WaitForFight();
        var r = s.battle.Play(200f);
        Assert.True(r.Won, r.ToString());
        int gold = s.Config.Gold;
        Assert.True(s.StepUntil(() => s.Gm.formEndGame.isOpened, 5f), "no end screen");
        return gold;
    }

    static Scenario Lost()
    {
        var s = new Scenario(Scenario.Player(0, 6), bot: false);
        s.WaitForFight();
        s.FallToNextHit();
        Assert.True(s.StepUntil(() => s.Gm.formEndGame.isOpened, 16f), "no end screen after the offer ran out");
        return s;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_total_counts_up_to_the_exact_sum_and_a_watched_video_doubles_it_once(bool watchTheVideo)
    {
        using var s = new Scenario(Scenario.Player(0, 4, extraTransformations: 2));
        Win(s);
        var end = s.Gm.formEndGame;
        int total = s.Gm.goldAll;
        Assert.Equal(s.Gm.goldEarns + s.Gm.goldLevel, total);
        Assert.True(end.btn_VideoCoin.activeSelf);
        Assert.False(end.img_chugnnhan.activeSelf);
        // It starts ten short of the total and stops on it.
        Assert.True(s.StepUntil(() => end.txt_GoldTotal.text == Money(total), 3f), end.txt_GoldTotal.text);
        s.Step(2f);
        Assert.Equal(Money(total), end.txt_GoldTotal.text);

        int gold = s.Config.Gold;
        var overlay = ServiceOverlays.instance;
        Assert.True(s.PressNamed(end, "btn_VideoCoin"));
        Assert.True(overlay.videoPanel.activeSelf);
        s.Step(watchTheVideo ? overlay.videoSeconds + 0.1f : 2f);
        Assert.True(s.PressNamed(overlay, "btn_CloseVideo"));
        if (!watchTheVideo)
        {
            Assert.Equal(gold, s.Config.Gold);
            Assert.True(end.btn_VideoCoin.activeSelf);
            Assert.False(end.img_chugnnhan.activeSelf);
            return;
        }
        Assert.Equal(gold + total, s.Config.Gold);
        Assert.True(end.img_chugnnhan.activeSelf);
        Assert.False(end.btn_VideoCoin.activeSelf);
        Assert.True(s.StepUntil(() => end.txt_GoldTotal.text == Money(2 * total), 3f), end.txt_GoldTotal.text);
        s.Step(2f);
        Assert.Equal(Money(2 * total), end.txt_GoldTotal.text);
        // The offer is spent: a late second grant of the same kind pays nothing.
        CC_Interface.Current.RewardId = CC_Interface.RewardDoubleCoins;
        CC_Interface.Current.isSuccessWatchVideo = true;
        CC_Interface.Current.HandlerCloseVideo();
        Assert.Equal(gold + total, s.Config.Gold);
        Assert.Equal(s.Config.Gold, Prefs.GetInt("key_gold", -1));
        Assert.True(s.Errors() == "", s.Errors());
    }

    [Fact]
    public void With_double_coins_bought_the_end_screen_pays_twice_at_once_and_offers_no_video()
    {
        using var s = new Scenario(Scenario.Player(0, 4, extraTransformations: 2));
        Prefs.SetInt("iap_double", 1);
        int gold = Win(s);
        var end = s.Gm.formEndGame;
        int total = s.Gm.goldAll;
        int pickup = PlayerView.CoinPickup(3);
        int extra = s.Config.Gold - gold - 2 * total;
        Assert.True(extra >= 0 && extra % pickup == 0, $"gold moved by {s.Config.Gold - gold} for a doubled reward of {2 * total}");
        Assert.True(end.img_chugnnhan.activeSelf);
        Assert.False(end.btn_VideoCoin.activeSelf);
        Assert.True(s.StepUntil(() => end.txt_GoldTotal.text == Money(2 * total), 4f), end.txt_GoldTotal.text);
        s.Step(2f);
        Assert.Equal(Money(2 * total), end.txt_GoldTotal.text);
    }

    [Fact]
    public void A_lost_match_that_paid_nothing_offers_nothing_to_double()
    {
        using var s = Lost();
        Assert.Equal(0, s.Gm.goldAll);
        Assert.False(s.Gm.formEndGame.btn_VideoCoin.activeSelf);
    }

    [Theory]
    [InlineData("btn_Home", FormEndGame.ExitHome, true)]
    [InlineData("btn_Map", FormEndGame.ExitMap, true)]
    [InlineData("btn_Shop", FormEndGame.ExitShop, false)]
    public void Each_exit_records_its_menu_screen_and_loads_the_menu_once(string button, int indexLoad, bool interstitial)
    {
        using var s = Lost();
        var end = s.Gm.formEndGame;
        var carrier = LoadSceneManager.current;
        Assert.True(carrier);
        Assert.True(carrier.isCheckShowRemove);
        var ad = (SimulatedInterstitialAd)Stickstorm.Platform.Services.interstitial;
        int shows = ad.Shows;
        int loads = 0;
        SceneManager.sceneLoaded += _ => loads++;

        Assert.True(s.PressNamed(end, button));
        // Every other way out, pressed while the first is on its way, is ignored.
        end.BackHome(); end.BackMap(); end.BackShop();
        s.Gm.formLoadingGame.Open();
        Assert.Equal(indexLoad, carrier.indexLoad);
        Assert.Equal(shows + (interstitial ? 1 : 0), ad.Shows);
        Assert.True(s.Gm.formLoadingGame.isOpened);
        Assert.False(end.isOpened);

        Assert.True(s.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.Menu, 3f), "the menu never loaded");
        s.Step(3f);
        Assert.Equal(1, loads);
        // The carrier crossed over with its flags; the progress was rebuilt from the store.
        Assert.Same(carrier, LoadSceneManager.current);
        Assert.Equal(indexLoad, LoadSceneManager.current.indexLoad);
        Assert.True(LoadSceneManager.current.isCheckShowRemove);
        Assert.True(ConfigManager.instance);
        Assert.Equal(3, ConfigManager.instance.LevelCurrent);
        Assert.Equal(5, ConfigManager.instance.LevelPre);
        // The curtain has lifted on the screen the exit asked for.
        var ui = UIManager.instance;
        Assert.True(ui);
        FormBase asked = indexLoad switch { FormEndGame.ExitHome => ui.formHome, FormEndGame.ExitShop => ui.formShop, _ => ui.formStoryPlay };
        Assert.True(asked.isOpened, $"{asked.name} is not open");
        Assert.False(ui.formLoadingGame.isOpened);
        Assert.True(s.Errors() == "", s.Errors());
    }
}
