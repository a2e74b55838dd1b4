// The VIP programme: each mission's title and completion against the tracker's counters (on a small table of
// our own), the benefits' titles, and on the real menu with the shipped table the page view's bounds, the
// progress badge, the claim that pays once and raises the level one step, and a lower page that never lowers it.
using System.Text.Json.Nodes;
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Rewards;

public sealed class VipMissionTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly ConfigManager cfg;
    readonly MissionVIP tracker;

    public VipMissionTests()
    {
        cfg = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        host.Step();
        tracker = MissionVIP.instance;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Eight levels; level <paramref name="page"/> has the one mission, the others a win mission.</summary>
    static VipTableDefinition Table(int page, int type, int goal)
    {
        var levels = new JsonArray();
        for (int v = 0; v < VipContent.LevelCount; v++)
        {
            var (t, g) = v == page ? (type, goal) : (VipContent.MissionWins, 1);
            levels.Add(new JsonObject
            {
                ["isClaimed"] = 0, ["isRevealed"] = 0,
                ["mission"] = new JsonArray(new JsonObject { ["typemission"] = t, ["valuemax"] = g, ["valuecurrent"] = 0 }),
                ["benefit"] = new JsonArray(),
                ["reward"] = new JsonArray(),
            });
        }
        return (VipTableDefinition)VipTableDefinition.FromJson(new JsonObject { ["vip"] = levels });
    }

    void Count(string counter, int value)
    {
        switch (counter)
        {
            case "videos": for (int i = 0; i < value; i++) tracker.CountWatchedVideo(); break;
            case "coins": tracker.CoinEarn = value; break;
            case "wins": tracker.MatchWin = value; break;
            case "hero level": tracker.OpenASCArko = value; break;
            case "dollars": tracker.SpentDollar = value; break;
            case "vip": cfg.Vip = value; break;
        }
    }

    [Theory]
    // type, goal, what is counted, page, the player's VIP, the title, complete
    [InlineData(0, 5, "videos", 3, 0, 0, "Watch video 5 times. (3/5)", false)]
    [InlineData(0, 10, "videos", 25, 0, 0, "Watch video 10 times. (10/10)", true)]
    [InlineData(0, 15, "videos", 25, 0, 0, "Watch video 15 times. (10/15)", false)]      // the counter stops at 10
    [InlineData(1, 4000, "coins", 5200, 0, 0, "Earned 4000 coins. (4000/4000)", true)]   // progress capped at the goal
    [InlineData(1, 4000, "coins", 3999, 0, 0, "Earned 4000 coins. (3999/4000)", false)]
    [InlineData(2, 8, "wins", 8, 1, 1, "Win 8 matchs. (8/8)", true)]
    [InlineData(3, 5, "hero level", 4, 0, 0, "Open ZEV 5 Mevoro.Z (5/5)", true)]         // the counter is the level + 1
    [InlineData(3, 5, "hero level", 3, 0, 0, "Open ZEV 5 Mevoro.Z (4/5)", false)]
    [InlineData(4, 20, "dollars", 7, 3, 3, "Spent 20 $ (7/20)", false)]
    [InlineData(5, 2, "vip", 2, 2, 2, "You were VIP 2 (2/2)", true)]
    [InlineData(5, 3, "vip", 2, 3, 2, "You were VIP 3", false)]                           // a page above the player's: no progress
    [InlineData(2, 8, "wins", 9, 4, 1, "Win 8 matchs.", true)]                            // counted there all the same
    [InlineData(9, 1, "wins", 50, 0, 0, "", false)]                                       // no such type: no title, no counter
    public void A_mission_is_titled_and_completed_by_its_counter(int type, int goal, string counter, int value, int page, int vip, string title, bool complete)
    {
        cfg.Vip = vip;
        Count(counter, value);
        var m = new TypeMission().CreateMission(page, 0, Table(page, type, goal));
        Assert.Equal(title, m.titleMission);
        Assert.Equal(complete ? 1 : 0, m.isSuccess);
        Assert.Equal(complete ? 1 : 0, PrefKeys.MissionSuccess(page, 0).Get());
    }

    [Fact]
    public void A_mission_once_complete_stays_complete_and_an_uncounted_one_completes_only_by_its_stored_mark()
    {
        var wins = Table(0, VipContent.MissionWins, 8);
        tracker.MatchWin = 8;
        Assert.Equal(1, new TypeMission().CreateMission(0, 0, wins).isSuccess);
        tracker.MatchWin = 2;
        Assert.Equal(1, new TypeMission().CreateMission(0, 0, wins).isSuccess);

        var unknown = Table(1, 9, 1);
        Assert.Equal(0, new TypeMission().CreateMission(1, 0, unknown).isSuccess);
        PrefKeys.MissionSuccess(1, 0).Set(1);
        Assert.Equal(1, new TypeMission().CreateMission(1, 0, unknown).isSuccess);
    }

    [Theory]
    // type, value, page, title
    [InlineData(0, 300, 0, "Bonus 300 coins daily.")]
    [InlineData(1, 2, 0, "Bonus 2 beans daily.")]
    [InlineData(2, 1, 1, "+1Remove down level free.")]
    [InlineData(3, 0, 4, "All benefit vip 4")]
    [InlineData(4, 3, 5, "Bonus 3 gems daily.")]
    [InlineData(5, 10, 6, "Bonus 10% health for heroes.")]
    [InlineData(8, 10, 6, "")]
    public void A_benefit_is_titled_by_its_type(int type, int value, int page, string title) =>
        Assert.Equal(title, TypeBenefit.Title(type, value, page));

    [Theory]
    [InlineData(0, 3, "0%")]
    [InlineData(1, 3, "33.33334%")]
    [InlineData(2, 3, "66.66667%")]
    [InlineData(3, 3, "100%")]
    [InlineData(1, 2, "50%")]
    public void The_badge_writes_the_share_of_missions_done(int done, int of, string text) =>
        Assert.Equal(text, FormVIP.PercentText((float)done / of * 100f));
}

