using System.Text.Json;

namespace Marrowgate.SpriteAtlas;

/// <summary>One icon of the set: its SVG body and the size of its view box.</summary>
public sealed record IconShape(string Name, string Body, double Width, double Height);

/// <summary>
/// An icon set in the Iconify JSON form (an icons.json with icon bodies, optional aliases and a default size),
/// with the set's name, author and licence from the info.json beside it.
/// </summary>
public sealed class IconSet
{
    readonly Dictionary<string, IconShape> icons = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);

    public string SetName { get; private init; } = "";
    public string AuthorName { get; private init; } = "";
    public string AuthorUrl { get; private init; } = "";
    public string LicenseTitle { get; private init; } = "";
    public string LicenseUrl { get; private init; } = "";
    /// <summary>The package name and version the set came from, when a package.json lies beside it.</summary>
    public string Package { get; private init; } = "";

    /// <summary>Reads the set from a folder holding icons.json (and, for the credits, info.json and package.json).</summary>
    public static IconSet Load(string folder)
    {
        var iconsPath = Path.Combine(folder, "icons.json");
        if (!File.Exists(iconsPath)) throw new AtlasException($"No icon set at {iconsPath}: unpack the icon package there first.");
        using var icons = Parse(iconsPath);
        using var info = File.Exists(Path.Combine(folder, "info.json")) ? Parse(Path.Combine(folder, "info.json")) : null;
        using var package = File.Exists(Path.Combine(folder, "package.json")) ? Parse(Path.Combine(folder, "package.json")) : null;
        var root = info?.RootElement;
        var set = new IconSet
        {
            SetName = Text(root, "name"),
            AuthorName = Text(Child(root, "author"), "name"),
            AuthorUrl = Text(Child(root, "author"), "url"),
            LicenseTitle = Text(Child(root, "license"), "title"),
            LicenseUrl = Text(Child(root, "license"), "url"),
            Package = package is null ? "" : $"{Text(package.RootElement, "name")}@{Text(package.RootElement, "version")}",
        };
        set.Read(icons.RootElement, iconsPath);
        return set;
    }

    void Read(JsonElement root, string path)
    {
        var width = Number(root, "width", 16);
        var height = Number(root, "height", 16);
        if (!root.TryGetProperty("icons", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new AtlasException($"The icon set {path} has no icons.");
        foreach (var icon in list.EnumerateObject())
        {
            var body = Text(icon.Value, "body");
            if (body.Length == 0) throw new AtlasException($"The icon '{icon.Name}' of {path} has no body.");
            icons[icon.Name] = new IconShape(icon.Name, body, Number(icon.Value, "width", width), Number(icon.Value, "height", height));
        }
        if (root.TryGetProperty("aliases", out var links) && links.ValueKind == JsonValueKind.Object)
            foreach (var alias in links.EnumerateObject())
                aliases[alias.Name] = Text(alias.Value, "parent");
    }

    /// <summary>The icon of that name (an alias leads to its parent); a name the set lacks fails with the name and the sprite.</summary>
    public IconShape Get(string name, string sprite)
    {
        var key = name;
        for (var hops = 0; hops < 8 && !icons.ContainsKey(key) && aliases.TryGetValue(key, out var parent); hops++) key = parent;
        return icons.TryGetValue(key, out var icon)
            ? icon
            : throw new AtlasException($"The sprite '{sprite}' names the icon '{name}', which the icon set does not have.");
    }

    static JsonDocument Parse(string path)
    {
        try { return JsonDocument.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw new AtlasException($"The file {path} cannot be read: {e.Message}"); }
    }

    static JsonElement? Child(JsonElement? parent, string name) =>
        parent is { ValueKind: JsonValueKind.Object } p && p.TryGetProperty(name, out var child) ? child : null;

    static string Text(JsonElement? parent, string name) =>
        Child(parent, name) is { ValueKind: JsonValueKind.String } value ? value.GetString() ?? "" : "";

    static double Number(JsonElement parent, string name, double fallback) =>
        parent.TryGetProperty(name, out var value) && value.TryGetDouble(out var n) && n > 0 ? n : fallback;
}
