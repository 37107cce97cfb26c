using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// A rotation per rig part relative to its rest pose, plus a shift per part (used for the body's bob and lean).
/// Authored with <see cref="Turn"/> and <see cref="Shift"/>, which return the pose so they chain.
/// </summary>
public sealed class Pose
{
    public static readonly int PartCount = Enum.GetValues<HumanPart>().Length;

    public readonly Quaternion[] Rotations = Enumerable.Repeat(Quaternion.Identity, PartCount).ToArray();
    public readonly Vector3[] Offsets = new Vector3[PartCount];

    /// <summary>Turns a part by Euler degrees (x pitch, y yaw, z roll) from its rest.</summary>
    public Pose Turn(HumanPart part, float x, float y = 0f, float z = 0f)
    {
        Rotations[(int)part] = MathX.FromEuler(x, y, z);
        return this;
    }

    public Pose Shift(HumanPart part, Vector3 offset)
    {
        Offsets[(int)part] = offset;
        return this;
    }

    public Pose Clone()
    {
        var copy = new Pose();
        CopyTo(copy);
        return copy;
    }

    public void CopyTo(Pose into)
    {
        Rotations.AsSpan(0, PartCount).CopyTo(into.Rotations);
        Offsets.AsSpan(0, PartCount).CopyTo(into.Offsets);
    }

    public void SetIdentity()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Offsets);
    }

    /// <summary><paramref name="into"/> = a blended toward b by t (slerp for turns).</summary>
    public static void Blend(Pose a, Pose b, float t, Pose into)
    {
        for (var i = 0; i < PartCount; i++)
        {
            into.Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], t);
            into.Offsets[i] = Vector3.Lerp(a.Offsets[i], b.Offsets[i], t);
        }
    }

    /// <summary>Moves the parts of <paramref name="mask"/> (all without one) toward <paramref name="layer"/> by weight.</summary>
    public void Override(Pose layer, float weight, IReadOnlySet<HumanPart>? mask)
    {
        if (weight <= 0f) return;
        weight = MathF.Min(weight, 1f);
        for (var i = 0; i < PartCount; i++)
        {
            if (mask is not null && !mask.Contains((HumanPart)i)) continue;
            Rotations[i] = Quaternion.Slerp(Rotations[i], layer.Rotations[i], weight);
            Offsets[i] = Vector3.Lerp(Offsets[i], layer.Offsets[i], weight);
        }
    }

    /// <summary>Adds a weighted share of a pose to a running mix that started from <see cref="Clear"/>.</summary>
    public void Accumulate(Pose other, float weight)
    {
        for (var i = 0; i < PartCount; i++)
        {
            var q = other.Rotations[i];
            if (Quaternion.Dot(Rotations[i], q) < 0f) q = -q;
            Rotations[i] += q * weight;
            Offsets[i] += other.Offsets[i] * weight;
        }
    }

    /// <summary>Starts a running mix with this pose's own share: the same as <see cref="Clear"/>, then <see cref="Accumulate"/> of it.</summary>
    internal void StartMix(float weight)
    {
        // Added to zero as the mix would add it: a turn of −0 becomes +0 there.
        for (var i = 0; i < PartCount; i++)
        {
            Rotations[i] = Quaternion.Zero + Rotations[i] * weight;
            Offsets[i] = Vector3.Zero + Offsets[i] * weight;
        }
    }

    public void Clear()
    {
        Array.Fill(Rotations, default);
        Array.Clear(Offsets);
    }

    /// <summary>Normalises the rotations after <see cref="Accumulate"/>; an empty mix becomes the rest pose.</summary>
    public void Normalize()
    {
        for (var i = 0; i < PartCount; i++)
            Rotations[i] = Rotations[i].LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(Rotations[i]);
    }
}
