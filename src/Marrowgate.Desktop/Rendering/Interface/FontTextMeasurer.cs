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

    public float Width(string text, string? font, float size, bool bold) =>
        string.IsNullOrEmpty(text) || size <= 0f ? 0f : Raylib.MeasureTextEx(fonts.Get(font, bold), text, size, FontLibrary.Spacing(size)).X;

    public float LineHeight(string? font, float size) => MathF.Max(0f, size) * LineSpacing;
}
