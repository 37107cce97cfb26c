using Marrowgate.Engine.Loop;

namespace Marrowgate.Utility;

/// <summary>The game's one calendar clock. Every instant the game stores comes from here, in universal time.</summary>
public static class WallClock
{
    static readonly IWallClock System = new SystemWallClock();

    sealed class Installed
    {
        public IWallClock? Clock;
    }

    /// <summary>The running game's clock (a test may set its own); the system's outside a game.</summary>
    public static IWallClock Current { get => HostState<Installed>.Existing?.Clock ?? System; set => HostState<Installed>.Current.Clock = value; }

    public static DateTime UtcNow => Current.UtcNow;
}
