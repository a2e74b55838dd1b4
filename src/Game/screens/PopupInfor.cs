// The one-line message popup. A popup told it reports a success picks its own message when it opens, from the
// screen that is open under it; a caller that writes the message after opening replaces that choice. The
// success flag is spent by the opening it was set for (and dropped when the popup closes), so a later message
// from another caller never reads as a success. In the battle its OK also finishes what a watched video
// earned: the revive waiting for "ready?" and the full-power boost.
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

    public const string FreeCoinsSuccess = "Congratulations! You're rewarded 200 coins!";

    /// <summary>The menu's screens, set by the menu scene (absent in the battle).</summary>
    public IMenuSuccessScreens uiManager;

    public override void Open()
    {
        base.Open();
        // In the battle the fight holds under the message, as under every modal screen.
        if (GameManager.instance) World.Current.time.Hold(this, true);
        bool success = isSuccess;
        isSuccess = false;
        if (!success) return;
        if (uiManager is not null && uiManager.IsAlive)
        {
            var m = MenuSuccessMessage(uiManager);
            if (m is not null) strInfor = m;
            return;
        }
        var gm = GameManager.instance;
        if (gm) strInfor = gm.formDaily && gm.formDaily.isOpened ? MissionDone : PurchaseSuccess;
    }

    /// <summary>The success message the menu's open screens call for, or null to keep the message held.</summary>
    public static string MenuSuccessMessage(IMenuSuccessScreens m)
    {
        if (m.CoinStoreOpen) return PurchaseSuccess;
        if (m.HeroShopOpen)
            return "Congratulations!\n ASC " + (m.LvChar + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " has Unlocked";
        if (m.AchievementsOpen || m.DailyRewardOpen) return MissionDone;
        if (m.FreeCoinsOpen) return FreeCoinsSuccess;
        return null;
    }

    public override void Close()
    {
        isSuccess = false;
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

/// <summary>The menu's screens whose being open chooses the info popup's success message.</summary>
public interface IMenuSuccessScreens
{
    bool IsAlive { get; }
    bool CoinStoreOpen { get; }
    bool HeroShopOpen { get; }
    bool AchievementsOpen { get; }
    bool DailyRewardOpen { get; }
    bool FreeCoinsOpen { get; }
    /// <summary>The selected hero's transformation level.</summary>
    int LvChar { get; }
}
