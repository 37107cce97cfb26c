namespace Marrowgate.Engine.Tweens;

/// <summary>
/// An authored curve: keys joined by cubic Hermite segments, flat outside the first and last key.
/// Used as tween easing (its time range is stretched over the tween) and as jump and motion profiles.
/// </summary>
public sealed class AnimationCurve
{
    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) { Keys = keys.OrderBy(k => k.Time).ToArray(); }

    /// <summary>Keys in time order; kept public so curves can be read from content files.</summary>
    public Keyframe[] Keys { get; set; } = [];

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = MathF.Abs(t1 - t0) < 1e-9f ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Starts and ends flat: a smooth step between two keys.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public float StartTime => Keys.Length == 0 ? 0f : Keys[0].Time;
    public float EndTime => Keys.Length == 0 ? 0f : Keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span < 1e-9f) return b.Value;
        var u = (time - a.Time) / span;
        var u2 = u * u;
        var u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * a.Value
             + (u3 - 2f * u2 + u) * span * a.OutTangent
             + (-2f * u3 + 3f * u2) * b.Value
             + (u3 - u2) * span * b.InTangent;
    }

    /// <summary>The curve read over its own time range with progress <paramref name="t"/> in [0, 1].</summary>
    public float EvaluateNormalized(float t) => Evaluate(StartTime + (EndTime - StartTime) * t);
}
