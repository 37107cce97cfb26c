/*
 * Plays a visit to the weapon smith in a hosted game, by driving the survivor and tapping the
 * screen, and follows its results into the next level and a second boot. An Autopilot walks until
 * a condition holds, the steps in between give the game frames to react, and state is mostly read
 * through game.Get. The two hosts share only the preferences store, so what the second one finds
 * has come through saved data.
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
using Marrowgate.UI;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// The survivor walks into the weapon smith, whose screen takes the main screen's place, equips a found weapon by taps,
/// and the next level's belt carries it; a weapon seen but not touched on that visit is new no longer, even after a
/// restart.
/// </summary>
[Collection("Game")]
public sealed class SmithTests
{
    [Fact]
    public void AWeaponEquippedByTapsAtTheSmithIsOnTheNextBeltAndTheVisitEndsTheNewMarks()
    {
        // Both keys are stored before the host is built, so the game boots with the tutorial done
        // and one shop visit already counted.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetInt(WeaponInventoryCanvas.NumTimesInWeaponShopKey, 1);
        // Only the id outlives the first host; the second game loads its own weapon objects, so
        // the weapon has to be found again by number.
        int seenId;
        using (var game = new GameTestHost(prefs, placeSurvivor: true))
        {
            var pilot = new Autopilot(game);
            Assert.True(game.StepUntilLevelShown());
            // Two weapons are added: the first will be equipped, the second only shown, so its
            // mark can't be cleared by a tap.
            var (found, seen) = game.Get(() =>
            {
                var inventory = WeaponInventoryManager.Instance!;
                return (inventory.AddWeaponAndSave(inventory.FindWeapon("shotgun_pump")!, 2, 0, false, 0, 0, ItemFlowReason.Other),
                    inventory.AddWeaponAndSave(inventory.FindWeapon("pistol_dart")!, 1, 0, false, 0, 0, ItemFlowReason.Other));
            });
            seenId = seen.InstanceID;
            var screen = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WeaponInventoryCanvas>()!);
            var main = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!);
            var smith = game.Get(() => GameObject.FindObjectOfType<WeaponSmithArea>()!.Transform.Position);
            // The drive ends when the smith's screen opens, within 60 * 20 = 1200 frames, twenty
            // seconds at sixty a second.
            Assert.True(pilot.Drive(() => smith, () => screen.GameObject.ActiveSelf, 60 * 20), "The survivor did not reach the weapon smith.");
            pilot.Lift();
            game.Step(30);
            Assert.False(game.Get(() => main.GameObject.ActiveSelf));
            Assert.True(game.Get(() => screen.AllWeaponButtons.Single(t => ReferenceEquals(t.Weapon, seen)).newParent!.ActiveSelf));

            // Both taps land on one point, read before the first, and the weapon is checked as
            // equipped only after the second.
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
            Assert.True(game.Get(() => main.GameObject.ActiveSelf));
            // Closing the screen does not clear the mark yet; the same flag is true once the next
            // level has been shown.
            Assert.False(seen.HasClearedNewFlag);

            var station = game.Get(() => GameObject.FindObjectOfType<LevelStartArea>()!.Transform.Position);
            Assert.True(pilot.Drive(() => station, () => GameManager.Instance is not null, 60 * 20), "The survivor did not reach the level-start station.");
            pilot.Lift();
            Assert.True(game.StepUntilLevelShown());
            game.Step(30);
            // Empty belt slots are dropped and weapons are compared by saved id, since the belt
            // holds its own weapon objects rather than inventory entries.
            var belt = game.Get(() => PlayerController.Instance!.PlayerWeaponManagementController!.Weapons.Where(w => w is not null).Select(w => w!.WeaponSave?.InstanceID).ToList());
            Assert.Contains(found.InstanceID, belt);
            Assert.True(seen.HasClearedNewFlag);
            Assert.Empty(game.Errors);
        }
        using var next = new GameTestHost(prefs);
        Assert.True(next.StepUntilLevelShown());
        Assert.True(next.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Single(w => w.InstanceID == seenId).HasClearedNewFlag));
    }
}
