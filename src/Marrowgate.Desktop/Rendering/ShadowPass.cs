using System.Numerics;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// Draws the depth of every opaque shape near the view as the scene's main light sees it, into a square depth
/// texture the surface shader reads to darken what lies behind a caster. It runs before the world is drawn and
/// before any pass that redirects the world into a target of its own.
/// </summary>
public sealed class ShadowPass : IRenderPass, IDisposable
{
    public const int Order = RenderOrder.World - 10;
    const int CullBack = 1;
    /// <summary>Texels along a side of the depth texture.</summary>
    public const int Size = 512;
    /// <summary>Half the side of the square of ground the map covers, round the point the camera looks at.</summary>
    const float Reach = 22f;
    /// <summary>How far back along the light its eye stands from the covered ground, so tall casters are inside.</summary>
    const float Distance = 40f;
    /// <summary>Texels of the map along a unit of ground.</summary>
    const float TexelsPerUnit = Size / (2f * Reach);
    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));

    /// <summary>Casters are drawn as placed copies, and merged meshes as they are: both have their corners in world space.</summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    readonly ShapeMeshes meshes = new();
    readonly Dictionary<(PrimitiveShape Shape, ShapeDetail Detail, int Part), CasterCopies> casters = new();
    readonly List<CasterCopies> filled = new();
    readonly Shader shader;
    Material material;
    readonly StaticBatchMeshes? statics;
    bool materialsLoaded;
    uint framebuffer, depthTexture;

    /// <param name="statics">The merged meshes of the static batches, cast as they are drawn; without them every shape casts on its own.</param>
    public ShadowPass(StaticBatchMeshes? statics = null)
    {
        this.statics = statics;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == Rlgl.GetShaderIdDefault()) return;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        materialsLoaded = true;
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return;
        Rlgl.EnableFramebuffer(framebuffer);
        depthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (complete) return;
        Log.Error("The shadow map's target was refused by the driver; the world is drawn without shadows.");
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(depthTexture);
        framebuffer = depthTexture = 0;
    }

    int IRenderPass.Order => Order;

    /// <summary>Whether the last frame drew a map the surface shader may read.</summary>
    public bool IsReady { get; private set; }
    /// <summary>The depth texture of the map.</summary>
    public uint DepthTexture => depthTexture;
    /// <summary>World to the light's clip space (System.Numerics order) of the last map.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// The map is drawn again every this many frames and read as it was in between, with the light's view it was drawn
    /// from: a shadow a frame behind its caster does not show, and the pass costs half.
    /// </summary>
    public const int RefreshEvery = 2;

    int drawnFrame = int.MinValue / 2;

    public void Draw(RenderContext context)
    {
        if (IsReady && context.Frame - drawnFrame < RefreshEvery) return;
        IsReady = false;
        if (framebuffer == 0) return;
        var light = Light.Main;
        var direction = light is null ? DefaultLightDirection : Vector3.Normalize(light.Transform.Forward);
        if (direction.Y > -0.05f) return;

        var focus = GroundFocus(context.View);
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(focus - direction * Distance, focus, up);
        // Whole texels of the light's view: the map slides by texels as the camera moves, so edges do not crawl.
        var texel = 2f * Reach / Size;
        var origin = Vector3.Transform(Vector3.Zero, view);
        view *= Matrix4x4.CreateTranslation(MathF.Round(origin.X / texel) * texel - origin.X, MathF.Round(origin.Y / texel) * texel - origin.Y, 0f);
        var projection = Matrix4x4.CreateOrthographic(2f * Reach, 2f * Reach, 0.1f, 2f * Distance + Reach);
        LightViewProjection = view * projection;

        statics?.Prepare(context.Frame);
        Collect(focus);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        WorldMatrices.Push(projection, view);
        Rlgl.EnableDepthTest();
        // Only the faces turned to the light: a closed shape's nearest depth lies on them, so the map is the same from
        // half the triangles (the light's view does not mirror, so its back faces are raylib's).
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        foreach (var caster in filled) caster.Draw(material);
        filled.Clear();
        if (statics is not null) CastMerged(statics, focus);
        WorldMatrices.Pop();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        IsReady = true;
        drawnFrame = context.Frame;
    }

    /// <summary>The opaque shapes within the map's reach, batched by mesh.</summary>
    void Collect(Vector3 focus)
    {
        var shapes = ShapeRenderer.AllEnabled;
        var reach = Reach * 1.5f;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            // Planes are ground markings and faded walls stand aside for the view: neither casts.
            if (!shape.IsActiveAndEnabled || shape.Color.A < 1f || shape.Shape == PrimitiveShape.Plane || (statics is not null && statics.Covers(shape))) continue;
            var world = shape.DrawMatrix;
            var offset = world.Translation - focus;
            offset.Y = 0f;
            if (offset.LengthSquared() > reach * reach * 4f) continue;
            // The software rasteriser shades vertices on one thread: a crowd's limbs cast with as few faces as their width in texels needs.
            var detail = ShapeMeshes.DetailFor(0.5f * ShapeMeshes.RoundWidth(shape.Shape, world) * TexelsPerUnit);
            var parts = meshes.PartsOf(shape.Shape, detail);
            for (var k = 0; k < parts.Length; k++)
            {
                var key = (shape.Shape, detail, k);
                if (!casters.TryGetValue(key, out var caster)) casters[key] = caster = new CasterCopies(parts[k].Mesh);
                if (caster.Count == 0) filled.Add(caster);
                caster.Add(parts[k].Local * world);
            }
        }
    }

    static void UnloadShader(Shader s)
    {
        if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(s);
    }

    /// <summary>The merged meshes that reach into the map.</summary>
    void CastMerged(StaticBatchMeshes merged, Vector3 focus)
    {
        var chunks = merged.Intact;
        var reach = Reach * 1.5f;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            var offset = chunk.Centre - focus;
            offset.Y = 0f;
            var within = reach * 2f + chunk.Radius;
            if (offset.LengthSquared() > within * within) continue;
            Raylib.DrawMesh(chunk.Mesh, material, Matrix4x4.Identity);
        }
    }

    /// <summary>Where the camera's line of sight meets the ground, or a point ahead of it when it looks up.</summary>
    static Vector3 GroundFocus(ViewProjection view)
    {
        Matrix4x4.Invert(view.View, out var inverse);
        // The view mirrors z: the camera looks along -z of its eye space.
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, inverse));
        var eye = view.Position;
        if (forward.Y < -0.05f) return eye + forward * (-eye.Y / forward.Y);
        var ahead = eye + forward * 10f;
        return ahead with { Y = 0f };
    }

    public void Dispose()
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(depthTexture);
            framebuffer = depthTexture = 0;
        }
        if (materialsLoaded)
        {
            Raylib.UnloadMaterial(material);
            materialsLoaded = false;
        }
        else UnloadShader(shader);
        foreach (var caster in casters.Values) caster.Dispose();
        casters.Clear();
        meshes.Dispose();
    }
}
