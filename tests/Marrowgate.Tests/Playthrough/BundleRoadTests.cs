using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta.IAP;
using Marrowgate.Platform.Store;
using Marrowgate.Tests.Bosses;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.UI;
using Marrowgate.UI;
using Xunit.Abstractions;
using static Marrowgate.Tests.Playthrough.PilotGoals;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// A save two levels in, its third level played with the joystick through both rooms to the win: back in the
/// hub the weapon bundle for three levels played is offered, and the test store sells it.
/// </summary>
[Collection("Game")]
public sealed class BundleRoadTests(ITestOutputHelper output)
{
    const int SavedUpgrades = 15;

    [Fact]
    public void TheThirdLevelPlayedBringsTheHubsWeaponBundleWhichTheStoreSells()
    {
        var prefs = LevelGame.At("Sewers", 2, 0);
        prefs.SetInt("RawLevelsPlayed", 2);
        // The second level was lost, so the third is played at the easier strength the game gives after a loss.
        prefs.SetInt("LastLevelResult", 0);
        // Two levels in, the player has put the cash won into the belt's weapons, and the game saved them.
        MainRoadTests.UpgradeEveryWeaponBefore(prefs, SavedUpgrades);
        using var game = new GameTestHost(prefs, boot: false, placeSurvivor: true, offerPopups: true);
        SceneLoadManager.LaunchSewer = false;
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        game.Tap(LevelGame.MiddleOfTheWindow);
        var pilot = new Autopilot(game);
        ClearRoom(game, pilot, "Sewers_3A", () => game.ActiveScene?.Name == "Sewers_3B");
        ClearRoom(game, pilot, "Sewers_3B", () => GameManager.Instance?.CurrentGameState == GameState.WinGame);
        pilot.Lift();
        Assert.Equal(3, game.Get(() => GameManager.RawLevelsPlayed));

        var win = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
        Assert.True(game.StepUntil(() => win.GameObject.ActiveInHierarchy, 300), "The win panel did not open.");
        Assert.True(game.StepUntil(() => WinScreenWatch.LootSold(win) && win.ShownTiles.All(t => t.Activated), 60 * 10), "The win screen's loot did not sell.");
        pilot.ClickButton(game.Get(() => win.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "CONTINUE")));
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName && LoadScreenControl.Instance is null, 900),
            "The win panel's button did not lead back to the hub.");

        var manager = game.Get(() => IAPFullScreenPopupManager.Instance!);
        var popup = game.Get(() => manager.weaponDisplayController!);
        Assert.True(game.StepUntil(() => popup.GameObject.ActiveSelf, 60 * 5), "The hub did not offer the weapon bundle.");
        Assert.Equal("bundle_weapon_hub", game.Get(() => Assert.Single(manager.AllBundleOffers).AssociatedBundle.ID));

        var weapons = game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count);
        pilot.ClickButton(game.Get(() => popup.iapButton!.GetComponent<Button>()!));
        Assert.True(game.StepUntil(() => GameObject.FindObjectOfType<LocalStoreDialog>() is not null, 5));
        pilot.ClickButton(game.Get(() => GameObject.FindObjectOfType<LocalStoreDialog>()!.buyButton!));
        game.Step(240);
        Assert.False(game.Get(() => popup.GameObject.ActiveSelf));
        Assert.Equal(weapons + 1, game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Count));
        Assert.Equal("shotgun_bonebreaker", game.Get(() => WeaponInventoryManager.Instance!.AllWeapons[^1].WeaponID));
        Assert.Empty(game.Get(() => manager.AllBundleOffers.ToList()));
        output.WriteLine($"Level played and bundle bought after {pilot.Frames} frames of play.");
        Assert.Empty(game.Errors);
    }
}
