using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Marrowgate.Engine.Physics;

/// <summary>What the shortcuts past the library's general shape searches read off a shape placed on its body.</summary>
internal static class PlacedShapes
{
    /// <summary>How far a placed shape's turn may be from a pure rotation (it would bend a ball into an egg).</summary>
    const float Skew = 1e-5f;

    /// <summary>The placed shape's matrix keeps lengths and angles (a rotation, to rounding).</summary>
    public static bool IsTurn(in JMatrix m)
    {
        var x = JVector.Transform(JVector.UnitX, m);
        var y = JVector.Transform(JVector.UnitY, m);
        var z = JVector.Transform(JVector.UnitZ, m);
        return MathF.Abs(x.LengthSquared() - 1f) < Skew && MathF.Abs(y.LengthSquared() - 1f) < Skew && MathF.Abs(z.LengthSquared() - 1f) < Skew &&
               MathF.Abs(JVector.Dot(x, y)) < Skew && MathF.Abs(JVector.Dot(y, z)) < Skew && MathF.Abs(JVector.Dot(z, x)) < Skew;
    }

    /// <summary>
    /// A capsule's spine in its body's frame: its middle, its direction, half its length and its radius, for a plain
    /// capsule or one turned and moved on its body; false for any other shape.
    /// </summary>
    public static bool CapsuleSpine(RigidBodyShape shape, out JVector middle, out JVector direction, out float half, out float radius)
    {
        CapsuleShape capsule;
        switch (shape)
        {
            case CapsuleShape plain:
                capsule = plain;
                middle = JVector.Zero;
                direction = JVector.UnitY;
                break;
            case TransformedShape { OriginalShape: CapsuleShape inner } placed when IsTurn(placed.Transformation):
                capsule = inner;
                middle = placed.Translation;
                direction = JVector.Transform(JVector.UnitY, placed.Transformation);
                break;
            default:
                middle = direction = JVector.Zero;
                half = radius = 0f;
                return false;
        }
        half = 0.5f * capsule.Length;
        radius = capsule.Radius;
        return true;
    }
}
