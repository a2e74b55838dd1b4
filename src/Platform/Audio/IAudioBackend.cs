// What the engine needs from a sound device. The desktop host implements it on its audio library; tests and
// machines without a device use NullAudioBackend. The engine owns voice numbering: a voice is a small
// non-negative number below AudioSystem.MaxVoices, and at most one sound plays on a voice at a time.
// Every call must be cheap and must never throw for a missing device; a backend that lost its device
// simply stays silent.
namespace Stickstorm.Platform;

public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound actually reaches a device (false for the silent fallback).</summary>
    bool IsAvailable { get; }

    /// <summary>Uploads a clip once; returns a sound handle (0 or more), or -1 when it cannot be made.
    /// The engine calls it once per clip and keeps the handle.</summary>
    int CreateSound(AudioClip clip);

    /// <summary>Frees a sound made by CreateSound; voices playing it stop.</summary>
    void DestroySound(int sound);

    /// <summary>Starts <paramref name="sound"/> from its beginning on <paramref name="voice"/>, replacing whatever
    /// that voice was playing. Volume 0..1, pitch 1 = normal speed. A looping voice repeats until stopped.</summary>
    void Play(int sound, int voice, float volume, float pitch, bool loop);

    void Stop(int voice);

    /// <summary>False once a non-looping sound has played to its end, after Stop, or if nothing was started.</summary>
    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Pauses or resumes a voice where it is (application pause).</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>Called once per frame (restart loops, refill streams, notice finished voices).</summary>
    void Update();
}
