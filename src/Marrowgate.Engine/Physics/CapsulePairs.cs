using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// Two capsules that touch (a crowd pressing the survivor) meet where their core segments come closest, worked out
/// exactly. The library's search for any two convex shapes refines every contact deeper than 2 cm by expanding a
/// polytope, and the contacts of a crowd pressing on one body are that deep: it was most of a crowded step's contact
/// cost. The contact is handed to the library as its own search hands one over, with the same extra points.
/// </summary>
internal static class CapsulePairs
{
    /// <summary>
    /// Finds and registers the contact of two capsule shapes, as the library's narrow phase would; false when either
    /// shape is not a capsule this knows (the library's own search then runs).
    /// </summary>
    public static bool TryMeet(World world, RigidBodyShape a, RigidBodyShape b)
    {
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        if (!IsCapsule(a) || !IsCapsule(b)) return false;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        // What the library's narrow phase passes over without a look.
        if (!da.IsActive && !db.IsActive || da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return true;
        if (!Touch(a, b, out var pointA, out var pointB, out var normal, out var penetration)) return true;
        if (world.NarrowPhaseFilter is { } filter && !filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration)) return true;
        if (world.EnableAuxiliaryContactPoints)
        {
            var manifold = default(CollisionManifold);
            manifold.BuildManifold(a, b, in pointA, in pointB, in normal);
            world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, in normal, ref manifold);
        }
        else world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, in pointA, in pointB, in normal);
        return true;
    }

    /// <summary>Whether the shape is a capsule this knows: a plain one, or one turned and moved on its body.</summary>
    static bool IsCapsule(RigidBodyShape shape) => PlacedShapes.CapsuleSpine(shape, out _, out _, out _, out _);

    /// <summary>
    /// Whether two capsules on their bodies overlap, and if so the library's view of it: the deepest point of each
    /// inside the other, the normal from the first toward the second and how deep they overlap.
    /// </summary>
    internal static bool Touch(RigidBodyShape a, RigidBodyShape b, out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        pointA = pointB = normal = JVector.Zero;
        penetration = 0f;
        if (!Core(a, out var a0, out var a1, out var ra) || !Core(b, out var b0, out var b1, out var rb)) return false;
        Closest(a0, a1, b0, b1, out var ca, out var cb);
        var apart = cb - ca;
        var distance = apart.Length();
        var reach = ra + rb;
        if (distance >= reach) return false;
        // From the first toward the second: moving the second along it parts them.
        normal = distance > 1e-6f ? apart * (1f / distance) : Across(a1 - a0);
        pointA = ca + normal * ra;
        pointB = cb - normal * rb;
        penetration = reach - distance;
        return true;
    }

    /// <summary>A capsule's core segment and radius in the world, for a plain capsule or one turned and moved on its body.</summary>
    static bool Core(RigidBodyShape shape, out JVector from, out JVector to, out float radius)
    {
        from = to = JVector.Zero;
        if (!PlacedShapes.CapsuleSpine(shape, out var middle, out var direction, out var half, out radius)) return false;
        ref var data = ref shape.RigidBody.Data;
        var centre = data.Position + JVector.Transform(middle, data.Orientation);
        var reach = JVector.Transform(direction, data.Orientation) * half;
        from = centre - reach;
        to = centre + reach;
        return true;
    }

    /// <summary>The closest points of two segments (each may be a single point).</summary>
    static void Closest(JVector p1, JVector q1, JVector p2, JVector q2, out JVector c1, out JVector c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = JVector.Dot(d2, r);
        float s, t;
        const float point = 1e-12f;
        if (a <= point && e <= point) { s = 0f; t = 0f; }
        else if (a <= point) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = JVector.Dot(d1, r);
            if (e <= point) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = JVector.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > point ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>A unit direction across a segment, for cores that cross exactly.</summary>
    static JVector Across(JVector along)
    {
        var side = JVector.Cross(along, JVector.UnitX);
        if (side.LengthSquared() < 1e-12f) side = JVector.Cross(along, JVector.UnitZ);
        return side.LengthSquared() < 1e-12f ? JVector.UnitX : JVector.Normalize(side);
    }
}
