using System.Numerics;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// The part of <see cref="Quaternion.Slerp"/> that hangs only on its two ends, worked out once for a pair of keyed
/// turns: <see cref="At"/> then gives, bit for bit, what Slerp gives, with two sines instead of an arc cosine and three.
/// </summary>
internal readonly struct SlerpSpan
{
    /// <summary>Slerp's threshold past which the ends are so close that it mixes them linearly.</summary>
    const float Close = 0.999999f;

    readonly float omega;
    readonly float inverseSine;
    readonly float sign;
    readonly bool linear;

    public SlerpSpan(Quaternion from, Quaternion to)
    {
        var cos = Quaternion.Dot(from, to);
        sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }
        linear = cos > Close;
        if (linear) return;
        omega = MathF.Acos(cos);
        inverseSine = 1f / MathF.Sin(omega);
    }

    public Quaternion At(Quaternion from, Quaternion to, float t)
    {
        float s1, s2;
        if (linear)
        {
            s1 = 1f - t;
            s2 = t * sign;
        }
        else
        {
            s1 = MathF.Sin((1f - t) * omega) * inverseSine;
            s2 = MathF.Sin(t * omega) * inverseSine * sign;
        }
        return from * s1 + to * s2;
    }
}
