/*
 * Holds preferences as tagged PrefValue records in one dictionary, and takes one private lock
 * around each read or change of it. The setters meet in Set, which marks the store dirty. A
 * derived store loads through Replace, which leaves the store clean, writes out what Snapshot
 * returns, and calls base.Save to clear the flag.
 */
namespace Marrowgate.Engine.Prefs;

/// <summary>The store's values in memory; the file store builds on it, tests use it alone.</summary>
public class MemoryPrefsStore : IPrefsStore
{
    protected readonly Dictionary<string, PrefValue> Values = new();
    /// <summary>
    /// Private, so a derived class that touched Values directly would be outside the lock; Snapshot
    /// and Replace are its locked ways in.
    /// </summary>
    readonly object gate = new();

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; protected set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        // Text is not null for this kind: SetString and the parser both turn null into an empty
        // string.
        lock (gate) return Values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Setting a key again under another kind replaces the old value, so SetInt then
            // SetFloat leaves GetInt with its default.
            Values[key] = value;
            IsDirty = true;
        }
    }

    public bool HasKey(string key) { lock (gate) return Values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        // Removing a key that is not there leaves the flag alone, whereas DeleteAll sets it even
        // on an empty store.
        lock (gate) if (Values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            Values.Clear();
            IsDirty = true;
        }
    }

    public virtual void Save() { lock (gate) IsDirty = false; }

    /// <summary>Nothing to keep in memory: there is no file whose damage could be looked at later.</summary>
    public virtual void KeepDamagedCopy() { }

    /// <summary>
    /// Copied under the lock, so a caller can loop over the keys while the store changes.
    /// </summary>
    public IReadOnlyCollection<string> Keys { get { lock (gate) return Values.Keys.ToArray(); } }

    protected Dictionary<string, PrefValue> Snapshot() { lock (gate) return new Dictionary<string, PrefValue>(Values); }

    protected void Replace(Dictionary<string, PrefValue> values)
    {
        lock (gate)
        {
            Values.Clear();
            foreach (var (k, v) in values) Values[k] = v;
            IsDirty = false;
        }
    }
}

public enum PrefKind { Int, Float, String }

/// <summary>
/// Kind says which one of the other three fields counts; the factories leave the rest zero or null.
/// </summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}
