// Sounds made by code at start-up: tones with an envelope, pitch sweeps, noise bursts, chords, layered mixes
// and a small step sequencer for looping tunes. Hits, shots, beams, charges, pickups, clicks and the battle
// loop are built from these, so the game ships no sound files. Every clip is finite and within -1..1:
// inputs are checked and the result is scaled down if layers add up past full scale.
namespace Stickstorm.Platform;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay and release in seconds; sustain is the level held between decay and release (0..1).</summary>
public readonly struct Envelope
{
    public readonly float attack, decay, sustain, release;

    public Envelope(float attack, float decay, float sustain, float release)
    {
        this.attack = Pos(attack); this.decay = Pos(decay); this.sustain = Math.Clamp(float.IsFinite(sustain) ? sustain : 0f, 0f, 1f); this.release = Pos(release);
    }

    static float Pos(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    /// <summary>Short click-free edges, full level throughout.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);
    /// <summary>Sharp start and a quick fall: hits, clicks, plucked notes.</summary>
    public static Envelope Pluck => new(0.002f, 0.08f, 0.25f, 0.08f);
    /// <summary>Slow swell: charges, pads.</summary>
    public static Envelope Swell => new(0.3f, 0.1f, 0.8f, 0.15f);

    /// <summary>Level at time t of a sound lasting <paramref name="duration"/>; exactly 0 at the end.</summary>
    public float At(float t, float duration)
    {
        if (t <= 0f || t >= duration) return 0f;
        // At least a few milliseconds of fade at each end: a sound that stops dead clicks.
        const float Edge = 0.003f;
        float a = MathF.Min(MathF.Max(attack, Edge), duration * 0.5f), r = MathF.Min(MathF.Max(release, Edge), duration - a);
        float level;
        if (t < a) level = t / a;
        else if (t < a + decay) level = 1f + (sustain - 1f) * ((t - a) / decay);
        else level = sustain;
        float untilEnd = duration - t;
        if (r > 0f && untilEnd < r) level *= untilEnd / r;
        return level;
    }
}

public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;
    /// <summary>Longest clip made, so a wrong argument cannot eat the memory.</summary>
    public const float MaxSeconds = 120f;

    // Single sounds ------------------------------------------------------------------------------

    public static AudioClip Tone(string name, float frequency, float duration, Wave wave = Wave.Sine, Envelope? envelope = null,
        float volume = 0.8f, int sampleRate = DefaultSampleRate)
        => Sweep(name, frequency, frequency, duration, wave, envelope, volume, sampleRate);

    /// <summary>A tone gliding from one pitch to another (exponentially, as the ear hears pitch): shots, beams, charges.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float duration, Wave wave = Wave.Sine, Envelope? envelope = null,
        float volume = 0.8f, int sampleRate = DefaultSampleRate)
    {
        var buf = NewBuffer(duration, sampleRate, out float dur);
        AddSweep(buf, sampleRate, 0, dur, fromHz, toHz, wave, envelope ?? Envelope.Flat, Level(volume), seed: 1);
        return Finish(name, buf, sampleRate);
    }

    /// <summary>A burst of noise; <paramref name="brightness"/> 1 is white, lower values are duller (a one-pole low-pass).</summary>
    public static AudioClip Noise(string name, float duration, Envelope? envelope = null, float volume = 0.7f, float brightness = 1f,
        int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var buf = NewBuffer(duration, sampleRate, out float dur);
        AddNoise(buf, sampleRate, 0, dur, envelope ?? Envelope.Flat, Level(volume), brightness, seed);
        return Finish(name, buf, sampleRate);
    }

    /// <summary>Several tones at once, sharing the volume.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float duration, Wave wave = Wave.Sine, Envelope? envelope = null,
        float volume = 0.8f, int sampleRate = DefaultSampleRate)
    {
        var buf = NewBuffer(duration, sampleRate, out float dur);
        int n = frequencies?.Length ?? 0;
        if (n > 0)
        {
            float each = Level(volume) / n;
            for (int i = 0; i < n; i++) AddSweep(buf, sampleRate, 0, dur, frequencies[i], frequencies[i], wave, envelope ?? Envelope.Flat, each, seed: i + 1);
        }
        return Finish(name, buf, sampleRate);
    }

    /// <summary>Lays clips over each other: each part starts at its offset in seconds, scaled by its gain.
    /// The mix is as long as its longest part and uses the first part's sample rate (others are resampled).</summary>
    public static AudioClip Mix(string name, params (AudioClip clip, float at, float gain)[] parts)
    {
        int rate = DefaultSampleRate;
        foreach (var p in parts) if (p.clip is not null) { rate = p.clip.sampleRate; break; }
        float length = 0f;
        foreach (var p in parts) if (p.clip is not null) length = MathF.Max(length, Safe(p.at) + p.clip.length);
        var buf = NewBuffer(MathF.Max(length, 1f / rate), rate, out _);
        foreach (var (clip, at, gain) in parts)
        {
            if (clip is null) continue;
            int start = (int)(Safe(at) * rate);
            double step = clip.sampleRate / (double)rate;
            float g = float.IsFinite(gain) ? gain : 0f;
            for (int i = 0; start + i < buf.Length; i++)
            {
                double src = i * step;
                int k = (int)src;
                if (k >= clip.samples.Length) break;
                float a = clip.samples[k], b = k + 1 < clip.samples.Length ? clip.samples[k + 1] : 0f;
                buf[start + i] += (a + (b - a) * (float)(src - k)) * g;
            }
        }
        return Finish(name, buf, rate);
    }

    /// <summary>Clips one after another, with <paramref name="gap"/> seconds of silence between them.</summary>
    public static AudioClip Concat(string name, float gap, params AudioClip[] clips)
    {
        var parts = new List<(AudioClip, float, float)>();
        float t = 0f;
        foreach (var c in clips)
        {
            if (c is null) continue;
            parts.Add((c, t, 1f));
            t += c.length + MathF.Max(0f, Safe(gap));
        }
        return Mix(name, parts.ToArray());
    }

    // Pitches -------------------------------------------------------------------------------------

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>A note name like "A4", "C#5" or "Eb3" to its frequency; NaN for anything else.</summary>
    public static float NoteHz(string note) => TryParseNote(note, out float midi) ? MidiToHz(midi) : float.NaN;

    public static bool TryParseNote(string note, out float midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(note) || note.Length < 2) return false;
        int semis = char.ToUpperInvariant(note[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (semis < 0) return false;
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < -1 || octave > 9) return false;
        midi = (octave + 1) * 12 + semis;
        return true;
    }

    // Building blocks ---------------------------------------------------------------------------

    internal static float[] NewBuffer(float duration, int sampleRate, out float dur)
    {
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be 1000..192000");
        dur = float.IsFinite(duration) ? Math.Clamp(duration, 1f / sampleRate, MaxSeconds) : 1f / sampleRate;
        return new float[Math.Max(1, (int)MathF.Round(dur * sampleRate))];
    }

    static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    static float Safe(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
    static float SafeHz(float hz, int rate) => float.IsFinite(hz) && hz > 0f ? MathF.Min(hz, rate * 0.5f) : 0f;

    /// <summary>Adds a (gliding) tone into <paramref name="buf"/> from sample <paramref name="start"/> for <paramref name="dur"/>
    /// seconds; samples past the end wrap to the start when <paramref name="wrap"/> is set (seamless loops).</summary>
    internal static void AddSweep(float[] buf, int rate, int start, float dur, float fromHz, float toHz, Wave wave, Envelope env, float gain,
        int seed, bool wrap = false)
    {
        if (wave == Wave.Noise) { AddNoise(buf, rate, start, dur, env, gain, 1f, seed, wrap); return; }
        float f0 = SafeHz(fromHz, rate), f1 = SafeHz(toHz, rate);
        if (f0 <= 0f || f1 <= 0f || gain <= 0f) return;
        int n = (int)(dur * rate);
        double phase = 0;
        double ratio = f1 / (double)f0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            double hz = ratio == 1.0 || n <= 1 ? f0 : f0 * Math.Pow(ratio, i / (double)(n - 1));
            phase += hz / rate;
            phase -= Math.Floor(phase);
            float s = Osc(wave, (float)phase);
            int k = start + i;
            if (k >= buf.Length) { if (!wrap) break; k %= buf.Length; }
            buf[k] += s * env.At(t, dur) * gain;
        }
    }

    internal static void AddNoise(float[] buf, int rate, int start, float dur, Envelope env, float gain, float brightness, int seed, bool wrap = false)
    {
        if (gain <= 0f) return;
        float alpha = float.IsFinite(brightness) ? Math.Clamp(brightness, 0.01f, 1f) : 1f;
        uint x = (uint)seed * 2654435761u | 1u;
        float lp = 0f;
        int n = (int)(dur * rate);
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x & 0xFFFFFF) / (float)0x800000 - 1f;
            lp += (white - lp) * alpha;
            // Duller noise is quieter after the filter; lift it back so brightness changes colour, not loudness.
            float s = lp * (1f / MathF.Sqrt(alpha / (2f - alpha)));
            s = Math.Clamp(s, -1f, 1f);
            int k = start + i;
            if (k >= buf.Length) { if (!wrap) break; k %= buf.Length; }
            buf[k] += s * env.At(i / (float)rate, dur) * gain;
        }
    }

    static float Osc(Wave w, float p) => w switch
    {
        Wave.Square => p < 0.5f ? 0.7f : -0.7f,       // squares and saws sound louder than sines at the same peak
        Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
        Wave.Saw => (2f * p - 1f) * 0.7f,
        _ => MathF.Sin(p * MathF.Tau),
    };

    internal static AudioClip Finish(string name, float[] buf, int rate)
    {
        float peak = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float v = buf[i];
            if (!float.IsFinite(v)) { buf[i] = v = 0f; }
            float a = MathF.Abs(v);
            if (a > peak) peak = a;
        }
        if (peak > 1f)
        {
            float k = 0.999f / peak;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        return new AudioClip(name, buf, rate);
    }
}

