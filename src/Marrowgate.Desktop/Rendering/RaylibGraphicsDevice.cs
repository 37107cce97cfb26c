using Marrowgate.Platform;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// The window's screen and driver as the game's settings see them: OpenGL (not Vulkan), no shadows drawn, the
/// monitor's refresh rate (whole hertz, as the window library reports it). The quality level chosen goes to the
/// world pass; the frame cap to the window.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice
{
    public bool IsVulkan => false;
    public bool SupportsShadows => false;

    /// <summary>The quality the world is drawn at, 0..2; the middle one until the game applies its choice.</summary>
    public int QualityLevel { get; private set; } = 1;

    public (int Numerator, int Denominator) RefreshRate => (Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), 1);

    public void ApplyQualityLevel(int level, bool applyExpensiveChanges) => QualityLevel = Math.Clamp(level, 0, 2);

    public void SetTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(framesPerSecond);
}
