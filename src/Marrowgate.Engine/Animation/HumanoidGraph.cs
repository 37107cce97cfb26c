namespace Marrowgate.Engine.Animation;

/// <summary>
/// A ready graph for the primitive humanoid. Base layer: "Locomotion" (idle, walk, run by "Speed" 0..1), "Strafe"
/// (by "Right" and "Forward" while "Strafing"), "Swim" (while "Swimming"), "Zipline" (while "Zipline"), "Hit" (on the
/// trigger "Hit") and "Death" (played). Layer 1, "UpperBody" (arms and head): "Empty", "Aim" (while "Aiming"), and
/// "Shoot", "MeleeSwingA", "MeleeSwingB", "Throw" played on it, each going back to aiming or empty when done.
/// </summary>
public static class HumanoidGraph
{
    public const int UpperBodyLayer = 1;

    /// <param name="throwEvents">Moments of the throw clip the game wants told (the release of the hand).</param>
    public static AnimatorController Create(string name = "Humanoid", params AnimationEvent[] throwEvents)
    {
        var graph = new AnimatorController(name)
            .AddParameter("Speed", AnimatorParameterType.Float)
            .AddParameter("Right", AnimatorParameterType.Float)
            .AddParameter("Forward", AnimatorParameterType.Float)
            .AddParameter("Strafing", AnimatorParameterType.Bool)
            .AddParameter("Swimming", AnimatorParameterType.Bool)
            .AddParameter("Zipline", AnimatorParameterType.Bool)
            .AddParameter("Aiming", AnimatorParameterType.Bool)
            .AddParameter("Hit", AnimatorParameterType.Trigger);

        var baseLayer = graph.AddLayer(new AnimatorLayer("Base"));
        baseLayer.AddState(new AnimatorState("Locomotion", HumanoidClips.Locomotion("Speed")))
            .AddTransition(new AnimatorTransition("Strafe", AnimatorCondition.If("Strafing")) { Duration = 0.15f });
        baseLayer.AddState(new AnimatorState("Strafe", HumanoidClips.Strafing("Right", "Forward")))
            .AddTransition(new AnimatorTransition("Locomotion", AnimatorCondition.IfNot("Strafing")) { Duration = 0.15f });
        baseLayer.AddState(new AnimatorState("Swim", HumanoidClips.Swim()))
            .AddTransition(new AnimatorTransition("Locomotion", AnimatorCondition.IfNot("Swimming")) { Duration = 0.2f });
        baseLayer.AddState(new AnimatorState("Zipline", HumanoidClips.Zipline()))
            .AddTransition(new AnimatorTransition("Locomotion", AnimatorCondition.IfNot("Zipline")) { Duration = 0.2f });
        baseLayer.AddState(new AnimatorState("Hit", HumanoidClips.Hit()))
            .AddTransition(new AnimatorTransition("Locomotion") { HasExitTime = true, ExitTime = 1f, Duration = 0.1f });
        baseLayer.AddState(new AnimatorState("Death", HumanoidClips.Death()));
        baseLayer.AddAnyStateTransition(new AnimatorTransition("Swim", AnimatorCondition.If("Swimming")) { Duration = 0.2f });
        baseLayer.AddAnyStateTransition(new AnimatorTransition("Zipline", AnimatorCondition.If("Zipline")) { Duration = 0.2f });
        baseLayer.AddAnyStateTransition(new AnimatorTransition("Hit", AnimatorCondition.If("Hit")) { Duration = 0.05f, CanTransitionToSelf = true });

        var upper = graph.AddLayer(new AnimatorLayer("UpperBody")
        {
            Mask = new HashSet<HumanPart> { HumanPart.Head, HumanPart.LeftUpperArm, HumanPart.LeftForearm, HumanPart.RightUpperArm, HumanPart.RightForearm },
        });
        upper.AddState(new AnimatorState("Empty", new AnimationClip("Empty", 1f, loop: true)))
            .AddTransition(new AnimatorTransition("Aim", AnimatorCondition.If("Aiming")) { Duration = 0.1f });
        upper.AddState(new AnimatorState("Aim", HumanoidClips.Aim()))
            .AddTransition(new AnimatorTransition("Empty", AnimatorCondition.IfNot("Aiming")) { Duration = 0.15f });
        foreach (var clip in new[] { HumanoidClips.Shoot(), HumanoidClips.MeleeSwing(false), HumanoidClips.MeleeSwing(true), HumanoidClips.Throw().WithEvents(throwEvents) })
        {
            upper.AddState(new AnimatorState(clip.Name, clip))
                .AddTransition(new AnimatorTransition("Aim", AnimatorCondition.If("Aiming")) { HasExitTime = true, ExitTime = 1f, Duration = 0.1f })
                .AddTransition(new AnimatorTransition("Empty") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        }
        return graph;
    }
}
