// Owns the world's sound backend and its voices. Sources ask it for a voice, it uploads each clip once,
// frees finished one-shot voices every frame and applies the sound and music switches. The host installs its
// device backend with Install; without one the world gets the silent backend, so no device is never an error.
namespace Stickstorm.Platform;

public sealed class AudioSystem : IWorldSystem
{
    /// <summary>Voices are numbered 0..MaxVoices-1; backends may size their tables by it.</summary>
    public const int MaxVoices = 32;

    IAudioBackend backend;
    readonly Dictionary<AudioClip, int> sounds = new(ReferenceEqualityComparer.Instance);
    readonly AudioSource[] owner = new AudioSource[MaxVoices];
    readonly bool[] oneShot = new bool[MaxVoices];
    readonly long[] startedAt = new long[MaxVoices];
    readonly bool[] isMusicVoice = new bool[MaxVoices];
    readonly bool[] paused = new bool[MaxVoices];
    long starts;
    bool soundEnabled = true, musicEnabled = true;
    readonly List<AudioSource> waitingMusic = new();

    public AudioSystem(IAudioBackend backend = null) { this.backend = backend ?? new NullAudioBackend(); }

    public IAudioBackend Backend => backend;

    /// <summary>The audio of the current world, made (silent) on first use.</summary>
    public static AudioSystem Current => Of(World.Current);

