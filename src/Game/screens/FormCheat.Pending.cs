// Placeholder until the minor popups land it: the developer screen as the menu holds it (a titled panel for now).
namespace Stickstorm.Game.Screens;

public partial class FormCheat : FormBase
{
}
