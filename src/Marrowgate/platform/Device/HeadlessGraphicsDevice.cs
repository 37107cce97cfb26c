namespace Marrowgate.Platform;

/// <summary>The device of a run without a window: a 60 Hz screen without Vulkan or shadows that keeps what it is told.</summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    public bool IsVulkan { get; init; }
    public bool SupportsShadows { get; init; }
    public (int Numerator, int Denominator) RefreshRate { get; init; } = (60, 1);

    /// <summary>The last quality level applied, −1 before any.</summary>
    public int AppliedQualityLevel { get; private set; } = -1;

    /// <summary>The last frame cap set, 0 before any.</summary>
    public int TargetFrameRate { get; private set; }

    public void ApplyQualityLevel(int level, bool applyExpensiveChanges) => AppliedQualityLevel = level;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;
}
