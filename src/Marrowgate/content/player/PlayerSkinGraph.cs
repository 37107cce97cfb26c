/*
 * Builds one animator controller in code, by adding parameters and four layers to the graph that
 * HumanoidGraph.Create returns. Create is the entry point: it adds the layers in a fixed order,
 * fills them with states whose clips come from the pose functions below, and wires the transitions
 * that react to the parameters. The class keeps no mutable state of its own beyond its name table,
 * so the caller steers the finished graph through triggers, bools and state names. Clip names
 * double as state names, which ties the constants, the clip functions and the transitions
 * together.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Player;
using static Marrowgate.Engine.Animation.HumanPart;

namespace Marrowgate.Content;

/// <summary>
/// The animator graph every skin plays: the humanoid's movement and upper-body layers, then the scripted actions
/// (climbing out of the manhole, jumping into the exit, the revive, the smash jump, the zipline) and on layer 5
/// the dashes ("DashRoll", "DashSlide", "DashMonster"). The clips carry the events the player's sequences await.
/// </summary>
public static class PlayerSkinGraph
{
    /// <summary>
    /// The layer constants are positions, not handles: AddLayer is never given them. They hold
    /// because the humanoid graph brings layers 0 and 1 and Create then adds Actions, Smash,
    /// Zipline and Dash in this order. Inserting or swapping a layer there means renumbering here.
    /// </summary>
    public const int ActionLayer = 2;
    public const int SmashLayer = 3;
    public const int ZiplineLayer = 4;
    /// <summary>
    /// This index comes from PlayerAnimationController, so moving the Dash layer in Create also
    /// means changing the value there.
    /// </summary>
    public const int DashLayer = PlayerAnimationController.DashLayer;
    /// <summary>
    /// Each of these names is passed to a clip function and used as the state name too, so renaming
    /// one constant renames both. The state name differs from the trigger in places: the trigger
    /// "Manhole" starts "ManholeClimb", and "Exiting" starts "HoleEntrance".
    /// </summary>
    public const string ManholeClimb = "ManholeClimb";
    public const string HoleEntrance = "HoleEntrance";
    public const string ReviveState = "Revive";
    public const string SmashState = "Smash";
    public const string ZiplineMount = "ZiplineMount";
    public const string ZiplineDismount = "ZiplineDismount";
    /// <summary>
    /// These must equal the literal clip names in Roll, Slide and MonsterCrouch, because the dash
    /// states take their names from the clips and nothing checks the two against each other.
    /// </summary>
    public static readonly string[] DashStates = ["DashRoll", "DashSlide", "DashMonster"];

    /// <summary>
    /// Gives every key its own new Pose, so the Shift and Turn calls chained for one key share no
    /// instance with another key.
    /// </summary>
    static Pose P() => new();

    public static AnimatorController Create(string name)
    {
        // Transitions find their parameters by string, so a name here must match its condition
        // below exactly. Manhole, SewerExit, Exiting, Revive, IsSmashing, MountZipline and Dashing
        // drive the transitions added in this method.
        var graph = HumanoidGraph.Create(name, new AnimationEvent(0.2f, PlayerAnimationController.ThrowReleaseEvent))
            .AddParameter("Fill01", AnimatorParameterType.Float)
            .AddParameter("WeaponType", AnimatorParameterType.Int, -1)
            .AddParameter("HasTarget", AnimatorParameterType.Bool)
            .AddParameter("MeleeAttackOn", AnimatorParameterType.Bool)
            .AddParameter("Dashing", AnimatorParameterType.Bool)
            .AddParameter("Spinning", AnimatorParameterType.Bool)
            .AddParameter("IsSmashing", AnimatorParameterType.Bool)
            .AddParameter("MountZipline", AnimatorParameterType.Bool)
            .AddParameter("DoAttackAnimation", AnimatorParameterType.Trigger)
            .AddParameter("Manhole", AnimatorParameterType.Trigger)
            .AddParameter("Exiting", AnimatorParameterType.Trigger)
            .AddParameter("Revive", AnimatorParameterType.Trigger)
            .AddParameter("SewerExit", AnimatorParameterType.Trigger);

        var actions = graph.AddLayer(new AnimatorLayer("Actions"));
        Empty(actions);
        OneShot(actions, Climb(ManholeClimb), "Manhole");
        OneShot(actions, Climb("SewerExit"), "SewerExit");
        OneShot(actions, Jump(), "Exiting");
        // The event lies at 1.1 s of a 1.2 s clip, so it comes just before the clip ends. Keep it
        // inside the clip's length if the clip is shortened.
        OneShot(actions, Revive().WithEvents(new AnimationEvent(1.1f, "OnReviveAnimationCompleted")), "Revive");

        var smash = graph.AddLayer(new AnimatorLayer("Smash"));
        // Smash is held by a bool rather than fired by a trigger: its clip loops, so the pose
        // lasts however long the fall takes, until IsSmashing is cleared.
        Empty(smash).AddTransition(new AnimatorTransition(SmashState, AnimatorCondition.If("IsSmashing")) { Duration = 0.1f });
        smash.AddState(new AnimatorState(SmashState, Smash()))
            .AddTransition(new AnimatorTransition("Empty", AnimatorCondition.IfNot("IsSmashing")) { Duration = 0.1f });

        var zipline = graph.AddLayer(new AnimatorLayer("Zipline"));
        // MountZipline works as a switch: true leads from Empty to the mount, where the state
        // stays for the whole ride, and false leads on to the dismount. The dismount has no way
        // back to the mount, so setting the bool again during it takes effect after the return to
        // Empty.
        Empty(zipline).AddTransition(new AnimatorTransition(ZiplineMount, AnimatorCondition.If("MountZipline")) { Duration = 0.1f });
        zipline.AddState(new AnimatorState(ZiplineMount, Hang(ZiplineMount, true).WithEvents(new AnimationEvent(0.35f, "OnZiplineMountDismount"))))
            .AddTransition(new AnimatorTransition(ZiplineDismount, AnimatorCondition.IfNot("MountZipline")) { Duration = 0.1f });
        // Mount and dismount raise the same event name, at 0.35 s and 0.3 s of their 0.4 s clips,
        // so a listener has to know from its own state which of the two has finished.
        zipline.AddState(new AnimatorState(ZiplineDismount, Hang(ZiplineDismount, false).WithEvents(new AnimationEvent(0.3f, "OnZiplineMountDismount"))))
            .AddTransition(new AnimatorTransition("Empty") { HasExitTime = true, ExitTime = 1f, Duration = 0.1f });

        var dash = graph.AddLayer(new AnimatorLayer("Dash"));
        // No transition leads out of Idle, so setting Dashing does not start a dash by itself; the
        // caller has to play one of the DashStates on this layer.
        dash.AddState(new AnimatorState("Idle", new AnimationClip("Idle", 1f, loop: true)));
        // Dashing must be true while one of these states plays, since its being false is the
        // condition that blends back to Idle. The clips loop, so a dash may outlast its clip, such
        // as the 0.4 s roll.
        foreach (var clip in new[] { Roll(), Slide(), MonsterCrouch() })
            dash.AddState(new AnimatorState(clip.Name, clip))
                .AddTransition(new AnimatorTransition("Idle", AnimatorCondition.IfNot("Dashing")) { Duration = 0.1f });
        return graph;
    }

    /// <summary>
    /// The resting state of a layer: its clip has no pose keys. Transitions elsewhere name "Empty"
    /// as their target, so the string must stay the same in all of them.
    /// </summary>
    static AnimatorState Empty(AnimatorLayer layer) => layer.AddState(new AnimatorState("Empty", new AnimationClip("Empty", 1f, loop: true)));

    /// <summary>
    /// Adds an action that starts on a trigger and ends by itself; the trigger must already be
    /// declared as a parameter of the graph.
    /// </summary>
    static void OneShot(AnimatorLayer layer, AnimationClip clip, string trigger)
    {
        // The way back has an exit time and no condition, so the caller has nothing to reset when
        // the action is over.
        layer.AddState(new AnimatorState(clip.Name, clip))
            .AddTransition(new AnimatorTransition("Empty") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        // Starting from any state lets an action begin without passing through Empty, so a second
        // trigger can cut off an action that is still playing, along with any event it has not
        // reached.
        layer.AddAnyStateTransition(new AnimatorTransition(clip.Name, AnimatorCondition.If(trigger)) { Duration = 0.05f });
    }

    /// <summary>Rising out of a hole: hands on the rim, a push up, a knee over, standing.</summary>
    static AnimationClip Climb(string name) => HumanoidClips.Clip(name, 1.2f, false,
        (0f, P().Shift(Body, new Vector3(0f, -1.3f, 0f)).Turn(LeftUpperArm, -170f).Turn(RightUpperArm, -170f)),
        (0.4f, P().Shift(Body, new Vector3(0f, -0.7f, 0f)).Turn(Body, 25f).Turn(LeftUpperArm, -120f).Turn(RightUpperArm, -120f).Turn(LeftThigh, -60f).Turn(LeftShin, 90f)),
        (0.8f, P().Shift(Body, new Vector3(0f, -0.2f, 0f)).Turn(Body, 30f).Turn(LeftUpperArm, 20f).Turn(RightUpperArm, 20f).Turn(LeftThigh, -80f).Turn(LeftShin, 80f).Turn(RightShin, 40f)),
        (1.2f, P()));

    /// <summary>A hop with the arms up and the legs tucked, down into the exit hole.</summary>
    static AnimationClip Jump() => HumanoidClips.Clip(HoleEntrance, 0.8f, false,
        (0f, P().Turn(LeftThigh, -20f).Turn(RightThigh, -20f).Turn(LeftShin, 40f).Turn(RightShin, 40f)),
        (0.3f, P().Shift(Body, new Vector3(0f, 0.5f, 0f)).Turn(LeftUpperArm, -170f).Turn(RightUpperArm, -170f).Turn(LeftThigh, -50f).Turn(RightThigh, -50f).Turn(LeftShin, 90f).Turn(RightShin, 90f)),
        (0.8f, P().Shift(Body, new Vector3(0f, -1.6f, 0f)).Turn(LeftUpperArm, -175f).Turn(RightUpperArm, -175f)));

    /// <summary>Lying, then getting up on one knee and standing.</summary>
    static AnimationClip Revive() => HumanoidClips.Clip(ReviveState, 1.2f, false,
        (0f, P().Shift(Body, new Vector3(0f, -0.8f, 0f)).Turn(Body, 80f).Turn(Head, -30f)),
        (0.5f, P().Shift(Body, new Vector3(0f, -0.45f, 0f)).Turn(Body, 30f).Turn(LeftThigh, -90f).Turn(LeftShin, 90f).Turn(RightThigh, 20f).Turn(RightShin, 100f)),
        (1.2f, P()));

    /// <summary>Both fists raised over the head while falling onto the ground.</summary>
    static AnimationClip Smash() => HumanoidClips.Clip(SmashState, 0.5f, true,
        (0f, P().Turn(Body, -10f).Turn(LeftUpperArm, -175f).Turn(RightUpperArm, -175f).Turn(LeftForearm, -40f).Turn(RightForearm, -40f).Turn(LeftThigh, -40f).Turn(LeftShin, 60f)),
        (0.25f, P().Turn(Body, -14f).Turn(LeftUpperArm, -178f).Turn(RightUpperArm, -178f).Turn(LeftForearm, -30f).Turn(RightForearm, -30f).Turn(LeftThigh, -50f).Turn(LeftShin, 70f)));

    /// <summary>Reaching up for the rope (or letting go of it).</summary>
    static AnimationClip Hang(string name, bool mounting)
    {
        var down = P();
        var up = P().Turn(LeftUpperArm, -175f).Turn(RightUpperArm, -175f).Turn(LeftThigh, -30f).Turn(RightThigh, -20f);
        // The two directions use the same poses in opposite order: the mount goes from rest at 0 s
        // to arms up at 0.4 s, the dismount from arms up to rest. The mount therefore ends in the
        // pose the dismount begins with, and changing one pose keeps both in step.
        return HumanoidClips.Clip(name, 0.4f, false, (0f, mounting ? down : up), (0.4f, mounting ? up : down));
    }

    /// <summary>A forward roll: tucked, over the head, back on the feet.</summary>
    static AnimationClip Roll() => HumanoidClips.Clip("DashRoll", 0.4f, true,
        (0f, P().Shift(Body, new Vector3(0f, -0.45f, 0f)).Turn(Body, 0f).Turn(LeftThigh, -110f).Turn(RightThigh, -110f).Turn(LeftShin, 130f).Turn(RightShin, 130f).Turn(Head, 40f)),
        (0.2f, P().Shift(Body, new Vector3(0f, -0.45f, 0f)).Turn(Body, 180f).Turn(LeftThigh, -110f).Turn(RightThigh, -110f).Turn(LeftShin, 130f).Turn(RightShin, 130f).Turn(Head, 40f)),
        (0.4f, P().Shift(Body, new Vector3(0f, -0.45f, 0f)).Turn(Body, 359f).Turn(LeftThigh, -110f).Turn(RightThigh, -110f).Turn(LeftShin, 130f).Turn(RightShin, 130f).Turn(Head, 40f)));

    /// <summary>A slide on the ground, leaning back, one leg stretched out front.</summary>
    static AnimationClip Slide() => HumanoidClips.Clip("DashSlide", 0.5f, true,
        (0f, P().Shift(Body, new Vector3(0f, -0.55f, 0f)).Turn(Body, -35f).Turn(RightThigh, -80f).Turn(LeftThigh, -30f).Turn(LeftShin, 100f).Turn(LeftUpperArm, 40f).Turn(RightUpperArm, -60f)));

    /// <summary>Curled up low while the monster takes the player's place.</summary>
    static AnimationClip MonsterCrouch() => HumanoidClips.Clip("DashMonster", 0.6f, true,
        (0f, P().Shift(Body, new Vector3(0f, -0.5f, 0f)).Turn(Body, 40f).Turn(LeftThigh, -100f).Turn(RightThigh, -100f).Turn(LeftShin, 120f).Turn(RightShin, 120f)));
}
