// The arena's full-screen flash: a white veil whose animator plays a quick hit flash, a pulsing glow while a
// transformation runs, a held white, and the resting state. It is drawn over the fighters.
namespace Stickstorm.Game.Skills;

public partial class EventAnimator : Behaviour
{
    public Animator anim;
    /// <summary>The flash's renderer; its order drops below the arena when the flash rests.</summary>
    public Renderer sprite;
    /// <summary>The player's screen-flash setting; with it off the veil stays at rest.</summary>
    public bool flashesOn = true;

    protected override void Start()
    {
        if (!anim) anim = GetComponent<Animator>();
        if (!sprite) sprite = GetComponent<Renderer>();
    }

    Animator Anim => anim ? anim : (anim = GetComponent<Animator>());

    void Play(string state, int order)
    {
        if (!flashesOn) { OnCompleteEff(); return; }
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (sprite) sprite.sortingOrder = order;
        if (Anim) Anim.Play(state);
    }

    public const int FlashOrder = 3500;

    public void OnStartEff() => Play("eff_hitMeleeAnim", FlashOrder);
    public void OnStartEffLoop() => Play("eff_loop", FlashOrder);
    public void OnStayWhite() => Play("eff_stayBgWhite", FlashOrder);

    public void OnCompleteEff()
    {
        if (sprite) sprite.sortingOrder = -1;
        if (Anim) Anim.Play("default_hitMelee");
    }

    public void OnDeActive() => gameObject.SetActive(false);
}
