/*
 * Copies vectors, quaternions and boxes between System.Numerics and Jitter2 component by
 * component, and subclasses the library's shapes so that each carries its collider. Code handed a
 * bare shape by the simulation can test it for IOwnedShape and read Owner, with no separate lookup
 * table. Owner is set at construction and has no setter, so a shape serves one collider for its
 * whole life.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Marrowgate.Engine.Physics;

/// <summary>Conversions between the engine's math types and the physics library's. Nothing outside this folder sees the latter.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Goes through Q, which copies without normalizing, so pass a unit quaternion; another length
    /// would not give a pure rotation.
    /// </summary>
    public static JMatrix M(Quaternion q)
    {
        var jq = Q(q);
        return JMatrix.CreateFromQuaternion(jq);
    }

    /// <summary>
    /// Corners become centre and half size: min (0, 0, 0) and max (2, 4, 6) give Center and Extents
    /// of (1, 2, 3).
    /// </summary>
    public static Bounds B(in JBoundingBox box) => Bounds.FromMinMax(V(box.Min), V(box.Max));

    /// <summary>
    /// One NaN or infinite component is enough to fail the whole vector.
    /// </summary>
    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

/// <summary>A physics shape that knows the collider it was made for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// Places an existing shape at a translation and rotation; the wrapper has its own Owner, so it
/// answers for the collider itself.
/// </summary>
internal sealed class OwnedOffset(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, in translation, in rotation), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;
}
