/*
 * Supplies the blend and distance functions that Tween.To hands to tweeners; a distance only
 * matters for speed-based tweens, where it is divided by the speed to get the duration.
 */
using System.Numerics;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Tweens;

/// <summary>Unclamped blends, so back and elastic easings can overshoot.</summary>
internal static class TweenMath
{
    /// <summary>
    /// Lerp(10, 20, 1.1) gives 21.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Distance(float a, float b) => MathF.Abs(b - a);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha counts as much as each colour channel.
    /// </summary>
    public static float Distance(Color a, Color b) =>
        new Vector4(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A).Length();

    /// <summary>
    /// Normalizing keeps the result a unit rotation despite rounding.
    /// </summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}
