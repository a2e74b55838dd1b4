// The silent backend: used headless, in tests, and whenever the host cannot open a device. It keeps track
// of what would be playing (with a clock advanced by Advance or by Update's frame time) so tests can
// check what the game asked for without any sound hardware.
namespace Stickstorm.Platform;

public sealed class NullAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public int sound = -1;
        public AudioClip clip;
        public float volume, pitch = 1f;
        public bool loop, playing, paused;
        /// <summary>Seconds of clip played (pitch-scaled).</summary>
        public double position;
        public int starts;
    }

    readonly List<AudioClip> sounds = new();
    readonly Voice[] voices = new Voice[AudioSystem.MaxVoices];
    /// <summary>The latest Play calls as (clip name, voice), in order, for tests: at most PlaysKept, the older
    /// half dropped when it fills, so a long silent session (a window with no sound device) neither grows nor
    /// allocates as it plays.</summary>
    public readonly List<(string clip, int voice)> played = new(PlaysKept);
    public const int PlaysKept = 1024;

    public NullAudioBackend()
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    public bool IsAvailable => false;
    public int SoundCount { get { int n = 0; foreach (var s in sounds) if (s is not null) n++; return n; } }

    public int CreateSound(AudioClip clip)
    {
        if (clip is null) return -1;
        sounds.Add(clip);
        return sounds.Count - 1;
    }

    public void DestroySound(int sound)
    {
        if ((uint)sound >= (uint)sounds.Count) return;
        sounds[sound] = null;
        foreach (var v in voices) if (v.sound == sound) { v.playing = false; v.sound = -1; v.clip = null; }
    }

    public void Play(int sound, int voice, float volume, float pitch, bool loop)
    {
        if (!ValidVoice(voice) || (uint)sound >= (uint)sounds.Count || sounds[sound] is null) return;
        var v = voices[voice];
        v.sound = sound; v.clip = sounds[sound];
        v.volume = volume; v.pitch = pitch; v.loop = loop;
        v.playing = true; v.paused = false; v.position = 0; v.starts++;
        if (played.Count == PlaysKept) played.RemoveRange(0, PlaysKept / 2);
        played.Add((v.clip.name, voice));
    }

    public void Stop(int voice) { if (ValidVoice(voice)) { voices[voice].playing = false; voices[voice].paused = false; } }
    public bool IsPlaying(int voice) => ValidVoice(voice) && voices[voice].playing;
    public void SetVolume(int voice, float volume) { if (ValidVoice(voice)) voices[voice].volume = volume; }
    public void SetPitch(int voice, float pitch) { if (ValidVoice(voice)) voices[voice].pitch = pitch; }
    public void SetPaused(int voice, bool paused) { if (ValidVoice(voice) && voices[voice].playing) voices[voice].paused = paused; }

    /// <summary>Follows the frame's unscaled time, so a headless run "hears" clips end when they would.</summary>
    public void Update() => Advance(World.HasCurrent ? World.Current.time.unscaledDeltaTime : 0f);

    /// <summary>Moves the virtual playback clock: non-looping voices end when their clip has been played through.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0) return;
        foreach (var v in voices)
        {
            if (!v.playing || v.paused || v.clip is null) continue;
            v.position += seconds * Math.Max(0.01f, v.pitch);
            double len = v.clip.length;
            if (v.position < len) continue;
            if (v.loop && len > 0) v.position %= len;
            else v.playing = false;
        }
    }

    public Voice GetVoice(int voice) => ValidVoice(voice) ? voices[voice] : null;
    public int PlayingCount { get { int n = 0; foreach (var v in voices) if (v.playing) n++; return n; } }

    static bool ValidVoice(int voice) => (uint)voice < (uint)AudioSystem.MaxVoices;

    public void Dispose() { }
}
