/*
 * Drives the hub's offer popups from trigger to purchase and checks what remains in the manager,
 * the timers and the saved preferences. OfferHub boots a hub, and a pass is started by the hub
 * itself or by calling OnTriggerPopup. Because a pass may need frames to finish, tests step the
 * game before looking at ActivePopup, AllBundleOffers or the side buttons. Some tests clear the
 * manager's own bundles first, so that only the offers under test compete for the popup.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.Platform.Store;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Playthrough;

namespace Marrowgate.Tests.Offers;

/// <summary>Bundles offered after their conditions, their popups and side buttons, saved timers, and the offer popups' turns.</summary>
[Collection("Game")]
public sealed class BundleTests
{
    static IAPFullScreenPopupManager Manager(OfferHub hub) => hub.Game.Get(() => IAPFullScreenPopupManager.Instance!);

    static bool Shown(OfferHub hub, BundlePopupBaseController? popup) => hub.Game.Get(() => popup!.GameObject.ActiveSelf);

    [Fact]
    public void AWeaponBundleOfferedInTheHubAfterThreeLevelsShowsOnceKeepsItsTimerAcrossARestartAndIsBoughtOnce()
    {
        // Shared by both hubs below, which makes the second one a restart of the first.
        var prefs = new SavedPrefsStore();
        double remaining;
        using (var hub = new OfferHub(prefs, popups: true, levelsPlayed: 3))
        {
            hub.Game.Step(5);
            var manager = Manager(hub);
            var popup = hub.Game.Get(() => manager.weaponDisplayController!);
            var offering = Assert.Single(hub.Game.Get(() => manager.AllBundleOffers.ToList()));
            Assert.Equal("bundle_weapon_hub", offering.AssociatedBundle.ID);
            Assert.True(Shown(hub, popup));
            Assert.Same(popup, hub.Game.Get(() => manager.ActivePopup));
            Assert.Single(hub.Game.Get(() => manager.AllSideButtons.ToList()));
            // Works out the expected slot separately, two above the highest level; the offering
            // keeps this number in ArmorRarity.
            var slot = hub.Game.Get(() => WeaponInventoryManager.Instance!.GetHighestLevel(false, true, false)) + 2;
            Assert.Equal(slot, offering.ArmorRarity);
            // The saved record is the bundle's ID, the slot and a second ID, separated by commas.
            // With slot 5 it reads bundle_weapon_hub,5,bundle_weapon_hub.
            Assert.Equal($"bundle_weapon_hub,{slot},bundle_weapon_hub", hub.Prefs.Saved(IAPFullScreenPopupManager.RapidOfferingsKey)?.Text);
            // A missing timer reads as -1, which fails the range check that follows. That range is
            // one day of 86400 seconds, less up to ten for the time spent so far.
            remaining = hub.Game.Get(() => TimerManager.Instance!.TryGetTimer("bundle_weapon_hub", out var t) ? t.GetCurrentSpanSeconds() : -1);
            Assert.InRange(remaining, 86390, 86400);
            Assert.Equal("-60%", hub.Game.Get(() => popup.discountPercentDisplay!.Text));

            hub.Game.Do(popup.OnExitPressed);
            Assert.False(Shown(hub, popup));
            Assert.Null(hub.Game.Get(() => manager.ActivePopup));
            // A second pass does not offer it again.
            hub.Game.Do(() => _ = manager.OnTriggerPopup());
            hub.Game.Step(3);
            Assert.False(Shown(hub, popup));
            Assert.Single(hub.Game.Get(() => manager.AllBundleOffers.ToList()));
        }

        using (var hub = new OfferHub(prefs, popups: true, levelsPlayed: 3))
        {
            hub.Game.Step(5);
            var manager = Manager(hub);
            var popup = hub.Game.Get(() => manager.weaponDisplayController!);
            Assert.True(Shown(hub, popup));
            var side = Assert.Single(hub.Game.Get(() => manager.AllSideButtons.ToList()));
            // The timer has to carry on from the first run: a new one would show nearly 86400
            // again and exceed the value remembered from before the restart.
            Assert.InRange(hub.Game.Get(() => TimerManager.Instance!.TryGetTimer("bundle_weapon_hub", out var t) ? t.GetCurrentSpanSeconds() : -1), remaining - 60, remaining);

            var pilot = new Autopilot(hub.Game);
            // Taken before the purchase, so the rewards are checked as differences whatever the
            // player started with.
            var before = (Cash: hub.Amount(c => c.Cash), Gems: hub.Amount(c => c.Gems), Weapons: hub.WeaponIds.Count);
            pilot.ClickButton(hub.Game.Get(() => popup.iapButton!.GetComponent<Button>()!));
            // The buy button opens the local store's dialog and nothing is granted yet; the
            // purchase goes through only with the second click, inside that dialog.
            Assert.True(hub.Game.StepUntil(() => GameObject.FindObjectOfType<LocalStoreDialog>() is not null, 5));
            pilot.ClickButton(hub.Game.Get(() => GameObject.FindObjectOfType<LocalStoreDialog>()!.buyButton!));
            hub.Settle();
            Assert.False(Shown(hub, popup));
            Assert.Equal((before.Cash + 5000, before.Gems + 150, before.Weapons + 1), (hub.Amount(c => c.Cash), hub.Amount(c => c.Gems), hub.WeaponIds.Count));
            Assert.Equal("shotgun_bonebreaker", hub.WeaponIds[^1]);
            // Buying has to clear every trace of the offer: side button, live offering, saved
            // record and timer. A trace left behind could bring a bought bundle back at the next
            // start.
            Assert.False(hub.Game.Get(() => side.IsLive()));
            Assert.Empty(hub.Game.Get(() => manager.AllBundleOffers.ToList()));
            Assert.Equal("", hub.Prefs.Saved(IAPFullScreenPopupManager.RapidOfferingsKey)?.Text);
            Assert.False(hub.Game.Get(() => TimerManager.Instance!.TryGetTimer("bundle_weapon_hub", out _)));
            Assert.True(hub.Game.Get(() => GameObject.FindObjectOfType<PayoutRewardsCanvas>()!.GameObject.ActiveInHierarchy));
            Assert.Empty(hub.Game.Errors);
        }
    }

    public static TheoryData<string, ScriptableBaseBundle.TriggerType, int, int, bool> Conditions => new()
    {
        // case, where it may trigger, levels needed, days needed, offered in the hub
        { "hub bundle in the hub", ScriptableBaseBundle.TriggerType.InSewer, 0, 0, true },
        { "level bundle never in the hub", ScriptableBaseBundle.TriggerType.InGame, 0, 0, false },
        { "either place", ScriptableBaseBundle.TriggerType.Either, 0, 0, true },
        { "too few levels", ScriptableBaseBundle.TriggerType.Either, 99, 0, false },
        { "a day after a first open just now", ScriptableBaseBundle.TriggerType.Either, 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void ABundleIsOfferedOnlyWhereAndWhenItsConditionsHold(string _, ScriptableBaseBundle.TriggerType where, int levels, int days, bool offered)
    {
        using var hub = new OfferHub(popups: true);
        hub.Game.Step(5);
        var manager = Manager(hub);
        // A bundle made for the test, so that its place, level and day conditions are the only
        // ones that vary. The weapon is just the first in the catalogue.
        var bundle = new ScriptableWeaponBundle { ID = "test_bundle", ThisTriggerType = where, LevelNumber = levels, DayNumber = days,
            Weapon = hub.Game.Get(() => ItemCatalog.Current.Weapons[0]) };
        hub.Game.Do(bundle.TryTrigger);
        // Looks for this very instance, because the hub may have offered bundles of its own during
        // the steps above.
        Assert.Equal(offered, hub.Game.Get(() => manager.AllBundleOffers.Any(o => o.AssociatedBundle == bundle)));
    }

    [Fact]
    public void ThreeLiveBundlesHoldAFourthAndACurrencyBundleIsSkippedWithoutEndingThePass()
    {
        using var hub = new OfferHub(popups: true);
        hub.Game.Step(5);
        var manager = Manager(hub);
        var weapon = hub.Game.Get(() => ItemCatalog.Current.Weapons[0]);
        var offer = hub.Offer("offer_bundle_weapon");
        // All four are tied to the same offer, which matters further down: unlocking it once must
        // take only the bundle on display.
        ScriptableWeaponBundle Bundle(int i) => new() { ID = "test_bundle_" + i, ThisTriggerType = ScriptableBaseBundle.TriggerType.Either, Weapon = weapon, AssociatedConsumableIAP = offer };
        var bundles = Enumerable.Range(0, 4).Select(Bundle).ToList();
        hub.Game.Do(() =>
        {
            manager.allBundles.Clear();
            // Placed first, so the pass has to get beyond the skipped bundle before it can offer
            // any of the others.
            manager.allBundles.Add(new ScriptableCurrencyBundle { ID = "test_currency", ThisTriggerType = ScriptableBaseBundle.TriggerType.Either });
            manager.allBundles.AddRange(bundles);
            _ = manager.OnTriggerPopup();
        });
        hub.Game.Step(3);
        // Three offerings are the limit, so the fourth bundle stays out although its conditions
        // hold.
        Assert.Equal(bundles.Take(3), hub.Game.Get(() => manager.AllBundleOffers.Select(o => (ScriptableWeaponBundle)o.AssociatedBundle).ToList()));
        // The skip is reported as an error, so this test expects one instead of an empty error
        // list.
        Assert.Contains(hub.Game.Errors, e => e.Contains("test_currency was skipped"));
        // Each taken in turn: the first popup closes and the next one of the same kind follows on the same popup.
        var popup = hub.Game.Get(() => manager.weaponDisplayController!);
        Assert.Same(bundles[0], hub.Game.Get(() => popup.Offering!.AssociatedBundle));
        hub.Game.Do(offer.UnlockThis);
        hub.Game.Step();
        Assert.True(Shown(hub, popup));
        Assert.Same(bundles[1], hub.Game.Get(() => popup.Offering!.AssociatedBundle));
        Assert.Same(popup, hub.Game.Get(() => manager.ActivePopup));
        // The second and third bundles stay on offer in their order, and the fourth has not yet
        // moved into the free place.
        Assert.Equal(bundles.Skip(1).Take(2), hub.Game.Get(() => manager.AllBundleOffers.Select(o => (ScriptableWeaponBundle)o.AssociatedBundle).ToList()));
    }

    [Fact]
    public void TheNoAdsRuleShowsItsSecondPopupToEarlyPlayersThenTheDiscountWithItsCountdownThenTheSecondAgain()
    {
        // Given to the hub in place of the real clock, so the two-hour countdown can be run out at
        // once.
        var clock = new Platform.FakeWallClock(DateTime.UtcNow);
        using var hub = new OfferHub(popups: true, clock: clock);
        hub.Game.Step(5);
        var manager = Manager(hub);
        var rule = hub.Game.Get(() => manager.allPopups.Single(r => r.ID == IAPFullScreenPopupManager.NoAdsRule));
        SimpleIAPFullScreenPopup? Popup()
        {
            // The rule is asked twice and the second answer is used, so the result reflects
            // anything the first request set going, and asking again must not change the choice.
            hub.Game.Get(() => rule.TryGetPopup(out var p) ? p : null);
            return hub.Game.Get(() => rule.TryGetPopup(out var p) ? p : null);
        }
        hub.Game.Do(() => GameManager.RawLevelsPlayed = 19);
        Assert.Equal("offer_no_ads", Popup()?.AssociatedIAP?.ID);
        // The limit lies between 19 and 20 levels: 19 still gets the plain offer, 20 gets the
        // discount.
        hub.Game.Do(() => GameManager.RawLevelsPlayed = 20);
        var first = Popup();
        Assert.Equal("offer_no_ads_discount", first?.AssociatedIAP?.ID);
        Assert.Equal(7200, hub.Game.Get(() => TimerManager.Instance!.TryGetTimer("NoADSDiscount", out var t) ? t.TotalTimeInSeconds : 0));
        // The popup must count down on the registered timer itself, not on another with the same
        // length.
        Assert.Same(hub.Game.Get(() => TimerManager.Instance!.TryGetTimer("NoADSDiscount", out var t) ? t : null), hub.Game.Get(() => first!.CountDownTimer));
        // One second beyond the 7200 of the countdown. The level count stays at 20, so the return
        // to the plain offer comes from the timer alone.
        clock.Advance(7201);
        hub.Game.Step(2);
        Assert.Equal("offer_no_ads", Popup()?.AssociatedIAP?.ID);

        // Three showings count three.
        var noAds = hub.Offer("offer_no_ads");
        var shown = hub.Game.Get(() => noAds.TimesShown);
        var popup = Popup()!;
        // Closing after each opening makes the next Activate a new showing.
        for (var i = 0; i < 3; i++)
        {
            hub.Game.Do(popup.Activate);
            hub.Game.Do(popup.Deactivate);
        }
        Assert.Equal(shown + 3, hub.Game.Get(() => noAds.TimesShown));
        Assert.Empty(hub.Game.Errors);
    }

    /// <summary>
    /// Frequency 1 gives the same levels as 2, since two levels is the shortest gap allowed.
    /// Frequency 8 shows at 7, then at 15 and 23.
    /// </summary>
    public static TheoryData<int, int[]> Cadences => new()
    {
        // remote frequency, levels played at which a pass shows a popup (from level 7 to 24)
        { 1, [7, 9, 11, 13, 15, 17, 19, 21, 23] },
        { 2, [7, 9, 11, 13, 15, 17, 19, 21, 23] },
        { 8, [7, 15, 23] },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void TheCadencePopupComesEveryFrequencyLevelsButNeverOftenerThanEverySecond(int frequency, int[] expected)
    {
        using var hub = new OfferHub(popups: true);
        // Set before the first step, so the hub never runs a pass with another frequency.
        hub.Game.Do(() => Config.TunevaultDatabase.Ints.AddOrSet("I_NOAD_POPUP_FREQUENCY", frequency));
        hub.Game.Step(5);
        var manager = Manager(hub);
        var shownAt = new List<int>();
        for (var level = 7; level <= 24; level++)
        {
            var at = level;
            // Remembers the turn counter before the pass; a higher value afterwards is how the
            // test knows that a popup was shown at this level.
            var turn = hub.Prefs.GetInt(IAPFullScreenPopupManager.PopupOnKey, 0);
            hub.Game.Do(() =>
            {
                GameManager.RawLevelsPlayed = at;
                // Removes the bundles before each pass, so none of them can take the turn from the
                // cadence popup.
                manager.allBundles.Clear();
                _ = manager.OnTriggerPopup();
            });
            hub.Game.Step(3);
            if (hub.Prefs.GetInt(IAPFullScreenPopupManager.PopupOnKey, 0) > turn) shownAt.Add(at);
            // Closes the popup before the next level, so that one still open cannot hold back the
            // next pass.
            if (hub.Game.Get(() => manager.ActivePopup) is SimpleIAPFullScreenPopup open) hub.Game.Do(open.Deactivate);
        }
        Assert.Equal(expected, shownAt);
    }
}
