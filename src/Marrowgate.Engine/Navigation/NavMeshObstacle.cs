using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Navigation;

/// <summary>
/// A box (in its object's space) that agents route around and cannot enter while it is active, such as the gap a
/// broken platform leaves. Moving, resizing or switching it updates the surface before the next path or move.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    Vector3 center, size = Vector3.One;
    NavigationWorld? world;
    bool hooked;

    public Vector3 Center { get => center; set { if (!NavMesh.CheckPoint(value)) return; center = value; Changed(); } }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!NavMesh.CheckPoint(value) || value.X < 0 || value.Y < 0 || value.Z < 0) { Logging.Log.Error(NavigationErrors.BadSetting); return; }
            size = value;
            Changed();
        }
    }

    /// <summary>World-space box the obstacle covers.</summary>
    public Bounds Footprint
    {
        get
        {
            var m = Transform.LocalToWorld;
            var e = size * 0.5f;
            var b = new Bounds(Vector3.Transform(center, m), Vector3.Zero);
            for (var i = 0; i < 8; i++)
                b.Encapsulate(Vector3.Transform(center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z), m));
            return b;
        }
    }

    protected internal override void Awake()
    {
        world = null;
        hooked = false;
    }

    protected internal override void OnEnable()
    {
        if (GameObject.Scene is not { } scene) return;
        if (!hooked) { Transform.Changed += Changed; hooked = true; }
        world = NavigationWorld.For(scene);
        world.AddObstacle(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveObstacle(this);
        world = null;
    }

    protected internal override void OnDestroy()
    {
        if (hooked) Transform.Changed -= Changed;
        hooked = false;
    }

    void Changed() { if (world is not null) world.ObstaclesChanged = true; }
}
