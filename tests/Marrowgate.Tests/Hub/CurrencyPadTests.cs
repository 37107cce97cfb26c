/*
 * Exercises the hub's rewarded skull pad: its shown value, its fill and drain, and its payout. The
 * value test runs on an AdGame at a chosen progress; the others use PadHub, whose survivor can
 * stand on the pad. StepOn brings the pad to the survivor, and playerTimer then climbs from 0 to 1
 * in about 120 steps. A full fill spends a ticket if one is held, so tests that expect a payout
 * call HoldTickets first, and the ad test holds none.
 */
using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.Engine.Loop;
using Marrowgate.Platform.Ads;
using Marrowgate.Tests.Advertising;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Hub;

/// <summary>The hub's rewarded-ad skull pad: one per visit, filling in two seconds and paying its skulls once.</summary>
[Collection("Game")]
public sealed class CurrencyPadTests
{
    /// <summary>The hub with its survivor, for the pads that are walked on.</summary>
    sealed class PadHub : IDisposable
    {
        readonly HubGame hub = new();

        public GameTestHost Game => hub.Game;

        public T Get<T>(Func<T> read) => hub.Game.Get(read);

        public ADManager Ads => Get(() => ADManager.Instance!);

        /// <summary>
        /// Null while no ad is up. The cast requires the house ad service to be the current one.
        /// </summary>
        public HouseAdScreen? Screen => Get(() => ((HouseAdService)HostState<TallowkitAdState>.Current.Service).Showing);

        public void Dispose() => hub.Dispose();
    }

    static SewerCurrencyGroundRV ShownPad(AdGame ads) => Shown(ads.Game);

    static SewerCurrencyGroundRV ShownPad(PadHub ads) => Shown(ads.Game);

    /// <summary>
    /// Asks the manager which spot it chose to show, since the three spots share the same
    /// component.
    /// </summary>
    static SewerCurrencyGroundRV Shown(GameTestHost game) =>
        game.Get(() => SewerBuilderWorldManager.Instance!.ShownSkullSpot!.GroundSpot!.GetComponent<SewerCurrencyGroundRV>()!);

    static void StepOn(PadHub ads, SewerCurrencyGroundRV pad) => ads.Game.Do(() => pad.Transform.Position = PlayerController.Instance!.Transform.Position);

    // The zone keeps the box it was entered with, so it is the survivor who leaves it.
    static void StepOff(PadHub ads) => ads.Game.Do(() => PlayerController.Instance!.Transform.Position += new Vector3(-3.5f, 0f, 0f));

    static double Skulls(PadHub ads) => ads.Get(() => CurrencyManager.Instance!.Skulls.Value);

    static void HoldTickets(PadHub ads, int count) => ads.Game.Do(() =>
        CurrencyManager.Instance!.ADTickets.IncrementValue(count, "Test", "Test", ResourceFlowReason.Other));

    /// <summary>
    /// The coins share the amount in equal fractional parts and the balance is rounded up at each delayed save, so
    /// coins landing either side of a save can credit up to one unit more than the pad's amount, never less.
    /// </summary>
    static void AssertPaid(double expected, double balance) => Assert.InRange(balance, expected - 1e-6, expected + 1);

    /// <summary>
    /// Runs from a new player to far beyond the end of the loot table, so both the plain lookup and
    /// the clamped one are covered.
    /// </summary>
    public static TheoryData<int> Progress => new() { 0, 7, 223, 224, 300 };

    [Theory]
    [MemberData(nameof(Progress))]
    public void OnePadOfTheThreeShowsTheLootValueOfTwoLevelsAheadClampedToTheTablesEnd(int progress)
    {
        using var ads = new AdGame(maxLevel: progress);
        var pads = ads.Get(() => SewerBuilderWorldManager.Instance!.allSpots.Select(s => s.GroundSpot!.ActiveSelf).ToArray());
        Assert.Equal(3, pads.Length);
        Assert.Single(pads, shown => shown);
        var pad = ShownPad(ads);
        var expected = ads.Get(() =>
        {
            var table = ItemLinks.Current.LevelLootValue();
            // The index stops at the last entry: with a table of 10 values, progress 300 reads
            // index 9 and does not run off the end.
            return table[Math.Min(progress + SewerCurrencyGroundRV.LevelsAhead, table.Count - 1)] * ItemLinks.Current.IncomeMultiplier();
        });
        Assert.True(expected > 0);
        Assert.Equal(expected, ads.Get(() => pad.rewardAmount));
        Assert.Equal("+" + NumberConverter.ReturnIdleMoneyString(expected, 2, "", false), ads.Get(() => pad.displayValue!.Text));
        Assert.Empty(ads.Game.Errors);
    }

