/*
 * Serves locales and raw table text from a folder tree, reading the disk anew on each call and
 * caching nothing. LocalizationSystem.Initialize asks for the locales first, then each locale's
 * table names, then each table's text, which it parses itself. A missing folder is logged and
 * gives an empty list, so loading carries on with whatever else exists.
 */
using System.Globalization;
using System.Text.Json;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Localization;

/// <summary>
/// String tables as files: &lt;root&gt;/&lt;locale&gt;/&lt;table&gt;.json, each a flat JSON object of key to text.
/// The optional &lt;root&gt;/locales.json lists the locales in order as objects with "code", "name" and "font";
/// without it every locale folder is a locale, English first and the others in code order.
/// </summary>
public sealed class FolderStringTableSource : IStringTableSource
{
    public const string LocalesFile = "locales.json";

    public FolderStringTableSource(string root) => Root = root;

    public string Root { get; }

    public IReadOnlyList<Locale> ReadLocales()
    {
        if (!Directory.Exists(Root))
        {
            Log.Error($"The text folder {Root} is missing; every text shows its key.");
            return Array.Empty<Locale>();
        }
        var listed = ReadLocaleList();
        // Only null leads to the folder scan: a valid but empty list file is taken at its word and
        // yields no locales.
        if (listed is not null) return listed;
        // False sorts before true, so the default code leads: folders de, en and fr come out as
        // en, de, fr.
        return Directory.GetDirectories(Root)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(LocalizationSystem.IsSafeName)
            .OrderBy(c => c != LocalizationSystem.DefaultLocaleCode)
            .ThenBy(c => c, StringComparer.Ordinal)
            .Select(c => new Locale(c, NativeName(c)))
            .ToArray();
    }

    public IReadOnlyList<string> TableNames(Locale locale)
    {
        var folder = Path.Combine(Root, locale.Code);
        if (!Directory.Exists(folder))
        {
            Log.Error($"The language folder {folder} is missing; its texts fall back to the default language.");
            return Array.Empty<string>();
        }
        return Directory.GetFiles(folder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(LocalizationSystem.IsSafeName)
            .OrderBy(t => t, StringComparer.Ordinal)
            .ToArray();
    }

    public string? ReadTable(Locale locale, string table)
    {
        var path = PathOf(locale, table);
        // LocalizationSystem skips a null table without logging, whereas text that fails to parse
        // is reported.
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public string Describe(Locale locale, string table) => PathOf(locale, table);

    string PathOf(Locale locale, string table) => Path.Combine(Root, locale.Code, table + ".json");

    List<Locale>? ReadLocaleList()
    {
        var path = Path.Combine(Root, LocalesFile);
        if (!File.Exists(path)) return null;
        try
        {
            // A root that is not an array, an entry that is not an object, or a code, name or font
            // of another type than text or null throws InvalidOperationException. The catch below
            // then drops the whole list, including entries already read, and ReadLocales scans the
            // folders instead.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var result = new List<Locale>();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                var code = item.TryGetProperty("code", out var c) ? c.GetString() : null;
                // The code becomes a folder name in PathOf, so an unusable one costs only its own
                // entry.
                if (code is null || !LocalizationSystem.IsSafeName(code))
                {
                    Log.Error($"The locale list {path} has an entry without a usable code; it is skipped.");
                    continue;
                }
                var name = item.TryGetProperty("name", out var n) ? n.GetString() : null;
                var font = item.TryGetProperty("font", out var f) ? f.GetString() : null;
                result.Add(new Locale(code, name ?? NativeName(code), font));
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            Log.Error($"The locale list {path} could not be read: {e.Message}");
            return null;
        }
    }

    static string NativeName(string code)
    {
        // A code the runtime rejects as a culture still needs a name to show, so the code itself
        // is used.
        try { return CultureInfo.GetCultureInfo(code).NativeName; }
        catch (CultureNotFoundException) { return code; }
    }
}
