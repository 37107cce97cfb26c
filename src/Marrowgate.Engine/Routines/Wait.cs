using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Routines;

/// <summary>
/// Awaitable frame-driven waits. Each completes in a later frame on the main thread; with an owner (a component or
/// an object) it is cancelled when the owner dies, which ends the awaiting method quietly.
/// </summary>
public static class Wait
{
    static Scheduler Scheduler => GameHost.Current.Scheduler;

    /// <summary>Seconds of game time (stops while the time scale is 0).</summary>
    public static Task Seconds(float seconds, object? owner = null)
    {
        var clock = GameHost.Current.Clock;
        var end = clock.TimeAsDouble + seconds;
        return Scheduler.Add(() => clock.TimeAsDouble >= end - 1e-9, owner);
    }

    /// <summary>Seconds of unscaled time.</summary>
    public static Task Realtime(float seconds, object? owner = null)
    {
        var clock = GameHost.Current.Clock;
        var end = clock.UnscaledTimeAsDouble + seconds;
        return Scheduler.Add(() => clock.UnscaledTimeAsDouble >= end - 1e-9, owner);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="token"/> after <paramref name="seconds"/> of unscaled
    /// time, at the point of the frame where <see cref="Realtime(float, object?)"/> would complete; nothing once the
    /// owner died. No task is made, so a timer started with every pickup of a fight allocates nothing.
    /// </summary>
    public static void Realtime(float seconds, IRealtimeCallback callback, int token, object? owner = null)
    {
        var clock = GameHost.Current.Clock;
        Scheduler.AddCall(clock, clock.UnscaledTimeAsDouble + seconds, callback, token, owner);
    }

    public static Task NextFrame(object? owner = null) => Frames(1, owner);

    public static Task Frames(int count, object? owner = null)
    {
        var clock = GameHost.Current.Clock;
        var target = clock.FrameCount + Math.Max(1, count);
        return Scheduler.Add(() => clock.FrameCount >= target, owner);
    }

    /// <summary>Completes in the first later frame in which the condition holds.</summary>
    public static Task Until(Func<bool> condition, object? owner = null)
    {
        var clock = GameHost.Current.Clock;
        var first = clock.FrameCount + 1;
        return Scheduler.Add(() => clock.FrameCount >= first && condition(), owner);
    }

    public static Task While(Func<bool> condition, object? owner = null) => Until(() => !condition(), owner);

    /// <summary>Completes when the task does, but cancelled when the owner dies first.</summary>
    public static Task For(Task task, object owner) => Until(() => task.IsCompleted, owner);
}
