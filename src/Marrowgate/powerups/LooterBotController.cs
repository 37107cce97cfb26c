/*
 * Chooses a pickup for the drone and leaves the flying to the base class by writing targetPoint
 * and goingToTarget before calling its Update. It listens to the chosen pickup's events, so the
 * target is dropped as soon as it is triggered or collected, and the next Update picks another.
 */
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>A drone that flies to the pickup lying farthest from the survivor, so the survivor walks less.</summary>
public sealed class LooterBotController : DroneBaseController
{
    public GroundCollectable? currentTarget;

    /// <summary>
    /// Kept in fields so that DropTarget removes the very delegates PickTarget added.
    /// </summary>
    Action<GroundCollectable, PlayerInteractionController>? onTriggered;
    Action<GroundCollectable>? onCollected;

    protected override void Awake()
    {
        onTriggered = (_, _) => DropTarget();
        onCollected = _ => DropTarget();
    }

    protected override void Update()
    {
        if (GameManager.Instance is { } level && player.IsLive())
        {
            if (!currentTarget.IsLive() || currentTarget!.IsBeingCollected || !currentTarget.GameObject.ActiveInHierarchy) PickTarget(level, player!);
            // Read again each frame, so a pickup that moves is followed.
            if (currentTarget.IsLive()) targetPoint = currentTarget!.Transform.Position;
        }
        base.Update();
    }

    void PickTarget(GameManager level, PlayerController survivor)
    {
        DropTarget();
        GroundCollectable? farthest = null;
        // Starts below zero so that a pickup exactly at the survivor's position, squared distance
        // 0, can still be chosen. On a tie the first one found stays.
        var best = -1f;
        var from = survivor.Transform.Position;
        foreach (var pickup in level.AllGroundCollectablesOnGround)
        {
            if (!pickup.IsLive() || !pickup.GameObject.ActiveInHierarchy) continue;
            var d = System.Numerics.Vector3.DistanceSquared(pickup.Transform.Position, from);
            if (d <= best) continue;
            best = d;
            farthest = pickup;
        }
        // With nothing to fetch, the base class goes back to hovering beside the survivor.
        goingToTarget = farthest is not null;
        if (farthest is null) return;
        currentTarget = farthest;
        farthest.OnPlayerTriggered += onTriggered;
        farthest.OnCollected += onCollected;
    }

    void DropTarget()
    {
        if (currentTarget is not null)
        {
            currentTarget.OnPlayerTriggered -= onTriggered;
            currentTarget.OnCollected -= onCollected;
        }
        currentTarget = null;
    }

    protected override void OnDestroy() => DropTarget();
}
