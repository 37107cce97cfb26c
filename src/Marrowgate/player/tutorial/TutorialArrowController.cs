using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

/// <summary>
/// A ground arrow beside the survivor: it stays within a radius of the survivor on the side of its target, and its
/// pointing child drops onto the target once the arrow is close to it.
/// </summary>
public sealed class TutorialArrowController : Component
{
    /// <summary>Below this flat distance to the target the pointing child hovers over the target.</summary>
    public const float HoverDistance = 3f;

    public Transform? pointTransform;
    public Transform? playerVehicleTransform;
    public float distanceFromPlayer = 1.6f;
    public float targetAboveY = 1.2f;
    public float minYPosition = float.NegativeInfinity;
    public Vector3 offset;

    public Transform? Target { get; private set; }

    public void SetTarget(Transform? target, Vector3? offset = null, float minYPosition = float.NegativeInfinity)
    {
        if (!GameObject.IsAlive) return;
        Target = target;
        this.minYPosition = minYPosition;
        this.offset = offset ?? Vector3.Zero;
        if (target is not null)
        {
            var (goal, rotation, _) = Goal();
            Transform.SetPositionAndRotation(goal, rotation);
        }
        GameObject.SetActive(target is not null);
    }

    /// <summary>Where the arrow wants to be, how it wants to face, and its flat distance to the target point.</summary>
    (Vector3 Position, Quaternion Rotation, float Distance) Goal()
    {
        var t = Target!.Position + offset;
        var a = Transform.Position;
        var d = new Vector3(t.X - a.X, 0f, t.Z - a.Z);
        var length = d.Length();
        var c = length <= distanceFromPlayer || length < 1e-6f ? d : d / length * distanceFromPlayer;
        var p = playerVehicleTransform?.Position ?? a;
        var goal = new Vector3(p.X + c.X, MathF.Max(p.Y, minYPosition), p.Z + c.Z);
        var rotation = length < 1e-6f ? Transform.Rotation : MathX.LookRotation(d / length, Vector3.UnitY);
        return (goal, rotation, length);
    }

    protected override void LateUpdate()
    {
        if (Target is null || !Target.GameObject.IsAlive) return;
        var dt = Time.DeltaTime;
        var (goal, rotation, distance) = Goal();
        Transform.SetPositionAndRotation(
            Vector3.Lerp(Transform.Position, goal, Math.Clamp(14f * dt, 0f, 1f)),
            Quaternion.Slerp(Transform.Rotation, rotation, MathF.Min(8f * dt, 1f)));
        if (pointTransform is null) return;
        var move = Math.Clamp(8f * dt, 0f, 1f);
        var turn = MathF.Min(8f * dt, 1f);
        if (distance < HoverDistance)
        {
            var hover = Target.Position + offset + Vector3.UnitY * targetAboveY;
            pointTransform.SetPositionAndRotation(
                Vector3.Lerp(pointTransform.Position, hover, move),
                Quaternion.Slerp(pointTransform.Rotation, MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ), turn));
            return;
        }
        pointTransform.LocalPosition = Vector3.Lerp(pointTransform.LocalPosition, Vector3.Zero, move);
        pointTransform.LocalRotation = Quaternion.Slerp(pointTransform.LocalRotation, Quaternion.Identity, turn);
    }
}
