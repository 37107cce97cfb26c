/*
 * Checks which state changes a zombie's state manager takes, refuses or holds back, and how its
 * speed follows damage and the level's multiplier. Each test takes one settled zombie from
 * Standing and then calls its state manager or hurts it directly, with no survivor in the arena.
 * Several tests set the arena's game state first, because the same request can be refused in
 * PreGame and taken in InGame.
 */
using System.Numerics;
using Marrowgate.Managers;
using Marrowgate.Zombies;
using State = Marrowgate.Player.EnemyState;

namespace Marrowgate.Tests.Zombies;

[Collection("Game")]
public sealed class ZombieStateTests : IDisposable
{
    readonly ZombieArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Uses a plain walker when no kind is given, and steps three frames so the zombie is settled
    /// before a test acts on it.
    /// </summary>
    ZombieController Standing(EnemyDefinition? kind = null)
    {
        var zombie = arena.Zombie(kind ?? ZombieArena.Walker(), new Vector3(0f, 0f, 0f));
        arena.Step(3);
        return zombie;
    }

    [Theory]
    [InlineData(State.Idle, true)]
    [InlineData(State.Pathing, true)]
    [InlineData(State.Chasing, false)]
    [InlineData(State.PausedForAttack, false)]
    [InlineData(State.ReturnToIdle, false)]
    public void Before_the_first_touch_only_standing_and_patrolling_are_taken(State requested, bool taken)
    {
        arena.State = GameState.PreGame;
        var states = Standing().ZombieStateManager!;
        // Starting from Pathing makes a refusal visible: a refused request leaves Pathing, while a
        // request for Idle that is taken changes it.
        states.SetState(State.Pathing);
        states.SetState(requested, true);
        Assert.Equal(taken ? requested : State.Pathing, states.State);

        // The same request now succeeds, so it was the game state that held it back.
        arena.State = GameState.InGame;
        states.SetState(requested, true);
        Assert.Equal(requested, states.State);
    }

    [Fact]
    public void Damage_wakes_a_zombie_only_once_the_level_runs()
    {
        arena.State = GameState.PreGame;
        var zombie = Standing();
        // Damage is passed as a negative amount. The same hit is repeated below, with only the
        // game state changed.
        zombie.HealthController!.HurtThis(-5, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        Assert.Equal(State.Idle, zombie.ZombieStateManager!.State);

        arena.State = GameState.InGame;
        zombie.HealthController.HurtThis(-5, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        Assert.Equal(State.Chasing, zombie.ZombieStateManager.State);
    }

    [Fact]
    public void A_fleeing_zombie_refuses_every_change()
    {
        var states = Standing().ZombieStateManager!;
        states.SetState(State.Fleeing);
        // The loop asks for each value of the enum, and none of them leads out of Fleeing.
        foreach (var s in Enum.GetValues<State>()) states.SetState(s, true);
        Assert.Equal(State.Fleeing, states.State);
    }

    [Fact]
    public void Blocked_changes_are_recorded_and_applied_when_the_last_blocker_goes()
    {
        var zombie = Standing(ZombieArena.Walker(speed: 4f));
        var states = zombie.ZombieStateManager!;
        var rise = new object();
        var door = new object();
        states.AddMovementBlocker(rise);
        // Added twice but removed once below: blockers count by object, not by the number of
        // calls.
        states.AddMovementBlocker(rise);
        states.AddMovementBlocker(door);
        states.SetState(State.Chasing);

        // The new state shows at once, but the agent stands still until the last blocker is gone.
        Assert.Equal(State.Chasing, states.State);
        Assert.Equal(0f, states.Agent!.Speed);
        states.RemoveMovementBlocker(rise);
        Assert.Equal(0f, states.Agent.Speed);
        states.RemoveMovementBlocker(door);
        Assert.False(states.IsStopped);
        // Removing the last blocker applies the recorded chase without another SetState, to the
        // agent's speed and to the animator.
        Assert.Equal(4f * ZombieStateManager.ChaseSpeedFactor, states.Agent.Speed, 4);
        Assert.True(zombie.ZombieAnimationController!.Animator!.GetBool(ZombieGraph.Chasing));
    }

    [Fact]
    public void A_zombie_that_slows_with_damage_runs_between_its_least_and_full_speed()
    {
        var zombie = Standing(ZombieArena.Walker(speed: 6f, zombie: new ScriptableZombie { SlowDownWithDamage = true, MinSpeed = 2 }));
        zombie.HealthController!.HurtThis(-50, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        // After 50 damage the run speed is 4, halfway between the least speed of 2 and the full
        // speed of 6. The agent moves at 0.85 of that, 3.4, so its factor applies to the slowed
        // speed.
        Assert.Equal(4, zombie.ZombieStateManager!.RunSpeed, 4);
        Assert.Equal(3.4f, zombie.ZombieStateManager.Agent!.Speed, 4);
    }

    [Fact]
    public void The_level_speed_multiplier_scales_full_and_least_speed_but_not_the_current_one()
    {
        var states = Standing(ZombieArena.Walker(zombie: new ScriptableZombie { MinSpeed = 2 })).ZombieStateManager!;
        var before = states.RunSpeed;
        // The least speed goes from 2 to 3 and the full speed grows by the same factor, while
        // RunSpeed must stay exactly as it was.
        states.MultiplySpeedValue(1.5);
        Assert.Equal(before * 1.5, states.BaseRunSpeed, 6);
        Assert.Equal(3, states.MinSpeed, 6);
        Assert.Equal(before, states.RunSpeed);
    }
}
