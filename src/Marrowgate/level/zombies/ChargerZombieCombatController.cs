using System.Numerics;

namespace Marrowgate.GeneralGameplay;

/// <summary>Rushes straight at where the survivor stood, at a steady speed.</summary>
public class ChargerZombieCombatController : RushingZombieCombatController
{
    protected override Vector3 RushDirection(Vector3 toPlayer) =>
        toPlayer.LengthSquared() > 1e-10f ? Vector3.Normalize(toPlayer) : Transform.Forward;

    protected override float RushSpeed(float rushTimer) => attackMoveSpeed;
}
