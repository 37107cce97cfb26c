using System.Numerics;
using Marrowgate.Engine.Animation;
using static Marrowgate.Engine.Animation.HumanPart;

namespace Marrowgate.Zombies;

/// <summary>
/// The zombie's own poses on the primitive humanoid: a slouched idle, a dragging shamble, a lurching run with
/// reaching arms, the swings, the rise from the ground, the rush and the daze after it. Degrees as the rig reads
/// them (x pitch: negative lifts a limb forward, positive tips the body forward; z roll).
/// </summary>
public static class ZombieClips
{
    public const string SwingHitEvent = "OnSwingAnimationCompleted";
    public const string SwingEndEvent = "AttackFinished";
    public const string RiseEndEvent = "OnExitGroundCompleted";
    public const string LaserEvent = "ReactivateLaser";

    static Pose P() => new();
    static Vector3 Up(float y) => new(0f, y, 0f);

    static AnimationClip Clip(string name, float length, bool loop, params (float Time, Pose Pose)[] keys) =>
        HumanoidClips.Clip(name, length, loop, keys);

    /// <summary>Leaning bodies tip the shoulders forward; the reach makes up for it so the arms stay level.</summary>
    const float LeanAllowance = 14f;

    /// <summary>Arms held out in front, the way a zombie reaches for what it hunts.</summary>
    static Pose Reach(Pose p, float left, float right) => p
        .Turn(LeftUpperArm, left - LeanAllowance, 0f, -6f).Turn(RightUpperArm, right - LeanAllowance, 0f, 6f).Turn(LeftForearm, -12f).Turn(RightForearm, -18f);

    public static AnimationClip Idle() => Clip("ZombieIdle", 2.6f, true,
        (0f, P().Turn(Body, 10f, 0f, 5f).Turn(Head, 20f, 0f, 18f)
            .Turn(LeftUpperArm, -18f, 0f, -4f).Turn(RightUpperArm, -30f, 0f, 4f).Turn(LeftForearm, -22f).Turn(RightForearm, -15f)
            .Turn(LeftThigh, -8f).Turn(LeftShin, 12f).Turn(RightThigh, -4f).Turn(RightShin, 8f).Shift(Body, Up(-0.04f))),
        (1.3f, P().Turn(Body, 13f, 6f, 2f).Turn(Head, 14f, 12f, 24f)
            .Turn(LeftUpperArm, -24f, 0f, -6f).Turn(RightUpperArm, -26f, 0f, 6f).Turn(LeftForearm, -28f).Turn(RightForearm, -20f)
            .Turn(LeftThigh, -10f).Turn(LeftShin, 14f).Turn(RightThigh, -6f).Turn(RightShin, 10f).Shift(Body, Up(-0.06f))));

    /// <summary>A slow walk whose right leg drags behind a longer left stride.</summary>
    public static AnimationClip Shamble() => Clip("Shamble", 1.4f, true,
        (0f, Reach(P(), -80f, -70f).Turn(Body, 12f, 0f, 5f).Turn(Head, 16f, 0f, 14f)
            .Turn(LeftThigh, -26f).Turn(LeftShin, 10f).Turn(RightThigh, 12f).Turn(RightShin, 6f)),
        (0.35f, Reach(P(), -76f, -74f).Turn(Body, 14f, 0f, 1f).Shift(Body, Up(0.025f)).Turn(Head, 18f, 0f, 10f)
            .Turn(LeftThigh, -10f).Turn(LeftShin, 22f).Turn(RightThigh, 4f).Turn(RightShin, 26f)),
        (0.7f, Reach(P(), -70f, -82f).Turn(Body, 12f, 0f, -4f).Turn(Head, 16f, 0f, 16f)
            .Turn(LeftThigh, 16f).Turn(LeftShin, 6f).Turn(RightThigh, -12f).Turn(RightShin, 14f)),
        (1.05f, Reach(P(), -74f, -78f).Turn(Body, 13f, 0f, 2f).Shift(Body, Up(-0.015f)).Turn(Head, 17f, 0f, 12f)
            .Turn(LeftThigh, 2f).Turn(LeftShin, 18f).Turn(RightThigh, 2f).Turn(RightShin, 10f)));

