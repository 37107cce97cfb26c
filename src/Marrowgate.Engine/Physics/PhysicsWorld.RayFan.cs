using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Marrowgate.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The shapes that many rays from one origin within one reach may hit, nearest first, gathered by one pass over
    /// the broadphase. Each ray then tests only their boxes and stops at the first box beyond its nearest hit, which
    /// costs a fraction of a walk down the whole tree per ray and finds the same nearest hit.
    /// </summary>
    internal sealed class RayFan
    {
        // Per-thread scratch for batches cast on the calling thread; it is refilled before every batch.
        [ThreadStatic] static List<RayFan>? current;

        RigidBodyShape[] shapes = new RigidBodyShape[64];
        JBoundingBox[] boxes = new JBoundingBox[64];
        float[] near = new float[64];
        readonly List<IDynamicTreeProxy> found = new();
        public int Count;

        /// <summary>The calling thread's fan for world number <paramref name="index"/> of a batch it casts itself.</summary>
        public static RayFan Scratch(int index)
        {
            var list = current ??= new List<RayFan>();
            while (list.Count <= index) list.Add(new RayFan());
            return list[index];
        }

        public void Gather(PhysicsWorld world, Vector3 origin, float maxDistance, QueryFilter f)
        {
            Count = 0;
            found.Clear();
            if (world.disposed) return;
            var reach = new Vector3(Math.Min(maxDistance, 1e30f));
            var bounds = new JBoundingBox(J.V(origin - reach), J.V(origin + reach));
            world.world.DynamicTree.Query(found, in bounds);
            foreach (var proxy in found)
            {
                if (!f.Accept(proxy) || proxy is not RigidBodyShape shape) continue;
                if (Count == shapes.Length)
                {
                    Array.Resize(ref shapes, Count * 2);
                    Array.Resize(ref boxes, Count * 2);
                    Array.Resize(ref near, Count * 2);
                }
                var box = shape.WorldBoundingBox;
                shapes[Count] = shape;
                boxes[Count] = box;
                near[Count] = Vector3.Distance(origin, Vector3.Clamp(origin, J.V(box.Min), J.V(box.Max)));
                Count++;
            }
            Array.Sort(near, shapes, 0, Count);
            for (var i = 0; i < Count; i++) boxes[i] = shapes[i].WorldBoundingBox;
        }

        /// <summary>The nearest hit of one ray from the gathered origin, as <see cref="PhysicsWorld.Raycast"/> finds it.</summary>
        public bool Raycast(Vector3 origin, Vector3 unitDirection, float maxDistance, out RaycastHit hit)
        {
            hit = default;
            var o = J.V(origin);
            var d = J.V(unitDirection);
            var limit = Limit(maxDistance);
            var bestLambda = limit;
            RigidBodyShape? best = null;
            var bestNormal = JVector.Zero;
            for (var i = 0; i < Count; i++)
            {
                if (near[i] > bestLambda + Margin) break;
                if (!MayCross(in boxes[i], origin, unitDirection, bestLambda)) continue;
                if (!shapes[i].RayCast(in o, in d, out var normal, out var lambda) || lambda <= 0f || lambda > limit) continue;
                if (best is not null && lambda >= bestLambda) continue;
                best = shapes[i];
                bestLambda = lambda;
                bestNormal = normal;
            }
            if (best is not IOwnedShape { Owner: var owner }) return false;
            hit = new RaycastHit { Point = origin + unitDirection * bestLambda, Normal = J.V(bestNormal), Distance = bestLambda, Collider = owner };
            return true;
        }

        // The box test only rules shapes out, so it is widened a little against rounding: a shape it keeps is tested exactly.
        const float Margin = 1e-3f;

        static bool MayCross(in JBoundingBox box, Vector3 o, Vector3 d, float reach)
        {
            var enter = 0f;
            var exit = reach + Margin;
            return Slab(box.Min.X - Margin, box.Max.X + Margin, o.X, d.X, ref enter, ref exit)
                && Slab(box.Min.Y - Margin, box.Max.Y + Margin, o.Y, d.Y, ref enter, ref exit)
                && Slab(box.Min.Z - Margin, box.Max.Z + Margin, o.Z, d.Z, ref enter, ref exit);
        }

        static bool Slab(float min, float max, float o, float d, ref float enter, ref float exit)
        {
            if (d == 0f) return o >= min && o <= max;
            var inv = 1f / d;
            var t0 = (min - o) * inv;
            var t1 = (max - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < exit) exit = t1;
            return !(enter > exit);
        }
    }
}
