using Scrapline.Engine.Randomness;
using Xunit;

namespace Scrapline.Engine.Tests.Timing;

public class GameRandomTests : ProcessStateTest
{
    [Fact]
    public void The_same_seed_repeats_the_same_sequence()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.Seed(42);
        var second = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }

    [Fact]
    public void Integer_ranges_are_half_open_and_float_ranges_closed()
    {
        GameRandom.Seed(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(3, 6)).ToHashSet();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, ints);
        Assert.Equal(4, GameRandom.Range(4, 4));

        for (var i = 0; i < 2000; i++)
        {
            var f = GameRandom.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
    }
}
