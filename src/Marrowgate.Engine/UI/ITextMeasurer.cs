namespace Marrowgate.Engine.UI;

/// <summary>Measures text in a font at a size (both in the caller's units); the desktop host measures with its real fonts.</summary>
public interface ITextMeasurer
{
    float Width(string text, string? font, float size, bool bold);
    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(string? font, float size);
}

/// <summary>An even-width estimate for headless runs: every character is about half as wide as it is tall.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(string text, string? font, float size, bool bold) => text.Length * size * (bold ? 0.55f : 0.5f);
    public float LineHeight(string? font, float size) => size * 1.2f;
}
