using System.Numerics;
using Marrowgate.Engine.Rendering;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// The combined static batches as merged GPU meshes: one mesh per look (colour, glow, surface) and square of ground,
/// so a level's floors, walls and props cost a few draw calls. A square is drawn merged in a frame only while every one
/// of its members is drawn as it was combined; while one differs (a wall faded out of the way, a shape switched off)
/// the square's members are drawn one by one like any shape, so a change never shows wrong.
/// </summary>
public sealed class StaticBatchMeshes : IDisposable
{
    /// <summary>The side of a square of ground whose members of one look share a mesh: small enough that a faded wall breaks up little.</summary>
    const float ChunkSize = 16f;

    /// <summary>One merged mesh.</summary>
    public sealed class Chunk
    {
        public Mesh Mesh;
        public Vector3 Centre;
        public float Radius;
        public Engine.Rendering.Color Color, Emission;
        public SurfaceKind Surface;
        public int[] Members = [];
        /// <summary>Whether this frame the merged mesh stands for its members.</summary>
        public bool Intact;
    }

    sealed class Merged(StaticBatch batch, Chunk[] chunks, int[] chunkOf)
    {
        public readonly StaticBatch Batch = batch;
        public readonly Chunk[] Chunks = chunks;
        /// <summary>Per member of the batch, its chunk, or -1 for a member always drawn on its own.</summary>
        public readonly int[] ChunkOf = chunkOf;
    }

    readonly ShapeMeshes meshes = new();
    readonly List<Merged> merged = new();
    readonly List<Chunk> intact = new();
    int version = -1;
    int preparedFrame = -1;

    /// <summary>The merged meshes that stand for their members this frame.</summary>
    public IReadOnlyList<Chunk> Intact => intact;

    /// <summary>Brings the meshes up to the host's batches and finds the squares drawn merged this frame; once per frame.</summary>
    public void Prepare(int frame)
    {
        if (frame == preparedFrame) return;
        preparedFrame = frame;
        if (StaticBatch.Version != version)
        {
            version = StaticBatch.Version;
            Sync();
        }
        intact.Clear();
        foreach (var m in merged)
            foreach (var chunk in m.Chunks)
            {
                chunk.Intact = true;
                foreach (var member in chunk.Members)
                    if (!m.Batch.IsAsCombined(member)) { chunk.Intact = false; break; }
                if (chunk.Intact) intact.Add(chunk);
            }
    }

    /// <summary>Whether the shape is drawn this frame as part of a merged mesh, and so not on its own.</summary>
    public bool Covers(ShapeRenderer shape)
    {
        if (shape.StaticBatch is not { } batch) return false;
        foreach (var m in merged)
        {
            if (!ReferenceEquals(m.Batch, batch)) continue;
            var chunk = m.ChunkOf[shape.StaticBatchIndex];
            return chunk >= 0 && m.Chunks[chunk].Intact;
        }
        return false;
    }

    void Sync()
    {
        var live = StaticBatch.All;
        for (var i = merged.Count - 1; i >= 0; i--)
        {
            if (live.Contains(merged[i].Batch)) continue;
            Unload(merged[i]);
            merged.RemoveAt(i);
        }
        foreach (var batch in live)
            if (!merged.Exists(m => ReferenceEquals(m.Batch, batch))) merged.Add(Build(batch));
    }

    Merged Build(StaticBatch batch)
    {
        var members = batch.Members;
        var chunkOf = new int[members.Count];
        var groups = new Dictionary<(Engine.Rendering.Color, Engine.Rendering.Color, SurfaceKind, int, int), List<int>>();
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            chunkOf[i] = -1;
            // See-through shapes are sorted each frame and planes are ground markings drawn without shadows: both stay on their own.
            if (m.Color.A < 1f || m.RenderQueue >= ShapeRenderer.TransparentQueue || m.Kind == PrimitiveShape.Plane) continue;
            var at = m.Matrix.Translation;
            var key = (m.Color, m.Emission, m.Surface, (int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        var chunks = new Chunk[groups.Count];
        var n = 0;
        foreach (var ((color, emission, surface, _, _), list) in groups)
        {
            foreach (var i in list) chunkOf[i] = n;
            chunks[n++] = Merge(members, list, color, emission, surface);
        }
        return new Merged(batch, chunks, chunkOf);
    }

    /// <summary>The members' parts placed in the world and joined into one mesh, with the ball that holds them.</summary>
    unsafe Chunk Merge(IReadOnlyList<StaticBatch.Member> members, List<int> list, Engine.Rendering.Color color, Engine.Rendering.Color emission, SurfaceKind surface)
    {
        var vertexCount = 0;
        foreach (var i in list)
            foreach (var (mesh, _) in meshes.PartsOf(members[i].Kind))
                vertexCount += CornerCount(mesh);
        var merged = new Mesh(vertexCount, vertexCount / 3);
        merged.AllocVertices();
        merged.AllocNormals();
        var positions = merged.VerticesAs<Vector3>();
        var normals = merged.NormalsAs<Vector3>();
        var next = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var i in list)
            foreach (var (mesh, local) in meshes.PartsOf(members[i].Kind))
            {
                var world = local * members[i].Matrix;
                Matrix4x4.Invert(world, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var source = mesh.VerticesAs<Vector3>();
                var sourceNormals = mesh.NormalsAs<Vector3>();
                var corners = CornerCount(mesh);
                for (var k = 0; k < corners; k++)
                {
                    var v = mesh.Indices is null ? k : mesh.Indices[k];
                    var p = Vector3.Transform(source[v], world);
                    positions[next] = p;
                    normals[next] = Vector3.Normalize(Vector3.TransformNormal(sourceNormals[v], normalMatrix));
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    next++;
                }
            }
        Raylib.UploadMesh(ref merged, false);
        return new Chunk
        {
            Mesh = merged,
            Centre = (min + max) / 2f,
            Radius = Vector3.Distance(min, max) / 2f,
            Color = color,
            Emission = emission,
            Surface = surface,
            Members = list.ToArray(),
        };
    }

    /// <summary>The triangle corners of a mesh: its indices when it has them, else its vertices in order.</summary>
    static unsafe int CornerCount(Mesh mesh) => mesh.Indices is null ? mesh.VertexCount : mesh.TriangleCount * 3;

    static void Unload(Merged m)
    {
        foreach (var chunk in m.Chunks) Raylib.UnloadMesh(chunk.Mesh);
    }

    public void Dispose()
    {
        foreach (var m in merged) Unload(m);
        merged.Clear();
        intact.Clear();
        meshes.Dispose();
    }
}
