// The base of the small dialogs: open and closed with no fade, with yes, no and OK answers.
namespace Stickstorm.Game.Screens;

public class PopupBase : BaseSceneObject
{
    public Text txtInfor;
    public Button btnYes, btnNo, btnOk;
    public bool isOpened;
    /// <summary>Hears the player's answer: true for yes, false for no.</summary>
    public Action<bool> onAnswer;
    public bool isSuccess;

    public virtual void OnClickYes()
    {
        onAnswer?.Invoke(true);
        Close();
    }

    public virtual void OnClickNo()
    {
        onAnswer?.Invoke(false);
        Close();
    }

    public virtual void OnClickOk() => Close();

    public virtual void Close()
    {
        isOpened = false;
        gameObject.SetActive(false);
    }

    public virtual void Open()
    {
        gameObject.SetActive(true);
        isOpened = true;
    }
}
