using System.Text.Json;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Interface;

/// <summary>
/// The index of the sprite atlas: where each named sprite lies in the atlas picture, and the sheets (named lists
/// of sprites that texts place by number). Read once; rectangles outside the picture are refused.
/// </summary>
public sealed class SpriteAtlasIndex
{
    public const string FileName = "atlas.json";

    readonly Dictionary<string, Rectangle> sprites;
    readonly Dictionary<string, string[]> sheets;

    SpriteAtlasIndex(string image, int width, int height, Dictionary<string, Rectangle> sprites, Dictionary<string, string[]> sheets)
    {
        Image = image;
        Width = width;
        Height = height;
        this.sprites = sprites;
        this.sheets = sheets;
    }

    /// <summary>The atlas picture's file name, beside the index.</summary>
    public string Image { get; }
    public int Width { get; }
    public int Height { get; }
    public IEnumerable<string> SpriteNames => sprites.Keys;
    public IEnumerable<string> SheetNames => sheets.Keys;

    public bool TryGet(string name, out Rectangle source) => sprites.TryGetValue(name, out source);

    /// <summary>Where sprite <paramref name="index"/> of a sheet lies; none when the index has no such sheet or cell.</summary>
    public Rectangle? SheetCell(string sheet, int index) =>
        sheets.TryGetValue(sheet, out var cells) && index >= 0 && index < cells.Length && sprites.TryGetValue(cells[index], out var source)
            ? source
            : null;

    public bool HasSheet(string sheet) => sheets.ContainsKey(sheet);

    /// <summary>Reads an index; a malformed one gives none and the reason.</summary>
    public static SpriteAtlasIndex? Parse(string json, out string? error)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var image = Required(root, "image").GetString() ?? "";
            var width = Required(root, "width").GetInt32();
            var height = Required(root, "height").GetInt32();
            if (!AssetNames.IsPlain(image)) return Fail($"its picture '{image}' is not a plain file name", out error);
            if (width <= 0 || height <= 0) return Fail($"its picture size {width}x{height} is not positive", out error);
            var sprites = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
            foreach (var sprite in Required(root, "sprites").EnumerateObject())
            {
                var r = sprite.Value.EnumerateArray().Select(v => v.GetInt32()).ToArray();
                if (r.Length != 4 || r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0 || r[0] + r[2] > width || r[1] + r[3] > height)
                    return Fail($"the sprite '{sprite.Name}' lies outside the {width}x{height} picture", out error);
                sprites[sprite.Name] = new Rectangle(r[0], r[1], r[2], r[3]);
            }
            var sheets = new Dictionary<string, string[]>(StringComparer.Ordinal);
            if (root.TryGetProperty("sheets", out var list))
                foreach (var sheet in list.EnumerateObject())
                    sheets[sheet.Name] = sheet.Value.EnumerateArray().Select(v => v.GetString() ?? "").ToArray();
            error = null;
            return new SpriteAtlasIndex(image, width, height, sprites, sheets);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Fail(e.Message, out error);
        }
    }

    static JsonElement Required(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) ? value : throw new FormatException($"it has no '{name}'");

    static SpriteAtlasIndex? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
