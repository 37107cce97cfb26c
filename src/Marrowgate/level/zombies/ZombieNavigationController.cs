using System.Numerics;
using Marrowgate.Engine.Navigation;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// A zombie's patrol: it walks its points in turn, over and over; with a single point it walks there once and stays.
/// </summary>
public class ZombieNavigationController : Engine.Core.Component
{
    /// <summary>Close enough to a point to head for the next one.</summary>
    public const float PointReachedDistance = 1f;

    public Vector3[] AllNavigationPoints = [];
    /// <summary>The points are offsets from where the zombie starts.</summary>
    public bool RelativeMotion;

    Vector3[] points = [];
    // Whether there are points to walk, kept beside the other fields: most zombies have none and stop at this look.
    bool patrols;
    int pathOn;
    NavMeshAgent? agent;

    public ZombieController? ZombieController { get; set; }
    public NavMeshAgent? Agent => agent;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        points = (Vector3[])AllNavigationPoints.Clone();
        pathOn = 0;
        patrols = points.Length > 0;
        if (!patrols) return;
        ZombieController?.ZombieStateManager?.SetState(EnemyState.Pathing);
        if (!RelativeMotion) return;
        for (var i = 0; i < points.Length; i++) points[i] += Transform.Position;
    }

    protected override void Update()
    {
        if (!patrols || agent is null) return;
        if (ZombieController?.ZombieStateManager is not { State: EnemyState.Pathing }) return;
        if (agent.HasPath && agent.RemainingDistance >= PointReachedDistance) return;
        if (points.Length == 1 && pathOn > 0) return;
        agent.SetDestination(points[pathOn % points.Length]);
        agent.IsStopped = false;
        pathOn++;
    }

    /// <summary>How many points the patrol has headed for so far.</summary>
    internal int PointsVisited => pathOn;
}
