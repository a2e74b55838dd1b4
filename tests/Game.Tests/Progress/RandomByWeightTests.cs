using Stickstorm.Game.Battle;
using Stickstorm.Game.Progress;

namespace Stickstorm.Game.Tests.Progress;

public class RandomByWeightTests
{
    [Theory]
    // Zero first weight: never chosen below u = 1; u = 1 falls through to the last index.
    [InlineData(new[] { 0f, 10f }, 0f, 1)]
    [InlineData(new[] { 0f, 10f }, 0.999f, 1)]
    [InlineData(new[] { 0f, 10f }, 1f, 1)]
    // Zero last weight: index 0 below u = 1, but u = 1 still returns the last index.
    [InlineData(new[] { 10f, 0f }, 0f, 0)]
    [InlineData(new[] { 10f, 0f }, 0.999f, 0)]
    [InlineData(new[] { 10f, 0f }, 1f, 1)]
    // r = total × u walks the weights.
    [InlineData(new[] { 30f, 30f, 40f }, 0.5f, 1)]
    [InlineData(new[] { 30f, 30f, 40f }, 0.7f, 2)]
    [InlineData(new[] { 30f, 30f, 40f }, 0.3f, 1)]     // r = 30 is not below 30
    [InlineData(new[] { 30f, 30f, 40f }, 0.2999f, 0)]
    [InlineData(new[] { 25f, 25f, 15f, 35f }, 0.64f, 2)]
    [InlineData(new[] { 25f, 25f, 15f, 35f }, 0.66f, 3)]
    // All zero: nothing is below r = 0, the last index comes back.
    [InlineData(new[] { 0f, 0f, 0f }, 0.5f, 2)]
    // A single weight is always chosen.
    [InlineData(new[] { 5f }, 1f, 0)]
    // Draws outside [0, 1] are held to the ends.
    [InlineData(new[] { 10f, 10f }, -0.5f, 0)]
    [InlineData(new[] { 10f, 10f }, 1.5f, 1)]
    public void Choose_picks_by_weight_for_a_given_draw(float[] weights, float u, int expected)
    {
        Assert.Equal(expected, RandomByWeight.Choose(weights, u));
    }

    [Fact]
    public void Choose_of_no_weights_returns_no_index()
    {
        Assert.Equal(-1, RandomByWeight.Choose(System.Array.Empty<float>(), 0.5f));
        Assert.Equal(-1, RandomByWeight.Choose(null, 0.5f));
    }

    [Fact]
    public void Element_helpers_keep_their_weights_in_argument_order_and_draw_from_the_shared_source()
    {
        using var host = new HeadlessHost();
        var draws = new Queue<float>(new[] { 0.5f, 0.7f, 0.99f });
        RandomByWeight.UniformSource = () => draws.Dequeue();
        var rd = new RandomByWeight();

        Assert.Equal(1, rd.RandomTwoSetElement(50, 50));
        Assert.Equal(new[] { 50f, 50f }, rd.arrayOfRandom);
        Assert.Equal(2, rd.RandomThreeSetElement(30, 30, 40));
        Assert.Equal(new[] { 30f, 30f, 40f }, rd.arrayOfRandom);
        Assert.Equal(3, rd.RandomFourElement(25, 25, 15, 35));
        Assert.Equal(new[] { 25f, 25f, 15f, 35f }, rd.arrayOfRandom);
    }

    [Fact]
    public void Default_source_weights_the_choice()
    {
        // Over many draws a 1:3 weighting gives index 1 about three times as often.
        var rd = new RandomByWeight();
        int ones = 0;
        for (int i = 0; i < 20000; i++) ones += rd.RandomTwoSetElement(1, 3);
        Assert.InRange(ones / 20000f, 0.72f, 0.78f);
    }
}
