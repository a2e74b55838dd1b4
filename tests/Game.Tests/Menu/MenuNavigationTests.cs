// The menu scene on the headless host: the curtain opens the screen the last battle asked for, every home
// button answers its key and leads where the navigation map says, Escape follows the back-key table, the
// guards of the framework hold (a press during a fade does nothing), and the story starts on the right hero.
using Stickstorm.Game.Scenes;

namespace Stickstorm.Game.Tests.Menu;

public sealed class MenuNavigationTests
{
    static FormBase Form(UIManager ui, string name) => name switch
    {
        "home" => ui.formHome,
        "map" => ui.formStoryPlay,
        "shop" => ui.formShop,
        "coins" => ui.formcoins,
        "free" => ui.formFreeCoins,
        "wheel" => ui.formluckyWheel,
        "daily" => ui.formDailyReward,
        "awards" => ui.formAchievement,
        "vip" => ui.formVip,
        "ranks" => ui.formLeaderBoard,
        _ => null,
    };

    [Theory]
    [InlineData(null, "home")]
    [InlineData(0, "home")]
    [InlineData(1, "shop")]
    [InlineData(2, "map")]
    [InlineData(3, null)]
    public void The_curtain_lifts_on_the_screen_the_last_battle_asked_for(int? indexLoad, string screen)
    {
        using var m = new MenuWorld(indexLoad: indexLoad);
        m.Step(0.5f);
        // The curtain covers the menu until OpenGame, a second in.
        Assert.True(m.Ui.formLoadingGame.IsFullyShown);
        Assert.False(m.Home.isOpened);
        m.Step(1f);
        Assert.False(m.Ui.formLoadingGame.isOpened);
        foreach (var name in new[] { "home", "map", "shop" })
            Assert.True(Form(m.Ui, name).isOpened == (name == screen), $"{name} open: {Form(m.Ui, name).isOpened}");
        Assert.True(m.Errors() == "", m.Errors());
    }

    // key on home -> screen opened; home stays under it; what Escape does there ("home" back home, "stay" nothing,
    // null: the screen's own issue decides); the key that goes back when Escape is not the back key there.
    [Theory]
    [InlineData(KeyCode.Return, "map", false, null, null)]
    [InlineData(KeyCode.H, "shop", false, "home", null)]
    [InlineData(KeyCode.C, "coins", false, "home", null)]
    [InlineData(KeyCode.F, "free", false, "home", null)]
    [InlineData(KeyCode.W, "wheel", true, "home", null)]
    [InlineData(KeyCode.A, "awards", true, "home", null)]
    [InlineData(KeyCode.D, "daily", true, "stay", KeyCode.Backspace)]
    [InlineData(KeyCode.V, "vip", false, "stay", KeyCode.Backspace)]
    [InlineData(KeyCode.L, "ranks", false, null, null)]
    public void Each_home_key_opens_its_screen_and_the_back_key_follows_the_table(KeyCode key, string screen, bool homeStays, string escape, KeyCode? backKey)
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var form = Form(m.Ui, screen);
        m.Key(key);
        Assert.True(form.isOpened, $"{key} did not open {screen}");
        m.Step(0.5f);
        Assert.True(form.IsFullyShown);
        Assert.Equal(homeStays, m.Home.isOpened);
        Assert.Equal(screen == "free", m.Ui.img_light.activeSelf);
        if (escape is null) return;
        // The shop's and free coins' home buttons stay off for a second as they open.
        if (screen is "shop" or "free") m.Step(FormShopHeroes.HomeLockSeconds);

