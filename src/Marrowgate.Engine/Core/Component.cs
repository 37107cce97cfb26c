using System.Collections;
using Marrowgate.Engine.Routines;

namespace Marrowgate.Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object. Lifecycle: <see cref="Awake"/> when the object first becomes active,
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first step, then <see cref="FixedUpdate"/>,
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool DestroyQueued;
    internal bool DestroyDone;
    internal readonly ComponentHooks Hooks;

    protected Component() { Hooks = ComponentHooks.For(GetType()); }

    /// <summary>False once this component or its object was destroyed, at once (not only at the end of the frame).</summary>
    public bool IsAlive => !DestroyQueued && GameObject is { IsAlive: true };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject.World?.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && IsAlive && GameObject.ActiveInHierarchy && EnableCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }
    /// <summary>The application was paused (true, sent to the background) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Runs an iterator routine each frame until it ends, the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Routine.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Routines.Routine.StopAll(this);

    /// <summary>Removes this component at the end of the frame; it counts as absent at once.</summary>
    public void Destroy()
    {
        if (DestroyQueued) return;
        if (GameObject.World is { } world) world.QueueDestroy(this);
        else { DestroyQueued = true; GameObject.RemoveComponentNow(this); }
    }

    /// <summary>A fresh, unattached copy of this component's fields for template instantiation.</summary>
    internal Component CloneForTemplate()
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = null!;
        copy.Awoken = copy.Started = copy.EnableCalled = copy.DestroyQueued = copy.DestroyDone = false;
        return copy;
    }

    public override string ToString() => $"{GameObject?.Name}({GetType().Name})";
}

/// <summary>Extensions that treat a destroyed object like a missing one, as game code expects.</summary>
public static class Liveness
{
    public static bool IsLive(this Component? component) => component is not null && component.IsAlive;
    public static bool IsLive(this GameObject? obj) => obj is not null && obj.IsAlive;
    public static bool IsLive(this Transform? transform) => transform is not null && transform.GameObject.IsAlive;

    /// <summary>The component, or null when it is missing or destroyed.</summary>
    public static T? OrNull<T>(this T? component) where T : Component => component is not null && component.IsAlive ? component : null;
}
