// The loop as a new player plays it, headless with the bot at the controls: first launch, home, the story map,
// the level popup, the loading screen, level 1 won, the map moving on to level 2; then, set at level 5 through
// the developer screen, a lost battle that drops the story to level 3 and brings the undo offer before the
// map; quit, and a second launch on the same data folder opens at home with everything kept.
using Stickstorm.Game.Scenes;

namespace Stickstorm.Game.Tests.Menu;

public sealed class StoryLoopTests
{
    const float Animation = FormStoryPlay.FirstWait + FormStoryPlay.PopupWait;

    static void ToTheLevelPopup(MenuWorld m)
    {
        Assert.True(m.Press(m.Home, "btn_Play"), "home's play button");
        var map = m.Ui.formStoryPlay;
        Assert.True(map.isOpened);
        Assert.True(m.StepUntil(() => map.popupLevel.isOpened, Animation + 1f), "the level popup never opened");
    }

    static GameManager Fight(MenuWorld m, bool win)
    {
        Assert.True(m.Press(m.Ui.formStoryPlay.popupLevel, "btn_Play"), "the popup's play button");
        Assert.True(m.Ui.formLoading.isOpened);
        Assert.True(m.StepUntil(() => GameManager.instance && GameManager.instance.isStartGaming, 30f), "the battle never started");
        var gm = GameManager.instance;
        if (!win)
        {
            m.bot.Paused = true;
            GameView.instance.Health = 1f;
        }
        Assert.True(m.StepUntil(() => gm.formEndGame.isOpened, win ? 300f : 120f), "no end screen");
        Assert.Equal(win, gm.isWin);
        return gm;
    }

    static void BackToTheMap(MenuWorld m, GameManager gm)
    {
        gm.formEndGame.BackMap();
        Assert.True(m.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.Menu && m.Ui && !m.Ui.formLoadingGame.isOpened, 15f), "the menu never came back");
        m.bot.Paused = false;
    }

    [Fact]
    public void A_new_player_goes_round_the_loop_and_a_second_launch_keeps_it_all()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stickstorm-loop-" + Guid.NewGuid().ToString("N"));
        try { Loop(dir); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static void Loop(string dir)
    {
        int gold;
        using (var m = new MenuWorld(dataDir: dir, bot: true))
        {
            m.WaitForMenu();
            Assert.True(m.Home.isOpened);
            Assert.Equal((1, 0), (m.Config.IndexHero, m.Config.LevelCurrent));

            ToTheLevelPopup(m);
            Assert.Equal("LEVEL 1", m.Ui.formStoryPlay.popupLevel.txtLevel.text);
            BackToTheMap(m, Fight(m, win: true));

            var map = m.Ui.formStoryPlay;
            Assert.True(map.isOpened);
            Assert.True(m.StepUntil(() => map.popupLevel.isOpened, Animation + 1f));
            Assert.Equal("LEVEL 2", map.popupLevel.txtLevel.text);
            Assert.Equal((1, 0), (m.Config.LevelCurrent, m.Config.LevelPre));

            // To level 5 through the developer screen, then lose there.
            Assert.True(m.Press(map, "btn_Home"));
            m.Step(0.5f);
            foreach (var mark in CheatGesture.Sequence) m.Ui.TapCheatMark(mark);
            var cheat = m.Ui.formCheat;
            Assert.True(cheat.isOpened);
            cheat.ip_LevelArko.text = "5";
            cheat.OK();
            m.Step(0.5f);
            ToTheLevelPopup(m);
            Assert.Equal("LEVEL 5", map.popupLevel.txtLevel.text);
            BackToTheMap(m, Fight(m, win: false));

            // The menu was built again.
            map = m.Ui.formStoryPlay;
            Assert.True(map.isOpened);
            Assert.True(m.Ui.popupRemoveDown.isOpened, "the undo offer");
            Assert.Equal((2, 4), (m.Config.LevelCurrent, m.Config.LevelPre));
            // Keeping the drop: the map shows level 3 to play.
            m.Ui.popupRemoveDown.OnClickClose();
            Assert.True(m.StepUntil(() => map.popupLevel.isOpened, Animation + 1f));
            Assert.Equal("LEVEL 3", map.popupLevel.txtLevel.text);
            gold = m.Config.Gold;
            Assert.True(m.Errors() == "", m.Errors());
        }
        using (var again = new MenuWorld(dataDir: dir))
        {
            again.WaitForMenu();
            Assert.True(again.Home.isOpened);
            Assert.False(again.Ui.formStoryPlay.isOpened);
            Assert.Equal((1, 2, 4), (again.Config.IndexHero, again.Config.LevelCurrent, again.Config.LevelPre));
            Assert.Equal(gold, again.Config.Gold);
            Assert.Equal(4, PrefKeys.LevelMax(1).Get());
        }
    }
}
