/*
 * Reacts to a collision only when the other body carries both player components and the survivor
 * is dashing, then scatters the live pieces and destroys the plank. BreakThis makes no dash check
 * itself, so a direct call always breaks it.
 */
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>A plank across a passage that breaks when the survivor dashes into it.</summary>
public sealed class BreakablePlank : Component, ICollisionEnterHandler
{
    public const float BlastRadius = 10f;
    public const float BlastLift = 1.5f;

    public Rigidbody[] breakableChildren = [];
    public float explosiveDamage = 25f;
    public AudioEmitter? breakSound;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider?.AttachedRigidbody?.GetComponent<PlayerMovementController>() is null) return;
        if (collision.Collider.AttachedRigidbody.GetComponent<PlayerController>() is not { } survivor || !ChestLinks.Current.IsDashing(survivor)) return;
        BreakThis(survivor.Transform.Position);
    }

    /// <summary>Every piece flies off from a point above the survivor, and the plank goes.</summary>
    public void BreakThis(Vector3 survivor)
    {
        var centre = survivor + new Vector3(0f, BlastLift, 0f);
        foreach (var piece in breakableChildren)
        {
            if (!piece.IsLive()) continue;
            piece.Transform.SetParent(null, true);
            piece.IsKinematic = false;
            // The lift is already in the centre, so the upward modifier is 0 and pieces below that
            // point are also pushed down. Speed falls evenly to 0 at 10 units: at 2 units, 25 * (1
            // - 2 / 10) = 20.
            piece.AddForce(BreakableBox.ExplosionVelocity(piece.Position, centre, explosiveDamage, BlastRadius, 0f), ForceMode.VelocityChange);
        }
        breakSound?.Play();
        GameObject.Destroy();
    }
}
