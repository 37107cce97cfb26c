/*
 * Tests path search, surface sampling and the movement of single agents and crowds on a baked
 * floor. A test lays out colliders, adds a NavMeshSurface that bakes them as it is added, places
 * agents, gives them destinations and steps the host frame by frame. Surface, agents and obstacles
 * meet in the host's navigation state, so the order matters: ground added after the surface does
 * not count until BuildNavMesh runs. Random layouts use fixed seeds to stay repeatable, and limits
 * leave some slack for the grid and for rounding.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Navigation;

public class NavigationTests : HostTest
{
    /// <summary>
    /// The centre and full size are given, so a floor centred at y = -0.5 with height 1 has its top
    /// at y = 0.
    /// </summary>
    static BoxCollider Block(Vector3 center, Vector3 size, int layer = 3)
    {
        var go = new GameObject("block") { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 30 x 30 floor with a wall across x = 0 from z = -6 to 6, and a closed room around (10, 0, 10).</summary>
    static NavMeshSurface Level()
    {
        Block(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Block(new Vector3(0, 1.5f, 0), new Vector3(1, 3, 12), 16);
        Block(new Vector3(10, 1.5f, 7), new Vector3(6, 3, 0.6f));
        Block(new Vector3(10, 1.5f, 13), new Vector3(6, 3, 0.6f));
        Block(new Vector3(7, 1.5f, 10), new Vector3(0.6f, 3, 6));
        Block(new Vector3(13, 1.5f, 10), new Vector3(0.6f, 3, 6));
        // The surface comes last because adding it bakes the colliders present at that moment. A
        // block created after this line would be missing from the grid.
        return new GameObject("surface").AddComponent<NavMeshSurface>();
    }

    static NavMeshAgent Agent(Vector3 at, float speed = 4f, float stopping = 0f)
    {
        var go = new GameObject("agent");
        // The position is set before the agent component is added, so the agent finds its place on
        // the surface at once and can take orders without a frame in between.
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        a.StoppingDistance = stopping;
        a.Acceleration = 12f;
        return a;
    }

    [Fact]
    public void PathGoesAroundTheWall()
    {
        Level();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(new Vector3(-5, 0, 0), path.Corners[0]);
        Assert.Equal(5f, path.Corners[^1].X, 3);
        // The wall ends at z = 6 and an agent keeps about 0.5 away from it, so the route has to
        // turn near 6.5; 6.4 leaves a little slack.
        Assert.Contains(path.Corners, c => MathF.Abs(c.Z) >= 6.4f);
        // The lower limit is two straight legs from (-5, 0) to (0, 6.5) and on to (5, 0): each is
        // about 8.2, together 16.4, less 0.5 for slack.
        Assert.InRange(path.Length, 2 * MathF.Sqrt(25 + 6.5f * 6.5f) - 0.5f, 20f);
        // No leg of the route crosses the wall.
        for (var i = 1; i < path.Corners.Count; i++)
        {
            var a = path.Corners[i - 1];
            var b = path.Corners[i];
            // Legs that stay on one side of x = 0 cannot cross the wall's middle line. Skipping
            // them also keeps the division below from having a zero divisor.
            if (MathF.Sign(a.X) == MathF.Sign(b.X)) continue;
            // The fraction of the leg at which x is 0: from x = -1 to x = 3 it is -1 / -4 = 0.25,
            // and z is then taken a quarter of the way along.
            var t = a.X / (a.X - b.X);
            Assert.True(MathF.Abs(a.Z + (b.Z - a.Z) * t) > 6.4f, $"leg {a} -> {b} crosses the wall");
        }
    }

    [Fact]
    public void ClosedRoomGivesAPartialPathEndingOutside()
    {
        Level();
        var path = new NavMeshPath();
        // A search that cannot get to its target still returns true and leads as near as it can,
        // so callers have to read Status to tell the difference.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -10), new Vector3(10, 0, 10), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.Corners[^1];
        Assert.False(end.X is > 7 and < 13 && end.Z is > 7 and < 13, $"end {end}");
        // The nearest ground outside is about 3.8 from the room's centre: 3 to the middle of a
        // wall, 0.3 for half its thickness and 0.5 for the agent. The limit of 5 allows for the
        // grid.
        Assert.True(Vector3.Distance(end, new Vector3(10, 0, 10)) < 5f);

        // Inside the room a path stays complete.
        Assert.True(NavMesh.CalculatePath(new Vector3(9, 0, 9), new Vector3(11, 0, 11), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
    }

    [Theory]
    [InlineData(0f, 3f, 0f, false)]     // standing on top of the wall across the floor
    [InlineData(10f, 3f, 7f, false)]    // on a room wall
    [InlineData(0.9f, 0f, 0f, true)]    // pressed against the wall on the floor: as near as an agent may come
    [InlineData(5f, 1f, 0f, true)]      // a little above the floor, as in a jump
    public void APathEndingShortOfItsTargetIsPartial(float x, float y, float z, bool complete)
    {
        Level();
        var path = new NavMeshPath();
        // The search succeeds in all four rows, and the gap left at the end decides the status. At
        // x = 0.9 the agent can come to about x = 1, which still counts as arriving, while a
        // target 3 above the floor does not.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(x, y, z), NavMesh.AllAreas, path));
        Assert.Equal(complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.Status);
    }

    public static TheoryData<Vector3, Vector3, bool> Reaches => new()
    {
        { new Vector3(-5, 0, 0), new Vector3(5, 0, 0), true },      // round the wall
        { new Vector3(-5, 0, 0), new Vector3(-3, 0, 2), true },     // in the open
        { new Vector3(-5, 0, 0), new Vector3(10, 0, 10), false },   // into the closed room
        { new Vector3(9, 0, 9), new Vector3(11, 0, 11), true },     // within the room
        { new Vector3(-5, 0, 0), new Vector3(0, 3, 0), false },     // on top of the wall
        { new Vector3(-5, 0, 0), new Vector3(5, 1, 0), true },      // a little above the floor
        { new Vector3(-5, 0, 0), new Vector3(60, 0, 0), false },    // off the level
        { new Vector3(100, 0, 100), new Vector3(0, 0, -10), false }, // from off the level
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void CanReachTellsWhetherThePlannedPathWouldBeComplete(Vector3 from, Vector3 to, bool complete)
    {
        Level();
        var agent = Agent(from);
        var path = new NavMeshPath();
        // The return value is asked first because a start off the level gives no path at all.
        // CanReach has to agree with this full plan in every row.
        Assert.Equal(complete, agent.CalculatePath(to, path) && path.Status == NavMeshPathStatus.PathComplete);
        Assert.Equal(complete, agent.CanReach(to));
    }

    [Fact]
    public void StartOffTheSurfaceHasNoPath()
    {
        Level();
        var path = new NavMeshPath();
        // A start with no surface near it makes the search return false and leaves the path
        // without corners, so reading its last corner would throw.
        Assert.False(NavMesh.CalculatePath(new Vector3(100, 0, 100), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Empty(path.Corners);
    }

    public static TheoryData<Vector3, float, bool> Samples => new()
    {
        { new Vector3(-5, 1, 3), 2f, true },        // above the floor: found below
        { new Vector3(0, 0, 0), 1.5f, true },       // inside the wall: found beside it
        { new Vector3(0, 0, 0), 0.5f, false },      // too far from any walkable point
        { new Vector3(50, 0, 50), 3f, false },      // off the level
        { new Vector3(10, 4, 7), 1f, false },       // on top of a room wall (too narrow to stand)
        { new Vector3(60, 0, 0), float.PositiveInfinity, true }, // any distance: the nearest edge of the floor
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePositionFindsTheNearestWalkablePoint(Vector3 source, float maxDistance, bool found)
    {
        Level();
        Assert.Equal(found, NavMesh.SamplePosition(source, out var hit, maxDistance, NavMesh.AllAreas));
        // Rows that expect no hit end here, since the position and distance below mean something
        // only for a hit.
        if (!found) return;
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.True(hit.Distance <= maxDistance);
        // Half the wall's width plus the agent's 0.5 gives x = 1, and 0.99 allows for rounding.
        // Beyond the wall's ends the same margin gives z = 6.5.
        Assert.True(MathF.Abs(hit.Position.X) >= 0.99f || MathF.Abs(hit.Position.Z) >= 6.5f, $"hit {hit.Position} is within the agent radius of the wall");
        // The floor ends at 15, and the same margin of 0.5 is kept from its edge.
        Assert.True(MathF.Abs(hit.Position.X) <= 14.5f && MathF.Abs(hit.Position.Z) <= 14.5f, $"hit {hit.Position} is off the floor");
    }

    public static TheoryData<float> StoppingDistances => new() { 0f, 1f, 2.5f };

    [Theory]
    [MemberData(nameof(StoppingDistances))]
    public void AgentReachesItsDestinationAndStopsWithinTheStoppingDistance(float stopping)
    {
        Level();
        var agent = Agent(new Vector3(-6, 0, -2), stopping: stopping);
        var target = new Vector3(6, 0, 2);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        var fastest = 0f;
        // 600 frames are 10 seconds. The way round the wall is about 18 long and takes some 4.5
        // seconds at speed 4, so the agent has long settled when it is measured.
        for (var i = 0; i < 600; i++)
        {
            Step();
            fastest = MathF.Max(fastest, agent.Velocity.Length());
        }

        var distance = Vector3.Distance(agent.Transform.Position, target);
        Assert.True(distance <= stopping + 0.05f, $"stopped {distance} from the target");
        // Guards against walking on past the stopping distance: with 2.5 the agent has to stay at
        // least 2.2 away. For 0 the limit is negative and has no effect.
        Assert.True(distance >= stopping - 0.3f, $"went on to {distance} from the target");
        Assert.True(agent.RemainingDistance <= stopping + 0.05f);
        Assert.True(agent.Velocity.Length() < 0.01f);
        // The agent has to come up to nearly its speed of 4 on the way but may not exceed it by
        // more than rounding.
        Assert.InRange(fastest, 3.5f, 4.01f);
        Assert.True(agent.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void CrowdReachesOneTargetWithoutStackingIntoAPoint()
    {
        Level();
        var rng = new Random(3);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 50; i++)
            agents.Add(Agent(new Vector3(-12 + rng.NextSingle() * 6, 0, -12 + rng.NextSingle() * 6), speed: 3f + rng.NextSingle(), stopping: 0.3f));
        var target = new Vector3(-4, 0, -8);
        // The agents share one exact target, so they can arrive near it only by making room for
        // one another.
        foreach (var a in agents) Assert.True(a.SetDestination(target));
        Step(900);

        var points = agents.Select(a => a.Transform.Position).ToArray();
        Assert.All(points, p => Assert.True(Vector3.Distance(p, target) < 6f, $"agent at {p} did not arrive"));
        var closest = float.MaxValue;
        for (var i = 0; i < points.Length; i++)
        for (var j = i + 1; j < points.Length; j++)
            closest = MathF.Min(closest, Vector3.Distance(points[i], points[j]));
        // Agents in the open keep about 1 apart, twice their radius. In a press they may be
        // squeezed closer, but not below 0.7.
        Assert.True(closest > 0.7f, $"two agents are {closest} apart");
    }

    [Fact]
    public void ACrowdPressingOnOnePointStandsInAPileWithoutJumping()
    {
        Block(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        new GameObject("surface").AddComponent<NavMeshSurface>();
        var rng = new Random(5);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 300; i++)
        {
            var angle = rng.NextSingle() * MathF.Tau;
            // The cosine and sine give a direction of length 1, so the factor is the distance from
            // the centre: the agents start in a ring between 12 and 26, well inside the floor's
            // edge at 30.
            var at = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (12f + rng.NextSingle() * 14f);
            var agent = Agent(at, speed: 3.5f, stopping: 1f);
            agent.Acceleration = 20f;
            agents.Add(agent);
        }
        foreach (var a in agents) Assert.True(a.SetDestination(Vector3.Zero));
        // 15 seconds let the crowd walk in and pack together, so that the frames measured next
        // show the standing pile and not the approach.
        Step(900);

        // Packed round the point, the agents behind keep walking into the ones ahead: a push back stops them as a
        // bump would, so nobody is thrown further in a frame than it walks.
        var was = agents.Select(a => a.Transform.Position).ToArray();
        var farthest = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            Step();
            for (var i = 0; i < agents.Count; i++)
            {
                var now = agents[i].Transform.Position;
                farthest = MathF.Max(farthest, Vector3.Distance(now, was[i]));
                // The comparison moves on with each frame, so the value kept is the largest single
                // step and not the drift over 120 frames.
                was[i] = now;
            }
        }
        // At speed 3.5 an agent walks about 0.058 in a frame. Half as much again, 0.0875, is the
        // most it may move, pushes included.
        Assert.True(farthest < 3.5f * Frame * 1.5f, $"an agent moved {farthest} m in one frame");
        Assert.All(was, p => Assert.True(p.Length() < 14f, $"agent at {p} is not in the pile"));
    }

    /// <summary>Where stacks of agents stand: close together the crowd covers few cells, far apart it is spread wide.</summary>
    public static TheoryData<Vector3[]> Stacks => new()
    {
        new[] { new Vector3(-8, 0, -8), new Vector3(-6, 0, -8) },
        new[] { new Vector3(-12, 0, -12), new Vector3(12, 0, -12), new Vector3(-12, 0, 12) },
        // In a corner of the closed room, where the nearest walkable point lies on the border of its cell.
        new[] { new Vector3(12, 0, 12), new Vector3(-8, 0, 8) },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void AgentsStackedOnOnePointSpreadApart(Vector3[] stacks)
    {
        Level();
        // Four agents share exactly the same point, so the difference of their positions gives no
        // direction in which to push them apart.
        var agents = stacks.SelectMany(at => Enumerable.Range(0, 4).Select(_ => Agent(at))).ToList();
        Step(120);

        for (var i = 0; i < agents.Count; i++)
        for (var j = i + 1; j < agents.Count; j++)
        {
            // Pairs from different stacks are compared too, so spreading one stack must not press
            // its agents into another.
            var d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
            Assert.True(d > 0.9f, $"agents {i} and {j} are {d} apart");
        }
    }

    [Fact]
    public void RebakingOpensNewGround()
    {
        // This floor covers x from -10 to 0 and the one added later x from 0 to 10, so the
        // destination at x = 5 lies off the ground at first.
        Block(new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 10));
        var surface = new GameObject("surface").AddComponent<NavMeshSurface>();
        var agent = Agent(new Vector3(-5, 0, 0));
        Assert.True(agent.IsOnNavMesh);
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);

        Block(new Vector3(5, -0.5f, 0), new Vector3(10, 1, 10));
        surface.BuildNavMesh();
        // The destination is not given again: the agent plans anew by itself in the frame after
        // the bake.
        Step();
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Step(400);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.1f);
    }

    [Fact]
    public void WarpPlacesOnTheSurfaceAndRefusesPointsFarOff()
    {
        Level();
        var agent = Agent(new Vector3(-5, 0, 0));
        Assert.True(agent.Warp(new Vector3(5, 0.3f, 5)));
        // The point was given 0.3 above the floor, and the agent is set down on the surface at y =
        // 0.
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // A refused warp takes the agent off the surface, so the order that follows fails and is
        // logged as an error.
        Assert.False(agent.Warp(new Vector3(80, 0, 80)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.NotEmpty(Host.Logs.Errors);
    }

    [Fact]
    public void StoppedAgentHoldsItsPlaceAndKeepsItsPath()
    {
        Level();
        var agent = Agent(new Vector3(-6, 0, -9));
        agent.SetDestination(new Vector3(6, 0, -9));
        Step(30);
        agent.IsStopped = true;
        var at = agent.Transform.Position;
        Step(30);
        // The positions are compared exactly, so a stopped agent may not roll on while it slows
        // down.
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);
        // Clearing the flag is enough to go on along the kept path, without another
        // SetDestination.
        agent.IsStopped = false;
        Step(300);
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    [Fact]
    public void ObstacleClosesAGapUntilItIsRemoved()
    {
        Level();
        var go = new GameObject("gap");
        go.Transform.Position = new Vector3(0, 1, -10.5f);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        // The obstacle fills z from -15 to -6, which is the gap between the floor's edge and the
        // wall's lower end, so the other end is the one way left.
        obstacle.Size = new Vector3(1, 2, 9);
        var agent = Agent(new Vector3(-5, 0, -3));
        Assert.True(agent.SetDestination(new Vector3(5, 0, -3)));
        Assert.Contains(agent.Path.Corners, c => c.Z > 6.4f);

        go.SetActive(false);
        Step();
        // This is a new point and not a repeat of the last order. With the gap open the lower end
        // is much the shorter way, about 12 against 21.
        Assert.True(agent.SetDestination(new Vector3(5, 0, -3.5f)));
        Assert.Contains(agent.Path.Corners, c => c.Z < -6.4f);
        Assert.DoesNotContain(agent.Path.Corners, c => c.Z > 6.4f);
    }

    /// <summary>The level with a low step (linked) and a high one (not), and optionally an obstacle laid over the floor.</summary>
    public static TheoryData<bool> WithObstacle => new() { false, true };

    [Theory]
    [MemberData(nameof(WithObstacle))]
    public void OpenGroundAnswersStraightWalksAsTheStepByStepWalkDoes(bool obstacle)
    {
        var surface = Level();
        Block(new Vector3(-8, 0.1f, 8), new Vector3(4, 0.2f, 4));
        Block(new Vector3(8, 0.35f, -8), new Vector3(3, 0.7f, 3));
        if (obstacle)
        {
            var go = new GameObject("obstacle");
            go.Transform.Position = new Vector3(-6, 1, -6);
            go.AddComponent<NavMeshObstacle>().Size = new Vector3(2, 2, 2);
        }
        // The grid is read after a frame so that the obstacle has been laid over it.
        Step();
        var grid = surface.Grid!;
        var rng = new Random(17);
        // Points on cell borders too, where rounding decides the cell a point of the walk falls in.
        Vector3 Point() => rng.Next(3) == 0
            ? new Vector3(MathF.Round(rng.NextSingle() * 56 - 28) * 0.5f, 0, MathF.Round(rng.NextSingle() * 56 - 28) * 0.5f)
            : new Vector3(rng.NextSingle() * 28 - 14, 0, rng.NextSingle() * 28 - 14);
        var clear = 0;
        for (var i = 0; i < 20000; i++)
        {
            var a = Point();
            // Half the walks reach at most 2 along each axis. Long random walks often hit
            // something, so the short ones provide clear cases.
            var b = rng.Next(2) == 0 ? Point() : a + new Vector3(rng.NextSingle() * 4 - 2, 0, rng.NextSingle() * 4 - 2);
            // With openBoxes off, the grid walks step by step, and this answer is the measure for
            // the default call below.
            var stepped = grid.StraightWalkable(a, b, openBoxes: false);
            Assert.True(stepped == grid.StraightWalkable(a, b), $"{a} -> {b}: the step-by-step walk says {stepped}");
            if (stepped) clear++;
        }
        // Between a tenth and nine tenths of the walks have to be clear, as agreement would say
        // little if nearly all gave the same answer.
        Assert.InRange(clear, 2000, 18000);
    }

    [Fact]
    public void CopiedAgentsPlanAndKeepApartOnTheirOwn()
    {
        Level();
        var template = GameObject.CreateTemplate("zombie");
        template.AddComponent<NavMeshAgent>().Speed = 3f;
        var first = GameObject.Instantiate(template, new Vector3(-8, 0, -8), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        // This one is copied from the live first agent and not from the template, so a copy must
        // not share its source's path or its place in the crowd.
        var second = GameObject.Instantiate(first.GameObject, new Vector3(-8, 0, -8), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        first.SetDestination(new Vector3(-8, 0, -2));
        Step(10);
        Assert.False(second.HasPath);
        Assert.True(first.HasPath);
        // In 10 frames at speed 3 the first agent can walk 0.5 at most, so a gap of 0.9 also needs
        // the two to push each other apart.
        Assert.True(Vector3.Distance(first.Transform.Position, second.Transform.Position) > 0.9f);
    }

    [Fact]
    public void ChaserFollowsAMovingTargetAroundTheWallWithoutCrossingIt()
    {
        Level();
        var chaser = Agent(new Vector3(-4, 0, 0), speed: 3.5f, stopping: 0.5f);
        var target = new Vector3(-2, 0, -9);
        for (var i = 0; i < 600; i++)
        {
            // The target walks from the left of the wall, round its lower end, to the right side.
            if (target.X < 4) target = i < 200 ? target + new Vector3(0.01f, 0, 0) : target + new Vector3(0.03f, 0, 0.02f);
            Assert.True(chaser.SetDestination(target));
            Step();
            var p = chaser.Transform.Position;
            // This is the wall's own box without the agent's margin, tested after every frame, so
            // that cutting through it for a moment is noticed too.
            Assert.False(MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 6f, $"chaser inside the wall at {p} in frame {i}");
        }
        Assert.True(Vector3.Distance(chaser.Transform.Position, target) < 1f, $"chaser at {chaser.Transform.Position}, target at {target}");
    }

    /// <summary>More agents than a frame's path searches, scattered in the corner left of the wall.</summary>
    static List<NavMeshAgent> MoreThanAFramesPlans(Random rng, float speed = 4f)
    {
        var agents = new List<NavMeshAgent>();
        // The count follows the budget, so 18 agents are left over whatever its value. They are
        // created in list order, which is the order the tests expect them to be served in.
        for (var i = 0; i < NavigationSystem.PlansPerFrame + 18; i++)
            agents.Add(Agent(new Vector3(-12 + rng.NextSingle() * 6, 0, -12 + rng.NextSingle() * 6), speed));
        return agents;
    }

    /// <summary>
    /// The agent must have a path, since an empty corner list has no last element.
    /// </summary>
    static bool Ends(NavMeshAgent agent, Vector3 at) => Vector3.Distance(agent.Path.Corners[^1], at) < 0.01f;

    [Fact]
    public void ACrowdReplansInTurnKeepingItsRoutesMeanwhile()
    {
        Level();
        var agents = MoreThanAFramesPlans(new Random(5));
        var near = new Vector3(-4, 0, -8);
        // First paths are planned at once, however many ask.
        Assert.All(agents, a => Assert.True(a.SetDestination(near) && a.HasPath && !a.PathPending));
        // A new frame brings a new budget, so the orders that follow do not depend on what the
        // first paths used up.
        Step();

        var far = new Vector3(5, 0, 0);
        Assert.All(agents, a => Assert.True(a.SetDestination(far)));
        var waiting = agents.Where(a => a.PathPending).ToList();
        // The searches are given out in the order of asking: the first PlansPerFrame agents have
        // their new route already, and exactly the rest wait.
        Assert.Equal(agents.Skip(NavigationSystem.PlansPerFrame), waiting);
        Assert.All(agents.Take(NavigationSystem.PlansPerFrame), a => Assert.True(Ends(a, far)));
        // Those in line keep walking their old route, and a newcomer still gets its first path at once.
        Assert.All(waiting, a => Assert.True(Ends(a, near)));
        var newcomer = Agent(new Vector3(-9, 0, -9));
        Assert.True(newcomer.SetDestination(far) && newcomer.HasPath && !newcomer.PathPending);
        // Disabling an agent in the line takes it out. It must not hold up the others, and it
        // still has its old route at the end.
        waiting[0].Enabled = false;

        // This frame's plans are spent; the next frame plans the line.
        Step();
        Assert.All(waiting.Skip(1), a => Assert.True(a.PathPending && Ends(a, near)));
        Step();
        Assert.All(waiting.Skip(1), a =>
        {
            Assert.False(a.PathPending);
            Assert.Equal(NavMeshPathStatus.PathComplete, a.PathStatus);
            Assert.True(Ends(a, far));
            Assert.Contains(a.Path.Corners, c => c.Z < -6.4f);
        });
        Assert.False(waiting[0].PathPending);
        Assert.True(Ends(waiting[0], near));
    }

    [Fact]
    public void AClosedGapReplansTheCrowdInTurn()
    {
        Level();
        // At speed 0.5 the agents hardly move during the test, so they are still left of the wall
        // when the gap closes and have to change their route.
        var agents = MoreThanAFramesPlans(new Random(9), speed: 0.5f);
        var far = new Vector3(5, 0, -3);
        Assert.All(agents, a => Assert.True(a.SetDestination(far)));
        Step();
        Assert.All(agents, a => Assert.Contains(a.Path.Corners, c => c.Z < -6.4f));

        var gap = new GameObject("gap");
        gap.Transform.Position = new Vector3(0, 1, -10.5f);
        gap.AddComponent<NavMeshObstacle>().Size = new Vector3(1, 2, 9);
        Step();
        // One frame's share of searches goes round the other end; the rest keep their routes until their turn.
        var around = agents.Where(a => a.Path.Corners.Any(c => c.Z > 6.4f)).ToList();
        // Nobody gave a new order: the obstacle alone makes the routes stale, and the agents
        // replan in list order within the same budget.
        Assert.Equal(agents.Take(NavigationSystem.PlansPerFrame), around);
        Assert.All(agents.Skip(NavigationSystem.PlansPerFrame), a => Assert.True(a.PathPending));
        // The 18 left over get their turn within these frames.
        Step(3);
        Assert.All(agents, a =>
        {
            Assert.False(a.PathPending);
            Assert.Contains(a.Path.Corners, c => c.Z > 6.4f);
        });
    }

    /// <summary>What may come between two orders to chase the same point, each of which must be heard again.</summary>
    public static TheoryData<string> Interruptions => new() { "an obstacle over the point", "a path set by hand", "the path dropped", "a warp" };

    /// <summary>
    /// A chaser told the same point frame after frame keeps its route there; whatever changed the path or the ground in
    /// between, the next order for that point is followed as if it were new.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void AChaserToldTheSamePointAgainAfterAChangeFollowsItAnew(string interruption)
    {
        Level();
        var point = new Vector3(-5, 0, -3);
        // The point is about 9.4 away, and at speed 0.5 the chaser covers less than 0.1 in the
        // whole test, so it cannot arrive before the last order.
        var chaser = Agent(new Vector3(-10, 0, 5), speed: 0.5f);
        // Repeating the order sets up the state in which the same point is taken as already
        // planned; the change below has to end that state.
        for (var i = 0; i < 5; i++)
        {
            Assert.True(chaser.SetDestination(point));
            Step();
        }
        Assert.True(Ends(chaser, point));
        switch (interruption)
        {
            case "an obstacle over the point":
                // The crate is 3 wide and centred on the point, so the point itself can no longer
                // be stood on.
                var go = new GameObject("crate");
                go.Transform.Position = point;
                go.AddComponent<NavMeshObstacle>().Size = new Vector3(3, 2, 3);
                break;
            case "a path set by hand":
                var other = new NavMeshPath();
                // The route set by hand leads elsewhere, so a chaser that merely remembered its
                // last ordered point would keep walking the wrong way.
                Assert.True(chaser.CalculatePath(new Vector3(-10, 0, -10), other));
                Assert.True(chaser.SetPath(other));
                break;
            case "the path dropped":
                chaser.ResetPath();
                break;
            case "a warp":
                // The old route starts where the chaser no longer stands, so it is of no use after
                // the warp.
                Assert.True(chaser.Warp(new Vector3(-12, 0, 10)));
                break;
        }
        Step();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(chaser.SetDestination(point));
            Step();
        }
        if (interruption == "an obstacle over the point")
            Assert.False(chaser.PathStatus == NavMeshPathStatus.PathComplete && Ends(chaser, point), "the path still ends on the covered point");
        else
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, chaser.PathStatus);
            Assert.True(Ends(chaser, point), $"the path ends at {chaser.Path.Corners[^1]}");
        }
    }
}
