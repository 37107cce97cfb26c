using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Player;

/// <summary>
/// The physics questions of combat: line of sight, what a bullet's step touched, and the enemies between the
/// muzzle and the player. Answers come from the scene's physics.
/// </summary>
public sealed class CombatPhysics
{
    /// <summary>The running game's physics questions.</summary>
    public static CombatPhysics Current => HostState<CombatPhysics>.Current;

    public const int GroundLayer = LevelLayers.Ground;
    public const int EnemyLayer = LevelLayers.Enemies;
    public const int PickupLayer = LevelLayers.Pickups;
    public const int IgnorePlayerSensorsLayer = LevelLayers.AwayFromPlayerSensors;
    public const int SightWallLayer = LevelLayers.Walls;
    public const int DashLayer = LevelLayers.DashingPlayer;
    public const int LineOfSightMask = 65544;
    public const int SightWallMask = 65536;
    public const int EnemyMask = 1 << EnemyLayer;

    /// <summary>The survivor's own body.</summary>
    public const int PlayerLayer = 9;

    /// <summary>The survivor's range volume: it meets enemies, never pickups.</summary>
    public const int RangeSensorLayer = 10;

    /// <summary>The survivor's loot sphere: it meets pickups, never enemies (the pickups keep it so).</summary>
    public const int LootSensorLayer = 12;

    /// <summary>What a player's bullet can touch: everything but the player, its sensors' leftovers and pickups.</summary>
    public const int PlayerBulletMask = ~((1 << PlayerLayer) | (1 << DashLayer) | (1 << IgnorePlayerSensorsLayer) | (1 << PickupLayer));

    /// <summary>What an enemy's bullet can touch: everything but bodies kept away and pickups.</summary>
    public const int EnemyBulletMask = ~((1 << IgnorePlayerSensorsLayer) | (1 << PickupLayer));

    /// <summary>True when something on the mask lies on the segment (triggers ignored).</summary>
    public Func<Vector3, Vector3, int, bool> Blocked = DefaultBlocked;

    /// <summary>Objects whose colliders a moving projectile touched between two points, nearest first, with their trigger flag.</summary>
    public Func<Vector3, Vector3, bool, IEnumerable<(GameObject, bool)>> Sweep = DefaultSweep;

    /// <summary>Enemy-layer objects on the segment (triggers ignored), nearest first.</summary>
    public Func<Vector3, Vector3, IEnumerable<GameObject>> EnemiesBetween = DefaultEnemiesBetween;

    static bool DefaultBlocked(Vector3 from, Vector3 to, int mask)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-5f && Physics.Raycast(from, d / length, length, mask, QueryTriggerInteraction.Ignore);
    }

    static IEnumerable<(GameObject, bool)> DefaultSweep(Vector3 from, Vector3 to, bool hitsPlayer)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= 1e-5f) return Array.Empty<(GameObject, bool)>();
        var hits = Physics.RaycastAll(from, d / length, length, hitsPlayer ? EnemyBulletMask : PlayerBulletMask, QueryTriggerInteraction.Ignore);
        return hits.Where(h => h.Collider is not null)
            .Select(h => (h.Rigidbody?.GameObject ?? h.Collider!.GameObject, h.Collider!.IsTrigger))
            .ToArray();
    }

    static IEnumerable<GameObject> DefaultEnemiesBetween(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= 1e-5f) return Array.Empty<GameObject>();
        // A ray does not report a body it starts in, and an enemy pressed against the survivor has the muzzle
        // inside it: the segment is cast from both ends.
        var forth = Physics.RaycastAll(from, d / length, length, EnemyMask, QueryTriggerInteraction.Ignore)
            .Where(h => h.Collider is not null)
            .Select(h => (Object: h.Rigidbody?.GameObject ?? h.Collider!.GameObject, Distance: h.Distance));
        var back = Physics.RaycastAll(to, -d / length, length, EnemyMask, QueryTriggerInteraction.Ignore)
            .Where(h => h.Collider is not null)
            .Select(h => (Object: h.Rigidbody?.GameObject ?? h.Collider!.GameObject, Distance: length - h.Distance));
        return forth.Concat(back)
            .GroupBy(h => h.Object)
            .Select(g => (Object: g.Key, Distance: g.Min(h => h.Distance)))
            .OrderBy(h => h.Distance)
            .Select(h => h.Object)
            .ToArray();
    }

    /// <summary>Keeps the range volume to enemies (the pickups keep the loot sphere to pickups); called once per game.</summary>
    public static void ConfigureSensors()
    {
        Physics.IgnoreLayerCollision(RangeSensorLayer, PickupLayer);
        Physics.IgnoreLayerCollision(RangeSensorLayer, IgnorePlayerSensorsLayer);
        GeneralGameplay.PickupPhysics.Configure();
    }
}