public sealed class VipScreenTests
{
    /// <summary>A menu whose player has reached <paramref name="vip"/>; with <paramref name="everyMission"/> every
    /// shipped mission's counter is at its goal.</summary>
    static MenuWorld Menu(int vip, bool everyMission)
    {
        var m = new MenuWorld(prepare: () =>
        {
            PrefKeys.VipCurrent.Set(vip);
            if (!everyMission) return;
            PrefKeys.TimeWatchVideo.Set(VipContent.MaxVideos);
            PrefKeys.CoinEarn.Set(10_000_000);
            PrefKeys.MatchWin.Set(100_000);
            PrefKeys.OpenASCArko.Set(VipContent.MaxTransformGoal - 1);
            PrefKeys.SpentDollar.Set(100_000);
        });
        m.WaitForMenu();
        return m;
    }

    static FormVIP Open(MenuWorld m)
    {
        m.Key(KeyCode.V);
        m.Step(0.5f);
        var form = m.Ui.formVip;
        Assert.True(form.IsFullyShown);
        return form;
    }

    static FormVIP Reopen(MenuWorld m)
    {
        m.Key(KeyCode.Backspace);
        m.Step(0.5f);
        Assert.True(m.Home.IsFullyShown);
        return Open(m);
    }

    static void Settle(MenuWorld m, FormVIP form) =>
        Assert.True(m.StepUntil(() => !form.horiscrollSnap.IsSettling, 3f), "the page view never came to rest");

    static (int gems, int beans, int gold) Balance(MenuWorld m) => (m.Config.Gem, PrefKeys.Beans.Get(), m.Config.Gold);

    static (int gems, int beans, int gold) Rewards(int level)
    {
        var r = GameContent.Current.Vip.Levels[level].Rewards;
        return (r[0].ValueGift, r[1].ValueGift, r[2].ValueGift);
    }

