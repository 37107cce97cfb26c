using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Animation;

/// <summary>A shot's kick on a humanoid: the arms jerk up and the body back, settling over <see cref="SettleTime"/>.</summary>
public sealed class Recoil : Component
{
    /// <summary>Current kick, 0 when settled.</summary>
    public float Kick { get; private set; }

    public float SettleTime { get; set; } = 0.15f;

    /// <summary>Degrees the arms rise per unit of kick.</summary>
    public float ArmDegrees { get; set; } = 18f;

    /// <summary>Kicks by <paramref name="amount"/> (1 a normal shot); kicks add up to at most 3.</summary>
    public void Fire(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0f) return;
        Kick = MathF.Min(Kick + amount, 3f);
    }

    internal void Apply(Pose pose, float deltaTime)
    {
        if (Kick <= 0f) return;
        var up = MathX.FromEuler(-ArmDegrees * Kick, 0f, 0f);
        pose.Rotations[(int)HumanPart.RightUpperArm] = up * pose.Rotations[(int)HumanPart.RightUpperArm];
        pose.Rotations[(int)HumanPart.LeftUpperArm] = up * pose.Rotations[(int)HumanPart.LeftUpperArm];
        pose.Offsets[(int)HumanPart.Body] += new System.Numerics.Vector3(0f, 0f, -0.04f * Kick);
        Settle(deltaTime);
    }

    /// <summary>The kick dies down by a frame without being shown (a rig out of sight).</summary>
    internal void Settle(float deltaTime) => Kick = MathX.MoveTowards(Kick, 0f, deltaTime / MathF.Max(SettleTime, 1e-3f));
}
