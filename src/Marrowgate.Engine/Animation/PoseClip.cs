namespace Marrowgate.Engine.Animation;

/// <summary>Keyed poses over a clip's seconds, blended between neighbours; a looping clip blends its last key into the first.</summary>
public sealed class PoseClip
{
    readonly List<(float Time, Pose Pose)> keys = new();
    /// <summary>
    /// Per part, the turn from each key to the next (<c>[i]</c> from key i − 1 to key i, <c>[0]</c> from the last key
    /// to the first): every sample of a crowd's clips blends between the same few pairs.
    /// </summary>
    SlerpSpan[][] spans = [];

    /// <summary>Adds a key; the clip keeps its own copy of the pose, so the pose may be changed and keyed again.</summary>
    public PoseClip Key(float time, Pose pose)
    {
        keys.Add((time, pose.Clone()));
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        spans = new SlerpSpan[keys.Count][];
        for (var i = 0; i < keys.Count; i++)
        {
            var from = keys[i == 0 ? keys.Count - 1 : i - 1].Pose;
            var to = keys[i].Pose;
            spans[i] = new SlerpSpan[Pose.PartCount];
            for (var part = 0; part < Pose.PartCount; part++) spans[i][part] = new SlerpSpan(from.Rotations[part], to.Rotations[part]);
        }
        return this;
    }

    public int KeyCount => keys.Count;

    public void Sample(float time, float length, bool loop, Pose into)
    {
        if (keys.Count == 0) { into.SetIdentity(); return; }
        if (keys.Count == 1) { keys[0].Pose.CopyTo(into); return; }
        if (loop)
        {
            time %= length;
            if (time < 0f) time += length;
        }
        if (time <= keys[0].Time && !loop) { keys[0].Pose.CopyTo(into); return; }
        if (time >= keys[^1].Time)
        {
            if (!loop) { keys[^1].Pose.CopyTo(into); return; }
            var span = length - keys[^1].Time + keys[0].Time;
            Blend(0, span <= 1e-6f ? 0f : (time - keys[^1].Time) / span, into);
            return;
        }
        if (time < keys[0].Time)
        {
            var span = length - keys[^1].Time + keys[0].Time;
            Blend(0, span <= 1e-6f ? 1f : (time + length - keys[^1].Time) / span, into);
            return;
        }
        var i = 1;
        while (keys[i].Time < time) i++;
        var t0 = keys[i - 1].Time;
        var t1 = keys[i].Time;
        Blend(i, t1 - t0 <= 1e-6f ? 1f : (time - t0) / (t1 - t0), into);
    }

    /// <summary>What <see cref="Pose.Blend"/> of the key before <paramref name="to"/> and that key gives, by the kept spans.</summary>
    void Blend(int to, float t, Pose into)
    {
        var a = keys[to == 0 ? keys.Count - 1 : to - 1].Pose;
        var b = keys[to].Pose;
        var turns = spans[to];
        for (var i = 0; i < Pose.PartCount; i++)
        {
            into.Rotations[i] = turns[i].At(a.Rotations[i], b.Rotations[i], t);
            into.Offsets[i] = System.Numerics.Vector3.Lerp(a.Offsets[i], b.Offsets[i], t);
        }
    }
}
