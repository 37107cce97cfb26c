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
    public bool IsDisposed { get; private set; }

    public static NavigationWorld For(Scene scene) =>
        scene.GetFacility(s => new NavigationWorld(s, GameHost.Current.GetSystem<NavigationSystem>()));

    public void AddSurface(NavMeshSurface s) { if (!Surfaces.Contains(s)) Surfaces.Add(s); }
    public void RemoveSurface(NavMeshSurface s) => Surfaces.Remove(s);
    public void AddAgent(NavMeshAgent a) { if (!Agents.Contains(a)) Agents.Add(a); }
    public void RemoveAgent(NavMeshAgent a) => Agents.Remove(a);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Surfaces.Clear();
        Agents.Clear();
        system.Unregister(this);
    }
}
