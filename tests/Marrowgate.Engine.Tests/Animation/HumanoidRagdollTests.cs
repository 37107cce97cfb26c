/*
 * Drops a humanoid rig under real physics and checks that its parts stay joined while limp and
 * return to the animated pose afterwards. Standing prepares ground, rig, graph and ragdoll, and
 * SetRagdoll switches between animation and physics.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Animation;

public class HumanoidRagdollTests : HostTest
{
    HumanoidRig Standing()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // A box one unit high centred at -0.5 puts the ground's surface at y = 0, the level body
        // heights are measured from.
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var rig = HumanoidRig.Build(new GameObject("zombie"), HumanoidLook.Zombie);
        rig.GetComponent<Animator>()!.Controller = HumanoidGraph.Create();
        rig.GameObject.AddComponent<HumanoidRagdoll>();
        Step(5);
        return rig;
    }

    [Fact]
    public void LimpBodyFallsToTheGroundInOnePiece()
    {
        var rig = Standing();
        var ragdoll = rig.GetComponent<HumanoidRagdoll>()!;
        rig.SetRagdoll(true);
        rig.AddRagdollForce(rig.Part(HumanPart.Head).Position, new Vector3(0f, 0f, -3f));
        Step(180);
        Assert.Equal(Pose.PartCount, ragdoll.Bodies.Count);
        Assert.Equal(Pose.PartCount, ragdoll.Colliders.Count);
        var body = rig.Part(HumanPart.Body).Position;
        Assert.InRange(body.Y, 0f, 0.5f);
        // The neck is a point fixed to the body and the knee below one fixed to the thigh; a gap
        // to the attached part means a joint has come apart.
        var neck = rig.Part(HumanPart.Body).TransformPoint(new Vector3(0f, 0.64f, 0f));
        Assert.True(Vector3.Distance(neck, rig.Part(HumanPart.Head).Position) < 0.1f);
        var knee = rig.Part(HumanPart.LeftThigh).TransformPoint(new Vector3(0f, -0.47f, 0f));
        Assert.True(Vector3.Distance(knee, rig.Part(HumanPart.LeftShin).Position) < 0.1f);
        Assert.Empty(Host.Logs.Errors);
    }

    [Fact]
    public void EndingTheRagdollRemovesTheBodiesAndTheRigStandsAgain()
    {
        var rig = Standing();
        rig.SetRagdoll(true);
        Step(60);
        rig.SetRagdoll(false);
        Step(2);
        Assert.Empty(rig.GameObject.GetComponentsInChildren<Rigidbody>(true));
        Assert.Same(rig.Part(HumanPart.Body), rig.Part(HumanPart.Head).Parent);
        // Within 0.05 of standing height, so the animator must be posing the body again instead of
        // leaving it on the ground.
        Assert.Equal(0.95f, rig.Part(HumanPart.Body).Position.Y, 0.05f);
    }
}
