using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Player;

/// <summary>What targeting, the fire loop and bullets read of an enemy.</summary>
public interface ITargetableEnemy
{
    GameObject GameObject { get; }
    Transform Transform { get; }
    bool IsAlive { get; }

    /// <summary>The point shots aim at.</summary>
    Transform BulletTargetTransform { get; }
    bool AllowShootingWhenOffScreen { get; }

    /// <summary>False while the darkness hides the enemy.</summary>
    bool IsVisibleForDarkMode { get; }
    HealthController? Health { get; }

    /// <summary>True only on the locked target; the enemy may shift its aim point then.</summary>
    bool DoAdjustTargeter { get; set; }

    /// <summary>The enemy's path finding, when it has any.</summary>
    IEnemyNavigation? Navigation { get; }
}

/// <summary>The states of an enemy's behaviour that the player's shots read and wake.</summary>
public enum EnemyState
{
    Idle = 0,
    Pathing = 1,
    Chasing = 2,
    PausedForAttack = 3,
    Fleeing = 4,
    ReturnToIdle = 5,
}

/// <summary>An enemy's navigation agent and state, as the fire loop leads shots with them.</summary>
public interface IEnemyNavigation
{
    EnemyState State { get; }
    bool HasPath { get; }

    /// <summary>Corners of the current path, from the agent's position.</summary>
    IReadOnlyList<Vector3> PathCorners { get; }
    float Speed { get; }
    Vector3 AgentPosition { get; }

    /// <summary>A path over every area from the agent to a point, or null when none exists.</summary>
    IReadOnlyList<Vector3>? CalculatePath(Vector3 destination);

    /// <summary>Asks the enemy to chase (not forced).</summary>
    void WakeToChase();
}
