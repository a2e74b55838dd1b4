// Placeholder until the minor popups land it: the leaderboard as the menu holds it (a titled panel for now).
namespace Stickstorm.Game.Screens;

public partial class FormLeaderBoard : FormBase
{
}
