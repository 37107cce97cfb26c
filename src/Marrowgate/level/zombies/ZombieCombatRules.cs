namespace Marrowgate.Zombies;

/// <summary>The numbers of enemy attacks: the world's damage factor, melee falloff and the knock-back perk.</summary>
public static class ZombieCombatRules
{
    /// <summary>Every landed melee hit does at least this much.</summary>
    public const double MinimumMeleeDamage = 5;

    /// <summary>
    /// The world factor w: in a bonus level ceil(target level / 10); otherwise a quarter of the world's index,
    /// in hard mode that times 1.75 plus 0.5.
    /// </summary>
    public static double WorldFactor(int? bonusWorldLevelTarget, int worldIndex, bool hardMode)
    {
        if (bonusWorldLevelTarget is { } target) return Math.Ceiling(target / 10.0);
        var w = worldIndex * 0.25;
        return hardMode ? w * 1.75 + 0.5 : w;
    }

    /// <summary>
    /// The damage of a melee swing landing at distance <paramref name="distance"/>, or null when it misses (out of
    /// reach by more than 1, or an attack without damage). Each whole unit past the reach takes 0.8 of it away.
    /// </summary>
    public static double? MeleeDamage(double attackDamage, float attackDistance, float distance)
    {
        if (!(attackDamage > 0) || !(distance <= attackDistance + 1f)) return null;
        var falloff = Math.Clamp(1 - 0.8 * (Math.Ceiling(distance) - attackDistance), 0, 1);
        return Math.Max(attackDamage * falloff, MinimumMeleeDamage);
    }

    /// <summary>The share of its maximum health a melee attacker loses to the knock-back perk at a level (0 below level 2).</summary>
    public static double KnockbackShare(int perkLevel, bool isBoss) => (perkLevel, isBoss) switch
    {
        (2, true) => 0.1f,
        (3, true) => 0.2f,
        (4, true) => 0.3f,
        (5, true) => 0.4f,
        (6, true) => 0.6f,
        (2, false) => 0.25,
        (3, false) => 0.5,
        (4, false) => 0.65f,
        (5, false) => 0.85f,
        (6, false) => 1,
        _ => 0,
    };
}
