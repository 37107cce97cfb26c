using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Cameras;

/// <summary>
/// A candidate view for the <see cref="CameraBrain"/>: the enabled one with the highest <see cref="Priority"/> is
/// live (on a tie, the one enabled last). It follows a target at an offset and turns to look at another, each with
/// damping, and moves its own transform to the result.
/// </summary>
public sealed class VirtualCamera : Component
{
    bool snap = true;
    internal long EnabledOrder;

    public int Priority { get; set; } = 10;

    /// <summary>Followed at <see cref="FollowOffset"/> (world axes); without it the camera stays where it is.</summary>
    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -8f);
    /// <summary>Seconds per world axis to cover most (99 %) of the way to the followed point; 0 is rigid.</summary>
    public Vector3 FollowDamping { get; set; } = Vector3.One;

    /// <summary>Looked at (its position plus <see cref="LookAtOffset"/>); without it the rotation is left alone.</summary>
    public Transform? LookAt { get; set; }
    public Vector3 LookAtOffset { get; set; }
    /// <summary>Seconds to cover most (99 %) of a turn toward the target; 0 turns at once.</summary>
    public float LookAtDamping { get; set; } = 0.5f;

    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// How far (world units, on the ground plane) the view runs ahead of the followed target's heading, so more of
    /// what it walks into is seen than of what it leaves; 0 keeps the target where the offsets put it.
    /// </summary>
    public float HeadingLead { get; set; }
    /// <summary>Seconds the lead takes to swing most of the way to a new heading.</summary>
    public float HeadingLeadDamping { get; set; } = 0.6f;
    /// <summary>The heading the lead starts on, before the target has moved.</summary>
    public Vector3 InitialHeading { get; set; } = Vector3.UnitZ;

    /// <summary>The ground-plane shift the heading lead adds to the followed and the looked-at point after the last update.</summary>
    public Vector3 Lead => lead;

    /// <summary>Below this ground speed (units per second) the target counts as standing, and the lead holds its heading.</summary>
    const float MovingSpeed = 0.5f;

    Vector3 lead, lastTargetPosition;

    /// <summary>The view this camera offers after the last update.</summary>
    public CameraState State => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Whether a brain currently shows this camera (blending into it included).</summary>
    public bool IsLive { get; internal set; }

    protected internal override void OnEnable()
    {
        snap = true;
        GameHost.Current.GetSystem<CameraSystem>().Register(this);
    }

    protected internal override void OnDisable()
    {
        IsLive = false;
        GameHost.CurrentOrNull?.FindSystem<CameraSystem>()?.Unregister(this);
    }

    internal void UpdateState(float deltaTime)
    {
        if (Follow.IsLive()) StepLead(Follow!.Position, deltaTime);
        if (Follow.IsLive())
        {
            var wanted = Follow!.Position + FollowOffset + lead;
            var current = Transform.Position;
            Transform.Position = snap ? wanted : new Vector3(
                Damp(current.X, wanted.X, FollowDamping.X, deltaTime),
                Damp(current.Y, wanted.Y, FollowDamping.Y, deltaTime),
                Damp(current.Z, wanted.Z, FollowDamping.Z, deltaTime));
        }
        if (LookAt.IsLive())
        {
            var direction = LookAt!.Position + LookAtOffset + lead - Transform.Position;
            if (direction.LengthSquared() > 1e-8f)
            {
                var wanted = MathX.LookRotation(direction, Vector3.UnitY);
                Transform.Rotation = snap ? wanted : Quaternion.Slerp(Transform.Rotation, wanted, DampShare(LookAtDamping, deltaTime));
            }
        }
        snap = false;
    }

    void StepLead(Vector3 target, float deltaTime)
    {
        if (snap)
        {
            lead = HeadingLead * Flat(InitialHeading);
            lastTargetPosition = target;
            return;
        }
        var moved = target - lastTargetPosition;
        moved.Y = 0f;
        lastTargetPosition = target;
        if (deltaTime <= 0f || moved.Length() < MovingSpeed * deltaTime) return;
        var wanted = HeadingLead * Vector3.Normalize(moved);
        lead += (wanted - lead) * DampShare(HeadingLeadDamping, deltaTime);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    static float Damp(float current, float wanted, float seconds, float dt) => current + (wanted - current) * DampShare(seconds, dt);

    /// <summary>The share of the remaining way covered in one step, so that <paramref name="seconds"/> cover 99 %.</summary>
    internal static float DampShare(float seconds, float dt) => seconds <= 0f ? 1f : 1f - MathF.Exp(-4.6051702f * dt / seconds);
}
