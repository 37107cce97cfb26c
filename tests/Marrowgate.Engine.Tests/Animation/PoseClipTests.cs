/*
 * Checks the clip's faster blending against plain slerps at two levels: SlerpSpan alone over
 * chosen and random pairs, then PoseClip.Sample over a whole time range against Reference, which
 * picks the keys and blends them directly. Rotations are compared by their bits, so a change in
 * the order of float operations can fail these tests even where the pose looks the same.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Animation;

/// <summary>
/// A clip blends its keys with turns worked out once per pair of keys; what it shows must stay, bit for bit, what a
/// slerp of the two keys shows, or every pose of a run (and with them the runs' outcomes) would drift.
/// </summary>
public class PoseClipTests
{
    /// <summary>
    /// Both ends, points very close to them and some in between, as rounding differs most easily
    /// near the ends.
    /// </summary>
    static readonly float[] Moments = [0f, 1e-7f, 0.25f, 0.5f, 0.73f, 0.999f, 1f];

    /// <summary>
    /// Float equality treats 0 and -0 as equal; raw bits tell them apart.
    /// </summary>
    static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    public static TheoryData<Quaternion, Quaternion> Ends
    {
        get
        {
            var turned = MathX.FromEuler(-42f, 0f, 0f);
            // The pairs cover equal ends, negative zeros, opposite signs for one rotation, wide
            // turns and ends that aren't unit length. The 0.05° and 0.2° turns lie on either side
            // of the point where Quaternion.Slerp changes to a linear blend, a cosine above 1 -
            // 1e-6: their half angles fall short of 1 by about 1e-7 and 1.5e-6.
            var data = new TheoryData<Quaternion, Quaternion>
            {
                { Quaternion.Identity, Quaternion.Identity },
                { Quaternion.Identity, new Quaternion(-0f, -0f, 0f, 1f) },
                { Quaternion.Identity, turned },
                { turned, -turned },
                { Quaternion.Identity, new Quaternion(0f, 0f, 0f, -1f) },
                { Quaternion.Identity, MathX.FromEuler(0.05f, 0f, 0f) },
                { Quaternion.Identity, MathX.FromEuler(0.2f, 0f, 0f) },
                { MathX.FromEuler(-160f, 0f, 20f), MathX.FromEuler(-70f, 0f, 0f) },
                { MathX.FromEuler(0f, 0f, -6f), MathX.FromEuler(0f, 0f, -9f) },
                { MathX.FromEuler(90f, 0f, 0f), MathX.FromEuler(-90f, 0f, 0f) },
                { new Quaternion(0.1f, 0.2f, 0.3f, 0.4f), new Quaternion(-0.5f, 0.1f, 0f, 2f) },
            };
            // The fixed seed gives the same forty pairs on each run, so a failure can be repeated.
            var random = new Random(17);
            Quaternion Any() => Quaternion.Normalize(new Quaternion(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f,
                random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));
            for (var i = 0; i < 40; i++) data.Add(Any(), Any());
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void AKeptSpanTurnsAsASlerpDoesBitForBit(Quaternion from, Quaternion to)
    {
        var span = new SlerpSpan(from, to);
        foreach (var t in Moments) Assert.Equal(Bits(Quaternion.Slerp(from, to, t)), Bits(span.At(from, to, t)));
    }

    [Fact]
    public void AClipShowsWhatBlendingItsNeighbouringKeysShows()
    {
        var keys = new[]
        {
            new Pose().Turn(HumanPart.LeftThigh, -22f).Turn(HumanPart.RightShin, 30f).Shift(HumanPart.Body, new Vector3(0f, 0.02f, 0f)),
            new Pose().Turn(HumanPart.LeftThigh, 22f).Turn(HumanPart.Head, 3f, 10f),
            new Pose().Turn(HumanPart.LeftThigh, 170f).Turn(HumanPart.RightUpperArm, -88f, 28f, 4f),
        };
        // The first key is after 0 and the last before the length, leaving a seam for the loop to
        // blend across and ends for the other case to hold.
        var times = new[] { 0.1f, 0.4f, 0.7f };
        const float length = 1f;
        foreach (var loop in new[] { true, false })
        {
            var clip = new PoseClip();
            for (var i = 0; i < keys.Length; i++) clip.Key(times[i], keys[i]);
            // Both poses are reused for all samples, so a part that Sample failed to write would
            // keep its last value and show up as a difference.
            var shown = new Pose();
            var expected = new Pose();
            // Starts below 0 and runs past the length, so wrapping and holding are tested on both
            // sides.
            for (var at = -0.3f; at <= 1.3f; at += 0.0137f)
            {
                clip.Sample(at, length, loop, shown);
                Reference(keys, times, length, loop, at, expected);
                for (var part = 0; part < Pose.PartCount; part++)
                {
                    Assert.Equal(Bits(expected.Rotations[part]), Bits(shown.Rotations[part]));
                    Assert.Equal(expected.Offsets[part], shown.Offsets[part]);
                }
            }
        }
    }

    /// <summary>The clip's sampling as a plain blend of the two keys around the time, with slerps worked out in full.</summary>
    static void Reference(Pose[] keys, float[] times, float length, bool loop, float time, Pose into)
    {
        var last = keys.Length - 1;
        if (loop)
        {
            // The remainder keeps the sign of the time: -0.3 stays -0.3 for a length of 1, and
            // adding the length gives 0.7.
            time %= length;
            if (time < 0f) time += length;
        }
        if (!loop && time <= times[0]) { keys[0].CopyTo(into); return; }
        if (!loop && time >= times[last]) { keys[last].CopyTo(into); return; }
        // The seam runs from the last key to the first of the next pass: 1 - 0.7 + 0.1 = 0.4. Time
        // 0.9 is then 0.5 of the way, and time 0.05, taken as 1.05, is 0.875.
        var wrap = length - times[last] + times[0];
        if (time >= times[last]) { Pose.Blend(keys[last], keys[0], (time - times[last]) / wrap, into); return; }
        if (time < times[0]) { Pose.Blend(keys[last], keys[0], (time + length - times[last]) / wrap, into); return; }
        // Time is now before the last key, so the search ends inside the array. A time exactly on
        // a later key stops there with a share of 1.
        var i = 1;
        while (times[i] < time) i++;
        Pose.Blend(keys[i - 1], keys[i], (time - times[i - 1]) / (times[i] - times[i - 1]), into);
    }

    [Fact]
    public void APoseChangedAfterItWasKeyedLeavesTheClipAsItWas()
    {
        var pose = new Pose().Turn(HumanPart.Head, 30f);
        var clip = new PoseClip().Key(0f, pose).Key(1f, new Pose());
        // Turn changes the pose in place, so a clip that kept a reference instead of a copy would
        // no longer show 30°.
        pose.Turn(HumanPart.Head, -80f);
        var shown = new Pose();
        clip.Sample(0f, 2f, false, shown);
        Assert.Equal(30f, MathX.Angle(Quaternion.Identity, shown.Rotations[(int)HumanPart.Head]), 1);
    }
}
