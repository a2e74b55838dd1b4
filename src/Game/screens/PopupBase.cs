// The base of the small dialogs: open and closed with no fade, with yes, no and OK answers. An open popup is
// modal: it takes every key and touch until it is answered, and the back key answers it (no when it asks a
// question, OK otherwise), so the back key always closes the topmost thing first.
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

    /// <summary>False for a popup that is part of the screen under it (the story map's level bar).</summary>
    protected virtual bool Modal => true;

    int openedFrame = -1;

    /// <summary>The popup opened in this very frame: the key that opened it is not also an answer to it.</summary>
    protected bool JustOpened => openedFrame == Time.frameCount;

    public virtual void Open()
    {
        if (Modal && !GetComponent<ModalLayer>()) gameObject.AddComponent<ModalLayer>();
        gameObject.SetActive(true);
        isOpened = true;
        openedFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (isOpened && !JustOpened && Input.BackPressed && Input.Reaches(this)) OnBackKey();
    }

    /// <summary>The back key on the open popup: no to a question, OK to a message.</summary>
    protected virtual void OnBackKey()
    {
        if (btnNo && btnNo.gameObject.activeInHierarchy) OnClickNo();
        else OnClickOk();
    }
}
