using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>Anything on the ground that reacts to the player's sensors (pickups).</summary>
public interface IPlayerInteractable
{
    void OnPlayerEnteredZone(PlayerInteractionController interaction);
    void OnPlayerExitZone(PlayerInteractionController interaction);
}

/// <summary>
/// The player's contact sensor: enemies entering or leaving the player's trigger volumes join or leave the
/// targeting list, pickups hear about the player, and the loot sphere takes the armour's loot range.
/// </summary>
public class PlayerInteractionController : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public Transform? CollectionTargetTransform;
    public PlayerTargetingController? targetingController;
    public SphereCollider? lootCollectionSphere;

    protected override void Start()
    {
        targetingController ??= GetComponent<PlayerTargetingController>();
        if (lootCollectionSphere is not null)
            lootCollectionSphere.Radius = (float)GameLinks.Current.ArmorStat(ArmorStat.Stat.LootRange, lootCollectionSphere.Radius);
    }

    public void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (targetingController.IsLive() && !other.IsTrigger && body?.GetComponent<ITargetableEnemy>() is { } enemy)
            targetingController!.AddTarget(enemy);
        body?.GetComponent<IPlayerInteractable>()?.OnPlayerEnteredZone(this);
    }

    public void OnTriggerExit(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (targetingController.IsLive() && !other.IsTrigger && body?.GetComponent<ITargetableEnemy>() is { } enemy)
            targetingController!.RemoveTarget(enemy);
        body?.GetComponent<IPlayerInteractable>()?.OnPlayerExitZone(this);
    }
}
