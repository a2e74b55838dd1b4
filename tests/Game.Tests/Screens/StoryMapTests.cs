// The story map as the menu builds it, headless with the shipped level table: the page a level starts on, the
// reached levels, the marker's jump and the way it faces, the overlay that holds navigation back while the
// map animates, the level popup with its level, its enemies' portraits, its sale badge and its coin video's
// cooldown, the level-drop offer in place of the animation, and the pages refitting to a resized window.
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Screens;

/// <summary>
/// Plays the menu's story map through simulated frames and checks where its marker, pages and level
/// popup stand after measured waits. The constructor builds one menu world with the home form
/// closed, and the fields are shortcuts into that world. A test usually calls Story to put the
/// hero, the level to play and the level before into the config, then opens the map, which picks
/// its page, reached levels and marker path from them. Two times run apart: stepping the host moves
/// fades, animations and the once-a-second countdown, while the manual clock behind stored cooldown
/// ends moves only when a test advances it.
/// </summary>
public sealed class StoryMapTests : IDisposable
{
    static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The wait from opening the map until its level popup opens. Tests step 0.2 s past it, so that
    /// frame rounding cannot leave the popup a frame short.
    /// </summary>
    const float Animation = FormStoryPlay.FirstWait + FormStoryPlay.PopupWait;

    readonly MenuWorld menuWorld;
    readonly HeadlessHost host;
    readonly ManualClock clock;
    readonly ConfigManager cfg;
    readonly UIManager menu;
    readonly FormStoryPlay map;
    readonly PopupLevel popup;

    public StoryMapTests()
    {
        clock = new ManualClock(Start);
        // The clock goes in during preparation, before the menu is used, so cooldown ends are
        // written and read against Start and not the machine's time.
        menuWorld = new MenuWorld(prepare: () => Stickstorm.Platform.Services.Of(World.Current).clock = clock);
        menuWorld.WaitForMenu();
        host = menuWorld.host;
        cfg = menuWorld.Config;
        menu = menuWorld.Ui;
        map = menu.formStoryPlay;
        popup = map.popupLevel;
        // The tests open the map themselves.
        menu.formHome.Close();
        // Longer than a form's 0.3 s fade, so the home form is fully away before a test begins.
        host.StepSeconds(0.4f);
    }

    /// <summary>
    /// The host belongs to the menu world, so it is not disposed separately here.
    /// </summary>
    public void Dispose() => menuWorld.Dispose();

    /// <summary>
    /// Must run before the map opens. Levels are zero-based and the chapter is the hero number less
    /// one. Only hero 2 is selected and unlocked here; for hero 1 the selected hero stays as it
    /// was, so a test coming back from hero 2 has to reset IndexHero itself.
    /// </summary>
    void Story(int hero, int current, int pre)
    {
        if (hero == 2) { cfg.IndexHero = 2; DataManager.SetUnlockTrans(2, 1); }
        cfg.ChapterCurrent = hero - 1;
        cfg.LevelCurrent = current;
        cfg.LevelPre = pre;
    }

    RectTransform Rt(GameObject o) => o.GetComponent<RectTransform>();

