/*
 * Follows a currency amount from the moment it changes to the moment it is stored, and the
 * analytics flows that go with it. A change is visible at once, while the rounded save waits half
 * a second after the last change and the queued flows wait ten seconds. Quitting or losing focus
 * cuts the wait for the save short. The tests put values in the store before the manager loads,
 * step time in sixtieths of a second, and read the store back, sometimes across a reboot.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Tests.Items;

namespace Marrowgate.Tests.Currencies;

/// <summary>
/// The tests work on static state such as CurrencyManager.Instance. xUnit runs the classes of one
/// collection one after another, which keeps them from disturbing each other.
/// </summary>
[Collection("Game")]
public class CurrencyTests : ItemsFixture
{
    /// <summary>
    /// Reuses the living manager, since a second one would destroy itself. After Reboot, ask again:
    /// currencies taken earlier belong to the old manager.
    /// </summary>
    CurrencyManager Manager() => CurrencyManager.Instance ?? Spawn<CurrencyManager>("CurrencyManager");

    /// <summary>
    /// A starting amount has to be in the store before the manager loads, so call this first in a
    /// test. It is written in the invariant culture to keep the decimal point on every machine.
    /// Zero writes nothing.
    /// </summary>
    ScriptableCurrency Cash(double startingAmount = 0)
    {
        if (startingAmount != 0) Store.SetString(CurrencyManager.CashID, startingAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Manager().Cash;
    }

    [Fact]
    public void AChangeShowsAtOnceAndIsStoredRoundedUpHalfASecondLater()
    {
        var cash = Cash(10);
        var seen = new List<double>();
        cash.ValueChanged += seen.Add;

        cash.IncrementValue(2.5, "Gameplay", "Loot", ResourceFlowReason.Progression);
        Assert.Equal(12.5, cash.Value);
        Assert.Equal([12.5], seen);

        // 29 frames are 0.483 seconds, so nothing is stored yet. Two more make 0.517, past the
        // half second, and rounding 12.5 up to 13 raises ValueChanged a second time.
        Step(29, 1f / 60f);
        Assert.Equal("10", Prefs.GetString(CurrencyManager.CashID));
        Step(2, 1f / 60f);
        Assert.Equal(13, cash.Value);
        Assert.Equal("13", Prefs.GetString(CurrencyManager.CashID));
        Assert.Equal([12.5, 13], seen);
    }

    /// <summary>
    /// A plain ceiling would turn 495.0000000000001 into 496, so an error that small has to be
    /// forgiven. A real fraction such as 0.0001 still rounds up, and so does a half on top of a
    /// billion.
    /// </summary>
    [Theory]
    [InlineData(12.5, 13)]
    [InlineData(12.0001, 13)]
    [InlineData(495.0000000000001, 495)]
    [InlineData(494.9999999999999, 495)]
    [InlineData(1e9 + 0.5, 1e9 + 1)]
    public void TheStoredAmountIsRoundedUpButFloatingPointErrorMakesNoMoney(double amount, double stored)
    {
        var cash = Cash();
        cash.IncrementValue(amount, "Gameplay", "Loot", ResourceFlowReason.Progression);
        Step(31, 1f / 60f);
        Assert.Equal(stored, cash.Value);
    }

    [Fact]
    public void ABurstOfChangesIsWrittenOnceHalfASecondAfterTheLast()
    {
        var cash = Cash(1);
        // The changes come 0.2 seconds apart. After the loop 36 frames have passed since the first
        // but only 12 since the last, so each change must restart the wait. The 20 frames further
        // down bring the last one to 32, and 4 is stored.
        for (var i = 0; i < 3; i++)
        {
            cash.IncrementValue(1, "Gameplay", "Loot", ResourceFlowReason.Progression);
            Step(12, 1f / 60f);
        }
        Assert.Equal("1", Prefs.GetString(CurrencyManager.CashID));

        Step(20, 1f / 60f);
        Assert.Equal("4", Prefs.GetString(CurrencyManager.CashID));
    }

    [Fact]
    public void SpendingMoreThanIsOwnedLeavesZero()
    {
        var cash = Cash(5);
        // The return value is the change asked for, -20, not the 5 that could be taken.
        Assert.Equal(-20, cash.IncrementValue(-20, "Shop", "Upgrade", ResourceFlowReason.Other));
        Assert.Equal(0, cash.Value);
    }

    [Fact]
    public void TheFirstCollectIsAnnouncedOncePerSaveFile()
    {
        var gems = Manager().Gems;
        var firsts = 0;
        gems.OnFirstCollect += _ => firsts++;

        gems.IncrementValue(5, "Gameplay", "Loot", ResourceFlowReason.Progression);
        // Falling back to zero must not make the next gain a first one again.
        gems.IncrementValue(-5, "Shop", "Skip", ResourceFlowReason.Other);
        gems.IncrementValue(3, "Gameplay", "Loot", ResourceFlowReason.Progression);
        Assert.Equal(1, firsts);
        Assert.Equal(1, Prefs.GetInt("HasGotGems"));

        // The reboot brings new currency objects, so the listener is attached again. The stored
        // flag is what keeps the count at one.
        Reboot();
        gems = Manager().Gems;
        gems.OnFirstCollect += _ => firsts++;
        Assert.True(gems.HasCurrencyBeenCollected());
        gems.IncrementValue(1, "Gameplay", "Loot", ResourceFlowReason.Progression);
        Assert.Equal(1, firsts);
    }

    /// <summary>
    /// NaN needs care of its own, because it parses as a valid double. A negative amount also
    /// parses and still reads as zero.
    /// </summary>
    [Theory]
    [InlineData("lots", 0)]
    [InlineData("", 0)]
    [InlineData("NaN", 0)]
    [InlineData("12.5", 12.5)]
    [InlineData("-4", 0)]
    public void AStoredAmountThatIsNotAnAmountReadsAsZero(string stored, double expected)
    {
        Store.SetString(CurrencyManager.CashID, stored);
        Assert.Equal(expected, Manager().Cash.Value);
    }

    [Fact]
    public void ALegacyFloatAmountIsConvertedToTextOnce()
    {
        // 42.5 is exact in a float, so the text shows no conversion noise.
        Store.SetFloat(CurrencyManager.GemsID, 42.5f);
        Assert.Equal(42.5, Manager().Gems.Value);
        Assert.Equal("42.5", Store.GetString(CurrencyManager.GemsID));
    }

    [Fact]
    public void QuittingBeforeTheDelayedSaveStoresTheAmountUnrounded()
    {
        var cash = Cash(10);
        cash.IncrementValue(2.5, "Gameplay", "Loot", ResourceFlowReason.Progression);
        Step(12, 1f / 60f);

        // Only 0.2 seconds have passed, so the delayed save is still pending and quitting has to
        // write the amount itself. The half survives the reboot: 12.5 plus 1 is 13.5, which the
        // next delayed save rounds to 14.
        Host.Quit();
        Assert.Equal("12.5", Store.GetString(CurrencyManager.CashID));

        Reboot();
        cash = Manager().Cash;
        Assert.Equal(12.5, cash.Value);
        cash.IncrementValue(1, "Gameplay", "Loot", ResourceFlowReason.Progression);
        Step(31, 1f / 60f);
        Assert.Equal("14", Store.GetString(CurrencyManager.CashID));
    }

    [Fact]
    public void LosingFocusSavesEveryCurrencyAndSendsTheQueuedFlows()
    {
        var m = Manager();
        m.Skulls.IncrementValue(7.25, "Gameplay", "Loot", ResourceFlowReason.Progression);

        // Nothing is stepped here. Losing focus itself has to store 7.25 unrounded and send the
        // flow without waiting its ten seconds.
        Host.SetFocus(false);

        Assert.Equal("7.25", Store.GetString(CurrencyManager.SkullsID));
        Assert.Single(Tracker.Named("resource_flow"));
    }

    [Fact]
    public void FlowsAreQueuedOnlyWithAnItemIDAndForReportedCurrencies()
    {
        var m = Manager();
        var unreported = new ScriptableCurrency { ID = "Quiet", SaveString = "Quiet", DoFireAnalyticsEvent = false };

        // One change lacks an item ID and the other currency has reporting turned off. Neither is
        // queued, yet both amounts still change.
        m.Cash.IncrementValue(5, "Gameplay", "", ResourceFlowReason.Progression);
        unreported.IncrementValue(5, "Gameplay", "Loot", ResourceFlowReason.Progression);

        Assert.Empty(GameAnalyticsEventManager.AllEvents);
        Assert.Equal((5, 5), (m.Cash.Value, unreported.Value));
    }

    [Fact]
    public void QueuedFlowsOfOneKeyAreMergedAndSentEveryTenSeconds()
    {
        var m = Manager();
        m.Cash.IncrementValue(5, "Gameplay", "Loot", ResourceFlowReason.Progression);
        m.Cash.IncrementValue(7, "Gameplay", "Loot", ResourceFlowReason.Progression);
        m.Cash.IncrementValue(-3, "Shop", "Upgrade", ResourceFlowReason.Other);

        // 590 frames are 9.83 seconds and 602 are 10.03, on either side of the sending time.
        Step(590, 1f / 60f);
        Assert.Empty(Tracker.Named("resource_flow"));
        Step(12, 1f / 60f);

        var flows = Tracker.Named("resource_flow");
        // The two Loot gains merge into 12. The spending keeps its own entry, and its amount is
        // sent as a positive 3.
        Assert.Equal([(12f, "Loot"), (3f, "Upgrade")], flows.Select(f => ((float)f["amount"]!, (string)f["item_id"]!)));
        Assert.Empty(GameAnalyticsEventManager.AllEvents);
    }

    [Fact]
    public void EveryCurrencyLoadsInItsOrderAndASecondManagerDestroysItself()
    {
        var m = Manager();
        Assert.Equal(["Cash", "Gems", "Skulls", "BossSkulls", "SkullCoins", "Keys", "ADTickets", "HardModeSkulls", "EliteKeys",
            "HelmTickets", "ChestTickets", "MedsTickets", "FoodTickets", "ToolsTickets", "ShoesTickets"], m.AllCurrencies.Select(c => c.ID));

        // The second manager finds Instance taken, logs the error and destroys itself. The first
        // must stay in place.
        var second = Spawn<CurrencyManager>("Second");
        Step();
        Assert.Same(m, CurrencyManager.Instance);
        Assert.False(second.IsAlive);
        Assert.Contains("Instance of this singleton already exists! New: Second | Existing: CurrencyManager", Errors);
    }
}
