using System.Buffers;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Scenes;

namespace Marrowgate.Engine.Core;

/// <summary>
/// Every live object and component of one host, in creation order, with the lifecycle bookkeeping:
/// awake on first activation, enable/disable transitions, pending starts and the end-of-frame destroy queue.
/// </summary>
internal sealed class World
{
    readonly List<Component> components = new();
    // The components whose type has each per-step method, in creation order: a phase walks only these, not a
    // crowd's every renderer and collider.
    readonly List<Component> fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    readonly List<Component> pendingStart = new();
    readonly List<GameObject> destroyObjects = new();
    readonly List<Component> destroyComponents = new();
    readonly List<Scene> scenes = new();
    readonly Stack<TemplateCloner.Scratch> cloneScratch = new();
    bool compactNeeded;
    int sceneHandles, colliderIds, agentOrders;

    public World()
    {
        ProcessScene = new Scene("DontDestroyOnLoad", -1, NextSceneHandle()) { IsLoaded = true };
        scenes.Add(ProcessScene);
    }

    public Scene ProcessScene { get; }

    /// <summary>Numbers unique within this host: scene handles, collider ids (contact pairs), agent order (who yields).</summary>
    public int NextSceneHandle() => ++sceneHandles;
    public int NextColliderId() => ++colliderIds;
    public int NextAgentOrder() => ++agentOrders;
    public Scene? ActiveScene { get; set; }

    /// <summary>While a scene's builder runs, new root objects go into that scene.</summary>
    public Scene? BuildingScene { get; set; }

    public IReadOnlyList<Scene> Scenes => scenes;
    public IReadOnlyList<Component> AllComponents => components;

    public Scene SceneForNewObjects() => BuildingScene ?? ActiveScene ?? ProcessScene;

    /// <summary>Scratch for copying a template: objects dropped again and again in a fight are copied without new maps.</summary>
    public TemplateCloner.Scratch RentCloneScratch() => cloneScratch.Count > 0 ? cloneScratch.Pop() : new TemplateCloner.Scratch();

    public void ReturnCloneScratch(TemplateCloner.Scratch scratch) => cloneScratch.Push(scratch);

    public void AddScene(Scene scene) => scenes.Add(scene);
    public void RemoveScene(Scene scene) => scenes.Remove(scene);

    public void AdoptRoot(GameObject go, Scene scene)
    {
        go.Scene?.RemoveRoot(go);
        go.SetSceneRecursive(scene);
        scene.AddRoot(go);
        RefreshActive(go);
    }

