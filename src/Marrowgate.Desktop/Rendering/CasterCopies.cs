using System.Numerics;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// The copies of one mesh that cast into the shadow map, their corners moved into place here and drawn with one plain
/// call per piece. Depth needs no normals, so corners at one place are one corner (a box's 24 become 8): the software
/// rasteriser shades a third of the corners of an instanced draw of the mesh, and runs its vertex pipeline once per
/// piece instead of once per copy. Pieces hold at most 65,535 corners (raylib's indices are 16-bit); they are made as
/// the copies first need them and then kept, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class CasterCopies : IDisposable
{
    const int MaxCorners = ushort.MaxValue;

    readonly Vector3[] corners;
    readonly ushort[] indices;
    readonly int copiesPerPiece;
    readonly List<Mesh> pieces = new();

    public CasterCopies(Mesh source)
    {
        indices = source.Indices is null
            ? Enumerable.Range(0, source.VertexCount).Select(i => (ushort)i).ToArray()
            : source.IndicesAs<ushort>()[..(source.TriangleCount * 3)].ToArray();
        corners = Weld(source.VerticesAs<Vector3>()[..source.VertexCount], indices);
        copiesPerPiece = Math.Max(1, MaxCorners / Math.Max(1, corners.Length));
    }

    /// <summary>The distinct corner positions; <paramref name="indices"/> is rewritten to point at them.</summary>
    internal static Vector3[] Weld(ReadOnlySpan<Vector3> positions, Span<ushort> indices)
    {
        var welded = new List<Vector3>();
        var at = new Dictionary<Vector3, ushort>();
        var remap = new ushort[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            if (!at.TryGetValue(positions[i], out var corner))
            {
                at[positions[i]] = corner = (ushort)welded.Count;
                welded.Add(positions[i]);
            }
            remap[i] = corner;
        }
        for (var j = 0; j < indices.Length; j++) indices[j] = remap[indices[j]];
        return welded.ToArray();
    }

    /// <summary>The copies placed since the last draw.</summary>
    public int Count { get; private set; }

    /// <summary>Places one more copy by its world matrix (System.Numerics order).</summary>
    public void Add(in Matrix4x4 world)
    {
        var index = Count / copiesPerPiece;
        if (index == pieces.Count) pieces.Add(NewPiece());
        var placed = (Vector3*)pieces[index].Vertices + Count % copiesPerPiece * corners.Length;
        for (var k = 0; k < corners.Length; k++) placed[k] = Vector3.Transform(corners[k], world);
        Count++;
    }

    /// <summary>Draws the copies placed since the last draw with the material, whose transform is the world's, and starts afresh.</summary>
    public void Draw(Material material)
    {
        for (var i = 0; i * copiesPerPiece < Count; i++)
        {
            var piece = pieces[i];
            var copies = Math.Min(copiesPerPiece, Count - i * copiesPerPiece);
            Raylib.UpdateMeshBuffer(piece, 0, piece.Vertices, copies * corners.Length * sizeof(Vector3), 0);
            // Raylib draws an indexed mesh's first TriangleCount triangles: a copy of the piece that counts only the filled ones.
            var filled = piece;
            filled.TriangleCount = copies * indices.Length / 3;
            Raylib.DrawMesh(filled, material, Matrix4x4.Identity);
        }
        Count = 0;
    }

    Mesh NewPiece()
    {
        var mesh = new Mesh(copiesPerPiece * corners.Length, copiesPerPiece * indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var all = mesh.IndicesAs<ushort>();
        for (var c = 0; c < copiesPerPiece; c++)
            for (var j = 0; j < indices.Length; j++)
                all[c * indices.Length + j] = (ushort)(indices[j] + c * corners.Length);
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var piece in pieces) Raylib.UnloadMesh(piece);
        pieces.Clear();
        Count = 0;
    }
}
