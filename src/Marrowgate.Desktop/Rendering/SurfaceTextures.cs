using Marrowgate.Engine.Rendering;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// The surface patterns, made at start-up from noise rather than loaded: sewer floor tiles with grout and grime,
/// brick courses with mortar, blotched concrete. Each is a grey multiplier of about 1 that tiles seamlessly over
/// a cell of two world units, so the shape's colour still decides its hue.
/// </summary>
public sealed class SurfaceTextures : IDisposable
{
    const int Size = 128;
    readonly Dictionary<SurfaceKind, Texture2D> textures = new();

    public SurfaceTextures()
    {
        textures[SurfaceKind.SewerTiles] = Upload(Tiles);
        textures[SurfaceKind.Brick] = Upload(Brick);
        textures[SurfaceKind.Concrete] = Upload(Concrete);
        textures[SurfaceKind.Metal] = Upload(Metal);
        textures[SurfaceKind.Water] = Upload(Water);
        textures[SurfaceKind.Grass] = Upload(Grass);
    }

    /// <summary>The pattern of a kind; false for a plain surface.</summary>
    public bool TryGet(SurfaceKind kind, out Texture2D texture) => textures.TryGetValue(kind, out texture);

    /// <summary>Tiles of a quarter of the texture, dark grout between them, each tile a shade of its own, grime over all.</summary>
    static float Tiles(int x, int y)
    {
        const int tile = Size / 4;
        var gx = x % tile;
        var gy = y % tile;
        var grout = gx < 2 || gy < 2 ? 0.62f : 1f;
        var shade = 0.92f + 0.1f * Hash(x / tile, y / tile, 3);
        return grout * shade * (0.96f + 0.06f * Hash(x, y, 5)) * Grime(x, y);
    }

    /// <summary>Four courses of two bricks, every other course shifted by half a brick, with recessed mortar.</summary>
    static float Brick(int x, int y)
    {
        const int course = Size / 4;
        const int length = Size / 2;
        var row = y / course;
        var shifted = (x + (row % 2) * (length / 2)) % Size;
        var mortar = y % course < 3 || shifted % length < 3 ? 0.7f : 1f;
        var shade = 0.88f + 0.16f * Hash(shifted / length, row, 7);
        return mortar * shade * (0.93f + 0.1f * Hash(x, y, 11)) * Grime(x, y);
    }

    static float Concrete(int x, int y) => (0.93f + 0.07f * Smooth(x, y, 8, 13) + 0.05f * Hash(x, y, 17)) * Grime(x, y);

    /// <summary>Plates of a quarter of the texture with dark seams, raised diagonal treads and a rivet in each corner.</summary>
    static float Metal(int x, int y)
    {
        const int plate = Size / 4;
        int gx = x % plate, gy = y % plate;
        var seam = gx < 1 || gy < 1 ? 0.6f : 1f;
        var rivet = (gx - 4) * (gx - 4) + (gy - 4) * (gy - 4) < 4 ? 1.15f : 1f;
        var tread = (x + y) % 8 < 2 ? 1.08f : 1f;
        return seam * rivet * tread * (0.95f + 0.06f * Smooth(x, y, 16, 23)) * Grime(x, y);
    }

    /// <summary>Slow ripples of two crossing waves over a darker body, lighter crests where they meet.</summary>
    static float Water(int x, int y)
    {
        var a = MathF.Sin(2f * MathF.PI * (x * 3 + y) / Size);
        var b = MathF.Sin(2f * MathF.PI * (y * 4 - x * 2) / Size);
        return 0.9f + 0.08f * (a + b) * 0.5f + 0.12f * MathF.Max(0f, Smooth(x, y, 8, 29) - 0.6f);
    }

    /// <summary>Blades as fine light and dark specks over larger patches of taller and trodden grass.</summary>
    static float Grass(int x, int y) => (0.86f + 0.16f * Hash(x, y / 2, 31) + 0.1f * Smooth(x, y, 8, 37)) * Grime(x, y);

    /// <summary>Darker blotches that tile with the texture.</summary>
    static float Grime(int x, int y) => 1f - 0.22f * MathF.Max(0f, Smooth(x, y, 4, 19) - 0.45f) / 0.55f;

    /// <summary>Value noise over a grid of <paramref name="cells"/> a side, wrapping at the texture's edges.</summary>
    static float Smooth(int x, int y, int cells, int salt)
    {
        var fx = x * cells / (float)Size;
        var fy = y * cells / (float)Size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float At(int cx, int cy) => Hash(cx % cells, cy % cells, salt);
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>A fixed number in [0, 1] for a grid point, the same on every run.</summary>
    static float Hash(int x, int y, int salt)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + salt * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    static unsafe Texture2D Upload(Func<int, int, float> pattern)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var v = (byte)Math.Clamp((int)(pattern(x, y) * 255f), 0, 255);
                var i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        // Bilinear from the nearest level: half the reads of blending two levels, and the software rasteriser pays per read.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
