using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Scenes;

namespace Marrowgate.Engine.Navigation;

/// <summary>The walkable surfaces and agents of one scene; a facility of the scene.</summary>
internal sealed class NavigationWorld : IDisposable
{
    readonly NavigationSystem system;

    NavigationWorld(Scene scene, NavigationSystem system)
    {
        Scene = scene;
        this.system = system;
        system.Register(this);
    }

    public Scene Scene { get; }
    public readonly List<NavMeshSurface> Surfaces = new();
    public readonly List<NavMeshAgent> Agents = new();
    public readonly List<NavMeshObstacle> Obstacles = new();
    /// <summary>An obstacle appeared, moved or went: the surfaces' open cells are recomputed before the next use.</summary>
    public bool ObstaclesChanged;
    public bool IsDisposed { get; private set; }

    public static NavigationWorld For(Scene scene) =>
        scene.GetFacility(s => new NavigationWorld(s, GameHost.Current.GetSystem<NavigationSystem>()));

    public void AddSurface(NavMeshSurface s) { if (!Surfaces.Contains(s)) Surfaces.Add(s); }
    public void RemoveSurface(NavMeshSurface s) => Surfaces.Remove(s);
    public void AddObstacle(NavMeshObstacle o) { if (!Obstacles.Contains(o)) Obstacles.Add(o); ObstaclesChanged = true; }
    public void RemoveObstacle(NavMeshObstacle o) { if (Obstacles.Remove(o)) ObstaclesChanged = true; }

    /// <summary>Applies the obstacles to every baked surface of the scene if something changed.</summary>
    public void RefreshObstacles()
    {
        if (!ObstaclesChanged) return;
        ObstaclesChanged = false;
        var footprints = Obstacles.Where(o => o.IsActiveAndEnabled).Select(o => o.Footprint).ToArray();
        foreach (var s in Surfaces) s.Grid?.ApplyObstacles(footprints);
        Version++;
    }

    /// <summary>Counts obstacle changes, so agents re-plan around them.</summary>
    public int Version { get; private set; }

    public void AddAgent(NavMeshAgent a) { if (!Agents.Contains(a)) Agents.Add(a); }
    public void RemoveAgent(NavMeshAgent a) => Agents.Remove(a);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Surfaces.Clear();
        Agents.Clear();
        Obstacles.Clear();
        system.Unregister(this);
    }
}
