using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Platform;

/// <summary>
/// A fresh game host with an in-memory store, a fake wall clock and an in-memory analytics tracker.
/// <see cref="Restart"/> starts a new process on the same store.
/// </summary>
public abstract class ClockedGameFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly MemoryPrefsStore Store = new();
    protected readonly FakeWallClock Clock = new();
    protected readonly MemoryAnalyticsTracker Tracker = new();

    protected ClockedGameFixture()
    {
        Host = Boot();
    }

    protected GameHost Host { get; private set; }

    GameHost Boot()
    {
        var host = new GameHost(Store);
        WallClock.Current = Clock;
        global::Analytics.Tracker = Tracker;
        global::Analytics.BeginRun();
        return host;
    }

    /// <summary>Ends this process and starts another on the same store and clock.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = Boot();
    }

    protected static T Spawn<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>A world manager holding one world of <paramref name="levels"/> one-scene levels, active in both modes.</summary>
    protected static (GameWorldManager Manager, ScriptableGameWorld World) SpawnWorlds(int levels)
    {
        var world = new ScriptableGameWorld
        {
            ID = "TestWorld",
            AllLevels = Enumerable.Range(0, levels)
                .Select(i => new ScriptableGameWorld.GameLevel { AssignedLevelIndex = i, AllScenes = [new() { SceneName = "Level" + i }] })
                .ToArray(),
        };
        var holder = new GameObject("Worlds");
        holder.SetActive(false);
        var manager = holder.AddComponent<GameWorldManager>();
        manager.allGameWorlds = [world];
        holder.SetActive(true);
        return (manager, world);
    }

    protected void Step(int frames = 1, float seconds = Frame) => Host.Run(frames, seconds);

    public virtual void Dispose()
    {
        Host.Dispose();
    }
}
