/*
 * Plays the first level of a fresh game with one zombie and a hand-built survivor, and checks when
 * the zombie stands still, walks, bites and freezes. Level prepares that scene and hands back the
 * running game, which each test disposes. The level waits for a tap on the window, so the tests
 * tap before they expect any movement.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Level;

/// <summary>The zombies of the shipped levels, in the first level of a fresh game.</summary>
[Collection("Game")]
public sealed class LevelZombieTests
{
    static readonly Vector2 MiddleOfTheWindow = new(270f, 480f);

    /// <summary>
    /// Keeps the first zombie, destroys the others and puts the survivor at the given distance
    /// along X, so walking towards the survivor raises the zombie's X. The caller owns the returned
    /// game.
    /// </summary>
    static (GameTestHost Game, TargetableEnemyController Zombie, PlayerHealthController Survivor) Level(float distance)
    {
        var game = new GameTestHost();
        Assert.True(game.StepUntilLevelShown());
        var zombie = ZombieManager.Instance!.AllZombies[0];
        var survivor = game.Get(() =>
        {
            // The list is copied first because destroying a zombie can change the registry while
            // the loop runs.
            foreach (var other in ZombieManager.Instance!.AllZombies.Skip(1).ToList()) other.GameObject.Destroy();
            var go = new GameObject("Player") { Layer = CombatPhysics.PlayerLayer };
            go.Transform.Position = zombie.Transform.Position + new Vector3(distance, 0, 0);
            go.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
            go.AddComponent<Engine.Physics.CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            var health = go.AddComponent<PlayerHealthController>();
            health.SetMaxHealth(100);
            go.AddComponent<PlayerController>();
            return health;
        });
        return (game, zombie, survivor);
    }

    [Fact]
    public void AZombieWaitsForTheLevelToStartThenWalksUpToTheSurvivorAndBites()
    {
        var (game, zombie, survivor) = Level(5f);
        using var _ = game;
        var start = zombie.Transform.Position;
        game.Step(60);
        Assert.Equal(start, zombie.Transform.Position);

        game.Tap(MiddleOfTheWindow);
        Assert.True(game.StepUntil(() => survivor.Health < 100, 300));
        // Height is set to 0 on both positions so that only the distance along the ground counts.
        // The lower limit shows that the zombie stops short of the survivor and does not walk into
        // them.
        var gap = Vector3.Distance(zombie.Transform.Position with { Y = 0 }, survivor.Transform.Position with { Y = 0 });
        Assert.InRange(gap, 0.5f, zombie.GetComponent<ZombieCombatController>()!.AttackDistance + 0.1f);
    }

    [Fact]
    public void AZombieOutOfRangeStaysUntilAHitWakesIt()
    {
        var (game, zombie, survivor) = Level(5f);
        using var _ = game;
        // The trigger radius of 4 is less than the survivor's distance of 5, so the zombie does
        // not notice the survivor even after the level has started.
        game.Do(() => zombie.GameObject.GetComponents<Engine.Physics.SphereCollider>().Single(c => c.IsTrigger).Radius = 4f);
        game.Tap(MiddleOfTheWindow);
        var start = zombie.Transform.Position;
        game.Step(60);
        Assert.Equal(start, zombie.Transform.Position);

        // One point of damage is enough to wake the zombie, though the survivor is still outside
        // the trigger.
        game.Do(() => zombie.HealthController!.HurtThis(-1, zombie.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false));
        game.Step(30);
        Assert.True(zombie.Transform.Position.X > start.X);
    }

    [Fact]
    public void AWonLevelFreezesTheZombiesRecordsTheResultAndPutsTheSurvivorAway()
    {
        var (game, zombie, survivor) = Level(5f);
        using var _ = game;
        game.Tap(MiddleOfTheWindow);
        game.Step(10);
        // Health is set in the same call, just before the win, so the recorded result is known: 80
        // of 100 is written as 0.800 at the end of the entry.
        game.Do(() =>
        {
            survivor.Health = 80;
            GameManager.Instance!.SetGameState(GameState.WinGame);
        });
        var frozen = zombie.Transform.Position;
        game.Step(60);
        Assert.Equal(frozen, zombie.Transform.Position);
        Assert.True(zombie.GetComponent<ZombieStateManager>()!.IsStopped);
        Assert.False(survivor.GameObject.ActiveSelf);
        Assert.EndsWith(",0.800", game.Prefs.GetString(ZombieManager.WinLossKey));
    }
}
