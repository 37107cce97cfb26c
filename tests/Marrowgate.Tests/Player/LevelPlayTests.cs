using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Player;

/// <summary>The survivor in the game's first level: it shoots what comes for it.</summary>
[Collection("Game")]
public class LevelPlayTests
{
    [Fact]
    public void TheSurvivorShootsTheZombieThatComesForIt()
    {
        var factory = ScriptableWeapon.TemplateFactory;
        try
        {
            using var game = new GameTestHost(placeSurvivor: true);
            Assert.True(game.StepUntilLevelShown());
            var zombies = ZombieManager.Instance!.AllZombies.Count;
            Assert.True(zombies > 0);

            game.Tap(new Vector2(270, 700));
            Assert.Equal(GameState.InGame, GameManager.Instance!.CurrentGameState);
            var player = PlayerController.Instance!;
            Assert.NotNull(player.PlayerWeaponManagementController!.CurrentWeapon);
            Assert.True(Marrowgate.UI.PlayerMovementIndicatorCanvas.Instance.IsLive());

            Assert.True(game.StepUntil(() => ZombieManager.Instance!.AllZombies.Count < zombies, 20 * 60));
            Assert.True(player.PlayerHealthController!.Health > 0);
            Assert.True(player.PlayerWeaponManagementController.CurrentWeapon!.KillCount > 0);
            Assert.Empty(game.Errors);
        }
        finally { ScriptableWeapon.TemplateFactory = factory; }
    }
}
