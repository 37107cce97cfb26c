using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;

namespace Marrowgate.Tests.Worlds;

/// <summary>
/// A fresh host with an in-memory store and three small worlds: a tutorial of one level, "W1" of two levels
/// (the second with two scenes) and "W2" of one level. Level numbers run 0 (tutorial), 1-2 (W1), 3 (W2).
/// </summary>
public abstract class WorldFixture : IDisposable
{
    protected readonly MemoryPrefsStore Store = new();
    protected GameHost Host { get; private set; }
    protected readonly ScriptableGameWorld Tutorial = World("Tut", 1, ["Tut_1"]);
    protected readonly ScriptableGameWorld W1 = World("W1", 2, ["W1_1"], ["W1_2A", "W1_2B"]);
    protected readonly ScriptableGameWorld W2 = World("W2", 3, ["W2_1"]);

    protected WorldFixture()
    {
        Host = new GameHost(Store);
        var index = 0;
        foreach (var world in new[] { Tutorial, W1, W2 })
            foreach (var level in world.AllLevels) level.AssignedLevelIndex = index++;
        W1.MaxRarity = ItemRarity.Rare;
        W1.MaxRarityHardMode = ItemRarity.Epic;
    }

    protected IEnumerable<string> Errors => Host.Logs.Errors;

    /// <summary>Ends this game and starts another on the same store, as the next process would.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new GameHost(Store);
    }

    protected static ScriptableGameWorld World(string id, int worldIndex, params string[][] levels) => new()
    {
        ID = id,
        WorldIndex = worldIndex,
        AllLevels = levels.Select(scenes => new ScriptableGameWorld.GameLevel
        {
            AllScenes = scenes.Select(s => new ScriptableGameWorld.GameScene { SceneName = s }).ToArray(),
        }).ToArray(),
    };

    /// <summary>Creates the manager over the fixture's worlds, as the boot scene would, and runs its start.</summary>
    protected GameWorldManager CreateManager()
    {
        var go = new GameObject("GameWorldManager");
        go.SetActive(false);
        var manager = go.AddComponent<GameWorldManager>();
        manager.allGameWorlds = [W1, W2];
        manager.tutorialWorld = Tutorial;
        go.SetActive(true);
        Host.Step(1f / 60f);
        return manager;
    }

    /// <summary>Plays every scene of the active world's current level to its end.</summary>
    protected static void FinishLevel(GameWorldManager manager)
    {
        var world = manager.ActiveWorld!;
        while (!world.IncrementSubLevel(manager.ModeSuffix)) { }
    }

    protected static void FinishWorld(GameWorldManager manager)
    {
        var world = manager.ActiveWorld!;
        for (var i = world.GetWorldLevelOn(manager.ModeSuffix); i < world.GetLevelLength(); i++) FinishLevel(manager);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
    }
}
