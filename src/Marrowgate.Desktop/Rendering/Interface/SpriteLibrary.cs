using Marrowgate.Engine.Logging;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Interface;

/// <summary>A picture to draw: a texture and the part of it that holds the sprite.</summary>
public readonly record struct Sprite(Texture2D Texture, Rectangle Source);

/// <summary>
/// The interface's pictures. Sprites come from the sprite atlas (assets/sprites/atlas.png and its index), loaded
/// on first use; an id the atlas lacks is looked for as its own picture, assets/sprites/ID.png. An id with no
/// picture is reported once and draws as the image's plain shape. A sheet is either a sheet of the atlas index
/// or a picture of square icons side by side, each as tall as the picture, numbered from 0 at the left.
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    readonly Dictionary<string, Sprite?> loaded = new();
    readonly List<Texture2D> textures = new();
    readonly string folder;
    SpriteAtlasIndex? atlas;
    Texture2D? atlasTexture;
    bool atlasRead;

    public SpriteLibrary(string? folder = null) => this.folder = folder ?? FolderPath;

    public static string FolderPath => Path.Combine(AppContext.BaseDirectory, "assets", "sprites");

    public Sprite? Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (loaded.TryGetValue(id, out var known)) return known;
        var sprite = FromAtlas(id);
        if (sprite is null && LoadPicture(id, true) is { } picture) sprite = new Sprite(picture, new Rectangle(0, 0, picture.Width, picture.Height));
        loaded[id] = sprite;
        return sprite;
    }

    /// <summary>Icon <paramref name="index"/> of a sheet; none when the sheet has no picture or no such icon.</summary>
    public Sprite? SheetCell(string? sheet, int index)
    {
        if (string.IsNullOrEmpty(sheet)) return null;
        if (Atlas() is { } sheets && sheets.HasSheet(sheet))
            return sheets.SheetCell(sheet, index) is { } cell && atlasTexture is { } texture ? new Sprite(texture, cell) : null;
        return Get(sheet) is { } whole && CellOf(whole.Texture.Width, whole.Texture.Height, index) is { } source ? whole with { Source = source } : null;
    }

    /// <summary>Where icon <paramref name="index"/> lies in a sheet picture of the given size; none past its last icon.</summary>
    public static Rectangle? CellOf(int width, int height, int index)
    {
        if (height <= 0 || index < 0 || ((long)index + 1) * height > width) return null;
        return new Rectangle(index * height, 0, height, height);
    }

    Sprite? FromAtlas(string id) =>
        Atlas() is { } index && index.TryGet(id, out var source) && atlasTexture is { } texture ? new Sprite(texture, source) : null;

    SpriteAtlasIndex? Atlas()
    {
        if (atlasRead) return atlas;
        atlasRead = true;
        var path = Path.Combine(folder, SpriteAtlasIndex.FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"The sprite atlas index {path} is missing; sprites are drawn from their own pictures or as plain shapes.");
            return null;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sprite atlas index {path} could not be read ({e.Message}); sprites are drawn as plain shapes.");
            return null;
        }
        if (SpriteAtlasIndex.Parse(text, out var error) is not { } index)
        {
            Log.Warning($"The sprite atlas index {path} is not valid: {error}; sprites are drawn as plain shapes.");
            return null;
        }
        if (LoadPicture(Path.GetFileNameWithoutExtension(index.Image), false) is not { } texture) return null;
        if (texture.Width != index.Width || texture.Height != index.Height)
            Log.Warning($"The sprite atlas picture is {texture.Width}x{texture.Height}, its index says {index.Width}x{index.Height}; sprites may be cut wrongly.");
        atlasTexture = texture;
        return atlas = index;
    }

    Texture2D? LoadPicture(string id, bool single)
    {
        if (!AssetNames.IsPlain(id))
        {
            Log.Warning($"The sprite id '{id}' is not a plain name; its image is drawn as a plain shape.");
            return null;
        }
        var path = Path.Combine(folder, id + ".png");
        if (!File.Exists(path))
        {
            Log.Warning(single
                ? $"The sprite '{id}' has no picture at {path}; its image is drawn as a plain shape."
                : $"The sprite atlas picture {path} is missing; sprites are drawn as plain shapes.");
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
        textures.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures) Raylib.UnloadTexture(texture);
        textures.Clear();
        loaded.Clear();
        atlas = null;
        atlasTexture = null;
        atlasRead = false;
    }
}
