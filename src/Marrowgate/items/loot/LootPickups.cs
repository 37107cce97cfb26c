using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Where drops become pickups on the ground. Each function makes one pickup, set up as a fresh appearance, and
/// returns its object (none when it cannot be made). They are replaceable so rolls and drops can be tested
/// without the pickups themselves.
/// </summary>
public static class LootPickups
{
    /// <summary>A coin: currency, value per coin, position, parent, item type, item id, flow reason.</summary>
    public static Func<ScriptableCurrency, double, Vector3, Transform?, string, string, ResourceFlowReason, GameObject?> Coin = DefaultCoin;

    /// <summary>A weapon: weapon, seed, level override (−1 = roll), rarity offset, position, parent, offer drop.</summary>
    public static Func<ScriptableWeapon, int, int, int, Vector3, Transform?, bool, GameObject?> Weapon = DefaultWeapon;

    /// <summary>An armour piece: piece, evolution level, position, parent, offer drop.</summary>
    public static Func<ScriptableArmor, int, Vector3, Transform?, bool, GameObject?> Armor = DefaultArmor;

    /// <summary>A loot item: item, position, parent, offer drop.</summary>
    public static Func<ScriptableLoot, Vector3, Transform?, bool, GameObject?> Loot = DefaultLoot;

    /// <summary>A charm: charm, position, parent, offer drop.</summary>
    public static Func<ScriptableCharm, Vector3, Transform?, bool, GameObject?> Charm = DefaultCharm;

    /// <summary>Makes a pickup collect itself at once.</summary>
    public static Action<GameObject> CollectOnDrop = DefaultCollectOnDrop;

    /// <summary>Throws a pickup with a velocity change.</summary>
    public static Action<GameObject, Vector3> Launch = DefaultLaunch;

    /// <summary>A killed enemy's skull from the pool is thrown by the hit (a "Gameplay" "Drop" of progression).</summary>
    public static Action<GameObject, Vector3> LaunchSkull = DefaultLaunchSkull;

    /// <summary>The rare elite key of hard mode, worth 1, thrown up from the point.</summary>
    public static Action<ScriptableCurrency, Vector3> EliteKey = DefaultEliteKey;

    static GameObject? DefaultCoin(ScriptableCurrency currency, double valuePer, Vector3 position, Transform? parent, string itemType, string itemID,
        ResourceFlowReason reason) =>
        GroundCollectable.SpawnCurrency(currency, valuePer, position, parent, itemType, itemID, reason)?.GameObject;

    static GameObject? DefaultWeapon(ScriptableWeapon weapon, int seed, int level, int offset, Vector3 position, Transform? parent, bool isIAPDrop) =>
        GroundCollectable.SpawnWeapon(weapon, seed, level, offset, position, parent, isIAPDrop).GameObject;

    static GameObject? DefaultArmor(ScriptableArmor armor, int evolution, Vector3 position, Transform? parent, bool isIAPDrop) =>
        GroundCollectable.SpawnArmor(armor, evolution, position, parent, isIAPDrop).GameObject;

    static GameObject? DefaultLoot(ScriptableLoot loot, Vector3 position, Transform? parent, bool isIAPDrop) =>
        GroundCollectable.SpawnLoot(loot, position, parent, isIAPDrop).GameObject;

    static GameObject? DefaultCharm(ScriptableCharm charm, Vector3 position, Transform? parent, bool isIAPDrop) =>
        GroundCollectable.SpawnCharm(charm, position, parent, isIAPDrop).GameObject;

    static void DefaultCollectOnDrop(GameObject pickup)
    {
        if (pickup.GetComponent<GroundCollectable>() is { } collectable) collectable.CollectOnDrop = true;
    }

    static void DefaultLaunch(GameObject pickup, Vector3 velocityChange) =>
        pickup.GetComponent<Rigidbody>()?.AddForce(velocityChange, ForceMode.VelocityChange);

    static void DefaultLaunchSkull(GameObject skull, Vector3 velocity)
    {
        if (skull.GetComponent<CollectableSkull>() is not { } pickup) return;
        pickup.OnZombieLaunch(velocity);
        pickup.ItemType = "Gameplay";
        pickup.ItemID = "Drop";
        pickup.FlowReason = ResourceFlowReason.Progression;
    }

    static void DefaultEliteKey(ScriptableCurrency eliteKeys, Vector3 position)
    {
        if (GroundCollectable.SpawnCurrency(eliteKeys, 1, position, null, "Gameplay", "Drop", ResourceFlowReason.Progression) is not { } key) return;
        var v = RandomDirection();
        Launch(key.GameObject, new Vector3(v.X, MathF.Abs(v.Y) * 6f, v.Z));
    }

    /// <summary>A random unit vector of the global random source.</summary>
    public static Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3(Random.Shared.NextSingle() * 2 - 1, Random.Shared.NextSingle() * 2 - 1, Random.Shared.NextSingle() * 2 - 1);
            var length = v.Length();
            if (length is > 1e-4f and <= 1f) return v / length;
        }
    }

    public static void Reset()
    {
        Coin = DefaultCoin;
        Weapon = DefaultWeapon;
        Armor = DefaultArmor;
        Loot = DefaultLoot;
        Charm = DefaultCharm;
        CollectOnDrop = DefaultCollectOnDrop;
        Launch = DefaultLaunch;
        LaunchSkull = DefaultLaunchSkull;
        EliteKey = DefaultEliteKey;
    }
}
