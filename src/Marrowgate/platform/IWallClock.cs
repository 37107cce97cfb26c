namespace Marrowgate.Utility;

/// <summary>The calendar clock that wall-clock countdowns run on; tests replace it to move time.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}
