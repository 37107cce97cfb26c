using System.Numerics;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// The round shapes as indexed meshes, each corner shared by the faces round it: the software rasteriser shades a
/// shared corner once, where raylib's own round meshes repeat it for every triangle, several times the work for a
/// crowd of limbs. A capsule is one mesh (two half balls joined by the side between them), not a tube and two balls.
/// Unit sizes as the shapes have them: diameter 1, a capsule and a cylinder 2 tall, centred on the origin.
/// </summary>
public static class RoundMeshes
{
    /// <summary>A ball of diameter 1 with <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(int rings, int slices, bool frontIsCounterClockwise)
    {
        var rows = new List<(float Polar, float Lift)>();
        for (var i = 0; i <= rings; i++) rows.Add((MathF.PI * i / rings, 0f));
        return Revolve(rows, slices, frontIsCounterClockwise);
    }

    /// <summary>A capsule 2 tall and 1 across: half balls of <paramref name="rings"/> bands each round y = ±0.5.</summary>
    public static Mesh Capsule(int rings, int slices, bool frontIsCounterClockwise)
    {
        var rows = new List<(float Polar, float Lift)>();
        for (var i = 0; i <= rings; i++) rows.Add((MathF.PI / 2f * i / rings, 0.5f));
        for (var i = 0; i <= rings; i++) rows.Add((MathF.PI / 2f * (1f + (float)i / rings), -0.5f));
        return Revolve(rows, slices, frontIsCounterClockwise);
    }

    /// <summary>A cylinder 2 tall and 1 across with flat ends.</summary>
    public static Mesh Cylinder(int slices, bool frontIsCounterClockwise)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<(int, int, int)>();
        // The side: a ring at each end with outward normals.
        for (var s = 0; s <= slices; s++)
        {
            var (x, z) = Around(s, slices);
            positions.Add(new Vector3(x * 0.5f, 1f, z * 0.5f));
            normals.Add(new Vector3(x, 0f, z));
            positions.Add(new Vector3(x * 0.5f, -1f, z * 0.5f));
            normals.Add(new Vector3(x, 0f, z));
        }
        for (var s = 0; s < slices; s++)
        {
            var a = 2 * s;
            triangles.Add((a, a + 2, a + 1));
            triangles.Add((a + 1, a + 2, a + 3));
        }
        // The ends: a centre and a ring each, facing up and down.
        foreach (var y in new[] { 1f, -1f })
        {
            var centre = positions.Count;
            positions.Add(new Vector3(0f, y, 0f));
            normals.Add(new Vector3(0f, y, 0f));
            for (var s = 0; s <= slices; s++)
            {
                var (x, z) = Around(s, slices);
                positions.Add(new Vector3(x * 0.5f, y, z * 0.5f));
                normals.Add(new Vector3(0f, y, 0f));
            }
            for (var s = 0; s < slices; s++) triangles.Add((centre, centre + 1 + s, centre + 2 + s));
        }
        return Upload(positions, normals, triangles, frontIsCounterClockwise);
    }

    /// <summary>Rings of the unit circle's points at the given polar angles (from +y) and heights, joined band by band.</summary>
    static Mesh Revolve(List<(float Polar, float Lift)> rows, int slices, bool frontIsCounterClockwise)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<(int, int, int)>();
        foreach (var (polar, lift) in rows)
            for (var s = 0; s <= slices; s++)
            {
                var (x, z) = Around(s, slices);
                var n = new Vector3(MathF.Sin(polar) * x, MathF.Cos(polar), MathF.Sin(polar) * z);
                positions.Add(n * 0.5f + new Vector3(0f, lift, 0f));
                normals.Add(n);
            }
        var row = slices + 1;
        for (var r = 0; r + 1 < rows.Count; r++)
            for (var s = 0; s < slices; s++)
            {
                var a = r * row + s;
                var b = a + row;
                triangles.Add((a, a + 1, b));
                triangles.Add((b, a + 1, b + 1));
            }
        return Upload(positions, normals, triangles, frontIsCounterClockwise);
    }

    static (float X, float Z) Around(int step, int slices)
    {
        var angle = 2f * MathF.PI * step / slices;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>
    /// Makes the GPU mesh, turning each triangle so that seen from outside its corners run the way the other meshes'
    /// fronts do; triangles with no area (at a pole) are left out.
    /// </summary>
    static unsafe Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<(int A, int B, int C)> triangles, bool frontIsCounterClockwise)
    {
        var kept = new List<(int A, int B, int C)>();
        foreach (var (a, b, c) in triangles)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (cross.LengthSquared() < 1e-12f) continue;
            var outward = Vector3.Dot(cross, normals[a] + normals[b] + normals[c]) > 0f;
            kept.Add(outward == frontIsCounterClockwise ? (a, b, c) : (a, c, b));
        }
        if (positions.Count > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(positions), "Too many corners for 16-bit indices.");
        var mesh = new Mesh(positions.Count, kept.Count);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        for (var i = 0; i < positions.Count; i++)
        {
            v[i] = positions[i];
            n[i] = Vector3.Normalize(normals[i]);
        }
        var indices = mesh.IndicesAs<ushort>();
        for (var t = 0; t < kept.Count; t++)
        {
            indices[3 * t] = (ushort)kept[t].A;
            indices[3 * t + 1] = (ushort)kept[t].B;
            indices[3 * t + 2] = (ushort)kept[t].C;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Whether the mesh's first triangle runs counter-clockwise seen from the side its normals point to.</summary>
    public static unsafe bool FrontIsCounterClockwise(Mesh mesh)
    {
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        int a = 0, b = 1, c = 2;
        if (mesh.Indices is not null) (a, b, c) = (mesh.Indices[0], mesh.Indices[1], mesh.Indices[2]);
        return Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), n[a]) > 0f;
    }
}
