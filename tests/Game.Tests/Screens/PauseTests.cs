// The battle's pause: Escape, P, the HUD's button, or the window losing focus opens it; while it is up the
// fight is held in scaled and unscaled time alike and no key reaches the fight; it resumes where it stood.
// Leaving from it goes to the story map with the battle counted neither won nor lost.
using Stickstorm.Game.Tests.Battle.Scenarios;

namespace Stickstorm.Game.Tests.Screens;

/// <summary>
/// Each test builds its own Scenario with the bot off, waits for the fight, then finds the
/// PopupPause in the battle's host. Where the hold itself is tested, the pattern is open, take a
/// snapshot, step the host, compare, resume and check that things move again. Do works as a toggle:
/// the same call opens a closed pause and closes an open one. The Scenario is disposed at the end
/// of each test.
/// </summary>
public sealed class PauseTests
{
    public enum Way { Escape, P, Button, FocusLost }

    /// <summary>
    /// Looks the popup up by type in the battle's host, so it is called once WaitForFight has
    /// returned.
    /// </summary>
    static PopupPause Pause(Scenario s) => s.battle.host.FindComponent<PopupPause>();

    /// <summary>
    /// The two keys are pressed the same way whatever the state; the button and focus cases read
    /// pause.isOpened to choose between opening and closing.
    /// </summary>
    static void Do(Scenario s, Way way, PopupPause pause)
    {
        switch (way)
        {
            case Way.Escape: s.Key(KeyCode.Escape); break;
            case Way.P: s.Key(KeyCode.P); break;
            case Way.Button:
                // The target depends on the state, since opening and resuming have separate
                // buttons. Press and release get a frame each, so the input sees the pointer go
                // down and then up.
                var at = (pause.isOpened ? pause.btnResume : pause.btnPause).GetComponent<RectTransform>().ScreenCenter();
                s.battle.world.input.SetPointer(at, true);
                s.Frame();
                s.battle.world.input.SetPointer(at, false);
                s.Frame();
                break;
            default:
                // The return of focus is followed by an explicit Resume, so this case does not
                // claim that regained focus alone ends the pause.
                if (!pause.isOpened) { s.battle.world.SendApplicationPause(true); s.Frame(); }
                else { s.battle.world.SendApplicationPause(false); s.Frame(); pause.Resume(); s.Frame(); }
                break;
        }
    }

    [Theory]
    [InlineData(Way.Escape)]
    [InlineData(Way.P)]
    [InlineData(Way.Button)]
    [InlineData(Way.FocusLost)]
    public void The_pause_holds_every_clock_of_the_fight_and_resumes_it_where_it_stood(Way way)
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        Assert.True(s.StepUntil(() => s.Enemies().Any(e => e.enabled), 6f));
        s.Step(1f);
        var pause = Pause(s);
        var enemy = s.Enemies().First(e => e.enabled);
        // Half-full mana can move either way, so a spend as well as a refill would break the
        // equality checked under the pause.
        s.Gv.Mana = s.Gv.MaxManaPL * 0.5f;
        // A slow motion is running when the pause opens, so the pause has to keep an altered time
        // scale and the effect has to finish afterwards.
        s.Gm.PlaySlowMotionEffect(0.4f, 1f);

        Do(s, way, pause);
        Assert.True(pause.isOpened, "the pause did not open");
        // Read only after the pause is open, because Do runs frames of its own in which the clocks
        // may still advance.
        float time = Time.time, unscaled = Time.unscaledTime, scale = Time.timeScale, mana = s.Gv.Mana;
        var enemyAt = enemy.transform.position;
        var hero = s.Hero.transform.position;
        s.Key(KeyCode.Alpha2);   // a shot: not under the pause
        s.Step(3f);
        Assert.True(pause.isOpened);
        // Compared without tolerance: a single frame leaking through in three seconds of stepping
        // fails the test.
        Assert.Equal((time, unscaled, scale, mana), (Time.time, Time.unscaledTime, Time.timeScale, s.Gv.Mana));
        Assert.Equal(enemyAt, enemy.transform.position);
        Assert.Equal(hero, s.Hero.transform.position);
        Assert.False(s.Hero.isNormalSkill, "a key reached the hero under the pause");

