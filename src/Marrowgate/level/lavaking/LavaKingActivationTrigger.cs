/*
 * Holds a weapon block on the survivor from Start until the survivor's non-trigger collider
 * enters, then lifts it, starts the king's fight without awaiting it and destroys its own object.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>The arena's entrance: the survivor's weapons stay away until it walks in; then the lava king's fight starts, once.</summary>
public sealed class LavaKingActivationTrigger : Component, ITriggerEnterHandler
{
    public LavaKingController? king;

    /// <summary>
    /// Set only while the block from Start is held; clearing it on entry keeps OnDestroy, which
    /// follows, from removing it twice.
    /// </summary>
    PlayerWeaponManagementController? blocked;

    protected override void Start()
    {
        blocked = PlayerController.Instance?.PlayerWeaponManagementController;
        blocked?.AddWeaponBlocker(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || other.AttachedRigidbody?.GetComponent<PlayerController>() is not { } player) return;
        (blocked ?? player.PlayerWeaponManagementController)?.RemoveWeaponBlocker(this);
        blocked = null;
        if (king.IsLive()) _ = king!.DoCombatSequence();
        GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (blocked.IsLive()) blocked!.RemoveWeaponBlocker(this);
    }
}
