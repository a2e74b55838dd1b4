// The small screens as the menu builds them: the info popup's success messages (and the flag spent by the
// opening it was set for), the gift popup's two faces, the rate request and the download offer, the developer
// screen's fields and its hidden tap sequence, and the leaderboard's guarded close.
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Screens;

/// <summary>
/// Checks the menu's small popups and screens mostly by setting their fields and calling their
/// methods directly, with real clicks and keys where input itself is tested. The constructor builds
/// a fresh menu for each test case, and the fields give short access to its parts. Several popups
/// take their state from what was set before Open, and one-time flags such as isSuccess and
/// isGiftDaily count for a single opening, so the order of setting, opening and closing matters
/// throughout.
/// </summary>
public sealed class MinorPopupTests : IDisposable
{
    /// <summary>
    /// The one object here that needs disposing; the other fields point into it and are of no use
    /// after Dispose.
    /// </summary>
    readonly MenuWorld menuWorld;
    readonly HeadlessHost host;
    readonly ConfigManager cfg;
    readonly UIManager menu;
    readonly FormBase home;

    public MinorPopupTests()
    {
        // A set time keeps whatever the menu derives from the date independent of the day the
        // tests run. It is put in place in the prepare step, so the menu already starts with it.
        var clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
        menuWorld = new MenuWorld(prepare: () => Stickstorm.Platform.Services.Of(World.Current).clock = clock);
        menuWorld.WaitForMenu();
        host = menuWorld.host;
        cfg = menuWorld.Config;
        menu = menuWorld.Ui;
        home = menu.formHome;
    }

    /// <summary>
    /// xUnit calls this after each test case, also after a failed one.
    /// </summary>
    public void Dispose() => menuWorld.Dispose();

    /// <summary>
    /// Stands in for the menu manager in the info popup, so a test can claim that a screen is open
    /// without opening it. Screens not named count as closed.
    /// </summary>
    sealed class Screens : IMenuSuccessScreens
    {
        public bool IsAlive => true;
        public bool CoinStoreOpen { get; set; }
        public bool HeroShopOpen { get; set; }
        public bool AchievementsOpen { get; set; }
        public bool DailyRewardOpen { get; set; }
        public bool FreeCoinsOpen { get; set; }
        /// <summary>
        /// The popup announces the level one above this counter: 2 gives "ASC 3 has Unlocked".
        /// </summary>
        public int LvChar { get; set; } = 2;
    }

    [Theory]
    // open screen under the popup, message it shows
    [InlineData("coins", "Your Purchase was successful")]
    [InlineData("shop", "Congratulations!\n ASC 3 has Unlocked")]
    [InlineData("achievements", "Congratulations! Your mission is completed ")]
    [InlineData("daily", "Congratulations! Your mission is completed ")]
    [InlineData("free", "Congratulations! You're rewarded 200 coins!")]
    [InlineData("none", "held message")]
    public void A_success_popup_in_the_menu_says_what_the_open_screen_calls_for(string open, string shown)
    {
        var info = menu.formcoins.popupInfor;
        info.uiManager = new Screens
        {
            CoinStoreOpen = open == "coins", HeroShopOpen = open == "shop", AchievementsOpen = open == "achievements",
            DailyRewardOpen = open == "daily", FreeCoinsOpen = open == "free",
        };
        // The held message is what remains when no listed screen is open. With one open and the
        // flag set, the popup replaces it with that screen's text.
        info.strInfor = "held message";
        info.isSuccess = true;
        info.Open();
        Assert.Equal(shown, info.txtInfor.text);
    }

    [Fact]
    public void The_success_flag_is_spent_by_its_opening_so_a_later_message_is_not_a_success()
    {
        var info = menu.formcoins.popupInfor;
        info.uiManager = new Screens { CoinStoreOpen = true };
        info.isSuccess = true;
        info.Open();
        Assert.Equal(PopupInfor.PurchaseSuccess, info.txtInfor.text);
        info.btnOk.Press();
        Assert.False(info.isOpened);

        // The stub still reports the coin store as open, so a flag left over from the first
        // opening would show the purchase text here instead.
        info.strInfor = "COMING SOON !";
        info.Open();
        Assert.Equal("COMING SOON !", info.txtInfor.text);
        info.Close();

        // Armed but closed unopened: dropped with the close.
        info.isSuccess = true;
        // Close has to clear the flag even though the popup is not open; otherwise the next
        // message would turn into a success.
        info.Close();
        info.strInfor = "Respawn now! Are you ready?";
        info.Open();
        Assert.Equal("Respawn now! Are you ready?", info.txtInfor.text);
    }

