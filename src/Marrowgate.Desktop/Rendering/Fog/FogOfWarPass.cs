using System.Numerics;
using FOW;
using Marrowgate.Engine.Logging;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Fog;

/// <summary>
/// The fog of war as a full-screen stage around the world pass. <see cref="Capture"/> runs just before the world and
/// sends it into an off-screen target with depth; <see cref="Resolve"/> runs just after, refreshes the fog texture
/// and the minimap's outline, and draws the captured world onto the screen through the fog program, which darkens
/// every pixel no revealer sees. Without an enabled fog world (normal levels, the hub) neither does anything, and
/// the world pass draws straight to the screen as always.
/// </summary>
public sealed class FogOfWarPass : IDisposable
{
    public const int CaptureOrder = RenderOrder.World - 1;
    public const int ResolveOrder = RenderOrder.World + 1;

    const int GlOne = 1, GlZero = 0, GlOneMinusDstColor = 0x0307, GlFuncAdd = 0x8006, GlMin = 0x8007;

    readonly SceneTarget scene = new();
    readonly GpuTextures textures = new();
    FogShader? shader;
    FogDataTexture? data;
    bool capturing;
    int drawnFogFrame = -1;

    public FogOfWarPass()
    {
        Capture = new Stage(CaptureOrder, BeginCapture, null);
        Resolve = new Stage(ResolveOrder, EndCapture, this);
    }

    public IRenderPass Capture { get; }
    public IRenderPass Resolve { get; }

    /// <summary>The world whose fog is drawn over the picture this frame, or none.</summary>
    static FogOfWarWorld? DrawnWorld() =>
        FogOfWarWorld.instance is { Enabled: true } world && world.FogOfWarMaterial is { } material && material.ShaderName != FogOfWarWorld.CopyShader
            ? world
            : null;

    void BeginCapture(RenderContext context)
    {
        capturing = false;
        if (DrawnWorld() is null || !Ready()) return;
        if (!scene.Fit(context.Width, context.Height))
        {
            Log.ErrorOnce("fog-target", "The fog's off-screen target could not be made; the darkness is not drawn.");
            return;
        }
        Raylib.BeginTextureMode(scene.Target);
        Raylib.ClearBackground(RaylibColors.From(context.Camera?.ClearColor ?? new Engine.Rendering.Color(0.1f, 0.1f, 0.12f)));
        capturing = true;
    }

    bool Ready()
    {
        shader ??= new FogShader();
        if (shader.IsValid) return true;
        Log.ErrorOnce("fog-shader", "The fog shader did not compile; the darkness is not drawn.");
        return false;
    }

    void EndCapture(RenderContext context)
    {
        if (capturing) Raylib.EndTextureMode();
        var world = FogOfWarWorld.instance;
        textures.Sweep();
        if (world is not null)
        {
            if (world.GetFOWRT() is { } rt) textures.Get(rt);
            if (world.FOW_REGROW_RT is { } regrow) textures.Get(regrow);
        }
        foreach (var frustum in MiniMapFrustum.Active) DrawFrustum(frustum);
        if (world is not { Enabled: true } || !Ready()) return;

        if (data is null || !data.Fits(world))
        {
            data?.Dispose();
            data = new FogDataTexture(world.MaxPossibleRevealers, world.MaxPossibleSegmentsPerRevealer);
        }
        data.Upload(world);
        if (world.FowTextureMaterial is { } textureMaterial && world.FogTextureFrame != drawnFogFrame)
        {
            drawnFogFrame = world.FogTextureFrame;
            DrawFogTexture(world, textureMaterial);
        }
        if (capturing)
        {
            capturing = false;
            DrawPicture(world, context);
        }
    }

    void DrawPicture(FogOfWarWorld world, RenderContext context)
    {
        if (world.FogOfWarMaterial!.ShaderName != FogOfWarWorld.ShaderFor(FogOfWarAppearance.Solid_Color))
            Log.WarningOnce("fog-look", $"The fog look {world.FogAppearance} is drawn as a solid colour.");
        var view = context.View;
        Matrix4x4.Invert(view.View, out var camToWorld);
        Matrix4x4.Invert(view.Projection, out var clipToCam);
        world.FogOfWarMaterial.SetMatrix("_camToWorldMatrix", camToWorld);
        Raylib.BeginShaderMode(shader!.Shader);
        shader.Apply(world.FogOfWarMaterial, FogShader.Mode.Picture, data!, new Vector2(context.Width, context.Height));
        shader.SetCamera(camToWorld, clipToCam, scene.Target.Depth);
        Quad(scene.Target.Texture, context.Width, context.Height);
        Raylib.EndShaderMode();
    }

    /// <summary>Pass 1 (when regrowing) into the regrow copy, then pass 0 into the fog texture.</summary>
    void DrawFogTexture(FogOfWarWorld world, FogMaterial material)
    {
        if (world.GetFOWRT() is not { } rt || textures.Get(rt) is not { } target) return;
        var size = new Vector2(rt.Width, rt.Height);
        var regrow = world.UseRegrow && world.FOW_REGROW_RT is { } copy ? textures.Get(copy) : null;
        if (regrow is { } regrowTarget)
        {
            Raylib.BeginTextureMode(regrowTarget);
            Raylib.BeginShaderMode(shader!.Shader);
            shader.Apply(material, FogShader.Mode.Regrow, data!, size);
            shader.SetRegrow(material.GetFloat("_regrowSpeed") * Raylib.GetFrameTime(), false);
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Quad(target.Texture, rt.Width, rt.Height);
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(shader!.Shader);
        shader.Apply(material, FogShader.Mode.FogTexture, data!, size);
        shader.SetRegrow(0f, regrow is not null);
        // Without regrowth what was seen stays explored: alpha keeps its lowest value. With it the program itself
        // takes the lower of the regrown copy and the sight, and simply replaces the texture.
        if (regrow is null) Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlOne, GlFuncAdd, GlMin);
        else Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Quad(regrow?.Texture ?? target.Texture, rt.Width, rt.Height, bind: regrow is not null);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The footprint's bands into the outline texture, each drawn inverting what lies under it.</summary>
    void DrawFrustum(MiniMapFrustum frustum)
    {
        if (frustum.GetFrustumRT() is not { } rt || textures.Get(rt) is not { } target || frustum.DrawVersion == 0) return;
        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendFactors(GlOneMinusDstColor, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.DisableBackfaceCulling();
        var color = RaylibColors.From(frustum.LineColor);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < frustum.Quads.Length; i++)
        {
            // Row 0 of the texture is the low edge of the fog's second axis.
            var uv = frustum.Quads[i];
            Rlgl.Vertex2f(uv.X * rt.Width, (1f - uv.Y) * rt.Height);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>A quad over the whole target showing <paramref name="texture"/> upright (row 0 at the bottom).</summary>
    static void Quad(Texture2D texture, int width, int height, bool bind = true)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(bind ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(0f, height);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        scene.Dispose();
        textures.Dispose();
        data?.Dispose();
        shader?.Dispose();
    }

    sealed class Stage(int order, Action<RenderContext> draw, IDisposable? owner) : IRenderPass, IDisposable
    {
        public int Order => order;
        public void Draw(RenderContext context) => draw(context);
        public void Dispose() => owner?.Dispose();
    }
}
