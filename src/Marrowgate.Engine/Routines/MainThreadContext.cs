using System.Collections.Concurrent;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Routines;

/// <summary>
/// The main thread's synchronization context. Continuations and callbacks posted from any thread queue here
/// and run on the main thread when the loop drains the queue, once per frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Most callbacks run in one drain; the rest wait for the next frame so a posting loop cannot hang a frame.</summary>
    public int MaxPerDrain { get; set; } = 100_000;

    public int Pending => queue.Count;

    internal void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { Run(d, state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs queued callbacks, including those they post, up to <see cref="MaxPerDrain"/>.</summary>
    public void Drain()
    {
        for (var i = 0; i < MaxPerDrain && queue.TryDequeue(out var item); i++) Run(item.Callback, item.State);
    }

    static void Run(SendOrPostCallback d, object? state)
    {
        try { d(state); }
        catch (OperationCanceledException) { }
        catch (Exception e) { Log.Error($"Unhandled error in a main-thread continuation: {e}"); }
    }
}
