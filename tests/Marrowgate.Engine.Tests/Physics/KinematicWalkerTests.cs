using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

using Physics = Marrowgate.Engine.Physics.Physics;

/// <summary>
/// Kinematic bodies that game code walks by their transforms (a crowd's) are placed in the broad phase lazily; what
/// they meet and what finds them must not notice.
/// </summary>
public class KinematicWalkerTests : PhysicsTest
{
    static Rigidbody Walker(Vector3 at)
    {
        var go = new GameObject("walker");
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.8f, 0.8f);
        return rb;
    }

    [Fact]
    public void RaysFindAWalkerAtItsEdgeAfterEveryStepAndAfterAJump()
    {
        var walker = Walker(new Vector3(0, 0.9f, 0));
        for (var i = 1; i <= 120; i++)
        {
            // Steps of a walk, a run and a stumble back, each followed by rays at its leading and trailing edges.
            var step = i % 40 == 0 ? -0.3f : i < 60 ? 0.05f : 0.12f;
            walker.Transform.Position += new Vector3(step, 0, 0);
            var x = walker.Transform.Position.X;
            Assert.True(Physics.Raycast(new Vector3(x + 0.39f, 5, 0), -Vector3.UnitY, out var lead, 10f), $"step {i}: leading edge at {x + 0.4f}");
            Assert.True(Physics.Raycast(new Vector3(x - 0.39f, 5, 0), -Vector3.UnitY, out var trail, 10f), $"step {i}: trailing edge at {x - 0.4f}");
            Assert.Same(walker, lead.Rigidbody);
            Assert.Same(walker, trail.Rigidbody);
            if (i % 3 == 0) Step(1, 0.02f);
        }
        walker.Transform.Position = new Vector3(-40, 0.9f, 25);
        Assert.True(Physics.Raycast(new Vector3(-40, 5, 25), -Vector3.UnitY, out var landed, 10f));
        Assert.Same(walker, landed.Rigidbody);
        Assert.False(Physics.Raycast(new Vector3(walker.Position.X + 40, 5, -25), -Vector3.UnitY, out _, 10f));
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    public void AWalkerStillShovesADynamicBodyItWalksInto(CollisionDetectionMode mode)
    {
        Ground();
        var walker = Walker(new Vector3(-2, 0.9f, 0));
        var ball = Ball(new Vector3(0, 0.5f, 0));
        // A continuous body's sweeps leave kinematic bodies out: the step's contacts alone must still part them.
        ball.CollisionDetection = mode;
        Step(10);
        for (var i = 0; i < 60; i++)
        {
            walker.Transform.Position += new Vector3(0.05f, 0, 0);
            Step(1, 0.02f);
        }
        Assert.True(ball.Position.X > walker.Position.X + 0.6f, $"ball at {ball.Position.X}, walker at {walker.Position.X}");
    }

    [Fact]
    public void BodiesThatStopBeingKinematicMeetWhatTheyAlreadyTouch()
    {
        Ground();
        // Resting exactly on the ground and touching each other while neither can be pushed: no pair is kept for them.
        var a = Walker(new Vector3(0, 0.9f, 0));
        var b = Walker(new Vector3(0.7f, 0.9f, 0));
        Step(5);
        // A step of a walk, after which the broad phase holds them with a margin.
        a.Transform.Position += new Vector3(0.15f, 0, 0);
        b.Transform.Position += new Vector3(0.15f, 0, 0);
        Step(2);
        a.IsKinematic = false;
        b.IsKinematic = false;
        var lowest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            Step(1);
            lowest = MathF.Min(lowest, MathF.Min(a.Position.Y, b.Position.Y));
        }
        Assert.True(lowest > 0.86f, $"sank into the ground to {lowest}");
        Assert.True(b.Position.X - a.Position.X > 0.78f, $"still overlapping: {a.Position.X} and {b.Position.X}");
    }
}
