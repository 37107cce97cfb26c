using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Player;

/// <summary>The real survivor in the game's own scenes: it fights in the first level and only walks in the hub.</summary>
[Collection("Game")]
public class LevelPlayTests
{
    [Fact]
    public void TheSurvivorShootsTheZombieThatComesForIt()
    {
        using var game = new GameTestHost(placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        var zombies = ZombieManager.Instance!.AllZombies.Count;
        // The count must start above 0, or the later wait for it to drop could not succeed.
        Assert.True(zombies > 0);

        game.Tap(new Vector2(270, 700));
        Assert.Equal(GameState.InGame, GameManager.Instance!.CurrentGameState);
        var player = PlayerController.Instance!;
        Assert.NotNull(player.PlayerWeaponManagementController!.CurrentWeapon);
        Assert.True(Marrowgate.UI.PlayerMovementIndicatorCanvas.Instance.IsLive());

        // Waits for the zombie count to fall, giving up after 1200 steps so that a survivor that
        // never fires fails the test.
        Assert.True(game.StepUntil(() => ZombieManager.Instance!.AllZombies.Count < zombies, 20 * 60));
        Assert.True(player.PlayerHealthController!.Health > 0);
        // Ties the lost zombie to the survivor's weapon, since the count alone could drop for
        // another reason.
        Assert.True(player.PlayerWeaponManagementController.CurrentWeapon!.KillCount > 0);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void InTheHubTheSurvivorOnlyWalks()
    {
        // Booting is put off because the preference and LaunchSewer must be set before Boot reads
        // them to choose the scene.
        using var game = new GameTestHost(boot: false, placeSurvivor: true);
        game.Prefs.SetInt("DoneTutorial", 1);
        SceneLoadManager.LaunchSewer = true;
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        game.Step(5);
        var player = PlayerController.Instance!;
        Assert.Null(player.PlayerTargetingController);
        Assert.Null(player.PlayerWeaponManagementController);
        Assert.Null(player.PlayerHealthController);
        var start = player.Transform.Position;

        game.Input.Press(new Vector2(270, 700));
        // The press gets a frame of its own before the finger moves, so that the move is seen as a
        // drag from that point.
        game.Step();
        game.Input.MoveTo(new Vector2(270, 600));
        game.Step(40);
        game.Input.Release();
        game.Step();

        // Dragging from y 700 to 600 walks the survivor toward positive Z, so the distance is
        // checked with its sign.
        Assert.True(player.Transform.Position.Z - start.Z > 2f, $"walked {player.Transform.Position - start}");
        Assert.Empty(game.Errors);
    }
}
