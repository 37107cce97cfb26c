/*
 * Awake looks up the animation, navigation and combat components on the same object and hands each
 * one found a link back to this controller, so they can reach one another through it. A component
 * that is absent leaves its property null, and callers have to allow for that.
 */
using Marrowgate.Engine.Core;

namespace Marrowgate.Zombies;

/// <summary>
/// A regular zombie: the enemy that finds and links its movement, patrol, body and combat, and carries the boss
/// and elite flags.
/// </summary>
public partial class ZombieController : TargetableEnemyController
{
    ZombieAnimationController? zombieAnimationController;
    ZombieNavigationController? zombieNavigationController;
    ZombieCombatController? zombieCombatController;

    public bool IsBoss;
    /// <summary>Elite zombies are never copied when a level adds zombies.</summary>
    public bool IsElite;
    public string ID = "";

    public ZombieAnimationController? ZombieAnimationController => zombieAnimationController.OrNull();
    public ZombieNavigationController? ZombieNavigationController => zombieNavigationController.OrNull();
    public ZombieCombatController? ZombieCombatController => zombieCombatController.OrNull();
    /// <summary>
    /// Hides the base property to give the narrower type; a state manager of another kind reads as
    /// null here.
    /// </summary>
    public new ZombieStateManager? ZombieStateManager => (base.ZombieStateManager as ZombieStateManager).OrNull();

    /// <summary>
    /// The exact type test keeps subclasses out, even those with both flags unset.
    /// </summary>
    public override bool IsCopyCandidate => GetType() == typeof(ZombieController) && !IsBoss && !IsElite;

    protected override void Awake()
    {
        base.Awake();
        zombieAnimationController = GetComponent<ZombieAnimationController>();
        zombieNavigationController = GetComponent<ZombieNavigationController>();
        zombieCombatController = GetComponent<ZombieCombatController>();
        // The state manager and health controller are inherited links, so base.Awake runs before
        // they are read here and below.
        if (ZombieStateManager is { } states) states.ZombieController = this;
        if (zombieCombatController is not null) zombieCombatController.ZombieController = this;
        if (zombieNavigationController is not null) zombieNavigationController.ZombieController = this;
        if (zombieAnimationController is not null)
        {
            zombieAnimationController.TargetableEnemyController = this;
            if (HealthController is { } health) health.AnimationController = zombieAnimationController;
        }
    }
}
