// Weighted pick of an index: the enemies' choice of attack, the hero's teleport pose and the gift pet's
// throws all use it. The algorithm is a static method so it can be tested with a fixed draw; the
// instance methods keep the last weight list the way the fighters expect to read it.
namespace Stickstorm.Game.Progress;

public class RandomByWeight : Stickstorm.Platform.Behaviour
{
    /// <summary>
    /// The uniform draw u in [0, 1], both ends included. Shared by every instance of one world; tests
    /// replace it with a scripted source; null goes back to the engine's source.
    /// </summary>
    public static Func<float> UniformSource { get => uniformSource.Value ?? DefaultUniform; set => uniformSource.Value = value; }

    static readonly WorldLocal<Func<float>> uniformSource = new();

    /// <summary>The weight list built by the last RandomTwo/Three/FourElement call.</summary>
    public float[] arrayOfRandom;

    /// <summary>
    /// The index chosen by <paramref name="u"/> from <paramref name="probs"/>, with probability proportional
    /// to each weight. When no index is chosen on the way (u = 1, rounding, or all weights 0) the last index
    /// is returned; an empty or missing list gives -1, which no caller treats as a valid choice.
    /// </summary>
    public static int Choose(float[] probs, float u)
    {
        if (probs == null || probs.Length == 0) return -1;
        if (u < 0f) u = 0f; else if (u > 1f) u = 1f;

        float total = 0f;
        for (int i = 0; i < probs.Length; i++) total += probs[i];

        float r = total * u;
        for (int i = 0; i < probs.Length; i++)
        {
            if (r < probs[i]) return i;
            r -= probs[i];
        }
        return probs.Length - 1;
    }

    /// <summary>The weighted pick with a fresh draw from <see cref="UniformSource"/>.</summary>
    public int Choose(float[] probs) => Choose(probs, UniformSource());

    // One list per length, refilled on every pick: enemies pick an attack several times a second, and a new
    // list each time would be garbage. arrayOfRandom holds the same weights as before, in a reused array.
    float[] two, three, four;

    public int RandomTwoSetElement(float value1, float value2)
    {
        var a = two ??= new float[2];
        a[0] = value1; a[1] = value2;
        arrayOfRandom = a;
        return Choose(arrayOfRandom);
    }

    public int RandomThreeSetElement(float value1, float value2, float value3)
    {
        var a = three ??= new float[3];
        a[0] = value1; a[1] = value2; a[2] = value3;
        arrayOfRandom = a;
        return Choose(arrayOfRandom);
    }

    public int RandomFourElement(float value1, float value2, float value3, float value4)
    {
        var a = four ??= new float[4];
        a[0] = value1; a[1] = value2; a[2] = value3; a[3] = value4;
        arrayOfRandom = a;
        return Choose(arrayOfRandom);
    }

    // 2^24 + 1 evenly spaced values from 0 to 1: both ends reachable, every step exact in a float.
    // The engine's random source when a world is running (seeded in the headless host), else the process one.
    private static float DefaultUniform()
    {
        var r = Stickstorm.Platform.World.HasCurrent ? Stickstorm.Platform.World.Current.random : System.Random.Shared;
        return r.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    }
}
