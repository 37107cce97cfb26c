/*
 * Plays the tutorial's pointers and the hub's opening steps in booted games, one method for each
 * sentence in the table of cases. The level cases kill the enemies directly and watch the exit,
 * its blockers and the list of pointer targets. The armourer and weapon cases let an autopilot
 * walk the survivor to the place. The belt case boots twice on one preferences store, because what
 * the first start saves decides what the second one does.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Bosses;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Links;

/// <summary>
/// The tutorial pointer and the hub's start as the level and the hub drive them in the booted game: the exit's
/// white arrow, the tutorial room's weapon on the ground, the armourer's free piece and the hub's re-ordered belt.
/// </summary>
[Collection("Game")]
public sealed class HubAndTutorialLinkTests
{
    public static TheoryData<string> Lines => new(Cases.Keys);

    static readonly Dictionary<string, Action> Cases = new()
    {
        ["a level's exit, once it opens, is pointed at with a white arrow of priority 10"] = TheOpenExitGetsAWhiteArrow,
        ["the tutorial room's weapon is pointed at with a gold arrow of priority 99 and holds the exit until picked up"] = TheTutorialWeaponHoldsTheExit,
        ["walking into the armourer gives a player without armour the default piece once"] = TheArmourerGivesTheFreePiece,
        ["a player away from the inventory for long gets the best belt and its hint on the next hub start"] = TheHubReordersTheBeltAndSaysSo,
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachHubAndTutorialLineWorksFromItsCaller(string line) => Cases[line]();

    /// <summary>
    /// Finds a pointer by the identity of its target and gives null when nothing points there,
    /// which the cases use to check absence too.
    /// </summary>
    static PlayerTutorialController.TutorialDetail? PointerAt(object target) =>
        PlayerController.Instance!.PlayerTutorialController!.AllTargets.FirstOrDefault(t => ReferenceEquals(t.Target, target));

    /// <summary>
    /// Negative amounts are damage, so negative infinity is enough for any health.
    /// </summary>
    static void Kill(HealthController health) =>
        health.HurtThis(double.NegativeInfinity, health.Transform.Position, System.Numerics.Vector3.Zero, HealthController.DamageType.Base, false);

    static void TheOpenExitGetsAWhiteArrow()
    {
        using var game = LevelGame.Play("Sewers", 0, 0);
        LevelGame.AwaitSurvivorFree(game);
        var exit = game.Get(() => ExitHole.Instance!);
        Assert.Null(game.Get(() => PointerAt(exit)));
        game.Do(() =>
        {
            // ToList walks a copy, because a kill can take the enemy out of the registry's list
            // during the loop.
            foreach (var zombie in ZombieManager.Instance!.AllZombies.ToList()) Kill(zombie.HealthController!);
        });
        Assert.True(game.StepUntil(() => exit.IsOpen, 120), "Clearing the level did not open the exit.");
        var pointer = game.Get(() => PointerAt(exit));
        // With no pointer the conditional access gives nulls, so the comparison fails with a
        // readable difference instead of an exception.
        Assert.Equal((PlayerTutorialController.ArrowType.White, 10), (pointer?.Type, pointer?.Prioirty));
    }

    static void TheTutorialWeaponHoldsTheExit()
    {
        using var game = new GameTestHost(boot: false, placeSurvivor: true);
        // Both tutorial values count from zero: 1 and 1 lead to the room "Tutorial_2B", as checked
        // below. They have to be saved before Boot.
        game.Prefs.SetInt("Tutorial_LevelOnCurrent", 1);
        game.Prefs.SetInt("Tutorial_SubLevelOnCurrent", 1);
        SceneLoadManager.LaunchSewer = false;
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        Assert.Equal("Tutorial_2B", game.ActiveScene!.Name);
        game.Step(2);
        var weapon = game.Get(() => GameObject.FindObjectsOfType<CollectableWeapon>().Single());
        var pointer = game.Get(() => PointerAt(weapon));
        Assert.Equal((PlayerTutorialController.ArrowType.Gold, 99), (pointer?.Type, pointer?.Prioirty));
        // Being in the list of targets is not enough: the weapon must also be the target pointed
        // at now.
        Assert.Same(weapon, game.Get(() => PlayerController.Instance!.PlayerTutorialController!.CurrentTarget?.Target));
        Assert.Contains(weapon, game.Get(() => ExitHole.Instance!.Blockers.ToList()));

        game.Tap(LevelGame.MiddleOfTheWindow);
        game.Do(() =>
        {
            // All enemies are killed first, so the weapon is the one thing the case leaves to hold
            // the exit closed.
            foreach (var zombie in ZombieManager.Instance!.AllZombies.ToList()) Kill(zombie.HealthController!);
        });
        game.Step(30);
        Assert.False(game.Get(() => ExitHole.Instance!.IsOpen), "The exit opened with the tutorial's weapon still lying there.");

        var pilot = new Playthrough.Autopilot(game);
        var at = game.Get(() => weapon.Transform.Position);
        // Drives for at most 600 steps. A weapon that is no longer live counts as picked up, since
        // it may be gone before its flag can be read.
        Assert.True(pilot.Drive(() => at, () => !weapon.IsLive() || weapon.IsCollected, 60 * 10), "The survivor did not pick the weapon up.");
        pilot.Lift();
        Assert.True(game.StepUntil(() => ExitHole.Instance!.IsOpen, 120), "Picking the weapon up did not free the exit.");
        // Searches by type and not by this weapon, so a pointer to any other weapon on the ground
        // would fail too.
        Assert.Null(game.Get(() => PlayerController.Instance!.PlayerTutorialController!.AllTargets.FirstOrDefault(t => t.Target is CollectableWeapon)));
        Assert.Contains("shotgun_pump", game.Get(() => EndGameCanvas.HeldWeapons.Select(w => w.Weapon.ID).ToList()));
        Assert.Empty(game.Errors);
    }

    static void TheArmourerGivesTheFreePiece()
    {
        using var hub = new Hub.HubGame();
        var game = hub.Game;
        // The player must start with no armour, or the gift would not be due.
        Assert.Equal(0, game.Get(() => ArmorInventoryManager.Instance!.AllArmorSaves.Count));
        var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<ArmorInventoryCanvas>()!);
        var armourer = game.Get(() => GameObject.FindObjectOfType<EquipmentManArea>()!.Transform.Position);
        var pilot = new Playthrough.Autopilot(game);
        Assert.True(pilot.Drive(() => armourer, () => screen.GameObject.ActiveSelf, 60 * 20), "The survivor did not reach the armourer.");
        pilot.Lift();
        var given = game.Get(() => ArmorInventoryManager.Instance!.AllArmorSaves.Select(a => a.ArmorID).ToList());
        // The whole list is compared, so a second piece would fail as surely as a wrong one.
        Assert.Equal([game.Get(() => ItemCatalog.Current.Settings.DefaultArmor!.ID)], given);
        Assert.Equal(1, game.Get(() => Prefs.GetInt(ArmorInventoryManager.HasSpawnedDefaultArmorKey, 0)));
    }

    static void TheHubReordersTheBeltAndSaysSo()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        // A few manual actions long ago, and ten levels played since.
        prefs.SetInt(GameWorldManager.MaxLevelProgressKey, 10);
        // The last interaction is at level 0 while progress stands at 10, which makes the absence
        // ten levels long. Auto-equip starts off so that its return can be seen.
        prefs.SetInt(WeaponInventoryManager.NumberInteractionsKey, 3);
        prefs.SetInt(WeaponInventoryManager.LastInteractionKey, 0);
        prefs.SetInt(WeaponInventoryManager.AutoEquipBestKey, 0);
        WeaponInventoryManager.WeaponSave strong;
        using (var first = new GameTestHost(prefs, placeSurvivor: true))
        {
            Assert.True(first.StepUntilLevelShown());
            // The hint must be hidden on this start, so that seeing it later is the work of the
            // second start.
            Assert.False(first.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.weaponRearangeParent!.ActiveSelf));
            // The hub's start noticed the long absence and turned auto-equip back on.
            Assert.Equal(1, first.Get(() => Prefs.GetInt(WeaponInventoryManager.AutoEquipBestKey, 0)));
            strong = first.Get(() =>
            {
                var inventory = WeaponInventoryManager.Instance!;
                var weapon = inventory.AddWeaponAndSave(inventory.FindWeapon("minigun_flamethrower")!, 10, 0, false, 0, 0, ItemFlowReason.Other);
                inventory.Save();
                return weapon;
            });
            // Adding the weapon does not equip it, so its place in the belt later can only come
            // from the next start.
            Assert.DoesNotContain(strong.InstanceID, first.Get(() => WeaponInventoryManager.Instance!.LoadoutEquipped.WeaponInstanceIDs.ToList()));
        }

        // The first game is disposed by now; the shared store alone carries the weapon and the
        // auto-equip setting over.
        using var next = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(next.StepUntilLevelShown());
        next.Step(2);
        // The instance ID identifies this very weapon, not just another one of its kind.
        Assert.Contains(strong.InstanceID, next.Get(() => WeaponInventoryManager.Instance!.LoadoutEquipped.WeaponInstanceIDs.ToList()));
        Assert.True(next.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.weaponRearangeParent!.ActiveSelf),
            "The hub re-ordered the belt without saying so.");
        Assert.Empty(next.Errors);
    }
}
