using Marrowgate.Engine.Core;
namespace Marrowgate.Player;

/// <summary>
/// The global random source of combat rolls (critical hits, dodging, charm chances, spread, bounce angles).
/// Loot never draws from it; it has its own seeded generators.
/// </summary>
public static class CombatRandom
{
    static Random? source;

    /// <summary>The host's random source unless a test has set its own.</summary>
    public static Random Source { get => source ?? GameRandom.Source; set => source = value; }

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value() => (float)Source.NextDouble();

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value();

    public static void Reset() => source = null;
}
