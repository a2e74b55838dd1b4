// The one-line message popup. A popup once told it reports a success picks its own message when it opens;
// a caller that writes the message after opening replaces that choice. In the battle its OK also finishes
// what a watched video earned: the revive waiting for "ready?" and the full-power boost.
namespace Stickstorm.Game.Screens;

public partial class PopupInfor : PopupBase
{
    string message = "";

    /// <summary>The message; writing it also shows it.</summary>
    public string strInfor
    {
        get => message;
        set
        {
            message = value ?? "";
            if (txtInfor) txtInfor.text = message;
        }
    }

    public const string PurchaseSuccess = "Your Purchase was successful";
    public const string MissionDone = "Congratulations! Your mission is completed ";

    public override void Open()
    {
        base.Open();
        // In the battle the fight holds under the message, as under every modal screen.
        if (GameManager.instance) World.Current.time.Hold(this, true);
        if (!isSuccess) return;
        var gm = GameManager.instance;
        if (gm) strInfor = gm.formDaily && gm.formDaily.isOpened ? MissionDone : PurchaseSuccess;
    }

    public override void Close()
    {
        World.Current.time.Hold(this, false);
        base.Close();
    }

    protected override void OnDisable() => World.Current.time.Hold(this, false);

    public override void OnClickOk()
    {
        BattleAudio.SoundUI(6);
        var gm = GameManager.instance;
        if (gm)
        {
            if (gm.isCanReborn)
            {
                gm.isCanReborn = false;
                if (gm.formSaveMe) gm.formSaveMe.AcceptVideoRevive();
                else gm.RebornHero();
            }
            if (gm.isWatchedEarnBean)
            {
                gm.isWatchedEarnBean = false;
                if (gm.formShops && gm.formShops.isOpened) gm.formShops.Close();
            }
        }
        base.OnClickOk();
    }
}
