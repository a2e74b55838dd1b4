// The game's inclusive integer draw. Its source belongs to the world, so a seeded world replays the same
// battle and two worlds side by side never draw from each other's generator.
namespace Stickstorm.Game.Progress;

public static partial class Utils
{
    /// <summary>
    /// The random source behind <see cref="Random(int, int)"/>, per world. Unless a test sets one, it is the
    /// world's own random source, which the headless host seeds, so a battle replays the same way.
    /// </summary>
    public static System.Random RandomSource
    {
        get => randomSource.Value ?? (World.HasCurrent ? World.Current.random : System.Random.Shared);
        set => randomSource.Value = value;
    }

    static readonly WorldLocal<System.Random> randomSource = new();

    /// <summary>A uniform random integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    /// <remarks>Bounds given the wrong way round are swapped rather than thrown at.</remarks>
    public static int Random(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        // 64-bit bounds so that max = int.MaxValue stays inclusive without overflowing.
        return (int)RandomSource.NextInt64(min, (long)max + 1);
    }
}
