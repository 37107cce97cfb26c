/*
 * Drives the hub's shop as a player would: OpenShop presses the tab, BuyButton finds an offer's
 * button, and ConfirmPurchase answers the store dialog and taps the reveal away. The tests then
 * check currencies, weapons and which screens are shown. An open shop blocks item payouts, so
 * weapons are looked for only after it closes. Tests of the timed parts share one store and one
 * fake clock between two hubs, moving the clock by hand to stand for time away.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;
using Marrowgate.Platform.Store;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Platform;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Offers;

/// <summary>The hub's shop: opened from the main screen's tab, selling through the test store, and its timed gifts and rotation.</summary>
[Collection("Game")]
public sealed class ShopTests
{
    /// <summary>
    /// Needs the main screen, where the tab is. The tab is found by the name of the canvas it
    /// opens, and Single fails if there is none or more than one. A frame is stepped after the
    /// click before the canvas is expected to be active.
    /// </summary>
    static IAPCanvas OpenShop(OfferHub hub, Autopilot pilot)
    {
        var tab = hub.Game.Get(() => GameObject.FindObjectsOfType<SewerTabController>().Single(t => t.screenName == nameof(IAPCanvas)));
        pilot.ClickButton(hub.Game.Get(() => tab.GetComponent<Button>()!));
        hub.Game.Step();
        var shop = hub.Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<IAPCanvas>()!);
        Assert.True(hub.Game.Get(() => shop.GameObject.ActiveSelf));
        return shop;
    }

    /// <summary>
    /// The shop must already be open. Buttons without an offer are passed over, and two buttons for
    /// the same offer would make Single fail.
    /// </summary>
    static Button BuyButton(OfferHub hub, string offer) =>
        hub.Game.Get(() => GameObject.FindObjectsOfType<IAPButton>().Single(b => b.iap?.ID == offer).GetComponent<Button>()!);

    /// <summary>
    /// Call this right after clicking a buy button: it waits for the dialog that the click brings
    /// up and fails if none appears.
    /// </summary>
    static void ConfirmPurchase(OfferHub hub, Autopilot pilot)
    {
        Assert.True(hub.Game.StepUntil(() => GameObject.FindObjectOfType<LocalStoreDialog>() is not null, 5));
        pilot.ClickButton(hub.Game.Get(() => GameObject.FindObjectOfType<LocalStoreDialog>()!.buyButton!));
        hub.Settle();
        // The reveal of what was bought stands over the shop until tapped away.
        for (var tap = 0; tap < 4 && hub.Game.Get(() => GameObject.FindObjectOfType<PayoutRewardsCanvas>() is { } reveal && reveal.GameObject.ActiveInHierarchy); tap++)
        {
            // One tap may only hurry the reveal and a later one close it, hence the repeats with
            // 30 frames between them. Four is the limit, so a reveal that won't close fails the
            // check after the loop instead of hanging the test.
            hub.Game.Tap(new System.Numerics.Vector2(270f, 700f));
            hub.Game.Step(30);
        }
        Assert.False(hub.Game.Get(() => GameObject.FindObjectOfType<PayoutRewardsCanvas>() is { } reveal && reveal.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void TheShopOpensFromTheMainScreenAndSellsGemsThroughTheTestStoreOnceAndKeepsThem()
    {
        var prefs = new SavedPrefsStore();
        double gems;
        using (var hub = new OfferHub(prefs))
        {
            var pilot = new Autopilot(hub.Game);
            var before = hub.Amount(c => c.Gems);
            var shop = OpenShop(hub, pilot);
            // Opening the shop has three effects that closing must undo: the main screen is
            // hidden, the player is stopped and payouts are blocked. The same three are checked
            // again after the Close button.
            Assert.False(hub.Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.ActiveSelf));
            Assert.True(hub.Game.Get(() => PlayerController.Instance!.PlayerMovementController!.IsStopped));
            Assert.True(hub.Game.Get(() => IAPManager.IsPayoutBlocked));
            var rows = hub.Game.Get(() =>
            {
                var bar = UICanvasManager.Instance!.CurrencyCanvas!;
                var c = CurrencyManager.Instance!;
                return (Cash: bar.RowOf(c.Cash)!.Root!.ActiveSelf, Gems: bar.RowOf(c.Gems)!.Root!.ActiveSelf, Tickets: bar.RowOf(c.ADTickets)!.Root!.ActiveSelf);
            });
            // In the order cash, gems, tickets: the cash row is hidden while the shop is open.
            Assert.Equal((false, true, true), rows);

            pilot.ClickButton(BuyButton(hub, "offer_gems_550"));
            ConfirmPurchase(hub, pilot);
            hub.Settle();
            gems = hub.Amount(c => c.Gems);
            Assert.Equal(before + 550, gems);
            Assert.Null(hub.Game.Get(() => GameObject.FindObjectOfType<LocalStoreDialog>()));

            pilot.ClickButton(hub.Game.Get(() => shop.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Close")));
            hub.Game.Step();
            Assert.False(hub.Game.Get(() => shop.GameObject.ActiveSelf));
            Assert.True(hub.Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.ActiveSelf));
            Assert.False(hub.Game.Get(() => PlayerController.Instance!.PlayerMovementController!.IsStopped));
            Assert.False(hub.Game.Get(() => IAPManager.IsPayoutBlocked));
            hub.Settle();
            // Closing lifts the payout block, which must not credit the gems again, as they were
            // already paid while the shop was open.
            Assert.Equal(gems, hub.Amount(c => c.Gems));
            Assert.Empty(hub.Game.Errors);
        }
        using var restarted = new OfferHub(prefs);
        Assert.Equal(gems, restarted.Amount(c => c.Gems));
        Assert.False(restarted.Prefs.HasKey(IAPManager.PayoutQueueKey));
    }

    [Fact]
    public void AStarterPackTakenInTheShopCreditsItsGemsAtOnceDropsItsWeaponOnCloseAndLeavesTheShop()
    {
        using var hub = new OfferHub();
        var pilot = new Autopilot(hub.Game);
        var before = (Gems: hub.Amount(c => c.Gems), Weapons: hub.WeaponIds.Count);
        var shop = OpenShop(hub, pilot);
        // The tile is looked up before the purchase and kept, because the check afterwards is that
        // this same object has been switched off.
        var tile = hub.Game.Get(() => shop.GameObject.GetComponentsInChildren<DeactivatableIAPDisplay>().Single(d => d.iap?.ID == "offer_starter_pack").GameObject);
        hub.Game.Step(2);
        Assert.True(hub.Game.Get(() => tile.ActiveSelf));

        pilot.ClickButton(BuyButton(hub, "offer_starter_pack"));
        ConfirmPurchase(hub, pilot);
        hub.Settle();
        // The shop is still open here, so the 300 gems are in but the weapon is not. It follows
        // once the canvas is deactivated.
        Assert.Equal((before.Gems + 300, before.Weapons), (hub.Amount(c => c.Gems), hub.WeaponIds.Count));
        Assert.False(hub.Game.Get(() => tile.ActiveSelf));

        hub.Game.Do(() => UICanvasManager.Instance!.DeactivateCanvas<IAPCanvas>());
        hub.Settle();
        Assert.Equal(before.Weapons + 1, hub.WeaponIds.Count);
        // Closing again changes nothing: no second drop, the main screen stays as it is.
        hub.Game.Do(() => UICanvasManager.Instance!.DeactivateCanvas<IAPCanvas>());
        hub.Settle();
        Assert.Equal((before.Gems + 300, before.Weapons + 1), (hub.Amount(c => c.Gems), hub.WeaponIds.Count));
        Assert.True(hub.Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.ActiveSelf));
        Assert.Empty(hub.Game.Errors);
    }

    /// <summary>The hub on a save, its clock standing still from before the boot.</summary>
    static OfferHub ClockedHub(SavedPrefsStore prefs, FakeWallClock clock) => new(prefs, clock: clock);

    [Fact]
    public void TheFreeGiftIsTakenOncePerCooldownAlsoAcrossRestartsAndTheTabAsksForAttentionWhenItIsReady()
    {
        // Both hubs use this store and this clock, so the cooldown started in the first is still
        // running in the second.
        var prefs = new SavedPrefsStore();
        var clock = new FakeWallClock();
        double gems;
        using (var hub = ClockedHub(prefs, clock))
        {
            var pilot = new Autopilot(hub.Game);
            var tab = hub.Game.Get(() => GameObject.FindObjectsOfType<SewerTabController>().Single(t => t.screenName == nameof(IAPCanvas)));
            Assert.True(hub.Game.Get(() => tab.BlinkActive));
            var shop = OpenShop(hub, pilot);
            // Opening the shop is enough to stop the blinking, even though the gift is still ready
            // to be taken.
            Assert.False(hub.Game.Get(() => tab.BlinkActive));
            var gift = hub.Game.Get(() => shop.GameObject.GetComponentsInChildren<FreeRewardController>().Single(g => !g.isRV));
            var before = hub.Amount(c => c.Gems);
            Assert.True(hub.Game.Get(() => gift.IsReady));
            hub.Game.Do(gift.OnPressed);
            // The second press falls within the cooldown and must add nothing, so the total rises
            // by 10 and not by 20.
            hub.Game.Do(gift.OnPressed);
            hub.Settle();
            gems = hub.Amount(c => c.Gems);
            Assert.Equal(before + 10, gems);
            Assert.False(hub.Game.Get(() => gift.IsReady));
        }
        // After 85,000 seconds the gift is still refused. The later 1,001 bring it to 86,001, when
        // it is ready, so the cooldown ends somewhere between the two.
        clock.Advance(85_000);
        using (var hub = ClockedHub(prefs, clock))
        {
            var shop = OpenShop(hub, new Autopilot(hub.Game));
            var gift = hub.Game.Get(() => shop.GameObject.GetComponentsInChildren<FreeRewardController>().Single(g => !g.isRV));
            hub.Game.Do(gift.OnPressed);
            hub.Settle();
            Assert.Equal(gems, hub.Amount(c => c.Gems));
            clock.Advance(1_001);
            // The shop stays open while the clock moves; stepping frames lets the gift notice the
            // new time without being reopened.
            hub.Game.Step(2);
            Assert.True(hub.Game.Get(() => gift.IsReady));
            hub.Game.Do(gift.OnPressed);
            hub.Settle();
            Assert.Equal(gems + 10, hub.Amount(c => c.Gems));
            Assert.Empty(hub.Game.Errors);
        }
    }

    [Fact]
    public void TheFeaturedRotationKeepsItsRotationAfterADayAwayAndMovesOnWhenItsDayEndsWhileOpen()
    {
        var prefs = new SavedPrefsStore();
        var clock = new FakeWallClock();
        using (var hub = ClockedHub(prefs, clock))
        {
            var shop = OpenShop(hub, new Autopilot(hub.Game));
            var rotation = hub.Game.Get(() => shop.GameObject.GetComponentInChildren<IAPRotationController>()!);
            Assert.Equal(0, hub.Game.Get(() => rotation.ShownRotation));
            Assert.Equal(["offer_featured_chainsaw", "offer_featured_railspike"], ShownFeatured(hub, shop));
        }
        // 90,000 seconds is more than the 86,400 of a day, yet the time passes with no game
        // running, and the same two offers must still be shown on return.
        clock.Advance(90_000);
        using (var hub = ClockedHub(prefs, clock))
        {
            var shop = OpenShop(hub, new Autopilot(hub.Game));
            Assert.Equal(["offer_featured_chainsaw", "offer_featured_railspike"], ShownFeatured(hub, shop));
            // A full day now passes with the shop open, and this does move the rotation. It goes
            // from 0 to 1 and not to 2, so the day away was not counted as a step.
            clock.Advance(86_400);
            hub.Game.Step(2);
            Assert.Equal(["offer_featured_rainmaker", "offer_featured_dart"], ShownFeatured(hub, shop));
            Assert.Equal(1, hub.Prefs.GetInt(IAPRotationController.RotationKey, 0));
            Assert.Empty(hub.Game.Errors);
        }
    }

    /// <summary>
    /// Collects the active items from all rotations, so one left on from an earlier rotation would
    /// show up in the list. Names carry a prefix of six characters that is cut off: \"Offer
    /// offer_featured_dart\" becomes \"offer_featured_dart\".
    /// </summary>
    static List<string> ShownFeatured(OfferHub hub, IAPCanvas shop) => hub.Game.Get(() =>
        shop.GameObject.GetComponentInChildren<IAPRotationController>()!.allRotations.SelectMany(r => r.AllItems)
            .Where(i => i.ActiveSelf).Select(i => i.Name["Offer ".Length..]).ToList());
}
