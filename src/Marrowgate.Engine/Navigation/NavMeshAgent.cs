using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable surface towards <see cref="Destination"/>: it plans a path, accelerates up to
/// <see cref="Speed"/>, turns at <see cref="AngularSpeed"/>, brakes to stop within <see cref="StoppingDistance"/> and keeps
/// <see cref="Radius"/> away from other agents. It moves once per frame after the components' frame step.
/// </summary>
public sealed class NavMeshAgent : Component
{
    float speed = 3.5f, acceleration = 8f, angularSpeed = 120f, stoppingDistance, radius = 0.5f, height = 2f;
    NavigationWorld? world;
    NavigationSystem? system;
    NavGrid? grid;
    int cell = -1;
    Vector3 position, lastPublished, velocity, destination;
    // The turn of this frame's steering, written with the position so the transform is marked moved once.
    Quaternion turnedTo;
    bool turned;
    NavMeshPath path = new();
    int corner;
    bool hasPath, placed, wantsDestination, replanDue;
    int bakeVersion = -1;

    internal int Order;

    public float Speed { get => speed; set => speed = Checked(value, speed); }
    public float Acceleration { get => acceleration; set => acceleration = Checked(value, acceleration); }
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Checked(value, angularSpeed); }
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Checked(value, stoppingDistance); }
    public float Radius { get => radius; set => radius = Checked(value, radius); }
    public float Height { get => height; set => height = Checked(value, height); }
    public bool AutoBraking { get; set; } = true;
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Keeps apart from other agents that avoid too.</summary>
    public bool ObstacleAvoidance { get; set; } = true;
    /// <summary>0 to 99; the lower number is pushed aside less.</summary>
    public int AvoidancePriority { get; set; } = 50;
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Halts the agent where it is; the path is kept.</summary>
    public bool IsStopped { get; set; }

    public bool IsOnNavMesh { get { EnsurePlaced(); return grid is not null && cell >= 0; } }
    public bool HasPath => hasPath;
    /// <summary>A new destination, or a route over a changed surface, waits for its path (the frame's plans were spent); the agent follows its old path meanwhile.</summary>
    public bool PathPending => replanDue;
    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath Path
    {
        get
        {
            var copy = new NavMeshPath { Status = path.Status };
            copy.CornerList.AddRange(path.CornerList);
            return copy;
        }
    }

    public Vector3 Destination { get => hasPath ? destination : position; set => SetDestination(value); }
    public Vector3 Velocity { get => velocity; set { if (NavMesh.CheckPoint(value)) velocity = value; } }
    public Vector3 DesiredVelocity { get; private set; }
    public Vector3 NextPosition => position;
    public Vector3 SteeringTarget => hasPath && corner < path.CornerList.Count ? path.CornerList[corner] : position;

    /// <summary>Distance along the path from the agent to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || path.CornerList.Count == 0) return 0f;
            var c = path.CornerList;
            var i = Math.Min(corner, c.Count - 1);
            var sum = Vector3.Distance(position, c[i]);
            for (var k = i + 1; k < c.Count; k++) sum += Vector3.Distance(c[k - 1], c[k]);
            return sum;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/> and follows it; false (and no path) when the agent is off the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavMesh.CheckPoint(target)) return false;
        if (!IsOnNavMesh) { Log.ErrorOnce($"nav-agent-off-{Order}", $"{NavigationErrors.NotOnSurface} ({GameObject.Name})"); return false; }
        // A waiting agent is planned towards its latest destination when its turn comes.
        if (replanDue) { destination = target; return true; }
        // A chased target that moved a little keeps the route and only moves its end, when the last leg stays walkable.
        if (hasPath && path.Status == NavMeshPathStatus.PathComplete && bakeVersion == system!.BakeVersion() &&
            grid!.TryWalkableCell(target, out var tc) && grid.TryWalkableCell(destination, out var dc) &&
            (tc == dc || grid.RegionOf(tc) == grid.RegionOf(dc) && Vector3.DistanceSquared(target, destination) < 4f * grid.Cell * grid.Cell &&
                grid.StraightWalkable(path.CornerList.Count > 1 && corner < path.CornerList.Count - 1 ? path.CornerList[^2] : position, target)))
        {
            destination = target;
            path.CornerList[^1] = new Vector3(target.X, grid.HeightAt(target, tc), target.Z);
            return true;
        }
        destination = target;
        wantsDestination = true;
        // An agent with a route on the current surface keeps it until a plan is free this frame; one without plans at once.
        if (hasPath && bakeVersion == system!.BakeVersion() && !system.TryTakePlan(this))
        {
            replanDue = true;
            return true;
        }
        return Plan();
    }

    /// <summary>Plans the path a deferred destination waits for; false when it no longer waits.</summary>
    internal bool PlanDeferred()
    {
        if (!replanDue) return false;
        replanDue = false;
        if (IsActiveAndEnabled && grid is not null) Plan();
        return true;
    }

    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.ClearCorners();
        if (!NavMesh.CheckPoint(target) || !IsOnNavMesh) return false;
        result.Status = grid!.FindPath(position, target, result.CornerList);
        return result.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Whether <see cref="CalculatePath"/> would give a complete path to <paramref name="target"/>, told without planning one.</summary>
    public bool CanReach(Vector3 target) => NavMesh.CheckPoint(target) && IsOnNavMesh && grid!.CompletePathExists(position, target);

    /// <summary>Follows a path computed before.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        if (newPath.Status == NavMeshPathStatus.PathInvalid || newPath.CornerList.Count == 0) { ResetPath(); return false; }
        path.CornerList.Clear();
        path.CornerList.AddRange(newPath.CornerList);
        path.Status = newPath.Status;
        destination = path.CornerList[^1];
        hasPath = true;
        wantsDestination = replanDue = false;
        corner = path.CornerList.Count > 1 ? 1 : 0;
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        wantsDestination = replanDue = false;
        path.ClearCorners();
        corner = 0;
    }

    /// <summary>Places the agent at the walkable point nearest <paramref name="target"/>, dropping its path.</summary>
    public bool Warp(Vector3 target)
    {
        if (!NavMesh.CheckPoint(target)) return false;
        system ??= GameHost.Current.GetSystem<NavigationSystem>();
        ResetPath();
        velocity = Vector3.Zero;
        if (!PlaceAt(target))
        {
            Transform.Position = target;
            lastPublished = target;
            return false;
        }
        Publish();
        return true;
    }

    /// <summary>Moves by an offset, kept on the walkable surface.</summary>
    public void Move(Vector3 offset)
    {
        if (!NavMesh.CheckPoint(offset) || !IsOnNavMesh) return;
        position = grid!.Constrain(position, cell, position + offset, out cell);
        Publish();
    }

    protected internal override void Awake()
    {
        // A copy made from a template or a live object plans its own paths.
        Order = GameObject.World!.NextAgentOrder();
        path = new NavMeshPath();
        hasPath = wantsDestination = placed = replanDue = false;
        world = null;
        grid = null;
        cell = -1;
        velocity = Vector3.Zero;
    }

    protected internal override void OnEnable()
    {
        if (GameObject.Scene is not { } scene) return;
        system = GameHost.Current.GetSystem<NavigationSystem>();
        world = NavigationWorld.For(scene);
        world.AddAgent(this);
        placed = false;
    }

    protected internal override void OnDisable()
    {
        world?.RemoveAgent(this);
        replanDue = false;
        world = null;
        grid = null;
        cell = -1;
        placed = false;
    }

    void EnsurePlaced()
    {
        if (placed || system is null) return;
        placed = true;
        PlaceAt(Transform.Position);
        lastPublished = Transform.Position;
    }

    bool PlaceAt(Vector3 p)
    {
        grid = null;
        cell = -1;
        NavGrid? best = null;
        var bestPoint = p;
        var bestCell = -1;
        var bestD = float.MaxValue;
        foreach (var g in system!.Grids())
        {
            if (!g.Sample(p, Math.Max(radius, g.Cell) * 2f + 0.5f, out var q, out var c)) continue;
            var d = Vector3.Distance(p, q);
            if (d < bestD) { bestD = d; best = g; bestPoint = q; bestCell = c; }
        }
        if (best is null) return false;
        grid = best;
        cell = bestCell;
        position = bestPoint;
        bakeVersion = system.BakeVersion();
        return true;
    }

    bool Plan()
    {
        replanDue = false;
        if (grid is null) { ResetPath(); return false; }
        path.Status = grid.FindPath(position, destination, path.CornerList);
        bakeVersion = system!.BakeVersion();
        if (path.Status == NavMeshPathStatus.PathInvalid || path.CornerList.Count == 0)
        {
            hasPath = false;
            return false;
        }
        hasPath = true;
        corner = path.CornerList.Count > 1 ? 1 : 0;
        return true;
    }

    /// <summary>One frame of steering; true when the agent is on the surface and takes part in this frame's moves.</summary>
    internal bool Steer(float dt)
    {
        EnsurePlaced();
        // A rebake (new ground) or a transform moved from outside puts the agent back on the surface.
        if (bakeVersion != system!.BakeVersion())
        {
            PlaceAt(position);
            // A changed surface re-plans every agent: those with a route share the frame's searches like new destinations.
            if (wantsDestination && grid is not null && !replanDue)
            {
                if (hasPath && !system.TryTakePlan(this)) replanDue = true;
                else Plan();
            }
        }
        else if (Vector3.DistanceSquared(Transform.Position, lastPublished) > 1e-8f)
        {
            PlaceAt(Transform.Position);
            lastPublished = Transform.Position;
        }
        if (grid is null || cell < 0) return false;

        var desired = Vector3.Zero;
        if (hasPath && !IsStopped)
        {
            var c = path.CornerList;
            while (corner < c.Count - 1 && Flat(c[corner] - position).Length() <= Math.Max(0.05f, speed * dt)) corner++;
            var remaining = RemainingDistance;
            if (remaining > stoppingDistance + 1e-3f && !(corner == c.Count - 1 && Flat(c[corner] - position).Length() < 1e-3f))
            {
                var to = Flat(SteeringTarget - position);
                var len = to.Length();
                var top = speed;
                if (AutoBraking && corner == c.Count - 1)
                    top = MathF.Min(top, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, remaining - stoppingDistance)));
                // Never overshoot the last corner within one frame.
                if (corner == c.Count - 1 && dt > 0) top = MathF.Min(top, MathF.Max(0f, remaining - stoppingDistance * 0.5f) / dt);
                if (len > 1e-6f) desired = to / len * top;
            }
        }
        DesiredVelocity = desired;
        velocity = MoveTowards(velocity, desired, acceleration * dt);
        if (IsStopped) velocity = Vector3.Zero;
        if (dt > 0 && velocity.LengthSquared() > 0)
        {
            var before = position;
            position = grid.Constrain(position, cell, position + velocity * dt, out cell);
            velocity = Flat(position - before) / dt;
            if (UpdateRotation && velocity.LengthSquared() > 0.01f)
            {
                var want = MathX.LookRotation(Vector3.Normalize(velocity), Vector3.UnitY);
                turnedTo = MathX.RotateTowards(Transform.Rotation, want, angularSpeed * dt);
                turned = true;
            }
        }
        return true;
    }

    /// <summary>The surface and cell the agent stands on, for crowd separation.</summary>
    internal NavGrid? SurfaceGrid => grid;
    internal int SurfaceCell => cell;

    /// <summary>Where crowd separation pushed the agent, on the same surface, in the frame of <paramref name="dt"/> seconds it steered.</summary>
    internal void Nudged(Vector3 at, int atCell, float dt)
    {
        // A push against the agent's walk stops that much of it, as bumping into somebody does: the agent walks on
        // at its acceleration instead of pressing on at full speed every frame.
        var push = Flat(at - position);
        var along = Vector3.Dot(velocity, push);
        if (along < 0f && dt > 0f)
        {
            var length = push.Length();
            var n = push / length;
            velocity += n * MathF.Min(-along / length, length / dt);
        }
        position = at;
        cell = atCell;
    }

    /// <summary>Writes the agent's position into its transform.</summary>
    internal void Publish()
    {
        var turn = turned;
        turned = false;
        if (!UpdatePosition || position == lastPublished && Transform.Position == position)
        {
            if (turn) Transform.Rotation = turnedTo;
            return;
        }
        if (turn) Transform.SetPositionAndRotation(position, turnedTo);
        else Transform.Position = position;
        lastPublished = Transform.Position;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    static float Checked(float value, float old)
    {
        if (float.IsFinite(value) && value >= 0) return value;
        Log.Error(NavigationErrors.BadSetting);
        return old;
    }
}
