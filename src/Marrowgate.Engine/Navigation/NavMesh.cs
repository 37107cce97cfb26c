using System.Numerics;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial,
    /// <summary>No path: the start is not on the walkable surface.</summary>
    PathInvalid,
}

/// <summary>A point found on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}

/// <summary>A computed path: its corners from the start to the (possibly partial) end, and its status.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();

    public IReadOnlyList<Vector3> Corners => CornerList;
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }
}

/// <summary>
/// Queries on the walkable surfaces of the loaded scenes of the current host. Surfaces come from <see cref="NavMeshSurface"/>;
/// area masks are accepted for compatibility, every walkable cell belongs to the one area.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static NavigationSystem System => GameHost.Current.GetSystem<NavigationSystem>();

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if (!CheckPoint(sourcePosition) || !CheckDistance(maxDistance)) return false;
        var best = float.MaxValue;
        foreach (var grid in System.Grids())
        {
            if (grid.Sample(sourcePosition, maxDistance, out var p, out _))
            {
                var d = Vector3.Distance(p, sourcePosition);
                if (d < best) { best = d; hit = new NavMeshHit { Position = p, Distance = d, Hit = true }; }
            }
        }
        return hit.Hit;
    }

    /// <summary>Computes a path between two points into <paramref name="path"/>; true when a path (complete or partial) was found.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!CheckPoint(sourcePosition) || !CheckPoint(targetPosition)) return false;
        var grid = System.GridAt(sourcePosition);
        if (grid is null) return false;
        path.Status = grid.FindPath(sourcePosition, targetPosition, path.CornerList);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    internal static bool CheckPoint(Vector3 p)
    {
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) return true;
        Logging.Log.Error(NavigationErrors.BadPoint);
        return false;
    }

    internal static bool CheckDistance(float d)
    {
        if (!float.IsNaN(d) && d >= 0) return true;
        Logging.Log.Error(NavigationErrors.BadDistance);
        return false;
    }
}

internal static class NavigationErrors
{
    public const string BadPoint = "Navigation: a position that is not a finite number was refused.";
    public const string BadDistance = "Navigation: a negative or undefined distance was refused.";
    public const string BadSetting = "Navigation: a negative or non-finite agent setting was refused.";
    public const string NotOnSurface = "Navigation: the agent is not on a walkable surface; the request was ignored.";
}
