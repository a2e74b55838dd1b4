// Reward kind 1: a spin of the menu's lucky wheel. The wheel validates the round only for a video it asked
// for, so a reward reported twice (or for a video another screen showed) earns nothing more; an accepted one
// counts as the day's video spin and reveals the tasks of the first and the third.
namespace Stickstorm.Game.Services;

public partial class CC_Interface
{
    /// <summary>The daily tasks the day's first and third video spins reveal.</summary>
    public const int TaskFirstVideoSpin = 7, TaskThirdVideoSpin = 8;

    /// <summary>A lucky-wheel spin video: one more round and one more video spin today; false when the wheel
    /// did not ask for this video (nothing is granted, and nobody hears of a grant).</summary>
    static bool GrantSpin(ConfigManager cfg)
    {
        var ui = UIManager.instance;
        var wheel = ui ? ui.miniController : null;
        if (!cfg || !wheel || !wheel.ValidateRound()) return false;
        cfg.SpinWheelVideo += 1;
        var daily = ui.formDailyReward && ui.formDailyReward.dailyrewardData ? ui.formDailyReward.dailyrewardData : DailyrewardData.instance;
        if (!daily) return true;
        if (cfg.SpinWheelVideo == 1) daily.SaveReveal(TaskFirstVideoSpin);
        else if (cfg.SpinWheelVideo == 3) daily.SaveReveal(TaskThirdVideoSpin);
        return true;
    }
}
