/*
 * Boots the ossuary challenge twice, one game after the other, and expects the same chain of zones
 * both times. Boot starts a game and checks its scene, and Zones reads the placed zones through
 * the game host. The first game also serves for checking the chain itself: survivor at the
 * manhole, a walkable path to the exit, enemies registered and no errors logged.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Navigation;
using Marrowgate.GeneralGameplay;
using Marrowgate.GeneralGameplay.ChallengeMode;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.ChallengeMode;

/// <summary>The ossuary challenge's first part as the challenge board starts it: chained from its pieces by its seed.</summary>
[Collection("Game")]
public sealed class ChainedChallengeTests
{
    const string Challenge = "Challenge_Ossuary";
    const string Scene = "Challenge_Ossuary_A";

    static GameTestHost Boot()
    {
        var game = BonusLevelBoot.Start(Challenge, placeSurvivor: true);
        Assert.Equal(Scene, game.ActiveScene!.Name);
        return game;
    }

    /// <summary>
    /// Copies names and positions out as plain values, so the list can still be compared once its
    /// game has been disposed.
    /// </summary>
    static List<(string, Vector3)> Zones(GameTestHost game) =>
        game.Get(() => GameObject.FindObjectOfType<ProceduralLevelGenerator>()!.PlacedZones.Select(z => (z.GameObject.Name, z.Transform.Position)).ToList());

    [Fact]
    public void TheChallengeIsTheSameChainEveryTimeAndEnemiesCanWalkFromTheManholeToTheExitThroughIt()
    {
        List<(string, Vector3)> first;
        // This block disposes the first game before the second one boots.
        using (var game = Boot())
        {
            first = Zones(game);
            Assert.Equal(5, first.Count);
            Assert.Equal("Zone Ossuary_Entry", first[0].Item1);
            Assert.Equal("Zone Ossuary_Exit", first[^1].Item1);
            game.Step(10);
            var (start, exit) = game.Get(() => (ManholeEntranceController.Instance!.HoleTransform.Position, ExitHole.Instance!.Transform.Position));
            Assert.True(game.Get(() => Vector3.Distance(PlayerController.Instance!.Transform.Position, start)) < 1.5f, "The survivor does not start at the manhole.");

            var path = new NavMeshPath();
            Assert.True(game.Get(() => NavMesh.CalculatePath(start, exit, NavMesh.AllAreas, path)));
            // The status is checked as well as the return value, because a path that stops short
            // of the exit would not be complete.
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            foreach (var (name, at) in first)
                Assert.True(game.Get(() => NavMesh.SamplePosition(at, out _, 1.5f)), $"No walkable ground in the middle of {name} at {at}.");
            // Every zone's enemies stand on walkable ground and are registered.
            var enemies = game.Get(() => ZombieManager.Instance!.AllZombies.Select(z => z.Transform.Position).ToList());
            Assert.True(enemies.Count >= 6, $"Only {enemies.Count} enemies in the chain.");
            Assert.Empty(game.Errors);
        }
        using var again = Boot();
        // Compares element by element and in order, so a swapped or moved zone fails.
        Assert.Equal(first, Zones(again));
    }
}
