/*
 * Checks the charm screen on a booted game that owns the weapon under test. Each test goes through
 * Open, which puts charms into the inventory and initialises the canvas for one weapon save, and
 * then reads the listed entries or presses select. Covered are the filter by weapon kind, the
 * order and selection once a charm is fitted, and the refusal below the unlock level.
 */
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The charm screen: which charms it lists for a weapon, which it selects, and what fitting one does.</summary>
[Collection("Game")]
public sealed class CharmSelectionTests
{
    const string GunOnly = "charm_piercer";
    const string AnyWeapon = "charm_lucky_bone";

    /// <summary>
    /// Each row gives a weapon, a charm and whether the charm is listed. The gun charm must be
    /// missing for the machete and the bomb, and the general charm appears there to show that their
    /// lists are not simply empty.
    /// </summary>
    public static TheoryData<string, string, bool> Fitting => new()
    {
        { "melee_machete", GunOnly, false },
        { "melee_machete", AnyWeapon, true },
        { "bomb_nail", GunOnly, false },
        { "bomb_nail", AnyWeapon, true },
        { "pistol_service", GunOnly, true },
    };

    [Theory]
    [MemberData(nameof(Fitting))]
    public void ACharmIsListedExactlyForTheWeaponKindsItNames(string weaponId, string charmId, bool listed)
    {
        using var screen = new WeaponScreenHost(weaponId);
        var game = screen.Game;
        // Open has already added the charm to the inventory, so a false result means it was
        // filtered out, not that it is unowned.
        var charms = Open(screen, weaponId, charmId);
        Assert.Equal(listed, game.Get(() => charms.AllCharms.Any(c => c.Charm!.ID == charmId)));
    }

    [Fact]
    public void TheWeaponsOwnCharmComesFirstSelectedAndThreeCopiesGiveThreeEntriesOfWhichOneIsFitted()
    {
        using var screen = new WeaponScreenHost("pistol_service");
        var game = screen.Game;
        var save = screen.Owned("pistol_service");
        // The level is raised before the screen is initialised, because selecting a charm below
        // CharmUnlockLevel is refused.
        game.Do(() => save.WeaponLevel = 6);
        var charms = Open(screen, "pistol_service", AnyWeapon, AnyWeapon, AnyWeapon);
        Assert.Equal(3, game.Get(() => charms.AllCharms.Count));
        Assert.Same(game.Get(() => charms.AllCharms[0]), game.Get(() => charms.CurrentSelection));

        // Fitting uses up one copy, so three in the inventory become two, and it closes the
        // screen.
        game.Do(charms.OnSelectButtonPressed);
        Assert.Equal(AnyWeapon, save.CharmID);
        Assert.Equal(2, game.Get(() => screen.Inventory.AllCharmsInInventory.Count(c => c.ID == AnyWeapon)));
        Assert.False(game.Get(() => charms.GameObject.ActiveSelf));

        // A second kind of charm joins the list so that the fitted one has a rival for first place
        // when the screen is initialised again.
        game.Do(() => screen.Inventory.AddCharmToInventory(screen.Inventory.AllScriptableCharms.Single(c => c.ID == GunOnly), ItemFlowReason.Other, false));
        game.Do(() => charms.Initialize(save));
        var first = game.Get(() => charms.AllCharms[0]);
        Assert.Equal(AnyWeapon, game.Get(() => first.Charm!.ID));
        Assert.Same(first, game.Get(() => charms.CurrentSelection));
        Assert.True(game.Get(() => charms.removeCharmButton!.ActiveSelf));
        Assert.Equal(1, game.Get(() => Engine.Prefs.Prefs.GetInt(WeaponInventoryManager.NumberInteractionsKey)));
    }

    [Fact]
    public void BelowTheCharmLevelSelectingOnlyRefuses()
    {
        using var screen = new WeaponScreenHost("pistol_service");
        var game = screen.Game;
        var save = screen.Owned("pistol_service");
        var charms = Open(screen, "pistol_service", GunOnly);
        // States the precondition of the test: should the starting weapon ever reach the unlock
        // level, it fails here instead of at the refusal checks.
        Assert.True(save.ActualLevel < WeaponDisplayController.CharmUnlockLevel);
        Assert.True(game.Get(() => charms.grayCharmAddButton!.ActiveSelf && charms.reachUnlockLevelForCharmParentButton!.ActiveSelf));
        Assert.False(game.Get(() => charms.removeCharmButton!.ActiveSelf));

        game.Do(charms.OnSelectButtonPressed);
        Assert.Equal("", save.CharmID);
        // A refusal is counted and leaves the screen open, whereas a successful selection closes
        // it.
        Assert.Equal(1, game.Get(() => charms.RefusedSelections));
        Assert.True(game.Get(() => charms.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Repeating an ID adds that many separate copies. Single throws when an ID matches no charm or
    /// several, so a wrong ID fails during setup. The charms go in before Initialize, and two steps
    /// run before the canvas is handed back.
    /// </summary>
    static CharmSelectionCanvas Open(WeaponScreenHost screen, string weaponId, params string[] charmIds)
    {
        var game = screen.Game;
        var save = screen.Owned(weaponId);
        game.Do(() =>
        {
            var inventory = screen.Inventory;
            foreach (var id in charmIds) inventory.AddCharmToInventory(inventory.AllScriptableCharms.Single(c => c.ID == id), ItemFlowReason.Other, false);
            UICanvasManager.Instance!.GetCanvasOfType<CharmSelectionCanvas>()!.Initialize(save);
        });
        game.Step(2);
        return game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<CharmSelectionCanvas>()!);
    }
}
