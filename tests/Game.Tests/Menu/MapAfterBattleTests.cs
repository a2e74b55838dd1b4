// Back from a battle on the map exit: the menu opens the story map, whose marker goes on from the level won
// to the next one, or, after a loss that dropped the story back, the offer to undo the drop, and then the map.
namespace Stickstorm.Game.Tests.Menu;

public sealed class MapAfterBattleTests : IDisposable
{
    static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
    MenuWorld menu;

    public void Dispose() => menu?.Dispose();

    /// <summary>The menu as the battle's end screen leaves it: the carrier asks for the map, the story stands where the result put it.</summary>
    MenuWorld BackFromBattle(int current, int pre, bool dropped)
    {
        var clock = new ManualClock(Now);
        menu = new MenuWorld(prepare: () =>
        {
            Stickstorm.Platform.Services.Of(World.Current).clock = clock;
            Prefs.SetInt("isFirstLoad", 1);
            Prefs.SetInt("idChar", 1);
            Prefs.SetInt("levelCurrent0", current);
            Prefs.SetInt("levelPre0", pre);
            Prefs.SetInt("countmatchlose", dropped ? 1 : 0);
            var carrier = new GameObject("LoadSceneManager").AddComponent<LoadSceneManager>();
            carrier.indexLoad = 2;
            carrier.isCheckShowRemove = dropped;
            carrier.idHeroCanShow = 1;
        });
        menu.WaitForMenu();
        return menu;
    }

    [Fact]
    public void After_a_won_battle_the_map_opens_and_the_marker_moves_on_to_the_next_level()
    {
        var m = BackFromBattle(current: 5, pre: 4, dropped: false);
        var map = m.Ui.formStoryPlay;
        Assert.True(map.isOpened);
        Assert.False(m.Ui.formHome.isOpened);
        m.host.StepSeconds(FormStoryPlay.FirstWait + FormStoryPlay.PopupWait);
        Assert.True(map.popupLevel.isOpened);
        Assert.Equal("LEVEL 6", map.popupLevel.txtLevel.text);
        Assert.Equal(-FormStoryPlay.MarkerScale, map.cat.transform.localScale.X, 3);
        Assert.Equal(5, Prefs.GetInt("levelmax1", 0));
        Assert.False(m.Ui.popupRemoveDown.isOpened);
    }

    [Fact]
    public void After_a_loss_that_dropped_the_story_the_undo_offer_opens_before_the_map()
    {
        var m = BackFromBattle(current: 3, pre: 5, dropped: true);
        var map = m.Ui.formStoryPlay;
        Assert.True(map.isOpened);
        Assert.True(m.Ui.popupRemoveDown.isOpened);
        Assert.False(map.popupLevel.isOpened);
        // Keeping the drop shows the map going back to the level to play again.
        m.Ui.popupRemoveDown.OnClickClose();
        m.host.StepSeconds(FormStoryPlay.FirstWait + FormStoryPlay.PopupWait + 0.2f);
        Assert.True(map.popupLevel.isOpened);
        Assert.Equal("LEVEL 4", map.popupLevel.txtLevel.text);
        Assert.Equal(FormStoryPlay.MarkerScale, map.cat.transform.localScale.X, 3);
    }
}
