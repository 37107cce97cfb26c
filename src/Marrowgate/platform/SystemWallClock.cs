namespace Marrowgate.Utility;

/// <summary>The device's clock in universal time.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
