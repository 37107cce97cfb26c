using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Navigation;

/// <summary>
/// Bakes the walkable surface of its scene from the fixed colliders on <see cref="WalkableMask"/> (the ground layer by
/// default), leaving room for agents of <see cref="AgentRadius"/> and <see cref="AgentHeight"/>. It bakes when first
/// needed; call <see cref="BuildNavMesh"/> again after the level's geometry changed (new ground opened).
/// </summary>
public sealed class NavMeshSurface : Component
{
    NavigationWorld? world;

    public float CellSize { get; set; } = 0.5f;
    public float AgentRadius { get; set; } = 0.5f;
    public float AgentHeight { get; set; } = 2f;
    public float StepHeight { get; set; } = 0.4f;
    public float MaxSlope { get; set; } = 45f;
    /// <summary>Layers agents walk on: layer 3, the ground.</summary>
    public int WalkableMask { get; set; } = 1 << 3;
    /// <summary>Layers of fixed geometry that take up room above the ground (walls, props).</summary>
    public int ObstacleMask { get; set; } = Engine.Physics.Physics.AllLayers;
    /// <summary>The area to bake; null bakes around every walkable collider of the scene.</summary>
    public Bounds? Area { get; set; }

    internal NavGrid? Grid { get; private set; }
    internal bool Dirty { get; private set; } = true;
    internal int Version { get; private set; }

    public bool IsBaked => Grid is not null && !Dirty;

    protected internal override void Awake() => world = null;

    protected internal override void OnEnable()
    {
        if (GameObject.Scene is not { } scene) return;
        world = NavigationWorld.For(scene);
        world.AddSurface(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveSurface(this);
        world = null;
    }

    /// <summary>Bakes now from the scene's current fixed geometry.</summary>
    public void BuildNavMesh()
    {
        if (GameObject.Scene is not { } scene) return;
        if (!(CellSize > 0.01f) || !float.IsFinite(CellSize) || !(AgentRadius >= 0) || !(AgentHeight >= 0) || !(StepHeight >= 0) || !float.IsFinite(AgentRadius + AgentHeight + StepHeight))
        {
            Log.Error(NavigationErrors.BadSetting);
            return;
        }
        var physics = PhysicsWorld.For(scene);
        var area = Area ?? WalkableBounds(scene);
        if (area is not { } a)
        {
            Grid = null;
            Dirty = false;
            Version++;
            return;
        }
        var settings = new NavBakeSettings(CellSize, AgentRadius, AgentHeight, StepHeight, MaxSlope, WalkableMask, ObstacleMask);
        Grid = NavGrid.Bake(physics, a, settings);
        Dirty = false;
        Version++;
        // Obstacles are laid over the fresh bake before its next use.
        if (world is not null) world.ObstaclesChanged = true;
    }

    internal void EnsureBaked()
    {
        if (Dirty) BuildNavMesh();
    }

    Bounds? WalkableBounds(Scenes.Scene scene)
    {
        Bounds? total = null;
        foreach (var root in scene.GetRootGameObjects())
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (!c.IsInWorld || c.AttachedRigidbody is not null || c.IsTrigger || (WalkableMask & (1 << c.GameObject.Layer)) == 0) continue;
            var b = c.Bounds;
            if (total is { } t) { t.Encapsulate(b); total = t; }
            else total = b;
        }
        if (total is not { } tb) return null;
        tb.Extents += new Vector3(CellSize, AgentHeight * 0.5f, CellSize);
        return tb;
    }
}