    /// <summary>The chase: bent low, long uneven strides, both arms reaching.</summary>
    public static AnimationClip Lurch() => Clip("Lurch", 0.75f, true,
        (0f, Reach(P(), -95f, -85f).Turn(Body, 22f, 0f, 4f).Turn(Head, -8f, 0f, 10f)
            .Turn(LeftThigh, -45f).Turn(LeftShin, 20f).Turn(RightThigh, 30f).Turn(RightShin, 60f)),
        (0.19f, Reach(P(), -90f, -90f).Turn(Body, 24f).Shift(Body, Up(0.06f)).Turn(Head, -10f, 0f, 8f)
            .Turn(LeftShin, 10f).Turn(RightShin, 85f)),
        (0.375f, Reach(P(), -85f, -95f).Turn(Body, 22f, 0f, -4f).Turn(Head, -8f, 0f, 12f)
            .Turn(LeftThigh, 30f).Turn(LeftShin, 60f).Turn(RightThigh, -40f).Turn(RightShin, 20f)),
        (0.56f, Reach(P(), -90f, -90f).Turn(Body, 24f).Shift(Body, Up(0.05f)).Turn(Head, -10f, 0f, 9f)
            .Turn(LeftShin, 85f).Turn(RightShin, 10f)));

    /// <summary>Both arms raised, then clawed down; the hit lands about half-way.</summary>
    public static AnimationClip Swipe() => Clip("Attack", 0.9f, false,
        (0f, P().Turn(Body, -8f).Turn(Head, -10f).Turn(LeftUpperArm, -150f, 0f, -12f).Turn(RightUpperArm, -150f, 0f, 12f).Turn(LeftForearm, -30f).Turn(RightForearm, -30f)),
        (0.3f, P().Turn(Body, 14f).Turn(LeftUpperArm, -90f, 0f, -6f).Turn(RightUpperArm, -90f, 0f, 6f).Turn(LeftForearm, -10f).Turn(RightForearm, -10f)),
        (0.45f, P().Turn(Body, 24f).Turn(Head, 10f).Turn(LeftUpperArm, -40f, 0f, -4f).Turn(RightUpperArm, -40f, 0f, 4f).Turn(LeftForearm, -4f).Turn(RightForearm, -4f)),
        (0.9f, Reach(P(), -78f, -72f).Turn(Body, 12f)))
        .WithEvents(new AnimationEvent(0.42f, SwingHitEvent), new AnimationEvent(0.88f, SwingEndEvent));

    /// <summary>Feet planted, both fists brought down overhead.</summary>
    public static AnimationClip Slam() => Clip("AttackStationary", 1f, false,
        (0f, P().Turn(Body, -14f).Turn(Head, -16f).Turn(LeftUpperArm, -175f, 0f, 8f).Turn(RightUpperArm, -175f, 0f, -8f).Turn(LeftForearm, -40f).Turn(RightForearm, -40f)
            .Turn(LeftThigh, -10f).Turn(LeftShin, 15f).Turn(RightThigh, 10f).Turn(RightShin, 5f)),
        (0.4f, P().Turn(Body, 4f).Turn(LeftUpperArm, -120f).Turn(RightUpperArm, -120f).Turn(LeftForearm, -20f).Turn(RightForearm, -20f)),
        (0.55f, P().Turn(Body, 32f).Shift(Body, Up(-0.12f)).Turn(Head, 14f).Turn(LeftUpperArm, -35f).Turn(RightUpperArm, -35f)
            .Turn(LeftThigh, -30f).Turn(LeftShin, 45f).Turn(RightThigh, -20f).Turn(RightShin, 40f)),
        (1f, Reach(P(), -70f, -70f).Turn(Body, 10f)))
        .WithEvents(new AnimationEvent(0.52f, SwingHitEvent), new AnimationEvent(0.97f, SwingEndEvent));

    /// <summary>A one-armed hurl for spitters and throwers; the laser sight comes back as the arm settles.</summary>
    public static AnimationClip Hurl() => Clip("Attack", 0.8f, false,
        (0f, P().Turn(Body, -10f, 25f).Turn(Head, 10f).Turn(RightUpperArm, -165f, 0f, 20f).Turn(RightForearm, -70f).Turn(LeftUpperArm, -70f).Turn(LeftForearm, -20f)),
        (0.3f, P().Turn(Body, 18f, -15f).Turn(RightUpperArm, -75f).Turn(RightForearm, -5f).Turn(LeftUpperArm, -30f)),
        (0.8f, Reach(P(), -60f, -40f).Turn(Body, 10f)))
        .WithEvents(new AnimationEvent(0.3f, SwingHitEvent), new AnimationEvent(0.7f, LaserEvent), new AnimationEvent(0.78f, SwingEndEvent));

