using Marrowgate.Engine.Core;

namespace Marrowgate.Player;

/// <summary>A weapon's behaviour and its formulas for power, status, damage, upgrade cost and sell price.</summary>
public abstract class WeaponController : Component
{
    public int KillCount { get; private set; }

    public void IncrementKillCount() => KillCount++;

    public virtual void OnHitHealthController(HealthController healthController) { }

    public virtual void OnKilledHealthController(HealthController healthController) { }
}
