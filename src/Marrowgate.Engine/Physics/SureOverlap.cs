using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// Settles the overlap of a ball with a ball or a capsule where they overlap beyond doubt, without the library's
/// iterative search, and leaves every other case to that search. It answers only "yes", and only where the search
/// must answer yes too: the search says "no" only when it finds a support point of the shapes' difference on the far
/// side of a plane through the origin, and with the origin <see cref="Depth"/> inside that difference no such point
/// exists; the rounding of the search's points and of the distance worked out here is a few ten-thousandths of a
/// millimetre per metre of coordinate, far below <see cref="Depth"/> for shapes and poses within <see cref="Reach"/>.
/// </summary>
internal static class SureOverlap
{
    /// <summary>How far the shapes must reach into each other to be settled here.</summary>
    const float Depth = 0.01f;

    /// <summary>The largest coordinate, radius or half length settled here.</summary>
    const float Reach = 1000f;

    public static bool Holds(RigidBodyShape a, PhysicsBody ba, RigidBodyShape b, PhysicsBody bb)
    {
        if (!Ball(a, ba, out var centre, out var radius)) return false;
        if (Ball(b, bb, out var other, out var otherRadius)) return Within(JVector.Subtract(centre, other).LengthSquared(), radius + otherRadius);
        if (!Capsule(b, bb, out var middle, out var axis, out var half, out var capsuleRadius)) return false;
        // The nearest point of the capsule's spine to the ball's centre.
        var along = Math.Clamp(JVector.Dot(centre - middle, axis), -half, half);
        return Within((centre - (middle + along * axis)).LengthSquared(), radius + capsuleRadius);
    }

    /// <summary>The centres are nearer than the radii's sum less <see cref="Depth"/> (never for not-a-number).</summary>
    static bool Within(float distanceSquared, float radii)
    {
        var reach = radii - Depth;
        return reach > 0f && distanceSquared < reach * reach;
    }

    static bool Ball(RigidBodyShape shape, PhysicsBody body, out JVector centre, out float radius)
    {
        centre = default;
        radius = 0f;
        switch (shape)
        {
            case OwnedSphere ball:
                radius = ball.Radius;
                return Place(body, JVector.Zero, out centre) && radius < Reach;
            case OwnedOffset { OriginalShape: OwnedSphere ball } offset when PlacedShapes.IsTurn(offset.Transformation):
                radius = ball.Radius;
                return Place(body, offset.Translation, out centre) && radius < Reach;
            default:
                return false;
        }
    }

    static bool Capsule(RigidBodyShape shape, PhysicsBody body, out JVector middle, out JVector axis, out float half, out float radius)
    {
        middle = axis = default;
        if (!PlacedShapes.CapsuleSpine(shape, out var offset, out var spine, out half, out radius)) return false;
        axis = JVector.Transform(spine, body.J.Orientation);
        return Place(body, offset, out middle) && radius < Reach && half < Reach;
    }

    /// <summary>A point of the body's frame in the world, refused beyond <see cref="Reach"/>.</summary>
    static bool Place(PhysicsBody body, JVector local, out JVector world)
    {
        world = JVector.Transform(local, body.J.Orientation) + body.J.Position;
        return MathF.Abs(world.X) < Reach && MathF.Abs(world.Y) < Reach && MathF.Abs(world.Z) < Reach &&
               local.LengthSquared() < Reach * Reach && body.J.Position.LengthSquared() < Reach * Reach;
    }
}
