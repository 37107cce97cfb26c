namespace Marrowgate.Desktop.Rendering;

/// <summary>Where the built-in passes sit, so added passes can go before, between or after them.</summary>
public static class RenderOrder
{
    public const int World = 0;
    public const int ScreenText = 1000;
    public const int Ui = 2000;
    public const int Debug = 3000;
}
