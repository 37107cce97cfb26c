/*
 * Checks both halves of view culling: the test whether a sphere overlaps the camera's view, and
 * what a rig does with the answer. The theory asks CameraSight directly, with a table of spheres.
 * The other test runs the host, so that camera, animator and rig work together, and compares the
 * thigh's transform with the animator's own pose to tell whether posing is running.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Tests.Animation;

/// <summary>Rigs the main camera cannot see skip their posing, and pick it up again as they come into view.</summary>
public class RigSightTests : HostTest
{
    static Camera LookingDownZ()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        return camera;
    }

    /// <summary>
    /// The camera sits at z -10, so z 0 is 10 units ahead, where the view reaches about 4.7 up and
    /// 8.3 sideways (10 × tan 25°, then × 16/9). The ball at z -10.3 has its centre behind the
    /// camera, but its radius still reaches 0.2 in front.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Balls => new()
    {
        { new Vector3(0f, 1f, 0f), 0.5f, true },
        { new Vector3(0f, 1f, -11f), 0.5f, false },
        { new Vector3(0f, 1f, -10.3f), 0.5f, true },
        { new Vector3(30f, 1f, 0f), 1f, false },
        { new Vector3(6f, 1f, 0f), 1f, true },
        { new Vector3(0f, 12f, 0f), 1f, false },
        { new Vector3(0f, 1f, 600f), 1f, false },
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void ASightSeesWhatOverlapsTheView(Vector3 center, float radius, bool seen)
    {
        var sight = new CameraSight(LookingDownZ(), 16f / 9f);
        Assert.Equal(seen, sight.Sees(center, radius));
    }

    [Fact]
    public void ARigOutOfSightHoldsItsPoseAndTakesUpTheAnimatorsOnReturn()
    {
        LookingDownZ();
        var rig = HumanoidRig.Build(new GameObject("walker"));
        var animator = rig.GetComponent<Animator>()!;
        animator.Controller = HumanoidGraph.Create();
        animator.SetFloat("Speed", 1f);
        Step(5);
        var thigh = rig.Part(HumanPart.LeftThigh);
        Assert.True(MathX.Angle(animator.Pose.Rotations[(int)HumanPart.LeftThigh], thigh.LocalRotation) < 0.01f);

        // z -40 lies behind the camera, which looks along +Z from z -10.
        rig.Transform.Position = new Vector3(0f, 0f, -40f);
        Step();
        // Read one frame after the move, so the later comparison covers only frames spent wholly
        // out of sight.
        var held = thigh.LocalRotation;
        Step(20);
        Assert.Equal(held, thigh.LocalRotation);

        rig.Transform.Position = Vector3.Zero;
        Step();
        Assert.True(MathX.Angle(animator.Pose.Rotations[(int)HumanPart.LeftThigh], thigh.LocalRotation) < 0.01f);
        Assert.NotEqual(held, thigh.LocalRotation);
    }
}
