/*
 * Checks how physics worlds follow scenes and hosts, and how bodies behave across steps. Scene
 * builders passed to Register do their work at LoadNow, so the bodies they assign to outer
 * variables can be used only after that. The tests then step the host and look at positions, rays
 * and the list of worlds. Further tests cover drawing between steps, a ball joint's swing limit,
 * and disposal of a second host.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Scenes;

namespace Marrowgate.Engine.Tests.Physics;

using Physics = Marrowgate.Engine.Physics.Physics;

public class SceneWorldTests : PhysicsTest
{
    [Fact]
    public void EachSceneSimulatesItsOwnWorldAndUnloadingDropsIt()
    {
        Rigidbody? ball = null;
        Host.Scenes.Register("level", _ =>
        {
            Ground();
            ball = Ball(new Vector3(0, 2, 0));
        });
        Host.Scenes.Register("hub", _ => Box(new Vector3(0, 5, 0), Vector3.One, 16, "hub wall"));
        var level = Host.Scenes.LoadNow("level")!;
        Step(90);

        Assert.InRange(ball!.Position.Y, 0.45f, 0.56f);
        Assert.Same(level, PhysicsWorld.For(level).Scene);
        // Mask 8 is the ground's layer alone, so the ray passes the ball resting in its path.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f, 8));
        Assert.Equal("ground", hit.Collider!.Name);

        // Loading without Additive replaces the level, so its ground must vanish from queries and
        // only one world may remain.
        Host.Scenes.LoadNow("hub");
        Step(2);
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, 8));
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, 1 << 16));
        Assert.Single(Host.GetSystem<PhysicsSystem>().Worlds);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ObjectKeptAcrossSceneChangesGoesOnInTheKeptWorld()
    {
        Rigidbody? keeper = null;
        Host.Scenes.Register("first", _ =>
        {
            keeper = Ball(new Vector3(0, 3, 0), name: "keeper");
            keeper.UseGravity = false;
            keeper.Velocity = new Vector3(1, 0, 0);
            GameObject.DontDestroyOnLoad(keeper.GameObject);
        });
        Host.Scenes.Register("second", _ => Ground());
        Host.Scenes.LoadNow("first");
        Step(2);
        Host.Scenes.LoadNow("second");
        Step(50, 0.02f);

        // At speed 1, the 50 steps of 0.02 carry it about 1 and the two earlier steps add the
        // rest. A body that lost its velocity at the scene change would fall far short.
        Assert.True(keeper!.Position.X > 1f);
        Assert.Equal(keeper.Position, keeper.Transform.Position);
        Assert.True(Physics.Raycast(keeper.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(keeper, hit.Rigidbody);
        Assert.Empty(Errors);
    }

    [Fact]
    public void InterpolatedBodyIsDrawnBetweenItsLastTwoSteps()
    {
        var ball = Ball(new Vector3(0, 10, 0));
        ball.UseGravity = false;
        ball.Interpolation = RigidbodyInterpolation.Interpolate;
        ball.Velocity = new Vector3(1, 0, 0);
        Step(1, 0.02f);
        // Only half a fixed step passes here, so the simulation stays at x = 0.02 while the
        // transform is drawn midway between 0 and 0.02, at 0.01.
        Step(1, 0.01f);

        // Half way between fixed steps: the transform trails the simulation by half a step.
        Assert.Equal(0.02f, ball.Position.X, 4);
        Assert.Equal(0.01f, ball.Transform.Position.X, 3);
        Assert.Equal(ball.Transform.Position.X, ball.InterpolatedPosition.X, 4);
        // This completes the second fixed step: the body moves on to 0.04 and the transform
        // reaches the previous step's 0.02.
        Step(1, 0.01f);
        Assert.Equal(0.04f, ball.Position.X, 4);
        Assert.Equal(0.02f, ball.Transform.Position.X, 3);

        // Moving the transform from game code places the body there at once, without drawing it back.
        ball.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(5, 10, 0);
        Step(1, 0.01f);
        Assert.Equal(5f, ball.Transform.Position.X, 4);
        Step(1, 0.01f);
        Assert.Equal(5f, ball.Transform.Position.X, 4);
        Assert.Equal(5f, ball.Position.X, 4);
    }

    [Fact]
    public void BallSocketJointHoldsTheLimbAndItsSwingLimitNarrowsTheSwing()
    {
        (Rigidbody Anchor, Rigidbody Limb, BallSocketJoint Joint) Pendulum(float x, float swing)
        {
            var anchor = Ball(new Vector3(x, 5, 0), 0.2f, name: "anchor");
            anchor.IsKinematic = true;
            var limb = Ball(new Vector3(x, 4, 0), 0.2f, name: "limb");
            var joint = limb.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = anchor;
            // In the limb's own space this point is 1 above its centre, which is the anchor's
            // centre at y = 5, so the arm is 1 long.
            joint.Anchor = new Vector3(0, 1, 0);
            joint.SwingLimit = swing;
            limb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
            return (anchor, limb, joint);
        }

        // A swing limit of 0 means no limit. Started at speed 3 on an arm of 1, with gravity near
        // 9.8, the limb climbs about 0.46, which is an angle near 57 degrees.
        var free = Pendulum(0, 0f);
        var limited = Pendulum(10, 20f);
        float freeWidest = 0, limitedWidest = 0;
        static float Angle(Rigidbody a, Rigidbody l)
        {
            var arm = l.Position - a.Position;
            // Gives degrees from hanging straight down, which is 0. Rounding could push the ratio
            // just past 1, where Acos gives NaN, and MathF.Max would then keep that NaN to the
            // end.
            return MathF.Acos(Math.Clamp(-arm.Y / arm.Length(), -1f, 1f)) * 180f / MathF.PI;
        }
        for (var i = 0; i < 150; i++)
        {
            Step(1, 0.02f);
            freeWidest = MathF.Max(freeWidest, Angle(free.Anchor, free.Limb));
            limitedWidest = MathF.Max(limitedWidest, Angle(limited.Anchor, limited.Limb));
        }

        Assert.True(free.Joint.IsConnected && limited.Joint.IsConnected);
        Assert.InRange(Vector3.Distance(free.Limb.Position, free.Anchor.Position), 0.9f, 1.1f);
        Assert.InRange(freeWidest, 45f, 70f);
        Assert.InRange(limitedWidest, 10f, 30f);
    }

    [Fact]
    public void EndingTheHostFreesItsWorlds()
    {
        var host = new Marrowgate.Engine.Loop.GameHost();
        PhysicsWorld? world = null;
        host.Invoke(() => world = PhysicsWorld.For(Ball(Vector3.Zero).GameObject.Scene!));
        host.Dispose();
        // Makes the test's own host current again once the second is gone; the checks below use
        // the references already held.
        Host.MakeCurrent();
        Assert.True(world!.IsDisposed);
        Assert.Empty(host.GetSystem<PhysicsSystem>().Worlds);
    }
}
