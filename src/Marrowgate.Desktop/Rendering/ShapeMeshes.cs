using System.Numerics;
using Marrowgate.Engine.Rendering;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// The GPU meshes of the primitive shapes, each as parts placed in the shape's unit space: a box of side 1,
/// a sphere of diameter 1, a capsule and a cylinder of diameter 1 and height 2 centred on the origin, a 10 × 10 plane.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    const int Rings = 16;
    const int Slices = 32;
    /// <summary>The rounded shapes again with few faces, for shapes a few pixels across.</summary>
    const int LowRings = 6;
    const int LowSlices = 10;
    const int TinyRings = 3;
    const int TinySlices = 6;

    readonly List<Mesh> owned = new();
    readonly Dictionary<PrimitiveShape, (Mesh Mesh, Matrix4x4 Local)[]> parts = new();
    readonly Dictionary<PrimitiveShape, (Mesh Mesh, Matrix4x4 Local)[]> lowParts = new();
    readonly Dictionary<PrimitiveShape, (Mesh Mesh, Matrix4x4 Local)[]> tinyParts = new();

    public ShapeMeshes()
    {
        var box = Own(Raylib.GenMeshCube(1f, 1f, 1f));
        var plane = Own(Raylib.GenMeshPlane(10f, 10f, 1, 1));
        // The round meshes face the way raylib's own do, which the passes' culling expects.
        var ccw = RoundMeshes.FrontIsCounterClockwise(box);
        Fill(parts, box, plane, Own(RoundMeshes.Sphere(Rings, Slices, ccw)), Own(RoundMeshes.Capsule(Rings / 2, Slices, ccw)), Own(RoundMeshes.Cylinder(Slices, ccw)));
        Fill(lowParts, box, plane, Own(RoundMeshes.Sphere(LowRings, LowSlices, ccw)), Own(RoundMeshes.Capsule(LowRings / 2, LowSlices, ccw)),
            Own(RoundMeshes.Cylinder(LowSlices, ccw)));
        // A few pixels across, a limb's capsule reads the same as a box of its size, at a tenth of the triangles.
        var stick = new (Mesh, Matrix4x4)[] { (box, Matrix4x4.CreateScale(1f, 2f, 1f)) };
        tinyParts[PrimitiveShape.Box] = parts[PrimitiveShape.Box];
        tinyParts[PrimitiveShape.Sphere] = [(Own(RoundMeshes.Sphere(TinyRings, TinySlices, ccw)), Matrix4x4.Identity)];
        tinyParts[PrimitiveShape.Capsule] = stick;
        tinyParts[PrimitiveShape.Cylinder] = stick;
        tinyParts[PrimitiveShape.Plane] = parts[PrimitiveShape.Plane];
    }

    static void Fill(Dictionary<PrimitiveShape, (Mesh Mesh, Matrix4x4 Local)[]> parts, Mesh box, Mesh plane, Mesh sphere, Mesh capsule, Mesh cylinder)
    {
        parts[PrimitiveShape.Box] = [(box, Matrix4x4.Identity)];
        parts[PrimitiveShape.Sphere] = [(sphere, Matrix4x4.Identity)];
        parts[PrimitiveShape.Cylinder] = [(cylinder, Matrix4x4.Identity)];
        parts[PrimitiveShape.Capsule] = [(capsule, Matrix4x4.Identity)];
        parts[PrimitiveShape.Plane] = [(plane, Matrix4x4.Identity)];
    }

    /// <summary>The radius of a ball round the shape's unit space that holds all its parts.</summary>
    public static float BoundingRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8661f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder => 1.1181f,
        _ => 7.0711f,
    };

    /// <param name="detail">Fewer faces for a shape small on screen.</param>
    public (Mesh Mesh, Matrix4x4 Local)[] PartsOf(PrimitiveShape shape, ShapeDetail detail = ShapeDetail.Full) =>
        (detail switch { ShapeDetail.Low => lowParts, ShapeDetail.Tiny => tinyParts, _ => parts }).TryGetValue(shape, out var found) ? found : [];

    /// <summary>The narrowest width of the shape's round cross-section: across a capsule or cylinder, any way for a ball.</summary>
    public static float RoundWidth(PrimitiveShape shape, in Matrix4x4 m) => MathF.Sqrt(shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder
        ? MathF.Min(AxisX(m), AxisZ(m))
        : MathF.Min(AxisX(m), MathF.Min(AxisY(m), AxisZ(m))));

    /// <summary>The longest of the matrix's three axes: how much the shape's unit space is stretched at most.</summary>
    public static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(AxisX(m), MathF.Max(AxisY(m), AxisZ(m))));

    static float AxisX(in Matrix4x4 m) => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
    static float AxisY(in Matrix4x4 m) => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
    static float AxisZ(in Matrix4x4 m) => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;

    /// <summary>The detail for a shape of this radius on screen, in pixels.</summary>
    public static ShapeDetail DetailFor(float screenRadius) =>
        screenRadius < TinyPixels ? ShapeDetail.Tiny : screenRadius < LowPixels ? ShapeDetail.Low : ShapeDetail.Full;

    /// <summary>Below these radii on screen the few-faced and the fewest-faced meshes are drawn.</summary>
    const float LowPixels = 12f, TinyPixels = 4f;

    Mesh Own(Mesh mesh)
    {
        owned.Add(mesh);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in owned) Raylib.UnloadMesh(mesh);
        owned.Clear();
        parts.Clear();
        lowParts.Clear();
        tinyParts.Clear();
    }
}

/// <summary>How finely a shape's rounded parts are drawn.</summary>
public enum ShapeDetail { Full, Low, Tiny }
