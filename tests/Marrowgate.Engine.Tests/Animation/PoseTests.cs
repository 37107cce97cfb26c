/*
 * Builds one mix in two ways, by clearing and accumulating and by StartMix on the sampled pose
 * itself, then normalises both and compares them part by part.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;

namespace Marrowgate.Engine.Tests.Animation;

/// <summary>A blend's first clip is sampled straight into the mix; the mix must hold what clearing it and adding that clip gives, bit for bit.</summary>
public class PoseTests
{
    /// <summary>
    /// Compares raw bits, because 0 and -0 are equal as floats.
    /// </summary>
    static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>
    /// Negative zeros matter because adding -0 to a cleared 0 gives +0, which a plain scaling would
    /// miss. The other rows bring a negative W and a tiny weight.
    /// </summary>
    public static TheoryData<Quaternion, Vector3, float> Shares => new()
    {
        { new Quaternion(-0f, 0.2f, -0f, 0.9f), new Vector3(-0f, 0.02f, 0f), 1f },
        { new Quaternion(-0.3f, -0.1f, -0.2f, -0.9f), new Vector3(0f, -0.55f, -0.3f), 0.37f },
        { new Quaternion(0.1f, 0f, 0f, 0.99f), Vector3.Zero, 1e-30f },
        { Quaternion.Identity, new Vector3(-0f, -0f, -0f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void StartingAMixFromASampledPoseEqualsClearingAndAddingIt(Quaternion turn, Vector3 shift, float weight)
    {
        var sampled = new Pose();
        Array.Fill(sampled.Rotations, turn);
        Array.Fill(sampled.Offsets, shift);
        var added = new Pose();
        added.Clear();
        added.Accumulate(sampled, weight);
        added.Normalize();
        // StartMix overwrites the sampled pose, so the reference mix above must be taken from it
        // first.
        sampled.StartMix(weight);
        sampled.Normalize();
        for (var part = 0; part < Pose.PartCount; part++)
        {
            Assert.Equal(Bits(added.Rotations[part]), Bits(sampled.Rotations[part]));
            Assert.Equal(Bits(added.Offsets[part]), Bits(sampled.Offsets[part]));
        }
    }
}
