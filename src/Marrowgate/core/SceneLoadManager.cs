using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Scenes;
using Marrowgate.Meta.IAP;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The boot scene's loader: creates the long-lived managers once per game, chooses the hub or the running
/// level's scene, loads it beside the boot scene with a reported progress, activates it and unloads the boot scene.
/// </summary>
public sealed class SceneLoadManager : Component
{
    public const string BootSceneName = "SceneInitialization";
    public const string HubSceneName = "SewerBuilder";
    const string SecondInstanceError = "Tried to create a second instance of this singleton!";

    sealed class Slots
    {
        public bool LaunchSewer = true;
        public bool IsEnvironmentLoaded;
        public bool HasExisted;
    }

    static Slots State => HostState<Slots>.Current;

    public static SceneLoadManager? Instance => SingleInstance.Live<SceneLoadManager>();

    /// <summary>When true the next boot loads the hub; when false, the level.</summary>
    public static bool LaunchSewer { get => State.LaunchSewer; set => State.LaunchSewer = value; }

    /// <summary>True from the frame the loader sees the environment load finish until the next load starts.</summary>
    public static bool IsEnvironmentLoaded { get => State.IsEnvironmentLoaded; private set => State.IsEnvironmentLoaded = value; }

    /// <summary>True once the once-per-game managers exist.</summary>
    public static bool HasExisted { get => State.HasExisted; private set => State.HasExisted = value; }

    /// <summary>Raised once when the environment scene has finished loading, before its activation.</summary>
    public event Action? OnFinishedLoading;

    public float CurrentTotalLoadProgress { get; private set; }
    public SceneOperation? CurrentLoad { get; private set; }

    /// <summary>The long-lived managers to create once per game, in order.</summary>
    public List<GameObject> singleLoadSceneObjects = new();

    bool didUnload;
    string currentEnvironmentScene = "";

    protected override void Awake()
    {
        if (SingleInstance.Live<SceneLoadManager>() is { } other && other != this)
        {
            Log.Error(SecondInstanceError);
            GameObject.Destroy();
            return;
        }
        SingleInstance.Set(this);
        // The settings live for the game: a reload's fresh loader finds them applied (and a running mute kept).
        if (!WorldGameSettingsHandler.SettingsApplied) WorldGameSettingsHandler.Initialize();
    }

    protected override void Start()
    {
        if (!Prefs.HasKey("FirstBuild")) Prefs.SetString("FirstBuild", ApplicationVersion.Text);

        if (!HasExisted)
        {
            foreach (var template in singleLoadSceneObjects) GameObject.Instantiate(template);
            HasExisted = true;
        }

        if (Prefs.GetInt("DoneTutorial", 0) == 0) LaunchSewer = false;
        var environment = LaunchSewer ? HubSceneName : ChooseLevelScene();
        LoadEnvironment(ResolveLoadable(environment));
    }

    /// <summary>The running bonus level's scene, else the active world's current scene, else empty.</summary>
    static string ChooseLevelScene()
    {
        if (GameWorldManager.BonusLevelCurrent is { } bonus)
        {
            var scenes = bonus.Level.AllScenes;
            return bonus.SubLevelCurrent >= 0 && bonus.SubLevelCurrent < scenes.Length ? scenes[bonus.SubLevelCurrent].SceneName : "";
        }
        var worlds = GameWorldManager.Instance;
        if (worlds?.ActiveWorld is { } world) return world.GetSceneOn(GameWorldManager.CurrentModeSuffix);
        return "";
    }

    /// <summary>
    /// An empty or unknown scene name would leave the player with nothing on screen: fall back to the hub,
    /// or to the tutorial level while the tutorial is not done.
    /// </summary>
    static string ResolveLoadable(string environment)
    {
        var scenes = Engine.Loop.GameHost.Current.Scenes;
        if (environment.Length > 0 && scenes.IsRegistered(environment)) return environment;
        var fallback = HubSceneName;
        if (Prefs.GetInt("DoneTutorial", 0) == 0 && GameWorldManager.Instance?.TutorialWorld is { } tutorial)
            fallback = tutorial.GetSceneOn("");
        Log.Error($"The environment scene \"{environment}\" cannot be loaded; loading \"{fallback}\" instead.");
        return fallback;
    }

    void LoadEnvironment(string sceneName)
    {
        var active = SceneManager.GetActiveScene();
        if (active is not null && active.Name != BootSceneName)
            foreach (var root in active.GetRootGameObjects()) root.Destroy();

        CurrentLoad = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        if (CurrentLoad is not null) CurrentLoad.AllowSceneActivation = false;
        currentEnvironmentScene = sceneName;
        IsEnvironmentLoaded = false;
    }

    protected override void Update()
    {
        if (CurrentTotalLoadProgress < 1f)
        {
            var localized = Localization.GameLocalization.IsInitialized ? 1f : 0f;
            var sum = 2f + localized;
            if (CurrentLoad is not null && !IsEnvironmentLoaded)
            {
                var d = CurrentLoad.Progress;
                sum += d;
                if (MathX.Approximately(d, 0.9f) && MathX.Approximately(sum, 3.9f))
                {
                    IsEnvironmentLoaded = true;
                    FinishLoading();
                }
            }
            CurrentTotalLoadProgress = Math.Clamp(sum / 4f, 0f, 1f);
        }
        ActivateEnvironment();
    }

    void FinishLoading()
    {
        OnFinishedLoading?.Invoke();
        Marrowgate.UI.LoadScreenControl.GameLoaded = true;
    }

    /// <summary>One activation step; a new one starts every frame, so several may wait for the same load.</summary>
    async void ActivateEnvironment()
    {
        var load = CurrentLoad;
        if (load is not null) load.AllowSceneActivation = true;
        AudioManager.SetAudioPaused(false);
        if (load is not null) await load;

        if (!didUnload)
        {
            didUnload = true;
            if (SceneManager.GetSceneByName(currentEnvironmentScene) is { IsLoaded: true } environment)
                SceneManager.SetActiveScene(environment);
            if (SceneManager.GetSceneByName(BootSceneName) is { IsValid: true } boot)
                await SceneManager.UnloadSceneAsync(boot);
        }
        IAPManager.DoDrop();
    }

    /// <summary>
    /// Replaces the current level scene by the scene of the current sub-level (already advanced by the caller);
    /// false when there is no such scene.
    /// </summary>
    public static async Task<bool> TryActivateNextSubLevel()
    {
        var previous = SceneManager.GetActiveScene();
        string next;
        if (GameWorldManager.BonusLevelCurrent is { } bonus)
        {
            var scenes = bonus.Level.AllScenes;
            if (bonus.SubLevelCurrent >= scenes.Length) return false;
            next = scenes[bonus.SubLevelCurrent].SceneName;
        }
        else if (GameWorldManager.Instance is { ActiveWorld: { } world } worlds)
        {
            next = world.GetSceneOn(GameWorldManager.CurrentModeSuffix);
        }
        else return false;

        await SceneManager.LoadSceneAsync(next, LoadSceneMode.Single);
        if (previous is { IsValid: true }) await SceneManager.UnloadSceneAsync(previous);
        return true;
    }
}
