namespace Marrowgate.Player;

/// <summary>
/// The global random source of combat rolls (critical hits, dodging, charm chances, spread, bounce angles).
/// Loot never draws from it; it has its own seeded generators.
/// </summary>
public static class CombatRandom
{
    public static Random Source { get; set; } = Random.Shared;

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value() => (float)Source.NextDouble();

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value();

    public static void Reset() => Source = Random.Shared;
}
