namespace Marrowgate.Engine.Animation;

/// <summary>Keyed poses over a clip's seconds, blended between neighbours; a looping clip blends its last key into the first.</summary>
public sealed class PoseClip
{
    readonly List<(float Time, Pose Pose)> keys = new();

    public PoseClip Key(float time, Pose pose)
    {
        keys.Add((time, pose));
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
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
            var t = span <= 1e-6f ? 0f : (time - keys[^1].Time) / span;
            Pose.Blend(keys[^1].Pose, keys[0].Pose, t, into);
            return;
        }
        if (time < keys[0].Time)
        {
            var span = length - keys[^1].Time + keys[0].Time;
            var t = span <= 1e-6f ? 1f : (time + length - keys[^1].Time) / span;
            Pose.Blend(keys[^1].Pose, keys[0].Pose, t, into);
            return;
        }
        var i = 1;
        while (keys[i].Time < time) i++;
        var (t0, a) = keys[i - 1];
        var (t1, b) = keys[i];
        Pose.Blend(a, b, t1 - t0 <= 1e-6f ? 1f : (time - t0) / (t1 - t0), into);
    }
}
