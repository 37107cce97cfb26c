/*
 * Plays three effects of offers, each in a game or hub of its own that is disposed at the end. A
 * theory takes the sentences of a table as its rows, and each sentence leads to the method that
 * plays it. The methods prepare saved preferences or the inventory, unlock or open an offer on the
 * game's side, step on, and read what has changed.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.Player;
using Marrowgate.Tests.Offers;
using Marrowgate.Tests.Pickups;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Links;

/// <summary>
/// What offers change in a running game, each from the place that asks: a level's power-weapon pad and the payout
/// of an offer in the hub. The advertisements' side (the house ad behind the pads' button and the debug panel) is
/// played by the advertising and playthrough tests.
/// </summary>
[Collection("Game")]
public sealed class AdAndOfferLinkTests
{
    public static TheoryData<string> Lines => new(Cases.Keys);

    /// <summary>
    /// The sentence is both the row's name in the test results and the key to its method. A
    /// repeated key would silently replace the earlier entry, so each must be unique.
    /// </summary>
    static readonly Dictionary<string, Action> Cases = new()
    {
        ["a taken offer withdraws the power weapon it sells from the pads"] = ATakenOfferWithdrawsItsPowerWeapon,
        ["an offer's weapon comes at the offer's rarity and is equipped into a full loadout"] = AnOffersWeaponIsEquippedAtItsRarity,
        ["a boss's introduction waits while a full-screen offer is open"] = TheBossWaitsForAnOpenOffer,
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachOfferLineWorksFromItsCaller(string line) => Cases[line]();

    const string LaserOffer = "offer_laser_cannon";

    static void ATakenOfferWithdrawsItsPowerWeapon()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        // Far enough on for the laser cannon, and the pads' turn at it: the second entry of the shipped list.
        prefs.SetInt(GameWorldManager.MaxLevelProgressKey, 10);
        using var run = new PickupLevel(prefs: prefs, realSurvivor: true);
        // Pins the list and its order, because the rotation value of 1 used below means its second
        // entry.
        Assert.Equal(["power_gatling", "power_laser_cannon"], run.Game.Get(() => WeaponInventoryManager.Instance!.AllPowerWeapons.Select(p => p.Weapon.ID).ToList()));
        // Places a new pad and tells which weapon it offers. The rotation is set back to 1 each
        // time, so the two calls differ only by the offer taken between them.
        string Offered()
        {
            run.Game.Do(() => Prefs.SetInt(PowerWeaponPickup.RotationKey, 1));
            PowerWeaponPickup pad = null!;
            var at = run.Game.Get(() => PlayerController.Instance!.Transform.Position) + new Vector3(0f, 0f, 12f);
            run.Game.Do(() => pad = GameObject.Instantiate(PowerupTemplates.PowerWeaponPad(), at, Quaternion.Identity).GetComponent<PowerWeaponPickup>()!);
            run.Game.Step(3);
            return run.Game.Get(() => pad.groundWeapon!.Weapon!.ID);
        }

        Assert.Equal("power_laser_cannon", Offered());
        run.Game.Do(() => OfferCatalog.Current.Find(LaserOffer)!.UnlockThis());
        // With the laser cannon withdrawn, the same rotation value has to lead to the weapon that
        // is left.
        Assert.Equal("power_gatling", Offered());
        Assert.Empty(run.Game.Errors);
    }

    static void AnOffersWeaponIsEquippedAtItsRarity()
    {
        using var hub = new OfferHub();
        var offer = hub.Offer(LaserOffer);
        // Single also guards the rest of the case, which follows just one weapon.
        var weapon = Assert.Single(hub.Game.Get(offer.GetAllWeapons));
        var (offset, loadout) = hub.Game.Get(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            // A full loadout of the starting weapon, so nothing but the offer's force can place the new one.
            var plain = inventory.GetWeaponFromID(PickupLevel.Weapon.ID)!;
            // The loop has no body: its condition saves another copy and tries to equip it, and
            // ends when the loadout refuses one. The last copy therefore stays in the inventory
            // unequipped.
            while (inventory.LoadoutEquipped.TryAddWeapon(inventory.AddWeaponAndSave(plain, 1, 0, false, 0, 0, ItemFlowReason.Other).InstanceID, -1)) { }
            return (IAPManager.GetRarityOffset(weapon), inventory.LoadoutEquipped.WeaponInstanceIDs.ToList());
        });
        // An ID of -1 would be a slot still free, and the offer's weapon could then get in without
        // pushing another out.
        Assert.DoesNotContain(-1, loadout);

        hub.Game.Do(offer.UnlockThis);
        hub.Settle();
        var (equipped, merge) = hub.Game.Get(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            // The latest save with the offer's weapon ID is taken as the one paid out. Its merge
            // level must equal the rarity offset read before the unlock.
            var paid = inventory.AllWeapons.Last(w => w.WeaponID == weapon.ID);
            return (inventory.LoadoutEquipped.WeaponInstanceIDs.Contains(paid.InstanceID), paid.MergeLevel);
        });
        Assert.True(equipped, "The offer's weapon did not go into the full loadout.");
        Assert.Equal(offset, merge);
        Assert.Empty(hub.Game.Errors);
    }

    static void TheBossWaitsForAnOpenOffer()
    {
        // Booting is held back so that LaunchSewer can be set first.
        using var game = new Hosting.GameTestHost(Bosses.LevelGame.At("Sewers", 4, 2), boot: false, placeSurvivor: true, offerPopups: true);
        SceneLoadManager.LaunchSewer = false;
        game.Boot();
        Assert.True(game.StepUntilBooted());
        var boss = game.Get(() => GameObject.FindObjectsOfType<ZombieController>().Single(z => z.IsBoss));
        Assert.True(game.StepUntil(() => boss.IsIntroducing, 30));
        var laser = PickupLevel.Items.Weapons.First(w => w.ID == "power_laser_cannon");
        // The offer is opened only once the introduction is running, so it has to interrupt a wait
        // that has already begun.
        game.Do(() => IAPFullScreenPopupManager.Instance!.TryActivatePowerWeapon(laser));
        Assert.True(game.Get(() => IAPFullScreenPopupManager.IsPopupDisplayed), "The power weapon's offer did not open.");

        // Seconds become steps at 60 a second, with half a second to spare: a sum of 5 seconds
        // would give 330 steps. Without the offer the introduction would be over within that time.
        var holdAndShot = (int)((ZombieController.IntroductionHold + ZombieController.BossCameraSeconds) * 60f) + 30;
        game.Step(holdAndShot);
        Assert.True(game.Get(() => boss.IsIntroducing), "The boss's introduction ran on under the open offer.");
        Assert.False(game.Get(() => boss.showBossCamera!.ActiveSelf), "The boss's shot began under the open offer.");

        // Single requires exactly one open popup. Closing it must let the introduction go on by
        // itself, first to the shot and then to its end.
        game.Do(() => GameObject.FindObjectsOfType<SimpleIAPFullScreenPopup>().Single(p => p.GameObject.ActiveSelf).Deactivate());
        Assert.False(game.Get(() => IAPFullScreenPopupManager.IsPopupDisplayed));
        // The offer paused the level, so what was left of the hold before the shot runs now.
        Assert.True(game.StepUntil(() => boss.showBossCamera!.ActiveSelf, holdAndShot), "The boss's shot did not follow the closed offer.");
        Assert.True(game.StepUntil(() => !boss.IsIntroducing, holdAndShot));
        Assert.Empty(game.Errors);
    }
}
