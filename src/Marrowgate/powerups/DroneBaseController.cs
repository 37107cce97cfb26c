/*
 * Steers the drone in two steps: the physics step samples the ground below and stores a flight
 * height in currentY, and the frame step picks a goal, eases toward it at that height, turns and
 * feeds the animator. The goal is targetPoint while goingToTarget is set, otherwise a point on a
 * ring around the survivor. Subclasses steer by writing those two fields before calling the base
 * Update.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>A flying helper hovering over the ground beside the survivor, or flying to a point it was sent to.</summary>
public abstract class DroneBaseController : Component
{
    public const int GroundMask = 1 << 3;
    public const float CastHeight = 25f;

    public Animator? anim;
    public float groundDistance = 5f;
    public float radiusCheck = 2.5f;
    public float targetDistancePlayer = 5f;
    public float rotationSlerp = 2f;
    public float movementSpeed = 8f;
    public float rotationSpeed = 8f;
    public float rotationDiv = 8f;
    public float speedAnimationDiv = 8f;
    public int flyRightHash = Animator.StringToHash("Right");
    public int flyForwardHash = Animator.StringToHash("Forward");
    public Vector3 targetPoint;
    public bool goingToTarget;
    public float currentY;
    public PlayerController? player;

    /// <summary>
    /// Starts from the drone's own height, so it doesn't sink toward zero before the first cast
    /// finds ground.
    /// </summary>
    protected override void Start() => currentY = Transform.Position.Y;

    protected override void FixedUpdate()
    {
        var from = Transform.Position + new Vector3(0f, CastHeight, 0f);
        // The cast starts 25 above the drone so that rising ground is still hit from above.
        // Without a hit, currentY keeps its last value.
        if (Physics.SphereCast(from, radiusCheck, -Vector3.UnitY, out var hit, float.PositiveInfinity, GroundMask, QueryTriggerInteraction.Ignore))
            currentY = hit.Point.Y + groundDistance;
    }

    protected override void Update()
    {
        var position = Transform.Position;
        Vector3 goal, look;
        if (goingToTarget)
        {
            goal = targetPoint;
            look = targetPoint - position;
        }
        else
        {
            if (!player.IsLive())
            {
                player = PlayerController.Instance;
                return;
            }
            var p = player!.Transform.Position;
            var side = new Vector3(position.X - p.X, 0f, position.Z - p.Z);
            // Keeps the drone on the side where it already is. Directly above the survivor there
            // is no side, and normalizing a zero vector would give NaN, so the X axis stands in.
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
            goal = p + side * targetDistancePlayer;
            look = p - position;
        }
        var dt = Time.DeltaTime;
        // Only X and Z of the goal count, so a destination's own height is ignored. At 0.02 s a
        // frame this covers 8 * 0.02 = 16% of the gap.
        Transform.Position = Vector3.Lerp(position, new Vector3(goal.X, currentY, goal.Z), Math.Clamp(movementSpeed * dt, 0f, 1f));
        look.Y = 0f;
        if (look.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY), Math.Clamp(rotationSlerp * dt, 0f, 1f));
        var offset = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
        // The remaining flat offset, turned into the drone's local axes, drives the lean: a goal 4
        // ahead gives Forward 4 / 8 = 0.5, and beyond 8 the length is held at 1.
        var v = Vector3.Transform(offset, Quaternion.Inverse(Transform.Rotation)) / speedAnimationDiv;
        if (v.Length() > 1f) v = Vector3.Normalize(v);
        anim?.SetFloat(flyRightHash, v.X);
        anim?.SetFloat(flyForwardHash, v.Z);
    }

    /// <summary>
    /// Nothing in this class clears goingToTarget again, so the drone stays at the destination
    /// until other code resets the flag.
    /// </summary>
    public virtual void SetDestination(Vector3 destination)
    {
        targetPoint = destination;
        goingToTarget = true;
    }
}