/// <summary>A step sequencer for looping tunes. Each track is a line of steps separated by spaces: a note name
/// ("C4", "F#3") starts a note, "." is a rest, "-" holds the previous note one more step, "x" triggers a
/// drum hit (noise for a noise track, the track's base note otherwise). A note rings for its steps, then for the
/// envelope's release. The loop is exactly steps × step length long, and tails that run past the end wrap to the
/// start, so it repeats without a seam.</summary>
public sealed class Sequencer
{
    public float bpm = 120f;
    public int stepsPerBeat = 4;
    public int sampleRate = SoundSynth.DefaultSampleRate;

    sealed class Track
    {
        public Wave wave; public Envelope env; public float volume; public string[] steps; public float baseHz; public float brightness;
    }

    readonly List<Track> tracks = new();

    public float StepSeconds => 60f / (MathF.Max(1f, bpm) * Math.Max(1, stepsPerBeat));

    /// <summary>Adds a track; throws with the step's position when a token is not a note, ".", "-" or "x".</summary>
    public Sequencer AddTrack(string pattern, Wave wave = Wave.Square, Envelope? envelope = null, float volume = 0.3f, string baseNote = "C4", float brightness = 1f)
    {
        var steps = (pattern ?? "").Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            if (s is "." or "-" or "x") continue;
            if (!SoundSynth.TryParseNote(s, out _)) throw new FormatException($"step {i + 1} of a track: '{s}' is not a note, '.', '-' or 'x'");
        }
        float baseHz = SoundSynth.NoteHz(baseNote);
        tracks.Add(new Track { wave = wave, env = envelope ?? Envelope.Pluck, volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f), steps = steps, baseHz = float.IsNaN(baseHz) ? 261.63f : baseHz, brightness = brightness });
        return this;
    }

    /// <summary>Renders <paramref name="repeats"/> passes of the longest track (shorter tracks repeat to fill it).</summary>
    public AudioClip Render(string name, int repeats = 1)
    {
        int length = 0;
        foreach (var t in tracks) length = Math.Max(length, t.steps.Length);
        length = Math.Max(1, length) * Math.Max(1, repeats);
        float step = StepSeconds;
        var buf = SoundSynth.NewBuffer(length * step, sampleRate, out _);
        int seed = 1;
        foreach (var t in tracks)
        {
            if (t.steps.Length == 0) continue;
            for (int i = 0; i < length; i++)
            {
                var s = t.steps[i % t.steps.Length];
                if (s is "." or "-") continue;
                int hold = 1;
                while (hold < length - i && t.steps[(i + hold) % t.steps.Length] == "-") hold++;
                // A note rings for its steps, then fades over the envelope's release (past the next steps if need be).
                float dur = hold * step + t.env.release;
                int start = (int)MathF.Round(i * step * sampleRate);
                if (s == "x" && t.wave == Wave.Noise) SoundSynth.AddNoise(buf, sampleRate, start, dur, t.env, t.volume, t.brightness, seed++, wrap: true);
                else
                {
                    float hz = s == "x" ? t.baseHz : SoundSynth.NoteHz(s);
                    SoundSynth.AddSweep(buf, sampleRate, start, dur, hz, hz, t.wave, t.env, t.volume, seed++, wrap: true);
                }
            }
        }
        return SoundSynth.Finish(name, buf, sampleRate);
    }
}
