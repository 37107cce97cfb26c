using System.Numerics;
using Marrowgate.Engine.Particles;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// Draws every live particle as a soft round quad facing the camera, after the world and inside its depth, in
/// one batch per blend: those drawn over what is behind first, then those that add light.
/// </summary>
public sealed class ParticlePass : IRenderPass, IDisposable
{
    const int CullBack = 1;
    const int SpotSize = 64;
    readonly Texture2D spot;

    public ParticlePass()
    {
        // A round spot fading from the middle to nothing at the rim, made here rather than loaded.
        var image = Raylib.GenImageGradientRadial(SpotSize, SpotSize, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        spot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(spot, TextureFilter.Bilinear);
    }

    /// <summary>Right after the world, before any pass that finishes the world's picture.</summary>
    public int Order => RenderOrder.World;

    public void Draw(RenderContext context)
    {
        var emitters = ParticleEmitter.AllEnabled;
        if (emitters.Count == 0) return;
        Matrix4x4.Invert(context.View.View, out var toWorld);
        var right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, toWorld));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, toWorld));

        WorldMatrices.Push(context.View.Projection, context.View.View);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawAll(emitters, additive: false, right, up);
        Rlgl.SetBlendMode(BlendMode.Additive);
        DrawAll(emitters, additive: true, right, up);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        WorldMatrices.Pop();
        Rlgl.DisableDepthTest();
    }

    void DrawAll(IReadOnlyList<ParticleEmitter> emitters, bool additive, Vector3 right, Vector3 up)
    {
        Rlgl.SetTexture(spot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.Additive != additive || !emitter.IsActiveAndEnabled) continue;
            for (var i = 0; i < emitter.ParticleCount; i++)
            {
                var (at, color, size) = emitter.GetParticle(i);
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.Color4f(color.R, color.G, color.B, color.A);
                Corner(at - r - u, 0f, 1f);
                Corner(at + r - u, 1f, 1f);
                Corner(at + r + u, 1f, 0f);
                Corner(at - r + u, 0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(spot);
}
