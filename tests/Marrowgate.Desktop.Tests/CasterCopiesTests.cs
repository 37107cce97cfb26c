/*
 * Checks that CasterCopies.Weld merges equal corners without moving a triangle. Each mesh comes
 * with its expected number of distinct corners, and the rewritten indices must lead to the same
 * positions as the old ones.
 */
using System.Numerics;
using Marrowgate.Desktop.Rendering;

namespace Marrowgate.Desktop.Tests;

public sealed class CasterCopiesTests
{
    /// <summary>A unit box laid out as raylib lays one out: four corners per face, each corner of the box three times.</summary>
    static (Vector3[] Positions, ushort[] Indices) FacedBox()
    {
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            foreach (var sign in new[] { 1f, -1f })
            {
                var normal = axis * sign;
                // Shifting the components gives another axis at right angles, X to Z for example,
                // so the cross product has unit length.
                var u = new Vector3(axis.Y, axis.Z, axis.X);
                var v = Vector3.Cross(normal, u);
                var first = (ushort)positions.Count;
                // Walks around the face, so corners 0, 1, 2 and 0, 2, 3 split it into two
                // triangles. Six faces give 24 positions, of which 8 differ.
                foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                    positions.Add((normal + u * a + v * b) * 0.5f);
                indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
            }
        return (positions.ToArray(), indices.ToArray());
    }

    public static TheoryData<string, Vector3[], ushort[], int> Meshes()
    {
        var (box, boxIndices) = FacedBox();
        return new()
        {
            { "a box with a corner per face", box, boxIndices, 8 },
            { "a triangle with nothing to share", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], 3 },
            { "two triangles sharing an edge", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.One], [0, 1, 2, 3, 4, 5], 4 },
        };
    }

    /// <summary>Welding must keep every triangle where it was (else casters lose faces and shadows get holes) while sharing the repeats.</summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void WeldingSharesRepeatedCornersAndKeepsEveryTriangle(string mesh, Vector3[] positions, ushort[] indices, int distinct)
    {
        // Weld rewrites the indices in place, so it gets a copy and the originals stay for the
        // comparison.
        var rewritten = indices.ToArray();
        var corners = CasterCopies.Weld(positions, rewritten);

        Assert.True(corners.Length == distinct, $"{mesh}: {corners.Length} corners, expected {distinct}");
        Assert.Equal(corners.Length, corners.Distinct().Count());
        // Compares positions and not index values, since welding may renumber the corners.
        for (var j = 0; j < indices.Length; j++) Assert.Equal(positions[indices[j]], corners[rewritten[j]]);
    }
}
