// The seven skill buttons. Each passes its action number to the hero when the fight runs; a locked button
// only plays the refusal sound. The face shows the locked picture or the hero's own (the first hero's face
// changes once he has transformed). Mana never locks a button: a press without enough mana ends in the HUD's
// not-enough-mana sign, and the button flashes its refusal.
//
// What the button shows on top of its face (State) is worked out every frame from the battle: locked, waiting
// (the fight is not running or is held), busy (the hero is in the middle of something this command waits
// for), short of mana (a sweep shows how much of the cost is there), ready; and for a moment after a press,
// pressed or refused. Only the face and the click belong to the battle's rules; the rest is a reading aid.
namespace Stickstorm.Game.Skills;

/// <summary>What a skill button shows: Waiting while the fight is not running or is held, Busy while the hero is
/// in the middle of something this command waits for.</summary>
public enum SkillButtonState { Ready, Locked, Waiting, Busy, ManaShort, Pressed, Refused }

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

    /// <summary>Unscaled seconds a refusal flashes and an accepted press glows.</summary>
    public const float RefusedSeconds = 0.45f, PressedSeconds = 0.25f;

    float refusedAt = float.NegativeInfinity, pressedAt = float.NegativeInfinity;

    /// <summary>The button whose press is being handed to the hero right now (a refusal for mana lands on it).</summary>
    internal static ButtonSkillBase pressing { get => pressingNow.Value; set => pressingNow.Value = value; }
    static readonly WorldLocal<ButtonSkillBase> pressingNow = new();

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
            BattleAudio.SoundUI(SoundIds.UiRefused);
            Refuse();
            return;
        }
        var gm = GameManager.instance;
        if (!gm || !gm.isStartGaming || gm.isEndGame) return;
        var pv = GameView.instance ? GameView.instance.playerView : null;
        if (!pv) return;
        pressedAt = Time.unscaledTime;
        var before = pressing;
        pressing = this;
        try { pv.ActionSkill(indexSkill); }
        finally { pressing = before; }
    }

    /// <summary>Shows that a press was turned down (locked, or too little mana).</summary>
    public void Refuse()
    {
        refusedAt = Time.unscaledTime;
        pressedAt = float.NegativeInfinity;
    }

    /// <summary>0 to 1 through the refusal flash; 1 when none is showing.</summary>
    public float RefusalProgress => Mathf.Clamp01((Time.unscaledTime - refusedAt) / RefusedSeconds);

    /// <summary>0 to 1 through the glow of an accepted press; 1 when none is showing.</summary>
    public float PressProgress => Mathf.Clamp01((Time.unscaledTime - pressedAt) / PressedSeconds);

    /// <summary>What the button shows now.</summary>
    public SkillButtonState State
    {
        get
        {
            if (RefusalProgress < 1f) return SkillButtonState.Refused;
            if (btnThis && btnThis.IsPressed) return SkillButtonState.Pressed;
            if (!isActived) return SkillButtonState.Locked;
            var gm = GameManager.instance;
            var gv = GameView.instance;
            var pv = gv ? gv.playerView : null;
            if (!gm || !gv || !pv || !pv.gameObject.activeInHierarchy || !gm.isStartGaming || gm.isEndGame
                || (gv.isChangeMap && indexSkill != HandlerPlayer.Transform))
                return SkillButtonState.Waiting;
            if (PressProgress < 1f) return SkillButtonState.Pressed;
            if (!SkillCosts.HeroFreeFor(indexSkill, pv, gv)) return SkillButtonState.Busy;
            return ManaShare < 1f ? SkillButtonState.ManaShort : SkillButtonState.Ready;
        }
    }

    /// <summary>How much of this skill's mana the hero has, 0 to 1 (1 for a skill that costs none).</summary>
    public float ManaShare
    {
        get
        {
            var gv = GameView.instance;
            var pv = gv ? gv.playerView : null;
            if (!gv || !pv) return 1f;
            float need = SkillCosts.ManaNeeded(indexSkill, pv, gv);
            return need > 0f ? Mathf.Clamp01(gv.Mana / need) : 1f;
        }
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

/// <summary>The mana each command needs and whether the hero is free to take it, as the action handler decides
/// them; the buttons only read these to show what a press would meet.</summary>
public static class SkillCosts
{
    public static float ManaNeeded(int index, PlayerView pv, GameView gv)
    {
        var h = pv ? pv.Handler : null;
        if (!h || !gv) return 0f;
        int level = pv.levelTransform;
        return index switch
        {
            HandlerPlayer.Special1 => BattleMath.Special1Needed(gv.MaxManaPL, h.dameSkillSpecial1),
            HandlerPlayer.Single => BattleMath.SingleCost(h.dameSkillSingle, level, Multimana(pv, 1)),
            HandlerPlayer.Multi => BattleMath.MultiCost(h.dameSkillMuti, level, Multimana(pv, 2)),
            HandlerPlayer.Special2 => BattleMath.Special2Cost(gv.MaxManaPL, h.dameSkillSpecial2),
            HandlerPlayer.Final => BattleMath.FinalNeeded(gv.MaxManaPL, h.dameSkillSpecial3),
            _ => 0f,
        };
    }

    static float Multimana(PlayerView pv, int k)
    {
        var list = pv.lstSkill;
        return list is not null && (uint)k < (uint)list.Count && list[k]?.coreSkill is { } c ? c.Multimana : 1f;
    }

    /// <summary>The hero would take the command now (his action and the arena's hold, by the action handler's own
    /// table; not the mana).</summary>
    public static bool HeroFreeFor(int index, PlayerView pv, GameView gv)
    {
        var h = pv.Handler;
        return HeroActions.MayStart(index, pv.Action, gv.isChangeMap, h && h.IsDashing);
    }
}
