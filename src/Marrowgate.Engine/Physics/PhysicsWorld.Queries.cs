/*
 * Answers single geometric queries: rays, sphere sweeps, overlaps and the closest point on a
 * collider. A caller takes a filter from QueryFilter.Get, may adjust it, and passes it to the
 * query at once, since the next Get on that thread rewrites the same object. In the casts and
 * overlaps the broad phase tree proposes shapes, the filter turns some away, an exact test
 * decides, and the result names the shape's owning collider. Once the world is disposed, casts
 * report no hit and lists stay as they were.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Marrowgate.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>What a query may hit. One per thread, so batched rays on workers do not share one.</summary>
    internal sealed class QueryFilter
    {
        // Per-thread scratch, not per host: every query overwrites all of its fields before use, so it carries no game state.
        [ThreadStatic] static QueryFilter? current;

        public int Mask;
        public bool HitTriggers;
        public PhysicsBody? IgnoreBody;
        public Collider? IgnoreCollider;
        /// <summary>Only fixed level geometry (colliders without a body), for baking navigation.</summary>
        public bool FixedOnly;
        public readonly DynamicTree.RayCastFilterPre RayPre;
        public readonly DynamicTree.RayCastFilterPost RayPost;
        public readonly DynamicTree.SweepCastFilterPre SweepPre;
        public readonly DynamicTree.SweepCastFilterPost SweepPost;

        /// <summary>
        /// The delegates are made once per filter and bound to it, so a cast reads the fields as
        /// they stand while it runs and creates no delegates of its own.
        /// </summary>
        QueryFilter()
        {
            RayPre = Accept;
            SweepPre = Accept;
            // A query that starts inside a collider does not report it.
            RayPost = r => r.Lambda > 0f;
            SweepPost = r => r.Lambda > 0f;
        }

        /// <summary>
        /// Every setting is written again, FixedOnly to false, so a caller that wants fixed
        /// geometry alone sets that field after this call. A null ignoreBody, or one whose Body is
        /// null, excludes nothing.
        /// </summary>
        public static QueryFilter Get(int mask, bool hitTriggers, Rigidbody? ignoreBody = null, Collider? ignoreCollider = null)
        {
            var f = current ??= new QueryFilter();
            f.Mask = mask;
            f.HitTriggers = hitTriggers;
            f.IgnoreBody = ignoreBody?.Body;
            f.IgnoreCollider = ignoreCollider;
            f.FixedOnly = false;
            return f;
        }

        /// <summary>
        /// A proxy without an owner is refused here, which is what lets the queries below cast an
        /// accepted proxy to IOwnedShape unchecked.
        /// </summary>
        public bool Accept(IDynamicTreeProxy proxy) => proxy is IOwnedShape { Owner: var o } && Accepts(o);

        /// <summary>
        /// Bit n of the mask admits layer n: a mask of 5 admits layers 0 and 2. A collider needs a
        /// body that is not parked, even under FixedOnly, which goes by the body's IsFixed.
        /// </summary>
        public bool Accepts(Collider o) =>
            (Mask & (1 << o.LayerValue)) != 0 && (HitTriggers || !o.IsTrigger) && o.Body is { Parked: false } b && b != IgnoreBody && o != IgnoreCollider && (!FixedOnly || b.IsFixed);
    }

    /// <summary>
    /// One float step above the reach, so a hit at exactly maxDistance still passes a strict
    /// less-than test: 10 becomes about 10.000001. Infinity and anything above 1e30 become the
    /// largest finite float.
    /// </summary>
    static float Limit(float maxDistance) =>
        float.IsPositiveInfinity(maxDistance) || maxDistance > 1e30f ? float.MaxValue : MathF.BitIncrement(maxDistance);

    /// <summary>
    /// The direction must have length 1, because lambda counts multiples of it and is handed out as
    /// Distance.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 unitDirection, float maxDistance, QueryFilter f, out RaycastHit hit)
    {
        hit = default;
        if (disposed) return false;
        var o = J.V(origin);
        var d = J.V(unitDirection);
        if (!world.DynamicTree.RayCast(o, d, Limit(maxDistance), f.RayPre, f.RayPost, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not IOwnedShape { Owner: var owner }) return false;
        hit = new RaycastHit { Point = origin + unitDirection * lambda, Normal = J.V(normal), Distance = lambda, Collider = owner };
        return true;
    }

    /// <summary>
    /// Adds the nearest hit per collider behind what the list already holds, in no order of
    /// distance. The scratch belongs to the world, so two threads must not run this on one world
    /// together.
    /// </summary>
    internal void RaycastAll(Vector3 origin, Vector3 unitDirection, float maxDistance, QueryFilter f, List<RaycastHit> into)
    {
        if (disposed) return;
        var o = J.V(origin);
        var d = J.V(unitDirection);
        // Scratch of this world, reused: a ray-all query makes no callbacks, so none runs inside another.
        var found = rayAllFound;
        var seen = rayAllSeen;
        found.Clear();
        seen.Clear();
        // This tree query takes no length, so the reach is applied to each exact hit below.
        world.DynamicTree.Query(found, in o, in d);
        foreach (var proxy in found)
        {
            if (!f.Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out var lambda) || lambda <= 0f || lambda > maxDistance) continue;
            var owner = ((IOwnedShape)proxy).Owner;
            var h = new RaycastHit { Point = origin + unitDirection * lambda, Normal = J.V(normal), Distance = lambda, Collider = owner };
            // The dictionary holds each collider's index in the result list: if its shapes are hit
            // at 5 and then at 3, the entry at that index is replaced by the hit at 3.
            if (seen.TryGetValue(owner, out var at)) { if (into[at].Distance > lambda) into[at] = h; }
            else { seen[owner] = into.Count; into.Add(h); }
        }
        found.Clear();
        seen.Clear();
    }

    // With room for a shot along a crowd: what its ray crosses in the broad phase, and the colliders it hits.
    readonly List<IDynamicTreeProxy> rayAllFound = new(256);
    readonly Dictionary<Collider, int> rayAllSeen = new(64);

    /// <summary>Every shape crossing the ray (not one hit per collider), unsorted. Used to read level geometry column by column.</summary>
    internal void RaycastShapes(Vector3 origin, Vector3 unitDirection, float maxDistance, QueryFilter f, List<RaycastHit> into, List<IDynamicTreeProxy> scratch)
    {
        if (disposed) return;
        var o = J.V(origin);
        var d = J.V(unitDirection);
        // Only the scratch is emptied; hits are added behind those already in the result list.
        scratch.Clear();
        world.DynamicTree.Query(scratch, in o, in d);
        foreach (var proxy in scratch)
        {
            if (!f.Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out var lambda) || lambda <= 0f || lambda > maxDistance) continue;
            into.Add(new RaycastHit { Point = origin + unitDirection * lambda, Normal = J.V(normal), Distance = lambda, Collider = ((IOwnedShape)proxy).Owner });
        }
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 unitDirection, float maxDistance, QueryFilter f, out RaycastHit hit)
    {
        hit = default;
        if (disposed) return false;
        var o = J.V(origin);
        var d = J.V(unitDirection);
        // A sphere without size is cast as a plain ray.
        if (radius <= 0f) return Raycast(origin, unitDirection, maxDistance, f, out hit);
        if (!world.DynamicTree.SweepCastSphere(radius, in o, in d, Limit(maxDistance), f.SweepPre, f.SweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        if (proxy is not IOwnedShape { Owner: var owner }) return false;
        // The normal is turned to face against the motion. Distance is how far the centre travels,
        // not how far the point lies: radius 0.5 towards a wall 5 away gives 4.5.
        var n = J.V(normal);
        if (Vector3.Dot(n, unitDirection) > 0) n = -n;
        hit = new RaycastHit { Point = J.V(pointB), Normal = n, Distance = lambda, Collider = owner };
        return true;
    }

    internal void OverlapSphere(Vector3 center, float radius, QueryFilter f, List<Collider> into)
    {
        // The floor keeps a zero radius from making a shape without volume.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var q = JQuaternion.Identity;
        Overlap(ref sphere, center, q, new Vector3(radius), f, into);
    }

    internal void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, QueryFilter f, List<Collider> into)
    {
        var box = SupportPrimitives.CreateBox(J.V(Vector3.Max(halfExtents, new Vector3(1e-6f))));
        var q = J.Q(rotation);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half size of the upright box round the rotated one, for the broad phase: half extents
        // (2, 1, 1) turned a quarter about Y reach (1, 1, 2).
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        Overlap(ref box, center, q, reach, f, into);
    }

    void Overlap<T>(ref T support, Vector3 center, JQuaternion orientation, Vector3 reach, QueryFilter f, List<Collider> into)
        where T : ISupportMappable
    {
        if (disposed) return;
        var bounds = new JBoundingBox(J.V(center - reach), J.V(center + reach));
        // A list per call, so overlaps share no scratch through the world.
        var found = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(found, in bounds);
        var pos = J.V(center);
        foreach (var proxy in found)
        {
            if (!f.Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            var owner = ((IOwnedShape)proxy).Owner;
            // Skips a collider already found through another shape, or listed by the caller
            // beforehand, before the costlier exact test.
            if (into.Contains(owner)) continue;
            var body = shape.RigidBody;
            var ob = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(in support, in shape, in orientation, in ob, in pos, in pb)) into.Add(owner);
        }
    }

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        // With no shape or body to measure against, the collider's bounds give the answer.
        if (disposed || c.Shapes.Count == 0 || c.Body is null) return c.Bounds.ClosestPoint(position);
        var point = SupportPrimitives.CreatePoint();
        var best = position;
        var bestDistance = float.MaxValue;
        var q = JQuaternion.Identity;
        var p = J.V(position);
        foreach (var s in c.Shapes)
        {
            var shape = s;
            // A sensor's shapes are not on the simulation's body; its pose is the collider's body's.
            var body = c.Body!.J;
            var ob = body.Orientation;
            var pb = body.Position;
            // No distance is given when the point lies inside a shape, so the point itself is the
            // answer, whatever earlier shapes gave.
            if (!NarrowPhase.Distance(in point, in shape, in q, in ob, in p, in pb, out _, out var pointB, out _, out var distance))
                return position;
            if (distance < bestDistance) { bestDistance = distance; best = J.V(pointB); }
        }
        return best;
    }
}
