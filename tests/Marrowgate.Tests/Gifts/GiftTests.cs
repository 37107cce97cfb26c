/*
 * Drives a GiftManager through rolls, slots, openings and restarts, and checks the gifts returned,
 * the events raised and the text saved in Prefs. The constructor calls Boot, which spawns a timer
 * manager and a gift manager holding the five Tiers, and attaches handlers that write events as
 * short lines into one list. Tests advance the fixture's clock and then Step, so the managers see
 * the new time. RestartGame builds new managers over the Prefs that stay behind, which is how
 * loading is tested.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Platform;

namespace Marrowgate.Tests.Gifts;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because tests set
/// statics such as GiftManager.RandomValue.
/// </summary>
[Collection("Game")]
public class GiftTests : ClockedGameFixture
{
    static ScriptableGift Gift(string id, ItemRarity rarity, int seconds) => new() { ID = id, Rarity = rarity, TimerInSeconds = seconds };

    /// <summary>
    /// Rarity rises with the index, so a tier number maps straight onto this array: 0 is Wooden and
    /// 4 is Royal.
    /// </summary>
    static readonly ScriptableGift[] Tiers =
    [
        Gift("Wooden", ItemRarity.Common, 600), Gift("Iron", ItemRarity.Uncommon, 1800), Gift("Silver", ItemRarity.Rare, 3600),
        Gift("Golden", ItemRarity.Epic, 7200), Gift("Royal", ItemRarity.Legendary, 14400),
    ];

    GiftManager gifts = null!;
    readonly List<string> events = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with new managers and an empty
    /// event list.
    /// </summary>
    public GiftTests() => Boot();

    void Boot()
    {
        Spawn<TimerManager>("Timers");
        var holder = new GameObject("Gifts");
        gifts = holder.AddComponent<GiftManager>();
        // Saved gifts are matched to these by ID, so the array is set before the first Step.
        gifts.AllGifts = Tiers;
        gifts.OnGiftChanged += (g, slot) => events.Add($"gift {g?.ID ?? "none"} {slot}");
        gifts.OnOpeningGiftChanged += (g, slot) => events.Add($"opening {g?.ID ?? "none"} {slot}");
        gifts.OnTimerChanged += t => events.Add($"timer {(t is null ? "none" : "set")}");
        gifts.OnNumGiftSlotsChanged += n => events.Add($"slots {n}");
        Step();
    }

    void RestartGame()
    {
        Restart();
        // Old events go before Boot, so whatever the new manager raises while loading is still
        // recorded.
        events.Clear();
        Boot();
    }

    [Fact]
    public void TheShippedPresentsAreFiveTiersFromLowestToHighest()
    {
        var shipped = ItemCatalog.Current.Gifts;

        Assert.Equal(5, shipped.Count);
        // Compares the list with its own sorted copy: rarity first, then opening time among
        // equals.
        Assert.Equal(shipped.OrderBy(g => g.Rarity).ThenBy(g => g.TimerInSeconds), shipped);
        Assert.All(shipped, g => Assert.True(g.TimerInSeconds > 0, g.ID));
    }

    /// <summary>
    /// A roll equal to a bound falls into the next tier: at full progress with a free slot, 0.49
    /// gives 0 and 0.50 gives 1. Less progress raises the bounds, so 0.69 still gives 0 at progress
    /// 0, and full slots lower them, so 0.351 already gives 1 at progress 1.
    /// </summary>
    [Theory]
    [InlineData(0.49, true, 1.0, 0)]
    [InlineData(0.50, true, 1.0, 1)]
    [InlineData(0.69, true, 1.0, 1)]
    [InlineData(0.70, true, 1.0, 2)]
    [InlineData(0.85, true, 1.0, 3)]
    [InlineData(0.93, true, 1.0, 4)]
    [InlineData(0.34, false, 1.0, 0)]
    [InlineData(0.351, false, 1.0, 1)]
    [InlineData(0.60, false, 1.0, 2)]
    [InlineData(0.80, false, 1.0, 3)]
    [InlineData(0.90, false, 1.0, 4)]
    [InlineData(0.69, true, 0.0, 0)]
    [InlineData(0.979, true, 0.0, 3)]
    [InlineData(0.98, true, 0.0, 4)]
    [InlineData(0.549, false, 0.0, 0)]
    [InlineData(0.60, true, 0.5, 1)]
    public void TheRollPicksTheFirstTierAboveIt(double roll, bool freeSlot, double progress, int tier) =>
        Assert.Equal(tier, GiftManager.RollTier(roll, freeSlot, progress));

    [Fact]
    public void LevelRollsStartAfterTheFirstPresentAndTheSixthLevel()
    {
        GiftManager.RandomValue = () => 0.0;
        var (worlds, _) = SpawnWorlds(3);
        worlds.MaxLevelProgress = 5;
        Assert.False(gifts.TryGetGiftForLevel(out _));
        Prefs.SetInt("TutorialGift", 1);
        // The flag alone is not enough: progress 5 is still one short of the level needed.
        Assert.False(gifts.TryGetGiftForLevel(out _));
        // Refused calls must not count, since NumGift decides which roll is the third.
        Assert.Equal(0, Prefs.GetInt("NumGift"));

        worlds.MaxLevelProgress = 6;
        Assert.True(gifts.TryGetGiftForLevel(out var gift));
        Assert.Equal("Wooden", gift.ID);
        Assert.Equal(1, Prefs.GetInt("NumGift"));

        // The flag is read again on each call, so taking it away stops gifts even at level 6.
        Prefs.SetInt("TutorialGift", 0);
        Assert.False(gifts.TryGetGiftForLevel(out _));
    }

    /// <summary>
    /// The two rolls lie at the ends of the range, giving tier 0 and tier 4 whatever the progress,
    /// so a Silver can only come from the rule for the third roll.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.99)]
    public void TheThirdRollEverGivesTheMiddleTier(double roll)
    {
        Prefs.SetInt("TutorialGift", 1);
        SpawnWorlds(3).Manager.MaxLevelProgress = 40;
        GiftManager.RandomValue = () => roll;
        var given = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(gifts.TryGetGiftForLevel(out var gift));
            given.Add(gift.ID);
        }

        var usual = roll < 0.5 ? "Wooden" : "Royal";
        Assert.Equal([usual, usual, "Silver", usual], given);
    }

    [Fact]
    public void FullSlotsShiftTheRollTowardsBetterTiers()
    {
        Prefs.SetInt("TutorialGift", 1);
        // Starting the count at 5 keeps both rolls clear of the fixed third one.
        Prefs.SetInt("NumGift", 5);
        SpawnWorlds(3).Manager.MaxLevelProgress = 20;
        GiftManager.RandomValue = () => 0.4;
        gifts.TryGetGiftForLevel(out var withRoom);
        // Three gifts fill the default slots. The same roll of 0.4 then passes the first bound,
        // which is lower without a free slot, and Wooden becomes Iron.
        for (var i = 0; i < 3; i++) gifts.TryAddGift(Tiers[0]);
        gifts.TryGetGiftForLevel(out var withoutRoom);

        Assert.Equal(("Wooden", "Iron"), (withRoom.ID, withoutRoom.ID));
    }

    [Fact]
    public void SlotsFillInOrderAndAnExtraSlotTakesTheNext()
    {
        foreach (var g in Tiers[..3]) Assert.True(gifts.TryAddGift(g));
        Assert.False(gifts.CanAddGift());
        Assert.False(gifts.TryAddGift(Tiers[3]));

        gifts.AddGiftSlot();
        Assert.True(gifts.CanAddGift());
        Assert.True(gifts.TryAddGift(Tiers[4]));

        Assert.True(gifts.TryGetPresent(3, out var fourth));
        Assert.Equal("Royal", fourth.ID);
        // The refused Golden leaves no event, and the added slot reports the new total, 4, rather
        // than its index.
        Assert.Equal(["gift Wooden 0", "gift Iron 1", "gift Silver 2", "slots 4", "gift Royal 3"], events);
        Assert.Equal("Wooden,0|Iron,1|Silver,2|Royal,3", Prefs.GetString("Gifts"));
        Assert.Equal(4, Prefs.GetInt("GiftSlots"));
    }

    [Fact]
    public void SlotsComeBackAfterARestartWithoutBrokenEntries()
    {
        Prefs.SetInt("GiftSlots", 4);
        // Only Iron,1 and Royal,3 can be kept: one entry has an unknown ID, one a slot beyond the
        // four, one a slot that is no number and the last no slot.
        Prefs.SetString("Gifts", "Iron,1|Unknown,2|Golden,9|Silver,x|Royal,3|Silver");
        RestartGame();

        Assert.Equal(4, gifts.NumGifts);
        Assert.Equal(2, gifts.NumberOwnedGift());
        Assert.True(gifts.TryGetPresent(1, out var iron));
        Assert.Equal("Iron", iron.ID);
        Assert.False(gifts.TryGetPresent(-1, out _));
        Assert.False(gifts.TryGetPresent(0, out _));
        Assert.False(gifts.TryGetPresent(4, out _));

        // The new gift takes the lowest empty slot, 0, and saving rewrites the whole text, which
        // drops the broken entries.
        gifts.TryAddGift(Tiers[0]);
        Assert.Equal("Wooden,0|Iron,1|Royal,3", Prefs.GetString("Gifts"));
    }

    [Fact]
    public void FirstTimeCheckpointsAreSentOncePerRarity()
    {
        gifts.AddGiftSlot();
        gifts.AddGiftSlot();
        // Wooden sends no checkpoint and the second Iron repeats the first, so these four gifts
        // send two.
        foreach (var g in new[] { Tiers[0], Tiers[1], Tiers[1], Tiers[4] }) gifts.TryAddGift(g);
        gifts.TryStartNewGift(Tiers[0], 0);
        // 700 seconds outlast Wooden's 600, which frees the manager to start Iron.
        Clock.Advance(700);
        Step();
        gifts.TryStartNewGift(Tiers[1], 1);

        Assert.Equal(["FirstNiceGiftGotten", "FirstLegendGiftGotten", "FirstNiceGiftStarted"],
            Tracker.Named("checkpoint").Select(r => r["id"]));
        Assert.Equal(3, Prefs.GetInt("GiftOnCheckpoint"));
    }

    [Fact]
    public void OnlyOnePresentOpensAtATime()
    {
        gifts.TryAddGift(Tiers[2]);
        gifts.TryAddGift(Tiers[0]);
        Assert.True(gifts.TryStartNewGift(Tiers[2], 0));
        events.Clear();

        // One second short of Silver's 3600, so the second start must be refused without an event
        // or a change to the saved opening.
        Clock.Advance(3599);
        Step();
        Assert.False(gifts.TryStartNewGift(Tiers[0], 1));
        Assert.Empty(events);
        Assert.Equal("Silver,0", Prefs.GetString("ActiveGift"));
        Assert.True(gifts.IsActivePresent("Silver", 0));

        Clock.Advance(1);
        Step();
        Assert.True(gifts.TryStartNewGift(Tiers[0], 1));
        Assert.Equal(["timer set", "opening Wooden 1"], events);
        // The ended timer must be gone from the manager, or two would be listed.
        Assert.Same(gifts.CurrentTimer, Assert.Single(TimerManager.Instance!.AllActiveTimers));
    }

    [Fact]
    public void ARestartFindsTheNewOpeningNotTheEndedOne()
    {
        gifts.TryAddGift(Tiers[0]);
        gifts.TryAddGift(Tiers[1]);
        gifts.TryStartNewGift(Tiers[0], 0);
        Clock.Advance(601);
        Step();
        gifts.TryStartNewGift(Tiers[1], 1);

        RestartGame();

        Assert.Same(gifts.CurrentTimer, Assert.Single(TimerManager.Instance!.AllActiveTimers, t => t.PlayerPrefsTimeTag == "GiftOpen"));
        Assert.True(gifts.CurrentTimer!.IsTimerRunning);
        // 1800 seconds is Iron's time; a result of 600 would mean that Wooden's ended opening had
        // been loaded.
        Assert.Equal(1800, gifts.CurrentTimer.GetCurrentSpanSeconds(), 3);
        Assert.Equal(("Iron", 1), (gifts.OpeningGift?.ID, gifts.OpeningGiftIndex));
    }

    [Fact]
    public void ClearingTheOpenedPresentEndsTheOpening()
    {
        gifts.TryAddGift(Tiers[0]);
        gifts.TryAddGift(Tiers[1]);
        gifts.TryStartNewGift(Tiers[0], 0);
        Clock.Advance(600);
        Step();
        events.Clear();

        // Slot 1 is not the one being opened, so clearing it raises only its own event. Clearing
        // slot 0 also drops the timer, the saved opening and the index, in the order checked
        // below.
        gifts.ClearGift(1);
        gifts.ClearGift(0);

        Assert.Equal(["gift none 1", "gift none 0", "timer none", "opening none -1"], events);
        Assert.False(Prefs.HasKey("ActiveGift"));
        Assert.Empty(TimerManager.Instance!.AllActiveTimers);
        Assert.Null(gifts.CurrentTimer);
        Assert.Equal(-1, gifts.OpeningGiftIndex);
        Assert.Equal("", Prefs.GetString("Gifts"));
    }

    /// <summary>
    /// Silver,3 is well formed, but the default slots run from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Silver")]
    [InlineData("Silver,0,1")]
    [InlineData("Silver,3")]
    [InlineData("Silver,-1")]
    [InlineData(",0")]
    public void AMalformedActivePresentMeansNoneIsOpening(string stored)
    {
        Prefs.SetString("ActiveGift", stored);
        RestartGame();

        Assert.False(gifts.TryGetActivePresentID(out var id, out var slot));
        Assert.Equal(("", -1), (id, slot));
        Assert.Null(gifts.OpeningGift);
        gifts.ClearActiveGift();
        // With nothing opening, clearing is a no-op and leaves even the malformed text in place.
        Assert.Equal(stored, Prefs.GetString("ActiveGift"));
    }
}