    /// <summary>Clawing out of the ground: buried to the chest, then hauling itself up.</summary>
    public static AnimationClip Rise() => Clip("FromGround", 1.6f, false,
        (0f, P().Shift(Body, Up(-1.25f)).Turn(Body, 35f).Turn(Head, -25f).Turn(LeftUpperArm, -165f, 0f, -15f).Turn(RightUpperArm, -150f, 0f, 15f)
            .Turn(LeftThigh, -90f).Turn(LeftShin, 120f).Turn(RightThigh, -90f).Turn(RightShin, 120f)),
        (0.5f, P().Shift(Body, Up(-0.8f)).Turn(Body, 55f).Turn(Head, -30f).Turn(LeftUpperArm, -60f, 0f, -25f).Turn(RightUpperArm, -50f, 0f, 25f)
            .Turn(LeftThigh, -100f).Turn(LeftShin, 130f).Turn(RightThigh, -70f).Turn(RightShin, 110f)),
        (1.1f, P().Shift(Body, Up(-0.3f)).Turn(Body, 35f).Turn(Head, -5f).Turn(LeftUpperArm, -30f).Turn(RightUpperArm, -35f)
            .Turn(LeftThigh, -50f).Turn(LeftShin, 70f).Turn(RightThigh, -20f).Turn(RightShin, 40f)),
        (1.6f, Reach(P(), -60f, -50f).Turn(Body, 12f).Turn(Head, 15f, 0f, 14f)))
        .WithEvents(new AnimationEvent(1.55f, RiseEndEvent));

    /// <summary>Stumbling out through a doorway.</summary>
    public static AnimationClip StepOut() => Clip("Exit Shelter", 1.2f, false,
        (0f, Reach(P(), -40f, -50f).Turn(Body, 25f, 0f, -6f).Turn(Head, 20f).Turn(LeftThigh, -30f).Turn(LeftShin, 30f)),
        (0.6f, Reach(P(), -80f, -70f).Turn(Body, 18f, 0f, 6f).Turn(RightThigh, -30f).Turn(RightShin, 30f).Turn(LeftThigh, 10f)),
        (1.2f, Reach(P(), -78f, -72f).Turn(Body, 12f, 0f, 4f).Turn(Head, 16f, 0f, 14f)))
        .WithEvents(new AnimationEvent(1.15f, RiseEndEvent));

    /// <summary>The rush: head down, arms swept back, short hammering strides.</summary>
    public static AnimationClip Charge() => Clip("Charge", 0.45f, true,
        (0f, P().Turn(Body, 38f).Turn(Head, -30f).Turn(LeftUpperArm, 45f, 0f, -10f).Turn(RightUpperArm, 45f, 0f, 10f)
            .Turn(LeftThigh, -55f).Turn(LeftShin, 30f).Turn(RightThigh, 35f).Turn(RightShin, 80f)),
        (0.225f, P().Turn(Body, 38f).Shift(Body, Up(0.05f)).Turn(Head, -30f).Turn(LeftUpperArm, 50f, 0f, -10f).Turn(RightUpperArm, 50f, 0f, 10f)
            .Turn(LeftThigh, 35f).Turn(LeftShin, 80f).Turn(RightThigh, -55f).Turn(RightShin, 30f)));

    /// <summary>Dazed after a rush: swaying, head lolling, arms limp.</summary>
    public static AnimationClip Daze() => Clip("Daze", 1.2f, true,
        (0f, P().Turn(Body, 8f, 0f, 9f).Turn(Head, 25f, 0f, 28f).Turn(LeftUpperArm, 0f, 0f, -4f).Turn(RightUpperArm, 0f, 0f, 4f)
            .Turn(LeftThigh, -12f).Turn(LeftShin, 18f).Turn(RightThigh, -12f).Turn(RightShin, 18f).Shift(Body, Up(-0.08f))),
        (0.6f, P().Turn(Body, 8f, 0f, -9f).Turn(Head, 25f, 0f, -28f).Turn(LeftUpperArm, 0f, 0f, -4f).Turn(RightUpperArm, 0f, 0f, 4f)
            .Turn(LeftThigh, -12f).Turn(LeftShin, 18f).Turn(RightThigh, -12f).Turn(RightShin, 18f).Shift(Body, Up(-0.08f))));

    /// <summary>A jolt back through the chest and head.</summary>
    public static AnimationClip Flinch() => Clip("Hit", 0.3f, false,
        (0f, P()),
        (0.07f, P().Turn(Body, -16f, 0f, 6f).Turn(Head, -28f, 0f, -10f)),
        (0.3f, P()));
}
