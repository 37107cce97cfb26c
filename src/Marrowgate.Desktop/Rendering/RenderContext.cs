using Marrowgate.Engine.Rendering;

namespace Marrowgate.Desktop.Rendering;

/// <summary>What every pass of one frame shares: the window size, the view and the fonts.</summary>
public sealed class RenderContext
{
    public RenderContext(int width, int height, ViewProjection view, Camera? camera, FontLibrary fonts)
    {
        Width = width;
        Height = height;
        View = view;
        Camera = camera;
        Fonts = fonts;
    }

    /// <summary>Window size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    public ViewProjection View { get; }
    /// <summary>The camera the view comes from; null when the scene has none and the default view is used.</summary>
    public Camera? Camera { get; }
    public FontLibrary Fonts { get; }
}
