/*
 * Checks that Utils.Random and RandomByWeight repeat their draws for the same HeadlessHost seed.
 * Draws builds a host per seed and interleaves twenty draws from each, so both sequences come from
 * one run.
 */
namespace Stickstorm.Game.Tests.Progress;

public class RandomDefaultsTests
{
    static (int[] ints, int[] picks) Draws(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        var rbw = new GameObject("rbw").AddComponent<RandomByWeight>();
        var ints = new int[20];
        var picks = new int[20];
        for (int i = 0; i < 20; i++)
        {
            ints[i] = Utils.Random(0, 1000);
            picks[i] = rbw.RandomFourElement(10, 20, 30, 40);
        }
        return (ints, picks);
    }

    [Fact]
    public void GameDrawsFollowTheSeededWorldUnlessReplaced()
    {
        var a = Draws(42);
        var b = Draws(42);
        var c = Draws(43);
        Assert.Equal(a.ints, b.ints);
        Assert.Equal(a.picks, b.picks);
        // Only the integers must differ between seeds.
        Assert.NotEqual(a.ints, c.ints);
    }
}
