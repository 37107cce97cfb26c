namespace Marrowgate.Utility;

/// <summary>An event's listener list in which a handler that is already subscribed is not added a second time.</summary>
public sealed class UniqueHandlers<T>
{
    readonly List<Action<T>> handlers = new();
    // The handlers as they stand, made again only when the list changes: timers raise every frame, and a copy per
    // raise would allocate in every steady frame. A handler that changes the list during a raise changes the next one.
    Action<T>[] snapshot = [];

    public void Add(Action<T>? handler)
    {
        if (handler is null || handlers.Contains(handler)) return;
        handlers.Add(handler);
        snapshot = handlers.ToArray();
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is not null && handlers.Remove(handler)) snapshot = handlers.ToArray();
    }

    public void Raise(T value)
    {
        foreach (var handler in snapshot) handler(value);
    }
}
