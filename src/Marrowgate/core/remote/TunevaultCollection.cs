using System.Collections;

namespace Marrowgate.Managers;

/// <summary>The remote variables of one type by key. The first reader of a key fixes its default; every later reader gets the same cell.</summary>
public sealed class TunevaultCollection<T> : IEnumerable<KeyValuePair<string, Observable<T>>> where T : notnull
{
    readonly Dictionary<string, Observable<T>> values = new(StringComparer.Ordinal);

    public Observable<T> GetOrCreate(string key, T defaultValue)
    {
        if (values.TryGetValue(key, out var existing)) return existing;
        var made = new Observable<T>(defaultValue);
        values[key] = made;
        return made;
    }

    public Observable<T>? TryGet(string key) => values.GetValueOrDefault(key);

    /// <summary>Delivers a value: an existing cell takes it (and tells its subscribers when it differs), else a cell is made holding it.</summary>
    public void AddOrSet(string key, T value)
    {
        if (values.TryGetValue(key, out var existing)) existing.Value = value;
        else values[key] = new Observable<T>(value);
    }

    public void Clear() => values.Clear();

    public IEnumerator<KeyValuePair<string, Observable<T>>> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
