namespace Marrowgate.Platform.Ads;

/// <summary>
/// The subscribers of one ad event. Ad callbacks may be raised on a worker thread while the game subscribes on the
/// main thread, so the list is guarded; a handler already present (same object, same method) is not added again.
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    readonly object gate = new();
    readonly List<T> handlers = new();

    public void Add(T? handler)
    {
        if (handler is null) return;
        lock (gate)
        {
            if (!handlers.Contains(handler)) handlers.Add(handler);
        }
    }

    public void Remove(T? handler)
    {
        if (handler is null) return;
        lock (gate) handlers.Remove(handler);
    }

    public int Count
    {
        get { lock (gate) return handlers.Count; }
    }

    /// <summary>The handlers at this moment, for raising outside the lock (a handler may unsubscribe itself).</summary>
    public T[] Snapshot()
    {
        lock (gate) return handlers.ToArray();
    }
}
