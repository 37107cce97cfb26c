/*
 * Moves the survivor between two linked portals. Each portal's LateUpdate measures the distance to
 * the survivor and calls GetPlayer when a transfer is due. GetPlayer runs on the sending portal
 * but drives both: it blocks the survivor's movement and weapons, makes them invincible, waits,
 * places them at the partner, lifts the blocks and pushes enemies away. The isAnimating and
 * waitingForLeave flags are set on both portals, so neither starts a second transfer during the
 * first or right after arrival.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// One of a pair of portals: walking within its ring carries the survivor to the partner, which pushes the enemies
/// around it away on arrival. The partner does not send the survivor back until it has left the ring or stepped
/// deep into it.
/// </summary>
public sealed class PortalController : Component
{
    public const string AuraActiveParameter = "Aura Active";
    public const string OpenParameter = "Open";
    public const float TransferSeconds = 1f;
    public const float ArrivalSeconds = 0.5f;
    public const float PushRadius = 4f;
    public const float PushSpeed = 5f;

    public Vector3 PopOutPosition = new(0f, 0f, 2f);
    public float offsetPlayer = 2.4f;
    public Animator? anim;
    public PortalController? otherPortal;

    bool isAnimating;
    bool waitingForLeave;
    float retriggerSafeDistance;
    /// <summary>
    /// Counts arrivals at this portal, so that a delayed close can tell whether a newer arrival has
    /// taken over.
    /// </summary>
    int transfers;

    public PortalController? OtherPortal => otherPortal;
    public bool IsAnimating => isAnimating;
    public bool WaitingForLeave => waitingForLeave;
    public float RetriggerSafeDistance => retriggerSafeDistance;

    protected override void Start()
    {
        anim?.SetBool(AuraActiveParameter, true);
        // With the default offset of 2.4 this is 1.8. The default pop-out point lies 2 units from
        // the portal, between the two distances, so an arriving survivor who stands still is not
        // sent back.
        retriggerSafeDistance = offsetPlayer * 0.75f;
    }

    public void OpenThis() => anim?.SetBool(OpenParameter, true);
    public void CloseThis() => anim?.SetBool(OpenParameter, false);

    protected override void LateUpdate()
    {
        if (isAnimating || PlayerController.Instance is not { } player) return;
        var d = Vector3.Distance(player.Transform.Position, Transform.Position);
        // Leaving the ring rearms the portal.
        if (d > offsetPlayer)
        {
            waitingForLeave = false;
            return;
        }
        if (waitingForLeave)
        {
            // Between the safe distance and the ring's edge the portal keeps waiting; going deeper
            // counts as a wish to travel again.
            if (d > retriggerSafeDistance) return;
            waitingForLeave = false;
        }
        GetPlayer();
    }

    public async void GetPlayer()
    {
        if (waitingForLeave || PlayerController.Instance is not { } player || !otherPortal.IsLive()) return;
        var partner = otherPortal!;
        OpenThis();
        var movement = player.PlayerMovementController;
        var health = player.PlayerHealthController;
        var weapons = player.PlayerWeaponManagementController;
        // The blockers are registered under this portal, so the removals below must pass the same
        // object.
        movement?.AddMovementBlocker(this, false);
        health?.AddInvincibilityBlocker(this, true);
        weapons?.AddWeaponBlocker(this);
        var body = movement?.rb;
        // Kinematic while the survivor is held and moved, so physics does not shift the body;
        // released only after the arrival position is set.
        if (body.IsLive()) body!.IsKinematic = true;

        var flat = player.Transform.Position - Transform.Position;
        flat.Y = 0f;
        var away = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Stands the survivor on the ring's edge at the portal's height, on the side they came
        // from, then turns them to face it.
        player.Transform.Position = Transform.Position + away * offsetPlayer;
        player.Transform.LookAt(new Vector3(Transform.Position.X, player.Transform.Position.Y, Transform.Position.Z));
        // Both flags are set before the first wait, so no later LateUpdate can begin another
        // transfer in between.
        SetBoth(animating: true);
        waitingForLeave = partner.waitingForLeave = true;

        await Wait.Seconds(TransferSeconds, this);
        await Wait.NextFrame(this);
        CloseThis();
        if (partner.IsLive() && player.IsLive())
        {
            partner.OpenThis();
            var arrival = partner.Transform.Position + partner.PopOutPosition;
            if (body.IsLive()) body!.Position = arrival;
            // Body and transform are given the same point, so the two do not disagree about where
            // the survivor is.
            player.Transform.Position = arrival;
            var heading = new Vector3(partner.PopOutPosition.X, 0f, partner.PopOutPosition.Z);
            if (heading.LengthSquared() > 1e-8f) player.Transform.Forward = heading;
            if (body.IsLive()) body!.IsKinematic = false;
            await Wait.Seconds(ArrivalSeconds, this);
            movement?.RemoveMovementBlocker(this);
            health?.RemoveInvincibilityBlocker(this);
            weapons?.RemoveWeaponBlocker(this);
            if (partner.IsLive()) PushAway(partner.Transform.Position);
        }
        SetBoth(animating: false);
        if (!partner.IsLive()) return;
        // If this arrival is number 1 and another comes during the wait, the count becomes 2; this
        // close is then skipped and left to the later one.
        var mark = ++partner.transfers;
        await Wait.Seconds(TransferSeconds, this);
        if (partner.IsLive() && !partner.isAnimating && partner.transfers == mark) partner.CloseThis();
    }

    void SetBoth(bool animating)
    {
        isAnimating = animating;
        if (otherPortal.IsLive()) otherPortal!.isAnimating = animating;
    }

    /// <summary>Regular enemies around the arrival point are pushed outward.</summary>
    static void PushAway(Vector3 centre)
    {
        if (ZombieManager.Instance is not { } zombies) return;
        // The list is a snapshot, so the loop does not depend on the manager's collection while
        // enemies are pushed.
        foreach (var enemy in zombies.GetZombiesInRadius(centre, PushRadius, false).ToList())
            if (enemy is ZombieController { HealthController: { } health })
                health.PushThis(PushVelocity(enemy.Transform.Position, centre));
    }

    public static Vector3 PushVelocity(Vector3 enemy, Vector3 centre)
    {
        var flat = enemy - centre;
        flat.Y = 0f;
        // Height is ignored: an enemy at offset (3, 1, 4) gets (3, 0, 4), which is speed 5. One
        // exactly at the centre has no outward direction and gets zero.
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) * PushSpeed : Vector3.Zero;
    }
}
