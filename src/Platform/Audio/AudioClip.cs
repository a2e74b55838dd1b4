// A sound as the engine knows it: mono float samples at a sample rate. Everything we play is made by
// SoundSynth at start-up or decoded by the host, so a flat buffer is all a clip needs to be.
namespace Stickstorm.Platform;

public sealed class AudioClip
{
    public readonly string name;
    /// <summary>Mono samples in -1..1. Treat as read-only once the clip has been played.</summary>
    public readonly float[] samples;
    public readonly int sampleRate;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip '{name}': sample rate must be positive");
        this.name = name ?? "";
        this.samples = samples ?? Array.Empty<float>();
        this.sampleRate = sampleRate;
    }

    public int channels => 1;
    public int sampleCount => samples.Length;
    /// <summary>Length in seconds.</summary>
    public float length => samples.Length / (float)sampleRate;

    public override string ToString() => $"{name} ({length:0.###} s)";
}
