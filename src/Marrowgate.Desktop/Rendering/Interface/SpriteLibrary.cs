using Marrowgate.Engine.Logging;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Interface;

/// <summary>
/// The interface's pictures, loaded on first use from assets/sprites/ID.png. An id with no picture is reported
/// once and draws as the image's plain shape. A sprite sheet is a picture of square icons side by side, each as
/// tall as the picture, numbered from 0 at the left.
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    readonly Dictionary<string, Texture2D?> loaded = new();

    public static string FolderPath => Path.Combine(AppContext.BaseDirectory, "assets", "sprites");

    public Texture2D? Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (loaded.TryGetValue(id, out var known)) return known;
        var texture = Load(id);
        loaded[id] = texture;
        return texture;
    }

    /// <summary>Icon <paramref name="index"/> of a sheet; none when the sheet has no picture or no such icon.</summary>
    public (Texture2D Texture, Rectangle Source)? SheetCell(string? sheet, int index) =>
        Get(sheet) is { } texture && CellOf(texture.Width, texture.Height, index) is { } cell ? (texture, cell) : null;

    /// <summary>Where icon <paramref name="index"/> lies in a sheet picture of the given size; none past its last icon.</summary>
    public static Rectangle? CellOf(int width, int height, int index)
    {
        if (height <= 0 || index < 0 || ((long)index + 1) * height > width) return null;
        return new Rectangle(index * height, 0, height, height);
    }

    static Texture2D? Load(string id)
    {
        if (!AssetNames.IsPlain(id))
        {
            Log.Warning($"The sprite id '{id}' is not a plain name; its image is drawn as a plain shape.");
            return null;
        }
        var path = Path.Combine(FolderPath, id + ".png");
        if (!File.Exists(path))
        {
            Log.Warning($"The sprite '{id}' has no picture at {path}; its image is drawn as a plain shape.");
            return null;
        }
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            Log.Warning($"The sprite picture {path} could not be read; its image is drawn as a plain shape.");
            return null;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in loaded.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        loaded.Clear();
    }
}
