using Marrowgate.Engine.UI;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Interface;

/// <summary>Measures interface text with the fonts it is drawn with, so wrapping and auto-sizing match the picture.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    /// <summary>Distance between baselines as a share of the text size.</summary>
    public const float LineSpacing = 1.2f;

    readonly FontLibrary fonts;

    public FontTextMeasurer(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>
    /// Counts the letter spacing after the last letter too, so the widths of pieces add up to the width of the
    /// pieces drawn as one string and a run drawn after another starts where the first one's letters would go on.
    /// </summary>
    public float Width(string text, string? font, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return 0f;
        var spacing = FontLibrary.Spacing(size);
        return Raylib.MeasureTextEx(fonts.Get(font, bold), text, size, spacing).X + spacing;
    }

    public float LineHeight(string? font, float size) => MathF.Max(0f, size) * LineSpacing;
}
