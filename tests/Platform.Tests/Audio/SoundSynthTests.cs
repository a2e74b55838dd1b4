// Sounds made by code: every clip has the length asked for, is finite and within full scale whatever the
// arguments, sounds at the pitch asked for, and the sequencer's loops are exactly their steps long.
namespace Stickstorm.Platform.Tests.Audio;

/// <summary>
/// Checks generated sounds directly as arrays of samples, with no world or audio device. Two lists
/// of factories feed the broad tests: Clips pairs a factory with the length it must give, and
/// BadArguments only asks for a bounded, finite result. The factories are delegates so that
/// synthesis runs inside the test and a throw fails that one case. The remaining tests measure
/// pitch by counting cycles, sample an envelope at chosen times, look at both sides of a loop's
/// seam, and check note names, error messages and noise seeds.
/// </summary>
public class SoundSynthTests
{
    const int Rate = SoundSynth.DefaultSampleRate;

    /// <summary>
    /// The last value is the expected length in seconds. A mix lasts until its latest part ends:
    /// the noise starts at 0.8 and runs 0.5, giving 1.3. Concat puts its gap between clips but not
    /// after the last: 0.03 + 0.05 + 0.03 = 0.11. The loop's step is 60 / 150 / 4 = 0.1 s, and 16
    /// steps rendered twice make 32. The three loop tracks must keep the same number of steps for
    /// that sum to hold.
    /// </summary>
    public static IEnumerable<object[]> Clips => new[]
    {
        new object[] { "tone", (Func<AudioClip>)(() => SoundSynth.Tone("tone", 440f, 0.5f, Wave.Square)), 0.5f },
        new object[] { "sweep down", (Func<AudioClip>)(() => SoundSynth.Sweep("shot", 1800f, 200f, 0.25f, Wave.Saw, Envelope.Pluck)), 0.25f },
        new object[] { "charge", (Func<AudioClip>)(() => SoundSynth.Sweep("charge", 100f, 900f, 1.5f, Wave.Triangle, Envelope.Swell)), 1.5f },
        new object[] { "noise", (Func<AudioClip>)(() => SoundSynth.Noise("hit", 0.3f, Envelope.Pluck, 1f, 0.3f)), 0.3f },
        new object[] { "chord", (Func<AudioClip>)(() => SoundSynth.Chord("pickup", new[] { 523f, 659f, 784f, 1046f }, 0.4f, Wave.Square, null, 1f)), 0.4f },
        new object[] { "mix", (Func<AudioClip>)(() => SoundSynth.Mix("beam",
            (SoundSynth.Sweep("a", 300f, 600f, 1f, Wave.Saw, null, 1f), 0f, 1f),
            (SoundSynth.Noise("b", 0.5f, null, 1f), 0.8f, 1f),
            (SoundSynth.Tone("c", 150f, 0.2f, Wave.Square, null, 1f, 11025), 0.1f, 1f))), 1.3f },
        new object[] { "concat", (Func<AudioClip>)(() => SoundSynth.Concat("clicks", 0.05f, SoundSynth.Tone("x", 900f, 0.03f), SoundSynth.Tone("y", 1200f, 0.03f))), 0.11f },
        new object[] { "loop", (Func<AudioClip>)(() => new Sequencer { bpm = 150f, stepsPerBeat = 4 }
            .AddTrack("C3 . . C3 . . G2 - C3 . . C3 . . A#2 -", Wave.Square, volume: 0.9f)
            .AddTrack("x . x . x . x . x . x . x . x .", Wave.Noise, Envelope.Pluck, 0.9f, brightness: 0.5f)
            .AddTrack("E5 - - - G5 - - - C6 - - - B5 - - -", Wave.Triangle, Envelope.Swell, 0.9f)
            .Render("battle", repeats: 2)), 32 * 0.1f },
    };

    [Theory, MemberData(nameof(Clips))]
    public void Clip_HasItsLength_IsFiniteWithinFullScale_AndIsNotSilent(string what, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        Assert.Equal(Rate, clip.sampleRate);
        // The cast cuts off the fraction, and a product such as 0.11f times the rate can fall just
        // under a whole number, so one sample either way is allowed.
        Assert.InRange(clip.sampleCount, (int)(seconds * Rate) - 1, (int)(seconds * Rate) + 1);
        float peak = 0f;
        foreach (var v in clip.samples)
        {
            Assert.True(float.IsFinite(v), what);
            Assert.InRange(v, -1f, 1f);
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // An all-zero clip would pass the checks above, so a minimum peak is needed to catch
        // silence.
        Assert.True(peak > 0.1f, $"{what} peaks at {peak}");
    }

    /// <summary>
    /// Each entry breaks one kind of argument: pitch, duration, volume, envelope, brightness, a
    /// null chord, a mix's offset and gain, or tempo.
    /// </summary>
    public static IEnumerable<object[]> BadArguments => new[]
    {
        new object[] { (Func<AudioClip>)(() => SoundSynth.Tone("nan pitch", float.NaN, 0.2f)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Tone("negative pitch", -50f, 0.2f)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Tone("above nyquist", 1e9f, 0.2f)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Tone("no time", 440f, -1f)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Tone("forever", 440f, float.PositiveInfinity)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Tone("loud", 440f, 0.2f, Wave.Sine, null, float.PositiveInfinity)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Sweep("nan end", 440f, float.NaN, 0.2f)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Noise("nan bright", 0.2f, new Envelope(float.NaN, -1f, 7f, float.NaN), 1f, float.NaN)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Chord("empty", null, 0.2f)) },
        new object[] { (Func<AudioClip>)(() => SoundSynth.Mix("nan gain", (SoundSynth.Tone("t", 300f, 0.1f), float.NaN, float.NaN))) },
        new object[] { (Func<AudioClip>)(() => new Sequencer { bpm = float.NaN }.AddTrack("C4 - - .").Render("odd tempo")) },
    };

    [Theory, MemberData(nameof(BadArguments))]
    public void BadArguments_GiveAShortFiniteClip_NeverAnException(Func<AudioClip> make)
    {
        var clip = make();
        // The upper bound holds the infinite duration to a limit. The lower bound allows an empty
        // clip, as for a negative duration, and Assert.All below also passes on no samples.
        Assert.InRange(clip.length, 0f, SoundSynth.MaxSeconds);
        Assert.All(clip.samples, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f));
    }

