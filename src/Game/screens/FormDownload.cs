// The offer to try the promoted game for a coin reward, at the end of some battles. The coins are paid on the
// press, whether or not the promoted page could be opened.
using System.Globalization;

namespace Stickstorm.Game.Screens;

public partial class FormDownload : FormBase
{
    public Text txt_nameGame;
    public Image img_Push;

    public override void Open()
    {
        var facade = CC_Interface.Current;
        if (txt_nameGame && facade)
        {
            string name = string.IsNullOrWhiteSpace(facade.nameAppPush) ? "our other game" : facade.nameAppPush;
            txt_nameGame.text = "Try " + name + " and earn " + Utils.ConvertToMoneyString(facade.DownloadRewardCoins.ToString(CultureInfo.InvariantCulture)) + " coins!";
        }
        // The icon shows only once the feed's picture has arrived and decoded.
        var icon = CC_Sale.current ? CC_Sale.current.iconPush : null;
        if (img_Push)
        {
            if (icon is not null) img_Push.sprite = icon;
            img_Push.gameObject.SetActive(icon is not null);
        }
        base.Open();
    }

    public void OnclickDownload()
    {
        var facade = CC_Interface.Current;
        // The page may be refused or fail to open; the offer pays all the same.
        if (facade) facade.ClickDownloadGame();
        var cfg = ConfigManager.instance;
        if (cfg) cfg.Gold = ConfigManager.Saturate(cfg.Gold, facade ? facade.DownloadRewardCoins : 0);
        BattleAudio.SoundUI(6);
        Close();
    }

    public void OnClickLater() => Close();
}
