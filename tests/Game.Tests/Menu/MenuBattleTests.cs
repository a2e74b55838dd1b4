// The menu and the battle in one session: battles started from the menu's loading screen and ended through
// the end screen back into the menu, as a player goes round the loop.
using Stickstorm.Game.Scenes;

namespace Stickstorm.Game.Tests.Menu;

/// <summary>
/// Runs real battles from inside the menu and checks what they leave behind. Battle opens the
/// loading screen and steps the world until the end screen shows; BackToMenu leaves through that
/// screen and waits for the menu scene, so the two alternate on one MenuWorld. The VIP test goes
/// round twice to compare running totals with what each battle paid. The effects test needs no bot
/// and no ending: it enters a battle and triggers the shake and flashes directly.
/// </summary>
public sealed class MenuBattleTests
{
    /// <summary>From the menu, the loading screen's battle, played until the end screen opens.</summary>
    static GameManager Battle(MenuWorld m, bool win = true)
    {
        m.Ui.OpenLoadingScene();
        // The instance is tested first because no battle manager may exist while the scene is
        // still loading.
        Assert.True(m.StepUntil(() => GameManager.instance && GameManager.instance.isStartGaming, 20f), "the battle never started");
        var gm = GameManager.instance;
        if (!win)
        {
            // An idle hero with 1 health loses soon, hence the shorter 90 s limit below.
            m.bot.Paused = true;
            GameView.instance.Health = 1f;
        }
        Assert.True(m.StepUntil(() => gm.formEndGame.isOpened, win ? 240f : 90f), "no end screen");
        Assert.Equal(win, gm.isWin);
        return gm;
    }

    static void BackToMenu(MenuWorld m, GameManager gm)
    {
        gm.formEndGame.BackMap();
        // The scene's name alone is not enough: its UI must exist and its loading form be closed
        // before the next battle can start.
        Assert.True(m.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.Menu && m.Ui && !m.Ui.formLoadingGame.isOpened, 10f), "the menu never came back");
        m.Step(0.5f);
        if (m.bot is not null) m.bot.Paused = false;
    }

    [Fact]
    public void Every_won_battle_of_a_session_counts_its_win_and_its_coins_for_the_vip_missions()
    {
        using var m = new MenuWorld(bot: true, prepare: () =>
        {
            // A player well past the tutorials, at an early level, strong enough to win it twice.
            Prefs.SetInt("isFirstLoad", 1);
            Prefs.SetInt("idChar", 1);
            Prefs.SetInt("characterlevel1", 4);
            Prefs.SetInt("charUnlockTrans1", 1);
            Prefs.SetInt("levelCurrent0", 1);
            Prefs.SetInt("levelPre0", 1);
            Prefs.SetInt("tutorial_atkmelee", 1);
            Prefs.SetInt("tutorial_trans", 1);
            Prefs.SetInt("tutorial_buyheroes", 1);
        });
        m.WaitForMenu();
        int earned = 0;
        for (int battle = 0; battle < 2; battle++)
        {
            var gm = Battle(m);
            // Read before BackToMenu, while this battle's manager is still in its scene.
            earned += gm.goldEarns + gm.goldLevel;
            Assert.True(MissionVIP.instance, "no VIP mission tracker in the battle");
            // Checked in each round, expecting 1 and then 2, so a win counted twice or missed
            // shows at the battle that caused it.
            Assert.Equal(battle + 1, MissionVIP.instance.MatchWin);
            BackToMenu(m, gm);
        }
        Assert.Equal(2, MissionVIP.instance.MatchWin);
        Assert.Equal(earned, MissionVIP.instance.CoinEarn);
        // The default of -1 makes an unsaved key fail.
        Assert.Equal(2, Prefs.GetInt("matchwin", -1));
        Assert.Equal(earned, Prefs.GetInt("coinearn", -1));
        Assert.True(m.Errors() == "", m.Errors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_battle_shakes_and_flashes_only_when_the_player_allows_it(bool allowed)
    {
        using var m = new MenuWorld(prepare: () => ScreenEffects.ShakeAndFlash = allowed);
        m.WaitForMenu();
        m.Ui.OpenLoadingScene();
        Assert.True(m.StepUntil(() => GameView.instance && GameView.instance.camShake, 10f));
        m.Step(0.5f);
        var gv = GameView.instance;
        var cam = gv.cam;
        gv.camShake.Shake(1f, 6f);
        gv.eventAnimator.OnStartEff();
        // The peak over ten frames is kept, as a shake's offset may be near zero in any single
        // frame.
        float biggest = 0f;
        for (int i = 0; i < 10; i++)
        {
            m.Frame();
            biggest = MathF.Max(biggest, cam.shakeOffset.Length());
        }
        Assert.Equal(allowed, biggest > 0.01f);
        Assert.Equal(allowed, gv.eventAnimator.sprite.sortingOrder == EventAnimator.FlashOrder);
        gv.eventAnimator.OnStartEffLoop();
        m.Step(0.3f);
        // Visible means both in front and not faded out; when effects are off, failing either one
        // is enough.
        Assert.Equal(allowed, gv.eventAnimator.sprite.sortingOrder >= 0 && gv.eventAnimator.sprite.color.a > 0.01f);
    }
}
