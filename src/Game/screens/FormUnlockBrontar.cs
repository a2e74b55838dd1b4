// Announces that the second hero has joined, after the win that unlocked him.
namespace Stickstorm.Game.Screens;

public partial class FormUnlockBrontar : FormBase
{
    public void OnClickOk() => Close();
}
