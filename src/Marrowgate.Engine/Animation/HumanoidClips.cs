using System.Numerics;
using static Marrowgate.Engine.Animation.HumanPart;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// The authored clips of the primitive humanoid, keyed poses in degrees (x pitch: negative lifts a limb forward,
/// positive tips the body forward; y yaw; z roll). Each call makes fresh clips; add events with
/// <see cref="AnimationClip.WithEvents"/>.
/// </summary>
public static class HumanoidClips
{
    static Pose P() => new();
    static Vector3 Up(float y) => new(0f, y, 0f);

    /// <summary>A clip of keyed poses.</summary>
    public static AnimationClip Clip(string name, float length, bool loop, params (float Time, Pose Pose)[] keys)
    {
        var clip = new PoseClip();
        foreach (var (time, pose) in keys) clip.Key(time, pose);
        return new AnimationClip(name, length, loop, clip);
    }

    /// <summary>Standing, breathing.</summary>
    public static AnimationClip Idle() => Clip("Idle", 2f, true,
        (0f, P().Turn(LeftUpperArm, 0f, 0f, -6f).Turn(RightUpperArm, 0f, 0f, 6f).Turn(LeftForearm, -8f).Turn(RightForearm, -8f)),
        (1f, P().Turn(LeftUpperArm, 0f, 0f, -9f).Turn(RightUpperArm, 0f, 0f, 9f).Turn(LeftForearm, -12f).Turn(RightForearm, -12f)
            .Turn(Head, 3f).Shift(Body, Up(-0.015f))));

    static AnimationClip Stride(string name, float length, float legs, float knees, float arms, float lean, float bob) => Clip(name, length, true,
        (0f, P().Turn(Body, lean).Shift(Body, Up(0f))
            .Turn(LeftThigh, -legs).Turn(LeftShin, knees * 0.3f).Turn(RightThigh, legs).Turn(RightShin, knees)
            .Turn(LeftUpperArm, arms).Turn(RightUpperArm, -arms).Turn(LeftForearm, -arms * 1.5f).Turn(RightForearm, -arms * 1.5f)),
        (length * 0.25f, P().Turn(Body, lean).Shift(Body, Up(bob)).Turn(LeftShin, 5f).Turn(RightShin, knees * 1.2f)
            .Turn(LeftForearm, -arms).Turn(RightForearm, -arms)),
        (length * 0.5f, P().Turn(Body, lean).Shift(Body, Up(0f))
            .Turn(LeftThigh, legs).Turn(LeftShin, knees).Turn(RightThigh, -legs).Turn(RightShin, knees * 0.3f)
            .Turn(LeftUpperArm, -arms).Turn(RightUpperArm, arms).Turn(LeftForearm, -arms * 1.5f).Turn(RightForearm, -arms * 1.5f)),
        (length * 0.75f, P().Turn(Body, lean).Shift(Body, Up(bob)).Turn(LeftShin, knees * 1.2f).Turn(RightShin, 5f)
            .Turn(LeftForearm, -arms).Turn(RightForearm, -arms)));

    public static AnimationClip Walk() => Stride("Walk", 1f, 22f, 30f, 15f, 3f, 0.02f);
    public static AnimationClip Run() => Stride("Run", 0.6f, 42f, 75f, 40f, 12f, 0.06f);
    public static AnimationClip RunBackward() => Stride("RunBackward", 0.7f, -32f, 55f, 20f, -6f, 0.04f);

    /// <summary>Side steps to the right (mirrored for the left).</summary>
    public static AnimationClip Strafe(bool right)
    {
        var s = right ? 1f : -1f;
        return Clip(right ? "StrafeRight" : "StrafeLeft", 0.6f, true,
            (0f, P().Turn(Body, 4f, 0f, -4f * s).Turn(LeftThigh, 0f, 0f, 18f * s).Turn(RightThigh, 0f, 0f, 18f * s).Turn(LeftShin, 20f).Turn(RightShin, 20f)),
            (0.3f, P().Turn(Body, 4f, 0f, -4f * s).Shift(Body, Up(0.04f)).Turn(LeftThigh, 0f, 0f, -10f * s).Turn(RightThigh, 0f, 0f, -10f * s).Turn(LeftShin, 35f).Turn(RightShin, 35f)));
    }

    /// <summary>Both hands forward on a weapon (upper-body layers).</summary>
    public static AnimationClip Aim() => Clip("Aim", 1f, true,
        (0f, P().Turn(RightUpperArm, -88f).Turn(RightForearm, -4f).Turn(LeftUpperArm, -78f, 28f).Turn(LeftForearm, -22f).Turn(Head, 4f)));

    /// <summary>One shot's kick from the aim pose.</summary>
    public static AnimationClip Shoot() => Clip("Shoot", 0.2f, false,
        (0f, P().Turn(RightUpperArm, -108f).Turn(LeftUpperArm, -96f, 28f).Turn(LeftForearm, -22f).Shift(Body, new Vector3(0f, 0f, -0.04f))),
        (0.2f, P().Turn(RightUpperArm, -88f).Turn(RightForearm, -4f).Turn(LeftUpperArm, -78f, 28f).Turn(LeftForearm, -22f)));

