/*
 * Moves the platform one step per FixedUpdate towards the current navigation point, through the
 * rigidbody if there is one and otherwise through the transform. Points are world positions, and
 * with fewer than two the platform stays put. A survivor in the zone is handed the same
 * displacement.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A platform that travels a loop of points, pausing at each, and carries the survivor standing on it by exactly
/// its own displacement every physics step.
/// </summary>
public class MovingPlatformController : WorldGroundPlayerTrigger
{
    public const float ArrivedDistance = 0.05f;

    public List<Vector3> AllNavigationPoints { get; set; } = new();
    public float movementSpeed = 1f;
    public float delayStop;
    public Rigidbody? rb;
    public float currentStop;
    public int movementOn;

    protected override void Start()
    {
        base.Start();
        isMovingTrigger = true;
        doExpandBounds = false;
        rb ??= GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (AllNavigationPoints.Count < 2) return;
        var step = Time.FixedDeltaTime;
        if (currentStop > 0f)
        {
            // No movement happens during a pause, so the survivor is not carried either.
            currentStop -= step;
            return;
        }
        var from = rb is not null ? rb.Position : Transform.Position;
        // The counter only grows and the remainder closes the loop: with three points, a
        // movementOn of 3 leads back to point 0.
        var target = AllNavigationPoints[movementOn % AllNavigationPoints.Count];
        var next = MathX.MoveTowards(from, target, movementSpeed * step);
        if (rb is not null) rb.MovePosition(next);
        else Transform.Position = next;
        if (Vector3.Distance(next, target) <= ArrivedDistance)
        {
            movementOn += 1;
            currentStop = delayStop;
        }
        if (PlayerInZone && player is not null) player.PlayerMovementController?.AddMovement(next - from);
    }

    /// <summary>
    /// Left empty because carrying needs only PlayerInZone; BreakablePlatformController overrides
    /// the other two.
    /// </summary>
    protected override void PlayerEnterTrigger() { }

    protected override void PlayerExitTrigger() { }

    protected override void PlayerInZoneTrigger() { }
}
