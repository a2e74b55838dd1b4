// Placeholder until engineer C lands the battle screens: the members the battle logic calls, no behaviour.
namespace Stickstorm.Game.Screens;

public partial class FormSaveMe : Behaviour
{
    public Text txt_GemYouHave;
    /// <summary>
    /// Returns at once without touching any state, so Open and Close can be called repeatedly or in
    /// either order with the same result.
    /// </summary>
    public void Open() { }
    public void Close() { }
}

public partial class FormEndGame : Behaviour
{
    /// <summary>
    /// These have no initialiser, so each is null until something assigns it; test a label before
    /// writing its text.
    /// </summary>
    public Text txt_GoldEarns, txt_GoldLevel, txt_GoldTotal, txt_Level;
    public GameObject btn_VideoCoin, img_chugnnhan;
    public void Open() { }
}

public partial class FormTut : Behaviour
{
    /// <summary>
    /// Starts at 0 and keeps the last value written: Open does not read it and Close does not reset
    /// it.
    /// </summary>
    public int idTut;
    public void Open() { }
    public void Close() { }
}

public partial class FormUnlockBrontar : Behaviour { public void Open() { } }
public partial class FormDownload : Behaviour { public void Open() { } }
public partial class FormRate : Behaviour { public void Open() { } }
public partial class FormBean : Behaviour { }
public partial class FormCoins : Behaviour { }
public partial class FormTutorial : Behaviour { }
public partial class FormDailyReward : Behaviour { }
public partial class PopupInfor : Behaviour { }
public partial class FormLoadingGame : Behaviour { }