    public static AudioSystem Of(World world) => world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem());

    /// <summary>Puts a backend in the world (the host's device, or a test's). Whatever was playing stops; clips are uploaded again on demand.</summary>
    public static AudioSystem Install(World world, IAudioBackend backend)
    {
        var sys = Of(world);
        sys.SetBackend(backend);
        return sys;
    }

    void SetBackend(IAudioBackend b)
    {
        b ??= new NullAudioBackend();
        if (ReferenceEquals(b, backend)) return;
        for (int v = 0; v < MaxVoices; v++) if (owner[v] is not null) { SafeStop(v); Release(v); }
        sounds.Clear();
        backend = b;
    }

    /// <summary>Sound effects switch of the current world (sources not flagged as music).</summary>
    public static bool soundOn { get => Current.soundEnabled; set => Current.SetSwitch(music: false, value); }
    /// <summary>Music switch of the current world (sources flagged as music).</summary>
    public static bool musicOn { get => Current.musicEnabled; set => Current.SetSwitch(music: true, value); }

    public bool IsOn(bool music) => music ? musicEnabled : soundEnabled;

    void SetSwitch(bool music, bool on)
    {
        if (music) { if (musicEnabled == on) return; musicEnabled = on; }
        else { if (soundEnabled == on) return; soundEnabled = on; }
        if (on)
        {
            // Music that was asked for while the switch was off starts now; sound effects are moments and are not replayed.
            if (music) ResumeWaitingMusic();
            return;
        }
        for (int v = 0; v < MaxVoices; v++)
        {
            var src = owner[v];
            if (src is null || isMusicVoice[v] != music) continue;
            if (music && !oneShot[v] && src.loop) waitingMusic.Add(src);
            SafeStop(v);
            Release(v);
        }
    }

    void ResumeWaitingMusic()
    {
        var list = waitingMusic.ToArray();
        waitingMusic.Clear();
        foreach (var s in list) if (s && s.isActiveAndEnabled) s.Play();
    }

    internal void WaitForMusicSwitch(AudioSource s) { if (!waitingMusic.Contains(s)) waitingMusic.Add(s); }
    internal void ForgetWaiting(AudioSource s) => waitingMusic.Remove(s);

    /// <summary>Number of voices in use (playing or claimed by a source).</summary>
    public int VoicesInUse { get { int n = 0; for (int i = 0; i < MaxVoices; i++) if (owner[i] is not null) n++; return n; } }

    /// <summary>Makes the backend's sound of <paramref name="clip"/> now, so its first play in the middle of a
    /// fight makes nothing.</summary>
    public void Prepare(AudioClip clip) => SoundOf(clip);

    internal int SoundOf(AudioClip clip)
    {
        if (clip is null) return -1;
        if (sounds.TryGetValue(clip, out int h)) return h;
        try { h = backend.CreateSound(clip); }
        catch (Exception e) { Log.Exception(e, $"making sound '{clip.name}'"); h = -1; }
        sounds[clip] = h;   // a clip that failed stays silent rather than being retried every play
        return h;
    }

    /// <summary>Starts a clip on a voice for a source; returns the voice or -1 (switch off, no clip, no voice).</summary>
    internal int Start(AudioSource src, AudioClip clip, float volume, float pitch, bool loop, bool isOneShot, int reuseVoice)
    {
        if (!IsOn(src.isMusic)) return -1;
        int sound = SoundOf(clip);
        if (sound < 0) return -1;
        int v = reuseVoice >= 0 && ReferenceEquals(owner[reuseVoice], src) ? reuseVoice : Acquire();
        if (v < 0) return -1;
        owner[v] = src;
        oneShot[v] = isOneShot;
        isMusicVoice[v] = src.isMusic;
        startedAt[v] = ++starts;
        paused[v] = false;
        try { backend.Play(sound, v, volume, pitch, loop); }
        catch (Exception e) { Log.Exception(e, $"playing '{clip.name}'"); Release(v); return -1; }
        return v;
    }

    int Acquire()
    {
        for (int v = 0; v < MaxVoices; v++) if (owner[v] is null) return v;
        // Every voice busy: the oldest one-shot gives way (a new hit matters more than the tail of an old one).
        int oldest = -1;
        for (int v = 0; v < MaxVoices; v++)
            if (oneShot[v] && (oldest < 0 || startedAt[v] < startedAt[oldest])) oldest = v;
        if (oldest >= 0) { SafeStop(oldest); Release(oldest); }
        return oldest;
    }

    internal bool IsPlaying(int voice, AudioSource src)
    {
        if ((uint)voice >= MaxVoices || !ReferenceEquals(owner[voice], src)) return false;
        if (paused[voice]) return true;
        try { return backend.IsPlaying(voice); }
        catch { return false; }
    }

    internal bool AnyOneShotPlaying(AudioSource src)
    {
        for (int v = 0; v < MaxVoices; v++) if (oneShot[v] && ReferenceEquals(owner[v], src) && IsPlaying(v, src)) return true;
        return false;
    }

    internal void SetVolume(int voice, AudioSource src, float volume)
    {
        if ((uint)voice >= MaxVoices || !ReferenceEquals(owner[voice], src)) return;
        try { backend.SetVolume(voice, volume); }
        catch (Exception e) { Log.Exception(e, "audio backend"); }
    }

    internal void SetPitch(int voice, AudioSource src, float pitch)
    {
        if ((uint)voice >= MaxVoices || !ReferenceEquals(owner[voice], src)) return;
        try { backend.SetPitch(voice, pitch); }
        catch (Exception e) { Log.Exception(e, "audio backend"); }
    }

    internal void StopVoice(int voice, AudioSource src)
    {
        if ((uint)voice >= MaxVoices || !ReferenceEquals(owner[voice], src)) return;
        SafeStop(voice);
        Release(voice);
    }

    /// <summary>Stops and frees every voice of a source (its main voice and its one-shots).</summary>
    internal void StopAll(AudioSource src)
    {
        for (int v = 0; v < MaxVoices; v++) if (ReferenceEquals(owner[v], src)) { SafeStop(v); Release(v); }
    }

    internal void PauseAll(AudioSource src, bool pause)
    {
        for (int v = 0; v < MaxVoices; v++)
        {
            if (!ReferenceEquals(owner[v], src)) continue;
            paused[v] = pause;
            try { backend.SetPaused(v, pause); }
            catch (Exception e) { Log.Exception(e, "audio backend"); }
        }
    }

    void SafeStop(int v)
    {
        try { backend.Stop(v); }
        catch (Exception e) { Log.Exception(e, "audio backend"); }
    }

    void Release(int v) { owner[v] = null; oneShot[v] = false; isMusicVoice[v] = false; paused[v] = false; }

    public void Update()
    {
        try { backend.Update(); }
        catch (Exception e) { Log.Exception(e, "audio backend update"); }
        // Finished voices go back to the free list (a scene may hold many sources that each play now and then);
        // a paused voice is kept, since some devices report it as not playing.
        for (int v = 0; v < MaxVoices; v++)
        {
            var src = owner[v];
            if (src is null) continue;
            if (!src) { SafeStop(v); Release(v); continue; }
            if (!paused[v] && !IsPlaying(v, src)) Release(v);
        }
    }

    public void OnSceneUnloading(Scene scene)
    {
        for (int i = waitingMusic.Count - 1; i >= 0; i--) if (!waitingMusic[i]) waitingMusic.RemoveAt(i);
    }
}
