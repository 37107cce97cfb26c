using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Fog;

/// <summary>An off-screen target of the window's size with a colour and a depth texture, so a later pass can read both.</summary>
sealed class SceneTarget : IDisposable
{
    public RenderTexture2D Target { get; private set; }
    public bool IsReady => Target.Id != 0;

    /// <summary>Makes the target, or makes it anew when the window changed size; false when the driver refuses it.</summary>
    public unsafe bool Fit(int width, int height)
    {
        if (IsReady && Target.Texture.Width == width && Target.Texture.Height == height) return true;
        Dispose();
        if (width <= 0 || height <= 0) return false;
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        if (complete) return true;
        Dispose();
        return false;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        Rlgl.UnloadTexture(Target.Texture.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
    }
}
