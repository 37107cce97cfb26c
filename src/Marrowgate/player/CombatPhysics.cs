using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Player;

/// <summary>
/// The physics questions of combat: line of sight, what a bullet's step touched, and the enemies between the
/// muzzle and the player. Answers come from the scene's physics.
/// </summary>
public static class CombatPhysics
{
    public const int GroundLayer = 3;
    public const int EnemyLayer = 7;
    public const int IgnorePlayerSensorsLayer = 13;
    public const int SightWallLayer = 16;
    public const int RushingEnemyLayer = 21;
    public const int DashLayer = 22;
    public const int LineOfSightMask = 65544;
    public const int SightWallMask = 65536;
    public const int EnemyMask = 1 << EnemyLayer;

    /// <summary>True when something on the mask lies on the segment (triggers ignored).</summary>
    public static Func<Vector3, Vector3, int, bool> Blocked = (_, _, _) => false;

    /// <summary>Objects whose colliders a moving projectile touched between two points, nearest first, with their trigger flag.</summary>
    public static Func<Vector3, Vector3, bool, IEnumerable<(GameObject, bool)>> Sweep = (_, _, _) => Array.Empty<(GameObject, bool)>();

    /// <summary>Enemy-layer objects on the segment (triggers ignored), nearest first.</summary>
    public static Func<Vector3, Vector3, IEnumerable<GameObject>> EnemiesBetween = (_, _) => Array.Empty<GameObject>();

    public static void Reset()
    {
        Blocked = (_, _, _) => false;
        Sweep = (_, _, _) => Array.Empty<(GameObject, bool)>();
        EnemiesBetween = (_, _) => Array.Empty<GameObject>();
    }
}
