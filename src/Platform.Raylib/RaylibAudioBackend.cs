// Sound on raylib's audio device. Each clip is uploaded once as a sound; each engine voice plays an alias of
// it (aliases share the samples but have their own playback state), so one clip can sound on several voices.
// raylib sounds have no loop flag, so Update restarts looping voices that reached their end.
// No device is not an error: Open returns null and the host keeps the engine's silent backend.

namespace Stickstorm.Platform.RaylibHost;

// Inside the namespace, so raylib's names win over any engine type that happens to share one (Wave, Sound, ...).
using System.Runtime.InteropServices;
using Raylib_cs;

public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    struct Voice
    {
        public int sound;      // -1 when the voice holds no alias
        public Sound alias;
        public bool loop, started, paused;
        public float volume, pitch;
    }

    readonly List<Sound?> sounds = new();
    readonly Voice[] voices = new Voice[AudioSystem.MaxVoices];
    bool closed;

    RaylibAudioBackend()
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice { sound = -1, pitch = 1f, volume = 1f };
    }

    /// <summary>Opens the default device; null (with one note on stderr) when there is none.</summary>
    public static RaylibAudioBackend Open()
    {
        try
        {
            QuietAlsa();
            // A machine without sound makes raylib warn twice; our one note below says it better.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        Console.Error.WriteLine("note: no audio device; playing silently");
        return null;
    }

    /// <summary>ALSA prints a page of errors on stderr while the device is probed on a machine with no sound card;
    /// a no-op error handler keeps the terminal readable. Nothing happens where ALSA is absent.</summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    public bool IsAvailable => !closed;

    public int CreateSound(AudioClip clip)
    {
        if (closed || clip is null || clip.samples.Length == 0) return -1;
        var handle = GCHandle.Alloc(clip.samples, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            // LoadSoundFromWave converts into the device's format and keeps its own copy, so the pin ends here.
            var s = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(s)) return -1;
            sounds.Add(s);
            return sounds.Count - 1;
        }
        finally { handle.Free(); }
    }

    public void DestroySound(int sound)
    {
        if ((uint)sound >= (uint)sounds.Count || sounds[sound] is not Sound s) return;
        for (int v = 0; v < voices.Length; v++) if (voices[v].sound == sound) ReleaseAlias(v);
        Raylib.UnloadSound(s);
        sounds[sound] = null;
    }

    void ReleaseAlias(int v)
    {
        ref var voice = ref voices[v];
        if (voice.sound < 0) return;
        Raylib.StopSound(voice.alias);
        Raylib.UnloadSoundAlias(voice.alias);
        voice.sound = -1;
        voice.started = voice.paused = false;
    }

    static bool ValidVoice(int v) => (uint)v < (uint)AudioSystem.MaxVoices;

    public void Play(int sound, int voice, float volume, float pitch, bool loop)
    {
        if (closed || !ValidVoice(voice) || (uint)sound >= (uint)sounds.Count || sounds[sound] is not Sound s) return;
        ref var v = ref voices[voice];
        if (v.sound != sound)
        {
            ReleaseAlias(voice);
            v.alias = Raylib.LoadSoundAlias(s);
            v.sound = sound;
        }
        v.loop = loop; v.volume = volume; v.pitch = pitch;
        v.started = true; v.paused = false;
        Raylib.SetSoundVolume(v.alias, volume);
        Raylib.SetSoundPitch(v.alias, pitch);
        Raylib.PlaySound(v.alias);   // from the start, even if it was playing
    }

    public void Stop(int voice)
    {
        if (!ValidVoice(voice)) return;
        ref var v = ref voices[voice];
        if (v.sound >= 0) Raylib.StopSound(v.alias);
        v.started = v.paused = false;
    }

    public bool IsPlaying(int voice)
    {
        if (!ValidVoice(voice)) return false;
        ref var v = ref voices[voice];
        if (!v.started || v.sound < 0) return false;
        // A paused or looping voice still counts as playing; a one-shot ends when raylib says it has.
        return v.paused || v.loop || Raylib.IsSoundPlaying(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!ValidVoice(voice)) return;
        ref var v = ref voices[voice];
        v.volume = volume;
        if (v.sound >= 0) Raylib.SetSoundVolume(v.alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!ValidVoice(voice)) return;
        ref var v = ref voices[voice];
        v.pitch = pitch;
        if (v.sound >= 0) Raylib.SetSoundPitch(v.alias, pitch);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!ValidVoice(voice)) return;
        ref var v = ref voices[voice];
        if (!v.started || v.sound < 0 || v.paused == paused) return;
        v.paused = paused;
        if (paused) Raylib.PauseSound(v.alias);
        else Raylib.ResumeSound(v.alias);
    }

    public void Update()
    {
        if (closed) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.sound < 0 || !v.started || v.paused) continue;
            if (!Raylib.IsSoundPlaying(v.alias))
            {
                if (v.loop) Raylib.PlaySound(v.alias);
                else v.started = false;
            }
        }
    }

    public void Dispose()
    {
        if (closed) return;
        for (int v = 0; v < voices.Length; v++) ReleaseAlias(v);
        foreach (var s in sounds) if (s is Sound ss) Raylib.UnloadSound(ss);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        closed = true;
    }
}
