// The hero shop's purchases reveal their achievements, each with its notice the first time.
namespace Stickstorm.Game.Screens;

public partial class FormShopHeroes
{
    partial void RevealAchievement(int index) => AchievementData.Ensure().Reveal(index);
}
