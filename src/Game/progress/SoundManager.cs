// The global sound-effect switch and the three ways the game plays a source behind it. The switch mirrors
// the stored "SOUND" setting: scenes set it when they start and the settings toggle sets it again. Music
// has its own switch (BackgroundMusic).
namespace Stickstorm.Game.Progress;

public static class SoundManager
{
    /// <summary>Sound effects are on, in this world. Starts on, like a fresh install.</summary>
    public static bool isSound { get => !soundOff.Value; set => soundOff.Value = !value; }

    static readonly WorldLocal<bool> soundOff = new();

    /// <summary>Plays the source's own clip unless sound is off or it is already sounding (no stutter on repeats).</summary>
    public static void PlaySound(AudioSource audio)
    {
        if (!audio || !isSound || audio.isPlaying) return;
        audio.Play();
    }

    /// <summary>Cuts whatever the source plays and starts <paramref name="clip"/> from its beginning.</summary>
    public static void PlaySoundNew(AudioSource audio, AudioClip clip)
    {
        if (!audio || !isSound) return;
        audio.Stop();
        audio.clip = clip;
        audio.Play();
    }

    /// <summary>The same as <see cref="PlaySoundNew"/>: a UI click always restarts its sound.</summary>
    public static void PlaySoundCheckPlay(AudioSource audio, AudioClip clip) => PlaySoundNew(audio, clip);
}

/// <summary>Menu UI sound N: the menu scene's one clip player.</summary>
public class SoundOnMenu : Singleton<SoundOnMenu>
{
    public AudioSource audioSource;
    public AudioClip[] lstSoundUI = Array.Empty<AudioClip>();

    protected override void Start()
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>();
    }

    public void PlaySound(AudioClip clip)
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>();
        SoundManager.PlaySoundNew(audioSource, clip);
    }

    /// <summary>Menu UI sound <paramref name="index"/>; an index outside the list plays nothing.</summary>
    public void PlaySound(int index)
    {
        if (lstSoundUI is not null && (uint)index < (uint)lstSoundUI.Length) PlaySound(lstSoundUI[index]);
    }
}

/// <summary>The one music player, kept across scene loads; a copy in a later scene removes itself.</summary>
public class BackgroundMusic : Behaviour
{
    public static BackgroundMusic Instance { get => Singletons.Get<BackgroundMusic>(); set => Singletons.Set(value); }
    public AudioSource audioSource;

    protected override void Awake()
    {
        if (!Singletons.KeepFirst(this)) return;
        if (!audioSource) audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Mutes (false) or unmutes the music; a muted tune keeps its place.</summary>
    public void OnOffMusic(bool isSound)
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>();
        if (audioSource) audioSource.mute = !isSound;
    }
}
