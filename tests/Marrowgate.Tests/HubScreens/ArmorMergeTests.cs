/*
 * Follows merge mode from the button that starts it to the grid left after the last merge.
 * Entering the mode groups equal pieces into stacks, a tap on a full stack starts an animated
 * merge, and the inventory decides at the end whether it goes through. IsMerging is true during
 * that time, so tests step until it clears before they count pieces or tiles. Other tests cover a
 * refused merge, a screen closed midway, the first-merge pointer and a prepared save loaded from
 * disk.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The armour screen's merge mode: stacks of three equal pieces, merged by a tap, rebuilt after the last merge.</summary>
[Collection("Game")]
public sealed class ArmorMergeTests
{
    [Fact]
    public void FourEqualPiecesStackTheBestThreeAndHideTheFourthAndTheWornOneMergesToo()
    {
        using var host = new ArmorScreenHost();
        // The levels are added out of order, so the stack has to sort them itself. The worn piece
        // is the level 4 one.
        var pieces = new[] { 1, 4, 2, 3 }.Select(level => host.Add("helm_hardhat", level)).ToArray();
        host.Equip(pieces[1]);
        host.Open();
        var screen = host.Screen;
        var worn = host.TileOf(pieces[1]);
        // Outside merge mode a worn piece shows only in its slot, so its tile in the grid is
        // hidden.
        Assert.False(host.Game.Get(() => worn.GameObject.ActiveSelf));
        Assert.False(host.Game.Get(() => worn.CurrentTarget!.GameObject.ActiveSelf));
        Assert.Same(pieces[1], host.Game.Get(() => screen.allItems.Single(s => s.Type == GeneralGameplay.ScriptableArmor.ArmorType.Helm).Item.Armor));
        Assert.True(host.Game.Get(() => screen.mergeButton!.ActiveSelf && !screen.mergeButtonGray!.ActiveSelf));

        host.Tap(host.Game.Get(() => screen.mergeButton!.GetComponent<Button>()!));
        Assert.True(host.Game.Get(() => screen.IsMergeActive));
        var stacks = host.Game.Get(() => screen.AllStacks.ToList());
        Assert.Equal(2, stacks.Count);
        var full = stacks.Single(s => s.CanMerge);
        var single = stacks.Single(s => !s.CanMerge);
        // The three highest levels form the full stack, lowest first, and the level 1 piece is
        // left over in a stack of its own.
        Assert.Equal([2, 3, 4], host.Game.Get(() => full.Items.Select(t => t.Armor!.UpgradeLevel).ToArray()));
        Assert.Equal([1], host.Game.Get(() => single.Items.Select(t => t.Armor!.UpgradeLevel).ToArray()));
        Assert.False(host.Game.Get(() => single.Items[0].GameObject.ActiveSelf));
        // Stacks that cannot merge come after those that can.
        Assert.True(host.Game.Get(() => single.Transform.GetSiblingIndex() > full.Transform.GetSiblingIndex()));

        host.Game.Step(30);
        host.Tap(full);
        // The second tap lands while the first merge is under way and must not start another; the
        // merge count of 1 below depends on that.
        host.Tap(full);
        Assert.True(host.Game.StepUntil(() => !screen.IsMerging, 300));
        host.Game.Step(5);
        var owned = host.Game.Get(() => host.Inventory.AllArmorSaves.ToList());
        // Three of the four pieces become one, which leaves the merged piece and the spare.
        Assert.Equal(2, owned.Count);
        var merged = owned.Single(s => s.EvolutionLevel == 1);
        // The merged piece gets the sum of the levels used up: 2 + 3 + 4 = 9.
        Assert.Equal(9, merged.UpgradeLevel);
        // One of the merged pieces was worn, so the result takes over its slot.
        Assert.True(host.Game.Get(() => host.Inventory.IsArmorEquipped(merged)));
        Assert.Equal(1, host.Game.Get(() => Prefs.GetInt(ArmorInventoryManager.NumArmorMergeKey, 0)));
        // Nothing more can merge: the mode ends by itself and the button greys.
        Assert.False(host.Game.Get(() => screen.IsMergeActive));
        Assert.True(host.Game.Get(() => screen.mergeButtonGray!.ActiveSelf));
        Assert.Equal(2, host.Game.Get(() => screen.AllDisplayItems.Count));
        Assert.Empty(host.Game.Errors);
    }

    [Fact]
    public void ARefusedMergeKeepsItsThreePiecesAndTheirTilesComeBack()
    {
        using var host = new ArmorScreenHost();
        var pieces = Enumerable.Range(1, 3).Select(level => host.Add("helm_gas_mask", level)).ToArray();
        host.Open();
        var screen = host.Screen;
        host.Game.Do(() => screen.SetMergeStatus(true));
        host.Game.Step(30);
        var stack = host.Game.Get(() => screen.AllStacks.Single());
        host.Tap(stack);
        // The pieces stop being equal while the stack closes in: the inventory refuses them.
        host.Game.Do(() => pieces[0].SetEvolutionLevel(1));
        Assert.True(host.Game.StepUntil(() => !screen.IsMerging, 300));
        host.Game.Step(5);
        // A refusal neither removes the three pieces nor adds a result.
        Assert.Equal(3, host.Game.Get(() => host.Inventory.AllArmorSaves.Count));
        // The tiles were drawn into the merge, so each must exist and be visible again, not just
        // its piece in the inventory.
        Assert.All(pieces, piece => Assert.True(host.Game.Get(() => host.TileOf(piece) is { IsAlive: true } tile && tile.GameObject.ActiveSelf)));
        Assert.Contains(ArmorInventoryManager.MergeFailedError, host.Game.Errors);
    }

    [Fact]
    public void ThreeEqualEternalPiecesDoNotLightTheMergeButton()
    {
        using var host = new ArmorScreenHost();
        // Top is the highest rarity, so three equal pieces have nothing to merge into and the
        // button stays grey.
        for (var i = 0; i < 3; i++) host.Add("helm_hardhat", 5, GeneralGameplay.RarityScale.Top);
        host.Open();
        Assert.True(host.Game.Get(() => host.Screen.mergeButtonGray!.ActiveSelf && !host.Screen.mergeButton!.ActiveSelf));
    }

    [Fact]
    public void TheFirstMergePointerWaitsWhileTheKeyIsZeroAndTheExitButtonDropsItUncompleted()
    {
        // The pointer is queued on the player's tutorial controller, so this test needs a player
        // in the hub.
        using var host = new ArmorScreenHost(placeSurvivor: true);
        for (var i = 0; i < 3; i++) host.Add("helm_hardhat", 1);
        host.Open();
        var screen = host.Screen;
        var queue = host.Game.Get(() => PlayerController.Instance!.PlayerTutorialController!);
        Assert.True(host.Game.Get(() => screen.HasMergeTutorial));
        Assert.True(host.Game.Get(() => queue.AllTargets.Any(t => t.Target is MergeButtonPointer)));

        // Leaving the screen takes the pointer out of the queue but leaves the key at 0, so the
        // next opening offers it again.
        host.Game.Do(screen.OnExitButtonPressed);
        host.Game.Step(3);
        Assert.False(host.Game.Get(() => screen.HasMergeTutorial || queue.AllTargets.Any(t => t.Target is MergeButtonPointer)));
        Assert.Equal(0, host.Game.Get(() => Prefs.GetInt(ArmorInventoryCanvas.FirstMergeArmorKey, 0)));

        host.Open();
        Assert.True(host.Game.Get(() => screen.HasMergeTutorial));
        // Pressing the merge button is what completes the pointer and writes the key.
        host.Tap(host.Game.Get(() => screen.mergeButton!.GetComponent<Button>()!));
        Assert.Equal(1, host.Game.Get(() => Prefs.GetInt(ArmorInventoryCanvas.FirstMergeArmorKey, 0)));
    }

    [Fact]
    public void AScreenClosedDuringAMergeComesBackInTheNormalGrid()
    {
        using var host = new ArmorScreenHost();
        for (var i = 0; i < 3; i++) host.Add("helm_hardhat", 1);
        host.Open();
        var screen = host.Screen;
        host.Game.Do(() => screen.SetMergeStatus(true));
        host.Game.Step(30);
        host.Tap(host.Game.Get(() => screen.AllStacks.Single()));
        // Closes the screen while the stack is still merging; the merge must finish even though
        // its screen is hidden.
        host.Game.Do(() => Marrowgate.UI.UICanvasManager.Instance!.DeactivateCanvas<ArmorInventoryCanvas>());
        Assert.True(host.Game.StepUntil(() => !screen.IsMerging, 300));
        var main = host.Game.Get(() => Marrowgate.UI.UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!);
        Assert.True(host.Game.Get(() => main.bottomButtons!.ActiveSelf));
        host.Open();
        Assert.False(host.Game.Get(() => screen.IsMergeActive));
        // The three pieces have become one, and its tile must be visible in the normal grid
        // instead of left hidden by merge mode.
        Assert.True(host.Game.Get(() => screen.AllDisplayItems.Single().GameObject.ActiveSelf));
    }

    [Fact]
    public void TheCheckSaveWearsSixPiecesHoldsFourEqualOnesAndTwelveSpareWeapons()
    {
        // The game runs on a copy in a temporary folder, so whatever it saves does not alter the
        // prepared file and later runs start from the same state.
        var folder = Directory.CreateTempSubdirectory("armour-check").FullName;
        try
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "HubScreens", "armour-check-prefs.json"), Path.Combine(folder, "prefs.json"));
            // Declared inside the try block, so the game is disposed before the finally block
            // deletes its folder.
            using var game = Tests.Hosting.GameTestHost.OnSaveFile(folder);
            Assert.True(game.StepUntilLevelShown());
            game.Do(() => Marrowgate.UI.UICanvasManager.Instance!.ActivateCanvas<ArmorInventoryCanvas>());
            game.Step(10);
            var screen = game.Get(() => Marrowgate.UI.UICanvasManager.Instance!.GetCanvasOfType<ArmorInventoryCanvas>()!);
            Assert.All(game.Get(() => screen.allItems.Select(s => s.Item.GameObject.ActiveSelf).ToList()), Assert.True);
            Assert.True(game.Get(() => screen.mergeButton!.ActiveSelf));
            game.Do(() => screen.SetMergeStatus(true));
            Assert.Single(game.Get(() => screen.AllStacks.Where(s => s.CanMerge).ToList()));
            Assert.Equal(60, game.Get(() => ArmorInventoryManager.Instance!.GetCurrencyForArmorType(GeneralGameplay.ScriptableArmor.ArmorType.Helm)!.Value));
            var belt = game.Get(() => WeaponInventoryManager.Instance!.LoadoutEquipped.NumberWeapons());
            // The belt's weapons are part of AllWeapons, so they are subtracted to count only the
            // spare ones.
            Assert.Equal(12, game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count) - belt);
            Assert.Empty(game.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void InMergeModeOnlyTheSlotRowOpensThePopupAndAPieceAddedMeanwhileWaitsForTheNextRebuild()
    {
        using var host = new ArmorScreenHost();
        var worn = host.Add("helm_hardhat", 2);
        var loose = host.Add("chest_padded_vest", 1);
        // Two more like the worn one, so merge mode stays on.
        host.Add("helm_hardhat", 1);
        host.Add("helm_hardhat", 1);
        host.Equip(worn);
        host.Open();
        var screen = host.Screen;
        var slot = host.Game.Get(() => screen.allItems.Single(s => s.Type == GeneralGameplay.ScriptableArmor.ArmorType.Helm).Item);
        var chestSlot = host.Game.Get(() => screen.allItems.Single(s => s.Type == GeneralGameplay.ScriptableArmor.ArmorType.Chest).Item);
        // The vest is owned but not worn, so the chest slot has nothing to show.
        Assert.False(host.Game.Get(() => chestSlot.GameObject.ActiveSelf));
        host.Game.Do(() => screen.SetMergeStatus(true));
        Assert.True(host.Game.Get(() => screen.IsMergeActive));
        var popup = host.Game.Get(() => screen.armorInventoryItemDisplay!);
        // In merge mode a tile in the grid belongs to a stack, so asking for its popup does
        // nothing, while the slot row still opens one.
        host.Game.Do(() => screen.TryActivateArmorItemDisplay(host.TileOf(loose)));
        Assert.False(host.Game.Get(() => popup.GameObject.ActiveSelf));
        host.Tap(slot);
        Assert.Same(worn, host.Game.Get(() => popup.GameObject.ActiveSelf ? popup.Save : null));
        host.Game.Do(popup.OnExitButtonPressed);

        var added = host.Add("chest_padded_vest", 1);
        // The new piece gets a tile at once, but it stays hidden because the stacks were built
        // without it.
        Assert.False(host.Game.Get(() => host.TileOf(added).GameObject.ActiveSelf));
        // Setting the mode again while it is on rebuilds the stacks, which is how the new vest
        // gets into one.
        host.Game.Do(() => screen.SetMergeStatus(true));
        Assert.Contains(host.Game.Get(() => screen.AllStacks.SelectMany(s => s.Items).ToList()), t => ReferenceEquals(t.Armor, added));

        // A slot whose piece is gone shows nothing; a second opening closes the hub's main screen again.
        host.Game.Do(() => host.Inventory.RemoveArmorFromList(worn, true));
        // Writes the removed piece's ID back into the loadout, so the slot names a piece the
        // inventory no longer holds.
        host.Game.Do(() => host.Inventory.LoadoutEquipped.SetInventoryInstance(GeneralGameplay.ScriptableArmor.ArmorType.Helm, worn.InstanceID));
        Assert.False(host.Game.Get(() => slot.GameObject.ActiveSelf));
        host.Game.Do(screen.OnExitButtonPressed);
        var main = host.Game.Get(() => Marrowgate.UI.UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!);
        Assert.True(host.Game.Get(() => main.GameObject.ActiveSelf));
        host.Open();
        Assert.False(host.Game.Get(() => main.GameObject.ActiveSelf));
    }
}
