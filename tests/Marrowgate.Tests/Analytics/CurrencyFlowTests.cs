/*
 * Checks how currency gains and spends are queued, merged and sent. AddCurrencyEvent puts a flow
 * in a static queue or adds it to an entry with the same key, and ClearCurrencyEvents sends the
 * entries as resource_flow records and empties the queue. The tests queue flows, send them and
 * read the records from the Tracker of the base fixture.
 */
using Marrowgate.Tests.Platform;

namespace Marrowgate.Tests.Analytics;

[Collection("Game")]
public class CurrencyFlowTests : ClockedGameFixture
{
    /// <summary>
    /// Reason has a default, so a row names one only where the reason is what keeps two flows
    /// apart.
    /// </summary>
    public record Flow(string Currency, double Amount, string ItemType, string ItemId, ResourceFlowReason Reason = ResourceFlowReason.Progression);

    public record Sent(string Currency, ResourceFlowType Type, float Amount, string ItemType, string ItemId);

    /// <summary>
    /// The sign of the merged sum picks the flow type and the amount is sent without it: 3 - 8 = -5
    /// goes out as a Sink of 5. A sum of exactly 0 also counts as a Sink.
    /// </summary>
    public static TheoryData<string, Flow[], Sent[]> Merges => new()
    {
        { "gain and spend net out into a sink of 0",
            [new("Cash", 10, "Gameplay", "Loot"), new("Cash", -10, "Gameplay", "Loot")],
            [new("Cash", ResourceFlowType.Sink, 0, "Gameplay", "Loot")] },
        { "different item ids stay apart",
            [new("Gems", 5, "Chest", "a"), new("Gems", 5, "Chest", "b")],
            [new("Gems", ResourceFlowType.Source, 5, "Chest", "a"), new("Gems", ResourceFlowType.Source, 5, "Chest", "b")] },
        { "equal keys add up",
            [new("Gems", 5, "Chest", "a"), new("Gems", 5, "Chest", "a")],
            [new("Gems", ResourceFlowType.Source, 10, "Chest", "a")] },
        { "a net spend is a sink of its size",
            [new("Cash", 3, "Shop", "x"), new("Cash", -8, "Shop", "x")],
            [new("Cash", ResourceFlowType.Sink, 5, "Shop", "x")] },
        { "texts that only join alike stay apart",
            [new("Cash", 1, "ab", "c"), new("Cash", 1, "a", "bc")],
            [new("Cash", ResourceFlowType.Source, 1, "ab", "c"), new("Cash", ResourceFlowType.Source, 1, "a", "bc")] },
        { "another reason stays apart",
            [new("Cash", 1, "Shop", "x"), new("Cash", 1, "Shop", "x", ResourceFlowReason.RewardedVideoAd)],
            [new("Cash", ResourceFlowType.Source, 1, "Shop", "x"), new("Cash", ResourceFlowType.Source, 1, "Shop", "x")] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void QueuedFlowsMergeByKeyAndAreSentInOrder(string because, Flow[] flows, Sent[] expected)
    {
        var currencies = new Dictionary<string, TestCurrency> { ["Cash"] = new("Cash", 120), ["Gems"] = new("Gems", 7) };
        foreach (var f in flows) GameAnalyticsEventManager.AddCurrencyEvent(currencies[f.Currency], f.Amount, f.ItemType, f.ItemId, f.Reason);

        // Changed between queueing and sending, so final_amount must be the balance at sending,
        // 150, and not the 120 that held when the flows were added.
        currencies["Cash"].Value = 150;
        GameAnalyticsEventManager.ClearCurrencyEvents();

        var sent = Tracker.Named("resource_flow");
        // Compares the counts through True so that a failure prints the row's description.
        Assert.True(expected.Length == sent.Count, because);
        for (var i = 0; i < expected.Length; i++)
        {
            var e = expected[i];
            Assert.Equal(e.Type, sent[i]["flow_type"]);
            Assert.Equal(e.Currency, sent[i]["currency"]);
            Assert.Equal(e.Amount, sent[i]["amount"]);
            // The record holds boxed values, and a boxed float never equals a boxed double, hence
            // the cast.
            Assert.Equal((float)currencies[e.Currency].Value, sent[i]["final_amount"]);
            Assert.Equal(e.ItemType, sent[i]["item_type"]);
            Assert.Equal(e.ItemId, sent[i]["item_id"]);
        }
        Assert.Empty(GameAnalyticsEventManager.AllEvents);
    }

    [Fact]
    public void SendingAnEmptyQueueSendsNothing()
    {
        GameAnalyticsEventManager.ClearCurrencyEvents();
        Assert.Empty(Tracker.Records);
    }

    [Fact]
    public void CurrenciesWithoutDisplayNamesNeverMerge()
    {
        // The two flows agree in amount, item type, item id, reason and display name and differ
        // only in the currency itself, yet two entries must remain.
        GameAnalyticsEventManager.AddCurrencyEvent(new TestCurrency("Cash", displayName: ""), 5, "Chest", "a", ResourceFlowReason.Other);
        GameAnalyticsEventManager.AddCurrencyEvent(new TestCurrency("Gems", displayName: ""), 5, "Chest", "a", ResourceFlowReason.Other);

        Assert.Equal(2, GameAnalyticsEventManager.AllEvents.Count);
    }

    [Fact]
    public void TriggerOfAFlowFollowsItsReason()
    {
        GameAnalyticsEventManager.OnRVOpportunitySuggested("Double Reward");
        // The impression is looked up under the cleaned placement name, with the space turned into
        // an underscore.
        var impression = global::Analytics.ImpressionOf("Double_Reward");
        var cash = new TestCurrency("Cash");
        GameAnalyticsEventManager.AddCurrencyEvent(cash, 1, "RewardedAD", "Double", ResourceFlowReason.RewardedVideoAd);
        GameAnalyticsEventManager.AddCurrencyEvent(cash, 1, "Shop", "x", ResourceFlowReason.Other);
        // Differs from the flow before it only in its reason, which is enough to keep both in the
        // queue and give three records in the order they were added.
        GameAnalyticsEventManager.AddCurrencyEvent(cash, 1, "Shop", "x", ResourceFlowReason.InAppPurchase);
        GameAnalyticsEventManager.ClearCurrencyEvents();

        var triggers = Tracker.Named("resource_flow").Select(r => r["trigger"]).ToArray();
        // A rewarded-video flow carries the impression of the placement suggested before it, Other
        // carries its own name, and a purchase carries an empty text.
        Assert.Equal(new object?[] { impression, "Other", "" }, triggers);
    }

    sealed class TestCurrency(string name, double value = 0, string? displayName = null) : IAnalyticsCurrency
    {
        public string AnalyticsName => name;
        public string? DisplayNameReference => displayName ?? "currencies/" + name;
        /// <summary>
        /// Settable, so that a test can move the balance after a flow has been queued.
        /// </summary>
        public double Value { get; set; } = value;
    }
}
