using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowgate.SpriteAtlas;

/// <summary>A rarity of the game's one rarity scale: the suffix of its sprite variants and its colour.</summary>
public sealed record RarityStyle(string Name, string Color);

/// <summary>A disc or rounded square drawn behind an icon.</summary>
public sealed record BackgroundSpec(string Color, string Shape = "circle");

/// <summary>A small icon in a disc at the bottom right of a sprite, telling variants of one picture apart.</summary>
public sealed record BadgeSpec(string Icon, string Color = "#FFFFFF", string Background = "#1B1F27");

/// <summary>
/// One sprite of the atlas: an icon of the set in a colour, optionally on a background and with a badge, or a
/// rarity frame drawn by the generator. <see cref="RarityVariants"/> adds one copy per rarity named
/// <c>NAME_rarity</c> in that rarity's colour; <see cref="Outlines"/> adds <c>NAME_white</c> and <c>NAME_black</c>,
/// the picture ringed in that colour.
/// </summary>
public sealed record SpriteSpec
{
    public string Name { get; init; } = "";
    public string? Icon { get; init; }
    public string Color { get; init; } = "#FFFFFF";
    public BackgroundSpec? Background { get; init; }
    public BadgeSpec? Badge { get; init; }
    public int? Frame { get; init; }
    public bool RarityVariants { get; init; }
    public bool Outlines { get; init; }
    /// <summary>A quarter turn or more of the icon, clockwise in degrees (0, 90, 180 or 270).</summary>
    public int Rotate { get; init; }
}

/// <summary>
/// What the atlas holds: the size of its cells, the rarities, the sprites in the order they are laid out, and the
/// sheets (named lists of sprites, for the inline icons of texts).
/// </summary>
public sealed record AtlasMapping
{
    public int CellSize { get; init; } = 128;
    public int Padding { get; init; } = 6;
    public int Columns { get; init; } = 16;
    public IReadOnlyList<RarityStyle> Rarities { get; init; } = [];
    public IReadOnlyList<SpriteSpec> Sprites { get; init; } = [];
    public IReadOnlyDictionary<string, IReadOnlyList<string>> Sheets { get; init; } = new Dictionary<string, IReadOnlyList<string>>();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static AtlasMapping Load(string path)
    {
        AtlasMapping? mapping;
        try { mapping = JsonSerializer.Deserialize<AtlasMapping>(File.ReadAllText(path), Options); }
        catch (JsonException e) { throw new AtlasException($"The mapping {path} cannot be read: {e.Message}"); }
        return mapping ?? throw new AtlasException($"The mapping {path} is empty.");
    }

    /// <summary>Every sprite the atlas holds, variants expanded, in layout order; checks names, colours and frames.</summary>
    public IReadOnlyList<SpriteJob> Expand()
    {
        if (CellSize is < 8 or > 1024) throw new AtlasException($"The cell size {CellSize} is outside 8 to 1024.");
        if (Padding is < 0 or > 64) throw new AtlasException($"The padding {Padding} is outside 0 to 64.");
        if (Columns < 1) throw new AtlasException($"The atlas needs at least one column, not {Columns}.");
        var rarityColors = Rarities.Select(r => ParseColor(r.Color, "rarity " + r.Name)).ToList();
        var jobs = new List<SpriteJob>();
        foreach (var spec in Sprites)
        {
            var color = ParseColor(spec.Color, spec.Name);
            if (spec.Frame is { } frame)
            {
                if (frame < 0 || frame >= Rarities.Count)
                    throw new AtlasException($"The sprite '{spec.Name}' is the frame of rarity {frame}, which the mapping does not list.");
                jobs.Add(new SpriteJob(spec.Name, spec, rarityColors[frame], null));
                continue;
            }
            if (string.IsNullOrEmpty(spec.Icon)) throw new AtlasException($"The sprite '{spec.Name}' names no icon.");
            if (spec.Rotate is not (0 or 90 or 180 or 270)) throw new AtlasException($"The sprite '{spec.Name}' turns by {spec.Rotate} degrees; it turns by 0, 90, 180 or 270.");
            jobs.Add(new SpriteJob(spec.Name, spec, color, null));
            if (spec.RarityVariants)
                for (var r = 0; r < Rarities.Count; r++)
                    jobs.Add(new SpriteJob($"{spec.Name}_{Rarities[r].Name}", spec, rarityColors[r], null));
            if (spec.Outlines)
            {
                jobs.Add(new SpriteJob(spec.Name + "_white", spec, color, 0xFFFFFFFF));
                jobs.Add(new SpriteJob(spec.Name + "_black", spec, color, 0xFF000000));
            }
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var job in jobs)
        {
            if (!IsPlainName(job.Name)) throw new AtlasException($"The sprite name '{job.Name}' is not a plain name (letters, digits, '_' and '-').");
            if (!seen.Add(job.Name)) throw new AtlasException($"The sprite '{job.Name}' is listed twice.");
        }
        foreach (var (sheet, cells) in Sheets)
        {
            if (!IsPlainName(sheet)) throw new AtlasException($"The sheet name '{sheet}' is not a plain name.");
            foreach (var cell in cells)
                if (!seen.Contains(cell)) throw new AtlasException($"The sheet '{sheet}' lists the sprite '{cell}', which the mapping does not make.");
        }
        return jobs;
    }

    static bool IsPlainName(string name) => name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>Reads #RRGGBB or #RRGGBBAA as ARGB.</summary>
    internal static uint ParseColor(string text, string owner)
    {
        var hex = text.StartsWith('#') ? text[1..] : "";
        if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            return hex.Length == 6 ? 0xFF000000 | value : (value >> 8) | (value << 24);
        throw new AtlasException($"The colour '{text}' of '{owner}' is not #RRGGBB or #RRGGBBAA.");
    }
}

/// <summary>One cell to draw: its sprite name, the entry it comes from, its colour and the colour of its outline (ARGB).</summary>
public sealed record SpriteJob(string Name, SpriteSpec Spec, uint Color, uint? Outline);
