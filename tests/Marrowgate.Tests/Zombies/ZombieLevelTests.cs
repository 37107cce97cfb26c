using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Zombies;
using State = Marrowgate.Player.EnemyState;

namespace Marrowgate.Tests.Zombies;

/// <summary>Zombies in the real game's first level.</summary>
[Collection("Game")]
public sealed class ZombieLevelTests
{
    static readonly Vector2 MiddleOfTheWindow = new(270f, 480f);

    [Fact]
    public void The_levels_zombies_stand_asleep_until_the_level_starts_then_hunt_the_survivor_down()
    {
        using var game = new GameTestHost(placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        var zombies = game.Get(() => GameObject.FindObjectsOfType<ZombieController>());
        Assert.Equal(3, zombies.Count);
        Assert.All(zombies, z => Assert.Equal(State.Idle, z.ZombieStateManager!.State));
        Assert.All(zombies, z => Assert.NotNull(z.ZombieAnimationController!.SleepMarker));

        game.Do(() => { foreach (var z in zombies) z.ZombieStateManager!.WakeToChase(); });
        Assert.All(zombies, z => Assert.Equal(State.Idle, z.ZombieStateManager!.State));

        game.Tap(MiddleOfTheWindow);
        Assert.Equal(GameState.InGame, GameManager.Instance?.CurrentGameState);
        game.Do(() =>
        {
            var survivor = PlayerController.Instance!;
            survivor.PlayerWeaponManagementController?.AddWeaponBlocker(this);
            foreach (var z in zombies) z.ZombieStateManager!.WakeToChase();
        });
        Assert.All(zombies, z => Assert.Equal(State.Chasing, z.ZombieStateManager!.State));
        Assert.All(zombies, z => Assert.Null(z.ZombieAnimationController!.SleepMarker));
        Assert.True(game.StepUntil(() => PlayerController.Instance?.PlayerHealthController is { } h && h.Health < h.MaxHealth, 60 * 20));
        Assert.True(game.StepUntil(() => GameManager.Instance?.CurrentGameState == GameState.FailGame, 60 * 60));
        Assert.Null(PlayerController.Instance);
        Assert.Empty(game.Errors);
    }
}
