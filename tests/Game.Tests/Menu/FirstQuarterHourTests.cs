// A brand-new player's first quarter hour on the headless host, with the real scenes, content and bot, and
// every press a click through the UI's own hit test: the first battle's two hints (melee, then transform), the
// first win paying for the first transformation and pointing at the hero shop, the shop's guide buying level 3,
// the next battle fought in the transformed form, a few more wins, level 4 bought with what they earned and a
// level further on refused. Then the game is started again on the saved folder, as a separate process and as a
// second launch that walks the shop again, and the stored values are what the run left.
//
// Nothing here counts seconds of a fight: battles are played to their end and judged by their outcome and the
// stored values, so a retune of the levels changes how long it takes, not whether it passes.
using System.Text.Json;
using Stickstorm.Game.Battle;
using Stickstorm.Game.Tests.Launch;

namespace Stickstorm.Game.Tests.Menu;

public sealed class FirstQuarterHourTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Wins after the first one before level 4 must be affordable; the early levels pay a few hundred each.</summary>
    const int MaxBattles = 16;

    /// <summary>A finger comes down on the centre of the rect and lifts on the next frame, through the UI hit test.</summary>
    static void Click(MenuWorld m, Component target)
    {
        Assert.True(target && target.gameObject.activeInHierarchy, $"{(target ? target.name : "nothing")} is not shown to be clicked");
        var at = target.GetComponent<RectTransform>().ScreenRect().center;
        m.host.world.input.SetPointer(at, true);
        m.Frame();
        m.host.world.input.SetPointer(at, false);
        m.Frame();
        m.Frame();
    }

    static void Click(MenuWorld m, GameObject target) => Click(m, target ? target.transform : null);

    static Button Named(Component root, string name) => NamedButtons.Pressable(root, name);

    /// <summary>From the open story map: the level popup's play, the loading screen, and the fight's start.</summary>
    static GameManager StartFromMap(MenuWorld m)
    {
        var map = m.Ui.formStoryPlay;
        Assert.True(m.StepUntil(() => map.isOpened && Named(map, "btn_Play") is not null, 8f), "the map offered no level to play");
        Click(m, Named(map, "btn_Play"));
        Assert.True(m.StepUntil(() => GameManager.instance && GameManager.instance.isStartGaming, 30f), "the battle never started");
        return GameManager.instance;
    }

    /// <summary>The bot plays to the end screen; the battle's outcome.</summary>
    static bool PlayOut(MenuWorld m, GameManager gm)
    {
        m.bot.Paused = false;
        Assert.True(m.StepUntil(() => gm.formEndGame.isOpened, 400f), "no end screen");
        m.Step(1f);
        // What may come up over the end screen (the rating request, the other game's offer, the news of the
        // second hero) is put off or taken note of.
        foreach (var (over, answer) in new (FormBase, string)[] { (gm.formRate, "btn_Later"), (gm.formDownload, "btn_Later"), (gm.formUnlockBrontar, "btn_Ok") })
            if (over.isOpened)
            {
                Click(m, Named(over, answer));
                Assert.True(m.StepUntil(() => !over.gameObject.activeSelf, 2f), over.name + " stayed over the end screen");
            }
        return gm.isWin;
    }

    /// <summary>An end-screen exit; steps until the menu is back with its first screen, picked from the new
    /// scene's UIManager, fully shown.</summary>
    static void Leave(MenuWorld m, Component button, Func<UIManager, FormBase> lands)
    {
        Click(m, button);
        Assert.True(m.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.Menu && m.Ui && !m.Ui.formLoadingGame.isOpened, 15f), "the menu never came back; open: " + Shown());
        Assert.True(m.StepUntil(() => lands(m.Ui).IsFullyShown, 5f), "the menu did not open on " + lands(m.Ui).name);
    }

    static string Shown() => string.Join(", ", EngineObject.FindObjectsOfType<BaseSceneObject>(false)
        .Where(f => f is FormBase { isOpened: true } or PopupBase { isOpened: true }).Select(f => f.name));

    /// <summary>Presses a skill until the fight refuses it for want of mana and <paramref name="opened"/> holds.</summary>
    static void SpendUntil(MenuWorld m, KeyCode skill, Func<bool> opened)
    {
        for (int i = 0; i < 60 && !opened(); i++)
        {
            m.Key(skill);
            m.Step(0.4f);
        }
        Assert.True(opened(), "running out of mana never brought up the hint");
    }

    /// <summary>Everything the store holds on disk, as text, read from the file the game wrote.</summary>
    static SortedDictionary<string, string> Stored(string folder)
    {
        string text = File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName));
        string body = text[..text.LastIndexOf("#end", StringComparison.Ordinal)];
        using var doc = JsonDocument.Parse(body);
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject()) all[p.Name] = p.Value.ToString();
        return all;
    }

    static string Diff(SortedDictionary<string, string> a, SortedDictionary<string, string> b) => string.Join(", ",
        a.Keys.Union(b.Keys).Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k)).Select(k => $"{k}: {a.GetValueOrDefault(k) ?? "-"} -> {b.GetValueOrDefault(k) ?? "-"}"));

    [Fact]
    public void A_new_player_is_led_through_the_first_battles_and_the_shop_and_a_restart_keeps_what_they_left()
    {
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-first-" + Guid.NewGuid().ToString("N"));
        try
        {
            SortedDictionary<string, string> left;
            int lvChar, gold;
            using (var m = new MenuWorld(dataDir: data, bot: true))
            {
                m.WaitForMenu();
                var cfg = m.Config;
                Assert.True(m.Home.IsFullyShown, "a first launch did not open on home");
                Assert.Equal((0, 0, 0), (PrefKeys.TutorialAtkMelee.Get(), PrefKeys.TutorialTrans.Get(), PrefKeys.TutorialBuyHeroes.Get()));
                Assert.Equal((1, 1, 0), (cfg.IndexHero, cfg.LvChar, cfg.LevelCurrent));
                int gold0 = cfg.Gold;

                // ---- the first battle: the melee hint, then the transform hint ----
                Click(m, Named(m.Home, "btn_Play"));
                var gm = StartFromMap(m);
                var gv = GameView.instance;
                m.bot.Paused = true;
                var hint = gm.formTutorials;
                SpendUntil(m, KeyCode.Alpha2, () => hint.isOpened);
                Assert.Equal("TAP To Perform Melee Attack", hint.txt_infor.text);
                Assert.Equal(1, PrefKeys.TutorialAtkMelee.Get());
                Assert.True(gv.isChangeMap, "the melee hint did not hold the fight");
                Assert.False(hint.btnSkip.activeSelf);
                // A tap on the panel before the skip button is out does nothing.
                Click(m, hint);
                Assert.True(hint.isOpened);
                Assert.True(m.StepUntil(() => hint.btnSkip.activeSelf, 3f), "the skip button never came out");
                Click(m, hint.btnSkip);
                Assert.False(hint.isOpened);
                Assert.False(gv.isChangeMap, "skipping the melee hint did not let the fight go");

                var guide = gm.formTuts;
                var transform = gm.btnManager.btn_Transform;
                SpendUntil(m, KeyCode.Alpha2, () => guide.isOpened);
                Assert.Equal(0, guide.idTut);
                Assert.Equal(1, PrefKeys.TutorialTrans.Get());
                Assert.True(gv.isChangeMap, "the transform hint did not hold the fight");
                Assert.True(transform.gameObject.activeInHierarchy && transform.isActived, "the transform hint points at a button that is off");
                m.Step(0.5f);
                float health = gv.MaxHealth;
                Click(m, transform);
                Assert.True(m.StepUntil(() => !guide.isOpened, 2f), "the transformation did not end the transform hint");
                Assert.Equal(1, gv.playerView.levelTransform);
                Assert.True(gv.MaxHealth > health, "the transformed hero is no stronger");
                Assert.False(gv.isChangeMap);

                // ---- the first win pays for the first transformation and points at the shop ----
                Assert.True(PlayOut(m, gm), "the bot lost the first battle");
                Assert.Equal(2000, gm.goldEarns + gm.goldLevel);
                Assert.Equal(1, PrefKeys.TutorialBuyHeroes.Get());
                Assert.True(guide.isOpened && guide.idTut == 1, "the first win did not point at the hero shop");
                Assert.True(guide.btnHeroes.activeInHierarchy);
                Assert.True(cfg.Gold >= gold0 + 2000, $"gold {cfg.Gold} after a first win from {gold0}");
                int goldBeforeShop = cfg.Gold;
                Leave(m, guide.btnHeroes.transform, ui => ui.formShop);

                // ---- the shop's guide buys level 3 ----
                var shop = m.Ui.formShop;
                var tut = m.Ui.formTut;
                cfg = m.Config;
                Assert.True(tut.isOpened, "the first visit to the shop with 2000 coins did not open its guide");
                Assert.Equal(2, tut.idTut);
                Assert.Equal(1, shop.Cellindex);
                Assert.Equal("ACTIVED", shop.txtStt.text);
                Assert.False(shop.cgForm.blocksRaycasts, "the shop catches touches under its guide");
                Assert.True(tut.hand_Scroll.activeSelf && tut.btnClick.activeSelf);
                Assert.False(tut.img_Che.activeSelf || tut.btnUnlock.activeSelf);
                // The shop's own buy button cannot be reached past the guide.
                Assert.Null(Named(shop, "btn_Buy"));
                Click(m, tut.btnClick);
                m.Step(0.6f);
                Assert.Equal(2, shop.Cellindex);
                Assert.Equal("UNLOCK", shop.txtStt.text);
                Assert.True(tut.img_Che.activeSelf && tut.btnUnlock.activeSelf && !tut.hand_Scroll.activeSelf);
                Click(m, tut.btnUnlock);
                Assert.Equal(2, cfg.LvChar);
                Assert.Equal(goldBeforeShop - shop.lstCostArko[2], cfg.Gold);
                Assert.Equal(2, PrefKeys.TutorialBuyHeroes.Get());
                Assert.False(tut.isOpened);
                Assert.True(shop.cgForm.blocksRaycasts, "the shop stayed frozen after its guide");
                Assert.True(m.StepUntil(() => shop.popupSucessBuyheroes.isOpened && Named(shop.popupSucessBuyheroes, "btnOk") is not null, 2f), "no success popup");
                Assert.Equal("3", shop.popupSucessBuyheroes.txt_Transform.text);
                Click(m, shop.popupSucessBuyheroes.btnOk);
                Assert.True(m.StepUntil(() => !shop.popupSucessBuyheroes.isOpened, 2f));

                // ---- the next battle: both transformations, and the transformed form fights ----
                Click(m, Named(shop, "btn_Play"));
                gm = StartFromMap(m);
                gv = GameView.instance;
                m.bot.Paused = true;
                transform = gm.btnManager.btn_Transform;
                Assert.False(gm.formTuts.isOpened || gm.formTutorials.isOpened);
                for (int step = 1; step <= 2; step++)
                {
                    Assert.True(m.StepUntil(() => transform.isActived && gv.playerView.Action == HeroAction.Idle, 10f), $"the transform button is not lit for step {step}");
                    health = gv.MaxHealth;
                    Click(m, transform);
                    Assert.True(m.StepUntil(() => gv.playerView.levelTransform == step, 3f), $"the transform button did not take the hero to step {step}");
                    Assert.True(gv.MaxHealth > health);
                    Assert.True(m.StepUntil(() => gv.playerView.Action == HeroAction.Idle, 5f));
                }
                Assert.True(m.StepUntil(() => !transform.isActived, 1f), "a third transformation is offered with two bought");
                float pool = gv.HealthEnemy;
                int wave = gv.WaveCurrent;
                m.bot.Paused = false;
                Assert.True(m.StepUntil(() => gv.HealthEnemy < pool || gv.WaveCurrent != wave, 20f), "the transformed hero never hurt an enemy");
                Assert.Equal(2, gv.playerView.levelTransform);
                Assert.True(PlayOut(m, gm), "the bot lost the second battle in its transformed form");

                // ---- a few more wins, until level 4 is affordable ----
                int price4 = shop.lstCostArko[3];
                int battles = 2, wins = 2;
                while (m.Config.Gold < price4)
                {
                    Assert.True(battles < MaxBattles, $"{battles} battles ({wins} won) left {m.Config.Gold} coins, short of {price4}");
                    Leave(m, Named(gm.formEndGame, "btn_Map"), ui => ui.formStoryPlay);
                    // A lost level offers to win it back; this player says no.
                    if (m.Ui.popupRemoveDown.isOpened) { Click(m, Named(m.Ui.popupRemoveDown, "btnClose")); m.Step(0.5f); }
                    gm = StartFromMap(m);
                    battles++;
                    if (PlayOut(m, gm)) wins++;
                }
                Assert.True(wins >= 3);

                // ---- level 4 bought with the coins earned; level 6 refused ----
                Leave(m, Named(gm.formEndGame, "btn_Shop"), ui => ui.formShop);
                shop = m.Ui.formShop;
                cfg = m.Config;
                Assert.False(m.Ui.formTut.isOpened, "the shop's guide came back after the first purchase");
                gold = cfg.Gold;
                Click(m, shop.scroll.cells[3]);
                m.Step(0.8f);
                Assert.Equal("UNLOCK", shop.txtStt.text);
                Click(m, Named(shop, "btn_Buy"));
                Assert.Equal(3, cfg.LvChar);
                Assert.Equal(gold - price4, cfg.Gold);
                Assert.True(m.StepUntil(() => shop.popupSucessBuyheroes.isOpened && Named(shop.popupSucessBuyheroes, "btnOk") is not null, 2f));
                Click(m, shop.popupSucessBuyheroes.btnOk);
                Assert.True(m.StepUntil(() => !shop.popupSucessBuyheroes.isOpened, 2f));
                gold = cfg.Gold;
                Click(m, shop.scroll.cells[5]);
                m.Step(0.8f);
                Click(m, Named(shop, "btn_Buy"));
                Assert.True(shop.popUpInfor.isOpened, "buying two levels ahead was not refused");
                Assert.Equal("You Need Unlock ASC 5 First !", shop.popUpInfor.strInfor);
                Assert.Equal((3, gold), (cfg.LvChar, cfg.Gold));
                Click(m, shop.popUpInfor.btnOk);
                m.Step(0.5f);
                lvChar = cfg.LvChar;
                output.WriteLine($"first quarter hour: {battles} battles, {wins} won, {Time.unscaledTime / 60f:0.0} min of play, {gold} coins left");
                Assert.True(m.Errors() == "", m.Errors());
            }
            left = Stored(data);
            Assert.Equal(lvChar.ToString(), left["characterlevel1"]);
            Assert.Equal(gold.ToString(), left["key_gold"]);
            Assert.Equal(("1", "1", "2"), (left["tutorial_atkmelee"], left["tutorial_trans"], left["tutorial_buyheroes"]));

            // ---- the real game started again on the folder, as its own process, and quit by its player ----
            using (var child = new ProgressChild(data, ["--headless"]))
            {
                Assert.True(SpinWait.SpinUntil(() => child.HasExited || HoldsLock(child.GamePid(), data), TimeSpan.FromSeconds(60)), "the restarted game never opened the folder");
                Assert.False(child.HasExited, "the restarted game stopped: " + child.Stderr);
                // The menu comes up a second after the folder is open; the player looks at it, then quits.
                Thread.Sleep(2500);
                child.Signal("TERM");
                Assert.True(child.WaitForExit(TimeSpan.FromSeconds(30)) == 0, "the restarted game did not quit cleanly: " + child.Stderr);
            }
            var restarted = Stored(data);
            Assert.True(Same(left, restarted), "a restart changed the stored values: " + Diff(left, restarted));

            // ---- a second launch walks the shop again: no guide, level 4 owned, level 6 still refused ----
            using (var again = new MenuWorld(dataDir: data))
            {
                again.WaitForMenu();
                Assert.Equal((lvChar, gold), (again.Config.LvChar, again.Config.Gold));
                again.Ui.OpenFormShopHeroes();
                again.Step(1.2f);
                var shop = again.Ui.formShop;
                Assert.False(again.Ui.formTut.isOpened, "the shop's guide came back after a restart");
                Assert.True(shop.cgForm.blocksRaycasts);
                Click(again, shop.scroll.cells[3]);
                again.Step(0.8f);
                Assert.Equal("ACTIVED", shop.txtStt.text);
                Click(again, Named(shop, "btn_Buy"));
                Click(again, shop.scroll.cells[5]);
                again.Step(0.8f);
                Click(again, Named(shop, "btn_Buy"));
                Assert.Equal("You Need Unlock ASC 5 First !", shop.popUpInfor.strInfor);
                Assert.True(again.Errors() == "", again.Errors());
            }
            var walked = Stored(data);
            Assert.True(Same(left, walked), "walking the shop again changed the stored values: " + Diff(left, walked));
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The process has the folder's lock file open: it has taken the folder (looking does not disturb it).</summary>
    static bool HoldsLock(int pid, string folder)
    {
        string lockFile = Path.Combine(folder, DataFolderLock.FileName);
        try { return Directory.GetFiles($"/proc/{pid}/fd").Any(fd => new FileInfo(fd).LinkTarget == lockFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Stored values a start of the game writes by itself, whoever plays: the latest time the clock
    /// guard has seen, and the day's two reminders, which every launch schedules afresh.</summary>
    static readonly string[] Stamps = { "clockLatest", PrefKeys.Reminders.Name };

    static bool Same(SortedDictionary<string, string> a, SortedDictionary<string, string> b) =>
        a.Keys.Union(b.Keys).Where(k => !Stamps.Contains(k)).All(k => a.GetValueOrDefault(k) == b.GetValueOrDefault(k));
}
