/*
 * Runs zombies in the real first level through GameTestHost instead of the arena. Both tests wait
 * for the level to be shown, tap to start it and wake zombies by hand through game.Do. One follows
 * the hunt to a lost game, and the other a chase that cannot succeed.
 */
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

        // Waking must have no effect before the level starts, so the same call is made again after
        // the tap, where it does start the chase.
        game.Do(() => { foreach (var z in zombies) z.ZombieStateManager!.WakeToChase(); });
        Assert.All(zombies, z => Assert.Equal(State.Idle, z.ZombieStateManager!.State));

        game.Tap(MiddleOfTheWindow);
        Assert.Equal(GameState.InGame, GameManager.Instance?.CurrentGameState);
        game.Do(() =>
        {
            var survivor = PlayerController.Instance!;
            // The blocker keeps the survivor's weapons quiet, so the zombies are not shot before
            // they reach it.
            survivor.PlayerWeaponManagementController?.AddWeaponBlocker(this);
            foreach (var z in zombies) z.ZombieStateManager!.WakeToChase();
        });
        Assert.All(zombies, z => Assert.Equal(State.Chasing, z.ZombieStateManager!.State));
        Assert.All(zombies, z => Assert.Null(z.ZombieAnimationController!.SleepMarker));
        Assert.True(game.StepUntil(() => PlayerController.Instance?.PlayerHealthController is { } h && h.Health < h.MaxHealth, 60 * 20));
        // Losing also removes the survivor, which is why Instance is read with null checks while
        // stepping and must be null afterwards.
        Assert.True(game.StepUntil(() => GameManager.Instance?.CurrentGameState == GameState.FailGame, 60 * 60));
        Assert.Null(PlayerController.Instance);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_zombie_that_cannot_reach_the_survivor_up_on_a_wall_gives_the_chase_up()
    {
        using var game = new GameTestHost(placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        game.Tap(MiddleOfTheWindow);
        var layout = Marrowgate.Content.LevelScene.LayoutFor(game.ActiveScene!.Name, Path.Combine(game.Setup.ContentFolder, "levels"));
        var zombies = game.Get(() => GameObject.FindObjectsOfType<ZombieController>());
        var chaser = zombies[0];
        game.Do(() =>
        {
            // The other zombies are switched off so that only the chaser's state can decide the
            // result.
            foreach (var z in zombies.Skip(1)) z.GameObject.SetActive(false);
            var survivor = PlayerController.Instance!;
            survivor.PlayerWeaponManagementController?.AddWeaponBlocker(this);
            // On top of the west wall beside the zombie's row, out of every walkable cell's reach.
            var top = layout.CellCentre(0, 3) with { Y = layout.WallHeight };
            var body = survivor.GetComponent<Engine.Physics.Rigidbody>()!;
            // A kinematic body is not moved by gravity or pushes, so the survivor stays on the
            // wall for the whole chase.
            body.IsKinematic = true;
            body.Position = top;
            chaser.ZombieStateManager!.WakeToChase();
        });
        // The chase must have begun, or the wait below would end at once and prove nothing.
        Assert.Equal(State.Chasing, chaser.ZombieStateManager!.State);

        Assert.True(game.StepUntil(() => chaser.ZombieStateManager!.State != State.Chasing, 60 * 8),
            $"The zombie still chases from {chaser.Transform.Position}.");
        // Giving up leads to ReturnToIdle, a state of its own, and not straight to Idle.
        Assert.Equal(State.ReturnToIdle, chaser.ZombieStateManager!.State);
    }
}
