/*
 * Presses rewarded-ad buttons in a running game and checks what each press spends, shows and
 * grants. Each test owns an AdGame, and most get their button from MakeButton, which counts the
 * button's two events in a Pressed and steps past the time in which presses are ignored. A press
 * either spends a ticket and completes at once or opens an ad screen, which WatchAndClose then
 * plays for a given time. Completion after an ad takes some frames to arrive, so the tests wait
 * for it with StepUntil. Game state is read and changed through Do and Get.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Platform.Ads;
using Marrowgate.Tests.Platform;

namespace Marrowgate.Tests.Advertising;

/// <summary>The rewarded-ad button: tickets first, then ads, each press completing at most once.</summary>
[Collection("Game")]
public sealed class RewardedADButtonTests
{
    /// <summary>
    /// A class, so that the event handlers and the test that reads the counts share one instance.
    /// </summary>
    sealed class Pressed
    {
        public RewardedADButton Button = null!;
        public int Completed;
        public int NoAd;
    }

    static Pressed MakeButton(AdGame ads, string location = "Test")
    {
        var pressed = new Pressed();
        ads.Game.Do(() =>
        {
            pressed.Button = new GameObject("Ad Button").AddComponent<RewardedADButton>();
            pressed.Button.ADLocation = location;
            pressed.Button.OnADViewCompleted += () => pressed.Completed++;
            pressed.Button.OnADAttempedWhenNoAD += () => pressed.NoAd++;
        });
        // Past the press delay that follows its enabling.
        ads.Game.Step(40);
        return pressed;
    }

    [Fact]
    public void TicketsAreSpentOneAPressThenTheWarningIsStoredAndAdsAreOfferedAgain()
    {
        using var ads = new AdGame();
        var tickets = ads.Get(() => CurrencyManager.Instance!.ADTickets);
        // IncrementValue takes a change, so the difference brings the balance to 2 from any start:
        // a balance of 5 would get -3.
        ads.Game.Do(() => tickets.IncrementValue(2 - tickets.Value, "Test", "", ResourceFlowReason.Other));
        var pressed = MakeButton(ads);

        ads.Game.Do(pressed.Button.OnButtonClicked);
        Assert.Equal((1, 1d, 0), (pressed.Completed, ads.Get(() => tickets.Value), ads.Key(ADManager.TicketWarningKey)));
        Assert.True(ads.Get(() => pressed.Button.ticketParent is null));

        ads.Game.Do(pressed.Button.OnButtonClicked);
        // The warning key turns 1 with the press that takes the last ticket; after the first
        // press, with one ticket left, it was still 0.
        Assert.Equal((2, 0d, 1), (pressed.Completed, ads.Get(() => tickets.Value), ads.Key(ADManager.TicketWarningKey)));
        Assert.Null(ads.Screen);

        // Out of tickets the next press starts an ad.
        ads.Game.Do(pressed.Button.OnButtonClicked);
        Assert.NotNull(ads.Screen);
        Assert.Equal(RewardedADButton.RewardedADButtonStatus.Rewarded, ads.Get(() => pressed.Button.ButtonStatus));
    }

    [Fact]
    public void APressWithinHalfASecondOfTheButtonShowingIsIgnored()
    {
        using var ads = new AdGame();
        RewardedADButton button = null!;
        ads.Game.Do(() => button = new GameObject("Ad Button").AddComponent<RewardedADButton>());
        // Twenty steps are still inside the half second and forty are past it, so the same press
        // is first dropped and then starts an ad.
        ads.Game.Step(20);
        ads.Game.Do(() => button.OnButtonClicked());
        Assert.Null(ads.Screen);
        ads.Game.Step(20);
        ads.Game.Do(() => button.OnButtonClicked());
        Assert.NotNull(ads.Screen);
    }

    /// <summary>
    /// The numbers are the count before the press, and the reward adds one: 39 becomes 40 and sends
    /// RV_watched_40. The neighbours 38 and 40 send nothing, so the count has to match exactly, not
    /// just reach a threshold.
    /// </summary>
    public static TheoryData<int, string?> AttributionCases => new()
    {
        { 38, null },
        { 39, "RV_watched_40" },
        { 40, null },
        { 49, "RV_watched_50" },
        { 50, null },
    };

    [Theory]
    [MemberData(nameof(AttributionCases))]
    public void OnlyTheFortiethAndFiftiethEarnedRewardSendAnAttributionEvent(int earnedBefore, string? expected)
    {
        using var ads = new AdGame();
        var tracker = new MemoryAnalyticsTracker();
        ads.Game.Do(() =>
        {
            global::Analytics.Tracker = tracker;
            Engine.Prefs.Prefs.SetInt(ADManager.NumRVKey, earnedBefore);
        });
        var pressed = MakeButton(ads);
        ads.Game.Do(pressed.Button.OnButtonClicked);
        // Just past the countdown, because an ad closed before it ends earns nothing.
        ads.WatchAndClose(HouseAdScreen.CountdownSeconds + 0.1f);
        Assert.True(ads.Game.StepUntil(() => pressed.Completed == 1, 120));

        Assert.Equal(earnedBefore + 1, ads.Key(ADManager.NumRVKey));
        var attributions = tracker.Named("attribution").Select(r => r["name"]?.ToString()).ToList();
        Assert.Equal(expected is null ? new List<string?>() : [expected], attributions);
        // An earned reward restarts the interstitial countdown at the rewarded length.
        Assert.InRange(ads.Get(() => ads.Ads.ADTimer), 355f, 360f);
    }

    [Theory]
    [InlineData(HouseAdMode.Fail)]
    [InlineData(HouseAdMode.Unavailable)]
    public void APressWhoseAdCannotShowEndsUnrewardedAndDoesNotTakeAnotherButtonsReward(HouseAdMode mode)
    {
        using var ads = new AdGame();
        var first = MakeButton(ads, "First");
        var second = MakeButton(ads, "Second");
        // The mode changes only after both buttons exist, so the first one is pressed with a
        // status from when ads were still ready.
        ads.Mode(mode);
        // Its status still says an ad was ready when it was pressed.
        ads.Game.Do(first.Button.OnButtonPressCompleted);
        ads.Game.Step(3);
        Assert.Equal(0, first.Completed);
        Assert.False(ads.Get(() => ads.Ads.RewardedShowing));

        ads.Mode(HouseAdMode.Ready);
        // If the failed press had left its request behind, this reward would complete the first
        // button too.
        ads.Game.Do(second.Button.OnButtonClicked);
        ads.WatchAndClose(HouseAdScreen.CountdownSeconds + 0.1f);
        Assert.True(ads.Game.StepUntil(() => second.Completed == 1, 120));
        // Gives a late, wrong completion a few more frames to show up before the count is checked.
        ads.Game.Step(5);
        Assert.Equal(0, first.Completed);
    }

    [Fact]
    public void AnAdClosedEarlyGrantsNothingAndLeavesTheCountdownAlone()
    {
        using var ads = new AdGame();
        var pressed = MakeButton(ads);
        var timer = ads.Get(() => ads.Ads.ADTimer);
        ads.Game.Do(pressed.Button.OnButtonClicked);
        ads.WatchAndClose(0.5f);
        Assert.True(ads.Game.StepUntil(() => !ads.Get(() => ads.Ads.RewardedShowing) && ads.Screen is null, 120));
        ads.Game.Step(5);
        Assert.Equal(0, pressed.Completed);
        // Lower than before the press, so the countdown has only run down and was not restarted as
        // it is after an earned reward.
        Assert.True(ads.Get(() => ads.Ads.ADTimer) < timer);
    }
}
