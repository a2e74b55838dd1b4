// The hero shop's two dialogs: the success popup of a bought transformation, which shows the new form and
// fades away on OK, and the guide shown when the coins fall short, with the two ways to more coins.
namespace Stickstorm.Game.Screens;

public class PopupBuyHeroes : PopupBase
{
    /// <summary>The level number.</summary>
    public Text txt_Transform;
    /// <summary>The picture of the bought level.</summary>
    public Image imgTrans;
    public FormShopHeroes formShopheroes;
    /// <summary>A list cell; its hero-2 pictures are the ones shown for hero 2.</summary>
    public SScrollViewCell ssCell;
    /// <summary>Hero 1's pictures by level.</summary>
    public Sprite[] lstSprArko = Array.Empty<Sprite>();
    public MoveGroup moveGroup;
    public CanvasGroup cgForm;

    public const float FadeSeconds = 0.3f;
    /// <summary>The menu's fanfare (its reward sound).</summary>
    public const int SuccessSound = 4;

    bool fading;

    public override void Open()
    {
        Tween.Kill(this);
        fading = false;
        if (cgForm) cgForm.alpha = 1f;
        var shop = formShopheroes;
        int level = shop ? shop.levelTransform : 1;
        var cfg = ConfigManager.instance;
        var pictures = cfg && cfg.IndexHero == 2 ? (ssCell ? ssCell.lstSpriBrontar : null) : lstSprArko;
        if (imgTrans && pictures is not null && (uint)(level - 1) < (uint)pictures.Length) imgTrans.sprite = pictures[level - 1];
        if (txt_Transform) txt_Transform.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (moveGroup) moveGroup.MoveIn();
        if (SoundOnMenu.Instance) SoundOnMenu.Instance.PlaySound(SuccessSound);
        base.Open();
    }

    public override void OnClickOk()
    {
        if (fading) return;
        fading = true;
        if (moveGroup) moveGroup.MoveOut();
        if (UIManager.instance) UIManager.instance.PlaySoundClick();
        var g = cgForm;
        if (!g) { Close(); return; }
        Tween.To(() => g.alpha, a => g.alpha = a, 0f, FadeSeconds).SetEase(Ease.Linear).SetUpdate(true).SetId(this).BindTo(this)
            .OnComplete(Close);
    }

    public override void Close()
    {
        fading = false;
        base.Close();
    }
}

/// <summary>The advice shown when the player cannot afford a transformation.</summary>
public class FormGuide : FormBase
{
    public UIManager uiManager;
    /// <summary>The message.</summary>
    public Text txt_des;
    public Text txt_inButton;

    UIManager Manager => uiManager ? uiManager : (uiManager = UIManager.instance);

    public void GoToFreeCoins()
    {
        if (!isOpened) return;
        var ui = Manager;
        if (ui) ui.CloseFormShopHeroeS();
        if (ConfigManager.instance) ConfigManager.instance.SetMapMenu(0);
        if (ui) ui.OpenFreeCoins();
        Close();
    }

    public void GoShop()
    {
        if (!isOpened) return;
        var ui = Manager;
        if (ui) ui.CloseFormShopHeroeS();
        if (ConfigManager.instance) ConfigManager.instance.SetMapMenu(0);
        if (ui) ui.OpenShopCoins();
        Close();
    }

    public void CloseGuide()
    {
        if (UIManager.instance) UIManager.instance.PlaySoundClick();
        if (isOpened) Close();
    }
}
