/*
 * Assembles the manhole at the survivor's start out of simple shapes and hands its moving parts to
 * the entrance controller. The controller and the lid's follower share one animator, whose Open
 * parameter switches between a closed and an opened state. The root stays inactive until the
 * references are set, so new parts belong before the final activation.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Content;

/// <summary>The level's entrance as the scenes place it at the survivor's start: the rim, the dark shaft, the lid and the pads' place beside it.</summary>
public static class ManholeKit
{
    static readonly Color Iron = new(0.33f, 0.3f, 0.27f);

    public static ManholeEntranceController Build(Vector3 position)
    {
        var root = new GameObject("Manhole Entrance");
        root.Transform.Position = position;
        // Inactive while it is put together, so it wakes with its lid and pads in place.
        root.SetActive(false);
        var manhole = root.AddComponent<ManholeEntranceController>();
        SceneKit.Shape("Manhole Rim", PrimitiveShape.Cylinder, position + new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.04f, 1.6f), new Color(0.2f, 0.2f, 0.2f), root.Transform);
        // Measured from their centres, the rim tops out at 0.04 and the shaft at 0.055, so the
        // dark disc shows above the rim instead of being hidden in it.
        SceneKit.Shape("Manhole Shaft", PrimitiveShape.Cylinder, position + new Vector3(0f, 0.045f, 0f), new Vector3(1.3f, 0.02f, 1.3f), new Color(0.02f, 0.02f, 0.02f), root.Transform);

        // The lid is an object of its own so that ManholeLid can move it while rim and shaft stay
        // put. The grips are its children and move with it.
        var lid = new GameObject("Lid", root.Transform);
        var plate = lid.AddComponent<ShapeRenderer>();
        plate.Shape = PrimitiveShape.Cylinder;
        plate.Size = new Vector3(1.3f, 0.05f, 1.3f);
        plate.Color = Iron;
        for (var i = -1; i <= 1; i++)
        {
            var bar = new GameObject("Grip", lid.Transform).AddComponent<ShapeRenderer>();
            bar.Shape = PrimitiveShape.Box;
            // The three bars are 0.65, 0.9 and 0.65 long at z -0.25, 0 and 0.25, the outer ones
            // shorter to suit the round plate. The height of 0.035 is half the plate's thickness
            // plus half the bar's (0.025 + 0.01), so they rest on top.
            bar.Size = new Vector3(0.9f - 0.25f * Math.Abs(i), 0.02f, 0.07f);
            bar.Offset = new Vector3(0f, 0.035f, 0.25f * i);
            bar.Color = new Color(0.25f, 0.23f, 0.2f);
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = LidGraph();
        manhole.manholeAnimator = animator;
        var follower = root.AddComponent<ManholeLid>();
        follower.animator = animator;
        follower.lid = lid.Transform;

        var pads = new GameObject("Power Level Spawners", root.Transform);
        // The pads' parent sits 2.5 units to the side of the hole and starts inactive; the
        // controller receives it in that state.
        pads.Transform.LocalPosition = new Vector3(-2.5f, 0f, 0f);
        pads.SetActive(false);
        manhole.powerLevelSpawnerParent = pads;
        manhole.HoleTransform = root.Transform;
        root.SetActive(true);
        return manhole;
    }

    /// <summary>
    /// Each state has one transition, taken when Open no longer fits it, so the lid can open and
    /// close repeatedly. Code that sets the parameter must use the name "Open" exactly.
    /// </summary>
    static AnimatorController LidGraph()
    {
        var graph = new AnimatorController("Manhole Lid").AddParameter("Open", AnimatorParameterType.Bool);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        layer.AddState(new AnimatorState("Closed", new AnimationClip("Closed", 1f, loop: true)))
            .AddTransition(new AnimatorTransition("Opened", AnimatorCondition.If("Open")));
        layer.AddState(new AnimatorState("Opened", new AnimationClip("Opened", 1f, loop: true)))
            .AddTransition(new AnimatorTransition("Closed", AnimatorCondition.IfNot("Open")));
        return graph;
    }
}
