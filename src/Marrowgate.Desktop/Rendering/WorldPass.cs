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
    static readonly float[] RimByQuality = [0f, 0.25f, 0.3f];

    readonly LitShader shader = new();
    readonly ShapeMeshes meshes = new();
    readonly RaylibGraphicsDevice? device;

    public WorldPass(RaylibGraphicsDevice? device = null)
    {
        this.device = device;
        if (!shader.IsValid) Log.Error("The surface shader did not compile; shapes are drawn unlit.");
    }

    public int Order => RenderOrder.World;

    public void Draw(RenderContext context)
    {
        var light = Light.Main;
        var lightDirection = light is null ? DefaultLightDirection : light.Transform.Forward;
        var lightColor = light is null ? Vector3.One : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = light is null ? DefaultAmbient : new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        shader.SetFrame(lightDirection, lightColor, ambient, context.View.Position, RimByQuality[device?.QualityLevel ?? 1]);

        var shapes = GameObject.FindObjectsOfType<ShapeRenderer>();
        var eye = context.View.Position;
        var seeThrough = shapes.Where(s => s.Color.A < 1f)
            .OrderByDescending(s => Vector3.DistanceSquared(s.Transform.Position, eye)).ToList();

        Begin(context.View);
        try
        {
            foreach (var shape in shapes)
                if (shape.Color.A >= 1f) DrawShape(shape);
            foreach (var shape in seeThrough) DrawShape(shape);
        }
        finally { End(); }
    }

    void DrawShape(ShapeRenderer shape)
    {
        var world = shape.DrawMatrix;
        shader.SetSurface(shape.Color, shape.Emission);
        foreach (var (mesh, local) in meshes.PartsOf(shape.Shape))
            // Raylib's matrices are the transpose of System.Numerics' (column vectors against row vectors).
            Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(local * world));
    }

    static void Begin(ViewProjection view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }
}
