using System.Runtime.CompilerServices;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Routines;

/// <summary>Frame-driven waits of one host: each is checked once per frame and completes or is cancelled there.</summary>
internal sealed class Scheduler
{
    sealed class PendingWait(Func<bool> isDone, TaskCompletionSource completion, object? owner)
    {
        public readonly Func<bool> IsDone = isDone;
        public readonly TaskCompletionSource Completion = completion;
        public readonly object? Owner = owner;
    }

    List<PendingWait> waits = new();
    List<PendingWait> checking = new();
    readonly List<Routine> routines = new();
    readonly ConditionalWeakTable<Component, List<Routine>> byOwner = new();
    readonly List<Routine> ticking = new();

    public Task Add(Func<bool> isDone, object? owner)
    {
        var tcs = new TaskCompletionSource();
        if (OwnerDead(owner)) tcs.SetCanceled();
        else waits.Add(new PendingWait(isDone, tcs, owner));
        return tcs.Task;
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
            if (OwnerDead(w.Owner)) { w.Completion.TrySetCanceled(); continue; }
            bool done;
            try { done = w.IsDone(); }
            catch (Exception e) { w.Completion.TrySetException(e); continue; }
            if (done) w.Completion.TrySetResult();
            else waits.Add(w);
        }
    }

    /// <summary>Cancels everything still waiting (the host shuts down).</summary>
    public void CancelAll()
    {
        foreach (var w in waits) w.Completion.TrySetCanceled();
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
