// The hero side's clip lists, one instance per battle scene: charge and skill sounds, the battle's UI
// jingles and the hit sounds (ListSound), and the heroes' voices (ListVoice). Callers pick a clip by index
// and hand it to playSound, which cuts the source's previous clip.
namespace Stickstorm.Game.Skills;

public partial class ListSound : Behaviour
{
    public static ListSound instance { get => Singletons.Get<ListSound>(); set => Singletons.Set(value); }

    public AudioSource audioSource;
    public AudioClip[] Tu_KidArko = Array.Empty<AudioClip>();
    public AudioClip[] Skill_KidArko = Array.Empty<AudioClip>();
    public AudioClip[] lst_SoundTarkon = Array.Empty<AudioClip>();
    public AudioClip[] soundUI = Array.Empty<AudioClip>();
    public AudioClip[] soundHit = Array.Empty<AudioClip>();
    public AudioClip tele;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this)) { Destroy(gameObject); return; }
        instance = this;
        if (!audioSource) audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void playSound(AudioClip clip)
    {
        if (clip is null) return;
        SoundManager.PlaySoundNew(audioSource, clip);
    }
}

public partial class ListVoice : Behaviour
{
    public static ListVoice instance { get => Singletons.Get<ListVoice>(); set => Singletons.Set(value); }

    public AudioSource audioSource;
    public AudioClip[] voice_Tu = Array.Empty<AudioClip>();
    public AudioClip[] voice_Skill = Array.Empty<AudioClip>();
    public AudioClip[] voice_Tarkon = Array.Empty<AudioClip>();
    public AudioClip[] voice_brontar = Array.Empty<AudioClip>();
    public AudioClip[] voice_hit = Array.Empty<AudioClip>();

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this)) { Destroy(gameObject); return; }
        instance = this;
        if (!audioSource) audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void playSound(AudioClip clip)
    {
        if (clip is null) return;
        SoundManager.PlaySoundNew(audioSource, clip);
    }
}
