// Plays clips from an object. One main voice for Play (loops, music), any number of fire-and-forget
// one-shots. Sources flagged isMusic obey the music switch, the others the sound switch; with the switch
// off nothing is sent to the device, and a looping music source starts again when music is switched back on.
namespace Stickstorm.Platform;

public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public bool playOnAwake;
    /// <summary>Music follows the music switch; everything else follows the sound switch.</summary>
    public bool isMusic;

    float volumeValue = 1f, pitchValue = 1f;
    bool loopValue, muteValue;
    int voice = -1;

    public float volume
    {
        get => volumeValue;
        set { volumeValue = Mathf.Clamp01(value); PushVolume(); }
    }

    public float pitch
    {
        get => pitchValue;
        set { pitchValue = value > 0.01f ? value : 0.01f; if (voice >= 0 && World.HasCurrent) AudioSystem.Current.SetPitch(voice, this, pitchValue); }
    }

    /// <summary>Takes effect the next time Play starts the clip.</summary>
    public bool loop { get => loopValue; set => loopValue = value; }

    /// <summary>A muted source keeps playing at zero volume, so unmuting picks the sound up where it is.</summary>
    public bool mute { get => muteValue; set { muteValue = value; PushVolume(); } }

    float EffectiveVolume => muteValue ? 0f : volumeValue;

    void PushVolume()
    {
        if (voice >= 0 && World.HasCurrent) AudioSystem.Current.SetVolume(voice, this, EffectiveVolume);
    }

    /// <summary>True while the main clip (from Play) is sounding (a paused clip counts as playing).</summary>
    public bool isPlaying => voice >= 0 && AudioSystem.Current.IsPlaying(voice, this);

    /// <summary>Starts the clip from the beginning on this source's voice.</summary>
    public void Play()
    {
        var sys = AudioSystem.Current;
        if (clip is null) return;
        if (!sys.IsOn(isMusic))
        {
            if (voice >= 0) { sys.StopVoice(voice, this); voice = -1; }
            if (isMusic && loopValue) sys.WaitForMusicSwitch(this);
            return;
        }
        sys.ForgetWaiting(this);
        voice = sys.Start(this, clip, EffectiveVolume, pitchValue, loopValue, isOneShot: false, reuseVoice: voice);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (!World.HasCurrent) return;
        var sys = AudioSystem.Current;
        sys.ForgetWaiting(this);
        sys.StopAll(this);
        voice = -1;
    }

    /// <summary>Plays a clip once over whatever the source is playing; volumeScale multiplies the source volume.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null) return;
        AudioSystem.Current.Start(this, oneShotClip, EffectiveVolume * Mathf.Clamp01(volumeScale), pitchValue, loop: false, isOneShot: true, reuseVoice: -1);
    }

    /// <summary>True while the main clip or any one-shot of this source is sounding.</summary>
    public bool isSounding => isPlaying || AudioSystem.Current.AnyOneShotPlaying(this);

    protected internal override void OnCloned(Component original) => voice = -1;

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnApplicationPause(bool paused) => AudioSystem.Current.PauseAll(this, paused);
}
