namespace Marrowgate.Desktop.Rendering;

/// <summary>Where the built-in passes sit, so added passes can go before, between or after them.</summary>
public static class RenderOrder
{
    /// <summary>
    /// Passes before this draw only into targets of their own (the shadow map). The window is cleared just before the
    /// first pass at or after it, so the software rasteriser begins the window's picture once a frame, with the clear,
    /// instead of keeping a cleared picture aside while another target is drawn and reading it back after.
    /// </summary>
    public const int Window = -5;
    public const int World = 0;
    public const int ScreenText = 1000;
    public const int Ui = 2000;
    public const int Debug = 3000;
}