    [Fact]
    public void StandingInForLessThanTwoSecondsDrainsAgainWithoutAPressAndAFrozenPadHoldsItsFill()
    {
        using var ads = new PadHub();
        HoldTickets(ads, 1);
        var pad = ShownPad(ads);
        StepOn(ads, pad);
        // 114 of about 120 steps fill the pad to roughly 0.95, just short of a press.
        ads.Game.Step(114);
        var filled = ads.Get(() => pad.playerTimer);
        Assert.InRange(filled, 0.9f, 1f);

        StepOff(ads);
        ads.Game.Step(30);
        var drained = ads.Get(() => pad.playerTimer);
        // The pad drains as fast as it fills: 30 steps take off 30 / 120 = 0.25, so 0.95 falls to
        // about 0.70. The range allows for a step or two either way.
        Assert.InRange(drained, filled - 0.27f, filled - 0.23f);

        // A frozen pad neither fills nor drains.
        ads.Game.Do(() => pad.CanBeActivated = false);
        ads.Game.Step(60);
        Assert.Equal(drained, ads.Get(() => pad.playerTimer));
        ads.Game.Do(() => pad.CanBeActivated = true);
        // About 84 steps would empty the remaining 0.70; the rest show that the fill stops at
        // exactly 0.
        ads.Game.Step(120);
        Assert.Equal(0f, ads.Get(() => pad.playerTimer));
        // The ticket is still there and the pad still alive, so no press happened at any point.
        Assert.Equal(1d, ads.Get(() => CurrencyManager.Instance!.ADTickets.Value));
        Assert.True(ads.Get(() => pad.IsAlive));
    }

    [Fact]
    public void WithATicketAFullFillSpendsItAndThePadPaysItsSkullsOnce()
    {
        using var ads = new PadHub();
        HoldTickets(ads, 2);
        var pad = ShownPad(ads);
        var reward = ads.Get(() => pad.rewardAmount);
        var before = Skulls(ads);
        StepOn(ads, pad);
        // A full fill takes about 120 steps; the other 5 are slack for the press itself.
        ads.Game.Step(125);
        Assert.False(ads.Get(() => pad.IsAlive));
        Assert.Equal(1d, ads.Get(() => CurrencyManager.Instance!.ADTickets.Value));
        Assert.True(ads.Game.StepUntil(() => Skulls(ads) >= before + reward - 1e-6, 600), $"Skulls {Skulls(ads)}, expected {before + reward}.");
        // The skulls arrive over time, so two more seconds let a second payout show before the
        // upper limit is checked.
        ads.Game.Step(120);
        AssertPaid(before + reward, Skulls(ads));
        Assert.Empty(ads.Game.Errors);
    }

    [Fact]
    public void APadOfAFixedTwoHundredAndFiftyShowsAndPaysExactlyThat()
    {
        using var ads = new PadHub();
        HoldTickets(ads, 1);
        var shown = ShownPad(ads);
        var pad = ads.Get(() =>
        {
            // The amount is set before copying, so the copy carries 250 from its start. The shown
            // pad is then destroyed, and the copy waits 40 units away until StepOn moves it.
            shown.amount = 250;
            var copy = GameObject.Instantiate(shown.GameObject, shown.Transform.Position + new Vector3(0f, 0f, -40f), Quaternion.Identity, null);
            shown.GameObject.Destroy();
            return copy.GetComponent<SewerCurrencyGroundRV>()!;
        });
        ads.Game.Step(2);
        Assert.Equal("+250", ads.Get(() => pad.displayValue!.Text));
        var before = Skulls(ads);
        StepOn(ads, pad);
        Assert.True(ads.Game.StepUntil(() => Skulls(ads) >= before + 250, 600));
        ads.Game.Step(120);
        AssertPaid(before + 250, Skulls(ads));
    }

    [Fact]
    public void AFullFillWhileAnAdCoversTheScreenStartsNoSecondAd()
    {
        using var ads = new PadHub();
        var pad = ShownPad(ads);
        Assert.True(ads.Get(() => ads.Ads.TryPlayRewardedVideo("Other")));
        var first = ads.Screen;
        Assert.NotNull(first);
        StepOn(ads, pad);
        // Longer than a full fill, with no ticket to spend, so the pad would turn to an ad. The
        // same screen object must still be up, and the pad must not be used up.
        ads.Game.Step(130);
        Assert.Same(first, ads.Screen);
        Assert.True(ads.Get(() => pad.IsAlive));
    }
}
