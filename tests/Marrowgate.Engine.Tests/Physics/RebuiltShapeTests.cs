using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

/// <summary>
/// A body's shapes are built again when one of its colliders changes form (a ball whose offset from the body's centre
/// rounds back and forth across the line between a plain and an offset ball, a casing back from its pool). Built again
/// they must be numbered as new shapes would be, since the simulation orders contacts by shape number, and they must
/// not cost a new shape each time.
/// </summary>
[Collection(PhysicsLibraryAlone.Name)]
public class RebuiltShapeTests : PhysicsTest
{
    /// <summary>
    /// A survivor's make: a dynamic body at its feet with its capsule raised to its middle and a ball sensing round it
    /// on a child object, standing on the ground and kept upright.
    /// </summary>
    static (Rigidbody Body, CapsuleCollider Capsule, SphereCollider Ball) Walker()
    {
        var body = Capsule(Vector3.Zero);
        body.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 0.9f, 0);
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var range = new GameObject("range", body.Transform);
        var ball = range.AddComponent<SphereCollider>();
        ball.Radius = 3f;
        ball.IsTrigger = true;
        return (body, body.GetComponent<CapsuleCollider>()!, ball);
    }

    /// <summary>The ball as a weapon's range sets it: scaled to the range, where rounding leaves its centre.</summary>
    static void Place(SphereCollider ball, Vector3 offset, float scale)
    {
        ball.Transform.LocalPosition = offset;
        ball.Transform.LocalScale = new Vector3(scale);
    }

    [Fact]
    public void ShapesBuiltAgainAreTheSameShapesNumberedAfterEverythingMadeBefore()
    {
        Ground();
        var (_, capsule, ball) = Walker();
        Step(2, 0.02f);
        var kept = capsule.Shapes.Concat(ball.Shapes).ToList();

        // Grown, and off the centre by a rounding's worth: the ball is an offset ball now, and the body is built again.
        Place(ball, new Vector3(2e-6f, 0, 0), 1.1f);
        Step(1, 0.02f);
        var offsetBall = ball.Shapes.Single();
        var crate = Box(new Vector3(3, 0.25f, 0), new Vector3(0.5f), name: "crate").AddComponent<Rigidbody>();
        Step(1, 0.02f);
        var crateShape = crate.GetComponent<BoxCollider>()!.Shapes.Single();

        // Back on the centre: the plain ball and the capsule's shapes come back, numbered after the crate's.
        Place(ball, Vector3.Zero, 1.2f);
        Step(1, 0.02f);
        Assert.Equal(kept, capsule.Shapes.Concat(ball.Shapes));
        Assert.All(kept, s => Assert.True(s.ShapeId > crateShape.ShapeId, $"{s} numbered {s.ShapeId}, the crate's {crateShape.ShapeId}"));
        Assert.NotSame(offsetBall, ball.Shapes.Single());

        // And the offset ball comes back the same way, numbered after its own plain ball.
        Place(ball, new Vector3(0, 0, -2e-6f), 1.3f);
        Step(1, 0.02f);
        Assert.Same(offsetBall, ball.Shapes.Single());
        Assert.True(offsetBall.ShapeId > kept.Max(s => s.ShapeId));
    }

    [Fact]
    public void ABallRoundingAcrossItsCentreEveryStepAllocatesNoMoreThanOneStandingStill()
    {
        Ground();
        var (body, _, ball) = Walker();
        var side = 0;
        void Run(bool flip)
        {
            for (var i = 0; i < 60; i++)
            {
                if (flip) Place(ball, new Vector3((side ^= 1) * 2e-6f, 0, 0), 1f + 0.01f * (i % 7));
                // Turning, as a survivor does toward its targets: the body's rounding turns its raised capsule a little each build.
                body.AngularVelocity = new Vector3(0, 6f, 0);
                Step(1, 0.02f);
            }
        }
        long Allocated(bool flip)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Run(flip);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Warm-up in both ways, so what the simulation grows once (its lists, its pools) is grown, whatever boxes its
        // random margins make overlap on the way.
        for (var round = 0; round < 4; round++)
        {
            Run(true);
            Run(false);
        }
        var still = Allocated(false);
        var flipping = Allocated(true);
        Assert.True(flipping <= still, $"{flipping} bytes over 60 rebuilds, {still} standing still");
        Assert.True(body.Position.Y > -0.05f, $"walker at {body.Position}");
    }
}
