using Marrowgate.Engine.Logging;
using Raylib_cs;
using EngineTexture = Marrowgate.Engine.Rendering.RenderTexture;

namespace Marrowgate.Desktop.Rendering.Fog;

/// <summary>
/// The graphics-side targets behind the game's render textures: made on first use, cleared when the game asks,
/// freed once the game let go. A texture's id is handed back to the game so the interface can show it.
/// </summary>
sealed class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public RenderTexture2D Target;
        public int ClearVersion = -1;
    }

    readonly Dictionary<EngineTexture, Entry> entries = new();
    readonly List<EngineTexture> released = new();

    /// <summary>The target of a texture, cleared first when a clear is pending; none when it could not be made.</summary>
    public RenderTexture2D? Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            if (target.Id == 0)
            {
                Log.ErrorOnce("fog-texture", $"A {texture.Width}x{texture.Height} fog texture could not be made; the minimap stays empty.");
                return null;
            }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            entry = new Entry { Target = target };
            entries[texture] = entry;
            texture.NativeTextureId = target.Texture.Id;
        }
        if (entry.ClearVersion != texture.ClearVersion)
        {
            entry.ClearVersion = texture.ClearVersion;
            Raylib.BeginTextureMode(entry.Target);
            Rlgl.ClearColor(To8(texture.ClearColor.R), To8(texture.ClearColor.G), To8(texture.ClearColor.B), To8(texture.ClearColor.A));
            Rlgl.ClearScreenBuffers();
            Raylib.EndTextureMode();
        }
        return entry.Target;
    }

    static byte To8(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>Frees the targets of textures the game let go of.</summary>
    public void Sweep()
    {
        released.Clear();
        foreach (var (texture, _) in entries)
            if (!texture.IsLive) released.Add(texture);
        foreach (var texture in released)
        {
            Raylib.UnloadRenderTexture(entries[texture].Target);
            texture.NativeTextureId = 0;
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadRenderTexture(entry.Target);
        entries.Clear();
    }
}
