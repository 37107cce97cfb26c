using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
namespace Marrowgate.Player;

/// <summary>
/// The global random source of combat rolls (critical hits, dodging, charm chances, spread, bounce angles).
/// Loot never draws from it; it has its own seeded generators.
/// </summary>
public static class CombatRandom
{
    sealed class Installed
    {
        public Random? Source;
    }

    /// <summary>The host's random source unless a test has set its own.</summary>
    public static Random Source { get => HostState<Installed>.Existing?.Source ?? GameRandom.Source; set => HostState<Installed>.Current.Source = value; }

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value() => (float)Source.NextDouble();

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value();
}
