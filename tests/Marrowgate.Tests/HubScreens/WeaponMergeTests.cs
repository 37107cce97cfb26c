/*
 * Puts equal weapons into the inventory, switches the weapon screen to merge mode and checks the
 * stacks, the merge button and the inventory afterwards. WeaponScreenHost supplies the booted
 * screen, Copies its starting weapons and StacksOf the stacks to inspect. Merges play out over
 * time, so each test steps the game between starting one and reading the result.
 */
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>Merge mode of the weapon screen: stacks of equal weapons, the merge button, merging one and all.</summary>
[Collection("Game")]
public sealed class WeaponMergeTests
{
    const string Same = "pistol_service";

    /// <summary>
    /// The host gives the weapon at index i level 1 + i, so Copies(4) yields levels 1, 2, 3 and 4
    /// of the same weapon.
    /// </summary>
    static string[] Copies(int n) => Enumerable.Repeat(Same, n).ToArray();

    /// <summary>
    /// Empty stacks are skipped before the first tile is read; that tile's weapon then stands for
    /// the whole stack.
    /// </summary>
    static List<WeaponMergeStackController> StacksOf(WeaponScreenHost screen, string id) =>
        screen.Game.Get(() => screen.Screen.AllStacks.Where(s => s.Tiles.Count > 0 && s.Tiles[0].Weapon!.WeaponID == id).ToList());

    [Fact]
    public void FourEqualWeaponsMakeAMergeableStackOfTheStrongestThreeAndAHiddenFourth()
    {
        using var screen = new WeaponScreenHost(Copies(4));
        var game = screen.Game;
        Assert.True(game.Get(() => screen.Screen.mergeButton!.ActiveSelf));
        game.Do(() => screen.Screen.SetMergeStatus(true));
        game.Step(5);

        var stacks = StacksOf(screen, Same);
        Assert.Equal(2, stacks.Count);
        var full = stacks.Single(s => s.CanMerge);
        // Of levels 1 to 4 the three highest form the full stack, listed from weakest to
        // strongest.
        Assert.Equal([2, 3, 4], game.Get(() => full.Tiles.Select(t => t.Weapon!.WeaponLevel).ToArray()));
        // Level 1 is left over in a stack of its own that cannot merge, and its tile is switched
        // off.
        var alone = stacks.Single(s => !s.CanMerge).Tiles.Single();
        Assert.Equal(1, game.Get(() => alone.Weapon!.WeaponLevel));
        Assert.False(game.Get(() => alone.GameObject.ActiveSelf));
        Assert.Equal(3, game.Get(() => full.Items.Count));
    }

    [Fact]
    public void MergingAllOfSixEqualWeaponsGivesTwoOfTheNextLevelRebuildsOnceAndLeavesMergeMode()
    {
        using var screen = new WeaponScreenHost(Copies(6));
        var game = screen.Game;
        game.Do(() => screen.Screen.SetMergeStatus(true));
        game.Step(5);
        Assert.Equal(2, StacksOf(screen, Same).Count(s => s.CanMerge));

        game.Do(screen.Screen.MergeAll);
        game.Step(60 * 3);

        var merged = game.Get(() => screen.Inventory.AllWeapons.Where(w => w.WeaponID == Same).Select(w => w.MergeLevel).ToList());
        // Six copies make two threes, and each three becomes one weapon of merge level 1. The list
        // covers every weapon with this id, so no unmerged copy remains.
        Assert.Equal([1, 1], merged);
        Assert.All(game.Get(() => screen.Screen.AllWeaponButtons.Where(t => t.Weapon!.MergeLevel == 1).ToList()),
            t => Assert.False(game.Get(() => t.newParent!.ActiveSelf)));
        // Two stacks merged but the grid was rebuilt once, after both, not once per stack.
        Assert.Equal(1, game.Get(() => screen.Screen.MergeRebuilds));
        Assert.False(game.Get(() => screen.Screen.IsMergeActive));
        // Only living tiles are counted, so a tile left without a weapon or a weapon without a
        // tile shows up here.
        Assert.Equal(game.Get(() => screen.Inventory.AllWeapons.Count), game.Get(() => screen.Screen.AllWeaponButtons.Count(t => t.IsAlive)));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Each row breaks one condition: two copies are one short of a three, and three at the top
    /// rarity have no next level.
    /// </summary>
    public static TheoryData<string, int, int> NoMerge => new()
    {
        { "two equal weapons", 2, 0 },
        { "three of the top rarity", 3, RarityScale.Top },
    };

    [Theory]
    [MemberData(nameof(NoMerge))]
    public void WithoutThreeMergeableEqualWeaponsTheMergeButtonStaysGray(string name, int copies, int mergeLevel)
    {
        _ = name;
        using var screen = new WeaponScreenHost();
        var game = screen.Game;
        game.Do(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            for (var i = 0; i < copies; i++) inventory.AddWeaponAndSave(inventory.FindWeapon("sniper_bolt")!, 1, 0, false, 0, mergeLevel, ItemFlowReason.Other);
        });
        game.Step(3);
        Assert.False(game.Get(() => screen.Screen.mergeButton!.ActiveSelf));
        Assert.True(game.Get(() => screen.Screen.mergeButtonGray!.ActiveSelf));
        // The request itself is refused when nothing can merge, so calling past the gray button
        // does not enter merge mode either.
        game.Do(() => screen.Screen.SetMergeStatus(true));
        Assert.False(game.Get(() => screen.Screen.IsMergeActive));
    }

    [Fact]
    public void ARefusedMergeKeepsItsThreeWeaponsAndTheirTiles()
    {
        using var screen = new WeaponScreenHost(Copies(3));
        var game = screen.Game;
        game.Do(() => screen.Screen.SetMergeStatus(true));
        game.Step(5);
        var stack = StacksOf(screen, Same).Single();
        // The copied list keeps hold of the three original tiles even if the stack changes its own
        // list later.
        var tiles = game.Get(() => stack.Items.ToList());
        // The inventory refuses weapons that are no longer equal.
        game.Do(() => tiles[0].Weapon!.MergeLevel = 1);
        game.Do(stack.OnClick);
        game.Step(60 * 3);

        // The refusal is reported as an error, so this test expects an entry in the list that
        // others require to be empty.
        Assert.Contains(WeaponInventoryManager.MergeFailedError, game.Errors);
        Assert.All(tiles, t => Assert.True(game.Get(() => t.IsAlive && t.GameObject.ActiveInHierarchy)));
        Assert.Equal(3, game.Get(() => screen.Inventory.AllWeapons.Count(w => w.WeaponID == Same)));
    }

    [Fact]
    public void AScreenClosedDuringAMergeComesBackInTheNormalGrid()
    {
        using var screen = new WeaponScreenHost(Copies(6));
        var game = screen.Game;
        game.Do(() => screen.Screen.SetMergeStatus(true));
        game.Step(5);
        game.Do(StacksOf(screen, Same).First(s => s.CanMerge).OnClick);
        game.Step(10);
        game.Do(screen.Screen.OnExitButtonPressed);
        game.Step(60 * 3);

        Assert.False(game.Get(() => screen.Screen.IsMergeActive));
        // The screen was left 10 steps into the merge of one stack. That merge still yields its
        // one weapon, and the other three copies stay unmerged.
        Assert.Equal(1, game.Get(() => screen.Inventory.AllWeapons.Count(w => w.WeaponID == Same && w.MergeLevel == 1)));
        Assert.Empty(game.Get(() => screen.Screen.AllStacks));
    }
}
