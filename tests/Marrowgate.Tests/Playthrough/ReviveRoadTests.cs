using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Pickups;
using Marrowgate.Tests.UI;
using Marrowgate.UI;
using Xunit.Abstractions;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// A level lost and won again: the survivor picks up a weapon, dies, the revive is bought with the house ad through
/// the fail screen's button, and the revived survivor walks into the exit; the win screen pays the weapon picked up
/// before the death, and the hub finds it in the inventory.
/// </summary>
[Collection("Game")]
public sealed class ReviveRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void ASurvivorWhoDiesIsRevivedForAnAdKeepsTheRunsRewardsAndWins()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        using var level = new PickupLevel(prefs: prefs, realSurvivor: true);
        var game = level.Game;
        var pilot = new Autopilot(game) { Layout = LevelScene.LayoutFor("Sewers_1", Path.Combine(game.Setup.ContentFolder, "levels")) };
        var weapons = game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count);

        // A weapon drops beside the survivor, which gathers it by itself.
        game.Do(() => GroundCollectable.SpawnWeapon(PickupLevel.Weapon, 1, 5, 0, PlayerController.Instance!.Transform.Position + new Vector3(1f, 0f, 0f)));
        Assert.True(game.StepUntil(() => EndGameCanvas.HeldWeapons.Any(w => w.Weapon == PickupLevel.Weapon), 240), "The dropped weapon was not collected.");

        // Overwhelmed: the survivor falls once its first protection is over.
        game.Step(130);
        game.Do(() =>
        {
            var health = PlayerController.Instance!.PlayerHealthController!;
            health.HurtThis(-health.MaxHealth * 10, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        });
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.FailGame, 120), "The fail screen did not open.");
        var fail = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<FailGameCanvas>()!);
        Assert.True(game.Get(() => fail.reviveParent!.ActiveInHierarchy && fail.baseReviveParent!.ActiveInHierarchy));
        Assert.Contains(game.Get(() => fail.LostTiles.Select(t => t.Reward).ToList()), r => r is OnScreenRewardWeapon { Weapon.ID: "pistol_service" });

        // The ad button takes presses after its short delay; the house ad plays to its end and is closed.
        game.Step(40);
        pilot.ClickButton(game.Get(() => fail.adButton!.GetComponent<Button>()!));
        pilot.WatchTheHouseAd();
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.InGame && PlayerController.Instance is not null, 120),
            "The watched ad did not revive the survivor.");
        Assert.False(game.Get(() => fail.GameObject.ActiveInHierarchy));
        Assert.Contains(game.Get(() => EndGameCanvas.HeldWeapons.Select(w => w.Weapon.ID).ToList()), id => id == "pistol_service");

        // The rest of the fight is the main road's; here the zombies fall at once and the revived survivor walks out.
        game.Do(() =>
        {
            foreach (var zombie in ZombieManager.Instance!.AllZombies.ToList())
                zombie.HealthController?.HurtThis(-1e9, zombie.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false);
        });
        game.Step(30);
        var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
        Assert.True(pilot.Drive(() => exit, () => GameManager.Instance!.CurrentGameState == GameState.WinGame, 60 * 40),
            $"The revived survivor did not leave by the exit (open: {game.Get(() => ExitHole.Instance!.IsOpen)}, blockers: {game.Get(() => ExitHole.Instance!.Blockers.Count)}).");
        pilot.Lift();
        var win = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
        Assert.True(game.StepUntil(() => win.GameObject.ActiveInHierarchy && WinScreenWatch.LootSold(win) && win.ShownTiles.All(t => t.Activated), 600));
        Assert.Contains(game.Get(() => win.ShownTiles.Select(t => t.Reward).ToList()), r => r is OnScreenRewardWeapon { Weapon.ID: "pistol_service", IsMissing: false });
        var paid = game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count) - weapons;
        output.WriteLine($"The win paid {paid} weapons, the one picked up before the death among them.");

        pilot.ClickButton(game.Get(() => win.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "CONTINUE")));
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName, 900), "The win did not lead back to the hub.");
        Assert.Contains(game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Select(w => w.WeaponID).ToList()), id => id == "pistol_service");
        Assert.Equal(weapons + paid, game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count));
        Assert.Empty(game.Errors);
    }
}
