using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>Draws every enabled shape of the loaded scenes, lit by the first light: opaque ones first, then see-through ones far to near.</summary>
public sealed class WorldPass : IRenderPass, IDisposable
{
    const int CullFront = 0;
    const int CullBack = 1;
    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    static readonly Vector3 DefaultAmbient = new(0.35f, 0.35f, 0.4f);

    /// <summary>The rim light's strength at each quality level: the lowest draws plain diffuse light.</summary>
    static readonly System.Collections.Immutable.ImmutableArray<float> RimByQuality = [0f, 0.25f, 0.3f];

    readonly LitShader shader = new();
    readonly LitShader instancedShader = new(instanced: true);
    readonly ShapeMeshes meshes = new();
    readonly RaylibGraphicsDevice? device;
    readonly Dictionary<(PrimitiveShape Shape, int Part, Engine.Rendering.Color Color, Engine.Rendering.Color Emission, SurfaceKind Surface), Batch> batches = new();
    readonly SurfaceTextures surfaces = new();
    readonly List<Batch> filled = new();

    /// <summary>The opaque parts of one mesh and surface seen this frame, drawn with one instanced call.</summary>
    sealed class Batch(Mesh mesh, Engine.Rendering.Color color, Engine.Rendering.Color emission, SurfaceKind surface)
    {
        public readonly Mesh Mesh = mesh;
        public readonly SurfaceKind Surface = surface;
        public readonly Engine.Rendering.Color Color = color, Emission = emission;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = transform;
        }
    }

    readonly ShadowPass? shadows;
    readonly StaticBatchMeshes? statics;

    /// <param name="statics">The merged meshes of the static batches; without them every shape is drawn on its own.</param>
    public WorldPass(RaylibGraphicsDevice? device = null, ShadowPass? shadows = null, StaticBatchMeshes? statics = null)
    {
        this.device = device;
        this.shadows = shadows;
        this.statics = statics;
        if (!shader.IsValid) Log.Error("The surface shader did not compile; shapes are drawn unlit.");
        Instancing = instancedShader.IsValid && shader.IsValid;
    }

    /// <summary>Shapes of one mesh and surface share draw calls when the driver took the instanced shader.</summary>
    bool Instancing { get; }

    public int Order => RenderOrder.World;

    public void Draw(RenderContext context)
    {
        var light = Light.Main;
        var lightDirection = light is null ? DefaultLightDirection : light.Transform.Forward;
        var lightColor = light is null ? Vector3.One : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = light is null ? DefaultAmbient : new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        shader.SetFrame(lightDirection, lightColor, ambient, context.View.Position, RimByQuality[device?.QualityLevel ?? 1]);
        instancedShader.SetFrame(lightDirection, lightColor, ambient, context.View.Position, RimByQuality[device?.QualityLevel ?? 1]);
        shader.SetShadow(shadows);
        instancedShader.SetShadow(shadows);

        var frustum = new ViewFrustum(context.View.ViewProjectionMatrix);
        // Screen pixels per world unit at distance 1: a shape's radius times this over its distance is its size on screen.
        var pixelsPerUnit = context.Height * 0.5f * context.View.Projection.M22;
        var eye = context.View.Position;
        seeThrough.Clear();
        statics?.Prepare(context.Frame);
        Begin(context.View);
        try
        {
            var shapes = ShapeRenderer.AllEnabled;
            for (var i = 0; i < shapes.Count; i++)
            {
                var shape = shapes[i];
                if (!shape.IsActiveAndEnabled || (statics is not null && statics.Covers(shape))) continue;
                var world = shape.DrawMatrix;
                var radius = ShapeMeshes.BoundingRadius(shape.Shape) * ShapeMeshes.LargestScale(world);
                if (!frustum.Sees(world.Translation, radius)) continue;
                var distance = Vector3.Distance(world.Translation, eye);
                // Roundness shows across the round cross-section, so its size on screen picks the detail.
                var detail = ShapeMeshes.DetailFor(0.5f * ShapeMeshes.RoundWidth(shape.Shape, world) * pixelsPerUnit / MathF.Max(distance, 1e-3f));
                if (shape.Color.A < 1f || shape.RenderQueue >= ShapeRenderer.TransparentQueue) seeThrough.Add((distance, i, shape, world));
                else if (Instancing) AddToBatch(shape, world, detail);
                else DrawShape(shape, world, detail);
            }
            DrawBatches();
            if (statics is not null) DrawMerged(statics, frustum);
            // Far to near; equals in the order the shapes were listed, so a frame draws the same as the last.
            seeThrough.Sort(FarFirst);
            foreach (var (_, _, shape, world) in seeThrough) DrawShape(shape, world, ShapeDetail.Full);
        }
        finally { End(); }
    }

    readonly List<(float Distance, int Index, ShapeRenderer Shape, Matrix4x4 World)> seeThrough = new();

    static readonly Comparison<(float Distance, int Index, ShapeRenderer Shape, Matrix4x4 World)> FarFirst =
        (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Index.CompareTo(b.Index);

    void AddToBatch(ShapeRenderer shape, in Matrix4x4 world, ShapeDetail detail)
    {
        var parts = meshes.PartsOf(shape.Shape, detail);
        for (var k = 0; k < parts.Length; k++)
        {
            var key = (shape.Shape, (int)detail * 8 + k, shape.Color, shape.Emission, shape.Surface);
            if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch(parts[k].Mesh, shape.Color, shape.Emission, shape.Surface);
            if (batch.Count == 0) filled.Add(batch);
            // Raylib's matrices are the transpose of System.Numerics' (column vectors against row vectors).
            batch.Add(Matrix4x4.Transpose(parts[k].Local * world));
        }
    }

    void DrawBatches()
    {
        foreach (var batch in filled)
        {
            instancedShader.SetSurface(batch.Color, batch.Emission);
            instancedShader.SetPattern(Pattern(batch.Surface));
            Raylib.DrawMeshInstanced(batch.Mesh, instancedShader.Material, batch.Transforms, batch.Count);
            batch.Count = 0;
        }
        filled.Clear();
    }

    void DrawMerged(StaticBatchMeshes merged, in ViewFrustum frustum)
    {
        var chunks = merged.Intact;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!frustum.Sees(chunk.Centre, chunk.Radius)) continue;
            shader.SetSurface(chunk.Color, chunk.Emission);
            shader.SetPattern(Pattern(chunk.Surface));
            // The merged vertices are in world space already.
            Raylib.DrawMesh(chunk.Mesh, shader.Material, Matrix4x4.Identity);
        }
    }

    void DrawShape(ShapeRenderer shape, in Matrix4x4 world, ShapeDetail detail)
    {
        shader.SetSurface(shape.Color, shape.Emission);
        shader.SetPattern(Pattern(shape.Surface));
        foreach (var (mesh, local) in meshes.PartsOf(shape.Shape, detail))
            // Raylib's matrices are the transpose of System.Numerics' (column vectors against row vectors).
            Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(local * world));
    }

    Texture2D? Pattern(SurfaceKind kind) => surfaces.TryGet(kind, out var texture) ? texture : null;

    static void Begin(ViewProjection view)
    {
        WorldMatrices.Push(view.Projection, view.View);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        WorldMatrices.Pop();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        meshes.Dispose();
        surfaces.Dispose();
        instancedShader.Dispose();
        shader.Dispose();
    }
}
