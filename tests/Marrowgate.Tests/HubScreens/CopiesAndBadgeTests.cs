/*
 * Checks two things that depend on the player's money: the button that buys a copy of the shown
 * weapon, and the badge on the weapon tab. The copy tests activate a weapon in the detail panel
 * and watch the button's cost, shine and visibility around a purchase. The badge tests set up belt
 * and cash, attach a WeaponInventoryButtonHelper to a new object, and read its flags or refresh
 * count after stepping. SetGems and SetCash bring a balance to an exact figure and are called
 * inside Game.Do.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The copy offer of the detail panel and the weapon tab's badge.</summary>
[Collection("Game")]
public sealed class CopiesAndBadgeTests
{
    /// <summary>
    /// The currency is changed by a difference, so the current value is subtracted first: from 150
    /// gems, a target of 400 adds 250. A target below the balance gives a negative increment.
    /// </summary>
    static void SetGems(double value)
    {
        var gems = CurrencyManager.Instance!.Gems;
        gems.IncrementValue(value - gems.Value, "Test", "Set", ResourceFlowReason.Other);
    }

    /// <summary>
    /// Works like SetGems, by adding the difference between the target and the current cash.
    /// </summary>
    static void SetCash(double value)
    {
        var cash = CurrencyManager.Instance!.Cash;
        cash.IncrementValue(value - cash.Value, "Test", "Set", ResourceFlowReason.Other);
    }

    [Fact]
    public void AnUncommonWeaponMergedTwiceCostsFourHundredGemsAndExactlyThatLeavesNone()
    {
        using var screen = new WeaponScreenHost();
        var game = screen.Game;
        var panel = game.Get(() => screen.Screen.weaponDisplayController!);
        var extra = game.Get(() => panel.extraWeaponButton!);
        WeaponInventoryManager.WeaponSave save = null!;
        game.Do(() =>
        {
            var inventory = screen.Inventory;
            var uncommon = inventory.AllScriptableWeapons.First(w => w.Rarity == ItemRarity.Uncommon);
            save = inventory.AddWeaponAndSave(uncommon, 3, 2, false, 0, 2, ItemFlowReason.Other);
            // One gem short of the 400 asked, so the press below must leave the number of weapons
            // unchanged.
            SetGems(399);
            panel.ActivateWeapon(save);
        });
        Assert.Equal(400, game.Get(() => extra.Cost));
        Assert.False(game.Get(() => extra.IsShining));
        var owned = game.Get(() => screen.Inventory.AllWeapons.Count);
        game.Do(extra.OnButtonPressed);
        Assert.Equal(owned, game.Get(() => screen.Inventory.AllWeapons.Count));
        // A button without this parent passes too; where the parent exists, the failed purchase
        // must have shown it.
        Assert.True(game.Get(() => extra.buyExtraGemsParent is null || extra.buyExtraGemsParent.ActiveSelf));

        // The weapon is not activated again, so the button has to pick up the new balance without
        // help from the panel.
        game.Do(() => SetGems(400));
        Assert.True(game.Get(() => extra.IsShining));
        game.Do(extra.OnButtonPressed);
        Assert.Equal(0d, game.Get(() => CurrencyManager.Instance!.Gems.Value));
        var copy = game.Get(() => screen.Inventory.AllWeapons.Last());
        // The copy keeps the weapon's ID, level and merge level of 2, but starts with an
        // UpgradeLevel of 0.
        Assert.Equal((save.WeaponID, save.WeaponLevel, 0, 2), (copy.WeaponID, copy.WeaponLevel, copy.UpgradeLevel, copy.MergeLevel));
        Assert.Equal(owned + 1, game.Get(() => screen.Screen.AllWeaponButtons.Count));
    }

    [Fact]
    public void AnEternalWeaponHidesTheOfferAndTheNextWeaponShowsItAgain()
    {
        using var screen = new WeaponScreenHost("pistol_service");
        var game = screen.Game;
        var panel = game.Get(() => screen.Screen.weaponDisplayController!);
        var common = screen.Owned("pistol_service");
        // Both saves are of the same weapon, so what hides the offer must lie in the saved piece
        // and not in its definition.
        var eternal = game.Get(() => screen.Inventory.AddWeaponAndSave(screen.Inventory.FindWeapon("pistol_service")!, 1, 0, false, 0, RarityScale.Top, ItemFlowReason.Other));
        game.Do(() => panel.ActivateWeapon(eternal));
        Assert.False(game.Get(() => panel.extraWeaponButton!.GameObject.ActiveSelf));
        // Going back to the first weapon shows that the hidden state is worked out for each
        // activation and does not stick.
        game.Do(() => panel.ActivateWeapon(common));
        Assert.True(game.Get(() => panel.extraWeaponButton!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The rows sit on both sides of the limit of three affordable upgrades. A rarer new weapon
    /// makes up for a missing upgrade in blinking but not in jumping, and a full belt without cash
    /// does neither.
    /// </summary>
    public static TheoryData<string, int, double, bool, bool, bool> Badges => new()
    {
        // case, belt weapons, cash, a rarer new weapon waits, blink, jump
        { "three affordable upgrades", 3, 1e12, false, true, true },
        { "two affordable upgrades", 2, 1e12, false, false, false },
        { "two affordable and a rarer new weapon", 2, 1e12, true, true, false },
        { "nothing affordable", 4, 0, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void TheTabBlinksForThreeAffordableUpgradesOrARarerNewWeaponAndJumpsOnlyForUpgrades(string name, int belt, double money, bool rarerNew, bool blink, bool jump)
    {
        // The name only labels the row in the test output.
        _ = name;
        using var screen = new WeaponScreenHost("pistol_service", "pistol_twin_barrel", "pistol_marrow_magnum", "pistol_dart");
        var game = screen.Game;
        game.Do(() =>
        {
            var inventory = screen.Inventory;
            // Clears the flags of the weapons owned so far, so that only the one added below can
            // count as new.
            foreach (var w in inventory.AllWeapons) w.ClearNewFlag();
            // Builds exactly four belt entries and fills the unused ones with -1: a belt of 2
            // gives two instance IDs followed by -1, -1.
            var ids = inventory.AllWeapons.Take(belt).Select(w => w.InstanceID).Concat(Enumerable.Repeat(-1, 4)).Take(4).ToList();
            inventory.LoadoutEquipped.ReplaceLoadout(ids);
            Prefs.SetInt(WeaponInventoryButtonHelper.LastHighestRarityKey, 0);
            if (rarerNew) inventory.AddWeaponAndSave(inventory.AllScriptableWeapons.First(w => w.Rarity > ItemRarity.Common), 1, 0, false, 0, 0, ItemFlowReason.Other);
            SetCash(money);
        });
        // The helper is created only after belt, flags and cash are in place, so its badge is
        // worked out from the finished setup.
        var helper = game.Get(() => new GameObject("Weapons Tab").AddComponent<WeaponInventoryButtonHelper>());
        game.Step(2);
        Assert.Equal((blink, jump), game.Get(() => (helper.Blink, helper.Jump)));
    }

    [Fact]
    public void ABurstOfCashRefreshesTheBadgeOnceAboutASecondLater()
    {
        using var screen = new WeaponScreenHost("pistol_service");
        var game = screen.Game;
        var helper = game.Get(() => new GameObject("Weapons Tab").AddComponent<WeaponInventoryButtonHelper>());
        // Lets the refreshes caused by creating the helper die down, so that the count taken next
        // is a steady baseline.
        game.Step(90);
        var before = game.Get(() => helper.Refreshes);
        // Twenty changes in one go may cause only one refresh, which must have happened two steps
        // later.
        game.Do(() => { for (var i = 0; i < 20; i++) CurrencyManager.Instance!.Cash.IncrementValue(5, "Test", "Burst", ResourceFlowReason.Other); });
        game.Step(2);
        Assert.Equal(before + 1, game.Get(() => helper.Refreshes));
        // This change follows closely on a refresh, so it has to wait: nothing after 30 steps,
        // exactly one more refresh after 70.
        game.Do(() => CurrencyManager.Instance!.Cash.IncrementValue(5, "Test", "Burst", ResourceFlowReason.Other));
        game.Step(30);
        Assert.Equal(before + 1, game.Get(() => helper.Refreshes));
        game.Step(40);
        Assert.Equal(before + 2, game.Get(() => helper.Refreshes));
    }
}
