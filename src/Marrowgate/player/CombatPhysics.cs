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

    /// <summary>
    /// Objects whose colliders a moving projectile touched between two points, nearest first, with their trigger
    /// flag, into the caller's list (cleared first).
    /// </summary>
    public Action<Vector3, Vector3, bool, List<(GameObject Object, bool IsTrigger)>> Sweep = DefaultSweep;

    /// <summary>Enemy-layer objects on the segment (triggers ignored), nearest first, into the caller's list (cleared first).</summary>
    public Action<Vector3, Vector3, List<GameObject>> EnemiesBetween = DefaultEnemiesBetween;

    // The physics answers land here before they are read into the caller's list; neither default calls out while
    // it holds them, so one set serves every query of the game. Each has room for a shot along a crowd.
    readonly List<RaycastHit> hits = new(64);
    readonly List<(GameObject Object, float Distance)> nearest = new(64);

    static bool DefaultBlocked(Vector3 from, Vector3 to, int mask)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-5f && Physics.Raycast(from, d / length, length, mask, QueryTriggerInteraction.Ignore);
    }

    static void DefaultSweep(Vector3 from, Vector3 to, bool hitsPlayer, List<(GameObject Object, bool IsTrigger)> into)
    {
        into.Clear();
        var d = to - from;
        var length = d.Length();
        if (length <= 1e-5f) return;
        var hits = Current.hits;
        Physics.RaycastAll(from, d / length, hits, length, hitsPlayer ? EnemyBulletMask : PlayerBulletMask, QueryTriggerInteraction.Ignore);
        foreach (var h in hits)
            if (h.Collider is { } collider) into.Add((h.Rigidbody?.GameObject ?? collider.GameObject, collider.IsTrigger));
        hits.Clear();
    }

    static void DefaultEnemiesBetween(Vector3 from, Vector3 to, List<GameObject> into)
    {
        into.Clear();
        var d = to - from;
        var length = d.Length();
        if (length <= 1e-5f) return;
        var state = Current;
        var nearest = state.nearest;
        nearest.Clear();
        // A ray does not report a body it starts in, and an enemy pressed against the survivor has the muzzle
        // inside it: the segment is cast from both ends.
        Physics.RaycastAll(from, d / length, state.hits, length, EnemyMask, QueryTriggerInteraction.Ignore);
        foreach (var h in state.hits) Keep(nearest, h, h.Distance);
        Physics.RaycastAll(to, -d / length, state.hits, length, EnemyMask, QueryTriggerInteraction.Ignore);
        foreach (var h in state.hits) Keep(nearest, h, length - h.Distance);
        state.hits.Clear();
        // Nearest first; equal distances keep the order they were first met in.
        for (var i = 1; i < nearest.Count; i++)
        {
            var item = nearest[i];
            var j = i - 1;
            for (; j >= 0 && nearest[j].Distance > item.Distance; j--) nearest[j + 1] = nearest[j];
            nearest[j + 1] = item;
        }
        foreach (var (o, _) in nearest) into.Add(o);
        nearest.Clear();
    }

    /// <summary>The hit's object in the list once, at the least distance it was met at.</summary>
    static void Keep(List<(GameObject Object, float Distance)> nearest, RaycastHit h, float distance)
    {
        if (h.Collider is not { } collider) return;
        var o = h.Rigidbody?.GameObject ?? collider.GameObject;
        for (var i = 0; i < nearest.Count; i++)
        {
            if (nearest[i].Object != o) continue;
            if (distance < nearest[i].Distance) nearest[i] = (o, distance);
            return;
        }
        nearest.Add((o, distance));
    }

    /// <summary>The layers the range volume meets: all but pickups and what is kept away from the survivor's sensors.</summary>
    public const int RangeSensorMeets = ~((1 << PickupLayer) | (1 << IgnorePlayerSensorsLayer));

    /// <summary>
    /// Keeps the range volume to enemies (the pickups keep the loot sphere to pickups) and the living away from
    /// what lies on the layer kept from the survivor's sensors; called once per game.
    /// </summary>
    public static void ConfigureSensors()
    {
        for (var layer = 0; layer < 32; layer++)
            if ((RangeSensorMeets & (1 << layer)) == 0) Physics.IgnoreLayerCollision(RangeSensorLayer, layer);
        // Casings, dead bodies' parts and pickups on their way to the survivor lie on the layer kept away from the
        // survivor's sensors; they fall onto the ground and walls but pass through the living, which neither trip
        // over a shell nor are pushed about by a corpse.
        Physics.IgnoreLayerCollision(PlayerLayer, IgnorePlayerSensorsLayer);
        Physics.IgnoreLayerCollision(DashLayer, IgnorePlayerSensorsLayer);
        Physics.IgnoreLayerCollision(EnemyLayer, IgnorePlayerSensorsLayer);
        GeneralGameplay.PickupPhysics.Configure();
    }
}
