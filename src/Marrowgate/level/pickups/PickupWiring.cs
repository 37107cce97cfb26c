/*
 * Fills the link slots of LootPickups.Current with calls into GroundCollectable, so that code
 * asking for a drop gets a ground pickup without naming its class. Connect sets the collision
 * layers first and has to run before the first drop that relies on these links. The spawn links
 * hand back the new pickup's GameObject, while the others change or launch a pickup.
 */
using System.Numerics;

namespace Marrowgate.GeneralGameplay;

/// <summary>Points the loot tables' and the enemies' pickup links at the ground pickups and sets their collision layers.</summary>
public static class PickupWiring
{
    public static void Connect()
    {
        PickupPhysics.Configure();
        // A null from SpawnCurrency is passed on, so a caller of this link must expect no object.
        LootPickups.Current.Coin = (currency, valuePer, position, parent, itemType, itemID, reason) =>
            GroundCollectable.SpawnCurrency(currency, valuePer, position, parent, itemType, itemID, reason)?.GameObject;
        LootPickups.Current.Weapon = (weapon, seed, level, rarityOffset, position, parent, isOffer) =>
            GroundCollectable.SpawnWeapon(weapon, seed, level, rarityOffset, position, parent, isOffer).GameObject;
        LootPickups.Current.Armor = (armor, evolution, position, parent, isOffer) =>
            GroundCollectable.SpawnArmor(armor, evolution, position, parent, isOffer).GameObject;
        LootPickups.Current.Loot = (loot, position, parent, isOffer) => GroundCollectable.SpawnLoot(loot, position, parent, isOffer).GameObject;
        LootPickups.Current.Charm = (charm, position, parent, isOffer) => GroundCollectable.SpawnCharm(charm, position, parent, isOffer).GameObject;
        LootPickups.Current.CollectOnDrop = pickup =>
        {
            if (pickup.GetComponent<GroundCollectable>() is { } collectable) collectable.CollectOnDrop = true;
        };
        LootPickups.Current.LaunchSkull = (skull, velocity) =>
        {
            // An object without a CollectableSkull is neither launched nor labelled.
            if (skull.GetComponent<CollectableSkull>() is not { } pickup) return;
            pickup.OnZombieLaunch(velocity);
            pickup.ItemType = "Gameplay";
            pickup.ItemID = "Drop";
            pickup.FlowReason = ResourceFlowReason.Progression;
        };
        LootPickups.Current.EliteKey = (currency, position) =>
        {
            if (GroundCollectable.SpawnCurrency(currency, 1, position, null, "Gameplay", "Drop", ResourceFlowReason.Progression) is not { } key) return;
            var v = LootPickups.RandomDirection();
            // Taking the absolute Y keeps the key from being launched downwards: a direction of
            // (0.6, -0.8, 0) becomes a velocity of (0.6, 4.8, 0).
            LootPickups.Current.Launch(key.GameObject, new Vector3(v.X, MathF.Abs(v.Y) * 6f, v.Z));
        };
    }
}