        Do(s, way, pause);
        Assert.False(pause.isOpened, "the pause did not close");
        s.Step(1.5f);
        Assert.True(Time.time > time && Time.unscaledTime > unscaled);
        Assert.True(Time.timeScale >= 1f, $"time scale {Time.timeScale}");   // the slow motion ran its course after the pause
        s.Key(KeyCode.Alpha2);
        Assert.True(s.Gv.Mana < s.Gv.MaxManaPL, "the controls did not come back");
    }

    [Fact]
    public void Losing_focus_over_the_revive_offer_holds_its_countdown_and_leaving_is_not_offered_then()
    {
        using var s = new Scenario(Scenario.Player(0, 6), bot: false);
        s.WaitForFight();
        s.FallToNextHit();
        Assert.True(s.StepUntil(() => s.Gm.formSaveMe.isOpened, 3f));
        var offer = s.Gm.formSaveMe;
        var pause = Pause(s);
        s.Key(KeyCode.Escape);   // the offer is over the fight: its pause button does not hear the key
        Assert.False(pause.isOpened);
        s.battle.world.SendApplicationPause(true);
        s.Frame();
        Assert.True(pause.isOpened);
        // Taken with the pause already up, so this is the number at which the countdown froze.
        string held = offer.txt_Count.text;
        // The count drops once a second, so four seconds would show plainly if it were still
        // running.
        s.Step(4f);
        Assert.Equal(held, offer.txt_Count.text);
        Assert.False(pause.btnLeave.interactable);
        // Called directly, past the disabled button: the method itself has to refuse while the
        // offer is open.
        pause.LeaveToMap();
        Assert.True(pause.isOpened);
        // The pause is now on top and hears Escape; only it closes, and the offer stays beneath.
        s.Key(KeyCode.Escape);
        Assert.False(pause.isOpened);
        Assert.True(offer.isOpened);
        // At most one second is left of the held number; the rest of the 1.2 allows for frames.
        Assert.True(s.StepUntil(() => offer.txt_Count.text != held, 1.2f), "the countdown did not run on");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_for_the_map_counts_the_battle_neither_won_nor_lost(bool byKey)
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        var cfg = s.Config;
        // Captured before leaving, as the reference for the comparison after the menu has loaded.
        int matches = cfg.CountMatch, wins = cfg.CountMatchWin, losses = cfg.CountMatchLose, level = cfg.LevelCurrent, gold = cfg.Gold;
        var pause = Pause(s);
        s.Key(KeyCode.P);
        Assert.True(pause.isOpened);
        // Its buttons show their keys, as every screen's do.
        foreach (var b in pause.gameObject.GetComponentsInChildren<Button>(false))
            Assert.True(b.shortcut != KeyCode.None && b.showShortcut, $"{b.gameObject.name} shows no key");
        if (byKey) s.Key(pause.btnLeave.shortcut);
        else Assert.True(s.PressNamed(pause, "btn_Leave"));
        // Nobody resumes on this path, so leaving has to release the hold on time itself.
        Assert.False(Time.isHeld);
        Assert.True(s.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.Menu, 5f), "the menu never loaded");
        s.Step(1f);
        Assert.Equal(FormEndGame.ExitMap, LoadSceneManager.current.indexLoad);
        // The match counters are read from the stored preferences with the old value as default,
        // so a key that was never written counts as unchanged. Level and gold come from the
        // ConfigManager instance current after the scene change.
        Assert.Equal((matches, wins, losses, level, gold),
            (Prefs.GetInt("countmatch", matches), Prefs.GetInt("countmatchwin", wins), Prefs.GetInt("countmatchlose", losses), ConfigManager.instance.LevelCurrent, ConfigManager.instance.Gold));
    }

    [Fact]
    public void The_switches_store_the_sound_and_music_settings()
    {
        using var s = new Scenario(Scenario.Player(0, 5), bot: false);
        s.WaitForFight();
        var pause = Pause(s);
        s.Key(KeyCode.Escape);
        // One press of each switch has to turn it off, so the test relies on both settings
        // starting on.
        Assert.True(s.battle.host.PressButton("tgl_Sound"));
        Assert.True(s.battle.host.PressButton("tgl_Music"));
        Assert.False(DataManager.IsSound());
        Assert.False(DataManager.GetMusic());
        Assert.False(SoundManager.isSound);
        Assert.False(AudioSystem.musicOn);
        s.Key(KeyCode.Escape);
        Assert.False(pause.isOpened, "Escape did not resume");
        s.Key(KeyCode.Escape);
        Assert.True(pause.isOpened, "Escape did not pause again");
        // The reopened pause has to show the stored setting.
        Assert.False(pause.tglSound.isOn);
    }
}
