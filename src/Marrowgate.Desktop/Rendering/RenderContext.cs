using Marrowgate.Engine.Rendering;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// What every pass of one frame shares: the window size, the view and the fonts. The renderer keeps one and fills it
/// in each frame, so drawing makes no garbage; a pass reads it during its draw and keeps nothing of it.
/// </summary>
public sealed class RenderContext
{
    public RenderContext(FontLibrary fonts) => Fonts = fonts;

    /// <summary>Window size in pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public ViewProjection View { get; private set; }
    /// <summary>The camera the view comes from; null when the scene has none and the default view is used.</summary>
    public Camera? Camera { get; private set; }
    public FontLibrary Fonts { get; }
    /// <summary>Counts the frames drawn, so passes sharing per-frame work do it once.</summary>
    public int Frame { get; private set; }

    internal void Begin(int width, int height, ViewProjection view, Camera? camera)
    {
        Width = width;
        Height = height;
        View = view;
        Camera = camera;
        Frame++;
    }
}
