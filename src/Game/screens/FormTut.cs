// The pointer overlay: in the battle it points at the transform button (guide 0) or at the way to the hero
// shop (guide 1). Guide 0 holds the fight until the hero transforms; a tap on the dark cover also lets it
// go, so a hero with no transformation to use is never left frozen. In the menu it is guide 2, the first
// purchase in the hero shop (FormTut.Menu.cs).
namespace Stickstorm.Game.Screens;

public partial class FormTut : FormBase
{
    public ButtonSkillBase btnTransform;
    public GameObject btnHeroes, btnUnlock, img_Che, hand_Scroll, btnClick;
    /// <summary>0 transform, 1 go to the hero shop, 2 buy in the shop.</summary>
    public int idTut;
    public RectTransform pointer;
    /// <summary>The line of advice of the guide on show.</summary>
    public Text txt_Hint;

    public static readonly string[] Hints = { "TAP POWER UP TO TRANSFORM!", "NEW POWER! VISIT THE HERO SHOP", "BUY YOUR NEXT TRANSFORMATION" };

    /// <summary>A popup the hero-shop guide waits behind, and whether the guide was asked for meanwhile.</summary>
    FormBase waitingFor;
    bool openWhenFree;

    /// <summary>The guide is due but held back behind a popup.</summary>
    public bool IsWaiting => openWhenFree;

    /// <summary>The hero-shop guide steps aside while <paramref name="popup"/> is up and comes back when it closes.</summary>
    public void WaitFor(FormBase popup)
    {
        if (InMenu || !popup) return;
        waitingFor = popup;
        if (isOpened && idTut == 1)
        {
            Close();
            openWhenFree = true;
        }
    }

    public void StopWaitingFor(FormBase popup)
    {
        if (waitingFor != popup) return;
        waitingFor = null;
        if (!openWhenFree) return;
        openWhenFree = false;
        Open();
    }

    public override void Open()
    {
        if (InMenu)
        {
            OpenInMenu();
            base.Open();
            return;
        }
        if (idTut == 1 && waitingFor && waitingFor.isOpened)
        {
            openWhenFree = true;
            return;
        }
        openWhenFree = false;
        if (btnTransform) btnTransform.ChangeImgButton();
        if (idTut == 0)
        {
            if (btnTransform) btnTransform.gameObject.SetActive(true);
            PrefKeys.TutorialTrans.Set(1);
            if (btnHeroes) btnHeroes.SetActive(false);
        }
        else if (idTut == 1)
        {
            if (btnTransform) btnTransform.gameObject.SetActive(false);
            if (btnHeroes) btnHeroes.SetActive(true);
        }
        if (img_Che) img_Che.SetActive(true);
        if (txt_Hint) txt_Hint.text = Hints[Math.Clamp(idTut, 0, Hints.Length - 1)];
        if (pointer) pointer.gameObject.SetActive(idTut == 0);
        base.Open();
    }

    public void SetPositionBtnTransform()
    {
        var screen = SetAspectRatio.current;
        if (screen && screen.indexScreen == 6 && btnTransform && btnTransform.rectTransform is { } rt)
            rt.anchoredPosition = new Vector2(61f, 70f);
    }

    /// <summary>A tap on the cover: the guide steps aside and the fight goes on. The cover lies over the transform
    /// button it points at, so a tap on that button is the button's: the transformation then ends the guide.</summary>
    public void OnClickCover()
    {
        if (!IsFullyShown) return;
        if (idTut == 0 && btnTransform && btnTransform.btnThis && btnTransform.rectTransform is { } at
            && btnTransform.gameObject.activeInHierarchy && at.ScreenRect().Contains(Input.mousePosition))
        {
            btnTransform.btnThis.Press();
            if (!isOpened) return;
        }
        if (idTut == 0 && GameView.instance) GameView.instance.isChangeMap = false;
        if (idTut == 1 && btnTransform) btnTransform.gameObject.SetActive(true);
        Close();
    }

    public override void Close()
    {
        base.Close();
        if (img_Che) img_Che.SetActive(false);
        if (InMenu) ReleaseShop();
    }
}
