/*
 * Tests a humanoid rig as a whole: the animator's pose reaching the part transforms, aiming and
 * recoil turning the arms, and the hand-over to a ragdoll. MakeRig builds a rig with the standard
 * graph, and tests then change parameters or components, step frames and measure angles between
 * parts. Angles are compared within ranges, since the idle movement keeps shifting the pose.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Animation;

public class HumanoidRigTests : HostTest
{
    /// <summary>
    /// Stands in for physics by recording calls in order. It moves nothing, so a change in a part's
    /// rotation during a ragdoll must come from somewhere else.
    /// </summary>
    sealed class FakeRagdoll : Component, IRagdollPhysics
    {
        public readonly List<string> Calls = new();
        public void BeginRagdoll(HumanoidRig rig, IReadOnlyList<Transform> parts) => Calls.Add($"begin {parts.Count}");
        public void EndRagdoll(HumanoidRig rig) => Calls.Add("end");
        public void AddForce(Vector3 point, Vector3 velocityChange) => Calls.Add($"force {velocityChange.Y}");
    }

    HumanoidRig MakeRig(string name = "survivor")
    {
        // Build already supplies the Animator, AimSolver and Recoil that tests fetch without
        // adding them; only the controller is set here.
        var rig = HumanoidRig.Build(new GameObject(name));
        rig.GetComponent<Animator>()!.Controller = HumanoidGraph.Create();
        return rig;
    }

    static float Degrees(Quaternion a, Quaternion b) => MathX.Angle(a, b);

    /// <summary>The widest angle between the two thighs over one second of play.</summary>
    float WidestStride(HumanoidRig rig)
    {
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            Step();
            widest = MathF.Max(widest, Degrees(rig.Part(HumanPart.LeftThigh).LocalRotation, rig.Part(HumanPart.RightThigh).LocalRotation));
        }
        return widest;
    }

    /// <summary>
    /// The ranges don't overlap, so a stride belongs to one gait only: nearly still at 0, about 44°
    /// between the thighs at 0.5 and about 84° at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(0.5f, 40f, 48f)]
    [InlineData(1f, 80f, 88f)]
    public void SpeedBlendsIdleWalkAndRun(float speed, float least, float most)
    {
        var rig = MakeRig();
        rig.GetComponent<Animator>()!.SetFloat("Speed", speed);
        var stride = WidestStride(rig);
        Assert.InRange(stride, least, most);
    }

    [Fact]
    public void PartsShowTheAnimatorsPoseAndStandOnTheGround()
    {
        var rig = MakeRig();
        Step(10);
        var animator = rig.GetComponent<Animator>()!;
        for (var i = 0; i < Pose.PartCount; i++)
            Assert.True(Degrees(animator.Pose.Rotations[i], rig.Parts[i].LocalRotation) < 0.01f);
        var shin = rig.Part(HumanPart.LeftShin);
        // The sole is 0.48 below the shin's origin in the shin's own space, so this checks the
        // whole chain from body to foot against the ground at y = 0.
        var foot = shin.TransformPoint(new Vector3(0f, -0.48f, 0f));
        Assert.InRange(foot.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AimSolverPointsTheRightArmAtTheTargetByItsWeight(float weight)
    {
        var rig = MakeRig();
        var target = new Vector3(2f, 1.4f, 4f);
        var aim = rig.GetComponent<AimSolver>()!;
        aim.TargetPosition = target;
        aim.Weight = weight;
        Step(5);
        var arm = rig.Part(HumanPart.RightUpperArm);
        // The arm hangs along its local -Y, so that axis turned into world space is where it
        // points.
        var pointing = Vector3.Normalize(arm.TransformDirection(-Vector3.UnitY));
        var wanted = Vector3.Normalize(target - arm.Position);
        var error = MathX.Angle(pointing, wanted);
        // An unaimed arm is taken to hang straight down, which the idle pose meets only roughly;
        // hence the 12° of slack at weight 0. At half weight the error must be at least 10° away
        // from both extremes.
        var unaimed = MathX.Angle(-Vector3.UnitY, wanted);
        if (weight == 1f) Assert.True(error < 3f, $"off by {error}°");
        else if (weight == 0f) Assert.True(MathF.Abs(error - unaimed) < 12f, $"moved by {unaimed - error}°");
        else Assert.InRange(error, 10f, unaimed - 10f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RecoilKicksTheArmsAndSettles(bool aiming)
    {
        // A twin that is never kicked shows what the arm would do without the kick.
        var (rig, twin) = (MakeRig(), MakeRig());
        foreach (var r in new[] { rig, twin })
        {
            r.GetComponent<AimSolver>()!.TargetPosition = new Vector3(0f, 1.4f, 5f);
            r.GetComponent<AimSolver>()!.Weight = aiming ? 1f : 0f;
        }
        Step(3);
        // Measuring against the twin cancels the idle movement and the aim, leaving only the kick.
        // Both rigs must agree before the shot for this to hold.
        float Kicked() => Degrees(twin.Part(HumanPart.RightUpperArm).LocalRotation, rig.Part(HumanPart.RightUpperArm).LocalRotation);
        Assert.True(Kicked() < 0.01f);
        rig.GetComponent<Recoil>()!.Fire(1f);
        Step();
        Assert.True(Kicked() > 10f);
        // Twelve more frames, 0.2 s, must bring the arm back to within half a degree of the twin.
        Step(12);
        Assert.True(Kicked() < 0.5f);
    }

    [Fact]
    public void APartDestroyedMidPlayIsPosedNoMoreWhileTheRestWalksOn()
    {
        var rig = MakeRig();
        rig.GetComponent<Animator>()!.SetFloat("Speed", 1f);
        Step(5);
        var (forearm, head, thigh) = (rig.Part(HumanPart.LeftForearm), rig.Part(HumanPart.Head), rig.Part(HumanPart.RightThigh));
        // Destroyed in the middle of a frame, after the rig posed it: from then on nothing turns it.
        forearm.GameObject.Destroy();
        var held = forearm.LocalRotation;
        // Turned by hand to an angle the animation wouldn't give, so a later pose written to the
        // head would show.
        head.LocalRotation = MathX.FromEuler(0f, 0f, 90f);
        var turned = head.LocalRotation;
        head.GameObject.Destroy();
        var stride = thigh.LocalRotation;
        Step(12);
        Assert.Equal((held, turned), (forearm.LocalRotation, head.LocalRotation));
        // The thigh must have moved on, or the held parts would prove only that the whole rig had
        // stopped.
        Assert.True(Degrees(stride, thigh.LocalRotation) > 5f);
        Assert.Empty(Host.Logs.Errors);
    }

    [Fact]
    public void RagdollHandsThePartsToPhysicsAndBack()
    {
        var rig = MakeRig();
        var physics = rig.GameObject.AddComponent<FakeRagdoll>();
        Step(5);
        rig.SetRagdoll(true);
        rig.AddRagdollForce(Vector3.Zero, new Vector3(0f, 3f, 0f));
        var head = rig.Part(HumanPart.Head);
        // Set by hand while limp; with the animator switched off, nothing may overwrite these 40°
        // in ten frames.
        head.LocalRotation = MathX.FromEuler(40f, 0f, 0f);
        Step(10);
        Assert.False(rig.GetComponent<Animator>()!.Enabled);
        Assert.Equal(40f, Degrees(Quaternion.Identity, head.LocalRotation), 1);
        rig.SetRagdoll(false);
        // The ragdoll has ended, so this push must not reach physics: the recorded list holds one
        // force, the earlier one.
        rig.AddRagdollForce(Vector3.Zero, Vector3.One);
        Step();
        Assert.True(rig.GetComponent<Animator>()!.Enabled);
        Assert.Equal(new[] { "begin 10", "force 3", "end" }, physics.Calls);
    }

    /// <summary>
    /// No ragdoll component is added here, so the rig can only freeze in its running pose. Starting
    /// the ragdoll a second time must not repeat the warning, and no frame runs between the last
    /// calls, so the animator gets no chance to change the pose before the comparison.
    /// </summary>
    [Fact]
    public void RagdollWithoutPhysicsHoldsTheLastPoseAndWarnsOnce()
    {
        var rig = MakeRig();
        rig.GetComponent<Animator>()!.SetFloat("Speed", 1f);
        Step(7);
        var held = rig.Part(HumanPart.LeftThigh).LocalRotation;
        rig.SetRagdoll(true);
        Step(20);
        rig.SetRagdoll(false);
        rig.SetRagdoll(true);
        Assert.Equal(held, rig.Part(HumanPart.LeftThigh).LocalRotation);
        Assert.Single(Host.Logs.Warnings, w => w.Contains("ragdoll without physics"));
    }

    /// <summary>
    /// Only b plays Death. If the copies still pointed at the template's parts or shared them, a
    /// would fall too or b's own body would stay up.
    /// </summary>
    [Fact]
    public void CopiesOfATemplateRigPoseTheirOwnParts()
    {
        var template = GameObject.CreateTemplate("zombie");
        HumanoidRig.Build(template, HumanoidLook.Zombie);
        var a = GameObject.Instantiate(template).GetComponent<HumanoidRig>()!;
        var b = GameObject.Instantiate(template).GetComponent<HumanoidRig>()!;
        a.GetComponent<Animator>()!.Controller = HumanoidGraph.Create();
        b.GetComponent<Animator>()!.Controller = HumanoidGraph.Create();
        b.GetComponent<Animator>()!.Play("Death");
        Step(90);
        Assert.True(a.Part(HumanPart.Body).Position.Y > 0.9f, $"a {a.Part(HumanPart.Body).Position} b {b.Part(HumanPart.Body).Position}");
        Assert.True(b.Part(HumanPart.Body).Position.Y < 0.3f);
        Assert.True(b.Part(HumanPart.Body).IsChildOf(b.Transform));
    }

    /// <summary>
    /// The same return leads to two places depending on Aiming: 45 frames, 0.75 s, are enough for
    /// either action to end, giving Aim while the flag is set and Empty once it's cleared.
    /// </summary>
    [Fact]
    public void UpperBodyActionsReturnToAimingOrEmpty()
    {
        var rig = MakeRig();
        var animator = rig.GetComponent<Animator>()!;
        animator.SetBool("Aiming", true);
        Step(10);
        Assert.Equal("Aim", animator.GetCurrentAnimatorStateInfo(HumanoidGraph.UpperBodyLayer).Name);
        animator.Play("Throw", HumanoidGraph.UpperBodyLayer);
        Step(45);
        Assert.Equal("Aim", animator.GetCurrentAnimatorStateInfo(HumanoidGraph.UpperBodyLayer).Name);
        animator.SetBool("Aiming", false);
        animator.Play("MeleeSwingA", HumanoidGraph.UpperBodyLayer);
        Step(45);
        Assert.Equal("Empty", animator.GetCurrentAnimatorStateInfo(HumanoidGraph.UpperBodyLayer).Name);
    }
}
