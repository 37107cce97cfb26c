using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// The few facts a zombie reads from the rest of the game: the level's game state, the exit, the world's damage
/// factor and the survivor's armour perks. Each is a replaceable function with the game's answer, so zombies run
/// in any scene and tests pick the answers they need.
/// </summary>
public sealed class ZombieLinks
{
    /// <summary>The running game's links.</summary>
    public static ZombieLinks Current => HostState<ZombieLinks>.Current;

    /// <summary>The level's game state; null outside a level (nothing is refused there).</summary>
    public Func<GameState?> LevelState = DefaultLevelState;

    /// <summary>Where the level's exit is, or null without one.</summary>
    public Func<Vector3?> ExitPosition = DefaultExitPosition;

    /// <summary>The world factor w of enemy damage: attacks hit (w + 1) times their authored damage.</summary>
    public Func<double> WorldDamageFactor = DefaultWorldDamageFactor;

    /// <summary>The survivor's level (0 = none) of the premium armour perk that knocks melee attackers back.</summary>
    public Func<int> HitKnockbackLevel = DefaultHitKnockbackLevel;

    static GameState? DefaultLevelState() => GameManager.Instance?.CurrentGameState;

    static Vector3? DefaultExitPosition() => ExitHole.Instance is { IsActiveAndEnabled: true } exit ? exit.Transform.Position : null;

    static double DefaultWorldDamageFactor()
    {
        if (GameWorldManager.BonusLevelCurrent is { } bonus) return ZombieCombatRules.WorldFactor(bonus.WorldLevelTarget, 0, false);
        var world = GameWorldManager.Instance?.ActiveWorld;
        return ZombieCombatRules.WorldFactor(null, world?.WorldIndex ?? 0, GameWorldManager.CurrentHardMode);
    }

    static int DefaultHitKnockbackLevel() => GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.HitKnockback);
}
