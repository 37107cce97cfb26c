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
    /// <summary>What the routine waits for; kept as plain fields, so a wait makes no closure every frame.</summary>
    enum Wait { None, Frame, Time, Realtime, Until, While, Routine, Task }
    Wait wait;
    int waitFrame;
    double waitUntil;
    Func<bool>? waitCondition;
    object? waitFor;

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
        if (!Resumes()) return;
        Advance();
    }

    bool Resumes() => wait switch
    {
        Wait.Frame => clock.FrameCount > waitFrame,
        Wait.Time => clock.TimeAsDouble >= waitUntil - 1e-9,
        Wait.Realtime => clock.UnscaledTimeAsDouble >= waitUntil - 1e-9,
        Wait.Until => waitCondition!(),
        Wait.While => !waitCondition!(),
        Wait.Routine => ((Routine)waitFor!).IsFinished,
        Wait.Task => ((Task)waitFor!).IsCompleted,
        _ => true,
    };

    void Advance()
    {
        (wait, waitCondition, waitFor) = (Wait.None, null, null);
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
                    (wait, waitFrame) = (Wait.Frame, clock.FrameCount);
                    return;
                case WaitForSeconds w:
                    (wait, waitUntil) = (Wait.Time, clock.TimeAsDouble + w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    (wait, waitUntil) = (Wait.Realtime, clock.UnscaledTimeAsDouble + w.Seconds);
                    return;
                case WaitUntil w:
                    (wait, waitCondition) = (Wait.Until, w.Condition);
                    return;
                case WaitWhile w:
                    (wait, waitCondition) = (Wait.While, w.Condition);
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    (wait, waitFor) = (Wait.Routine, other);
                    return;
                case Task task:
                    (wait, waitFor) = (Wait.Task, task);
                    return;
                default:
                    (wait, waitFrame) = (Wait.Frame, clock.FrameCount);
                    return;
            }
        }
        IsFinished = true;
    }
}
