using System.Numerics;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// Draws the depth of every opaque shape near the view as the scene's main light sees it, into a square depth
/// texture the surface shader reads to darken what lies behind a caster. It runs before the world is drawn and
/// before any pass that redirects the world into a target of its own. The map stays put while the view moves a
/// little (<see cref="ShadowAnchor"/>), so a frame draws only one half of it again, and every frame costs the same.
/// </summary>
public sealed class ShadowPass : IRenderPass, IDisposable
{
    public const int Order = RenderOrder.Window - 5;
    const int CullBack = 1;
    /// <summary>Texels along a side of the depth texture.</summary>
    public const int Size = 512;
    /// <summary>Half the side of the square of ground the map covers, round the point the camera looks at.</summary>
    const float Reach = 22f;
    /// <summary>How far back along the light its eye stands from the covered ground, so tall casters are inside.</summary>
    const float Distance = 40f;
    /// <summary>Texels of the map along a unit of ground.</summary>
    const float TexelsPerUnit = Size / (2f * Reach);
    /// <summary>The side of a texel on the ground.</summary>
    const float Texel = 2f * Reach / Size;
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

    /// <summary>Whether the map may be read: drawn whole since the light or the view last moved it.</summary>
    public bool IsReady { get; private set; }
    /// <summary>The depth texture of the map.</summary>
    public uint DepthTexture => depthTexture;
    /// <summary>World to the light's clip space (System.Numerics order) of the map.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// How far the camera's point may move before the map follows it; until then the map's edge lies at worst this
    /// much nearer to the view's middle than when the map is centred on it.
    /// </summary>
    const float Slack = 3f;

    readonly ShadowAnchor anchor = new(Slack);
    Matrix4x4 lightView, lightProjection;
    /// <summary>The light's view's x where the halves meet, on a texel's edge: where it split the casters evenly when the map was placed.</summary>
    float split;
    /// <summary>The casters' x in the light's view, gathered when the map is placed to find <see cref="split"/>.</summary>
    readonly List<float> casterX = new();

    public void Draw(RenderContext context)
    {
        var light = Light.Main;
        var direction = light is null ? DefaultLightDirection : Vector3.Normalize(light.Transform.Forward);
        if (framebuffer == 0 || direction.Y > -0.05f)
        {
            IsReady = false;
            anchor.Reset();
            return;
        }

        var halves = anchor.Next(GroundFocus(context.View), direction);
        if (halves == ShadowHalves.Both) Aim(anchor.Centre, direction);
        statics?.Prepare(context.Frame);
        Collect(anchor.Centre, halves);
        if (halves == ShadowHalves.Both) Split();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        if (halves != ShadowHalves.Both)
        {
            // Clears and draws only this half's texels; the other half keeps what the last frame drew there.
            Rlgl.EnableScissorTest();
            var edge = Size / 2 + (int)MathF.Round(split / Texel);
            if (halves == ShadowHalves.Left) Rlgl.Scissor(0, 0, edge, Size);
            else Rlgl.Scissor(edge, 0, Size - edge, Size);
        }
        Rlgl.ClearScreenBuffers();
        WorldMatrices.Push(lightProjection, lightView);
        Rlgl.EnableDepthTest();
        // Only the faces turned to the light: a closed shape's nearest depth lies on them, so the map is the same from
        // half the triangles (the light's view does not mirror, so its back faces are raylib's).
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        foreach (var caster in filled) caster.Draw(material);
        filled.Clear();
        if (statics is not null) CastMerged(statics, anchor.Centre, halves);
        WorldMatrices.Pop();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        IsReady = true;
    }

    /// <summary>Points the light's view at the ground point along the direction.</summary>
    void Aim(Vector3 centre, Vector3 direction)
    {
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - direction * Distance, centre, up);
        // Whole texels of the light's view: as the map follows the camera its texels stay where they were, so edges do not crawl.
        var origin = Vector3.Transform(Vector3.Zero, view);
        lightView = view * Matrix4x4.CreateTranslation(MathF.Round(origin.X / Texel) * Texel - origin.X, MathF.Round(origin.Y / Texel) * Texel - origin.Y, 0f);
        lightProjection = Matrix4x4.CreateOrthographic(2f * Reach, 2f * Reach, 0.1f, 2f * Distance + Reach);
        LightViewProjection = lightView * lightProjection;
    }

    /// <summary>The halves meet at the casters' middle, so each costs about half; never so near the map's edge that one half is all.</summary>
    void Split()
    {
        casterX.Sort();
        var middle = casterX.Count == 0 ? 0f : casterX[casterX.Count / 2];
        var most = Reach * 0.75f;
        split = MathF.Round(Math.Clamp(middle, -most, most) / Texel) * Texel;
        casterX.Clear();
    }

    /// <summary>Whether a ball at this x of the light's view reaches into the halves drawn; a texel past the edge counts, for the soft edge's taps.</summary>
    bool Reaches(ShadowHalves halves, float x, float radius) => halves switch
    {
        ShadowHalves.Left => x - radius - Texel < split,
        ShadowHalves.Right => x + radius + Texel > split,
        _ => true,
    };

    /// <summary>The opaque shapes within the map's reach and the halves drawn, batched by mesh.</summary>
    void Collect(Vector3 focus, ShadowHalves halves)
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
            var x = Vector3.Transform(world.Translation, lightView).X;
            if (!Reaches(halves, x, ShapeMeshes.BoundingRadius(shape.Shape) * ShapeMeshes.LargestScale(world))) continue;
            if (halves == ShadowHalves.Both) casterX.Add(x);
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
    void CastMerged(StaticBatchMeshes merged, Vector3 focus, ShadowHalves halves)
    {
        var chunks = merged.Intact;
        var reach = Reach * 1.5f;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            var offset = chunk.Centre - focus;
            offset.Y = 0f;
            var within = reach * 2f + chunk.Radius;
            if (offset.LengthSquared() > within * within || !Reaches(halves, Vector3.Transform(chunk.Centre, lightView).X, chunk.Radius)) continue;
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