    [Theory]
    [InlineData(Wave.Sine, 441f)]
    [InlineData(Wave.Square, 220f)]
    [InlineData(Wave.Triangle, 1000f)]
    public void Tone_SoundsAtItsPitch(Wave wave, float hz)
    {
        // The clip lasts exactly one second, so the number of cycles in it is the pitch in hertz.
        var clip = SoundSynth.Tone("t", hz, 1f, wave, Envelope.Flat);
        int crossings = 0;
        // Only upward crossings are counted, one per cycle: 441 Hz should give about 441. The
        // margin of 2 covers cycles cut off at either end.
        for (int i = 1; i < clip.samples.Length; i++)
            if (clip.samples[i - 1] < 0f && clip.samples[i] >= 0f) crossings++;
        Assert.InRange(crossings, hz - 2, hz + 2);
    }

    [Fact]
    public void Envelope_StartsAndEndsInSilence_AndHoldsItsSustain()
    {
        // Attack 0.1, decay 0.1, sustain level 0.5, release 0.2, over a 1 s note. It peaks at 0.1,
        // holds 0.5 from 0.2 to 0.8, and at 0.9 is halfway through its release, so 0.5 * 0.5 =
        // 0.25. The release lies inside the note's length, not after it.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(1f, env.At(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 3);
        Assert.Equal(0.25f, env.At(0.9f, 1f), 3);
        Assert.Equal(0f, env.At(1f, 1f));
        // At 0.3 s the clip is shorter than attack, decay and release together (0.4 s), and must
        // still be silent at both ends. The last sample lies just before the end time, so it is
        // only close to zero.
        var clip = SoundSynth.Tone("t", 440f, 0.3f, Wave.Square, env);
        Assert.Equal(0f, clip.samples[0]);
        Assert.True(MathF.Abs(clip.samples[^1]) < 0.01f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, true)]
    public void Sequencer_LoopTail_WrapsToTheStart_SoTheLoopHasNoSeam(float release, bool ringsAtStart)
    {
        // One note on the last of four steps: what rings past the loop's end must sound over its start.
        var clip = new Sequencer { bpm = 120f, stepsPerBeat = 4 }
            .AddTrack(". . . C4", Wave.Sine, new Envelope(0.001f, 0f, 1f, release), 1f)
            .Render("tail");
        // A step is 60 / 120 / 4 = 0.125 s, so the loop is 0.5 s; a 0.3 s release must not
        // lengthen it.
        Assert.Equal((int)MathF.Round(4 * 0.125f * Rate), clip.sampleCount);
        // The first three steps are rests, so sound in the first 0.1 s can only be the last note's
        // tail wrapped around. With no release there is no tail and the start stays quiet.
        float startPeak = clip.samples.Take((int)(0.1f * Rate)).Max(MathF.Abs);
        Assert.Equal(ringsAtStart, startPeak > 0.05f);
        // and the samples either side of the seam are close: no click when the loop repeats
        Assert.True(MathF.Abs(clip.samples[^1] - clip.samples[0]) < 0.1f);
    }

    [Fact]
    public void Sequencer_RefusesAnUnknownStep_NamingIt()
    {
        // Steps are counted from 1, so Q9 is step 3. AddTrack itself refuses it; Render is not
        // called.
        var e = Assert.Throws<FormatException>(() => new Sequencer().AddTrack("C4 . Q9 -"));
        Assert.Contains("step 3", e.Message);
        Assert.Contains("Q9", e.Message);
    }

    /// <summary>
    /// Equal temperament around A4 = 440: A0 is four octaves lower, 440 / 16 = 27.5, and C4 nine
    /// semitones lower, 440 * 2^(-9/12) = 261.626. Sharps and flats are both accepted.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Eb3", 155.563f)]
    [InlineData("A0", 27.5f)]
    public void NoteNames_GiveTheirFrequencies(string note, float hz) => Assert.Equal(hz, SoundSynth.NoteHz(note), 0.01f);

    /// <summary>
    /// A bad name is reported by value, not by an exception, even for null. A note needs a letter
    /// from A to G and an octave, and C12 shows that the octave has a limit.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("A")]
    [InlineData("C#")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("C12")]
    public void NotANote_IsNaN(string note) => Assert.True(float.IsNaN(SoundSynth.NoteHz(note)));

    [Fact]
    public void Noise_IsTheSameForTheSameSeed_AndDiffersForAnother()
    {
        // The clips' names differ too, so equal samples in the first two show that the name plays
        // no part in the noise.
        var a = SoundSynth.Noise("a", 0.1f, seed: 7);
        var b = SoundSynth.Noise("b", 0.1f, seed: 7);
        var c = SoundSynth.Noise("c", 0.1f, seed: 8);
        Assert.Equal(a.samples, b.samples);
        Assert.NotEqual(a.samples, c.samples);
    }
}
