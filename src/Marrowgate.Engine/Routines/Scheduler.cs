using System.Runtime.CompilerServices;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Routines;

/// <summary>Frame-driven waits of one host: each is checked once per frame and completes or is cancelled there.</summary>
internal sealed class Scheduler
{
    /// <summary>A task's wait, or a call back at a moment of unscaled time (then kept for the next one).</summary>
    sealed class PendingWait
    {
        public Func<bool>? IsDone;
        public TaskCompletionSource? Completion;
        public object? Owner;
        public IRealtimeCallback? Call;
        public int Token;
        public double End;
        public GameClock? Clock;
    }

    List<PendingWait> waits = new();
    readonly Stack<PendingWait> spareCalls = new();
    List<PendingWait> checking = new();
    readonly List<Routine> routines = new();
    readonly ConditionalWeakTable<Component, List<Routine>> byOwner = new();
    readonly List<Routine> ticking = new();

    public Task Add(Func<bool> isDone, object? owner)
    {
        var tcs = new TaskCompletionSource();
        if (OwnerDead(owner)) tcs.SetCanceled();
        else waits.Add(new PendingWait { IsDone = isDone, Completion = tcs, Owner = owner });
        return tcs.Task;
    }

    /// <summary>Calls <paramref name="call"/> with <paramref name="token"/> once the clock's unscaled time reaches <paramref name="end"/>; nothing once the owner died.</summary>
    public void AddCall(GameClock clock, double end, IRealtimeCallback call, int token, object? owner)
    {
        if (OwnerDead(owner)) return;
        var w = spareCalls.Count > 0 ? spareCalls.Pop() : new PendingWait();
        w.Call = call;
        w.Token = token;
        w.End = end;
        w.Clock = clock;
        w.Owner = owner;
        waits.Add(w);
    }

    void Recycle(PendingWait w)
    {
        w.Call = null;
        w.Owner = null;
        w.Clock = null;
        spareCalls.Push(w);
    }

    public void AddRoutine(Routine routine, Component owner)
    {
        byOwner.GetOrCreateValue(owner).Add(routine);
        routines.Add(routine);
    }

    public void StopRoutinesOf(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        foreach (var r in list) r.Stop();
        list.Clear();
    }

    public IEnumerable<Routine> Routines => routines;

    public void Tick()
    {
        if (routines.Count > 0)
        {
            ticking.Clear();
            ticking.AddRange(routines);
            foreach (var r in ticking) r.Tick();
            routines.RemoveAll(r => r.IsFinished);
        }
        if (waits.Count == 0) return;
        // Waits added while these are checked go into the fresh list with the ones still waiting.
        (waits, checking) = (checking, waits);
        waits.Clear();
        foreach (var w in checking)
        {
            if (w.Call is { } call)
            {
                if (OwnerDead(w.Owner)) { Recycle(w); continue; }
                if (w.Clock!.UnscaledTimeAsDouble < w.End - 1e-9) { waits.Add(w); continue; }
                var token = w.Token;
                Recycle(w);
                call.RealtimeReached(token);
                continue;
            }
            if (OwnerDead(w.Owner)) { w.Completion!.TrySetCanceled(); continue; }
            bool done;
            try { done = w.IsDone!(); }
            catch (Exception e) { w.Completion!.TrySetException(e); continue; }
            if (done) w.Completion!.TrySetResult();
            else waits.Add(w);
        }
    }

    /// <summary>Cancels everything still waiting (the host shuts down).</summary>
    public void CancelAll()
    {
        foreach (var w in waits) w.Completion?.TrySetCanceled();
        waits.Clear();
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    static bool OwnerDead(object? owner) => owner switch
    {
        Component c => !c.IsAlive,
        GameObject g => !g.IsAlive,
        _ => false,
    };
}
