/*
 * Checks the pose an Animator makes from its layers, states, blends and fades. Each test builds a
 * graph, puts it on a new object with Make, sets parameters, runs frames with Step and measures
 * the turn of single body parts. Parameters and triggers take effect in the next step, so the
 * order of setting, stepping and reading matters. The last two tests guard the late mixing: a pose
 * is worked out when read, yet must show its own update and nothing of other animators.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Animation;

public class AnimatorPoseTests : HostTest
{
    /// <summary>
    /// With a single key the clip has the same pose at every time, so the expected angles do not
    /// depend on how many frames have run.
    /// </summary>
    static AnimationClip Held(string name, Pose pose, float length = 1f) => new(name, length, loop: true, pose: new PoseClip().Key(0f, pose));

    /// <summary>
    /// Gives how far a part is turned from rest, whatever the axis, so it compares directly with
    /// the degrees given to Turn.
    /// </summary>
    static float Pitch(Pose pose, HumanPart part) => MathX.Angle(Quaternion.Identity, pose.Rotations[(int)part]);

    Animator Make(AnimatorController graph)
    {
        var animator = new GameObject("rig").AddComponent<Animator>();
        animator.Controller = graph;
        return animator;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void UpperLayerOverridesOnlyItsMaskedPartsByItsWeight(float weight, float headDegrees)
    {
        var graph = new AnimatorController("layers");
        graph.AddLayer(new AnimatorLayer("Base")).AddState(new AnimatorState("Stand", Held("stand", new Pose().Turn(HumanPart.Body, 10f))));
        // The layer starts at weight 0, so the weight set below decides. Its clip also turns the
        // body by 80 degrees, which the mask must keep out: the body stays at the base layer's 10.
        graph.AddLayer(new AnimatorLayer("Upper", 0f) { Mask = new HashSet<HumanPart> { HumanPart.Head } })
            .AddState(new AnimatorState("Nod", Held("nod", new Pose().Turn(HumanPart.Head, 90f).Turn(HumanPart.Body, 80f))));
        var a = Make(graph);
        a.SetLayerWeight(1, weight);
        Step();
        // The base layer leaves the head at rest, so a weight of 0.5 shows half of 90 degrees.
        Assert.Equal(headDegrees, Pitch(a.Pose, HumanPart.Head), 1);
        Assert.Equal(10f, Pitch(a.Pose, HumanPart.Body), 1);
    }

    [Fact]
    public void CrossFadeBlendsSourceAndDestinationByItsProgress()
    {
        var graph = new AnimatorController("fade").AddParameter("Go", AnimatorParameterType.Trigger);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        layer.AddState(new AnimatorState("A", Held("a", new Pose())))
            .AddTransition(new AnimatorTransition("B", AnimatorCondition.If("Go")) { Duration = 0.5f });
        layer.AddState(new AnimatorState("B", Held("b", new Pose().Turn(HumanPart.LeftThigh, 60f))));
        var a = Make(graph);
        Step();
        // The first step has settled the animator in A; the next one uses up the trigger and
        // begins the fade.
        a.SetTrigger("Go");
        Step();
        Assert.True(a.IsInTransition(0));
        Assert.Equal("B", a.GetNextAnimatorStateInfo(0).Name);
        // Fifteen frames are about half of the 0.5 s fade, so the thigh shows about 30 of its 60
        // degrees. The comparison is in whole degrees, as the frames need not hit the middle
        // exactly.
        Step(15);
        Assert.Equal(30f, Pitch(a.Pose, HumanPart.LeftThigh), 0);
        // Thirty frames after its start the fade is over, and B has become the current state.
        Step(15);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("B", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(60f, Pitch(a.Pose, HumanPart.LeftThigh), 1);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 40f)]
    [InlineData(3f, 40f)]
    public void OneParameterBlendMixesItsNeighbours(float speed, float thighDegrees)
    {
        var graph = new AnimatorController("blend").AddParameter("Speed", AnimatorParameterType.Float);
        // The clips sit at 0 and 1 on the parameter's scale. A speed of 0.5 mixes them evenly to
        // 20 degrees, and 3 lies past the last clip, which is then shown alone at 40.
        var blend = new BlendTree("Speed").Add(Held("idle", new Pose()), 0f).Add(Held("run", new Pose().Turn(HumanPart.RightThigh, 40f)), 1f);
        graph.AddLayer(new AnimatorLayer("Base")).AddState(new AnimatorState("Move", blend));
        var a = Make(graph);
        a.SetFloat("Speed", speed);
        Step();
        Assert.Equal(thighDegrees, Pitch(a.Pose, HumanPart.RightThigh), 0);
    }

    /// <summary>The pose is mixed when read; what changes after an update must not reach the pose of that update.</summary>
    [Fact]
    public void APoseReadLateIsTheOneItsUpdateMade()
    {
        var graph = new AnimatorController("late").AddParameter("Speed", AnimatorParameterType.Float);
        var blend = new BlendTree("Speed").Add(Held("idle", new Pose()), 0f).Add(Held("run", new Pose().Turn(HumanPart.RightThigh, 40f)), 1f);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        layer.AddState(new AnimatorState("Move", blend));
        layer.AddState(new AnimatorState("Kneel", Held("kneel", new Pose().Turn(HumanPart.RightThigh, 90f))));
        var a = Make(graph);
        a.SetFloat("Speed", 0.5f);
        Step();
        // Writing the same value, writing another and switching the state all come after the
        // update but before the read. The pose must still be the 20 degrees of speed 0.5.
        a.SetFloat("Speed", 0.5f);
        a.SetFloat("Speed", 1f);
        a.Play("Kneel");
        Assert.Equal(20f, Pitch(a.Pose, HumanPart.RightThigh), 0);
        // Only now does the switch to Kneel count, and the thigh goes to 90 degrees.
        Step();
        Assert.Equal(90f, Pitch(a.Pose, HumanPart.RightThigh), 0);
    }

    /// <summary>
    /// Animators mix their poses in one set of scratch poses: one mixed between the reads of another (fading, blending,
    /// layered, at other points of its clips) must leave the other's pose as it stands alone.
    /// </summary>
    [Fact]
    public void AnimatorsMixedInTurnShowWhatEachShowsAlone()
    {
        var graph = new AnimatorController("mixes").AddParameter("Speed", AnimatorParameterType.Float).AddParameter("Go", AnimatorParameterType.Trigger);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        // Unlike the held clips this one moves, from 0 to 60 degrees in half a second, so a pose
        // mixed at another animator's time would show.
        var run = new AnimationClip("run", 1f, loop: true, pose: new PoseClip().Key(0f, new Pose()).Key(0.5f, new Pose().Turn(HumanPart.RightThigh, 60f)));
        var blend = new BlendTree("Speed").Add(Held("idle", new Pose().Turn(HumanPart.Head, 5f)), 0f).Add(run, 1f);
        layer.AddState(new AnimatorState("Move", blend)).AddTransition(new AnimatorTransition("Kneel", AnimatorCondition.If("Go")) { Duration = 0.5f });
        layer.AddState(new AnimatorState("Kneel", Held("kneel", new Pose().Turn(HumanPart.LeftThigh, 70f))));
        graph.AddLayer(new AnimatorLayer("Upper", 0.5f) { Mask = new HashSet<HumanPart> { HumanPart.Head } })
            .AddState(new AnimatorState("Nod", Held("nod", new Pose().Turn(HumanPart.Head, 80f))));
        var speeds = new[] { 0.25f, 0.8f, 0.5f };
        // All counted in frames: the gap between starts, the frame at which the second animator
        // gets its trigger, and how long everything runs on after it.
        const int Stagger = 7, FadeAt = 15, Fading = 10;
        Animator Start(int i)
        {
            var a = Make(graph);
            a.SetFloat("Speed", speeds[i]);
            return a;
        }

        // Started a few frames apart, so each is at its own point of the run; the second fades to kneeling.
        var together = new List<Animator>();
        for (var i = 0; i < speeds.Length; i++)
        {
            together.Add(Start(i));
            // The last wait is 15 - 7 * 2 = 1 frame, so the loop ends at frame 15 in all. By then
            // the three animators have run 15, 8 and 1 frames.
            Step(i < speeds.Length - 1 ? Stagger : FadeAt - Stagger * i);
        }
        together[1].SetTrigger("Go");
        Step(Fading);
        // Every pose is read only after all three have been updated, so each is mixed right after
        // another's. The clones keep the values for the comparison below.
        var mixedInTurn = together.Select(a => a.Pose.Clone()).ToArray();

        // Each again alone, on a host of its own.
        for (var i = 0; i < speeds.Length; i++)
        {
            // The host has to exist before Start makes the animator that it runs, and it is
            // disposed before the next pass makes its own.
            using var own = new Marrowgate.Engine.Loop.GameHost();
            var alone = Start(i);
            // Gives 15, 8 and 1 frames, the same age each animator had when the trigger was set in
            // the run together.
            own.Run(FadeAt - Stagger * i, Frame);
            if (i == 1) alone.SetTrigger("Go");
            own.Run(Fading, Frame);
            // The rotations are compared without a tolerance: the same frames and the same inputs
            // must give exactly the same numbers, so even a slight trace of another animator's mix
            // fails.
            for (var part = 0; part < Pose.PartCount; part++)
                Assert.Equal(alone.Pose.Rotations[part], mixedInTurn[i].Rotations[part]);
        }
    }
}
