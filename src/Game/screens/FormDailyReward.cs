// The daily tasks as the battle shows them from the end screen; the task list itself lives with the rewards.
namespace Stickstorm.Game.Screens;

public partial class FormDailyReward : FormBase
{
    /// <summary>Redraws the task list; the battle's copy shows no list yet.</summary>
    public void RenderItemAll() { }

    /// <summary>A task is revealed and not claimed. The battle loads no daily tasks yet, so there is none.</summary>
    public bool HasRewardToClaim() => false;
}
