// Audio sources over the silent backend: the sound and music switches, loops and stops, one-shots and voice
// reuse, and a backend that fails in every call, which must never stop the game.
namespace Stickstorm.Platform.Tests.Audio;

/// <summary>
/// Plays AudioSource components in a headless world and compares what each source reports about
/// itself with what a silent backend recorded. xUnit builds a new instance of the class for each
/// test, so host, device and clips start fresh, and the constructor puts the device into the world
/// before a test plays anything. Tests then play, stop or flip the static switches, stepping the
/// host where a clip has to run out. The last two do without the shared device: one uses a world
/// where no backend was installed, the other a backend whose calls throw.
/// </summary>
public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly NullAudioBackend device = new();
    /// <summary>
    /// The lengths matter to the tests: a step of 0.25 s outlasts this 0.2 s clip, while 0.5 s
    /// outlasts it but not the 1 s tune.
    /// </summary>
    readonly AudioClip hit = SoundSynth.Noise("hit", 0.2f);
    readonly AudioClip tune = SoundSynth.Tone("battle", 220f, 1f);

    /// <summary>
    /// Field initialisers run before this body, so the host's world already exists when it is
    /// handed over.
    /// </summary>
    public AudioSourceTests() { AudioSystem.Install(host.world, device); }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Clip and flags are set only after AddComponent returns, so they cannot affect what the
    /// component does on waking; a test has to start the sound itself.
    /// </summary>
    AudioSource Source(string name, AudioClip clip, bool music = false, bool loop = false)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip; s.isMusic = music; s.loop = loop;
        return s;
    }

    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(false, false, true, false)]   // sound off: effects are silent
    [InlineData(false, true, false, true)]    // music off does not touch effects
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]    // music off: music is silent
    [InlineData(true, false, true, true)]     // sound off does not touch music
    public void Switches_DecideWhatReachesTheDevice(bool isMusic, bool soundOn, bool musicOn, bool heard)
    {
        // Both switches are set in each case, so no case leans on their defaults.
        AudioSystem.soundOn = soundOn;
        AudioSystem.musicOn = musicOn;
        var s = Source("src", isMusic ? tune : hit, isMusic);
        s.Play();
        s.PlayOneShot(hit);
        Assert.Equal(heard, s.isPlaying);
        // Play and PlayOneShot each start a voice, hence 2; with the switch off neither reaches
        // the device, hence 0. The one-shot is the effect clip even on a music source, and with
        // sound off and music on it is still heard: the source's isMusic picks the switch, not the
        // clip.
        Assert.Equal(heard ? 2 : 0, device.played.Count);
        Assert.Equal(heard ? 2 : 0, device.PlayingCount);
    }

    [Fact]
    public void SwitchingOff_StopsWhatPlays_AndLoopingMusicComesBackWhenSwitchedOn()
    {
        var music = Source("BackgroundMusic", tune, music: true, loop: true);
        var beam = Source("beam", hit, loop: true);
        music.Play(); beam.Play();
        // The setters themselves must stop the voices: no step runs between here and the checks.
        AudioSystem.musicOn = false;
        AudioSystem.soundOn = false;
        Assert.False(music.isPlaying);
        Assert.False(beam.isPlaying);
        Assert.Equal(0, device.PlayingCount);

        music.Play();                                  // asked for while off: remembered, not played
        Assert.False(music.isPlaying);
        AudioSystem.soundOn = true;
        // Music resumes inside the setter, without another Play or a step. The beam loops as well,
        // so looping alone does not bring a source back; being music does.
        AudioSystem.musicOn = true;
        Assert.True(music.isPlaying);
        Assert.False(beam.isPlaying);                  // a moment's effect is not replayed later
    }

    [Fact]
    public void Loop_KeepsPlayingPastTheClip_OneShotEnds_AndStopEndsBoth()
    {
        var loopSrc = Source("aura", hit, loop: true);
        var once = Source("click", hit);
        loopSrc.Play(); once.Play();
        // One source can hold two voices, its main one and a one-shot, which is why isPlaying and
        // isSounding are checked apart.
        loopSrc.PlayOneShot(tune);
        host.StepSeconds(0.5f);                         // longer than the 0.2 s clip
        Assert.True(loopSrc.isPlaying);
        Assert.False(once.isPlaying);
        Assert.True(loopSrc.isSounding);                // its one-shot of 1 s still plays
        // Half of the one-shot's second is still left here, so the zero count below shows that
        // Stop cut it off along with the loop.
        loopSrc.Stop();
        Assert.False(loopSrc.isPlaying);
        Assert.False(loopSrc.isSounding);
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void FinishedVoices_AreReused_SoManySourcesNeverRunOut()
    {
        // There are three times as many sources as voices, but they play one after another: each
        // 0.2 s hit is over within its 0.25 s step, so its voice can go to the next source. A
        // voice that was not given back would show in the final count.
        var sources = Enumerable.Range(0, AudioSystem.MaxVoices * 3).Select(i => Source("enemy" + i, hit)).ToList();
        foreach (var s in sources)
        {
            s.Play();
            Assert.True(s.isPlaying, s.name);
            host.StepSeconds(0.25f);
        }
        Assert.Equal(0, AudioSystem.Current.VoicesInUse);
    }

    [Fact]
    public void OneShots_BeyondTheVoices_TakeTheOldestOneShotsVoice()
    {
        var src = Source("ListSound", hit);
        // No time passes in this loop, so no one-shot ends by itself. The device therefore holds
        // at most MaxVoices at once, while played counts each start, including the five that had
        // to displace another.
        for (int i = 0; i < AudioSystem.MaxVoices + 5; i++) src.PlayOneShot(tune);
        Assert.Equal(AudioSystem.MaxVoices, device.PlayingCount);
        Assert.Equal(AudioSystem.MaxVoices + 5, device.played.Count);
        var looping = Source("music", tune, music: true, loop: true);
        looping.Play();                                 // a main voice still finds room among one-shots
        Assert.True(looping.isPlaying);
    }

    [Fact]
    public void EachClip_IsUploadedOnce()
    {
        var a = Source("a", hit); var b = Source("b", hit);
        a.Play(); b.Play(); a.PlayOneShot(hit); b.PlayOneShot(tune);
        // Four plays use two clips, so uploads go by clip and not by source or by play.
        Assert.Equal(2, device.SoundCount);
    }

    [Fact]
    public void Mute_KeepsPlayingAtZeroVolume_AndVolumeReachesTheVoice()
    {
        var s = Source("music", tune, loop: true);
        s.volume = 0.6f;
        s.Play();
        // The latest play names its voice. The object fetched here is read again after each change
        // below, so it has to follow the device rather than be a snapshot.
        var voice = device.GetVoice(device.played[^1].voice);
        Assert.Equal(0.6f, voice.volume);
        // Muting sends volume 0 to the running voice but leaves the source's own volume alone, so
        // unmuting can bring back 0.6.
        s.mute = true;
        Assert.True(s.isPlaying);
        Assert.Equal(0f, voice.volume);
        s.mute = false;
        Assert.Equal(0.6f, voice.volume);
    }

    [Fact]
    public void PlayOnAwake_Plays_AndDisablingOrDestroyingTheObjectStops()
    {
        var go = new GameObject("SoundStart");
        var s = go.AddComponent<AudioSource>();
        s.clip = tune; s.loop = true; s.playOnAwake = true;
        // The component was already enabled when playOnAwake was set, so it takes an off and on to
        // make it act on the flag.
        s.enabled = false; s.enabled = true;           // enabling plays when playOnAwake is set
        Assert.True(s.isPlaying);
        go.SetActive(false);
        Assert.Equal(0, device.PlayingCount);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        EngineObject.Destroy(go);
        // Destroy is given a step to take effect. Both counts are checked because a stopped device
        // voice and a released slot in the audio system are separate things.
        host.Step();
        Assert.Equal(0, device.PlayingCount);
        Assert.Equal(0, AudioSystem.Current.VoicesInUse);
    }

    [Fact]
    public void WithoutAnInstalledBackend_TheWorldPlaysSilently()
    {
        // Install is not called for this second host, so its source has to work on whatever
        // backend a world has by default.
        using var other = new HeadlessHost();
        var s = new GameObject("src").AddComponent<AudioSource>();
        s.clip = hit;
        s.Play();
        s.PlayOneShot(tune);
        other.StepFrames(2);
        Assert.IsType<NullAudioBackend>(AudioSystem.Current.Backend);
        // The backend reports itself unavailable, yet isPlaying stays true below: game code that
        // waits on a sound behaves the same without a device.
        Assert.False(AudioSystem.Current.Backend.IsAvailable);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void BackendThatFailsEverywhere_IsLogged_AndNeverThrowsIntoTheGame()
    {
        AudioSystem.Install(host.world, new BrokenBackend());
        using var log = Log.Capture();
        var s = Source("src", hit, loop: true);
        s.Play();
        s.PlayOneShot(tune);
        s.volume = 0.3f;
        s.pitch = 1.5f;
        host.StepFrames(3);
        // A healthy looping source would still be playing after three frames, so false means the
        // source gave up its failed voice.
        Assert.False(s.isPlaying);
        s.Stop();
        Assert.NotEmpty(log.Lines);
        Assert.Equal(0, AudioSystem.Current.VoicesInUse);
    }

    sealed class BrokenBackend : IAudioBackend
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that members of any return type can use
        /// a throw expression as their body.
        /// </summary>
        static Exception Fail() => new IOException("device gone");
        public bool IsAvailable => throw Fail();
        public int CreateSound(AudioClip clip) => throw Fail();
        public void DestroySound(int sound) => throw Fail();
        public void Play(int sound, int voice, float volume, float pitch, bool loop) => throw Fail();
        public void Stop(int voice) => throw Fail();
        public bool IsPlaying(int voice) => throw Fail();
        public void SetVolume(int voice, float volume) => throw Fail();
        public void SetPitch(int voice, float pitch) => throw Fail();
        public void SetPaused(int voice, bool paused) => throw Fail();
        public void Update() => throw Fail();
        /// <summary>
        /// The one member that does not throw, so the failures under test come from calls made
        /// while the world is in use, not from tearing it down.
        /// </summary>
        public void Dispose() { }
    }
}
