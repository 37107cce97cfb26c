/*
 * Checks that GameRandom draws from the current host's Random: Rolls makes a seeded host and takes
 * five numbers into an array before the host is disposed.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Tests.Core;

public class GameRandomTests
{
    static double[] Rolls(int seed)
    {
        using var host = new GameHost { Random = new Random(seed) };
        return Enumerable.Range(0, 5).Select(_ => GameRandom.NextDouble()).ToArray();
    }

    [Fact]
    public void TheCurrentHostsSeededSourceRepeatsAndDiffersBySeed()
    {
        Assert.Equal(Rolls(7), Rolls(7));
        Assert.NotEqual(Rolls(7), Rolls(8));
    }
}
