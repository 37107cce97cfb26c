/*
 * Runs the ordinary chest opening, then throws the chest's pieces outward and destroys the chest.
 * Each live piece gets a push that weakens with distance from a slightly randomised centre, plus a
 * random spin. The push formula keeps no state and also serves BreakablePlank.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>A chest that bursts into pieces when opened.</summary>
public sealed class BreakableBox : OpenableChest
{
    public Rigidbody[] allBrokenObjects = [];
    public Transform? explodePosition;
    public float explodeForce = 5f;
    public float upwardsMultiplier = 1f;
    public float explodeRadius = 1.5f;
    public Vector2 randomTorqueRange = new(1f, 4f);
    public Vector2 randomExplodePosition = new(0f, 0.3f);

    public override void TriggerThis()
    {
        base.TriggerThis();
        var centre = explodePosition.IsLive() ? explodePosition!.Position : Transform.Position;
        foreach (var piece in allBrokenObjects)
        {
            if (!piece.IsLive()) continue;
            // Detached first, because a piece still parented here would be destroyed along with
            // the chest below.
            piece.Transform.SetParent(null, true);
            piece.IsKinematic = false;
            var from = centre + RandomUnit() * Uniform(randomExplodePosition);
            piece.AddForce(ExplosionVelocity(piece.Position, from, explodeForce, explodeRadius, upwardsMultiplier), ForceMode.VelocityChange);
            piece.AddTorque(RandomUnit() * Uniform(randomTorqueRange), ForceMode.VelocityChange);
        }
        // Goes at once, not waiting for the closing that the base call began.
        GameObject.Destroy();
    }

    /// <summary>The velocity an explosion gives a body: away from the centre, weaker with distance, lifted by the upward modifier.</summary>
    public static Vector3 ExplosionVelocity(Vector3 body, Vector3 centre, float force, float radius, float upwards)
    {
        // Lowering the centre tilts the push upward. With force 5, radius 1.5 and modifier 1, a
        // body at the centre is 1 from the lowered point and gets 5 * (1 - 1 / 2.5) = 3, straight
        // up.
        var from = centre - new Vector3(0f, upwards, 0f);
        var away = body - from;
        var distance = away.Length();
        if (distance > radius + upwards || radius <= 0f) return Vector3.Zero;
        var direction = distance > 1e-5f ? away / distance : Vector3.UnitY;
        return direction * force * (1f - MathF.Min(distance / (radius + upwards), 1f));
    }

    static float Uniform(Vector2 range) => range.X + GameRandom.NextSingle() * (range.Y - range.X);

    internal static Vector3 RandomUnit()
    {
        var v = new Vector3(GameRandom.NextSingle() * 2f - 1f, GameRandom.NextSingle() * 2f - 1f, GameRandom.NextSingle() * 2f - 1f);
        // A near-zero draw has no usable direction, so up replaces it.
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;
    }
}
