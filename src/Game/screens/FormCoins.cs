// The coin and bean store as the battle opens it: over a held fight (the bean button with no beans and too
// little gold, the revive offer without enough gems). Here it sells beans for gold; real-money packs belong
// to the menu's store. Closing it gives the fight back: the hold is lifted, the hero can be hit again and a
// waiting revive countdown resumes.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormCoins : FormBase, ICoinStore
{
    /// <summary>Tab to show: 0 coins, 1 gems, 2 beans.</summary>
    public int indexOpenTab;
    public Text txt_Gold, txt_Gem, txt_Beans, txt_Tab;
    public PopupInfor popupInfor;
    /// <summary>Gold price and beans of the battle's bean offer.</summary>
    public int beanPackPrice = 500, beanPackCount = 3;

    static readonly string[] TabNames = { "COINS", "GEMS", "BEANS" };

    public bool isSaleGem => false;
    bool ICoinStore.isOpened => isOpened;
    public IReadOnlyList<int> lstGold => DefaultCoinStore.Gold;
    public IReadOnlyList<int> lstBeansAdd => DefaultCoinStore.BeansAdd;
    public IReadOnlyList<int> lstGoldAddbeans => DefaultCoinStore.GoldAddBeans;
    public IReadOnlyList<int> lstGem => DefaultCoinStore.Gem;

    public int CountBeans
    {
        get => GameManager.instance ? GameManager.instance.CountBeans : Prefs.GetInt("beans", 0);
        set
        {
            if (GameManager.instance) GameManager.instance.CountBeans = value;
            else Prefs.SetInt("beans", value);
            if (txt_Beans) txt_Beans.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Open()
    {
        base.Open();
        Refresh();
    }

    public void Refresh()
    {
        var cfg = ConfigManager.instance;
        if (cfg) { ShowGold(Money(cfg.Gold)); ShowGems(Money(cfg.Gem)); }
        if (txt_Beans) txt_Beans.text = CountBeans.ToString(CultureInfo.InvariantCulture);
        if (txt_Tab) txt_Tab.text = TabNames[Math.Clamp(indexOpenTab, 0, 2)];
    }

    static string Money(int v) => Utils.ConvertToMoneyString(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>Buys the battle's bean pack with gold.</summary>
    public void BuyBeansWithGold()
    {
        var cfg = ConfigManager.instance;
        if (!cfg) return;
        if (cfg.Gold < beanPackPrice)
        {
            OpenInfo("Not enough coins", false);
            return;
        }
        cfg.Gold -= beanPackPrice;
        CountBeans += beanPackCount;
        if (GameManager.instance) GameManager.instance.UpdateGold();
        BattleAudio.SoundUI(5);
        Refresh();
    }

    public void ShowGold(string money) { if (txt_Gold) txt_Gold.text = money; }
    public void ShowGems(string money) { if (txt_Gem) txt_Gem.text = money; }
    public void CallTimeWatchVideoCoin() { }
    public void HideDoubleCoinOffer() { }

    public void OpenInfo(string text, bool isSuccess)
    {
        if (!popupInfor) return;
        if (text is not null && popupInfor.txtInfor) popupInfor.txtInfor.text = text;
        popupInfor.isSuccess = isSuccess;
        popupInfor.Open();
    }

    public override void Close()
    {
        base.Close();
        var gv = GameView.instance;
        if (gv)
        {
            gv.isChangeMap = false;
            if (gv.playerView && gv.playerView.capsulecoll) gv.playerView.capsulecoll.enabled = true;
        }
        var gm = GameManager.instance;
        var saveMe = gm ? gm.formSaveMe : null;
        if (saveMe && saveMe.isOpened)
        {
            saveMe.pauseRun = false;
            saveMe.ShowGems();
        }
    }
}
