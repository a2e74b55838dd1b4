// The lucky wheel: the angle rules (where a spin stops, which sector is under the pointer, how many borders
// it passes) as tables; the real wheel on the headless menu spinning eased onto the drawn sector and ticking
// once a border; what each prize pays, at and below the top of the transformation ladder; every spin paying
// exactly once when pressed twice, when its video's reward comes twice, late or never, or when a quit cuts it
// short; the close guard; the day's video limit; and the content's checks.
using System.Text.Json.Nodes;
using Stickstorm.Game.Tests.Menu;

namespace Stickstorm.Game.Tests.Rewards;

public sealed class LuckyWheelTests
{
    // ---- angles ----------------------------------------------------------------------------------------

    // disc angle -> the sector under the pointer (sector i is under it at i × 45°; borders at 22.5° past each)
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(22.4f, 0)]
    [InlineData(22.6f, 1)]
    [InlineData(-22.4f, 0)]
    [InlineData(-22.6f, 7)]
    [InlineData(315f, 7)]
    [InlineData(337.6f, 0)]
    [InlineData(360f, 0)]
    [InlineData(-45f, 7)]
    [InlineData(810f, 2)]
    [InlineData(-1822.5f + 0.1f, 0)]
    public void The_sector_under_the_pointer_follows_the_discs_angle(float angle, int sector)
        => Assert.Equal(sector, WheelSpin.SectorAt(angle));

    // start angle, target sector, whole turns, offset from the sector's middle -> borders passed on the way
    [Theory]
    [InlineData(0f, 0, 5, 0f, 40)]          // five turns back to where it started
    [InlineData(0f, 7, 5, 0f, 41)]          // clockwise, sector 7 is the next to come
    [InlineData(0f, 1, 5, 0f, 47)]          // and sector 1 the last
    [InlineData(0f, 4, 0, 0f, 4)]           // no whole turn: just the way there
    [InlineData(10f, 0, 6, -17.5f, 48)]     // already past the middle: a whole turn more
    [InlineData(359.9f, 3, 7, 17.5f, 61)]
    [InlineData(-200f, 6, 5, 12f, 46)]
    [InlineData(44.9f, 1, 5, -17.5f, 40)]
    public void A_spin_stops_on_its_sector_after_its_turns_and_passes_every_border_on_the_way(float from, int sector, int turns, float offset, int borders)
    {
        float stop = WheelSpin.StopAngle(from, sector, turns, offset);
        Assert.Equal(sector, WheelSpin.SectorAt(stop));
        // Clockwise, at least the whole turns and less than one turn more.
        float travelled = from - stop;
        Assert.InRange(travelled, turns * 360f, turns * 360f + 360f);
        Assert.Equal(borders, WheelSpin.BordersPassed(from, stop));
        // The offset is kept: the stop lies where it was asked within its sector.
        Assert.Equal(offset, Mathf.DeltaAngle(sector * WheelSpin.SectorDegrees, stop), 3);
    }

    [Fact]
    public void Every_sector_and_offset_the_wheel_can_draw_stops_inside_that_sector()
    {
        float margin = WheelSpin.SectorDegrees * 0.5f - PrizeWheel.EdgeMarginDegrees;
        for (int from = 0; from < 360; from += 7)
            for (int sector = 0; sector < WheelSpin.Sectors; sector++)
                foreach (float offset in new[] { -margin, -margin / 2f, 0f, margin / 3f, margin })
                    for (int turns = PrizeWheel.MinTurns; turns < PrizeWheel.MaxTurns; turns++)
                    {
                        float stop = WheelSpin.StopAngle(from, sector, turns, offset);
                        Assert.True(WheelSpin.SectorAt(stop) == sector, $"from {from} to sector {sector} offset {offset} turns {turns} stopped on {WheelSpin.SectorAt(stop)}");
                        Assert.True(MathF.Abs(Mathf.DeltaAngle(sector * WheelSpin.SectorDegrees, stop)) <= margin + 1e-3f);
                    }
    }

    // ---- the wheel on the menu -------------------------------------------------------------------------

    static WheelDefinition Def => GameContent.Shipped.LuckyWheel;

    /// <summary>The uniform draw that lands the weighted pick in the middle of sector <paramref name="sector"/>'s share.</summary>
    static float DrawFor(int sector)
    {
        float before = 0f, total = 0f;
        for (int i = 0; i < Def.Sectors.Count; i++)
        {
            if (i < sector) before += Def.Sectors[i].Weight;
            total += Def.Sectors[i].Weight;
        }
        return (before + Def.Sectors[sector].Weight * 0.5f) / total;
    }

    static int FirstSector(Func<WheelSector, bool> which) => Def.Sectors.Select((s, i) => (s, i)).First(x => which(x.s)).i;
    static int GoldSector => FirstSector(s => s.Prize == WheelPrize.Gold);

    static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The services' clock held at noon of one fixed day.</summary>
    static void PinClock() => MenuDays.PinClock(Noon);

    /// <summary>The menu at noon of one fixed day (so two launches fall on the same day), the wheel opened from home.</summary>
    static MenuWorld OpenWheel(string dataDir = null, int? drawSector = null)
    {
        var m = new MenuWorld(dataDir, prepare: PinClock);
        if (drawSector is int s) RandomByWeight.UniformSource = () => DrawFor(s);
        m.WaitForMenu();
        m.Key(KeyCode.W);
        m.Step(0.8f);
        Assert.True(m.Ui.formluckyWheel.IsFullyShown);
        return m;
    }

    static FormLuckyWheel Wheel(MenuWorld m) => m.Ui.formluckyWheel;

    static void WaitForStop(MenuWorld m)
    {
        Assert.True(m.StepUntil(() => !Wheel(m).isPlaying && Wheel(m).PrizeShown, PrizeWheel.SpinSeconds + 2f), "the wheel did not stop with its prize");
    }

    [Fact]
    public void The_free_spin_eases_out_onto_the_drawn_sector_ticks_at_each_border_and_pays_its_prize()
    {
        int sector = GoldSector;
        using var m = OpenWheel(drawSector: sector);
        var form = Wheel(m);
        var wheel = form.wheel;
        Assert.Same(wheel, m.Ui.miniController);
        Assert.Equal(SpinOffer.Free, form.Offer);
        int gold = m.Config.Gold, earned = MissionVIP.instance.CoinEarn;
        float start = wheel.angle;

        m.Key(KeyCode.Space);
        Assert.True(form.isPlaying);
        Assert.Equal(1, m.Config.SpinWheelFree);
        Assert.Equal(sector, PrefKeys.WheelPending.Get());
        Assert.Equal(gold, m.Config.Gold);            // nothing is paid before it stops
        Assert.False(form.btn_Spin.interactable);
        Assert.False(form.btn_Back.interactable);

        var steps = new List<float>();
        float last = wheel.angle;
        while (wheel.isSpinning)
        {
            m.Frame();
            steps.Add(last - wheel.angle);
            last = wheel.angle;
        }
        // Clockwise all the way, never faster than the frame before (it eases out), and at rest on the sector.
        Assert.All(steps, d => Assert.True(d >= 0f));
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] <= steps[i - 1] + 1e-3f, $"frame {i} moved {steps[i]}° after {steps[i - 1]}°");
        Assert.Equal(sector, WheelSpin.SectorAt(wheel.angle));
        Assert.InRange(steps.Count, (int)(PrizeWheel.SpinSeconds / MenuWorld.FrameTime) - 2, (int)(PrizeWheel.SpinSeconds / MenuWorld.FrameTime) + 2);
        Assert.Equal(WheelSpin.BordersPassed(Mathf.Repeat(start, 360f), wheel.angle), wheel.ticks);
        Assert.True(wheel.ticks >= PrizeWheel.MinTurns * WheelSpin.Sectors);

        m.Frame();
        Assert.False(form.isPlaying);
        Assert.True(form.PrizeShown);
        Assert.True(form.img_Landed.gameObject.activeSelf);
        int amount = Def.Sectors[sector].Amount;
        Assert.Equal(gold + amount, m.Config.Gold);
        Assert.Equal(earned + amount, MissionVIP.instance.CoinEarn);
        Assert.Equal(-1, PrefKeys.WheelPending.Get());
        Assert.Equal(FormLuckyWheel.PrizeText(new WheelPayout(WheelPrize.Gold, amount, 0)), form.popupPrize.txtInfor.text);
        // The free spin is spent: the button now offers a video.
        m.Key(KeyCode.Return);
        Assert.False(form.PrizeShown);
        Assert.Equal(SpinOffer.Video, form.Offer);
        Assert.True(m.Errors() == "", m.Errors());
    }

    // ---- prizes ----------------------------------------------------------------------------------------

    public sealed record PrizeCase(string Name, WheelPrize Prize, int Amount, int Hero, int LvBefore, int Unlocked, int LvAfter, int GoldGain, int AscGain, int GemGain, int BeanGain)
    {
        public override string ToString() => Name;
    }

    const int Top = 19;

    public static TheoryData<PrizeCase> Prizes => new()
    {
        new("one level", WheelPrize.Transform, 1, 1, 3, 1, 4, 0, 1, 0, 0),
        new("one level while still locked", WheelPrize.Transform, 1, 1, 0, 0, 1, 0, 1, 0, 0),
        new("hero 2's level, counted for VIP all the same", WheelPrize.Transform, 1, 2, 2, 1, 3, 0, 1, 0, 0),
        new("two levels", WheelPrize.Transform, 2, 1, 5, 1, 7, 0, 2, 0, 0),
        new("two levels one below the top", WheelPrize.Transform, 2, 1, Top - 1, 1, Top, 3000, 1, 0, 0),
        new("one level at the top", WheelPrize.Transform, 1, 1, Top, 1, Top, 3000, 0, 0, 0),
        new("two levels at the top", WheelPrize.Transform, 2, 2, Top, 1, Top, 6000, 0, 0, 0),
        new("gold", WheelPrize.Gold, 200, 1, 1, 1, 1, 200, 0, 0, 0),
        new("a bean", WheelPrize.Bean, 1, 1, 1, 1, 1, 0, 0, 0, 1),
        new("a gem", WheelPrize.Gem, 1, 1, 1, 1, 1, 0, 0, 1, 0),
        new("nothing", WheelPrize.Nothing, 0, 1, 1, 1, 1, 0, 0, 0, 0),
    };

    [Theory, MemberData(nameof(Prizes))]
    public void A_prize_pays_its_amount_and_levels_past_the_top_are_paid_in_coins(PrizeCase c)
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var cfg = m.Config;
        cfg.SetDataChar(c.Hero, c.LvBefore, c.Unlocked);
        var vip = MissionVIP.instance;
        int gold = cfg.Gold, gem = cfg.Gem, beans = PrefKeys.Beans.Get(), asc = vip.OpenASCArko, earned = vip.CoinEarn;
        var payout = WheelPrizes.Pay(new WheelSector(0, c.Prize, c.Amount, 3000, 1), cfg);
        Assert.Equal(c.LvAfter, cfg.LvChar);
        Assert.Equal(c.LvAfter, PrefKeys.CharacterLevel(c.Hero).Get());
        Assert.Equal(c.Unlocked, cfg.UnlockTransform);
        Assert.Equal((gold + c.GoldGain, gem + c.GemGain, beans + c.BeanGain), (cfg.Gold, cfg.Gem, PrefKeys.Beans.Get()));
        Assert.Equal(asc + c.AscGain, vip.OpenASCArko);
        Assert.Equal(earned + c.GoldGain, vip.CoinEarn);
        if (c.Prize == WheelPrize.Transform) Assert.Equal((c.LvAfter - c.LvBefore, c.GoldGain), (payout.Given, payout.CoinsInstead));
    }

    [Fact]
    public void Forms_won_reveal_what_buying_them_would_a_milestone_stepped_over_included()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        m.Config.SetDataChar(1, 3, 1);
        var data = AchievementData.instance;
        // Stages 5 and 6 (four and five transformations): the first form and stage 5's milestone.
        var expected = AchievementFactory.PositionsForPurchase(1, 5).Concat(AchievementFactory.PositionsForPurchase(1, 6)).Distinct().ToArray();
        Assert.All(expected, i => Assert.Equal(0, data.lst[i].IsRevaled));
        WheelPrizes.Pay(new WheelSector(4, WheelPrize.Transform, 2, 3000, 1), m.Config);
        Assert.Equal(5, m.Config.LvChar);
        Assert.All(expected, i => Assert.Equal(1, data.lst[i].IsRevaled));
        Assert.Equal(expected.Length, data.lst.Count(a => a.IsRevaled == 1));
    }

    // days left of a running ad removal (null: none ever bought) -> days left after a 7-day prize
    [Theory]
    [InlineData(null, 7)]
    [InlineData(2, 9)]
    [InlineData(-1, 7)]           // one that has run out starts again from now
    public void The_ad_free_prize_adds_its_days_to_a_running_removal_or_starts_one(int? daysLeft, int after)
    {
        // On the pinned clock: the menu's start must not move "now" between the setting and the reading.
        using var m = new MenuWorld(prepare: () =>
        {
            PinClock();
            if (daysLeft is int d) StoredTime.WriteTimestamp(PrefKeys.KeyTimeRemove.Name, StoredTime.Now.AddDays(d));
        });
        m.WaitForMenu();
        var now = StoredTime.Now;
        WheelPrizes.Pay(new WheelSector(1, WheelPrize.AdFree, 7, 0, 1), m.Config);
        var end = StoredTime.ReadTimestamp(PrefKeys.KeyTimeRemove.Name, DateTime.MinValue);
        Assert.Equal(after * 86400.0, (end - now).TotalSeconds, 1.0);
    }

    [Theory]
    [InlineData(WheelPrize.Transform, 1, 0, "+1 transformation level!")]
    [InlineData(WheelPrize.Transform, 1, 3000, "+1 transformation level!\nTop form reached: 3.000 coins for the rest.")]
    [InlineData(WheelPrize.Transform, 0, 6000, "Top form reached: 6.000 coins instead!")]
    [InlineData(WheelPrize.AdFree, 7, 0, "No ads for 7 more days!")]
    [InlineData(WheelPrize.Gold, 1500, 0, "+1.500 coins!")]
    [InlineData(WheelPrize.Bean, 1, 0, "+1 bean!")]
    [InlineData(WheelPrize.Gem, 3, 0, "+3 gems!")]
    [InlineData(WheelPrize.Nothing, 0, 0, "No prize this time. Try again!")]
    public void The_prize_message_says_what_was_paid(WheelPrize prize, int given, int coins, string text)
        => Assert.Equal(text, FormLuckyWheel.PrizeText(new WheelPayout(prize, given, coins)));

    // ---- paid once -------------------------------------------------------------------------------------

    /// <summary>The video the wheel brought up, watched to its end (or skipped) and closed.</summary>
    static void CloseVideo(MenuWorld m, bool watched)
    {
        var overlay = ServiceOverlays.instance;
        Assert.True(overlay.videoPanel.activeSelf, "no video came up");
        if (watched) m.Step(overlay.videoSeconds + 0.1f);
        Assert.True(m.Press(overlay, "btn_CloseVideo"));
        m.Step(0.1f);
    }

    /// <summary>The facade hears once more that a spin video was watched (a network that reports twice).</summary>
    static void RewardReportedAgain()
    {
        var facade = CC_Interface.Current;
        facade.RewardId = CC_Interface.RewardSpin;
        facade.isSuccessWatchVideo = true;
        facade.HandlerCloseVideo();
    }

    public static TheoryData<string> Repeats => new() { "pressed twice", "close reported twice", "reward reported twice", "reward after leaving", "video skipped" };

    [Theory, MemberData(nameof(Repeats))]
    public void Every_spin_pays_exactly_once(string how)
    {
        int sector = GoldSector, amount = Def.Sectors[sector].Amount;
        using var m = OpenWheel(drawSector: sector);
        var form = Wheel(m);
        var cfg = m.Config;
        int gold = cfg.Gold;
        int spins = 1, videos = 1;
        switch (how)
        {
            case "pressed twice":
                videos = 0;
                m.Key(KeyCode.Space);
                m.Key(KeyCode.Space);
                form.OnClickSpin();
                form.Reward(sector);                   // the result arriving before the wheel stops is not paid either
                WaitForStop(m);
                form.Reward(sector);                   // nor a second report of the stop
                Assert.Equal(1, cfg.SpinWheelFree);
                break;
            case "close reported twice":
            case "reward reported twice":
                cfg.SpinWheelFree = Def.FreeSpinsPerDay;
                form.Refresh();
                m.Key(KeyCode.Space);
                CloseVideo(m, watched: true);
                Assert.True(form.isPlaying, "the earned round did not spin at once");
                if (how == "close reported twice") CC_Interface.Current.HandlerCloseVideo();
                else RewardReportedAgain();
                WaitForStop(m);
                break;
            case "reward after leaving":
                cfg.SpinWheelFree = Def.FreeSpinsPerDay;
                form.Refresh();
                m.Key(KeyCode.Space);
                // The player is gone from the wheel by the time the network reports the reward.
                form.Close();
                m.Ui.formHome.Open();
                CloseVideo(m, watched: true);
                m.Step(0.5f);
                Assert.False(form.isPlaying);
                Assert.Equal(1, form.wheel.Rounds);
                Assert.Equal(gold, cfg.Gold);
                m.Key(KeyCode.W);
                m.Step(0.8f);
                Assert.Equal(SpinOffer.Round, form.Offer);
                m.Key(KeyCode.Space);
                WaitForStop(m);
                RewardReportedAgain();
                break;
            case "video skipped":
                spins = 0;
                cfg.SpinWheelFree = Def.FreeSpinsPerDay;
                form.Refresh();
                m.Key(KeyCode.Space);
                CloseVideo(m, watched: false);
                m.Step(PrizeWheel.SpinSeconds + 1f);
                Assert.False(form.isPlaying);
                Assert.Equal(SpinOffer.Video, form.Offer);
                videos = 0;
                break;
        }
        Assert.Equal(gold + spins * amount, cfg.Gold);
        Assert.Equal(videos, cfg.SpinWheelVideo);
        Assert.Equal(videos, PrefKeys.SpinWheelVideo.Get());
        Assert.Equal(0, form.wheel.Rounds);
        Assert.Equal(-1, PrefKeys.WheelPending.Get());
        // Nothing more comes of waiting.
        m.Key(KeyCode.Return);
        m.Step(PrizeWheel.SpinSeconds + 1f);
        Assert.Equal(gold + spins * amount, cfg.Gold);
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Fact]
    public void A_spin_cut_short_by_a_quit_is_paid_once_at_the_next_opening_and_the_free_spin_stays_spent()
    {
        int sector = GoldSector, amount = Def.Sectors[sector].Amount;
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-wheel-" + Guid.NewGuid().ToString("N"));
        try
        {
            int gold;
            using (var m = OpenWheel(dir, drawSector: sector))
            {
                gold = m.Config.Gold;
                m.Key(KeyCode.Space);
                m.Step(1f);
                Assert.True(Wheel(m).isPlaying);
            }
            using (var m = OpenWheel(dir))
            {
                var form = Wheel(m);
                Assert.Equal(gold + amount, m.Config.Gold);
                Assert.True(form.PrizeShown);
                Assert.Equal(sector, WheelSpin.SectorAt(form.wheel.angle));
                Assert.Equal(1, m.Config.SpinWheelFree);
                Assert.NotEqual(SpinOffer.Free, form.Offer);
                m.Key(KeyCode.Return);
                m.Key(KeyCode.Escape);
                m.Step(0.8f);
                m.Key(KeyCode.W);
                m.Step(0.8f);
                Assert.False(form.PrizeShown);
                Assert.Equal(gold + amount, m.Config.Gold);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    // ---- guards ----------------------------------------------------------------------------------------

    [Fact]
    public void The_wheel_cannot_be_left_while_it_turns_nor_before_it_is_shown_and_its_message_goes_first()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var form = Wheel(m);
        m.Ui.OpenLuckyWheel();
        form.CloseWheel();                            // still fading in
        m.Frame();
        Assert.True(form.isOpened);
        m.Step(0.8f);
        m.Key(KeyCode.Space);
        Assert.True(form.isPlaying);
        m.Key(KeyCode.Escape);
        form.CloseWheel();
        m.Step(1f);
        Assert.True(form.isOpened, "a turning wheel was left");
        WaitForStop(m);
        m.Key(KeyCode.Escape);                        // the prize message first
        Assert.False(form.PrizeShown);
        Assert.True(form.isOpened);
        m.Step(0.2f);
        m.Key(KeyCode.Escape);
        m.Step(0.8f);
        Assert.False(form.isOpened);
        Assert.True(m.Home.IsFullyShown);
    }

    [Fact]
    public void Video_spins_stop_at_the_days_limit_but_a_round_already_earned_still_spins()
    {
        using var m = OpenWheel();
        var form = Wheel(m);
        m.Config.SpinWheelFree = Def.FreeSpinsPerDay;
        m.Config.SpinWheelVideo = Def.VideoSpinsPerDay;
        m.Frame();
        Assert.Equal(SpinOffer.None, form.Offer);
        Assert.False(form.btn_Spin.interactable);
        form.WatchToSpin();
        m.Frame();
        Assert.False(ServiceOverlays.instance.videoPanel.activeSelf);

        PrefKeys.WheelRounds.Set(1);
        m.Frame();
        Assert.Equal(SpinOffer.Round, form.Offer);
        m.Key(KeyCode.Space);
        Assert.True(form.isPlaying);
        Assert.Equal(0, form.wheel.Rounds);
        // A reward nobody asked for validates no round.
        Assert.False(form.wheel.ValidateRound());
    }

    // ---- content ---------------------------------------------------------------------------------------

    static JsonNode Shipped() => JsonNode.Parse(ContentFiles.ReadText(WheelDefinition.FileName));

    // a change to the shipped file -> the line that names it
    [Theory]
    [InlineData("short", "luckywheel: has 7 sectors; the wheel has 8")]
    [InlineData("out of place", "luckywheel: sector 3: id 5 must equal its position 3")]
    [InlineData("unknown prize", "luckywheel: sector 2: prize \"car\" is not one of transform, adfree, gold, bean, gem, nothing")]
    [InlineData("nothing that pays", "luckywheel: sector 5: amount 100 must be 0 for a sector that pays nothing")]
    [InlineData("gold of 0", "luckywheel: sector 2: amount 0 must be at least 1")]
    [InlineData("no top coins", "luckywheel: sector 0: member \"coinsAtTop\" is missing")]
    [InlineData("negative weight", "luckywheel: sector 6: weight -2 must not be negative")]
    [InlineData("no weight at all", "luckywheel: every sector has weight 0; a spin could land nowhere")]
    [InlineData("negative free spins", "luckywheel: freeSpinsPerDay -1 must not be negative")]
    public void Broken_wheel_content_is_named(string change, string line)
    {
        var doc = Shipped();
        var sectors = doc["sectors"].AsArray();
        switch (change)
        {
            case "short": sectors.RemoveAt(7); break;
            case "out of place": sectors[3]["id"] = 5; break;
            case "unknown prize": sectors[2]["prize"] = "car"; break;
            case "nothing that pays": sectors[FirstSector(s => s.Prize == WheelPrize.Nothing)]["amount"] = 100; break;
            case "gold of 0": sectors[2]["amount"] = 0; break;
            case "no top coins": sectors[0].AsObject().Remove("coinsAtTop"); break;
            case "negative weight": sectors[6]["weight"] = -2; break;
            case "no weight at all": foreach (var s in sectors) s["weight"] = 0; break;
            case "negative free spins": doc["freeSpinsPerDay"] = -1; break;
        }
        Assert.Contains(line, WheelDefinition.Validate(doc));
    }

    [Fact]
    public void The_shipped_wheel_is_valid_and_its_chances_add_up()
    {
        Assert.Empty(WheelDefinition.Validate(Shipped()));
        Assert.Equal(WheelDefinition.SectorCount, Def.Sectors.Count);
        Assert.Equal(1f, Enumerable.Range(0, Def.Sectors.Count).Sum(i => Def.Chance(i)), 4);
        for (int i = 0; i < Def.Sectors.Count; i++) Assert.Equal(i, WheelPrizes.Draw(Def, DrawFor(i)));
    }
}
