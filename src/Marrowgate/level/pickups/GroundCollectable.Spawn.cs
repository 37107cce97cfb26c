using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Placing pickups: each call makes one pickup at a point (under a parent when given), set up and launched as a
/// fresh appearance. Drops, chests, pads and payouts all place their pickups through these.
/// </summary>
public abstract partial class GroundCollectable
{
    /// <summary>A coin worth <paramref name="valuePer"/> of the currency; no coin for no currency.</summary>
    public static CollectableCurrency? SpawnCurrency(ScriptableCurrency? currency, double valuePer, Vector3 position, Transform? parent = null,
        string itemType = "", string itemID = "", ResourceFlowReason flowReason = ResourceFlowReason.Other, bool collectOnDrop = false)
    {
        if (currency is null) return null;
        var coin = Place(PickupTemplates.Coin(currency), position, parent);
        coin.ItemType = itemType;
        coin.ItemID = itemID;
        coin.FlowReason = flowReason;
        coin.IsIAPPickup = false;
        coin.OnObjectSpawn();
        coin.ValuePer = valuePer;
        coin.CollectOnDrop = collectOnDrop;
        return coin;
    }

    /// <summary>A weapon; with <paramref name="overrideWeaponLevel"/> −1 its level is rolled from <paramref name="seed"/>.</summary>
    public static CollectableWeapon SpawnWeapon(ScriptableWeapon weapon, int seed, int overrideWeaponLevel, int rarityOffset, Vector3 position,
        Transform? parent = null, bool isIAPDrop = false, bool collectOnDrop = false)
    {
        var pickup = Place(PickupTemplates.Weapon(), position, parent);
        pickup.Initialize(weapon, seed, overrideWeaponLevel, rarityOffset);
        return Appear(pickup, isIAPDrop, collectOnDrop);
    }

    public static CollectableArmor SpawnArmor(ScriptableArmor armor, int evolutionLevel, Vector3 position, Transform? parent = null,
        bool isIAPDrop = false, bool collectOnDrop = false)
    {
        var pickup = Place(PickupTemplates.Armor(), position, parent);
        pickup.Initialize(armor, evolutionLevel);
        return Appear(pickup, isIAPDrop, collectOnDrop);
    }

    public static CollectableCharm SpawnCharm(ScriptableCharm charm, Vector3 position, Transform? parent = null,
        bool isIAPDrop = false, bool collectOnDrop = false)
    {
        var pickup = Place(PickupTemplates.Charm(), position, parent);
        pickup.Initialize(charm);
        return Appear(pickup, isIAPDrop, collectOnDrop);
    }

    public static CollectableLoot SpawnLoot(ScriptableLoot loot, Vector3 position, Transform? parent = null,
        bool isIAPDrop = false, bool collectOnDrop = false, bool isQuestPickup = false)
    {
        var pickup = Place(PickupTemplates.Loot(), position, parent);
        pickup.Initialize(loot);
        pickup.IsQuestPickup = isQuestPickup;
        return Appear(pickup, isIAPDrop, collectOnDrop);
    }

    static T Place<T>(T template, Vector3 position, Transform? parent) where T : GroundCollectable =>
        GameObject.Instantiate(template, position, Quaternion.Identity, parent);

    static T Appear<T>(T pickup, bool isIAPDrop, bool collectOnDrop) where T : GroundCollectable
    {
        pickup.IsIAPPickup = isIAPDrop;
        pickup.OnObjectSpawn();
        pickup.CollectOnDrop = collectOnDrop;
        return pickup;
    }
}
