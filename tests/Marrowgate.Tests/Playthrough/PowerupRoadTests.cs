using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Bosses;
using Marrowgate.Tests.Hosting;
using Xunit.Abstractions;
using static Marrowgate.Tests.Playthrough.PilotGoals;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// A level after a lost one, played with the joystick only: the survivor walks onto the free pad that stands
/// in front of it, clears the room and walks into the exit, and the power-up runs on in the next room and in a
/// game started again on the same save.
/// </summary>
[Collection("Game")]
public sealed class PowerupRoadTests(ITestOutputHelper output)
{
    static ScriptableTimedPowerup Instant => ItemCatalog.Current.Powerups.First(p => p.ID == "powerup_instant_loot");

    const int SavedUpgrades = 15;

    [Fact]
    public void TheFreePadAfterALostLevelIsWalkedOntoAndItsPowerupRunsIntoTheNextRoomAndOverARestart()
    {
        var prefs = LevelGame.At("Sewers", 2, 0);
        prefs.SetInt("LastLevelResult", 0);
        // Two levels in, the player has put the cash won into the belt's weapons, and the game saved them.
        MainRoadTests.UpgradeEveryWeaponBefore(prefs, SavedUpgrades);
        using (var game = LevelGame.Boot(prefs))
        {
            Assert.True(game.StepUntilLevelShown());
            Assert.Equal("Sewers_3A", game.ActiveScene!.Name);
            game.Tap(LevelGame.MiddleOfTheWindow);
            Assert.True(game.StepUntil(() => GameObject.FindObjectOfType<PowerupPickup>() is not null, 60), "No pad after the lost level.");
            var pad = game.Get(() => GameObject.FindObjectOfType<PowerupPickup>()!);
            Assert.True(game.Get(() => pad.isFree));
            var at = game.Get(() => pad.Transform.Position);
            LevelGame.AwaitSurvivorFree(game);

            var pilot = new Autopilot(game);
            var levels = Path.Combine(game.Setup.ContentFolder, "levels");
            pilot.Layout = LevelScene.LayoutFor("Sewers_3A", levels, LevelObjects.For("Sewers_3A", levels));
            Assert.True(Play(game, pilot, () => at, () => TimedPowerupManager.RunningTimer(Instant) is not null, 60 * 20),
                $"The survivor did not take the pad at {at} (survivor at {game.Get(SurvivorAt)}).");
            Assert.True(game.Get(() => InstantLootCollider.Instance is not null));

            ClearRoom(game, pilot, "Sewers_3A", () => game.ActiveScene?.Name == "Sewers_3B");
            pilot.Lift();
            Assert.True(game.StepUntil(() => InstantLootCollider.Instance is not null, 120), "The power-up's effect did not follow into the next room.");
            Assert.NotNull(game.Get(() => TimedPowerupManager.RunningTimer(Instant)));
            output.WriteLine($"Pad taken and first room left after {pilot.Frames} frames.");
            Assert.Empty(game.Errors);
        }

        using (var game = LevelGame.Boot(prefs))
        {
            Assert.True(game.StepUntilLevelShown());
            var left = game.Get(() => TimedPowerupManager.RunningTimer(Instant)?.GetCurrentSpanSeconds());
            Assert.NotNull(left);
            Assert.InRange(left!.Value, 1, Instant.DurationInSeconds);
            Assert.True(game.StepUntil(() => InstantLootCollider.Instance is not null, 120));
        }
    }
}
