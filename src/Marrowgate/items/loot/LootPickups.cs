using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Where drops become pickups on the ground. Each function makes one pickup, set up as a fresh appearance, and
/// returns its object (none when it cannot be made). Nothing is made until the running game points them at the
/// ground pickups, so rolls and drops can be tested without the pickups themselves.
/// </summary>
public sealed class LootPickups
{
    /// <summary>The running game's links.</summary>
    public static LootPickups Current => HostState<LootPickups>.Current;

    /// <summary>A coin: currency, value per coin, position, parent, item type, item id, flow reason.</summary>
    public Func<ScriptableCurrency, double, Vector3, Transform?, string, string, ResourceFlowReason, GameObject?> Coin = NoCoin;

    /// <summary>A weapon: weapon, seed, level override (−1 = roll), rarity offset, position, parent, offer drop.</summary>
    public Func<ScriptableWeapon, int, int, int, Vector3, Transform?, bool, GameObject?> Weapon = NoWeapon;

    /// <summary>An armour piece: piece, evolution level, position, parent, offer drop.</summary>
    public Func<ScriptableArmor, int, Vector3, Transform?, bool, GameObject?> Armor = NoArmor;

    /// <summary>A loot item: item, position, parent, offer drop.</summary>
    public Func<ScriptableLoot, Vector3, Transform?, bool, GameObject?> Loot = NoLoot;

    /// <summary>A charm: charm, position, parent, offer drop.</summary>
    public Func<ScriptableCharm, Vector3, Transform?, bool, GameObject?> Charm = NoCharm;

    /// <summary>Makes a pickup collect itself at once.</summary>
    public Action<GameObject> CollectOnDrop = _ => { };

    /// <summary>Throws a pickup with a velocity change.</summary>
    public Action<GameObject, Vector3> Launch = DefaultLaunch;

    /// <summary>A killed enemy's skull from the pool is thrown by the hit (a "Gameplay" "Drop" of progression).</summary>
    public Action<GameObject, Vector3> LaunchSkull = (_, _) => { };

    /// <summary>The rare elite key of hard mode, worth 1, thrown up from the point.</summary>
    public Action<ScriptableCurrency, Vector3> EliteKey = (_, _) => { };

    static GameObject? NoCoin(ScriptableCurrency c, double v, Vector3 p, Transform? parent, string type, string id, ResourceFlowReason reason) => null;
    static GameObject? NoWeapon(ScriptableWeapon w, int seed, int level, int offset, Vector3 p, Transform? parent, bool iap) => null;
    static GameObject? NoArmor(ScriptableArmor a, int evolution, Vector3 p, Transform? parent, bool iap) => null;
    static GameObject? NoLoot(ScriptableLoot l, Vector3 p, Transform? parent, bool iap) => null;
    static GameObject? NoCharm(ScriptableCharm c, Vector3 p, Transform? parent, bool iap) => null;

    static void DefaultLaunch(GameObject pickup, Vector3 velocityChange) =>
        pickup.GetComponent<Rigidbody>()?.AddForce(velocityChange, ForceMode.VelocityChange);

    /// <summary>A random unit vector of the global random source.</summary>
    public static Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3(GameRandom.Source.NextSingle() * 2 - 1, GameRandom.Source.NextSingle() * 2 - 1, GameRandom.Source.NextSingle() * 2 - 1);
            var length = v.Length();
            if (length is > 1e-4f and <= 1f) return v / length;
        }
    }
}
