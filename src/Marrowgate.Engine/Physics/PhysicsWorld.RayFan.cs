using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Marrowgate.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>This world's index of the shapes a fan of rays from one origin may hit; refilled by every fan cast on the main thread.</summary>
    internal RayFan Fan { get; } = new();

    /// <summary>
    /// The shapes that many rays from one origin within one reach may hit, gathered by one pass over the broadphase
    /// and filed by the compass direction (the angle about the vertical) in which their boxes lie, nearest first. A ray
    /// then tests only the few shapes filed under its own direction and stops at the first one beyond its nearest hit,
    /// instead of walking the whole tree: the same shapes' exact tests, so the same nearest hit.
    /// </summary>
    internal sealed class RayFan
    {
        /// <summary>Compass sectors; a shape is filed under every sector its box spans, widened a little against rounding.</summary>
        const int Sectors = 256;
        /// <summary>Directions are told apart by <see cref="Turn"/>, which runs from 0 to 4 over a whole turn.</summary>
        const float SectorsPerTurn = Sectors / 4f;
        const float TurnMargin = 1e-3f;
        /// <summary>A ray this close to vertical has no usable compass direction and tests every gathered shape.</summary>
        const float SteepRay = 1e-4f;
        /// <summary>The nearness test only rules shapes out, so it is widened a little against rounding.</summary>
        const float Margin = 1e-3f;

        readonly List<IDynamicTreeProxy> found = new();
        RigidBodyShape[] shapes = new RigidBodyShape[64];
        float[] near = new float[64];
        int count;
        /// <summary>Sector s holds the gathered indices filed[sectorStart[s] .. sectorStart[s + 1]), nearest first.</summary>
        readonly int[] sectorStart = new int[Sectors + 1];
        readonly int[] sectorFill = new int[Sectors];
        int[] filed = new int[256];
        int[] fromSector = new int[64];
        int[] sectorSpan = new int[64];
        Vector3 origin;
        float limit;

        /// <summary>Gathers the shapes that rays from <paramref name="from"/> up to <paramref name="maxDistance"/> long may hit and that <paramref name="f"/> accepts.</summary>
        public void Gather(PhysicsWorld world, Vector3 from, float maxDistance, QueryFilter f)
        {
            count = 0;
            origin = from;
            limit = Limit(maxDistance);
            found.Clear();
            if (world.disposed) return;
            var reach = new Vector3(MathF.Min(maxDistance, 1e30f));
            var bounds = new JBoundingBox(J.V(from - reach), J.V(from + reach));
            world.world.DynamicTree.Query(found, in bounds);
            foreach (var proxy in found)
            {
                if (!f.Accept(proxy) || proxy is not RigidBodyShape shape) continue;
                var box = shape.WorldBoundingBox;
                var distance = Vector3.Distance(from, Vector3.Clamp(from, J.V(box.Min), J.V(box.Max)));
                if (distance - Margin > limit) continue;
                if (count == shapes.Length)
                {
                    Array.Resize(ref shapes, count * 2);
                    Array.Resize(ref near, count * 2);
                    Array.Resize(ref fromSector, count * 2);
                    Array.Resize(ref sectorSpan, count * 2);
                }
                shapes[count] = shape;
                near[count] = distance;
                count++;
            }
            Array.Sort(near, shapes, 0, count);
            File();
        }

        /// <summary>Files every gathered shape under the sectors its box spans, keeping each sector nearest first.</summary>
        void File()
        {
            Array.Clear(sectorFill);
            var total = 0;
            for (var i = 0; i < count; i++)
            {
                (fromSector[i], sectorSpan[i]) = SectorsOf(shapes[i].WorldBoundingBox);
                for (var k = 0; k < sectorSpan[i]; k++) sectorFill[(fromSector[i] + k) % Sectors]++;
                total += sectorSpan[i];
            }
            if (filed.Length < total) filed = new int[Math.Max(total, filed.Length * 2)];
            sectorStart[0] = 0;
            for (var s = 0; s < Sectors; s++) sectorStart[s + 1] = sectorStart[s] + sectorFill[s];
            Array.Copy(sectorStart, sectorFill, Sectors);
            for (var i = 0; i < count; i++)
                for (var k = 0; k < sectorSpan[i]; k++)
                    filed[sectorFill[(fromSector[i] + k) % Sectors]++] = i;
        }

        /// <summary>The first sector and the number of sectors the box's ground outline spans as seen from the origin; all of them when the origin stands over it.</summary>
        (int First, int Span) SectorsOf(JBoundingBox box)
        {
            float minX = box.Min.X - Margin, maxX = box.Max.X + Margin, minZ = box.Min.Z - Margin, maxZ = box.Max.Z + Margin;
            if (origin.X >= minX && origin.X <= maxX && origin.Z >= minZ && origin.Z <= maxZ) return (0, Sectors);
            // The outline does not hold the origin, so its corners lie within half a turn of its centre's direction.
            var centre = Turn((minX + maxX) / 2f - origin.X, (minZ + maxZ) / 2f - origin.Z);
            var low = 0f;
            var high = 0f;
            Corner(minX, minZ);
            Corner(maxX, minZ);
            Corner(minX, maxZ);
            Corner(maxX, maxZ);
            var first = (int)MathF.Floor((centre + low - TurnMargin) * SectorsPerTurn);
            var last = (int)MathF.Floor((centre + high + TurnMargin) * SectorsPerTurn);
            var span = last - first + 1;
            return span >= Sectors ? (0, Sectors) : ((first % Sectors + Sectors) % Sectors, span);

            void Corner(float x, float z)
            {
                var delta = Turn(x - origin.X, z - origin.Z) - centre;
                if (delta > 2f) delta -= 4f;
                else if (delta < -2f) delta += 4f;
                low = MathF.Min(low, delta);
                high = MathF.Max(high, delta);
            }
        }

        /// <summary>
        /// How far round from +X towards +Z a ground direction points, from 0 to 4 for a whole turn: not an angle, but
        /// growing with it and half a turn apart in 2, and cheaper than the arc tangent.
        /// </summary>
        static float Turn(float x, float z)
        {
            if (z >= 0f) return x >= 0f ? (x + z > 0f ? z / (x + z) : 0f) : 1f - x / (z - x);
            return x < 0f ? 2f - z / (-x - z) : 3f + x / (x - z);
        }

        /// <summary>The nearest hit of one ray from the gathered origin within the gathered reach, as <see cref="PhysicsWorld.Raycast"/> finds it.</summary>
        public bool Raycast(Vector3 unitDirection, out RaycastHit hit)
        {
            hit = default;
            var o = J.V(origin);
            var d = J.V(unitDirection);
            var bestLambda = limit;
            RigidBodyShape? best = null;
            var bestNormal = JVector.Zero;
            int from, to;
            var steep = unitDirection.X * unitDirection.X + unitDirection.Z * unitDirection.Z < SteepRay;
            if (steep) (from, to) = (0, count);
            else
            {
                var sector = Math.Clamp((int)(Turn(unitDirection.X, unitDirection.Z) * SectorsPerTurn), 0, Sectors - 1);
                (from, to) = (sectorStart[sector], sectorStart[sector + 1]);
            }
            for (var n = from; n < to; n++)
            {
                var i = steep ? n : filed[n];
                if (near[i] - Margin > bestLambda) break;
                if (!shapes[i].RayCast(in o, in d, out var normal, out var lambda) || lambda <= 0f || lambda >= bestLambda) continue;
                best = shapes[i];
                bestLambda = lambda;
                bestNormal = normal;
            }
            if (best is not IOwnedShape { Owner: var owner }) return false;
            hit = new RaycastHit { Point = origin + unitDirection * bestLambda, Normal = J.V(bestNormal), Distance = bestLambda, Collider = owner };
            return true;
        }
    }
}
