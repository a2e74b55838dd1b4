// Placeholder until the rewards engineer lands the achievements: the members the battle logic calls, no behaviour.
namespace Stickstorm.Game.Rewards;

public partial class AchievementData : Behaviour
{
    public static AchievementData instance { get => Singletons.Get<AchievementData>(); set => Singletons.Set(value); }
    public List<object> lst = new List<object>();
}

public partial class AchievementFactory
{
    public void SaveReveal(int id, List<object> list) { }
}
