// The seven skill buttons. Each passes its action number to the hero when the fight runs; a locked button
// only plays the refusal sound. The face shows the locked picture or the hero's own (the first hero's face
// changes once he has transformed). Mana never locks a button: a press without enough mana ends in the HUD's
// not-enough-mana sign.
namespace Stickstorm.Game.Skills;

public partial class ButtonSkillBase : Behaviour
{
    public bool isActived;
    public Image imgBtn;
    public bool isImgCanChange;
    /// <summary>Element 0: the locked face.</summary>
    public Sprite[] imgsActive = Array.Empty<Sprite>();
    /// <summary>Faces for hero 1: 0 before transforming, 1 once transformed.</summary>
    public Sprite[] imgBtnArko = Array.Empty<Sprite>();
    /// <summary>Faces for hero 2: element 0.</summary>
    public Sprite[] imgBtnBrontar = Array.Empty<Sprite>();
    public Button btnThis;
    public int indexSkill;

    public RectTransform rectTransform => GetComponent<RectTransform>();

    static int Hero => ConfigManager.instance ? ConfigManager.instance.IndexHero : 1;

    protected override void Awake() => OnCreated();

    /// <summary>The creation step: show the face for the flag, bind the click.</summary>
    protected virtual void OnCreated()
    {
        if (!btnThis) btnThis = GetComponent<Button>();
        if (!imgBtn) imgBtn = GetComponent<Image>();
        SetEnableBtn(isActived);
        if (btnThis) EventListener.AddEvent(btnThis.onClick, HandlerSkill);
    }

    public virtual void SetEnableBtn(bool isActived)
    {
        if (!imgBtn) return;
        if (!isActived)
        {
            if (imgsActive.Length > 0) imgBtn.sprite = imgsActive[0];
        }
        else if (Hero == 1)
        {
            if (imgBtnArko.Length > 1) imgBtn.sprite = imgBtnArko[1];
        }
        else if (imgBtnBrontar.Length > 0) imgBtn.sprite = imgBtnBrontar[0];
    }

    public void ChangeImgButton()
    {
        if (!isImgCanChange || !isActived || !imgBtn) return;
        int hero = Hero;
        if (hero == 1)
        {
            var pv = GameView.instance ? GameView.instance.playerView : null;
            int level = pv ? pv.levelTransform : 0;
            int i = level == 0 ? 0 : 1;
            if (imgBtnArko.Length > i) imgBtn.sprite = imgBtnArko[i];
        }
        else if (hero == 2 && imgBtnBrontar.Length > 0) imgBtn.sprite = imgBtnBrontar[0];
    }

    public virtual void HandlerSkill()
    {
        if (!isActived)
        {
            BattleAudio.SoundUI(0);
            return;
        }
        var gm = GameManager.instance;
        if (!gm || !gm.isStartGaming || gm.isEndGame) return;
        var pv = GameView.instance ? GameView.instance.playerView : null;
        if (pv) pv.ActionSkill(indexSkill);
    }
}

public partial class ButtonSpecialSkill1 : ButtonSkillBase { }
public partial class ButtonSingleSkill : ButtonSkillBase { }
public partial class ButtonMultiSkill : ButtonSkillBase { }
public partial class ButtonSpecialSkill2 : ButtonSkillBase { }
public partial class ButtonSkillFinal : ButtonSkillBase { }

/// <summary>The melee button dashes at the first enemy standing (a tap on an enemy picks that one instead), so a
/// player who fights from the keyboard reaches someone rather than the middle of the floor.</summary>
public partial class ButtonAtkMelee : ButtonSkillBase
{
    public override void HandlerSkill()
    {
        var gv = GameView.instance;
        if (isActived && gv && gv.TryGetFirstEnemy(out var at)) gv.vt_Atkmelee = at;
        base.HandlerSkill();
    }
}

public partial class ButtonTransform : ButtonSkillBase
{
    protected override void OnCreated()
    {
        var cfg = ConfigManager.instance;
        isActived = cfg && cfg.LvChar > 0;
        base.OnCreated();
    }

    public override void SetEnableBtn(bool isActived) => base.SetEnableBtn(isActived);
}
