using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Scenes;

/// <summary>A loaded (or loading) scene: a named set of root objects. The process scene holds what survives scene changes.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex, int handle)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = handle;
    }

    public string Name { get; }
    /// <summary>The scene's index in the registry, or -1 for scenes that are not registered (the process scene).</summary>
    public int BuildIndex { get; }
    public int Handle { get; }

    /// <summary>Objects are awake and running.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Still known to the engine: loading, loaded or being unloaded, not yet gone.</summary>
    public bool IsValid { get; internal set; } = true;

    /// <summary>Per-scene data of engine facilities (the physics world, navigation data), created on demand.</summary>
    public T GetFacility<T>(Func<Scene, T> create) where T : class
    {
        foreach (var f in facilities) if (f is T t) return t;
        var made = create(this);
        facilities.Add(made);
        return made;
    }

    public T? FindFacility<T>() where T : class
    {
        foreach (var f in facilities) if (f is T t) return t;
        return null;
    }

    readonly List<object> facilities = new();
    internal IReadOnlyList<object> Facilities => facilities;
    internal void ClearFacilities() => facilities.Clear();

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.Where(r => r.IsAlive).ToList();

    internal IReadOnlyList<GameObject> Roots => roots;
    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Name;
}
