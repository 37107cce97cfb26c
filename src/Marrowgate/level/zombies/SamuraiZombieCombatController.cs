/*
 * Supplies the base rush with a flattened direction, a speed built up from zero, and a downward
 * correction when the ground lies below the feet.
 */
using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>Rushes level with the ground, gathering speed as the rush goes on, and keeps its feet on the ground.</summary>
public class SamuraiZombieCombatController : RushingZombieCombatController
{
    const int GroundMask = 1 << 3;

    float speed;
    public bool isSpinAttacking;

    protected override Vector3 RushDirection(Vector3 toPlayer)
    {
        speed = 0f;
        var unit = toPlayer.LengthSquared() > 1e-10f ? Vector3.Normalize(toPlayer) : Transform.Forward;
        return unit with { Y = 0f };
    }

    protected override float RushSpeed(float rushTimer)
    {
        // The allowed gain is per physics step and grows with time: with a 4 s rush, up to 0.25 at
        // 1 s and 0.5 at 2 s.
        speed = MathX.MoveTowards(speed, attackMoveSpeed, rushTimer / totalAttackTimer);
        return speed;
    }

    protected override Vector3 StepCorrection()
    {
        var from = Transform.Position + Vector3.UnitY * 10f;
        // Cast from 10 above over 15, the ray finds ground down to 5 below the feet.
        if (Engine.Physics.Physics.Raycast(from, -Vector3.UnitY, out var hit, 15f, GroundMask) && Transform.Position.Y - hit.Point.Y > 0.1f)
            return Engine.Physics.Physics.Gravity;
        return Vector3.Zero;
    }
}