    [Fact]
    public void The_gift_popup_writes_a_vip_reward_and_leaves_the_daily_lines_as_written()
    {
        var gift = menu.timeDailyGift.popupGift;
        // Without the daily flag, Open writes these three amounts into the lines itself, in the
        // order coins, beans, giftKC.
        gift.giftCoins = 2000; gift.giftBeans = 5; gift.giftKC = 30;
        gift.Open();
        Assert.Equal(new[] { "+2000", "+5", "+30" }, gift.lstTextGift.Select(t => t.text));
        Assert.Equal("VIP REWARD", gift.titleText.text);
        gift.btnOk.Press();
        Assert.False(gift.isOpened);

        foreach (var (t, i) in gift.lstTextGift.Select((t, i) => (t, i))) t.text = "+" + (i + 1);
        // With the flag set, Open only changes the title and keeps the +1, +2, +3 written above,
        // although the gift fields still hold 2000, 5 and 30.
        gift.isGiftDaily = true;
        gift.Open();
        Assert.Equal(new[] { "+1", "+2", "+3" }, gift.lstTextGift.Select(t => t.text));
        Assert.Equal("DAILY GIFT", gift.titleText.text);
        gift.Close();
        // The daily face is for that opening only: a VIP reward after it writes its own amounts.
        gift.Open();
        Assert.Equal("VIP REWARD", gift.titleText.text);
        Assert.Equal("+2000", gift.lstTextGift[0].text);
    }

    [Fact]
    public void Rating_opens_the_store_page_and_is_remembered_and_the_download_offer_pays_even_when_its_page_is_refused()
    {
        // The download form is built by hand on its own canvas, with just the text field this test
        // reads; the rate form comes from the menu.
        var root = UIBuild.Canvas("Battle").transform;
        var rate = menu.formRate;
        rate.Open();
        rate.RateIt();
        var urls = (RecordingUrlOpener)Stickstorm.Platform.Services.urls;
        // The opener records addresses instead of opening them, so the list shows exactly which
        // pages were asked for.
        Assert.Equal(new[] { rate.urlStorePage }, urls.opened);
        Assert.Equal(1, Prefs.GetInt("rated", 0));
        Assert.False(rate.isOpened);

        var facade = CC_Interface.Current;
        // This text cannot be opened as an address. The reward must be paid regardless, and the
        // recorded list must still hold just the rate page.
        facade.linkAppPush = "not an address";
        facade.DownloadRewardCoins = 5000;
        var download = UIBuild.Fill("FormDownload", root).gameObject.AddComponent<FormDownload>();
        download.txt_nameGame = UIBuild.Text("txt_nameGame", download.transform, "", 20f, Vector2.Zero, new Vector2(300f, 30f));
        // The name is set before Open, because the form builds its text from it while opening.
        facade.nameAppPush = "Sky Racers";
        download.Open();
        Assert.Contains("Sky Racers", download.txt_nameGame.text);
        int gold = cfg.Gold;
        download.OnclickDownload();
        Assert.Equal(gold + 5000, cfg.Gold);
        Assert.Single(urls.opened);
        Assert.False(download.isOpened);
    }

    /// <summary>
    /// Level n is stored as index n - 1 with n - 2 as the level before, neither below 0: "12" gives
    /// 11 and 10, "1" gives 0 and 0. "999" ends at 59 and 58, the last of the chapter. Coins apply
    /// only when above the present 500, so "100" changes nothing and "9000" does.
    /// </summary>
    [Theory]
    // level, coins, transformation, beans fields: level index, level before, gold, transformation, beans after
    [InlineData("12", "", "", "", 11, 10, 500, 1, 0)]
    [InlineData("0", "0", "0", "0", 3, 2, 500, 1, 0)]          // "0" is ignored everywhere
    [InlineData("1", "100", "0", "", 0, 0, 500, 1, 0)]         // level 1 keeps the previous level at 0; coins never lowered
    [InlineData("-4", "9000", "5", "7", 3, 2, 9000, 5, 7)]      // a level below 1 is ignored
    [InlineData("999", "abc", "", "", 59, 58, 500, 1, 0)]       // kept inside the chapter; unreadable coins count as 0
    public void The_developer_screen_sets_what_its_fields_ask_and_never_lowers_a_balance(string level, string coins, string trans, string beans,
        int levelAfter, int preAfter, int goldAfter, int transAfter, int beansAfter)
    {
        // Starting values that no accepted level in the table produces, so an ignored level shows
        // as an unchanged 3 and 2.
        cfg.LevelCurrent = 3; cfg.LevelPre = 2;
        var cheat = menu.formCheat;
        cheat.Open();
        cheat.ip_LevelArko.text = level;
        cheat.ip_Coins.text = coins;
        cheat.ip_transArko.text = trans;
        cheat.ip_beans.text = beans;
        cheat.OK();
        Assert.Equal((levelAfter, preAfter, goldAfter, transAfter, beansAfter), (cfg.LevelCurrent, cfg.LevelPre, cfg.Gold, cfg.LvChar, Prefs.GetInt("beans", 0)));
        // The hero-two field was left alone, so pressing OK must not unlock him.
        Assert.Equal(0, DataManager.GetUnlockTransform(2));
        Assert.False(cheat.isOpened);
    }

