// The loop as a new player lives it, on the headless host with the real scenes and content: the first launch
// opens on home; PLAY leads to the story map and its level popup, whose play goes through the loading screen
// into level 1, which the bot wins; the end screen's map exit brings the map back at level 2. A battle lost at
// level 5 drops the story to level 3 and the map offers to undo the drop. The player quits; a second launch
// on the same data folder opens on home with everything kept.
namespace Stickstorm.Game.Tests.Menu;

public sealed class LoopScenarioTests
{
    /// <summary>From the open story map: waits for the level popup's play, presses it, and plays until the end screen.</summary>
    static GameManager PlayFromMap(MenuWorld m, bool win)
    {
        var ui = m.Ui;
        Assert.True(ui.formStoryPlay.isOpened, "the story map is not open");
        Button play = null;
        Assert.True(m.StepUntil(() => (play = PlayButton(ui.formStoryPlay)) is not null, 8f), "the map offered no level to play");
        play.Press();
        m.Frame();
        Assert.True(ui.formLoading.isOpened, "play did not open the loading screen");
        Assert.False(ui.formStoryPlay.isOpened);
        Assert.True(m.StepUntil(() => GameManager.instance && GameManager.instance.isStartGaming, 30f), "the battle never started");
        var gm = GameManager.instance;
        if (!win)
        {
            m.bot.Paused = true;
            GameView.instance.Health = 1f;
        }
        Assert.True(m.StepUntil(() => gm.formEndGame.isOpened, win ? 300f : 90f), "no end screen");
        Assert.Equal(win, gm.isWin);
        m.Step(1f);
        return gm;
    }

    static Button PlayButton(FormStoryPlay map)
    {
        foreach (var b in map.gameObject.GetComponentsInChildren<Button>(false))
            if (b.gameObject.name == "btn_Play" && b.CanPress) return b;
        return null;
    }

    static void BackToMap(MenuWorld m, GameManager gm)
    {
        Assert.True(m.Press(gm.formEndGame, "btn_Map"));
        Assert.True(m.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.Menu && m.Ui && !m.Ui.formLoadingGame.isOpened, 10f), "the menu never came back");
        m.Step(0.5f);
        m.bot.Paused = false;
        Assert.True(m.Ui.formStoryPlay.isOpened, "the menu did not open on the story map");
    }

    [Fact]
    public void A_new_player_goes_round_the_loop_and_a_second_launch_keeps_everything()
    {
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            int gold, gem, wins, matches;
            using (var m = new MenuWorld(dataDir: data, bot: true))
            {
                m.WaitForMenu();
                Assert.True(m.Home.IsFullyShown, "a first launch did not open on home");
                Assert.Equal(0, m.Config.LevelCurrent);
                Assert.Equal(1, m.Config.IndexHero);

                m.Key(KeyCode.Return);
                var gm = PlayFromMap(m, win: true);
                BackToMap(m, gm);
                // Level 2 is next, and the map says so.
                Assert.Equal(1, m.Config.LevelCurrent);
                Assert.Equal(1, Prefs.GetInt("levelCurrent0", -1));
                Assert.True(m.StepUntil(() => PlayButton(m.Ui.formStoryPlay) is not null, 8f));
                Assert.Equal("LEVEL 2", m.Ui.formStoryPlay.popupLevel.txtLevel.text);

                // The story has moved on to level 5 (as if levels 2 to 4 were won), and level 5 is lost.
                m.Config.LevelCurrent = 4;
                m.Config.LevelPre = 4;
                gm = PlayFromMap(m, win: false);
                Assert.Equal(2, m.Config.LevelCurrent);
                Assert.Equal(4, m.Config.LevelPre);
                BackToMap(m, gm);
                Assert.True(m.Ui.popupRemoveDown.isOpened, "the map did not offer to undo the level drop");
                Assert.Equal(2, m.Config.LevelCurrent);
                Assert.Equal(1, m.Config.CountMatchLose);

                gold = m.Config.Gold;
                gem = m.Config.Gem;
                wins = MissionVIP.instance.MatchWin;
                matches = m.Config.CountMatch;
                Assert.Equal(1, wins);
                Assert.Equal(2, matches);
                Assert.True(m.Errors() == "", m.Errors());
            }

            using (var again = new MenuWorld(dataDir: data))
            {
                again.WaitForMenu();
                Assert.True(again.Home.IsFullyShown, "the second launch did not open on home");
                Assert.False(again.Ui.formStoryPlay.isOpened);
                Assert.Equal(2, again.Config.LevelCurrent);
                Assert.Equal(4, again.Config.LevelPre);
                Assert.Equal(gold, again.Config.Gold);
                Assert.Equal(gem, again.Config.Gem);
                Assert.Equal(matches, again.Config.CountMatch);
                Assert.Equal(wins, MissionVIP.instance.MatchWin);
                // The losses are counted afresh each launch.
                Assert.Equal(0, again.Config.CountMatchLose);
                Assert.True(again.Errors() == "", again.Errors());
            }
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
