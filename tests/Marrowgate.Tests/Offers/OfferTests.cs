/*
 * Takes offers in a booted game, either directly with UnlockThis or through the test store, and
 * checks what the player ends up with. Most tests build an OfferHub, run game code inside Game.Do
 * or Game.Get, call Settle so that payouts have landed, and then compare currencies, weapons and
 * stored keys with amounts noted beforehand. Tests about restarts hand one SavedPrefsStore to two
 * hubs in turn, so the second boots on what the first left. The rarity rule and the catalog reader
 * are checked without a payout.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.Platform;
using Marrowgate.Platform.Store;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;

namespace Marrowgate.Tests.Offers;

/// <summary>Offers as data: taking them, their groups, the test store and the payout of what they give.</summary>
[Collection("Game")]
public sealed class OfferTests
{
    /// <summary>
    /// The columns feed id, taken, gems and weapons of the test below, in that order. The gains are
    /// for two takings: 200 is 2 × 100 gems, 600 is 2 × 300, and two weapons are one from each
    /// taking.
    /// </summary>
    public static TheoryData<string, bool, double, int> TakenTwice => new()
    {
        // offer, counts as taken afterwards, gems gained, weapons gained
        { "offer_gems_100", false, 200, 0 },
        { "offer_starter_pack", true, 600, 2 },
    };

    [Theory]
    [MemberData(nameof(TakenTwice))]
    public void AnOfferTakenTwicePaysTwiceAndOnlyANonConsumableCountsAsTaken(string id, bool taken, double gems, int weapons)
    {
        using var hub = new OfferHub();
        var offer = hub.Offer(id);
        var reports = new List<bool>();
        var gemsBefore = hub.Amount(c => c.Gems);
        var weaponsBefore = hub.WeaponIds.Count;
        // The handler is attached before the first taking, so the list holds both reports.
        // Subscribing after it would miss one.
        hub.Game.Do(() =>
        {
            offer.OnUnlockStatusChanged += (_, status) => reports.Add(status);
            offer.UnlockThis();
            offer.UnlockThis();
        });
        hub.Settle();

        // The report is true for each taking even when the offer is consumable and its lasting
        // status, read next, stays false. A listener therefore can't use the event as proof that
        // the offer is now owned.
        Assert.Equal([true, true], reports);
        Assert.Equal(taken, hub.Game.Get(offer.GetUnlockStatus));
        Assert.Equal(taken ? 1 : 0, hub.Prefs.GetInt(offer.IAPStatusString, 0));
        Assert.Equal(gems, hub.Amount(c => c.Gems) - gemsBefore);
        Assert.Equal(weapons, hub.WeaponIds.Count - weaponsBefore);
        // An absent queue key means nothing is left to pay. A leftover entry could be paid out
        // again later.
        Assert.False(hub.Prefs.HasKey(IAPManager.PayoutQueueKey));
        Assert.Empty(hub.Game.Errors);
    }

    [Fact]
    public void ClearingAnOfferMakesItAvailableAgainAndItsSkinStays()
    {
        using var hub = new OfferHub();
        var offer = hub.Offer("offer_hazmat_bundle");
        var skin = Assert.Single(offer.AllSkins);
        var reports = new List<bool>();
        // One handler sees both the taking here and the clearing further down, which is why the
        // expected list ends as true, then false: ClearLevel raises the same event with the
        // opposite status.
        hub.Game.Do(() =>
        {
            offer.OnUnlockStatusChanged += (_, status) => reports.Add(status);
            offer.UnlockThis();
        });
        Assert.True(hub.Game.Get(offer.GetUnlockStatus));
        // Taking the offer doesn't just unlock the skin, it also makes it the active one.
        Assert.Same(skin, hub.Game.Get(() => SkinManager.Instance!.ActiveSkin));

        hub.Game.Do(offer.ClearLevel);
        Assert.False(hub.Game.Get(offer.GetUnlockStatus));
        Assert.True(hub.Game.Get(() => SkinManager.Instance!.IsSkinUnlocked(skin)));
        Assert.Equal([true, false], reports);
    }

    [Fact]
    public void AGroupAnswersWhetherAnyOrAllOfItsOffersAreTaken()
    {
        using var hub = new OfferHub();
        // A group without offers follows the usual logic of empty sets: none is taken, yet all
        // are. A caller that grants something on AreAllUnlocked would grant it for an empty group
        // too.
        var empty = new ScriptableIAPGroup();
        Assert.False(empty.AreAnyUnlocked());
        Assert.True(empty.AreAllUnlocked());

        var noAds = hub.Game.Get(() => OfferCatalog.Current.Group(OfferCatalog.NoAdsGroup));
        // The order is checked because the steps below pick offers by index: 1 is the discounted
        // one, 0 the regular one.
        Assert.Equal(["offer_no_ads", "offer_no_ads_discount"], noAds.AllIAPs.Select(o => o.ID));
        Assert.Equal(noAds.AllIAPs, hub.Game.Get(() => global::Marrowgate.Advertising.ADManager.Instance!.noAdsGroup.AllIAPs.ToList()));
        // Only one of the two is taken here, the one state in which AreAnyUnlocked and
        // AreAllUnlocked give different answers.
        hub.Game.Do(noAds.AllIAPs[1].UnlockThis);
        Assert.True(hub.Game.Get(noAds.AreAnyUnlocked));
        Assert.False(hub.Game.Get(noAds.AreAllUnlocked));
        // Either offer removes the ads.
        Assert.Equal(1, hub.Prefs.GetInt(global::Marrowgate.Advertising.ADManager.NoAdsKey, 0));
        hub.Game.Do(noAds.AllIAPs[0].UnlockThis);
        Assert.True(hub.Game.Get(noAds.AreAllUnlocked));
    }

    [Fact]
    public async Task TheTestStoreSellsAnOfferOnceForNothingAndItIsPaidOnceAndKept()
    {
        // The store is created outside the hub so that it outlives it. The amounts are declared
        // out here as well, for comparison after the restart.
        var prefs = new SavedPrefsStore();
        int weapons;
        double gems, tickets;
        using (var hub = new OfferHub(prefs))
        {
            var pilot = new Autopilot(hub.Game);
            var offer = hub.Offer("offer_starter_pack");
            var before = (Gems: hub.Amount(c => c.Gems), Tickets: hub.Amount(c => c.ADTickets), Weapons: hub.WeaponIds.Count);

            // The task is kept, not awaited: it completes only once the dialog is answered, and
            // that happens further down in this same method. Awaiting it here would never return.
            var cancelled = hub.Game.Get(() => PlatformServices.Current.Store.Purchase(offer));
            var dialog = hub.Game.Get(() => GameObject.FindObjectOfType<LocalStoreDialog>()!);
            // A second tap while it asks is no second purchase.
            var twice = hub.Game.Get(() => PlatformServices.Current.Store.Purchase(offer));
            Assert.True(twice.IsCompleted);
            Assert.Equal(PurchaseResult.Failed, await twice);
            Assert.Single(hub.Game.Get(() => GameObject.FindObjectsOfType<LocalStoreDialog>().ToList()));
            Assert.Equal(LocalStoreDialog.Title, hub.Game.Get(() => dialog.GameObject.GetComponentsInChildren<Engine.UI.Label>().First().Text));
            Assert.Equal(["Starter Pack", "$2.99"], hub.Game.Get(() => new[] { dialog.nameText!.Text, dialog.priceText!.Text }));
            pilot.ClickButton(hub.Game.Get(() => dialog.cancelButton!));
            Assert.True(hub.Game.StepUntil(() => cancelled.IsCompleted, 10));
            Assert.Equal(PurchaseResult.Cancelled, await cancelled);
            hub.Settle();
            // Cancelling leaves the amounts as they were and doesn't even write the status key, so
            // the offer can still be bought right after.
            Assert.Equal(before, (hub.Amount(c => c.Gems), hub.Amount(c => c.ADTickets), hub.WeaponIds.Count));
            Assert.False(hub.Prefs.HasKey(offer.IAPStatusString));

            var bought = hub.Game.Get(() => PlatformServices.Current.Store.Purchase(offer));
            pilot.ClickButton(hub.Game.Get(() => GameObject.FindObjectOfType<LocalStoreDialog>()!.buyButton!));
            Assert.True(hub.Game.StepUntil(() => bought.IsCompleted, 10));
            Assert.Equal(PurchaseResult.Purchased, await bought);
            // Already taken: the store answers at once, without a dialog and without a second payout.
            var again = hub.Game.Get(() => PlatformServices.Current.Store.Purchase(offer));
            Assert.True(again.IsCompleted);
            Assert.Equal(PurchaseResult.Owned, await again);
            Assert.Null(hub.Game.Get(() => GameObject.FindObjectOfType<LocalStoreDialog>()));
            hub.Settle();
            weapons = hub.WeaponIds.Count;
            gems = hub.Amount(c => c.Gems);
            tickets = hub.Amount(c => c.ADTickets);
            // The pack gives 300 gems, 5 ad tickets and one weapon. These are added once to the
            // amounts from before the cancelled attempt, so a payout for that attempt would show
            // up here too.
            Assert.Equal((before.Gems + 300, before.Tickets + 5, before.Weapons + 1), (gems, tickets, weapons));
            Assert.Equal("shotgun_drum", hub.WeaponIds[^1]);
            var logged = hub.Game.Host.Logs.Entries.Select(e => e.Message).Where(m => m.StartsWith("Store:")).ToList();
            // Four calls to Purchase give eight messages, as a request is logged even when it is
            // then refused. The first and second requests come before the refusal of the second
            // and the cancelling of the first; the later two are each followed by their own
            // outcome, confirmed and already owned.
            Assert.Collection(logged, m => Assert.Contains("asked for", m), m => Assert.Contains("asked for", m), m => Assert.Contains("already being asked for", m),
                m => Assert.Contains("cancelled", m), m => Assert.Contains("asked for", m),
                m => Assert.Contains("confirmed; nothing is charged", m), m => Assert.Contains("asked for", m), m => Assert.Contains("already owned", m));
            Assert.Empty(hub.Game.Errors);
        }

        // Booting again on the same store shows that the purchase was kept and that starting up
        // does not pay it a second time.
        using var restarted = new OfferHub(prefs);
        Assert.True(restarted.Game.Get(restarted.Offer("offer_starter_pack").GetUnlockStatus));
        Assert.Equal((gems, tickets, weapons), (restarted.Amount(c => c.Gems), restarted.Amount(c => c.ADTickets), restarted.WeaponIds.Count));
        Assert.False(restarted.Prefs.HasKey(IAPManager.PayoutQueueKey));
    }

    [Fact]
    public void OffersTakenWhileBlockedCreditTheirCurrenciesAtOnceAndDropTheirItemsInOrderWhenTheLastBlockerLeaves()
    {
        using var hub = new OfferHub();
        var (first, second) = (hub.Offer("offer_starter_pack"), hub.Offer("offer_drone_pack"));
        var gems = hub.Amount(c => c.Gems);
        var weapons = hub.WeaponIds.Count;
        // Plain objects will do as blockers; they only need to be told apart when they are
        // removed.
        var (shop, bar) = (new object(), new object());
        var dropped = new List<string>();
        hub.Game.Do(() =>
        {
            var pickups = GeneralGameplay.LootPickups.Current;
            // The former factory is held in a local before it is replaced. Calling pickups.Weapon
            // from inside the new one would call itself without end. Passing the call on keeps the
            // drops real, so they can still be collected.
            var make = pickups.Weapon;
            pickups.Weapon = (weapon, seed, level, offset, at, parent, offer) =>
            {
                dropped.Add(weapon.ID + (offer ? " (offer)" : ""));
                return make(weapon, seed, level, offset, at, parent, offer);
            };
            IAPManager.AddPayoutBlocker(shop);
            IAPManager.AddPayoutBlocker(bar);
            // The same blocker is added a second time on purpose. Below, a single removal of it is
            // enough, so blockers are kept by identity and not counted.
            IAPManager.AddPayoutBlocker(shop);
            first.UnlockThis();
            second.UnlockThis();
        });
        hub.Settle();
        // The currencies of both offers, 300 and 150 gems, arrive despite the blockers. Only the
        // items wait.
        Assert.Equal(gems + 300 + 150, hub.Amount(c => c.Gems));
        Assert.Equal(weapons, hub.WeaponIds.Count);
        Assert.Empty(dropped);
        // Each offer is appended as a comma and its ID, so the text starts with a comma and keeps
        // the order of taking. Code that splits it has to cope with an empty first part.
        Assert.Equal(",offer_starter_pack,offer_drone_pack", hub.Prefs.GetString(IAPManager.PayoutQueueKey));
        // A crash now would find both taken and both still to be paid.
        Assert.Equal(1, hub.Prefs.Saved(first.IAPStatusString)?.Int);
        Assert.Equal(",offer_starter_pack,offer_drone_pack", hub.Prefs.Saved(IAPManager.PayoutQueueKey)?.Text);

        hub.Game.Do(() => IAPManager.RemovePayoutBlocker(shop));
        hub.Settle();
        // With the shop gone the bar still blocks, so nothing may have dropped yet.
        Assert.Equal(weapons, hub.WeaponIds.Count);
        hub.Game.Do(() => IAPManager.RemovePayoutBlocker(bar));
        hub.Settle();
        Assert.Equal(["shotgun_drum (offer)", "rocket_seeker (offer)"], dropped);
        // Both are collected on their own, in whichever order they land.
        Assert.Equal(["rocket_seeker", "shotgun_drum"], hub.WeaponIds.Skip(weapons).Order());
        Assert.False(hub.Prefs.HasKey(IAPManager.PayoutQueueKey));
        Assert.Equal(1, hub.Prefs.GetInt(IAPManager.HasDroppedKey, 0));
    }

    /// <summary>
    /// The first row has a survivor and an ID the catalog doesn't know: the queue is used up and
    /// nothing drops. The second has a real offer but no survivor: the queue must stay, or the paid
    /// items would be lost.
    /// </summary>
    [Theory]
    [InlineData(true, ",nobody_sells_this", false)]
    [InlineData(false, ",offer_starter_pack", true)]
    public void AQueueWaitsForASurvivorAndAnUnknownOfferDropsNothing(bool survivor, string queue, bool kept)
    {
        using var hub = new OfferHub(survivor: survivor);
        var weapons = hub.WeaponIds.Count;
        // The queue is written straight into the store, as if left over from earlier, and DoDrop
        // is then called by hand because no offer is taken here to start it.
        hub.Prefs.SetString(IAPManager.PayoutQueueKey, queue);
        hub.Game.Do(IAPManager.DoDrop);
        hub.Settle();
        Assert.Equal(kept, hub.Prefs.HasKey(IAPManager.PayoutQueueKey));
        Assert.Equal(weapons, hub.WeaponIds.Count);
        Assert.Empty(hub.Game.Errors);
    }

    /// <summary>
    /// Rows in pairs stand on both sides of a threshold: a mean of 3 moves up to 4 at progress 30
    /// but not at 29, 4 moves up at 50, and 6 at 90. A mean of 0 aims at 1 without progress, and 7
    /// stays at 7.
    /// </summary>
    public static TheoryData<int, int, int> Targets => new()
    {
        // mean rarity of the best five, level progress, rarity aimed at
        { 0, 0, 1 },
        { 2, 90, 3 },
        { 3, 29, 3 },
        { 3, 30, 4 },
        { 4, 49, 4 },
        { 4, 50, 5 },
        { 6, 89, 6 },
        { 6, 90, 7 },
        { 7, 7, 7 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void AnOfferedWeaponAimsOneRarityAboveTheBestFiveOnceThePlayerHasComeFarEnough(int mean, int progress, int target) =>
        Assert.Equal(target, IAPManager.TargetRarity(mean, progress));

    [Theory]
    [InlineData(49, 4)]
    [InlineData(50, 5)]
    public void TheOfferOffsetCountsFromTheWeaponsOwnRarity(int progress, int target)
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilLevelShown());
        var offset = game.Get(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            var legendary = inventory.GetWeaponFromID("pistol_dart")!;
            // Five copies can fill the best five by themselves. That gives the mean of 4 for which
            // the target is 4 at progress 49 and 5 at 50.
            for (var i = 0; i < 5; i++) inventory.AddWeaponAndSave(legendary, 1, 0, false, 0, 0, ItemFlowReason.Other);
            GameWorldManager.Instance!.MaxLevelProgress = progress;
            return IAPManager.GetRarityOffset(inventory.GetWeaponFromID("shotgun_drum")!);
        });
        // The offset is what must be added to the weapon's own rarity to reach the target, so the
        // expected value subtracts Rare, the rarity of the shotgun.
        Assert.Equal(target - (int)GeneralGameplay.ItemRarity.Rare, offset);
    }

    [Fact]
    public void ANewRevealReplacesTheOneOnScreenAndATapBeforeItsEndIsIgnored()
    {
        using var hub = new OfferHub();
        var canvas = hub.Game.Get(() => GameObject.FindObjectOfType<IAPPurchaseCommunicationController>()!.payoutRewardsCanvas!);
        var closed = 0;
        hub.Game.Do(() =>
        {
            canvas.OnClosed += () => closed++;
            hub.Offer("offer_starter_pack").UnlockThis();
        });
        // One entry for each thing the pack gives: gems, ad tickets and the weapon.
        Assert.Equal(3, hub.Game.Get(() => canvas.Rewards.Count));
        // A press in its first moments does not hurry the reveal; one after them shows the rest at once.
        hub.Game.Tap(new System.Numerics.Vector2(270f, 900f));
        Assert.False(hub.Game.Get(() => canvas.IsSkipping));
        // Turns the delay into frames at 60 a second and adds one to get past it; a delay of half
        // a second would be 31 steps.
        hub.Game.Step((int)(PayoutRewardsCanvas.SkipDelaySeconds * 60) + 1);
        hub.Game.Tap(new System.Numerics.Vector2(270f, 900f));
        Assert.True(hub.Game.Get(() => canvas.IsSkipping));
        hub.Game.Do(hub.Offer("offer_gems_550").UnlockThis);
        // Single fails if rewards of the first offer are still listed. The pattern then checks for
        // 550 of a currency and yields an empty text on a mismatch, which fails the comparison.
        Assert.Equal("offer_gems_550", hub.Game.Get(() => Assert.Single(canvas.Rewards).Reward is OnScreenRewardCurrency { Amount: 550 } ? "offer_gems_550" : ""));
        hub.Game.Do(canvas.OnTapToContinueButtonPressed);
        Assert.True(hub.Game.Get(() => canvas.GameObject.ActiveSelf));
        Assert.True(hub.Game.StepUntil(() => canvas.IsCompleted, 120));
        hub.Game.Do(canvas.OnTapToContinueButtonPressed);
        Assert.False(hub.Game.Get(() => canvas.GameObject.ActiveSelf));
        // The count covers both offers: being replaced by the second reveal did not raise
        // OnClosed, nor did the press that came too early.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TheShippedOffersReadWithoutAProblemAndABadEntryCostsOnlyItself()
    {
        using var game = new GameTestHost(boot: false);
        var shipped = game.Get(() => OfferCatalog.Current);
        Assert.Empty(shipped.Problems);
        // This count has to change together with the shipped offer data.
        Assert.Equal(23, shipped.Offers.Count);
        Assert.Equal(["power_laser_cannon"], shipped.Find("offer_laser_cannon")!.GetAllWeapons().Select(w => w.ID));

        // Six problems are planted: an unknown weapon, a repeated ID, an entry with only an ID, a
        // product type of 9, a group member that doesn't exist, and a second text that isn't JSON.
        // The first offer and the group must survive, each without its unknown reference.
        var read = game.Get(() => OfferCatalog.FromTexts([("a.json", """
            { "Offers": [
              { "ID": "good", "IAPStatusString": "IAP_Good", "ProductIDAndroid": "good", "ProductType": 1,
                "AssociatedLoot": { "Weapons": ["no_such_gun", "pistol_rusty"], "Currencies": [{ "Currency": "Gems", "NumberCurrency": 5 }] } },
              { "ID": "good", "IAPStatusString": "IAP_Again", "ProductIDAndroid": "again" },
              { "ID": "nameless" },
              { "ID": "odd", "IAPStatusString": "IAP_Odd", "ProductIDAndroid": "odd", "ProductType": 9 } ],
              "Groups": [ { "ID": "Some", "AllIAPs": ["good", "missing"] } ] }
            """), ("b.json", "not json")], ItemCatalog.Current));
        Assert.Equal(["good"], read.Offers.Select(o => o.ID));
        Assert.Equal(["pistol_rusty"], read.Offers[0].GetAllWeapons().Select(w => w.ID));
        Assert.Equal(["good"], read.Group("Some").AllIAPs.Select(o => o.ID));
        Assert.Equal(6, read.Problems.Count);
        Assert.All(read.Problems, p => Assert.StartsWith("Offers ", p));
    }

    [Fact]
    public void AnOffersWeaponDisplaysShowItAtTheOfferLevelAndMerges()
    {
        using var hub = new OfferHub();
        var (level, offset, power, levelText, tile) = hub.Game.Get(() =>
        {
            var weapon = WeaponInventoryManager.Instance!.GetWeaponFromID("shotgun_drum")!;
            var root = UIKit.Screen("Offer", 1);
            var slot = UIKit.Rect(root.Transform, "Slot", new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(200f, 240f));
            var powerLabel = UIKit.Label(root.Transform, "Power", default, default, new System.Numerics.Vector2(200f, 50f), "", 30f, default);
            var levelLabel = UIKit.Label(root.Transform, "Level", default, default, new System.Numerics.Vector2(200f, 50f), "", 30f, default);
            // Progress is set before the displays are filled, since the rarity offset depends on
            // it. The values to compare are read in the same call, under the same progress.
            GameWorldManager.Instance!.MaxLevelProgress = 12;
            IAPManager.ConfigureWeaponButtonsAndDetails(weapon, [slot], [powerLabel], [levelLabel]);
            // Single demands exactly one tile in the slot, so filling it must not leave extra
            // children behind.
            var shown = (OnScreenRewardWeapon)slot.Transform.Children.Single().GameObject.GetComponent<RewardTile>()!.Reward;
            return (IAPManager.GetWeaponLevel(), IAPManager.GetRarityOffset(weapon), powerLabel.Text, levelLabel.Text, shown);
        });
        Assert.Equal(20, level);
        Assert.Equal((level, offset), (tile.Level, tile.RarityOffset));
        Assert.Equal("20", levelText);
        Assert.Equal(hub.Game.Get(() => tile.TileValue), power);
        Assert.EndsWith("WP</size></color>", power);
    }
}
