// The battle's sound players by clip index: the button sounds, the enemies' effects and their voices. Each
// owns one source, so a new sound cuts the one before (a burst of hits stays one clean hit); all of them go
// through the sound switch and are silent without an audio device.
namespace Stickstorm.Game.Progress;

/// <summary>Battle UI sound N: clip N of the list (0 refusal, 4 bean and pickups, 5 coin).</summary>
public partial class SoundUI : Behaviour
{
    public AudioSource audioSource;
    public AudioClip[] lstSoundUI = Array.Empty<AudioClip>();

    protected override void Awake()
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>();
    }

    /// <summary>Stops what the source plays and plays clip <paramref name="index"/>; an index outside the list plays nothing.</summary>
    public void PlayListSoundUi(int index)
    {
        if (lstSoundUI is null || (uint)index >= (uint)lstSoundUI.Length || lstSoundUI[index] is null) return;
        SoundManager.PlaySoundCheckPlay(audioSource, lstSoundUI[index]);
    }

    public void PlaySound(AudioClip clip)
    {
        if (clip is null) return;
        SoundManager.PlaySoundNew(audioSource, clip);
    }
}

/// <summary>Enemy sound N (0 charge, 1 fire, 2 volley, 3 blast or heal, 4 death, 5 hit, 8 melee hit).</summary>
public partial class SoundEffectEnemy : Behaviour
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioSource audioSource;

    protected override void Awake()
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>();
    }

    public void PlaySound(int i)
    {
        if (clips is null || (uint)i >= (uint)clips.Length || clips[i] is null) return;
        SoundManager.PlaySoundNew(audioSource, clips[i]);
    }
}

/// <summary>Enemy voice N (1 shout, 3 grunt, 4 death cry).</summary>
public partial class VoiceEnemy : Behaviour
{
    public AudioSource audioSource;
    public AudioClip[] lstvoice = Array.Empty<AudioClip>();

    protected override void Awake()
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>();
    }

    public void PlaySound(int index)
    {
        if (lstvoice is null || (uint)index >= (uint)lstvoice.Length || lstvoice[index] is null) return;
        SoundManager.PlaySoundNew(audioSource, lstvoice[index]);
    }
}
