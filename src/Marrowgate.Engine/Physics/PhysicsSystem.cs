using System.Numerics;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// Steps every scene's physics world in the fixed step, then delivers trigger and collision events.
/// Holds the settings shared by all worlds of a host: gravity, the layer collision matrix, worker threads.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IDisposable
{
    readonly List<PhysicsWorld> worlds = new();
    readonly List<PhysicsWorld> live = new();
    readonly List<PhysicsWorld> queried = new();
    readonly uint[] collides = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Physics steps before the other systems of the fixed phase.</summary>
    public override int Order => -100;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!PhysicsErrors.CheckVector(value)) return;
            gravity = value;
            foreach (var w in worlds) w.Raw.Gravity = J.V(value);
        }
    }

    /// <summary>
    /// Steps the simulation on worker threads (faster, but not reproducible run to run). Off by default, and in tests.
    /// Batched raycasts use workers either way; their results do not depend on it.
    /// </summary>
    public bool UseWorkerThreads { get; set; }

    /// <summary>Solver passes per fixed step for new worlds; two keep joints and stacks firm at a 0.02 s step.</summary>
    public int Substeps { get; set; } = 2;

    /// <summary>Whether queries report trigger colliders when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<PhysicsWorld> Worlds => worlds;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        if (ignore)
        {
            collides[layerA] &= ~(1u << layerB);
            collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            collides[layerA] |= 1u << layerB;
            collides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    internal bool LayersCollide(int a, int b) => (collides[a] & (1u << b)) != 0;

    /// <summary>Where the drawn pose of an interpolated body lies between the last two fixed steps (0 to 1).</summary>
    public float InterpolationFraction
    {
        get
        {
            var dt = Host.Clock.FixedDeltaTime;
            if (dt <= 0) return 1f;
            return (float)Math.Clamp((Host.Clock.TimeAsDouble - Host.Clock.FixedTimeAsDouble) / dt, 0.0, 1.0);
        }
    }

    internal void Register(PhysicsWorld world) => worlds.Add(world);
    internal void Unregister(PhysicsWorld world) => worlds.Remove(world);

    /// <summary>The worlds of loaded scenes, which queries see; valid until the next call (queries run on the main thread).</summary>
    internal List<PhysicsWorld> LiveWorlds()
    {
        queried.Clear();
        foreach (var w in worlds)
            if (!w.IsDisposed && w.Scene.IsLoaded) queried.Add(w);
        return queried;
    }

    public override void BeforeFixedStep()
    {
        foreach (var w in worlds) w.SyncPoses();
    }

    public override void FixedStep(float dt)
    {
        live.Clear();
        foreach (var w in worlds)
            if (!w.IsDisposed && w.Scene.IsLoaded) live.Add(w);
        foreach (var w in live) w.Simulate(dt, UseWorkerThreads);
        foreach (var w in live) w.GatherContacts();
        foreach (var w in live) w.DispatchContacts();
    }

    public override void FrameStep()
    {
        var alpha = InterpolationFraction;
        foreach (var w in worlds) w.Interpolate(alpha);
    }

    /// <summary>Frees every world's simulation memory when the host ends.</summary>
    public void Dispose()
    {
        foreach (var w in worlds.ToArray()) w.Dispose();
        worlds.Clear();
    }
}
