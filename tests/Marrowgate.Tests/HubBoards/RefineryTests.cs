/*
 * Tests the refinery's queue, its panel and its crushing machine, with time supplied by a fake
 * wall clock where seconds matter. Feeding through TryStart turns skulls into queued units, and
 * the start time with the unit count is all that progress and payout are worked out from. Both are
 * kept in preferences, so two hubs built in turn on one store act as a restart. The panel and the
 * machine are found in the scene and checked against the same controller.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hub;
using Marrowgate.Tests.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Tests.HubBoards;

/// <summary>The hub's refinery (ten skulls a skull coin, a coin a minute) and its panel, in the real hub and over restarts.</summary>
[Collection("Game")]
public sealed class RefineryTests
{
    /// <summary>
    /// Holds the start time as text; the same key with NumberSuffix holds the number of queued
    /// units.
    /// </summary>
    const string Key = "RefinerySkulls";

    static RefineryController Refinery(HubGame hub) => hub.Game.Get(() => GameObject.FindObjectOfType<RefineryController>()!);

    /// <summary>
    /// The currency is changed by a difference, so the balance is turned into one: from 40 to 30 it
    /// adds -10. Callers run it inside Game.Do.
    /// </summary>
    static void SetSkulls(double amount)
    {
        var skulls = CurrencyManager.Instance!.Skulls;
        skulls.IncrementValue(amount - skulls.Value, "Test", "Test", ResourceFlowReason.Other);
    }

    [Fact]
    public void FeedingQueuesWholeUnitsAndARunningQueueKeepsItsClock()
    {
        using var hub = new HubGame();
        var refinery = Refinery(hub);
        var clock = new FakeWallClock(DateTime.UtcNow);
        hub.Game.Do(() =>
        {
            // Set before feeding, so that the recorded start time comes from the fake clock.
            WallClock.Current = clock;
            SetSkulls(100);
            // Nine is less than one unit of ten, and 110 is more than the balance of 100. Both are
            // refused and leave the queue empty.
            Assert.False(refinery.TryStart(9));
            Assert.False(refinery.TryStart(110));
            Assert.Equal(0, refinery.CurrentUnitsInProduction);
            Assert.True(refinery.TryStart(30));
            Assert.Equal(3, refinery.CurrentUnitsInProduction);
            var started = refinery.TimerStartTime;
            clock.Advance(20);
            // 35 holds three whole units, so the queue goes from 3 to 6. The start time stays,
            // which keeps the 20 seconds already run on the current unit.
            Assert.True(refinery.TryStart(35));
            Assert.Equal(6, refinery.CurrentUnitsInProduction);
            Assert.Equal(started, refinery.TimerStartTime);
        });
        Assert.Equal(6, hub.Game.Prefs.GetInt(Key + RefineryController.NumberSuffix));
    }

    /// <summary>
    /// A unit takes 60 seconds, so 150 pays two and leaves 30/60 = 0.5 of the third. An hour would
    /// cover sixty units but pays only the three queued. With the start time an hour ahead, nothing
    /// is paid and progress stays at 0, not below.
    /// </summary>
    public static TheoryData<double, int, int, float> Closed => new()
    {
        // seconds closed with three units queued, coins paid, units left, progress of the next
        { 150, 2, 1, 0.5f },
        { 3600, 3, 0, 0f },
        { -3600, 0, 3, 0f },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void UnitsWhoseTimePassedWhileClosedArePaidAtTheNextStart(double closedSeconds, int paid, int left, float progress)
    {
        // One store serves both hubs, and the first is disposed before the second is built, so
        // only what was saved carries over.
        var prefs = new MemoryPrefsStore();
        DateTime fed;
        using (var hub = new HubGame(prefs))
        {
            var refinery = Refinery(hub);
            // The queue is fed as if the clock stood that far before (or after) the next start.
            var clock = new FakeWallClock(DateTime.UtcNow.AddSeconds(-closedSeconds));
            hub.Game.Do(() =>
            {
                WallClock.Current = clock;
                SetSkulls(30);
                Assert.True(refinery.TryStart(30));
            });
            hub.Game.Step(3);
            fed = refinery.TimerStartTime;
        }
        using (var hub = new HubGame(prefs))
        {
            var refinery = Refinery(hub);
            hub.Game.Step(3);
            hub.Game.Do(() =>
            {
                Assert.Equal(paid, CurrencyManager.Instance!.SkullCoins.Value);
                Assert.Equal(left, refinery.CurrentUnitsInProduction);
                Assert.Equal(left > 0, refinery.IsProductionActive);
                // Applies to the 150-second row: the start moves on by the two paid units, 120
                // seconds, so the remaining 30 still count for the third. The other rows either
                // empty the queue or pay nothing.
                if (paid is > 0 and < 3) Assert.Equal(fed.AddSeconds(paid * 60), refinery.TimerStartTime);
                // One decimal is enough, since real time goes by between the two hubs.
                if (left > 0) Assert.Equal(progress, refinery.CurrentUnitPercent, 1);
            });
            Assert.Empty(hub.Game.Errors);
        }
    }

    [Fact]
    public void AClockThatCannotBeReadKeepsTheUnitsAndStartsAgain()
    {
        // The count is valid but the start time cannot be parsed, so the elapsed time is unknown
        // while the units are not.
        using var hub = new HubGame(setUp: p =>
        {
            p.SetString(Key, "yesterday-ish");
            p.SetInt(Key + RefineryController.NumberSuffix, 3);
        });
        var refinery = Refinery(hub);
        hub.Game.Step(3);
        Assert.Equal(3, refinery.CurrentUnitsInProduction);
        Assert.True(refinery.IsProductionActive);
        // The stored text must have been replaced by a readable time close to now, so the next
        // start does not meet the bad value again.
        Assert.True(StoredInstant.TryParse(hub.Game.Prefs.GetString(Key), false, out var restarted));
        Assert.True((DateTime.UtcNow - restarted).TotalSeconds is >= 0 and < 30);
        // Here an error is expected: the bad clock has to be reported even though production goes
        // on.
        Assert.Contains(hub.Game.Errors, e => e.Contains("Refinery clock", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value is the number of whole units: 95 gives 9, takes 90 and leaves 5. With exactly one
    /// unit the slider runs from 0, stands at 1 and cannot be dragged. With none it stays draggable
    /// at 0, and the shortage notice shows.
    /// </summary>
    public static TheoryData<double, float, float, bool, string, string, int> Balances => new()
    {
        // skulls, slider min, value, draggable, input label, output label, skulls taken by a feed
        { 95, 1f, 9f, true, "<sprite=1>90", "9<sprite=1>", 90 },
        { 15, 0f, 1f, false, "<sprite=1>10", "1<sprite=1>", 10 },
        { 5, 0f, 0f, true, "<sprite=1>0", "0<sprite=1>", 0 },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void ThePanelOffersAllTheBalancePaysForAndFeedsIt(double skulls, float min, float value, bool draggable, string input, string output, int taken)
    {
        using var hub = new HubGame();
        var refinery = Refinery(hub);
        hub.Game.Do(() =>
        {
            // No step is run before the slider is read, so the panel has to follow the balance at
            // once.
            SetSkulls(skulls);
            var area = GameObject.FindObjectOfType<SkullCrusherArea>()!;
            var display = area.skullCrusherCanvas!.refineryDisplay!;
            var slider = display.inputSelectionSlider!;
            Assert.Equal(min, slider.MinValue);
            Assert.Equal(value, slider.Value);
            Assert.Equal(draggable, slider.Interactable);
            Assert.Equal(input, display.currentInputNumberDisplay!.Text);
            Assert.Equal(output, display.currentOutputNumberDisplay!.Text);
            Assert.Equal(taken == 0, display.notEnoughResourcesParent!.ActiveSelf);
            // In the row with 5 skulls this press must take nothing and queue nothing.
            display.OnAddButtonPressed();
            Assert.Equal(skulls - taken, CurrencyManager.Instance!.Skulls.Value);
            Assert.Equal(taken / 10, refinery.CurrentUnitsInProduction);
            Assert.Equal((taken / 10).ToString(), display.currentQuantityBeingProduced!.Text);
            Assert.Equal(taken > 0, display.currentProductionParent!.ActiveSelf);
        });
    }

    [Fact]
    public void ThePanelShowsWhileTheSurvivorStandsAtTheRefineryAndTheAdPaysFifty()
    {
        using var hub = new HubGame();
        hub.Game.Do(() =>
        {
            var area = GameObject.FindObjectOfType<SkullCrusherArea>()!;
            var display = area.skullCrusherCanvas!.refineryDisplay!;
            Assert.False(display.IsShown);
            // The blocker stops the area from opening the panel by itself, leaving Activate and
            // Deactivate in charge. The test object is the token, and RemoveBlocker must get the
            // same one.
            area.AddBlocker(this);
            area.skullCrusherCanvas.Activate();
            Assert.True(display.IsShown);
            area.skullCrusherCanvas.Deactivate();
            area.RemoveBlocker(this);
            area.skullCrusherCanvas.OnBonusCurrencyRVCompleted();
        });
        // The wait accepts 50 or more and the next line demands exactly 50, so an overpayment
        // fails.
        Assert.True(hub.Game.StepUntil(() => CurrencyManager.Instance!.SkullCoins.Value >= 50, 300));
        Assert.Equal(50, hub.Game.Get(() => CurrencyManager.Instance!.SkullCoins.Value));
    }

    [Fact]
    public void TheMachineRunsWhileProducingAndCrushesOnlyPastTheBreakPoint()
    {
        using var hub = new HubGame();
        var refinery = Refinery(hub);
        var clock = new FakeWallClock(DateTime.UtcNow);
        hub.Game.Do(() =>
        {
            WallClock.Current = clock;
            var machine = GameObject.FindObjectOfType<SkullCrusherController>()!;
            Assert.False(machine.activeParent!.ActiveSelf);
            SetSkulls(20);
            Assert.True(refinery.TryStart(20));
            Assert.True(machine.isActive && machine.activeParent.ActiveSelf);
            // No time has passed on the fake clock, so the unit is at 0 and the machine must not
            // burst, although it is already running.
            machine.Explode();
            Assert.Equal(0, machine.Bursts);
        });
        // 12 of 60 seconds puts the unit at 0.2, which is past the break point, so the same call
        // now counts a burst.
        clock.Advance(12);
        hub.Game.Step(2);
        hub.Game.Do(() =>
        {
            var machine = GameObject.FindObjectOfType<SkullCrusherController>()!;
            Assert.Equal(0.2f, refinery.CurrentUnitPercent, 2);
            machine.Explode();
            Assert.Equal(1, machine.Bursts);
        });
        Assert.Empty(hub.Game.Errors);
    }

    [Fact]
    public void StandingAtTheRefineryShowsItsPanelUnlessHeldShutAndLeavingHidesIt()
    {
        using var hub = new HubGame();
        var survivor = hub.Game.Get(() => PlayerController.Instance!.Transform.Position);
        var area = hub.Game.Get(() => GameObject.FindObjectOfType<SkullCrusherArea>()!);
        var display = area.skullCrusherCanvas!.refineryDisplay!;
        // The area is brought to the survivor, and the steps that follow let it detect the entry.
        hub.Game.Do(() => area.Transform.Position = survivor);
        Assert.True(hub.Game.StepUntil(() => display.IsShown, 120));
        // The survivor walks off: the panel goes; held shut, walking back on leaves it hidden.
        hub.Game.Do(() => MoveSurvivor(survivor + new Vector3(0f, 0f, -6f)));
        Assert.True(hub.Game.StepUntil(() => !display.IsShown, 120));
        hub.Game.Do(() => area.AddBlocker(this));
        hub.Game.Do(() => MoveSurvivor(survivor));
        // A panel that stays hidden gives nothing to wait for, so a fixed number of steps is run.
        // PlayerInZone then proves that the survivor was noticed and the blocker is what keeps the
        // panel shut.
        hub.Game.Step(90);
        Assert.True(area.PlayerInZone);
        Assert.False(display.IsShown);
    }

    /// <summary>
    /// Moves the physics body and the transform together so that they agree. Without a movement
    /// controller or a body, only the transform is set.
    /// </summary>
    static void MoveSurvivor(Vector3 to)
    {
        var player = PlayerController.Instance!;
        if (player.PlayerMovementController?.rb is { } body) body.Position = to;
        player.Transform.Position = to;
    }
}