        m.Key(KeyCode.Escape);
        m.Step(0.5f);
        if (escape == "stay")
        {
            Assert.True(form.IsFullyShown, $"Escape closed {screen}");
            m.Key(backKey.Value);
            m.Step(0.5f);
        }
        Assert.False(form.isOpened, $"{screen} is still open");
        Assert.True(m.Home.IsFullyShown, "home did not come back");
        Assert.False(m.Ui.img_light.activeSelf);
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Fact]
    public void Every_home_button_shows_a_key_and_no_two_share_one()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var keys = new Dictionary<KeyCode, string>();
        foreach (var b in m.Home.gameObject.GetComponentsInChildren<Button>(false))
        {
            if (b.gameObject.name == "img_FakeBack") continue;
            Assert.True(b.shortcut != KeyCode.None && b.showShortcut, $"{b.gameObject.name} has no key");
            Assert.True(keys.TryAdd(b.shortcut, b.gameObject.name), $"{b.gameObject.name} and {keys.GetValueOrDefault(b.shortcut)} share {b.shortcut}");
        }
        Assert.True(keys.Count >= 11, $"only {keys.Count} buttons");
    }

    [Fact]
    public void Back_home_does_nothing_while_the_hero_shop_is_still_fading_in()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        m.Ui.OpenFormShopHeroes();
        m.Step(0.1f);
        m.Ui.BackMain();
        m.Step(0.5f);
        Assert.True(m.Ui.formShop.IsFullyShown);
        Assert.False(m.Home.isOpened);
        m.Ui.BackMain();
        m.Step(0.5f);
        Assert.False(m.Ui.formShop.isOpened);
        Assert.True(m.Home.IsFullyShown);
    }

    // saved hero, hero 2 unlocked -> hero and chapter the map opens on, with that chapter's saved level
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, true, 2)]
    [InlineData(2, false, 1)]
    public void The_story_opens_on_the_saved_hero_unless_hero_2_is_still_locked(int savedHero, bool unlocked, int hero)
    {
        using var m = new MenuWorld(prepare: () =>
        {
            Prefs.SetInt("isFirstLoad", 1);
            Prefs.SetInt("idChar", savedHero);
            Prefs.SetInt("characterlevel1", 1);
            Prefs.SetInt("charUnlockTrans1", 1);
            if (unlocked) { Prefs.SetInt("characterlevel2", 1); Prefs.SetInt("charUnlockTrans2", 1); }
            Prefs.SetInt("levelCurrent0", 7);
            Prefs.SetInt("levelPre0", 6);
            Prefs.SetInt("levelCurrent1", 4);
            Prefs.SetInt("levelPre1", 4);
        });
        m.WaitForMenu();
        m.Key(KeyCode.Return);
        Assert.True(m.Ui.formStoryPlay.isOpened);
        Assert.Equal(hero, m.Config.IndexHero);
        Assert.Equal(hero - 1, m.Config.ChapterCurrent);
        Assert.Equal(hero == 1 ? 7 : 4, m.Config.LevelCurrent);
        Assert.Equal(hero == 1 ? 6 : 4, m.Config.LevelPre);
    }

    [Fact]
    public void The_settings_panel_slides_out_and_away_and_comes_back_only_once_it_is_gone()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var home = m.Home;
        m.Key(KeyCode.S);
        Assert.True(home.isShowSetting);
        Assert.True(home.pn_runSetting.activeSelf && home.img_FakeBack.activeSelf);
        Assert.False(home.eff_Hero.activeSelf);
        m.Step(0.5f);
        m.Key(KeyCode.S);
        Assert.True(m.Ui.animPnSetting.IsInState(FormHome.CloseSettingState));
        Assert.True(home.eff_Hero.activeSelf);
        // A third press during the slide does not bring it back.
        m.Step(0.05f);
        home.OnSetting();
        Assert.True(m.Ui.animPnSetting.IsInState(FormHome.CloseSettingState));
        m.Step(0.4f);
        Assert.False(home.isShowSetting);
        Assert.False(home.pn_runSetting.activeSelf || home.img_FakeBack.activeSelf);
        m.Key(KeyCode.S);
        Assert.True(home.isShowSetting && home.pn_runSetting.activeSelf);
        // Escape (the panel's close button) and a press beside the panel both slide it away.
        m.Step(0.5f);
        m.Key(KeyCode.Escape);
        m.Step(0.5f);
        Assert.False(home.isShowSetting);
        m.Key(KeyCode.S);
        m.Step(0.5f);
        Assert.True(m.Press(home, "img_FakeBack"));
        m.Step(0.5f);
        Assert.False(home.isShowSetting);
        Assert.True(home.IsFullyShown);
    }

    [Fact]
    public void The_switches_store_their_setting_and_show_it()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var ui = m.Ui;
        // Music starts once faded in.
        Assert.True(ui.audioMusic.isPlaying);
        Assert.Equal(UIManager.MusicVolume, ui.audioMusic.volume, 3);
        m.Key(KeyCode.S);
        m.Step(0.5f);

        m.Key(KeyCode.Alpha1);
        Assert.Equal("False", Prefs.GetString("SOUND", ""));
        Assert.False(SoundManager.isSound);
        Assert.False(AudioSystem.soundOn);
        Assert.Same(ui.spriSound[0], ((Image)ui.btnSound.targetGraphic).sprite);
        m.Key(KeyCode.Alpha1);
        Assert.Equal("True", Prefs.GetString("SOUND", ""));
        Assert.True(SoundManager.isSound && AudioSystem.soundOn);
        Assert.Same(ui.spriSound[1], ((Image)ui.btnSound.targetGraphic).sprite);

        m.Key(KeyCode.Alpha2);
        Assert.Equal("False", Prefs.GetString("MUSIC", ""));
        Assert.Same(ui.spriMusic[0], ((Image)ui.btnMusic.targetGraphic).sprite);
        m.Step(1.1f);
        Assert.False(ui.audioMusic.isPlaying);
        // Switching off music that does not play changes only the face and the setting.
        ui.isMusic = false;
        m.Step(1.1f);
        Assert.False(ui.audioMusic.isPlaying);
        Assert.Equal(0f, ui.audioMusic.volume, 3);
        m.Key(KeyCode.Alpha2);
        m.Step(0.6f);
        Assert.True(ui.audioMusic.isPlaying);
        Assert.Equal("True", Prefs.GetString("MUSIC", ""));

        Assert.True(ScreenEffects.ShakeAndFlash);
        m.Key(KeyCode.Alpha4);
        Assert.False(ScreenEffects.ShakeAndFlash);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.ShakeAndFlash.Name, -1));
    }

    [Fact]
    public void With_one_hero_figure_home_always_shows_it()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var home = m.Home;
        var only = home.obj_Heroes[0];
        home.obj_Heroes = new[] { only };
        for (int i = 0; i < 20; i++)
        {
            only.SetActive(false);
            home.Close();
            home.Open();
            Assert.True(only.activeSelf);
        }
    }

    [Fact]
    public void The_loading_screen_shows_100_percent_only_once_the_load_is_at_its_end_with_the_bar_ahead()
    {
        using var m = new MenuWorld(indexLoad: 2);
        m.WaitForMenu();
        var carrier = LoadSceneManager.current;
        var loading = m.Ui.formLoading;
        m.Ui.OpenLoadingScene();
        Assert.True(loading.isOpened);
        Assert.False(m.Ui.formStoryPlay.isOpened);
        m.Frame();
        // The battle brings its own carrier.
        Assert.False(carrier);
        m.Step(FormLoading.HoldSeconds - 0.1f);
        Assert.Null(loading.Operation);
        Assert.True(m.StepUntil(() => loading.Operation is not null, 0.5f));
        var op = loading.Operation;
        var seen = new List<(float progress, string text, float fill)>();
        while (SceneManager.GetActiveScene().name == GameScenes.Menu && seen.Count < 100)
        {
            // The screen reads the progress the frame starts with; the engine moves it on at the frame's end.
            float progress = op.progress;
            m.Frame();
            if (loading) seen.Add((progress, loading.txtpercent.text, loading.loadingbar.fillAmount));
        }
        Assert.Equal(GameScenes.GamePlay, SceneManager.GetActiveScene().name);
        Assert.Contains(seen, s => s.text == "100%");
        foreach (var (progress, text, fill) in seen)
        {
            Assert.True(text != "100%" || progress >= 0.9f, $"100% at a progress of {progress}");
            Assert.True(fill >= Math.Min(1f, progress / 0.9f) - 1e-4f, $"bar {fill} behind {progress}");
        }
        Assert.True(m.StepUntil(() => GameManager.instance && GameManager.instance.isStartGaming, 15f), "the battle never started");
        Assert.True(m.Errors() == "", m.Errors());
    }

    // losses since the start, free VIP uses, key -> what the popup does: "video" (the undo video starts),
    // "undone" (the drop is undone for free), "kept" (closed, the drop stays)
    [Theory]
    [InlineData(1, 0, KeyCode.Return, "video")]
    [InlineData(2, 0, KeyCode.Return, "kept")]
    [InlineData(2, 1, KeyCode.Return, "undone")]
    [InlineData(1, 0, KeyCode.Escape, "kept")]
    [InlineData(2, 1, KeyCode.Escape, "kept")]
    public void The_level_drop_popup_takes_its_free_offer_on_Enter_and_closes_on_Escape(int losses, int free, KeyCode key, string outcome)
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var cfg = m.Config;
        cfg.LevelPre = 4;
        cfg.LevelCurrent = 2;
        cfg.CountMatchLose = losses;
        cfg.FreeRemovedown = free;
        int gems = cfg.Gem, gold = cfg.Gold;
        var popup = m.Ui.popupRemoveDown;
        popup.Open();
        m.Frame();
        m.Key(key);
        m.Step(1f);
        var overlays = ServiceOverlays.instance;
        Assert.Equal(outcome == "video", overlays && overlays.videoPanel.activeSelf);
        Assert.Equal(outcome == "video", popup.isOpened);
        Assert.Equal(outcome == "undone" ? 4 : 2, cfg.LevelCurrent);
        Assert.Equal(outcome == "undone" ? 0 : free, cfg.FreeRemovedown);
        // Nothing is paid on a key press but the free use.
        Assert.Equal(gems, cfg.Gem);
        Assert.Equal(gold, cfg.Gold);
    }

    [Fact]
    public void The_screen_managers_other_operations_keep_their_guards()
    {
        using var m = new MenuWorld();
        m.WaitForMenu();
        var ui = m.Ui;

        // The coin store's way to the hero shop acts only once the store is fully shown.
        ui.OpenShopCoins();
        Assert.False(m.Home.isOpened);
        Assert.Same(m.Config.bg.overrideSprite, Resources.Load<Sprite>(MenuScene.BackdropHome));
        ui.OpenShopInFormCoins();
        Assert.False(ui.formShop.isOpened);
        m.Step(0.4f);
        ui.OpenShopInFormCoins();
        Assert.True(ui.formShop.isOpened);
        Assert.False(ui.formcoins.isOpened);
        Assert.Equal(1, ui.formShop.currentTabIndex);
        Assert.Equal(m.Config.IndexHero, ui.formShop.indexHero);
        m.Step(0.4f);
        ui.formShop.selectedTabIndex = 3;
        ui.CloseFormShopHeroeS();
        Assert.Equal(3, ui.formShop.currentTabIndex);
        Assert.False(ui.formShop.isOpened);
        ui.formHome.Open();
        m.Step(0.4f);

        // The lucky wheel from the free-coins screen closes it.
        ui.OpenFreeCoins();
        m.Step(0.4f);
        ui.OpenLuckyWheel();
        Assert.True(ui.formluckyWheel.isOpened);
        Assert.False(ui.formFreeCoins.isOpened);
        m.Step(0.4f);
        ui.formluckyWheel.isPlaying = true;
        m.Key(KeyCode.Escape);
        Assert.True(ui.formluckyWheel.isOpened, "the back key closed a spinning wheel");
        ui.formluckyWheel.isPlaying = false;
        m.Key(KeyCode.Escape);
        Assert.False(ui.formluckyWheel.isOpened);
        m.Step(0.4f);

        // Achievements close only once fully shown, and home opens again; home's closing resets the developer taps.
        ui.OnClickAchievement();
        ui.ClosePopupArchivement();
        Assert.True(ui.formAchievement.isOpened);
        m.Step(0.4f);
        ui.ClosePopupArchivement();
        Assert.False(ui.formAchievement.isOpened);
        Assert.True(m.Home.isOpened);
        ui.indexCheat = 4;
        m.Home.Close();
        Assert.Equal(0, ui.indexCheat);

        // The settings button of the manager shows the panel and its catcher.
        m.Home.Open();
        ui.OpenSettingGame();
        Assert.True(m.Home.pn_runSetting.activeSelf && m.Home.img_FakeBack.activeSelf);
        Assert.True(m.Errors() == "", m.Errors());
    }
}
