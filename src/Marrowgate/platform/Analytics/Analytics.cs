using System.Globalization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Utility;

/// <summary>
/// The analytics layer below the game's reports: it keeps the current level, tutorial step and rewarded-ad
/// placement, stamps level and step starts and completions in the preferences store, builds one record per call and
/// hands it to <see cref="Tracker"/>. Main thread only; nothing here ever throws towards the game.
/// </summary>
public static class Analytics
{
    const string Prefix = "com.devuzevorez.tallowkit.";
    public const string CurrentLevelKey = Prefix + "current_level";
    public const string AttemptKey = Prefix + "level_{0}_attempt";
    public const string LevelStartKey = Prefix + "level_started_{0}_at_gameplay_seconds";
    public const string LevelCompletedKey = Prefix + "level_completed_{0}_at_gameplay_seconds";
    public const string CurrentStepKey = Prefix + "current_tutorial_step";
    public const string StepStartKey = Prefix + "tutorial_step_started_{0}_at_gameplay_seconds";
    public const string StepCompletedKey = Prefix + "tutorial_step_completed_{0}_at_gameplay_seconds";
    /// <summary>Play time of earlier runs, in whole seconds.</summary>
    public const string GameplaySecondsKey = Prefix + "gameplay_seconds";

    sealed class Facade
    {
        public IAnalyticsTracker Tracker = new MemoryAnalyticsTracker();
        public readonly Dictionary<string, string> Impressions = new();
        public long EarlierRunsSeconds = -1;
        public DateTime RunStartUtc;
        public int CurrentLevel, CurrentTutorialStep;
        public string? CurrentRewardedPlacement;
    }

    // Without a running game nothing is kept: a call gets a throwaway record and store.
    static Facade State => GameHost.CurrentOrNull?.GetState<Facade>() ?? new Facade();
    static IPrefsStore Store => GameHost.CurrentOrNull?.Prefs ?? new MemoryPrefsStore();

    // The running game's values, under the names the code below reads them by.
    static Dictionary<string, string> impressions => State.Impressions;
    static long earlierRunsSeconds { get => State.EarlierRunsSeconds; set => State.EarlierRunsSeconds = value; }
    static DateTime runStartUtc { get => State.RunStartUtc; set => State.RunStartUtc = value; }

    /// <summary>Receives every record; the host binds a file tracker in the save folder.</summary>
    public static IAnalyticsTracker Tracker { get => State.Tracker; set => State.Tracker = value; }

    /// <summary>From now on every record is appended to the analytics file of the save folder; the host disposes the tracker at exit.</summary>
    public static JsonLinesAnalyticsTracker UseSaveFolder(string folder)
    {
        var file = new JsonLinesAnalyticsTracker(Path.Combine(folder, JsonLinesAnalyticsTracker.DefaultFileName));
        Tracker = file;
        return file;
    }

    public static int CurrentLevel { get => State.CurrentLevel; private set => State.CurrentLevel = value; }
    public static int CurrentTutorialStep { get => State.CurrentTutorialStep; private set => State.CurrentTutorialStep = value; }
    public static string? CurrentRewardedPlacement { get => State.CurrentRewardedPlacement; private set => State.CurrentRewardedPlacement = value; }

    /// <summary>The last impression identifier made for a placement, or null.</summary>
    public static string? ImpressionOf(string placement) => impressions.GetValueOrDefault(placement);

    /// <summary>Whole seconds of play across runs: the total of earlier runs plus wall-clock time since this run began.</summary>
    public static long GameplaySeconds
    {
        get
        {
            if (earlierRunsSeconds < 0) BeginRun();
            var thisRun = (long)Math.Floor(Math.Max(0, (WallClock.UtcNow - runStartUtc).TotalSeconds));
            return earlierRunsSeconds + thisRun;
        }
    }

    /// <summary>
    /// Starts this run's play-time count from now on top of the stored total of earlier runs. The boot calls it once;
    /// the first report starts it otherwise.
    /// </summary>
    public static void BeginRun()
    {
        earlierRunsSeconds = ReadSeconds(GameplaySecondsKey);
        runStartUtc = WallClock.UtcNow;
    }

    public static void DesignEvent(string text, DesignDimensions? dimensions) =>
        Track(Record("design").With("text", text).With("dimensions", dimensions));

    public static void Checkpoint(string id) => Track(Record("checkpoint").With("id", id).With("level", CurrentLevel));

    public static void MissionStarted(string id) => Track(Record("mission_started").With("id", id).With("level", CurrentLevel));

    public static void MissionFailed(string id) => Track(Record("mission_failed").With("id", id).With("level", CurrentLevel));

    public static void MissionCompleted(string id, string text) =>
        Track(Record("mission_completed").With("id", id).With("text", text).With("level", CurrentLevel));

    public static void BonusObjectOpened(BonusObjectType type, string name, string reward) =>
        Track(Record("bonus_object_opened").With("type", type).With("name", name).With("reward", reward).With("level", CurrentLevel));

    public static void IAPSuggested(string id, string? productId) =>
        Track(Record("iap_suggested").With("id", id).With("product_id", productId));

    public static void MainMenuLoaded() => Track(Record("main_menu_loaded").With("gameplay_seconds", GameplaySeconds));

    public static void GameplayStarted() => Track(Record("gameplay_started").With("gameplay_seconds", GameplaySeconds));

    public static void RewardedAdSuggested(string? placement, AdPlacementType placementType)
    {
        var cleaned = CleanPlacement(placement);
        CurrentRewardedPlacement = cleaned;
        var impression = Guid.NewGuid().ToString("N");
        impressions[cleaned] = impression;
        Track(Record("rewarded_ad_suggested").With("placement", cleaned).With("impression_id", impression)
            .With("level", CurrentLevel).With("placement_type", placementType));
    }