    [Theory]
    // level index, page
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(54, 4)]
    [InlineData(55, 5)]
    [InlineData(59, 5)]
    public void The_map_starts_on_the_page_of_the_level_to_play(int level, int page)
    {
        // The rows fit a whole division by eleven levels a page: 10 / 11 gives page 0, 11 / 11
        // page 1, 54 / 11 page 4 and 55 / 11 page 5.
        Assert.Equal(page, FormStoryPlay.PageOf(level));
        Story(1, level, level);
        map.Open();
        host.Step();
        Assert.Equal(page, map.scrollSnap.CurrentPage);
        var view = map.scrollSnap.GetComponent<RectTransform>().rect;
        var button = map.lstbtn[level].GetComponent<RectTransform>().ScreenCenter();
        // The page number alone could be right while the scroll position is not, so the button's
        // screen point is tested against the view as well.
        Assert.True(map.scrollSnap.GetComponent<RectTransform>().ContainsScreenPoint(button), "the level to play is in view");
    }

    [Fact]
    public void Each_hero_has_its_own_chapter_map_and_the_reached_levels_are_marked()
    {
        // At eleven levels a page, 60 levels fill five pages and put 5 on a sixth, and 43 fill
        // three and put 10 on a fourth.
        Assert.Equal(60, map.lstBtnLevel.Length);
        Assert.Equal(43, map.lstBtnLevelBrontar.Length);
        Assert.Equal(6, map.scroll_Arko.PageCount);
        Assert.Equal(4, map.scroll_brontar.PageCount);

        // Stored below the level to play on purpose: opening at 42 has to raise it from 9. Index
        // 42 is also the last of the 43 buttons, which is why the whole list is expected to be
        // marked.
        Prefs.SetInt("levelmax2", 9);
        Story(2, 42, 41);
        map.Open();
        host.Step();
        Assert.True(map.scroll_brontar.gameObject.activeSelf);
        Assert.False(map.scroll_Arko.gameObject.activeSelf);
        Assert.Same(map.lstBtnLevelBrontar, map.lstbtn);
        Assert.Equal(3, map.scrollSnap.CurrentPage);
        // The level to play is the highest reached: stored for hero 2, every button up to it marked.
        Assert.Equal(42, Prefs.GetInt("levelmax2", 0));
        Assert.All(map.lstbtn, b => Assert.Same(map.lstSpr[1], b.imgBtn.sprite));

        map.Close();
        host.StepSeconds(0.5f);
        cfg.IndexHero = 1;
        // The opposite case: the stored 4 is above the level to play, 2, and must not drop to it.
        // Indices 0 to 4 are marked, five buttons, and 5 and 6 are not.
        Prefs.SetInt("levelmax1", 4);
        Story(1, 2, 2);
        map.Open();
        host.Step();
        Assert.Equal(4, map.levelmax);
        Assert.Equal(new[] { true, true, true, true, true, false, false }, map.lstbtn.Take(7).Select(b => ReferenceEquals(b.imgBtn.sprite, map.lstSpr[1])));
    }

    /// <summary>
    /// A negative x scale faces onward and a positive one back, so going from 5 to 3 gives 0.4. A
    /// marker that stays on its level faces onward.
    /// </summary>
    [Theory]
    // level now, level before: the marker jumps, its x scale
    [InlineData(6, 6, false, -0.4f)]
    [InlineData(7, 6, true, -0.4f)]
    [InlineData(3, 5, true, 0.4f)]
    [InlineData(12, 10, true, -0.4f)]     // onto the next page
    public void The_marker_goes_from_the_level_played_before_to_the_level_to_play_facing_its_way(int current, int pre, bool jumps, float scaleX)
    {
        Story(1, current, pre);
        map.Open();
        host.StepSeconds(0.5f);
        // Half a second in, the map is animating but the marker is still hidden; it shows by 1.1
        // s, after the next wait.
        Assert.False(map.cat.activeSelf);
        Assert.True(map.IsAnimating);
        host.StepSeconds(0.6f);
        var cat = Rt(map.cat);
        var pager = map.scrollSnap.GetComponent<MapPager>();
        // The expected resting place of the marker. A button knows its page and its spot on it,
        // and the pager turns the pair into one position shared by all pages, which is what lets a
        // jump from level 10 to 12 cross a page edge.
        Vector2 Above(int level) => pager.PointOf(map.lstbtn[level].page, map.lstbtn[level].spot) + new Vector2(0f, FormStoryPlay.MarkerLift);
        Assert.True(map.cat.activeSelf);
        Assert.Equal(scaleX, map.cat.transform.localScale.X, 3);
        // The selection effect is already on the level to play while the marker may still be on
        // its way, and it sits on the spot itself, without the marker's lift.
        Assert.Equal(Rt(map.effSelected).anchoredPosition, pager.PointOf(map.lstbtn[current].page, map.lstbtn[current].spot));
        if (jumps)
        {
            // Halfway through the jump it is off the straight line between the two levels, above it.
            host.StepSeconds(0.4f);
            var mid = Vector2.Lerp(Above(pre), Above(current), 0.5f);
            // Checked 1.5 s after opening. One unit of slack is allowed below the midpoint; the
            // next check makes sure the marker has not landed yet.
            Assert.True(cat.anchoredPosition.Y > mid.Y - 1f);
            Assert.NotEqual(Above(current), cat.anchoredPosition);
        }
        // Both branches end 2.3 s after opening: 0.5 + 0.6 + 0.4 + 0.8 with a jump, 0.5 + 0.6 +
        // 1.2 without. The wait before the popup check subtracts that 2.3, so changing any of
        // these steps means changing it too.
        host.StepSeconds(jumps ? 0.8f : 1.2f);
        Assert.Equal(Above(current), cat.anchoredPosition);
        Assert.False(popup.isOpened);
        host.StepSeconds(Animation - 2.3f + 0.2f);
        Assert.True(popup.isOpened);
        Assert.False(map.IsAnimating);
        Assert.Equal("LEVEL " + (current + 1), popup.txtLevel.text);
    }

    [Fact]
    public void Navigation_and_the_back_key_wait_until_the_popup_is_open_on_a_fully_shown_map()
    {
        Story(1, 4, 4);
        map.Open();
        host.StepSeconds(0.5f);
        // Pressed while the map still animates; the checks below expect the map to stay open and
        // home to stay closed.
        foreach (var b in new[] { "btn_Heroes", "btn_Shop" }) host.PressButton(b);
        host.Key(KeyCode.Escape);
        // Brings the time to about 0.2 s before the popup is due, so the second back key tests the
        // very end of the hold. The 0.4 s step further down then crosses the moment it opens.
        host.StepSeconds(Animation - 0.7f);
        host.Key(KeyCode.Escape);
        Assert.True(map.isOpened);
        Assert.False(menu.formHome.isOpened);
        host.StepSeconds(0.4f);
        Assert.True(popup.isOpened);
        // With the popup open, a single press closes both the popup and the map and brings home
        // back.
        host.Key(KeyCode.Escape);
        Assert.False(map.isOpened);
        Assert.False(popup.isOpened);
        Assert.True(menu.formHome.isOpened);
        host.StepSeconds(0.5f);
        Assert.False(map.gameObject.activeSelf);
        // The marker is put away with the map, so it does not stand on an old level when the map
        // opens again.
        Assert.False(map.cat.activeSelf);
    }

    /// <summary>
    /// One or three enemies use the "set" slots, two and four have lists of their own, and five
    /// show names only. Portraits fill "set" and "two" in reverse, so 3, 9 appears as 9, 3, while
    /// "four" and the names keep the given order. Two names are split by a line break, other counts
    /// by commas.
    /// </summary>
    [Theory]
    // enemies in the level: the slot list used, the enemy id in each of its slots, and the names under the label
    [InlineData(new[] { 7 }, "set", new[] { 7 }, "Archer")]
    [InlineData(new[] { 3, 9 }, "two", new[] { 9, 3 }, "Scout\nWitch")]
    [InlineData(new[] { 19, 20 }, "two", new[] { 20, 19 }, "Dragon Tamer\nSky Lancer")]
    [InlineData(new[] { 1, 2, 10 }, "set", new[] { 10, 2, 1 }, "Gunner, Brawler, Warlord")]
    [InlineData(new[] { 4, 5, 6, 14 }, "four", new[] { 4, 5, 6, 14 }, "Monk, Blade, Medic, Overlord")]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, "none", new int[0], "Gunner, Brawler, Scout, Monk, Blade")]
    public void The_popup_shows_the_enemies_in_the_slots_that_fit_their_number(int[] ids, string slots, int[] shown, string names)
    {
        popup.Open();
        popup.RenderItem(ids.Length, ids.ToList());
        Assert.Equal(names, popup.txtEnemies.text);
        var lists = new Dictionary<string, Image[]> { ["set"] = popup.lstImgSetEnemy, ["two"] = popup.lstImgEnemy2, ["four"] = popup.lstImgEnemy4 };
        foreach (var (name, list) in lists)
        {
            // Portraits are indexed by enemy id, so a sprite's place in lstSprs gives back the id.
            // Hidden slots are left out.
            var visible = list.Where(i => i.gameObject.activeSelf).Select(i => Array.IndexOf(popup.lstSprs, i.sprite)).ToArray();
            // The lists not chosen must be empty too, or portraits of two layouts would show
            // together.
            Assert.Equal(name == slots ? shown : Array.Empty<int>(), visible);
        }
        popup.Close();
        // Closing clears portraits and names, so one level's enemies cannot linger into the next
        // opening.
        Assert.All(lists.Values.SelectMany(l => l), i => Assert.False(i.gameObject.activeSelf));
        Assert.Equal("", popup.txtEnemies.text);
    }

    [Fact]
    public void The_popup_shows_the_level_tables_enemies_and_a_sale_badge_while_a_sale_is_on()
    {
        CC_Interface.Current.saleEnable = true;
        CC_Interface.Current.propo_sale = 30f;
        map.LoadDataLevel();
        map.LoadDataBossLevel(3);
        Assert.Equal("LEVEL 4", popup.txtLevel.text);
        // Expected ids come from the loaded level data, so editing the table does not by itself
        // break the test. Index 3 must keep one to four enemies, though: with five no portrait is
        // shown and the count below would differ.
        var expected = map.lvDataBoss.lstidEnemy;
        Assert.Equal(map.lvDataBoss.countEnemyInLevel, expected.Count);
        int shown = popup.lstImgSetEnemy.Concat(popup.lstImgEnemy2).Concat(popup.lstImgEnemy4).Count(i => i.gameObject.activeSelf);
        Assert.Equal(expected.Count, shown);
        Assert.True(popup.btnSale.activeSelf);
        Assert.Equal("30%", popup.txt_Sale.text);
        popup.Close();
        // The popup is reopened after the sale ends because the badge is checked as of an opening.
        CC_Interface.Current.saleEnable = false;
        popup.Open();
        Assert.False(popup.btnSale.activeSelf);
    }

    [Fact]
    public void The_coin_video_pays_then_waits_its_cooldown_which_survives_a_reopening()
    {
        // The cooldown length in seconds: 3725 is 1 h 2 min 5 s, so one tick later the timer reads
        // 01:02:04.
        CC_Interface.Current.timePlay = 3725f;
        map.Open();
        host.StepSeconds(Animation + 0.2f);
        Assert.True(popup.isOpened);
        Assert.True(popup.btnVideo.interactable);
        int gold = cfg.Gold;
        // Reports a finished video straight to the config, without playing one. The reward kind is
        // what ties the 200 coins and the cooldown to this popup.
        cfg.RewardSuccessVideo(PopupLevel.RewardKind);
        Assert.Equal(gold + 200, cfg.Gold);
        host.Step();
        Assert.True(popup.obj_timeWatchVideo_coin.activeSelf);
        Assert.False(popup.btnVideo.interactable);
        host.StepSeconds(1.05f);
        Assert.Equal("01:02:04", popup.txt_TimeCoin.text);
        Assert.Equal(("01", "02", "04"), (popup.strhour, popup.strminute, popup.strsecond));
        // Pressing the video now shows none.
        popup.WatchVideoearnCoin();
        Assert.False(((SimulatedRewardedVideo)Stickstorm.Platform.Services.rewarded).IsShowing);

        popup.Close();
        // The stored end is 3725 s after Start, so an hour later about 125 s remain. The further
        // 200 s below make 3800 and pass the end.
        clock.Advance(TimeSpan.FromSeconds(3600));
        popup.Open();
        Assert.InRange(popup.countdownTime, 120, 125);
        // Once the stored end lies in the past, opening clears it and the offer is back.
        popup.Close();
        clock.Advance(TimeSpan.FromSeconds(200));
        popup.Open();
        Assert.Equal("", Prefs.GetString(PopupLevel.CooldownKey, "x"));
        Assert.False(popup.obj_timeWatchVideo_coin.activeSelf);
        Assert.True(popup.btnVideo.interactable);
    }

    [Fact]
    public void After_a_lost_match_that_dropped_the_story_the_map_offers_the_undo_instead()
    {
        // The offer depends on the scene manager's state, so one is created if the menu has none,
        // and a frame is stepped before its fields are set.
        if (!LoadSceneManager.current) new GameObject("LoadSceneManager").AddComponent<LoadSceneManager>();
        host.Step();
        LoadSceneManager.current.isCheckShowRemove = true;
        LoadSceneManager.current.idHeroCanShow = 1;
        cfg.CountMatchLose = 1;
        Story(1, 3, 5);
        map.Open();
        // Waits past the time the level popup would normally open, to show that the offer took its
        // place and did not merely come first.
        host.StepSeconds(Animation + 0.5f);
        Assert.True(map.popupRemoveDown.isOpened);
        Assert.False(popup.isOpened);
        // Closing the offer shows the map and its marker going back.
        map.popupRemoveDown.OnClickClose();
        // A full animation wait is needed again, since the marker's move starts only once the
        // offer is closed. It goes from 5 back to 3, hence the positive scale.
        host.StepSeconds(Animation + 0.2f);
        Assert.True(popup.isOpened);
        Assert.Equal(0.4f, map.cat.transform.localScale.X, 3);
    }

    [Fact]
    public void A_resized_window_refits_the_pages_and_keeps_the_page_and_the_marker()
    {
        // Index 25 lies on page 2 (25 / 11), away from the first page, so a refit that fell back
        // to the start would be noticed.
        Story(1, 25, 24);
        map.Open();
        host.StepSeconds(Animation + 0.2f);
        var view = map.scrollSnap.GetComponent<RectTransform>();
        var pager = map.scrollSnap.GetComponent<MapPager>();
        Assert.Equal(2, map.scrollSnap.CurrentPage);
        // The world's screen size and the backend's width are changed together so that they agree,
        // and a few frames let the layout follow.
        host.world.ScreenSize = (960, 720);
        host.backend.Width = 960;
        host.StepFrames(3);
        float w = view.rect.width;
        // Page 1 is measured though page 2 is showing: pages out of view must be refitted as well,
        // or the scroll offsets would no longer match.
        Assert.Equal(w, pager.pages[1].rect.width, 2);
        Assert.Equal(2, map.scrollSnap.CurrentPage);
        var b = map.lstbtn[25];
        // The expected point is worked out again from the refitted pages, so a marker left at its
        // old position fails.
        Assert.Equal(pager.PointOf(b.page, b.spot) + new Vector2(0f, FormStoryPlay.MarkerLift), Rt(map.cat).anchoredPosition);
        Assert.True(view.ContainsScreenPoint(b.GetComponent<RectTransform>().ScreenCenter()));
    }
}
