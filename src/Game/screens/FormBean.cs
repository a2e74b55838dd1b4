// The bean popup of the battle: what a bean does, a full mana refill for a video, and a way to the store.
// It holds the fight while open.
namespace Stickstorm.Game.Screens;

public partial class FormBean : FormBase
{
    public IRewardedVideo rewardedAd;

    public override void Open()
    {
        RequestRewarded();
        base.Open();
        if (GameView.instance) GameView.instance.isChangeMap = true;
    }

    public override void Close()
    {
        base.Close();
        if (GameView.instance) GameView.instance.isChangeMap = false;
    }

    public void RequestRewarded()
    {
        rewardedAd = Stickstorm.Platform.Services.rewarded;
        rewardedAd.Load();
    }

    /// <summary>The mana video: a watched one fills the hero's mana and closes this popup.</summary>
    public void WatchVideo()
    {
        if (!isOpened || !CC_Interface.Current) return;
        CC_Interface.Current.ShowVideoAd(CC_Interface.RewardMana);
    }

    public void OpenStore()
    {
        var gm = GameManager.instance;
        Close();
        if (gm && gm.formShops)
        {
            gm.formShops.indexOpenTab = 2;
            gm.formShops.Open();
            if (GameView.instance) GameView.instance.isChangeMap = true;
        }
    }
}