    [Theory]
    // the player's VIP, the arrows pressed (N next, P previous), the page it ends on
    [InlineData(0, "", 0)]
    [InlineData(0, "P", 0)]
    [InlineData(0, "PPP", 0)]
    [InlineData(0, "NNNNNNNNNNN", 7)]
    [InlineData(3, "NP", 3)]
    [InlineData(3, "PPPPPPN", 1)]
    [InlineData(7, "", 6)]              // the top level shows the last page it claimed
    [InlineData(7, "NNN", 7)]
    public void The_arrows_keep_the_page_within_the_ladder_and_the_view_on_it(int vip, string presses, int page)
    {
        using var m = Menu(vip, everyMission: false);
        var form = Open(m);
        foreach (char c in presses) m.Key(c == 'N' ? KeyCode.RightArrow : KeyCode.LeftArrow);
        Settle(m, form);
        Assert.Equal(page, form.vipPoint_Current);
        Assert.Equal(page, form.horiscrollSnap.CurrentPage);
        // Enter belongs to the claim of the page in view alone.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i == page ? KeyCode.Return : KeyCode.None), form.lstBtn_Claims.Select(b => b.shortcut));
        form.Next(); form.Next();
        form.Previous();
        Assert.InRange(form.vipPoint_Current, 0, 7);
        Assert.Equal("You: VIP " + vip, form.txt_MyVip.text);
        Assert.Same(Stickstorm.Game.Scenes.VipArt.Crests[vip], form.vipNumber.sprite);
    }

    [Fact]
    public void The_mouse_wheel_pages_the_view_and_the_claim_follows_the_page_in_view()
    {
        using var m = Menu(2, everyMission: true);
        var form = Open(m);
        var input = m.host.world.input;
        input.MovePointer(new Vector2(640f, 400f));      // over the page view
        input.SetWheel(1f);                              // a notch back: the page before
        m.Frame();
        input.SetWheel(0f);
        Settle(m, form);
        Assert.Equal(1, form.horiscrollSnap.CurrentPage);
        Assert.Equal(1, form.vipPoint_Current);
        var before = Balance(m);
        var r = Rewards(1);
        m.Key(KeyCode.Return);
        Assert.Equal((before.gems + r.gems, before.beans + r.beans, before.gold + r.gold), Balance(m));
        Assert.Equal(1, PrefKeys.VipClaim(1, 0).Get());
        Assert.Equal(0, PrefKeys.VipClaim(2, 0).Get());
        Assert.Equal(2, m.Config.Vip);
    }

