namespace Marrowgate.Utility;

/// <summary>The game's one calendar clock. Every instant the game stores comes from here, in universal time.</summary>
public static class WallClock
{
    static readonly IWallClock System = new SystemWallClock();

    public static IWallClock Current { get; set; } = System;

    public static DateTime UtcNow => Current.UtcNow;

    internal static void Reset() => Current = System;
}
