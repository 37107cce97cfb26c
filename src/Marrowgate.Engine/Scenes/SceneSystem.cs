/*
 * Keeps the named scene builders and carries out loads and unloads for one world. LoadAsync and
 * UnloadAsync only queue an operation; Step, called once per frame, finishes the queued unloads
 * and then moves the oldest load forward. A load ends in Activate, which builds the objects,
 * unloads other scenes in Single mode, picks the active scene and wakes the roots. LoadNow goes
 * straight to Activate without the queue. The scene list and the active scene live in the world,
 * not here.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Scenes;

/// <summary>
/// The scene registry and the scene operations of one host. Scenes are registered by name with a builder that
/// creates their objects; loads run one at a time over frames, unloads complete in the next frame.
/// </summary>
public sealed class SceneSystem
{
    /// <summary>Frames a load needs to reach the 0.9 hold.</summary>
    public const int LoadFrames = 3;
    const float HoldProgress = 0.9f;

    readonly World world;
    readonly List<(string Name, Action<Scene> Build)> registry = new();
    readonly List<SceneOperation> loads = new();
    readonly List<SceneOperation> unloads = new();

    internal SceneSystem(World world) { this.world = world; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Registers a scene; its build index is its place in registration order.</summary>
    public int Register(string name, Action<Scene> build)
    {
        var existing = registry.FindIndex(r => r.Name == name);
        // Replacing in place keeps the index, which scenes already hold as BuildIndex; a load
        // still waiting will use the new builder.
        if (existing >= 0) { registry[existing] = (name, build); return existing; }
        registry.Add((name, build));
        return registry.Count - 1;
    }

    public bool IsRegistered(string name) => registry.Any(r => r.Name == name);
    public IReadOnlyList<string> RegisteredNames => registry.Select(r => r.Name).ToList();

    public Scene? ActiveScene => world.ActiveScene;

    /// <summary>The loaded and loading scenes, without the process scene.</summary>
    public IReadOnlyList<Scene> Scenes => world.Scenes.Where(s => s != world.ProcessScene).ToList();

    public Scene ProcessScene => world.ProcessScene;

    public Scene? GetSceneByName(string name) =>
        world.Scenes.FirstOrDefault(s => s.Name == name && s.IsValid && s != world.ProcessScene);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == world.ProcessScene) return false;
        var old = world.ActiveScene;
        world.ActiveScene = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Starts loading a registered scene; an unknown name is logged and starts nothing (null).</summary>
    public SceneOperation? LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = registry.FindIndex(r => r.Name == name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not registered and cannot be loaded.");
            return null;
        }
        var scene = new Scene(name, index, world.NextSceneHandle());
        // The scene joins the world before it has objects, so GetSceneByName finds it while it is
        // loading.
        world.AddScene(scene);
        var op = new SceneOperation(scene, isUnload: false, mode);
        loads.Add(op);
        return op;
    }

    /// <summary>Loads and activates a scene at once (start-up and tests).</summary>
    public Scene? LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadAsync(name, mode);
        if (op is null) return null;
        // Taken off the queue so that Step does not activate it a second time; loads queued
        // earlier are overtaken.
        loads.Remove(op);
        Activate(op);
        return op.Scene;
    }

    public SceneOperation? UnloadAsync(Scene scene)
    {
        if (!scene.IsValid || scene == world.ProcessScene)
        {
            Log.Error($"Scene '{scene.Name}' is not loaded and cannot be unloaded.");
            return null;
        }
        // A repeated request for the same scene shares the first operation.
        var pending = unloads.FirstOrDefault(u => u.Scene == scene);
        if (pending is not null) return pending;
        var op = new SceneOperation(scene, isUnload: true, LoadSceneMode.Additive);
        unloads.Add(op);
        return op;
    }

    public SceneOperation? UnloadAsync(string name) =>
        GetSceneByName(name) is { } scene ? UnloadAsync(scene) : null;

    /// <summary>Advances the operations by one frame.</summary>
    internal void Step()
    {
        // Iterates over a copy, so an unload requested by a handler in this pass waits for the
        // next Step.
        foreach (var op in unloads.ToArray())
        {
            unloads.Remove(op);
            Unload(op.Scene);
            op.Finish();
        }

        if (loads.Count == 0) return;
        var head = loads[0];
        if (!head.ReachedHold)
        {
            // Adds about 0.3 a frame: 0.3, 0.6, then 0.9 on the third Step, so activation comes on
            // the fourth at the earliest. The 1e-6 keeps float rounding from leaving the third sum
            // just short of the hold.
            head.Progress = MathF.Min(HoldProgress, head.Progress + HoldProgress / LoadFrames + 1e-6f);
            if (head.Progress >= HoldProgress) { head.Progress = HoldProgress; head.ReachedHold = true; }
            return;
        }
        // A head that may not activate yet also holds back each load queued behind it.
        if (!head.AllowSceneActivation) return;
        loads.RemoveAt(0);
        Activate(head);
    }

    void Activate(SceneOperation op)
    {
        var scene = op.Scene;
        var build = registry[scene.BuildIndex].Build;
        world.BuildingScene = scene;
        // A builder that throws is only logged; the scene still activates with the objects made up
        // to then.
        try { build(scene); }
        catch (Exception e) { Log.Error($"Scene '{scene.Name}' failed to build: {e}"); }
        finally { world.BuildingScene = null; }

        // Set before the others are unloaded, because SetActiveScene refuses a scene that is not
        // loaded and Unload looks for a loaded one to take over.
        scene.IsLoaded = true;
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var other in world.Scenes.ToArray())
                if (other != scene && other != world.ProcessScene && other.IsValid) Unload(other);
        }
        if (op.Mode == LoadSceneMode.Single || world.ActiveScene is null || !world.ActiveScene.IsLoaded)
            SetActiveScene(scene);
        // Objects made while the scene's objects wake belong to that scene, not to whichever scene is active.
        world.BuildingScene = scene;
        try
        {
            // Waking comes after the active scene is settled, and runs over a copy because waking
            // objects may add roots.
            foreach (var root in scene.Roots.ToArray()) world.RefreshActive(root);
        }
        finally { world.BuildingScene = null; }
        SceneLoaded?.Invoke(scene, op.Mode);
        op.Finish();
    }

    void Unload(Scene scene)
    {
        if (!scene.IsValid) return;
        foreach (var root in scene.Roots.ToArray()) root.Destroy();
        scene.IsLoaded = false;
        scene.IsValid = false;
        world.RemoveScene(scene);
        foreach (var facility in scene.Facilities) (facility as IDisposable)?.Dispose();
        scene.ClearFacilities();
        // A scene unloaded while still loading leaves the queue, so Step never activates it.
        loads.RemoveAll(l => l.Scene == scene);
        if (world.ActiveScene == scene)
        {
            var next = world.Scenes.FirstOrDefault(s => s != world.ProcessScene && s.IsLoaded);
            var old = world.ActiveScene;
            world.ActiveScene = next;
            // With no loaded scene left the active scene becomes null and no event is raised.
            if (next is not null) ActiveSceneChanged?.Invoke(old, next);
        }
        SceneUnloaded?.Invoke(scene);
    }
}
