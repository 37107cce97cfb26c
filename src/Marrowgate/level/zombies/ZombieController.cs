using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// A regular zombie: the enemy that finds and links its movement, patrol, body and combat, and carries the boss
/// and elite flags.
/// </summary>
public class ZombieController : Engine.Core.Component, ITargetableEnemy
{
    ZombieAnimationController? zombieAnimationController;
    ZombieNavigationController? zombieNavigationController;
    ZombieCombatController? zombieCombatController;
    ZombieStateManager? zombieStateManager;
    HealthController? healthController;

    public bool IsBoss;
    /// <summary>Elite zombies are never copied when a level adds zombies.</summary>
    public bool IsElite;
    public string ID = "";
    public Transform? bulletTargetTransform;

    public ZombieAnimationController? ZombieAnimationController => zombieAnimationController.OrNull();
    public ZombieNavigationController? ZombieNavigationController => zombieNavigationController.OrNull();
    public ZombieCombatController? ZombieCombatController => zombieCombatController.OrNull();
    public ZombieStateManager? ZombieStateManager => zombieStateManager.OrNull();
    public HealthController? HealthController => healthController.OrNull();

    public Transform BulletTargetTransform => bulletTargetTransform.IsLive() ? bulletTargetTransform! : Transform;
    public bool AllowShootingWhenOffScreen { get; set; }
    public bool IsVisibleForDarkMode { get; set; } = true;
    public HealthController? Health => HealthController;
    public bool DoAdjustTargeter { get; set; }
    public IEnemyNavigation? Navigation => ZombieStateManager;

    protected override void Awake()
    {
        healthController = GetComponent<HealthController>();
        zombieStateManager = GetComponent<ZombieStateManager>();
        zombieAnimationController = GetComponent<ZombieAnimationController>();
        zombieNavigationController = GetComponent<ZombieNavigationController>();
        zombieCombatController = GetComponent<ZombieCombatController>();
        if (zombieStateManager is not null) zombieStateManager.ZombieController = this;
        if (zombieCombatController is not null) zombieCombatController.ZombieController = this;
        if (zombieNavigationController is not null) zombieNavigationController.ZombieController = this;
        if (zombieAnimationController is not null) zombieAnimationController.TargetableEnemyController = this;
    }
}
