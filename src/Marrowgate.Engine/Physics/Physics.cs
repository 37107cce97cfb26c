using System.Numerics;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// Queries against the physics of every loaded scene of the current host, by layer mask. Bad input (a point or
/// direction that is not finite, a zero direction, a negative radius or distance) is logged and answers "nothing".
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    static PhysicsSystem System => GameHost.Current.GetSystem<PhysicsSystem>();

    public static Vector3 Gravity { get => System.Gravity; set => System.Gravity = value; }
    public static bool QueriesHitTriggers { get => System.QueriesHitTriggers; set => System.QueriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>A mask of the given layers.</summary>
    public static int LayerMask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers) if (l is >= 0 and <= 31) mask |= 1 << l;
        return mask;
    }

    static bool HitTriggers(PhysicsSystem s, QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && s.QueriesHitTriggers);

    static bool CheckRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        PhysicsErrors.CheckPoint(origin) && PhysicsErrors.CheckDirection(direction) && PhysicsErrors.CheckDistance(maxDistance);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray. <paramref name="ignore"/> excludes the caster's own body (a ray from inside it).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        if (!CheckRay(origin, direction, maxDistance)) return false;
        var s = System;
        var f = PhysicsWorld.QueryFilter.Get(layerMask, HitTriggers(s, triggers), ignore);
        return RaycastWorlds(s.LiveWorlds(), origin, Vector3.Normalize(direction), maxDistance, f, out hit);
    }

    static bool RaycastWorlds(IReadOnlyList<PhysicsWorld> worlds, Vector3 origin, Vector3 unit, float maxDistance, PhysicsWorld.QueryFilter f, out RaycastHit hit)
    {
        hit = default;
        var any = false;
        for (var i = 0; i < worlds.Count; i++)
        {
            var w = worlds[i];
            w.SyncPoses();
            if (w.Raycast(origin, unit, maxDistance, f, out var h) && (!any || h.Distance < hit.Distance)) { hit = h; any = true; }
        }
        return any;
    }

    /// <summary>Every collider along the ray (one hit each, its nearest), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>, into the caller's list (cleared first), so a frame's queries allocate nothing.</summary>
    public static void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> into, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        into.Clear();
        if (!CheckRay(origin, direction, maxDistance)) return;
        var s = System;
        var f = PhysicsWorld.QueryFilter.Get(layerMask, HitTriggers(s, triggers));
        var worlds = s.LiveWorlds();
        for (var i = 0; i < worlds.Count; i++)
        {
            worlds[i].SyncPoses();
            worlds[i].RaycastAll(origin, Vector3.Normalize(direction), maxDistance, f, into);
        }
        into.Sort(NearerFirst);
    }

    static readonly Comparison<RaycastHit> NearerFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Sweeps a ball of <paramref name="radius"/> along the ray; the hit is the first collider it touches.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        if (!CheckRay(origin, direction, maxDistance) || !PhysicsErrors.CheckRadius(radius)) return false;
        var s = System;
        var f = PhysicsWorld.QueryFilter.Get(layerMask, HitTriggers(s, triggers), ignore);
        var unit = Vector3.Normalize(direction);
        var any = false;
        foreach (var w in s.LiveWorlds())
        {
            w.SyncPoses();
            if (w.SphereCast(origin, radius, unit, maxDistance, f, out var h) && (!any || h.Distance < hit.Distance)) { hit = h; any = true; }
        }
        return any;
    }

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!PhysicsErrors.CheckPoint(position) || !PhysicsErrors.CheckRadius(radius)) return [];
        var s = System;
        var f = PhysicsWorld.QueryFilter.Get(layerMask, HitTriggers(s, triggers));
        var list = new List<Collider>();
        foreach (var w in s.LiveWorlds())
        {
            w.SyncPoses();
            w.OverlapSphere(position, radius, f, list);
        }
        return list.ToArray();
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, triggers).Length > 0;

    /// <summary>Colliders touching a box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!PhysicsErrors.CheckPoint(center) || !PhysicsErrors.CheckRotation(rotation)) return [];
        if (!J.Finite(halfExtents) || halfExtents.X < 0 || halfExtents.Y < 0 || halfExtents.Z < 0)
        {
            Logging.Log.Error(PhysicsErrors.NegativeSize);
            return [];
        }
        var s = System;
        var f = PhysicsWorld.QueryFilter.Get(layerMask, HitTriggers(s, triggers));
        var list = new List<Collider>();
        foreach (var w in s.LiveWorlds())
        {
            w.SyncPoses();
            w.OverlapBox(center, halfExtents, Quaternion.Normalize(rotation), f, list);
        }
        return list.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, triggers);

    /// <summary>
    /// Casts many rays together, spread over worker threads, and writes result i for command i (a miss is the default hit).
    /// A command with bad input is logged and misses. Results never depend on how the work was split.
    /// </summary>
    public static void RaycastBatch(IReadOnlyList<RaycastCommand> commands, RaycastHit[] results, int minCommandsPerJob = 32) =>
        ScheduleRaycastBatch(commands, results, minCommandsPerJob).Complete();

    /// <summary>
    /// Starts a batch of rays on worker threads and returns at once; <see cref="RaycastBatchJob.Complete"/> waits for it.
    /// Until then the caller must not change bodies or colliders, nor read <paramref name="results"/>.
    /// </summary>
    public static RaycastBatchJob ScheduleRaycastBatch(IReadOnlyList<RaycastCommand> commands, RaycastHit[] results, int minCommandsPerJob = 32)
    {
        ArgumentNullException.ThrowIfNull(commands);
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length < commands.Count) throw new ArgumentException("There must be a result for every command.", nameof(results));
        var s = System;
        var per = Math.Max(1, minCommandsPerJob);
        var jobs = (commands.Count + per - 1) / per;
        if (jobs <= 1)
        {
            CastHere(commands, results, s);
            return new RaycastBatchJob(null);
        }
        return ScheduleOnWorkers(commands, results, s, per, jobs);
    }

    /// <summary>The batch split into jobs of <paramref name="per"/> commands on worker threads (its own method: the jobs' captures are allocated on entry).</summary>
    static RaycastBatchJob ScheduleOnWorkers(IReadOnlyList<RaycastCommand> commands, RaycastHit[] results, PhysicsSystem s, int per, int jobs)
    {
        var worlds = s.LiveWorlds().ToArray();
        foreach (var w in worlds) w.SyncPoses();
        var valid = new bool[commands.Count];
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            valid[i] = CheckRay(c.Origin, c.Direction, c.Distance);
            results[i] = default;
        }
        var hitTriggers = s.QueriesHitTriggers;

        void Job(int job)
        {
            var end = Math.Min(commands.Count, (job + 1) * per);
            for (var i = job * per; i < end; i++)
            {
                if (!valid[i]) continue;
                var c = commands[i];
                var triggers = c.Triggers == QueryTriggerInteraction.Collide || (c.Triggers == QueryTriggerInteraction.UseGlobal && hitTriggers);
                var f = PhysicsWorld.QueryFilter.Get(c.LayerMask, triggers);
                if (RaycastWorlds(worlds, c.Origin, Vector3.Normalize(c.Direction), c.Distance, f, out var hit)) results[i] = hit;
            }
        }

        return new RaycastBatchJob(Task.Run(() => Parallel.For(0, jobs, Job)));
    }

    /// <summary>Below this many rays gathering a fan's shapes does not pay for itself.</summary>
    const int MinFanRays = 16;

    /// <summary>
    /// A batch cast on the calling thread, allocating nothing. When every ray starts at one point with one reach and
    /// one filter (a fan of sight), each world's shapes in reach are gathered once and each ray tests only those in its direction.
    /// </summary>
    static void CastHere(IReadOnlyList<RaycastCommand> commands, RaycastHit[] results, PhysicsSystem s)
    {
        var worlds = s.LiveWorlds();
        foreach (var w in worlds) w.SyncPoses();
        var fan = commands.Count >= MinFanRays;
        for (var i = 1; fan && i < commands.Count; i++)
        {
            RaycastCommand a = commands[0], c = commands[i];
            fan = c.Origin == a.Origin && c.Distance == a.Distance && c.LayerMask == a.LayerMask && c.Triggers == a.Triggers;
        }
        if (fan)
        {
            var c = commands[0];
            var f = PhysicsWorld.QueryFilter.Get(c.LayerMask, HitTriggers(s, c.Triggers));
            foreach (var w in worlds) w.Fan.Gather(w, c.Origin, c.Distance, f);
        }
        for (var i = 0; i < commands.Count; i++)
        {
            results[i] = default;
            var c = commands[i];
            if (!CheckRay(c.Origin, c.Direction, c.Distance)) continue;
            var unit = Vector3.Normalize(c.Direction);
            if (!fan)
            {
                var f = PhysicsWorld.QueryFilter.Get(c.LayerMask, HitTriggers(s, c.Triggers));
                if (RaycastWorlds(worlds, c.Origin, unit, c.Distance, f, out var hit)) results[i] = hit;
                continue;
            }
            var any = false;
            for (var k = 0; k < worlds.Count; k++)
                if (worlds[k].Fan.Raycast(unit, out var h) && (!any || h.Distance < results[i].Distance)) { results[i] = h; any = true; }
        }
    }
}

/// <summary>A batch of rays running on worker threads.</summary>
public readonly struct RaycastBatchJob
{
    readonly Task? task;

    internal RaycastBatchJob(Task? task) { this.task = task; }

    public bool IsCompleted => task is null || task.IsCompleted;

    /// <summary>Waits until every result is written.</summary>
    public void Complete() => task?.GetAwaiter().GetResult();
}