    [Fact]
    public void The_developer_screen_unlocks_hero_two_adds_gems_and_clears_everything()
    {
        var cheat = menu.formCheat;
        // Text in this field unlocks hero two on OK, and he receives level 1 with it.
        cheat.ip_OpenBrontar.text = "yes";
        cheat.OK();
        Assert.Equal((1, 1), (DataManager.GetUnlockTransform(2), Prefs.GetInt("characterlevel2", 0)));
        cheat.AddGem();
        Assert.Equal(1003, cfg.Gem);
        cheat.SetlevelStoryBrontar();
        Assert.Equal((30, 29), (cfg.LevelCurrent, cfg.LevelPre));
        cheat.OnClickClearData();
        // The key itself must be gone after clearing, not just set to zero.
        Assert.False(Prefs.HasKey("key_gem"));
    }

    [Fact]
    public void The_hidden_tap_sequence_opens_the_developer_screen_and_a_wrong_tap_starts_it_again()
    {
        // Tap keeps its state in the caller's two variables: index is the progress through the
        // sequence, taps counts the taps made.
        int index = 0, taps = 0;
        // A wrong tap halfway starts again.
        foreach (var m in new[] { 0, 0, 0, 1 }) Assert.False(CheatGesture.Tap(ref index, ref taps, m));
        index = 0;
        // Six right taps, of which only the last returns true; it also puts index back to 0, ready
        // for another round.
        var done = CheatGesture.Sequence.Select(m => CheatGesture.Tap(ref index, ref taps, m)).ToArray();
        Assert.Equal(new[] { false, false, false, false, false, true }, done);
        Assert.Equal(0, index);
        // Wrong taps count too: four from the failed try and six from the complete one.
        Assert.Equal(10, taps);

        // On home, by clicks on the logo and the hero, once home has slid in.
        host.StepSeconds(1f);
        // Sorting by mark lets the loop below use a sequence entry directly as an index; the next
        // assertion confirms that the marks are exactly 0 and 1. Inactive objects are included in
        // the search.
        var marks = home.gameObject.GetComponentsInChildren<CheatMark>(true).OrderBy(m => m.mark).ToArray();
        Assert.Equal(new[] { 0, 1 }, marks.Select(m => m.mark));
        foreach (var m in CheatGesture.Sequence)
        {
            var at = marks[m].GetComponent<RectTransform>().ScreenCenter();
            // Press and release fall in separate frames, so that the host sees a full click for
            // each tap.
            host.PointerDownScreen(at);
            host.Step();
            host.PointerUpScreen(at);
            host.Step();
        }
        Assert.True(menu.formCheat.isOpened);
        Assert.Equal(0, menu.indexCheat);
        // Home closing starts the sequence again.
        menu.indexCheat = 3;
        home.Close();
        Assert.Equal(0, menu.indexCheat);
    }

    [Fact]
    public void The_leaderboard_closes_to_home_only_once_fully_shown()
    {
        // The values are stored before the board opens, since it fills its lines then. The best
        // level counts from 0, so 7 reads "Level 8", and 1234 wins read "1.234". The other two
        // lines have nothing stored here and show "Locked" and "0".
        Prefs.SetInt("levelmax1", 7);
        Prefs.SetInt("matchwin", 1234);
        var board = menu.formLeaderBoard;
        menu.OpenLeaderBoard();
        Assert.False(home.isOpened);
        Assert.Equal(new[] { "Level 8", "Locked", "1.234", "0" }, board.txtValues.Select(t => t.text));
        // A close right after opening is ignored while the board is still coming in; half a second
        // later Escape works and brings home back.
        board.Close();
        Assert.True(board.isOpened);
        host.StepSeconds(0.5f);
        host.Key(KeyCode.Escape);
        Assert.False(board.isOpened);
        Assert.True(home.isOpened);
    }
}
