// Achievements on the real menu: which positions a hero-shop purchase reveals and what its notice says, the
// notice shown once per reveal, the claim that pays exactly once in the right currency, the home badge, and
// the flags kept across a restart.
using Stickstorm.Game.Scenes;
using Stickstorm.Game.Templates;
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Rewards;

public sealed class AchievementTests
{
    static AchievementData Data => AchievementData.instance;

    static int[] Revealed() => Data.lst.Where(a => a.IsRevaled == 1).Select(a => a.ID).ToArray();

    // Purchases made in order (hero, level), the positions revealed after them, and the notice's last text (by position).
    [Theory]
    [InlineData("1:2", "1", 1)]
    [InlineData("1:2 1:5", "1 2", 2)]
    [InlineData("1:2 1:5 1:6", "1 2", 2)]
    [InlineData("1:5", "1 2", 2)]                 // first purchase and a milestone at once: the milestone's text, set last
    [InlineData("2:10", "6 8", 8)]
    [InlineData("1:20 2:15", "1 5 6 9", 9)]
    [InlineData("3:5", "", -1)]                   // no such hero: nothing
    public void A_purchase_reveals_the_heros_first_form_and_its_milestone(string purchases, string revealed, int noticeOf)
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        foreach (var p in purchases.Split(' '))
        {
            var parts = p.Split(':').Select(int.Parse).ToArray();
            Data.RevealForPurchase(parts[0], parts[1]);
        }
        Assert.Equal(revealed, string.Join(" ", Revealed()));
        var notice = Data.notice;
        if (noticeOf < 0) { Assert.False(notice.isOpened); return; }
        Assert.True(notice.isOpened);
        Assert.Equal(Data.lst[noticeOf].StrInfor, notice.txt_des.text);
        // It slides away by itself.
        m.Step(FormNotifiAchie.ShowSeconds + 1f);
        Assert.False(notice.isOpened);
        Assert.False(notice.gameObject.activeSelf);
    }

    [Fact]
    public void A_reveal_shows_its_notice_once_and_a_second_reveal_of_it_does_nothing()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        Assert.True(Data.RevealFirstWin());
        Assert.False(Data.RevealFirstWin());
        Data.RevealForPurchase(1, 3);
        Data.RevealForPurchase(1, 4);
        Assert.Equal(2, Data.notice.shownCount);
    }

    // reward of the achievement -> paid in gold or gems
    [Theory]
    [InlineData(50, 0, 50)]
    [InlineData(51, 51, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(500, 500, 0)]
    public void A_claim_pays_once_in_the_currency_of_its_amount(int reward, int goldGain, int gemGain)
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        Data.lst[3].GoldReward = reward;
        Data.Reveal(3);
        int gold = m.Config.Gold, gem = m.Config.Gem;
        m.Key(KeyCode.A);
        m.Step(0.5f);
        var form = m.Ui.formAchievement;
        Assert.True(form.IsFullyShown);
        var button = form.lstItems[3].btn_reward;
        Assert.True(button.CanPress);
        // Pressed twice: by its key and straight after by a click that lands before the row is redrawn.
        m.Key(KeyCode.D);
        form.RewardAchievement(3);
        Assert.Equal(gold + goldGain, m.Config.Gold);
        Assert.Equal(gem + gemGain, m.Config.Gem);
        Assert.Equal(gold + goldGain, PrefKeys.Gold.Get());
        Assert.True(form.popupInfor.isOpened);
        Assert.Equal(FormAchievement.RewardMessage(reward, goldGain > 0), form.popupInfor.strInfor);
        Assert.False(form.lstItems[3].btn_reward.gameObject.activeSelf);
        Assert.True(form.lstItems[3].obj_claimed.activeSelf);
        Assert.False(form.lstItems[3].obj_overlay.activeSelf);
        Assert.True(m.Errors() == "", m.Errors());
    }

    // which list, the entry's payout, whether it pays gold: a balance a little short of the limit stops at it
    [Theory]
    [InlineData("achievement", 500, true)]
    [InlineData("achievement", 20, false)]
    [InlineData("daily", 60, true)]
    [InlineData("daily", 40, false)]
    public void A_claim_that_would_pass_the_integer_limit_leaves_the_balance_at_the_limit(string list, int payout, bool gold)
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        m.Config.Gold = m.Config.Gem = int.MaxValue - 10;
        bool paid;
        if (list == "achievement")
        {
            Data.lst[3].GoldReward = payout;
            Data.Reveal(3);
            paid = Data.Claim(3, m.Config);
        }
        else
        {
            var daily = DailyrewardData.instance;
            daily.lst[0].GiftReward = payout;
            daily.SaveReveal(0);
            paid = daily.Claim(0, m.Config);
        }
        Assert.True(paid);
        Assert.Equal(gold ? (int.MaxValue, int.MaxValue - 10) : (int.MaxValue - 10, int.MaxValue), (m.Config.Gold, m.Config.Gem));
    }

    [Fact]
    public void Rows_show_locked_ready_and_done_and_a_locked_row_cannot_be_claimed()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        Data.Reveal(1);
        Data.Reveal(2);
        Data.Claim(2, m.Config);
        m.Key(KeyCode.A);
        m.Step(0.5f);
        var form = m.Ui.formAchievement;
        var (locked, ready, done) = (form.lstItems[0], form.lstItems[1], form.lstItems[2]);
        Assert.True(locked.obj_overlay.activeSelf);
        Assert.False(locked.btn_reward.interactable);
        Assert.Equal(FormAchievement.Grey, locked.txt_des.color);
        Assert.False(ready.obj_overlay.activeSelf);
        Assert.True(ready.btn_reward.interactable);
        Assert.Equal(Color.white, ready.txt_des.color);
        Assert.True(done.obj_claimed.activeSelf);
        Assert.False(done.btn_reward.gameObject.activeSelf);
        // The gem icon goes with a gem reward.
        Assert.Same(HudArt.GemIcon, form.lstItems[3].img_rewardIcon.sprite);
        Assert.Same(HudArt.CoinIcon, form.lstItems[0].img_rewardIcon.sprite);

        int gold = m.Config.Gold, gem = m.Config.Gem;
        form.RewardAchievement(0);     // not revealed
        form.RewardAchievement(2);     // claimed already
        form.RewardAchievement(99);    // no such achievement
        Assert.Equal((gold, gem), (m.Config.Gold, m.Config.Gem));
    }

    [Fact]
    public void The_home_badge_shows_while_a_revealed_achievement_waits_and_goes_once_it_is_claimed()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        Assert.False(m.Home.notifi_archivement.activeSelf);
        Data.RevealFirstWin();
        m.Key(KeyCode.A);
        m.Step(0.5f);
        m.Key(KeyCode.Escape);
        m.Step(0.5f);
        Assert.True(m.Home.IsFullyShown);
        Assert.True(m.Home.notifi_archivement.activeSelf);
        m.Key(KeyCode.A);
        m.Step(0.5f);
        m.Key(KeyCode.A);                  // the first row's key claims it
        m.Key(KeyCode.Escape);             // closes the message
        m.Key(KeyCode.Escape);             // back home
        m.Step(0.5f);
        Assert.True(m.Home.IsFullyShown);
        Assert.False(m.Home.notifi_archivement.activeSelf);
    }

    [Fact]
    public void Flags_survive_a_restart_and_a_claimed_achievement_is_still_done()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-ach-" + Guid.NewGuid().ToString("N"));
        try
        {
            int gold;
            using (var m = new MenuWorld(dataDir: dir))
            {
                m.WaitForMenu();
                Data.Reveal(0);
                Data.Reveal(6);
                Data.Claim(0, m.Config);
                gold = m.Config.Gold;
            }
            using (var m = new MenuWorld(dataDir: dir))
            {
                m.WaitForMenu();
                Assert.Equal("0 6", string.Join(" ", Revealed()));
                Assert.Equal(1, Data.lst[0].IsClaimed);
                Assert.False(Data.Claim(0, m.Config));
                Assert.False(Data.RevealFirstWin());
                Assert.Equal(gold, m.Config.Gold);
                Assert.True(Data.HasRewardToClaim());
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

public sealed class ShopAchievementTests
{
    // Hero 1 with a saved level, then the shop's levels bought in order -> achievements revealed, reveals shown on the
    // notice (two in one purchase share the banner, the milestone's text last), the last text's position
    [Theory]
    [InlineData(1, "3", "1", 1, 1)]
    [InlineData(3, "5", "1 2", 2, 2)]           // the first purchase is also a milestone: the milestone's text, set last
    [InlineData(3, "5 6", "1 2", 2, 2)]         // level 6 reveals nothing new
    [InlineData(1, "3 4 5", "1 2", 2, 2)]
    public void Buying_in_the_hero_shop_reveals_its_achievements_each_with_its_notice_once(int lvChar, string levels, string revealed, int notices, int lastNotice)
    {
        using var m = new MenuWorld(prepare: () =>
        {
            PrefKeys.IsFirstLoad.Set(1);
            PrefKeys.IdChar.Set(1);
            PrefKeys.CharacterLevel(1).Set(lvChar);
            PrefKeys.CharUnlockTrans(1).Set(1);
            PrefKeys.Gold.Set(1_000_000);
            PrefKeys.TutorialBuyHeroes.Set(2);
        });
        m.WaitForMenu();
        m.Ui.OpenFormShopHeroes();
        m.Step(1.2f);
        var shop = m.Ui.formShop;
        foreach (int level in levels.Split(' ').Select(int.Parse))
        {
            if (shop.popupSucessBuyheroes.isOpened) { m.Key(KeyCode.Return); m.Step(0.6f); }
            shop.scroll.GoToIndex(level - 1);
            m.Step(0.8f);
            m.Key(KeyCode.Return);
            m.Step(0.5f);
            Assert.Equal(level - 1, m.Config.LvChar);
        }
        var data = AchievementData.instance;
        Assert.Equal(revealed, string.Join(" ", data.lst.Where(a => a.IsRevaled == 1).Select(a => a.ID)));
        Assert.Equal(notices, data.notice.shownCount);
        Assert.Equal(data.lst[lastNotice].StrInfor, data.notice.txt_des.text);
        Assert.True(m.Errors() == "", m.Errors());
    }
}
