/*
 * Runs rigid bodies, colliders and joints through small scenes and checks where things end up,
 * which contacts are reported and what queries hit. Each test builds its scene with helpers from
 * the base class (Ground, Ball, Box, Capsule), advances it with Step and then reads the bodies,
 * their transforms or a raycast. Contacts are gathered by HitRecorder, which must be on the object
 * before the steps that matter. Resting positions are checked as ranges because the solver settles
 * near the ideal height, while the repeatability test demands equal floats.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

using Physics = Marrowgate.Engine.Physics.Physics;

public class BodyTests : PhysicsTest
{
    /// <summary>
    /// Keeps the callbacks in the order they arrive. A collision without contact points is stored
    /// with a zero normal, so it cannot satisfy the tests that look for an upward one.
    /// </summary>
    sealed class HitRecorder : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public readonly List<(string Kind, Collider Other, Vector3 Normal)> Seen = new();
        public void OnCollisionEnter(Collision c) => Seen.Add(("enter", c.Collider, c.ContactCount > 0 ? c.GetContact(0).Normal : default));
        public void OnCollisionStay(Collision c) => Seen.Add(("stay", c.Collider, c.ContactCount > 0 ? c.GetContact(0).Normal : default));
        public void OnCollisionExit(Collision c) => Seen.Add(("exit", c.Collider, default));
    }

    [Fact]
    public void FallingBallRestsOnGroundAndReportsAnUpwardContact()
    {
        var ground = Ground();
        var ball = Ball(new Vector3(0, 3, 0));
        var rec = ball.AddComponent<HitRecorder>();
        Step(120);

        // The ball's radius is 0.5, so its centre should rest about 0.5 above the ground's
        // surface; the range leaves room for slight sinking or hovering.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Equal(ball.Position, ball.Transform.Position);
        var enter = Assert.Single(rec.Seen, s => s.Kind == "enter");
        Assert.Same(ground, enter.Other);
        // The normal is seen from the ball that receives the callback: it points away from the
        // ground, towards the ball.
        Assert.True(enter.Normal.Y > 0.9f, $"normal {enter.Normal}");
        Assert.Contains(rec.Seen, s => s.Kind == "stay" && s.Normal.Y > 0.9f);
    }

    [Fact]
    public void LeavingContactReportsExitOnce()
    {
        Ground();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var rec = ball.AddComponent<HitRecorder>();
        // The ball starts at resting height, and these steps let the contact begin; without one
        // there would be no exit to report.
        Step(10);
        ball.Transform.Position = new Vector3(0, 10, 0);
        Step(3);
        Assert.Single(rec.Seen, s => s.Kind == "exit");
    }

    [Fact]
    public void TransformMovesTeleportTheBody()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        ball.UseGravity = false;
        Step(2);
        ball.Transform.Position = new Vector3(10, 5, 0);
        // One step carries the new transform position into the body. With gravity off the height
        // stays 5, so the ray from y = 10 meets the ball on its way down.
        Step(1);
        Assert.Equal(10f, ball.Position.X, 3);
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ball, hit.Rigidbody);
    }

    [Fact]
    public void KinematicBodyPushesDynamicOne()
    {
        Ground();
        var pusherGo = new GameObject("pusher");
        pusherGo.Transform.Position = new Vector3(-2, 0.5f, 0);
        var pusher = pusherGo.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        pusherGo.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 3);
        var crate = Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "crate").AddComponent<Rigidbody>();

        // The target is added up here rather than read back from the pusher, so the last checks
        // also show that the body kept pace: −2 + 100 × 0.04 = 2.
        var target = pusher.Position;
        for (var i = 0; i < 100; i++)
        {
            target += new Vector3(0.04f, 0, 0);
            // A lambda captures the variable, not its value. A copy made inside the loop ties each
            // call to its own pass's target, whenever it runs.
            var t = target;
            Host.Invoke(() => pusher.MovePosition(t));
            Step(1, 0.02f);
        }

        Assert.Equal(target.X, pusher.Position.X, 2);
        Assert.Equal(target.X, pusher.Transform.Position.X, 2);
        // Both boxes are 1 wide, so touching centres are 1 apart. The 0.9 allows a little overlap
        // but fails if the pusher passes into the crate.
        Assert.True(crate.Position.X > target.X + 0.9f, $"crate at {crate.Position.X}, pusher at {target.X}");
    }

    [Fact]
    public void UprightCapsuleDoesNotTipWhenShoved()
    {
        Ground();
        var capsule = Capsule(new Vector3(0, 0.9f, 0));
        capsule.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var post = Box(new Vector3(0.6f, 1.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        Step(10);
        // Pushing along +Z at 0.8 above the centre gives a turning impulse of 0.8 × 30 = 24 about
        // X, one of the two frozen axes.
        capsule.AddForceAtPosition(new Vector3(0, 0, 30), capsule.Position + new Vector3(0, 0.8f, 0), ForceMode.Impulse);
        // The X and Z parts must be swallowed by the constraints; the Y part is free, and spinning
        // about Y leaves the up vector alone.
        capsule.AddTorque(new Vector3(50, 5, 50), ForceMode.VelocityChange);
        Step(60);

        var up = Vector3.Transform(Vector3.UnitY, capsule.Transform.Rotation);
        // An up.Y of 0.999 is a tilt of about 2.6 degrees.
        Assert.True(up.Y > 0.999f, $"up {up}");
        Assert.NotNull(post);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false, false)]
    [InlineData(CollisionDetectionMode.Continuous, true, false)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true, false)]
    [InlineData(CollisionDetectionMode.Discrete, false, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true, true)]
    public void AFastBallStopsAtAThinWallOnlyWhenSwept(CollisionDetectionMode mode, bool stopped, bool thrownInFlight)
    {
        // A 10 cm ball at 60 m/s moves a metre a step: from one step's pose to the next it jumps the 5 cm wall.
        var wall = Box(new Vector3(1.5f, 0, 0), new Vector3(0.05f, 4f, 4f), name: "wall");
        // Thrown in flight: drifting slowly a step's flight short of the wall, the ball is given its speed in a few
        // pieces just before a step.
        var ball = Ball(thrownInFlight ? new Vector3(0.9f, 0, 0) : Vector3.Zero, radius: 0.1f);
        ball.UseGravity = false;
        ball.CollisionDetection = mode;
        if (thrownInFlight)
        {
            ball.Velocity = new Vector3(0.1f, 0, 0);
            // Three steps at 0.1 m/s bring the centre to 0.905, still clear of the wall. The three
            // pushes then add up to 60.1 m/s, enough to land beyond it in a single step.
            Step(3);
            for (var i = 0; i < 3; i++) ball.AddForce(new Vector3(20f, 0, 0), ForceMode.VelocityChange);
        }
        else ball.Velocity = new Vector3(60f, 0, 0);
        Step(10);
        // The side of the wall's centre decides the result, so a swept ball may rest against the
        // wall or bounce back and still count as stopped.
        Assert.Equal(stopped, ball.Position.X < wall.Transform.Position.X);
    }

    [Fact]
    public void ForceModesScaleByMassAsDocumented()
    {
        var heavy = Ball(new Vector3(0, 0, 0));
        heavy.UseGravity = false;
        heavy.Mass = 4f;
        // The velocity is read without stepping in between, so these modes must act at once.
        // Impulse divides by mass, 8 / 4 = 2; VelocityChange ignores it, 2 + 1 = 3; Acceleration
        // ignores it too but is multiplied by the fixed step.
        heavy.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, heavy.Velocity.X, 4);
        heavy.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, heavy.Velocity.X, 4);
        heavy.AddForce(new Vector3(0, 50, 0), ForceMode.Acceleration);
        Assert.Equal(50f * Host.Clock.FixedDeltaTime, heavy.Velocity.Y, 4);
    }

    [Fact]
    public void SameSceneRunsGiveTheSameResult()
    {
        // Builds a whole host of its own for each call, so the two runs share no scene, and
        // returns the positions in creation order for an element by element comparison.
        static Vector3[] Run()
        {
            using var host = new Marrowgate.Engine.Loop.GameHost();
            var result = new List<Rigidbody>();
            host.Invoke(() =>
            {
                var g = new GameObject("g");
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
                for (var i = 0; i < 20; i++)
                {
                    var go = new GameObject("b");
                    // Boxes 0.5 wide are offset by only 0.3 and 0.25, so they land on one another
                    // and tumble, while the 0.6 rise keeps neighbours in the sequence apart at the
                    // start. The pile gives many contacts whose order could change the outcome.
                    go.Transform.Position = new Vector3(i % 4 * 0.3f, 1 + i * 0.6f, i % 3 * 0.25f);
                    result.Add(go.AddComponent<Rigidbody>());
                    go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
                }
            });
            host.Run(150);
            return result.Select(r => r.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void BadInputToBodiesIsRefusedAndLogged()
    {
        var ball = Ball(new Vector3(0, 1, 0));
        ball.UseGravity = false;
        // Five bad values follow, and each must leave the old state in place and log one error,
        // which gives the count of 5 below. Gravity is off, so any drift from (0, 1, 0) would come
        // from a value that got through.
        ball.Velocity = new Vector3(float.NaN, 0, 0);
        ball.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        ball.MovePosition(new Vector3(0, float.NaN, 0));
        ball.Position = new Vector3(float.NegativeInfinity, 0, 0);
        ball.GetComponent<SphereCollider>()!.Radius = -1f;
        Step(5);

        Assert.Equal(new Vector3(0, 1, 0), ball.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(0.5f, ball.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(5, Errors.Count());
    }

    [Fact]
    public void FixedJointKeepsTwoBodiesTogether()
    {
        Ground();
        var a = Ball(new Vector3(0, 3, 0), 0.3f);
        var b = Ball(new Vector3(1, 3, 0), 0.3f);
        var joint = a.AddComponent<FixedJoint>();
        joint.ConnectedBody = b;
        // Only b is pushed. The balls have radius 0.3 and start 1 apart, so they do not touch, and
        // without the joint b would fly off alone at 5 m/s.
        b.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        Step(120);
        Assert.True(joint.IsConnected);
        Assert.Equal(1f, Vector3.Distance(a.Position, b.Position), 1);
    }

    [Fact]
    public void ChildCollidersMoveTurnAndScaleWithTheirBody()
    {
        var root = new GameObject("body");
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var part = new GameObject("part", root.Transform);
        part.Transform.LocalPosition = new Vector3(2, 0, 0);
        part.AddComponent<BoxCollider>().Size = Vector3.One;
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // Shoots along −X and returns the X of the surface hit, or NaN for a miss. No step is
        // taken in this test, so queries must already see transform changes made just before them.
        float HitX(Vector3 from) => Physics.Raycast(from, -Vector3.UnitX, out var hit, 50f) ? hit.Point.X : float.NaN;
        // The box's centre is at 2 and its half width is 0.5, so its +X face is at 2.5.
        Assert.Equal(2.5f, HitX(new Vector3(10, 0, 0)), 3);

        // A quarter turn about Y takes local +X to −Z. The box now sits round z = −2, so the ray
        // along the X axis misses and one from z = −10 meets its face at −2.5.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(float.IsNaN(HitX(new Vector3(10, 0, 0))));
        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var turned, 50f));
        Assert.Equal(-2.5f, turned.Point.Z, 3);

        root.Transform.Rotation = Quaternion.Identity;
        // Scale acts on both offset and size: the centre goes to 4 and the half width to 1, giving
        // 5. With the local offset cut to 1 below, the face is at 2 + 1 = 3.
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(5f, HitX(new Vector3(10, 0, 0)), 3);
        part.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(3f, HitX(new Vector3(10, 0, 0)), 3);
    }

    [Fact]
    public void BodyThatDetectsNoCollisionsFallsThroughTheGround()
    {
        Ground();
        var ball = Ball(new Vector3(0, 1, 0));
        ball.DetectCollisions = false;
        Step(60);
        Assert.True(ball.Position.Y < -1f);
        ball.DetectCollisions = true;
        // The ball is deep below the ground by now. It is put back above it and its fall speed
        // cleared, so that the second drop starts from rest.
        ball.Position = new Vector3(0, 1, 0);
        ball.Velocity = Vector3.Zero;
        Step(90);
        Assert.InRange(ball.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void SleepingBodyFallsWhenItsFloorIsRemoved()
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), 3, "platform");
        var crate = Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "crate").AddComponent<Rigidbody>();
        Step(300);
        // The crate must be asleep at this point, or its later fall would not show that removing
        // the floor wakes it.
        Assert.True(crate.IsSleeping);
        floor.GameObject.Destroy();
        Step(60);
        Assert.True(crate.Position.Y < -1f, $"crate at {crate.Position}");
    }

    /// <summary>
    /// Pairs a change, matched by its text in the test's switch, with the body expected to own the
    /// collider afterwards; null means none. "none" matches no case and so leaves the scene alone.
    /// </summary>
    public static TheoryData<string, string?> OwnerChanges => new()
    {
        { "none", "own" },
        { "a second body added", "own" },
        { "the first of two bodies destroyed", "second" },
        { "its body switched off", null },
        { "put under a body with its own off", "carrier" },
        { "taken from under a body", null },
    };

    /// <summary>
    /// After its object moves, a collider moves with the nearest live body at or above it, the first on an object
    /// with several, or stands as fixed geometry without one.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnerChanges))]
    public void AMovedColliderBelongsToTheNearestBodyAtOrAboveIt(string change, string? owner)
    {
        var carrier = new GameObject("carrier").AddComponent<Rigidbody>();
        carrier.IsKinematic = true;
        var obj = new GameObject("thing");
        var own = obj.AddComponent<Rigidbody>();
        own.IsKinematic = true;
        var box = obj.AddComponent<BoxCollider>();
        // Rows that add no second body keep this as an alias of the first.
        var second = own;
        Step(1);
        switch (change)
        {
            case "a second body added":
            case "the first of two bodies destroyed":
                second = obj.AddComponent<Rigidbody>();
                second.IsKinematic = true;
                Step(1);
                if (change.StartsWith("the first")) own.Destroy();
                break;
            case "its body switched off": own.Enabled = false; break;
            case "put under a body with its own off":
                own.Enabled = false;
                // The steps between changes let the simulation take in one before the next is
                // made, so the collider really changes hands rather than seeing just the final
                // arrangement.
                Step(1);
                obj.Transform.SetParent(carrier.Transform);
                break;
            case "taken from under a body":
                obj.Transform.SetParent(carrier.Transform);
                own.Destroy();
                Step(1);
                // Confirms that the carrier had taken the collider over, so the null expected at
                // the end comes from leaving it.
                Assert.Same(carrier, box.AttachedRigidbody);
                obj.Transform.SetParent(null);
                break;
        }
        Step(1);
        obj.Transform.Position += new Vector3(0.5f, 0, 0);
        Step(1);

        var expected = owner switch { "own" => own, "second" => second, "carrier" => carrier, _ => null };
        Assert.Same(expected, box.AttachedRigidbody);
        // The owner alone could be right while the shape stayed behind, so a ray down through the
        // object's new place must find this same box.
        Assert.True(Physics.Raycast(obj.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.Collider);
    }
}