    /// <summary>A forehand swing from the right shoulder, or the backhand that follows it.</summary>
    public static AnimationClip MeleeSwing(bool backhand)
    {
        var (from, to) = backhand ? (-55f, 60f) : (60f, -55f);
        return Clip(backhand ? "MeleeSwingB" : "MeleeSwingA", 0.5f, false,
            (0f, P().Turn(Body, 0f, from * 0.5f).Turn(RightUpperArm, -120f, from).Turn(RightForearm, -30f)),
            (0.18f, P().Turn(Body, 8f, 0f).Turn(RightUpperArm, -90f, 0f).Turn(RightForearm, -5f)),
            (0.32f, P().Turn(Body, 6f, to * 0.5f).Turn(RightUpperArm, -70f, to).Turn(RightForearm, -10f)),
            (0.5f, P().Turn(RightUpperArm, -20f).Turn(RightForearm, -20f)));
    }

    /// <summary>Arm back, then an overhand release about a third in.</summary>
    public static AnimationClip Throw() => Clip("Throw", 0.6f, false,
        (0f, P().Turn(Body, -6f, 20f).Turn(RightUpperArm, -160f, 0f, 20f).Turn(RightForearm, -60f).Turn(LeftUpperArm, -60f)),
        (0.2f, P().Turn(Body, 10f, -10f).Turn(RightUpperArm, -70f).Turn(RightForearm, -5f).Turn(LeftUpperArm, -20f)),
        (0.6f, P().Turn(RightUpperArm, -15f).Turn(RightForearm, -15f)));

    /// <summary>Face down, crawling arms and fluttering legs.</summary>
    public static AnimationClip Swim() => Clip("Swim", 1.2f, true,
        (0f, P().Turn(Body, 75f).Shift(Body, Up(-0.55f)).Turn(Head, -50f).Turn(RightUpperArm, -170f).Turn(LeftUpperArm, -10f).Turn(LeftThigh, -10f).Turn(RightThigh, 10f)),
        (0.6f, P().Turn(Body, 75f, 0f, 6f).Shift(Body, Up(-0.52f)).Turn(Head, -50f).Turn(RightUpperArm, -10f).Turn(LeftUpperArm, -170f).Turn(LeftThigh, 10f).Turn(RightThigh, -10f)));

    /// <summary>Hanging from a rope by both hands.</summary>
    public static AnimationClip Zipline() => Clip("Zipline", 1f, true,
        (0f, P().Turn(LeftUpperArm, -172f, 0f, 8f).Turn(RightUpperArm, -172f, 0f, -8f).Turn(LeftForearm, -10f).Turn(RightForearm, -10f)
            .Turn(LeftThigh, -25f).Turn(RightThigh, -15f).Turn(LeftShin, 40f).Turn(RightShin, 30f)),
        (0.5f, P().Turn(Body, 4f).Turn(LeftUpperArm, -172f, 0f, 8f).Turn(RightUpperArm, -172f, 0f, -8f).Turn(LeftForearm, -10f).Turn(RightForearm, -10f)
            .Turn(LeftThigh, -15f).Turn(RightThigh, -25f).Turn(LeftShin, 30f).Turn(RightShin, 40f)));

    /// <summary>A flinch back and a recovery.</summary>
    public static AnimationClip Hit() => Clip("Hit", 0.35f, false,
        (0f, P()),
        (0.08f, P().Turn(Body, -14f).Turn(Head, -20f).Turn(LeftUpperArm, -20f, 0f, -25f).Turn(RightUpperArm, -20f, 0f, 25f).Shift(Body, new Vector3(0f, 0f, -0.05f))),
        (0.35f, P()));

    /// <summary>Falling on the back and lying still.</summary>
    public static AnimationClip Death() => Clip("Death", 1.1f, false,
        (0f, P()),
        (0.25f, P().Turn(Body, -20f).Turn(Head, -15f).Turn(LeftShin, 30f).Turn(RightShin, 30f).Shift(Body, Up(-0.15f))),
        (0.8f, P().Turn(Body, -86f).Shift(Body, new Vector3(0f, -0.78f, -0.3f)).Turn(Head, -10f, 30f)
            .Turn(LeftUpperArm, 0f, 0f, -70f).Turn(RightUpperArm, 0f, 0f, 60f).Turn(LeftThigh, -8f).Turn(RightThigh, -2f)),
        (1.1f, P().Turn(Body, -90f).Shift(Body, new Vector3(0f, -0.8f, -0.32f)).Turn(Head, -5f, 40f)
            .Turn(LeftUpperArm, 0f, 0f, -75f).Turn(RightUpperArm, 0f, 0f, 65f).Turn(LeftThigh, -5f)));

    /// <summary>Idle, walk and run by a speed of 0 (standing) to 1 (running).</summary>
    public static BlendTree Locomotion(string speedParameter) =>
        new BlendTree(speedParameter).Add(Idle(), 0f).Add(Walk(), 0.5f).Add(Run(), 1f);

    /// <summary>Moving in any direction relative to the body, by a right and a forward value in −1..1.</summary>
    public static BlendTree Strafing(string rightParameter, string forwardParameter) =>
        new BlendTree(rightParameter, forwardParameter)
            .Add(Idle(), Vector2.Zero)
            .Add(Run(), new Vector2(0f, 1f))
            .Add(RunBackward(), new Vector2(0f, -1f))
            .Add(Strafe(true), new Vector2(1f, 0f))
            .Add(Strafe(false), new Vector2(-1f, 0f));
}
