using System.Numerics;

namespace Marrowgate.Player;

/// <summary>The survivor's health: the shared health model with the player's own maximum and reactions.</summary>
public class PlayerHealthController : HealthController
{
    protected override void DoHurtThis(double negativeDamageValue, DamageType damageType, Vector3 positionHit, Vector3 velocityVector, bool spawnBlood) { }

    protected override void KillThis(Vector3 pointHit, Vector3 velocityVector) { }

    protected override void OnOutsideLevel() { }
}
