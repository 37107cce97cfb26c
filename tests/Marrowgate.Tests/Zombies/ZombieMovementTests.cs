/*
 * Runs zombies in a simulated arena and checks when they start a chase, give it up, go home or
 * walk a patrol. Each test places the obstacles, survivors and zombies it needs and steps a few
 * frames, then forces a state or moves the survivor and waits, within a time limit, for the state
 * it expects. xunit makes a new instance for each test, so no test sees another's arena, and
 * Dispose ends it. Classes in the same collection do not run in parallel with each other.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Zombies;
using State = Marrowgate.Player.EnemyState;

namespace Marrowgate.Tests.Zombies;

[Collection("Game")]
public sealed class ZombieMovementTests : IDisposable
{
    readonly ZombieArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_zombie_that_cannot_reach_the_survivor_gives_up_after_five_seconds_and_goes_home_facing_its_way()
    {
        // The pen is centred on the survivor, which leaves the chase without a route; with an open
        // route the zombie would go on chasing.
        arena.Pen(new Vector3(8f, 0f, 0f), 2f);
        var survivor = arena.Survivor(new Vector3(8f, 0f, 0f));
        var zombie = arena.Zombie(ZombieArena.Walker(), new Vector3(-6f, 0f, 0f), yaw: 90f);
        var states = zombie.ZombieStateManager!;
        arena.Step(3);
        // Taken after the zombie has settled and before the chase turns it, as this is the
        // direction it must face again at home.
        var facing = zombie.Transform.Forward;

        states.SetState(State.Chasing);
        var started = arena.Time;
        // The limit of 8 seconds lies beyond the accepted range, so a zombie that gives up at 6
        // seconds fails on the measured time below.
        Assert.True(arena.Until(() => states.State == State.ReturnToIdle, 8f));
        Assert.InRange(arena.Time - started, 5f, 5.5f);

        Assert.True(arena.Until(() => states.State == State.Idle, 10f));
        Assert.True(Vector3.Distance(zombie.Transform.Position, new Vector3(-6f, 0f, 0f)) <= ZombieStateManager.HomeReachedDistance + 0.01f);
        // For unit vectors a dot product above 0.999 allows a turn of about 2.5 degrees.
        Assert.True(Vector3.Dot(zombie.Transform.Forward, facing) > 0.999f);
        Assert.True(survivor.IsLive());
    }

    [Fact]
    public void A_zombie_that_patrolled_resumes_its_patrol_after_giving_up()
    {
        arena.Pen(new Vector3(10f, 0f, 0f), 2f);
        arena.Survivor(new Vector3(10f, 0f, 0f));
        var zombie = arena.Zombie(ZombieArena.Walker(zombie: new ScriptableZombie { Patrol = [[0f, 3f], [0f, 0f]] }), new Vector3(-6f, 0f, 0f));
        var states = zombie.ZombieStateManager!;
        arena.Step(3);
        // The patrol alone puts the zombie in Pathing, with no call to SetState; the same state
        // must come back at the end instead of Idle.
        Assert.Equal(State.Pathing, states.State);

        states.SetState(State.Chasing);
        Assert.True(arena.Until(() => states.State == State.ReturnToIdle, 8f));
        Assert.True(arena.Until(() => states.State == State.Pathing, 10f));
    }

    [Fact]
    public void A_chase_that_reaches_the_survivor_never_gives_up()
    {
        arena.Survivor(new Vector3(12f, 0f, 12f));
        // The two stand about 34 units apart, so at this speed the zombie is still far away after
        // 7 seconds. It has then chased longer than the 5 seconds after which a blocked chase
        // ends.
        var zombie = arena.Zombie(ZombieArena.Walker(speed: 0.5f), new Vector3(-12f, 0f, -12f));
        arena.Step(3);
        zombie.ZombieStateManager!.SetState(State.Chasing);
        arena.Seconds(7f);
        Assert.Equal(State.Chasing, zombie.ZombieStateManager.State);
    }

    /// <summary>
    /// Seven visits to three points are two full rounds and the first point again, which shows that
    /// the patrol wraps.
    /// </summary>
    [Theory]
    [InlineData(3, 7)]
    [InlineData(1, 1)]
    public void A_patrol_walks_its_points_in_turn_and_a_single_point_once(int pointCount, int expectedVisits)
    {
        var square = new[] { new[] { 3f, 0f }, [3f, 3f], [0f, 3f] };
        var zombie = arena.Zombie(ZombieArena.Walker(zombie: new ScriptableZombie { Patrol = square.Take(pointCount).ToArray() }), new Vector3(0f, 0f, 0f));
        var agent = zombie.ZombieStateManager!.Agent!;
        var heading = new List<Vector3>();
        // Stops at the expected number of visits; the frame limit ends the loop when the zombie
        // gets stuck.
        for (var frame = 0; frame < 60 * 30 && heading.Count < expectedVisits; frame++)
        {
            arena.Step();
            // The points lie at least 3 units apart, so a shift of the destination by up to 0.5 is
            // still the same visit.
            if (agent.HasPath && (heading.Count == 0 || Vector3.Distance(heading[^1], agent.Destination) > 0.5f)) heading.Add(agent.Destination);
        }

        // The list is no longer filled here, but an extra visit in this second would still raise
        // PointsVisited, checked last.
        arena.Seconds(1f);
        Assert.Equal(expectedVisits, heading.Count);
        for (var i = 0; i < heading.Count; i++)
        {
            // Visit 3 of a three-point patrol is index 0 again, the point at x 3, z 0. Height is
            // left out of the comparison.
            var point = square[i % pointCount];
            Assert.True(Vector3.Distance(new Vector3(point[0], 0f, point[1]), heading[i] with { Y = 0f }) < 0.3f, $"visit {i} went to {heading[i]}");
        }
        Assert.Equal(expectedVisits, zombie.ZombieNavigationController!.PointsVisited);
    }

    [Fact]
    public void A_survivor_passing_a_zombie_toward_the_exit_sets_it_hunting()
    {
        arena.Exit = new Vector3(0f, 0f, 15f);
        var survivor = arena.Survivor(new Vector3(0f, 0f, -10f));
        var zombie = arena.Zombie(ZombieArena.Walker(), new Vector3(0f, 0f, 0f));
        // A survivor 10 units away on the side away from the exit must leave the zombie idle, or
        // the change below would prove nothing.
        arena.Seconds(2f);
        Assert.Equal(State.Idle, zombie.ZombieStateManager!.State);

        // The survivor is now about 9.5 units from the exit and the zombie 15, so the survivor has
        // got ahead of it.
        survivor.Transform.Position = new Vector3(3f, 0f, 6f);
        Assert.True(arena.Until(() => zombie.ZombieStateManager.State == State.Chasing, 1.5f));
    }

    [Fact]
    public void A_survivor_walking_into_a_zombies_senses_in_sight_wakes_it_but_not_through_a_wall()
    {
        var seen = arena.Zombie(ZombieArena.Walker(aggro: 4f), new Vector3(-8f, 0f, 0f));
        var hidden = arena.Zombie(ZombieArena.Walker(aggro: 4f), new Vector3(8f, 0f, 0f));
        // Stands at z 1.5, halfway between the hidden zombie and the place where the survivor
        // stops at z 3.
        arena.Wall(new Vector3(8f, 1.5f, 1.5f), new Vector3(4f, 3f, 0.5f));
        var survivor = arena.Survivor(new Vector3(0f, 0f, 20f));
        arena.Step(3);

        // Each stop is 3 units from one zombie, inside its range of 4, and more than 16 from the
        // other, so each stop tests one zombie. Only the wall differs between them.
        survivor.Transform.Position = new Vector3(-8f, 0f, 3f);
        arena.Seconds(0.3f);
        survivor.Transform.Position = new Vector3(8f, 0f, 3f);
        arena.Seconds(0.3f);

        Assert.Equal(State.Chasing, seen.ZombieStateManager!.State);
        Assert.Equal(State.Idle, hidden.ZombieStateManager!.State);
    }
}
