using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// Turns a humanoid's upper body toward a target on top of its animation: the body yaws part of the way, both arms
/// point the hands at the target (the left one supporting) and the head looks at it. <see cref="Weight"/> 0 leaves
/// the animated pose, 1 aims fully.
/// </summary>
public sealed class AimSolver : Component
{
    static readonly (HumanPart Upper, HumanPart Fore)[] Arms =
        [(HumanPart.RightUpperArm, HumanPart.RightForearm), (HumanPart.LeftUpperArm, HumanPart.LeftForearm)];

    float weight;

    /// <summary>The target followed; when missing or destroyed, <see cref="TargetPosition"/> is used.</summary>
    public Transform? Target { get; set; }
    public Vector3? TargetPosition { get; set; }

    /// <summary>0..1.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Most the body turns toward the target, in degrees either way; the arms do the rest.</summary>
    public float MaxBodyYaw { get; set; } = 60f;

    public Vector3? AimPoint => Target.IsLive() ? Target!.Position : TargetPosition;

    /// <summary>Whether a solve would turn anything: some weight, and a target or a point to aim at.</summary>
    internal bool Aiming => weight > 0f && (Target.IsLive() || TargetPosition is not null);

    internal void Solve(HumanoidRig rig, Pose pose)
    {
        if (weight <= 0f || AimPoint is not { } target) return;
        var root = rig.Transform;
        var local = root.InverseTransformPoint(target);
        var body = HumanoidRig.RestJoint(HumanPart.Body) + pose.Offsets[(int)HumanPart.Body];
        var toTarget = local - body;
        if (toTarget.LengthSquared() < 1e-6f) return;

        var yaw = Math.Clamp(MathF.Atan2(toTarget.X, toTarget.Z) * MathX.Rad2Deg, -MaxBodyYaw, MaxBodyYaw);
        var bodyAim = MathX.FromEuler(0f, yaw, 0f);
        Blend(pose, HumanPart.Body, bodyAim, weight);

        var bodyRotation = pose.Rotations[(int)HumanPart.Body];
        var inBody = Quaternion.Inverse(bodyRotation);
        foreach (var (upper, fore) in Arms)
        {
            var shoulder = body + Vector3.Transform(HumanoidRig.RestJoint(upper), bodyRotation);
            var aimAt = upper == HumanPart.LeftUpperArm ? local + Vector3.Transform(new Vector3(0.25f, 0f, 0f), bodyRotation) : local;
            var direction = Vector3.Transform(aimAt - shoulder, inBody);
            Blend(pose, upper, FromTo(-Vector3.UnitY, direction), weight);
            Blend(pose, fore, Quaternion.Identity, weight);
        }

        var neck = body + Vector3.Transform(HumanoidRig.RestJoint(HumanPart.Head), bodyRotation);
        var look = Vector3.Transform(local - neck, inBody);
        Blend(pose, HumanPart.Head, MathX.LookRotation(look, Vector3.UnitY), weight);
    }

    static void Blend(Pose pose, HumanPart part, Quaternion aimed, float w) =>
        pose.Rotations[(int)part] = Quaternion.Normalize(Quaternion.Slerp(pose.Rotations[(int)part], aimed, w));

    /// <summary>The shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }
}
