using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.Playthrough;

/// <summary>The survivor walks into the weapon smith, equips a found weapon by taps, and the next level's belt carries it.</summary>
[Collection("Game")]
public sealed class SmithTests
{
    [Fact]
    public void AWeaponEquippedByTapsAtTheSmithIsOnTheNextBelt()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetInt(WeaponInventoryCanvas.NumTimesInWeaponShopKey, 1);
        using var game = new GameTestHost(prefs, placeSurvivor: true);
        var pilot = new Autopilot(game);
        Assert.True(game.StepUntilLevelShown());
        var found = game.Get(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            return inventory.AddWeaponAndSave(inventory.FindWeapon("shotgun_pump")!, 2, 0, false, 0, 0, ItemFlowReason.Other);
        });
        var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WeaponInventoryCanvas>()!);
        var smith = game.Get(() => GameObject.FindObjectOfType<WeaponSmithArea>()!.Transform.Position);
        Assert.True(pilot.Drive(() => smith, () => screen.GameObject.ActiveSelf, 60 * 20), "The survivor did not reach the weapon smith.");
        pilot.Lift();
        game.Step(30);

        var tile = game.Get(() => screen.AllWeaponButtons.Single(t => ReferenceEquals(t.Weapon, found)));
        var at = game.Get(() => tile.GetComponent<RectTransform>()!.ScreenRect.Center);
        game.Tap(at);
        game.Step(5);
        game.Tap(at);
        game.Step(5);
        Assert.True(game.Get(() => WeaponInventoryManager.Instance!.IsWeaponEquipped(found)));
        var close = game.Get(() => screen.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Close"));
        pilot.ClickButton(close);
        game.Step(5);
        Assert.False(game.Get(() => screen.GameObject.ActiveSelf));

        var station = game.Get(() => GameObject.FindObjectOfType<LevelStartArea>()!.Transform.Position);
        Assert.True(pilot.Drive(() => station, () => GameManager.Instance is not null, 60 * 20), "The survivor did not reach the level-start station.");
        pilot.Lift();
        Assert.True(game.StepUntilLevelShown());
        game.Step(30);
        var belt = game.Get(() => PlayerController.Instance!.PlayerWeaponManagementController!.Weapons.Where(w => w is not null).Select(w => w!.WeaponSave?.InstanceID).ToList());
        Assert.Contains(found.InstanceID, belt);
        Assert.Empty(game.Errors);
    }
}
