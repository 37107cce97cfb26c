/*
 * Plays the weapon screen with the scripted pointer: taps select, equip and swap, while a held
 * press on a belt tile drags it to another slot. WeaponScreenHost turns weapons and slots into
 * tiles and screen positions, and the tests read the outcome from the belt's instance ids, the
 * panel's weapon and the prefs. Time matters to a press, so the game is stepped between pressing,
 * moving and releasing. Auto-equip is covered too, since manual changes switch it off.
 */
using System.Numerics;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The weapon screen in the booted hub: taps equip and swap, holds drag between slots, the grid scrolls.</summary>
[Collection("Game")]
public sealed class WeaponScreenTests
{
    static readonly string[] Four = ["pistol_service", "pistol_twin_barrel", "pistol_marrow_magnum", "pistol_dart"];

    [Fact]
    public void ASecondTapEquipsIntoTheFreeSlotAFullBeltWigglesAndATapOnABeltWeaponSwaps()
    {
        using var screen = new WeaponScreenHost(Four);
        var game = screen.Game;
        // A belt id of -1 is a free slot. The belt may already hold starting weapons, so the test
        // compares with this count instead of a fixed number.
        var before = screen.Loadout.Count(id => id != -1);
        var first = screen.Owned("pistol_service");
        var tile = screen.TileOf(first);
        Assert.False(game.Get(() => tile.IsInLoadout));

        // The first tap only shows the weapon in the panel; the second, on the weapon already
        // shown, equips it.
        screen.Tap(tile);
        Assert.Same(first, game.Get(() => screen.Screen.weaponDisplayController!.Weapon));
        Assert.False(game.Get(() => tile.IsInLoadout));
        screen.Tap(tile);
        Assert.True(game.Get(() => tile.IsInLoadout));
        Assert.Equal(before + 1, screen.Loadout.Count(id => id != -1));
        // Two taps were made but one manual equip is recorded, so selecting does not count.
        Assert.Equal(1, game.Get(() => Prefs.GetInt(WeaponInventoryCanvas.NumManualEquipsKey)));

        // Fill the belt, then the next weapon's second tap can only start the swap.
        foreach (var id in Four.Skip(1))
        {
            // How many slots are free depends on the starting belt, so filling stops as soon as no
            // -1 is left.
            if (!screen.Loadout.Contains(-1)) break;
            var next = screen.TileOf(screen.Owned(id));
            screen.Tap(next);
            screen.Tap(next);
        }
        Assert.DoesNotContain(-1, screen.Loadout);
        var spare = game.Get(() => screen.Screen.AllWeaponButtons.First(t => !t.IsInLoadout));
        var incoming = game.Get(() => spare.Weapon!);
        screen.Tap(spare);
        screen.Tap(spare);
        // With no free slot the second tap leaves the spare unequipped and waits, wiggling, for a
        // belt weapon to give way.
        Assert.True(game.Get(() => screen.Screen.IsWiggling));
        Assert.False(game.Get(() => spare.IsInLoadout));

        // The occupant is noted before the tap, because afterwards slot 1 holds the incoming
        // weapon.
        var outgoing = screen.InSlot(1);
        screen.Tap(screen.TileOf(outgoing));
        Assert.Equal(incoming.InstanceID, screen.Loadout[1]);
        Assert.DoesNotContain(outgoing.InstanceID, screen.Loadout);
        Assert.False(game.Get(() => screen.Screen.IsWiggling));
        Assert.False(game.Get(() => screen.TileOf(outgoing).IsInLoadout));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void HoldingABeltWeaponDragsItOntoAnotherSlotAndTheFirstDragSwitchesAutoEquipOff()
    {
        using var screen = new WeaponScreenHost(Four);
        var game = screen.Game;
        game.Do(() => WeaponInventoryManager.Instance!.SetAutoEquipBestStatus(true));
        // The toggle is set without notifying, so it matches the status set just before without
        // running its change handler.
        game.Do(() => screen.Screen.autoEquipBestToggle!.SetIsOnWithoutNotify(true));
        game.Step(5);
        var ids = screen.Loadout;
        // A full belt means the drop lands on an occupied slot, so the drag has to exchange two
        // weapons.
        Assert.DoesNotContain(-1, ids);
        var dragged = screen.InSlot(0);
        var tile = screen.TileOf(dragged);

        game.Input.Press(screen.Centre(tile));
        // The press has to outlast the tap limit before the pointer moves, or leaving the tile
        // could cancel it.
        game.Step(15);
        Assert.True(game.Get(() => tile.IsHeld));
        game.Input.MoveTo(screen.SlotCentre(3));
        game.Step(3);
        game.Input.Release();
        game.Step(5);

        Assert.False(game.Get(() => tile.IsHeld));
        Assert.Equal(dragged.InstanceID, screen.Loadout[3]);
        // The weapon from slot 3 moves to slot 0, so nothing falls off the belt.
        Assert.Equal(ids[3], screen.Loadout[0]);
        Assert.Equal(1, game.Get(() => Prefs.GetInt(WeaponInventoryCanvas.FirstReorderWeaponKey)));
        Assert.Equal(0, game.Get(() => Prefs.GetInt(WeaponInventoryManager.AutoEquipBestKey)));
        Assert.False(game.Get(() => screen.Screen.autoEquipBestToggle!.IsOn));
        // A drag is no interaction: only equips, upgrades, evolutions and charms count.
        Assert.Equal(0, game.Get(() => Prefs.GetInt(WeaponInventoryManager.NumberInteractionsKey)));
    }

    /// <summary>
    /// The first row fixes the limit as inclusive. The next two bracket the shorter time after
    /// which leaving the tile already starts a drag: 0.05 s is too soon, 0.15 s is enough. No row
    /// counts as a tap.
    /// </summary>
    public static TheoryData<string, bool, float, bool, bool> Gestures => new()
    {
        // case, belt tile, seconds before the pointer leaves the tile (0: it stays), drag started, tap handled
        { "a hold of exactly the tap limit drags", true, 0f, true, false },
        { "leaving the tile after 0.05 s cancels", true, 0.05f, false, false },
        { "leaving the tile after 0.15 s drags early", true, 0.15f, true, false },
        { "a grid tile held long never drags", false, 0f, false, false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void APressIsATapOrADragNeverBoth(string name, bool beltTile, float exitAfter, bool drags, bool taps)
    {
        _ = name;
        using var screen = new WeaponScreenHost(Four);
        var game = screen.Game;
        // Slot 1 must be occupied, as InSlot finds its weapon by id and would throw for a free
        // slot.
        game.Do(() => screen.Inventory.LoadoutEquipped.TryAddWeapon(screen.Owned("pistol_dart").InstanceID, 1));
        game.Step(5);
        var save = beltTile ? screen.InSlot(1) : game.Get(() => screen.Screen.AllWeaponButtons.First(t => !t.IsInLoadout).Weapon!);
        // The flag is reset so that the last check proves this press cleared it, even when the
        // press was cancelled.
        game.Do(() => save.HasClearedNewFlag = false);
        var tile = screen.TileOf(save);
        var shownBefore = game.Get(() => screen.Screen.weaponDisplayController!.Weapon);
        // If the panel already showed this weapon, the check that no tap was handled could not
        // tell the difference.
        Assert.NotSame(save, shownBefore);

        game.Input.Press(screen.Centre(tile));
        game.Step();
        // One step has already registered the press. Time then passes in a single long step,
        // either after moving off the tile or for exactly the tap limit on it.
        if (exitAfter > 0)
        {
            game.Input.MoveTo(new Vector2(20f, 900f));
            game.Step(1, exitAfter);
        }
        else game.Step(1, SelectableWeaponButton.clickTimer);
        Assert.Equal(drags, game.Get(() => tile.IsHeld));
        game.Input.Release();
        game.Step(3);

        Assert.False(game.Get(() => tile.IsHeld));
        Assert.Equal(taps, ReferenceEquals(save, game.Get(() => screen.Screen.weaponDisplayController!.Weapon)));
        Assert.True(save.HasClearedNewFlag);
    }

    [Fact]
    public void TheFifthCountedInteractionSwitchesAutoEquipOffAndTheSixthLeavesItAlone()
    {
        using var screen = new WeaponScreenHost(Four);
        var game = screen.Game;
        var canvas = screen.Screen;
        // The key is written directly and the toggle set silently, so the setup does not go
        // through the code under test.
        game.Do(() => { Prefs.SetInt(WeaponInventoryManager.AutoEquipBestKey, 1); canvas.autoEquipBestToggle!.SetIsOnWithoutNotify(true); });
        for (var i = 0; i < 4; i++) game.Do(canvas.PlayerInteractedWithInventory);
        // Four interactions leave auto-equip on, and the fifth turns off both the key and the
        // toggle.
        Assert.Equal(1, game.Get(() => Prefs.GetInt(WeaponInventoryManager.AutoEquipBestKey)));
        game.Do(canvas.PlayerInteractedWithInventory);
        Assert.Equal(0, game.Get(() => Prefs.GetInt(WeaponInventoryManager.AutoEquipBestKey)));
        Assert.False(game.Get(() => canvas.autoEquipBestToggle!.IsOn));

        // Setting IsOn does notify, unlike the setup, so the key goes back to 1 as if the player
        // had switched it on. The sixth interaction must respect that choice.
        game.Do(() => canvas.autoEquipBestToggle!.IsOn = true);
        game.Do(canvas.PlayerInteractedWithInventory);
        Assert.Equal(1, game.Get(() => Prefs.GetInt(WeaponInventoryManager.AutoEquipBestKey)));
    }

    [Fact]
    public void ADropExactlyBetweenTwoSlotsTakesTheLowerOne()
    {
        using var screen = new WeaponScreenHost();
        // The midpoint is equally far from slots 1 and 2, so only the tie rule decides, and it
        // gives 1.
        var between = (screen.SlotCentre(1) + screen.SlotCentre(2)) / 2f;
        Assert.Equal(1, screen.Game.Get(() => screen.Screen.NearestSlot(between)));
        // A drop need not hit the centre: 5 across and 40 down from slot 3 still resolves to slot
        // 3.
        Assert.Equal(3, screen.Game.Get(() => screen.Screen.NearestSlot(screen.SlotCentre(3) + new Vector2(5f, 40f))));
    }
}
