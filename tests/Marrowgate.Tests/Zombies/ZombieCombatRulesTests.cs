/*
 * Checks the plain arithmetic of zombie combat in three tables of cases, calling ZombieCombatRules
 * directly with no host, scene or stepping. ZombieCombatTests covers the same rules again through
 * live zombies.
 */
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Zombies;

public class ZombieCombatRulesTests
{
    /// <summary>
    /// A blow still lands up to 1 past the reach, at reduced strength. The minimum of 5 applies
    /// within reach too, as 3 becomes 5, but a damage of 0 is no hit at all.
    /// </summary>
    [Theory]
    // damage, reach, distance, expected (-1: no hit)
    [InlineData(50, 2f, 1.5f, 50)]
    [InlineData(50, 2f, 2.0f, 50)]
    [InlineData(50, 2f, 2.4f, 10)]
    [InlineData(50, 2f, 3.0f, 10)]
    [InlineData(20, 2f, 2.4f, 5)]
    [InlineData(50, 2f, 3.1f, -1)]
    [InlineData(0, 2f, 1f, -1)]
    [InlineData(3, 2f, 0.5f, 5)]
    [InlineData(50, 0.5f, 1.4f, 5)]
    public void Melee_falls_off_past_the_reach_but_never_below_five(double damage, float reach, float distance, double expected)
    {
        var hit = ZombieCombatRules.MeleeDamage(damage, reach, distance);
        if (expected < 0) Assert.Null(hit);
        else Assert.Equal(expected, hit!.Value, 9);
    }

    [Theory]
    [InlineData(null, 2, false, 0.5)]
    [InlineData(null, 2, true, 1.375)]
    [InlineData(null, 0, false, 0)]
    [InlineData(null, 0, true, 0.5)]
    [InlineData(25, 7, true, 3)]
    [InlineData(20, 0, false, 2)]
    public void The_world_factor_grows_with_the_world_and_more_in_hard_mode(int? bonusTarget, int worldIndex, bool hard, double expected) =>
        Assert.Equal(expected, ZombieCombatRules.WorldFactor(bonusTarget, worldIndex, hard), 9);

    /// <summary>
    /// Shares are compared exactly, so 0.65f and 0.6f stay floats: widened to double they differ
    /// from 0.65 and 0.6.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(2, false, 0.25)]
    [InlineData(4, false, 0.65f)]
    [InlineData(6, false, 1)]
    [InlineData(6, true, 0.6f)]
    [InlineData(0, true, 0)]
    public void Knockback_takes_a_share_of_the_attackers_health_from_level_two(int level, bool boss, double expected) =>
        Assert.Equal(expected, ZombieCombatRules.KnockbackShare(level, boss));
}
