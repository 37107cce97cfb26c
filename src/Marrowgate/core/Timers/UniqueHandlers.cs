namespace Marrowgate.Utility;

/// <summary>An event's listener list in which a handler that is already subscribed is not added a second time.</summary>
public sealed class UniqueHandlers<T>
{
    readonly List<Action<T>> handlers = new();

    public void Add(Action<T>? handler)
    {
        if (handler is not null && !handlers.Contains(handler)) handlers.Add(handler);
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is not null) handlers.Remove(handler);
    }

    public void Raise(T value)
    {
        foreach (var handler in handlers.ToArray()) handler(value);
    }
}
