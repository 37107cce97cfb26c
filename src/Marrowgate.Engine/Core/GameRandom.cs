using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Core;

/// <summary>The current host's random source: chance rolls, spreads and jitter all draw from it.</summary>
public static class GameRandom
{
    public static Random Source => GameHost.CurrentOrNull?.Random ?? Random.Shared;

    /// <summary>Uniform in [0, 1).</summary>
    public static double NextDouble() => Source.NextDouble();

    /// <summary>Uniform in [0, 1).</summary>
    public static float NextSingle() => Source.NextSingle();
}
