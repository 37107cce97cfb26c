namespace Marrowgate.Platform;

/// <summary>
/// What the game asks of the screen and the graphics driver: the facts the quality choice and the frame cap are
/// made from, and where the chosen values go. The host that draws implements it; a headless run keeps the values.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>True when the driver is Vulkan.</summary>
    bool IsVulkan { get; }

    /// <summary>True when the renderer can draw shadows.</summary>
    bool SupportsShadows { get; }

    /// <summary>The screen mode's refresh rate as a fraction (59.94 Hz is 60000 / 1001).</summary>
    (int Numerator, int Denominator) RefreshRate { get; }

    /// <summary>Draws at a quality level 0 (low) to 2 (high); expensive changes may wait unless asked for at once.</summary>
    void ApplyQualityLevel(int level, bool applyExpensiveChanges);

    /// <summary>Caps the frames drawn per second.</summary>
    void SetTargetFrameRate(int framesPerSecond);
}
