// The reward screens in the tour: the daily tasks, the achievements screen, and the notice previewed over home with the first
// achievement's text (a preview: nothing is revealed in the player's progress).
namespace Stickstorm.Game.Scenes;

public sealed partial class MenuTour
{
    partial void AddRewardSteps(MenuParts p)
    {
        var ui = p.ui;
        steps.Add(new Step("daily-reward", ui.OpenDailyReward, Settle, Close: ui.CloseDailyReward,
            Ready: () => ui.formDailyReward.IsFullyShown && !ui.formDailyReward.geanimBottom.elements[0].IsMoving));
        steps.Add(new Step(null, null, 0.1f, Ready: () => p.formHome.IsFullyShown && !ui.formDailyReward.isOpened));
        steps.Add(new Step("achievements", ui.OnClickAchievement, Settle, Close: ui.ClosePopupArchivement,
            Ready: () => ui.formAchievement.IsFullyShown && !ui.formAchievement.animBottom.elements[0].IsMoving));
        steps.Add(new Step(null, null, 0.1f, Ready: () => p.formHome.IsFullyShown && !ui.formAchievement.isOpened));
        steps.Add(new Step("achievement-notice", () => PreviewNotice(), Settle, Close: () => { var n = Notice; if (n) n.Close(); },
            Ready: () => Notice && Notice.IsFullyShown && !Notice.animParts.elements[0].IsMoving));
    }

    static FormNotifiAchie Notice => AchievementData.instance ? AchievementData.instance.notice : null;

    static void PreviewNotice()
    {
        var data = AchievementData.instance;
        if (!data || !data.notice) return;
        data.notice.Show(data.lst.Count > 0 ? data.lst[0].StrInfor : "");
    }
}