    public void MoveToScene(GameObject root, Scene scene)
    {
        if (root.Scene == scene) return;
        AdoptRoot(root, scene);
    }

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in scenes.ToArray())
        {
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.Roots.ToArray())
                foreach (var go in Walk(root)) yield return go;
        }
    }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (var child in go.Transform.Children.ToArray())
            foreach (var d in Walk(child.GameObject)) yield return d;
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!go.IsAlive || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.ComponentList.ToArray())
                if (c is T t && !c.DestroyQueued && (includeInactive || c.Enabled)) yield return t;
        }
    }

    public void ComponentAdded(Component c)
    {
        components.Add(c);
        if (c.Hooks.FixedUpdate) fixedUpdaters.Add(c);
        if (c.Hooks.Update) updaters.Add(c);
        if (c.Hooks.LateUpdate) lateUpdaters.Add(c);
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Recomputes the hierarchy-active flag of an object's subtree and runs the transitions.</summary>
    public void RefreshActive(GameObject go)
    {
        var parentActive = go.Transform.Parent is { } p ? p.GameObject.ActiveInHierarchy : go.Scene?.IsLoaded == true;
        Propagate(go, parentActive);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        var now = parentActive && go.activeSelf && go.IsAlive;
        var was = go.activeInHierarchy;
        go.activeInHierarchy = now;
        if (now && !was)
        {
            var comps = Copy(go.ComponentList, out var n);
            for (var i = 0; i < n && go.activeInHierarchy; i++) Activate(comps[i]);
            Return(comps);
        }
        else if (!now && was)
        {
            var comps = Copy(go.ComponentList, out var n);
            for (var i = 0; i < n; i++) Deactivate(comps[i]);
            Return(comps);
            Routines.Routine.StopAllOn(go);
        }
        var children = Copy(go.Transform.ChildList, out var count);
        for (var i = 0; i < count; i++) Propagate(children[i].GameObject, go.activeInHierarchy);
        Return(children);
    }

    void Activate(Component c)
    {
        if (c.DestroyQueued) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, Hook.Awake);
            if (!c.GameObject.ActiveInHierarchy || c.DestroyQueued) return;
        }
        if (c.Enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, Hook.OnEnable);
            if (!c.Started) pendingStart.Add(c);
        }
    }

    static void Deactivate(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        Call(c, Hook.OnDisable);
    }

    public void RefreshEnabled(Component c)
    {
        if (c.DestroyQueued || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    public void RunPendingStarts()
    {
        // Starts may create objects whose starts join the same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, Hook.Start);
        }
        pendingStart.Clear();
    }

    public void RunFixedUpdate()
    {
        var n = fixedUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = fixedUpdaters[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            // Called here rather than through a delegate, which would be made anew for every component every frame.
            try { c.FixedUpdate(); }
            catch (Exception e) when (e is not OperationCanceledException) { Failed(c, "FixedUpdate", e); }
        }
    }

    public void RunUpdate()
    {
        var n = updaters.Count;
        for (var i = 0; i < n; i++)
        {
            CacheHint.Ahead(updaters, i);
            var c = updaters[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            // Called here rather than through a delegate, which would be made anew for every component every frame.
            try { c.Update(); }
            catch (Exception e) when (e is not OperationCanceledException) { Failed(c, "Update", e); }
        }
    }

    public void RunLateUpdate()
    {
        var n = lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            CacheHint.Ahead(lateUpdaters, i);
            var c = lateUpdaters[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            // Called here rather than through a delegate, which would be made anew for every component every frame.
            try { c.LateUpdate(); }
            catch (Exception e) when (e is not OperationCanceledException) { Failed(c, "LateUpdate", e); }
        }
    }

    /// <summary>Focus, pause and quit reach every awake component of the loaded scenes.</summary>
    public void Broadcast(Action<Component> call, string what)
    {
        foreach (var c in components.ToArray())
            if (c.Awoken && c.IsAlive && c.GameObject.ActiveInHierarchy) Guard(c, what, () => call(c));
    }

    public void QueueDestroy(GameObject go)
    {
        Mark(go);
        destroyObjects.Add(go);

        static void Mark(GameObject o)
        {
            o.DestroyQueued = true;
            foreach (var c in o.ComponentList) c.DestroyQueued = true;
            foreach (var child in o.Transform.ChildList) Mark(child.GameObject);
        }
    }

    public void QueueDestroy(Component c)
    {
        c.DestroyQueued = true;
        destroyComponents.Add(c);
    }

    /// <summary>Runs the destroy queue: disable and destroy callbacks, then the objects leave their scenes and parents.</summary>
    public void FlushDestroyed()
    {
        // Destroy callbacks may destroy more; keep going until the queue is empty.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            var objects = Copy(destroyObjects, out var objectCount);
            var comps = Copy(destroyComponents, out var compCount);
            destroyObjects.Clear();
            destroyComponents.Clear();
            for (var i = 0; i < compCount; i++) FinishComponent(comps[i]);
            for (var i = 0; i < objectCount; i++) FinishObject(objects[i]);
            Return(objects);
            Return(comps);
        }
        if (compactNeeded)
        {
            components.RemoveAll(c => c.DestroyDone);
            fixedUpdaters.RemoveAll(c => c.DestroyDone);
            updaters.RemoveAll(c => c.DestroyDone);
            lateUpdaters.RemoveAll(c => c.DestroyDone);
            compactNeeded = false;
        }
    }

    void FinishObject(GameObject go)
    {
        var children = Copy(go.Transform.ChildList, out var count);
        for (var i = 0; i < count; i++) FinishObject(children[i].GameObject);
        Return(children);
        var wasActive = go.activeInHierarchy;
        go.activeInHierarchy = false;
        var comps = Copy(go.ComponentList, out var n);
        for (var i = 0; i < n; i++)
        {
            if (wasActive) Deactivate(comps[i]);
            FinishComponent(comps[i]);
        }
        Return(comps);
        Routines.Routine.StopAllOn(go);
        if (go.Transform.Parent is null) go.Scene?.RemoveRoot(go);
        else if (!go.Transform.Parent.GameObject.DestroyQueued) go.Transform.DetachDestroyed();
    }

    void FinishComponent(Component c)
    {
        if (c.DestroyDone) return;
        Deactivate(c);
        c.DestroyDone = true;
        if (c.Awoken) Call(c, Hook.OnDestroy);
        Routines.Routine.StopAll(c);
        if (!c.GameObject.DestroyQueued) c.GameObject.RemoveComponentNow(c);
        compactNeeded = true;
    }

    enum Hook { Awake, OnEnable, OnDisable, Start, OnDestroy }

    /// <summary>A lifecycle call by name rather than through a delegate, which pooled objects would make on every toggle.</summary>
    static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException) { Failed(c, hook.ToString(), e); }
    }

    /// <summary>A copy of a list that callbacks may change while it is walked, in a rented array: give it back with <see cref="Return{T}"/>.</summary>
    static T[] Copy<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    static void Return<T>(T[] copy) => ArrayPool<T>.Shared.Return(copy, clearArray: true);

    static void Guard(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e) when (e is not OperationCanceledException) { Failed(c, what, e); }
    }

    static void Failed(Component c, string what, Exception e) => Log.Error($"{c} {what}: {e}");
}
