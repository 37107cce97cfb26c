using System.Numerics;
using Marrowgate.Engine.Scenes;

namespace Marrowgate.Engine.Core;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform and a list of components.
/// Objects made with <see cref="CreateTemplate"/> are templates: never live, only copied by <see cref="Instantiate(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    int layer;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;

    /// <summary>A live object in the active scene (or the scene being built) of the current host.</summary>
    public GameObject(string name = "GameObject") : this(name, Loop.GameHost.Current.World, null) { }

    /// <summary>A child of <paramref name="parent"/>; a child of a template is part of that template.</summary>
    public GameObject(string name, Transform parent) : this(name, parent.GameObject.World, parent) { }

    GameObject(string name, World? world, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        World = world;
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            layer = parent.GameObject.layer;
            Transform.SetParent(parent, keepWorldPose: false);
        }
        else if (world is not null)
        {
            world.AdoptRoot(this, world.SceneForNewObjects());
        }
    }

    public static GameObject CreateTemplate(string name) => new(name, null, null);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Set by the scene's author on objects that never move, so a static batcher may gather and merge them.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Physics and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke();
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes; colliders re-read their filter.</summary>
    public event Action? LayerChanged;

    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    internal World? World { get; set; }
    public bool IsTemplate => World is null;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    internal bool DestroyQueued;

    /// <summary>
    /// How many objects at or below this one were destroyed: a component that holds on to objects below its own sees
    /// from one number whether any of them may have gone since it last looked.
    /// </summary>
    internal int Losses;

    /// <summary>False from the moment the object (or an ancestor, or its scene) is destroyed.</summary>
    public bool IsAlive => !DestroyQueued;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World?.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for types without a parameterless constructor).</summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.GameObject = this;
        Attach(component);
        World?.ComponentAdded(component);
        return component;
    }

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.DestroyQueued) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.DestroyQueued) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.DestroyQueued) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy && !go.IsTemplate) return;
            foreach (var c in go.components) if (c is T t && !c.DestroyQueued) into.Add(t);
            foreach (var child in go.Transform.ChildList) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame; they count as absent at once.</summary>
    public void Destroy()
    {
        if (DestroyQueued) return;
        for (var t = Transform; t is not null; t = t.Parent) t.GameObject.Losses++;
        if (World is not null) World.QueueDestroy(this);
        else MarkDestroyed(this);

        static void MarkDestroyed(GameObject go)
        {
            go.DestroyQueued = true;
            foreach (var c in go.components) c.DestroyQueued = true;
            foreach (var child in go.Transform.ChildList) MarkDestroyed(child.GameObject);
        }
    }

    /// <summary>Moves a root object to the process scene, which survives every scene change.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.World?.MoveToScene(root, root.World.ProcessScene);
    }

    public static GameObject Instantiate(GameObject original) => Instantiate(original, null);

    public static GameObject Instantiate(GameObject original, Transform? parent) =>
        TemplateCloner.Clone(original, Loop.GameHost.Current.World, parent, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateCloner.Clone(original, Loop.GameHost.Current.World, parent, position, rotation);

    /// <summary>Instantiates and returns the copy's component of the same kind as <paramref name="templateComponent"/>.</summary>
    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var index = templateComponent.GameObject.components.IndexOf(templateComponent);
        var copy = Instantiate(templateComponent.GameObject, parent);
        return (T)copy.components[index];
    }

    public static T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var index = templateComponent.GameObject.components.IndexOf(templateComponent);
        var copy = Instantiate(templateComponent.GameObject, position, rotation, parent);
        return (T)copy.components[index];
    }

    /// <summary>The first live, active component of a type in any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Loop.GameHost.Current.World.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Loop.GameHost.Current.World.FindObjectsOfType<T>(includeInactive).ToList();

    public static GameObject? Find(string name) =>
        Loop.GameHost.Current.World.AllObjects().FirstOrDefault(o => o.IsAlive && o.activeInHierarchy && o.Name == name);

    internal void OnParentChanged()
    {
        if (Transform.Parent is { } p)
        {
            Scene?.RemoveRoot(this);
            SetSceneRecursive(p.GameObject.Scene);
        }
        else if (World is not null)
        {
            var scene = Scene ?? World.SceneForNewObjects();
            Scene = null;
            World.AdoptRoot(this, scene);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList) child.GameObject.SetSceneRecursive(scene);
    }

    internal void OnHierarchyActiveMaybeChanged(bool _) => World?.RefreshActive(this);

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int index) => Scene?.SetRootIndex(this, index);

    internal List<Component> ComponentList => components;

    /// <summary>
    /// The physics event kinds some component here handles, a bit per kind as in <see cref="ComponentHooks.PhysicsEvents"/>:
    /// the physics world passes an object by that handles none of an event's kind without visiting its components.
    /// </summary>
    internal int PhysicsEvents { get; private set; }

    /// <summary>
    /// The components here that handle some physics event, in component order (null while there are none): an event
    /// visits these, not the rest of the object's components. Kept wherever <see cref="PhysicsEvents"/> is.
    /// </summary>
    internal List<Component>? EventHandlers { get; private set; }

    /// <summary>
    /// The one body among the components here, null with none or several: a collider here whose body is this one
    /// needs no search of the components to know it still is.
    /// </summary>
    internal Component? SoleBody { get; private set; }

    int bodies;

    internal void Attach(Component c)
    {
        components.Add(c);
        if (c.Hooks.IsBody) SoleBody = ++bodies == 1 ? c : null;
        if (c.Hooks.PhysicsEvents == 0) return;
        (EventHandlers ??= new List<Component>()).Add(c);
        PhysicsEvents |= c.Hooks.PhysicsEvents;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (!components.Remove(c)) return;
        if (c.Hooks.IsBody && --bodies <= 1) SoleBody = FirstBody();
        if (c.Hooks.PhysicsEvents == 0 || EventHandlers is not { } handlers) return;
        handlers.Remove(c);
        var events = 0;
        foreach (var other in handlers) events |= other.Hooks.PhysicsEvents;
        PhysicsEvents = events;
    }

    Component? FirstBody()
    {
        foreach (var c in components)
            if (c.Hooks.IsBody) return c;
        return null;
    }

    public override string ToString() => Name;
}
