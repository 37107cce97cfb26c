using Marrowgate.Utility;

namespace Marrowgate.Tests.Platform;

/// <summary>A wall clock that stands still until a test moves it.</summary>
public sealed class FakeWallClock : IWallClock
{
    public FakeWallClock(DateTime? start = null) => UtcNow = start ?? new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow { get; set; }

    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}