    [Fact]
    public void A_page_shows_its_progress_on_reached_levels_only_and_lights_its_claim_when_every_mission_is_done()
    {
        using var m = Menu(0, everyMission: false);
        var tracker = MissionVIP.instance;
        var form = Open(m);
        var page0 = form.lstVips[0];
        Assert.Equal("0%", page0.txt_badge.text);
        tracker.MatchWin = 12;
        form = Reopen(m);
        Assert.Equal("33.33334%", page0.txt_badge.text);
        Assert.Equal("Win 12 matchs. (12/12)", page0.txt_missions[0].text);
        Assert.Equal(FormVIP.MarkDone, page0.img_missionMarks[0].color);
        Assert.Equal(FormVIP.MarkOpen, page0.img_missionMarks[1].color);
        Assert.False(page0.btn_claim.interactable);
        Assert.Equal(FormVIP.ClaimWaiting, page0.txt_claim.text);

        tracker.CoinEarn = 6000;
        tracker.OpenASCArko = 2;         // the first transformation bought
        form = Reopen(m);
        Assert.Equal("100%", page0.txt_badge.text);
        Assert.True(page0.btn_claim.interactable);
        Assert.Equal(FormVIP.ClaimReady, page0.txt_claim.text);

        // A level above the player's: the titles without progress, no badge, the note in its place.
        var page2 = form.lstVips[2];
        Assert.All(page2.txt_missions.Where(t => t.text != ""), t => Assert.DoesNotContain("(", t.text));
        Assert.False(page2.obj_badge.activeSelf);
        Assert.True(page2.obj_locked.activeSelf);
        Assert.False(page0.obj_locked.activeSelf);
        // Three benefits at most; the lines a page has no benefit for are empty and unmarked.
        Assert.Equal(new[] { "Bonus 300 coins daily.", "Bonus 1 beans daily.", "" }, page0.txt_benefits.Select(t => t.text));
        Assert.False(page0.img_benefitMarks[2].gameObject.activeSelf);
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Fact]
    public void Claiming_the_pages_in_order_raises_the_level_one_step_at_a_time_and_each_pays_once()
    {
        using var m = Menu(0, everyMission: true);
        var form = Open(m);
        var gift = m.Ui.timeDailyGift.popupGift;
        for (int level = 0; level < VipContent.LevelCount; level++)
        {
            Settle(m, form);
            Assert.Equal(level, form.vipPoint_Current);
            var before = Balance(m);
            var r = Rewards(level);
            m.Key(KeyCode.Return);
            // A second press of the same page, from its button and directly, while the gift shows.
            m.Press(form.lstVips[level], "btn_Claim");
            form.OnclickReward(level);
            Assert.Equal((before.gems + r.gems, before.beans + r.beans, before.gold + r.gold), Balance(m));
            Assert.Equal(Math.Min(level + 1, VipContent.TopLevel), m.Config.Vip);
            Assert.Equal(Math.Min(level + 1, VipContent.TopLevel), MissionVIP.instance.VipCurrent);
            Assert.Equal(1, PrefKeys.VipClaim(level, 0).Get());
            Assert.True(form.lstVips[level].obj_claimed.activeSelf);
            Assert.True(gift.isOpened);
            Assert.Equal(new[] { "+" + r.gold, "+" + r.beans, "+" + r.gems }, gift.lstTextGift.Select(t => t.text));
            Assert.Equal(PopupGift.Titles[0], gift.titleText.text);
            m.Key(KeyCode.Return);                   // OK on the gift
            m.Step(0.4f);
            Assert.False(gift.isOpened);
        }
        // Everything claimed: Enter and the buttons pay nothing more.
        var end = Balance(m);
        for (int level = 0; level < VipContent.LevelCount; level++) form.OnclickReward(level);
        m.Key(KeyCode.Return);
        Assert.Equal(end, Balance(m));
        Assert.Equal(VipContent.TopLevel, m.Config.Vip);
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Theory]
    // the player's VIP, the page claimed, the VIP after it, the page shown after it
    [InlineData(2, 2, 3, 3)]       // the player's own page: one level up, on to the next page
    [InlineData(3, 1, 3, 2)]       // a page left behind pays, and the level stays
    [InlineData(6, 0, 6, 1)]
    [InlineData(6, 6, 7, 7)]
    [InlineData(7, 7, 7, 7)]       // the top page pays and there is nowhere higher
    [InlineData(7, 2, 7, 3)]
    public void A_claim_pays_its_page_and_the_level_never_goes_down(int vip, int page, int after, int shown)
    {
        using var m = Menu(vip, everyMission: true);
        var form = Open(m);
        while (form.vipPoint_Current > page) m.Key(KeyCode.LeftArrow);
        while (form.vipPoint_Current < page) m.Key(KeyCode.RightArrow);
        Settle(m, form);
        var before = Balance(m);
        var r = Rewards(page);
        m.Key(KeyCode.Return);
        Assert.Equal((before.gems + r.gems, before.beans + r.beans, before.gold + r.gold), Balance(m));
        Assert.Equal(after, m.Config.Vip);
        Assert.Equal(after, PrefKeys.VipCurrent.Get());
        Assert.Equal("You: VIP " + after, form.txt_MyVip.text);
        Settle(m, form);
        Assert.Equal(shown, form.vipPoint_Current);
        Assert.Equal(shown, form.horiscrollSnap.CurrentPage);
    }

    [Fact]
    public void A_page_whose_missions_are_not_done_pays_nothing_and_a_claim_is_kept_across_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-vip-" + Guid.NewGuid().ToString("N"));
        try
        {
            int gold;
            using (var m = new MenuWorld(dataDir: dir))
            {
                m.WaitForMenu();
                var form = Open(m);
                gold = m.Config.Gold;
                m.Key(KeyCode.Return);
                for (int level = 0; level < VipContent.LevelCount; level++) form.OnclickReward(level);
                Assert.Equal((gold, 0), (m.Config.Gold, m.Config.Vip));
                MissionVIP.instance.MatchWin = 12;
                MissionVIP.instance.CoinEarn = 6000;
                MissionVIP.instance.OpenASCArko = 2;
                form = Reopen(m);
                m.Key(KeyCode.Return);
                Assert.Equal(1, m.Config.Vip);
                gold = m.Config.Gold;
            }
            using (var m = new MenuWorld(dataDir: dir))
            {
                m.WaitForMenu();
                var form = Open(m);
                Assert.Equal(1, form.vipPoint_Current);
                Assert.True(form.lstVips[0].obj_claimed.activeSelf);
                form.OnclickReward(0);
                Assert.Equal((gold, 1), (m.Config.Gold, m.Config.Vip));
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
