using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Localization;

/// <summary>
/// The font table as data: content/localization/fonts.json, a list of { "base": font, "fonts": { locale: font } }.
/// Read once and laid out in the order of the available locales; a locale the entry does not name keeps the
/// base font (and is reported), so a label never loses its text.
/// </summary>
public static partial class FontTable
{
    public const string FileName = "fonts.json";

    sealed record Entry(string? Base, Dictionary<string, string>? Fonts);

    /// <summary>The table's shape described when the game is compiled: the first file the game reads pays no reflection for it.</summary>
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
    [JsonSerializable(typeof(List<Entry>))]
    sealed partial class TableJson : JsonSerializerContext;

    public static FontCompare[] Load(string folder, IReadOnlyList<Locale> locales)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return Array.Empty<FontCompare>();
        List<Entry>? entries;
        try
        {
            entries = JsonSerializer.Deserialize(File.ReadAllText(path), TableJson.Default.ListEntry);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The font table {path} could not be read; labels keep their fonts: {e.Message}");
            return Array.Empty<FontCompare>();
        }
        var result = new List<FontCompare>();
        foreach (var entry in entries ?? new())
        {
            if (string.IsNullOrEmpty(entry.Base))
            {
                Log.Error($"The font table {path} has an entry without a base font; it is skipped.");
                continue;
            }
            var fonts = entry.Fonts ?? new();
            var assets = locales.Select(locale =>
            {
                if (fonts.TryGetValue(locale.Code, out var font) && font.Length > 0) return new FontReference(locale.Code, font);
                Log.Error($"The font table {path} names no font for \"{entry.Base}\" in locale \"{locale.Code}\"; the base font is used.");
                return new FontReference(locale.Code, entry.Base);
            }).ToArray();
            result.Add(new FontCompare(entry.Base, assets));
        }
        return result.ToArray();
    }
}
