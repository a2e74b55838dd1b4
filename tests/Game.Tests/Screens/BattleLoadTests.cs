// From the menu's loading screen into the battle: "GamePlay" is built in the background in its steps while the
// menu stays up, the screen's percentage follows the build, and the battle takes over only when it is swapped in.
namespace Stickstorm.Game.Tests.Screens;

public sealed class BattleLoadTests
{
    [Fact]
    public void The_loading_screen_shows_the_battle_being_built_while_the_menu_stays_up()
    {
        string data = Path.Combine(Path.GetTempPath(), "stickstorm-load-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(seed: 3, frameTime: 1f / 60f, width: 1280, height: 720, dataDir: data);
        try
        {
            GameLauncher.SetUp(host.world, LaunchOptions.Parse(Array.Empty<string>()), data, TextWriter.Null);
            Assert.True(host.StepUntil(() => UIManager.instance && UIManager.instance.formLoading, 5f), "the menu did not come up");
            var ui = UIManager.instance;
            host.StepSeconds(1.5f);
            ui.OpenLoadingScene();

            var percents = new List<string>();
            Assert.True(host.StepUntil(() =>
            {
                bool inBattle = SceneManager.GetActiveScene().name == GameScenes.GamePlay;
                if (!inBattle)
                {
                    // Until the swap nothing of the battle is awake, and the menu's manager is still the one.
                    Assert.Null(GameManager.instance);
                    Assert.Same(ui, UIManager.instance);
                    string p = ui.formLoading.txtpercent.text;
                    if (ui.formLoading.Operation is not null && (percents.Count == 0 || percents[^1] != p)) percents.Add(p);
                }
                return inBattle;
            }, 10f), "the battle never came in");

            // Each step of the build moved the percentage on, through values between the two ends.
            Assert.True(percents.Count >= 4, string.Join(", ", percents));
            Assert.Contains(percents, p => p is not ("0%" or "100%"));
            Assert.Equal("100%", percents[^1]);
            var numbers = percents.Select(p => int.Parse(p.TrimEnd('%'))).ToList();
            Assert.Equal(numbers.Order(), numbers);

            Assert.True(host.StepUntil(() => GameManager.instance && GameManager.instance.isStartGaming, 15f), "the battle did not start");
            Assert.False(UIManager.instance);
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
