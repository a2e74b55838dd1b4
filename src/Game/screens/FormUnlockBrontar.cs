// Announces that the second hero has joined, after the win that unlocked him. The same win may be the one that
// points a new player at the hero shop: that guide waits until this news is closed, as both would otherwise
// stand over the end screen at once.
namespace Stickstorm.Game.Screens;

public partial class FormUnlockBrontar : FormBase
{
    public void OnClickOk() => Close();

    static FormTut Guide => GameManager.instance ? GameManager.instance.formTuts : null;

    public override void Open()
    {
        base.Open();
        if (Guide is { } guide) guide.WaitFor(this);
    }

    public override void Close()
    {
        base.Close();
        if (Guide is { } guide) guide.StopWaitingFor(this);
    }
}
