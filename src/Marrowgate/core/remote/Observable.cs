namespace Marrowgate.Managers;

/// <summary>A value cell that tells its subscribers when it takes a different value.</summary>
public sealed class Observable<T> where T : notnull
{
    T _value;

    public Observable(T value) { _value = value; }

    public event Action<T>? ValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            ValueChanged?.Invoke(value);
        }
    }

    public static implicit operator T(Observable<T> observable) => observable.Value;

    /// <summary>Adds the callback; with <paramref name="callImmediately"/> it also gets the current value at once.</summary>
    public void Subscribe(Action<T>? callback, bool callImmediately)
    {
        if (callback is null) return;
        ValueChanged += callback;
        if (callImmediately) callback(_value);
    }

    public void Unsubscribe(Action<T>? callback) => ValueChanged -= callback;

    public override string ToString() => _value.ToString() ?? "";
}
