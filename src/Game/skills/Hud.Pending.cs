// Placeholder until engineer C lands the HUD: the members the battle logic calls, no behaviour.
using System.Collections;

namespace Stickstorm.Game.Skills;

public partial class FormInfor : Behaviour
{
    public Image img_HealthPL, img_HealthEn, img_ManaPL, img_ManaEn, avt_Chars;
    public Text countBoss, nameChar, txt_countHitCombo;
    public GameObject obj_hitCombo;
    public Animator animHitCombo;
    /// <summary>
    /// Empty arrays rather than null keep a Length test valid with no sprites bound; reading index
    /// 0 still needs that test first.
    /// </summary>
    public Sprite[] sprs_Arko = Array.Empty<Sprite>(), sprs_Brontar = Array.Empty<Sprite>();
    /// <summary>
    /// Ends on the first MoveNext without reading t, so a caller that yields on it gets a valid
    /// enumerator but no wait of t seconds.
    /// </summary>
    public IEnumerator IEStartShow(float t) { yield break; }
    public void ShowNotEnoughMana() { }
}

public partial class ButtonSkillBase : Behaviour
{
    public bool isActived;
    /// <summary>
    /// Only records the flag; an override that skips the base call must set isActived itself, or
    /// readers of the field see the old state. The parameter hides the field, hence the this.
    /// </summary>
    public virtual void SetEnableBtn(bool isActived) => this.isActived = isActived;
    public void ChangeImgButton() { }
}

public partial class ButtonManager : Behaviour
{
    public ButtonSkillBase btn_SkillMulti, btn_AtkMelee, btn_SingleSkill, btn_SpecialSkill_1, btn_SpecialSkill_2, btn_SpecialFinal, btn_Transform;
    public void EnableBtnOnstart() { }
}

public partial class FormTitle : Behaviour
{
    public int idTitle;
    public void Open() { }
    public void Close() { }
}

public partial class EventAnimator : Behaviour
{
    public void OnStartEff() { }
    public void OnStartEffLoop() { }
    public void OnCompleteEff() { }
}

public partial class ListSound : Behaviour
{
    public static ListSound instance;
    public AudioSource audioSource;
    /// <summary>
    /// With no clips bound each list has length 0, so loops pass over it but picking any index
    /// throws.
    /// </summary>
    public AudioClip[] Tu_KidArko = Array.Empty<AudioClip>(), Skill_KidArko = Array.Empty<AudioClip>(), soundUI = Array.Empty<AudioClip>(), soundHit = Array.Empty<AudioClip>();
    public void playSound(AudioClip clip) { }
}

public partial class ListVoice : Behaviour
{
    public static ListVoice instance;
    public AudioSource audioSource;
    public AudioClip[] voice_Tu = Array.Empty<AudioClip>(), voice_Skill = Array.Empty<AudioClip>(), voice_brontar = Array.Empty<AudioClip>();
    /// <summary>
    /// Accepts any clip, null included, and leaves audioSource untouched.
    /// </summary>
    public void playSound(AudioClip clip) { }
}
