using System.Globalization;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

/// <summary>
/// The one door through which the game reports progress, design events, item flows and currency flows. Currency
/// flows are queued and merged by key, then sent in a batch by <see cref="ClearCurrencyEvents"/>.
/// </summary>
public static class GameAnalyticsEventManager
{
    public const string AdNetwork = "ORVANE";

    /// <summary>The queued currency flows, in the order their keys first appeared.</summary>
    public static List<CurrencyEvent> AllEvents => HostState<Queued>.Current.Events;

    sealed class Queued
    {
        public readonly List<CurrencyEvent> Events = new();
    }

    public static void MenuLoaded() => Analytics.MainMenuLoaded();

    public static void MainMenuLoaded() => Analytics.MainMenuLoaded();

    public static void StartGameplay(int level)
    {
        Analytics.GameplayStarted();
        Analytics.LevelStarted(level);
    }

    public static void WinLevel() => Analytics.LevelCompleted();

    /// <summary>Reports a death with the active world's progress: its current sub-level over its number of levels.</summary>
    public static void FailLevel()
    {
        var worlds = GameWorldManager.Instance;
        var progress = worlds?.ActiveWorld is { } world
            ? FailProgress(world.GetSubLevelOnCurrent(worlds.HardModeEnabled ? GameWorldManager.HardSuffix : ""), world.GetLevelLength())
            : 0f;
        Analytics.LevelFailed("Die", progress);
    }

    /// <summary>A world's progress as a failed level reports it; 0 for a world without levels.</summary>
    public static float FailProgress(int subLevelIndex, int levelCount) =>
        levelCount > 0 ? (float)subLevelIndex / levelCount : 0f;

    public static void StartMission(string id) => Analytics.MissionStarted(id);

    public static void WinMission(string id) => Analytics.MissionCompleted(id, "");

    public static void FailMisison(string id) => Analytics.MissionFailed(id);

    public static void OnBonusObjectOpened(BonusObjectType type, string name, string reward) =>
        Analytics.BonusObjectOpened(type, name, reward);

    public static void OnRVOpportunitySuggested(string id) => Analytics.RewardedAdSuggested(id, AdPlacementType.Default);

    public static void OnIAPOpportunitySuggested(string id) => Analytics.IAPSuggested(id, null);

    public static void StartTutorialStep(int step) => Analytics.TutorialStepStarted(step);

    public static void CompleteTutorialStep() => Analytics.TutorialStepCompleted();

    public static void FailTutorialStep() => Analytics.TutorialStepFailed();

    public static void OnCheckpoint(string id) => Analytics.Checkpoint(id);

    public static void ItemObtained(string id, int level, ItemFlowReason reason) => Analytics.ItemObtained(id, level, reason, null);

    public static void ItemUpgraded(string id, int level, ItemFlowReason reason) =>
        Analytics.ItemUpgraded(ItemUpgradeType.Upgrade, id, level, reason, null);

    public static void ItemConsumed(string id, int level) => Analytics.ItemConsumed(id, level, ItemFlowReason.Other, null);

    public static void DesignEvent(string text) => Analytics.DesignEvent(text, null);

    public static void DesignEvent(string text, DesignDimensions dimensions) => Analytics.DesignEvent(text, dimensions);

    public static void ADEvent(AdAction action, AdType adType, string placement) =>
        Analytics.AdEvent(action, adType, AdNetwork, placement);

    public static void SetAudioStatus(bool status) => Analytics.DesignEvent("Audio:" + (status ? "True" : "False"), null);

    /// <summary>Queues a flow, adding its amount to a queued flow of the same key (gains and spends net out).</summary>
    public static void AddCurrencyEvent(IAnalyticsCurrency currency, double amount, string itemType, string itemID, ResourceFlowReason reason)
    {
        // Compared part by part, so a flow that joins a queued one makes no event and no key text.
        var name = CurrencyEvent.MergeName(currency);
        string type = itemType ?? "", id = itemID ?? "";
        foreach (var queued in AllEvents)
        {
            if (!queued.Matches(name, type, id, reason)) continue;
            queued.Amount += amount;
            return;
        }
        AllEvents.Add(new CurrencyEvent(currency, amount, type, id, reason));
    }

    /// <summary>Sends every queued flow with the currency's balance at this moment, then empties the queue.</summary>
    public static void ClearCurrencyEvents()
    {
        foreach (var e in AllEvents)
        {
            var flow = e.Amount > 0 ? ResourceFlowType.Source : ResourceFlowType.Sink;
            Analytics.ResourceFlowEvent(flow, e.Currency.AnalyticsName, (float)Math.Abs(e.Amount), (float)e.Currency.Value,
                e.ItemType, e.ItemID, e.FlowReason, null);
        }
        AllEvents.Clear();
    }

    /// <summary>A queued currency flow. Two flows are equal when their merge keys are equal.</summary>
    public sealed class CurrencyEvent : IEquatable<CurrencyEvent>
    {
        // Joined with a separator no authored name uses, so ("ab", "c") and ("a", "bc") stay apart. A currency
        // without a display name is keyed by its own name, so two such currencies never merge.
        const char Separator = '\u001F';

        string? key;

        public CurrencyEvent(IAnalyticsCurrency currency, double amount, string itemType, string itemID, ResourceFlowReason flowReason)
        {
            Currency = currency;
            Amount = amount;
            ItemType = itemType ?? "";
            ItemID = itemID ?? "";
            FlowReason = flowReason;
        }

        public IAnalyticsCurrency Currency { get; }
        public double Amount { get; set; }
        public string ItemType { get; }
        public string ItemID { get; }
        public ResourceFlowReason FlowReason { get; }

        /// <summary>The cached hash of the merge key; a quick test before the texts are compared.</summary>
        public int HashCode { get; private set; }

        public string MergeKey => key ??= string.Join(Separator, MergeName(Currency), ItemType, ItemID, FlowReason.ToString());

        /// <summary>The currency's part of the merge key.</summary>
        public static string MergeName(IAnalyticsCurrency currency) =>
            string.IsNullOrEmpty(currency.DisplayNameReference) ? currency.AnalyticsName : currency.DisplayNameReference;

        /// <summary>True when a flow of these parts has this event's merge key (the separator joins them without overlap).</summary>
        public bool Matches(string mergeName, string itemType, string itemID, ResourceFlowReason flowReason) =>
            FlowReason == flowReason && string.Equals(ItemType, itemType, StringComparison.Ordinal)
            && string.Equals(ItemID, itemID, StringComparison.Ordinal) && string.Equals(MergeName(Currency), mergeName, StringComparison.Ordinal);

        public bool Equals(CurrencyEvent? other)
        {
            if (other is null) return false;
            return GetHashCode() == other.GetHashCode() && string.Equals(MergeKey, other.MergeKey, StringComparison.Ordinal);
        }

        public override bool Equals(object? obj) => obj is CurrencyEvent other && Equals(other);

        public override int GetHashCode()
        {
            if (HashCode == 0) HashCode = StringComparer.Ordinal.GetHashCode(MergeKey);
            return HashCode;
        }

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "{0} {1} ({2}/{3}/{4})", Currency.AnalyticsName, Amount, ItemType, ItemID, FlowReason);
    }
}
