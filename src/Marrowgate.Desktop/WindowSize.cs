namespace Marrowgate.Desktop;

/// <summary>The window's opening size: portrait 9:16 fitted to the screen unless the command line sets a size.</summary>
public static class WindowSize
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    /// <summary>Share of the screen a fitted window may take, leaving room for panels and title bars.</summary>
    const float ScreenShare = 0.85f;

    public static (int Width, int Height) Fit(int screenWidth, int screenHeight, int? width, int? height)
    {
        if (width is { } w && height is { } h) return (w, h);
        if (width is { } onlyWidth) return (onlyWidth, onlyWidth * 16 / 9);
        if (height is { } onlyHeight) return (onlyHeight * 9 / 16, onlyHeight);
        if (screenWidth <= 0 || screenHeight <= 0) return (DefaultWidth, DefaultHeight);
        var fitHeight = MathF.Min(screenHeight * ScreenShare, screenWidth * ScreenShare * 16f / 9f);
        var fittedHeight = (int)fitHeight;
        return (fittedHeight * 9 / 16, fittedHeight);
    }
}
