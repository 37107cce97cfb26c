using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Navigation;

/// <summary>
/// Moves every navigation agent once per frame after the components' frame step: each steers along its path, then
/// agents that overlap are pushed apart so a crowd spreads around its goal instead of stacking on one point.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    readonly List<NavigationWorld> worlds = new();
    readonly List<NavMeshAgent> moving = new();
    // Copies of the lists walked while surfaces bake and agents steer, which may change them; an agent's step looks
    // up the grids, so the step and the look-up each have their own.
    readonly List<NavigationWorld> gridWorlds = new();
    readonly List<NavigationWorld> steppedWorlds = new();
    readonly List<NavMeshSurface> walkedSurfaces = new();
    readonly List<NavMeshAgent> walkedAgents = new();
    readonly List<NavGrid> grids = new();
    readonly CrowdGrid crowd = new();
    // Agents whose new destination waits for a plan, first come first planned.
    readonly Queue<NavMeshAgent> waiting = new();
    int plansLeft = PlansPerFrame;

    /// <summary>
    /// Path searches granted to agents that already follow a path, per frame: a crowd chasing one target asks for
    /// new routes together, and beyond this many the rest keep their routes a frame or more and are planned in turn.
    /// </summary>
    public const int PlansPerFrame = 32;

    internal void Register(NavigationWorld w) => worlds.Add(w);
    internal void Unregister(NavigationWorld w) => worlds.Remove(w);

    /// <summary>The baked grids of loaded scenes (baking any surface that waits for it); valid until the next call.</summary>
    internal List<NavGrid> Grids()
    {
        grids.Clear();
        gridWorlds.Clear();
        gridWorlds.AddRange(worlds);
        foreach (var w in gridWorlds)
        {
            if (w.IsDisposed || !w.Scene.IsLoaded) continue;
            var baked = false;
            foreach (var s in w.Surfaces)
                if (s.IsActiveAndEnabled && s.Dirty) { s.EnsureBaked(); baked = true; }
            if (baked) w.ObstaclesChanged = true;
            w.RefreshObstacles();
            walkedSurfaces.Clear();
            walkedSurfaces.AddRange(w.Surfaces);
            foreach (var s in walkedSurfaces)
                if (s.IsActiveAndEnabled && s.Grid is { } g) grids.Add(g);
        }
        return grids;
    }

    /// <summary>The grid whose walkable surface is nearest to a point (within two cells), or null.</summary>
    internal NavGrid? GridAt(Vector3 p)
    {
        NavGrid? best = null;
        var bestD = float.MaxValue;
        foreach (var g in Grids())
        {
            if (!g.Sample(p, Math.Max(g.Cell, g.Settings.AgentRadius) * 2f, out var q, out _)) continue;
            var d = Vector3.Distance(p, q);
            if (d < bestD) { bestD = d; best = g; }
        }
        return best;
    }

    /// <summary>The latest bake counter of all surfaces; agents re-plan when it changes.</summary>
    internal int BakeVersion()
    {
        var v = 0;
        foreach (var w in worlds)
        {
            v += w.Version;
            foreach (var s in w.Surfaces) v += s.Version;
        }
        return v;
    }

    /// <summary>Whether an agent with a path may search a new one now; if not, it waits in line.</summary>
    internal bool TryTakePlan(NavMeshAgent agent)
    {
        if (waiting.Count == 0 && plansLeft > 0)
        {
            plansLeft--;
            return true;
        }
        waiting.Enqueue(agent);
        return false;
    }

    public override void FrameStep()
    {
        var dt = Host.Clock.DeltaTime;
        // Bakes what waits for it and lays changed obstacles over the surfaces before anyone moves.
        Grids();
        while (plansLeft > 0 && waiting.TryDequeue(out var agent))
            if (agent.PlanDeferred()) plansLeft--;
        plansLeft = PlansPerFrame;
        moving.Clear();
        steppedWorlds.Clear();
        steppedWorlds.AddRange(worlds);
        // The crowd's cells are as wide as its widest agent, worked out while the agents are at hand.
        var size = 1f;
        foreach (var w in steppedWorlds)
        {
            if (w.IsDisposed || !w.Scene.IsLoaded) continue;
            walkedAgents.Clear();
            walkedAgents.AddRange(w.Agents);
            for (var i = 0; i < walkedAgents.Count; i++)
            {
                CacheHint.Ahead(walkedAgents, i);
                var a = walkedAgents[i];
                if (!a.IsActiveAndEnabled || !a.Steer(dt)) continue;
                moving.Add(a);
                size = MathF.Max(size, a.Radius * 2f);
            }
        }
        // Overlapping agents are pushed apart, less so the more important (lower priority number) one.
        if (moving.Count >= 2) crowd.Separate(moving, size, 2, dt);
        for (var i = 0; i < moving.Count; i++)
        {
            // Publishing writes each agent's transform, last read while the agent steered, a whole crowd ago.
            if (i + CacheHint.ObjectAhead < moving.Count) CacheHint.Fetch(moving[i + CacheHint.ObjectAhead].Transform);
            moving[i].Publish();
        }
    }
}
