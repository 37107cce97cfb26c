using Marrowgate.Engine.Logging;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// The fonts of the screen and interface texts, each loaded once with every glyph the game's texts use. A font id
/// names the files assets/fonts/ID.ttf and ID-Bold.ttf; the interface font is "DejaVuSans".
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string UiFontId = "DejaVuSans";
    public const string BoldSuffix = "-Bold";
    /// <summary>Extra space between letters as a share of the text size.</summary>
    public const float LetterSpacing = 0.02f;
    /// <summary>Glyphs are rasterised at this size; mipmaps keep them smooth when drawn smaller.</summary>
    const int BakeSize = 64;

    readonly Dictionary<string, Font?> loaded = new();
    readonly HashSet<string> reported = new();
    readonly int[] codepoints;

    public FontLibrary()
    {
        codepoints = Codepoints(TextCharacters(TextFolder));
        Ui = Find(UiFontId, bold: false) ?? Raylib.GetFontDefault();
        UiBold = Find(UiFontId, bold: true) ?? Ui;
    }

    public Font Ui { get; }
    public Font UiBold { get; }

    public static string FolderPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static float Spacing(float size) => size * LetterSpacing;

    /// <summary>The font an id names, falling back to the interface font (regular or bold) when it has no file.</summary>
    public Font Get(string? id, bool bold)
    {
        if (string.IsNullOrEmpty(id) || id == UiFontId) return bold ? UiBold : Ui;
        // A script font shipped in one weight (the Korean one) draws its bold text in that weight, without a report.
        if (bold && AssetNames.IsPlain(id) && !File.Exists(Path.Combine(FolderPath, id + BoldSuffix + ".ttf")) && Find(id, bold: false) is { } only) return only;
        if (Find(id, bold) is { } font) return font;
        if (bold && Find(id, bold: false) is { } regular) return regular;
        return bold ? UiBold : Ui;
    }

    Font? Find(string id, bool bold)
    {
        var file = id + (bold ? BoldSuffix : "") + ".ttf";
        if (loaded.TryGetValue(file, out var known)) return known;
        var font = Load(file);
        loaded[file] = font;
        return font;
    }

    Font? Load(string file)
    {
        if (!AssetNames.IsPlain(file))
        {
            Report(file, $"The font id in {file} is not a plain name; the interface font is used.");
            return null;
        }
        var path = Path.Combine(FolderPath, file);
        if (!File.Exists(path))
        {
            Report(file, $"The font file {path} is missing; the interface font is used.");
            return null;
        }
        var font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Report(file, $"The font file {path} could not be read; the interface font is used.");
            return null;
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return font;
    }

    void Report(string file, string message)
    {
        if (reported.Add(file)) Log.Error(message);
    }

    /// <summary>The game's string tables, whose every character each font carries.</summary>
    public static string TextFolder => Path.Combine(AppContext.BaseDirectory, "content", "localization");

    /// <summary>
    /// Every character of the string tables under <paramref name="folder"/> (the Hangul of the Korean texts among
    /// them), so a script's font bakes just the glyphs the game shows rather than its whole range.
    /// </summary>
    public static IEnumerable<int> TextCharacters(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<int>();
        var found = new HashSet<int>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            for (var i = 0; i < text.Length; i++)
            {
                if (char.IsSurrogate(text[i])) continue;
                if (text[i] > 0x7E) found.Add(text[i]);
            }
        }
        return found;
    }

    /// <summary>
    /// ASCII, Latin-1 (accents, ×, ß), Latin Extended-A, typographic punctuation, €, the arrows, ★ and ✓, then
    /// <paramref name="extra"/> (the texts' own characters), each once.
    /// </summary>
    public static int[] Codepoints(IEnumerable<int>? extra = null)
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (var c = 0x2013; c <= 0x2026; c++) list.Add(c);
        list.Add(0x20AC);
        for (var c = 0x2190; c <= 0x2199; c++) list.Add(c);
        list.Add(0x2605);
        list.Add(0x2606);
        list.Add(0x2713);
        if (extra is not null) list.AddRange(extra.Order());
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var font in loaded.Values)
            if (font is { } f) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