    /// <summary>None, empty or blank becomes "_"; otherwise every blank becomes "_".</summary>
    public static string CleanPlacement(string? placement) =>
        string.IsNullOrWhiteSpace(placement) ? "_" : placement.Replace(' ', '_');

    public static void LevelStarted(int level)
    {
        CurrentLevel = level;
        var store = Store;
        store.SetInt(CurrentLevelKey, level);
        var attempts = Key(AttemptKey, level);
        store.SetInt(attempts, store.GetInt(attempts, 0) + 1);
        store.SetString(Key(LevelStartKey, level), Seconds(GameplaySeconds));
        Save();
        Track(Record("level_started").With("level", level));
    }

    public static void LevelCompleted()
    {
        var level = CurrentLevel;
        Track(Record("level_completed").With("level", level));
        Tallowkit.Instance.ReportLevelCompleted(level);

        var store = Store;
        var completedKey = Key(LevelCompletedKey, level);
        if (store.HasKey(completedKey)) return;
        var now = GameplaySeconds;
        var duration = Math.Max(0, now - ReadSeconds(Key(LevelStartKey, level)));
        store.SetString(completedKey, Seconds(now));
        Save();
        var attempts = store.GetInt(Key(AttemptKey, level), 1);
        Track(Record("level_first_completed").With("level", level).With("duration", duration).With("attempts", attempts));
    }

    public static void LevelFailed(string reason, float? fraction) =>
        Track(Record("level_failed").With("level", CurrentLevel).With("reason", reason).With("fraction", fraction));

    public static void TutorialStepStarted(int step)
    {
        CurrentTutorialStep = step;
        var store = Store;
        store.SetInt(CurrentStepKey, step);
        Save();
        var startKey = Key(StepStartKey, step);
        if (store.HasKey(startKey)) return;
        var now = GameplaySeconds;
        store.SetString(startKey, Seconds(now));
        Save();
        Track(Record("tutorial_step_started").With("step", step).With("gameplay_seconds", now));
    }

    public static void TutorialStepCompleted()
    {
        var step = CurrentTutorialStep;
        var store = Store;
        var completedKey = Key(StepCompletedKey, step);
        if (store.HasKey(completedKey)) return;
        var now = GameplaySeconds;
        var duration = Math.Max(0, now - ReadSeconds(Key(StepStartKey, step)));
        store.SetString(completedKey, Seconds(now));
        Save();
        Track(Record("tutorial_step_completed").With("step", step).With("duration", duration));
    }

    public static void TutorialStepFailed() => Track(Record("tutorial_step_failed").With("step", CurrentTutorialStep));

    public static void ItemObtained(string id, int level, ItemFlowReason reason, string? trigger) =>
        Track(ItemRecord("item_obtained", id, level, reason, trigger));

    public static void ItemConsumed(string id, int level, ItemFlowReason reason, string? trigger) =>
        Track(ItemRecord("item_consumed", id, level, reason, trigger));

    public static void ItemUpgraded(ItemUpgradeType type, string id, int level, ItemFlowReason reason, string? trigger) =>
        Track(ItemRecord("item_upgraded", id, level, reason, trigger).With("upgrade_type", type));

    /// <summary>Dropped entirely when <paramref name="amount"/> is negative: callers send absolute amounts with a flow type.</summary>
    public static void ResourceFlowEvent(ResourceFlowType flowType, string currency, float amount, float finalAmount,
        string itemType, string itemId, ResourceFlowReason reason, string? trigger)
    {
        if (amount < 0) return;
        Track(Record("resource_flow").With("flow_type", flowType).With("currency", currency).With("amount", amount)
            .With("final_amount", finalAmount).With("item_type", itemType).With("item_id", itemId).With("reason", reason)
            .With("trigger", TriggerReference((int)reason, trigger)));
    }

    /// <summary>The back end's ad event.</summary>
    public static void AdEvent(AdAction action, AdType adType, string adNetwork, string placement) =>
        Track(Record("ad_event").With("action", action).With("ad_type", adType).With("ad_network", adNetwork)
            .With("placement", placement));

    /// <summary>The back end's error event: a severity and a message.</summary>
    public static void ErrorEvent(ErrorSeverity severity, string message) =>
        Track(Record("error_event").With("severity", severity).With("message", message));

    internal static void Track(AnalyticsRecord record) => Tracker.Track(record);

    internal static AnalyticsRecord Record(string name) => new(name, WallClock.UtcNow);

    static AnalyticsRecord ItemRecord(string name, string id, int level, ItemFlowReason reason, string? trigger) =>
        Record(name).With("id", id).With("item_level", level).With("reason", reason).With("trigger", TriggerReference((int)reason, trigger));

    // Item and resource reasons share their numbers: 0 rewarded ad, 1 interstitial, 3 progression, 5 other.
    static string? TriggerReference(int reason, string? trigger) => reason switch
    {
        0 => CurrentRewardedPlacement is { } placement ? ImpressionOf(placement) : null,
        1 => null,
        3 => trigger,
        5 => trigger ?? "Other",
        _ => "",
    };

    static string Key(string format, int n) => string.Format(CultureInfo.InvariantCulture, format, n);

    static string Seconds(long seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    static long ReadSeconds(string key) =>
        long.TryParse(Store.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;

    // Every write is followed by a save; the play-time total rides along so the next run continues from it.
    static void Save()
    {
        var store = Store;
        store.SetString(GameplaySecondsKey, Seconds(GameplaySeconds));
        store.Save();
    }
}
