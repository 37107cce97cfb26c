using Marrowgate.Engine.Logging;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>The fonts of the screen texts, loaded once with every glyph the game's texts use.</summary>
public sealed class FontLibrary : IDisposable
{
    public const string UiFontFile = "DejaVuSans.ttf";
    /// <summary>Glyphs are rasterised at this size and scaled down, so large titles stay sharp.</summary>
    const int BakeSize = 64;

    readonly bool ownsUi;

    public FontLibrary()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", UiFontFile);
        if (!File.Exists(path))
        {
            Log.Error($"The font file {path} is missing; the built-in font is used.");
            Ui = Raylib.GetFontDefault();
            return;
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Error($"The font file {path} could not be read; the built-in font is used.");
            Ui = Raylib.GetFontDefault();
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Ui = font;
        ownsUi = true;
    }

    public Font Ui { get; }

    /// <summary>ASCII, Latin-1 (accents, ×, ß), typographic punctuation, € and the arrows.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (var c = 0x2013; c <= 0x2026; c++) list.Add(c);
        list.Add(0x20AC);
        for (var c = 0x2190; c <= 0x2199; c++) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (ownsUi) Raylib.UnloadFont(Ui);
    }
}
