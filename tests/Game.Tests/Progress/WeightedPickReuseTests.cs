// The weighted picks refill one list per length: the weights a pick used stay readable in arrayOfRandom, a
// later pick of another length leaves them alone, and picking allocates nothing once each length was used.
namespace Stickstorm.Game.Tests.Progress;

public class WeightedPickReuseTests
{
    [Fact]
    public void Picks_refill_their_list_and_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        RandomByWeight.UniformSource = () => 0.25f;
        var rd = new RandomByWeight();
        rd.RandomTwoSetElement(1, 2); rd.RandomThreeSetElement(1, 2, 3); rd.RandomFourElement(1, 2, 3, 4);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int a = rd.RandomTwoSetElement(10, 90);
        var twoList = rd.arrayOfRandom;
        int b = rd.RandomThreeSetElement(0, 0, 5);
        int c = rd.RandomFourElement(25, 25, 15, 35);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((1, 2, 1), (a, b, c));
        Assert.Equal(new[] { 10f, 90f }, twoList);
        Assert.Equal(new[] { 25f, 25f, 15f, 35f }, rd.arrayOfRandom);
        Assert.Equal(0, allocated);
    }
}
