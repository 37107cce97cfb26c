/*
 * Runs one level scene from its first frame until it is left. Start puts the level in PreGame, a
 * touch moves it to InGame, and WinGame or LoseGame lead on from there; SetGameState is where
 * reports, canvases and inventory saves follow a change of state. The position in the level comes
 * from GameWorldManager.BonusLevelCurrent when that is set, otherwise from the active world.
 * Values that must outlive the scene sit in host state or Prefs, the rest on the instance.
 * ClearSave drops the bonus level, so code that needs it has to run earlier.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Scenes;
using Marrowgate.GeneralGameplay;
using Marrowgate.Meta;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The level scene's game state: starts in PreGame, enters InGame on the first touch, decides between the next
/// sub-level and level completion at the exit, handles the player's death, holds the pause holders and leaves
/// the level through the boot scene.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>
    /// Kept in HostState and not on the component, because a reload destroys this manager while the
    /// next one still needs the flags and the uncommitted counts.
    /// </summary>
    sealed class Slots
    {
        public bool IsReloading, ShowLevelProgress;
        public int PendingHighestMultiplier, PendingKillsAdder;
        public double PendingDamageDoneAdder;
    }

    static Slots State => HostState<Slots>.Current;

    public static GameManager? Instance => SingleInstance.Live<GameManager>();

    /// <summary>True from the start of a reload until the next level scene's manager is created.</summary>
    public static bool IsReloading { get => State.IsReloading; private set => State.IsReloading = value; }

    /// <summary>Set by a won world level; the hub clears it once it has shown the progress.</summary>
    public static bool ShowLevelProgress { get => State.ShowLevelProgress; set => State.ShowLevelProgress = value; }

    /// <summary>Best kill combo since the last committed summary.</summary>
    public static int PendingHighestMultiplier { get => State.PendingHighestMultiplier; set => State.PendingHighestMultiplier = value; }

    /// <summary>Enemies killed by a weapon since the last committed summary.</summary>
    public static int PendingKillsAdder { get => State.PendingKillsAdder; set => State.PendingKillsAdder = value; }

    /// <summary>Damage dealt by weapons since the last committed summary.</summary>
    public static double PendingDamageDoneAdder { get => State.PendingDamageDoneAdder; set => State.PendingDamageDoneAdder = value; }

    public event Action<GameState>? OnGameStateChanged;
    /// <summary>
    /// Raised after each won sub-level as well as after the whole level, so a handler can't take it
    /// for the end of the level. On completion it comes after the WinGame state, when
    /// BonusLevelCurrent is already null.
    /// </summary>
    public event Action? OnLevelWin;
    public event Action<bool>? OnPausedStatusChanged;

    public string WorldDisplayString { get; private set; } = "";
    public bool KillPlayerOnBelowLevel;
    public bool IsBoss;
    public double LootValueMultiplier;
    public GameObject? lootPlusObject;
    public GameObject? lootPlusDeactivateObject;

    /// <summary>
    /// A list and not a set, so that a holder added twice counts twice. It belongs to this
    /// instance, so pauses do not carry over to the next scene.
    /// </summary>
    readonly List<object> pauseObjects = new();
    /// <summary>
    /// Filled by MeasureEquippedWeaponPower during the start routine and read by EnterInGame for
    /// the "Start" design event.
    /// </summary>
    double maxWPEquipped, minWPEquipped, averageWPEquipped;

    public GameState CurrentGameState { get; private set; } = GameState.PreGame;

    public bool IsPaused => pauseObjects.Count > 0;

    protected override void Awake()
    {
        GeneralGameplay.StaticBatcherController.CreateAndGenerate();
        // Cleared before the registration check, so the flag ends even when this manager is
        // refused as a second instance and returns early.
        IsReloading = false;
        if (!SingleInstance.TryRegister(this)) return;
        GameWorldManager.Instance?.ActiveWorld?.ClearAllTempRestrictions();
        if (GameWorldManager.Instance is { } worlds && worlds.MaxLevelProgress >= 2 && worlds.ActiveWorld == worlds.TutorialWorld)
            ReorderLoadoutToBest();
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    protected override void Start() => RunStartRoutine();

    /// <summary>
    /// Runs synchronously up to the wait, so the canvas, time scale and PreGame state are set
    /// within Start itself.
    /// </summary>
    async void RunStartRoutine()
    {
        TransitionCanvas.Instance?.TransitionIn();
        UICanvasManager.Instance?.ActivateCanvas<InGameUICanvasController>();
        AudioManager.Instance?.SetMusic(false);
        // A scene left while paused would otherwise hand its stopped time to this one, whose own
        // holder list starts empty.
        Time.TimeScale = 1f;
        SetGameState(GameState.PreGame);

        var worlds = GameWorldManager.Instance;
        // A missing world manager or active world counts as not completed, so exactly one of the
        // two loot objects, where assigned, is switched on.
        var completed = worlds?.ActiveWorld is { } world && world.GetNumTimesCompleted(GameWorldManager.CurrentModeSuffix) > 0;
        lootPlusObject?.SetActive(completed);
        lootPlusDeactivateObject?.SetActive(!completed);
        WorldDisplayString = worlds?.GetWorldDisplayString(false, false) ?? "";

        Engine.Tweens.Tween.SetCapacity(1000, 750);
        MeasureEquippedWeaponPower();

        // Enemies and chests register their drops through AddLootDropForCalculation; the
        // multiplier is worked out from that list once, so drops registered after these two frames
        // do not count towards it.
        await Wait.Frames(2, this);
        ComputeLootValueMultiplier();
    }

    protected override void Update()
    {
        // A press on a UI element does not start the level, so menus stay usable in PreGame.
        if (CurrentGameState == GameState.PreGame && Engine.Input.GameInput.GetPointerDown() && !MiscUtility.IsPointerOverUIObject())
            SetGameState(GameState.InGame);
    }

    /// <summary>InGame from PreGame only while the player can move; every other request is accepted.</summary>
    public void SetGameState(GameState state)
    {
        if (state == GameState.InGame && CurrentGameState == GameState.PreGame && !PlayerCanMove()) return;
        // Set before the switch because the steps below read it: AddHider queues its root while
        // the state is PreGame, so FlushDelayedHiders would only fill the queue again if the new
        // state came later.
        CurrentGameState = state;
        switch (state)
        {
            case GameState.PreGame:
                GameAnalyticsEventManager.MainMenuLoaded();
                break;
            case GameState.InGame:
                IsLevelLost = false;
                EnterInGame();
                break;
            case GameState.WinGame:
                SaveInventories();
                UICanvasManager.Instance?.ActivateCanvas<WinGameCanvas>();
                Prefs.SetInt("LastLevelResult", 1);
                break;
            case GameState.FailGame:
                SaveInventories();
                UICanvasManager.Instance?.ActivateCanvas<FailGameCanvas>();
                Prefs.SetInt("LastLevelResult", 0);
                break;
        }
        // Raised last, so handlers find the canvases switched and the inventories and the result
        // already stored.
        OnGameStateChanged?.Invoke(state);
    }

    /// <summary>A level without a survivor (a test scene) has nothing that could block the start.</summary>
    static bool PlayerCanMove() => PlayerController.Instance?.PlayerMovementController is not { } movement || movement.CanMove;

    /// <summary>
    /// Runs on each entry to InGame, also when play resumes from FailGame, so the steps here must
    /// bear repeating within one level.
    /// </summary>
    void EnterInGame()
    {
        FlushDelayedHiders();
        if (GameWorldManager.BonusLevelCurrent is { } bonus)
        {
            GameAnalyticsEventManager.StartMission(bonus.ID);
            switch (bonus.LevelType)
            {
                case GameWorldManager.BonusLevelType.Challenge:
                    ReportNumberedStart("Start:Challenge:", bonus.ID, "ChallengeNum");
                    break;
                case GameWorldManager.BonusLevelType.Mission:
                    ReportNumberedStart("Start:Mission:", bonus.ID, "MissionNum");
                    break;
            }
        }
        else if (GameWorldManager.Instance is { ActiveWorld: { } world } worlds)
        {
            var suffix = GameWorldManager.CurrentModeSuffix;
            var levelIndex = LevelIndexOf(world, suffix);
            var subLevel = world.GetSubLevelOnCurrent(suffix);
            if (subLevel == 0)
            {
                GameAnalyticsEventManager.StartGameplay(worlds.TrackedLevelProgress);
                // Only a level index above the stored progress is reported: with MaxLevelProgress
                // 4, index 5 sends the event and index 4 does not. The dimensions are index,
                // average, maximum and minimum power, in that order.
                if (worlds.MaxLevelProgress < levelIndex)
                    GameAnalyticsEventManager.DesignEvent("Start", new DesignDimensions(
                        levelIndex.ToString(CultureInfo.InvariantCulture),
                        averageWPEquipped.ToString(CultureInfo.InvariantCulture),
                        maxWPEquipped.ToString(CultureInfo.InvariantCulture),
                        minWPEquipped.ToString(CultureInfo.InvariantCulture)));
            }
            // The last reported pair is remembered, for example "5_1" for level index 5 and
            // sub-level 1, so entering the same sub-level again, after a revive or a restart, does
            // not send its start events twice.
            var started = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", levelIndex, subLevel);
            if (Prefs.GetString("StartLevelOn_Sub", "") != started)
            {
                Prefs.SetString("StartLevelOn_Sub", started);
                GameAnalyticsEventManager.DesignEvent(string.Format(CultureInfo.InvariantCulture, "Start:{0}:{1}", levelIndex, subLevel));
                if (worlds.HardModeEnabled)
                {
                    GameAnalyticsEventManager.DesignEvent(string.Format(CultureInfo.InvariantCulture, "HardStart:{0}:{1}", levelIndex, subLevel));
                    // The raised number is stored so that CompleteLevel and LoseGame can name the
                    // same mission: a stored 4 starts "Hard5", and a win or loss then reads 5
                    // back.
                    var starts = Prefs.GetInt("HardModeStarts", 0) + 1;
                    GameAnalyticsEventManager.StartMission(string.Format(CultureInfo.InvariantCulture, "Hard{0}", starts));
                    Prefs.SetInt("HardModeStarts", starts);
                }
            }
        }
        UICanvasManager.Instance?.ActivateCanvas<InGameUICanvasController>();
        UICanvasManager.Instance?.DeactivateCanvas<FailGameCanvas>();
    }

    /// <summary>
    /// The counter holds the number of the next start and begins at 1: the first challenge sends
    /// "ChallengeNum:1" and stores 2. counterKey becomes part of a format string, so it must not
    /// contain braces.
    /// </summary>
    static void ReportNumberedStart(string prefix, string id, string counterKey)
    {
        GameAnalyticsEventManager.DesignEvent(prefix + id);
        var n = Prefs.GetInt(counterKey, 1);
        GameAnalyticsEventManager.DesignEvent(string.Format(CultureInfo.InvariantCulture, counterKey + ":{0}", n));
        Prefs.SetInt(counterKey, n + 1);
    }

    /// <summary>
    /// Gives 0 when the world has no level for this mode's suffix.
    /// </summary>
    static int LevelIndexOf(ScriptableGameWorld world, string suffix) => world.GetLevelOn(suffix)?.AssignedLevelIndex ?? 0;

    /// <summary>The exit has been reached: the next sub-level, or the level is completed.</summary>
    public void WinGame()
    {
        if (GameWorldManager.BonusLevelCurrent is { } bonus)
        {
            switch (bonus.LevelType)
            {
                case GameWorldManager.BonusLevelType.DashTutorial: GameAnalyticsEventManager.OnCheckpoint("DashTutorialCompleted"); break;
                case GameWorldManager.BonusLevelType.Challenge: GameAnalyticsEventManager.DesignEvent("Win:Challenge:" + bonus.ID); break;
                case GameWorldManager.BonusLevelType.Mission: GameAnalyticsEventManager.DesignEvent("Win:Mission:" + bonus.ID); break;
            }
            // SubLevelCurrent counts from 0, so with three scenes a win on sub-level 2 raises it
            // to 3 and completes the level, while a win on 1 moves on to the last scene.
            bonus.SubLevelCurrent += 1;
            if (bonus.SubLevelCurrent >= bonus.Level.AllScenes.Length) CompleteLevel();
            else GoToNextSubLevel();
            return;
        }

        ShowLevelProgress = true;
        var worlds = GameWorldManager.Instance;
        // Stays true without an active world, so a scene started on its own still ends in the win
        // screen.
        var levelFinished = true;
        if (worlds?.ActiveWorld is { } world)
        {
            var suffix = GameWorldManager.CurrentModeSuffix;
            GameAnalyticsEventManager.DesignEvent(string.Format(CultureInfo.InvariantCulture, "Win:{0}:{1}",
                LevelIndexOf(world, suffix), world.GetSubLevelOnCurrent(suffix)));
            // Advances the stored sub-level, so the "Win" event above has to read the index first.
            levelFinished = world.IncrementSubLevel(suffix);
        }
        if (levelFinished) CompleteLevel();
        else GoToNextSubLevel();
    }

    void GoToNextSubLevel()
    {
        // Carries the survivor's health into the next scene; "R" with the invariant culture lets
        // it be read back exactly on any device. CompleteLevel and ClearSave delete the key, so a
        // new level does not inherit it.
        if (PlayerController.Instance?.PlayerHealthController is { } health)
            Prefs.SetString("HealthOn", health.Health.ToString("R", CultureInfo.InvariantCulture));
        AdvanceSubLevel();
        OnLevelWin?.Invoke();
    }

    /// <summary>
    /// Starts the transition at once and returns to GoToNextSubLevel at the wait, so OnLevelWin
    /// handlers run while this scene is still loaded. If no next scene can be activated, the win
    /// screen is shown.
    /// </summary>
    async void AdvanceSubLevel()
    {
        TransitionCanvas.Instance?.TransitionOut();
        await Wait.Seconds(0.5f, this);
        if (!await SceneLoadManager.TryActivateNextSubLevel()) SetGameState(GameState.WinGame);
    }

    /// <summary>
    /// Order matters: mission reports and progress need BonusLevelCurrent and the current
    /// sub-level, and ClearSave(true) resets both. The win state and OnLevelWin follow once
    /// everything is stored.
    /// </summary>
    void CompleteLevel()
    {
        RawLevelsPlayed += 1;
        if (GameWorldManager.BonusLevelCurrent is { } bonus)
        {
            GameAnalyticsEventManager.WinMission(bonus.ID);
            if (bonus.LevelType == GameWorldManager.BonusLevelType.Challenge) Prefs.SetInt("Challenge_" + bonus.ID, 1);
        }
        else if (GameWorldManager.Instance is { } worlds)
        {
            worlds.TrackedLevelProgress += 1;
            if (worlds.ActiveWorld is { } world)
            {
                var currentIndex = LevelIndexOf(world, GameWorldManager.CurrentModeSuffix);
                // One below the index the world gives at this point: 66 makes n 65, the number in
                // the event's name. Since n must exceed MaxLevelProgress, repeating a level
                // already counted sends no attribution event.
                var n = currentIndex - 1;
                if (n > worlds.MaxLevelProgress)
                {
                    worlds.MaxLevelProgress = n;
                    if (currentIndex == 66) Tallowkit.Instance.TrackAttributionEvent("level_completed_65", null);
                    else if (currentIndex == 56) Tallowkit.Instance.TrackAttributionEvent("level_completed_55", null);
                }
                if (worlds.HardModeEnabled)
                {
                    GameAnalyticsEventManager.WinMission(string.Format(CultureInfo.InvariantCulture, "Hard{0}", Prefs.GetInt("HardModeStarts", 0)));
                    // Hard and normal mode each keep their own best; the maximum stops a replay of
                    // an earlier level from lowering it.
                    Prefs.SetInt("MaxHardModeProgress", Math.Max(Prefs.GetInt("MaxHardModeProgress", 0), n));
                }
                else
                {
                    Prefs.SetInt("MaxNormalModeProgress", Math.Max(Prefs.GetInt("MaxNormalModeProgress", 0), n));
                }
            }
            GameAnalyticsEventManager.WinLevel();
        }
        SceneLoadManager.LaunchSewer = true;
        LootOffset += 1;
        Prefs.DeleteKey("WasLastLevelAnRVUpgrade");
        Prefs.DeleteKey("DidUpgradeLastLevel");
        Prefs.DeleteKey("HealthOn");
        ClearSave(true);
        SetGameState(GameState.WinGame);
        OnLevelWin?.Invoke();
    }

    /// <summary>The player died: report, wait 0.75 s of game time, then the fail screen.</summary>
    /// <summary>The survivor died: from then on until a revive, nothing more is collected in the level.</summary>
    public bool IsLevelLost { get; private set; }

    public async void LoseGame()
    {
        // Set before the wait, so the ban on collecting already holds during the 0.75 seconds
        // until the fail screen. SetGameState clears it on the next entry to InGame.
        IsLevelLost = true;
        if (GameWorldManager.BonusLevelCurrent is { } bonus)
        {
            GameAnalyticsEventManager.FailMisison(bonus.ID);
            if (bonus.LevelType == GameWorldManager.BonusLevelType.Mission) GameAnalyticsEventManager.DesignEvent("Fail:Mission:" + bonus.ID);
            else if (bonus.LevelType == GameWorldManager.BonusLevelType.Challenge) GameAnalyticsEventManager.DesignEvent("Fail:Challenge:" + bonus.ID);
        }
        else if (GameWorldManager.Instance is { ActiveWorld: { } world } worlds)
        {
            var suffix = GameWorldManager.CurrentModeSuffix;
            GameAnalyticsEventManager.DesignEvent(string.Format(CultureInfo.InvariantCulture, "Fail:{0}:{1}",
                LevelIndexOf(world, suffix), world.GetSubLevelOnCurrent(suffix)));
            if (worlds.HardModeEnabled)
                GameAnalyticsEventManager.FailMisison(string.Format(CultureInfo.InvariantCulture, "Hard{0}", Prefs.GetInt("HardModeStarts", 0)));
            GameAnalyticsEventManager.FailLevel();
        }
        await Wait.Seconds(0.75f, this);
        SetGameState(GameState.FailGame);
    }

    /// <summary>Ends the run's temporary state.</summary>
    public static void ClearSave(bool clearSubLevel)
    {
        // The bonus level's type is saved here because the reference is dropped just below. During
        // a bonus level clearSubLevel has no effect and the world's own sub-level is left as it
        // was.
        if (GameWorldManager.BonusLevelCurrent is { } bonus)
            LevelStartArea.LastMissionType = bonus.LevelType;
        else if (clearSubLevel && GameWorldManager.Instance is { ActiveWorld: { } world } worlds)
            world.SetSubLevelOnCurrent(0, GameWorldManager.CurrentModeSuffix);
        GameWorldManager.BonusLevelCurrent = null;
        // Shifts CurrentFullPlayerSeed for collectable loot: player seed 500 with offset 3 goes
        // from 503 to 504.
        LootOffset += 1;
        Prefs.DeleteKey("StartLevelOn");
        Prefs.DeleteKey("Saves");
        Prefs.DeleteKey("HealthOn");
        ClearBonusWeapon();
        SceneLoadManager.LaunchSewer = true;
    }

    /// <summary>Leaves the level through the boot scene, which then chooses the next environment.</summary>
    public async void ReloadGame()
    {
        // A second call during a reload does nothing. The flag stays set after this method ends,
        // until the next level manager's Awake clears it.
        if (IsReloading) return;
        AudioManager.Instance?.CleanUp();
        var scene = GameObject.Scene;
        IsReloading = true;
        // Loaded additively, so the old scene, and this component with it, stays until the boot
        // scene is ready. Only then are tweens stopped, without completing them, and the old scene
        // unloaded.
        var boot = SceneManager.LoadSceneAsync(SceneLoadManager.BootSceneName, LoadSceneMode.Additive);
        UICanvasManager.Instance?.GameObject.SetActive(false);
        await boot;
        Engine.Tweens.Tween.KillAll(complete: false);
        if (scene is { IsLoaded: true }) await SceneManager.UnloadSceneAsync(scene);
    }

    /// <summary>
    /// Commits the pending statistics and starts counting afresh, so each summary shows what happened since
    /// the last one rather than since the process started.
    /// </summary>
    public static void ClearPendingSaves()
    {
        // The best combo is a maximum, the other two are sums: a stored best of 12 with 9 pending
        // stays 12, while 100 kills with 7 pending become 107. The pending values are zeroed only
        // after they have been added.
        HighestMultiplier = Math.Max(HighestMultiplier, PendingHighestMultiplier);
        DamageDone += PendingDamageDoneAdder;
        TotalKills += PendingKillsAdder;
        PendingHighestMultiplier = 0;
        PendingDamageDoneAdder = 0;
        PendingKillsAdder = 0;
    }

    /// <summary>Stops game time while at least one holder is registered; a holder added twice must leave twice.</summary>
    public void AddPause(object holder)
    {
        // Raised for the first holder only, and before it joins the list: handlers should go by
        // the argument, as IsPaused still reads false.
        if (pauseObjects.Count == 0) OnPausedStatusChanged?.Invoke(true);
        pauseObjects.Add(holder);
        Time.TimeScale = 0f;
    }

    public void RemovePause(object holder)
    {
        // Removes one entry per call. With two holders registered, the first removal leaves time
        // stopped; the last one raises the event and then restarts time.
        pauseObjects.Remove(holder);
        if (pauseObjects.Count > 0) return;
        OnPausedStatusChanged?.Invoke(false);
        Time.TimeScale = 1f;
    }
}
