/*
 * Tests how the weapon screen works with the rest of the hub: tab badge, tutorial pointer, charm
 * hints, new-weapon flags and the order in which tiles are picked. Most tests start from
 * WeaponScreenHost, and those about pointer hints also ask it to place the survivor, since the
 * pointer belongs to the player controller. Prefs carry the state that outlives a visit, so they
 * are set before the boot or shared by two boots. MainScreen and WeaponsTab find the hub objects
 * around the screen.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>
/// The weapon screen as part of the hub: it takes the main screen's place, the Weapons tab carries its badge, its
/// hints go on the tutorial pointer, and a weapon counts as new until a visit that showed it ends.
/// </summary>
[Collection("Game")]
public sealed class WeaponScreenInHubTests
{
    /// <summary>
    /// Passing a store to WeaponScreenHost skips its defaults, and GameTestHost is given one
    /// directly, so the same two keys are set here: tutorial done, and not the first visit to the
    /// weapon screen.
    /// </summary>
    static MemoryPrefsStore HubPrefs()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetInt(WeaponInventoryCanvas.NumTimesInWeaponShopKey, 1);
        return prefs;
    }

    static SewerBaseCanvasController MainScreen(GameTestHost game) => game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!);

    /// <summary>
    /// The tab is found by the screen name it opens, which equals the canvas class name. Inactive
    /// tabs are searched too, so a hidden tab bar does not break the lookup, and Single fails if
    /// two tabs match.
    /// </summary>
    static SewerTabController WeaponsTab(GameTestHost game) =>
        game.Get(() => MainScreen(game).bottomButtons!.GetComponentsInChildren<SewerTabController>(includeInactive: true).Single(t => t.screenName == nameof(WeaponInventoryCanvas)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuittingInTheHubEndsTheVisitSoOnlyAWeaponTheScreenShowedIsNewNoLonger(bool opened)
    {
        // Both boots use this one store, which is how the first session's weapon and its flag
        // reach the second.
        var prefs = HubPrefs();
        int id;
        // The block disposes the first game before the next one boots on the same store.
        using (var game = new GameTestHost(prefs))
        {
            Assert.True(game.StepUntilLevelShown());
            // Only the instance id is kept, because the second boot loads its own save objects and
            // the weapon must be found again by number.
            id = game.Get(() => WeaponInventoryManager.Instance!.AddWeaponAndSave(WeaponInventoryManager.Instance.FindWeapon("shotgun_pump")!, 2, 0, false, 0, 0, ItemFlowReason.Other).InstanceID);
            if (opened) game.Do(() => UICanvasManager.Instance!.ActivateCanvas<WeaponInventoryCanvas>());
            game.Step(5);
            // Quitting is what ends the visit here. The screen is not closed first, so the flag
            // must be settled on the way out.
            game.Host.Quit();
        }
        using var next = new GameTestHost(prefs);
        Assert.True(next.StepUntilLevelShown());
        // The expected flag equals the parameter: cleared if the screen was opened, still new if
        // the weapon was added but not shown.
        Assert.Equal(opened, next.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Single(w => w.InstanceID == id).HasClearedNewFlag));
    }

    [Fact]
    public void TheWeaponsTabBlinksAndJumpsForThreeAffordableUpgradesAndAMergeHidesTheTabBar()
    {
        using var screen = new WeaponScreenHost("pistol_service", "pistol_service", "pistol_service");
        var game = screen.Game;
        var tab = WeaponsTab(game);
        Assert.Same(tab, game.Get(() => tab.GetComponent<WeaponInventoryButtonHelper>()!.tabController));
        game.Do(() =>
        {
            var inventory = screen.Inventory;
            // With the new flags cleared, a new weapon cannot be the reason the tab blinks.
            foreach (var w in inventory.AllWeapons) w.ClearNewFlag();
            var cash = CurrencyManager.Instance!.Cash;
            cash.IncrementValue(1e12, "Test", "Set", ResourceFlowReason.Other);
            // The belt has four slots and -1 marks an empty one, so three weapons are padded with
            // a single -1.
            inventory.LoadoutEquipped.ReplaceLoadout(inventory.AllWeapons.Take(3).Select(w => w.InstanceID).Append(-1).ToList());
        });
        Assert.True(game.Get(() => tab.BlinkActive && tab.JumpActive));

        var main = MainScreen(game);
        // The three equal pistols from the host are what makes merge mode available; with fewer
        // the call would be refused and the tab bar would stay.
        game.Do(() => screen.Screen.SetMergeStatus(true));
        Assert.False(game.Get(() => main.bottomButtons!.ActiveSelf));
        game.Do(screen.Screen.OnExitButtonPressed);
        // One exit call from merge mode brings back both the main screen and the tab bar that
        // merging had hidden.
        Assert.True(game.Get(() => main.GameObject.ActiveSelf && main.bottomButtons!.ActiveSelf));
        Assert.True(game.Get(() => tab.dotObject!.ActiveSelf));
    }

    /// <summary>
    /// Only an upgrade key of 1 with a merge key of 0 offers the hint. With 1 and 1 the earlier
    /// merge wins and nothing is offered.
    /// </summary>
    public static TheoryData<string, int, int, bool> MergeHints => new()
    {
        // case, "WeaponActivateUpgradeTutorial", "FirstMerge", hint offered
        { "tutorial at its upgrade step", 1, 0, true },
        { "tutorial not that far", 0, 0, false },
        { "hint followed before", 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(MergeHints))]
    public void TheMergeHintPointsAtTheMergeButtonOnlyOnceTheTutorialAllowsItAndUntilItWasFollowed(string name, int upgradeTutorial, int firstMerge, bool offered)
    {
        _ = name;
        var prefs = HubPrefs();
        // Both keys must be in the store before the host is made, because its constructor already
        // opens the screen and the hint is decided there.
        prefs.SetInt(EquipmentManArea.WeaponActivateUpgradeTutorialKey, upgradeTutorial);
        prefs.SetInt(WeaponInventoryCanvas.FirstMergeKey, firstMerge);
        using var screen = new WeaponScreenHost(prefs, true, "pistol_service", "pistol_service", "pistol_service");
        var game = screen.Game;
        var hint = game.Get(() => screen.Screen.MergeTutorial);
        Assert.Equal(offered, hint is not null);
        // The remaining steps follow the hint, so rows without one end here.
        if (!offered) return;
        var pointer = game.Get(() => PlayerController.Instance!.PlayerTutorialController!);
        Assert.Same(hint, game.Get(() => pointer.CurrentTarget?.Target));

        game.Do(screen.Screen.OnExitButtonPressed);
        // Leaving the screen withdraws the hint in two places: the screen forgets it and the
        // pointer drops it from its targets.
        Assert.Null(game.Get(() => screen.Screen.MergeTutorial));
        Assert.Empty(game.Get(() => pointer.AllTargets.Where(d => ReferenceEquals(d.Target, hint)).ToList()));

        game.Do(() => UICanvasManager.Instance!.ActivateCanvas<WeaponInventoryCanvas>());
        game.Step(3);
        // Reopening offers the hint again, since leaving did not count as following it. The new
        // target is fetched because the earlier one was dropped.
        var again = game.Get(() => screen.Screen.MergeTutorial!);
        // The button is pressed as a player would, not through SetMergeStatus, so the press has to
        // record the key, enter merge mode and remove the hint.
        new Autopilot(game).ClickButton(game.Get(() => screen.Screen.mergeButton!.GetComponent<Button>()!));
        game.Step(3);
        Assert.Equal(1, game.Get(() => Prefs.GetInt(WeaponInventoryCanvas.FirstMergeKey)));
        Assert.True(game.Get(() => screen.Screen.IsMergeActive));
        Assert.Empty(game.Get(() => pointer.AllTargets.Where(d => ReferenceEquals(d.Target, again)).ToList()));
    }

    [Fact]
    public void TheCharmSlotIsOfferedWithAHintForAnEquippedWeaponOfCharmLevelAndPressingItRecordsBothKeys()
    {
        using var screen = new WeaponScreenHost(null, true, "pistol_service");
        var game = screen.Game;
        var save = screen.Owned("pistol_service");
        var panel = game.Get(() => screen.Screen.weaponDisplayController!);
        game.Do(() =>
        {
            var inventory = screen.Inventory;
            inventory.AddCharmToInventory(inventory.AllScriptableCharms.Single(c => c.ID == "charm_lucky_bone"), ItemFlowReason.Other, false);
            // The pistol has to be on the belt, as the hint is for an equipped weapon; the other
            // three slots are left empty.
            inventory.LoadoutEquipped.ReplaceLoadout([save.InstanceID, -1, -1, -1]);
            panel.ActivateWeapon(save);
        });
        // Below the charm level the slot stays hidden while the player has not met charms.
        Assert.False(game.Get(() => panel.charmSlot!.ActiveSelf));

        game.Do(() =>
        {
            // The level is written straight onto the save, so ActivateWeapon has to run again
            // before the panel takes it into account.
            save.WeaponLevel = WeaponDisplayController.CharmUnlockLevel + 1;
            panel.ActivateWeapon(save);
        });
        var pointer = game.Get(() => PlayerController.Instance!.PlayerTutorialController!);
        Assert.True(game.Get(() => panel.charmSlot!.ActiveSelf && panel.charmBackgroundGlowParent!.ActiveSelf));
        // The pointer must aim at the very object the panel holds, not just at some charm hint.
        Assert.Same(game.Get(() => panel.CharmButtonTutorial), game.Get(() => pointer.CurrentTarget?.Target));

        new Autopilot(game).ClickButton(game.Get(() => panel.charmSlot!.GetComponent<Button>()!));
        game.Step(2);
        // One press records both that the hint was followed and that the button was used.
        Assert.Equal((1, 1), game.Get(() => (Prefs.GetInt(WeaponDisplayController.CharmTutorialKey), Prefs.GetInt(WeaponDisplayController.CharmButtonPressedKey))));
        Assert.True(game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<CharmSelectionCanvas>()!.GameObject.ActiveSelf));
    }

    [Fact]
    public void ACharmOnAnyWeaponMeansThePlayerKnowsCharmsAndNoHintIsQueued()
    {
        using var screen = new WeaponScreenHost(null, true, "pistol_service", "pistol_dart");
        var game = screen.Game;
        var save = screen.Owned("pistol_service");
        var panel = game.Get(() => screen.Screen.weaponDisplayController!);
        game.Do(() =>
        {
            var inventory = screen.Inventory;
            var charm = inventory.AllScriptableCharms.Single(c => c.ID == "charm_lucky_bone");
            inventory.AddCharmToInventory(charm, ItemFlowReason.Other, false);
            // The second copy stays spare once the first goes on the other weapon, so a lack of
            // charms cannot be why no hint appears.
            inventory.AddCharmToInventory(charm, ItemFlowReason.Other, false);
            var other = screen.Owned("pistol_dart");
            other.WeaponLevel = save.WeaponLevel = WeaponDisplayController.CharmUnlockLevel;
            // Only equipped weapons keep their charms.
            inventory.LoadoutEquipped.ReplaceLoadout([save.InstanceID, other.InstanceID, -1, -1]);
            // The charm goes on the weapon that is not shown, and before ActivateWeapon, so the
            // panel has to look beyond its own weapon when it decides about the hint.
            inventory.TryAddCharmToWeapon(charm.ID, other);
            panel.ActivateWeapon(save);
        });
        // The key is set although the charm button was not pressed: owning a fitted charm is
        // enough to finish the tutorial.
        Assert.Equal(1, game.Get(() => Prefs.GetInt(WeaponDisplayController.CharmTutorialKey)));
        var hint = game.Get(() => panel.CharmButtonTutorial);
        Assert.Empty(game.Get(() => PlayerController.Instance!.PlayerTutorialController!.AllTargets.Where(d => ReferenceEquals(d.Target, hint)).ToList()));
        Assert.True(game.Get(() => panel.charmSlot!.ActiveSelf));
    }

    /// <summary>
    /// Merges outrank level. High power first gives 2 (one merge), then 4, 3, 1; low power first is
    /// the exact reverse. None keeps the order in which the weapons were added, and the group
    /// filter applies before sorting.
    /// </summary>
    public static TheoryData<WeaponInventoryCanvas.GroupType, WeaponInventoryCanvas.SortingType, int[]> Picks => new()
    {
        // owned weapon levels 1..4 as (level, merges): 1/0, 2/1, 3/0, 4/0; the first two equipped
        { WeaponInventoryCanvas.GroupType.Both, WeaponInventoryCanvas.SortingType.HighPowerFirst, [2, 4, 3, 1] },
        { WeaponInventoryCanvas.GroupType.Both, WeaponInventoryCanvas.SortingType.LowPowerFirst, [1, 3, 4, 2] },
        { WeaponInventoryCanvas.GroupType.Both, WeaponInventoryCanvas.SortingType.None, [1, 2, 3, 4] },
        { WeaponInventoryCanvas.GroupType.InLoadout, WeaponInventoryCanvas.SortingType.LowPowerFirst, [1, 2] },
        { WeaponInventoryCanvas.GroupType.NotInLoadout, WeaponInventoryCanvas.SortingType.HighPowerFirst, [4, 3] },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void TilesArePickedByGroupAndStrengthRarityAfterMergesFirst(WeaponInventoryCanvas.GroupType group, WeaponInventoryCanvas.SortingType sorting, int[] levels)
    {
        using var screen = new WeaponScreenHost();
        var game = screen.Game;
        game.Do(() =>
        {
            var inventory = screen.Inventory;
            // A weapon on the belt cannot be sold: empty the belt first.
            inventory.LoadoutEquipped.ReplaceLoadout([-1, -1, -1, -1]);
            // Selling changes the inventory's list, so the loop walks a copy. Every starting
            // weapon must go, or it would turn up among the picked levels.
            foreach (var w in inventory.AllWeapons.ToList()) Assert.True(inventory.TrySellWeapon(w));
            var pistol = inventory.FindWeapon("pistol_service")!;
            // Each pair is level and merge level, so (2, 1) is the one weapon whose merge lifts it
            // above the higher levels.
            var made = new[] { (1, 0), (2, 1), (3, 0), (4, 0) }.Select(p => inventory.AddWeaponAndSave(pistol, p.Item1, 0, false, 0, p.Item2, ItemFlowReason.Other)).ToList();
            inventory.LoadoutEquipped.ReplaceLoadout([made[0].InstanceID, made[1].InstanceID, -1, -1]);
        });
        var picked = game.Get(() =>
        {
            // The list's own count serves as the next index, so tiles are asked for at 0, 1, 2 and
            // so on until one is refused.
            var list = new List<int>();
            while (screen.Screen.TryGetWeaponButton(list.Count, group, sorting, out var tile)) list.Add(tile!.Weapon!.WeaponLevel);
            return list;
        });
        Assert.Equal(levels, picked);
    }
}
