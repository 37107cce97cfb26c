/*
 * Builds tweens that read and write a transform through delegates. Nearly all go through Tween.To,
 * which registers them with the current host's TweenSystem, and then through Targeted, which ties
 * them to the transform. The start pose is read when the tween first steps after its delay, not
 * when the method is called. DoJump builds its Tweener directly because it needs its own blend.
 */
using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tweens;

/// <summary>Tweens of a transform's pose; each has the transform as its target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> DoMove(this Transform t, Vector3 end, float duration) =>
        Targeted(Tween.To(() => t.Position, v => t.Position = v, end, duration), t);

    /// <summary>
    /// The other axes are read afresh at each write, so tweens of X, Y and Z can run on one
    /// transform together, while DoMove writes all three.
    /// </summary>
    public static Tweener<float> DoMoveX(this Transform t, float end, float duration) =>
        Targeted(Tween.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration), t);

    public static Tweener<float> DoMoveY(this Transform t, float end, float duration) =>
        Targeted(Tween.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration), t);

    public static Tweener<float> DoMoveZ(this Transform t, float end, float duration) =>
        Targeted(Tween.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration), t);

    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 end, float duration) =>
        Targeted(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 end, float duration) =>
        Targeted(Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    public static Tweener<Vector3> DoScale(this Transform t, float end, float duration) => t.DoScale(new Vector3(end), duration);

    /// <summary>Turns to world Euler angles in degrees.</summary>
    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? t.DoRotateQuaternion(MathX.FromEuler(endEuler), duration)
            : Targeted(Tween.To(() => MathX.ToEuler(t.Rotation), v => t.Rotation = MathX.FromEuler(v), endEuler, duration), t);

    public static Tweener<Quaternion> DoRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Targeted(Tween.To(() => t.Rotation, v => t.Rotation = v, end, duration), t);

    /// <summary>
    /// Same choice as DoRotate, but the angles are relative to the parent.
    /// </summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Targeted(Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, MathX.FromEuler(endEuler), duration), t)
            : Targeted(Tween.To(() => MathX.ToEuler(t.LocalRotation), v => t.LocalRotation = MathX.FromEuler(v), endEuler, duration), t);

    /// <summary>
    /// Moves to <paramref name="end"/> in <paramref name="jumps"/> hops of <paramref name="height"/> above the straight
    /// path; the ease (or an authored curve) shapes the progress along the path.
    /// </summary>
    public static Tweener<Vector3> DoJump(this Transform t, Vector3 end, float height, int jumps, float duration)
    {
        // Zero or negative counts still give one hop.
        var hops = Math.Max(1, jumps);
        // Vector3.Lerp does not clamp, so an overshooting ease carries on past the end along the
        // line, while Hop adds no height there. The distance, used for speed-based timing, is that
        // of the straight path and leaves out the arcs.
        var tween = new Tweener<Vector3>(GameHostTweens.System, () => t.Position, v => t.Position = v, end, duration,
            (a, b, p) => Vector3.Lerp(a, b, p) + Vector3.UnitY * Hop(p, hops, height), Vector3.Distance);
        return Targeted(tween, t);
    }

    /// <summary>
    /// Height of the arc at a point of the path: a parabola per hop, zero at take-off and landing
    /// and equal to height halfway. With 2 hops and height 1, progress 0.25 gives u = 0.5 and
    /// height 1; progress 0.6 gives u = 0.2 and 0.64.
    /// </summary>
    static float Hop(float progress, int hops, float height)
    {
        var clamped = Math.Clamp(progress, 0f, 1f);
        var u = clamped * hops;
        u -= MathF.Floor(u);
        if (clamped >= 1f) u = 0f;
        return 4f * height * u * (1f - u);
    }

    /// <summary>Ends every tween that targets this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    /// <summary>
    /// The target lets DoKill find the tween and ends it once the game object is no longer alive.
    /// Returning T keeps the concrete type, so From and SetSpeedBased can still be chained, which
    /// SetTarget's own Tween result would not allow.
    /// </summary>
    static T Targeted<T>(T tween, Transform target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }
}
