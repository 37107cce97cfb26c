/*
 * Forwards to the clock of GameHost.Current, looked up on every access, so values follow the host
 * current at that moment and access throws when there is none.
 */
namespace Marrowgate.Engine.Loop;

/// <summary>The current host's clock, for game code. Inside a fixed step <see cref="DeltaTime"/> is the fixed delta.</summary>
public static class Time
{
    static GameClock Clock => GameHost.Current.Clock;

    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    /// <summary>
    /// Fixed time advances only after a step's components and systems ran, so with a 0.02 delta the
    /// first step reads 0 and the second 0.02.
    /// </summary>
    public static float GameTime => Clock.InFixedStep ? Clock.FixedTime : Clock.Time;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static float FixedTime => Clock.FixedTime;
    public static int FrameCount => Clock.FrameCount;
    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;
}
