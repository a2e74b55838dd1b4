// What a grant needs from the screens that show it. The menu's screen manager and the battle scene each provide
// these; until a screen exists, a grant still changes the balances and counters and simply shows nothing.
namespace Stickstorm.Game.Progress;

/// <summary>A coin store (the menu's or the battle's): its pack amounts and its labels.</summary>
public interface ICoinStore
{
    bool isOpened { get; }
    IReadOnlyList<int> lstGold { get; }
    IReadOnlyList<int> lstBeansAdd { get; }
    IReadOnlyList<int> lstGoldAddbeans { get; }
    IReadOnlyList<int> lstGem { get; }
    bool isSaleGem { get; }
    int CountBeans { get; set; }
    void ShowGold(string money);
    void ShowGems(string money);
    void CallTimeWatchVideoCoin();
    /// <summary>Opens the store's info popup; a null text keeps the popup's own (success) message.</summary>
    void OpenInfo(string text, bool isSuccess);
    void HideDoubleCoinOffer();
}

/// <summary>The menu scene's screens as the grants see them (the screen manager implements it).</summary>
public interface IMenuScreens
{
    bool IsAlive { get; }
    ICoinStore formcoins { get; }
    bool FreeCoinsOpen { get; }
    void FreeCoinsShowCoins(string money);
    void FreeCoinsShowGems(string money);
    void FreeCoinsCallTimeWatchVideoCoin();
    bool StoryMapOpen { get; }
    void PopupLevelCallTimeWatchVideoCoin();
    void PopupRemoveDownDelayCloseRemove();
    /// <summary>Opens the menu coin store's info popup with this text.</summary>
    void ShowDialogCoin(string text);
}

/// <summary>The battle scene's screens as the grants see them (the battle controller implements it).</summary>
public interface IBattleScreens
{
    ICoinStore formShops { get; }
    bool SaveMeOpen { get; }
    void SetGemYouHave(string text);
}

/// <summary>Pack amounts used when no store screen is loaded (tools, tests, a grant arriving mid-load).</summary>
public sealed class DefaultCoinStore : ICoinStore
{
    public static readonly int[] Gold = { 1000, 3000, 6500, 14000, 30000, 65000, 140000, 300000 };
    public static readonly int[] BeansAdd = { 1, 3, 6, 12, 25, 50 };
    public static readonly int[] GoldAddBeans = { 0, 200, 500, 1200, 3000, 7000 };
    public static readonly int[] Gem = { 5, 12, 25, 55, 120, 260, 550, 1200 };

    public bool isOpened => false;
    public IReadOnlyList<int> lstGold => Gold;
    public IReadOnlyList<int> lstBeansAdd => BeansAdd;
    public IReadOnlyList<int> lstGoldAddbeans => GoldAddBeans;
    public IReadOnlyList<int> lstGem => Gem;
    public bool isSaleGem => false;
    public int CountBeans
    {
        get => PrefKeys.Beans.Get();
        set => PrefKeys.Beans.Set(value);
    }
    public void ShowGold(string money) { }
    public void ShowGems(string money) { }
    public void CallTimeWatchVideoCoin() { }
    public void OpenInfo(string text, bool isSuccess) { }
    public void HideDoubleCoinOffer() { }
}
