/*
 * Builds a miniature game on a GameHost with in-memory prefs and lets a test drive it frame by
 * frame. The constructor seeds the prefs, creates the host, describes three worlds and registers a
 * builder for each scene name; nothing loads until Boot. Tests then use Do and Get to run code
 * inside the host, and Step or StepUntilBooted to let frames pass. Disposing the FlowWorld
 * disposes its host, so each test holds it in a using declaration.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Scenes;
using Marrowgate.Managers;
using Marrowgate.Meta;
using static Marrowgate.Meta.ScriptableGameWorld;

namespace Marrowgate.Tests.Flow;

/// <summary>
/// A small game of two worlds and a tutorial whose scenes are empty rooms, booted through the real boot scene's
/// loader. Level scenes get a <see cref="GameManager"/>; the hub scene gets nothing, so tests see the choice alone.
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public const string Hub = SceneLoadManager.HubSceneName;

    /// <summary>
    /// The seed is applied before GameHost is created, so whatever reads the prefs during startup
    /// already sees the test's values. Passing false for localized skips the string table with its
    /// single English locale.
    /// </summary>
    public FlowWorld(Action<MemoryPrefsStore>? seed = null, bool localized = true)
    {
        Prefs = new MemoryPrefsStore();
        seed?.Invoke(Prefs);
        Host = new GameHost(Prefs);
        Tutorial = World("Tutorial", 0, ["Tutorial-1a", "Tutorial-1b"]);
        // Level indexes run on across worlds: the tutorial has 0, the two Sewers levels have 1 and
        // 2, and Docks starts at 3. Adding a level here means moving the start of the worlds after
        // it.
        First = World("Sewers", 1, ["Sewers-1a", "Sewers-1b"], ["Sewers-2a"]);
        Second = World("Docks", 3, ["Docks-1a"]);
        Host.Invoke(() =>
        {
            if (localized)
                Host.GetSystem<LocalizationSystem>().Initialize(new MemoryStringTableSource().AddLocale(new Locale("en", "English")));
            // The manager is made as a template and handed to the loader below through
            // singleLoadSceneObjects, rather than placed in a scene.
            var worlds = GameObject.CreateTemplate("GameWorldManager").AddComponent<GameWorldManager>();
            worlds.allGameWorlds = [First, Second];
            worlds.tutorialWorld = Tutorial;
            // The builder runs at each load of the boot scene, so a reload creates a new loader
            // and Loader then points to that one.
            Host.Scenes.Register(SceneLoadManager.BootSceneName, _ =>
            {
                var loader = new GameObject("SceneLoadManager").AddComponent<SceneLoadManager>();
                loader.singleLoadSceneObjects.Add(worlds.GameObject);
                Loader = loader;
            });
            Host.Scenes.Register(Hub, _ => { });
            foreach (var world in new[] { Tutorial, First, Second })
                foreach (var scene in world.AllLevels.SelectMany(l => l.AllScenes))
                    Host.Scenes.Register(scene.SceneName, _ => new GameObject("GameManager").AddComponent<GameManager>());
            // The bonus scenes belong to no world, so the loop above doesn't reach them and they
            // are registered by name.
            Host.Scenes.Register("Bonus-a", _ => new GameObject("GameManager").AddComponent<GameManager>());
            Host.Scenes.Register("Bonus-b", _ => new GameObject("GameManager").AddComponent<GameManager>());
        });
    }

    public GameHost Host { get; }
    public MemoryPrefsStore Prefs { get; }
    public ScriptableGameWorld Tutorial { get; }
    public ScriptableGameWorld First { get; }
    public ScriptableGameWorld Second { get; }
    /// <summary>
    /// Null until the boot scene is first loaded. After the boot scene is gone it still refers to
    /// the old loader, so check IsAlive before using it.
    /// </summary>
    public SceneLoadManager? Loader { get; private set; }

    public string? ActiveSceneName => Host.Scenes.ActiveScene?.Name;
    public bool BootSceneLoaded => Host.Scenes.GetSceneByName(SceneLoadManager.BootSceneName) is not null;

    /// <summary>
    /// Builds a new two-scene bonus level on each call. A subLevel of 0 means Bonus-a and 1 means
    /// Bonus-b; 2 is accepted too and lies past the last scene, which a test of refused switches
    /// relies on.
    /// </summary>
    public static GameWorldManager.BonusLevel Bonus(GameWorldManager.BonusLevelType type, int subLevel = 0) =>
        new(new GameLevel { AllScenes = [new GameScene { SceneName = "Bonus-a" }, new GameScene { SceneName = "Bonus-b" }], AssignedLevelIndex = 0 },
            type, 4, "Trial") { SubLevelCurrent = subLevel };

    /// <summary>Loads the boot scene (as the process start or a reload does).</summary>
    public void Boot() => Host.Invoke(() => Host.Scenes.LoadNow(SceneLoadManager.BootSceneName, LoadSceneMode.Additive));

    /// <summary>Steps until the boot scene is gone; false when it did not go within the frames given.</summary>
    public bool StepUntilBooted(int maxFrames = 120) => Host.RunUntil(() => !BootSceneLoaded, maxFrames);

    public void Step(int frames = 1, float seconds = 1f / 60f) => Host.Run(frames, seconds);

    public void Do(Action action) => Host.Invoke(action);

    /// <summary>
    /// Host.Invoke takes an Action, so the value is carried out through a captured local that is
    /// assigned before Invoke returns.
    /// </summary>
    public T Get<T>(Func<T> read)
    {
        var result = default(T)!;
        Host.Invoke(() => result = read());
        return result;
    }

    /// <summary>
    /// Each inner array is one level and lists its sub-level scenes in playing order. With
    /// firstIndex 1, the arrays for Sewers become level 1 with two scenes and level 2 with one.
    /// </summary>
    static ScriptableGameWorld World(string id, int firstIndex, params string[][] levels) => new()
    {
        ID = id,
        AllLevels = levels.Select((scenes, i) => new GameLevel
        {
            AssignedLevelIndex = firstIndex + i,
            AllScenes = scenes.Select(s => new GameScene { SceneName = s }).ToArray(),
        }).ToArray(),
    };

    public void Dispose()
    {
        Host.Dispose();
    }
}
