using System.Numerics;

namespace Marrowgate.Zombies;

/// <summary>
/// What the enemy base, its health and the registry ask of an enemy's movement state machine. The zombie state
/// machine answers it; enemies that move by their own logic (the goblin, the saucer) have none.
/// </summary>
public interface IEnemyStateMachine
{
    /// <summary>Scales every movement speed; the registry calls it once per enemy.</summary>
    void MultiplySpeedValue(double multiplier);

    /// <summary>The enemy stands still while at least one owner holds it.</summary>
    void AddMovementBlocker(object owner);

    void RemoveMovementBlocker(object owner);

    /// <summary>An idle or pathing enemy starts chasing; any other state is kept.</summary>
    void WakeToChase();
}

/// <summary>What the enemy's health asks of its animation: the flinch and the ragdoll at death.</summary>
public interface IEnemyAnimation
{
    void OnHit();

    /// <summary>On: the body goes limp and is released from the enemy, so it stays when the enemy's object is destroyed.</summary>
    void SetRagdollStatus(bool on);

    void AddRagdollForce(Vector3 point, Vector3 velocity);
}

/// <summary>The legs a push-back moves: an offset applied at once, kept on the walkable ground.</summary>
public interface IEnemyMover
{
    void Move(Vector3 offset);
}
