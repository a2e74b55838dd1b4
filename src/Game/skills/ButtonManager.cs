// The battle's control bar: the seven skill buttons and the bean button. A bean heals fully; with no beans
// it is bought for 500 gold, and with too little gold the coin store opens on its bean tab over a held fight.
namespace Stickstorm.Game.Skills;

public partial class ButtonManager : Behaviour
{
    public ButtonMultiSkill btn_SkillMulti;
    public ButtonAtkMelee btn_AtkMelee;
    public ButtonSingleSkill btn_SingleSkill;
    public ButtonSpecialSkill1 btn_SpecialSkill_1;
    public ButtonSpecialSkill2 btn_SpecialSkill_2;
    public ButtonSkillFinal btn_SpecialFinal;
    public ButtonTransform btn_Transform;
    public GameView gameView;
    public GameManager gameManager;
    /// <summary>The "-500" gold-spent effect.</summary>
    public Animator animDecGold;
    public Image imgBar;

    public const int BeanGoldPrice = 500;

    GameManager Manager => gameManager ? gameManager : (gameManager = GameManager.instance);
    GameView Arena => gameView ? gameView : (gameView = GameView.instance);

    GameManager heard;
    Action onRefused;

    protected override void Start()
    {
        // A skill turned down for lack of mana flashes the button that asked for it.
        var gm0 = Manager;
        if (gm0)
        {
            onRefused ??= OnRefusedForMana;
            gm0.NotEnoughMana += onRefused;
            heard = gm0;
        }

        var screen = SetAspectRatio.current;
        if (screen && screen.indexScreen == 6)
        {
            if (imgBar && imgBar.rectTransform is { } rt) rt.anchoredPosition += new Vector2(0f, 13f);
            var gm = Manager;
            if (gm && gm.formTuts) gm.formTuts.SetPositionBtnTransform();
        }
    }

    protected override void OnDestroy()
    {
        if (heard && onRefused is not null) heard.NotEnoughMana -= onRefused;
        heard = null;
    }

    void OnRefusedForMana()
    {
        var b = ButtonSkillBase.pressing;
        if (b) b.Refuse();
    }

    /// <summary>Refreshes the faces of the six buttons other than melee.</summary>
    public void EnableBtnOnstart()
    {
        foreach (var b in new ButtonSkillBase[] { btn_SkillMulti, btn_SingleSkill, btn_SpecialSkill_1, btn_SpecialSkill_2, btn_SpecialFinal, btn_Transform })
            if (b) b.ChangeImgButton();
    }

    public void OnClickUseBeans()
    {
        var gm = Manager;
        var gv = Arena;
        if (!gm || !gv || gm.isEndGame || !gm.isStartGaming) return;
        BattleAudio.SoundUI(SoundIds.UiPickup);
        if (gm.CountBeans > 0)
        {
            gm.CountBeans -= 1;
            Heal(gv);
            NotificationCenter.Current.Post(this, GameManager.ChangeHealth);
        }
        else if (gm.CountBeans == 0)
        {
            var cfg = gm.configManager ? gm.configManager : ConfigManager.instance;
            if (!cfg) return;
            if (cfg.Gold < BeanGoldPrice)
            {
                gv.isChangeMap = true;
                if (gv.playerView && gv.playerView.capsulecoll) gv.playerView.capsulecoll.enabled = false;
                if (gm.formShops)
                {
                    gm.formShops.indexOpenTab = 2;
                    gm.formShops.Open();
                }
            }
            else
            {
                cfg.Gold -= BeanGoldPrice;
                gm.UpdateGold();
                Heal(gv);
                NotificationCenter.Current.Post(this, GameManager.ChangeHealth);
                if (animDecGold)
                {
                    animDecGold.gameObject.SetActive(true);
                    animDecGold.Play("DecGoldAni");
                }
            }
        }
    }

    void Heal(GameView gv)
    {
        gv.Mana = gv.MaxManaPL;
        gv.Health = gv.MaxHealth;
        NotificationCenter.Current.Post(this, GameManager.ChangeMana);
    }
}
