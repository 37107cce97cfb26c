using System.Collections;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Routines;

/// <summary>Yield this from a routine to resume after seconds of game time.</summary>
public sealed record WaitForSeconds(float Seconds);

/// <summary>Yield this from a routine to resume after seconds of unscaled time.</summary>
public sealed record WaitForSecondsRealtime(float Seconds);

/// <summary>Yield this from a routine to resume in the first frame in which the condition holds.</summary>
public sealed record WaitUntil(Func<bool> Condition);

/// <summary>Yield this from a routine to resume in the first frame in which the condition no longer holds.</summary>
public sealed record WaitWhile(Func<bool> Condition);

/// <summary>
/// An iterator routine owned by a component. It runs up to its first yield when started, then once per frame
/// after the frame step. Yields: null (next frame), the wait records above, a nested iterator, another routine or a task.
/// It stops when its object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    readonly Component owner;
    readonly GameClock clock;
    Func<bool>? resumeWhen;

    Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        clock = GameHost.Current.Clock;
        stack.Push(body);
    }

    public bool IsFinished { get; private set; }

    internal static Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not be started because {owner} is inactive or destroyed.");
            routine.IsFinished = true;
            return routine;
        }
        GameHost.Current.Scheduler.AddRoutine(routine, owner);
        routine.Advance();
        return routine;
    }

    public void Stop()
    {
        IsFinished = true;
        stack.Clear();
    }

    internal static void StopAll(Component owner)
    {
        GameHost.CurrentOrNull?.Scheduler.StopRoutinesOf(owner);
    }

    internal static void StopAllOn(GameObject obj)
    {
        foreach (var c in obj.ComponentList) StopAll(c);
    }

    internal void Tick()
    {
        if (IsFinished) return;
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy) { Stop(); return; }
        if (resumeWhen is not null && !resumeWhen()) return;
        Advance();
    }

    void Advance()
    {
        resumeWhen = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"{owner} routine failed: {e}");
                Stop();
                return;
            }
            if (IsFinished) return;
            if (!moved) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    var frame = clock.FrameCount;
                    resumeWhen = () => clock.FrameCount > frame;
                    return;
                case WaitForSeconds w:
                    var end = clock.TimeAsDouble + w.Seconds;
                    resumeWhen = () => clock.TimeAsDouble >= end - 1e-9;
                    return;
                case WaitForSecondsRealtime w:
                    var rend = clock.UnscaledTimeAsDouble + w.Seconds;
                    resumeWhen = () => clock.UnscaledTimeAsDouble >= rend - 1e-9;
                    return;
                case WaitUntil w:
                    resumeWhen = w.Condition;
                    return;
                case WaitWhile w:
                    resumeWhen = () => !w.Condition();
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    resumeWhen = () => other.IsFinished;
                    return;
                case Task task:
                    resumeWhen = () => task.IsCompleted;
                    return;
                default:
                    var f = clock.FrameCount;
                    resumeWhen = () => clock.FrameCount > f;
                    return;
            }
        }
        IsFinished = true;
    }
}
